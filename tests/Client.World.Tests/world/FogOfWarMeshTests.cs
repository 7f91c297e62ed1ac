/*
 * Checks a fog rectangle whose 256 × 256 byte grid remembers what the viewer has revealed.
 * CreateFog fills or loads the grid and makes a first draw, later frames draw again as the viewer
 * moves, and SaveFog writes the grid out. In a grid byte the upper seven bits hold the density and
 * bit 0 marks a texel that has already been the centre of a draw, which stops a second draw there.
 * The cases share the rig's fog and hero, and compare grid, texture, log and files after driving
 * them by hand or by frames.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

/// <summary>On the <see cref="FogRig"/>: one texel is 0.1 units and the hero stands on texel centre (128, 128).</summary>
[Collection(Collections.World)]
public class FogOfWarMeshTests : IDisposable
{
    /// <summary>
    /// Texels per side of the grid and the texture; a whole fog file is N × N = 65536 bytes.
    /// </summary>
    private const int N = 256;
    private readonly TestWorld _t = new();
    private readonly FogOfWarMesh _fog;
    private readonly SceneObject _hero;

    public FogOfWarMeshTests()
    {
        var rig = new FogRig();
        (_fog, _hero) = (rig.Fog, rig.Hero);
        // Keeps authoring reads and saves inside the test's own folder; with no root they go to a
        // path relative to the working folder.
        _fog.AuthoringRoot = _t.DataFolder;
    }

    public void Dispose() => _t.Dispose();

    private string FogPath(string name = "1_fog_2.fog") => Path.Combine(_t.DataFolder, "Fogs", name);

    /// <summary>
    /// The first index is the column and the second the row, counted from the bottom left. It reads
    /// the grid, which outlives the texture.
    /// </summary>
    private byte At(int x, int y) => _fog.Grid![x, y];

    /// <summary>
    /// The disc radius is 51 texels and the square reaches 102 from the centre, its upper end
    /// excluded: column 26 is drawn (0.515 × 255 = 131, stored as 130) while column 230 keeps the
    /// fill. Full fog is 254 rather than 255 because bit 0 is kept for the centre mark.
    /// </summary>
    [Theory]
    [InlineData(128, 128, 1)]     // the centre: clear, marked
    [InlineData(179, 128, 0)]     // 51 texels out: still inside the disc
    [InlineData(128, 77, 0)]
    [InlineData(204, 128, 38)]    // 76 out: trunc(smoothstep(0.25) × 255) = 39, bit 0 cleared
    [InlineData(229, 128, 126)]   // 101 out: trunc(0.5 × 255) = 127
    [InlineData(188, 188, 66)]    // the diagonal at 84.85: trunc(0.26621 × 255) = 67
    [InlineData(128, 26, 130)]    // the lowest row of the square, 102 out
    [InlineData(26, 26, 250)]     // the square's corner
    [InlineData(25, 128, 254)]    // outside columns and rows 26 … 229
    [InlineData(230, 128, 254)]
    [InlineData(128, 230, 254)]
    [InlineData(128, 25, 254)]
    public void The_first_draw_on_a_fresh_grid_clears_the_disc_with_a_soft_edge_inside_its_square(int x, int y, byte expected)
    {
        _fog.CreateFog(FogPath());
        Assert.Equal(expected, At(x, y));
        Assert.Equal(new Rgba32(0, 0, 0, expected), _fog.fogTexture!.GetPixel(x, y));
        Assert.Equal(2, _fog.fogTexture.Uploads);     // filled, then drawn
        Assert.Equal(_hero.Position, _fog.LastPosition);
    }

    /// <summary>
    /// Creation accounts for two uploads, so a third one proves a reveal. World x 15 is texel 150,
    /// and 15.05 truncates to the same texel.
    /// </summary>
    [Fact]
    public void The_reveal_runs_on_every_tenth_frame_once_the_viewer_moved_and_never_twice_on_one_centre_texel()
    {
        _fog.CreateFog(FogPath());
        var tex = _fog.fogTexture!;
        _hero.Position = new Vector3(15, 12.8f, 0);
        _t.World.RunUntil(() => _t.World.Clock.FrameCount == 9, 20);
        Assert.Equal(2, tex.Uploads);
        _t.Frame();
        Assert.Equal(3, tex.Uploads);
        Assert.Equal(1, At(150, 128));
        _hero.Position = new Vector3(15.05f, 12.8f, 0);    // moved within the same texel
        _t.Frames(10);
        Assert.Equal(3, tex.Uploads);
        _hero.Position = new Vector3(12.8f, 12.8f, 0);     // back to an earlier centre
        _t.Frames(10);
        Assert.Equal(3, tex.Uploads);
        // A draw that stops at a marked centre does not move LastPosition either, so it still
        // names the last place that was really drawn.
        Assert.Equal(new Vector3(15, 12.8f, 0), _fog.LastPosition);
    }

    /// <summary>
    /// A texel is 0.1 units, so −0.05 is −0.5 texels and truncates to 0, while −0.1 is −1 and falls
    /// off the grid.
    /// </summary>
    [Theory]
    [InlineData(25.6f, 12.8f, false)]     // on the right edge: texel 256
    [InlineData(12.8f, 26f, false)]       // beyond the top
    [InlineData(-0.1f, 12.8f, false)]     // a whole texel left of it
    [InlineData(-0.05f, 12.8f, true)]     // less than a texel: truncates to texel 0
    public void A_viewer_off_the_rectangle_writes_one_error_per_check_and_changes_nothing(float x, float y, bool draws)
    {
        _fog.CreateFog("");
        _hero.Position = new Vector3(5, 5, 0);
        _t.World.Log.Clear();
        var before = (byte[,])_fog.Grid!.Clone();
        var last = _fog.LastPosition;
        var uploads = _fog.fogTexture!.Uploads;
        _hero.Position = new Vector3(x, y, 0);
        _t.Frames(20);
        if (draws)
        {
            Assert.Equal(1, At(0, 128));
            Assert.Empty(_t.Errors);
            return;
        }
        // Twenty frames hold two checks. The failed draw leaves LastPosition alone, so the viewer
        // still counts as moved and the second check reports again.
        Assert.Equal(2, _t.Errors.Count(e => e.StartsWith("fog draw failed", StringComparison.Ordinal)));
        Assert.Equal(before, _fog.Grid);
        Assert.Equal(last, _fog.LastPosition);
        Assert.Equal(uploads, _fog.fogTexture.Uploads);
    }

    /// <summary>
    /// The draw's square is cut at the grid's edges: from texel (0, 0) the disc clears up to 51
    /// along the row, and 102 is the first texel past the square.
    /// </summary>
    [Fact]
    public void Without_a_viewer_the_first_draw_centres_on_texel_zero_and_the_position_stays_the_origin()
    {
        _fog.Viewer = null;
        _fog.CreateFog(null);
        Assert.Equal(1, At(0, 0));
        Assert.Equal(0, At(51, 0));
        Assert.Equal(254, At(102, 0));
        Assert.Equal(Vector3.Zero, _fog.LastPosition);
    }

    [Fact]
    public void The_rectangle_is_a_child_at_the_origin_with_the_corners_uv_and_triangles_and_the_transparent_material()
    {
        _fog.CreateFog("");
        var fogObj = _fog.FogObject!;
        Assert.Equal(("_fog", _fog.Owner), (fogObj.Name, fogObj.Parent));
        Assert.Equal(Vector3.Zero, fogObj.Position);
        var mesh = fogObj.GetComponent<MeshFilter>()!.Mesh!;
        // The side is 256 texels × 0.1 = 25.6 units, and the corners run bottom left, top left,
        // top right, bottom right, the order the UVs and triangles rely on.
        Assert.Equal([new(0, 0, -5), new(0, 25.6f, -5), new(25.6f, 25.6f, -5), new(25.6f, 0, -5)], mesh.Vertices);
        Assert.Equal([new(0, 0), new(0, 1), new(1, 1), new(1, 0)], mesh.Uv);
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.Triangles);
        var material = fogObj.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal("Unlit/Transparent", material.ShaderName);
        Assert.Same(_fog.fogTexture, material.MainTexture);
        Assert.False(_fog.fogTexture!.Mipmaps);

        // Removal takes the object and the texture but not the grid. The object is checked after a
        // frame has run.
        _fog.RemoveFog();
        _t.Frame();
        Assert.False(fogObj.Alive);
        Assert.Null(_fog.fogTexture);
        Assert.Equal(1, At(128, 128));    // the grid stays
        _hero.Position = new Vector3(3, 3, 0);
        _fog.DrawFog();
        // The hero is now on texel (30, 30), 14 texels away, so a draw would have cleared this
        // one; 254 shows that a draw without a texture leaves the grid untouched.
        Assert.Equal(254, At(20, 20));    // inside the new disc, outside the first draw
        Assert.Contains("fog draw failed: the fog has no texture", _t.Errors);
    }

    /// <summary>
    /// The corners differ in z and not in y, so rows come from z: 19.2 / 0.1 = 192 and 6.4 / 0.1 =
    /// 64. The viewer's height of 99 plays no part.
    /// </summary>
    [Fact]
    public void A_fog_in_the_x_z_plane_reads_the_viewer_depth_for_its_rows()
    {
        _fog.tl!.Position = new Vector3(0, 0, 25.6f);
        _fog.tr!.Position = new Vector3(25.6f, 0, 25.6f);
        _fog.bl!.Position = Vector3.Zero;
        _fog.br!.Position = new Vector3(25.6f, 0, 0);
        _hero.Position = new Vector3(6.4f, 99, 19.2f);
        Assert.Equal(new Vector2(64, 192), _fog.GetCenter());
    }

    /// <summary>
    /// Texel (x, y) sits at byte x × 256 + y, so byte 968 is (3, 200). Loader and saver must agree
    /// on this order, or saved maps come back mirrored across the diagonal.
    /// </summary>
    [Fact]
    public void A_saved_grid_is_column_major_and_reads_back_byte_for_byte_with_its_centre_marks()
    {
        var bytes = new byte[N * N];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)((i * 7 + i / N) | 1);   // every texel marked: the draw stops
        Directory.CreateDirectory(Path.GetDirectoryName(FogPath())!);
        File.WriteAllBytes(FogPath(), bytes);
        _fog.CreateFog(FogPath());
        Assert.Equal(bytes[0], At(0, 0));
        Assert.Equal(bytes[1], At(0, 1));          // the second byte: column 0, one row up
        Assert.Equal(bytes[N], At(1, 0));          // byte 256: column 1, the bottom row
        Assert.Equal(bytes[3 * N + 200], At(3, 200));
        Assert.Equal(bytes[5], _fog.fogTexture!.GetPixel(0, 5).a);

        // The folder is given here with a trailing slash and elsewhere without one; both must
        // reach the same file.
        _fog.SaveFog(Path.Combine(_t.DataFolder, "Fogs") + "/", "again.fog");
        Assert.Equal(bytes, File.ReadAllBytes(FogPath("again.fog")));
    }

    /// <summary>
    /// A missing file is the normal state of a map not yet visited, so it gives no warning, unlike
    /// a short or unreadable one. With no draw, the saved bytes are the plain fill of 254.
    /// </summary>
    [Fact]
    public void No_fog_file_is_full_fog_silently_and_the_next_save_writes_it_whole()
    {
        _fog.Viewer = null;
        _hero.Position = new Vector3(-50, -50, 0);
        _fog.Viewer = _hero;                       // off the rectangle: nothing is drawn
        _fog.CreateFog(FogPath());
        Assert.DoesNotContain(_t.World.Log.Lines, l => l.Level == LogLevel.Warning);
        _fog.SaveFog(Path.Combine(_t.DataFolder, "Fogs"), "1_fog_2.fog");
        var saved = File.ReadAllBytes(FogPath());
        Assert.Equal(N * N, saved.Length);
        Assert.All(saved, b => Assert.Equal(254, b));
        Assert.False(File.Exists(FogPath() + ".tmp"));
    }

    /// <summary>
    /// One byte too few rejects the whole file, and an empty file counts as short; surplus bytes
    /// are ignored. Texel (5, 200) lies left of the first draw's square, which starts at column 26,
    /// so it shows the loaded or filled value.
    /// </summary>
    [Theory]
    [InlineData(N * N - 1, true)]
    [InlineData(N * N + 1, false)]
    [InlineData(0, true)]
    public void A_short_file_loads_as_full_fog_with_a_warning_and_a_longer_one_from_its_first_bytes(int length, bool full)
    {
        // Setting bit 0 marks the hero's centre texel as well, so the first draw stops and leaves
        // the loaded bytes as they were.
        var bytes = Enumerable.Range(0, length).Select(i => (byte)(i % 200 | 1)).ToArray();
        Directory.CreateDirectory(Path.GetDirectoryName(FogPath())!);
        File.WriteAllBytes(FogPath(), bytes);
        _fog.CreateFog(FogPath());
        if (full)
        {
            Assert.Equal(254, At(5, 200));
            Assert.Contains(_t.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("fog file too short", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(bytes[5 * N + 200], At(5, 200));
            Assert.Equal(bytes[N * N - 1], At(N - 1, N - 1));
            Assert.DoesNotContain(_t.World.Log.Lines, l => l.Level == LogLevel.Warning);
        }
    }

    [Fact]
    public void An_unreadable_fog_file_is_a_warning_and_full_fog()
    {
        Directory.CreateDirectory(FogPath());     // a folder where the file should be
        _fog.CreateFog(FogPath());
        Assert.Equal(254, At(5, 200));
        Assert.Contains(_t.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("fog file unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_that_fails_reaches_the_caller_and_keeps_the_old_file_whole()
    {
        var folder = Path.Combine(_t.DataFolder, "Fogs");
        // A name the file system takes, but not with the temporary file's suffix: that file cannot be made.
        var name = new string('f', 240) + ".fog";
        var old = Enumerable.Range(0, N * N).Select(i => (byte)(i % 251)).ToArray();
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(FogPath(name), old);
        _fog.CreateFog("");
        _hero.Position = new Vector3(3, 3, 0);
        _fog.DrawFog();
        // The save writes a temporary file and then renames it onto the target, so a failure at
        // the first step cannot damage the old file. The exception must get through, since the
        // caller has no other sign of it here.
        Assert.ThrowsAny<IOException>(() => _fog.SaveFog(folder, name));
        Assert.Equal(old, File.ReadAllBytes(FogPath(name)));
        Assert.Single(Directory.GetFiles(folder));
    }

    /// <summary>
    /// The second name starts inside the folder and climbs out after its parts are resolved, so
    /// checking only the beginning of a name would miss it. An empty name and a rooted path are
    /// refused too, before any file, temporary or not, is made.
    /// </summary>
    [Theory]
    [InlineData("../escape.fog")]
    [InlineData("deeper/../../escape.fog")]
    [InlineData("")]
    public void A_save_under_a_name_that_leaves_its_folder_is_refused_and_writes_nothing(string name)
    {
        var folder = Path.Combine(_t.DataFolder, "Fogs");
        _fog.CreateFog("");
        Assert.Throws<ArgumentException>(() => _fog.SaveFog(folder, name));
        Assert.Throws<ArgumentException>(() => _fog.SaveFog(folder, Path.Combine(_t.DataFolder, "rooted.fog")));
        Assert.Empty(Directory.GetFiles(_t.DataFolder, "*", SearchOption.AllDirectories));
    }

    /// <summary>The authoring file, in the test's own data folder.</summary>
    private string AuthoringPath => Path.Combine(_t.DataFolder, FogOfWarMesh.AuthoringFolder) + "/" + FogOfWarMesh.AuthoringFile;

    /// <summary>A key pressed for a frame and let go, up to the end of the frame that sees it go up.</summary>
    private void TypeKey(Key key)
    {
        _t.World.Input.PressKey(key);
        _t.Frame();
        _t.World.Input.ReleaseKey(key);
        _t.Frame();
    }

    /// <summary>
    /// Block copy follows the array's memory order, in which the last index runs fastest, so
    /// grid[x, y] lands at x × N + y as in a fog file. Counting in bytes works because an element
    /// is one byte.
    /// </summary>
    private static byte[] FileOrder(byte[,] grid)
    {
        var bytes = new byte[grid.Length];
        Buffer.BlockCopy(grid, 0, bytes, 0, bytes.Length);
        return bytes;
    }

    [Fact]
    public void Authoring_mode_builds_from_the_authoring_file_at_start_and_S_released_on_the_keyboard_saves_it_back()
    {
        var file = AuthoringPath;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // 200 is even, so no texel is marked and the first draw still runs: the centre becomes 1
        // while the far corner keeps 200.
        File.WriteAllBytes(file, Enumerable.Repeat((byte)200, N * N).ToArray());
        _fog.isAutoCreate = true;
        _t.Frame();
        Assert.Equal((200, 1), (At(0, 0), At(128, 128)));
        // Deleted so that the file's existence later can only come from a save.
        File.Delete(file);

        _t.World.Input.PressKey(Key.S);
        _t.World.Input.TapKey(Key.A);
        _t.Frame();
        _t.Frame();
        Assert.False(File.Exists(file));     // S held and another key released save nothing
        _t.World.Input.ReleaseKey(Key.S);
        _t.Frame();
        Assert.True(File.Exists(file), "the frame that sees S released saves");
        Assert.Equal(FileOrder(_fog.Grid!), File.ReadAllBytes(file));
        Assert.Equal(1, File.ReadAllBytes(file)[128 * N + 128]);

        File.Delete(file);
        _fog.isAutoCreate = false;    // as the map manager does before the role's fog
        TypeKey(Key.S);
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// The path is relative, and the trace must be open before the frame in which the new fog
    /// starts.
    /// </summary>
    [Fact]
    public void Without_a_root_given_authoring_mode_reads_FogSave_fog_fog_of_the_working_folder()
    {
        using var trace = new TraceLog();
        new FogRig().Fog.isAutoCreate = true;
        _t.Frame();
        Assert.Equal(new[] { "op FogOfWarMesh.CreateFog(FogSave/fog.fog)" }, trace.Of("op"));
    }

    [Fact]
    public void A_failed_authoring_save_is_one_clear_error_and_the_next_release_saves_the_whole_grid()
    {
        var file = AuthoringPath;
        // The temporary file can be written here, and only the last step fails, so the save has to
        // clear that file away itself.
        Directory.CreateDirectory(file);      // a folder where the file goes: the rename onto it fails
        _fog.isAutoCreate = true;
        _t.Frame();
        TypeKey(Key.S);
        Assert.StartsWith("authoring fog not saved to " + file + ": ", Assert.Single(_t.Errors), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!));    // no temporary file left behind

        // The game goes on: the hero reveals more, and the next save holds it.
        _hero.Position = new Vector3(3, 3, 0);
        _t.StepUntil(() => At(30, 30) == 1, 20, "the reveal at the new place");
        Directory.Delete(file);
        TypeKey(Key.S);
        Assert.True(File.Exists(file), "the frame that sees S released saves");
        var saved = File.ReadAllBytes(file);
        Assert.Equal(FileOrder(_fog.Grid!), saved);
        // Both reveals are in the file: the centres (128, 128) and (30, 30) are bytes 32896 and
        // 7710, each clear with its mark.
        Assert.Equal((1, 1), (saved[128 * N + 128], saved[30 * N + 30]));
    }

    /// <summary>The reveal as its formula reads, texel by texel, on copies of the grid and the texture's pixels.</summary>
    private static void PlainReveal(byte[,] grid, Rgba32[] pixels, Vector2 c, int r, float edge)
    {
        // The mark goes on the truncated texel, but the distances below use the fractional centre.
        // The centre must lie on the grid, or the index throws.
        var (ix, iy) = ((int)c.X, (int)c.Y);
        if ((grid[ix, iy] & 1) != 0) return;
        grid[ix, iy] |= 1;
        var s = 2 * r;
        // Both bounds truncate and the upper one is excluded: a centre of 128.5 with s = 102
        // covers columns 26 to 229.
        for (var x = Math.Max((int)(c.X - s), 0); x < Math.Min((int)(c.X + s), N); x++)
        {
            for (var y = Math.Max((int)(c.Y - s), 0); y < Math.Min((int)(c.Y + s), N); y++)
            {
                float dx = x - c.X, dy = y - c.Y;
                // Zero inside the disc and 1 from r + 1 / edge outwards. With r = 12 and edge 0.2
                // that is 17 texels, well inside the square's 24; with r = 51 and 0.01 it is 151,
                // beyond even the square's corner at 144.
                var t = (MathF.Sqrt(dx * dx + dy * dy) - r) * edge;
                t = t < 0f ? 0f : t > 1f ? 1f : t;
                var a = (int)((3f * (t * t) - 2f * (t * t * t)) * 255f);
                // Fog only gets thinner: a denser result than the stored byte is dropped. An equal
                // one goes on, so its pixel is written again.
                if (a > grid[x, y]) continue;
                // The new density loses bit 0 and the old mark is put back: 39 on an unmarked
                // texel is stored as 38, and 0 on a marked one as 1.
                grid[x, y] = (byte)((a & ~1) | (grid[x, y] & 1));
                // Pixels run row by row, while the grid runs column by column, so the two indexes
                // are transposed.
                pixels[y * N + x] = new Rgba32(0, 0, 0, grid[x, y]);
            }
        }
    }

    [Theory]
    [InlineData(0.4f, 0.01f, false)]   // the defaults: the soft edge reaches past the square
    [InlineData(0.4f, 0.01f, true)]    // a texture kept from an earlier grid: every reached texel is written
    [InlineData(0.1f, 0.2f, false)]    // a narrow edge: a band of full density inside the square
    [InlineData(0.03f, 1f, false)]
    public void Every_draw_leaves_the_grid_and_texels_the_formula_gives(float brush, float edge, bool keptTexture)
    {
        // The fixed seed makes a failing walk repeat exactly.
        var rng = new Random(20261219);
        var bytes = new byte[N * N];
        // About one byte in forty is arbitrary; of the rest, a third are 0 or 1 and the others are
        // the even values 248 to 254. That mixes clear, marked and nearly full texels, where the
        // comparison and the mark matter.
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)(rng.Next(40) == 0 ? rng.Next(256) : rng.Next(3) == 0 ? rng.Next(2) : 254 - 2 * rng.Next(4));
        Directory.CreateDirectory(Path.GetDirectoryName(FogPath())!);
        File.WriteAllBytes(FogPath(), bytes);
        (_fog.m_brushSize, _fog.m_edgeSmoothValue) = (brush, edge);
        if (keptTexture) _fog.CreateFog("");
        _fog.CreateFog(FogPath());
        // Truncated, giving 51, 12 and 3 texels for the three brush sizes.
        var r = (int)(N * brush * 0.5f);
        for (var step = 0; step < 60; step++)
        {
            // Walk steps of a few texels with jumps between, out to the rectangle's edges.
            var p = step % 6 == 0
                ? new Vector3(rng.NextSingle() * 25.6f, rng.NextSingle() * 25.6f, 0)
                : _hero.Position + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 0);
            // 25.59 is texel 255.9 and truncates to the last one; 25.6 would be off the grid and
            // log an error, which the end of the test rules out.
            _hero.Position = Vector3.Clamp(p, Vector3.Zero, new Vector3(25.59f, 25.59f, 0));
            var grid = (byte[,])_fog.Grid!.Clone();
            var pixels = _fog.fogTexture!.GetPixels();
            // The expected state is worked out on copies taken before DrawFog, which changes the
            // live grid and texture in place.
            PlainReveal(grid, pixels, _fog.GetCenter(), r, edge);
            _fog.DrawFog();
            Assert.Equal(grid, _fog.Grid);
            Assert.Equal(pixels, _fog.fogTexture.GetPixels());
        }
        Assert.Empty(_t.Errors);
    }
}
