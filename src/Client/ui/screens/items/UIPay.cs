/// <summary>
/// The pay-and-benefits host: recharge, VIP card, sign-in, daily and cumulative recharge awards, with a red point on
/// each benefit tab that has something to take and the player's silver and ingots. Every opening starts on the
/// recharge tab, prepared anew.
/// </summary>
public sealed class UIPay : UIBase
{
    public const int IdClose = 100, IdTabs = 101, IdRecharge = 102, IdVip = 103, IdSign = 104, IdDayAward = 105, IdTotalAward = 106,
        IdGold = 123, IdStone = 124, IdRedPoints = 130;

    private TabHost _tabs = null!;
    private readonly List<SceneObject> redPoints = new();
    private UiText? _gold, _stone;
    private RoleModel? roleModel;
    private ShopModel? shopModel;
    private SignModel? signModel;

    public TabHost Tabs => _tabs;

    public int curIndex => _tabs.CurIndex;

    public IReadOnlyList<SceneObject> RedPoints => redPoints;

    public override void InitElements()
    {
        _tabs = new TabHost(this);
        _tabs.BindToggles(Element(IdTabs)?.Owner);
        _tabs.Add<UIChongZhi>(Element(IdRecharge));
        _tabs.Add<UIMingShi>(Element(IdVip));
        _tabs.Add<UIQianDao>(Element(IdSign));
        _tabs.Add<UIAwardMeiRi>(Element(IdDayAward));
        _tabs.Add<UIAwardLeiJi>(Element(IdTotalAward));
        _gold = Element<UiText>(IdGold);
        _stone = Element<UiText>(IdStone);
        if (Element<UIParams>(IdRedPoints) is { } points) redPoints.AddRange(points.ListParam);
        if (Element(IdClose) is { } close) close.OnClick.OnPointerClickEvent += _ =>
        {
            CloseWindow();
            Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
        };
    }

    public override void PreShowWindow()
    {
        var models = Mgrs.ModelMgr;
        roleModel = models.GetModel<RoleModel>();
        shopModel = models.GetModel<ShopModel>();
        signModel = models.GetModel<SignModel>();
        RefreshRedPoint();
        GameGlobal.SetText(_gold, Amount(roleModel?.Gold));
        GameGlobal.SetText(_stone, Amount(roleModel?.Stone));
        _tabs.Reset();
    }

    private static string Amount(int? value) => (value ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Shows the recharge tab, as the VIP tab's open-card button asks.</summary>
    public void ChangeToRecharge()
    {
        _tabs.SwitchOn(0);
        if (_tabs.Toggles.Count > 0) _tabs.ChangeSelected(_tabs.Toggles[0].Owner);
    }

    /// <summary>A marker on each benefit tab that has something to take.</summary>
    public void RefreshRedPoint()
    {
        var shows = new[]
        {
            shopModel?.CanGetVipAward() ?? false,
            signModel?.CanSign() ?? false,
            shopModel?.CanDayRechargeAward() ?? false,
            shopModel?.CanTotalRechargeAward() ?? false,
        };
        for (var i = 0; i < redPoints.Count && i < shows.Length; i++) redPoints[i]?.SetActive(shows[i]);
    }

    /// <summary>Shows the tab of a toggle's object.</summary>
    public void ChangeSelected(SceneObject toggle) => _tabs.ChangeSelected(toggle);

    /// <summary>The tab toggles' select handler.</summary>
    public void UICharacter_OnSelectEvent(SceneObject toggle, bool on) => _tabs.OnToggle(toggle, on);

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId == (int)EClientMsg.gold_change) GameGlobal.SetText(_gold, Amount(roleModel?.Gold));
        else if (msg.MsgId == (int)EClientMsg.stone_change) GameGlobal.SetText(_stone, Amount(roleModel?.Stone));
        _tabs.Forward(msg);
        // Whichever tab shows: a paid recharge may bring a VIP card or awards to take.
        if (msg is S2c_ShopRechargePayResult) RefreshRedPoint();
    }
}
