using System.Numerics;
using Engine;
using KelFramework;

namespace TestKit;

/// <summary>
/// Drives the UI as a player would: builds the first scene's UI root, opens screens, finds widgets, clicks, presses
/// and drags them through the pointer at their centre, reads texts and steps time. It presses only what a player
/// could press: a widget that is missing, inactive, covered or not interactable fails the act, saying which.
/// </summary>
public sealed class UiDriver
{
    public UiDriver(TestWorld t) : this(t.World) { }

    /// <summary>Drives the UI of a world, building the first scene's UI root (without the start-up) when it has none.</summary>
    public UiDriver(World world)
    {
        World = world;
        var existing = world.FindComponent<UIManager>(includeInactive: true);
        if (existing == null)
        {
            existing = UiRoot.Build().GetComponent<UIManager>()
                       ?? throw new InvalidOperationException("the UI root has no screen manager");
        }
        Manager = existing;
        if (MsgCenter.Instance.GetManager(nameof(UIManager)) == null)
        {
            MsgCenter.Instance.AddManager(Manager);
            Manager.InitUIs();
        }
    }

    public UIManager Manager { get; }
    public World World { get; }
    public UiPointer Pointer => UiSystem.Of(World).Pointer;
    public IReadOnlyList<LogLine> Log => World.Log.Lines;

    public TScreen Screen<TScreen>() where TScreen : UIBase
        => Manager.GetUI<TScreen>() ?? throw new InvalidOperationException(typeof(TScreen).Name + " is not registered");

    /// <summary>Opens a screen with a model and named values, as the game's code does.</summary>
    public TScreen Open<TScreen>(object? model = null, params (string Key, object? Value)[] values) where TScreen : UIBase
    {
        var s = Screen<TScreen>();
        foreach (var (k, v) in values) s.ViewData[k] = v;
        s.OpenWindow(model);
        return s;
    }

    /// <summary>The widget of an element id in a screen's view; fails when there is none.</summary>
    public SceneObject Find(UIBase screen, int eId)
        => screen.View?.GetElementById(eId)?.Owner ?? throw new InvalidOperationException($"{screen.UIName} has no element {eId}");

    /// <summary>The first object of that name in a screen (or any object's subtree); fails when there is none.</summary>
    public static SceneObject Find(UIBase screen, string childName) => Find(screen.Owner, childName);

    public static SceneObject Find(SceneObject root, string childName)
        => root.Name == childName ? root : root.FindDeep(childName) ?? throw new InvalidOperationException($"{root.Name} has no child {childName}");

    /// <summary>Taps a widget.</summary>
    public void Click(SceneObject widget) => Pointer.Click(Reach(widget));

    public void Click(UIBase screen, int eId) => Click(Find(screen, eId));

    /// <summary>
    /// Types into an input field as a player would: a tap on it (it must be reachable), backspaces over what it
    /// holds, then one character at a time through the field's filter. Returns what the field then holds.
    /// </summary>
    public string Type(SceneObject field, string text)
    {
        var input = field.GetComponent<InputField>() ?? throw new InvalidOperationException(field.Name + " is no input field");
        Click(field);
        if (!input.IsFocused) throw new InvalidOperationException(field.Name + " took no focus");
        var keys = UiSystem.Of(World);
        while (input.Text.Length > 0) keys.Type('\b');
        foreach (var c in text) keys.Type(c);
        return input.Text;
    }

    /// <summary>Puts a finger on a widget, holds it for a time (stepping frames) and lifts it.</summary>
    public void Press(SceneObject widget, float seconds)
    {
        Down(widget);
        Step(seconds);
        Pointer.Release();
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
    /// Moves a slider as a player does: a finger on its handle (or on the bar where the value sits), dragged to the
    /// point of <paramref name="value"/>, then lifted; a target too near to drag to is tapped. Returns the value.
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

    /// <summary>
    /// The screen point a player would press to reach a widget: its centre. Fails when the widget is missing,
    /// inactive, covered there by another object (or takes no pointer at all) or not interactable.
    /// </summary>
    public Vector2 Reach(SceneObject widget)
    {
        if (!widget.Alive)
            throw new InvalidOperationException($"{widget.Name} is missing: it has been destroyed");
        if (!widget.ActiveInHierarchy)
            throw new InvalidOperationException($"{widget.Name} is not active in the hierarchy: a player cannot reach it");
        var at = widget.Rect().ScreenCenter();
        var hit = Pointer.Raycast(at);
        if (hit == null)
            throw new InvalidOperationException($"{widget.Name} takes no pointer: nothing at its centre is a raycast target");
        if (!UiPointer.IsWithin(hit, widget))
            throw new InvalidOperationException($"{widget.Name} is covered by {PathOf(hit)}: a player cannot reach it");
        for (var o = widget; o != null; o = o.Parent)
        {
            if (!o.Components.Any(c => c is Selectable)) continue;
            if (UiPointer.Disabled(o))
                throw new InvalidOperationException($"{widget.Name} is not interactable" + (o == widget ? "" : $" ({o.Name} is disabled)"));
            break;
        }
        return at;
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p != null; p = p.Parent) names.Add(p.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>The text of a widget as set, markup included.</summary>
    public static string Text(SceneObject widget)
        => (widget.GetComponent<UiText>() ?? widget.GetComponentInChildren<UiText>(true) ?? throw new InvalidOperationException(widget.Name + " shows no text")).Text;

    /// <summary>The text of a widget as the player reads it, without markup.</summary>
    public static string PlainText(SceneObject widget) => TextMarkup.Strip(Text(widget));

    /// <summary>Steps frames of 1/30 s until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Step(float seconds) => World.RunFor(seconds);

    public void Frames(int n) => World.Frames(n);
}
