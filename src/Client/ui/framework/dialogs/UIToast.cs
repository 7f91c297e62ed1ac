/// <summary>The toast stack: queued texts go to the floating-text stack one per frame, at most one every 0.2 s.</summary>
public sealed class UIToast : UIBase
{
    public readonly record struct Toast(string text, Color color);

    public const int IdHud = 100;
    public const float Gap = 0.2f;
    public const int RecentKept = 64;

    private HUDPrefab? hud;
    private Queue<Toast> _queue = new();
    private double lastTime;
    private static UIToast? _self;
    private readonly List<Toast> _recent = new();

    static UIToast() => World.AddStaticReset(() => _self = null);

    internal static UIToast? Instance => _self is { Alive: true } ? _self : null;

    public int Queued => _queue.Count;

    /// <summary>The latest toasts asked for, oldest first, in the order they show.</summary>
    public IReadOnlyList<Toast> Recent => _recent;

    public override void InitElements()
    {
        hud ??= Element<HUDPrefab>(IdHud);
        _self = this;
    }

    public static void CreateHUD(string text) => CreateHUD(text, Color.white);

    public static void CreateHUD(string text, Color color)
    {
        CallTrace.Note("toast", text, color);
        var toast = Instance;
        if (toast == null)
        {
            Log.Warn("toast not ready: " + PrintableText.Escape(text ?? ""));
            return;
        }
        toast.OpenWindow(null);
        toast.AddToast(text, color);
    }

    public void AddToast(string text, Color color)
    {
        var t = new Toast(ShownText.Bound(text ?? "", "toast"), color);
        _queue.Enqueue(t);
        _recent.Add(t);
        if (_recent.Count > RecentKept) _recent.RemoveAt(0);
    }

    // Hidden with every other screen, the toast screen stays active so its queue keeps draining.
    public override void HideWindow() => SetVisible(true);

    // Frame times add up float steps (1/30 s has no exact float): a gap within a microsecond of 0.2 s is 0.2 s,
    // which is not more than 0.2 s.
    private const double SameTime = 1e-6;

    protected override void OnUpdate()
    {
        var now = World.Clock.Time;
        if (now - lastTime <= Gap + SameTime || _queue.Count == 0) return;
        var t = _queue.Dequeue();
        hud?.Add(t.text, t.color, 0);
        lastTime = now;
    }
}
