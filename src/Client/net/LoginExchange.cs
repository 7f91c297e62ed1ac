using System.Collections;
using System.Globalization;

/// <summary>
/// How a login-service request waits: the indicator's time-out (the request's own equals what is left of it) and
/// whether the request shows it or finds it up, shown at <see cref="Since"/> (clock time; now when none).
/// </summary>
public readonly record struct ExchangeWait(UIWait.ETimeOutType Type, bool Show, double? Since = null)
{
    /// <summary>The short indicator, shown by the request.</summary>
    public static readonly ExchangeWait Short = new(UIWait.ETimeOutType.Short, true);
}

/// <summary>
/// One request to the login service: the frame as the body of an HTTP POST to <see cref="GameGlobal.LoginUrl"/>
/// behind the waiting indicator, the reply read back as one frame; failures end in a red toast.
/// </summary>
public static class LoginExchange
{
    /// <summary>The frame status of the last failed answer; 0 when it failed in transport or decoding.</summary>
    public static int LastFailureStatus { get; private set; }

    /// <summary>
    /// Posts <paramref name="request"/> behind the short indicator and runs <paramref name="success"/> with the decoded reply when its status is 0.
    /// <paramref name="what"/> names the request in log lines; request bodies are never logged.
    /// </summary>
    public static IEnumerator Post<TReply>(string what, StreamMsg request, Action<TReply> success) where TReply : StreamMsg, new()
        => Post(what, request, success, ExchangeWait.Short, null);

    /// <summary>
    /// As the short form, waiting as <paramref name="wait"/> says; <paramref name="failed"/> runs after the red toast of
    /// any failure (transport, status, a reply that does not decode, a success step that throws).
    /// </summary>
    public static IEnumerator Post<TReply>(string what, StreamMsg request, Action<TReply> success, ExchangeWait wait, Action? failed)
        where TReply : StreamMsg, new()
    {
        if (wait.Show) UIWait.ShowWait(true, wait.Type, GameGlobal.ConnectingText);
        var now = World.Require().Clock.Time;
        var waitedFrom = wait.Show ? now : wait.Since ?? now;
        var body = HttpFrame.ToBody(request);
        // Frames are logged by header and length only: the bodies carry passwords and tokens.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: frame {1} of {2} bytes to the login service", what, request.MsgId, body.Length));
        // Never longer than the waiting indicator: a reply after its time-out would act on a logged-out client.
        var left = Math.Max(0.1, (int)wait.Type - (now - waitedFrom));
        var call = World.Require().Platform.Http.PostBytes(GameGlobal.LoginUrl, body, TimeSpan.FromSeconds(left));
        yield return call;
        if (World.Require().Clock.Time - waitedFrom >= (int)wait.Type)
        {
            Log.Warn(what + " arrived after its wait timed out, dropped");
            yield break;
        }
        UIWait.ShowWait(false, wait.Type, GameGlobal.ConnectingText);
        if (!Answer(what, call, success)) failed?.Invoke();
    }

    // True when the success step ran to its end.
    private static bool Answer<TReply>(string what, HttpCall call, Action<TReply> success) where TReply : StreamMsg, new()
    {
        LastFailureStatus = 0;
        if (!call.Ok)
        {
            Log.Error(what + " request failed: " + call.Error);
            UIToast.CreateHUD(GameGlobal.RequestFailedText, Color.red);
            return false;
        }
        try
        {
            if (!HttpFrame.TryReadFrame(call.Bytes, out var packet, out var error)) throw new DecodeException(error);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: reply {1} status {2} of {3} bytes", what, packet.msgId, packet.status, call.Bytes.Length));
            if (packet.status != 0)
            {
                LastFailureStatus = packet.status;
                UIToast.CreateHUD(ErrorInfo.GetErrorInfo(packet.status), Color.red);
                return false;
            }
            var reply = new TReply();
            reply.Unpack(packet);
            success(reply);
            return true;
        }
        catch (Exception e)
        {
            Log.Error(what + " failed: " + e.Message);
            UIToast.CreateHUD(GameGlobal.RequestFailedText, Color.red);
            return false;
        }
    }
}
