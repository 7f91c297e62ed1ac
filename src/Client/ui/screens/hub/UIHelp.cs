/// <summary>Help: one tab per help row, its text below, scrolled to the top on each choice.</summary>
public sealed class UIHelp : UIBase
{
    public const int IdTabs = 100, IdText = 101, IdScroll = 102, IdClose = 103;

    private SceneObject? _toggle;
    private UiText? _helpText;
    private ScrollView? _scroll;
    /// <summary>
    /// Tabs in row order, the layout's own tab first: tab i shows row i. The list only grows, and
    /// tabs are reused at later openings.
    /// </summary>
    private readonly List<UIParams> _helps = new();

    public IReadOnlyList<UIParams> Helps => _helps;

    public override void InitElements()
    {
        _toggle = Element(IdTabs)?.Owner;
        _helpText = Element<UiText>(IdText);
        _scroll = Element<ScrollView>(IdScroll);
        if (_toggle?.GetChild(0)?.GetComponent<UIParams>() is { } clone) Join(clone);
        if (Element(IdClose) is { } close) close.OnClick.OnPointerClickEvent += _ =>
        {
            CloseWindow();
            Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
        };
    }

    private void Join(UIParams tab)
    {
        _helps.Add(tab);
        // The row is read from ObjectParam when the tab switches on, not captured here, so one
        // handler per tab stays right when PreShowWindow assigns other rows.
        if (tab.GetComponent<Switch>() is { } s) s.Changed += on => { if (on) ShowRow(tab.ObjectParam as HelpTemplate); };
    }

    public override void PreShowWindow()
    {
        var rows = Mgrs.TableMgr.FindAll<HelpTemplate>();
        // Clones only the shortfall: with 1 tab and 5 rows, 4 are made, and reopening with 5 rows
        // makes none.
        if (_toggle != null && _helps.Count > 0 && rows.Count > _helps.Count)
        {
            // Children from this index on are the new clones; joining earlier ones again would
            // list them twice and double their handlers.
            var before = _toggle.ChildCount;
            UITools.CreateChildInLayout<UIParams>(_toggle, _helps[0].Owner, rows.Count - _helps.Count);
            for (var i = before; i < _toggle.ChildCount; i++) Join(_toggle.GetChild(i)!.GetComponent<UIParams>()!);
        }
        _toggle?.GetComponent<SwitchGroup>()?.SwitchAllOff();
        for (var i = 0; i < _helps.Count; i++)
        {
            var tab = _helps[i];
            var row = i < rows.Count ? rows[i] : null;
            // Must be set before the first tab is switched on below, since its handler shows
            // whatever row ObjectParam holds. Tabs beyond the rows get null and are hidden.
            tab.ObjectParam = row;
            if (row != null && tab.GetComponentFromGameObject<UiText>() is { } name) name.Text = row.Name;
            tab.Owner.SetActive(row != null);
        }
        if (rows.Count > 0 && _helps.Count > 0 && _helps[0].GetComponent<Switch>() is { } first) first.IsOn = true;
        else ShowRow(null);
    }

    private void ShowRow(HelpTemplate? row)
    {
        // A backslash followed by n in the description becomes a real line break.
        GameGlobal.SetText(_helpText, row == null ? "" : row.Description.Replace("\\n", "\n", StringComparison.Ordinal));
        if (_scroll != null)
        {
            _scroll.Apply();
            _scroll.VerticalPosition = 1f;
        }
    }
}
