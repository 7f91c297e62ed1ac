using System.Globalization;
using System.Numerics;

/// <summary>
/// The grid fog: a rectangle from the origin covered by cells of fog sprites. When the target first enters a cell,
/// that cell and the twelve around it (a diamond of two cells) are uncovered for good.
/// </summary>
public sealed class Fogofwar : Component
{
    /// <summary>The cells uncovered around the target's cell, as (row offset, column offset).</summary>
    public List<TwoInt> _area =
    [
        new(0, 0), new(-1, 0), new(-2, 0), new(1, 0), new(2, 0), new(0, -1), new(0, -2), new(0, 1), new(0, 2),
        new(-1, -1), new(1, 1), new(1, -1), new(-1, 1),
    ];
    public float width = 100;
    public float height = 100;
    public float cell = 10;
    public Sprite? Sprite;
    private int m_row;
    private int m_col;
    private FogGrid[,]? m_grids;
    public float SpriteSize = 1;
    public SceneObject? target;

    /// <summary>Cells along x.</summary>
    public int Row => m_row;
    /// <summary>Cells along y.</summary>
    public int Col => m_col;

    protected override void OnStart() => RefreshFog();

    protected override void OnUpdate()
    {
        if (target == null) return;
        var p = target.Position;
        var current = this[(int)(p.X / cell), (int)(p.Y / cell)];
        if (current == null || current.IsMoved) return;
        foreach (var a in _area) this[current.Row + a.row, current.Col + a.col]?.Show(true);
        current.IsMove(true);
    }

    /// <summary>Makes the cells again, destroying any made before.</summary>
    public void RefreshFog()
    {
        if (m_grids != null)
        {
            foreach (var g in m_grids) if (g != null) SceneObject.DestroyImmediate(g.Owner);
            m_grids = null;
        }
        m_row = (int)(width / cell) + 1;
        m_col = (int)(height / cell) + 1;
        m_grids = new FogGrid[Math.Abs(m_row), Math.Abs(m_col)];
        for (var row = 0; row < m_row; row++)
        {
            for (var col = 0; col < m_col; col++)
            {
                var o = SceneObject.Create(string.Format(CultureInfo.InvariantCulture, "fog_grid[{0},{1}]", row, col), Owner);
                var g = o.AddComponent<FogGrid>();
                g.InitGrid(this, new Vector2(row * cell, col * cell), new Vector2((row + 1) * cell, (col + 1) * cell), row, col, Sprite);
                m_grids[row, col] = g;
            }
        }
    }

    /// <summary>The cell at (x, y), or none outside the grid.</summary>
    public FogGrid? this[int x, int y]
        => m_grids == null || x < 0 || y < 0 || x >= m_row || y >= m_col ? null : m_grids[x, y];

    public FogGrid? GetGridByPoint(Vector2 p) => this[(int)(p.X / cell), (int)(p.Y / cell)];

    public void DrawGrids()
    {
        if (m_grids == null) return;
        foreach (var g in m_grids) g?.DrawGrid();
    }
}
