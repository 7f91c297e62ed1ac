/// <summary>
/// The pay-type chooser the WeChat channel opens during a payment: it keeps the order and hands the chosen way to
/// pay to the waiting callback, at most once; closing it calls nothing and the order is dropped.
/// </summary>
public sealed class UIPayType : UIBase
{
    public const string CHANNEL_ALIPAY = "alipay_app";
    public const string CHANNEL_WECHAT = "wechat_app";

    public const int IdRoleName = 100, IdGoods = 101, IdAmount = 102, IdAlipay = 103, IdWeChat = 104, IdClose = 105;
    public const string RoleNameText = "尊称：{0}", GoodsText = "商品：{0}", AmountText = "充值金额：{0:f2}元";

    private static UIPayType? _self;
    private Action<string>? _callback;
    private UiText? _roleName, _goods, _amount;

    static UIPayType() => World.AddStaticReset(() => _self = null);

    /// <summary>The order shown; none while the chooser is closed.</summary>
    public SimpleData? Order => ViewModel as SimpleData;

    public override void InitElements()
    {
        _self = this;
        _roleName = Element<UiText>(IdRoleName);
        _goods = Element<UiText>(IdGoods);
        _amount = Element<UiText>(IdAmount);
        OnClick(IdAlipay, () => Choose(CHANNEL_ALIPAY));
        OnClick(IdWeChat, () => Choose(CHANNEL_WECHAT));
        OnClick(IdClose, CloseWindow);
    }

    /// <summary>The order as the server priced it: its own "price", which need not be the goods row's.</summary>
    public override void PreShowWindow()
    {
        var order = Order;
        GameGlobal.SetText(_roleName, StringGlobal.Format(RoleNameText, Mgrs.ModelMgr.GetModel<RoleModel>()?.NickName ?? ""));
        var goodsId = order?[Act_ShopPay.GoodsId] is int id ? id : 0;
        GameGlobal.SetText(_goods, StringGlobal.Format(GoodsText, SafeLookup.Row<ShopTemplate>(goodsId)?.Name ?? ""));
        var price = order?[Act_ShopPay.Price] is float p ? p : 0f;
        GameGlobal.SetText(_amount, StringGlobal.Format(AmountText, price));
    }

    /// <summary>Opens the chooser with the order; <paramref name="callback"/> waits for the choice.</summary>
    public static void ShowPay(SimpleData data, Action<string> callback)
    {
        if (_self is not { Alive: true } chooser)
        {
            Log.Error("pay-type chooser missing: the order is dropped");
            return;
        }
        chooser.OpenWindow(data);
        chooser._callback = callback;
    }

    private void Choose(string channel)
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke(channel);
        CloseWindow();
    }
}
