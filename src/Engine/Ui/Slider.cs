using System.Numerics;

namespace Engine;

/// <summary>
/// A horizontal slider over its own rectangle: a press or a drag on it puts the value under the finger and raises
/// <see cref="Changed"/>; code sets it with <see cref="Value"/> (which tells) or <see cref="SetQuiet"/> (which does
/// not). The value is clamped to the minimum, then to the maximum, so an empty range settles at its upper bound.
/// The handle, when set, is placed along the rectangle at the value.
/// </summary>
public sealed class Slider : Selectable, IPointerDownReceiver, IDragReceiver
{
    private float _min, _max = 1f, _value;
    private bool _whole;

    public event Action<float>? Changed;

    public UiRect? Handle { get; set; }

    public float MinValue
    {
        get => _min;
        set { _min = value; SetQuiet(_value); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; SetQuiet(_value); }
    }

    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; SetQuiet(_value); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, tell: true);
    }

    /// <summary>Sets the value without raising <see cref="Changed"/>.</summary>
    public void SetQuiet(float value) => Set(value, tell: false);

    /// <summary>Where the value sits along the range, 0..1 (0 for an empty range).</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    public float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        if (_whole) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return Math.Min(Math.Max(v, _min), _max);
    }

    /// <summary>The screen point of a value along the slider's middle line.</summary>
    public Vector2 ScreenPointOf(float value)
    {
        var r = Owner.Rect();
        var rect = r.Rect;
        var t = _max > _min ? Math.Clamp((Clamp(value) - _min) / (_max - _min), 0f, 1f) : 0f;
        var local = new Vector3(rect.XMin + t * rect.Width, rect.Center.Y, 0);
        return UiScreen.ToScreen(World, Owner.ToWorld(local));
    }

    public void OnPointerDown(PointerData data) => FromPointer(data.Position);

    public void OnDrag(PointerData data) => FromPointer(data.Position);

    private void FromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var r = Owner.Rect();
        if (!r.ScreenToLocal(screen, out var local) || r.Width <= 0) return;
        var t = Math.Clamp((local.X - r.Rect.XMin) / r.Width, 0f, 1f);
        Set(_min + t * (_max - _min), tell: true);
    }

    private void Set(float value, bool tell)
    {
        var v = Clamp(value);
        var changed = v != _value;
        _value = v;
        PlaceHandle();
        if (changed && tell) Changed?.Invoke(v);
    }

    private void PlaceHandle()
    {
        var h = Handle;
        if (h == null || !h.Alive || h.Owner.Parent != Owner) return;
        var rect = Owner.Rect().Rect;
        var p = h.Owner.LocalPosition;
        p.X = rect.XMin + NormalizedValue * rect.Width;
        h.Owner.LocalPosition = p;
    }
}
