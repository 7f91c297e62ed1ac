using Engine;
using KelFramework;
using TestKit;
using Tests.Startup;

namespace Tests.Items;

/// <summary>A payment handed to the pay-type chooser while there is none to show it.</summary>
[Collection(Collections.World)]
public sealed class PayTypeTests
{
    [Fact]
    public void A_payment_before_the_chooser_is_built_is_dropped_with_an_error_and_never_called_back()
    {
        // A chooser built by an earlier world is none of this one's.
        using (var earlier = new StartupWorld())
        {
            earlier.Boot();
            earlier.UntilLogin();
            Assert.NotNull(Mgrs.UiMgr.GetUI<UIPayType>());
        }

        using var w = new StartupWorld();
        var calls = new List<string>();
        UIPayType.ShowPay(new SimpleData { [Act_ShopPay.GoodsId] = 1, [Act_ShopPay.Price] = 6f, [Act_ShopPay.OrderId] = "LOCAL-7" }, calls.Add);
        w.T.Frames(3);
        Assert.Equal(new[] { "pay-type chooser missing: the order is dropped" }, w.T.Errors);
        Assert.Empty(calls);

        // The chooser built later knows nothing of the dropped order.
        w.Boot();
        w.UntilLogin();
        var chooser = Mgrs.UiMgr.GetUI<UIPayType>()!;
        Assert.False(chooser.Owner.ActiveSelf);
        Assert.Null(chooser.Order);
        Assert.Empty(calls);
    }
}
