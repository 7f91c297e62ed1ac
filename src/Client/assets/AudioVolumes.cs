/*
 * Drives audio sources from remembered settings: three components, for music, sounds and ambient
 * effects, each find or add a source on their object at creation, and a fourth looks clips up by
 * name. Volume and mute are static per class, so one setter serves all its instances. The setters
 * do not touch a source: the music component, and the effect one unless it plays once, copy the
 * settings in their updates while playing, and the sound one copies them only in Play. Delayed
 * starts for sounds and effects go through one shared routine.
 */
using System.Collections;
using System.Numerics;

namespace KelFramework;

/// <summary>Plays its object's audio source at the music volume and mute.</summary>
public sealed class AudioMusicVolume : Component
{
    /// <summary>
    /// The volume is read from and saved to the settings store under this key; the mute is held in
    /// memory only and returns to false on a static reset.
    /// </summary>
    private static readonly StoredVolume Stored = new("music_volume");

    public AudioSource? audioSource;

    public static float Volume { get => Stored.Value; set => Stored.Value = value; }
    public static bool Mute { get => Stored.Mute; set => Stored.Mute = value; }

    protected override void OnCreate()
    {
        audioSource = Owner.GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        audioSource.PlayOnAwake = false;
        Apply();
    }

    protected override void OnUpdate()
    {
        // This is how a changed setting reaches music that is already playing; a stopped or paused
        // source gets it at the next Play.
        if (audioSource is { Alive: true, IsPlaying: true }) Apply();
    }

    private void Apply()
    {
        if (audioSource == null) return;
        audioSource.Volume = Volume;
        audioSource.Mute = Mute;
    }

    public void Play()
    {
        if (audioSource is not { Alive: true }) return;
        Apply();
        audioSource.Play();
    }

    public void Stop() => audioSource?.Stop();
    public void Pause() => audioSource?.Pause();
    public bool IsPlaying() => audioSource is { Alive: true, IsPlaying: true };
}

/// <summary>Plays its object's audio source at the sound volume, after a delay, when created and when enabled.</summary>
public sealed class AudioSoundVolume : Component
{
    private static readonly StoredVolume Stored = new("sound_volume");

    public float delayTime;
    public AudioSource? audioSource;
    /// <summary>
    /// Gates the automatic plays, on creation and on enabling alike; a direct call to Play ignores
    /// it.
    /// </summary>
    public bool first = true;

    public static float Volume { get => Stored.Value; set => Stored.Value = value; }
    public static bool Mute { get => Stored.Mute; set => Stored.Mute = value; }

    protected override void OnCreate()
    {
        audioSource = Owner.GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        Schedule();
    }

    protected override void OnEnable() => Schedule();

    private void Schedule()
    {
        if (audioSource != null && first) StartRoutine(Delayed(delayTime, Play));
    }

    /// <summary>
    /// With a delay of 0 or less there is no wait and the action runs in the routine's first step.
    /// </summary>
    internal static IEnumerator Delayed(float seconds, Action act)
    {
        if (seconds > 0) yield return Wait.Seconds(seconds);
        act();
    }

    public void Play()
    {
        if (audioSource is not { Alive: true }) return;
        // The settings are copied once per play, so a change made while the sound runs is heard
        // from the next Play on.
        audioSource.Volume = Volume;
        audioSource.Mute = Mute;
        audioSource.Play();
    }

    public bool IsPlaying() => audioSource is { Alive: true, IsPlaying: true };
}

/// <summary>Ambient sound of a scene object: once, looping, or at random intervals, at the effect volume.</summary>
public sealed class AudioEffectVolume : Component
{
    public enum EPlayType { once = 0, loop = 1, random = 2 }

    private static readonly StoredVolume Stored = new("effect_volume");

    public AudioSource? audioSource;
    /// <summary>
    /// Random play overwrites this with the wait it last drew.
    /// </summary>
    public float interval;
    public float startDelayTime;
    public EPlayType playType;
    /// <summary>Least and greatest wait of the random play, in seconds.</summary>
    public Vector2 randomInterval;
    public bool first = true;
    private Routine? _random;

    public static float Volume { get => Stored.Value; set => Stored.Value = value; }
    public static bool Mute { get => Stored.Mute; set => Stored.Mute = value; }

    protected override void OnCreate()
    {
        audioSource = Owner.GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        if (playType == EPlayType.loop) audioSource.Loop = true;
        // Here the flag gates every play type, while OnEnable does not look at it.
        if (first) StartRoutine(AudioSoundVolume.Delayed(startDelayTime, Play));
    }

    protected override void OnEnable()
    {
        // A one-time sound is not repeated when its object is enabled again.
        if (audioSource != null && playType is EPlayType.loop or EPlayType.random)
            StartRoutine(AudioSoundVolume.Delayed(startDelayTime, Play));
    }

    protected override void OnUpdate()
    {
        if (playType == EPlayType.once || audioSource is not { Alive: true, IsPlaying: true }) return;
        Apply();
    }

    private void Apply()
    {
        audioSource!.Volume = Volume;
        audioSource.Mute = Mute;
    }

    public void Play()
    {
        // Checked when the delay has run out rather than when the start was scheduled, as the
        // object may have been switched off meanwhile.
        if (!Owner.ActiveSelf || audioSource is not { Alive: true }) return;
        Apply();
        if (playType == EPlayType.random)
        {
            // One random routine at a time: a new play replaces the running one.
            StopRoutine(_random);
            // Random play makes no sound at once: the routine waits before its first play.
            _random = StartRoutine(RandomPlay());
        }
        else audioSource.Play();
    }

    private IEnumerator RandomPlay()
    {
        while (true)
        {
            // Drawn anew each round: with (2, 5) the plays come 2 to 5 seconds apart, counted from
            // the start of one play to the next.
            interval = World.Random.Float(randomInterval.X, randomInterval.Y);
            yield return Wait.Seconds(interval);
            audioSource?.Play();
        }
    }

    public void Stop() => audioSource?.Stop();
    public void Pause() => audioSource?.Pause();
    public bool IsPlaying() => audioSource is { Alive: true, IsPlaying: true };
}

/// <summary>A list of clips looked up by name.</summary>
public sealed class AudioClips : Component
{
    private static AudioClips? _self;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    static AudioClips() => World.AddStaticReset(() => _self = null);

    public List<AudioClip> ClipList { get; set; } = new();

    protected override void OnCreate()
    {
        // The component created last answers the static lookups.
        _self = this;
        Owner.KeepAcrossScenes();
        Refresh();
    }

    /// <summary>Enters every clip of the list again; of two with one name the first stays.</summary>
    public void Refresh()
    {
        // Without clearing, TryAdd would keep a clip that has since been replaced in or dropped
        // from the list. Later changes to ClipList count only after another call.
        _clips.Clear();
        foreach (var c in ClipList) _clips.TryAdd(c.Name, c);
    }

    /// <summary>
    /// Gives null when no live list is registered or the name is missing; names match by exact
    /// case.
    /// </summary>
    public static AudioClip? GetClip(string clipName)
        => _self != null && _self.Alive && _self._clips.TryGetValue(clipName, out var c) ? c : null;
}
