using System.Collections;

namespace Engine;

/// <summary>A custom wait: the routine keeps waiting while <see cref="KeepWaiting"/> is true, polled each frame.</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Something that finishes on a later frame, with a progress from 0 to 1.</summary>
public interface IPending
{
    bool IsDone { get; }
    float Progress { get; }
}

/// <summary>What a routine can yield besides null (next frame), a routine, an IEnumerator or a Task.</summary>
public abstract class Wait
{
    internal abstract bool Ready(World w);
    internal virtual void Begin(World w) { }

    public static Wait Seconds(float seconds) => new SecondsWait(seconds, false);
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, true);
    public static Wait Until(Func<bool> done) => new PredicateWait(done, true);
    public static Wait While(Func<bool> keepWaiting) => new PredicateWait(keepWaiting, false);
    public static Wait Frames(int count) => new FramesWait(count);

    private sealed class SecondsWait(float seconds, bool real) : Wait
    {
        private double _start;
        internal override void Begin(World w) => _start = real ? w.Clock.RealTime : w.Clock.Time;
        // Compared in float, as frame deltas are: 30 frames of 1/30 s make one second.
        internal override bool Ready(World w) => (float)((real ? w.Clock.RealTime : w.Clock.Time) - _start) >= seconds - 1e-6f;
    }

    private sealed class PredicateWait(Func<bool> f, bool until) : Wait
    {
        internal override bool Ready(World w) => f() == until;
    }

    private sealed class FramesWait(int count) : Wait
    {
        private int _end;
        internal override void Begin(World w) => _end = w.Clock.FrameCount + count;
        internal override bool Ready(World w) => w.Clock.FrameCount >= _end;
    }
}

/// <summary>A routine that resumes on later frames.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;      // what the current yield waits on
    internal long Seq;
    internal int ResumableFrame;   // the earliest frame in which it may resume again

    public Component? Owner { get; }
    public bool Done { get; internal set; }
    public bool Stopped { get; internal set; }
    /// <summary>Finished or stopped.</summary>
    public bool Ended => Done || Stopped;

    internal Routine(Component? owner) { Owner = owner; }
}

/// <summary>Runs routines in start order, once per frame.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _live = new();
    private long _seq;

    internal RoutineRunner(World world) { _world = world; }

    public int Count => _live.Count;

    /// <summary>Whether a live routine waits on a task still running: work on another thread that frames cannot hurry.</summary>
    public bool AwaitsTask => _live.Exists(r => !r.Ended && r.Waiting is Task { IsCompleted: false });

    internal Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner) { Seq = ++_seq };
        if (owner != null && !(owner.Alive && owner.Owner.ActiveInHierarchy))
        {
            Log.Error($"Routine couldn't be started because the object '{owner.Owner.Name}' is inactive!");
            r.Stopped = true;
            return r;
        }
        r.Stack.Push(body);
        _live.Add(r);
        r.ResumableFrame = _world.Clock.FrameCount + 1;
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.Ended) return;
        r.Stopped = true;
    }

    internal void StopOwner(Component owner)
    {
        // Stopping only marks: the list stays as it is.
        foreach (var r in _live) if (r.Owner == owner) Stop(r);
    }

    internal void StopObject(SceneObject obj)
    {
        foreach (var r in _live)
            if (r.Owner != null && IsUnder(r.Owner.Owner, obj)) Stop(r);
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    internal void ResumeAll()
    {
        var frame = _world.Clock.FrameCount;
        // Routines started by a step join the end of the list and wait for the next frame.
        for (int i = 0, n = _live.Count; i < n; i++)
        {
            var r = _live[i];
            if (r.Ended || r.ResumableFrame > frame) continue;
            if (!IsReady(r)) continue;
            try { Step(r); }
            catch (Exception e) { _world.LogException("routine", e); r.Done = true; }
        }
        _live.RemoveAll(r => r.Ended);
    }

    private bool IsReady(Routine r) => r.Waiting switch
    {
        null => true,
        Wait w => w.Ready(_world),
        CustomWait c => !c.KeepWaiting,
        Routine inner => inner.Ended,
        Task t => t.IsCompleted,
        IPending p => p.IsDone,
        _ => true,
    };

    // Runs the routine until its next yield that is not ready at once (nested enumerators run inline).
    private void Step(Routine r)
    {
        r.Waiting = null;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                r.Done = true;
                _world.LogException("routine", e);
                return;
            }
            if (r.Stopped) return;
            if (!moved) { r.Stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { r.Stack.Push(nested); continue; }
            if (y is Wait w) w.Begin(_world);
            r.Waiting = y;
            r.ResumableFrame = _world.Clock.FrameCount + 1;
            return;
        }
        r.Done = true;
    }
}
