using System.Numerics;

namespace Engine;

/// <summary>Where children sit across a layout group's axis.</summary>
public enum LayoutAlign { Start, Center, End }

/// <summary>Space kept inside a layout group's edges.</summary>
public readonly record struct LayoutPadding(float Left, float Right, float Top, float Bottom)
{
    public static LayoutPadding All(float p) => new(p, p, p, p);
}

/// <summary>
/// Places its active children one after the other in sibling order, <see cref="Spacing"/> apart, and sizes its
/// rectangle along its axis to hold them (the other axis keeps its size). It lays out at the end of a frame in which
/// something it reads changed, deeper groups first, and at once on <see cref="RebuildNow"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    private float _spacing;
    private LayoutPadding _padding;
    private LayoutAlign _childAlignment = LayoutAlign.Center;

    public float Spacing { get => _spacing; set { _spacing = value; LayoutDirty = true; } }
    public LayoutPadding Padding { get => _padding; set { _padding = value; LayoutDirty = true; } }

    /// <summary>Across the axis: left, centre or right in a vertical group; top, centre or bottom in a horizontal one.</summary>
    public LayoutAlign ChildAlignment { get => _childAlignment; set { _childAlignment = value; LayoutDirty = true; } }

    // Its settings, its rectangle, its children, their rectangles, places or active flags changed since it last laid out.
    internal bool LayoutDirty = true;

    private readonly List<(SceneObject Child, UiRect Rect)> _placed = new();

    protected abstract bool Vertical { get; }

    internal int Depth
    {
        get
        {
            var d = 0;
            for (var p = Owner.Parent; p != null; p = p.Parent) d++;
            return d;
        }
    }

    protected override void OnEnable()
    {
        Owner.HasLayout = true;
        UiSystem.Of(World).AddLayout(this);
        RebuildNow();
    }

    /// <summary>Lays the children out now, the groups among them first.</summary>
    public void RebuildNow()
    {
        foreach (var child in Owner.ChildList)
            if (child.Alive && child.ActiveSelf && child.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } inner) inner.RebuildNow();
        Lay();
    }

    internal void Lay()
    {
        var rect = Owner.Rect();
        var pad = Padding;
        var sizes = _placed;
        sizes.Clear();
        foreach (var child in Owner.ChildList)
            if (child.Alive && child.ActiveSelf) sizes.Add((child, child.Rect()));
        var length = Vertical ? pad.Top + pad.Bottom : pad.Left + pad.Right;
        foreach (var (_, r) in sizes) length += Vertical ? r.Height : r.Width;
        if (sizes.Count > 1) length += Spacing * (sizes.Count - 1);
        if (Vertical) rect.Height = length;
        else rect.Width = length;

        var box = rect.Rect;
        var cursor = 0f;
        foreach (var (child, r) in sizes)
        {
            var size = r.Size;
            var pivot = r.Pivot;
            float x, y;
            if (Vertical)
            {
                var top = box.YMax - pad.Top - cursor;
                y = top - (1 - pivot.Y) * size.Y;
                x = Across(box.XMin + pad.Left, box.XMax - pad.Right, size.X) + pivot.X * size.X;
                cursor += size.Y + Spacing;
            }
            else
            {
                var left = box.XMin + pad.Left + cursor;
                x = left + pivot.X * size.X;
                // Start is the top edge.
                var bottom = Across(box.YMin + pad.Bottom, box.YMax - pad.Top, size.Y, fromEnd: true);
                y = bottom + pivot.Y * size.Y;
                cursor += size.X + Spacing;
            }
            var p = child.LocalPosition;
            var placed = new Vector3(x, y, p.Z);
            if (p != placed) child.LocalPosition = placed;
        }
        sizes.Clear();
        LayoutDirty = false;
    }

    // The low edge of a child of extent `size` between `min` and `max` along the cross axis.
    private float Across(float min, float max, float size, bool fromEnd = false)
    {
        var align = ChildAlignment;
        if (fromEnd) align = align switch { LayoutAlign.Start => LayoutAlign.End, LayoutAlign.End => LayoutAlign.Start, _ => align };
        return align switch
        {
            LayoutAlign.Start => min,
            LayoutAlign.End => max - size,
            _ => (min + max - size) / 2,
        };
    }
}

/// <summary>Children from the top down.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => true;
}

/// <summary>Children from left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => false;
}
