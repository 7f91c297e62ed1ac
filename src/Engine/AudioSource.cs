namespace Engine;

/// <summary>
/// Plays clips on real time: one clip at a time (looping or not), plus overlapping one-shots.
/// Nothing is heard; every play is recorded in <see cref="World.Audio"/>.
/// </summary>
public sealed class AudioSource : Component
{
    private enum State { Stopped, Playing, Paused }

    private readonly List<(AudioClip Clip, double Left)> _oneShots = new();
    private State _state;
    private double _time;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The main clip plays, or a one-shot is still sounding.</summary>
    public bool IsPlaying => _state == State.Playing || _oneShots.Count > 0;
    public bool IsPaused => _state == State.Paused;
    public int OneShotsSounding => _oneShots.Count;

    /// <summary>Position in the main clip, in seconds.</summary>
    public float Time
    {
        get => (float)_time;
        set => _time = Math.Clamp(value, 0, Clip?.Length ?? 0);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable()
    {
        _state = State.Stopped;
        _time = 0;
        _oneShots.Clear();
    }

    /// <summary>Plays the clip from the start; a paused source resumes where it was.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warn($"Can not play a disabled audio source ({Owner.Name})");
            return;
        }
        var resume = _state == State.Paused;
        if (!resume) _time = 0;
        _state = Clip == null ? State.Stopped : State.Playing;
        World.Audio.Record(this, Clip, resume ? AudioPlayKind.Resume : AudioPlayKind.Play, Volume);
        if (Clip != null) World.Audio.Track(this);
    }

    public void Pause()
    {
        if (_state == State.Playing) _state = State.Paused;
    }

    public void UnPause()
    {
        if (_state != State.Paused) return;
        _state = State.Playing;
        World.Audio.Record(this, Clip, AudioPlayKind.Resume, Volume);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _state = State.Stopped;
        _time = 0;
        _oneShots.Clear();
    }

    /// <summary>Plays a clip once over whatever the source plays; earlier one-shots go on.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warn($"Can not play a disabled audio source ({Owner.Name})");
            return;
        }
        _oneShots.Add((clip, clip.Length));
        World.Audio.Record(this, clip, AudioPlayKind.OneShot, Volume * volumeScale);
        World.Audio.Track(this);
    }

    /// <summary>Advances on real time; false when nothing sounds any more.</summary>
    internal bool Advance(double seconds)
    {
        if (!Alive) return false;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var left = _oneShots[i].Left - seconds;
            if (left <= 1e-9) _oneShots.RemoveAt(i);
            else _oneShots[i] = (_oneShots[i].Clip, left);
        }
        if (_state == State.Playing)
        {
            var length = Clip?.Length ?? 0;
            _time += seconds;
            if (_time >= length - 1e-9)
            {
                if (Loop && length > 0) _time %= length;
                else { _state = State.Stopped; _time = 0; }
            }
        }
        return _state != State.Stopped || _oneShots.Count > 0;
    }
}
