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

    /// <summary>The fields of an answer that names its order and product: a receipt, or a failure's message.</summary>
    public const string OrderIdAnswer = "orderId", ProductIdAnswer = "productId", ReceiptAnswer = "receipt", MessageAnswer = "message";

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

    /// <summary>What an answer says of its purchase: the order it names, the product it gives, and its text.</summary>
    private readonly record struct Answer(string OrderId, string ProductId, string Text);

    /// <summary>
    /// The native answer with the store receipt of a purchase, naming its order or bare: kept and posted with the
    /// order it pays, and then finished at the native side; one kept or delivered before is finished again. One that
    /// pays no order is kept aside, never posted against another order and not finished: the native side hands it
    /// over again at the next start, when a hand-over that names its order pays it.
    /// </summary>
    public override void OnPay(string msg)
    {
        var a = Named(msg ?? "", ReceiptAnswer, "store receipt");
        var receipt = a.Text;
        if (receipt.Length == 0)
        {
            Log.Warn("store receipt is empty: nothing to keep or post");
            return;
        }
        // A purchase handed over again is no answer to this run's buy, which goes on waiting, unless it names it.
        if (Again(a)) return;
        var thisRun = ThisRunSlot();
        var target = Pays(a, thisRun, out var why);
        var aside = target == null && Pending.Holding(receipt) != null;
        var namesThisRun = thisRun != null && a.OrderId == _waitingOrder;
        // A receipt that pays another order is that order's; one kept aside before is no new answer, unless it names this run's order.
        if (thisRun != null && (target is { } paid ? paid.Slot == thisRun : !aside || namesThisRun)) _waitingOrder = "";
        if (aside)
        {
            Log.Info("store receipt " + why + ": it stays kept aside, not posted or finished");
            if (namesThisRun) TellPaidNotDelivered();
            return;
        }
        if (target is { } t)
        {
            if ((t.Slot ?? Restore(t.Order, thisRun)) is not { } slot)
            {
                TellPaidNotDelivered();
                return;
            }
            if (KeepAndPost(slot, t.Order, receipt)) Finish(t.Order.OrderId, receipt);
            else PostUnkept(slot, t.Order with { Receipt = receipt });
            return;
        }
        Log.Warn("store receipt " + why + ": kept aside, not posted or finished");
        TellPaidNotDelivered();
        // Kept aside with the product it came with: a later answer that names an order of another pays nothing.
        if (!Keepable(receipt) || SlotAside() is not { } free || !Pending.Store(free, new PendingPurchase("", "", "", a.ProductId, receipt)))
            Log.Error("store receipt of " + receipt.Length.ToString(CultureInfo.InvariantCulture) + " characters without an order not kept: the native side keeps it");
    }

    /// <summary>
    /// Whether a receipt is one the client holds already, in memory, kept or delivered, or kept aside and handed over
    /// again without its order, with its log line; one kept or delivered is finished again once that is in storage.
    /// One that names another order than the one it is held with is a conflict: nothing is posted or finished, and
    /// the player is told.
    /// </summary>
    private bool Again(Answer a)
    {
        var receipt = a.Text;
        var unkept = UnkeptOrder(receipt);
        var held = unkept ?? Known(receipt, "store receipt");
        if (held == null)
        {
            if (a.OrderId.Length > 0 || Pending.Find(PurchaseSlot.KeptAside, p => p.Receipt == receipt) == null) return false;
            Log.Info("store receipt kept aside came again without its order: it stays kept aside, not posted or finished");
            return true;
        }
        if (a.OrderId.Length > 0 && held.Length > 0 && a.OrderId != held)
        {
            Log.Warn("store receipt names order " + PrintableText.Escape(a.OrderId) + ", but the same receipt is held for another order: "
                     + "one receipt pays one purchase; not posted or finished, the native side keeps it");
            if (ThisRunSlot() != null && a.OrderId == _waitingOrder) _waitingOrder = "";
            TellPaidNotDelivered();
            return true;
        }
        if (unkept != null) Log.Info("store receipt is held already: not kept again");
        // A delivery's note that is not on disk would let the next start post it again with nothing to finish.
        else if (!PendingPurchases.NotesStored()) Log.Warn("store receipt not finished again: what is kept of it is not in storage yet");
        else Finish(held.Length > 0 ? held : a.OrderId, receipt);
        return true;
    }

    /// <summary>
    /// The order a receipt pays, with its slot (none for an order that left its slot, whose record is kept): the one
    /// it names, when it waits or has left its record; for a bare one, this run's order while it waits, else the
    /// waiting order whose buy was asked last. An answer that gives its product pays only an order of that product,
    /// and a receipt kept aside only an order of the product it came with. None, with the reason, when it pays none.
    /// </summary>
    private (int? Slot, PendingPurchase Order)? Pays(Answer a, int? thisRun, out string why)
    {
        var product = a.ProductId;
        bool OfProduct(PendingPurchase o) => product.Length == 0 || o.ProductId == product;
        if (a.OrderId.Length > 0)
        {
            (int? Slot, PendingPurchase Order)? named = WaitingSlot(a.OrderId) is { } slot ? (slot, Pending.Read(slot).Purchase!)
                : Pending.Released(a.OrderId) is { } record ? (null, record) : null;
            var aside = Pending.All(PurchaseSlot.KeptAside).Where(p => p.Purchase.Receipt == a.Text).Select(p => p.Purchase.ProductId).FirstOrDefault() ?? "";
            var ofAside = aside.Length == 0 || named?.Order.ProductId == aside;
            why = named is not { } n ? "names an order that does not wait for it"
                : !OfProduct(n.Order) ? "is of product " + PrintableText.Escape(product) + ", and its order of product " + PrintableText.Escape(n.Order.ProductId)
                : "was kept aside as of product " + PrintableText.Escape(aside) + ", and its order is of product " + PrintableText.Escape(n.Order.ProductId);
            return named is { } paid && OfProduct(paid.Order) && ofAside ? paid : null;
        }
        why = "";
        if (thisRun is { } own && Pending.Read(own).Purchase is { } order && OfProduct(order)) return (own, order);
        // None of this run waits for it: the buy asked last, this run's that failed bare before those of earlier runs.
        var latest = WaitingOrders().Where(o => o.Slot != thisRun && OfProduct(o.Purchase))
            .OrderByDescending(o => Pending.Asked(o.Slot)).ThenByDescending(o => o.Slot)
            .Select(o => ((int? Slot, PendingPurchase Order)?)(o.Slot, o.Purchase)).FirstOrDefault();
        if (latest == null) why = "came without an order" + (product.Length == 0 ? "" : " of product " + PrintableText.Escape(product)) + " waiting for it";
        return latest;
    }

    /// <summary>
    /// Keeps again, in a slot of its own, an order that left its slot undelivered: a free one, else an earlier order
    /// without a receipt gives way; never this run's. None, with an error, when it could not be kept.
    /// </summary>
    private int? Restore(PendingPurchase order, int? thisRun)
    {
        if (SlotForOrder(thisRun) is { } slot && Pending.StoreOrder(slot, order))
        {
            Log.Info("store receipt names order " + PrintableText.Escape(order.OrderId) + ", which had left its slot: kept with it again in " + Pending.Key(slot, ""));
            Pending.DropReleased(order.OrderId);
            return slot;
        }
        Log.Error("store receipt of order " + PrintableText.Escape(order.OrderId) + " not kept: no slot could take its order; the native side keeps it");
        return null;
    }

    /// <summary>
    /// An answer bare, or as the JSON object that names its order: {"orderId": ..., "productId": ..., "&lt;field&gt;": ...}.
    /// An object with a text field is the named form; its order id and product name them only when each is a text
    /// that is not empty.
    /// </summary>
    private static Answer Named(string msg, string field, string what)
    {
        if (!msg.StartsWith('{')) return new Answer("", "", msg);
        if (JsonAnswer.Parse(msg) is not { } a || !a.IsString(field))
        {
            Log.Warn(what + " looks like a JSON object but has no text \"" + field + "\": taken bare, as it came");
            return new Answer("", "", msg);
        }
        string TextOf(string name)
        {
            if (a.Has(name) && !a.IsString(name)) Log.Warn(what + " has an \"" + name + "\" that is not a text: taken as naming none");
            return a.IsString(name) ? a.Text(name) : "";
        }
        return new Answer(TextOf(OrderIdAnswer), TextOf(ProductIdAnswer), a.Text(field));
    }

    /// <summary>Tells the native side it may finish a purchase: its receipt is kept with its order, or delivered.</summary>
    private static void Finish(string orderId, string receipt) => AndroidCall.CallStaticApi(NativeClass, FinishMethod, orderId, receipt);

    protected override void UnkeptDelivered(PendingPurchase p) => Finish(p.OrderId, p.Receipt);

    // The order that gives way keeps its record: its purchase may still be bought.
    protected override void GiveWay(int slot) => Pending.Release(slot);

    /// <summary>
    /// The native answer when the store purchase failed: its message as a white toast. One that names its order
    /// forgets that order; a bare one ends this run's wait, its order kept as an earlier one, which a late receipt
    /// may still pay.
    /// </summary>
    private void OnPayFail(string msg)
    {
        var (named, _, message) = Named(msg ?? "", MessageAnswer, "store purchase failure");
        if (named.Length == 0)
        {
            if (ThisRunSlot() != null) Log.Info("store purchase of order " + PrintableText.Escape(_waitingOrder) + " failed: its order is kept for a receipt that may still come");
            _waitingOrder = "";
        }
        else
        {
            if (WaitingSlot(named) is { } slot)
            {
                Log.Info("store purchase of order " + PrintableText.Escape(named) + " failed: its order waits no more, its record kept for a receipt that names it");
                Pending.Release(slot);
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
