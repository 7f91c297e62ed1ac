using System.Globalization;
using System.Numerics;

/// <summary>One cell of the grid fog: its corners, its centre and its fog sprite.</summary>
public sealed class FogGrid : Component
{
    private Vector2 m_topLeft;
    private Vector2 m_rightBottom;
    private Vector2 m_center;
    private readonly int m_spriteNo = 0;   // never set: SpriteNo reads 0
    public SpriteRenderer? FogSprite;
    private Fogofwar? m_fogofwar;
    private int m_rowIndex;
    private int m_colIndex;
    private bool m_isMoved;

    public int Row => m_rowIndex;
    public int Col => m_colIndex;
    public bool IsMoved { get => m_isMoved; set => m_isMoved = value; }
    public int SpriteNo => m_spriteNo;
    public Vector2 Center => m_center;
    public Fogofwar? Owning => m_fogofwar;

    public void InitGrid(Fogofwar fogofwar, Vector2 topLeft, Vector2 rightBottom, int row, int col, Sprite? sprite)
    {
        m_fogofwar = fogofwar;
        FogSprite = AddComponent<SpriteRenderer>();
        Set(topLeft, rightBottom);
        m_rowIndex = row;
        m_colIndex = col;
        FogSprite.Sprite = sprite;
        FogSprite.Enabled = true;
        if (sprite != null && sprite.Width > 0)
        {
            // A sprite of 100 pixels per unit then spans cell × SpriteSize units.
            var k = 1f / (sprite.Width * 0.01f / 0.64f) * (fogofwar.cell / 0.64f) * fogofwar.SpriteSize;
            Owner.LocalScale = new Vector3(k, k, 0);
        }
    }

    /// <summary>Stores the corners and centres the object; corners out of order are logged and kept.</summary>
    public void Set(Vector2 topLeft, Vector2 rightBottom)
    {
        if (rightBottom.X < topLeft.X || topLeft.Y >= rightBottom.Y)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "error Grid! topLeft:{0},rigthbotton:{1}", Point(topLeft), Point(rightBottom)));
        m_topLeft = topLeft;
        m_rightBottom = rightBottom;
        m_center = topLeft + (rightBottom - topLeft) * 0.5f;
        Owner.Position = new Vector3(m_center.X, m_center.Y, 0);
    }

    /// <summary>A point as "(x, y)", shortest round-trip numbers in the invariant culture.</summary>
    internal static string Point(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X}, {p.Y})");

    /// <summary>Show(true) uncovers the cell.</summary>
    public void Show(bool isShow)
    {
        if (FogSprite != null) FogSprite.Enabled = !isShow;
    }

    public void IsMove(bool moved) => m_isMoved = moved;

    /// <summary>Inside, the left and lower edges excluded; the second argument changes nothing.</summary>
    public bool IsContains(Vector2 point, bool IsContainborder)
        => m_topLeft.X < point.X && point.X <= m_rightBottom.X && m_topLeft.Y < point.Y && point.Y <= m_rightBottom.Y;

    /// <summary>Four green debug lines along the edges at z = −1.</summary>
    public void DrawGrid()
    {
        Vector3 a = new(m_topLeft.X, m_topLeft.Y, -1), b = new(m_rightBottom.X, m_topLeft.Y, -1);
        Vector3 c = new(m_rightBottom.X, m_rightBottom.Y, -1), d = new(m_topLeft.X, m_rightBottom.Y, -1);
        var e = World.Editor;
        e.Line(a, b, Color.green);
        e.Line(b, c, Color.green);
        e.Line(c, d, Color.green);
        e.Line(d, a, Color.green);
    }
}
