namespace Engine;

/// <summary>Frame time. Engine time is kept in double precision; game code reads float deltas.</summary>
public sealed class FrameClock
{
    private float _scale = 1f;

    /// <summary>Frames run so far; the first frame is number 1.</summary>
    public int FrameCount { get; private set; }
    public float Delta { get; private set; }
    public float RealDelta { get; private set; }
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public float Scale
    {
        get => _scale;
        set => _scale = value < 0 ? 0 : value;
    }

    internal void Advance(float realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        FrameCount++;
        RealDelta = realSeconds;
        Delta = realSeconds * _scale;
        Time += Delta;
        RealTime += realSeconds;
    }
}

/// <summary>The wall clock. In tests it follows frame time from a fixed start unless set.</summary>
public sealed class WallClock
{
    private DateTime _now;
    private readonly bool _real;

    public WallClock(DateTime? start)
    {
        _real = start == null;
        _now = start ?? DateTime.Now;
    }

    public DateTime Now => _real ? DateTime.Now : _now;
    public void Set(DateTime now) { if (!_real) _now = now; }
    public void Advance(TimeSpan by) { if (!_real) _now += by; }
}
