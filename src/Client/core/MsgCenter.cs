using Engine;

namespace KelFramework;

/// <summary>The base of every manager: an engine component registered in <see cref="MsgCenter"/> under its name.</summary>
public abstract class ManagerBase : Component, IMsgPost
{
    /// <summary>Delivers to this manager alone.</summary>
    public virtual void PostMsg(IMsg msg)
    {
        CallTrace.Note("post", MgrName, msg);
        ReceiveMsg(msg);
    }

    public virtual string MgrName => GetType().Name;

    public virtual void ReceiveMsg(IMsg msg) { }
}

/// <summary>The manager registry and local message bus.</summary>
public sealed class MsgCenter : Component, IMsgPost
{
    private static MsgCenter? instance;

    private readonly List<KeyValuePair<string, ManagerBase>> _managers = new();
    private readonly Dictionary<string, ManagerBase> _byName = new(StringComparer.Ordinal);
    private readonly Queue<IMsg> _asyncMsgQueue = new();
    private readonly object _queueLock = new();

    static MsgCenter() => World.AddStaticReset(() => instance = null);

    public static MsgCenter Instance
    {
        get
        {
            if (instance != null && instance.Alive) return instance;
            instance = SceneObject.FindObjectOfType<MsgCenter>(includeInactive: true);
            if (instance == null)
            {
                var obj = SceneObject.Create("MsgCenter");
                instance = obj.AddComponent<MsgCenter>();
            }
            if (instance == null) Log.Error("Failed to create instance of " + typeof(MsgCenter).FullName + ".");
            return instance!;
        }
    }

    /// <summary>The registry of the world, when it has one; none is created.</summary>
    public static MsgCenter? Existing => instance is { Alive: true } ? instance : null;

    protected override void OnCreate()
    {
        instance ??= this;
        Owner.KeepAcrossScenes();
    }

    public IReadOnlyList<ManagerBase> Managers => _managers.ConvertAll(p => p.Value);

    public void AddManager(ManagerBase mgr)
    {
        var name = mgr.MgrName;
        if (_byName.ContainsKey(name)) return;
        _byName[name] = mgr;
        _managers.Add(new KeyValuePair<string, ManagerBase>(name, mgr));
    }

    public ManagerBase? GetManager(string mgrName) => _byName.TryGetValue(mgrName, out var m) ? m : null;

    /// <summary>The manager registered under T's class name; created and registered on first request.</summary>
    public T? GetManager<T>() where T : ManagerBase
    {
        var key = typeof(T).Name;
        if (_byName.TryGetValue(key, out var found))
        {
            if (found is T t) return t;
            Log.Error($"manager {key} is a {found.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }
        if (typeof(T).IsAbstract)
        {
            Log.Error($"cannot create abstract manager {key}");
            return null;
        }
        var obj = SceneObject.Create("__" + key);
        // Managers serve the whole run: a scene change must not destroy them.
        obj.KeepAcrossScenes();
        var mgr = (T)obj.AddComponent((T)Activator.CreateInstance(typeof(T), nonPublic: true)!);
        AddManager(mgr);
        return mgr;
    }

    public void RemoveManager(ManagerBase mgr) => RemoveManager(mgr.MgrName);

    public void RemoveManager(string mgrName)
    {
        if (!_byName.Remove(mgrName)) return;
        _managers.RemoveAll(p => p.Key == mgrName);
    }

    public void PostMsg(IMsg msg)
    {
        CallTrace.Note("bus", "", msg);
        ReceiveMsg(msg);
    }

    /// <summary>Delivers to every registered manager in registration order; a failing handler ends the delivery.</summary>
    public void ReceiveMsg(IMsg msg)
    {
        if (_managers.Count == 0) return;
        var copy = _managers.ToArray();
        foreach (var (name, mgr) in copy)
            if (_byName.TryGetValue(name, out var still) && ReferenceEquals(still, mgr)) mgr.ReceiveMsg(msg);
    }

    /// <summary>Queues a message from any thread; one queued message is delivered per frame.</summary>
    public void PostMsgAsync(IMsg msg)
    {
        lock (_queueLock) _asyncMsgQueue.Enqueue(msg);
    }

    public int QueuedCount { get { lock (_queueLock) return _asyncMsgQueue.Count; } }

    protected override void OnUpdate() => FrameStep();

    internal void FrameStep()
    {
        IMsg msg;
        lock (_queueLock)
        {
            if (_asyncMsgQueue.Count == 0) return;
            msg = _asyncMsgQueue.Dequeue();
        }
        ReceiveMsg(msg);
    }

    protected override void OnApplicationQuit() => instance = null;

    protected override void OnDestroy()
    {
        _managers.Clear();
        _byName.Clear();
        if (instance == this) instance = null;
    }
}
