using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll view: a viewport rectangle (its own object unless set) and a content rectangle under it.
/// Positions are normalised: vertical 1 shows the content's top, 0 its bottom; horizontal 0 shows its left edge,
/// 1 its right edge. Content no larger than the viewport along an axis sits at the top or left edge.
/// A drag on the view or its content moves the content with the finger.
/// </summary>
public sealed class ScrollView : Component, IDragReceiver
{
    private float _vertical = 1f, _horizontal;

    public UiRect? Content { get; set; }
    public UiRect? Viewport { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    public float VerticalPosition
    {
        get => _vertical;
        set { _vertical = Clamp01(value); Apply(); }
    }

    public float HorizontalPosition
    {
        get => _horizontal;
        set { _horizontal = Clamp01(value); Apply(); }
    }

    public void ScrollToTop() => VerticalPosition = 1f;
    public void ScrollToBottom() => VerticalPosition = 0f;

    /// <summary>Places the content again for the current positions, after its size changed.</summary>
    public void Apply()
    {
        var content = Content;
        var view = Viewport ?? Owner.GetComponent<UiRect>();
        if (content == null || view == null || !content.Alive || content.Owner.Parent != view.Owner) return;
        var v = view.Rect;
        var c = content.Size;
        var p = content.Owner.LocalPosition;
        if (Vertical)
        {
            var range = Math.Max(0, c.Y - v.Height);
            var top = v.YMax + (1 - _vertical) * range;
            p.Y = top - (1 - content.Pivot.Y) * c.Y;
        }
        if (Horizontal)
        {
            var range = Math.Max(0, c.X - v.Width);
            var left = v.XMin - _horizontal * range;
            p.X = left + content.Pivot.X * c.X;
        }
        content.Owner.LocalPosition = p;
    }

    public void OnDrag(PointerData data)
    {
        var content = Content;
        var view = Viewport ?? Owner.GetComponent<UiRect>();
        if (content == null || view == null) return;
        if (!view.ScreenToLocal(data.Position, out var now) || !view.ScreenToLocal(data.Position - data.Delta, out var before)) return;
        var by = now - before;
        var v = view.Rect;
        var c = content.Size;
        // The content follows the finger: up shows what lies below, left what lies to the right.
        if (Vertical && c.Y > v.Height) _vertical = Clamp01(_vertical - by.Y / (c.Y - v.Height));
        if (Horizontal && c.X > v.Width) _horizontal = Clamp01(_horizontal - by.X / (c.X - v.Width));
        Apply();
    }

    private static float Clamp01(float f) => float.IsNaN(f) ? 0f : Math.Clamp(f, 0f, 1f);
}
