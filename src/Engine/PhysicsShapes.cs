using System.Numerics;

namespace Engine;

/// <summary>A trigger area: what collision code implements so that effects can switch it on and off.</summary>
public interface ITriggerArea
{
    bool Enabled { get; set; }
}

/// <summary>Told when another shape starts to overlap a trigger pair with a shape of this object.</summary>
public interface ITriggerEnterReceiver { void OnTriggerEnter(Shape2D other); }

/// <summary>Told when such an overlap ends, also because a side was disabled, deactivated or destroyed.</summary>
public interface ITriggerLeaveReceiver { void OnTriggerLeave(Shape2D other); }

/// <summary>
/// Marks an object (and the shapes on it and below it) as moving. Trigger contacts are looked for only between
/// pairs in which at least one side is marked; the shapes of one marked object never touch each other.
/// </summary>
public sealed class MovingBody : Component
{
    protected override void OnCreate() => World.Physics.Add(this);
    protected override void OnDestroy() => World.Physics.Remove(this);
}

/// <summary>One box or circle of a shape, in world coordinates.</summary>
internal readonly record struct ShapePart(bool Round, Vector2 Center, Vector2 Half)
{
    public float Radius => Half.X;
    public RectF Bounds => RectF.FromMinMax(Center - Half, Center + Half);
}

/// <summary>
/// A flat collision shape on the object's x and y (rotation is ignored, scale is applied). A trigger shape
/// reports contacts and is met by line tests; a solid one only by line and point tests.
/// </summary>
public abstract class Shape2D : Component, ITriggerArea
{
    /// <summary>The shape's offset from its object's position, in the object's units.</summary>
    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; }

    internal MovingBody? Body;   // its moving body at the contact step numbered BodyStep
    internal int BodyStep;

    protected override void OnCreate() => World.Physics.Add(this);
    protected override void OnDestroy() => World.Physics.Remove(this);

    protected Vector2 Scale2
    {
        get
        {
            var s = Owner.LossyScale;
            return new Vector2(Math.Abs(s.X), Math.Abs(s.Y));
        }
    }

    protected Vector2 Origin
    {
        get
        {
            var p = Owner.Position;
            return new Vector2(p.X, p.Y) + Offset * Scale2;
        }
    }

    /// <summary>The world rectangle holding the whole shape.</summary>
    public abstract RectF Bounds { get; }

    /// <summary>Adds the parts that may meet <paramref name="area"/>.</summary>
    internal abstract void PartsNear(RectF area, List<ShapePart> into);

    public bool ContainsPoint(Vector2 p)
    {
        var parts = new List<ShapePart>();
        PartsNear(new RectF(p.X, p.Y, 0, 0), parts);
        foreach (var part in parts) if (Geometry2D.Contains(part, p)) return true;
        return false;
    }
}

/// <summary>A rectangle of <see cref="Size"/> centred on the object's position and offset.</summary>
public sealed class BoxShape : Shape2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override RectF Bounds => Part.Bounds;

    private ShapePart Part => new(false, Origin, Size * Scale2 / 2);

    internal override void PartsNear(RectF area, List<ShapePart> into) => into.Add(Part);
}

/// <summary>A circle of <see cref="Radius"/>; the larger of the x and y scales applies.</summary>
public sealed class CircleShape : Shape2D
{
    public float Radius { get; set; } = 0.5f;

    public override RectF Bounds => Part.Bounds;

    private ShapePart Part
    {
        get
        {
            var s = Scale2;
            var r = Radius * Math.Max(s.X, s.Y);
            return new ShapePart(true, Origin, new Vector2(r, r));
        }
    }

    internal override void PartsNear(RectF area, List<ShapePart> into) => into.Add(Part);
}

/// <summary>
/// Filled cells of a grid: cell (x, y) spans x·width to (x + 1)·width and y·height to (y + 1)·height from the
/// object's position and offset. Each cell is a box of its own for line tests.
/// </summary>
public sealed class TileCellShape : Shape2D
{
    private readonly HashSet<(int X, int Y)> _cells = new();
    private int _minX, _minY, _maxX = -1, _maxY = -1;

    public Vector2 CellSize { get; set; } = Vector2.One;
    public int CellCount => _cells.Count;

    public void SetCell(int x, int y, bool filled)
    {
        if (!filled)
        {
            if (_cells.Remove((x, y))) RecomputeExtent();
            return;
        }
        if (!_cells.Add((x, y))) return;
        if (_cells.Count == 1) { _minX = _maxX = x; _minY = _maxY = y; return; }
        _minX = Math.Min(_minX, x); _maxX = Math.Max(_maxX, x);
        _minY = Math.Min(_minY, y); _maxY = Math.Max(_maxY, y);
    }

    public bool HasCell(int x, int y) => _cells.Contains((x, y));

    public void ClearCells()
    {
        _cells.Clear();
        RecomputeExtent();
    }

    private void RecomputeExtent()
    {
        if (_cells.Count == 0) { _minX = _minY = 0; _maxX = _maxY = -1; return; }
        _minX = _minY = int.MaxValue;
        _maxX = _maxY = int.MinValue;
        foreach (var (x, y) in _cells)
        {
            _minX = Math.Min(_minX, x); _maxX = Math.Max(_maxX, x);
            _minY = Math.Min(_minY, y); _maxY = Math.Max(_maxY, y);
        }
    }

    private Vector2 Cell => CellSize * Scale2;

    public override RectF Bounds
    {
        get
        {
            if (_cells.Count == 0) return new RectF(Origin.X, Origin.Y, 0, 0);
            var c = Cell;
            return RectF.FromMinMax(Origin + new Vector2(_minX, _minY) * c, Origin + new Vector2(_maxX + 1, _maxY + 1) * c);
        }
    }

    // Cells whose closed extent reaches the area: a point on a grid line sees the cells on both sides.
    private static int Floor(double v) => Whole(Math.Floor(v));
    private static int Ceiling(double v) => Whole(Math.Ceiling(v));
    private static int Whole(double v) => double.IsNaN(v) ? 0 : (int)Math.Clamp(v, int.MinValue / 2, int.MaxValue / 2);

    internal override void PartsNear(RectF area, List<ShapePart> into)
    {
        var c = Cell;
        if (_cells.Count == 0 || c.X <= 0 || c.Y <= 0) return;
        var o = Origin;
        var x0 = Math.Max(_minX, Ceiling((area.XMin - o.X) / c.X) - 1);
        var x1 = Math.Min(_maxX, Floor((area.XMax - o.X) / c.X));
        var y0 = Math.Max(_minY, Ceiling((area.YMin - o.Y) / c.Y) - 1);
        var y1 = Math.Min(_maxY, Floor((area.YMax - o.Y) / c.Y));
        if (x1 < x0 || y1 < y0) return;
        var half = c / 2;
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > _cells.Count)
        {
            foreach (var (x, y) in _cells)
                if (x >= x0 && x <= x1 && y >= y0 && y <= y1) into.Add(new ShapePart(false, o + new Vector2(x, y) * c + half, half));
            return;
        }
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
                if (_cells.Contains((x, y))) into.Add(new ShapePart(false, o + new Vector2(x, y) * c + half, half));
    }
}
