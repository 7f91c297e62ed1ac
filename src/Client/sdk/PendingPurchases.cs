using System.Globalization;
using System.Security.Cryptography;
using System.Text;

/// <summary>A store purchase: its order, price text, address, the product it buys and the store's receipt (empty while it is being bought).</summary>
public sealed record PendingPurchase(string OrderId, string Price, string PayUrl, string ProductId, string Receipt);

/// <summary>What a slot of the kept purchases holds.</summary>
public enum PurchaseSlot
{
    /// <summary>Nothing.</summary>
    Free,
    /// <summary>An order whose purchase is being bought: no receipt yet.</summary>
    Ordered,
    /// <summary>A bought purchase with its order, to post until it is delivered.</summary>
    Kept,
    /// <summary>A receipt that came with no order waiting for it: kept, never posted.</summary>
    KeptAside,
}

/// <summary>
/// The purchases of one store channel. A slot keeps its order, price, address, product and where its buy was asked
/// among the orders kept in the settings store, and the receipt in the protected storage; the first slot has the keys of one prefix ("___ios_pay_orderId"), the
/// others a number after it ("___ios_pay_1_orderId"). The order is written before its receipt and removed before it,
/// so an order without a receipt is a buy in flight. A receipt is cleared only once it is noted delivered: one whose
/// order is gone without that note (a damaged settings file set aside, a reinstall that kept the protected storage)
/// is kept aside, the only proof of a paid purchase. An order and a receipt are kept only when they reached storage:
/// the store and the payment service hear of a purchase only after that. Delivered receipts are remembered, as
/// digests, so that a purchase the store hands over again after its delivery is never delivered twice.
/// </summary>
public sealed class PendingPurchases(string prefix, int slots)
{
    public const string OrderIdSuffix = "orderId", PriceSuffix = "price", PayUrlSuffix = "payUrl", ProductIdSuffix = "productId", ContentSuffix = "content";
    public const string DeliveredSuffix = "delivered";

    /// <summary>Beside an order: where its buy was asked among those kept, a number above those of every order kept then.</summary>
    public const string AskedSuffix = "asked";

    /// <summary>How many delivered receipts are remembered, the latest ones.</summary>
    public const int DeliveredKept = 32;

    // Earlier versions wrote no product: their records are read with an empty one.
    private static readonly string[] OrderSuffixes = [OrderIdSuffix, PriceSuffix, PayUrlSuffix];
    private static readonly string[] RecordSuffixes = [OrderIdSuffix, PriceSuffix, PayUrlSuffix, ProductIdSuffix];
    private static readonly string[] RemovedSuffixes = [.. RecordSuffixes, AskedSuffix];

    public int Slots => slots;

    public string Key(int slot, string suffix)
        => (slot == 0 ? prefix : prefix + slot.ToString(CultureInfo.InvariantCulture) + "_") + suffix;

    private string DeliveredKey => prefix + DeliveredSuffix;

    /// <summary>
    /// Readies the records once, where the channel starts, before anything reads them: receipts an earlier version
    /// kept in the settings store move into the protected storage, what a delivery left is cleared, and each receipt
    /// kept aside is logged. Returns how many receipts of the settings store pay nothing now: kept aside as they
    /// moved, or left where they were.
    /// </summary>
    public int Prepare()
    {
        var aside = Enumerable.Range(0, slots).Count(MoveEarlierReceipt);
        for (var slot = 0; slot < slots; slot++)
        {
            var receipt = SaveHelper.GetString(Key(slot, ContentSuffix), "");
            var order = Order(slot);
            if (IsDelivered(receipt))
            {
                // An order with its product came after every digest-only note: earlier versions wrote neither.
                if (order != null && DeliveredOrder(receipt) is { } paid && paid != order.OrderId && (paid.Length > 0 || order.ProductId.Length > 0)
                    && !IsOrderDelivered(order.OrderId))
                {
                    // The removal of a delivered receipt did not reach the file, and a later order took the slot: it waits.
                    Log.Info("store purchase record " + Key(slot, "") + " holds the receipt of another order's delivery: the receipt cleared, its order kept");
                    if (!SaveHelper.ClearSecret(Key(slot, ContentSuffix))) Log.Error("store purchase record " + Key(slot, "") + ": the removal of a delivered receipt did not reach storage");
                }
                else
                {
                    // Its delivery was cut short after noting it delivered.
                    Log.Info("store purchase record " + Key(slot, "") + " is what a delivery left: cleared");
                    Delivered(slot, (order ?? NoOrder) with { Receipt = receipt });
                }
            }
            else if (order != null && IsOrderDelivered(order.OrderId))
            {
                // The removal of a delivered order did not reach the settings file; a receipt beside it is another's, kept aside.
                Log.Info("store purchase record " + Key(slot, "") + " holds an order delivered before: its order cleared");
                SaveHelper.DeleteKeys(RemovedSuffixes.Select(s => Key(slot, s)));
                if (!SaveHelper.FlushSettings()) Log.Error("store purchase record " + Key(slot, "") + ": the removal of its delivered order did not reach storage");
            }
            if (Read(slot).State == PurchaseSlot.KeptAside)
                Log.Warn("store purchase record " + Key(slot, "") + " has a receipt without an order: kept aside, not posted");
        }
        return aside;
    }

    private static readonly PendingPurchase NoOrder = new("", "", "", "", "");

    /// <summary>
    /// Earlier versions kept the receipt beside its order in the settings store. Its own order has no product: an
    /// order with one, or a receipt of the protected storage beside it, came later and wrote over its order, so it is
    /// kept aside in an unused slot, never the last free one nor posted with another order. Whether it pays nothing:
    /// kept aside, or left in the settings store for want of a slot.
    /// </summary>
    private bool MoveEarlierReceipt(int slot)
    {
        var key = Key(slot, ContentSuffix);
        var receipt = SaveHelper.PlainString(key);
        if (receipt.Length == 0) return false;
        if (IsDelivered(receipt) || Holding(receipt) != null)
        {
            // Moved before, and its removal from the settings store did not reach the file.
            SaveHelper.DeletePlain(key);
            return false;
        }
        var own = SaveHelper.GetString(key, "").Length == 0 && Order(slot) is not { ProductId.Length: > 0 };
        var to = own ? slot : FreeCount < 2 ? null : Enumerable.Range(0, slots).Cast<int?>().FirstOrDefault(s => Unused(s!.Value));
        if (to is not { } t)
        {
            Log.Warn("store receipt of the settings store under " + key + " not moved: no unused slot to keep it aside in but the last free one, "
                     + "which stays for a new order; it stays in the settings store");
            return true;
        }
        if (SaveHelper.MoveToSecret(key, Key(t, ContentSuffix)))
            Log.Info("store receipt of the settings store under " + key + " moved into the protected storage" + (own ? "" : ", kept aside as " + Key(t, "")));
        // The protected storage holds it in memory all the same: this run reads it from there, and the next start moves it again.
        else Log.Error("store receipt of the settings store under " + key + " did not reach the protected storage's file: it stays in the settings store, and this run reads it from the protected storage's memory");
        return !own;
    }

    // No order, no product and no receipt in either store.
    private bool Unused(int slot)
        => !RecordSuffixes.Append(ContentSuffix).Any(s => SaveHelper.HasKey(Key(slot, s))) && SaveHelper.PlainString(Key(slot, ContentSuffix)).Length == 0;

    /// <summary>What a slot holds, with its purchase.</summary>
    public (PurchaseSlot State, PendingPurchase? Purchase) Read(int slot)
    {
        var receipt = SaveHelper.GetString(Key(slot, ContentSuffix), "");
        var order = Order(slot);
        // An order an earlier version kept without its product: no purchase can be delivered against it.
        if (receipt.Length == 0) return order is { OrderId.Length: > 0, ProductId.Length: > 0 } ? (PurchaseSlot.Ordered, order) : (PurchaseSlot.Free, null);
        // What a delivery left: the channel's start clears it.
        if (IsDelivered(receipt)) return (PurchaseSlot.Free, null);
        if (order is { OrderId.Length: > 0 } kept) return (PurchaseSlot.Kept, kept with { Receipt = receipt });
        return (PurchaseSlot.KeptAside, (order ?? NoOrder) with { Receipt = receipt });
    }

    /// <summary>The slots in a state, with their purchases, in slot order.</summary>
    public IEnumerable<(int Slot, PendingPurchase Purchase)> All(PurchaseSlot state)
    {
        for (var slot = 0; slot < slots; slot++)
            if (Read(slot) is var (s, p) && s == state) yield return (slot, p!);
    }

    /// <summary>The first slot in a state whose purchase matches; none when there is none.</summary>
    public int? Find(PurchaseSlot state, Func<PendingPurchase, bool>? match = null)
    {
        foreach (var (slot, p) in All(state))
            if (match == null || match(p)) return slot;
        return null;
    }

    /// <summary>The slot that holds a receipt, kept or kept aside; none when it is not kept.</summary>
    public int? Holding(string receipt)
        => Find(PurchaseSlot.Kept, p => p.Receipt == receipt) ?? Find(PurchaseSlot.KeptAside, p => p.Receipt == receipt);

    /// <summary>
    /// Keeps an order in a slot, not yet bought: a receipt the slot held goes first. Judged by the settings store
    /// alone, and by the protected storage only where it held a receipt. False, keeping nothing, when it did not
    /// reach storage.
    /// </summary>
    public bool StoreOrder(int slot, PendingPurchase order)
    {
        // A receipt left beside this order would be posted with it at the next start.
        if (!SaveHelper.ClearSecret(Key(slot, ContentSuffix)))
            Log.Error("store purchase record " + Key(slot, "") + " of order \"" + PrintableText.Escape(order.OrderId) + "\" not stored: the receipt it held could not be cleared");
        else
        {
            var asked = (Enumerable.Range(0, slots).Where(s => s != slot).Select(Asked).DefaultIfEmpty(0).Max() + 1).ToString(CultureInfo.InvariantCulture);
            SaveHelper.SetStrings([new(Key(slot, OrderIdSuffix), order.OrderId), new(Key(slot, PriceSuffix), order.Price),
                new(Key(slot, PayUrlSuffix), order.PayUrl), new(Key(slot, ProductIdSuffix), order.ProductId), new(Key(slot, AskedSuffix), asked)]);
            if (SaveHelper.FlushSettings() && Order(slot) == order with { Receipt = "" }) return true;
            Log.Error("store purchase record " + Key(slot, "") + " of order \"" + PrintableText.Escape(order.OrderId) + "\" could not be stored");
        }
        Forget(slot);
        return false;
    }

    /// <summary>
    /// Keeps the receipt of the order a slot holds, which makes it a bought purchase. False when it did not reach
    /// storage: the slot then holds the order alone again.
    /// </summary>
    public bool KeepReceipt(int slot, string receipt)
    {
        var key = Key(slot, ContentSuffix);
        // Judged by the protected storage alone: a settings file that cannot be written does not lose it.
        if (SaveHelper.KeepSecret(key, receipt)) return true;
        Log.Error("store receipt of " + receipt.Length.ToString(CultureInfo.InvariantCulture) + " characters could not be stored in " + Key(slot, ""));
        SaveHelper.DeleteKey(key);
        return false;
    }

    /// <summary>Keeps a purchase in a slot: its order, then its receipt. False when either did not reach storage.</summary>
    public bool Store(int slot, PendingPurchase p) => StoreOrder(slot, p) && KeepReceipt(slot, p.Receipt);

    /// <summary>
    /// Where the buy of a slot's order was asked: the higher, the later. 0 for an order an earlier version kept, which
    /// wrote no such number: asked before every order that has one.
    /// </summary>
    public long Asked(int slot)
        => long.TryParse(SaveHelper.GetString(Key(slot, AskedSuffix), ""), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>Forgets a slot: its order first, in one save, then its receipt.</summary>
    public void Forget(int slot)
    {
        SaveHelper.DeleteKeys(RemovedSuffixes.Select(s => Key(slot, s)));
        SaveHelper.DeleteKey(Key(slot, ContentSuffix));
    }

    /// <summary>How many slots hold nothing.</summary>
    public int FreeCount => All(PurchaseSlot.Free).Count();

    /// <summary>
    /// An order without a receipt leaves its slot, its record kept first among the latest <see cref="OrdersKept"/>,
    /// so that a receipt that names it later is still kept with it.
    /// </summary>
    public void Release(int slot)
    {
        if (Read(slot) is (PurchaseSlot.Ordered, { } order))
        {
            var entry = string.Join(":", new[] { order.OrderId, order.Price, order.PayUrl, order.ProductId }.Select(Uri.EscapeDataString));
            var kept = OrderNotes().Where(n => RecordOf(n).OrderId != order.OrderId).TakeLast(OrdersKept - 1).Append(entry);
            SaveHelper.SetString(OrdersKey, string.Join(",", kept));
        }
        Forget(slot);
    }

    /// <summary>The record of an order that left its slot undelivered; none when there is none.</summary>
    public PendingPurchase? Released(string orderId)
        => orderId.Length == 0 || IsOrderDelivered(orderId) ? null
            : OrderNotes().Select(RecordOf).LastOrDefault(r => r.OrderId == orderId && r.ProductId.Length > 0);

    /// <summary>Drops the record of an order that left its slot: it is kept in a slot again.</summary>
    public void DropReleased(string orderId)
    {
        var notes = OrderNotes();
        if (notes.RemoveAll(n => RecordOf(n).OrderId == orderId) > 0) SaveHelper.SetString(OrdersKey, string.Join(",", notes));
    }

    /// <summary>How many orders that left their slot undelivered are remembered, the latest ones.</summary>
    public const int OrdersKept = 32;

    public const string OrdersSuffix = "orders";

    private string OrdersKey => prefix + OrdersSuffix;

    // "order:price:address:product", each escaped.
    private List<string> OrderNotes() => SaveHelper.GetString(OrdersKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();

    private static PendingPurchase RecordOf(string note)
    {
        var f = note.Split(':').Select(Uri.UnescapeDataString).Concat(Enumerable.Repeat("", 4)).ToArray();
        return new PendingPurchase(f[0], f[1], f[2], f[3], "");
    }

    /// <summary>
    /// A purchase was delivered: it is noted, by its receipt's digest and its order, in both stores, so that either
    /// that takes the note keeps it; then the slot that held it, when one did, is forgotten, and all of it is on its
    /// way to storage when this returns. False when the note reached neither store.
    /// </summary>
    public bool Delivered(int? slot, PendingPurchase p)
    {
        // Noted once: what a delivery left beside a later order never notes that order.
        var secret = true;
        if (DeliveredOrder(p.Receipt) == null)
        {
            var entry = Digest(p.Receipt) + (p.OrderId.Length > 0 ? ":" + Uri.EscapeDataString(p.OrderId) : "");
            var note = string.Join(",", Notes().TakeLast(DeliveredKept - 1).Append(entry));
            SaveHelper.SetString(DeliveredKey, note);
            // Before the removal: the receipt never leaves the protected storage ahead of its note.
            secret = SaveHelper.KeepSecret(DeliveredKey, note);
        }
        if (slot is { } s) Forget(s);
        // A removal that does not reach storage is made again at the next start, by the note.
        if (SaveHelper.FlushSettings() || secret) return true;
        Log.Error("store purchase delivered, but its note reached neither store: it may be posted again");
        return false;
    }

    /// <summary>Whether the delivery notes are in storage: either store's latest save reached its file, tried once more if it had failed.</summary>
    public static bool NotesStored() => SaveHelper.FlushSettings() || SaveHelper.FlushSecrets();

    /// <summary>Whether a receipt is one of the latest delivered.</summary>
    public bool IsDelivered(string receipt) => DeliveredOrder(receipt) != null;

    /// <summary>The order a receipt was delivered against: empty when it was noted without one; none when it was not delivered.</summary>
    public string? DeliveredOrder(string receipt)
    {
        if (receipt.Length == 0) return null;
        var digest = Digest(receipt);
        return Notes().Where(n => DigestOf(n) == digest).Select(OrderOf).LastOrDefault();
    }

    /// <summary>Whether an order is one of the latest delivered.</summary>
    public bool IsOrderDelivered(string orderId) => orderId.Length > 0 && Notes().Any(n => OrderOf(n) == orderId);

    // "digest" (as earlier versions noted it) or "digest:order", the order escaped; the note of either store, the settings' first.
    private List<string> Notes()
        => SaveHelper.GetString(DeliveredKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Concat(SaveHelper.SecretString(DeliveredKey).Split(',', StringSplitOptions.RemoveEmptyEntries)).Distinct(StringComparer.Ordinal).ToList();

    private static string DigestOf(string note) => note.IndexOf(':', StringComparison.Ordinal) is var at and >= 0 ? note[..at] : note;

    private static string OrderOf(string note) => note.IndexOf(':', StringComparison.Ordinal) is var at and >= 0 ? Uri.UnescapeDataString(note[(at + 1)..]) : "";

    private static string Digest(string receipt) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(receipt)));

    /// <summary>The order a slot holds, with an empty receipt: whole, or none.</summary>
    private PendingPurchase? Order(int slot)
    {
        if (!OrderSuffixes.All(s => SaveHelper.HasKey(Key(slot, s)))) return null;
        return new PendingPurchase(Text(slot, OrderIdSuffix), Text(slot, PriceSuffix), Text(slot, PayUrlSuffix), Text(slot, ProductIdSuffix), "");
    }

    private string Text(int slot, string suffix) => SaveHelper.GetString(Key(slot, suffix), "");
}
