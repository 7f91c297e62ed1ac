using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;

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
        Hands = new PlayerHands(world);
        if (MsgCenter.Instance.GetManager(nameof(UIManager)) == null)
        {
            MsgCenter.Instance.AddManager(Manager);
            Manager.InitUIs();
        }
    }

    public UIManager Manager { get; }
    public World World { get; }
    public UiPointer Pointer => UiSystem.Of(World).Pointer;
    public PlayerHands Hands { get; }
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
    public void Click(SceneObject widget) => Hands.Click(widget);

    public void Click(UIBase screen, int eId) => Click(Find(screen, eId));

    /// <summary>
    /// Types into an input field as a player would: a tap on it (it must be reachable), backspaces over what it
    /// holds, then one character at a time through the field's filter. Returns what the field then holds.
    /// </summary>
    public string Type(SceneObject field, string text) => Hands.Type(field, text);

    /// <summary>Puts a finger on a widget, holds it for a time (stepping frames) and lifts it.</summary>
    public void Press(SceneObject widget, float seconds)
    {
        Down(widget);
        Step(seconds);
        Pointer.Release();
    }

    public void Down(SceneObject widget) => Hands.Down(widget);

    /// <summary>Lifts the finger where it is, or over another object's centre.</summary>
    public void Up(SceneObject? over = null) => Hands.Up(over);

    /// <summary>Drags from a widget's centre by an offset in a few movements, then lifts the finger.</summary>
    public void Drag(SceneObject widget, Vector2 by, int moves = 3) => Hands.Drag(widget, by, moves);

    /// <summary>Moves a slider by its handle to the point of a value; returns the value it then holds.</summary>
    public float Slide(SceneObject slider, float value) => Hands.Slide(slider, value);

    /// <summary>Scrolls a scroll view by dragging its content from the view's centre by a screen offset.</summary>
    public void Scroll(SceneObject view, Vector2 by) => Hands.Scroll(view, by);

    /// <summary>
    /// The screen point a player would press to reach a widget: its centre. Fails when the widget is missing,
    /// inactive, covered there by another object (or takes no pointer at all) or not interactable.
    /// </summary>
    public Vector2 Reach(SceneObject widget) => Hands.Reach(widget);

    /// <summary>The text of a widget as set, markup included.</summary>
    public static string Text(SceneObject widget)
        => (widget.GetComponent<UiText>() ?? widget.GetComponentInChildren<UiText>(true) ?? throw new InvalidOperationException(widget.Name + " shows no text")).Text;

    /// <summary>What <see cref="MarkText"/> writes: no row draws it.</summary>
    public const string Mark = "\u2063mark";

    /// <summary>Writes <see cref="Mark"/> into a widget's text, so that it shows whether the widget is drawn again.</summary>
    public static void MarkText(SceneObject widget)
        => (widget.GetComponent<UiText>() ?? widget.GetComponentInChildren<UiText>(true) ?? throw new InvalidOperationException(widget.Name + " shows no text")).Text = Mark;

    /// <summary>The text of a widget as the player reads it, without markup.</summary>
    public static string PlainText(SceneObject widget) => TextMarkup.Strip(Text(widget));

    /// <summary>Steps frames of 1/30 s until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Step(float seconds) => World.RunFor(seconds);

    public void Frames(int n) => World.Frames(n);
}
