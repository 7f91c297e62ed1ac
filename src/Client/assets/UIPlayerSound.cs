/*
 * Plays the clips of interface elements through a single static audio source, whichever element
 * asks. The pointer handlers pass their clip to the static Play, which creates the source on first
 * need, on an object kept across scenes.
 */
namespace KelFramework;

/// <summary>Click and drag sounds of an interface element, on one shared source at the interface volume.</summary>
public sealed class UIPlayerSound : Component, IPointerClickReceiver, IBeginDragReceiver, IEndDragReceiver
{
    private static readonly StoredVolume Stored = new("ui_volume");
    private static AudioSource? _audioSource;

    /// <summary>
    /// After a static reset the next Play builds a new source.
    /// </summary>
    static UIPlayerSound() => World.AddStaticReset(() => _audioSource = null);

    public AudioClip? clickClip;
    public AudioClip? dragClip;
    public AudioClip? dropClip;

    public static float Volume { get => Stored.Value; set => Stored.Value = value; }
    public static bool Mute { get => Stored.Mute; set => Stored.Mute = value; }

    internal static AudioSource? SharedSource => _audioSource;

    public static void Play(AudioClip? clip)
    {
        // An element without a clip for the action stays silent, and no source is made for it.
        if (clip == null) return;
        // Covers the first use as well as a source or owner object that has since been destroyed.
        if (_audioSource is not { Alive: true } || !_audioSource.Owner.Alive)
        {
            var o = SceneObject.Create("__audioSource");
            o.KeepAcrossScenes();
            _audioSource = o.AddComponent<AudioSource>();
            _audioSource.PlayOnAwake = false;
            _audioSource.Loop = false;
        }
        // Copied before each play, so a changed setting holds from the next sound on.
        _audioSource.Volume = Volume;
        _audioSource.Mute = Mute;
        _audioSource.PlayOneShot(clip);
    }

    public void OnPointerClick(PointerData data) => Play(clickClip);
    public void OnBeginDrag(PointerData data) => Play(dragClip);
    public void OnEndDrag(PointerData data) => Play(dropClip);
}
