using System.Numerics;

namespace Engine;

/// <summary>What a UI event carries.</summary>
public class UiEventData
{
    /// <summary>The object selected when the event was raised.</summary>
    public SceneObject? Selected { get; internal set; }
}

/// <summary>A pointer event: where the pointer is, where it went down, what it pressed.</summary>
public sealed class PointerData : UiEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The object the pointer went down on.</summary>
    public SceneObject? Target { get; internal set; }
    /// <summary>The camera that saw the press; none for a canvas drawn over the screen.</summary>
    public object? PressCamera { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownReceiver { void OnPointerDown(PointerData data); }
public interface IPointerUpReceiver { void OnPointerUp(PointerData data); }
public interface IPointerClickReceiver { void OnPointerClick(PointerData data); }
public interface IBeginDragReceiver { void OnBeginDrag(PointerData data); }
public interface IDragReceiver { void OnDrag(PointerData data); }
public interface IEndDragReceiver { void OnEndDrag(PointerData data); }
public interface ISelectReceiver { void OnSelect(UiEventData data); }
public interface IDeselectReceiver { void OnDeselect(UiEventData data); }

/// <summary>
/// The pointer, driven by scripted presses at screen points and by the world's mouse and touches. A press goes to the topmost object under the point that
/// takes the pointer (<see cref="Raycast"/>): whatever covers a widget takes its presses. Each event goes to the
/// nearest object, from the one hit upward, that has an active receiver of it, and to every such receiver on that
/// object. A press selects the nearest selectable receiver. Moving a pressed pointer 10 pixels or more begins a drag;
/// a drag cancels the click. An object whose selectable is not interactable takes no click and no selection.
/// </summary>
public sealed class UiPointer
{
    public const float DragThreshold = 10f;

    private readonly World _world;
    private PointerData? _data;
    private SceneObject? _pressed, _clickTarget, _dragTarget;

    internal UiPointer(World world) { _world = world; }

    public SceneObject? Selected { get; private set; }
    public bool IsDown => _data != null;

    /// <summary>Where the pressed pointer is; nowhere in particular when it is up.</summary>
    public Vector2 Position => _data?.Position ?? default;

    /// <summary>
    /// The topmost object under a screen point that takes the pointer: the owner of an active graphic that is a
    /// raycast target and lies under no canvas group that lets the pointer through. Later objects in the hierarchy
    /// are drawn over earlier ones, children over their parent. None over empty space.
    /// </summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        var roots = _world.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(roots[i], screen);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? HitIn(SceneObject o, Vector2 screen)
    {
        if (!o.Alive || !o.ActiveInHierarchy) return null;
        foreach (var c in o.ComponentList)
            if (c is CanvasGroup { Enabled: true, BlocksRaycasts: false }) return null;
        var children = o.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(children[i], screen);
            if (hit != null) return hit;
        }
        foreach (var c in o.ComponentList)
            if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.IsHit(screen)) return o;
        return null;
    }

    /// <summary>Puts the pointer down at a screen point; false when nothing there takes the pointer.</summary>
    public bool Press(Vector2 screen, int pointerId = 0) => Down(screen, pointerId) != null;

    /// <summary>
    /// Puts the pointer down over <paramref name="target"/> (its centre unless told); false when the target is not
    /// active in the hierarchy (nothing is pressed) or when something else takes the press there (it covers the target).
    /// </summary>
    public bool Press(SceneObject target, Vector2? screen = null, int pointerId = 0)
    {
        if (!target.Alive || !target.ActiveInHierarchy) return false;
        var hit = Down(screen ?? target.Rect().ScreenCenter(), pointerId);
        return hit != null && IsWithin(hit, target);
    }

    private SceneObject? Down(Vector2 pos, int pointerId)
    {
        if (_data != null) Release();
        var hit = Raycast(pos);
        _data = new PointerData { PointerId = pointerId, Position = pos, PressPosition = pos, Target = hit, Selected = Selected };
        if (hit == null) return null;
        var selectable = FindUp<ISelectReceiver>(hit);
        if (selectable != null && selectable != Selected && !Disabled(selectable)) Select(selectable);
        _pressed = Send<IPointerDownReceiver>(hit, r => r.OnPointerDown(_data));
        _clickTarget = ClickTarget(hit);
        _dragTarget = FindUp<IDragReceiver>(hit);
        return hit;
    }

    /// <summary>Moves the pointer; a pressed pointer drags once it has gone far enough.</summary>
    public void Move(Vector2 screen)
    {
        if (_data == null) return;
        _data.Delta = screen - _data.Position;
        _data.Position = screen;
        if (_dragTarget == null || !_dragTarget.ActiveInHierarchy) return;
        if (!_data.Dragging)
        {
            if (Vector2.Distance(screen, _data.PressPosition) < DragThreshold) return;
            _data.Dragging = true;
            SendOn<IBeginDragReceiver>(_dragTarget, r => r.OnBeginDrag(_data));
        }
        SendOn<IDragReceiver>(_dragTarget, r => r.OnDrag(_data));
    }

    /// <summary>
    /// Lifts the pointer, where it is unless told. It clicks when it was not dragged and the object under it at the
    /// lift would take the click that the pressed object would.
    /// </summary>
    public void Release(Vector2? screen = null) => Lift(screen, mayClick: true);

    /// <summary>Lifts the pointer without a click: the pressed object hears it go up, a drag ends.</summary>
    public void Cancel() => Lift(null, mayClick: false);

    private void Lift(Vector2? screen, bool mayClick)
    {
        if (_data == null) return;
        var data = _data;
        _data = null;
        if (screen is { } at)
        {
            data.Delta = at - data.Position;
            data.Position = at;
        }
        if (_pressed != null && _pressed.ActiveInHierarchy) SendOn<IPointerUpReceiver>(_pressed, r => r.OnPointerUp(data));
        if (data.Dragging)
        {
            if (_dragTarget != null && _dragTarget.ActiveInHierarchy) SendOn<IEndDragReceiver>(_dragTarget, r => r.OnEndDrag(data));
        }
        else if (mayClick && _clickTarget != null && _clickTarget.ActiveInHierarchy)
        {
            var over = Raycast(data.Position);
            if (over != null && ClickTarget(over) == _clickTarget) SendOn<IPointerClickReceiver>(_clickTarget, r => r.OnPointerClick(data));
        }
        _pressed = _clickTarget = _dragTarget = null;
    }

    /// <summary>A press and a release at one point over <paramref name="target"/>; false as <see cref="Press(SceneObject, Vector2?, int)"/>.</summary>
    public bool Click(SceneObject target, Vector2? screen = null)
    {
        if (!target.Alive || !target.ActiveInHierarchy) return false;
        var reached = Press(target, screen);
        Release();
        return reached;
    }

    /// <summary>A press and a release at a screen point; false when nothing there takes the pointer.</summary>
    public bool Click(Vector2 screen)
    {
        var hit = Press(screen);
        Release();
        return hit;
    }

    /// <summary>Whether <paramref name="o"/> is <paramref name="target"/> or lies below it.</summary>
    public static bool IsWithin(SceneObject o, SceneObject target)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == target) return true;
        return false;
    }

    /// <summary>The object carrying a selectable that is not interactable.</summary>
    public static bool Disabled(SceneObject o)
    {
        foreach (var c in o.ComponentList)
            if (c is Selectable s && s.IsActiveAndEnabled && !s.IsInteractable()) return true;
        return false;
    }

    private static SceneObject? ClickTarget(SceneObject hit)
    {
        var o = FindUp<IPointerClickReceiver>(hit);
        return o != null && !Disabled(o) ? o : null;
    }

    /// <summary>Selects an object, telling the one selected before.</summary>
    public void Select(SceneObject? target)
    {
        if (target == Selected) return;
        var data = new UiEventData { Selected = target };
        if (Selected != null && Selected.Alive) SendOn<IDeselectReceiver>(Selected, r => r.OnDeselect(data));
        Selected = target;
        if (target != null) SendOn<ISelectReceiver>(target, r => r.OnSelect(data));
    }

    private static SceneObject? FindUp<T>(SceneObject from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
            foreach (var c in o.ComponentList)
                if (c is T && c.IsActiveAndEnabled) return o;
        return null;
    }

    private SceneObject? Send<T>(SceneObject from, Action<T> call) where T : class
    {
        var o = FindUp<T>(from);
        if (o != null) SendOn(o, call);
        return o;
    }

    private void SendOn<T>(SceneObject o, Action<T> call) where T : class
    {
        foreach (var c in o.Components.ToArray())
        {
            if (c is not T t || !c.IsActiveAndEnabled) continue;
            try { call(t); }
            catch (Exception e) { _world.LogException($"{c.GetType().Name} pointer event on {o.Name}", e); }
        }
    }
}
