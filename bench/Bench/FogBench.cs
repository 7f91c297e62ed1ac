using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;

namespace Bench;

/// <summary>
/// The mesh fog's reveal at the defaults (256 texels, brush 0.4), each case beside the plain walk of the same square
/// (every texel computed and written through the bounds-checked grid and texture: the draw taken when the texture does
/// not show the grid, and the only one before), so the Ratio column is the figure. The cases: a fresh grid (a map's
/// first draw), one already revealed around the same centre (its centre mark taken off, so the draw runs), and one
/// walking step of 5 by 4 texels from a revealed centre (every 10th frame of a walk). Each draw first copies its
/// starting grid in: `CopyGrid` is that 64 KiB copy alone. Saving and loading a full grid stand apart.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class FogBench
{
    private static readonly Vector3 Centre = new(12.8f, 12.8f, 0), Step = new(13.3f, 13.2f, 0);
    private World _world = null!;
    private FogOfWarMesh _fog = null!;
    private SceneObject _hero = null!;
    private PixelTexture _shown = null!, _apart = null!;
    private byte[,] _fresh = null!, _revealed = null!, _walked = null!, _copy = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var rig = new TestKit.FogRig();
        (_fog, _hero) = (rig.Fog, rig.Hero);
        _fog.CreateFog("");
        _shown = _fog.fogTexture!;
        _apart = new PixelTexture(256, 256);
        _walked = (byte[,])_fog._fogdata!.Clone();
        _revealed = (byte[,])_walked.Clone();
        _revealed[128, 128] &= 0xFE;
        _fresh = new byte[256, 256];
        _copy = new byte[256, 256];
        Buffer.BlockCopy(Enumerable.Repeat(FogOfWarMesh.FullFog, 256 * 256).ToArray(), 0, _fresh, 0, 256 * 256);
        _folder = Path.Combine(Path.GetTempPath(), "fog-bench-" + Guid.NewGuid().ToString("N"));
        _fog.SaveFog(_folder, "full.fog");
        File.WriteAllBytes(Path.Combine(_folder, "full.fog"), Enumerable.Repeat(FogOfWarMesh.FullFog, 256 * 256).ToArray());
    }

    [Benchmark, BenchmarkCategory("copy")]
    public void CopyGrid() => Buffer.BlockCopy(_fresh, 0, _copy, 0, _fresh.Length);

    [Benchmark(Baseline = true), BenchmarkCategory("fresh")]
    public void DrawFogFreshPlain() => Draw(_fresh, Centre, _apart);

    [Benchmark, BenchmarkCategory("fresh")]
    public void DrawFogFresh() => Draw(_fresh, Centre, _shown);

    [Benchmark(Baseline = true), BenchmarkCategory("revealed")]
    public void DrawFogRevealedPlain() => Draw(_revealed, Centre, _apart);

    [Benchmark, BenchmarkCategory("revealed")]
    public void DrawFogRevealed() => Draw(_revealed, Centre, _shown);

    [Benchmark(Baseline = true), BenchmarkCategory("walk step")]
    public void DrawFogWalkStepPlain() => Draw(_walked, Step, _apart);

    [Benchmark, BenchmarkCategory("walk step")]
    public void DrawFogWalkStep() => Draw(_walked, Step, _shown);

    // A texture other than the one built from the grid takes the plain walk.
    private void Draw(byte[,] start, Vector3 at, PixelTexture texture)
    {
        Buffer.BlockCopy(start, 0, _fog._fogdata!, 0, start.Length);
        _fog.fogTexture = texture;
        _hero.Position = at;
        _fog.DrawFog();
    }

    [Benchmark, BenchmarkCategory("file")]
    public void SaveFogFull() => _fog.SaveFog(_folder, "saved.fog");

    [Benchmark, BenchmarkCategory("file")]
    public void CreateFogFull()
    {
        _fog.CreateFog(Path.Combine(_folder, "full.fog"));
        SceneObject.DestroyImmediate(_fog.FogObject);
        _fog.fogTexture = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Quit();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
