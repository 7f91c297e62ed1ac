using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// The mesh fog at the defaults (256 texels, brush 0.4): a reveal on a fresh grid and on one already revealed
/// around the same centre (its centre mark taken off, so the draw runs), and saving and loading a full grid.
/// Each draw first copies its starting grid in (64 KiB); a draw itself allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class FogBench
{
    private World _world = null!;
    private FogOfWarMesh _fog = null!;
    private byte[,] _fresh = null!, _revealed = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _fog = new TestKit.FogRig().Fog;
        _fog.CreateFog("");
        _revealed = (byte[,])_fog._fogdata!.Clone();
        _revealed[128, 128] &= 0xFE;
        _fresh = new byte[256, 256];
        Buffer.BlockCopy(Enumerable.Repeat(FogOfWarMesh.FullFog, 256 * 256).ToArray(), 0, _fresh, 0, 256 * 256);
        _folder = Path.Combine(Path.GetTempPath(), "fog-bench-" + Guid.NewGuid().ToString("N"));
        _fog.SaveFog(_folder, "full.fog");
        File.WriteAllBytes(Path.Combine(_folder, "full.fog"), Enumerable.Repeat(FogOfWarMesh.FullFog, 256 * 256).ToArray());
    }

    [Benchmark]
    public void DrawFogFresh()
    {
        Buffer.BlockCopy(_fresh, 0, _fog._fogdata!, 0, _fresh.Length);
        _fog.DrawFog();
    }

    [Benchmark]
    public void DrawFogRevealed()
    {
        Buffer.BlockCopy(_revealed, 0, _fog._fogdata!, 0, _revealed.Length);
        _fog.DrawFog();
    }

    [Benchmark]
    public void SaveFogFull() => _fog.SaveFog(_folder, "saved.fog");

    [Benchmark]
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
