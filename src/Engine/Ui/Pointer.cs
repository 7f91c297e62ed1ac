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
/// The pointer, driven by scripted presses (nothing is hit-tested). Each event goes to the nearest object, from the
/// target upward, that has an active receiver of it, and to every such receiver on that object. A press selects the
/// nearest selectable receiver. Moving a pressed pointer 10 pixels or more begins a drag; a drag cancels the click.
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

    /// <summary>Puts the pointer down on <paramref name="target"/>; false when it is not active in the hierarchy.</summary>
    public bool Press(SceneObject target, Vector2? screen = null, int pointerId = 0)
    {
        if (!target.Alive || !target.ActiveInHierarchy) return false;
        if (_data != null) Release();
        var pos = screen ?? target.Rect().ScreenCenter();
        _data = new PointerData { PointerId = pointerId, Position = pos, PressPosition = pos, Target = target, Selected = Selected };
        var selectable = FindUp<ISelectReceiver>(target);
        if (selectable != null && selectable != Selected) Select(selectable);
        _pressed = Send<IPointerDownReceiver>(target, r => r.OnPointerDown(_data));
        _clickTarget = FindUp<IPointerClickReceiver>(target);
        _dragTarget = FindUp<IDragReceiver>(target);
        return true;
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

    /// <summary>Lifts the pointer. It clicks when it was not dragged and is lifted over the pressed object (the default).</summary>
    public void Release(SceneObject? over = null)
    {
        if (_data == null) return;
        var data = _data;
        _data = null;
        if (_pressed != null && _pressed.ActiveInHierarchy) SendOn<IPointerUpReceiver>(_pressed, r => r.OnPointerUp(data));
        if (data.Dragging)
        {
            if (_dragTarget != null && _dragTarget.ActiveInHierarchy) SendOn<IEndDragReceiver>(_dragTarget, r => r.OnEndDrag(data));
        }
        else if (_clickTarget != null && _clickTarget.ActiveInHierarchy)
        {
            var overClick = over == null ? _clickTarget : FindUp<IPointerClickReceiver>(over);
            if (overClick == _clickTarget) SendOn<IPointerClickReceiver>(_clickTarget, r => r.OnPointerClick(data));
        }
        _pressed = _clickTarget = _dragTarget = null;
    }

    /// <summary>A press and a release over the same object; false when it is not active in the hierarchy.</summary>
    public bool Click(SceneObject target, Vector2? screen = null)
    {
        if (!Press(target, screen)) return false;
        Release();
        return true;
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
            foreach (var c in o.Components)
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
