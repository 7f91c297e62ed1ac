using System.Collections;
using System.Globalization;

/// <summary>
/// A channel whose own SDK runs the login: the login screen opens with no panel and the native login follows as soon
/// as the native side reports the SDK initialised. Its login ends with the channel login request behind the long
/// indicator, and a failed one offers the login again.
/// </summary>
public abstract class SdkOwnLogin : SdkBase
{
    public const string InitFailedText = "游戏初始化失败，请重新启动游戏", QuitButton = "退出";

    private static readonly ExchangeWait LoginWait = new(UIWait.ETimeOutType.Long, true);

    /// <summary>The native side has reported the SDK initialised.</summary>
    protected bool isInit;

    private Routine? _waitLogin;

    public override void ShowLogin()
    {
        OpenLogin(OwnLoginType);
        Login();
    }

    /// <summary>The native login, once the SDK is initialised. One wait at a time: one initialisation, one native login.</summary>
    public override void Login()
    {
        if (_waitLogin is { Ended: false }) return;
        _waitLogin = StartRoutine(WaitLogin());
    }

    private IEnumerator WaitLogin()
    {
        while (!isInit) yield return null;
        NativeLogin();
    }

    /// <summary>The SDK's own login; its answer comes back as a native answer.</summary>
    protected abstract void NativeLogin();

    /// <summary>The native answer to the initialisation: "0" initialised; anything else leaves only quitting.</summary>
    public override void OnInit(string msg)
    {
        if (msg == "0")
        {
            isInit = true;
            Initialised();
            return;
        }
        Log.Error(GetType().Name + ": the native initialisation failed");
        UIMessageBox.Show(LoginFailedTitle, InitFailedText, () => World.Platform.App.Quit(), QuitButton);
    }

    /// <summary>What follows a successful initialisation, before any login goes on.</summary>
    protected virtual void Initialised() { }

    /// <summary>The channel login request with the channel's user id and token.</summary>
    protected void GoLogin(string sUserId, string token) => ChannelLogin(sUserId, token, LoginWait, retryBox: true);
}
