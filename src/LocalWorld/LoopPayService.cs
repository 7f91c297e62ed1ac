using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace LocalWorld;

/// <summary>The orders the payment service knows, by their form fields.</summary>
public enum LoopPayOrderKind
{
    /// <summary>The plain channel's order id alone.</summary>
    Plain,
    /// <summary>The WeChat channel's order: user, order, price, goods, role and the way to pay, in that order.</summary>
    WeChat,
    /// <summary>A store channel's signed order: order, receipt, price and signature, in that order.</summary>
    Store,
    /// <summary>Any other form.</summary>
    Unknown,
}

/// <summary>One order post the payment service received: its form fields in the order they came.</summary>
public sealed record LoopPayPost(IReadOnlyList<KeyValuePair<string, string>> Fields, TimeSpan At)
{
    /// <summary>The first field of that name; the empty text when there is none.</summary>
    public string Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value ?? "";

    public LoopPayOrderKind Kind { get; init; }

    /// <summary>For a store order: whether its signature is the one the signing key makes.</summary>
    public bool SignOk { get; init; }

    /// <summary>The order number, whatever the kind of the order.</summary>
    public string OrderId => Kind == LoopPayOrderKind.Store ? Field("orderId") : Field("orderid");
}

/// <summary>
/// The channel payment service behind the orders' <c>payUrl</c>, a route of the loopback HTTP service. It records
/// each form post and answers as told, by default as a payment service does: the plain order "success"; the
/// WeChat order an opaque payment order for the native side, paid once <see cref="Settle"/> says the player paid;
/// the store order "success" when its signature checks out with the signing key, else "fail". An order answered
/// "success" is told to <see cref="Paid"/>, which has the last word: an order it does not pay (one the game never
/// issued, or paid already) is answered "fail". A store order it has paid, posted again with the same receipt (its
/// answer was lost on the way), is answered "success" and credits nothing; with another receipt, "fail"; and a
/// receipt that paid one order is answered "fail" under any other. Its records are bounded in count and bytes.
/// </summary>
public sealed class LoopPayService
{
    public const string PayPath = "/pay";
    public const string Success = "success";
    public const string Fail = "fail";
    public const string OrderIdField = "orderid";

    private static readonly string[] WeChatFields = ["userid", "orderid", "price", "goodsid", "roleid", "channel"];
    private static readonly string[] StoreFields = ["orderId", "content", "price", "sign"];

    private readonly Recent<LoopPayPost> _posts = new(p => Recent.Bytes(p.Fields));
    private readonly LoopPayBook _book = new();
    private readonly Recent<string> _problems = new(Recent.Bytes);
    private readonly string _appKey, _signKey;

    /// <param name="appKey">config "appKey" of the clients that sign their orders.</param>
    /// <param name="signKey">The payment signing key shared with those clients.</param>
    public LoopPayService(LoopHttpService http, string appKey = "", string signKey = "")
    {
        ArgumentNullException.ThrowIfNull(http);
        _appKey = appKey;
        _signKey = signKey;
        Url = http.BaseUrl + PayPath;
        Answer = Usual;
        http.Route(PayPath, Serve);
    }

    /// <summary>The address the orders carry.</summary>
    public string Url { get; }

    /// <summary>The most recent posts, oldest first.</summary>
    public IReadOnlyList<LoopPayPost> Posts { get { lock (_posts) return _posts.ToArray(); } }

    /// <summary>The most recent orders that broke the service's rules (an unknown form, a bad signature).</summary>
    public IReadOnlyList<string> Problems { get { lock (_problems) return _problems.ToArray(); } }

    /// <summary>The bytes its records take: posts, problems and the book of paid receipts, each within its budget.</summary>
    public long KeptBytes => _posts.Bytes + _problems.Bytes + _book.Bytes;

    /// <summary>How a post is answered.</summary>
    public Func<LoopPayPost, LoopHttpReply> Answer { get; set; }

    /// <summary>
    /// Told the order id of every post answered "success", before the answer goes out (and whether or not it arrives),
    /// on the connection's thread: true when the order is paid now, false when it cannot be (unknown, or paid before).
    /// </summary>
    public Func<string, bool>? Paid { get; set; }

    /// <summary>The opaque payment order the WeChat order is answered with by default.</summary>
    public static string WeChatPaymentOrder(LoopPayPost post)
    {
        ArgumentNullException.ThrowIfNull(post);
        return "local-pay:" + post.Field("channel") + ":" + post.OrderId;
    }

    /// <summary>The player paid a WeChat order at the way to pay it named: the order is paid.</summary>
    public void Settle(string orderId) => Paid?.Invoke(orderId);

    /// <summary>The answer of a payment service that works.</summary>
    public LoopHttpReply Usual(LoopPayPost post)
    {
        ArgumentNullException.ThrowIfNull(post);
        return post.Kind switch
        {
            LoopPayOrderKind.Plain => LoopHttpReply.Text(Success),
            LoopPayOrderKind.WeChat => LoopHttpReply.Text(WeChatPaymentOrder(post)),
            LoopPayOrderKind.Store when post.SignOk => LoopHttpReply.Text(Success),
            _ => LoopHttpReply.Text(Fail),
        };
    }

    /// <summary>The signature a store order carries: lower-case hexadecimal MD5 of "appKey_orderId#content#price_signKey".</summary>
    public string Sign(string orderId, string content, string price)
        => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(_appKey + "_" + orderId + "#" + content + "#" + price + "_" + _signKey)));

    private LoopHttpReply Serve(LoopHttpRequest request)
    {
        var fields = request.FormFields;
        var kind = KindOf(fields);
        var post = new LoopPayPost(fields, request.At)
        {
            Kind = kind,
            SignOk = kind == LoopPayOrderKind.Store && Field(fields, "sign") == Sign(Field(fields, "orderId"), Field(fields, "content"), Field(fields, "price")),
        };
        lock (_posts) _posts.Keep(post);
        if (kind == LoopPayOrderKind.Unknown) Problem("an order of the fields " + string.Join(",", fields.Select(f => f.Key)));
        else if (kind == LoopPayOrderKind.Store && !post.SignOk) Problem("store order " + post.OrderId + " with a signature that does not check out");
        // By length only: a channel's order may carry a receipt and a signature.
        Log.Info("local pay: " + request.Method + " of a " + kind + " order, " + fields.Count.ToString(CultureInfo.InvariantCulture) + " fields, "
                 + request.Body.Length.ToString(CultureInfo.InvariantCulture) + " bytes");
        var reply = Answer(post);
        // A WeChat order's answer is no payment: the player pays it at the way to pay it named.
        if (request.Method != "POST" || kind == LoopPayOrderKind.WeChat || !IsSuccess(reply)) return reply;
        if (kind == LoopPayOrderKind.Store) return PayStore(post, reply);
        if (Paid?.Invoke(post.OrderId) != false) return reply;
        return Refuse(post, reply, " is not one to pay");
    }

    // One at a time, so a repeat that comes while its first post is paid hears what that one made of it.
    private LoopHttpReply PayStore(LoopPayPost post, LoopHttpReply reply)
    {
        var receipt = LoopPayBook.Digest(post.Field("content"));
        lock (_book)
        {
            if (_book.DigestOf(post.OrderId) is { } paidWith)
            {
                if (paidWith != receipt) return Refuse(post, reply, " was paid with another receipt");
                Log.Info("local pay: order " + PrintableText.Escape(post.OrderId) + " posted again with the receipt it was paid with: answered " + Success + ", nothing credited");
                return reply;
            }
            // One payment, one credit: a receipt never pays a second order.
            if (_book.OrderOf(receipt) is { } other) return Refuse(post, reply, " carries the receipt that paid order " + PrintableText.Escape(other));
            if (Paid?.Invoke(post.OrderId) == false) return Refuse(post, reply, " is not one to pay");
            _book.Paid(post.OrderId, receipt);
        }
        return reply;
    }

    private static LoopHttpReply Refuse(LoopPayPost post, LoopHttpReply reply, string why)
    {
        Log.Info("local pay: order " + PrintableText.Escape(post.OrderId) + why + ": answered " + Fail);
        return new LoopHttpReply { Body = Encoding.UTF8.GetBytes(Fail), ContentType = reply.ContentType, Delay = reply.Delay, Hold = reply.Hold };
    }

    private void Problem(string text)
    {
        lock (_problems) _problems.Keep(text);
    }

    private static string Field(IReadOnlyList<KeyValuePair<string, string>> fields, string name) => fields.FirstOrDefault(f => f.Key == name).Value ?? "";

    private static LoopPayOrderKind KindOf(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var names = fields.Select(f => f.Key).ToArray();
        if (names.SequenceEqual([OrderIdField])) return LoopPayOrderKind.Plain;
        if (names.SequenceEqual(WeChatFields)) return LoopPayOrderKind.WeChat;
        if (names.SequenceEqual(StoreFields)) return LoopPayOrderKind.Store;
        return LoopPayOrderKind.Unknown;
    }

    // An answer lost on its way (a connection closed without it, or mid-body) was still given: the order is paid.
    private static bool IsSuccess(LoopHttpReply reply) => reply.Status == 200 && reply.Body.AsSpan().SequenceEqual("success"u8);
}
