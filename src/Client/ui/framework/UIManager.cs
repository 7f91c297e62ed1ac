namespace KelFramework;

/// <summary>
/// The screen manager on the UI root: registers every screen below it, hands bus messages to the open ones and
/// finds screens by type.
/// </summary>
public sealed partial class UIManager : ManagerBase
{
    private readonly List<KeyValuePair<string, UIBase>> _uis = new();
    private readonly Dictionary<string, UIBase> _byName = new(StringComparer.Ordinal);
    private readonly Stack<UIBase> _uiStack = new();
    private UIBase[]? _spare;

    public IReadOnlyList<UIBase> Screens => _uis.ConvertAll(p => p.Value);

    /// <summary>Puts the registered screens into <paramref name="into"/> (cleared first), as <see cref="Screens"/> lists them, without a new list.</summary>
    public void CopyScreens(List<UIBase> into)
    {
        into.Clear();
        foreach (var (_, ui) in _uis) into.Add(ui);
    }

    public int StackCount => _uiStack.Count;

    protected override void OnCreate() => Owner.KeepAcrossScenes();

    /// <summary>Registers every screen below the root, inactive ones included, in hierarchy order; the first of a class wins.</summary>
    public void InitUIs()
    {
        var found = Owner.GetComponentsInChildren<UIBase>(includeInactive: true);
        foreach (var ui in found)
        {
            ui.InitUi();
            ui.PreHideWindow();
            ui.HideWindow();
            var name = ui.UIName;
            if (_byName.ContainsKey(name)) continue;
            _byName[name] = ui;
            _uis.Add(new KeyValuePair<string, UIBase>(name, ui));
        }
        Log.Info($"ui init success,ui count={found.Count}");
    }

    public T? GetUI<T>() where T : UIBase => _byName.TryGetValue(typeof(T).Name, out var ui) ? ui as T : null;

    public void HideAll()
    {
        _uiStack.Clear();
        foreach (var (_, ui) in _uis.ToArray())
        {
            ui.PreHideWindow();
            ui.HideWindow();
        }
    }

    /// <summary>
    /// Passes a message to every registered screen whose own object is active, in registration order. A screen that
    /// fails on it is logged, and the screens after it still get the message.
    /// </summary>
    public override void ReceiveMsg(IMsg msg)
    {
        // The screens as they are now (a handler may load or unload one), in a buffer the outermost pass reuses.
        var count = _uis.Count;
        var screens = _spare is { } spare && spare.Length >= count ? spare : new UIBase[Math.Max(count, _uis.Capacity)];
        _spare = null;
        for (var i = 0; i < count; i++) screens[i] = _uis[i].Value;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var ui = screens[i];
                if (!ui.Alive || !ui.Owner.ActiveSelf) continue;
                try { ui.Receive(msg); }
                catch (Exception e) { ScreenFailed(ui.UIName, msg, e); }
            }
        }
        finally
        {
            Array.Clear(screens, 0, count);
            _spare = screens;
        }
    }

    /// <summary>The log line of a screen or tab that threw on a message.</summary>
    public static void ScreenFailed(string screen, IMsg msg, Exception e)
        => Log.Error($"{screen} failed on msgid={msg.MsgId}: {e.GetType().Name}: {e.Message}");

    public void UnloadUI<T>() where T : UIBase
    {
        var name = typeof(T).Name;
        if (!_byName.Remove(name, out var ui)) return;
        _uis.RemoveAll(p => p.Key == name);
        SceneObject.Destroy(ui.Owner);
    }

    public void PushUi(UIBase ui) => _uiStack.Push(ui);

    public void PopUi()
    {
        if (_uiStack.Count > 0) _uiStack.Pop();
    }

    public void BackUI(UIBase from)
    {
        if (_uiStack.Count == 0) return;
        from.PreHideWindow();
        from.HideWindow();
        _uiStack.Pop().BackWindow();
    }
}
