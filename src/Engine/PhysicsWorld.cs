using System.Numerics;

namespace Engine;

/// <summary>What a line test met: the shape, where and after how far, and the outward normal there.</summary>
public readonly record struct LineHit(Shape2D Shape, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public SceneObject Object => Shape.Owner;
}

/// <summary>
/// The flat shapes and box volumes of one world. Each frame, after starts and before the per-frame callbacks,
/// it looks for trigger contacts: pairs with a trigger side and a moving side (<see cref="MovingBody"/>) that
/// overlap (touching edges do not). A pair that stops overlapping, or whose side is disabled, deactivated or
/// destroyed, reports a leave; leaves are told before enters. Queries see shapes that are active and enabled.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Shape2D> _shapes = new();
    private Dictionary<(long, long), (Shape2D A, Shape2D B)> _touching = new();
    private Dictionary<(long, long), (Shape2D A, Shape2D B)> _now = new();
    private readonly List<ShapePart> _parts = new();
    private readonly List<ShapePart> _otherParts = new();
    private readonly List<(Shape2D Shape, MovingBody? Body)> _live = new();
    private readonly List<MovingBody> _bodies = new();
    private int _deadShapes;
    private int _step;    // the contact step that last gave each shape its moving body

    internal PhysicsWorld(World world)
    {
        _world = world;
        world.AddPhase(FramePhase.BeforeUpdate, StepContacts);
    }

    // A shape is added once, when it is created; one that dies leaves the list at the next contact step.
    internal void Add(Shape2D s) => _shapes.Add(s);
    internal void Remove(Shape2D s) => _deadShapes++;

    internal void Add(MovingBody b) => _bodies.Add(b);
    internal void Remove(MovingBody b) => _bodies.Remove(b);

    /// <summary>The pairs overlapping since the last contact step.</summary>
    public int ContactCount => _touching.Count;

    // ---- contacts ----

    private void StepContacts()
    {
        MarkMovingShapes();
        _live.Clear();
        foreach (var s in _shapes)
            if (s.IsActiveAndEnabled) _live.Add((s, s.BodyStep == _step ? s.Body : null));
        _now.Clear();
        for (var i = 0; i < _live.Count; i++)
        {
            var (mover, body) = _live[i];
            if (body == null) continue;
            var moverBounds = mover.Bounds;
            for (var j = 0; j < _live.Count; j++)
            {
                var (other, otherBody) = _live[j];
                if (i == j || otherBody == body || !(mover.IsTrigger || other.IsTrigger)) continue;
                // A pair of two moving sides is looked at once.
                if (otherBody != null && j < i) continue;
                var key = mover.Order < other.Order ? (mover.Order, other.Order) : (other.Order, mover.Order);
                if (!Overlap(mover, moverBounds, other) || _now.ContainsKey(key)) continue;
                _now[key] = mover.Order < other.Order ? (mover, other) : (other, mover);
            }
        }
        var before = _touching;
        _touching = _now;
        _now = before;
        foreach (var (key, pair) in before)
            if (!_touching.ContainsKey(key)) Tell<ITriggerLeaveReceiver>(pair, (r, other) => r.OnTriggerLeave(other));
        foreach (var (key, pair) in _touching)
            if (!before.ContainsKey(key)) Tell<ITriggerEnterReceiver>(pair, (r, other) => r.OnTriggerEnter(other));
        if (_deadShapes > 0)
        {
            _shapes.RemoveAll(static s => !s.Alive);
            _deadShapes = 0;
        }
        if (_deadVolumes > 0)
        {
            _volumes.RemoveAll(static v => !v.Alive);
            _deadVolumes = 0;
        }
    }

    /// <summary>
    /// Gives every shape on a moving object or below it its body for this step: the nearest live body above it,
    /// an object's first body deciding for that object. Only the bodies' own trees are walked.
    /// </summary>
    private void MarkMovingShapes()
    {
        _step++;
        foreach (var b in _bodies)
            if (b.IsActiveAndEnabled && b.Owner.GetComponent<MovingBody>() == b) Mark(b.Owner, b);
    }

    private void Mark(SceneObject o, MovingBody body)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Shape2D s)
            {
                s.Body = body;
                s.BodyStep = _step;
            }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy && !HasLiveBody(child)) Mark(child, body);
        }
    }

    private static bool HasLiveBody(SceneObject o) => o.GetComponent<MovingBody>() is { IsActiveAndEnabled: true };

    private bool Overlap(Shape2D a, RectF ba, Shape2D b)
    {
        var bb = b.Bounds;
        if (ba.XMax < bb.XMin || bb.XMax < ba.XMin || ba.YMax < bb.YMin || bb.YMax < ba.YMin) return false;
        _parts.Clear();
        _otherParts.Clear();
        a.PartsNear(bb, _parts);
        b.PartsNear(ba, _otherParts);
        foreach (var pa in _parts)
            foreach (var pb in _otherParts)
                if (Geometry2D.Overlap(pa, pb)) return true;
        return false;
    }

    private void Tell<T>((Shape2D A, Shape2D B) pair, Action<T, Shape2D> call) where T : class
    {
        TellSide(pair.A, pair.B, call);
        TellSide(pair.B, pair.A, call);
    }

    private void TellSide<T>(Shape2D side, Shape2D other, Action<T, Shape2D> call) where T : class
    {
        if (!side.Owner.Alive) return;
        foreach (var c in side.Owner.Components.ToArray())
        {
            if (c is not T r || !c.IsActiveAndEnabled) continue;
            try { call(r, other); }
            catch (Exception e) { _world.LogException($"{c.GetType().Name} trigger contact on {side.Owner.Name}", e); }
        }
    }

    // ---- queries ----

    /// <summary>
    /// The nearest shape, triggers included, of the mask's layers that the line from <paramref name="from"/> to
    /// <paramref name="to"/> meets. Parts the line starts inside are not met; a line of no length meets nothing.
    /// </summary>
    public LineHit? LineTest(Vector2 from, Vector2 to, LayerMask mask)
    {
        if (!Finite(from) || !Finite(to)) return null;
        var length = Vector2.Distance(from, to);
        if (length <= 0) return null;
        var area = RectF.FromMinMax(Vector2.Min(from, to), Vector2.Max(from, to));
        LineHit? best = null;
        foreach (var s in _shapes)
        {
            if (!s.IsActiveAndEnabled || !mask.Contains(s.Owner.Layer)) continue;
            _parts.Clear();
            s.PartsNear(area, _parts);
            foreach (var part in _parts)
            {
                if (!Geometry2D.LineEnters(part, from, to, out var t, out var normal)) continue;
                if (best != null && t >= best.Value.Fraction) continue;
                best = new LineHit(s, from + (to - from) * t, normal, t * length, t);
            }
        }
        return best;
    }

    /// <summary>Every shape of the mask's layers under a point, edges included, nearest the viewer (lowest z) first.</summary>
    public List<Shape2D> PointTestAll(Vector2 point, LayerMask mask)
    {
        var found = new List<Shape2D>();
        if (!Finite(point)) return found;
        foreach (var s in _shapes)
            if (s.IsActiveAndEnabled && mask.Contains(s.Owner.Layer) && s.ContainsPoint(point)) found.Add(s);
        // Later shapes first among equals: they are the ones placed over the others.
        found.Reverse();
        return found.OrderBy(s => s.Owner.Position.Z).ToList();
    }

    /// <summary>The shape under a point (the 2D pick), or none.</summary>
    public Shape2D? PointTest(Vector2 point, LayerMask mask)
    {
        var all = PointTestAll(point, mask);
        return all.Count > 0 ? all[0] : null;
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}

public sealed partial class World
{
    private PhysicsWorld? _physics;

    /// <summary>The world's shapes, trigger contacts and line, point and ray tests.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);
}
