using System.Collections;
using System.Globalization;

/// <summary>The plain channel: the game's own login screens, and payment orders posted to the order's address.</summary>
public sealed class SdkNormal : SdkBase
{
    public const string OrderIdField = "orderid";

    public override void Init() => Owner.KeepAcrossScenes();

    public override void Exit() => ShowQuitBox();

    public override void Pay(SimpleData data) => StartRoutine(NormalPay(data));

    private IEnumerator NormalPay(SimpleData data)
    {
        const UIWait.ETimeOutType waitType = UIWait.ETimeOutType.Short;
        UIWait.ShowWait(true, waitType, GameGlobal.ConnectingText);
        var orderId = Convert.ToString(data[Act_ShopPay.OrderId], CultureInfo.InvariantCulture) ?? "";
        var payUrl = Convert.ToString(data[Act_ShopPay.PayUrl], CultureInfo.InvariantCulture) ?? "";
        // The address comes from the game server: only a web address is posted to.
        if (!SafeLink.IsAllowed(payUrl))
        {
            Log.Warn("pay order not posted: its address is not an absolute http or https address");
            Failed(GameGlobal.RequestFailedText);
            yield break;
        }
        var call = World.Platform.Http.PostForm(payUrl, [new(OrderIdField, orderId)], TimeSpan.FromSeconds((int)waitType));
        yield return call;
        // Paid or not, the game server's recharge result hides the indicator; without one its time-out applies.
        if (call.Ok) yield break;
        Log.Error("pay order post failed: " + call.Error);
        Failed(call.Error);
    }

    private static void Failed(string text)
    {
        UIToast.CreateHUD(text, Color.red);
        UIWait.ShowWait(false, UIWait.ETimeOutType.Short, GameGlobal.ConnectingText);
    }
}
