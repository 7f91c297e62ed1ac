using System.Globalization;
using Engine;
using KelFramework;
using LocalWorld;
using TestKit;

namespace Tests.Sdk;

/// <summary>
/// A paid store purchase meets a disk that refuses it, an answer lost on its way and a second buy while one is under
/// way: it is never stuck, never erased and never paid as other goods.
/// </summary>
[Collection(Collections.World)]
public sealed class PaidPurchaseTests : IDisposable
{
    private ChannelRoad? _road;
    private EChannel _channel;
    private int _receipts;

    public void Dispose() => _road?.Dispose();

    private ChannelRoad C => _road!;
    private static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;
    private int Paid => C.Dialogs.Toasts.Count(t => t == (SdkStore.PaidText, Color.green));
    private string Prefix => _channel == EChannel.google ? "___google_pay_" : "___ios_pay_";
    private (string OrderId, string ProductId, string Receipt)[] Records => C.Records(Prefix, _channel == EChannel.google ? SdkGoogle.ProductCount : 8);

    /// <summary>A client of the channel in the game; with <paramref name="onDisk"/>, its settings and secrets in the real file stores.</summary>
    private void InTheGame(EChannel channel, bool onDisk = false, Action<ChannelRoad>? before = null)
    {
        _channel = channel;
        _road = new ChannelRoad((int)channel, onDisk);
        before?.Invoke(_road);
        _road.R.Login().EnterRole();
    }

    /// <summary>A recharge as the recharge tab asks for it, up to the order's reply; the store double buys at once.</summary>
    private void Order(int goods)
    {
        var from = C.R.Trace.Steps.Count;
        GameGlobal.GameNet.ShopBuy(goods, 1);
        C.Settle(() => C.R.Trace.Since(from).Contains("reply 1802"), "the order");
    }

    private void Receipt(string receipt) => C.Native.Answer("__SdkIos", "OnPay", receipt);

    /// <summary>A recharge bought: on the store channel by the store double, on iOS with a receipt from the native side.</summary>
    private void Buy(int goods)
    {
        Order(goods);
        if (_channel == EChannel.ios) Receipt("ios-receipt-" + (++_receipts).ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_receipt_the_disk_refuses_is_left_with_the_store_and_delivered_against_its_order_at_the_next_start()
    {
        InTheGame(EChannel.google, onDisk: true);
        var stone = Role.Stone;
        C.Store.Purchase = (_, _) => RecordingStorePurchases.Outcome.Never;
        Order(1);
        C.W.Until(() => C.Store.Buys.Count == 1, "the buy");
        var orderId = C.Store.Buys[0].Payload;

        using (C.W.T.RefuseWrites(C.W.T.SecretsFolder))
        {
            C.Store.Offer("iap_google_1", "receipt-the-disk-refused");
            C.Settle(() => C.Store.Purchases.Count == 1, "the store's hand-over");
            // Never told done with: the store keeps it, and the player is told to start again.
            Assert.Equal(PurchaseAnswer.Pending, C.Store.Purchases[0].Answer);
            Assert.Equal(new[] { (SdkStore.DeliverFailText, Color.red) }, C.Red);
            Assert.False(C.Dialogs.WaitShown);
            Assert.Empty(C.Pay.Posts);
            // The order of the next buy needs the settings store alone.
            GameGlobal.GameNet.ShopBuy(6, 1);
            C.W.Until(() => C.Store.Buys.Count == 2, "the next buy");
            Assert.Single(C.Red);
        }
        // What the next start reads: the order, without the receipt.
        var (settings, secrets) = C.W.T.StoredOnDisk();
        Assert.Equal((orderId, "iap_google_1", ""), (settings.GetString(Prefix + "orderId"), settings.GetString(Prefix + "productId"), secrets.Get(Prefix + "content")));

        C.Restart();
        C.Settle(() => Role.Stone == stone + 60 && Paid == 1, "the delivery at the next start");
        Assert.Equal(PurchaseAnswer.Complete, C.Store.Purchases[1].Answer);
        var post = C.Pay.Posts.Single();
        Assert.Equal((orderId, "receipt-the-disk-refused", true), (post.OrderId, post.Field("content"), post.SignOk));
        Assert.Equal(new[] { (C.Store.Buys[1].Payload, "iap_google_6", "") }, Records);
    }

    /// <summary>
    /// On iOS with the stores on disk, an order, then its receipt while one store cannot be written, and its post
    /// answered as given.
    /// </summary>
    private void ReceiptOnAFullDisk(bool secrets, string receipt, LoopHttpReply answer, Action<ChannelRoad>? before = null)
    {
        InTheGame(EChannel.ios, onDisk: true, before);
        Order(1);
        C.Pay.Answer = _ => answer;
        using (C.W.T.RefuseWrites(secrets ? C.W.T.SecretsFolder : C.W.T.SettingsFolder))
        {
            // A save fails before the receipt comes.
            SaveHelper.SetInt(SdkBase.LoginTypeKey, UILogin.AccountLoginType);
            Receipt(receipt);
            C.Settle(() => C.Red.Count == 1, "the refused post");
        }
    }

    [Fact]
    public void An_ios_receipt_the_protected_storage_takes_is_kept_and_finished_though_the_settings_file_cannot_be_written()
    {
        ReceiptOnAFullDisk(secrets: false, "ios-receipt-1", LoopHttpReply.Text(LoopPayService.Fail));
        var stone = Role.Stone;
        Assert.Equal((SdkStore.DeliverFailText, Color.red), C.Red[0]);
        Assert.Equal("ios-receipt-1", C.W.T.StoredOnDisk().Secrets.Get(Prefix + "content"));
        Assert.Equal(new[] { ("LOCAL-000001", "ios-receipt-1") }, C.IosStore(SdkIos.FinishMethod));

        // The next run posts it at its login screen.
        C.Pay.Answer = C.Pay.Usual;
        C.Restart();
        C.Sdk.Logout();
        C.Settle(() => Paid == 1, "the delivery at the next login screen");
        C.R.LoginAgain().EnterRole();
        Assert.Equal(stone + 60, Role.Stone);
        Assert.Equal(("LOCAL-000001", "ios-receipt-1"), (C.Pay.Posts[^1].OrderId, C.Pay.Posts[^1].Field("content")));
        Assert.Empty(Records);
    }

    [Fact]
    public void An_ios_receipt_the_disk_refuses_is_held_for_the_run_posted_again_until_delivered_and_only_then_finished()
    {
        // The post fails on its way: no word of the payment service.
        ReceiptOnAFullDisk(secrets: true, "ios-receipt-the-disk-refused", LoopHttpReply.Error(500));
        var stone = Role.Stone;
        // In memory only: the player is not sent to a restart, and the native side keeps the purchase.
        Assert.Equal((SdkStore.NotKeptFailText, Color.red), C.Red[0]);
        Assert.Empty(C.IosStore(SdkIos.FinishMethod));
        Assert.Equal(new[] { ("LOCAL-000001", "1", "") }, Records);
        // Handed over again, it is held already; another purchase, bare, pays no order (the one waiting is the held
        // purchase's): kept aside, and the player told.
        Receipt("ios-receipt-the-disk-refused");
        Receipt("ios-receipt-of-another-purchase");
        C.Settle(() => Records.Length == 2, "the other receipt kept aside");
        Assert.Contains("store receipt is held already: not kept again", C.LogText);
        Assert.Equal((SdkStore.DeliverFailText, Color.red), C.Red[1]);
        Assert.Equal(new[] { ("LOCAL-000001", "1", ""), ("", "", "ios-receipt-of-another-purchase") }, Records);

        C.Sdk.Logout();
        C.Settle(() => C.Pay.Posts.Count == 2, "the post at the login screen");
        Assert.Equal((SdkStore.NotKeptFailText, Color.red), C.Red[2]);
        C.R.LoginAgain().EnterRole();
        // No buy is taken while it waits: the buy posts it again.
        C.Pay.Answer = C.Pay.Usual;
        GameGlobal.GameNet.ShopBuy(6, 1);
        C.Settle(() => Role.Stone == stone + 60 && Paid == 1, "the delivery");
        Assert.Equal((SdkIos.PayUnderWayText, Color.red), C.Red[3]);
        Assert.Equal(new[] { ("1", "LOCAL-000001") }, C.IosStore(SdkIos.BuyMethod));
        Assert.All(C.Pay.Posts, p => Assert.Equal(("LOCAL-000001", "ios-receipt-the-disk-refused"), (p.OrderId, p.Field("content"))));
        Assert.Equal(new[] { ("LOCAL-000001", "ios-receipt-the-disk-refused") }, C.IosStore(SdkIos.FinishMethod));
        Assert.Equal(new[] { ("", "", "ios-receipt-of-another-purchase") }, Records);

        // The disk back, the next buy is kept and delivered.
        Buy(6);
        C.Settle(() => Role.Stone == stone + 310 && Paid == 2, "the next delivery");
        Assert.Equal(4, C.Red.Count);
    }

    [Fact]
    public void An_ios_receipt_held_in_memory_that_the_payment_service_refuses_blocks_buying_no_longer_and_is_posted_with_the_kept_ones()
    {
        ReceiptOnAFullDisk(secrets: true, "ios-receipt-refused", LoopHttpReply.Text(LoopPayService.Fail));
        Assert.Equal((SdkStore.DeliverFailText, Color.red), C.Red[0]);
        Assert.Contains(C.LogText, l => l.StartsWith("store purchase not kept, and not delivered", StringComparison.Ordinal));

        // Buying goes on; the login screen posts it again, with the player told to restart.
        Order(6);
        Assert.Equal(new[] { ("1", "LOCAL-000001"), ("6", "LOCAL-000002") }, C.IosStore(SdkIos.BuyMethod));
        C.Sdk.Logout();
        C.Settle(() => C.Pay.Posts.Count == 2 && C.Red.Count == 2, "the post at the login screen");
        Assert.Equal((SdkStore.DeliverFailText, Color.red), C.Red[1]);
        Assert.All(C.Pay.Posts, p => Assert.Equal(("LOCAL-000001", "ios-receipt-refused"), (p.OrderId, p.Field("content"))));
        // Not finished: the native side hands it over again at the next start, when its order waits.
        Assert.Empty(C.IosStore(SdkIos.FinishMethod));
        C.R.LoginAgain().EnterRole();
        var stone = Role.Stone;
        C.Pay.Answer = C.Pay.Usual;
        C.Restart();
        Receipt(Named("LOCAL-000001", "ios-receipt-refused"));
        C.Settle(() => Role.Stone == stone + 60 && Paid == 1, "the delivery at the next start");
        Assert.Equal(new[] { ("LOCAL-000001", "ios-receipt-refused") }, C.IosStore(SdkIos.FinishMethod));
        Assert.Equal(new[] { ("LOCAL-000002", "6", "") }, Records);
    }

    [Fact]
    public void The_order_of_a_purchase_held_in_memory_never_gives_way_to_a_new_order()
    {
        ReceiptOnAFullDisk(secrets: true, "ios-receipt-refused", LoopHttpReply.Text(LoopPayService.Fail), c =>
        {
            for (var slot = 1; slot < 8; slot++) c.W.T.Secrets.Set(Prefix + slot.ToString(CultureInfo.InvariantCulture) + "_content", "ios-receipt-aside-" + slot.ToString(CultureInfo.InvariantCulture));
        });
        // Every other slot holds a receipt kept aside: the buy is refused, and the purchase held goes out again.
        GameGlobal.GameNet.ShopBuy(6, 1);
        C.Settle(() => C.Pay.Posts.Count == 2 && C.Red.Count == 3, "the buy refused");
        Assert.Contains(C.LogText, l => l.EndsWith("not kept: every slot holds a purchase to deliver", StringComparison.Ordinal));
        Assert.Equal(new[] { ("1", "LOCAL-000001") }, C.IosStore(SdkIos.BuyMethod));
        Assert.Equal(("LOCAL-000001", "1", ""), Records[0]);
    }

    /// <summary>The next start of the phone: a new client, against new services, with what the stores on disk hold of the channel's first slot.</summary>
    private void NextStartFromDisk()
    {
        var (settings, secrets) = C.W.T.StoredOnDisk();
        string[] plain = [Prefix + "orderId", Prefix + "price", Prefix + "payUrl", Prefix + "productId", Prefix + "delivered"];
        var kept = plain.Where(settings.Has).Select(k => (k, settings.GetString(k))).ToList();
        var secret = new[] { Prefix + "content", Prefix + "delivered" }.Select(k => (k, secrets.Get(k))).Where(v => v.Item2.Length > 0).ToList();
        C.Dispose();
        InTheGame(_channel, before: c =>
        {
            foreach (var (k, v) in kept) c.W.T.Settings.SetString(k, v);
            foreach (var (k, v) in secret) c.W.T.Secrets.Set(k, v);
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ios_purchase_delivered_while_one_store_refuses_its_writes_never_waits_again_at_the_next_start(bool settingsRefused)
    {
        DeliveredWhileRefused(settingsRefused);
        // What a kill now leaves: the delivered order, or its receipt, beside the note that it was delivered.
        var (settings, secrets) = C.W.T.StoredOnDisk();
        Assert.Equal(settingsRefused ? ("LOCAL-000001", "") : ("", "ios-receipt-1"), (settings.GetString(Prefix + "orderId"), secrets.Get(Prefix + "content")));

        NextStartFromDisk();
        Assert.Contains(settingsRefused ? "store purchase record ___ios_pay_ holds an order delivered before: its order cleared"
            : "store purchase record ___ios_pay_ is what a delivery left: cleared", C.LogText);
        Assert.Empty(Records);
        // A bare receipt that comes now pays no order: none waits.
        Receipt("ios-receipt-late");
        C.Settle(() => Records.Length == 1, "the late receipt kept aside");
        Assert.Equal(new[] { ("", "", "ios-receipt-late") }, Records);
        Assert.Empty(C.Pay.Posts);
        Assert.Equal(new[] { (SdkStore.DeliverFailText, Color.red) }, C.Red);
    }

    /// <summary>On iOS with the stores on disk, a purchase bought and delivered while one store refuses its writes.</summary>
    private void DeliveredWhileRefused(bool settingsRefused)
    {
        InTheGame(EChannel.ios, onDisk: true);
        C.Pay.Answer = post => new LoopHttpReply { Hold = true, Body = C.Pay.Usual(post).Body };
        Buy(1);
        C.W.Until(() => C.Pay.Posts.Count == 1, "the post");
        using (C.W.T.RefuseWrites(settingsRefused ? C.W.T.SettingsFolder : C.W.T.SecretsFolder))
        {
            C.Services.Http.ReleaseHeld();
            C.Settle(() => Paid == 1, "the delivery");
        }
    }

    [Fact]
    public void A_later_order_in_the_slot_of_a_delivered_receipt_the_disk_kept_waits_at_the_next_start()
    {
        DeliveredWhileRefused(settingsRefused: false);
        Order(1);
        Assert.Equal(("LOCAL-000002", "ios-receipt-1"), (C.W.T.StoredOnDisk().Settings.GetString(Prefix + "orderId"), C.W.T.StoredOnDisk().Secrets.Get(Prefix + "content")));

        NextStartFromDisk();
        Assert.Contains("store purchase record ___ios_pay_ holds the receipt of another order's delivery: the receipt cleared, its order kept", C.LogText);
        Assert.Equal(new[] { ("LOCAL-000002", "1", "") }, Records);
    }

    [Fact]
    public void A_delivery_an_earlier_version_noted_by_its_receipt_alone_is_never_delivered_again()
    {
        var old = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("ios-receipt-old"u8));
        InTheGame(EChannel.ios, before: c => c.W.T.Settings.SetString("___ios_pay_delivered", old));
        Order(1);
        Receipt("ios-receipt-old");
        C.W.Until(() => C.IosStore(SdkIos.FinishMethod).Length == 1, "the finish");
        Assert.Equal(new[] { ("", "ios-receipt-old") }, C.IosStore(SdkIos.FinishMethod));
        Assert.Empty(C.Pay.Posts);
        // The order still waits for its own receipt.
        var stone = Role.Stone;
        Receipt("ios-receipt-new");
        C.Settle(() => Role.Stone == stone + 60 && Paid == 1, "the delivery");
        Assert.Empty(Records);
    }

    [Fact]
    public void A_delivery_an_earlier_version_noted_by_its_receipt_alone_beside_a_later_order_clears_the_receipt_alone()
    {
        var old = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("ios-receipt-old"u8));
        var order = "";
        InTheGame(EChannel.ios, before: c =>
        {
            order = c.EarlierOrder(1);
            c.W.T.Settings.SetString("___ios_pay_delivered", old);
            foreach (var (k, v) in new[] { ("orderId", order), ("price", "6"), ("payUrl", c.Pay.Url), ("productId", "1") }) c.W.T.Settings.SetString("___ios_pay_" + k, v);
            c.W.T.Secrets.Set("___ios_pay_content", "ios-receipt-old");
        });
        Assert.Contains("store purchase record ___ios_pay_ holds the receipt of another order's delivery: the receipt cleared, its order kept", C.LogText);
        Assert.Equal(new[] { (order, "1", "") }, Records);
        var stone = Role.Stone;
        Receipt(Named(order, "ios-receipt-new"));
        C.Settle(() => Role.Stone == stone + 60 && Paid == 1, "the delivery");
        Assert.Empty(Records);
    }

    [Fact]
    public void A_bare_failure_then_a_bare_receipt_pay_this_run_s_order_beside_an_earlier_one_of_the_same_goods_and_its_named_hand_over_is_finished_again()
    {
        InTheGame(EChannel.ios, onDisk: true);
        var stone = Role.Stone;
        // A run stopped inside its buy; this run buys the same goods, and the store answers bare twice.
        Order(1);
        C.Restart();
        Order(1);
        C.Native.Answer("__SdkIos", "OnPayFail", "购买失败");
        C.W.Until(() => C.Dialogs.Toasts.Contains(("购买失败", Color.white)), "the bare failure's toast");
        Receipt("ios-receipt-r");
        C.Settle(() => Role.Stone == stone + 60 && Paid == 1, "the delivery");
        Assert.Equal(("LOCAL-000002", "ios-receipt-r"), (C.Pay.Posts.Single().OrderId, C.Pay.Posts[0].Field("content")));
        Assert.Equal(new[] { ("LOCAL-000002", "ios-receipt-r") }, C.IosStore(SdkIos.FinishMethod));

        // Its finish lost, the next start's hand-over names the order the native side holds it with: finished again.
        NextStartFromDisk();
        Assert.Equal(new[] { ("LOCAL-000001", "1", "") }, Records);
        Receipt("{\"orderId\":\"LOCAL-000002\",\"productId\":\"1\",\"receipt\":\"ios-receipt-r\"}");
        C.W.Until(() => C.IosStore(SdkIos.FinishMethod).Length == 1, "the finish");
        C.Settle(() => true, "the hand-over");
        Assert.Equal(new[] { ("LOCAL-000002", "ios-receipt-r") }, C.IosStore(SdkIos.FinishMethod));
        Assert.Empty(C.Pay.Posts);
        Assert.Empty(C.Red);
        Assert.Equal(new[] { ("LOCAL-000001", "1", "") }, Records);
    }

    /// <summary>
    /// A receipt named for an order and posted, delivered or refused; then named for another order: this run's (the
    /// next buy's), or an earlier run's while this run's order waits.
    /// </summary>
    public static TheoryData<bool, bool> SecondOrders => new()
    {
        { true, true },
        { false, true },
        { true, false },
        { false, false },
    };

    [Theory]
    [MemberData(nameof(SecondOrders))]
    public void One_receipt_pays_one_purchase_a_second_order_named_with_it_is_neither_posted_nor_finished_and_the_player_is_told(bool deliveredFirst, bool namesThisRun)
    {
        InTheGame(EChannel.ios);
        if (!deliveredFirst) C.Pay.Answer = _ => LoopHttpReply.Text(LoopPayService.Fail);
        // The receipt's order and the other: this run's, then the next buy; or this run's, beside an earlier run's.
        Order(1);
        if (!namesThisRun)
        {
            C.Restart();
            Order(1);
        }
        var (kept, other) = namesThisRun ? ("LOCAL-000001", "LOCAL-000002") : ("LOCAL-000002", "LOCAL-000001");
        Receipt(Named(kept, "ios-receipt-of-the-app"));
        C.Settle(() => deliveredFirst ? Paid == 1 : C.Red.Count == 1, "the first purchase's post");
        Order(6);
        Receipt(Named(other, "ios-receipt-of-the-app"));
        C.Settle(() => C.Red.Count == (deliveredFirst ? 1 : 2), "the player told");

        Assert.Contains(C.LogText, l => l.StartsWith("store receipt names order " + other + ", but the same receipt is held for another order", StringComparison.Ordinal));
        Assert.Equal((SdkStore.DeliverFailText, Color.red), C.Red[^1]);
        Assert.Single(C.Pay.Posts);
        Assert.Equal(new[] { (kept, "ios-receipt-of-the-app") }, C.IosStore(SdkIos.FinishMethod));
        // The other order still waits for its purchase's own receipt; this run's buy has had its answer only when it was named.
        Assert.Contains(Records, r => r.OrderId == other && r.Receipt.Length == 0);
        var (buys, told) = (C.IosStore(SdkIos.BuyMethod).Length, C.Red.Count);
        GameGlobal.GameNet.ShopBuy(2, 1);
        C.Settle(() => C.IosStore(SdkIos.BuyMethod).Length > buys || C.Red.Count > told, "the next buy");
        Assert.Equal(namesThisRun, C.IosStore(SdkIos.BuyMethod).Length > buys);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_purchase_held_in_memory_is_finished_only_once_its_delivery_is_on_disk(bool killed)
    {
        InTheGame(EChannel.ios, onDisk: true);
        var stone = Role.Stone;
        Order(1);
        using (C.W.T.RefuseWrites(C.W.T.SecretsFolder))
        using (C.W.T.RefuseWrites(C.W.T.SettingsFolder))
        {
            Receipt(Named("LOCAL-000001", "ios-receipt-1"));
            C.Settle(() => Paid == 1, "the delivery");
            Assert.Equal(stone + 60, Role.Stone);
            Assert.Contains("store purchase held in memory delivered, but not finished: its delivery's note is not in storage", C.LogText);
            // Handed over again, it is known delivered, and still not finished while the disk refuses the note.
            Receipt(Named("LOCAL-000001", "ios-receipt-1"));
            C.Settle(() => C.LogText.Contains("store receipt not finished again: what is kept of it is not in storage yet"), "the hand-over");
            Assert.Empty(C.IosStore(SdkIos.FinishMethod));
            Assert.Single(C.Pay.Posts);
        }
        if (!killed)
        {
            // The disk back, the next hand-over writes the note and finishes it.
            Receipt(Named("LOCAL-000001", "ios-receipt-1"));
            C.W.Until(() => C.IosStore(SdkIos.FinishMethod).Length == 1, "the finish");
            Assert.Equal(("LOCAL-000001", "ios-receipt-1"), C.IosStore(SdkIos.FinishMethod)[0]);
            Assert.NotEmpty(C.W.T.StoredOnDisk().Settings.GetString(Prefix + "delivered"));
            Assert.Single(C.Pay.Posts);
            return;
        }
        // Killed now: the next start finds its order waiting, and the hand-over is kept with it, to post again (the
        // service answers a repeat "success") and finished now that it is on disk.
        NextStartFromDisk();
        Assert.Equal(new[] { ("LOCAL-000001", "1", "") }, Records);
        Receipt("ios-receipt-1");
        C.W.Until(() => C.IosStore(SdkIos.FinishMethod).Length == 1, "the finish");
        Assert.Equal(new[] { ("LOCAL-000001", "1", "ios-receipt-1") }, Records);
        Assert.Equal(("LOCAL-000001", "ios-receipt-1"), C.IosStore(SdkIos.FinishMethod)[0]);
    }

    [Fact]
    public void The_native_side_is_asked_to_buy_once_the_order_is_on_disk_and_to_finish_once_the_receipt_is_and_a_failed_call_buys_nothing()
    {
        InTheGame(EChannel.ios, onDisk: true);
        var onDisk = new List<string>();
        C.Native.On(SdkIos.BuyMethod, _ => { onDisk.Add(C.W.T.OnDiskNow().Settings.GetString(Prefix + "orderId")); return null; });
        C.Native.On(SdkIos.FinishMethod, _ => { onDisk.Add(C.W.T.OnDiskNow().Secrets.Get(Prefix + "content")); return null; });
        Buy(1);
        C.Settle(() => Paid == 1, "the delivery");
        Assert.Equal(new[] { ("1", "LOCAL-000001") }, C.IosStore(SdkIos.BuyMethod));
        Assert.Equal(new[] { ("LOCAL-000001", "ios-receipt-1") }, C.IosStore(SdkIos.FinishMethod));
        Assert.Equal(new[] { "LOCAL-000001", "ios-receipt-1" }, onDisk);

        C.Native.On(SdkIos.BuyMethod, _ => throw new NativeCallException("the store is unavailable"));
        GameGlobal.GameNet.ShopBuy(6, 1);
        C.Settle(() => C.Red.Count == 1, "the failed buy");
        Assert.Equal((GameGlobal.RequestFailedText, Color.red), C.Red[0]);
        Assert.Contains("the store is unavailable", C.LogText);
        Assert.Empty(Records);

        // A receipt that comes all the same pays no order.
        Receipt("ios-receipt-of-the-failed-buy");
        C.Settle(() => Records.Length == 1, "the receipt kept aside");
        Assert.Equal(new[] { ("", "", "ios-receipt-of-the-failed-buy") }, Records);
        Assert.Single(C.Pay.Posts);
    }

    [Theory]
    [InlineData(EChannel.google)]
    [InlineData(EChannel.ios)]
    public void An_order_the_disk_refuses_buys_nothing_and_the_player_is_told(EChannel channel)
    {
        InTheGame(channel, onDisk: true);
        using (C.W.T.RefuseWrites(C.W.T.SettingsFolder))
        {
            GameGlobal.GameNet.ShopBuy(1, 1);
            C.Settle(() => C.Red.Count == 1, "the refusal");
        }
        Assert.Equal((GameGlobal.RequestFailedText, Color.red), C.Red[0]);
        Assert.Empty(C.Store.Buys);
        Assert.Empty(C.IosStore(SdkIos.BuyMethod));
        Assert.Empty(Records);
        Assert.False(C.Dialogs.WaitShown);
        Assert.False(C.W.T.StoredOnDisk().Settings.Has(Prefix + "orderId"));

        // The disk back, the same goods are bought and delivered.
        var stone = Role.Stone;
        Buy(1);
        C.Settle(() => Role.Stone == stone + 60 && Paid == 1, "the delivery");
        Assert.Empty(Records);
    }

    [Theory]
    [InlineData(EChannel.google)]
    [InlineData(EChannel.ios)]
    public void A_purchase_credited_whose_answer_was_lost_is_answered_success_when_posted_again_and_the_next_buy_goes_through(EChannel channel)
    {
        InTheGame(channel);
        var stone = Role.Stone;
        // The service pays the order; its answer never reaches the client.
        C.Pay.Answer = _ => new LoopHttpReply { Body = "success"u8.ToArray(), CloseWithoutAnswer = true };
        Buy(1);
        C.Settle(() => Role.Stone == stone + 60 && C.Red.Count == 1, "the credit and the lost answer");
        Assert.Equal((SdkStore.DeliverFailText, Color.red), C.Red[0]);
        var first = C.Pay.Posts.Single();
        Assert.Single(Records);

        C.Pay.Answer = C.Pay.Usual;
        C.Sdk.Logout();
        C.Settle(() => Paid == 1, "the post at the login screen");
        Assert.Equal(first.Fields, C.Pay.Posts[1].Fields);
        Assert.Empty(Records);
        C.R.LoginAgain().EnterRole();
        Assert.Equal(stone + 60, Role.Stone);

        Buy(1);
        C.Settle(() => Role.Stone == stone + 120 && Paid == 2, "the next purchase");
        Assert.Single(C.Red);
        Assert.Empty(Records);
    }

    [Fact]
    public void The_payment_service_pays_an_order_once_and_answers_a_repeat_of_its_receipt_success()
    {
        InTheGame(EChannel.google);
        var stone = Role.Stone;
        var order = C.EarlierOrder(1);
        Assert.Equal(LoopPayService.Success, PostStore(order, "receipt-1"));
        C.Settle(() => Role.Stone == stone + 60, "the credit");

        Assert.Equal([LoopPayService.Success, LoopPayService.Fail, LoopPayService.Fail],
            [PostStore(order, "receipt-1"), PostStore(order, "receipt-2"), PostStore("LOCAL-NEVER-ISSUED", "receipt-3")]);
        // Credits come in order: once the next order's is here, a repeat's would have come before it.
        Assert.Equal(LoopPayService.Success, PostStore(C.EarlierOrder(1), "receipt-4"));
        C.Settle(() => Role.Stone >= stone + 120, "the next order's credit");
        Assert.Equal(stone + 120, Role.Stone);
        Assert.Empty(C.Pay.Problems);
    }

    /// <summary>A signed store order posted to the payment service's route as a client posts it; the answer's text.</summary>
    private string PostStore(string orderId, string receipt)
    {
        KeyValuePair<string, string>[] form = [new("orderId", orderId), new("content", receipt), new("price", "6"), new("sign", C.Pay.Sign(orderId, receipt, "6"))];
        using var http = new HttpClient();
        using var answer = http.Send(new HttpRequestMessage(HttpMethod.Post, C.Pay.Url) { Content = new FormUrlEncodedContent(form) }, TestContext.Current.CancellationToken);
        using var reader = new StreamReader(answer.Content.ReadAsStream(TestContext.Current.CancellationToken));
        return reader.ReadToEnd();
    }

    [Fact]
    public void An_ios_receipt_pays_only_the_order_made_for_it_and_a_second_buy_waits_for_it()
    {
        InTheGame(EChannel.ios);
        var stone = Role.Stone;
        Order(1);
        GameGlobal.GameNet.ShopBuy(6, 1);
        C.Settle(() => C.Red.Count == 1, "the second buy refused");
        Assert.Equal((SdkIos.PayUnderWayText, Color.red), C.Red[0]);
        Assert.Equal(new[] { ("LOCAL-000001", "1", "") }, Records);

        Receipt("ios-receipt-of-goods-1");
        C.Settle(() => Role.Stone == stone + 60 && Paid == 1, "goods 1 delivered");
        Assert.Equal(("LOCAL-000001", "6"), (C.Pay.Posts.Single().OrderId, C.Pay.Posts[0].Field("price")));

        // Its receipt come, or its purchase failed, the next buy is taken.
        Order(6);
        C.Native.Answer("__SdkIos", "OnPayFail", "{\"orderId\":\"LOCAL-000003\",\"message\":\"购买已取消\"}");
        Order(6);
        Receipt("ios-receipt-of-goods-6");
        C.Settle(() => Role.Stone == stone + 310 && Paid == 2, "goods 6 delivered");
        Assert.Equal("25", C.Pay.Posts[1].Field("price"));

        // An order an earlier run left waiting keeps its slot: the next buy takes another, and a receipt that
        // names its order pays that one, whichever comes first.
        Order(1);
        C.Restart();
        Order(6);
        var (earlier, later) = (Records[0], Records[1]);
        Assert.Equal(("1", "6"), (earlier.ProductId, later.ProductId));
        Receipt(Named(later.OrderId, "ios-receipt-of-the-new-buy"));
        Receipt(Named(earlier.OrderId, "ios-receipt-of-the-earlier-run"));
        C.Settle(() => Role.Stone == stone + 620 && Paid == 4, "both orders delivered");
        Assert.Equal(new[] { (later.OrderId, "ios-receipt-of-the-new-buy", "25"), (earlier.OrderId, "ios-receipt-of-the-earlier-run", "6") },
            C.Pay.Posts.Skip(2).Select(p => (p.OrderId, p.Field("content"), p.Field("price"))));
        Assert.Equal(new[] { "1", "6", "6", "1", "6" }, C.IosStore(SdkIos.BuyMethod).Select(b => b.Item1));
        Assert.Single(C.Red);
        Assert.Empty(Records);
    }

    /// <summary>A receipt as the native side answers it naming its order.</summary>
    private static string Named(string orderId, string receipt) => "{\"orderId\":\"" + orderId + "\",\"receipt\":\"" + receipt + "\"}";

    [Fact]
    public void With_every_ios_slot_waiting_for_delivery_a_buy_is_refused_where_the_player_sees_it_and_they_go_out_again()
    {
        InTheGame(EChannel.ios);
        var stone = Role.Stone;
        C.Pay.Answer = _ => LoopHttpReply.Text(LoopPayService.Fail);
        for (var i = 1; i <= 8; i++)
        {
            Buy(1);
            C.Settle(() => C.Red.Count == i, "the refused post");
        }
        Assert.Equal(8, Records.Count(r => r.Receipt.Length > 0));

        C.Pay.Answer = C.Pay.Usual;
        GameGlobal.GameNet.ShopBuy(1, 1);
        C.Settle(() => Paid == 8, "the purchases held posted again");
        Assert.Equal((SdkStore.DeliverFailText, Color.red), C.Red[8]);
        Assert.Contains(C.LogText, l => l.EndsWith("not kept: every slot holds a purchase to deliver", StringComparison.Ordinal));
        Assert.Equal(8, C.IosStore(SdkIos.BuyMethod).Length);
        Assert.Equal(stone + 480, Role.Stone);
        Assert.Empty(Records);
    }

    [Fact]
    public void With_every_store_slot_kept_aside_a_buy_is_refused_and_no_receipt_is_erased()
    {
        InTheGame(EChannel.google, before: c =>
        {
            for (var slot = 0; slot < SdkGoogle.ProductCount; slot++)
                c.W.T.Secrets.Set("___google_pay_" + (slot == 0 ? "" : slot.ToString(CultureInfo.InvariantCulture) + "_") + "content", "receipt-aside-" + slot);
        });
        GameGlobal.GameNet.ShopBuy(1, 1);
        C.Settle(() => C.Red.Count == 1, "the buy refused");
        Assert.Equal((GameGlobal.RequestFailedText, Color.red), C.Red[0]);
        Assert.Contains(C.LogText, l => l.EndsWith("not kept: every slot holds a purchase to deliver", StringComparison.Ordinal));
        Assert.Empty(C.Store.Buys);
        Assert.False(C.Dialogs.WaitShown);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => ("", "", "receipt-aside-" + i)), Records);
    }

    /// <summary>
    /// A receipt of the settings store, as an earlier version kept it beside its order and price: the channel, whether
    /// a later order (with its product) was written over its own, whether the protected storage refuses writes, how
    /// many other slots hold an order; then the slot it is moved to (empty: it stays in the settings store) and
    /// whether it is posted with its own order. One that pays nothing is told as it moves, and at each start it stays.
    /// </summary>
    public static TheoryData<EChannel, bool, bool, int, string, bool> EarlierReceipts => new()
    {
        { EChannel.google, false, false, 0, "___google_pay_", true },
        { EChannel.ios, false, false, 0, "___ios_pay_", true },
        { EChannel.ios, true, false, 0, "___ios_pay_1_", false },
        // The last free slot stays for a new order.
        { EChannel.ios, true, false, 6, "", false },
        { EChannel.ios, true, false, 7, "", false },
        { EChannel.google, false, true, 0, "", true },
    };

    [Theory]
    [MemberData(nameof(EarlierReceipts))]
    public void A_receipt_of_the_settings_store_is_moved_into_the_protected_storage_and_delivered_with_its_own_order_only(
        EChannel channel, bool laterOrder, bool protectedRefused, int othersHeld, string movedTo, bool posted)
    {
        InTheGame(channel, onDisk: true);
        var stone = Role.Stone;
        var (order, receipt) = (C.EarlierOrder(1), "receipt-of-the-settings-store");
        var settings = C.W.T.Settings;
        // Its order, price, address and receipt, and no product; a later buy of this version writes its product too.
        settings.SetString(Prefix + "orderId", laterOrder ? C.EarlierOrder(6) : order);
        settings.SetString(Prefix + "price", "6");
        settings.SetString(Prefix + "payUrl", C.Pay.Url);
        settings.SetString(Prefix + "content", receipt);
        if (laterOrder) settings.SetString(Prefix + "productId", "6");
        for (var slot = 1; slot <= othersHeld; slot++)
        {
            var key = Prefix + slot.ToString(CultureInfo.InvariantCulture) + "_";
            settings.SetString(key + "orderId", "LOCAL-EARLIER-" + slot.ToString(CultureInfo.InvariantCulture));
            settings.SetString(key + "price", "6");
            settings.SetString(key + "payUrl", C.Pay.Url);
            settings.SetString(key + "productId", "1");
        }
        settings.Save();

        using (protectedRefused ? C.W.T.RefuseWrites(C.W.T.SecretsFolder) : null) C.Restart();
        var (settingsOnDisk, secretsOnDisk) = C.W.T.StoredOnDisk();
        // It leaves the settings store only once the protected storage holds it.
        Assert.Equal(movedTo.Length == 0, settingsOnDisk.Has(Prefix + "content"));
        if (movedTo.Length > 0) Assert.Equal(receipt, secretsOnDisk.Get(movedTo + "content"));
        var errors = C.W.T.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(protectedRefused, errors.Exists(l => l.EndsWith("did not reach the protected storage's file: it stays in the settings store, and this run reads it from the protected storage's memory", StringComparison.Ordinal)));
        // No slot to spare is no storage failure.
        Assert.Equal(laterOrder && movedTo.Length == 0, C.LogText.Contains("store receipt of the settings store under " + Prefix
            + "content not moved: no unused slot to keep it aside in but the last free one, which stays for a new order; it stays in the settings store"));
        Assert.DoesNotContain(errors, l => l.StartsWith("store receipt of the settings store", StringComparison.Ordinal) && !protectedRefused);
        Assert.Equal(posted ? [] : new[] { (SdkStore.DeliverFailText, Color.red) }, C.Red);

        C.Sdk.Logout();
        C.Settle(() => !posted || Paid == 1, "the login screen's post");
        C.R.LoginAgain().EnterRole();
        if (!posted)
        {
            // Never posted with another order: kept aside, and the later order still waits for its own receipt.
            Assert.Empty(C.Pay.Posts);
            var later = (C.W.T.Settings.GetString(Prefix + "orderId"), "6", "");
            Assert.Equal(new[] { later }.Concat(Enumerable.Range(1, othersHeld).Select(i => ("LOCAL-EARLIER-" + i, "1", "")))
                .Concat(movedTo.Length > 0 ? [("", "", receipt)] : []), Records);
            // Told once as it moved; one that stays is told again at the next start, which tries to move it again.
            C.Restart();
            Assert.Equal(movedTo.Length > 0 ? 1 : 2, C.Red.Count);
            return;
        }
        Assert.Equal((order, receipt), (C.Pay.Posts.Single().OrderId, C.Pay.Posts[0].Field("content")));
        Assert.Equal(stone + 60, Role.Stone);
        Assert.Empty(Records);
        // What the refusal left in the settings store goes at the next start.
        C.Restart();
        Assert.False(C.W.T.StoredOnDisk().Settings.Has(Prefix + "content"));
        Assert.Empty(C.Red);
    }

    [Fact]
    public void The_delivery_note_is_on_disk_when_the_paid_toast_shows_on_a_disk_slower_than_the_frame()
    {
        InTheGame(EChannel.google, onDisk: true);
        C.Pay.Answer = post => new LoopHttpReply { Hold = true, Body = C.Pay.Usual(post).Body };
        GameGlobal.GameNet.ShopBuy(1, 1);
        C.W.Until(() => C.Pay.Posts.Count == 1, "the post");
        C.W.T.WriteDelay = TimeSpan.FromMilliseconds(400);
        C.Services.Http.ReleaseHeld();
        C.W.Until(() => Paid == 1, "the paid toast");

        var (settings, secrets) = C.W.T.OnDiskNow();
        C.W.T.WriteDelay = TimeSpan.Zero;
        Assert.NotEmpty(settings.GetString(Prefix + "delivered"));
        Assert.Equal(("", ""), (settings.GetString(Prefix + "orderId"), secrets.Get(Prefix + "content")));
    }
}
