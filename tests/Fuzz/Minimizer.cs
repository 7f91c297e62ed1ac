/*
 * Cuts a failing input down by asking the caller's test about smaller candidates and keeping each
 * one that still fails, so the result is either such a candidate or the input itself.
 */
namespace Fuzz;

/// <summary>Shrinks a failing input to a small one that fails the same way: chunks removed, then bytes zeroed.</summary>
internal static class Minimizer
{
    public static byte[] Shrink(byte[] input, Func<byte[], bool> stillFails, TimeSpan budget)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var best = input;
        // Chunk sizes halve down to 1, so 8 bytes are tried in fours, twos and ones. The budget is
        // checked between tries only.
        for (var chunk = Math.Max(1, best.Length / 2); chunk >= 1 && watch.Elapsed < budget; chunk /= 2)
        {
            var progress = true;
            while (progress && watch.Elapsed < budget)
            {
                progress = false;
                for (var at = 0; at + chunk <= best.Length && watch.Elapsed < budget; at += chunk)
                {
                    byte[] candidate = [.. best.AsSpan(0, at), .. best.AsSpan(at + chunk)];
                    if (!stillFails(candidate)) continue;
                    best = candidate;
                    progress = true;
                    // Cancels the loop's step: the bytes after the cut have moved to this place
                    // and must be tried too.
                    at -= chunk;
                }
            }
        }
        for (var i = 0; i < best.Length && watch.Elapsed < budget; i++)
        {
            if (best[i] == 0) continue;
            var candidate = (byte[])best.Clone();
            candidate[i] = 0;
            if (stillFails(candidate)) best = candidate;
        }
        return best;
    }
}
