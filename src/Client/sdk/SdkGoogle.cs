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
        if (!TakeOrder(order))
        {
            ShowError(GameGlobal.RequestFailedText);
            return;
        }
        _productId = productId;
        Log.Info("buying product " + productId);
        m_StoreController.Buy(product, _orderId);
    }

    public void OnStoreReady(IStoreConnection connection, IStoreExtras extras)
    {
        m_StoreController = connection;
        m_StoreExtensionProvider = extras;
        Log.Info("store ready");
    }

    public void OnStoreSetupFailed(StoreSetupFailure reason) => ShowError(SetupFailedText + reason);

    public PurchaseAnswer OnPurchase(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        var id = purchase.Product.Id;
        // Completing a purchase that is not delivered would lose what the player paid: the store keeps it.
        if (_productId.Length == 0 || !string.Equals(id, _productId, StringComparison.Ordinal))
        {
            Log.Warn("purchase of " + PrintableText.Escape(id) + " is not of the product being bought: left pending at the store");
            return PurchaseAnswer.Pending;
        }
        if (HasPending)
        {
            Log.Warn("purchase of " + PrintableText.Escape(id) + " came while another is pending: left pending at the store");
            return PurchaseAnswer.Pending;
        }
        Log.Info("purchase of " + id + " to deliver");
        var p = CurrentPurchase(purchase.Receipt);
        _productId = "";
        StorePending(p);
        StartRoutine(GoPay(p));
        return PurchaseAnswer.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailure reason)
    {
        _productId = "";
        UIMessageBox.Show(BuyFailedTitle, string.Format(CultureInfo.InvariantCulture, BuyFailedText, reason), null, "确定");
        UIWait.ShowWait(false, UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText);
    }
}
