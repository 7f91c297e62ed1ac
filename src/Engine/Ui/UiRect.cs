using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of a UI object. Its anchor is a single point of the parent's rectangle (the centre unless set);
/// the object's local position is its pivot. Changing a parent's size or pivot does not move its children.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _size;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchor = new(0.5f, 0.5f);

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Changed();
        }
    }

    public float Width { get => _size.X; set => Size = new Vector2(value, _size.Y); }
    public float Height { get => _size.Y; set => Size = new Vector2(_size.X, value); }

    /// <summary>The pivot as a fraction of the size: (0, 0) lower left, (1, 1) upper right.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            _pivot = value;
            Changed();
        }
    }

    /// <summary>The point of the parent's rectangle the anchored position is measured from, as a fraction of its size.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            var pos = AnchoredPosition;
            _anchor = value;
            AnchoredPosition = pos;
        }
    }

    public UiRect? ParentRect => Owner.Parent?.GetComponent<UiRect>();

    private Vector2 AnchorReference
    {
        get
        {
            var p = ParentRect;
            return p == null ? Vector2.Zero : p.Size * (_anchor - p.Pivot);
        }
    }

    /// <summary>The pivot's position relative to the anchor point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = Owner.LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference;
        }
        set
        {
            var r = value + AnchorReference;
            Owner.LocalPosition = new Vector3(r.X, r.Y, Owner.LocalPosition.Z);
        }
    }

    public Vector3 LocalPosition { get => Owner.LocalPosition; set => Owner.LocalPosition = value; }
    public Vector3 Position { get => Owner.Position; set => Owner.Position = value; }
    public Vector3 LocalScale { get => Owner.LocalScale; set => Owner.LocalScale = value; }

    /// <summary>The rectangle in the object's own coordinates (the pivot at the origin).</summary>
    public RectF Rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>The four corners in world coordinates: lower left, upper left, upper right, lower right.</summary>
    public Vector3[] WorldCorners()
    {
        var r = Rect;
        return new[]
        {
            Owner.ToWorld(new Vector3(r.XMin, r.YMin, 0)),
            Owner.ToWorld(new Vector3(r.XMin, r.YMax, 0)),
            Owner.ToWorld(new Vector3(r.XMax, r.YMax, 0)),
            Owner.ToWorld(new Vector3(r.XMax, r.YMin, 0)),
        };
    }

    /// <summary>
    /// The bounds of this rectangle and of every active rectangle below it, in this rectangle's own coordinates.
    /// </summary>
    public Bounds BoundsWithChildren()
    {
        var r = Rect;
        var b = Bounds.FromMinMax(new Vector3(r.XMin, r.YMin, 0), new Vector3(r.XMax, r.YMax, 0));
        foreach (var child in Owner.GetComponentsInChildren<UiRect>())
        {
            if (child == this) continue;
            foreach (var corner in child.WorldCorners()) b = b.Encapsulate(Owner.ToLocal(corner));
        }
        return b;
    }

    /// <summary>Converts a screen point to this rectangle's own coordinates; false when the rectangle is flattened.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var s = Owner.LossyScale;
        if (s.X == 0 || s.Y == 0)
        {
            local = default;
            return false;
        }
        var l = Owner.ToLocal(UiScreen.ToWorld(World, screen));
        local = new Vector2(l.X, l.Y);
        return true;
    }

    /// <summary>The screen point over this rectangle's centre.</summary>
    public Vector2 ScreenCenter()
    {
        var c = Rect.Center;
        return UiScreen.ToScreen(World, Owner.ToWorld(new Vector3(c.X, c.Y, 0)));
    }

    private void Changed() => UiSystem.Of(World).RectChanged(this);

    // A child without its rectangle is laid out as one of no size.
    protected override void OnDestroy() => Owner.Parent?.LayoutChanged();
}

/// <summary>
/// The screen convention of the UI: a canvas sits at the world origin and scales its units to pixels, so a world
/// point is its offset in pixels from the screen's centre, and the screen's origin is its lower-left corner.
/// </summary>
public static class UiScreen
{
    public static Vector2 Size(World w) => new(w.Platform.App.ScreenWidth, w.Platform.App.ScreenHeight);

    public static Vector3 ToWorld(World w, Vector2 screen)
    {
        var half = Size(w) / 2;
        return new Vector3(screen.X - half.X, screen.Y - half.Y, 0);
    }

    public static Vector2 ToScreen(World w, Vector3 world)
    {
        var half = Size(w) / 2;
        return new Vector2(world.X + half.X, world.Y + half.Y);
    }
}

public static class UiRectExtensions
{
    /// <summary>The object's rectangle, added when it has none.</summary>
    public static UiRect Rect(this SceneObject o) => o.GetComponent<UiRect>() ?? o.AddComponent<UiRect>();
}
