using System.Collections;

namespace Engine;

/// <summary>
/// The base of every engine component. Hooks run on the main thread in the frame order of <see cref="World"/>.
/// </summary>
public abstract class Component
{
    private State _state = State.Enabled | State.Alive;
    internal int QueuedFrame;     // the frame count when its start was queued
    internal long Order;          // creation order
    internal FramePasses Passes;  // the per-frame walks it is listed in

    [Flags]
    private enum State : byte
    {
        Enabled = 1,
        Alive = 2,
        Created = 4,      // OnCreate has run
        Started = 8,      // OnStart has run
        StartQueued = 16,
        LiveEnabled = 32, // OnEnable has run without a matching OnDisable
    }

    private bool Has(State s) => (_state & s) != 0;

    private void Set(State s, bool on) => _state = on ? _state | s : _state & ~s;

    internal bool Created { get => Has(State.Created); set => Set(State.Created, value); }
    internal bool Started { get => Has(State.Started); set => Set(State.Started, value); }
    internal bool StartQueued { get => Has(State.StartQueued); set => Set(State.StartQueued, value); }
    internal bool LiveEnabled { get => Has(State.LiveEnabled); set => Set(State.LiveEnabled, value); }

    /// <summary>The object this component sits on.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public World World => Owner.World;

    public bool Alive { get => Has(State.Alive); internal set => Set(State.Alive, value); }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => (_state & (State.Alive | State.Enabled)) == (State.Alive | State.Enabled) && Owner.ActiveInHierarchy;

    public bool Enabled
    {
        get => Has(State.Enabled);
        set
        {
            if (Enabled == value) return;
            Set(State.Enabled, value);
            Owner?.World.RefreshLive(this);
        }
    }

    public string Name => Owner.Name;

    internal void SetEnabledInitial(bool enabled) => _state = enabled ? State.Enabled | State.Alive : State.Alive;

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
