/// <summary>1202: the session timed out; back to the login.</summary>
public sealed class Act_Nosession : INetAction
{
    public const string Text = "断线超时，请重新登录";

    public int MsgId => (int)e_player_id.nosession;

    public bool TakeAction(MsgPacket msg)
    {
        SessionEnd.BackToLogin(Text);
        return true;
    }
}

/// <summary>1203: the account logged in elsewhere; back to the login.</summary>
public sealed class Act_Relogin : INetAction
{
    public const string Text = "您的账号已在其他地方登录";

    public int MsgId => (int)e_player_id.otherplayerlogin;

    public bool TakeAction(MsgPacket msg)
    {
        SessionEnd.BackToLogin(Text);
        return true;
    }
}

/// <summary>The end of a session that the server called: every connection closes, the channel logs out, then the toast.</summary>
internal static class SessionEnd
{
    public static void BackToLogin(string toast)
    {
        Mgrs.NetMgr.CloseAllClient();
        var sdk = Mgrs.SdkMgr.Sdk;
        if (sdk == null) Log.Warn("no channel to log out through");
        else sdk.Logout();
        UIToast.CreateHUD(toast);
    }
}
