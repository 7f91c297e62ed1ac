using System.Collections;
using System.Globalization;

/// <summary>
/// What the app-store channels share: an order is kept before its purchase is bought (order, price, address and product
/// in the settings store), the bought purchase's receipt beside it (in the protected storage); the purchase is posted
/// signed to the payment service, against its own order only, and forgotten only when the service answers exactly
/// "success"; every login screen posts the kept ones again, one after another, until then. A purchase whose receipt
/// could not be kept is held in memory for the run and posted with them.
/// </summary>
public abstract class SdkStore : SdkBase
{
    public const string DeliverFailText = "发放未成功，请重启游戏或联系客服";
    public const string PaidText = "支付成功";
    public const string DeliveredAnswer = "success";

    /// <summary>Told when the post of a purchase that could not be kept fails: it is held in memory, so no restart is asked for.</summary>
    public const string NotKeptFailText = "发放未成功，请勿退出游戏，稍后将再次尝试发放";
    public const string OrderIdField = "orderId", ContentField = "content", PriceField = "price", SignField = "sign";

    /// <summary>Far above any store receipt; a longer one would crowd the protected storage and is not kept.</summary>
    public const int MaxReceiptLength = 64 * 1024;

    /// <summary>The current order: its payment service address, order number and price text.</summary>
    protected string _payUrl = "", _orderId = "", _price = "";

    private PendingPurchases? _pending;

    // Posts waiting their turn, and the one under way.
    private readonly List<(int Slot, PendingPurchase Purchase)> _queue = new();
    private (int Slot, PendingPurchase Purchase)? _posting;
    private Routine? _poster;

    // Purchases whose receipt could not be kept, with the slot of their order: held for the rest of the run.
    private readonly List<Unkept> _unkept = new();

    /// <summary>A purchase held in memory; refused once the payment service answered it other than "success", which ends its hold on buying.</summary>
    private sealed class Unkept(int slot, PendingPurchase purchase)
    {
        public int Slot { get; } = slot;
        public PendingPurchase Purchase { get; } = purchase;
        public bool Refused { get; set; }
    }

    /// <summary>The settings keys of this channel's purchases start with it.</summary>
    protected abstract string Prefix { get; }

    /// <summary>How many purchases may be kept at once: orders being bought and purchases waiting for delivery.</summary>
    protected abstract int Slots { get; }

    protected PendingPurchases Pending => _pending ??= new PendingPurchases(Prefix, Slots);

    protected override void OnCreate()
    {
        base.OnCreate();
        for (var aside = Pending.Prepare(); aside > 0; aside--) TellPaidNotDelivered();
    }

    /// <summary>A paid receipt pays nothing, kept aside or left with the store: the player is told to come back to it.</summary>
    protected static void TellPaidNotDelivered() => ShowError(DeliverFailText);

    public override void ShowLogin()
    {
        base.ShowLogin();
        CheckPay();
    }

    /// <summary>Records the current order for a product; none, with a warning, when it cannot be paid.</summary>
    protected PendingPurchase? TakeOrder(PayOrder order, string productId)
    {
        if (!order.IsPayable()) return null;
        _orderId = order.OrderId;
        _price = order.PriceText!;
        _payUrl = order.PayUrl;
        return new PendingPurchase(_orderId, _price, _payUrl, productId, "");
    }

    /// <summary>Whether a receipt can be kept, with a warning when not.</summary>
    protected static bool Keepable(string receipt)
    {
        if (receipt.Length is > 0 and <= MaxReceiptLength) return true;
        Log.Warn("store receipt of " + receipt.Length.ToString(CultureInfo.InvariantCulture) + " characters cannot be kept");
        return false;
    }

    /// <summary>
    /// The order a receipt was delivered against before, or is kept with, with a log line: it is not kept or
    /// delivered again. Empty for a delivery noted without its order; none when it is neither (a receipt kept aside
    /// is judged again).
    /// </summary>
    protected string? Known(string receipt, string what)
    {
        if (Pending.DeliveredOrder(receipt) is { } delivered)
        {
            Log.Info(what + " was delivered before: not delivered again");
            return delivered;
        }
        if (Pending.Find(PurchaseSlot.Kept, p => p.Receipt == receipt) is not { } slot) return null;
        Log.Info(what + " is kept already: not kept again");
        return Pending.Read(slot).Purchase!.OrderId;
    }

    /// <summary>
    /// A slot for a new order: a free one; with none, the first earlier order without a receipt gives way, with a
    /// warning. A receipt kept aside never does: it may be the only proof of a paid purchase. None when every slot
    /// holds a purchase.
    /// </summary>
    protected int? SlotForOrder(int? keep = null)
    {
        if (Pending.Find(PurchaseSlot.Free) is { } free) return free;
        if (WaitingOrders().Where(o => o.Slot != keep).Select(o => (int?)o.Slot).FirstOrDefault() is not { } slot) return null;
        Log.Warn("store purchase record " + Pending.Key(slot, "") + ", an earlier order without a receipt, gives way to a new order");
        GiveWay(slot);
        return slot;
    }

    /// <summary>An earlier order without a receipt leaves its slot to a new one.</summary>
    protected virtual void GiveWay(int slot) => Pending.Forget(slot);

    /// <summary>
    /// A slot to keep a receipt aside in: never the last free one, which a new order needs; none, with a warning,
    /// when there is none.
    /// </summary>
    protected int? SlotAside()
    {
        if (Pending.FreeCount >= 2) return Pending.Find(PurchaseSlot.Free);
        Log.Warn("store receipt not kept aside: the last free slot stays for a new order");
        return null;
    }

    /// <summary>
    /// Keeps the receipt of the order a slot holds and posts the purchase in turn; a copy of the receipt kept aside
    /// goes once it is kept. False, posting nothing, when it could not be kept.
    /// </summary>
    protected bool KeepAndPost(int slot, PendingPurchase order, string receipt)
    {
        if (!Keepable(receipt) || !Pending.KeepReceipt(slot, receipt)) return false;
        if (Pending.Find(PurchaseSlot.KeptAside, p => p.Receipt == receipt) is { } aside)
        {
            Log.Info("store purchase record " + Pending.Key(aside, "") + ", a receipt kept aside, is now kept with its order in " + Pending.Key(slot, ""));
            Pending.Forget(aside);
        }
        Post(slot, order with { Receipt = receipt });
        return true;
    }

    /// <summary>
    /// Holds a purchase whose receipt could not be kept, its order left in its slot, and posts it: until it is
    /// delivered it is posted again with the kept ones, for the rest of the run.
    /// </summary>
    protected void PostUnkept(int slot, PendingPurchase p)
    {
        Log.Error("store purchase not kept: held for this run and posted until it is delivered");
        _unkept.Add(new Unkept(slot, p));
        Post(slot, p);
    }

    /// <summary>Whether a purchase that could not be kept waits for its delivery, and the payment service has not refused it.</summary>
    protected bool HasUnkept => _unkept.Exists(u => !u.Refused);

    /// <summary>The order of the purchase held in memory with a receipt; none when none holds it.</summary>
    protected string? UnkeptOrder(string receipt) => _unkept.Find(u => u.Purchase.Receipt == receipt)?.Purchase.OrderId;

    /// <summary>Whether a slot holds the order of a purchase that could not be kept: no other receipt pays it.</summary>
    protected bool HoldsUnkept(int slot) => _unkept.Exists(u => u.Slot == slot);

    /// <summary>The orders that wait for a receipt, in slot order: not those of a purchase held in memory, which no other receipt pays.</summary>
    protected IEnumerable<(int Slot, PendingPurchase Purchase)> WaitingOrders() => Pending.All(PurchaseSlot.Ordered).Where(o => !HoldsUnkept(o.Slot));

    /// <summary>The slot of an order that waits for a receipt; none when it does not wait.</summary>
    protected int? WaitingSlot(string orderId) => WaitingOrders().Where(o => o.Purchase.OrderId == orderId).Select(o => (int?)o.Slot).FirstOrDefault();

    /// <summary>A purchase that could not be kept was delivered.</summary>
    protected virtual void UnkeptDelivered(PendingPurchase p) { }

    /// <summary>Posts every pending purchase again, one after another, but those waiting or under way.</summary>
    public void CheckPay()
    {
        foreach (var (slot, p) in Pending.All(PurchaseSlot.Kept).Concat(_unkept.Select(u => (u.Slot, u.Purchase)).ToList())) Post(slot, p);
    }

    private void Post(int slot, PendingPurchase p)
    {
        if (_poster is not { Ended: false })
        {
            // A poster stopped with its object takes nothing along: what it held is posted anew.
            _queue.Clear();
            _posting = null;
        }
        if (_posting == (slot, p) || _queue.Contains((slot, p))) return;
        _queue.Add((slot, p));
        if (_poster is not { Ended: false }) _poster = StartRoutine(PostInTurn());
    }

    private IEnumerator PostInTurn()
    {
        while (_queue.Count > 0)
        {
            _posting = _queue[0];
            _queue.RemoveAt(0);
            yield return GoPay(_posting.Value.Slot, _posting.Value.Purchase);
            _posting = null;
        }
    }

    /// <summary>Posts a purchase to its order's payment service, signed; only "success" delivers it.</summary>
    private IEnumerator GoPay(int slot, PendingPurchase p)
    {
        var unkept = _unkept.Find(u => u.Slot == slot && u.Purchase == p);
        // Delivered, or replaced, while it waited its turn.
        if (unkept == null && Pending.Read(slot) != (PurchaseSlot.Kept, p)) yield break;
        // Held in memory only, and not refused: the player is not sent to a restart.
        string FailText() => unkept is { Refused: false } ? NotKeptFailText : DeliverFailText;
        if (!SafeLink.IsAllowed(p.PayUrl))
        {
            Log.Warn("store purchase not posted: its address is not an absolute http or https address");
            ShowError(FailText());
            yield break;
        }
        // The sign's input holds the receipt and the signing key: never logged.
        var sign = kel_framework.MD5Common.GetMd5Hash(string.Format(CultureInfo.InvariantCulture, "{0}_{1}#{2}#{3}_{4}",
            Mgrs.ConfigMgr.GetConfig("appKey"), p.OrderId, p.Receipt, p.Price, BuildSettings.PaySignKey));
        List<KeyValuePair<string, string>> form = [new(OrderIdField, p.OrderId), new(ContentField, p.Receipt), new(PriceField, p.Price), new(SignField, sign)];
        var call = World.Platform.Http.PostForm(p.PayUrl, form, PayOrder.PostTimeout, PayOrder.MaxAnswerBytes);
        yield return call;
        if (!call.Ok)
        {
            Log.Error("store purchase post failed: " + call.Error);
            ShowError(FailText());
        }
        else if (call.Text != DeliveredAnswer)
        {
            // The service's word on it, not a lost request: waiting for it blocks buying no longer.
            if (unkept is { Refused: false })
            {
                unkept.Refused = true;
                Log.Warn("store purchase not kept, and not delivered: the payment service did not answer success; buying goes on, and it is posted again with the kept ones");
            }
            else Log.Warn("store purchase not delivered: the payment service did not answer success");
            ShowError(FailText());
        }
        else
        {
            // The slot may hold another purchase meanwhile: only the one delivered is forgotten.
            var held = unkept != null ? (PurchaseSlot.Ordered, p with { Receipt = "" }) : (PurchaseSlot.Kept, p);
            var noted = Pending.Delivered(Pending.Read(slot) == held ? slot : null, p);
            if (unkept != null && _unkept.Remove(unkept))
            {
                // Finished only once the disk knows it delivered: else the next start's hand-over posts it again.
                if (noted) UnkeptDelivered(p);
                else Log.Warn("store purchase held in memory delivered, but not finished: its delivery's note is not in storage");
            }
            ShowToast(PaidText, Color.green);
        }
    }
}
