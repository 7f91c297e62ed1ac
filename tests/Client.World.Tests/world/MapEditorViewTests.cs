using System.Numerics;
using Engine;
using TestKit;

namespace Tests.Map;

/// <summary>What the map's own items draw in the editor's scene view, on the sample town entered as a player enters it.</summary>
[Collection(Collections.World)]
public sealed class MapEditorViewTests : IDisposable
{
    private readonly MapRoad _r = new();

    public MapEditorViewTests() => _r.Game.Clock = () => MapItemRoadTests.ServerNow;

    public void Dispose() => _r.Dispose();

    [Fact]
    public void In_the_editor_the_towns_circles_are_red_spheres_and_its_interest_grid_is_lined_and_the_game_draws_neither()
    {
        _r.Login().EnterRole();
        var view = _r.T.World.Editor;
        view.Redraw();
        Assert.Empty(view.Spheres);
        Assert.Empty(view.Lines);

        _r.T.World.Platform.Runtime = RuntimePlatform.WindowsEditor;
        view.Redraw();
        // The fixed circle 630 and the random one on slot 631.
        Assert.Equal([new EditorSphere(new Vector3(16, 4, 0), 1, Color.red), new EditorSphere(new Vector3(19.5f, 4, 0), 1, Color.red)],
            view.Spheres.OrderBy(s => s.Center.X));
        // The town is 32 by 19.2 units: 8 by 4 cells, whose top row reaches past the map to y = 24.
        Assert.Equal((8, 4), (MapManager.Grid_Map!.maxRow, MapManager.Grid_Map.maxCol));
        Assert.Equal(5 + 9, view.Lines.Count);
        Assert.All(view.Lines, l => Assert.Equal((-3f, -3f, Color.white), (l.From.Z, l.To.Z, l.Color)));
        Assert.Contains(new EditorLine(new Vector3(0, 24, -3), new Vector3(32, 24, -3), Color.white), view.Lines);
        Assert.Contains(new EditorLine(new Vector3(32, 0, -3), new Vector3(32, 24, -3), Color.white), view.Lines);
    }
}

/// <summary>The interest grid's cell boundaries in the editor.</summary>
[Collection(Collections.World)]
public sealed class GridMapEditorTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_grid_of_3_by_4_cells_draws_five_rows_and_four_columns_of_boundaries_at_depth_minus_3()
    {
        var grid = SceneObject.Create("GridMap").AddComponent<GridMap>();
        grid.InitGrid(10, 20);
        _t.World.Platform.Runtime = RuntimePlatform.LinuxEditor;
        _t.World.Editor.Redraw();
        static EditorLine L(float x0, float y0, float x1, float y1) => new(new Vector3(x0, y0, -3), new Vector3(x1, y1, -3), Color.white);
        Assert.Equal(
        [
            L(0, 0, 12, 0), L(0, 6, 12, 6), L(0, 12, 12, 12), L(0, 18, 12, 18), L(0, 24, 12, 24),
            L(0, 0, 0, 24), L(4, 0, 4, 24), L(8, 0, 8, 24), L(12, 0, 12, 24),
        ], _t.World.Editor.Lines);
    }
}
