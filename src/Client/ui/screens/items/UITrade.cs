using System.Globalization;

/// <summary>
/// The goods a map character sells or exchanges, as its trade choice lists them: no limits, no sale windows. The
/// item shows its tip, buy opens the buy dialog on the trade road with the choice's id.
/// </summary>
public sealed class UITrade : UIBase
{
    public const string NpcIdKey = "npcid";
    public const string ChoiceIdKey = "choiceid";
    public const int IdLayout = 100, IdGold = 101, IdStone = 102, IdCredit = 103, IdClose = 104, IdScroll = 105;
    public const string BuyText = "购买", ExchangeText = "兑换";

    private SceneObject? _layout;
    private ScrollView? _scroll;
    private UiText? _gold, _stone, _credit;
    private RoleModel? roleModel;
    private int npcId;
    private int choiceId;
    private List<UIParams> tradeUI = new();

    public int NpcId => npcId;
    public int ChoiceId => choiceId;
    public IReadOnlyList<UIParams> TradeUI => tradeUI;

    public override void InitElements()
    {
        _layout = Element(IdLayout)?.Owner;
        _scroll = Element<ScrollView>(IdScroll);
        _gold = Element<UiText>(IdGold);
        _stone = Element<UiText>(IdStone);
        _credit = Element<UiText>(IdCredit);
        OnClick(IdClose, CloseWindow);
        if (_layout?.GetChild(0)?.GetComponent<UIParams>() is { } tradeItem) BindRow(tradeItem);
    }

    // Clones copy no handlers: each new row is bound as it is made.
    private void BindRow(UIParams row)
    {
        GoodsRows.OnClick(row, "btn_buy", Buy);
        GoodsRows.OnClick(row, "btn_item", ShowTip);
    }

    public override void PreShowWindow()
    {
        var ids = ViewModel as IReadOnlyList<int> ?? Array.Empty<int>();
        npcId = ViewData.GetInt(NpcIdKey);
        choiceId = ViewData.GetInt(ChoiceIdKey);
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        ShowMoney();
        ShowList(ids);
    }

    private void ShowMoney()
    {
        GameGlobal.SetText(_gold, (roleModel?.Gold ?? 0).ToString(CultureInfo.InvariantCulture));
        GameGlobal.SetText(_stone, (roleModel?.Stone ?? 0).ToString(CultureInfo.InvariantCulture));
        GameGlobal.SetText(_credit, (roleModel?.SchoolCredit ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    private void ShowList(IReadOnlyList<int> ids)
    {
        if (_layout == null) return;
        // Goods listed as often as their id occurs; an id without its rows is not offered.
        var goods = new List<ShopTemplate>();
        foreach (var id in ids)
        {
            var row = Mgrs.TableMgr.Get<ShopTemplate>(id);
            if (row != null && Mgrs.TableMgr.Get<ItemTemplate>(row.intParam1) != null) goods.Add(row);
            else Log.Warn("trade: goods " + id.ToString(CultureInfo.InvariantCulture) + " without its shop or item row");
        }
        UIList.Fill(_layout, goods, ShowRow, BindRow);
        tradeUI = UIList.Rows(_layout);
        if (_scroll != null)
        {
            _scroll.Apply();
            _scroll.VerticalPosition = 1f;
        }
    }

    private static void ShowRow(UIParams row, ShopTemplate t, int _)
    {
        if (row.GetComponentFromList<UiImage>("img_icon") is { } icon) icon.Sprite = GoodsRows.Icon(t.icon);
        if (row.GetComponentFromList<UiImage>("img_quality") is { } quality) quality.Sprite = GoodsRows.Quality(t.intParam1);
        row.GetComponentFromList<UITextSizeFit>("txt_itemName")?.SetText(t.Name);
        row.GetComponentFromList<UITextSizeFit>("txt_description")?.SetText(t.Description);
        row.GetComponentFromList("img_money")?.SetActive(t.money_type == 0);
        row.GetComponentFromList("img_gold")?.SetActive(t.money_type == 1);
        row.GetComponentFromList("img_gongxian")?.SetActive(t.money_type == 4);
        // Every currency but school credit is bought, so a reused row never keeps an exchange's text.
        var label = row.GetComponentFromList("btn_buy")?.GetChild(0)?.GetComponent<UiText>();
        GameGlobal.SetText(label, t.money_type == 4 ? ExchangeText : BuyText);
        GameGlobal.SetText(row.GetComponentFromList<UiText>("txt_costGold"), t.money_val.ToString(CultureInfo.InvariantCulture));
    }

    private void Buy(SceneObject button)
    {
        if (button.Parent?.GetComponent<UIParams>()?.ObjectParam is ShopTemplate t) UIItemBuy.Open(BuyType.Trade, UIItemBuy.Fresh(t), choiceId);
    }

    private static void ShowTip(SceneObject item)
    {
        if (item.Parent?.GetComponent<UIParams>()?.ObjectParam is ShopTemplate t) GoodsRows.ShowTip(t.intParam1);
    }

    public override void Receive(IMsg msg)
    {
        if (msg is S2c_MapTrade) ShowMoney();
    }
}
