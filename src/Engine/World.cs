namespace Engine;

/// <summary>Points of the frame where engine systems (tweens, contacts, input) hook in.</summary>
public enum FramePhase
{
    /// <summary>After deliveries, before starts.</summary>
    AfterDelivery,
    /// <summary>After starts, before per-frame callbacks.</summary>
    BeforeUpdate,
    /// <summary>After routines, before late callbacks.</summary>
    AfterRoutines,
    /// <summary>After destroys: per-frame input flags clear here.</summary>
    EndOfFrame,
}

/// <summary>
/// The engine: one world runs one frame loop on one thread.
/// A frame does, in this order:
/// 1. the clock advances (frame count, scaled and real deltas, times, the wall clock in tests);
/// 2. deliveries: actions posted from any thread, finished operations (HTTP, loads, path answers) and scene activations;
/// 3. OnStart for every component that became live before this frame, then trigger contacts (enters and leaves),
///    then the interface takes the mouse and touches (its pointer goes down, drags and lifts with them);
/// 4. OnUpdate for enabled components on active objects, in creation order;
/// 5. routines resume whose wait is met, in start order;
/// 6. tweens advance;
/// 7. OnLateUpdate, in creation order;
/// 8. destroys queued during the frame (or due by their delay) happen;
/// 9. the main camera renders: the before-render hooks on its object run;
/// 10. per-frame input flags clear (keys, button and touches gone down or up this frame).
/// A failure in any callback is logged and the frame goes on.
/// </summary>
public sealed partial class World
{
    private static readonly List<Action> StaticResets = new();
    private static World? _current;

    private readonly List<SceneObject> _roots = new();
    private readonly ComponentList _all = new();
    private readonly ComponentList _updates = new();      // the components with their own OnUpdate
    private readonly ComponentList _lateUpdates = new();  // and with their own OnLateUpdate
    private readonly List<Component> _startQueue = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(SceneObject Obj, double At)> _timedDestroys = new();
    private readonly object _postGate = new();
    private Queue<Action> _posted = new();
    private Queue<Action>? _spare = new();                 // swapped with _posted each frame
    private readonly Dictionary<FramePhase, List<Action>> _phases = new();
    private long _order;
    private int _frameDepth;                               // a frame may run inside another one's callback
    private bool _quit;

    public static World? Current => _current;

    /// <summary>The current world, or an error when none runs.</summary>
    public static World Require() => _current ?? throw new InvalidOperationException("no world is running");

    /// <summary>Registers a reset of static state that runs whenever a world quits or a new one starts.</summary>
    public static void AddStaticReset(Action reset) { lock (StaticResets) StaticResets.Add(reset); }

    public FrameClock Clock { get; } = new();
    public WallClock Wall { get; }
    public LogBook Log { get; } = new();
    public Dice Random { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public Platform Platform { get; }
    public bool Quitted => _quit;

    internal List<SceneObject> RootList => _roots;
    internal UiSystem? Ui;
    public IReadOnlyList<SceneObject> Roots => _roots;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        if (_current != null && !_current._quit) _current.Quit();
        RunStaticResets();
        Wall = new WallClock(options.WallStart);
        Random = new Dice(options.Seed);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Log.Capture = options.CaptureLog;
        if (options.ConsoleLog) Log.AddSink(LogBook.ConsoleSink);
        Platform = options.Platform ?? Platform.ForTests();
        _current = this;
    }

    private static void RunStaticResets()
    {
        Action[] resets;
        lock (StaticResets) resets = StaticResets.ToArray();
        foreach (var r in resets) r();
    }

    public void AddPhase(FramePhase phase, Action step)
    {
        if (!_phases.TryGetValue(phase, out var list)) _phases[phase] = list = new List<Action>();
        list.Add(step);
    }

    /// <summary>Runs an action on the main thread in the next frame's delivery step. Safe from any thread.</summary>
    public void Post(Action action)
    {
        lock (_postGate) _posted.Enqueue(action);
    }

    public void Frame(float realSeconds = 1f / 30)
    {
        if (_quit) return;
        _frameDepth++;
        try { RunFrame(realSeconds); }
        finally { _frameDepth--; }
    }

    private void RunFrame(float realSeconds)
    {
        Clock.Advance(realSeconds);
        Wall.Advance(TimeSpan.FromSeconds(realSeconds));

        Queue<Action> posted;
        lock (_postGate) { posted = _posted; _posted = _spare ?? new Queue<Action>(); _spare = null; }
        while (posted.Count > 0) Safe("delivery", posted.Dequeue());
        _spare = posted;
        Scenes.Deliver();
        RunPhase(FramePhase.AfterDelivery);

        if (_startQueue.Count > 0)
        {
            var starts = _startQueue.ToArray();
            _startQueue.Clear();
            var frame = Clock.FrameCount;
            foreach (var c in starts)
            {
                // Made live in this frame's deliveries (a load, a posted action): it starts next frame.
                if (c.QueuedFrame == frame) { _startQueue.Add(c); continue; }
                c.StartQueued = false;
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Safe(c, "OnStart", static c => c.CallStart());
            }
        }
        RunPhase(FramePhase.BeforeUpdate);

        // Each walk visits only the components with its method. Components added during the frame wait for the
        // next one: both walks end at the counts of now, and nothing leaves a list while a frame runs inside this one.
        if (_frameDepth == 1)
        {
            _all.Sweep();
            _updates.Sweep();
            _lateUpdates.Sweep();
        }
        var updates = _updates.Count;
        var lateUpdates = _lateUpdates.Count;
        for (var i = 0; i < updates; i++)
        {
            var c = _updates[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.CallUpdate(); } catch (Exception e) { LogHookFailure(c, "OnUpdate", e); }
        }

        Routines.ResumeAll();
        RunPhase(FramePhase.AfterRoutines);

        for (var i = 0; i < lateUpdates; i++)
        {
            var c = _lateUpdates[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.CallLateUpdate(); } catch (Exception e) { LogHookFailure(c, "OnLateUpdate", e); }
        }

        RunDestroys();
        RenderMainCamera();
        RunPhase(FramePhase.EndOfFrame);
    }

    public void Frames(int count, float realSeconds = 1f / 30)
    {
        for (var i = 0; i < count && !_quit; i++) Frame(realSeconds);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames, float realSeconds = 1f / 30)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Frame(realSeconds);
        }
        return done();
    }

    /// <summary>Steps frames for a span of real time.</summary>
    public void RunFor(float seconds, float realSeconds = 1f / 30)
    {
        var n = (int)Math.Ceiling(seconds / realSeconds - 1e-6);
        Frames(n, realSeconds);
    }

    private void RunPhase(FramePhase phase)
    {
        if (!_phases.TryGetValue(phase, out var list)) return;
        // Steps added while the phase runs start with the next frame.
        var n = list.Count;
        for (var i = 0; i < n; i++) Safe(PhaseNames[(int)phase], list[i]);
    }

    internal void LogException(string where, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        Log.Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    private void Safe(string where, Action a)
    {
        try { a(); } catch (Exception e) { LogException(where, e); }
    }

    private static readonly string[] PhaseNames = Enum.GetNames<FramePhase>();

    // The hooks are static lambdas over the component: a call makes no delegate.
    private void Safe(Component c, string hook, Action<Component> a)
    {
        try { a(c); } catch (Exception e) { LogHookFailure(c, hook, e); }
    }

    private void LogHookFailure(Component c, string hook, Exception e) => LogException($"{c.GetType().Name}.{hook} on {c.Owner.Name}", e);

    // ---- objects and components ----

    internal SceneObject CreateObject(string name, SceneObject? parent)
    {
        var o = new SceneObject(this, name);
        o.AttachInitial(parent);
        return o;
    }

    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    internal void OnComponentAdded(Component c)
    {
        c.Order = ++_order;
        c.Passes = FramePassesOf.Get(c.GetType());
        _all.Add(c);
        if ((c.Passes & FramePasses.Update) != 0) _updates.Add(c);
        if ((c.Passes & FramePasses.LateUpdate) != 0) _lateUpdates.Add(c);
        RefreshLive(c);
    }

    internal void RefreshLive(Component c)
    {
        if (!c.Alive) return;
        var objectActive = c.Owner.ActiveInHierarchy;
        if (objectActive && !c.Created)
        {
            c.Created = true;
            Safe(c, "OnCreate", static c => c.CallCreate());
            if (!c.Alive) return;
        }
        var live = c.IsActiveAndEnabled;
        if (live && !c.LiveEnabled)
        {
            c.LiveEnabled = true;
            Safe(c, "OnEnable", static c => c.CallEnable());
            if (HeldAnswers != null && c is INativeAnswerTarget) NativeAnswers.TargetLive(this, c.Owner.Name);
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                c.QueuedFrame = Clock.FrameCount;
                _startQueue.Add(c);
            }
        }
        else if (!live && c.LiveEnabled)
        {
            c.LiveEnabled = false;
            Routines.StopOwner(c);
            Safe(c, "OnDisable", static c => c.CallDisable());
        }
    }

    internal void RecomputeActive(SceneObject o)
    {
        // The hooks it runs may change other flags: each change has lists of its own, kept for the next.
        var on = RentList();
        var off = RentList();
        try
        {
            o.UpdateActiveFlag(on, off);
            foreach (var c in off) { Routines.StopOwner(c); RefreshLive(c); }
            foreach (var c in on) RefreshLive(c);
        }
        finally
        {
            ReturnList(on);
            ReturnList(off);
        }
    }

    private readonly Stack<List<Component>> _flagLists = new();

    private List<Component> RentList() => _flagLists.TryPop(out var list) ? list : new List<Component>();

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        _flagLists.Push(list);
    }

    internal void QueueDestroy(object target, float afterSeconds = 0)
    {
        if (target is SceneObject o && afterSeconds > 0)
        {
            _timedDestroys.Add((o, Clock.Time + afterSeconds));
            return;
        }
        if (target is SceneObject so) so.PendingDestroy = true;
        _destroyQueue.Add(target);
    }

    private void RunDestroys()
    {
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (_timedDestroys[i].At > Clock.Time + 1e-9) continue;
            _destroyQueue.Add(_timedDestroys[i].Obj);
            _timedDestroys.RemoveAt(i);
        }
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is SceneObject o) DestroyNow(o);
                else if (t is Component c) DestroyComponentNow(c);
            }
        }
    }

    internal void DestroyNow(SceneObject o)
    {
        if (!o.Alive) return;
        // Each one leaves its list as it goes; children a component's hook adds on the way go too.
        DestroyChildren(o);
        for (var i = 0; i < o.ComponentList.Count;)
        {
            var c = o.ComponentList[i];
            DestroyComponentNow(c);
            if (i < o.ComponentList.Count && o.ComponentList[i] == c) i++;
        }
        DestroyChildren(o);
        o.Alive = false;
        o.DetachFromParent();
    }

    private void DestroyChildren(SceneObject o)
    {
        for (var i = 0; i < o.ChildCount;)
        {
            var child = o.ChildList[i];
            DestroyNow(child);
            if (i < o.ChildCount && o.ChildList[i] == child) i++;
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.Alive) return;
        Routines.StopOwner(c);
        if (c.LiveEnabled)
        {
            c.LiveEnabled = false;
            Safe(c, "OnDisable", static c => c.CallDisable());
        }
        if (c.Created) Safe(c, "OnDestroy", static c => c.CallDestroy());
        c.Alive = false;
        _all.Forget();
        if ((c.Passes & FramePasses.Update) != 0) _updates.Forget();
        if ((c.Passes & FramePasses.LateUpdate) != 0) _lateUpdates.Forget();
        c.Owner.RemoveComponentEntry(c);
    }

    // ---- look-ups ----

    public SceneObject? FindObject(string name)
    {
        foreach (var r in _roots.ToArray())
        {
            if (!r.Alive || !r.ActiveInHierarchy) continue;
            if (r.Name == name) return r;
            var d = FindActive(r, name);
            if (d != null) return d;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        foreach (var c in o.ChildList)
        {
            if (!c.Alive || !c.ActiveInHierarchy) continue;
            if (c.Name == name) return c;
            var d = FindActive(c, name);
            if (d != null) return d;
        }
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots.ToArray())
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots.ToArray()) r.CollectInChildren(list, includeInactive);
        return list;
    }

    // ---- cloning ----

    internal SceneObject Clone(SceneObject template, SceneObject? parent)
    {
        var copy = CloneTree(template, parent);
        var map = new CloneMap(template, copy);
        CopyData(template, copy, map);
        // Hooks run once the data is in place, as on a fresh object.
        Added(copy);
        return copy;
    }

    private SceneObject CloneTree(SceneObject t, SceneObject? parent)
    {
        var o = new SceneObject(this, t.Name)
        {
            LocalPosition = t.LocalPosition,
            LocalScale = t.LocalScale,
            LocalRotation = t.LocalRotation,
            Layer = t.Layer,
            Tag = t.Tag,
        };
        o.SetActiveSelfInitial(t.ActiveSelf);
        o.Reserve(t.ComponentList.Count, t.ChildCount);
        o.AttachInitial(parent);
        foreach (var c in t.ComponentList)
        {
            if (!c.Alive) continue;
            var nc = NewComponentOf(c.GetType());
            nc.Owner = o;
            nc.SetEnabledInitial(c.Enabled);
            o.AttachComponentEntry(nc);
        }
        foreach (var child in t.ChildList) if (child.Alive) CloneTree(child, o);
        return o;
    }

    // The copy holds the template's living components and children, in order.
    private static void CopyData(SceneObject from, SceneObject to, CloneMap map)
    {
        var i = 0;
        foreach (var c in from.ComponentList)
            if (c.Alive) c.CallCopyInto(to.ComponentList[i++], map);
        i = 0;
        foreach (var child in from.ChildList)
            if (child.Alive) CopyData(child, to.ChildList[i++], map);
    }

    // Only what was copied: a hook may add components or children of its own, which were added as they came.
    private void Added(SceneObject copy)
    {
        var components = copy.ComponentList.Count;
        var children = copy.ChildCount;
        for (var i = 0; i < components && i < copy.ComponentList.Count; i++) OnComponentAdded(copy.ComponentList[i]);
        for (var i = 0; i < children && i < copy.ChildCount; i++) Added(copy.ChildList[i]);
    }

    private static Component NewComponentOf(Type t) => CloneMap.FactoryOf(t)();

    // ---- quitting ----

    /// <summary>Quits the application: OnApplicationQuit on every component, then everything is destroyed and static state reset.</summary>
    public void Quit()
    {
        if (_quit) return;
        foreach (var c in _all.ToArray())
            if (c.Alive && c.Created) Safe(c, "OnApplicationQuit", static c => c.CallQuit());
        foreach (var r in _roots.ToArray()) DestroyNow(r);
        _quit = true;
        if (_current == this) _current = null;
        RunStaticResets();
        Platform.RemoveTemporaryRoot();
    }

    /// <summary>Tells every component that the application was paused or resumed.</summary>
    public void Pause(bool paused)
    {
        foreach (var c in _all.ToArray())
            if (c.Alive && c.Created) Safe(c, "OnApplicationPause", paused ? static c => c.CallPause(true) : static c => c.CallPause(false));
    }
}
