/// <summary>The FuQianLa payment channel: the game's own login screens, payment through the native "pay". No sid selects it.</summary>
public sealed class SdkFuQianLa : SdkBase
{
    public override void Init()
    {
        Owner.KeepAcrossScenes();
        AndroidCall.CallCurrAcitivtyApi("init", Owner.Name, "OnPay");
        TDManager.OnStart(BuildSettings.AnalyticsAppKey, SdkManager.ChannelName(GameGlobal.ConfigSid()));
    }

    public override void Logout() => ForgetLoginTypeAndBack();

    public override void Exit() => ShowQuitBox(SdkAndroid.AskQuitText, "退出游戏", "继续游戏");

    public override void Pay(SimpleData data)
    {
        if (Mgrs.ModelMgr.GetModel<ChannelModel>()?.ClosePay == 1)
        {
            UIMessageBox.Show("提示", SdkAndroid.PayClosedText, null, "确定");
            return;
        }
        var order = PayOrder.From(data);
        if (!order.HasSaneOrderId())
        {
            ShowError(GameGlobal.RequestFailedText);
            return;
        }
        if (GoodsRow(order.GoodsId) is not { } row) return;
        UIWait.ShowWaitImmediately(true, UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText);
        AndroidCall.CallCurrAcitivtyApi("pay", order.OrderId, order.Price, row.Name, PayOrder.CallbackUrlOf(data));
    }

    /// <summary>The native answer after a payment: its message as a white toast.</summary>
    public override void OnPay(string msg) => ShowToast(msg, Color.white);

    protected override IReadOnlyDictionary<string, Action<string>> NativeAnswers() => Logged(new Dictionary<string, Action<string>>
    {
        ["OnPay"] = OnPay,
    });
}
