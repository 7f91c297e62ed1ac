/*
 * Plays background music, a one-shot piece and short sounds, each kind on sources of its own.
 * Requests by name go through TryLoad to the AssetManager and set the clip in a callback, which
 * may run at once or many frames later, so callbacks check that their objects are still alive.
 * Background requests also carry a number that lets a newer request or a stop cancel a pending
 * load.
 */
namespace KelFramework;

/// <summary>Background music, one-shot music and one-shot sounds.</summary>
public sealed partial class AudioManager : ManagerBase
{
    private AudioMusicVolume? _backMusic;
    private AudioMusicVolume? _onceMusic;
    private AssetManager? _assetManager;
    // Each music request takes a number; a load that completes after a later request is dropped.
    private int _musicRequest;

    protected override void OnCreate() => Owner.KeepAcrossScenes();

    /// <summary>
    /// Looked up again on each use until found, so a manager that registers later is still picked
    /// up.
    /// </summary>
    private AssetManager? assetMgr => _assetManager ??= MsgCenter.Instance.GetManager(nameof(AssetManager)) as AssetManager;

    public AudioMusicVolume? BackMusic => _backMusic;
    public AudioMusicVolume? OnceMusic => _onceMusic;

    private AudioMusicVolume EnsureBackMusic() => _backMusic ??= Owner.AddComponent<AudioMusicVolume>();

    /// <summary>
    /// Sits on a child object, apart from the background source on the owner, so one can pause
    /// while the other plays.
    /// </summary>
    private AudioMusicVolume EnsureOnceMusic() => _onceMusic ??= CreateAudioSource<AudioMusicVolume>(Owner);

    /// <summary>
    /// True means the request was accepted, not that the sound has loaded. False covers a missing
    /// manager and LoadAsset's exception while no manifest is loaded.
    /// </summary>
    private bool TryLoad(string name, Action<AssetLoader> done)
    {
        var mgr = assetMgr;
        if (mgr == null)
        {
            Log.Error("AssetManager not found, cannot load sound " + name);
            return false;
        }
        try
        {
            mgr.LoadAsset(EAssetGroup.sounds, name, done);
            return true;
        }
        catch (InvalidOperationException e)
        {
            Log.Error("load sound " + name + " failed: " + e.Message);
            return false;
        }
    }

    public void PlayBackMusic(string musicName)
    {
        _onceMusic?.Stop();
        var back = EnsureBackMusic();
        // Taken before the same-name test, so asking for the current track also cancels a pending
        // one. With A playing and B loading as request 2, asking for A makes it 3, and B's
        // callback is dropped.
        var req = ++_musicRequest;
        if (back.audioSource?.Clip is { } current && current.Name == musicName)
        {
            if (!back.IsPlaying()) back.Play();
            return;
        }
        TryLoad(musicName, loader =>
        {
            if (req != _musicRequest || !back.Alive || back.audioSource == null) return;
            back.audioSource.Clip = loader.Object as AudioClip;
            back.audioSource.Loop = true;
            back.Play();
        });
    }

    public void PlayBackMusic(AudioClip clip)
    {
        ++_musicRequest;
        _onceMusic?.Stop();
        var back = EnsureBackMusic();
        var src = back.audioSource!;
        if (src.Clip != clip)
        {
            src.Clip = clip;
            src.Loop = true;
        }
        else if (src.IsPlaying) return;
        // Reached for a new clip or a silent one; the same clip already playing is left alone
        // rather than restarted.
        back.Play();
    }

    /// <summary>Stops the one-shot piece and resumes the background music.</summary>
    public void PlayBackMusic()
    {
        _onceMusic?.Stop();
        // Takes no number, so a pending background load still takes over when it arrives.
        _backMusic?.Play();
    }

    public void PlayMusicOnce(AudioClip clip)
    {
        _backMusic?.Pause();
        var once = EnsureOnceMusic();
        once.audioSource!.Clip = clip;
        once.audioSource.Loop = false;
        once.Play();
    }

    public void PlayMusicOnce(string musicName)
    {
        _backMusic?.Pause();
        var once = EnsureOnceMusic();
        TryLoad(musicName, loader =>
        {
            if (!once.Alive || once.audioSource == null) return;
            once.audioSource.Clip = loader.Object as AudioClip;
            once.audioSource.Loop = false;
            once.Play();
        });
    }

    public void PauseBackMusic() => _backMusic?.Pause();

    public void StopBackMusic()
    {
        // Without this, a load still under way would start the music after the stop.
        ++_musicRequest;
        _backMusic?.Stop();
    }

    /// <summary>
    /// A missing or destroyed target falls back to the manager's own object.
    /// </summary>
    private SceneObject TargetOf(SceneObject? obj) => obj is { Alive: true } ? obj : Owner;

    // The first idle source under the target, inactive ones included; music and ambient sources are never taken.
    private static AudioSource? IdleSource(SceneObject target)
    {
        foreach (var s in target.GetComponentsInChildren<AudioSource>(includeInactive: true))
        {
            if (s.IsPlaying) continue;
            var o = s.Owner;
            if (o.GetComponent<AudioMusicVolume>() != null || o.GetComponent<AudioSoundVolume>() != null || o.GetComponent<AudioEffectVolume>() != null) continue;
            return s;
        }
        return null;
    }

    private static void PlayOn(AudioSource src, AudioClip? clip)
    {
        // A reused source may carry other settings, so each is set again. Volume and mute are
        // copied at this moment from AudioSoundVolume.
        src.Clip = clip;
        src.PlayOnAwake = false;
        src.Loop = false;
        src.Volume = AudioSoundVolume.Volume;
        src.Mute = AudioSoundVolume.Mute;
        src.PlayOneShot(clip);
    }

    public void PlaySound(SceneObject? obj, AudioClip? clip)
    {
        var target = TargetOf(obj);
        // Children made here are found again by IdleSource, so a new one is added only when none
        // is idle.
        var src = IdleSource(target) ?? CreateAudioSource<AudioSource>(target);
        PlayOn(src, clip);
    }

    public void PlaySound(SceneObject? obj, string soundName)
    {
        var target = TargetOf(obj);
        // The name "none" means no sound; it returns before a source is created.
        if (soundName == "none") return;
        var src = IdleSource(target) ?? CreateAudioSource<AudioSource>(target);
        TryLoad(soundName, loader =>
        {
            // Either may have been destroyed while the sound was loading.
            if (!target.Alive || !src.Alive) return;
            PlayOn(src, loader.Object as AudioClip);
        });
    }

    /// <summary>A child of the target named after T, at its origin, carrying a new T.</summary>
    public static T CreateAudioSource<T>(SceneObject target) where T : Component, new()
    {
        var o = SceneObject.Create(typeof(T).Name, target);
        o.LocalPosition = System.Numerics.Vector3.Zero;
        var c = o.AddComponent<T>();
        if (c is AudioSource s) s.PlayOnAwake = false;
        return c;
    }
}
