/// <summary>
/// The pay-type chooser the WeChat channel opens during a payment: it keeps the order and hands the chosen way to
/// pay to the waiting callback, at most once; closing it calls nothing and the order is dropped.
/// </summary>
public sealed class UIPayType : UIBase
{
    public const string CHANNEL_ALIPAY = "alipay_app";
    public const string CHANNEL_WECHAT = "wechat_app";

    public const int IdAlipay = 103, IdWeChat = 104, IdClose = 105;

    private static UIPayType? _self;
    private Action<string>? _callback;

    static UIPayType() => World.AddStaticReset(() => _self = null);

    /// <summary>The order shown; none while the chooser is closed.</summary>
    public SimpleData? Order => ViewModel as SimpleData;

    public override void InitElements()
    {
        _self = this;
        Bind(IdAlipay, () => Choose(CHANNEL_ALIPAY));
        Bind(IdWeChat, () => Choose(CHANNEL_WECHAT));
        Bind(IdClose, CloseWindow);
    }

    private void Bind(int id, Action click)
    {
        var e = Element(id);
        if (e != null) e.OnClick.OnPointerClickEvent += _ => click();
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
