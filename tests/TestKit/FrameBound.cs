using System.Diagnostics;
using Engine;
using LocalWorld;

namespace TestKit;

/// <summary>
/// The bound of a loop that steps frames until something holds: so many frames, and past them only while the peers
/// are at work, for on a busy machine the frames run ahead of them; never past <see cref="Waits.Bound"/>.
/// </summary>
public sealed class FrameBound(World world, int maxFrames, string what)
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    /// <summary>The frames stepped so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Whether the frames went past the count, the peers still at work.</summary>
    public bool Over => Frames >= maxFrames;

    /// <summary>Counts the frame about to be stepped; throws once the bound is reached.</summary>
    public void Step()
    {
        if (Over && !PeerWork.InFlight(world)) throw new TimeoutException($"{what} not reached in {maxFrames} frames");
        if (_watch.Elapsed > Waits.Bound) throw new TimeoutException(Waits.Late(what) + $" ({Frames} frames)");
        Frames++;
    }
}
