/// <summary>On the main canvas: matches the screen's height on wide screens and its width on tall ones.</summary>
public sealed class UISizeFit : Component
{
    public const float TallRatio = 1.6f;

    public bool needFit = true;
    private CanvasScaler? scaler;
    private static UiCanvas? _mainCanvas;

    static UISizeFit() => World.AddStaticReset(() => _mainCanvas = null);

    /// <summary>The main UI canvas, published when this component first runs.</summary>
    public static UiCanvas? MainCanvas => _mainCanvas is { Alive: true } ? _mainCanvas : null;

    // Published at creation so that the screens registered before the first frame can measure the canvas.
    protected override void OnCreate()
    {
        _mainCanvas = GetComponent<UiCanvas>();
        scaler = GetComponent<CanvasScaler>();
        Fit();
    }

    protected override void OnUpdate()
    {
        if (!needFit) return;
        needFit = false;
        Fit();
    }

    public void Fit()
    {
        if (scaler == null) return;
        var screen = UiScreen.Size(World);
        if (screen.X <= 0) return;
        scaler.MatchWidthOrHeight = screen.Y / screen.X <= TallRatio ? 1 : 0;
    }
}
