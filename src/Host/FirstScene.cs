using Engine;
using KelFramework;

namespace Host;

/// <summary>The first scene: brings up the registry, the models and the built-in configuration.</summary>
internal static class FirstScene
{
    public const string Name = "first";

    public static void Register(World world) => world.Scenes.Register(Name, _ => SceneObject.Create("Main").AddComponent<HostBoot>());
}

internal sealed class HostBoot : Component
{
    // Logged by name and value; appKey is a secret of the channel and is only reported as present or not.
    private static readonly string[] ShownKeys = { "server", "sid", "version", "resUrl", "os" };

    protected override void OnStart()
    {
        var center = MsgCenter.Instance;
        Mgrs.ModelMgr.Init();
        Log.Info($"registry up: {center.Managers.Count} managers, {Mgrs.ModelMgr.Models.Count} models");
        var config = Mgrs.ConfigMgr;
        config.Load();
        foreach (var key in ShownKeys) Log.Info($"config {key} = {config.GetConfig(key)}");
        var appKey = config.GetConfig("appKey");
        Log.Info(appKey.Length > 0 && appKey != "config none" && appKey != "string none" ? "config appKey present" : "config appKey missing");
    }
}
