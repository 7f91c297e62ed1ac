/// <summary>
/// What every channel shares: it survives scene loads, opens the login screen with the remembered login type,
/// and logs out by closing the connections and going back to the login.
/// </summary>
public abstract class SdkBase : Component, ISdk, IMsgPost
{
    public const string LoginTypeKey = "loginType";
    /// <summary>The login type of the channels that run their own login: the login screen shows no panel.</summary>
    public const int OwnLoginType = 100;

    protected override void OnCreate() => Owner.KeepAcrossScenes();

    public virtual void Init() { }

    public virtual void Login() { }

    public virtual void ShowLogin() => OpenLogin(SaveHelper.GetInt(LoginTypeKey, -1));

    public virtual void Logout() => BackToLogin();

    public virtual void SetRoleData(object data) { }

    public virtual void Pay(SimpleData data) { }

    public virtual void PostMsg(IMsg msg) { }

    protected static void OpenLogin(int loginType)
    {
        var login = Mgrs.UiMgr.GetUI<UILogin>();
        if (login == null)
        {
            Log.Error("login screen missing");
            return;
        }
        login.ViewData[LoginTypeKey] = loginType;
        login.OpenWindow(null);
    }

    /// <summary>Closes every connection and returns to the login road.</summary>
    protected static void BackToLogin()
    {
        Mgrs.NetMgr.CloseAllClient();
        MsgCenter.Instance.GetManager<GameStart>()?.GoLogin(false);
    }

    protected static void ForgetLoginType() => SaveHelper.SetInt(LoginTypeKey, -1);
}

/// <summary>The plain channel: the game's own accounts.</summary>
public sealed class SdkNormal : SdkBase { }

public sealed class SdkAndroid : SdkBase
{
    public override void Logout()
    {
        ForgetLoginType();
        BackToLogin();
    }
}

public sealed class SdkIos : SdkBase
{
    public override void Logout()
    {
        ForgetLoginType();
        BackToLogin();
    }
}

public sealed class SdkGoogle : SdkBase { }

/// <summary>A channel whose own SDK runs the login: the login screen opens with no panel.</summary>
public abstract class SdkOwnLogin : SdkBase
{
    public override void ShowLogin() => OpenLogin(OwnLoginType);
}

public sealed class SdkAndroidHWIntouch : SdkOwnLogin { }

public sealed class SdkAndroidYiJie : SdkOwnLogin { }
