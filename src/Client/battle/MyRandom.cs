namespace ServerFramework.Tools;

/// <summary>
/// The seeded generator of battles. The server replays a battle from the same seed, so the sequence is part of the
/// protocol: unsigned 32-bit step that wraps, then the remainder by 32767. Not a general random source.
/// </summary>
public sealed class MyRandom
{
    private static readonly DateTime Epoch = new(1970, 1, 1);

    private uint _seed;

    /// <summary>A zero seed takes the local clock's whole milliseconds since 1970, low 32 bits kept.</summary>
    public MyRandom(int seed)
    {
        _seed = seed != 0 ? unchecked((uint)seed) : unchecked((uint)((DayWatcher.LocalNow - Epoch).Ticks / 10000));
    }

    /// <summary>Advances once and returns the new state, 0 to 32766.</summary>
    public int Next()
    {
        Step();
        return (int)_seed;
    }

    /// <summary>Advances once and returns <paramref name="min"/> plus the state modulo <paramref name="max"/> (not max − min).</summary>
    public int Next(int min, int max)
    {
        if (max <= 0) throw new ArgumentOutOfRangeException(nameof(max), max, "the modulus must be above 0");
        Step();
        return min + (int)_seed % max;
    }

    private void Step() => _seed = unchecked(_seed * 31u + 13u) % 32767u;
}
