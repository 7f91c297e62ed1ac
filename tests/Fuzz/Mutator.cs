/*
 * Makes damaged variants of valid inputs for the fuzz loop. Mutate chains one to three random
 * steps, each taking the last one's output, and cuts the result to MaxLength at the end. Every
 * random choice comes from the Random passed in, so the order and number of draws decide what a
 * seed replays. Step builds a new array when it changes something and may return its argument when
 * it cannot, so the result can be the seed array itself and must not be written to.
 */
using System.Buffers.Binary;

namespace Fuzz;

/// <summary>Seeded mutations of valid inputs: flips, cuts, growths, splices and counts or lengths set huge or negative.</summary>
internal static class Mutator
{
    private const int MaxLength = 512 * 1024;

    /// <summary>
    /// Written as four bytes over any place in the input. A reader that takes the field as unsigned
    /// sees -1 as 4294967295.
    /// </summary>
    private static readonly int[] Counts = [int.MaxValue, int.MinValue, -1, -2, 0x7FFF_FFF0, 0x0100_0000, 65536, 0, 1, 255, 16, 15];

    public static byte[] Mutate(Random rng, byte[] seed, IReadOnlyList<byte[]> pool)
    {
        var b = seed;
        // several steps, so damage combines
        for (var steps = 1 + rng.Next(3); steps > 0; steps--) b = Step(rng, b, pool);
        return b.Length > MaxLength ? b[..MaxLength] : b;
    }

    private static byte[] Step(Random rng, byte[] b, IReadOnlyList<byte[]> pool)
    {
        switch (rng.Next(9))
        {
            case 8: // a bracketed span (a row, a record of a text form) repeated, often many times
                {
                    var open = OpenAt(rng, b);
                    if (open < 0) return b;
                    var close = Matching(b, open);
                    if (close < 0) return b;
                    // Taking the comma along keeps a list well formed: in [{a},{b}] the span
                    // "{a}," repeated twice gives [{a},{a},{a},{b}].
                    var end = close + 1 < b.Length && b[close + 1] == (byte)',' ? close + 2 : close + 1;
                    var span = b.AsSpan(open, end - open).ToArray();
                    // Half the time 2 to 19 extra copies, otherwise 100 or more. The 101 keeps the
                    // upper bound above the lower one when the span is long.
                    var times = rng.Next(2) == 0 ? rng.Next(2, 20) : rng.Next(100, Math.Max(101, MaxLength / span.Length));
                    var r = new List<byte>(b.Length + span.Length * times);
                    r.AddRange(b.AsSpan(0, end).ToArray());
                    for (var i = 0; i < times; i++) r.AddRange(span);
                    r.AddRange(b.AsSpan(end).ToArray());
                    return r.ToArray();
                }
            case 0: // flip bytes
                {
                    // At least one byte, so that an empty input still has a place to flip. The
                    // mask is never 0, so each flip changes its byte.
                    var c = Copy(b, 1);
                    for (var i = rng.Next(1, 5); i > 0; i--) c[rng.Next(c.Length)] ^= (byte)rng.Next(1, 256);
                    return c;
                }
            case 1: // truncate
                return b.Length == 0 ? b : b[..rng.Next(b.Length)];
            case 2: // extend with random or repeated bytes
                {
                    var extra = new byte[rng.Next(1, 64)];
                    if (rng.Next(2) == 0) rng.NextBytes(extra);
                    else Array.Fill(extra, b.Length > 0 ? b[rng.Next(b.Length)] : (byte)0);
                    // The + 1 lets the new bytes go after the last one as well.
                    var at = rng.Next(b.Length + 1);
                    return [.. b.AsSpan(0, at), .. extra, .. b.AsSpan(at)];
                }
            case 3: // splice with another input
                {
                    // The pool must hold at least one input. The head of one and the tail of the
                    // other may each be empty.
                    var other = pool[rng.Next(pool.Count)];
                    var cut = rng.Next(b.Length + 1);
                    var from = rng.Next(other.Length + 1);
                    return [.. b.AsSpan(0, cut), .. other.AsSpan(from)];
                }
            case 4: // a count or length set huge or negative
            case 5:
                {
                    // Shorter inputs are padded with zeros to four bytes, so the write fits: with
                    // length 4 the only place drawn is 0.
                    var c = Copy(b, 4);
                    var at = rng.Next(c.Length - 3);
                    BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(at), Counts[rng.Next(Counts.Length)]);
                    return c;
                }
            case 6: // a slice repeated
                {
                    if (b.Length < 2) return b;
                    var from = rng.Next(b.Length - 1);
                    var len = rng.Next(1, Math.Min(64, b.Length - from) + 1);
                    // now and then many times, so costs that grow with the input show against its size
                    var times = rng.Next(8) == 0 ? rng.Next(100, Math.Max(101, MaxLength / len / 2)) : rng.Next(2, 20);
                    var slice = b.AsSpan(from, len).ToArray();
                    var r = new List<byte>(b.Length + len * times);
                    r.AddRange(b.AsSpan(0, from + len).ToArray());
                    for (var i = 0; i < times; i++) r.AddRange(slice);
                    r.AddRange(b.AsSpan(from + len).ToArray());
                    return r.ToArray();
                }
            default: // a byte range removed
                {
                    if (b.Length < 2) return b;
                    var from = rng.Next(b.Length);
                    // At least one byte goes, and at most all from that place to the end, so the
                    // result can be empty.
                    var len = rng.Next(1, b.Length - from + 1);
                    return [.. b.AsSpan(0, from), .. b.AsSpan(from + len)];
                }
        }
    }

    /// <summary>
    /// Starts at a random place and wraps round, so any opening bracket can be picked, and answers
    /// -1 when there is none.
    /// </summary>
    private static int OpenAt(Random rng, byte[] b)
    {
        var start = b.Length == 0 ? 0 : rng.Next(b.Length);
        for (var k = 0; k < b.Length; k++)
        {
            var i = (start + k) % b.Length;
            if (b[i] is (byte)'{' or (byte)'[') return i;
        }
        return -1;
    }

    /// <summary>
    /// Counts depth without telling the two kinds of bracket apart: from 0 in "[{x}]" the depth
    /// runs 1, 2, 1, 0 and the answer is 4. A span that does not close gives -1.
    /// </summary>
    private static int Matching(byte[] b, int open)
    {
        var depth = 0;
        for (var i = open; i < b.Length; i++)
        {
            if (b[i] is (byte)'{' or (byte)'[') depth++;
            else if (b[i] is (byte)'}' or (byte)']' && --depth == 0) return i;
        }
        return -1;
    }

    private static byte[] Copy(byte[] b, int atLeast)
    {
        var c = new byte[Math.Max(b.Length, atLeast)];
        b.CopyTo(c, 0);
        return c;
    }
}
