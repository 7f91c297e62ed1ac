/*
 * Runs a channel login against a login service that refuses, closes, answers too short or cannot
 * be reached, and checks what the player sees. Failures pairs each channel with a failure text,
 * which the test reads in three places: the native answer, the reply rule and the login address.
 * The native login handler and the reply rules are set before Boot, and the address is changed
 * only after it. The native init answer comes next, and the box's button is pressed last.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Sdk;

/// <summary>The login service refusing or failing the aggregator channels' login request (1004).</summary>
[Collection(Collections.World)]
public sealed class AggregatorLoginTests
{
    private const string YiJieSignedIn = "{\"result\":\"1\",\"userinfo\":{\"id\":\"42\",\"channelid\":\"5001\",\"channeluserid\":\"yj-u-1\",\"username\":\"u\",\"token\":\"yj-tok-1\",\"productcode\":\"p\"}}";

    /// <summary>
    /// Two channels with four failures each give eight rows, and the Huawei row with the empty
    /// token makes nine.
    /// </summary>
    public static TheoryData<int, string> Failures()
    {
        var data = new TheoryData<int, string>();
        foreach (var sid in new[] { (int)EChannel.huaweiInTouch, (int)EChannel.yijie })
            foreach (var failure in new[] { "status 5", "closed", "short body", "refused connection" })
                data.Add(sid, failure);
        // The login service knows the Huawei user by its token alone.
        data.Add((int)EChannel.huaweiInTouch, "empty token");
        return data;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_channel_login_shows_why_and_its_box_logs_in_again(int sid, string failure)
    {
        using var a = new AggregatorRoad(sid);
        var yiJie = sid == (int)EChannel.yijie;
        var (target, method) = yiJie ? (RecordingNativeBridge.Aggregator, "Login") : (RecordingNativeBridge.Activity, "login");
        // Answers each native login call, so a second login from the box's button gets its answer
        // too.
        a.Native.On(method, _ =>
        {
            a.Answer("OnLogin", yiJie ? YiJieSignedIn : failure == "empty token" ? "" : "hw-token-1");
            return null;
        });
        var http = a.C.Services.Http;
        // The empty token and the refused connection have no case: one is made by the native
        // answer above, the other by the address set after Boot.
        switch (failure)
        {
            case "status 5": http.LoginRule(S2c_SLogin.Id, _ => LoopHttpReply.Frame(S2c_SLogin.Id, 5)); break;
            case "closed": http.LoginRule(S2c_SLogin.Id, _ => LoopHttpReply.Bytes(new S2c_SLogin { isClose = true, reason = "登录维护中" }.Pack())); break;
            case "short body": http.LoginRule(S2c_SLogin.Id, _ => LoopHttpReply.Bytes(new byte[10])); break;
        }
        a.C.Boot();
        // Nothing listens on port 1 of the loopback.
        if (failure == "refused connection") GameGlobal.LoginUrl = "http://127.0.0.1:1" + LoopHttpService.LoginPath;
        a.Answer("OnInit", "0");
        var box = a.W.UntilBox();
        // Gives a second toast time to show before the texts are counted.
        a.W.T.Frames(5);

        var red = a.C.Red.Select(t => t.Text).ToList();
        if (failure == "closed")
        {
            // A closed service gives its reason in the box alone, with no red toast beside it.
            Assert.Empty(red);
            Assert.Equal(("提示", "登录维护中"), (box.Title, box.Content));
            Assert.Equal(new[] { "确定" }, box.Buttons);
        }
        else
        {
            var toast = Assert.Single(red);
            if (failure == "status 5") Assert.Equal(ErrorInfo.GetErrorInfo(5), toast);
            if (failure == "short body") Assert.Equal(GameGlobal.RequestFailedText, toast);
            if (failure == "empty token") Assert.Equal(ErrorInfo.GetErrorInfo((int)ErrorType.USERNAME_OR_PWD_ERROR), toast);
            Assert.Equal(("警告", "登录失败，请重新登录"), (box.Title, box.Content));
            Assert.Equal(new[] { "重新登录" }, box.Buttons);
        }
        Assert.False(a.Dialogs.WaitShown);
        Assert.False(AggregatorRoad.Login.ServerChoiceOpen);
        Assert.DoesNotContain(http.LoginFrames, f => f.MsgId == C2s_GameInfo.Id);
        Assert.Null(a.C.Sdk.GetSParam("channel"));

        // Counted just before the press: from one call, the retry button leads to two, while the
        // button of the closed notice leaves it at one.
        var logins = a.Calls(target, method).Count;
        a.Dialogs.Press(box.Buttons[0]);
        a.W.T.Frame();
        Assert.Equal(failure == "closed" ? logins : logins + 1, a.Calls(target, method).Count);
    }
}
