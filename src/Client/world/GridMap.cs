using System.Numerics;

/// <summary>One cell of the interest grid.</summary>
public sealed class Grid
{
    public int row;
    public int col;
    public Vector2 center;
}

/// <summary>The hero's interest area in world units.</summary>
public readonly struct Area
{
    public readonly Vector2 center;
    public readonly float top, bottom, left, right;

    public Area(float top, float bottom, float left, float right)
    {
        this.top = top;
        this.bottom = bottom;
        this.left = left;
        this.right = right;
        // The rectangle's own centre (the half size would sit near the map's origin).
        center = new Vector2((left + right) * 0.5f, (top + bottom) * 0.5f);
    }

    public bool IsInArea(Vector2 pos) => left < pos.X && pos.X < right && bottom < pos.Y && pos.Y < top;
}

/// <summary>The interest grid of a synchronised map: cells of 4 by 6 world units. The editor shows the cell boundaries.</summary>
public sealed class GridMap : Component, IEditorDrawn
{
    public const float EditorDepth = -3f;

    public float gridWidth = 4f;
    public float gridHeight = 6f;
    public int maxRow;
    public int maxCol;
    public Grid[,] grids = new Grid[0, 0];

    public static readonly int[,] NEIGHBOUR = { { -1, 1 }, { 0, 1 }, { 1, 1 }, { 1, 0 }, { 1, -1 }, { 0, -1 }, { -1, -1 }, { -1, 0 }, { 0, 0 } };

    public float MapWidth { get; private set; }
    public float MapHeight { get; private set; }

    public void InitGrid(float width, float height)
    {
        MapWidth = width;
        MapHeight = height;
        maxRow = Cells(width, gridWidth);
        maxCol = Cells(height, gridHeight);
        if (maxRow <= 0 || maxCol <= 0) maxRow = maxCol = 0;
        grids = new Grid[maxRow, maxCol];
        for (var r = 0; r < maxRow; r++)
            for (var c = 0; c < maxCol; c++)
                grids[r, c] = new Grid { row = r, col = c, center = new Vector2(gridWidth * r + gridWidth / 2, gridHeight * c + gridHeight / 2) };
    }

    // A size that is not a positive finite number (table data) gives no cells.
    private static int Cells(float size, float cell) => size > 0 && float.IsFinite(size) ? (int)MathF.Ceiling(size / cell) : 0;

    /// <summary>The cell under the position, clamped to the grid; none on a grid without cells.</summary>
    public Grid? GetGrid(Vector2 pos)
    {
        if (maxRow == 0 || maxCol == 0) return null;
        var row = Math.Max(0, Math.Min(maxRow - 1, Whole(pos.X / gridWidth)));
        var col = Math.Max(0, Math.Min(maxCol - 1, Whole(pos.Y / gridHeight)));
        return grids[row, col];
    }

    private static int Whole(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Floor(v), -1e9f, 1e9f) : 0;

    public List<Grid> GetNeighbourGrid(Grid? grid)
    {
        var list = new List<Grid>();
        if (grid == null) return list;
        for (var i = 0; i < NEIGHBOUR.GetLength(0); i++)
        {
            var r = grid.row + NEIGHBOUR[i, 0];
            var c = grid.col + NEIGHBOUR[i, 1];
            if (r >= 0 && r < maxRow && c >= 0 && c < maxCol) list.Add(grids[r, c]);
        }
        return list;
    }

    public List<Grid> GetNeighbourGrid(Vector2 pos) => GetNeighbourGrid(GetGrid(pos));

    /// <summary>The boundaries of every row and column of cells, in world units.</summary>
    public void OnDrawEditor(EditorView editor)
    {
        float right = gridWidth * maxRow, top = gridHeight * maxCol;
        for (var j = 0; j <= maxCol; j++)
            editor.Line(new Vector3(0, gridHeight * j, EditorDepth), new Vector3(right, gridHeight * j, EditorDepth), Color.white);
        for (var i = 0; i <= maxRow; i++)
            editor.Line(new Vector3(gridWidth * i, 0, EditorDepth), new Vector3(gridWidth * i, top, EditorDepth), Color.white);
    }

    public Area GetNeighbourArea(Vector2 pos)
        => new(Math.Min(pos.Y + 2 * gridHeight, MapHeight), Math.Max(pos.Y - 2 * gridHeight, 0), Math.Max(pos.X - 2 * gridWidth, 0), Math.Min(pos.X + 2 * gridWidth, MapWidth));

    public bool IsInNeighourGrid(Vector2 myPos, Vector2 otherPos) => IsInNeighourGrid(GetNeighbourGrid(myPos), otherPos);

    public bool IsInNeighourGrid(List<Grid> grids, Vector2 otherPos)
    {
        var g = GetGrid(otherPos);
        return g != null && grids.Contains(g);
    }
}
