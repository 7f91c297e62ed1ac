using System.Collections;

/// <summary>The plain channel: the game's own login screens, and payment orders posted to the order's address.</summary>
public sealed class SdkNormal : SdkBase
{
    public const string OrderIdField = "orderid";

    public override void Init() => Owner.KeepAcrossScenes();

    public override void Exit() => ShowQuitBox();

    public override void Pay(SimpleData data) => StartRoutine(NormalPay(data));

    private IEnumerator NormalPay(SimpleData data)
    {
        UIWait.ShowWait(true, UIWait.ETimeOutType.Short, GameGlobal.ConnectingText);
        var order = PayOrder.From(data);
        if (!order.HasPostableAddress())
        {
            ShowError(GameGlobal.RequestFailedText);
            yield break;
        }
        var call = World.Platform.Http.PostForm(order.PayUrl, [new(OrderIdField, order.OrderId)], PayOrder.PostTimeout);
        yield return call;
        // Paid or not, the game server's recharge result hides the indicator; without one its time-out applies.
        if (call.Ok) yield break;
        Log.Error("pay order post failed: " + call.Error);
        ShowError(call.Error);
    }
}
