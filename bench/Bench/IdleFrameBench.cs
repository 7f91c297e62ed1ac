/*
 * Times a frame of a world whose start-up is behind it: Setup fills the message center with
 * managers and runs the first frames, so IdleFrame meets no start calls, and Cleanup quits the
 * world.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using KelFramework;

namespace Bench;

/// <summary>One idle frame with the registry, the models and 20 managers: nothing to do, nothing allocated.</summary>
[MemoryDiagnoser]
public class IdleFrameBench
{
    private sealed class IdleManager : ManagerBase
    {
        public int Index;
        public override string MgrName => "IdleManager" + Index;
    }

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var center = MsgCenter.Instance;
        Mgrs.ModelMgr.Init();
        _ = (Mgrs.AssetMgr, Mgrs.UiMgr, Mgrs.TableMgr, Mgrs.ConfigMgr, Mgrs.StrMgr,
             Mgrs.AudioMgr, Mgrs.VoiceMgr, Mgrs.SdkMgr, Mgrs.NetMgr);
        // The center's count ends the loop, not i: with 12 managers already there, i runs from 0
        // to 7.
        for (var i = 0; center.Managers.Count < 20; i++)
        {
            var m = (IdleManager)SceneObject.Create("idle" + i).AddComponent(new IdleManager { Index = i });
            center.AddManager(m);
        }
        _world.Frames(3);   // every component has started
    }

    [Benchmark]
    public void IdleFrame() => _world.Frame();

    [GlobalCleanup]
    public void Cleanup() => _world.Quit();
}
