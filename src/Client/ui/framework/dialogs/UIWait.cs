/// <summary>
/// The waiting indicator: a veil that blocks input at once, an animated text after a short delay, and a time-out
/// that tells the player the server is gone and logs them out.
/// </summary>
public sealed class UIWait : UIBase
{
    /// <summary>
    /// The values are seconds: Show casts the member straight to the time-out, so Short gives up
    /// after 15. Infinity is a plain count too, about eleven and a half days.
    /// </summary>
    public enum ETimeOutType
    {
        Short = 15,
        Long = 30,
        Infinity = 999999,
    }

    public const int IdVeil = 100;
    public const string TimeOutText = "服务器错误或连接异常，请重新登录";

    private UIParams? obj_wait;
    private UIWaitAnim? uiWaitAnim;
    private static UIWait? _self;
    private bool wait_show;
    private float wait_timer;
    private float waitTime = 0.4f;
    private float showTime = 10f;
    private float showTimer;

    static UIWait() => World.AddStaticReset(() => _self = null);

    internal static UIWait? Instance => _self is { Alive: true } ? _self : null;

    public bool IsWaiting => wait_show;
    internal SceneObject? Veil => obj_wait?.Owner;
    internal UIWaitAnim? Anim => uiWaitAnim;
    internal float TimeOut => showTime;

    public override void InitElements()
    {
        obj_wait = Element<UIParams>(IdVeil);
        uiWaitAnim = obj_wait?.GetComponentFromGameObject<UIWaitAnim>();
        _self = this;
    }

    public static void ShowWait(bool isVisible, ETimeOutType type, string str) => Show(isVisible, type, str, 0.4f);

    /// <summary>
    /// Even with a delay of 0 the text waits for an update, because wait_timer has to be above
    /// waitTime.
    /// </summary>
    public static void ShowWaitImmediately(bool isVisible, ETimeOutType type, string str) => Show(isVisible, type, str, 0f);

    private static void Show(bool isVisible, ETimeOutType type, string str, float delay)
    {
        var w = Instance;
        if (w == null)
        {
            Log.Warn("waiting indicator not ready");
            return;
        }
        w.showTime = (float)type;
        w.waitTime = delay;
        if (isVisible)
        {
            w.uiWaitAnim?.SetText(str ?? "");
            w.ShowWindow();
        }
        else w.HideWindow();
    }

    /// <summary>
    /// Switches only the veil, not the screen's own object. Both timers restart, so a repeated
    /// request during a wait gets the full time-out again.
    /// </summary>
    public override void ShowWindow()
    {
        wait_show = true;
        obj_wait?.Owner.SetActive(true);
        wait_timer = 0;
        showTimer = 0;
    }

    public override void HideWindow()
    {
        wait_show = false;
        obj_wait?.Owner.SetActive(false);
        // Switched off separately from the veil, so that the next wait begins with the bare veil
        // until its own delay is over.
        uiWaitAnim?.Owner.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!wait_show) return;
        var dt = World.Clock.Delta;
        wait_timer += dt;
        showTimer += dt;
        if (wait_timer > waitTime) uiWaitAnim?.Owner.SetActive(true);
        if (showTimer < showTime) return;
        UIToast.CreateHUD(TimeOutText, Color.red);
        // Without an Sdk the logout is skipped, but the player still gets the toast and the veil
        // still goes.
        Mgrs.SdkMgr.Sdk?.Logout();
        // Ends in HideWindow, which clears wait_show. Without that, the toast and the logout would
        // repeat on every later update.
        CloseWindow();
    }
}
