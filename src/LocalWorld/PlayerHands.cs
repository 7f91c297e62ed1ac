using System.Numerics;
using Engine;
using KelFramework;

namespace LocalWorld;

/// <summary>
/// What a player's fingers can do: tap, hold, drag and type on widgets through the engine's pointer at their centre,
/// move sliders and scroll views, and tap the map through the engine's input. A widget that is missing, inactive,
/// covered or not interactable cannot be reached: <see cref="Why"/> says why, and the acts fail saying it.
/// </summary>
public sealed class PlayerHands
{
    private readonly World _world;

    public PlayerHands(World world) => _world = world;

    public UiPointer Pointer => UiSystem.Of(_world).Pointer;

    /// <summary>Why a player cannot reach the widget at its centre, or nothing when one can.</summary>
    public string? Why(SceneObject? widget)
    {
        if (widget == null) return "it is missing";
        if (!widget.Alive) return $"{widget.Name} is missing: it has been destroyed";
        if (!widget.ActiveInHierarchy) return $"{widget.Name} is not active in the hierarchy: a player cannot reach it";
        var hit = Pointer.Raycast(widget.Rect().ScreenCenter());
        if (hit == null) return $"{widget.Name} takes no pointer: nothing at its centre is a raycast target";
        if (!UiPointer.IsWithin(hit, widget)) return $"{widget.Name} is covered by {PathOf(hit)}: a player cannot reach it";
        for (var o = widget; o != null; o = o.Parent)
        {
            if (!o.Components.Any(c => c is Selectable)) continue;
            if (UiPointer.Disabled(o)) return $"{widget.Name} is not interactable" + (o == widget ? "" : $" ({o.Name} is disabled)");
            break;
        }
        return null;
    }

    /// <summary>The screen point a player would press to reach a widget: its centre; fails saying why it cannot be reached.</summary>
    public Vector2 Reach(SceneObject widget)
        => Why(widget) is { } why ? throw new InvalidOperationException(why) : widget.Rect().ScreenCenter();

    public void Click(SceneObject widget) => Pointer.Click(Reach(widget));

    /// <summary>
    /// Types into an input field: a tap on it, backspaces over what it holds, then one character at a time through
    /// the field's filter. Returns what the field then holds.
    /// </summary>
    public string Type(SceneObject field, string text)
    {
        var input = field.GetComponent<InputField>() ?? throw new InvalidOperationException(field.Name + " is no input field");
        Click(field);
        if (!input.IsFocused) throw new InvalidOperationException(field.Name + " took no focus");
        var keys = UiSystem.Of(_world);
        while (input.Text.Length > 0) keys.Type('\b');
        foreach (var c in text) keys.Type(c);
        return input.Text;
    }

    public void Down(SceneObject widget) => Pointer.Press(Reach(widget));

    /// <summary>Lifts the finger where it is, or over another object's centre.</summary>
    public void Up(SceneObject? over = null) => Pointer.Release(over?.Rect().ScreenCenter());

    /// <summary>Drags from a widget's centre by an offset in a few movements, then lifts the finger.</summary>
    public void Drag(SceneObject widget, Vector2 by, int moves = 3)
    {
        var start = Reach(widget);
        Pointer.Press(start);
        for (var i = 1; i <= moves; i++) Pointer.Move(start + by * i / moves);
        Pointer.Release();
    }

    /// <summary>
    /// Moves a slider: a finger on its handle (or on the bar where the value sits), dragged to the point of
    /// <paramref name="value"/>, then lifted; a target too near to drag to is tapped. Returns the value.
    /// </summary>
    public float Slide(SceneObject slider, float value)
    {
        var s = slider.GetComponent<Slider>() ?? throw new InvalidOperationException(slider.Name + " is no slider");
        Reach(slider);
        var from = s.Handle is { } h && h.Owner.ActiveInHierarchy ? Reach(h.Owner) : s.ScreenPointOf(s.Value);
        var to = s.ScreenPointOf(value);
        if (Vector2.Distance(from, to) < UiPointer.DragThreshold * 2)
        {
            Pointer.Press(to);
            Pointer.Release();
            return s.Value;
        }
        Pointer.Press(from);
        for (var i = 1; i <= 4; i++) Pointer.Move(Vector2.Lerp(from, to, i / 4f));
        Pointer.Release();
        return s.Value;
    }

    /// <summary>
    /// Scrolls a scroll view by dragging its content from the view's centre by a screen offset (up and left show
    /// what lies below and to the right), in a few movements.
    /// </summary>
    public void Scroll(SceneObject view, Vector2 by)
    {
        if (view.GetComponent<ScrollView>() == null) throw new InvalidOperationException(view.Name + " is no scroll view");
        var start = view.Rect().ScreenCenter();
        if (!view.ActiveInHierarchy || Pointer.Raycast(start) is not { } hit || !UiPointer.IsWithin(hit, view))
            throw new InvalidOperationException(view.Name + " cannot be reached at its centre");
        var length = by.Length();
        if (length < UiPointer.DragThreshold) throw new InvalidOperationException($"a drag of {length} is too short to scroll");
        // Each movement reaches past the drag threshold, so the first already moves the content.
        var moves = Math.Clamp((int)(length / UiPointer.DragThreshold), 1, 4);
        Pointer.Press(start);
        for (var i = 1; i <= moves; i++) Pointer.Move(start + by * i / moves);
        Pointer.Release();
    }

    /// <summary>Taps the screen over a world point; false without a main camera.</summary>
    public bool TapWorld(Vector3 world)
    {
        var cam = _world.MainCamera;
        if (cam == null) return false;
        var s = cam.WorldToScreen(world with { Z = 0 });
        _world.Input.Tap(new Vector2(s.X, s.Y));
        return true;
    }

    /// <summary>Presses the platform's back key for one frame.</summary>
    public void Back() => _world.Input.TapKey(Key.Escape);

    /// <summary>The message box's visible button with that label, once the box has grown in; nothing before.</summary>
    public static SceneObject? BoxButton(string label)
    {
        var box = UIMessageBox.Instance;
        if (box == null || !UIMessageBox.IsShow() || box.Owner.GetChild(0) is { LocalScale: var scale } && scale != Vector3.One) return null;
        foreach (var p in new[] { box.LeftButton, box.MidButton, box.RightButton })
            if (p != null && p.Owner.ActiveInHierarchy && p.GetComponentFromGameObject<UiText>()?.Text == label) return p.Owner;
        return null;
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p != null; p = p.Parent) names.Add(p.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
