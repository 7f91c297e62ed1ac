namespace Engine;

/// <summary>How the store sells a product; the game sells consumables only.</summary>
public enum StoreProductKind
{
    Consumable,
    NonConsumable,
}

/// <summary>One entry of the catalogue the game asks the store to sell.</summary>
public sealed record StoreProductDefinition(string Id, StoreProductKind Kind);

/// <summary>A product as the store knows it: its id and whether it can be bought now.</summary>
public sealed record StoreProduct(string Id, bool AvailableToPurchase);

/// <summary>A purchase the store asks the game to process: the product and the store's receipt, as the store gives it.</summary>
public sealed record StorePurchase(StoreProduct Product, string Receipt);

/// <summary>The game's answer to a purchase: done with it, or to be kept by the store and offered again.</summary>
public enum PurchaseAnswer
{
    Complete,
    Pending,
}

/// <summary>Why the store could not be set up; the member name is what the game shows.</summary>
public enum StoreSetupFailure
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

/// <summary>Why a purchase failed; the member name is what the game shows.</summary>
public enum PurchaseFailure
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>What the store tells the game, always on the main thread.</summary>
public interface IPurchaseListener
{
    /// <summary>The store is ready: the connection to buy through and the store's extras.</summary>
    void OnStoreReady(IStoreConnection connection, IStoreExtras extras);

    void OnStoreSetupFailed(StoreSetupFailure reason);

    /// <summary>A purchase to process; <see cref="PurchaseAnswer.Pending"/> leaves it with the store, which offers it again at the next set-up.</summary>
    PurchaseAnswer OnPurchase(StorePurchase purchase);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailure reason);
}

/// <summary>The ready store: the products of the catalogue and buying them.</summary>
public interface IStoreConnection
{
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>The product of that id, or none when the store does not know it.</summary>
    StoreProduct? Find(string productId);

    /// <summary>Buys a product; <paramref name="payload"/> goes with the purchase. The store answers with a purchase or a failure.</summary>
    void Buy(StoreProduct product, string payload);

    /// <summary>Completes a purchase of the product that was kept pending.</summary>
    void Confirm(StoreProduct product);
}

/// <summary>The store's platform extras (restoring, deferred purchases, ...); the game uses none of them.</summary>
public interface IStoreExtras { }

/// <summary>The phone platform's store purchase service.</summary>
public interface IStorePurchases
{
    /// <summary>Sets the store up for a catalogue; <paramref name="listener"/> hears ready or failed, then the purchases.</summary>
    void Setup(IReadOnlyList<StoreProductDefinition> catalogue, IPurchaseListener listener);
}

/// <summary>One purchase as the recording store saw it: its product, payload, receipt and the game's answer (none while unanswered).</summary>
public sealed record RecordedPurchase(string ProductId, string Payload, string Receipt, PurchaseAnswer? Answer);

/// <summary>
/// A store for tests and the Host: records every set-up, purchase and answer, and answers as scripted on a later frame.
/// Unscripted, the set-up fails with <see cref="StoreSetupFailure.PurchasingUnavailable"/> (a desktop has no store).
/// Purchases answered <see cref="PurchaseAnswer.Pending"/> stay with the store and are offered again after each
/// successful set-up, as a real store does.
/// </summary>
public sealed class RecordingStorePurchases : IStorePurchases, IStoreConnection, IStoreExtras
{
    /// <summary>What one purchase comes to: a receipt (for another product, when set) or a failure; none never answers.</summary>
    public sealed record Outcome(string? Receipt, PurchaseFailure? Failure = null, string? OtherProductId = null)
    {
        public static Outcome Bought(string receipt) => new(receipt);
        public static Outcome BoughtOther(string productId, string receipt) => new(receipt, null, productId);
        public static Outcome Failed(PurchaseFailure reason) => new(null, reason);
        public static readonly Outcome Never = new((string?)null);
    }

    private readonly List<StoreProduct> _products = new();
    private readonly List<RecordedPurchase> _purchases = new();
    private readonly List<StorePurchase> _pending = new();
    private readonly List<string> _confirmed = new();
    private readonly List<IReadOnlyList<string>> _setups = new();
    private IPurchaseListener? _listener;
    private int _receipts;

    /// <summary>Null for a ready store; otherwise the reason its set-up fails.</summary>
    public StoreSetupFailure? SetupFails { get; set; } = StoreSetupFailure.PurchasingUnavailable;

    /// <summary>Products of the catalogue the store does not know: looking them up finds nothing.</summary>
    public HashSet<string> Unknown { get; } = new(StringComparer.Ordinal);

    /// <summary>Products the store knows but cannot sell now.</summary>
    public HashSet<string> Unavailable { get; } = new(StringComparer.Ordinal);

    /// <summary>How a purchase ends; by default bought with a fresh receipt.</summary>
    public Func<StoreProduct, string, Outcome> Purchase { get; set; }

    public RecordingStorePurchases() => Purchase = (p, _) => Outcome.Bought(NextReceipt(p.Id));

    /// <summary>The catalogue of each set-up, by product id.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Setups => _setups;

    /// <summary>Every purchase the store handed over, in order, with the game's answer.</summary>
    public IReadOnlyList<RecordedPurchase> Purchases => _purchases;

    /// <summary>Every buy the game asked for: product id and payload.</summary>
    public List<(string ProductId, string Payload)> Buys { get; } = new();

    /// <summary>Purchases the game left with the store.</summary>
    public IReadOnlyList<StorePurchase> Pending => _pending;

    /// <summary>Products whose pending purchase the game completed later.</summary>
    public IReadOnlyList<string> Confirmed => _confirmed;

    public IReadOnlyList<StoreProduct> Products => _products;

    /// <summary>A receipt text of the store's form for a product.</summary>
    public string NextReceipt(string productId)
        => "{\"Store\":\"local\",\"TransactionID\":\"t-" + (++_receipts).ToString(System.Globalization.CultureInfo.InvariantCulture) + "\",\"Payload\":\"" + productId + "\"}";

    public void Setup(IReadOnlyList<StoreProductDefinition> catalogue, IPurchaseListener listener)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        _setups.Add(catalogue.Select(d => d.Id).ToArray());
        var fails = SetupFails;
        Later(() =>
        {
            if (fails is { } reason)
            {
                listener.OnStoreSetupFailed(reason);
                return;
            }
            _products.Clear();
            foreach (var d in catalogue)
                if (!Unknown.Contains(d.Id)) _products.Add(new StoreProduct(d.Id, !Unavailable.Contains(d.Id)));
            listener.OnStoreReady(this, this);
            var again = _pending.ToList();
            _pending.Clear();
            foreach (var p in again) Hand(p);
        });
    }

    public StoreProduct? Find(string productId) => _products.FirstOrDefault(p => p.Id == productId);

    public void Buy(StoreProduct product, string payload)
    {
        ArgumentNullException.ThrowIfNull(product);
        Buys.Add((product.Id, payload));
        var outcome = Purchase(product, payload);
        if (outcome.Receipt == null && outcome.Failure == null) return;
        Later(() =>
        {
            if (outcome.Failure is { } reason) _listener?.OnPurchaseFailed(product, reason);
            else
            {
                var bought = outcome.OtherProductId == null ? product : Find(outcome.OtherProductId) ?? new StoreProduct(outcome.OtherProductId, true);
                Hand(new StorePurchase(bought, outcome.Receipt!));
            }
        });
    }

    /// <summary>The store hands over a purchase of its own accord (one approved later, one made elsewhere), on a later frame.</summary>
    public void Offer(string productId, string receipt)
        => Later(() => Hand(new StorePurchase(Find(productId) ?? new StoreProduct(productId, true), receipt)));

    public void Confirm(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var i = _pending.FindIndex(p => p.Product.Id == product.Id);
        if (i < 0) return;
        _pending.RemoveAt(i);
        _confirmed.Add(product.Id);
    }

    private void Hand(StorePurchase purchase)
    {
        var answer = _listener?.OnPurchase(purchase);
        _purchases.Add(new RecordedPurchase(purchase.Product.Id, Buys.LastOrDefault(b => b.ProductId == purchase.Product.Id).Payload ?? "", purchase.Receipt, answer));
        if (answer == PurchaseAnswer.Pending) _pending.Add(purchase);
    }

    private static void Later(Action action) => World.Require().Post(action);
}
