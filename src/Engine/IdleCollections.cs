namespace Engine;

/// <summary>
/// Garbage collection in the idle part of a frame, after its work and before its wait: the runtime is asked for a
/// young collection it judges due (most of its budget for new objects used), so that the one it would start by
/// itself does not stop a later frame's work. Counts the collections that came within a frame's work all the same.
/// </summary>
public sealed class IdleCollections
{
    private int _atFrameStart;

    /// <summary>The collections run in the idle part of a frame.</summary>
    public int BetweenFrames { get; private set; }

    /// <summary>The collections that came while a frame worked (started by an allocation of any thread).</summary>
    public int WithinFrames { get; private set; }

    public void FrameStarting() => _atFrameStart = GC.CollectionCount(0);

    public void FrameEnded() => WithinFrames += GC.CollectionCount(0) - _atFrameStart;

    /// <summary>
    /// With <paramref name="left"/> of the frame's time unused, runs the collection the runtime judges due, if any.
    /// Less than half a frame left is too little for the first collections of a run, which copy the start-up's
    /// objects out of the young generation.
    /// </summary>
    public void Idle(TimeSpan left, TimeSpan frameLength)
    {
        if (left < frameLength / 2) return;
        var before = GC.CollectionCount(0);
        GC.Collect(0, GCCollectionMode.Optimized, blocking: true);
        BetweenFrames += GC.CollectionCount(0) - before;
    }
}
