/*
 * Checks GridMap's arithmetic on grids built directly, without a world or scene. Rows run along x
 * in steps of 4 units and columns along y in steps of 6. InitGrid fixes the cells, and the lookups
 * then turn a position into its cell, the cells around it, or an Area with strict edges. Sizes
 * that give no cells must still yield harmless empty answers.
 */
using System.Numerics;

namespace Tests.Map;

/// <summary>The interest grid's cells, neighbourhoods and areas, and the area's strict edges.</summary>
public sealed class InterestGridTests
{
    private static GridMap Grid(float w, float h)
    {
        var g = new GridMap();
        g.InitGrid(w, h);
        return g;
    }

    /// <summary>
    /// For 10 by 20, 10 / 4 = 2.5 gives 3 rows and 20 / 6 = 3.3 gives 4 columns, while 4 by 6 fits
    /// one cell exactly. One unusable side is enough to empty both dimensions.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 3, 4)]
    [InlineData(32f, 19.2f, 8, 4)]
    [InlineData(4f, 6f, 1, 1)]
    [InlineData(0f, 20f, 0, 0)]
    [InlineData(10f, 0f, 0, 0)]
    [InlineData(-4f, 6f, 0, 0)]
    [InlineData(float.PositiveInfinity, 6f, 0, 0)]
    [InlineData(float.NaN, 6f, 0, 0)]
    public void Cells_are_the_size_over_4_by_6_rounded_up(float w, float h, int rows, int cols)
    {
        var g = Grid(w, h);
        Assert.Equal((rows, cols), (g.maxRow, g.maxCol));
        Assert.Equal((rows, cols), (g.grids.GetLength(0), g.grids.GetLength(1)));
        // An empty grid has no last cell to look at. For 10 by 20 the last centre is (10, 21),
        // beyond the map's height, because cells keep their full size.
        if (rows > 0) Assert.Equal((new Vector2(4 * (rows - 1) + 2, 6 * (cols - 1) + 3), rows - 1, cols - 1),
            (g.grids[rows - 1, cols - 1].center, g.grids[rows - 1, cols - 1].row, g.grids[rows - 1, cols - 1].col));
    }

    /// <summary>
    /// A map of 100 by 100 has 25 rows and 17 columns. (5, 13) falls in row 5 / 4 = 1 and column 13
    /// / 6 = 2, both rounded down.
    /// </summary>
    [Theory]
    [InlineData(5f, 13f, 1, 2, 9)]
    [InlineData(0f, 0f, 0, 0, 4)]      // a corner: four cells
    [InlineData(-3f, 200f, 0, 16, 4)]  // beyond the edges: the border cell
    [InlineData(50f, 50f, 12, 8, 9)]
    [InlineData(99.9f, 50f, 24, 8, 6)] // the last row
    public void A_position_falls_in_its_cell_clamped_and_its_neighbourhood_holds_the_cells_that_exist(float x, float y, int row, int col, int count)
    {
        var g = Grid(100, 100);
        var cell = g.GetGrid(new Vector2(x, y))!;
        Assert.Equal((row, col), (cell.row, cell.col));
        var near = g.GetNeighbourGrid(new Vector2(x, y));
        Assert.Equal(count, near.Count);
        Assert.Same(cell, near[^1]);
        Assert.True(g.IsInNeighourGrid(new Vector2(x, y), cell.center));
        // The far point lies on the other side of the map on both axes, well outside the
        // neighbouring cells.
        Assert.False(g.IsInNeighourGrid(new Vector2(x, y), new Vector2(x < 50 ? 90 : 10, y < 50 ? 90 : 10)));
    }

    [Fact]
    public void The_neighbourhood_runs_in_its_fixed_order()
    {
        var g = Grid(100, 100);
        // (50, 50) lies in row 12, column 8, so the subtraction leaves offsets from the hero's
        // cell, which comes last.
        var order = g.GetNeighbourGrid(new Vector2(50, 50)).Select(c => (c.row - 12, c.col - 8));
        Assert.Equal(new[] { (-1, 1), (0, 1), (1, 1), (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0), (0, 0) }, order);
    }

    /// <summary>
    /// The reach is measured from the position itself, not from its cell's centre: 50 ± 8 along x
    /// and 50 ± 12 along y. At (97, 95) the right and top edges, 105 and 107, are cut to 100, and
    /// the centre moves with them.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, 15f, 0f, 0f, 11f)]
    [InlineData(50f, 50f, 62f, 38f, 42f, 58f)]
    [InlineData(97f, 95f, 100f, 83f, 89f, 100f)]
    public void The_area_reaches_two_cells_each_way_clamped_to_the_map(float x, float y, float top, float bottom, float left, float right)
    {
        var a = Grid(100, 100).GetNeighbourArea(new Vector2(x, y));
        Assert.Equal((top, bottom, left, right), (a.top, a.bottom, a.left, a.right));
        Assert.Equal(new Vector2((left + right) / 2, (top + bottom) / 2), a.center);
    }

    [Theory]
    [InlineData(5f, 5f, true)]
    [InlineData(0f, 5f, false)]   // on the left edge (the map's border)
    [InlineData(11f, 5f, false)]  // on the right edge
    [InlineData(5f, 0f, false)]   // on the bottom edge
    [InlineData(5f, 15f, false)]  // on the top edge
    [InlineData(10.999f, 14.999f, true)]
    public void The_area_holds_only_what_lies_strictly_inside(float x, float y, bool inside)
        => Assert.Equal(inside, Grid(100, 100).GetNeighbourArea(new Vector2(3, 3)).IsInArea(new Vector2(x, y)));

    /// <summary>
    /// An unset Area has zero for every edge, so even the zero point is not strictly inside it.
    /// </summary>
    [Fact]
    public void A_map_without_size_keeps_nobody_in_the_area_and_an_unset_area_neither()
    {
        var g = Grid(0, 0);
        Assert.Null(g.GetGrid(new Vector2(1, 1)));
        Assert.Empty(g.GetNeighbourGrid(new Vector2(1, 1)));
        Assert.False(g.GetNeighbourArea(new Vector2(1, 1)).IsInArea(new Vector2(1, 1)));
        Assert.False(default(Area).IsInArea(Vector2.Zero));
    }
}
