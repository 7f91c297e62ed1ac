/*
 * Times a frame at the login screen. Setup builds the content into a temporary folder with a
 * unique name, starts the local services on it, loads the first scene and pumps until GameStart
 * reports the login; Cleanup stops the services and the world before deleting the folder.
 */
using BenchmarkDotNet.Attributes;
using ContentBuild;
using Engine;
using KelFramework;
using LocalWorld;
using TestKit;

namespace Bench;

/// <summary>One idle frame at the login with the real screens open, after the start-up against the local world.</summary>
[MemoryDiagnoser]
public class LoginIdleBench
{
    private TestWorld _t = null!;
    private LocalServices _services = null!;
    private string _shipped = "";

    [GlobalSetup]
    public void Setup()
    {
        _shipped = Path.Combine(Path.GetTempPath(), "bench-shipped-" + Guid.NewGuid().ToString("N"));
        ContentBuilder.Build(Repo.Content(), _shipped, "None");
        _t = new TestWorld();
        _t.World.Platform.ShippedRoot = _shipped;
        _t.World.Platform.Runtime = RuntimePlatform.LinuxPlayer;
        _services = LocalServices.Start(_shipped, Path.Combine(Repo.Content(), LocalServices.WorldFolder));
        // The text comes from the running services and has to be in place before the first scene
        // loads.
        _t.Resources.PutText("config", _services.ConfigText());
        FirstScene.Register(_t.World);
        _t.World.Scenes.Load(FirstScene.Name);
        _t.PumpUntil(() => MsgCenter.Instance.GetManager<GameStart>()?.ReachedLogin == true, 600, "the login");
        _t.World.Frames(30); // the login screen's own start settles
    }

    [Benchmark]
    public void IdleFrameAtLogin() => _t.World.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _services.Dispose();
        _t.Dispose();
        // An IOException leaves the folder behind instead of failing the run.
        try { Directory.Delete(_shipped, true); } catch (IOException) { }
    }
}
