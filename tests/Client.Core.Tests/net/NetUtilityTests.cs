/*
 * Tests the helpers around the connection: address checks, ping timing, host lookup and HTTP
 * calls. Ping and lookup get their answers from a delegate or a scripted resolver, so the results
 * do not depend on the network. HTTP calls run for real against LoopHttpService, which answers by
 * rule, records the requests it got and lists mismatches in Problems. Their callbacks arrive while
 * the TestWorld is pumped, so those tests pump until the answer is there before they assert.
 */
using System.Net;
using System.Text;
using Engine;
using KelFramework;
using LocalWorld;
using TestKit;

namespace Tests.Net;

public sealed class AddressTests
{
    /// <summary>
    /// Two names end in a number, so looking at the last part alone is not enough. 1.2.3 must be
    /// refused although IPAddress.TryParse accepts such short forms, and fe80::1%2 is valid with
    /// its scope suffix.
    /// </summary>
    [Theory]
    [InlineData("1.2.3.4", true)]
    [InlineData("127.0.0.1", true)]
    [InlineData("::1", true)]
    [InlineData("fe80::1%2", true)]
    [InlineData("a.b.c.7", false)]
    [InlineData("1.2.3", false)]
    [InlineData("1.2.3.256", false)]
    [InlineData("1.2.3.4.5", false)]
    [InlineData("game.example.7", false)]
    [InlineData("", false)]
    public void AddressIsIp_checks_the_whole_address(string address, bool isIp) => Assert.Equal(isIp, DnsAddress.AddressIsIp(address));

    [Fact]
    public void A_ping_without_answer_calls_back_once_with_the_timeout()
    {
        // This task never completes, so only the time passed to Update can end the ping.
        var never = new TaskCompletionSource<long>();
        var got = new List<int>();
        var ping = new PingHelper((_, _) => never.Task);
        ping.PinpAddress("127.0.0.1", got.Add);

        // The time adds up: 1.5 s is still short of the limit, the next 0.5 s reaches 2 s and
        // reports 2000 ms. The third update shows that the callback is not repeated.
        ping.Update(1.5f);
        Assert.Empty(got);
        ping.Update(0.5f);
        ping.Update(0.5f);

        Assert.Equal(new[] { 2000 }, got);
        Assert.False(ping.IsPinging);
    }

    [Fact]
    public void A_ping_that_answers_calls_back_once_with_its_time()
    {
        var got = new List<int>();
        // The probe answers at once with 23. That number must be reported, not the 30 ms that
        // Update is given after the start, and the later 5 s must not add a timeout.
        var ping = new PingHelper((_, _) => Task.FromResult(23L));
        ping.Update(0.1f);
        ping.PinpAddress("127.0.0.1", got.Add);

        ping.Update(0.03f);
        ping.Update(5f);

        Assert.Equal(new[] { 23 }, got);
    }
}

/// <summary>
/// Replaces the static NetSettings.Resolver. xUnit runs the classes of one collection one after
/// another, so no other test in it sees this resolver by chance.
/// </summary>
[Collection(Collections.World)]
public sealed class HostLookupTests
{
    [Fact]
    public void The_first_address_or_none()
    {
        using var t = new TestWorld();
        NetSettings.Resolver = new ScriptedResolver()
            .Answer("two.test", IPAddress.IPv6Loopback, IPAddress.Loopback)
            .Answer(DnsAddress.checkHost, IPAddress.IPv6Loopback)
            .Fail("broken.test");

        Assert.True(DnsAddress.GetIpByAddress("two.test", out var ip));
        Assert.Equal("::1", ip);
        Assert.False(DnsAddress.GetIpByAddress("none.test", out ip));
        Assert.Equal("0.0.0.0", ip);
        // An exception from the resolver becomes false plus an error in the log that names the
        // host; callers need no try block.
        Assert.False(DnsAddress.GetIpByAddress("broken.test", out ip));
        Assert.True(t.Log.Contains(LogLevel.Error, "broken.test"));
        Assert.True(DnsAddress.isIpV6());
    }
}

/// <summary>The HTTP utility against the loopback configuration and login service.</summary>
[Collection(Collections.World)]
public sealed class HttpUtilityTests
{
    /// <summary>
    /// Starts a call, pumps until its callback has run and returns the finished HttpCall. The one
    /// further frame lets the object that carried the request go away, which every test using this
    /// helper thereby checks as well.
    /// </summary>
    private static HttpCall Wait(TestWorld t, Func<Action<HttpCall>, Http> start)
    {
        HttpCall? done = null;
        var http = start(c => done = c);
        t.PumpUntil(() => done != null, what: "HTTP answer");
        t.Frame();
        Assert.False(http.Owner.Alive);
        return done!;
    }

    [Fact]
    public void A_text_form_posts_urlencoded_and_reads_the_json_reply()
    {
        using var t = new TestWorld();
        using var svc = new LoopHttpService { ExpectedSid = "1", ExpectedVersion = "1.0.2" };

        var done = Wait(t, cb =>
        {
            var h = Http.CreateHttp(svc.ConfigUrl);
            // The number is sent as the text 1, which is what the service compares with
            // ExpectedSid; a mismatch would show up in Problems.
            h.AddField("sid", 1);
            h.AddField("version", "1.0.2");
            h.Submit(cb);
            return h;
        });

        Assert.Equal("", done.Error);
        Assert.Equal($"{{\"status\":\"0\",\"url\":\"{svc.LoginUrl}\",\"mark\":\"\"}}", done.Text);
        Assert.Empty(svc.Problems);
        Assert.StartsWith("application/x-www-form-urlencoded", svc.Requests.Single().Header("content-type"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_form_with_binary_data_posts_multipart()
    {
        using var t = new TestWorld();
        using var svc = new LoopHttpService { ExpectedSid = "3", ExpectedVersion = "中文" };

        var done = Wait(t, cb =>
        {
            var h = Http.CreateHttp(svc.ConfigUrl);
            h.AddField("sid", "3");
            h.AddField("version", "中文");
            // Adding binary data is what moves the form to multipart. The bytes 0 and 255 would
            // not survive being treated as text, and the Chinese version text checks the encoding
            // of the ordinary fields.
            h.AddBinaryData("blob", new byte[] { 0, 1, 2, 255 }, "a.bin");
            h.Submit(cb);
            return h;
        });

        Assert.True(done.Ok, done.Error);
        Assert.Empty(svc.Problems);
        var file = svc.Requests.Single().Files["blob"];
        Assert.Equal("a.bin", file.FileName);
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, file.Data);
    }

    [Fact]
    public void A_byte_post_carries_one_frame_and_gets_a_frame_back()
    {
        using var t = new TestWorld();
        using var svc = new LoopHttpService();
        var body = new WireCodec().I32(55).Str("tk").ToArray();
        svc.LoginReply(1003, 0, body);
        var request = WireCodec.Frame(1003, 0, 0, new WireCodec().Str("user").Str("pw").ToArray());

        var done = Wait(t, cb => Http.PostData(svc.LoginUrl, request, cb));

        Assert.True(HttpFrame.TryReadFrame(done.Bytes, out var reply, out _));
        Assert.Equal((1003, 0), (reply.msgId, reply.status));
        Assert.Equal(body, reply.data);
        // Compares the raw bytes the service received, so the frame must be posted as it is, with
        // no form encoding around it.
        Assert.Equal(request, svc.LoginFrames.Single().Raw);
        Assert.Empty(svc.Problems);
    }

    public static TheoryData<string> Failures => new() { "500", "closed", "mid body" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_answer_reaches_the_callback_as_an_error(string how)
    {
        using var t = new TestWorld();
        using var svc = new LoopHttpService();
        // The last arm serves the mid body case: the connection ends before the whole body is
        // sent. The test asks only for a non-empty error, since its wording can differ between the
        // three failures.
        svc.LoginRule(1005, _ => how switch
        {
            "500" => LoopHttpReply.Error(500),
            "closed" => new LoopHttpReply { CloseWithoutAnswer = true },
            _ => new LoopHttpReply { Body = new byte[64], CloseMidBody = true },
        });

        var done = Wait(t, cb => Http.PostData(svc.LoginUrl, WireCodec.Frame(1005, 0, 0, Array.Empty<byte>()), cb));

        Assert.NotEqual("", done.Error);
    }

    /// <summary>
    /// 307 and 308 keep the method and body when followed, so following one would send the posted
    /// form on to another address. 301 and 302 are covered for both calls to stay put as well.
    /// </summary>
    [Theory]
    [InlineData(301, "POST")]
    [InlineData(302, "GET")]
    [InlineData(307, "POST")]
    [InlineData(308, "POST")]
    [InlineData(308, "GET")]
    public void A_redirect_is_not_followed_and_fails_the_call(int status, string method)
    {
        using var t = new TestWorld();
        using var svc = new LoopHttpService();
        using var elsewhere = new LoopHttpService();
        // The target would answer with success, so a followed redirect would look like a good
        // result. The checks below need both the failed call and a target that saw no request.
        elsewhere.Route("/pay", _ => LoopHttpReply.Text("success"));
        svc.Route("/pay", _ => LoopHttpReply.Redirect(status, elsewhere.BaseUrl + "/pay"));
        var http = t.World.Platform.Http;
        var call = method == "GET" ? http.Get(svc.BaseUrl + "/pay", Waits.Bound)
            : http.PostForm(svc.BaseUrl + "/pay", [new("content", "receipt"), new("sign", "s")], Waits.Bound);

        t.PumpUntil(() => call.IsDone, what: "the redirect's answer");

        Assert.False(call.Ok);
        Assert.Equal(status, call.StatusCode);
        Assert.Contains("redirects are not followed", call.Error, StringComparison.Ordinal);
        Assert.Empty(call.Bytes);
        Assert.Single(svc.Requests);
        Assert.Empty(elsewhere.Requests);
    }

    [Fact]
    public void A_held_answer_arrives_once_released()
    {
        using var t = new TestWorld();
        using var svc = new LoopHttpService { WaitBound = Waits.Bound };
        svc.LoginRule(1001, _ => new LoopHttpReply { Hold = true, Body = Encoding.UTF8.GetBytes("late") });
        HttpCall? done = null;
        Http.PostData(svc.LoginUrl, WireCodec.Frame(1001, 0, 0, Array.Empty<byte>()), c => done = c);
        // The request must have reached the service first. Only then do ten more frames without a
        // callback show that the answer is being held, and not that the call had yet to start.
        t.PumpUntil(() => svc.Requests.Count == 1, what: "request in");
        t.Frames(10);
        Assert.Null(done);

        svc.ReleaseHeld();

        t.PumpUntil(() => done != null, what: "released answer");
        Assert.Equal("late", done!.Text);
    }
}
