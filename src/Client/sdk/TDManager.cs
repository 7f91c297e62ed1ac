/// <summary>The analytics manager: sees every bus message; reports nothing until analytics is started.</summary>
public sealed class TDManager : ManagerBase
{
    /// <summary>The analytics SDK has been started in this run.</summary>
    private static bool isInit;

    static TDManager() => World.AddStaticReset(() => isInit = false);

    protected override void OnCreate() => Owner.KeepAcrossScenes();

    /// <summary>Starts the analytics with the application key and the channel name, once per run.</summary>
    public static void OnStart(string appID, string channel)
    {
        if (isInit) return;
        World.Require().Platform.Analytics.Start(appID, channel);
        isInit = true;
        // The channel only: the key is a setting of the build.
        Log.Info("analytics started for channel " + channel);
    }
}
