using System.Globalization;

/// <summary>The road a purchase takes through the buy dialog; it decides the request its buy button sends.</summary>
public enum BuyType
{
    Shop = 0,
    Workshop = 1,
    Trade = 2,
    LunJian = 3,
}

/// <summary>
/// The quantity-and-confirm dialog every priced purchase passes through: it shows the goods, the balance in their
/// currency and the bag's count, checks the balance, sends the request of its road and closes on that road's reply.
/// It never changes a model itself.
/// </summary>
public sealed class UIItemBuy : UIBase
{
    public const int IdName = 100, IdIcon = 101, IdQuality = 102, IdSlider = 103, IdAmount = 104, IdPrice = 105, IdBuy = 106,
        IdClose = 107, IdStoneMark = 116, IdGoldMark = 117, IdDescription = 118, IdRemaining = 119, IdBagCount = 120,
        IdBalance = 121, IdLjMark = 122, IdCreditMark = 123;

    public const string KeyBuyType = "BuyType", KeyChoiceId = "ChoiceId";
    public const int GuideBuy = 37;
    public const string Remaining = "剩余购买数量：{0}", ChooseAmount = "请选择数量";
    public const string ShopMailed = "由于背包已满，您购买的物品已发送至邮箱，请注意查收。";
    public const string ExchangeMailed = "[00ff00]由于背包已满，您购买的物品已发送至邮箱，请注意查收[-]";

    private UiText? _name, _amount, _price, _description, _remaining, _bagCount, _balance;
    private UiImage? _icon, _quality;
    private Slider? _slider;
    private UIElement? _buy;
    private readonly SceneObject?[] _markers = new SceneObject?[4];

    private BuyType type;
    private ShopEntity? shop;
    private int count;
    private int _choiceId;
    private RoleModel? roleModel;
    private RankModel? rankModel;

    /// <summary>The road of the purchase shown; read at each opening.</summary>
    public BuyType Road => type;

    public ShopEntity? Goods => shop;

    public int Count => count;

    /// <summary>
    /// Opens the dialog over the calling screen on a road with the goods; <paramref name="choiceId"/> is the
    /// dialogue choice's id, needed on the <see cref="BuyType.Trade"/> road only. Null when the dialog is missing.
    /// </summary>
    public static UIItemBuy? Open(BuyType road, ShopEntity goods, int choiceId = 0)
    {
        ArgumentNullException.ThrowIfNull(goods);
        if (Mgrs.UiMgr.GetUI<UIItemBuy>() is not { } dialog)
        {
            Log.Error("buy dialog missing: goods " + goods.Template.ID.ToString(CultureInfo.InvariantCulture) + " not offered");
            return null;
        }
        dialog.ViewData[KeyBuyType] = road;
        if (road == BuyType.Trade) dialog.ViewData[KeyChoiceId] = choiceId;
        dialog.OpenWindow(goods);
        return dialog;
    }

    /// <summary>A new entity of a row with both counts 0, as the quick purchase, the trade list and the exchange open the dialog with.</summary>
    public static ShopEntity Fresh(ShopTemplate row) => new(row, 0, 0);

    public override void InitElements()
    {
        _name = Element<UiText>(IdName);
        _icon = Element<UiImage>(IdIcon);
        _quality = Element<UiImage>(IdQuality);
        _slider = Element<Slider>(IdSlider);
        _amount = Element<UiText>(IdAmount);
        _price = Element<UiText>(IdPrice);
        _buy = Element(IdBuy);
        _description = Element<UiText>(IdDescription);
        _remaining = Element<UiText>(IdRemaining);
        _bagCount = Element<UiText>(IdBagCount);
        _balance = Element<UiText>(IdBalance);
        // In money_type order 0, 1, 3, 4.
        _markers[0] = Element(IdGoldMark)?.Owner;
        _markers[1] = Element(IdStoneMark)?.Owner;
        _markers[2] = Element(IdLjMark)?.Owner;
        _markers[3] = Element(IdCreditMark)?.Owner;
        if (_slider != null)
        {
            _slider.WholeNumbers = true;
            _slider.Changed += OnAmount;
        }
        if (_buy != null) _buy.OnClick.OnPointerClickEvent += _ => Buy();
        OnClick(IdClose, CloseWindow);
    }

    public override void PreShowWindow()
    {
        shop = ViewModel as ShopEntity;
        type = ReadType(ViewData[KeyBuyType]);
        _choiceId = ViewData.GetInt(KeyChoiceId);
        var models = Mgrs.ModelMgr;
        roleModel = models.GetModel<RoleModel>();
        rankModel = models.GetModel<RankModel>();
        if (shop == null)
        {
            Log.Error("buy dialog opened without goods");
            return;
        }
        var row = shop.Template;
        var item = SafeLookup.Row<ItemTemplate>(row.intParam1);
        GameGlobal.SetText(_description, row.Description);
        GameGlobal.SetText(_bagCount, (models.GetModel<BagModel>()?.GetItemNum(row.intParam1) ?? 0).ToString(CultureInfo.InvariantCulture));
        if (_icon != null) _icon.Sprite = GoodsRows.Icon(row.icon);
        GameGlobal.SetText(_name, item?.Name ?? row.Name);
        if (_quality != null) _quality.Sprite = item == null ? null : GameGlobal.GetQualitySprite(item.Quality);
        ShowBalance(row.money_type);

        var remaining = RemainingOf(shop);
        var pip = item?.PipNum ?? 1;
        _remaining?.Owner.SetActive(remaining != -1);
        if (remaining != -1) GameGlobal.SetText(_remaining, StringGlobal.Format(Remaining, remaining));
        var ceiling = remaining == -1 ? pip : Math.Min(remaining, pip);
        if (_slider != null)
        {
            _slider.MinValue = ceiling == 1 ? 0 : 1;
            _slider.MaxValue = ceiling;
            _slider.SetQuiet(1);
        }
        count = 1;
        OnAmount(_slider?.Value ?? 1);
        if (_buy != null) UIMask.AddGuide(_buy.Owner.Rect(), GuideBuy, row.ID, true);
    }

    public override void ShowWindow() => SetVisible(shop != null);

    /// <summary>
    /// Purchases left: the smaller of the day and total surpluses that are set, -1 only when neither limit is set.
    /// </summary>
    public static int RemainingOf(ShopEntity goods)
    {
        var day = goods.DaySurplusCount();
        var total = goods.TotalSurplusCount();
        if (day == -1) return total;
        return total == -1 ? day : Math.Min(day, total);
    }

    private static BuyType ReadType(object? value)
    {
        switch (value)
        {
            case BuyType road when Enum.IsDefined(road):
                return road;
            case int i when Enum.IsDefined((BuyType)i):
                return (BuyType)i;
            default:
                Log.Error("buy dialog: no road " + (value?.ToString() ?? "(none)") + ", taken as the shop's");
                return BuyType.Shop;
        }
    }

    // An unknown currency shows no balance rather than the last goods' one.
    private void ShowBalance(int moneyType)
    {
        var slot = MarkerOf(moneyType);
        for (var i = 0; i < _markers.Length; i++) _markers[i]?.SetActive(i == slot);
        GameGlobal.SetText(_balance, slot < 0 ? "" : Balance(moneyType).ToString(CultureInfo.InvariantCulture));
    }

    private static int MarkerOf(int moneyType) => moneyType switch { 0 => 0, 1 => 1, 3 => 2, 4 => 3, _ => -1 };

    private long Balance(int moneyType) => moneyType switch
    {
        0 => roleModel?.Gold ?? 0,
        1 => roleModel?.Stone ?? 0,
        3 => rankModel?.LjPoint ?? 0,
        4 => roleModel?.SchoolCredit ?? 0,
        _ => 0,
    };

    private static string? ShortOf(int moneyType) => moneyType switch
    {
        0 => "银两不足",
        1 => "黄金不足",
        3 => "论剑点不足",
        4 => "贡献点不足",
        _ => null,
    };

    private void OnAmount(float value)
    {
        count = (int)value;
        GameGlobal.SetText(_amount, count.ToString(CultureInfo.InvariantCulture));
        var unit = shop?.Template.money_val ?? 0;
        GameGlobal.SetText(_price, ((long)count * unit).ToString(CultureInfo.InvariantCulture));
    }

    private void Buy()
    {
        if (shop == null) return;
        var row = shop.Template;
        if (ShortOf(row.money_type) is { } shortText && Balance(row.money_type) < (long)row.money_val * count)
        {
            UIToast.CreateHUD(shortText, Color.red);
            return;
        }
        if (count <= 0)
        {
            UIToast.CreateHUD(ChooseAmount, Color.red);
            return;
        }
        var net = GameGlobal.GameNet;
        switch (type)
        {
            case BuyType.Shop: net.ShopBuy(row.ID, count); break;
            case BuyType.Workshop: net.QuickBuy(row.intParam1, count); break;
            case BuyType.Trade: net.MapTrade(_choiceId, row.ID, count); break;
            case BuyType.LunJian: net.LjExchange(row.ID, count); break;
        }
    }

    public override void Receive(IMsg msg)
    {
        if (shop == null) return;
        switch (msg)
        {
            case S2c_ShopBuy r:
                UIToast.CreateHUD(r.isEmail ? ShopMailed : Gained());
                Close();
                Mgrs.UiMgr.GetUI<UIShop>()?.GuideTrigger();
                break;
            case S2c_ShopQuickBuy:
            case S2c_MapTrade:
                UIToast.CreateHUD(Gained());
                Close();
                break;
            case S2c_Lj_Exchange r:
                UIToast.CreateHUD(r.isEmail ? ExchangeMailed : Gained());
                Close();
                break;
        }
    }

    private string Gained() => StringGlobal.Format(StringGlobal.GetItem, shop!.Template.Name, count);

    // After a reply: the dialog hides and its tutorial target is withdrawn.
    private void Close()
    {
        var id = shop!.Template.ID;
        CloseWindow();
        UIMask.RemoveGuide(GuideBuy, id);
    }
}
