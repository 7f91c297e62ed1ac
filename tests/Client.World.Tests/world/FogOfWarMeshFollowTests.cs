/*
 * Checks a fog square that travels with its viewer, by reading its texture and mesh directly. The
 * constructor gives the fog its viewer before calling CreateFog, because that call places the
 * square and draws the hole. The cases then run world frames to see the square follow, or build a
 * second fog without a viewer.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class FogOfWarMeshFollowTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly FogOfWarMeshFollow _fog;
    private readonly SceneObject _hero;

    public FogOfWarMeshFollowTests()
    {
        _fog = SceneObject.Create("follow").AddComponent<FogOfWarMeshFollow>();
        _hero = SceneObject.Create("hero");
        _hero.Position = new Vector3(20, 10, 0);
        _fog.Viewer = _hero;
        _fog.CreateFog();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Alpha is smoothstep((distance − 51) × 0.01) × 255, rounded to nearest: the corner (230, 230)
    /// is 144.25 texels out, which gives 251.67 and is stored as 252.
    /// </summary>
    [Theory]
    [InlineData(128, 128, 0)]
    [InlineData(179, 128, 0)]
    [InlineData(230, 128, 131)]    // both ends of the loops are drawn: smoothstep(0.51) = 0.515
    [InlineData(26, 128, 131)]
    [InlineData(230, 230, 252)]
    [InlineData(231, 128, 255)]    // beyond the square: opaque
    [InlineData(25, 128, 255)]
    [InlineData(0, 0, 255)]
    public void The_hole_is_clear_in_the_disc_soft_out_to_the_square_with_both_ends_and_opaque_beyond(int x, int y, byte alpha)
        => Assert.Equal(new Rgba32(0, 0, 0, alpha), _fog.fogTexture!.GetPixel(x, y));

    [Fact]
    public void The_square_is_one_screen_wide_centred_on_the_viewer_and_follows_it_smoothly()
    {
        Assert.Equal(12.496f, _fog.MeshSize, 4);
        var m = _fog.MeshSize;
        var mesh = _fog.FogObject!.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal([Vector3.Zero, new(0, m, 0), new(m, m, 0), new(m, 0, 0)], mesh.Vertices);
        Assert.Equal(new Vector3(20 - m / 2, 10 - m / 2, -2), _fog.FogObject.Position);
        Assert.Equal(2, _fog.fogTexture!.Uploads);

        _hero.Position = new Vector3(26, 10, 0);
        _t.Frame();    // frame time × Smooth = 1/3 of the way
        Assert.Equal(20 - m / 2 + 2, _fog.FogObject.Position.X, 4);
        // A half-second frame must land exactly on the target, so the follow step may not
        // overshoot it.
        _t.World.Frame(0.5f);
        Assert.Equal(_fog.GetTargetPos(), _fog.FogObject.Position);
        Assert.Equal(new Vector2(128, 128), _fog.GetCenter());
    }

    /// <summary>
    /// The single upload is the opaque fill; no hole is drawn, so even the centre texel keeps 255.
    /// </summary>
    [Fact]
    public void Without_a_viewer_the_square_waits_at_the_origin_opaque()
    {
        var other = SceneObject.Create("other").AddComponent<FogOfWarMeshFollow>();
        other.CreateFog();
        Assert.Equal(Vector3.Zero, other.FogObject!.Position);
        Assert.Equal(1, other.fogTexture!.Uploads);
        Assert.Equal(255, other.fogTexture.GetPixel(128, 128).a);
    }
}
