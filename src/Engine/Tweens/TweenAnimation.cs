namespace Engine;

public enum TweenAnimationKind { Alpha, Scale }

/// <summary>One leg of an animation: to a value over a time.</summary>
public readonly record struct TweenStep(float To, float Seconds, Ease Ease = Ease.Linear);

/// <summary>
/// An animation set up with the content: a value of a target (a graphic's or group's opacity, or an object's
/// uniform scale) set to <see cref="From"/> and moved through its steps in turn. <see cref="Restart"/> plays it
/// again from the beginning.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Tween? _current;

    public TweenAnimationKind Kind;
    /// <summary>A <see cref="Graphic"/> or <see cref="CanvasGroup"/> for opacity, a component whose object is scaled for scale.</summary>
    public Component? Target;
    public float From;
    public List<TweenStep> Steps = new();
    public bool RealTime;

    public int Restarts { get; private set; }
    public bool IsPlaying => _current is { Playing: true };

    public void Restart()
    {
        Restarts++;
        _current?.Kill();
        _current = null;
        if (Target == null) return;
        Set(From);
        Play(0);
    }

    public void Stop()
    {
        _current?.Kill();
        _current = null;
    }

    private void Play(int index)
    {
        if (index >= Steps.Count) { _current = null; return; }
        var step = Steps[index];
        _current = Tweens.To(Get, Set, step.To, step.Seconds, step.Ease, RealTime, this, Owner);
        _current.Completed += () => Play(index + 1);
    }

    private float Get() => Target switch
    {
        Graphic g when Kind == TweenAnimationKind.Alpha => g.Alpha,
        CanvasGroup c when Kind == TweenAnimationKind.Alpha => c.Alpha,
        { } t => t.Owner.LocalScale.X,
        _ => 0,
    };

    private void Set(float v)
    {
        switch (Target)
        {
            case Graphic g when Kind == TweenAnimationKind.Alpha: g.Alpha = v; break;
            case CanvasGroup c when Kind == TweenAnimationKind.Alpha: c.Alpha = v; break;
            case { } t: t.Owner.LocalScale = new System.Numerics.Vector3(v, v, v); break;
        }
    }

    protected override void CopyInto(Component copy, CloneMap map)
    {
        base.CopyInto(copy, map);
        var a = (TweenAnimation)copy;
        a._current = null;
        a.Steps = new List<TweenStep>(Steps);
    }
}
