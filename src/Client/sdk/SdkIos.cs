using System.Globalization;

/// <summary>
/// The app-store channel of the phone's own store: the order is kept, then the native side is asked to buy it and
/// answers with the receipt, which is kept and posted with its order; once the receipt is kept the native side is
/// told to finish the purchase, which it hands over again at each start until then.
/// </summary>
public sealed class SdkIos : SdkStore
{
    /// <summary>The native class of the phone's store purchase and its two static methods: buy(productId, orderId), finish(orderId, receipt).</summary>
    public const string NativeClass = "IosStore", BuyMethod = "buy", FinishMethod = "finish";

    /// <summary>The fields of a receipt that names its order.</summary>
    public const string OrderIdAnswer = "orderId", ReceiptAnswer = "receipt";

    /// <summary>Told when a buy is refused because an earlier purchase of this run has not ended.</summary>
    public const string PayUnderWayText = "上一笔购买尚未完成，请稍后再试";

    protected override string Prefix => "___ios_pay_";

    // Receipts are kept until each is delivered: the native side hands over one after another.
    protected override int Slots => 8;

    /// <summary>The order of this run that waits for its receipt; empty when none does.</summary>
    private string _waitingOrder = "";

    public override void Logout() => ForgetLoginTypeAndBack();

    public override void Exit() => ShowQuitBox(SdkAndroid.AskQuitText, "退出游戏", "继续游戏");

    /// <summary>
    /// Keeps the order, with its goods as the product, then asks the native side to buy it. While this run's order
    /// waits for its receipt, or a purchase that could not be kept waits for its delivery, no other is taken.
    /// </summary>
    public override void Pay(SimpleData data)
    {
        var order = PayOrder.From(data);
        var underWay = HasUnkept ? "a purchase that could not be kept waits for its delivery"
            : ThisRunSlot() != null ? "the purchase of order " + PrintableText.Escape(_waitingOrder) + " has not ended" : null;
        if (underWay != null)
        {
            Log.Warn("store order " + PrintableText.Escape(order.OrderId) + " refused: " + underWay);
            ShowError(PayUnderWayText);
            CheckPay();
            return;
        }
        if (TakeOrder(order, order.GoodsIdText) is not { } taken) return;
        if ((Pending.FreeSlot() ?? EarlierOrderGivesWay()) is not { } slot)
        {
            // Nothing is bought that could not be kept: the purchases held go out again.
            Log.Error("store order " + PrintableText.Escape(taken.OrderId) + " not kept: every slot holds a purchase to deliver");
            ShowError(DeliverFailText);
            CheckPay();
            return;
        }
        if (!Pending.StoreOrder(slot, taken))
        {
            ShowError(GameGlobal.RequestFailedText);
            return;
        }
        if (!AndroidCall.TryCallStaticApi(NativeClass, BuyMethod, taken.ProductId, taken.OrderId))
        {
            Log.Error("store order " + PrintableText.Escape(taken.OrderId) + " not bought: the native purchase did not start");
            Pending.Forget(slot);
            ShowError(GameGlobal.RequestFailedText);
            return;
        }
        _waitingOrder = taken.OrderId;
    }

    /// <summary>The slot of this run's order that waits for its receipt; none when none does.</summary>
    private int? ThisRunSlot() => _waitingOrder.Length > 0 ? Pending.Find(PurchaseSlot.Ordered, p => p.OrderId == _waitingOrder) : null;

    /// <summary>With no slot free, an earlier run's order that no receipt met gives way, after the receipts kept aside.</summary>
    private int? EarlierOrderGivesWay()
    {
        if (Pending.Find(PurchaseSlot.Ordered) is not { } slot) return null;
        Log.Warn("store purchase record " + Pending.Key(slot, "") + ", an earlier order without a receipt, gives way to a new order");
        Pending.Forget(slot);
        return slot;
    }

    /// <summary>
    /// The native answer with the store receipt of a purchase, bare or naming its order: kept and posted with the
    /// order it pays; one that pays none is kept aside, never posted against another order. A receipt that reached
    /// storage, or was delivered before, is finished at the native side.
    /// </summary>
    public override void OnPay(string msg)
    {
        var (named, receipt) = Parse(msg ?? "");
        if (receipt.Length == 0)
        {
            Log.Warn("store receipt is empty: nothing to keep or post");
            return;
        }
        if (IsUnkept(receipt))
        {
            Log.Info("store receipt is held already: not kept again");
            return;
        }
        if (Known(receipt, "store receipt"))
        {
            Finish(named, receipt);
            return;
        }
        if (Pays(named, out var why) is { } slot)
        {
            var order = Pending.Read(slot).Purchase!;
            if (order.OrderId == _waitingOrder) _waitingOrder = "";
            if (KeepAndPost(slot, order, receipt)) Finish(order.OrderId, receipt);
            else PostUnkept(slot, order with { Receipt = receipt });
            return;
        }
        Log.Warn("store receipt " + why + ": kept aside, not posted");
        if (Keepable(receipt) && Pending.Find(PurchaseSlot.Free) is { } free && Pending.Store(free, new PendingPurchase("", "", "", "", receipt)))
            Finish(named, receipt);
        else Log.Error("store receipt of " + receipt.Length.ToString(CultureInfo.InvariantCulture) + " characters without an order not kept");
    }

    /// <summary>
    /// The slot of the order a receipt pays: the one it names; for a bare one the order waiting, or one of those
    /// waiting when all are of the same goods. None, with the reason, when it pays none.
    /// </summary>
    private int? Pays(string named, out string why)
    {
        var waiting = Pending.All(PurchaseSlot.Ordered).Where(o => !HoldsUnkept(o.Slot)).ToList();
        why = named.Length > 0 ? "names an order that does not wait for it" : "came without an order waiting for it";
        if (named.Length > 0) return waiting.Where(o => o.Purchase.OrderId == named).Select(o => (int?)o.Slot).FirstOrDefault();
        if (waiting.Count == 0) return null;
        if (waiting.All(o => o.Purchase.ProductId == waiting[0].Purchase.ProductId)) return waiting[0].Slot;
        why = "came bare with orders of other goods waiting";
        return null;
    }

    /// <summary>A bare receipt, or the JSON object {"orderId": ..., "receipt": ...} that names its order; an empty order id names none.</summary>
    private static (string OrderId, string Receipt) Parse(string msg)
    {
        if (msg.StartsWith('{') && JsonAnswer.Parse(msg) is { } a && a.IsString(OrderIdAnswer) && a.IsString(ReceiptAnswer))
            return (a.Text(OrderIdAnswer), a.Text(ReceiptAnswer));
        return ("", msg);
    }

    /// <summary>Tells the native side it may finish a purchase: its receipt is kept, kept aside or delivered.</summary>
    private static void Finish(string orderId, string receipt) => AndroidCall.CallStaticApi(NativeClass, FinishMethod, orderId, receipt);

    protected override void UnkeptDelivered(PendingPurchase p) => Finish(p.OrderId, p.Receipt);

    /// <summary>
    /// The native answer when the store purchase failed: its message as a white toast; this run's order waiting is
    /// forgotten. An earlier run's order stays: a deferred purchase may still pay it.
    /// </summary>
    private void OnPayFail(string msg)
    {
        if (ThisRunSlot() is { } slot) Pending.Forget(slot);
        _waitingOrder = "";
        ShowToast(msg ?? "", Color.white);
    }

    protected override IReadOnlyDictionary<string, Action<string>> NativeAnswers() => new Dictionary<string, Action<string>>
    {
        ["OnPay"] = OnPay,
        ["OnPayFail"] = OnPayFail,
    };
}
