using System.Globalization;

/// <summary>
/// The app-store channel of the phone's own store: the native side buys and answers with the receipt, which is
/// kept and posted with the order that waits for it.
/// </summary>
public sealed class SdkIos : SdkStore
{
    protected override string Prefix => "___ios_pay_";

    // Receipts are kept until each is delivered: the native side hands over one after another.
    protected override int Slots => 8;

    public override void Logout() => ForgetLoginTypeAndBack();

    public override void Exit() => ShowQuitBox(SdkAndroid.AskQuitText, "退出游戏", "继续游戏");

    /// <summary>
    /// Keeps the order that the next receipt pays, with its goods as the product; the native side runs the purchase.
    /// A new order takes the place of one still waiting: the native side buys one at a time.
    /// </summary>
    public override void Pay(SimpleData data)
    {
        var order = PayOrder.From(data);
        var waiting = Pending.Find(PurchaseSlot.Ordered);
        if (TakeOrder(order, order.GoodsIdText) is not { } taken)
        {
            if (waiting is { } stale) Pending.Forget(stale);
            return;
        }
        if ((waiting ?? Pending.Find(PurchaseSlot.Free) ?? GiveWay()) is not { } slot)
        {
            Log.Error("store order " + PrintableText.Escape(taken.OrderId) + " not kept: every slot holds a purchase to deliver");
            return;
        }
        Pending.StoreOrder(slot, taken);
    }

    /// <summary>A receipt kept aside gives way to an order, which will have its receipt: the slot it frees, or none.</summary>
    private int? GiveWay()
    {
        if (Pending.Find(PurchaseSlot.KeptAside) is not { } slot) return null;
        Log.Warn("store purchase record " + Pending.Key(slot, "") + ", a receipt without an order, gives way to a new order");
        Pending.Forget(slot);
        return slot;
    }

    /// <summary>
    /// The native answer with the store receipt of a purchase: kept and posted with the order that waits for it; with no
    /// order waiting, kept aside and never posted against another order.
    /// </summary>
    public override void OnPay(string msg)
    {
        var receipt = msg ?? "";
        if (receipt.Length == 0)
        {
            Log.Warn("store receipt is empty: nothing to keep or post");
            return;
        }
        if (Known(receipt, "store receipt")) return;
        if (Pending.Find(PurchaseSlot.Ordered) is { } slot)
        {
            var order = Pending.Read(slot).Purchase!;
            if (!KeepAndPost(slot, order, receipt))
            {
                // The order is done with either way: the next receipt is not this one's.
                Pending.Forget(slot);
                PostUnkept(order with { Receipt = receipt });
            }
            return;
        }
        Log.Warn("store receipt came without an order waiting for it: kept aside, not posted");
        if (!Keepable(receipt) || Pending.Find(PurchaseSlot.Free) is not { } free || !Pending.Store(free, new PendingPurchase("", "", "", "", receipt)))
            Log.Error("store receipt of " + receipt.Length.ToString(CultureInfo.InvariantCulture) + " characters without an order not kept");
    }

    /// <summary>The native answer when the store purchase failed: its message as a white toast; the order waiting is forgotten.</summary>
    private void OnPayFail(string msg)
    {
        if (Pending.Find(PurchaseSlot.Ordered) is { } slot) Pending.Forget(slot);
        ShowToast(msg ?? "", Color.white);
    }

    protected override IReadOnlyDictionary<string, Action<string>> NativeAnswers() => new Dictionary<string, Action<string>>
    {
        ["OnPay"] = OnPay,
        ["OnPayFail"] = OnPayFail,
    };
}
