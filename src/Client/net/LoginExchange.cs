using System.Collections;

/// <summary>
/// One request to the login service: the frame as the body of an HTTP POST to <see cref="GameGlobal.LoginUrl"/>
/// behind the waiting indicator, the reply read back as one frame; failures end in a red toast.
/// </summary>
public static class LoginExchange
{
    /// <summary>
    /// Posts <paramref name="request"/> and runs <paramref name="success"/> with the decoded reply when its status is 0.
    /// <paramref name="what"/> names the request in log lines; request bodies are never logged.
    /// </summary>
    public static IEnumerator Post<TReply>(string what, StreamMsg request, Action<TReply> success) where TReply : StreamMsg, new()
    {
        const UIWait.ETimeOutType waitType = UIWait.ETimeOutType.Short;
        UIWait.ShowWait(true, waitType, GameGlobal.ConnectingText);
        var waitedFrom = World.Require().Clock.Time;
        // Never longer than the waiting indicator: a reply after its time-out would act on a logged-out client.
        var call = World.Require().Platform.Http.PostBytes(GameGlobal.LoginUrl, HttpFrame.ToBody(request), TimeSpan.FromSeconds((int)waitType));
        yield return call;
        if (World.Require().Clock.Time - waitedFrom >= (int)waitType)
        {
            Log.Warn(what + " arrived after its wait timed out, dropped");
            yield break;
        }
        UIWait.ShowWait(false, waitType, GameGlobal.ConnectingText);
        if (!call.Ok)
        {
            Log.Error(what + " request failed: " + call.Error);
            UIToast.CreateHUD(GameGlobal.RequestFailedText, Color.red);
            yield break;
        }
        try
        {
            if (!HttpFrame.TryReadFrame(call.Bytes, out var packet, out var error)) throw new DecodeException(error);
            if (packet.status != 0)
            {
                UIToast.CreateHUD(ErrorInfo.GetErrorInfo(packet.status), Color.red);
                yield break;
            }
            var reply = new TReply();
            reply.Unpack(packet);
            success(reply);
        }
        catch (Exception e)
        {
            Log.Error(what + " failed: " + e.Message);
            UIToast.CreateHUD(GameGlobal.RequestFailedText, Color.red);
        }
    }
}
