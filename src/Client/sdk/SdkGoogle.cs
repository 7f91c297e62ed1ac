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
        if (HasPending)
        {
            // A paid purchase not yet delivered is never overwritten: it goes out again and nothing new is bought.
            Log.Warn("a store purchase is still pending: it is posted again and nothing is bought");
            ShowError(DeliverFailText);
            CheckPay();
            return;
        }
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
        if (TakeOrder(order) is not { } taken)
        {
            ShowError(GameGlobal.RequestFailedText);
            return;
        }
        _productId = productId;
        // Kept before the store is asked: a purchase it hands over again after a restart is delivered against it.
        Pending.StoreOrder(0, taken);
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
    /// A purchase of a recharge product is delivered against the order kept before the store was asked: the one being
    /// bought, or, when nothing is, one the store hands over again. Anything else stays with the store, which offers
    /// it again at the next start: completing a purchase that is not delivered would lose what the player paid.
    /// </summary>
    public PurchaseAnswer OnPurchase(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        var id = purchase.Product?.Id ?? "";
        PendingPurchase? order = null;
        var keep = NotDeliverable(purchase, _productId);
        if (keep == null && HasPending) keep = "came while another is pending";
        if (keep == null && (order = Pending.Order(0)) == null) keep = "came with no order kept for it";
        if (keep != null)
        {
            Log.Warn("purchase of " + PrintableText.Escape(id.Length <= 64 ? id : id[..64] + "…") + " " + keep + ": left pending at the store");
            return PurchaseAnswer.Pending;
        }
        if (!KeepAndPost(0, order! with { Receipt = purchase.Receipt! }))
        {
            Log.Warn("purchase of " + id + " could not be kept: left pending at the store");
            return PurchaseAnswer.Pending;
        }
        Log.Info("purchase of " + id + (_productId.Length > 0 ? " to deliver" : " handed over again: delivered against the order kept for it"));
        _productId = "";
        return PurchaseAnswer.Complete;
    }

    /// <summary>Why a purchase the store hands over cannot be delivered, whatever is kept; none when it can.</summary>
    public static string? NotDeliverable(StorePurchase purchase, string productBeingBought)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        var id = purchase.Product?.Id ?? "";
        if (!IsRechargeProduct(id)) return "is not of a recharge product";
        if (productBeingBought.Length > 0 && !string.Equals(id, productBeingBought, StringComparison.Ordinal)) return "is not of the product being bought";
        return Keepable(purchase.Receipt ?? "") ? null : "has a receipt that cannot be kept";
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailure reason)
    {
        _productId = "";
        UIMessageBox.Show(BuyFailedTitle, string.Format(CultureInfo.InvariantCulture, BuyFailedText, reason), null, "确定");
        UIWait.ShowWait(false, UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText);
    }
}
