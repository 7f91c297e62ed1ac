/*
 * Tests two recording doubles: a store that answers set-ups and purchases from a script, and an
 * analytics recorder. A test scripts the store, calls Setup with the catalogue and the listener,
 * and steps the world, because the answers come with a later frame. The listener then holds the
 * connection through which products are found, bought and confirmed; it is null until OnStoreReady
 * has run. Each callback becomes a line in one list, so the tests check the order as well as the
 * content.
 */
using Engine;
using TestKit;

namespace Tests;

/// <summary>The recording store and analytics doubles the channels are tested with.</summary>
[Collection(Collections.World)]
public sealed class StorePurchasesTests : IDisposable
{
    private sealed class Listener : IPurchaseListener
    {
        public readonly List<string> Heard = new();
        public IStoreConnection? Connection;
        /// <summary>
        /// What OnPurchase returns. Complete ends a purchase, while Pending keeps it in the store
        /// to be offered again at the next set-up.
        /// </summary>
        public Func<StorePurchase, PurchaseAnswer> Answer = _ => PurchaseAnswer.Complete;

        public void OnStoreReady(IStoreConnection connection, IStoreExtras extras)
        {
            Connection = connection;
            Heard.Add("ready");
        }

        public void OnStoreSetupFailed(StoreSetupFailure reason) => Heard.Add("setup failed " + reason);

        public PurchaseAnswer OnPurchase(StorePurchase purchase)
        {
            Heard.Add("purchase " + purchase.Product.Id + " " + purchase.Receipt);
            return Answer(purchase);
        }

        public void OnPurchaseFailed(StoreProduct product, PurchaseFailure reason) => Heard.Add("failed " + product.Id + " " + reason);
    }

    private static readonly StoreProductDefinition[] Catalogue =
        [new("p1", StoreProductKind.Consumable), new("p2", StoreProductKind.Consumable), new("p3", StoreProductKind.Consumable)];

    /// <summary>
    /// The store is not handed this world, yet its answers arrive when the world is stepped.
    /// </summary>
    private readonly World _world = new();
    /// <summary>
    /// A null SetupFails lets the set-up succeed; left unset, it fails with PurchasingUnavailable,
    /// as the first test shows.
    /// </summary>
    private readonly RecordingStorePurchases _store = new() { SetupFails = null };
    private readonly Listener _listener = new();

    public void Dispose() => _world.Quit();

    [Fact]
    public void Unscripted_the_store_fails_its_set_up_on_a_later_frame_as_a_desktop_has_no_store()
    {
        var store = new RecordingStorePurchases();
        store.Setup(Catalogue, _listener);
        Assert.Empty(_listener.Heard);
        _world.Frame();
        Assert.Equal(new[] { "setup failed PurchasingUnavailable" }, _listener.Heard);
        // The set-up is recorded with its product ids even though it failed.
        Assert.Equal(new[] { "p1", "p2", "p3" }, Assert.Single(store.Setups));
        Assert.Empty(store.Products);
    }

    [Fact]
    public void A_ready_store_finds_its_products_with_their_availability_and_buys_with_the_payload()
    {
        // An unknown product is missing from the list altogether, while an unavailable one is
        // listed but cannot be bought.
        _store.Unknown.Add("p3");
        _store.Unavailable.Add("p2");
        _store.Setup(Catalogue, _listener);
        _world.Frame();
        var shop = _listener.Connection!;
        Assert.Equal(new[] { new StoreProduct("p1", true), new StoreProduct("p2", false) }, shop.Products);
        Assert.Null(shop.Find("p3"));
        Assert.False(shop.Find("p2")!.AvailableToPurchase);

        // The payload picks the outcome: order-1 is bought, order-2 is cancelled, and order-3
        // delivers p2 although p1 was asked for.
        _store.Purchase = (p, payload) => payload == "order-2"
            ? RecordingStorePurchases.Outcome.Failed(PurchaseFailure.UserCancelled)
            : payload == "order-3" ? RecordingStorePurchases.Outcome.BoughtOther("p2", "r-other") : RecordingStorePurchases.Outcome.Bought("r-" + payload);
        shop.Buy(shop.Find("p1")!, "order-1");
        shop.Buy(shop.Find("p1")!, "order-2");
        shop.Buy(shop.Find("p1")!, "order-3");
        // Only "ready" has been heard: the three buys wait for the next frame and are then
        // answered in the order made.
        Assert.Single(_listener.Heard);
        _world.Frame();

        Assert.Equal(new[] { "ready", "purchase p1 r-order-1", "failed p1 UserCancelled", "purchase p2 r-other" }, _listener.Heard);
        Assert.Equal(new[] { ("p1", "order-1"), ("p1", "order-2"), ("p1", "order-3") }, _store.Buys);
        // Purchases holds what was delivered, not what was asked for: the cancelled order is
        // absent and the third one appears as p2.
        Assert.Equal(new[] { ("p1", "r-order-1", (PurchaseAnswer?)PurchaseAnswer.Complete), ("p2", "r-other", PurchaseAnswer.Complete) },
            _store.Purchases.Select(p => (p.ProductId, p.Receipt, p.Answer)));
    }

    [Fact]
    public void A_purchase_left_pending_is_offered_again_at_each_set_up_until_completed_or_confirmed()
    {
        _listener.Answer = _ => PurchaseAnswer.Pending;
        _store.Setup(Catalogue, _listener);
        _world.Frame();
        // A purchase that arrives without any Buy, as one left over from an earlier run would.
        _store.Offer("p1", "r-1");
        // This outcome gives no answer at all, so the buy adds nothing to Heard or to Pending.
        _store.Purchase = (_, _) => RecordingStorePurchases.Outcome.Never;
        _listener.Connection!.Buy(_listener.Connection.Find("p2")!, "never-answered");
        _world.Frame();
        Assert.Equal("r-1", Assert.Single(_store.Pending).Receipt);

        _store.Setup(Catalogue, _listener);
        _world.Frame();
        Assert.Equal(new[] { "ready", "purchase p1 r-1", "ready", "purchase p1 r-1" }, _listener.Heard);
        Assert.Single(_store.Pending);

        _listener.Answer = _ => PurchaseAnswer.Complete;
        _store.Setup(Catalogue, _listener);
        _world.Frame();
        Assert.Empty(_store.Pending);
        _store.Setup(Catalogue, _listener);
        _world.Frame();
        // Heard at the first offer, the second set-up and the third, where it was completed; the
        // fourth set-up adds none.
        Assert.Equal(3, _listener.Heard.Count(h => h == "purchase p1 r-1"));

        _listener.Answer = _ => PurchaseAnswer.Pending;
        _store.Offer("p3", "r-3");
        _world.Frame();
        // Confirm settles the pending purchase by its product at once, with no frame and no
        // further OnPurchase.
        _listener.Connection.Confirm(_listener.Connection.Find("p3")!);
        Assert.Empty(_store.Pending);
        Assert.Equal(new[] { "p3" }, _store.Confirmed);
    }

    [Fact]
    public void The_analytics_recorder_keeps_every_call_in_order_with_the_account_it_was_made_on()
    {
        var analytics = new RecordingAnalytics();
        analytics.Start("KEY", "android");
        var account = analytics.SetAccount("30001");
        account.SetName("新侠客");
        account.SetGender(1);
        account.SetLevel(3);
        analytics.ChargeRequest("LOCAL-1", "4", 6.48, "RMB", 64, "android");
        analytics.ChargeSuccess("LOCAL-1");
        analytics.MissionBegin("初入江湖");
        analytics.MissionCompleted("初入江湖");
        analytics.ItemPurchase("金疮药", 5, 10);
        analytics.ItemUse("金疮药", 1);

        // Calls made on the account object are recorded with its id in front.
        Assert.Equal(new[]
        {
            "Start(KEY, android)", "SetAccount(30001)", "account.SetName(30001, 新侠客)", "account.SetGender(30001, 1)", "account.SetLevel(30001, 3)",
            "ChargeRequest(LOCAL-1, 4, 6.48, RMB, 64, android)", "ChargeSuccess(LOCAL-1)", "MissionBegin(初入江湖)", "MissionCompleted(初入江湖)",
            "ItemPurchase(金疮药, 5, 10)", "ItemUse(金疮药, 1)",
        }, analytics.Calls.Select(c => c.ToString()));

        // The eleven calls above are already kept, so a full limit's worth of new ones pushes out
        // exactly those and item 0 becomes the oldest.
        for (var i = 0; i < RecordingAnalytics.Limit; i++) analytics.ItemUse("x", i);
        Assert.Equal(RecordingAnalytics.Limit, analytics.Calls.Count);
        Assert.Equal("ItemUse(x, 0)", analytics.Calls[0].ToString());
    }
}
