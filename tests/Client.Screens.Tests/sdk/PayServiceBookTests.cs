using Engine;
using LocalWorld;
using TestKit;

namespace Tests.Sdk;

/// <summary>The payment service's book of paid store receipts and the records it keeps, posted to as a client posts.</summary>
[Collection(Collections.World)]
public sealed class PayServiceBookTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly LoopHttpService _http = new();
    private readonly LoopPayService _pay;
    private readonly HashSet<string> _issued = new(StringComparer.Ordinal);
    private readonly List<string> _credited = new();

    public PayServiceBookTests()
    {
        _pay = new LoopPayService(_http, "app", "5A6B7C8D9E0F1A2B3C4D5E6F7A8B9C0D");
        // As the game pays: an order it issued, once.
        _pay.Paid = order =>
        {
            lock (_credited)
            {
                if (!_issued.Remove(order)) return false;
                _credited.Add(order);
                return true;
            }
        };
    }

    public void Dispose()
    {
        _http.Dispose();
        _t.Dispose();
    }

    private HttpCall Send(string order, string receipt) => _t.World.Platform.Http.PostForm(_pay.Url,
        [new("orderId", order), new("content", receipt), new("price", "6"), new("sign", _pay.Sign(order, receipt, "6"))], Waits.Bound);

    private string Post(string order, string receipt)
    {
        var call = Send(order, receipt);
        Answered(call);
        return call.Text;
    }

    // Bound by the long real-time bound alone: a loaded machine may take many frames for an answer.
    private void Answered(params HttpCall[] calls)
        => _t.PumpUntil(() => calls.All(c => c.IsDone), maxFrames: int.MaxValue, what: "the answers");

    [Theory]
    [InlineData("A:receipt-1 B:receipt-1", "success fail", "A")]
    [InlineData("A:receipt-1 B:receipt-1 B:receipt-2", "success fail success", "A B")]
    [InlineData("A:receipt-1 A:receipt-1", "success success", "A")]
    [InlineData("A:receipt-1 A:receipt-2", "success fail", "A")]
    [InlineData("X:receipt-1 A:receipt-1", "fail success", "A")]
    public void A_receipt_pays_one_order_once(string posts, string answers, string credited)
    {
        _issued.UnionWith(["A", "B"]);
        var got = posts.Split(' ').Select(p => p.Split(':')).Select(p => Post(p[0], p[1])).ToList();

        Assert.Equal(answers.Split(' '), got);
        Assert.Equal(credited.Split(' '), _credited);
        Assert.Empty(_pay.Problems);
        Assert.DoesNotContain(_t.Log.Lines, l => l.Text.Contains("receipt-", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_orders_posted_at_once_with_one_receipt_are_paid_once()
    {
        _issued.UnionWith(["A", "B"]);
        var paid = _pay.Paid!;
        // The first to be paid waits until the other post is in: a book read before this one's entry would pay it too.
        _pay.Paid = order =>
        {
            SpinWait.SpinUntil(() => _http.Requests.Count == 2, Waits.Bound);
            return paid(order);
        };
        var calls = new[] { Send("A", "receipt-1"), Send("B", "receipt-1") };
        Answered(calls);

        Assert.Equal(2, _http.Requests.Count);
        Assert.Equal(["fail", "success"], calls.Select(c => c.Text).Order());
        Assert.Equal(calls[0].Text == "success" ? "A" : "B", Assert.Single(_credited));
    }

    [Fact]
    public void Many_large_posts_leave_the_most_recent_within_the_budget_and_every_paid_receipt_booked()
    {
        const int posts = 40;
        var receipt = new string('r', 1024 * 1024);
        for (var i = 0; i < posts; i++)
        {
            var order = "o-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _issued.Add(order);
            Assert.Equal("success", Post(order, i.ToString(System.Globalization.CultureInfo.InvariantCulture) + receipt));
        }
        _issued.Add("o-new");
        Assert.Equal("fail", Post("o-new", "0" + receipt));

        Assert.Equal(posts, _credited.Count);
        Assert.InRange(_http.KeptBytes, 1, LoopGameServer.RecordBytesLimit);
        // The book holds a digest and an order for each, a few bytes beside the posts' budget.
        Assert.InRange(_pay.KeptBytes, 1, LoopGameServer.RecordBytesLimit + posts * 1024);
        Assert.InRange(_pay.Posts.Count, 2, posts / 2);
        Assert.InRange(_http.Requests.Count, 2, posts / 2);
        Assert.Equal(("o-new", 1 + receipt.Length), (_pay.Posts[^1].OrderId, _pay.Posts[^1].Field("content").Length));
        Assert.Equal(_pay.Posts[^1].Fields, _http.Requests[^1].FormFields);
    }
}
