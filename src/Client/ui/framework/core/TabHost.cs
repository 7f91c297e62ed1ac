using Engine;

namespace KelFramework;

/// <summary>
/// The tabs of a host screen: created once on fixed elements, indexed by the order they were added in, switched by a
/// row of toggles whose <see cref="UIParams.IntParam"/> is the tab's index. One tab shows at a time; messages reach
/// the shown tabs only, so a hidden tab misses replies and redraws when it shows again.
/// </summary>
public sealed class TabHost
{
    private readonly UIBase _host;
    private readonly SceneObject? _shows;
    private readonly List<UISubPanel?> _panels = new();
    private readonly List<UIToggle> _toggles = new();

    /// <summary>
    /// Tabs of a host screen; <paramref name="shows"/> is the object each opening makes visible before the first
    /// toggle switches on (the host's own by default, a tab's own when the tabs sit inside a tab).
    /// </summary>
    public TabHost(UIBase host, SceneObject? shows = null)
    {
        _host = host;
        _shows = shows;
    }

    /// <summary>The tab shown, -1 before the first choice of each opening.</summary>
    public int CurIndex { get; private set; } = -1;

    public IReadOnlyList<UISubPanel?> Panels => _panels;

    public IReadOnlyList<UIToggle> Toggles => _toggles;

    /// <summary>Runs after a toggle's tab became the current one (before it shows).</summary>
    public event Action<int>? Choosing;

    /// <summary>
    /// Puts a tab of kind T on an element of the host and prepares its widgets. A missing element keeps the tab's
    /// place empty, so the indexes of the others stay.
    /// </summary>
    public T? Add<T>(UIElement? root) where T : UISubPanel, new()
    {
        if (root == null)
        {
            Log.Error($"{_host.UIName}: no element for tab {_panels.Count} ({typeof(T).Name})");
            _panels.Add(null);
            return null;
        }
        var tab = root.GetComponent<T>() ?? root.Owner.AddComponent<T>();
        tab.InitPanel(_host, _host.View);
        _panels.Add(tab);
        return tab;
    }

    /// <summary>Takes every toggle among the strip's children, in layout order, and switches tabs on their events.</summary>
    public void BindToggles(SceneObject? strip)
    {
        if (strip == null)
        {
            Log.Error($"{_host.UIName}: no tab strip");
            return;
        }
        foreach (var child in strip.Children)
        {
            if (child.GetComponent<UIToggle>() is not { } toggle) continue;
            _toggles.Add(toggle);
            toggle.OnSelectEvent += OnToggle;
        }
    }

    /// <summary>
    /// Each opening: the host shows, no tab is current, and the first toggle switches on, so its tab is prepared anew.
    /// The host shows first: toggles join their group only while enabled.
    /// </summary>
    public void Reset()
    {
        (_shows ?? _host.Owner).SetActive(true);
        CurIndex = -1;
        if (_toggles.Count > 0) _toggles[0].IsOn = true;
    }

    /// <summary>Switches the toggle at a place in the row on; its tab shows unless it is the current one.</summary>
    public void SwitchOn(int toggle)
    {
        if (toggle >= 0 && toggle < _toggles.Count) _toggles[toggle].IsOn = true;
    }

    /// <summary>Shows the tab of a toggle's object; the current tab, or an object without an index, does nothing.</summary>
    public void ChangeSelected(SceneObject toggle)
    {
        if (toggle.GetComponent<UIParams>() is not { } p || p.IntParam == CurIndex) return;
        var index = p.IntParam;
        if (Tab(index) == null)
        {
            Log.Warn($"{_host.UIName}: no tab {index}");
            return;
        }
        CurIndex = index;
        Choosing?.Invoke(index);
        for (var i = 0; i < _panels.Count; i++)
        {
            if (i == index) _panels[i]?.ShowCanvas();
            else if (_panels[i] is { } other && other.Owner.ActiveSelf) other.HideCanvas();
        }
    }

    /// <summary>Passes a message to every tab that shows; one that fails on it is logged and the others still get it.</summary>
    public void Forward(IMsg msg)
    {
        foreach (var tab in _panels.ToArray())
        {
            if (tab == null || !tab.Owner.ActiveSelf) continue;
            try { tab.PostMsg(msg); }
            catch (Exception e) { UIManager.ScreenFailed(_host.UIName + "/" + tab.GetType().Name, msg, e); }
        }
    }

    public UISubPanel? Tab(int index) => index >= 0 && index < _panels.Count ? _panels[index] : null;

    /// <summary>The toggles' select handler: "on" shows the toggle's tab, "off" hides it.</summary>
    public void OnToggle(SceneObject toggle, bool on)
    {
        if (on)
        {
            ChangeSelected(toggle);
            return;
        }
        if (toggle.GetComponent<UIParams>() is { } p && Tab(p.IntParam) is { } tab && tab.Owner.ActiveSelf) tab.HideCanvas();
    }
}
