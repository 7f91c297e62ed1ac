using System.Numerics;

namespace Engine;

/// <summary>Overlap and line tests of boxes and circles.</summary>
internal static class Geometry2D
{
    /// <summary>Whether two parts overlap; parts that only touch do not.</summary>
    public static bool Overlap(ShapePart a, ShapePart b)
    {
        if (!a.Round && !b.Round)
            return Math.Abs(a.Center.X - b.Center.X) < a.Half.X + b.Half.X && Math.Abs(a.Center.Y - b.Center.Y) < a.Half.Y + b.Half.Y;
        if (a.Round && b.Round)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) < r * r;
        }
        var (box, circle) = a.Round ? (b, a) : (a, b);
        var closest = Vector2.Clamp(circle.Center, box.Center - box.Half, box.Center + box.Half);
        return Vector2.DistanceSquared(closest, circle.Center) < circle.Radius * circle.Radius;
    }

    /// <summary>Whether a point lies in a part, edges included.</summary>
    public static bool Contains(ShapePart p, Vector2 point)
    {
        if (p.Round) return Vector2.DistanceSquared(point, p.Center) <= p.Radius * p.Radius;
        var d = Vector2.Abs(point - p.Center);
        return d.X <= p.Half.X && d.Y <= p.Half.Y;
    }

    private static bool StrictlyInside(ShapePart p, Vector2 point)
    {
        if (p.Round) return Vector2.DistanceSquared(point, p.Center) < p.Radius * p.Radius;
        var d = Vector2.Abs(point - p.Center);
        return d.X < p.Half.X && d.Y < p.Half.Y;
    }

    /// <summary>
    /// Where, as a fraction of the line, the line from <paramref name="from"/> to <paramref name="to"/> first enters
    /// the part, edges included. A line that starts inside does not enter it, nor one that leaves from an edge.
    /// </summary>
    public static bool LineEnters(ShapePart p, Vector2 from, Vector2 to, out float t, out Vector2 normal)
    {
        t = 0;
        normal = default;
        if (StrictlyInside(p, from)) return false;
        var d = to - from;
        return p.Round ? LineEntersCircle(p, from, d, ref t, ref normal) : LineEntersBox(p, from, d, ref t, ref normal);
    }

    private static bool LineEntersBox(ShapePart p, Vector2 from, Vector2 d, ref float t, ref Vector2 normal)
    {
        var min = p.Center - p.Half;
        var max = p.Center + p.Half;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        var n = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? from.X : from.Y;
            var dir = axis == 0 ? d.X : d.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (Math.Abs(dir) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var t1 = (lo - o) / dir;
            var t2 = (hi - o) / dir;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter)
            {
                enter = t1;
                n = axis == 0 ? new Vector2(-Math.Sign(dir), 0) : new Vector2(0, -Math.Sign(dir));
            }
            exit = Math.Min(exit, t2);
        }
        // Edges count, so a line along the seam of two boxes meets them; one that leaves from an edge meets nothing.
        if (enter > exit || exit <= 0 || enter > 1) return false;
        t = Math.Max(0, enter);
        normal = n;
        return true;
    }

    private static bool LineEntersCircle(ShapePart p, Vector2 from, Vector2 d, ref float t, ref Vector2 normal)
    {
        var f = from - p.Center;
        var a = Vector2.Dot(d, d);
        var b = 2 * Vector2.Dot(f, d);
        var c = Vector2.Dot(f, f) - p.Radius * p.Radius;
        var disc = b * b - 4 * a * c;
        if (disc < 0 || a <= 0) return false;
        var hit = (-b - MathF.Sqrt(disc)) / (2 * a);
        if (hit < 0 || hit > 1) return false;
        t = hit;
        var at = from + d * hit - p.Center;
        normal = at.LengthSquared() > 0 ? Vector2.Normalize(at) : Vector2.Zero;
        return true;
    }
}
