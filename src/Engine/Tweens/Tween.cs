using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutBack }

public static class Easing
{
    public const float BackOvershoot = 1.70158f;

    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
        Ease.OutBack => OutBack(t),
        _ => t,
    };

    private static float OutBack(float t)
    {
        const float s = BackOvershoot;
        t -= 1;
        return t * t * ((s + 1) * t + s) + 1;
    }
}

/// <summary>
/// A value that moves from a start to an end over a time, on the scaled clock or on real time. It starts moving in
/// the frame after it was made, advances after the routines of each frame, and raises <see cref="Completed"/> once
/// when it reaches the end. A tween bound to an object stops silently when that object is destroyed.
/// </summary>
public sealed class Tween
{
    private readonly Action<float>? _apply;
    internal int MadeInFrame;
    private double _elapsed;

    internal Tween(Action<float>? apply, float seconds, Ease ease, bool real, object? target, SceneObject? owner)
    {
        _apply = apply;
        Duration = seconds;
        Ease = ease;
        Real = real;
        Target = target;
        Owner = owner;
    }

    public float Duration { get; }
    public Ease Ease { get; }
    public bool Real { get; }
    public float Delay { get; private set; }
    public object? Target { get; }
    public SceneObject? Owner { get; }
    public bool IsComplete { get; private set; }
    public bool Killed { get; private set; }
    public bool Playing => !IsComplete && !Killed;

    public event Action? Completed;

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0, seconds);
        return this;
    }

    public Tween OnComplete(Action a)
    {
        Completed += a;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (!Playing) return;
        if (complete)
        {
            _apply?.Invoke(1f);
            Finish();
        }
        Killed = true;
    }

    internal void Step(float delta)
    {
        _elapsed += delta;
        if (_elapsed < Delay - 1e-7) return;
        var t = Duration <= 0 ? 1f : (float)Math.Min(1.0, (_elapsed - Delay) / Duration);
        if (t > 1f - 1e-6f) t = 1f;
        _apply?.Invoke(Easing.Apply(Ease, t));
        if (t >= 1f) Finish();
    }

    private void Finish()
    {
        if (IsComplete) return;
        IsComplete = true;
        Completed?.Invoke();
    }
}

/// <summary>Runs the tweens of a world after its routines, in the order they were made.</summary>
public sealed class TweenRunner
{
    private static readonly ConditionalWeakTable<World, TweenRunner> Runners = new();
    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _pass = new();

    private TweenRunner(World world)
    {
        _world = world;
        world.AddPhase(FramePhase.AfterRoutines, Step);
    }

    public static TweenRunner Of(World world) => Runners.GetValue(world, w => new TweenRunner(w));

    public int Count => _tweens.Count(t => t.Playing);

    internal Tween Add(Tween t)
    {
        t.MadeInFrame = _world.Clock.FrameCount;
        _tweens.Add(t);
        return t;
    }

    public void KillOf(object target, bool complete = false)
    {
        foreach (var t in _tweens.ToArray())
            if (t.Playing && ReferenceEquals(t.Target, target)) t.Kill(complete);
    }

    public IEnumerable<Tween> Of(object target) => _tweens.Where(t => t.Playing && ReferenceEquals(t.Target, target));

    private void Step()
    {
        if (_tweens.Count == 0) return;
        var frame = _world.Clock.FrameCount;
        // Tweens made or killed by a step wait for the next frame or are skipped: the pass walks a copy.
        _pass.AddRange(_tweens);
        try
        {
            foreach (var t in _pass)
            {
                if (!t.Playing || t.MadeInFrame >= frame) continue;
                if (t.Owner != null && !t.Owner.Alive) { t.Kill(); continue; }
                try { t.Step(t.Real ? _world.Clock.RealDelta : _world.Clock.Delta); }
                catch (Exception e) { _world.LogException("tween", e); t.Kill(); }
            }
        }
        finally { _pass.Clear(); }
        _tweens.RemoveAll(t => !t.Playing);
    }
}

/// <summary>Makes tweens in the current world.</summary>
public static class Tweens
{
    private static TweenRunner Runner => TweenRunner.Of(World.Require());

    /// <summary>Moves a value from its current reading to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> get, Action<float> set, float to, float seconds, Ease ease = Ease.Linear, bool real = false, object? target = null, SceneObject? owner = null)
    {
        var from = get();
        return Runner.Add(new Tween(p => set(from + (to - from) * p), seconds, ease, real, target, owner));
    }

    /// <summary>Scales an object to <paramref name="to"/>; the back-out ease overshoots and settles.</summary>
    public static Tween ScaleTo(SceneObject obj, Vector3 to, float seconds, Ease ease = Ease.Linear, bool real = false)
    {
        var from = obj.LocalScale;
        return Runner.Add(new Tween(p => obj.LocalScale = from + (to - from) * p, seconds, ease, real, obj, obj));
    }

    /// <summary>Fades a graphic's opacity to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(Graphic g, float alpha, float seconds, bool real = false, Ease ease = Ease.Linear)
    {
        var from = g.Alpha;
        return Runner.Add(new Tween(p => g.Alpha = from + (alpha - from) * p, seconds, ease, real, g, g.Owner));
    }

    /// <summary>Fades a canvas group's opacity to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(CanvasGroup g, float alpha, float seconds, bool real = false, Ease ease = Ease.Linear)
    {
        var from = g.Alpha;
        return Runner.Add(new Tween(p => g.Alpha = from + (alpha - from) * p, seconds, ease, real, g, g.Owner));
    }

    /// <summary>Runs <paramref name="action"/> once after a delay.</summary>
    public static Tween Delay(float seconds, Action action, bool real = false, object? target = null)
        => Runner.Add(new Tween(null, seconds, Ease.Linear, real, target, null)).OnComplete(action);

    public static void Kill(object target, bool complete = false) => Runner.KillOf(target, complete);
}
