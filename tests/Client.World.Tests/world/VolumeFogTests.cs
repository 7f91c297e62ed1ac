/*
 * Checks the projected volume fog from its matrices to its drawing, and then the noise that feeds
 * it. The constructor builds a camera with a FogOfWar3D and four corner objects and runs one
 * frame, so each test of the first class begins after the component's start. Those tests read the
 * component's fields and the graphics journal, which lists target changes, clears and fills in
 * order. The noise tests call static methods only and compare them with sums worked out in the
 * test.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

/// <summary>
/// A ground 20 × 10 in the x–z plane seen by the default projector (turned 90° about x) from (10, 5, 5): its look is
/// (0, 1, 0), its up (0, 0, 1) and its right (1, 0, 0), so the corners lie at view x −10 … 10, y −5 … 5, z −5.
/// </summary>
[Collection(Collections.World)]
public class VolumeFogTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly FogOfWar3D _fog;
    private readonly SceneObject _camera;

    public VolumeFogTests()
    {
        _camera = SceneObject.Create("camera");
        // Adding the component does not start it. The corners, projector position, layer and
        // texture size must all be set before the frame below, because start builds the matrices
        // and the texture from them.
        _fog = _camera.AddComponent<FogOfWar3D>();
        _fog.m_topLeft = At("tl", 0, 10);
        _fog.m_topRight = At("tr", 20, 10);
        _fog.m_bottomLeft = At("bl", 0, 0);
        _fog.m_bottomRight = At("br", 20, 0);
        _fog.m_projecterPosition = new Vector3(10, 5, 5);
        _fog.m_fogCoverLayer = 1 << 8;
        _fog.m_fogOfWarTexSize = 32;
        // The journal is attached before the first frame so that it also catches the target
        // changes and the clear made during start.
        _t.World.Graphics.Journal = new();
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    private static SceneObject At(string name, float x, float z)
    {
        // The corners lie on the ground, at height 0, which is why the depth range of the box is
        // zero.
        var o = SceneObject.Create(name);
        o.Position = new Vector3(x, 0, z);
        return o;
    }

    [Fact]
    public void The_view_and_the_orthographic_box_are_built_from_the_projector_and_the_corners()
    {
        var v = _fog.m_viewMatrix;
        // Each row is one axis of the projector with minus its dot product with the position in
        // the fourth column: right gives −10, up (z) gives −5 and look (y) gives −5. Vectors are
        // therefore columns, multiplied from the right.
        Assert.Equal(new Matrix4x4(1, 0, 0, -10, 0, 0, 1, -5, 0, 1, 0, -5, 0, 0, 0, 1), v);
        var p = _fog.m_projMatrix;
        // The scales are 2 divided by the extent: 2 / 20 = 0.1 across and 2 / 10 = 0.2 up. The
        // offsets are 0 because the projector stands over the middle of the ground.
        Assert.Equal((0.1f, 0f, 0.2f, 0f), (p.M11, p.M14, p.M22, p.M24));
        Assert.True(float.IsPositiveInfinity(p.M33));      // a flat ground has no depth range
        Assert.Equal((0f, 0f, 0f, 1f), (p.M41, p.M42, p.M43, p.M44));
        Assert.Equal(2, _fog.m_areaAspect);

        var box = Matrix4x4.Identity;
        // The larger corner is passed first, then the smaller. x and y map to −1 … 1 but z to 0 …
        // 1, so the smaller corner lands on (−1, −1, 0).
        FogOfWar3D.CreateOrthogonalProjectMatrix(ref box, new Vector3(4, 3, 9), new Vector3(-2, 1, 1));
        Assert.Equal(new Vector3(-1, -1, 0), ColumnMatrix.ApplyPoint(box, new Vector3(-2, 1, 1)));
        Assert.Equal(new Vector3(1, 1, 1), ColumnMatrix.ApplyPoint(box, new Vector3(4, 3, 9)));
    }

    [Theory]
    [InlineData(10, 5, 0.5f, 0.5f)]
    [InlineData(0, 10, 0, 0)]       // the top-left corner is the texture's first texel
    [InlineData(20, 0, 1, 1)]
    [InlineData(15, 10, 0.75f, 0)]
    public void A_world_point_maps_to_the_texture_through_the_device_projection(float x, float z, float u, float v)
    {
        // For (15, 10) the view point is x 5, y 5, which projects to 0.5 and 1. u is 0.5 × 0.5 +
        // 0.5 = 0.75, while v runs downwards and becomes 0.
        var uv = _fog.TransformWorldCoordToUVCoord(new Vector3(x, 0, z));
        Assert.Equal(u, uv.X, 5);
        Assert.Equal(v, uv.Y, 5);
        // Depth must not leak into the result: z and w are plain zeros even though the
        // projection's depth scale is infinite.
        Assert.Equal((0f, 0f), (uv.Z, uv.W));
    }

    [Fact]
    public void Start_sets_up_the_materials_the_render_texture_and_the_projector()
    {
        var rt = _fog.m_warFogRTT!;
        Assert.Equal((32, 32, 0, RenderTextureFormat.ARGB32, TextureWrap.Clamp, "Fog Of War RTT", 1), (rt.Width, rt.Height, rt.Depth, rt.Format, rt.Wrap, rt.Name, rt.AntiAliasing));
        Assert.Equal(new TargetClear(true, true, new Color(0, 0, 0, 1), 1), rt.LastClear);
        // Start has to put the earlier target back after clearing its own texture; null is the
        // screen.
        Assert.Null(_t.World.Graphics.ActiveTarget);

        var projector = _fog.m_projectorFogCast!;
        Assert.Equal("FogOfWarCastProjector", projector.Owner.Name);
        Assert.Equal(new Vector3(10, 5, 5), projector.Owner.Position);
        // Objects look along −z, and the quarter turn about x carries that to +y, the same look as
        // in the view matrix.
        var look = Vector3.Transform(new Vector3(0, 0, -1), projector.Owner.WorldRotation);
        Assert.Equal(1, look.Y, 5);
        // The ignored layers are the complement of the cover layer, so the projector falls on
        // layer 8 alone.
        Assert.Equal((true, 100f, -100f, 100f, ~(1 << 8), true), (projector.Orthographic, projector.OrthographicSize, projector.NearClipPlane, projector.FarClipPlane, projector.IgnoreLayers, projector.Enabled));

        var cast = _fog.m_fogOfWarCastMaterial!;
        Assert.Same(cast, projector.Material);
        Assert.Equal("Kestrove/FogOfWar/FogOfWarCast", cast.ShaderName);
        Assert.Same(rt, cast.GetTexture("_FogOfWarTex"));
        // With column vectors the view stands on the right, so it is applied first and the
        // projection second.
        Assert.Equal(GraphicsDevice.DeviceProjection(_fog.m_projMatrix, true) * _fog.m_viewMatrix, cast.GetMatrix("_MatCastViewProj"));

        var fog = _fog.m_fogOfWarMaterial!;
        Assert.Equal("Kestrove/FogOfWar/FogOfWar", fog.ShaderName);
        Assert.Same(_fog.m_perlinNoise, fog.GetTexture("_NoiseTex"));
        Assert.Equal((2f, 0.9f), (fog.GetFloat("_BufferAspect"), fog.GetFloat("_FogDensity")));
        Assert.Equal(["target Fog Of War RTT", "clear", "target screen"], _t.World.Graphics.Journal);
    }

    [Fact]
    public void Before_each_render_the_fog_is_drawn_into_its_texture_around_the_viewer_and_the_target_restored()
    {
        var viewer = SceneObject.Create("viewer");
        viewer.Position = new Vector3(15, 3, 10);
        _fog.m_viewer = viewer;
        var g = _t.World.Graphics;
        // Drops the entries from start, leaving only those of the render below.
        g.Journal!.Clear();
        var screen = new RenderTexture(8, 8, 24) { Name = "screen rt" };
        // Setting a target by hand is journalled as well, hence the first "target screen rt" in
        // the expected list. The last one is the hook restoring it.
        g.ActiveTarget = screen;
        RenderHooks.BeforeRender(_camera);
        Assert.Equal(["target screen rt", "target Fog Of War RTT", "fill Kestrove/FogOfWar/FogOfWar", "target screen rt"], g.Journal);
        Assert.Same(screen, g.ActiveTarget);
        var center = _fog.m_fogOfWarMaterial!.GetVector("_ViewCenter");
        // The viewer at x 15, z 10 gives u 0.75 and v 0 by the same mapping as any world point;
        // its height of 3 plays no part.
        Assert.Equal(new Vector4(0.75f, 0, 0.4f, 0.1f), center);
        Assert.Same(_fog.m_fogOfWarMaterial, _fog.m_warFogRTT!.LastFill);

        // Without a viewer object the stored centre is used instead, here the middle of the
        // ground.
        _fog.m_viewer = null;
        _fog.m_viewerCenter = new Vector3(10, 0, 5);
        RenderHooks.BeforeRender(_camera);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.4f, 0.1f), _fog.m_fogOfWarMaterial.GetVector("_ViewCenter"));
        // With no material the hook draws nothing, so the count stays at the two fills made above.
        _fog.m_fogOfWarMaterial = null;
        RenderHooks.BeforeRender(_camera);
        Assert.Equal(2, _fog.m_warFogRTT.Fills);
    }

    [Fact]
    public void Destroying_it_releases_the_render_texture_and_removes_the_projector()
    {
        var rt = _fog.m_warFogRTT!;
        // The owner is fetched beforehand, because the projector is an object of its own and not a
        // child reached through the camera afterwards.
        var projector = _fog.m_projectorFogCast!.Owner;
        SceneObject.Destroy(_camera);
        _t.Frame();
        Assert.True(rt.Released);
        Assert.False(projector.Alive);
        Assert.Null(_fog.m_perlinNoise);
    }
}

/// <summary>The noise needs no world.</summary>
public class VolumeFogNoiseTests
{
    [Theory]
    [InlineData(0, 0, -0.28179097f)]
    [InlineData(1, 0, -0.22637308f)]
    [InlineData(12345, 678, -0.46514547f)]    // the products wrap in 32 bits
    [InlineData(-3, 7, -0.104864f)]
    public void The_lattice_hash_wraps_in_32_bits(int x, int y, float expected)
        => Assert.Equal(expected, FogOfWar3D.RandomNoise2D(x, y), 6);

    [Fact]
    public void The_fade_and_the_smoothed_noise_combine_as_given()
    {
        // Weight 0 gives the first value, 1 the second, and one half their mean, (2 + 5) / 2 =
        // 3.5.
        Assert.Equal((2f, 5f, 3.5f), (FogOfWar3D.Interpolate(2, 5, 0), FogOfWar3D.Interpolate(2, 5, 1), FogOfWar3D.Interpolate(2, 5, 0.5f)));
        float R(int x, int y) => FogOfWar3D.RandomNoise2D(x, y);
        // Corners weigh 1/16, sides 1/8 and the centre 1/4; four of each of the first two bring
        // the sum to 1, so smoothing keeps the overall level.
        var smooth = (R(2, 3) + R(4, 3) + R(2, 5) + R(4, 5)) / 16 + (R(2, 4) + R(4, 4) + R(3, 3) + R(3, 5)) / 8 + R(3, 4) / 4;
        Assert.Equal(smooth, FogOfWar3D.SmoothRandomNoise2D(3, 4), 6);
        // At whole coordinates the fraction is 0, so interpolation returns the smoothed lattice
        // value exactly.
        Assert.Equal(FogOfWar3D.SmoothRandomNoise2D(3, 4), FogOfWar3D.InterpolateNoise2D(3, 4));
        // The second octave doubles the coordinates, (1.5, 2.5) to (3, 5), and halves the
        // strength. The argument 99 has no place in the expected sum.
        var octaves = FogOfWar3D.InterpolateNoise2D(1.5f, 2.5f) + 0.5f * FogOfWar3D.InterpolateNoise2D(3, 5);
        Assert.Equal(octaves, FogOfWar3D.PerlinNoise2D(2, 99, 1.5f, 2.5f), 6);
    }

    [Fact]
    public void The_noise_texture_divides_in_floating_point_and_takes_columns_from_the_second_coordinate()
    {
        PixelTexture? noise = null;
        FogOfWar3D.CreatePerlinNoise(ref noise, 4, 4, 10, new Vector2(0.25f, 0));
        Assert.NotNull(noise);
        Assert.Equal((false, true, TextureFilter.Bilinear, TextureWrap.Repeat, 1), (noise.Mipmaps, noise.Linear, noise.Filter, noise.Wrap, noise.Uploads));
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                // The offset and the column loop's partner j go into the first coordinate: j = 1
                // gives 0.25 + 2.5 = 2.75. The pixel's x, i, goes into the second. The last step
                // moves noise from −1 … 1 to 0 … 1.
                var g = FogOfWar3D.PerlinNoise2D(4, 0, 0.25f + j / 4f * 10, i / 4f * 10) * 0.5f + 0.5f;
                Assert.Equal(Rgba32.From(new Color(g, g, g, 1)), noise.GetPixel(i, j));
            }
        }
        Assert.True(noise.GetPixels().Distinct().Count() > 4);    // whole-number division would give one value
    }
}
