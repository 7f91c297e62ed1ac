using System.Collections;
using System.Globalization;

/// <summary>
/// What the app-store channels share: a bought purchase is kept as the pending purchase (receipt in the protected
/// storage, order, price and address in the settings store), posted signed to the payment service, and forgotten
/// only when the service answers exactly "success"; every login screen posts it again until then.
/// </summary>
public abstract class SdkStore : SdkBase
{
    public const string DeliverFailText = "发放未成功，请重启游戏或联系客服";
    public const string PaidText = "支付成功";
    public const string DeliveredAnswer = "success";

    public const string OrderIdSuffix = "orderId", PriceSuffix = "price", PayUrlSuffix = "payUrl", ContentSuffix = "content";
    public const string OrderIdField = "orderId", ContentField = "content", PriceField = "price", SignField = "sign";

    /// <summary>The current order: its payment service address, order number and price text.</summary>
    protected string _payUrl = "", _orderId = "", _price = "";

    private readonly HashSet<Purchase> _posting = new();

    /// <summary>The settings keys of this channel's pending purchase start with it.</summary>
    protected abstract string Prefix { get; }

    /// <summary>A purchase to deliver: its order, price text, address and the store's receipt.</summary>
    protected sealed record Purchase(string OrderId, string Price, string PayUrl, string Receipt);

    public override void ShowLogin()
    {
        base.ShowLogin();
        CheckPay();
    }

    /// <summary>Records the current order; false, with a warning, when it cannot be paid.</summary>
    protected bool TakeOrder(PayOrder order)
    {
        if (!order.IsPayable()) return false;
        _orderId = order.OrderId;
        _price = order.PriceText!;
        _payUrl = order.PayUrl;
        return true;
    }

    /// <summary>The purchase of the current order with a receipt.</summary>
    protected Purchase CurrentPurchase(string receipt) => new(_orderId, _price, _payUrl, receipt);

    /// <summary>Whether a purchase waits to be delivered (an order or a receipt is stored).</summary>
    protected bool HasPending => SaveHelper.GetString(Prefix + OrderIdSuffix, "").Length > 0 || SaveHelper.GetString(Prefix + ContentSuffix, "").Length > 0;

    private Purchase Stored() => new(SaveHelper.GetString(Prefix + OrderIdSuffix, ""), SaveHelper.GetString(Prefix + PriceSuffix, ""),
        SaveHelper.GetString(Prefix + PayUrlSuffix, ""), SaveHelper.GetString(Prefix + ContentSuffix, ""));

    protected void StorePending(Purchase p)
    {
        SaveHelper.SetString(Prefix + OrderIdSuffix, p.OrderId);
        SaveHelper.SetString(Prefix + PriceSuffix, p.Price);
        SaveHelper.SetString(Prefix + PayUrlSuffix, p.PayUrl);
        SaveHelper.SetString(Prefix + ContentSuffix, p.Receipt);
    }

    private void ForgetPending()
    {
        foreach (var suffix in new[] { OrderIdSuffix, PriceSuffix, PayUrlSuffix, ContentSuffix }) SaveHelper.DeleteKey(Prefix + suffix);
    }

    /// <summary>Posts the pending purchase again, unless there is none or its post is under way.</summary>
    public void CheckPay()
    {
        var p = Stored();
        if (p.OrderId.Length == 0 || _posting.Contains(p)) return;
        StartRoutine(GoPay(p));
    }

    /// <summary>Posts a purchase to its order's payment service, signed; only "success" delivers it.</summary>
    protected IEnumerator GoPay(Purchase p)
    {
        if (!SafeLink.IsAllowed(p.PayUrl))
        {
            Log.Warn("store purchase not posted: its address is not an absolute http or https address");
            ShowError(DeliverFailText);
            yield break;
        }
        // The sign's input holds the receipt and the signing key: never logged.
        var sign = kel_framework.MD5Common.GetMd5Hash(string.Format(CultureInfo.InvariantCulture, "{0}_{1}#{2}#{3}_{4}",
            Mgrs.ConfigMgr.GetConfig("appKey"), p.OrderId, p.Receipt, p.Price, BuildSettings.PaySignKey));
        List<KeyValuePair<string, string>> form = [new(OrderIdField, p.OrderId), new(ContentField, p.Receipt), new(PriceField, p.Price), new(SignField, sign)];
        _posting.Add(p);
        HttpCall call;
        try
        {
            call = World.Platform.Http.PostForm(p.PayUrl, form, PayOrder.PostTimeout, PayOrder.MaxAnswerBytes);
            yield return call;
        }
        finally { _posting.Remove(p); }
        if (!call.Ok)
        {
            Log.Error("store purchase post failed: " + call.Error);
            ShowError(DeliverFailText);
        }
        else if (call.Text != DeliveredAnswer)
        {
            Log.Warn("store purchase not delivered: the payment service did not answer success");
            ShowError(DeliverFailText);
        }
        else
        {
            // Another purchase may be stored meanwhile: only the one delivered is forgotten.
            if (Stored() == p) ForgetPending();
            ShowToast(PaidText, Color.green);
        }
    }
}
