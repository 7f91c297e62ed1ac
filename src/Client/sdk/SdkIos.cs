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

    /// <summary>Told when a buy is refused because the purchase of this run's last order has not ended.</summary>
    public const string PayUnderWayText = "上一笔购买尚未完成，请稍后再试";

    /// <summary>The order of this run that waits for its receipt; empty when none does.</summary>
    private string _waitingOrder = "";

    /// <summary>
    /// Keeps the order that the next receipt pays, with its goods as the product; the native side runs the purchase.
    /// While this run's order waits for its receipt no other is taken, so a receipt never pays an order made after it;
    /// one left waiting by an earlier run gives way.
    /// </summary>
    public override void Pay(SimpleData data)
    {
        var order = PayOrder.From(data);
        var waiting = Pending.Find(PurchaseSlot.Ordered);
        if (waiting is { } w && _waitingOrder.Length > 0 && Pending.Read(w).Purchase?.OrderId == _waitingOrder)
        {
            Log.Warn("store order " + PrintableText.Escape(order.OrderId) + " refused: the purchase of order " + PrintableText.Escape(_waitingOrder) + " has not ended");
            ShowError(PayUnderWayText);
            return;
        }
        if (TakeOrder(order, order.GoodsIdText) is not { } taken)
        {
            if (waiting is { } stale) Pending.Forget(stale);
            return;
        }
        if ((waiting ?? Pending.FreeSlot()) is not { } slot)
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
        _waitingOrder = taken.OrderId;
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
            _waitingOrder = "";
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
        _waitingOrder = "";
        if (Pending.Find(PurchaseSlot.Ordered) is { } slot) Pending.Forget(slot);
        ShowToast(msg ?? "", Color.white);
    }

    protected override IReadOnlyDictionary<string, Action<string>> NativeAnswers() => new Dictionary<string, Action<string>>
    {
        ["OnPay"] = OnPay,
        ["OnPayFail"] = OnPayFail,
    };
}
