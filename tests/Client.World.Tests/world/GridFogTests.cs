/*
 * Checks a fog made of separate sprite cells, 10 units wide, that are uncovered as a target walks
 * over them. The constructor runs one frame because the cells are built at start, and the cases
 * index them straight away. They then move the target, run a frame and read which cell sprites are
 * still enabled, or look at a cell's geometry, log text and debug lines.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class GridFogTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly Fogofwar _fog;
    private readonly SceneObject _target;

    public GridFogTests()
    {
        _fog = SceneObject.Create("gridfog").AddComponent<Fogofwar>();
        _fog.Sprite = new Sprite("fog", 100, 100);
        _target = SceneObject.Create("target");
        _t.Frame();     // cells are made at start
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Lists cells whose sprite is off as "first,second" index; it needs every cell to exist
    /// already.
    /// </summary>
    private List<string> Uncovered()
    {
        var list = new List<string>();
        for (var r = 0; r < _fog.Row; r++)
            for (var c = 0; c < _fog.Col; c++)
                if (!_fog[r, c]!.FogSprite!.Enabled) list.Add($"{r},{c}");
        return list;
    }

    /// <summary>
    /// The first index comes from x and the second from y: (25, 35) is cell 2,3. A reveal takes the
    /// cells within two steps along the axes, 13 in the open and 6 in a corner.
    /// </summary>
    [Theory]
    [InlineData(25, 35, "2,3 1,3 0,3 3,3 4,3 2,2 2,1 2,4 2,5 1,2 3,4 3,2 1,4")]
    [InlineData(5, 5, "0,0 1,0 2,0 0,1 0,2 1,1")]
    [InlineData(-5, 5, "0,0 1,0 2,0 0,1 0,2 1,1")]     // truncation towards zero: column 0
    [InlineData(-15, 5, "")]                           // no cell
    [InlineData(105, 105, "10,10 9,10 8,10 10,9 10,8 9,9")]
    public void Entering_a_cell_uncovers_the_diamond_of_cells_that_exist(float x, float y, string cells)
    {
        _fog.target = _target;
        _target.Position = new Vector3(x, y, 0);
        _t.Frame();
        var expected = cells.Split(' ', StringSplitOptions.RemoveEmptyEntries).OrderBy(s => s, StringComparer.Ordinal);
        Assert.Equal(expected, Uncovered().OrderBy(s => s, StringComparer.Ordinal));
    }

    [Fact]
    public void A_cell_reveals_once_staying_or_returning_reveals_nothing_more()
    {
        _fog.target = _target;
        _target.Position = new Vector3(25, 35, 0);
        _t.Frame();
        // Covering the cell by hand exposes any second reveal; the detour to cell 7,7 is too far
        // away to uncover it.
        _fog[1, 3]!.FogSprite!.Enabled = true;     // covered again by hand
        _t.Frames(3);
        _target.Position = new Vector3(75, 75, 0);
        _t.Frame();
        // Another point of the same cell 2,3, so this is a return and not a new cell.
        _target.Position = new Vector3(21, 31, 0);
        _t.Frame();
        Assert.True(_fog[1, 3]!.FogSprite!.Enabled);
        Assert.True(_fog[2, 3]!.IsMoved);
    }

    [Fact]
    public void The_defaults_make_121_named_cells_centred_and_scaled_to_the_cell()
    {
        Assert.Equal((11, 11), (_fog.Row, _fog.Col));
        Assert.Equal(121, _fog.Owner.ChildCount);
        Assert.Equal("fog_grid[0,0]", _fog.Owner.GetChild(0)!.Name);
        Assert.Equal("fog_grid[10,10]", _fog.Owner.GetChild(120)!.Name);
        var g = _fog[2, 3]!;
        Assert.Equal(new Vector2(25, 35), g.Center);
        Assert.Equal(new Vector3(25, 35, 0), g.Owner.Position);
        Assert.Equal(10, g.Owner.LocalScale.X, 4);       // 100 pixels at 100 per unit span 10 units
        Assert.Equal(0, g.Owner.LocalScale.Z);
        Assert.Equal(0, g.SpriteNo);
        // A y of 30 lies on a shared edge and goes to the upper cell here, whereas IsContains
        // gives an edge to the lower one.
        Assert.Same(g, _fog.GetGridByPoint(new Vector2(29.9f, 30)));
        Assert.Null(_fog[11, 0]);
        Assert.Null(_fog[0, -1]);
        Assert.True(g.IsContains(new Vector2(30, 40), false));
        Assert.False(g.IsContains(new Vector2(20, 35), true));     // the lower edge belongs to the cell before

        // The new width takes effect through RefreshFog: 10 rows of 11 cells make 110. Counting
        // only live children leaves out the old cells.
        _fog.width = 95;
        _fog.RefreshFog();
        _t.Frame();
        Assert.Equal(10, _fog.Row);
        Assert.Equal(110, _fog.Owner.Children.Count(c => c.Alive));
    }

    [Fact]
    public void Corners_out_of_order_are_logged_in_one_invariant_form_and_the_cell_is_still_built()
    {
        // German writes 10.5 with a comma, so the expected text holds only if the log ignores the
        // current culture. The old culture is restored even when an assert fails.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var g = SceneObject.Create("cell").AddComponent<FogGrid>();
            g.Set(new Vector2(10.5f, 5), new Vector2(5, 10));
            Assert.Contains("error Grid! topLeft:(10.5, 5),rigthbotton:(5, 10)", _t.Errors);
            Assert.Equal(new Vector3(7.75f, 7.5f, 0), g.Owner.Position);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_cells_debug_lines_are_drawn_only_in_the_editor()
    {
        _fog.DrawGrids();
        Assert.Empty(_t.World.Editor.Lines);
        _t.World.Platform.Runtime = RuntimePlatform.LinuxEditor;
        // The four lines close a loop around the cell from (0, 0) to (10, 10), drawn at z −1.
        _fog[0, 0]!.DrawGrid();
        Assert.Equal(
            [new(new(0, 0, -1), new(10, 0, -1), Color.green), new(new(10, 0, -1), new(10, 10, -1), Color.green),
             new(new(10, 10, -1), new(0, 10, -1), Color.green), new(new(0, 10, -1), new(0, 0, -1), Color.green)],
            _t.World.Editor.Lines);
    }
}
