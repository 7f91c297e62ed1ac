using System.Globalization;

/// <summary>The channel interface. Members in slot order.</summary>
public interface ISdk
{
    /// <summary>Prepares the channel once after its object is created.</summary>
    void Init();
    /// <summary>Opens the login screen, or the channel's own login.</summary>
    void ShowLogin();
    /// <summary>Starts the channel's own account login.</summary>
    void Login();
    /// <summary>Logs the player out through the channel.</summary>
    void Logout();
    /// <summary>Asks whether to quit the application, or lets the channel ask.</summary>
    void Exit();
    /// <summary>Starts the payment of one order: "goodsid", "orderid", "price", "payUrl", "paycallbackUrl". The outcome comes back from the server.</summary>
    void Pay(SimpleData data);
    /// <summary>Tells the channel the role's data; <paramref name="data"/> is a boxed <see cref="ESDKEvent"/>.</summary>
    void SetRoleData(object data);
    /// <summary>The native side's answer to the channel's initialisation.</summary>
    void OnInit(string msg);
    /// <summary>The native side's answer to a login.</summary>
    void OnLogin(string msg);
    /// <summary>The native side's answer to a payment.</summary>
    void OnPay(string msg);
    /// <summary>The native side's answer to a logout.</summary>
    void OnLogout(string msg);
    /// <summary>The native side's answer to an exit request.</summary>
    void OnExit(string msg);
    /// <summary>A value the last channel login reply handed over; null when it held none.</summary>
    string? GetSParam(string key);
}

/// <summary>Why the channel is told the role's data.</summary>
public enum ESDKEvent
{
    Login = 0,
    Create = 1,
    LevelUp = 2,
}

/// <summary>Holds the current channel object and hands it the back key.</summary>
public sealed partial class SdkManager : ManagerBase
{
    public ISdk? Sdk { get; private set; }

    public void SetSdk(ISdk sdk) => Sdk = sdk;

    protected override void OnCreate() => Owner.KeepAcrossScenes();

    // Once per press: a held key must not stack one quit box or native exit request per frame.
    protected override void OnUpdate()
    {
        if (Sdk != null && World.Input.GetKeyDown(Key.Escape)) Sdk.Exit();
    }

    /// <summary>The channel's name for the analytics: its <see cref="EChannel"/> member name, or its decimal digits when it has none.</summary>
    public static string ChannelName(int sid)
        => Enum.GetName((EChannel)sid) ?? sid.ToString(CultureInfo.InvariantCulture);
}
