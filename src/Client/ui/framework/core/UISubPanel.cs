/*
 * Gives a tab its own model and its own show and hide steps, while its widgets are still looked up
 * through the host's view. InitPanel has to come first: until it has stored a view, Element
 * returns null. After that, ShowCanvas and HideCanvas run the matching virtual step before
 * switching the tab's object on or off.
 */
namespace KelFramework;

/// <summary>A tab inside a screen; its widgets share the host screen's view and element ids.</summary>
public class UISubPanel : Component
{
    public int CanvasId = 10;
    protected UIBase? _ui;
    protected UIView? _view;
    protected object? _model;

    public UIBase? Host => _ui;
    public object? Model => _model;

    public virtual void InitElements() { }
    public virtual void PreShowCanvas() { }
    public virtual void PreHideCanvas() { }
    public virtual void GuideTrigger() { }
    public virtual void Receive(IMsg msg) { }

    public void InitPanel(UIBase ui, UIView? view)
    {
        _ui = ui;
        _view = view;
        // Runs last, so an override can already use Element and Host.
        InitElements();
    }

    public void ShowCanvas()
    {
        PreShowCanvas();
        Owner.SetActive(true);
    }

    public void HideCanvas()
    {
        PreHideCanvas();
        Owner.SetActive(false);
    }

    public void SetModel(object? obj) => _model = obj;

    public void ClearModel() => _model = null;

    public void PostMsg(IMsg msg) => Receive(msg);

    protected UIElement? Element(int id) => _view?.GetElementById(id);

    protected T? Element<T>(int id) where T : class => Element(id)?.GetComponent<T>();
}
