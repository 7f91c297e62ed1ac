/*
 * Pins the body format itself: how MsgSn writes and MsgUsn reads scalars, texts, times, byte
 * arrays, lists, maps and nested records. Written captures the bytes of a write, and WireCodec
 * builds the expected bytes independently, so a mistake made equally in writer and reader is still
 * caught. Pos is a small record and Mixed combines several kinds of field; the tests for damaged
 * input feed Mixed broken bodies. Malformed input must end in a DecodeException and no other
 * error. The last tests cover growing a buffer and packing whole frames.
 */
using KelFramework;
using MsgDefine;
using TestKit;

namespace Client.Tests.net;

public class BodySerialisationTests
{
    /// <summary>
    /// Smallest useful record: two ints, 8 bytes, with no header of its own. Sn and Usn must visit
    /// the fields in the same order, and these are fields rather than properties because Read takes
    /// them by reference.
    /// </summary>
    private sealed class Pos : ISn
    {
        public int x;
        public int y;
        public void Sn(MsgSn sn) => sn.Write(x).Write(y);
        public void Usn(MsgUsn usn) => usn.Read(ref x).Read(ref y);
    }

    /// <summary>
    /// Runs the writes on a fresh writer and returns GetMsg's copy, taken before the writer is
    /// disposed.
    /// </summary>
    private static byte[] Written(Action<MsgSn> write)
    {
        using var sn = new MsgSn();
        write(sn);
        return sn.GetMsg();
    }

    private static MsgUsn Reader(WireCodec c) => new(c.ToArray());

    [Fact]
    public void Scalars_have_their_exact_little_endian_bytes()
    {
        // The casts select the overload and so the width: (short)-2 takes two bytes where a plain
        // -2 would take four.
        var bytes = Written(sn => sn.Write(true).Write(false).Write((byte)0xFE).Write((short)-2).Write((ushort)0xABCD)
            .Write(-5).Write(0xDEADBEEFu).Write(-3L).Write(1.5f));
        var expected = new WireCodec().Bool(true).Bool(false).U8(0xFE).I16(-2).U16(0xABCD).I32(-5).U32(0xDEADBEEF).I64(-3).F32(1.5f);
        Assert.Equal(expected.ToArray(), bytes);

        using var usn = new MsgUsn(bytes);
        // t and f start as the opposite of what is expected, so a read that left its target
        // untouched would fail.
        bool t = false, f = true; byte b = 0; short s = 0; ushort us = 0; int i = 0; uint ui = 0; long l = 0; float fl = 0;
        usn.Read(ref t).Read(ref f).Read(ref b).Read(ref s).Read(ref us).Read(ref i).Read(ref ui).Read(ref l).Read(ref fl);
        Assert.Equal((true, false, (byte)0xFE, (short)-2, (ushort)0xABCD, -5, 0xDEADBEEFu, -3L, 1.5f), (t, f, b, s, us, i, ui, l, fl));
        // Nothing may be left over; a scalar read too narrow would leave bytes behind.
        Assert.Equal(0, usn.Remaining);
    }

    [Fact]
    public void Texts_are_utf8_with_a_byte_count_and_absent_text_is_count_zero()
    {
        // The count is 9 for three characters, as it counts bytes and not characters. Null and
        // empty text both become four zero bytes, so the reader cannot tell them apart and returns
        // an empty text.
        Assert.Equal(Convert.FromHexString("09000000E8BF9EE68EA5E4B8AD"), Written(sn => sn.Write("连接中")));
        Assert.Equal(new byte[4], Written(sn => sn.Write((string?)null)));
        Assert.Equal(new byte[4], Written(sn => sn.Write("")));

        // Starts as x to show that an empty text replaces the old value instead of leaving it in
        // place.
        string text = "x";
        new MsgUsn(new WireCodec().Str("").ToArray()).Read(ref text);
        Assert.Equal("", text);
        // 0xFF can never occur in UTF-8, so it turns into one replacement character, and the valid
        // 0x41 after it is kept as A.
        new MsgUsn(new WireCodec().I32(2).Raw(0xFF, 0x41).ToArray()).Read(ref text);
        Assert.Equal("\uFFFDA", text);
    }

    [Theory]
    [InlineData("FF41")]
    [InlineData("E4B8")]           // cut-off sequence
    [InlineData("C0AF")]           // over-long form
    [InlineData("EDA080")]         // a surrogate half
    [InlineData("F4908080E8BF9E")] // past U+10FFFF, then a good character
    [InlineData("F09F9880FF")]     // an emoji, then a stray byte
    public void Invalid_utf8_reads_as_the_encodings_replacements(string hex)
    {
        var bytes = Convert.FromHexString(hex);
        string text = "";
        // Bytes writes the same count-then-data form as a text, which lets invalid UTF-8 be sent
        // where a text is expected. The platform's own decoder defines the right answer.
        new MsgUsn(new WireCodec().Bytes(bytes).ToArray()).Read(ref text);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(bytes), text);
    }

    [Fact]
    public void A_long_invalid_text_costs_about_its_own_size()
    {
        // Each 0xFF becomes one two-byte character, so the string alone takes about 130,560 bytes.
        // The limit is 3 × 65,284 = 195,852, which leaves no room for a second buffer of the
        // string's size.
        var body = new WireCodec().Bytes(Enumerable.Repeat((byte)0xFF, 65_280).ToArray()).ToArray();
        string text = "";
        new MsgUsn(body).Read(ref text); // warms the pool
        var before = GC.GetAllocatedBytesForCurrentThread();
        new MsgUsn(body).Read(ref text);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 3L * body.Length);
        Assert.Equal(new string('\uFFFD', 65_280), text);
    }

    [Fact]
    public void A_non_zero_byte_reads_as_true()
    {
        bool v = false;
        new MsgUsn([2]).Read(ref v);
        Assert.True(v);
    }

    /// <summary>
    /// The wire value is the clock time in seconds since 1970, less 28,800. So 08:00 on the first
    /// day is 0 and midnight is -28800. The rows for years 1 and 9999 are the ends of what DateTime
    /// can hold in whole seconds.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 1, 8, 0, 0, 0L)]
    [InlineData(1970, 1, 1, 0, 0, 0, -28800L)]
    [InlineData(1, 1, 1, 0, 0, 0, -62135625600L)]
    [InlineData(2024, 2, 29, 23, 59, 59, 1709222399L)]
    [InlineData(9999, 12, 31, 23, 59, 59, 253402271999L)]
    public void Times_are_epoch_seconds_minus_eight_hours_both_ways(int y, int mo, int d, int h, int mi, int s, long wire)
    {
        var t = new DateTime(y, mo, d, h, mi, s);
        Assert.Equal(new WireCodec().I64(wire).ToArray(), Written(sn => sn.Write(t)));
        DateTime back = default;
        new MsgUsn(new WireCodec().I64(wire).ToArray()).Read(ref back);
        Assert.Equal(t, back);
    }

    [Fact]
    public void Time_fraction_is_dropped_and_zone_is_ignored()
    {
        // The extra 9,999 ticks bring the fraction to 0.9999999 s, one tick short of the next
        // second, so rounding instead of cutting would give 2. The Kind is ignored: UTC and local
        // values are written by their clock digits, without conversion.
        var t = new DateTime(1970, 1, 1, 8, 0, 1, 999, DateTimeKind.Utc).AddTicks(9999);
        Assert.Equal(new WireCodec().I64(1).ToArray(), Written(sn => sn.Write(t)));
        var local = new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Local);
        Assert.Equal(new WireCodec().I64(0).ToArray(), Written(sn => sn.Write(local)));
    }

    /// <summary>
    /// The first two values lie one second beyond either end of the calendar. The long extremes
    /// would also overflow a careless offset or tick calculation, and must still surface as a
    /// DecodeException.
    /// </summary>
    [Theory]
    [InlineData(253402271999L + 1)]
    [InlineData(-62135625600L - 1)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void A_time_outside_the_calendar_is_a_decode_error(long wire)
    {
        DateTime t = default;
        Assert.Throws<DecodeException>(() => new MsgUsn(new WireCodec().I64(wire).ToArray()).Read(ref t));
    }

    [Fact]
    public void Bytes_and_list_of_byte_are_the_same_on_the_wire()
    {
        byte[] expected = [3, 0, 0, 0, 1, 2, 3];
        Assert.Equal(expected, Written(sn => sn.Write(new byte[] { 1, 2, 3 })));
        Assert.Equal(expected, Written(sn => sn.Write(new List<byte> { 1, 2, 3 })));

        // Both targets hold a 9 beforehand: reading into an array replaces it, while reading into
        // a list appends, giving 9, 1, 2, 3.
        byte[] arr = [9];
        var list = new List<byte> { 9 };
        new MsgUsn(expected).Read(ref arr);
        new MsgUsn(expected).Read(list);
        Assert.Equal([1, 2, 3], arr);
        Assert.Equal([9, 1, 2, 3], list);
    }

    [Fact]
    public void Lists_append_to_what_the_field_holds()
    {
        // Reading never clears the list, so a caller that reuses one must empty it first or the
        // old items stay in front.
        var list = new List<int> { 7, 8 };
        new MsgUsn(new WireCodec().I32(3).I32(1).I32(2).I32(3).ToArray()).Read(list);
        Assert.Equal([7, 8, 1, 2, 3], list);

        // Records in a list follow each other directly after the count, 8 bytes each here, and the
        // reader creates the Pos objects itself.
        var recs = new List<Pos>();
        new MsgUsn(new WireCodec().I32(2).I32(1).I32(2).I32(3).I32(4).ToArray()).Read(recs);
        Assert.Equal([(1, 2), (3, 4)], recs.Select(p => (p.x, p.y)));
        Assert.Equal(new WireCodec().I32(2).I32(1).I32(2).I32(3).I32(4).ToArray(), Written(sn => sn.Write(recs)));
    }

    [Fact]
    public void Maps_go_out_in_insertion_order_and_a_repeated_key_fails_keeping_earlier_pairs()
    {
        // 5 is inserted before 1, so sorted output would differ from the expected bytes.
        var map = new OrderedDictionary<int, string> { [5] = "a", [1] = "b" };
        var bytes = new WireCodec().I32(2).I32(5).Str("a").I32(1).Str("b").ToArray();
        Assert.Equal(bytes, Written(sn => sn.Write(map)));

        var back = new OrderedDictionary<int, string>();
        new MsgUsn(bytes).Read(back);
        Assert.Equal([5, 1], back.Keys);

        // The third pair repeats key 1. The read fails there, but 1 to 10 and 2 to 20 are already
        // stored, so after an error the map is partly filled and the first value for the key
        // stands.
        var dup = new OrderedDictionary<int, int>();
        var ex = Assert.Throws<DecodeException>(() =>
            new MsgUsn(new WireCodec().I32(3).I32(1).I32(10).I32(2).I32(20).I32(1).I32(30).ToArray()).Read(dup));
        Assert.Contains("repeated", ex.Message);
        Assert.Equal(new OrderedDictionary<int, int> { [1] = 10, [2] = 20 }, dup);
    }

    [Fact]
    public void Maps_keep_insertion_order_after_a_removal()
    {
        // A plain Dictionary would reuse the slot freed by key 2. Here 4 goes to the end and the
        // re-added 2 behind it, giving 1, 3, 4, 2.
        var map = new OrderedDictionary<int, int> { [1] = 10, [2] = 20, [3] = 30 };
        map.Remove(2);
        map[4] = 40;
        map[2] = 21;
        Assert.Equal(new WireCodec().I32(4).I32(1).I32(10).I32(3).I32(30).I32(4).I32(40).I32(2).I32(21).ToArray(),
            Written(sn => sn.Write(map)));
    }

    [Fact]
    public void A_negative_list_or_map_count_reads_as_no_items_and_reading_goes_on()
    {
        // In order: the text, one byte, negative counts for longs, recs and times, the tail 42,
        // then -7 and -1 for the byte list and record map, and 5. Finding 42 and 5 shows that a
        // negative count consumes only its own four bytes. Texts and byte arrays are stricter: for
        // them a negative count is an error.
        var body = new WireCodec().Str("武").Bytes([1]).I32(-1).I32(int.MinValue).I32(-1).I32(42).I32(-7).I32(-1).I32(5).ToArray();
        var m = new Mixed { longs = { 7 } };
        var bytes = new List<byte> { 9 };
        var byRecord = new OrderedDictionary<int, Pos>();
        int last = 0;
        using var usn = new MsgUsn(body);
        m.Usn(usn);
        usn.Read(bytes).Read(byRecord).Read(ref last);

        Assert.Equal(("武", 42, 5), (m.s, m.tail, last));
        // The 7 put there beforehand survives, since a negative count adds nothing and clears
        // nothing.
        Assert.Equal([7L], m.longs);
        Assert.Empty(m.recs);
        Assert.Empty(m.times);
        Assert.Equal([(byte)9], bytes);
        Assert.Empty(byRecord);
    }

    [Fact]
    public void Record_maps_round_trip()
    {
        var byInt = new OrderedDictionary<int, Pos> { [3] = new() { x = 1, y = 2 } };
        // The key 1L << 40 does not fit in 32 bits, so a key cut to an int would be noticed.
        var byLong = new OrderedDictionary<long, Pos> { [1L << 40] = new() { x = 5 } };
        // A list as a map value brings its own count, so key 2 with an empty list is written as 2,
        // 0.
        var lists = new OrderedDictionary<int, List<Pos>> { [1] = [new() { x = 1 }, new() { y = 2 }], [2] = [] };
        var pairs = new OrderedDictionary<Pos, Pos> { [new() { x = 9 }] = new() { y = 8 } };
        var bytes = Written(sn => sn.Write(byInt).Write(byLong).Write(lists).Write(pairs));
        var expected = new WireCodec().I32(1).I32(3).I32(1).I32(2)
            .I32(1).I64(1L << 40).I32(5).I32(0)
            .I32(2).I32(1).I32(2).I32(1).I32(0).I32(0).I32(2).I32(2).I32(0)
            .I32(1).I32(9).I32(0).I32(0).I32(8);
        Assert.Equal(expected.ToArray(), bytes);

        var u = new MsgUsn(bytes);
        var a = new OrderedDictionary<int, Pos>(); var b = new OrderedDictionary<long, Pos>(); var c = new OrderedDictionary<int, List<Pos>>(); var d = new OrderedDictionary<Pos, Pos>();
        u.Read(a).Read(b).Read(c).Read(d);
        Assert.Equal(2, a[3].y);
        Assert.Equal(5, b[1L << 40].x);
        Assert.Equal([1, 0], c[1].Select(p => p.x));
        Assert.Empty(c[2]);
        // Pos has no equality of its own, so its keys compare by reference and a lookup with a new
        // Pos would miss. The only pair is taken with Single instead.
        Assert.Equal(8, d.Single().Value.y);
        Assert.Equal(0, u.Remaining);
    }

    /// <summary>
    /// Each body sends zero counts for the fields ahead of the one under test, in Mixed's order:
    /// text, bytes, longs, records, times, tail. The map row claims two pairs of 12 bytes, 4 for
    /// the key and 8 for the time, but supplies only one.
    /// </summary>
    public static TheoryData<string, byte[]> BadBodies => new()
    {
        { "string count past the end", new WireCodec().I32(10).Raw(1, 2, 3, 4).ToArray() },
        { "negative string count", new WireCodec().I32(-1).ToArray() },
        { "negative bytes count", new WireCodec().I32(0).I32(int.MinValue).ToArray() },
        { "bytes count past the end", new WireCodec().I32(0).I32(5).Raw(1).ToArray() },
        { "list count that cannot fit", new WireCodec().I32(0).I32(0).I32(int.MaxValue).I32(1).ToArray() },
        { "record list count that cannot fit", new WireCodec().I32(0).I32(0).I32(0).I32(1_000_000).ToArray() },
        { "map count that cannot fit", new WireCodec().I32(0).I32(0).I32(0).I32(0).I32(2).I32(1).I64(5).ToArray() },
        { "int cut short", new WireCodec().I32(0).I32(0).I32(0).I32(0).I32(0).Raw(1, 2).ToArray() },
    };

    /// <summary>
    /// Covers a text, a byte array, three kinds of collection and a closing int. The damaged bodies
    /// rely on this field order, so moving a field shifts which check each of them reaches. The
    /// collections are created up front because Read fills an existing instance.
    /// </summary>
    private sealed class Mixed : ISn
    {
        public string s = "";
        public byte[] b = [];
        public List<long> longs = new();
        public List<Pos> recs = new();
        public OrderedDictionary<int, DateTime> times = new();
        public int tail;
        public void Sn(MsgSn sn) => sn.Write(s).Write(b).Write(longs).Write(recs).Write(times).Write(tail);
        public void Usn(MsgUsn usn) => usn.Read(ref s).Read(ref b).Read(longs).Read(recs).Read(times).Read(ref tail);
    }

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void Bad_counts_and_short_bodies_are_decode_errors(string name, byte[] body)
    {
        var ex = Record.Exception(() => new Mixed().Usn(new MsgUsn(body)));
        // The row's name goes into the failure message, since a byte array alone would not show
        // which case broke.
        Assert.True(ex is DecodeException, $"{name}: {ex?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void Random_and_mutated_bodies_only_ever_raise_decode_errors()
    {
        var good = new Mixed { s = "武林", b = [1, 2, 3], longs = { 1, -1 }, recs = { new() { x = 1 } }, times = { [1] = new DateTime(2020, 1, 1) }, tail = 42 };
        byte[] bytes = Written(sn => good.Sn(sn));
        // The fixed seed makes a failing round repeatable.
        var rng = new Random(99);
        for (int round = 0; round < 2000; round++)
        {
            byte[] body;
            // Rounds rotate through three kinds of damage: 0 to 63 random bytes, a good body with
            // up to three bytes changed, and such a body also cut short by at least one byte.
            if (round % 3 == 0) { body = new byte[rng.Next(0, 64)]; rng.NextBytes(body); }
            else
            {
                // Works on a clone, so the damage does not pile up from round to round.
                body = (byte[])bytes.Clone();
                for (int k = 0; k < 3; k++) body[rng.Next(body.Length)] = (byte)rng.Next(256);
                if (round % 3 == 2) body = body[..rng.Next(body.Length)];
            }
            var ex = Record.Exception(() => new Mixed().Usn(new MsgUsn(body)));
            // No error is accepted as well, because a changed byte may simply produce another
            // valid value.
            Assert.True(ex is null or DecodeException, ex?.ToString());
        }
    }

    [Fact]
    public void Get_msg_copies_what_was_written_and_writing_goes_on()
    {
        using var sn = new MsgSn();
        sn.Write(1);
        // Taken before the large write, to prove it is a copy: it must still read 1, 0, 0, 0 after
        // the writer has gone on.
        var first = sn.GetMsg();
        sn.Write(new string('字', 500));
        Assert.Equal([1, 0, 0, 0], first);
        // The writer keeps its earlier content: 4 bytes for the int, 4 for the count and 500 × 3
        // for the text.
        Assert.Equal(4 + 4 + 1500, sn.GetMsg().Length);
    }

    [Fact]
    public void A_frame_with_large_arrays_packs_to_the_header_and_the_body_as_written()
    {
        var rng = new Random(5);
        byte[] Bytes(int n) { var b = new byte[n]; rng.NextBytes(b); return b; }
        var msg = new C2s_ChatSend { senderName = "侠客", content = "听", isVoice = true, voice = Bytes(16 * 1024) };
        // Sets the id before packing; the expected frame below is built from the same MsgId.
        msg.WriteMsgId();
        var frame = msg.Pack();
        Assert.Equal(WireCodec.Frame(msg.MsgId, 0, 0, Written(msg.Sn)), frame);

        // Large arrays of 5,000, 3,000 and again 5,000 bytes sit between small fields, so an array
        // put in the wrong place or dropped would shift what follows.
        var two = new Mixed { s = "前", b = Bytes(5000), longs = { 3 }, tail = 9 };
        var twice = new Mixed { s = "后", b = Bytes(3000) };
        // The first 16 bytes are the frame header and are skipped; the rest must equal the same
        // writes made without a frame. n counts header and body together.
        Assert.Equal(Written(sn => sn.Write(two).Write(twice).Write(two.b)), MsgSn.PackFrame(new Both(two, twice), 7, 1, 2, out var n).AsSpan(16).ToArray());
        Assert.Equal(16 + Written(sn => sn.Write(two).Write(twice).Write(two.b)).Length, n);
    }

    /// <summary>
    /// Writes two records and then the first one's array again, so the same array instance appears
    /// twice in one body. The cast requires a to be a Mixed. Usn stays empty because this type is
    /// only packed here.
    /// </summary>
    private sealed class Both(ISn a, ISn b) : ISn
    {
        public void Sn(MsgSn sn) => sn.Write(a).Write(b).Write(((Mixed)a).b);
        public void Usn(MsgUsn usn) { }
    }
}
