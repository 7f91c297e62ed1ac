/*
 * Keeps one node of the scene tree: its place among parent and siblings, its transform, its active
 * state and its components. The transform is stored locally, and world values are worked out on
 * each read by climbing through Parent. Parent and the list that holds the object (the parent's
 * children, or the world's roots) are two sides of one link, so SetParent and AttachInitial change
 * both. ActiveInHierarchy is a cached result, which is why SetActive and SetParent end by asking
 * World to recompute it. Creation, destruction and world-wide lookups are passed on to World.
 */
using System.Numerics;

namespace Engine;

/// <summary>An object in the scene hierarchy: a name, an active flag, children and components.</summary>
public sealed class SceneObject
{
    // Most objects are UI leaves: lists are made with the first child or component, and the transform's scale and
    // rotation, the layer and the tag live apart until one differs from its default.
    private List<SceneObject>? _children;
    private List<Component>? _components;
    private Rare? _rare;
    private Vector3 _localPosition;
    /// <summary>
    /// ActiveInHierarchy starts off because it depends on the parent; AttachInitial gives it its
    /// first value.
    /// </summary>
    private Flags _flags = Flags.ActiveSelf | Flags.Alive;

    [Flags]
    private enum Flags : byte
    {
        ActiveSelf = 1,
        ActiveInHierarchy = 2,
        Alive = 4,
        Persistent = 8,
        PendingDestroy = 16,
        HasLayout = 32,
    }

    /// <summary>
    /// Made whole on the first value that differs from a default, so the members not written still
    /// read as defaults. Once made it stays, even when the values go back to their defaults.
    /// </summary>
    private sealed class Rare
    {
        public Vector3 Scale = Vector3.One;
        public Quaternion Rotation = Quaternion.Identity;
        public int Layer;
        public string Tag = "";
    }

    /// <summary>
    /// Shared by all objects without children, so it must only be read: a child added here would
    /// appear under each of them. Code that adds goes through OwnChildren, which makes the object's
    /// own list first.
    /// </summary>
    private static readonly List<SceneObject> NoChildren = new(0);
    private static readonly List<Component> NoComponents = new(0);

    public World World { get; }
    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => ChildList;
    // Read-only views for walks; an object without children or components shares an empty list that nothing adds to.
    internal List<SceneObject> ChildList => _children ?? NoChildren;
    public IReadOnlyList<Component> Components => ComponentList;
    internal List<Component> ComponentList => _components ?? NoComponents;
    private List<SceneObject> OwnChildren => _children ??= new List<SceneObject>();
    private List<Component> OwnComponents => _components ??= new List<Component>();

    public bool Alive
    {
        get => Has(Flags.Alive);
        internal set => Set(Flags.Alive, value);
    }

    /// <summary>Kept across scene loads.</summary>
    public bool Persistent
    {
        get => Has(Flags.Persistent);
        private set => Set(Flags.Persistent, value);
    }

    internal bool PendingDestroy
    {
        get => Has(Flags.PendingDestroy);
        set => Set(Flags.PendingDestroy, value);
    }

    private bool Has(Flags f) => (_flags & f) != 0;

    private void Set(Flags f, bool on) => _flags = on ? _flags | f : _flags & ~f;

    public int Layer
    {
        get => _rare?.Layer ?? 0;
        set
        {
            // Without a Rare the layer already reads as 0, so none is made for it. With one, 0
            // must be stored or the earlier layer would stay.
            if (_rare == null && value == 0) return;
            RareOf().Layer = value;
        }
    }

    public string Tag
    {
        get => _rare?.Tag ?? "";
        set
        {
            if (_rare == null && string.IsNullOrEmpty(value)) return;
            RareOf().Tag = value ?? "";
        }
    }

    private Rare RareOf() => _rare ??= new Rare();

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Parent?.LayoutChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _rare?.Scale ?? Vector3.One;
        set
        {
            if (_rare == null && value == Vector3.One) return;
            RareOf().Scale = value;
        }
    }

    public Quaternion LocalRotation
    {
        get => _rare?.Rotation ?? Quaternion.Identity;
        set
        {
            if (_rare == null && value == Quaternion.Identity) return;
            RareOf().Rotation = value;
        }
    }

    /// <summary>World position: the parents' positions and scales applied to the local one.</summary>
    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Parent.ToWorld(LocalPosition);
        // Goes through the LocalPosition setter, so the parent's layout hears of a move in world
        // space too.
        set => LocalPosition = Parent == null ? value : Parent.ToLocal(value);
    }

    /// <summary>
    /// Multiplied axis by axis up the parents, leaving rotation out: a child scaled 0.5 under a
    /// parent scaled 2 gives 1.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? LocalScale : Parent.LossyScale * LocalScale;

    /// <summary>
    /// Scales, then rotates, then moves; ToLocal undoes these in reverse order. With Position
    /// (10,0,0), scale 2 and no rotation, local (1,0,0) becomes (12,0,0).
    /// </summary>
    public Vector3 ToWorld(Vector3 local) => Position + Vector3.Transform(local * LossyScale, WorldRotation);

    public Vector3 ToLocal(Vector3 world)
    {
        var d = Vector3.Transform(world - Position, Quaternion.Inverse(WorldRotation));
        var s = LossyScale;
        // An axis scaled to zero cannot be undone, so it gives 0 instead of dividing by zero. For
        // the other axes, 12 seen from an origin at 10 with scale 2 gives 1.
        return new Vector3(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y, s.Z == 0 ? 0 : d.Z / s.Z);
    }

    /// <summary>
    /// The order matters: the right-hand rotation applies first, so the local turn comes before the
    /// parent's.
    /// </summary>
    public Quaternion WorldRotation => Parent == null ? LocalRotation : Parent.WorldRotation * LocalRotation;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
    }

    /// <summary>Creates an object, under <paramref name="parent"/> or as a root of the current scene.</summary>
    public static SceneObject Create(string name, SceneObject? parent = null)
        => (parent?.World ?? World.Require()).CreateObject(name, parent);

    public bool ActiveSelf => Has(Flags.ActiveSelf);
    public bool ActiveInHierarchy => Has(Flags.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        // A destroyed object keeps its state, and a repeated value costs neither a layout nor a
        // walk of the tree.
        if (ActiveSelf == active || !Alive) return;
        Set(Flags.ActiveSelf, active);
        Parent?.LayoutChanged();
        World.RecomputeActive(this);
    }

    // Set once a layout group sits here: what it reads changed, so it lays out again at the end of the frame.
    internal bool HasLayout
    {
        get => Has(Flags.HasLayout);
        set => Set(Flags.HasLayout, value);
    }

    internal void LayoutChanged()
    {
        // The flag spares objects without a layout group the component scan, since each move of a
        // child comes through here.
        if (!HasLayout) return;
        foreach (var c in ComponentList)
            if (c is LayoutGroup g) g.LayoutDirty = true;
    }

    /// <summary>
    /// Only sorts components into the two lists and calls nothing on them, so the tree is not
    /// changed by their code during the walk. Parents are added before their children.
    /// </summary>
    internal void UpdateActiveFlag(List<Component> turnedOn, List<Component> turnedOff)
    {
        var now = ActiveSelf && (Parent == null || Parent.ActiveInHierarchy) && Alive;
        // Nothing below changes when this one does not: hiding a row of a hidden list walks no further.
        if (now == ActiveInHierarchy) return;
        // Must be set before the children are visited, because each child reads its parent's
        // ActiveInHierarchy.
        Set(Flags.ActiveInHierarchy, now);
        foreach (var c in ComponentList) (now ? turnedOn : turnedOff).Add(c);
        foreach (var child in ChildList) child.UpdateActiveFlag(turnedOn, turnedOff);
    }

    public void KeepAcrossScenes()
    {
        // SceneManager.Load looks at Persistent on roots alone, so the mark goes on the topmost
        // ancestor and keeps that whole tree. It belongs to that root: an object moved out from
        // under it later does not take the mark along.
        var root = this;
        while (root.Parent != null) root = root.Parent;
        root.Persistent = true;
    }

    public int SiblingIndex
    {
        get => Parent == null ? World.RootIndex(this) : Parent.ChildList.IndexOf(this);
        set
        {
            var list = Parent == null ? World.RootList : Parent.OwnChildren;
            // Removed before the clamp, so the index counts places in the list without this
            // object. In A, B, C, setting A to 1 leaves B, C and inserts between them: B, A, C.
            // int.MaxValue is clamped to the count, which appends.
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Parent?.LayoutChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this object under <paramref name="parent"/> (none: a root), keeping its world position unless told not to.</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        // Climbs from the new parent to its root; meeting this object, or being given it as its
        // own parent, would close a loop and make the upward walks endless. It runs before
        // anything changes, so a throw leaves the tree as it was.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        // Read while the old Parent is still set, since Position is worked out through it.
        var worldPos = Position;
        if (Parent != null) Parent.OwnChildren.Remove(this); else World.RootList.Remove(this);
        Parent?.LayoutChanged();
        Parent = parent;
        if (parent != null) parent.OwnChildren.Add(this); else World.RootList.Add(this);
        parent?.LayoutChanged();
        // Only the position is kept. Local scale and rotation stay as they are, so their world
        // values follow the new parent.
        if (keepWorld) Position = worldPos;
        World.RecomputeActive(this);
    }

    /// <summary>
    /// Sets ActiveInHierarchy directly and gathers no components, unlike UpdateActiveFlag.
    /// ActiveSelf must have its starting value by now, as the result is taken from it.
    /// </summary>
    internal void AttachInitial(SceneObject? parent)
    {
        Parent = parent;
        if (parent != null) parent.OwnChildren.Add(this); else World.RootList.Add(this);
        parent?.LayoutChanged();
        Set(Flags.ActiveInHierarchy, ActiveSelf && (parent == null || parent.ActiveInHierarchy));
    }

    /// <summary>
    /// Takes the object out of the list only; Parent keeps its value, so world positions can still
    /// be read through it.
    /// </summary>
    internal void DetachFromParent()
    {
        if (Parent != null) Parent.OwnChildren.Remove(this); else World.RootList.Remove(this);
        Parent?.LayoutChanged();
    }

    public SceneObject? GetChild(int index) => _children != null && index >= 0 && index < _children.Count ? _children[index] : null;
    public int ChildCount => _children?.Count ?? 0;

    /// <summary>A direct child by name, or a path of names separated by "/".</summary>
    public SceneObject? Find(string path)
    {
        var cur = this;
        var rest = path.AsSpan();
        while (true)
        {
            var cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            // For "a/b" the first pass takes "a" and leaves "b", and the second finds no slash and
            // returns its result. Each step settles on the first match, so a later sibling also
            // named "a" is not tried.
            cur = cur.ChildNamed(part);
            if (cur == null || cut < 0) return cur;
            rest = rest[(cut + 1)..];
        }
    }

    private SceneObject? ChildNamed(ReadOnlySpan<char> name)
    {
        // Compares exact characters, case included, on a slice of the path, so no string is made
        // for each part.
        foreach (var c in ChildList)
            if (c.Alive && name.SequenceEqual(c.Name)) return c;
        return null;
    }

    /// <summary>The first descendant with the name, depth first, inactive ones included.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var c in ChildList)
        {
            // Skips the destroyed child's whole subtree as well.
            if (!c.Alive) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (!Alive) throw new InvalidOperationException($"object {Name} is destroyed");
        c.Owner = this;
        // Owner and the list entry are set before World hears of the component, so it can already
        // be found on its object.
        OwnComponents.Add(c);
        World.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentEntry(Component c) => _components?.Remove(c);
    /// <summary>
    /// Adds the entry alone: Owner is not set and World is not told, which AddComponent does both
    /// of.
    /// </summary>
    internal void AttachComponentEntry(Component c) => OwnComponents.Add(c);

    // A copy's lists are made at their final size.
    internal void Reserve(int components, int children)
    {
        if (_components == null && components > 0) _components = new List<Component>(components);
        if (_children == null && children > 0) _children = new List<SceneObject>(children);
    }

    internal void SetActiveSelfInitial(bool active) => Set(Flags.ActiveSelf, active);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList) if (c.Alive && c is T t) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList) if (c.Alive && c is T t) list.Add(t);
        return list;
    }

    /// <summary>The first T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Everything below an inactive object is inactive too, so the whole branch can be left
        // out.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in ChildList)
        {
            var f = c.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!Alive || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in ComponentList) if (c.Alive && c is T t) into.Add(t);
        foreach (var child in ChildList) child.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself, and inactive ancestors count.
        for (var p = this; p != null; p = p.Parent)
        {
            var c = p.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the public or private method <paramref name="method"/> on every component that has one; returns how many ran.</summary>
    public int SendMessage(string method, object? arg = null)
    {
        var ran = 0;
        // Works on a copy, because a called method may add or remove components and a changed list
        // would break the loop. The Alive check then passes over those destroyed by an earlier
        // call.
        foreach (var c in ComponentList.ToArray())
        {
            if (!c.Alive) continue;
            var m = c.GetType().GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
            if (m == null) continue;
            var ps = m.GetParameters();
            // The method may take no parameter or one; with more, Invoke throws. An exception
            // inside the method arrives wrapped in a TargetInvocationException and ends the loop,
            // so later components are not called.
            m.Invoke(c, ps.Length == 0 ? null : new[] { arg });
            ran++;
        }
        return ran;
    }

    /// <summary>Destroys the object at the end of the frame, or after a delay of scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float afterSeconds = 0)
    {
        if (obj == null || !obj.Alive) return;
        obj.World.QueueDestroy(obj, afterSeconds);
    }

    public static void Destroy(Component? c)
    {
        if (c == null || !c.Alive) return;
        c.World.QueueDestroy(c);
    }

    /// <summary>Destroys at once (hooks run now).</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || !obj.Alive) return;
        obj.World.DestroyNow(obj);
    }

    public static SceneObject Clone(SceneObject template, SceneObject? parent = null) => template.World.Clone(template, parent);

    public static SceneObject? FindByName(string name) => World.Require().FindObject(name);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Require().FindComponent<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Require().FindComponents<T>(includeInactive);

    public override string ToString() => Name;
}
