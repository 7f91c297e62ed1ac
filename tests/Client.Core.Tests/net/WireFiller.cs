/*
 * Builds random object graphs by reflection and reports where two graphs differ. Fill sets a
 * target's fields from Make, and Make calls Fill again for nested records, with a depth count that
 * stops collections from growing without end. Diff descends the same way and picks a record's
 * fields through the same Fields method, so what is filled is also what is compared.
 */
using System.Collections;
using System.Reflection;
using KelFramework;

namespace Client.Tests.net;

/// <summary>Fills every public field of a message or record with random values and compares two objects field by field.</summary>
internal static class WireFiller
{
    public static void Fill(object target, Random rng, int depth = 0)
    {
        foreach (var f in Fields(target.GetType()))
            f.SetValue(target, Make(f.FieldType, rng, depth));
    }

    /// <summary>
    /// Only fields declared on the type itself count; public fields inherited from a base class are
    /// neither filled nor compared.
    /// </summary>
    public static IEnumerable<FieldInfo> Fields(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.DeclaringType == t);

    private static object Make(Type t, Random rng, int depth)
    {
        // Values lean away from defaults, so a field that was dropped on the way shows up as a
        // difference: true here, 1 to 255 for a byte, and the lowest bit set for int and long,
        // which rules out 0.
        if (t == typeof(bool)) return true;
        if (t == typeof(byte)) return (byte)rng.Next(1, 256);
        if (t == typeof(int)) return rng.Next(int.MinValue, int.MaxValue) | 1;
        if (t == typeof(long)) return rng.NextInt64(long.MinValue, long.MaxValue) | 1;
        if (t == typeof(float)) return (float)(rng.NextDouble() * 2e6 - 1e6) + 0.25f;
        // With 42, 'k' and 3 this gives 武42kkk侠. The characters outside ASCII make the encoded
        // length differ from the character count.
        if (t == typeof(string)) return "武" + rng.Next(1000) + new string((char)rng.Next('a', 'z'), rng.Next(0, 5)) + "侠";
        if (t == typeof(byte[])) { var b = new byte[rng.Next(1, 40)]; rng.NextBytes(b); return b; }
        // Whole seconds only, so a format that keeps no fractions of a second can still return an
        // equal value.
        if (t == typeof(DateTime)) return new DateTime(1900, 1, 1).AddSeconds(rng.NextInt64(0, 200L * 365 * 86400));
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            // From depth 3 on, collections stay empty, which ends records that hold lists of their
            // own type. A list at depth 0 makes records at 1, whose lists at 2 make records at 3,
            // whose lists at 4 are empty.
            if (depth < 3) for (int i = 0; i < 2; i++) list.Add(Make(t.GetGenericArguments()[0], rng, depth + 1));
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(OrderedDictionary<,>))
        {
            var map = (IDictionary)Activator.CreateInstance(t)!;
            var (k, v) = (t.GetGenericArguments()[0], t.GetGenericArguments()[1]);
            if (depth < 3)
                while (map.Count < 2)
                {
                    var key = Make(k, rng, depth + 1);
                    if (!map.Contains(key)) map.Add(key, Make(v, rng, depth + 1));
                }
            return map;
        }
        if (typeof(ISn).IsAssignableFrom(t))
        {
            var rec = Activator.CreateInstance(t)!;
            Fill(rec, rng, depth + 1);
            return rec;
        }
        // A field type without a branch above stops the test instead of keeping its default value
        // unnoticed; add a branch for it here.
        throw new NotSupportedException($"no filler for {t}");
    }

    /// <summary>Null when equal, else the path of the first difference.</summary>
    public static string? Diff(object? a, object? b, string path)
    {
        if (a is null || b is null) return a is null && b is null ? null : $"{path}: one side absent";
        var t = a.GetType();
        if (t != b.GetType()) return $"{path}: {t.Name} vs {b.GetType().Name}";
        if (t.IsPrimitive || a is string || a is DateTime) return a.Equals(b) ? null : $"{path}: {a} vs {b}";
        if (a is byte[] ba) return ba.AsSpan().SequenceEqual((byte[])b) ? null : $"{path}: bytes differ";
        if (a is IDictionary da)
        {
            var db = (IDictionary)b;
            if (da.Count != db.Count) return $"{path}: {da.Count} vs {db.Count} pairs";
            // Pairs are compared by position, so order matters: keys 1, 2 against 2, 1 differ at
            // key[0]. A value is compared only when its keys agree.
            var ka = da.Keys.Cast<object>().ToList(); var kb = db.Keys.Cast<object>().ToList();
            for (int i = 0; i < ka.Count; i++)
            {
                var d = Diff(ka[i], kb[i], $"{path}.key[{i}]") ?? Diff(da[ka[i]], db[kb[i]], $"{path}[{ka[i]}]");
                if (d != null) return d;
            }
            return null;
        }
        if (a is IList la)
        {
            var lb = (IList)b;
            if (la.Count != lb.Count) return $"{path}: {la.Count} vs {lb.Count} items";
            for (int i = 0; i < la.Count; i++)
                if (Diff(la[i], lb[i], $"{path}[{i}]") is { } d) return d;
            return null;
        }
        // What is left is treated as a record, and the path grows on the way down, as in
        // msg.roles[0].nickName.
        foreach (var f in Fields(t))
            if (Diff(f.GetValue(a), f.GetValue(b), $"{path}.{f.Name}") is { } d) return d;
        return null;
    }
}
