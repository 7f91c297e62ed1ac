namespace Engine;

public enum AudioPlayKind { Play, Resume, OneShot }

/// <summary>One thing a source was asked to play, with the volume and mute it had then.</summary>
public readonly record struct AudioPlayRecord(AudioSource Source, string Clip, AudioPlayKind Kind, float Volume, bool Mute, bool Loop, double RealTime);

/// <summary>Moves every sounding source on real time and keeps the record of what was played.</summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sounding = new();
    private readonly List<AudioPlayRecord> _played = new();

    internal AudioSystem(World world)
    {
        _world = world;
        world.AddPhase(FramePhase.AfterDelivery, Step);
    }

    /// <summary>What was played, oldest first: the last <see cref="MaxRecords"/> at most.</summary>
    public IReadOnlyList<AudioPlayRecord> Played => _played;

    public void ClearRecord() => _played.Clear();

    /// <summary>The most records kept: past it the older half goes, so a long session holds no sources it let go.</summary>
    public const int MaxRecords = 4096;

    internal void Record(AudioSource s, AudioClip? clip, AudioPlayKind kind, float volume)
    {
        if (_played.Count == MaxRecords) _played.RemoveRange(0, MaxRecords / 2);
        _played.Add(new AudioPlayRecord(s, clip?.Name ?? "", kind, volume, s.Mute, s.Loop, _world.Clock.RealTime));
    }

    internal void Track(AudioSource s)
    {
        if (!_sounding.Contains(s)) _sounding.Add(s);
    }

    private void Step()
    {
        var dt = _world.Clock.RealDelta;
        for (var i = _sounding.Count - 1; i >= 0; i--)
            if (!_sounding[i].Advance(dt)) _sounding.RemoveAt(i);
    }
}

public sealed partial class World
{
    private AudioSystem? _audio;

    /// <summary>The world's audio: sources advance on real time in the delivery step.</summary>
    public AudioSystem Audio => _audio ??= new AudioSystem(this);
}
