using System.Globalization;

/// <summary>The app-store channel with the store purchase service: ten consumable products, one per recharge goods.</summary>
public sealed class SdkGoogle : SdkStore, IPurchaseListener
{
    public const string ProductPrefix = "iap_google_";
    public const int ProductCount = 10;
    public const string SetupFailedText = "支付初始化失败:";
    public const string NotInitializedText = "BuyProductID FAIL. Not initialized.";
    public const string NoProductText = "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase";
    public const string BuyFailedTitle = "错误", BuyFailedText = "购买失败: {0}";

    private IStoreConnection? m_StoreController;
    private IStoreExtras? m_StoreExtensionProvider;

    /// <summary>The product being bought; empty once its purchase has come or failed.</summary>
    private string _productId = "";

    protected override string Prefix => "___google_pay_";

    // One order at a time for each product, the bought purchase waiting for delivery in the same slot.
    protected override int Slots => ProductCount;

    public override void Init()
    {
        Owner.KeepAcrossScenes();
        TDManager.OnStart(BuildSettings.AnalyticsAppKey, SdkManager.ChannelName(GameGlobal.ConfigSid()));
        if (m_StoreController == null) InitializePurchasing();
    }

    private void InitializePurchasing()
    {
        if (m_StoreController != null && m_StoreExtensionProvider != null) return;
        var catalogue = Enumerable.Range(1, ProductCount)
            .Select(i => new StoreProductDefinition(ProductPrefix + i.ToString(CultureInfo.InvariantCulture), StoreProductKind.Consumable)).ToArray();
        World.Platform.Store.Setup(catalogue, this);
    }

    public override void Pay(SimpleData data)
    {
        UIWait.ShowWaitImmediately(true, UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText);
        // Purchases waiting for delivery go out again; each keeps its own slot, which a new order never takes.
        CheckPay();
        var order = PayOrder.From(data);
        var productId = ProductPrefix + order.GoodsIdText;
        if (m_StoreController == null || m_StoreExtensionProvider == null)
        {
            ShowError(NotInitializedText);
            return;
        }
        var product = m_StoreController.Find(productId);
        if (product is not { AvailableToPurchase: true })
        {
            ShowError(NoProductText);
            return;
        }
        // The order of a product replaces the one kept for it before: the store buys one purchase of a product at a time.
        // Kept before the store is asked, so a purchase it hands over again after a restart is delivered against it;
        // an order that cannot be stored buys nothing.
        var taken = TakeOrder(order, productId);
        var slot = taken == null ? null : Pending.Find(PurchaseSlot.Ordered, p => p.ProductId == productId) ?? SlotForOrder();
        if (taken != null && slot == null) Log.Error("store order " + PrintableText.Escape(taken.OrderId) + " not kept: every slot holds a purchase to deliver");
        if (taken == null || slot == null || !Pending.StoreOrder(slot.Value, taken))
        {
            ShowError(GameGlobal.RequestFailedText);
            return;
        }
        _productId = productId;
        Log.Info("buying product " + productId);
        m_StoreController.Buy(product, _orderId);
    }

    /// <summary>Whether the product is one of the recharge products.</summary>
    public static bool IsRechargeProduct(string id)
        => id.StartsWith(ProductPrefix, StringComparison.Ordinal) && Enumerable.Range(1, ProductCount).Any(i => id == ProductPrefix + i.ToString(CultureInfo.InvariantCulture));

    public void OnStoreReady(IStoreConnection connection, IStoreExtras extras)
    {
        m_StoreController = connection;
        m_StoreExtensionProvider = extras;
        Log.Info("store ready");
    }

    public void OnStoreSetupFailed(StoreSetupFailure reason) => ShowError(SetupFailedText + reason);

    /// <summary>
    /// A purchase of a recharge product is delivered against the order kept for its product before the store was asked:
    /// the one being bought, or one the store hands over again after a restart. One whose receipt is kept already, or
    /// was delivered, is done with. Anything else stays with the store, which offers it again at the next start:
    /// completing a purchase that is not delivered would lose what the player paid.
    /// </summary>
    public PurchaseAnswer OnPurchase(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        var id = purchase.Product?.Id ?? "";
        var receipt = purchase.Receipt ?? "";
        var shown = PrintableText.Escape(id.Length <= 64 ? id : id[..64] + "…");
        var keep = NotDeliverable(purchase);
        if (keep == null && Known(receipt, "purchase of " + shown) != null) return PurchaseAnswer.Complete;
        if (keep == null)
        {
            var slot = Pending.Find(PurchaseSlot.Ordered, p => p.ProductId == id);
            if (slot == null) keep = "came with no order kept for its product";
            else if (!KeepAndPost(slot.Value, Pending.Read(slot.Value).Purchase!, receipt)) keep = "could not be kept";
        }
        if (keep != null)
        {
            Log.Warn("purchase of " + shown + " " + keep + ": left pending at the store");
            // The buy under way ends here: the store offers the purchase again at the next start.
            if (id == _productId)
            {
                _productId = "";
                TellPaidNotDelivered();
            }
            return PurchaseAnswer.Pending;
        }
        Log.Info("purchase of " + id + (id == _productId ? " to deliver" : " handed over again: delivered against the order kept for it"));
        if (id == _productId) _productId = "";
        return PurchaseAnswer.Complete;
    }

    /// <summary>Why a purchase the store hands over cannot be delivered, whatever is kept; none when it can.</summary>
    public static string? NotDeliverable(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        if (!IsRechargeProduct(purchase.Product?.Id ?? "")) return "is not of a recharge product";
        return Keepable(purchase.Receipt ?? "") ? null : "has a receipt that cannot be kept";
    }

    /// <summary>A failed or cancelled buy forgets its order, unless the store still holds a purchase of the product, which pays it.</summary>
    public void OnPurchaseFailed(StoreProduct product, PurchaseFailure reason)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (product.Id == _productId) _productId = "";
        if (reason != PurchaseFailure.ExistingPurchasePending && Pending.Find(PurchaseSlot.Ordered, p => p.ProductId == product.Id) is { } slot) Pending.Forget(slot);
        UIMessageBox.Show(BuyFailedTitle, string.Format(CultureInfo.InvariantCulture, BuyFailedText, reason), null, "确定");
        UIWait.ShowWait(false, UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText);
    }
}
