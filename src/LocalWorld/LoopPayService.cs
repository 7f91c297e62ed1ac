using System.Globalization;
using Engine;

namespace LocalWorld;

/// <summary>One order post the payment service received: its form fields in the order they came.</summary>
public sealed record LoopPayPost(IReadOnlyList<KeyValuePair<string, string>> Fields, TimeSpan At)
{
    /// <summary>The first field of that name; the empty text when there is none.</summary>
    public string Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value ?? "";
}

/// <summary>
/// The channel payment service behind the orders' <c>payUrl</c>, a route of the loopback HTTP service. It records
/// each form post and answers as told: "success" unless <see cref="Answer"/> says otherwise ("fail", any text, an
/// error status, a closed connection, a delay). An order answered "success" is told to <see cref="Paid"/>.
/// </summary>
public sealed class LoopPayService
{
    public const string PayPath = "/pay";
    public const string Success = "success";
    public const string Fail = "fail";
    public const string OrderIdField = "orderid";

    private readonly Queue<LoopPayPost> _posts = new();

    public LoopPayService(LoopHttpService http)
    {
        ArgumentNullException.ThrowIfNull(http);
        Url = http.BaseUrl + PayPath;
        http.Route(PayPath, Serve);
    }

    /// <summary>The address the orders carry.</summary>
    public string Url { get; }

    /// <summary>The most recent posts, oldest first.</summary>
    public IReadOnlyList<LoopPayPost> Posts { get { lock (_posts) return _posts.ToArray(); } }

    /// <summary>How a post is answered.</summary>
    public Func<LoopPayPost, LoopHttpReply> Answer { get; set; } = _ => LoopHttpReply.Text(Success);

    /// <summary>Told the order id of every post answered "success", before the answer goes out; on the connection's thread.</summary>
    public Action<string>? Paid { get; set; }

    private LoopHttpReply Serve(LoopHttpRequest request)
    {
        var post = new LoopPayPost(request.FormFields, request.At);
        lock (_posts) Recent.Keep(_posts, post);
        // By length only: a channel's order may carry a signature.
        Log.Info("local pay: " + request.Method + " of " + post.Fields.Count.ToString(CultureInfo.InvariantCulture) + " fields, "
                 + request.Body.Length.ToString(CultureInfo.InvariantCulture) + " bytes");
        var reply = Answer(post);
        if (request.Method == "POST" && IsSuccess(reply)) Paid?.Invoke(post.Field(OrderIdField));
        return reply;
    }

    private static bool IsSuccess(LoopHttpReply reply)
        => reply.Status == 200 && !reply.CloseWithoutAnswer && !reply.CloseMidBody && reply.Body.AsSpan().SequenceEqual("success"u8);
}
