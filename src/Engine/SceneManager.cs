namespace Engine;

/// <summary>Named scenes: a scene is a builder that fills the world with its root objects.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> _pending = new();

    internal SceneManager(World world) { _world = world; }

    public string Current { get; private set; } = "";

    /// <summary>Whether a scene load is still to build its scene.</summary>
    public bool IsLoading => _pending.Count > 0;
    public int ReleaseUnusedCalls { get; private set; }

    public void Register(string name, Action<World> build) => _builders[name] = build;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Loads at once: every object not kept across scenes is destroyed, then the scene is built.</summary>
    public void Load(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            return;
        }
        foreach (var r in _world.Roots.ToArray())
            if (!r.Persistent) _world.DestroyNow(r);
        Current = name;
        build(_world);
    }

    /// <summary>Loads over a few frames; progress runs to 0.9 and the scene activates in a later frame's delivery step.</summary>
    public SceneLoad LoadAsync(string name, int frames = 2)
    {
        var op = new SceneLoad(name, Math.Max(1, frames), _world.Clock.FrameCount);
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            op.Finish();
            return op;
        }
        _pending.Add(op);
        return op;
    }

    /// <summary>Stops a load still pending: it finishes without building its scene. A load already done stays as it is.</summary>
    public void Cancel(SceneLoad op)
    {
        if (!_pending.Remove(op)) return;
        op.Cancelled = true;
        op.Finish();
    }

    public void ReleaseUnused() => ReleaseUnusedCalls++;

    internal void Deliver()
    {
        if (_pending.Count == 0) return;
        foreach (var op in _pending.ToArray())
        {
            var elapsed = _world.Clock.FrameCount - op.StartFrame;
            if (elapsed < op.Frames)
            {
                op.SetProgress(0.9f * elapsed / op.Frames);
                continue;
            }
            _pending.Remove(op);
            // A failing builder must neither stop the frame nor leave its waiter waiting for ever.
            try { Load(op.Name); }
            catch (Exception e) { _world.LogException($"scene '{op.Name}'", e); }
            op.Finish();
        }
    }
}

public sealed class SceneLoad : CustomWait, IPending
{
    internal SceneLoad(string name, int frames, int startFrame) { Name = name; Frames = frames; StartFrame = startFrame; }
    public string Name { get; }
    internal int Frames { get; }
    internal int StartFrame { get; }
    public bool IsDone { get; private set; }
    /// <summary>Stopped before its scene was built (<see cref="SceneManager.Cancel"/>).</summary>
    public bool Cancelled { get; internal set; }
    public float Progress { get; private set; }
    public override bool KeepWaiting => !IsDone;
    internal void SetProgress(float p) => Progress = p;
    internal void Finish() { IsDone = true; Progress = 1f; }
}
