/*
 * Times two costs of one bundle: loading a single asset through AssetLoader, and parsing the whole
 * archive from bytes in memory. Setup writes the bundle and a manifest to a temporary folder,
 * points the platform at it and loads the bundle once, so LoadFromCache depends on that earlier
 * load. ReadArchive needs only the byte array.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using KelFramework;
using TestKit;

namespace Bench;

/// <summary>A bundle of 50 text assets: a load served from the shared cache, and reading the archive itself.</summary>
[MemoryDiagnoser]
public class BundleLoadBench
{
    private TestWorld? _t;
    private string _shipped = "";
    private byte[] _bundle = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        var w = new BundleWriter();
        // Texts differ by their suffix: asset25 holds 200 x's and "25", 202 characters.
        for (var i = 0; i < 50; i++) w.AddText("asset" + i, new string('x', 200) + i);
        _bundle = w.ToBytes();

        _t = new TestWorld();
        _shipped = Path.Combine(Path.GetTempPath(), "bench-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(_shipped, "None");
        Directory.CreateDirectory(Path.Combine(folder, "uis"));
        File.WriteAllBytes(Path.Combine(folder, "uis", "big"), _bundle);
        // The manifest lists uis/big with an empty dependency array.
        File.WriteAllBytes(Path.Combine(folder, "None"), new BundleWriter()
            .AddManifest(new AssetBundleManifest(new[] { new KeyValuePair<string, string[]>("uis/big", Array.Empty<string>()) })).ToBytes());
        _t.World.Platform.ShippedRoot = _shipped;
        _t.World.Platform.Runtime = RuntimePlatform.LinuxPlayer;
        var wait = Mgrs.AssetMgr.LoadAsync("");
        _t.World.RunUntil(() => wait.IsDone, 20);
        var first = Mgrs.AssetMgr.LoadAsset(EAssetGroup.uis, "big", null);
        _t.World.RunUntil(() => first.IsDone, 20);
        // Stops the run here, since LoadFromCache would otherwise not measure a cached bundle.
        if (first.Bundle == null) throw new InvalidOperationException("bundle did not load");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _t?.Dispose();
        Directory.Delete(_shipped, true);
    }

    [Benchmark]
    public object? LoadFromCache()
    {
        var loader = new AssetLoader("uis/big", "asset25", null, true);
        var routine = loader.Load();
        // Steps the routine by hand without running world frames.
        while (routine.MoveNext()) { }
        return loader.Object;
    }

    [Benchmark]
    public AssetBundle ReadArchive() => BundleArchive.Read("uis/big", _bundle);
}
