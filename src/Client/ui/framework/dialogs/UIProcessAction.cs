/// <summary>A timed progress bar for the hero's actions; its callback runs when the time is up, a click on it cancels.</summary>
public sealed class UIProcessAction : UIBase
{
    public const int IdProgress = 100, IdCancel = 101, IdText = 102;

    private UiImage? progress;
    private UiText? txt_content;
    private float duration;
    private float timer;
    private bool go;
    private Action? callback;
    private static UIProcessAction? _self;
    private AudioSource? _audioSource;

    static UIProcessAction() => World.AddStaticReset(() => _self = null);

    internal static UIProcessAction? Instance => _self is { Alive: true } ? _self : null;

    public bool Running => go;
    public float Fill => progress?.FillAmount ?? 0;
    public AudioSource? Sound => _audioSource;

    protected override void OnCreate()
    {
        _audioSource = AddComponent<AudioSource>();
        _audioSource.PlayOnAwake = false;
        // A clip shorter than the action repeats until PreHideWindow stops the source.
        _audioSource.Loop = true;
    }

    public override void InitElements()
    {
        progress = Element<UiImage>(IdProgress);
        txt_content = Element<UiText>(IdText);
        var cancel = Element(IdCancel);
        if (cancel != null) cancel.OnClick.OnPointerClickEvent += _ => CloseWindow();
        _self = this;
    }

    public static void ShowAction(string text, float duration, Action? callback, string? soundName)
    {
        if (Instance == null)
        {
            Log.Warn("progress bar not ready: " + text);
            return;
        }
        Instance.ShowAcition(text, duration, callback, soundName);
    }

    /// <summary>
    /// Starts from zero even when a bar is already running: the new duration and callback replace
    /// the old ones, and the old callback is dropped without being run. A null or empty soundName
    /// starts no sound.
    /// </summary>
    public void ShowAcition(string text, float duration, Action? callback, string? soundName)
    {
        OpenWindow(null);
        if (progress != null) progress.FillAmount = 0;
        go = true;
        if (txt_content != null) txt_content.Text = text ?? "";
        this.duration = duration;
        this.callback = callback;
        timer = 0;
        if (!string.IsNullOrEmpty(soundName)) PlayProccessSound(soundName);
    }

    /// <summary>Loops a clip of the preloaded sounds at the effect volume until the bar closes.</summary>
    public void PlayProccessSound(string soundName)
    {
        if (_audioSource == null) return;
        _audioSource.Clip = AssetBundleStatic.GetAsset<AudioClip>(StringGlobal.AssetSound, soundName);
        _audioSource.Volume = AudioEffectVolume.Volume;
        _audioSource.Mute = AudioEffectVolume.Mute;
        _audioSource.Play();
    }

    protected override void OnUpdate()
    {
        // Tested before time is added, so the callback comes one update after the bar is full:
        // with a duration of 1 and steps of 0.25, the fourth update reaches 1 and the fifth closes
        // the bar. A duration of zero or less ends on the first update.
        if (timer >= duration && go)
        {
            go = false;
            var cb = callback;
            // The bar is closed before the callback runs, so a callback that starts the next
            // action leaves that one open and running.
            CloseWindow();
            cb?.Invoke();
            return;
        }
        timer += World.Clock.Delta;
        // The duration test avoids a division by zero; such a bar stays empty for its single
        // update.
        if (progress != null && duration > 0) progress.FillAmount = timer / duration;
    }

    // Replaces the base step: the model and named values stay.
    public override void PreHideWindow() => _audioSource?.Stop();
}
