/// <summary>
/// The ranked-duel window: the duel ladder (tab 0) and the exchange of duel points (tab 1). Opened by the hub with a
/// ranking of type 3; closing it reopens the hub. The duel-point text belongs to the host, outside both tabs, and
/// both write into it.
/// </summary>
public sealed class UILunJianPanel : UIBase
{
    public const int IdClose = 100, IdTabs = 101, IdDuelTab = 102, IdExchangeTab = 103, IdPoints = 107;

    public TabHost? panels;
    public UiText? txtPoint;

    public IReadOnlyList<UIToggle> _toggles => panels?.Toggles ?? Array.Empty<UIToggle>();

    public int curIndex => panels?.CurIndex ?? -1;

    public UILunJian? Duels => panels?.Tab(0) as UILunJian;

    public UIExchange? Exchange => panels?.Tab(1) as UIExchange;

    public override void InitElements()
    {
        txtPoint = Element<UiText>(IdPoints);
        panels = new TabHost(this);
        panels.BindToggles(Element(IdTabs)?.Owner);
        panels.Add<UILunJian>(Element(IdDuelTab));
        panels.Add<UIExchange>(Element(IdExchangeTab));
        OnClick(IdClose, Close);
    }

    public override void PreShowWindow()
    {
        // The ladder draws from the opening reply, so it gets the model before it shows.
        Duels?.SetModel(ViewModel);
        panels?.Reset();
    }

    /// <summary>The toggles' select relay: the object switched on picks its tab.</summary>
    public void UICharacter_OnSelectEvent(SceneObject toggle) => ChangeSelected(toggle);

    public void ChangeSelected(SceneObject toggle) => panels?.ChangeSelected(toggle);

    public override void Receive(IMsg msg) => panels?.Forward(msg);

    /// <summary>Writes the duel points into the host's text.</summary>
    public void ShowPoints(RankModel? rank)
    {
        if (txtPoint != null) txtPoint.Text = RankRows.Num(rank?.LjPoint ?? 0);
    }

    public void Close()
    {
        CloseWindow();
        Duels?.ClearModel();
        Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
    }
}
