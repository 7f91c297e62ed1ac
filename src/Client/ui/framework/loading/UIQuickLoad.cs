/// <summary>The light overlay with an animated "载入中" that covers the start of a battle.</summary>
public sealed class UIQuickLoad : UIBase
{
    public const int IdAnim = 100;
    public const string LoadingText = "载入中";

    private static UIQuickLoad? _uiquickload;
    private UIWaitAnim? anim;

    static UIQuickLoad() => World.AddStaticReset(() => _uiquickload = null);

    internal static UIQuickLoad? Instance => _uiquickload is { Alive: true } ? _uiquickload : null;

    public override void InitElements()
    {
        anim = Element<UIWaitAnim>(IdAnim);
        _uiquickload = this;
        anim?.SetText(LoadingText);
    }

    public static void Show() => Instance?.OpenWindow(null);

    public static void Hide() => Instance?.CloseWindow();
}
