using System.Globalization;

/// <summary>
/// The app-store channel of the phone's own store: the order is kept, then the native side is asked to buy it and
/// answers with the receipt, which is kept and posted with its order; once the receipt is kept with its order, or
/// delivered, the native side is told to finish the purchase, which it hands over again at each start until then.
/// The native side's part is written out in README.md beside this file.
/// </summary>
public sealed class SdkIos : SdkStore
{
    /// <summary>The native class of the phone's store purchase and its two static methods: buy(productId, orderId), finish(orderId, receipt).</summary>
    public const string NativeClass = "IosStore", BuyMethod = "buy", FinishMethod = "finish";

    /// <summary>The fields of an answer that names its order: a receipt, or a failure's message.</summary>
    public const string OrderIdAnswer = "orderId", ReceiptAnswer = "receipt", MessageAnswer = "message";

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
    /// waits for its answer, or a purchase that could not be kept waits for its delivery, no other is taken.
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
        if (SlotForOrder() is not { } slot)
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

    /// <summary>The slot of this run's order that waits for its answer; none when none does.</summary>
    private int? ThisRunSlot() => _waitingOrder.Length > 0 ? Pending.Find(PurchaseSlot.Ordered, p => p.OrderId == _waitingOrder) : null;

    /// <summary>
    /// The native answer with the store receipt of a purchase, naming its order or bare: kept and posted with the
    /// order it pays, and then finished at the native side; one delivered before is finished again. One that pays no
    /// order is kept aside, never posted against another order and not finished: the native side hands it over
    /// again at the next start, when it may pay one.
    /// </summary>
    public override void OnPay(string msg)
    {
        var (named, receipt) = Named(msg ?? "", ReceiptAnswer, "store receipt");
        if (receipt.Length == 0)
        {
            Log.Warn("store receipt is empty: nothing to keep or post");
            return;
        }
        // Whichever purchase it is, the native side has answered: this run's order, if it still waits, waits as an earlier one.
        _waitingOrder = "";
        if (IsUnkept(receipt))
        {
            Log.Info("store receipt is held already: not kept again");
            return;
        }
        if (Known(receipt, "store receipt") is { } known)
        {
            Finish(known.Length > 0 ? known : named, receipt);
            return;
        }
        if (Pays(named, out var why) is { } slot)
        {
            var order = Pending.Read(slot).Purchase!;
            if (KeepAndPost(slot, order, receipt)) Finish(order.OrderId, receipt);
            else PostUnkept(slot, order with { Receipt = receipt });
            return;
        }
        if (Pending.Holding(receipt) != null)
        {
            Log.Info("store receipt " + why + ": it stays kept aside, not posted or finished");
            return;
        }
        Log.Warn("store receipt " + why + ": kept aside, not posted or finished");
        if (!Keepable(receipt) || Pending.Find(PurchaseSlot.Free) is not { } free || !Pending.Store(free, new PendingPurchase("", "", "", "", receipt)))
            Log.Error("store receipt of " + receipt.Length.ToString(CultureInfo.InvariantCulture) + " characters without an order not kept: the native side keeps it");
    }

    /// <summary>
    /// The slot of the order a receipt pays: the one it names, when it waits; for a bare one the order waiting when
    /// it is the only one. None, with the reason, when it pays none.
    /// </summary>
    private int? Pays(string named, out string why)
    {
        if (named.Length > 0)
        {
            why = "names an order that does not wait for it";
            return WaitingSlot(named);
        }
        var waiting = WaitingOrders().ToList();
        why = waiting.Count == 0 ? "came without an order waiting for it"
            : "came bare with " + waiting.Count.ToString(CultureInfo.InvariantCulture) + " orders waiting";
        return waiting.Count == 1 ? waiting[0].Slot : null;
    }

    /// <summary>
    /// An answer bare, or as the JSON object that names its order: {"orderId": ..., "&lt;field&gt;": ...}. An object
    /// with a text field is the named form; its order id names an order only when it is a text that is not empty.
    /// </summary>
    private static (string OrderId, string Text) Named(string msg, string field, string what)
    {
        if (!msg.StartsWith('{')) return ("", msg);
        if (JsonAnswer.Parse(msg) is not { } a || !a.IsString(field))
        {
            Log.Warn(what + " looks like a JSON object but has no text \"" + field + "\": taken bare, as it came");
            return ("", msg);
        }
        if (a.Has(OrderIdAnswer) && !a.IsString(OrderIdAnswer)) Log.Warn(what + " has an \"" + OrderIdAnswer + "\" that is not a text: taken as naming no order");
        return (a.IsString(OrderIdAnswer) ? a.Text(OrderIdAnswer) : "", a.Text(field));
    }

    /// <summary>Tells the native side it may finish a purchase: its receipt is kept with its order, or delivered.</summary>
    private static void Finish(string orderId, string receipt) => AndroidCall.CallStaticApi(NativeClass, FinishMethod, orderId, receipt);

    protected override void UnkeptDelivered(PendingPurchase p) => Finish(p.OrderId, p.Receipt);

    /// <summary>
    /// The native answer when the store purchase failed: its message as a white toast. One that names its order
    /// forgets that order; a bare one ends this run's wait, its order kept as an earlier one, which a late receipt
    /// may still pay.
    /// </summary>
    private void OnPayFail(string msg)
    {
        var (named, message) = Named(msg ?? "", MessageAnswer, "store purchase failure");
        if (named.Length == 0)
        {
            if (ThisRunSlot() != null) Log.Info("store purchase of order " + PrintableText.Escape(_waitingOrder) + " failed: its order is kept for a receipt that may still come");
            _waitingOrder = "";
        }
        else
        {
            if (WaitingSlot(named) is { } slot)
            {
                Log.Info("store purchase of order " + PrintableText.Escape(named) + " failed: its order is forgotten");
                Pending.Forget(slot);
            }
            else Log.Info("store purchase failure names order " + PrintableText.Escape(named) + ", which does not wait: nothing forgotten");
            if (named == _waitingOrder) _waitingOrder = "";
        }
        ShowToast(message, Color.white);
    }

    protected override IReadOnlyDictionary<string, Action<string>> NativeAnswers() => new Dictionary<string, Action<string>>
    {
        ["OnPay"] = OnPay,
        ["OnPayFail"] = OnPayFail,
    };
}
