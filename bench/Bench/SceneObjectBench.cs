using BenchmarkDotNet.Attributes;
using Engine;
using TestKit;

namespace Bench;

/// <summary>
/// A bare scene object (its transform and no component) made under a parent and destroyed again, beside a plain
/// <c>new object()</c>.
/// </summary>
[MemoryDiagnoser]
public class SceneObjectBench
{
    private TestWorld _t = null!;
    private SceneObject _parent = null!;

    [GlobalSetup]
    public void Setup()
    {
        _t = new TestWorld();
        _parent = SceneObject.Create("parent");
    }

    [GlobalCleanup]
    public void Cleanup() => _t.Dispose();

    [Benchmark(Baseline = true)]
    public object PlainObject() => new();

    [Benchmark]
    public void BareObject() => SceneObject.DestroyImmediate(SceneObject.Create("o", _parent));
}
