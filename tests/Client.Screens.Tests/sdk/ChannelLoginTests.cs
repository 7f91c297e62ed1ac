/*
 * Runs the channel login request of a TestChannel against the local login service and follows its
 * reply into the channel's values, the game model and the request for game information. The
 * constructor boots the client to the login screen before the channel is made. The two
 * ExchangeWait values stand for the two ways of calling it, with and without an indicator of its
 * own. Failure tests replace the service's reply by a rule and check that values and user stay as
 * they were.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Startup;

namespace Tests.Sdk;

/// <summary>The channel login request (1004) against the local login service, as the aggregators and WeChat run it.</summary>
[Collection(Collections.World)]
public sealed class ChannelLoginTests : IDisposable
{
    /// <summary>
    /// With true the request puts up the indicator itself, here the long one of 30 seconds; with
    /// false it shows none, as the WeChat test checks.
    /// </summary>
    private static readonly ExchangeWait Aggregator = new(UIWait.ETimeOutType.Long, true);
    private static readonly ExchangeWait WeChat = new(UIWait.ETimeOutType.Short, false);

    private readonly StartupWorld _w = new();
    private readonly TestChannel _channel;

    public ChannelLoginTests()
    {
        _w.Boot();
        _w.UntilLogin();
        _channel = TestChannel.Make();
    }

    public void Dispose() => _w.Dispose();

    private LoopHttpService Http => _w.Services.Http;
    /// <summary>
    /// Counted anew from the recorded frames on each read, so it can be compared before and after a
    /// step.
    /// </summary>
    private int GameInfoAsked => Http.LoginFrames.Count(f => f.MsgId == C2s_GameInfo.Id);

    /// <summary>
    /// Waits for the routine to end and then five frames more, so that toasts, boxes and follow-up
    /// requests have happened before a test looks.
    /// </summary>
    private void Run(string userId, string token, ExchangeWait wait, bool retryBox, Action<S2c_SLogin>? success = null)
    {
        var routine = _channel.Run(userId, token, wait, retryBox, success);
        _w.Until(() => routine.Ended, "the channel login");
        _w.T.Frames(5);
    }

    /// <summary>
    /// Gives the failure tests a signed-in state to lose: channel values, a user and one request
    /// for game information.
    /// </summary>
    private void LoggedIn()
    {
        Run("wx-open-1", "tok-secret-1", Aggregator, retryBox: true);
        _w.Until(() => Mgrs.UiMgr.GetUI<UILogin>()!.ServerChoiceOpen, "the server choice");
    }

    [Fact]
    public void Status_0_replaces_the_values_hands_the_user_to_the_game_model_and_asks_for_the_game_information()
    {
        Assert.Null(_channel.GetSParam("channel"));
        // Started directly and not through the helper, because the indicator has to be seen before
        // the first frame runs.
        var routine = _channel.Run("wx-open-1", "tok-secret-1", Aggregator, retryBox: true);
        Assert.Equal((30, GameGlobal.ConnectingText), _w.Dialogs.Wait);
        _w.Until(() => routine.Ended && Mgrs.UiMgr.GetUI<UILogin>()!.ServerChoiceOpen, "the server choice");

        var heard = _w.Services.ChannelLogins.Single();
        Assert.Equal(("wx-open-1", "tok-secret-1", 0, "android"), (heard.sUserId, heard.token, heard.sid, heard.os));
        Assert.Equal(new Dictionary<string, string> { ["channel"] = "local", ["account"] = "channel60001" }, _channel.Values);
        Assert.Null(_channel.GetSParam("nickname"));
        Assert.Equal((60001, "local-token-60001"), (GameModel.UserId, Mgrs.ModelMgr.GetModel<GameModel>()!.Token));
        Assert.Equal(60001, _w.Services.Game.LoggedInUserId);
        Assert.Equal(1, GameInfoAsked);
        Assert.False(_w.Dialogs.WaitShown);
        Assert.Empty(Http.Problems);
        // The tokens sent here begin with tok-, so this finds them in a log line without listing
        // each one.
        Assert.DoesNotContain(_w.T.Log.Lines, l => l.Text.Contains("tok-", StringComparison.Ordinal) || l.Text.Contains("channel60001", StringComparison.Ordinal));

        // The same channel user comes back to the same account; another gets one of its own.
        Run("wx-open-1", "tok-secret-2", Aggregator, retryBox: true);
        Assert.Equal(60001, GameModel.UserId);
        Run("wx-open-2", "tok-secret-3", Aggregator, retryBox: true);
        Assert.Equal(60002, GameModel.UserId);
    }

    [Fact]
    public void WeChat_finds_its_indicator_up_and_adds_its_own_values_before_the_models_hear_the_reply()
    {
        // Starts at -1, a value the model does not give here, so the 0 checked below proves both
        // that the callback ran and that the model had no user yet.
        var gameUserSeen = -1;
        var routine = _channel.Run("wx-open-1", "tok-secret-1", WeChat, retryBox: false, reply =>
        {
            gameUserSeen = GameModel.UserId;
            Assert.Equal("local", _channel.GetSParam("channel"));
        });
        Assert.False(_w.Dialogs.WaitShown);
        _w.Until(() => routine.Ended, "the channel login");
        Assert.Equal(0, gameUserSeen);
        Assert.Equal(60001, GameModel.UserId);
    }

    /// <summary>
    /// Built anew on each read, when RetryBox below is already set. As a field with an initialiser
    /// it would take RetryBox while still null, since static fields are set in the order they are
    /// written. The flag decides the retry box; the box of a closed service comes either way.
    /// </summary>
    public static TheoryData<string, bool, string?, DialogProbe.Box?> Failures => new()
    {
        { "status 5", true, ErrorInfo.GetErrorInfo(5), RetryBox },
        { "status 5", false, ErrorInfo.GetErrorInfo(5), null },
        { "closed", true, null, new DialogProbe.Box("提示", "登录维护中", ["确定"]) },
        { "closed", false, null, new DialogProbe.Box("提示", "登录维护中", ["确定"]) },
        { "10 bytes", true, GameGlobal.RequestFailedText, RetryBox },
        { "10 bytes", false, GameGlobal.RequestFailedText, null },
        { "body that does not decode", true, GameGlobal.RequestFailedText, RetryBox },
        { "connection closed", true, GameGlobal.RequestFailedText, RetryBox },
    };

    private static readonly DialogProbe.Box RetryBox = new("警告", "登录失败，请重新登录", ["重新登录"]);

    /// <summary>
    /// The undecodable body is sent with status 0, so the failure comes from reading it and not
    /// from the status. The last arm serves the closed connection.
    /// </summary>
    private static LoopHttpReply Reply(string failure) => failure switch
    {
        "status 5" => LoopHttpReply.Frame(S2c_SLogin.Id, 5),
        "closed" => LoopHttpReply.Bytes(new S2c_SLogin { isClose = true, reason = "登录维护中" }.Pack()),
        "10 bytes" => LoopHttpReply.Bytes(new byte[10]),
        "body that does not decode" => LoopHttpReply.Frame(S2c_SLogin.Id, 0, new byte[] { 1, 2 }),
        _ => new LoopHttpReply { CloseWithoutAnswer = true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_login_keeps_the_values_and_asks_nothing_more(string failure, bool aggregator, string? toast, DialogProbe.Box? box)
    {
        LoggedIn();
        // A copy, so that a change to the channel's values cannot change the expected side as
        // well.
        var before = new Dictionary<string, string>(_channel.Values);
        var userBefore = GameModel.UserId;
        Http.LoginRule(S2c_SLogin.Id, _ => Reply(failure));
        var toastsBefore = _w.Dialogs.Toasts.Count;

        Run("wx-open-9", "tok-secret-9", aggregator ? Aggregator : WeChat, retryBox: aggregator);

        Assert.Equal(before, _channel.Values);
        Assert.Equal(userBefore, GameModel.UserId);
        // The one request is from the login in LoggedIn; a failed login must not add a second.
        Assert.Equal(1, GameInfoAsked);
        Assert.False(_w.Dialogs.WaitShown);
        // Skips the toasts shown before the failing login and compares only the new ones.
        Assert.Equal(toast == null ? [] : new[] { (toast, Color.red) }, _w.Dialogs.Toasts.Skip(toastsBefore));
        Assert.Equal(box?.Title, _w.Dialogs.LastBox?.Title);
        Assert.Equal(box?.Content, _w.Dialogs.LastBox?.Content);
        Assert.Equal(box?.Buttons, _w.Dialogs.LastBox?.Buttons);
        if (box == null) return;
        _w.Dialogs.Press(box.Buttons[0]);
        Assert.Null(_w.Dialogs.LastBox);
        // The retry button calls the channel's Login once, while the button of the closed notice
        // only closes its box.
        Assert.Equal(box == RetryBox ? 1 : 0, _channel.Logins);
    }

    [Fact]
    public void A_reply_after_the_long_indicator_timed_out_is_dropped()
    {
        // The held body is a good login, so only its lateness can be the reason for dropping it.
        Http.LoginRule(S2c_SLogin.Id, _ => new LoopHttpReply
        {
            Hold = true,
            Body = new S2c_SLogin { userId = 60001, token = "late" }.Pack(),
        });
        var clock = _w.T.World.Clock;
        var shownAt = clock.Time;
        var routine = _channel.Run("wx-open-1", "tok-secret-1", Aggregator, retryBox: true);
        // The limit of 1200 frames is 40 seconds at 30 frames a second, enough to pass the 30
        // second time-out.
        _w.T.StepUntil(() => _w.Dialogs.Toasts.Contains((UIWait.TimeOutText, Color.red)), 40 * 30, "the indicator's time-out");
        // Within a frame of 1/30 s, and the rounding of the indicator's float timer.
        Assert.Equal(30, clock.Time - shownAt, tolerance: 0.04);
        // Let go only after the time-out toast has shown, so the reply is certain to be late.
        Http.ReleaseHeld();
        _w.Until(() => routine.Ended, "the late reply");

        // The late reply changes no values, asks for no game information and opens no retry box;
        // only the log tells of it.
        Assert.Empty(_channel.Values);
        Assert.Equal(0, GameInfoAsked);
        Assert.Null(_w.Dialogs.LastBox);
        Assert.Contains(_w.T.Log.Lines, l => l.Text == "channel login arrived after its wait timed out, dropped");
    }
}
