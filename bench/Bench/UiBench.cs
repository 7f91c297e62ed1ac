using BenchmarkDotNet.Attributes;
using Engine;
using TestKit;

namespace Bench;

/// <summary>
/// A burst of battle numbers on a warm floating-text stack (labels come from the pool), and the layout of a chat
/// line with pictures.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    private TestWorld _t = null!;
    private HUDPrefab _hud = null!;
    private readonly string[] _numbers = Enumerable.Range(0, 20).Select(i => "-" + (i * 37)).ToArray();
    private const string ChatLine = "侠客<quad src=emoji/emoji_01 width=2/>：今晚在城门口集合，<color=#00ff00>带上药</color>，不见不散！";

    [GlobalSetup]
    public void Setup()
    {
        _t = new TestWorld();
        var hud = SceneObject.Create("hud").With<UiRect>();
        var label = hud.Label("label", "", 28).With<CanvasGroup>().Hidden();
        _hud = hud.With<HUDPrefab>(h => h.prefab = label.GetComponent<UiText>()).GetComponent<HUDPrefab>()!;
        foreach (var n in _numbers) _hud.Add(n, Color.red, 0);
        _t.World.RunFor(3.2f);
    }

    [GlobalCleanup]
    public void Cleanup() => _t.Dispose();

    [Benchmark]
    public int BurstOnWarmPool()
    {
        foreach (var n in _numbers) _hud.Add(n, Color.red, 0);
        _t.World.RunFor(3.2f);
        return _hud.Counter;
    }

    [Benchmark]
    public float LayChatLine() => TextLayout.Lay(ChatLine, 24, true, 400).Height;
}
