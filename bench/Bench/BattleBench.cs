using BenchmarkDotNet.Attributes;
using ContentBuild;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Bench;

/// <summary>
/// A whole monster battle (the sample role against the training dummy, seed 12345, from <c>CreateBattle</c> to its
/// end request: <see cref="Frames"/> frames of 1/32 s, the hero casting both skills each turn) beside the same
/// frames of the same client with no battle, as the Host runs it: no log kept, no sink for information lines,
/// nobody tracing. Ratio and Allocated less the baseline's are the battle's own; per frame, divide by the frames.
/// </summary>
[MemoryDiagnoser]
public class BattleBench
{
    public const int Frames = 242;
    private const float Step = 1f / 32;
    private ReplyRig _r = null!;
    private string _shipped = "";
    private readonly S2c_BattleMonsterStart _start = new() { mapId = 3, monsterid = 7, npcTempId = 300, copyId = 304, randSeed = 12345, battleToken = "tok" };

    [GlobalSetup(Target = nameof(FramesWithoutBattle))]
    public void SetupWithoutBattle()
    {
        Enter();
        Quiet();
    }

    [GlobalSetup(Target = nameof(WholeBattle))]
    public void SetupBattle()
    {
        Enter();
        // One battle with the trace on shows that it ends within the frames.
        Battle();
        if (!_r.Trace.Steps.Contains("send C2s_BattleMonsterEnd")) throw new InvalidOperationException($"the battle did not end within {Frames} frames");
        Quiet();
    }

    private void Enter()
    {
        _r = new ReplyRig();
        _shipped = Path.Combine(Path.GetTempPath(), "battle-bench-" + Guid.NewGuid().ToString("N"));
        ContentBuilder.Build(Repo.Content(), _shipped, "None");
        ShippedBundles.Preload(_r, _shipped);

        var data = WorldData.Load(Path.Combine(Repo.Content(), LocalServices.WorldFolder)).Roles[ReplyRig.SampleRoleId];
        data.ServerTime = _r.World.Wall.Now;
        data.CityId = 3;
        GameModel.UserId = int.Parse(data.PlayerId, System.Globalization.CultureInfo.InvariantCulture);
        _r.Feed(data);
        _r.PumpUntil(() => MapManager.MainHero != null || _r.World.Log.Contains(LogLevel.Info, "map load given up"), maxFrames: 300, what: "the role's map settled");
        _r.Ui.Screen<UICombat>().SkillStarted += ui => ui.leftPlayer!.CastSkill([ui.haveSkill[0], ui.haveSkill[1]]);
    }

    // As the Host runs: nothing keeps or hears information lines, nobody traces.
    private void Quiet()
    {
        _r.Trace.Dispose();
        _r.World.Log.Capture = false;
        _r.World.Log.Clear();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _r.Dispose();
        try { Directory.Delete(_shipped, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void FramesWithoutBattle() => Run();

    /// <summary>A new battle closes the one before.</summary>
    [Benchmark]
    public void WholeBattle() => Battle();

    private void Battle()
    {
        BattleManagerBase.CreateBattle(EBattleType.monster, _start, _start.copyId, _start.randSeed, _start.battleToken);
        Run();
    }

    private void Run()
    {
        for (var i = 0; i < Frames; i++) _r.World.Frame(Step);
    }
}
