using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using KelFramework;
using TestKit;

namespace Bench;

/// <summary>
/// The tables bundle of the 50,000-row set (46 text assets): reading the archive, which the loader leaves to a
/// worker, and in the "Longest frame" column the longest main-thread frame of the whole table load at 30 frames a
/// second, from asking for the bundle to the last table installed.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(LoadFrameConfig))]
public class TableBundleBench
{
    private byte[] _bundle = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup() => _bundle = TablesBundle.Bytes;

    /// <summary>The inflate of the whole bundle, on the worker.</summary>
    [Benchmark]
    public AssetBundle ReadBundle() => BundleArchive.Read("datas/datas", _bundle);
}

/// <summary>The tables bundle of <see cref="TableSet"/>, written once.</summary>
internal static class TablesBundle
{
    private static byte[]? s_bytes;

    public static byte[] Bytes => s_bytes ??= Write();

    private static byte[] Write()
    {
        var w = new BundleWriter();
        foreach (var a in TableSet.Assets) w.AddText(a.Name, a.Bytes);
        return w.ToBytes();
    }

    /// <summary>
    /// Loads the tables through the loader queue in a world stepped at 30 frames a second, as the Host runs it;
    /// the main thread's time of each frame, from the frame that asks for the bundle to the one that ends the load.
    /// </summary>
    public static List<double> LoadFrames()
    {
        var shipped = Path.Combine(Path.GetTempPath(), "bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folder = Path.Combine(shipped, "None");
            Directory.CreateDirectory(Path.Combine(folder, "datas"));
            File.WriteAllBytes(Path.Combine(folder, "datas", "datas"), Bytes);
            File.WriteAllBytes(Path.Combine(folder, "None"), new BundleWriter()
                .AddManifest(new AssetBundleManifest(new[] { new KeyValuePair<string, string[]>("datas/datas", Array.Empty<string>()) })).ToBytes());
            using var t = new TestWorld();
            t.World.Platform.ShippedRoot = shipped;
            t.World.Platform.Runtime = RuntimePlatform.LinuxPlayer;
            var manifest = Mgrs.AssetMgr.LoadAsync("");
            t.World.RunUntil(() => manifest.IsDone, 20);

            var frames = new List<double>();
            var frameLength = TimeSpan.FromSeconds(1.0 / 30);
            var watch = Stopwatch.StartNew();
            TableLoadWait? wait = null;
            while (wait is not { IsDone: true } && frames.Count < 1000)
            {
                var start = watch.Elapsed;
                wait ??= Mgrs.TableMgr.LoadAsync();
                t.Frame();
                var took = watch.Elapsed - start;
                frames.Add(took.TotalMilliseconds);
                if (frameLength > took) Thread.Sleep(frameLength - took);
            }
            if (wait is not { IsDone: true, Failed: false }) throw new InvalidOperationException("tables did not load: " + wait?.Error);
            return frames;
        }
        finally
        {
            Directory.Delete(shipped, true);
        }
    }
}

public sealed class LoadFrameConfig : ManualConfig
{
    public LoadFrameConfig() => AddColumn(new LongestLoadFrameColumn());
}

/// <summary>The longest frame of the table load at 30 frames a second (a second, warm run in the host process).</summary>
public sealed class LongestLoadFrameColumn() : MeasuredColumn("Longest frame",
    "Longest main-thread frame of the table load at 30 frames a second", null, () => Longest.Value)
{
    private static readonly Lazy<string> Longest = new(() =>
    {
        var cold = TablesBundle.LoadFrames();
        var warm = TablesBundle.LoadFrames();
        Console.WriteLine($"// table load at 30 fps: {warm.Count} frames, longest {warm.Max():F2} ms warm, {cold.Max():F2} ms cold");
        return $"{warm.Max():F2} ms";
    });
}
