using System.Collections;

namespace Engine;

/// <summary>
/// The base of every engine component. Hooks run on the main thread in the frame order of <see cref="World"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Created;        // OnCreate has run
    internal bool Started;        // OnStart has run
    internal bool StartQueued;
    internal int QueuedFrame;     // the frame count when its start was queued
    internal bool LiveEnabled;    // OnEnable has run without a matching OnDisable
    internal long Order;          // creation order
    internal FramePasses Passes;  // the per-frame walks it is listed in

    /// <summary>The object this component sits on.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public World World => Owner.World;

    public bool Alive { get; internal set; } = true;

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Alive && _enabled && Owner.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.World.RefreshLive(this);
        }
    }

    public string Name => Owner.Name;

    internal void SetEnabledInitial(bool enabled) { _enabled = enabled; Alive = true; }

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnApplicationPause(bool paused) { }

    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallQuit() => OnApplicationQuit();
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallCopyInto(Component copy, CloneMap map) => CopyInto(copy, map);

    public T AddComponent<T>() where T : Component, new() => Owner.AddComponent<T>();
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Starts a routine owned by this component; it runs up to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) { if (routine != null) World.Routines.Stop(routine); }

    /// <summary>Stops the routines of this component that exist at the call.</summary>
    public void StopAllRoutines() => World.Routines.StopOwner(this);

    /// <summary>
    /// Copies this component's data into a clone. By default every field of the derived classes is copied;
    /// references to objects and components inside the cloned tree point at their copies; delegates are not copied.
    /// </summary>
    protected virtual void CopyInto(Component copy, CloneMap map) => CloneMap.CopyFields(this, copy, map);
}
