/*
 * Exercises FrameCutter, which turns a byte stream into MsgPacket objects whatever way the bytes
 * are split. A frame is a 16-byte header, starting with a little-endian total length, and then the
 * body. Bytes go in with Append and frames come out of Next until it reports something else; Cut
 * does both for one chunk. A length below the header size or above the maximum puts the cutter in
 * a fault that lasts until Reset.
 */
using KelFramework;
using TestKit;

namespace Client.Tests.net;

public class FrameCutterTests
{
    /// <summary>
    /// Stops at the first result that is not a frame, so running out of bytes and a bad length look
    /// the same here; tests that care call Next themselves.
    /// </summary>
    private static List<MsgPacket> Drain(FrameCutter cutter, object? token = null)
    {
        var list = new List<MsgPacket>();
        while (cutter.Next(token, out var p) == FrameResult.Frame) list.Add(p!);
        return list;
    }

    /// <summary>
    /// Body bytes step by 7 from the id and wrap at 256, so a shifted or swapped body shows up: id
    /// 3 gives 3, 10, 17.
    /// </summary>
    private static byte[] Frame(int id, int bodySize) =>
        WireCodec.Frame(id, 1, 0, Enumerable.Range(0, bodySize).Select(i => (byte)(i * 7 + id)).ToArray());

    [Fact]
    public void Partial_headers_and_bodies_wait_for_their_bytes()
    {
        var c = new FrameCutter();
        var f = Frame(2501, 4); // 20 bytes
        // Three bytes do not even complete the length field.
        c.Append(f.AsSpan(0, 3));
        Assert.Equal(FrameResult.Incomplete, c.Next(null, out _));
        // Now the length, 20, is readable, but the rest of the header is missing.
        c.Append(f.AsSpan(3, 1));
        Assert.Equal(FrameResult.Incomplete, c.Next(null, out _));
        // 19 of 20 bytes: the header is complete and the body lacks one byte.
        c.Append(f.AsSpan(4, 15));
        Assert.Equal(FrameResult.Incomplete, c.Next(null, out _));
        c.Append(f.AsSpan(19));
        // The token is handed over when the frame is taken, not when its bytes are appended.
        Assert.Equal(FrameResult.Frame, c.Next("tok", out var p));
        Assert.Equal((20, 2501, 1, "tok"), (p!.lenth, p.msgId, p.userId, p.userToken));
        Assert.Equal(f[16..], p.data);
        Assert.Equal(0, c.Buffered);
    }

    [Fact]
    public void Two_frames_and_half_of_a_third_yield_two_and_keep_the_half()
    {
        var a = Frame(1, 3); var b = Frame(2, 0); var third = Frame(3, 10);
        var c = new FrameCutter();
        // 19 + 16 + 5 bytes. The last five hold the third frame's length and one more byte, so it
        // is recognised as unfinished and stays buffered.
        c.Append([.. a, .. b, .. third.AsSpan(0, 5)]);
        var got = Drain(c);
        Assert.Equal([1, 2], got.Select(p => p.msgId));
        Assert.Empty(got[1].data);
        Assert.Equal(5, c.Buffered);
        c.Append(third.AsSpan(5));
        Assert.Equal(3, Assert.Single(Drain(c)).msgId);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stream_split_at_every_byte_and_in_1024_byte_reads_gives_the_same_frames(bool cutWhole)
    {
        byte[] stream = [.. Frame(10, 0), .. Frame(2803, 5000), .. Frame(1205, 200 * 1024), .. Frame(7, 1), .. Frame(8, 700), .. Frame(9, 30)];
        // From single bytes to the whole stream in one piece; the 200 KB frame has to be assembled
        // from many chunks in the smaller steps.
        foreach (int step in new[] { 1, 3, 17, 1024, stream.Length })
        {
            var c = new FrameCutter();
            var got = new List<MsgPacket>();
            for (int i = 0; i < stream.Length; i += step)
            {
                var chunk = stream.AsSpan(i, Math.Min(step, stream.Length - i));
                // Incomplete describes what is left after the chunk; frames finished on the way
                // have already been added to got.
                if (cutWhole) Assert.Equal(FrameResult.Incomplete, c.Cut(chunk, "tok", got));
                else
                {
                    c.Append(chunk);
                    got.AddRange(Drain(c, "tok"));
                }
            }
            Assert.Equal([10, 2803, 1205, 7, 8, 9], got.Select(p => p.msgId));
            Assert.Equal(Frame(1205, 200 * 1024)[16..], got[2].data);
            Assert.Equal(Frame(8, 700)[16..], got[4].data);
            Assert.All(got, p => Assert.Equal("tok", p.userToken));
            Assert.Equal(0, c.Buffered);
        }
    }

    [Fact]
    public void Cutting_a_chunk_hands_out_the_frames_before_a_bad_length_then_refuses_the_rest()
    {
        var c = new FrameCutter();
        var got = new List<MsgPacket>();
        // A full 16 bytes whose length field says 8, less than a header.
        byte[] bad = [8, 0, 0, 0, .. new byte[12]];
        Assert.Equal(FrameResult.Incomplete, c.Cut(Frame(1, 3).AsSpan(0, 10), null, got));
        // Frame 1 is completed from the carried 10 bytes and frame 2 follows, then the bad length
        // ends the cutting, so frame 3 behind it is not delivered.
        Assert.Equal(FrameResult.BadLength, c.Cut([.. Frame(1, 3).AsSpan(10), .. Frame(2, 0), .. bad, .. Frame(3, 0)], null, got));
        Assert.Equal([1, 2], got.Select(p => p.msgId));
        Assert.Equal(8, c.BadLengthValue);
        // A well-formed chunk is refused as well, because the fault persists between calls.
        Assert.Equal(FrameResult.BadLength, c.Cut(Frame(4, 0), null, got));
        Assert.Equal(2, got.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(1024 + 1)]
    public void A_length_outside_header_size_and_maximum_is_a_framing_error(int length)
    {
        // The small maximum puts both edges within reach: 15 is one short of a header and 1025 one
        // past the limit.
        var c = new FrameCutter(maxFrameLength: 1024);
        var good = Frame(5, 2);
        var bad = new WireCodec().I32(length).I32(99).I32(0).I32(0).ToArray();
        c.Append([.. good, .. bad]);
        Assert.Equal(FrameResult.Frame, c.Next(null, out _));
        Assert.Equal(FrameResult.BadLength, c.Next(null, out var p));
        Assert.Null(p);
        Assert.Equal(length, c.BadLengthValue);
        // The bad bytes are dropped at once, since no frame boundary can be found after them.
        Assert.Equal(0, c.Buffered);

        // stays faulted until reset, then cuts again
        c.Append(good);
        Assert.Equal(FrameResult.BadLength, c.Next(null, out _));
        c.Reset();
        c.Append(good);
        // One frame, not two: the copy appended during the fault was not kept.
        Assert.Equal(5, Assert.Single(Drain(c)).msgId);
    }

    [Fact]
    public void A_reset_in_the_middle_of_a_large_frame_drops_it()
    {
        var c = new FrameCutter();
        var big = Frame(1205, 50_000);
        c.Append(big.AsSpan(0, 20_000));
        Assert.Equal(FrameResult.Incomplete, c.Next(null, out _));
        Assert.Equal(20_000, c.Buffered);
        c.Reset();
        Assert.Equal(0, c.Buffered);
        // Without a clean start these bytes would be swallowed as part of the unfinished
        // 50,016-byte frame.
        c.Append(Frame(3, 1));
        Assert.Equal(3, Assert.Single(Drain(c)).msgId);
    }

    [Fact]
    public void Frames_just_under_the_buffer_size_never_grow_it_for_good()
    {
        var c = new FrameCutter();
        var normal = c.Capacity;
        var most = normal;
        for (var i = 0; i < 10; i++)
        {
            // each frame one byte under the buffer, its end arriving with the start of the next
            var big = Frame(2501, c.Capacity - 17);
            // The frame is Capacity - 17 + 16, one byte below the buffer, and its last 10 bytes
            // are held back.
            c.Append(big.AsSpan(0, big.Length - 10));
            // Ten bytes plus a 20-byte frame bring the total to Capacity + 19, which no longer
            // fits the starting size.
            c.Append([.. big.AsSpan(big.Length - 10), .. Frame(3, 4)]);
            // Sampled before draining, because the buffer may be back at its normal size
            // afterwards.
            most = Math.Max(most, c.Capacity);
            Assert.Equal([2501, 3], Drain(c).Select(p => p.msgId));
        }
        Assert.True(most <= 2 * normal, $"grew to {most}");
        Assert.Equal(normal, c.Capacity);

        // A frame about three times the buffer must pass too, and the extra room must be given up
        // once it is drained.
        c.Append([.. Frame(1205, 3 * normal), .. Frame(3, 1)]);
        Assert.Equal([1205, 3], Drain(c).Select(p => p.msgId));
        Assert.Equal(normal, c.Capacity);
    }

    [Fact]
    public void An_oversize_announcement_is_refused_before_its_bytes_are_buffered()
    {
        var c = new FrameCutter();
        // Four bytes are enough: the length is judged before the rest of the header arrives.
        c.Append(new WireCodec().I32(FrameCutter.DefaultMaxFrameLength + 1).ToArray());
        Assert.Equal(FrameResult.BadLength, c.Next(null, out _));
        Assert.Equal(4 * 1024 * 1024, new FrameCutter().MaxFrameLength);
    }

    [Fact]
    public void Random_and_mutated_streams_never_escape_and_good_frames_after_a_reset_still_arrive()
    {
        // The fixed seed makes a failing round repeatable.
        var rng = new Random(1234);
        var good = new List<byte[]> { Frame(1, 0), Frame(2, 40), Frame(3, 700) };
        for (int round = 0; round < 300; round++)
        {
            var c = new FrameCutter(maxFrameLength: 4096);
            var stream = good.SelectMany(f => f).ToArray();
            // Even rounds overwrite up to four bytes of valid frames, odd rounds are pure noise.
            // SelectMany and ToArray build a new array, so the frames in good stay intact.
            if (round % 2 == 0) { for (int k = 0; k < 4; k++) stream[rng.Next(stream.Length)] = (byte)rng.Next(256); }
            else { stream = new byte[rng.Next(0, 3000)]; rng.NextBytes(stream); }
            for (int i = 0; i < stream.Length; i += 1024)
            {
                c.Append(stream.AsSpan(i, Math.Min(1024, stream.Length - i)));
                while (true)
                {
                    var r = c.Next(null, out var p);
                    if (r != FrameResult.Frame) break;
                    Assert.InRange(p!.data.Length, 0, 4096 - 16);
                }
                // What may remain is bounded by one unfinished frame plus one chunk.
                Assert.InRange(c.Buffered, 0, 4096 + 1024);
            }
            // Clears both a fault and a half-read frame, either of which would spoil the three
            // good frames.
            c.Reset();
            foreach (var f in good) c.Append(f);
            Assert.Equal([1, 2, 3], Drain(c).Select(p => p.msgId));
        }
    }
}
