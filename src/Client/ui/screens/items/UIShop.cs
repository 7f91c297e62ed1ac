using System.Globalization;

/// <summary>
/// The general store: the goods of shop 1 in tabs by goods kind, each row with its price and today's remaining
/// count; the item shows its tip, buy opens the buy dialog. Opening always starts on the materials tab.
/// </summary>
public class UIShop : UIBase
{
    public const int IdTabs = 100, IdClose = 101, IdScroll = 102, IdGrid = 103, IdGold = 105, IdStone = 106;
    public const int GuideRowBuy = 13, GuideClose = 14;
    public const string RemainingToday = "今日剩余:";
    /// <summary>The sale-window watch runs on every this many frames.</summary>
    public const int WatchFrames = 60;

    private readonly List<UIToggle> _tabs = new();
    private UIElement? _close;
    private ScrollView? _scroll;
    private SceneObject? _grid;
    private UiText? _gold, _stone;
    private ShopModel? shopModel;
    private RoleModel? roleModel;

    private EShopType currType = EShopType.materail;
    private List<ShopEntity> currSellList = new();
    private ShopEntity? currBuy;
    private List<UIParams> shopItems = new();

    public EShopType CurrType => currType;
    public IReadOnlyList<ShopEntity> CurrSellList => currSellList;
    public ShopEntity? CurrBuy => currBuy;
    public IReadOnlyList<UIParams> ShopItems => shopItems;
    public IReadOnlyList<UIToggle> Tabs => _tabs;

    public override void InitElements()
    {
        foreach (var o in Element<UIParams>(IdTabs)?.ListParam ?? new List<SceneObject>())
        {
            if (o?.GetComponent<UIToggle>() is not { } toggle) continue;
            _tabs.Add(toggle);
            toggle.OnSelectEvent += (obj, on) =>
            {
                if (on) Tab_onActivate(obj);
            };
        }
        _close = Element(IdClose);
        if (_close != null) _close.OnClick.OnPointerClickEvent += _ => Close();
        _scroll = Element<ScrollView>(IdScroll);
        _grid = Element(IdGrid)?.Owner;
        _gold = Element<UiText>(IdGold);
        _stone = Element<UiText>(IdStone);
        if (_grid?.GetChild(0)?.GetComponent<UIParams>() is { } template) BindRow(template);
    }

    // Clones copy no handlers: each new row is bound as it is made.
    private void BindRow(UIParams row)
    {
        GoodsRows.OnClick(row, "btn_buy", Buy_onClick);
        GoodsRows.OnClick(row, "btn_item", ShowTip);
    }

    public override void PreShowWindow()
    {
        SetVisible(true);
        var models = Mgrs.ModelMgr;
        shopModel = models.GetModel<ShopModel>();
        roleModel = models.GetModel<RoleModel>();
        ShowMoney();
        if (_tabs.Count > 0) _tabs[0].IsOn = true;
        else ShowList(EShopType.materail, true);
    }

    private void ShowMoney()
    {
        GameGlobal.SetText(_gold, (roleModel?.Gold ?? 0).ToString(CultureInfo.InvariantCulture));
        GameGlobal.SetText(_stone, (roleModel?.Stone ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Lists the goods of one kind; rows are reused and the surplus hidden.</summary>
    private void ShowList(EShopType kind, bool toTop)
    {
        currType = kind;
        currSellList = shopModel?.GetGoods(1, kind) ?? new List<ShopEntity>();
        if (_grid == null) return;
        // Goods whose item has no row are not offered.
        var offered = currSellList.FindAll(g =>
        {
            if (Mgrs.TableMgr.Get<ItemTemplate>(g.Template.intParam1) != null) return true;
            Log.Warn("shop: goods " + g.Template.ID.ToString(CultureInfo.InvariantCulture) + " sell an item without a row");
            return false;
        });
        UIList.Fill(_grid, offered, ShowRow, BindRow);
        shopItems = UIList.Rows(_grid);
        if (toTop && _scroll != null)
        {
            _scroll.Apply();
            _scroll.VerticalPosition = 1f;
        }
        _grid.GetComponent<UIGrid>()?.RepositionNow();
        UIMask.ShowGuide();
    }

    private static void ShowRow(UIParams row, ShopEntity goods, int _)
    {
        var t = goods.Template;
        if (row.GetComponentFromGameObject<UiImage>() is { } icon) icon.Sprite = GoodsRows.Icon(t.icon);
        if (row.GetComponentFromList<UiImage>("img_quality") is { } quality) quality.Sprite = GoodsRows.Quality(t.intParam1);
        GameGlobal.SetText(row.GetComponentFromList<UiText>("txt_itemName"), t.Name);
        row.GetComponentFromList<UITextSizeFit>("txt_description")?.SetText(t.Description);
        var buy = row.GetComponentFromList("btn_buy");
        if (buy != null) (buy.GetComponent<UIParams>() ?? buy.AddComponent<UIParams>()).ObjectParam = goods;
        row.GetComponentFromList("img_money")?.SetActive(t.money_type == 0);
        row.GetComponentFromList("img_gold")?.SetActive(t.money_type == 1);
        var remaining = row.GetComponentFromList("txt_remaining");
        var day = goods.DaySurplusCount();
        remaining?.SetActive(day != -1);
        if (day != -1) GameGlobal.SetText(remaining?.GetComponent<UiText>(), RemainingToday + day.ToString(CultureInfo.InvariantCulture));
        // The price shows whatever the currency; only the icon depends on it.
        GameGlobal.SetText(row.GetComponentFromList<UiText>("txt_costGold"), t.money_val.ToString(CultureInfo.InvariantCulture));
        UIMask.AddGuide(buy?.Rect(), GuideRowBuy, t.ID, false);
    }

    /// <summary>A tab switched on: its kind listed from the top.</summary>
    public virtual void Tab_onActivate(SceneObject toggle)
    {
        if (toggle.GetComponent<UIParams>() is not { } p) return;
        ShowList((EShopType)p.IntParam, true);
    }

    /// <summary>A row's buy: the buy dialog on the shop's road with the listed goods.</summary>
    public virtual void Buy_onClick(SceneObject button)
    {
        if (button.GetComponent<UIParams>()?.ObjectParam is not ShopEntity goods) return;
        UIMask.RemoveGuide(GuideRowBuy, goods.Template.ID);
        UIItemBuy.Open(BuyType.Shop, goods);
        currBuy = goods;
    }

    // The goods sit on the first child of the item button's parent: the row's buy button.
    private static void ShowTip(SceneObject item)
    {
        if (item.Parent?.GetChild(0)?.GetComponent<UIParams>()?.ObjectParam is ShopEntity goods) GoodsRows.ShowTip(goods.Template.intParam1);
    }

    private void Close()
    {
        UIMask.RemoveGuide(GuideClose, 0);
        CloseWindow();
        Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
    }

    public override void GuideTrigger()
    {
        if (_close != null) UIMask.AddGuide(_close.Owner.Rect(), GuideClose, 0, true);
    }

    public override void Receive(IMsg msg)
    {
        if (msg is not S2c_ShopBuy) return;
        ShowMoney();
        ShowList(currType, false);
    }

    // Goods whose sale window closed leave the list; goods whose window opened wait for the next listing.
    protected override void OnUpdate()
    {
        if (World.Clock.FrameCount % WatchFrames != 0 || currSellList.Count == 0) return;
        if (currSellList.Exists(g => g.IsTimeOut())) ShowList(currType, false);
    }
}
