/// <summary>The channel interface.</summary>
public interface ISdk
{
    /// <summary>Prepares the channel once after its object is created.</summary>
    void Init();
    /// <summary>Opens the login screen, or the channel's own login.</summary>
    void ShowLogin();
    /// <summary>Logs the player out through the channel.</summary>
    void Logout();
}

/// <summary>Holds the current channel object.</summary>
public sealed partial class SdkManager : ManagerBase
{
    public ISdk? Sdk { get; private set; }

    public void SetSdk(ISdk sdk) => Sdk = sdk;
}
