using System.Globalization;

/// <summary>A store purchase to deliver: its order, price text, address and the store's receipt.</summary>
public sealed record PendingPurchase(string OrderId, string Price, string PayUrl, string Receipt);

/// <summary>
/// The pending purchases of one store channel. A slot keeps its order, price and address in the settings store and
/// the receipt in the protected storage; the first slot has the keys of one prefix ("___ios_pay_orderId"), the
/// others a number after it ("___ios_pay_1_orderId"). The receipt marks a slot pending: it is written after the
/// order and removed before it, so a kill leaves a slot whole or without a receipt. A receipt whose order keys are
/// missing is taken as no purchase, with a warning.
/// </summary>
public sealed class PendingPurchases(string prefix, int slots)
{
    public const string OrderIdSuffix = "orderId", PriceSuffix = "price", PayUrlSuffix = "payUrl", ContentSuffix = "content";

    private static readonly string[] OrderSuffixes = [OrderIdSuffix, PriceSuffix, PayUrlSuffix];

    // One warning a slot for a run: every read would repeat it.
    private readonly HashSet<int> _warned = new();

    public int Slots => slots;

    public string Key(int slot, string suffix)
        => (slot == 0 ? prefix : prefix + slot.ToString(CultureInfo.InvariantCulture) + "_") + suffix;

    /// <summary>The purchase of a slot when it is pending and whole; none otherwise.</summary>
    public PendingPurchase? Read(int slot)
    {
        var receipt = SaveHelper.GetString(Key(slot, ContentSuffix), "");
        if (receipt.Length == 0) return null;
        if (Order(slot) is { } order) return order with { Receipt = receipt };
        if (_warned.Add(slot)) Log.Warn("store purchase record " + Key(slot, "") + " has a receipt but not its whole order: taken as none");
        return null;
    }

    /// <summary>The order a slot holds, with an empty receipt: whole, or none.</summary>
    public PendingPurchase? Order(int slot)
    {
        if (!OrderSuffixes.All(s => SaveHelper.HasKey(Key(slot, s)))) return null;
        return new PendingPurchase(Text(slot, OrderIdSuffix), Text(slot, PriceSuffix), Text(slot, PayUrlSuffix), "");
    }

    /// <summary>The pending purchases with their slots, in slot order.</summary>
    public IEnumerable<(int Slot, PendingPurchase Purchase)> All()
    {
        for (var slot = 0; slot < slots; slot++)
            if (Read(slot) is { } p) yield return (slot, p);
    }

    public bool Any() => All().Any();

    /// <summary>The first slot without a pending purchase; none when every slot holds one.</summary>
    public int? Free()
    {
        for (var slot = 0; slot < slots; slot++)
            if (Read(slot) == null) return slot;
        return null;
    }

    /// <summary>Keeps an order in a slot, not pending: a receipt the slot held goes first.</summary>
    public void StoreOrder(int slot, PendingPurchase order)
    {
        SaveHelper.DeleteKey(Key(slot, ContentSuffix));
        SaveHelper.SetStrings([new(Key(slot, OrderIdSuffix), order.OrderId), new(Key(slot, PriceSuffix), order.Price), new(Key(slot, PayUrlSuffix), order.PayUrl)]);
    }

    /// <summary>Keeps a purchase in a slot: its order, then its receipt, which makes it pending. False when the receipt was refused.</summary>
    public bool Store(int slot, PendingPurchase p)
    {
        StoreOrder(slot, p);
        SaveHelper.SetString(Key(slot, ContentSuffix), p.Receipt);
        return SaveHelper.GetString(Key(slot, ContentSuffix), "") == p.Receipt;
    }

    /// <summary>Forgets a slot: its receipt first, then its order.</summary>
    public void Forget(int slot)
    {
        SaveHelper.DeleteKey(Key(slot, ContentSuffix));
        SaveHelper.DeleteKeys(OrderSuffixes.Select(s => Key(slot, s)));
    }

    private string Text(int slot, string suffix) => SaveHelper.GetString(Key(slot, suffix), "");
}
