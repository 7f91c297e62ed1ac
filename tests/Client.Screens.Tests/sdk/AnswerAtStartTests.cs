using KelFramework;
using TestKit;

namespace Tests.Sdk;

/// <summary>What the native side hands over at start, before the channel's object is made, reaches the channel in that run.</summary>
[Collection(Collections.World)]
public sealed class AnswerAtStartTests : IDisposable
{
    private const string Prefix = "___ios_pay_";

    private readonly ChannelRoad _c = new((int)EChannel.ios);

    public void Dispose() => _c.Dispose();

    [Fact]
    public void A_receipt_handed_over_before_the_channel_exists_is_delivered_in_that_run_once()
    {
        // An earlier run's order whose purchase the phone's store kept; it hands it over as the application starts.
        var order = _c.EarlierOrder(1);
        var settings = _c.W.T.Settings;
        settings.SetString(Prefix + "orderId", order);
        settings.SetString(Prefix + "price", "6");
        settings.SetString(Prefix + "payUrl", _c.Pay.Url);
        settings.SetString(Prefix + "productId", "1");
        var stone = _c.Services.Game.World.Roles["20001"].Stone;
        _c.Native.Answer("__SdkIos", "OnPay", "{\"orderId\":\"" + order + "\",\"receipt\":\"ios-receipt-at-start\"}");

        _c.R.Login().EnterRole();
        _c.Settle(() => true, "every answer of the payment service");

        var post = Assert.Single(_c.Pay.Posts);
        Assert.Equal((order, "ios-receipt-at-start"), (post.OrderId, post.Field("content")));
        Assert.Equal(stone + 60, Mgrs.ModelMgr.GetModel<RoleModel>()!.Stone);
        Assert.Equal(new[] { (order, "ios-receipt-at-start") }, _c.IosStore(SdkIos.FinishMethod));
        Assert.Empty(_c.Records(Prefix, 8));
    }
}
