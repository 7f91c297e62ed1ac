namespace Engine;

/// <summary>
/// A curve of keys with flat tangents: between two keys (t0, a) and (t1, b) its value is
/// a + (b − a)(3s² − 2s³) with s = (t − t0) / (t1 − t0); before the first key the first value, after the last the last.
/// </summary>
public sealed class Curve
{
    private readonly List<(float Time, float Value)> _keys = new();

    public Curve(params (float Time, float Value)[] keys)
    {
        _keys.AddRange(keys);
        _keys.Sort((x, y) => x.Time.CompareTo(y.Time));
    }

    public IReadOnlyList<(float Time, float Value)> Keys => _keys;

    public float LastTime => _keys.Count == 0 ? 0 : _keys[^1].Time;

    public float Evaluate(float t)
    {
        if (_keys.Count == 0) return 0;
        if (t <= _keys[0].Time) return _keys[0].Value;
        if (t >= _keys[^1].Time) return _keys[^1].Value;
        for (var i = 1; i < _keys.Count; i++)
        {
            var (t1, b) = _keys[i];
            if (t > t1) continue;
            var (t0, a) = _keys[i - 1];
            if (t1 <= t0) return b;
            var s = (t - t0) / (t1 - t0);
            return a + (b - a) * (3 * s * s - 2 * s * s * s);
        }
        return _keys[^1].Value;
    }
}
