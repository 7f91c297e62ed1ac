using BenchmarkDotNet.Attributes;
using Engine;
using KelFramework;
using TestKit;

namespace Bench;

/// <summary>
/// A list row cloned from its screen's template (and destroyed again): the warehouse cell (4 objects, 9 components),
/// the mail row (6 objects) and the trace row (9 objects with a button), beside a bare tree of as many
/// <c>new object()</c> as the row has objects and components. And the trace list of 1,000 rows filled again with the
/// same records, as a reopening does.
/// </summary>
[MemoryDiagnoser]
public class RowBench
{
    private TestWorld _t = null!;
    private SceneObject _row = null!;
    private int _nodes;
    private SceneObject _traceRows = null!;
    private readonly List<string> _names = Enumerable.Range(0, 1000).Select(i => "<color=#175E00>人物" + i + "</color>").ToList();

    [Params("house", "mail", "trace")]
    public string Row { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _t = new TestWorld();
        var ui = new UiDriver(_t);
        var layout = Row switch
        {
            "house" => ui.Find(ui.Screen<UIWareHouse>(), UIWareHouse.IdGrid),
            "mail" => ui.Find(ui.Screen<UIEmail>(), UIEmail.IdRows),
            _ => ui.Find(ui.Screen<UITrace>(), UITrace.IdLayout),
        };
        _row = layout.GetChild(0)!;
        _nodes = Count(_row);
        _traceRows = ui.Find(ui.Screen<UITrace>(), UITrace.IdLayout);
        UIList.Fill(_traceRows, _names, Bind);
    }

    private static int Count(SceneObject o) => 1 + o.Components.Count + o.Children.Sum(Count);

    private static void Bind(UIParams row, string name, int _)
    {
        if (row.GetComponentFromList<UiText>("txt_name") is { } t) t.Text = name;
    }

    [GlobalCleanup]
    public void Cleanup() => _t.Dispose();

    [Benchmark(Baseline = true)]
    public object BareTree()
    {
        var nodes = new object[_nodes];
        for (var i = 0; i < nodes.Length; i++) nodes[i] = new object();
        return nodes;
    }

    private const int Batch = 64;
    private readonly SceneObject[] _clones = new SceneObject[Batch];

    /// <summary>
    /// A batch of clones destroyed again, then a frame: the frame sweeps the world's lists of the destroyed copies'
    /// components when enough have died, as it does in the game, and its cost is shared by the batch.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void CloneRow()
    {
        for (var i = 0; i < Batch; i++) _clones[i] = SceneObject.Clone(_row, _row.Parent);
        for (var i = 0; i < Batch; i++) SceneObject.DestroyImmediate(_clones[i]);
        _t.World.Frame();
    }

    [Benchmark]
    public int RefillTrace() => UIList.Fill(_traceRows, _names, Bind).Count;
}
