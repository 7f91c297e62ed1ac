/*
 * Checks the scene built from two strings of map rows, the bounds and smoothing of the camera,
 * picking by tap, and the arithmetic of the interest grid and of HeroCtrl.Unit. A scene test works
 * on the TestWorld in _t, new for each test: it sets positions or input, runs frames so that the
 * components act, and reads the result from them or from the static CameraEvent.curSelect. That
 * static outlives a test, and the shared xUnit collection keeps the scene tests from running
 * beside others of the collection. The grid tests need no world and call their subjects directly.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests.Map;

/// <summary>The scene set-up from the tile map, the following camera and the camera's pick.</summary>
[Collection(Collections.World)]
public sealed class MapSceneTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Each row ends in a line break, so a cell's index in the string is row * (cols + 1) + column.
    /// </summary>
    private static string Rows(int cols, int rows, char c = 'g') => string.Concat(Enumerable.Repeat(new string(c, cols) + "\n", rows));

    [Fact]
    public void A_map_of_50_by_30_cells_measures_32_by_19_2_and_bounds_the_camera_on_a_wide_screen()
    {
        var map = MapScenes.Build(_t.World, Rows(50, 30), Rows(50, 30, '.'), MapScenes.Fog.Mesh);
        var setting = map.GetComponent<MapSetting>()!;
        // A cell is 0.64 units wide and high: 50 * 0.64 = 32 and 30 * 0.64 = 19.2.
        Assert.Equal(32, setting.Width, 4);
        Assert.Equal(19.2f, setting.Height, 4);
        var follow = _t.World.MainCamera!.GetComponent<CameraFollow>()!;
        // The bounds hold the camera's centre, so they lie half a view inside the map: 32 - 10.006
        // = 21.994 across and 19.2 - 5.68 = 13.52 up.
        Assert.Equal((10.006f, 21.994f, 5.68f, 13.52f), (MathF.Round(follow.left, 3), MathF.Round(follow.right, 3), follow.bottom, MathF.Round(follow.top, 2)));

        var layers = map.GetComponent<TileGroup>()!.Layers;
        Assert.Equal((-2, false), (layers[0].DrawOrder, layers[0].Hidden));
        Assert.True(layers[1].Hidden);
        Assert.Equal(MapLayers.NotWalkLayer, layers[1].Owner.Layer);
        var fog = SceneObject.FindObjectOfType<FogOfWarMesh>()!;
        // Y grows upwards, so the top left corner of the fog has the map's full height and the
        // bottom right one has zero.
        Assert.Equal((new Vector3(0, setting.Height, -5), new Vector3(setting.Width, 0, -5)), (fog.tl!.Position, fog.br!.Position));
    }

    [Fact]
    public void The_wall_blocks_the_line_and_the_walkable_grid_leads_through_its_gap()
    {
        // Ten columns and a line break give a stride of 11, hence row * 11 + 5 for column 5.
        var walls = Rows(10, 6, '.').ToCharArray();
        // A wall down column 5, open in the top row.
        for (var row = 1; row < 6; row++) walls[row * 11 + 5] = '#';
        MapScenes.Build(_t.World, Rows(10, 6), new string(walls), MapScenes.Fog.None);
        _t.Frame();
        // The mask takes a bit for the layer, not the layer's number.
        var mask = new LayerMask(1 << MapLayers.NotWalkLayer);
        var from = new Vector2(1, 1);
        var to = new Vector2(5, 1);
        var hit = _t.World.Physics.LineTest(from, to, mask);
        Assert.NotNull(hit);
        Assert.False(hit!.Value.Shape.IsTrigger);
        // Column 5 begins at 5 * 0.64 = 3.2, the side of the wall that faces the start.
        Assert.Equal(3.2f, hit.Value.Point.X, 4);
        var path = _t.World.PathSearch.Find(from, to);
        Assert.False(path.Failed);
        // Row 0 is the top one. With six rows the map is 3.84 high, so the open row begins at 3.84
        // - 0.64 = 3.2 and a path through the gap must rise above that.
        Assert.Contains(path.Points, p => p.Y > 3.2f);
    }

    [Fact]
    public void A_map_narrower_than_the_view_keeps_the_camera_on_the_right_edge_past_it_and_on_the_left_before()
    {
        MapScenes.Build(_t.World, Rows(20, 30), Rows(20, 30, '.'), MapScenes.Fog.None);
        var follow = _t.World.MainCamera!.GetComponent<CameraFollow>()!;
        // Twenty columns measure 12.8. With the inset of 10.006 from the wide map, left is 10.006
        // and right about 2.794, so the bounds cross over.
        Assert.True(follow.left > follow.right);
        Assert.Equal(follow.right, follow.Clamp(new Vector2(follow.right + 1, 8)).X);
        // This point lies below both bounds, while the one before lay past right but still below
        // left. Right therefore has to be tested first in Clamp; testing left first would send
        // both points to left.
        Assert.Equal(follow.left, follow.Clamp(new Vector2(follow.right - 0.5f, 8)).X);
    }

    [Fact]
    public void The_camera_follows_by_its_smoothing_within_the_bounds_and_snaps_on_reset()
    {
        var cam = SceneObject.Create("cam");
        var follow = cam.AddComponent<CameraFollow>();
        (follow.left, follow.right, follow.bottom, follow.top) = (0, 10, 0, 10);
        var target = SceneObject.Create("hero");
        follow.target = target;
        target.Position = new Vector3(6, 4, 0);
        _t.Frame();
        // The first frame with a target takes the camera straight to it, and its depth stays at
        // -10 whatever the target's z is.
        Assert.Equal(new Vector3(6, 4, -10), cam.Position);

        target.Position = new Vector3(9, 4, 0);
        _t.Frame(0.5f);
        // Half a second covers half of the way at the default smoothing: 6 + (9 - 6) * 0.5 = 7.5.
        Assert.Equal(7.5f, cam.Position.X, 4);
        target.Position = new Vector3(50, -50, 0);
        for (var i = 0; i < 200; i++)
        {
            // The target is outside on both axes, and the bounds are checked after each frame, so
            // a passing overshoot would fail too.
            _t.Frame();
            Assert.InRange(cam.Position.X, 0, 10);
            Assert.InRange(cam.Position.Y, 0, 10);
        }
        follow.Smooth = 30;
        target.Position = new Vector3(2, 3, 0);
        _t.Frame();
        Assert.Equal(new Vector3(2, 3, -10), cam.Position);
    }

    private sealed class Clickable : Component
    {
        public int Clicks;
        /// <summary>
        /// Nothing in this class calls it: the count rises only if the pick reaches the method by
        /// its name.
        /// </summary>
        private void OnClick() => Clicks++;
    }

    [Fact]
    public void A_tap_picks_the_object_under_it_tells_it_OnClick_and_a_tap_on_the_interface_keeps_the_pick()
    {
        MapScenes.Build(_t.World, Rows(50, 30), Rows(50, 30, '.'), MapScenes.Fog.None);
        var cam = _t.World.MainCamera!;
        cam.Owner.Position = new Vector3(12, 10, -10);
        var other = SceneObject.Create("otherPlayer");
        other.Layer = MapLayers.PlayerLayer;
        other.Position = new Vector3(13, 10, 0);
        other.AddComponent<CircleShape>().Radius = 0.4f;
        var clicks = other.AddComponent<Clickable>();
        _t.Frame();
        Vector2 Screen(float x, float y) { var s = cam.WorldToScreen(new Vector3(x, y, 0)); return new Vector2(s.X, s.Y); }

        // The tap is 0.1 off the centre, well within the circle's radius of 0.4.
        _t.World.Input.Tap(Screen(13.1f, 10));
        _t.Frame();
        Assert.Same(other, CameraEvent.curSelect);
        Assert.Equal(1, clicks.Clicks);

        // A panel of the interface over the otherwise empty ground at (16, 12).
        var panel = SceneObject.Create("panel");
        panel.AddComponent<UiRect>().Size = new Vector2(80, 80);
        panel.AddComponent<UiImage>();
        // The panel is placed through the screen point of (16, 12), so that it covers the very
        // spot tapped next.
        panel.Position = UiScreen.ToWorld(_t.World, Screen(16, 12));
        _t.World.Input.Tap(Screen(16, 12));
        _t.Frame();
        Assert.Same(other, CameraEvent.curSelect);
        // A touch goes in by another call than the tap above, so the interface has to hold back
        // both.
        _t.World.Input.TapTouch(0, Screen(16, 12));
        _t.Frame();
        Assert.Same(other, CameraEvent.curSelect);

        panel.SetActive(false);
        _t.Frames(2);
        _t.World.Input.TapTouch(0, Screen(16, 12));
        _t.Frame();
        // The same touch without the panel clears the pick, which shows that the panel was what
        // kept it.
        Assert.Null(CameraEvent.curSelect);
        Assert.Equal(1, clicks.Clicks);
    }
}

/// <summary>The interest grid and area of a synchronised map.</summary>
public sealed class GridMapTests
{
    [Fact]
    public void Cells_areas_and_neighbours_follow_the_4_by_6_grid_clamped_to_the_map()
    {
        var g = new GridMap();
        g.InitGrid(32, 19.2f);
        // Rows run along x in steps of 4 and columns along y in steps of 6, the last one cut
        // short: 32 / 4 = 8, and 19.2 / 6 = 3.2 is rounded up to 4.
        Assert.Equal((8, 4), (g.maxRow, g.maxCol));
        // The point (5, 7) falls in row 1, column 1, whose centre is (4 + 2, 6 + 3).
        Assert.Equal(new Vector2(6, 9), g.GetGrid(new Vector2(5, 7))!.center);
        Assert.Equal((7, 0), (g.GetGrid(new Vector2(99, -5))!.row, g.GetGrid(new Vector2(99, -5))!.col));
        var a = g.GetNeighbourArea(new Vector2(3, 15));
        // The area reaches two cells each way, 8 across and 12 up and down, cut at the map: 3 - 8
        // becomes 0 and 15 + 12 becomes 19.2.
        Assert.Equal((19.2f, 3f, 0f, 11f), (a.top, a.bottom, a.left, a.right));
        Assert.True(a.IsInArea(new Vector2(5, 10)));
        // The right edge itself, x = 11, is already outside.
        Assert.False(a.IsInArea(new Vector2(11, 10)));
        // The corner cell keeps 2 * 2 cells of its 3 * 3 block, itself included.
        Assert.Equal(4, g.GetNeighbourGrid(new Vector2(1, 1)).Count);
        Assert.Equal(9, g.GetNeighbourGrid(new Vector2(10, 8)).Count);
        // The points lie in cells (2, 1) and (3, 2), which touch at a corner. From cell (0, 0) in
        // the next check the other is three rows away.
        Assert.True(g.IsInNeighourGrid(new Vector2(10, 8), new Vector2(13, 14)));
        Assert.False(g.IsInNeighourGrid(new Vector2(1, 1), new Vector2(13, 14)));

        var empty = new GridMap();
        // A width of zero gives no cells, so lookups answer with null or an empty list instead of
        // clamping to a cell.
        empty.InitGrid(0, 10);
        Assert.Null(empty.GetGrid(Vector2.One));
        Assert.Empty(empty.GetNeighbourGrid(Vector2.One));
    }

    [Fact]
    public void A_zero_vector_has_no_direction()
    {
        Assert.Equal(Vector2.Zero, HeroCtrl.Unit(Vector2.Zero));
        // A NaN in one component is treated like no direction, so it does not spread into a
        // position.
        Assert.Equal(Vector2.Zero, HeroCtrl.Unit(new Vector2(float.NaN, 1)));
        Assert.Equal(new Vector2(0.6f, 0.8f), HeroCtrl.Unit(new Vector2(3, 4)));
    }
}
