/*
 * Checks both directions of the native bridge against a recording double: calls that go out
 * through AndroidCall, and answers that come back to a channel object by name. The outgoing tests
 * compare exact log lines, since a call may log its name but not its arguments, and they check
 * that handles are given back. A failed call logs its message and returns the empty value instead
 * of throwing. Answers are queued by the double and delivered as frames run, so the tests step
 * frames before they look at the effect.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Sdk;

/// <summary>The bridge calls of the channels and the native answers they take.</summary>
[Collection(Collections.World)]
public sealed class AndroidCallTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly RecordingNativeBridge _bridge = new();

    /// <summary>
    /// Only com.game.Channel is registered, so a static call on another class name takes the
    /// unknown class path.
    /// </summary>
    public AndroidCallTests() => _t.World.Platform.Native = _bridge.AddClass("com.game.Channel");

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Evaluated on each use, so a later call also sees the lines logged since the earlier one.
    /// </summary>
    private IEnumerable<string> Lines(LogLevel level) => _t.Log.Lines.Where(l => l.Level == level).Select(l => l.Text);

    [Fact]
    public void Calls_log_their_names_only_and_hand_their_arguments_to_the_native_side()
    {
        _bridge.On("GetChannel", _ => "huawei").On("GetCount", _ => 7);
        AndroidCall.CallCurrAcitivtyApi("Init", "app-key-secret", 3, true);
        AndroidCall.CallStaticApi("com.game.Channel", "pay", "{\"order\":\"o-1\"}");

        Assert.Equal(new[] { "android call start,name=Init", "android call start,classname= com.game.Channel,apiname=pay" }, Lines(LogLevel.Info));
        Assert.Equal(new object?[] { "app-key-secret", 3, true }, _bridge.Calls[0].Args);
        Assert.Equal((RecordingNativeBridge.Activity, false), (_bridge.Calls[0].Target, _bridge.Calls[0].IsStatic));
        Assert.Equal(("com.game.Channel", true), (_bridge.Calls[1].Target, _bridge.Calls[1].IsStatic));
        Assert.Equal("huawei", AndroidCall.CallCurrAcitivtyApiReturn<string>("GetChannel"));
        Assert.Equal(7, AndroidCall.CallStaticApiReturn<int>("com.game.Channel", "GetCount"));
        // Still the two lines of the calls without a result: calls that return a value log nothing
        // when they succeed.
        Assert.Equal(2, Lines(LogLevel.Info).Count());
        Assert.Equal(_bridge.ActivityPointer, AndroidCall.GetCurActivity());
        // No handle is left open, and as many were released as were taken.
        Assert.Equal((0, _bridge.Taken), (_bridge.OpenHandles, _bridge.Released));
    }

    /// <summary>
    /// Each row holds a name, a change to the bridge and the message expected in the log. The
    /// argument number in the last message counts from zero: the Double is the second argument.
    /// </summary>
    public static TheoryData<string, Action<RecordingNativeBridge>, string> Failures => new()
    {
        { "a throwing method", b => b.On("Pay", _ => throw new InvalidOperationException("native pay failed")), "native pay failed" },
        { "no activity", b => b.ActivityPointer = 0, "no current activity" },
        { "an argument of another kind", _ => { }, "argument 1 of Pay is a Double: the bridge takes texts, integers, floats and booleans" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_inside_a_call_leaves_one_information_line_returns_the_empty_value_and_gives_every_handle_back(
        string failure, Action<RecordingNativeBridge> arrange, string message)
    {
        arrange(_bridge);
        // The wrong argument is chosen here because a row's action can change only the bridge, not
        // the arguments of the call.
        object[] args = failure == "an argument of another kind" ? ["tok-secret", 6.5d] : ["tok-secret", 6];
        AndroidCall.CallCurrAcitivtyApi("Pay", args);
        Assert.Equal(new[] { "android call start,name=Pay", message }, Lines(LogLevel.Info));

        Assert.Null(AndroidCall.CallCurrAcitivtyApiReturn<string>("Pay", args));
        Assert.Equal(0, AndroidCall.CallCurrAcitivtyApiReturn<int>("Pay", args));
        Assert.False(AndroidCall.CallCurrAcitivtyApiReturn<bool>("Pay", args));
        // Two lines come from the call without a result, its start and its message, and one
        // message from each of the three calls that return a value: 2 + 3 = 5.
        Assert.Equal(5, Lines(LogLevel.Info).Count());
        Assert.Equal(0, _bridge.OpenHandles);
        Assert.DoesNotContain(_t.Log.Lines, l => l.Text.Contains("tok-secret", StringComparison.Ordinal));
        // A failed native call is logged as information, so it must not show up among the errors.
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void Static_calls_of_an_unknown_class_and_results_of_another_kind_give_the_empty_value()
    {
        _bridge.On("GetCount", _ => "seven");
        AndroidCall.CallStaticApi("com.game.Missing", "init");
        Assert.Equal(0, AndroidCall.CallStaticApiReturn<int>("com.game.Channel", "GetCount"));
        // The call without a result logs its start and then the failure; the call with a result
        // logs only the mismatch, which makes three lines.
        Assert.Equal(new[] { "android call start,classname= com.game.Missing,apiname=init", "no native class com.game.Missing", "GetCount returned a String, not a Int32" },
            Lines(LogLevel.Info));
        // Whether the call ran: a result of another kind is no failure.
        Assert.Equal((false, true), (AndroidCall.TryCallStaticApi("com.game.Missing", "init"), AndroidCall.TryCallStaticApi("com.game.Channel", "GetCount")));
        Assert.Equal(0, _bridge.OpenHandles);
    }

    [Fact]
    public void A_failure_of_the_activity_itself_reaches_the_caller_of_GetCurActivity_only()
    {
        // GetCurActivity passes the exception on, while the call wrapper below catches it and logs
        // its message.
        _bridge.ActivityFailure = new InvalidOperationException("player class missing");
        Assert.Equal("player class missing", Assert.Throws<InvalidOperationException>(() => AndroidCall.GetCurActivity()).Message);
        AndroidCall.CallCurrAcitivtyApi("Init");
        Assert.Contains("player class missing", Lines(LogLevel.Info));
        _bridge.ActivityFailure = null;
        // A missing activity is not an exception here: GetCurActivity returns the zero pointer as
        // it is.
        _bridge.ActivityPointer = 0;
        Assert.Equal(0, AndroidCall.GetCurActivity());
    }

    [Fact]
    public void The_Host_bridge_has_no_activity_and_its_calls_return_quietly()
    {
        _t.World.Platform.Native = new NoNativeBridge();
        Assert.Equal(0, AndroidCall.GetCurActivity());
        AndroidCall.CallCurrAcitivtyApi("Init", "app-key");
        Assert.Equal(0, AndroidCall.CallStaticApiReturn<int>("com.game.Channel", "GetCount"));
        // The activity call gives its start line and its failure, and the static call with a
        // result gives its failure alone.
        Assert.Equal(new[] { "android call start,name=Init", "no current activity", "no native classes on this platform" }, Lines(LogLevel.Info));
    }

    /// <summary>
    /// Holds answer names and also plain method names such as Login and Logout, to show that an
    /// answer cannot reach a method just by naming it.
    /// </summary>
    private static readonly string[] AnswerNames = ["OnInit", "OnLogin", "OnLoginFailed", "OnExit", "OnPay", "OnPayFail", "OnLogout", "Login", "Logout", "Exit", "ShowLogin"];

    [Theory]
    [InlineData("SdkAndroid", "OnLogin OnPay")]
    [InlineData("SdkAndroidHWIntouch", "OnInit OnLogin OnLoginFailed OnExit OnPay")]
    [InlineData("SdkAndroidYiJie", "OnInit OnLogin OnExit OnPay")]
    [InlineData("SdkFuQianLa", "OnPay")]
    [InlineData("SdkIos", "OnPay OnPayFail")]
    [InlineData("SdkGoogle", "")]
    [InlineData("SdkNormal", "")]
    public void A_channel_takes_native_answers_under_its_listed_names_only(string channel, string listed)
    {
        _ = new DialogProbe(_t);
        // FuQianLa has no number that CreateSdk knows, so its object is made directly. The others
        // go by number, with SdkNormal falling to 0, and the type check below catches a wrong
        // number.
        var sdk = channel switch
        {
            "SdkFuQianLa" => SceneObject.Create("__SdkFuQianLa").AddComponent<SdkFuQianLa>(),
            _ => (Component)GameGlobal.CreateSdk(channel switch
            {
                "SdkAndroid" => 1,
                "SdkIos" => 2,
                "SdkAndroidHWIntouch" => 3,
                "SdkGoogle" => 4,
                "SdkAndroidYiJie" => 100,
                _ => 0,
            }),
        };
        Assert.Equal(channel, sdk.GetType().Name);
        // Every channel is sent all eleven names, so both the taken and the dropped ones are
        // covered in one run.
        foreach (var name in AnswerNames) _bridge.Answer(sdk.Owner.Name, name, "code-secret");
        _t.Frames(2);

        // The listed answers act (a login, a toast); the others are dropped, each with its warning.
        var dropped = Lines(LogLevel.Warning).Where(l => l.StartsWith("native answer", StringComparison.Ordinal)).ToList();
        // Except keeps the order of AnswerNames, so the warnings must come in the order of
        // sending. SdkIos takes two names and drops nine; an empty list splits into no names, so
        // all eleven are dropped.
        Assert.Equal(AnswerNames.Except(listed.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Select(n => $"native answer {n} is not one {channel} takes, dropped"), dropped);
        Assert.DoesNotContain(_t.Errors, e => e.StartsWith("native answer", StringComparison.Ordinal));
        Assert.DoesNotContain(_t.Log.Lines, l => l.Text.Contains("code-secret", StringComparison.Ordinal));
    }

    [Fact]
    public void A_listed_answer_runs_on_a_later_frame_and_a_method_of_the_channel_never_runs_by_its_name()
    {
        var channel = TestChannel.Make();
        _bridge.Answer(TestChannel.ObjectName, "OnPay", "paid-1");
        _bridge.Answer(TestChannel.ObjectName, "Login", "");
        // Nothing is paid yet, because the answer waits for the next frame and does not run inside
        // the native call.
        Assert.Empty(channel.Paid);
        _t.Frame();
        Assert.Equal(new[] { "paid-1" }, channel.Paid);
        // The answer named Login was delivered in the same frame but did not call the channel's
        // own Login.
        Assert.Equal(0, channel.Logins);
    }
}
