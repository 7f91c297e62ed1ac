/// <summary>The channel interface.</summary>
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
    /// <summary>Tells the channel the role's data; <paramref name="data"/> is a boxed <see cref="ESDKEvent"/>.</summary>
    void SetRoleData(object data);
    /// <summary>Starts the payment of one order: "goodsid", "orderid", "price", "payUrl", "paycallbackUrl". The outcome comes back from the server.</summary>
    void Pay(SimpleData data);
}

/// <summary>Why the channel is told the role's data.</summary>
public enum ESDKEvent
{
    Login = 0,
    Create = 1,
    LevelUp = 2,
}

/// <summary>Holds the current channel object.</summary>
public sealed partial class SdkManager : ManagerBase
{
    public ISdk? Sdk { get; private set; }

    public void SetSdk(ISdk sdk) => Sdk = sdk;
}
