using System.Collections;

/// <summary>
/// The WeChat channel: the native side asks the WeChat app for an authorisation code, the client exchanges it for
/// tokens over WeChat's OAuth interface, remembers them, reads the profile and signs in to the login service.
/// Payment goes through the pay-type chooser, an order post and the native "Pay".
/// </summary>
public sealed partial class SdkAndroid : SdkBase
{
    public const string AskQuitText = "是否要退出游戏";
    public const string PayClosedText = "当前未开启支付功能";
    public const string PayFailedText = "支付请求失败，";

    public const string UserIdField = "userid", OrderIdField = "orderid", PriceField = "price", GoodsIdField = "goodsid",
        RoleIdField = "roleid", ChannelField = "channel";

    private static string APPID => BuildSettings.WeChatAppId;

    public override void Init()
    {
        Owner.KeepAcrossScenes();
        AndroidCall.CallCurrAcitivtyApi("Init", Owner.Name, "OnLogin", "OnPay", APPID);
        TDManager.OnStart(BuildSettings.AnalyticsAppKey, SdkManager.ChannelName(GameGlobal.ConfigSid()));
    }

    public override void Logout() => ForgetLoginTypeAndBack();

    public override void Exit() => ShowQuitBox(AskQuitText, "退出游戏", "继续游戏");

    /// <summary>The native answer after a payment: its message as a white toast.</summary>
    public override void OnPay(string msg) => ShowToast(msg, Color.white);

    public override void Pay(SimpleData data)
    {
        if (Mgrs.ModelMgr.GetModel<ChannelModel>()?.ClosePay == 1)
        {
            UIMessageBox.Show("提示", PayClosedText, null, "确定");
            return;
        }
        UIPayType.ShowPay(data, channel => StartRoutine(WaitPay(data, channel)));
    }

    private IEnumerator WaitPay(SimpleData data, string channel)
    {
        UIWait.ShowWaitImmediately(true, UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText);
        var order = PayOrder.From(data);
        if (!order.IsPayable())
        {
            ShowError(GameGlobal.RequestFailedText);
            yield break;
        }
        List<KeyValuePair<string, string>> form =
        [
            new(UserIdField, RoleModel.PlayerId),
            new(OrderIdField, order.OrderId),
            new(PriceField, order.PriceText!),
            new(GoodsIdField, order.GoodsIdText),
            new(RoleIdField, RoleModel.RoleId),
            new(ChannelField, channel),
        ];
        var call = World.Platform.Http.PostForm(order.PayUrl, form, PayOrder.PostTimeout, PayOrder.MaxAnswerBytes);
        yield return call;
        if (!call.Ok)
        {
            Log.Error("pay order post failed: " + call.Error);
            ShowError(PayFailedText + call.Error);
            yield break;
        }
        UIWait.ShowWait(false, UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText);
        // The answer is the payment's own order for the native side: handed on as it came, never logged.
        AndroidCall.CallCurrAcitivtyApi("Pay", call.Text);
    }

    protected override IReadOnlyDictionary<string, Action<string>> NativeAnswers() => new Dictionary<string, Action<string>>
    {
        ["OnLogin"] = OnLogin,
        ["OnPay"] = OnPay,
    };
}
