/*
 * Finds a route over a WalkGrid and thins it out. Cells runs A* over the eight neighbours of each
 * cell, guided by Estimate, and returns cell coordinates. PullStraight takes points in the grid's
 * world space instead, so cells must be converted in between, and asks Clear which points can go.
 * Calls share no changing state.
 */
using System.Numerics;

namespace Engine;

/// <summary>The grid search behind <see cref="PathSearch"/>.</summary>
internal static class GridSearch
{
    private static readonly (int X, int Y)[] Steps = { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    /// <summary>The cells from start to end, both included, or none when the end cannot be reached. The start may be blocked.</summary>
    public static List<(int X, int Y)>? Cells(WalkGrid grid, (int X, int Y) start, (int X, int Y) end)
    {
        var n = grid.Columns * grid.Rows;
        var cost = new float[n];
        Array.Fill(cost, float.PositiveInfinity);
        var from = new int[n];
        var closed = new bool[n];
        // PriorityQueue leaves the order of equal priorities open; the sequence number serves ties
        // first in, first out, so the same grid gives the same path.
        var open = new PriorityQueue<int, (float F, long Seq)>();
        long seq = 0;
        int Index((int X, int Y) c) => c.Y * grid.Columns + c.X;
        var s = Index(start);
        var e = Index(end);
        cost[s] = 0;
        from[s] = -1;
        open.Enqueue(s, (Estimate(start, end), seq++));
        while (open.TryDequeue(out var i, out _))
        {
            // A cell is queued again whenever a cheaper way to it turns up; its older entries
            // surface later and are dropped here.
            if (closed[i]) continue;
            closed[i] = true;
            if (i == e) break;
            var c = (X: i % grid.Columns, Y: i / grid.Columns);
            foreach (var (dx, dy) in Steps)
            {
                var nx = c.X + dx;
                var ny = c.Y + dy;
                // This is the only bounds check: IsBlocked must hold outside the grid, or nx = -1
                // would index into the row before.
                if (grid.IsBlocked(nx, ny)) continue;
                // No squeezing past a blocked corner.
                if (dx != 0 && dy != 0 && (grid.IsBlocked(c.X + dx, c.Y) || grid.IsBlocked(c.X, c.Y + dy))) continue;
                var j = ny * grid.Columns + nx;
                if (closed[j]) continue;
                var g = cost[i] + (dx != 0 && dy != 0 ? MathF.Sqrt(2) : 1f);
                if (g >= cost[j]) continue;
                cost[j] = g;
                from[j] = i;
                open.Enqueue(j, (g + Estimate((nx, ny), end), seq++));
            }
        }
        if (!closed[e]) return null;
        var cells = new List<(int X, int Y)>();
        for (var i = e; i != -1; i = from[i]) cells.Add((i % grid.Columns, i / grid.Columns));
        cells.Reverse();
        return cells;
    }

    /// <summary>
    /// Cost on an empty grid: diagonal steps for the shorter side, straight ones for the rest, so a
    /// gap of 3 by 1 gives 3 + 0.414 = 3.414. It must not exceed the true cost, since Cells stops
    /// once the end is closed.
    /// </summary>
    private static float Estimate((int X, int Y) a, (int X, int Y) b)
    {
        var dx = Math.Abs(a.X - b.X);
        var dy = Math.Abs(a.Y - b.Y);
        return Math.Max(dx, dy) + (MathF.Sqrt(2) - 1) * Math.Min(dx, dy);
    }

    /// <summary>Drops the points that a straight clear line can skip; the first and last stay.</summary>
    public static List<Vector2> PullStraight(WalkGrid grid, List<Vector2> points)
    {
        var result = new List<Vector2> { points[0] };
        var at = 0;
        while (at < points.Count - 1)
        {
            var next = at + 1;
            // Tries the farthest point first. If none is clear, the next point is kept untested,
            // so the walk advances even from a blocked start.
            for (var j = points.Count - 1; j > at + 1; j--)
                if (Clear(grid, points[at], points[j])) { next = j; break; }
            result.Add(points[next]);
            at = next;
        }
        return result;
    }

    /// <summary>Whether every cell the line crosses is walkable; a line through a corner needs both cells beside it.</summary>
    public static bool Clear(WalkGrid grid, Vector2 a, Vector2 b)
    {
        var ga = (a - grid.Origin) / grid.CellSize;
        var gb = (b - grid.Origin) / grid.CellSize;
        var (x, y) = ((int)MathF.Floor(ga.X), (int)MathF.Floor(ga.Y));
        var (ex, ey) = ((int)MathF.Floor(gb.X), (int)MathF.Floor(gb.Y));
        var d = gb - ga;
        var stepX = Math.Sign(d.X);
        var stepY = Math.Sign(d.Y);
        var tDeltaX = stepX == 0 ? float.PositiveInfinity : 1 / MathF.Abs(d.X);
        var tDeltaY = stepY == 0 ? float.PositiveInfinity : 1 / MathF.Abs(d.Y);
        // Fraction of the line at which it first crosses a cell border in x: from 2.25 to 4.25, (3
        // - 2.25) * 0.5 = 0.375.
        var tMaxX = stepX == 0 ? float.PositiveInfinity : (stepX > 0 ? x + 1 - ga.X : ga.X - x) * tDeltaX;
        var tMaxY = stepY == 0 ? float.PositiveInfinity : (stepY > 0 ? y + 1 - ga.Y : ga.Y - y) * tDeltaY;
        // Bounds the walk: if rounding makes it miss the end cell, the loop still ends and the
        // line counts as not clear.
        var limit = Math.Abs(ex - x) + Math.Abs(ey - y) + 2;
        for (var i = 0; i <= limit; i++)
        {
            if (grid.IsBlocked(x, y)) return false;
            if (x == ex && y == ey) return true;
            if (Math.Abs(tMaxX - tMaxY) < 1e-6f)
            {
                if (grid.IsBlocked(x + stepX, y) || grid.IsBlocked(x, y + stepY)) return false;
                x += stepX; y += stepY;
                tMaxX += tDeltaX; tMaxY += tDeltaY;
            }
            else if (tMaxX < tMaxY) { x += stepX; tMaxX += tDeltaX; }
            else { y += stepY; tMaxY += tDeltaY; }
        }
        return false;
    }
}
