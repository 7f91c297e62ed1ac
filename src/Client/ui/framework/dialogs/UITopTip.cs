/// <summary>A tip at the top of the screen: fully visible for a second, then fading out over a second of real time.</summary>
public sealed class UITopTip : UIBase
{
    public const int IdText = 100;

    private UiText? text;
    private UiImage? image;
    /// <summary>
    /// Seconds from showing the tip to switching it off, fade included: with 2 and 1, the fade
    /// starts after 2 - 1 = 1 second.
    /// </summary>
    public float lastTime = 2f;
    public float fadeTime = 1f;
    private float timer;
    private bool haveText;
    private static UITopTip? _self;
    private Tween? _scheduled;
    private Tween? _fadeText;
    private Tween? _fadeImage;

    static UITopTip() => World.AddStaticReset(() => _self = null);

    internal static UITopTip? Instance => _self is { Alive: true } ? _self : null;

    public bool HaveText => haveText;
    public UiText? Label => text;
    public UiImage? Background => image;

    public override void InitElements()
    {
        text = Element<UiText>(IdText);
        // The background is the first child of the label's object, so switching that object off
        // hides both.
        image = text?.Owner.GetChild(0)?.GetComponent<UiImage>();
        _self = this;
    }

    public static void ShowTip(string str, Color c)
    {
        if (Instance == null)
        {
            Log.Warn("top tip not ready: " + PrintableText.Escape(str ?? ""));
            return;
        }
        Instance.Show(str, c);
    }

    public void Show(string str, Color c)
    {
        haveText = true;
        timer = 0;
        // Tweens of the previous tip have to go first, or a fade still running would pull the new
        // tip's alpha down again.
        _scheduled?.Kill();
        _fadeText?.Kill();
        _fadeImage?.Kill();
        if (text == null) return;
        text.Owner.SetActive(true);
        text.Text = ShownText.Bound(str ?? "", "top tip");
        // An earlier fade may have left either alpha anywhere between 1 and 0, so both go back to
        // full.
        text.Color = c.WithAlpha(1);
        if (image != null) image.Alpha = 1;
        _scheduled = Tweens.Delay(lastTime - fadeTime, Fade);
    }

    public void Fade()
    {
        if (text != null) _fadeText = Tweens.FadeTo(text, 0, fadeTime, real: true);
        if (image != null) _fadeImage = Tweens.FadeTo(image, 0, fadeTime, real: true);
    }

    protected override void OnUpdate()
    {
        if (!haveText) return;
        // The switch-off counts game time while the fades use real time, so on a slowed game clock
        // the label stays active for a while after it has faded out.
        timer += World.Clock.Delta;
        if (timer < lastTime) return;
        text?.Owner.SetActive(false);
        timer = 0;
        haveText = false;
    }

    // The top tip stays active when every screen is hidden.
    public override void HideWindow() { }
}
