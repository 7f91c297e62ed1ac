/// <summary>
/// The least form of a screen the hub opens that is not built yet: it keeps its model and closes with its button,
/// reopening the hub when the hub hid itself for it.
/// </summary>
public abstract class StandInScreen : UIBase
{
    public const int IdClose = 100;

    public object? Model { get; private set; }

    /// <summary>The named values the screen was last opened with.</summary>
    public IReadOnlyDictionary<string, object?> Data { get; private set; } = new Dictionary<string, object?>();

    public override void InitElements()
    {
        if (Element(IdClose) is { } close) close.OnClick.OnPointerClickEvent += _ => Close();
    }

    public override void PreShowWindow()
    {
        Model = ViewModel;
        Data = ViewData.Keys.ToDictionary(k => k, k => ViewData[k], StringComparer.Ordinal);
    }

    public void Close()
    {
        CloseWindow();
        if (Mgrs.UiMgr.GetUI<UIMain>() is { } hub && !hub.Owner.ActiveSelf) hub.OpenWindow(null);
    }
}
