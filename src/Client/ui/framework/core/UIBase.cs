namespace KelFramework;

/// <summary>
/// A screen. It is built in advance below the UI root, registered by the screen manager, and opened with a model
/// and named values.
/// </summary>
public class UIBase : Component
{
    protected Action? _finishCallback;
    protected SimpleData? _data;
    protected UIView? _view;
    protected object? _model;

    public virtual string UIName => GetType().Name;

    /// <summary>Binds the screen's widgets.</summary>
    public virtual void InitElements() { }

    /// <summary>Prepares the screen before it shows: reads the model and named values, fills texts.</summary>
    public virtual void PreShowWindow() { }

    public virtual void ShowWindow() => SetVisible(true);

    public virtual void HideWindow() => SetVisible(false);

    public virtual void PreHideWindow()
    {
        SetUIModel(null);
        ViewData.Clear();
    }

    public virtual void SetVisible(bool isVisible) => Owner.SetActive(isVisible);

    public virtual void Receive(IMsg msg) { }

    /// <summary>Where a screen registers its buttons with the tutorial mask.</summary>
    public virtual void GuideTrigger() { }

    public virtual void BackWindow() => SetVisible(true);

    public object? ViewModel => _model;

    public SimpleData ViewData => _data ??= new SimpleData();

    public UIView? View => _view;

    public void SetUIModel(object? model) => _model = model;

    public void InitUi()
    {
        _view ??= GetComponent<UIView>();
        InitElements();
    }

    public void OpenWindow(object? model)
    {
        CallTrace.Note("open", UIName, model, _data);
        SetUIModel(model);
        PreShowWindow();
        ShowWindow();
    }

    public void WaitOpenWindow(Action? finish, object? model)
    {
        _finishCallback = finish;
        SetUIModel(model);
        PreShowWindow();
    }

    public void OpenFinish()
    {
        var cb = _finishCallback;
        _finishCallback = null;
        cb?.Invoke();
    }

    public void CloseWindow()
    {
        CallTrace.Note("close", UIName);
        PreHideWindow();
        HideWindow();
    }

    public void PostMsg(IMsg msg) => Receive(msg);

    /// <summary>The widget of an element id, or nothing (the view logs the miss).</summary>
    protected UIElement? Element(int id) => _view?.GetElementById(id);

    /// <summary>The component of type T on the widget of an element id.</summary>
    protected T? Element<T>(int id) where T : class => Element(id)?.GetComponent<T>();

    /// <summary>Runs the act on a click of an element id's widget; gives the widget's object, or nothing without the widget.</summary>
    protected SceneObject? OnClick(int id, Action act)
    {
        if (Element(id) is not { } e) return null;
        e.OnClick.OnPointerClickEvent += _ => act();
        return e.Owner;
    }
}
