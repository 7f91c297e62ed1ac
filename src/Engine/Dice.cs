namespace Engine;

/// <summary>The engine's random source: seedable, and scriptable by tests.</summary>
public sealed class Dice
{
    private System.Random _rng;
    private readonly Queue<double> _script = new();

    public Dice(int seed) { _rng = new System.Random(seed); }

    public void Seed(int seed) { _rng = new System.Random(seed); _script.Clear(); }

    /// <summary>Fractions in [0, 1) served before the seeded stream.</summary>
    public void Script(params double[] fractions) { foreach (var f in fractions) _script.Enqueue(f); }

    private double NextFraction() => _script.Count > 0 ? _script.Dequeue() : _rng.NextDouble();

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Int(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var span = (long)maxExclusive - min;
        var v = min + (long)Math.Floor(NextFraction() * span);
        return (int)Math.Min(v, maxExclusive - 1L);
    }

    /// <summary>A float in [min, max].</summary>
    public float Float(float min, float maxInclusive)
    {
        var f = NextFraction();
        return (float)(min + (maxInclusive - min) * f);
    }
}
