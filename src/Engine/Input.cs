using System.Numerics;

namespace Engine;

/// <summary>Keyboard keys.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Return, Escape, Tab, Backspace, Delete,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,
    Moved,
    Stationary,
    /// <summary>The finger left the screen this frame.</summary>
    Ended,
    Canceled,
}

/// <summary>A finger on the screen, in screen pixels from the lower-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// The keyboard, the mouse and the touches of one world, scripted by tests (nothing is read from a device).
/// What a script does between frames is seen by the next frame; the "this frame" flags clear at the end of the
/// frame that saw them. Whether a pointer is over the interface is the interface's own hit test at its point.
/// </summary>
public sealed class InputState
{
    /// <summary>The pointer id of the mouse in <see cref="IsPointerOverUi(int)"/>; fingers use their own ids.</summary>
    public const int MousePointer = -1;

    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly List<Touch> _touches = new();
    private readonly World _world;
    private readonly Dictionary<int, OverUiNote> _overUi = new();
    private bool _buttonHeld, _buttonDown, _buttonUp, _releaseAfterFrame;

    internal InputState(World world)
    {
        _world = world;
        world.AddPhase(FramePhase.EndOfFrame, EndOfFrame);
    }

    // ---- keyboard ----

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);
    public bool AnyKey => _held.Count > 0;
    public bool AnyKeyDown => _down.Count > 0;

    /// <summary>Puts a key down: held from now on, gone down this frame.</summary>
    public void PressKey(Key key)
    {
        if (_held.Add(key)) _down.Add(key);
    }

    /// <summary>Lets a key go: released this frame.</summary>
    public void ReleaseKey(Key key)
    {
        if (_held.Remove(key)) _up.Add(key);
    }

    /// <summary>A key pressed for the next frame and released after it.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        _tappedKeys.Add(key);
    }

    private readonly List<Key> _tappedKeys = new();

    // ---- mouse ----

    /// <summary>Where the mouse is, in screen pixels from the lower-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PrimaryButton => _buttonHeld;
    public bool PrimaryButtonDown => _buttonDown;
    public bool PrimaryButtonUp => _buttonUp;

    public void MovePointer(Vector2 screen) => PointerPosition = screen;

    /// <summary>Puts the primary button down at a screen point.</summary>
    public void PressPointer(Vector2 screen)
    {
        PointerPosition = screen;
        if (_buttonHeld) return;
        _buttonHeld = _buttonDown = true;
        _releaseAfterFrame = false;
    }

    public void ReleasePointer()
    {
        if (!_buttonHeld) return;
        _buttonHeld = false;
        _buttonUp = true;
    }

    /// <summary>A mouse tap: the button goes down for the next frame and comes up after it.</summary>
    public void Tap(Vector2 screen)
    {
        if (_buttonHeld) ReleasePointer();
        _buttonHeld = false;
        PressPointer(screen);
        _releaseAfterFrame = true;
    }

    // ---- touches ----

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    public Touch? GetTouch(int fingerId)
    {
        foreach (var t in _touches) if (t.FingerId == fingerId) return t;
        return null;
    }

    /// <summary>A finger touches the screen; a finger already down is moved there instead.</summary>
    public void BeginTouch(int fingerId, Vector2 screen)
    {
        var i = IndexOf(fingerId);
        if (i >= 0) { MoveTouch(fingerId, screen); return; }
        _touches.Add(new Touch(fingerId, screen, TouchPhase.Began));
    }

    public void MoveTouch(int fingerId, Vector2 screen)
    {
        var i = IndexOf(fingerId);
        if (i < 0) return;
        var t = _touches[i];
        var phase = t.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
        _touches[i] = t with { Position = screen, Phase = phase };
    }

    /// <summary>The finger leaves the screen: the touch reads as ended for one frame, then is gone.</summary>
    public void EndTouch(int fingerId, bool canceled = false)
    {
        var i = IndexOf(fingerId);
        if (i < 0) return;
        _touches[i] = _touches[i] with { Phase = canceled ? TouchPhase.Canceled : TouchPhase.Ended };
    }

    /// <summary>A one-finger tap: the touch begins for the next frame and ends in the one after.</summary>
    public void TapTouch(int fingerId, Vector2 screen)
    {
        BeginTouch(fingerId, screen);
        _tappedFingers.Add(fingerId);
    }

    private readonly List<int> _tappedFingers = new();

    /// <summary>
    /// Whether the mouse (<see cref="MousePointer"/>) or a finger is over an interface element: whether the topmost
    /// object under its point takes the pointer (<see cref="UiPointer.Raycast"/>). A pointer that went down in this
    /// frame keeps the answer of its press, taken before the frame's updates; any other is hit-tested when asked,
    /// once a frame and place. Never over anything where the world has no interface, nor for a finger not on the screen.
    /// </summary>
    public bool IsPointerOverUi(int pointerId = MousePointer)
    {
        Vector2 at;
        if (pointerId == MousePointer) at = PointerPosition;
        else if (GetTouch(pointerId) is { } t) at = t.Position;
        else return false;
        var frame = _world.Clock.FrameCount;
        if (_overUi.TryGetValue(pointerId, out var note) && note.Frame == frame && note.At == at) return note.Over;
        var over = UiSystem.Existing(_world)?.Pointer.Raycast(at) != null;
        _overUi[pointerId] = new OverUiNote(frame, at, over);
        return over;
    }

    /// <summary>Notes the answer of a press that the interface has taken at <paramref name="at"/> in this frame.</summary>
    internal void NoteOverUi(int pointerId, Vector2 at, bool over) => _overUi[pointerId] = new OverUiNote(_world.Clock.FrameCount, at, over);

    private readonly record struct OverUiNote(int Frame, Vector2 At, bool Over);

    private int IndexOf(int fingerId)
    {
        for (var i = 0; i < _touches.Count; i++) if (_touches[i].FingerId == fingerId) return i;
        return -1;
    }

    private void EndOfFrame()
    {
        _down.Clear();
        _up.Clear();
        foreach (var k in _tappedKeys) ReleaseKey(k);
        _tappedKeys.Clear();

        _buttonDown = false;
        _buttonUp = false;
        if (_releaseAfterFrame)
        {
            _releaseAfterFrame = false;
            ReleasePointer();
        }

        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _touches.RemoveAt(i);
                _overUi.Remove(t.FingerId);
            }
            else if (t.Phase is TouchPhase.Began or TouchPhase.Moved) _touches[i] = t with { Phase = TouchPhase.Stationary };
        }
        foreach (var f in _tappedFingers) EndTouch(f);
        _tappedFingers.Clear();
    }
}

public sealed partial class World
{
    private InputState? _input;

    /// <summary>The world's keyboard, mouse and touches; the per-frame flags clear at the end of the frame.</summary>
    public InputState Input => _input ??= new InputState(this);
}
