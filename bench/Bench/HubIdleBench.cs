using BenchmarkDotNet.Attributes;
using Engine;
using KelFramework;
using Tests.Map;

namespace Bench;

/// <summary>
/// One idle frame on the map after logging in through the local world, with the hub alone ("none") or with one
/// screen opened from it as a player opens it, once the map's name has shown and every fade is over.
/// </summary>
[MemoryDiagnoser]
public class HubIdleBench
{
    private MapRoad _r = null!;

    [ParamsSource(nameof(Screens))]
    public string Screen { get; set; } = "none";

    public static IEnumerable<string> Screens => MapRoad.HubScreens;

    [GlobalSetup]
    public void Setup()
    {
        _r = new MapRoad().Login().EnterRole();
        _r.OpenFromHub(Screen);
        Settle(_r);
    }

    internal static void Settle(MapRoad r)
        => r.W.Until(() => Mgrs.UiMgr.GetUI<UITopTip>()?.HaveText != true && TweenRunner.Of(r.T.World).Count == 0, "the frames idle");

    [Benchmark]
    public void IdleFrame() => _r.T.World.Frame();

    [GlobalCleanup]
    public void Cleanup() => _r.Dispose();
}

/// <summary>
/// A frame of a new role's opening that types one character of its text (a frame as long as a character's
/// step), the text starting again once typed out; beside an idle frame of the same screen between two characters.
/// </summary>
[MemoryDiagnoser]
public class OpeningTypingBench
{
    private MapRoad _r = null!;
    private UITypeWriter _writer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _r = new MapRoad().Login("newhero1", "start123");
        Mgrs.UiMgr.GetUI<UICreate>()!.Create(2, 1, "新侠客");
        _r.UntilMapRuns(() => MapRoad.Shown<UIStart>());
        _writer = Mgrs.UiMgr.GetUI<UIStart>()!.View!.GetElementById(UIStart.IdText)!.GetComponent<UITypeWriter>()!;
        HubIdleBench.Settle(_r);
    }

    [Benchmark(Baseline = true)]
    public void FrameBetweenCharacters()
    {
        if (!_writer.isActive) _writer.StartWrite(null);
        _r.T.World.Frame(0);
    }

    [Benchmark]
    public void FrameTypingACharacter()
    {
        if (!_writer.isActive) _writer.StartWrite(null);
        _r.T.World.Frame(_writer.charsPerSecond);
    }

    [GlobalCleanup]
    public void Cleanup() => _r.Dispose();
}
