/*
 * Reads the same bytes with both readers behind TableKind.ReadBy, the quick scan (true) and the
 * full reader (false), and compares the results. The scan returns null to decline, while the full
 * reader throws a TableLoadException. Inputs are the shipped tables, a few hand-written texts, and
 * random tables that are written out, reshaped and then damaged by Mutate before Agree judges
 * them. TableJson.ReadTime holds the time of the latest read, so it must be copied after each read
 * and before the next one; AssertSame needs both times to match default dates.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using KelFramework;
using TestKit;

namespace Tests.Core;

/// <summary>The quick scan of table texts either declines or reads exactly what the full reader reads.</summary>
public class TableScanTests
{
    private static TableKind Kind(string table) => TableCatalog.Find(table)!;

    [Fact]
    public void Every_shipped_table_is_read_by_the_quick_scan_as_the_reader_reads_it()
    {
        var files = Directory.GetFiles(Path.Combine(Repo.Content(), "tables"), "*.json");
        // Without this an empty folder would pass with nothing checked.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var kind = Kind(Path.GetFileNameWithoutExtension(file));
            var bytes = File.ReadAllBytes(file);
            var quick = kind.ReadBy(bytes, true);
            // Taken now, because the full read below sets it anew.
            var quickTime = TableJson.ReadTime;
            // A decline would still be correct, but the shipped files are required to go the quick
            // way.
            Assert.True(quick != null, kind.Name + " declined by the quick scan");
            var full = kind.ReadBy(bytes, false)!;
            AssertSame(quick, full, quickTime, TableJson.ReadTime, kind.Name);
        }
    }

    /// <summary>
    /// The first text holds the JSON escapes, including a zero character and a surrogate pair. The
    /// second puts white space around the tokens and mixed values in an unknown field. In the
    /// third, Name appears twice and the later one wins, and ID comes after other fields.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":[{\"ID\":1,\"Name\":\"a\\\"b\\\\c\\/\\b\\f\\n\\r\\t\\u0000\\u00e9\\u4E2D\\ud83d\\ude00\"}]}", "a\"b\\c/\b\f\n\r\t\0é中😀")]
    [InlineData(" \r\n\t{ \"data\" : [ { \"ID\" : 1 , \"Name\" : \"x\" } ] , \"note\" : [ {}, [], null, true, -1.5e-3, \"\\u0041\" ] } \n", "x")]
    [InlineData("{\"later\":{\"a\":[[[[1]]]]},\"data\":[{\"Name\":\"名字\",\"future\":{\"b\":false},\"ID\":1,\"Name\":\"后\"}]}", "后")]
    public void The_quick_scan_takes_escapes_white_space_unknown_fields_and_repeats(string json, string name)
    {
        var quick = (ItemTable?)Kind("ItemTable").ReadBy(Encoding.UTF8.GetBytes(json), true);
        Assert.NotNull(quick);
        Assert.Equal((1, name), (quick.data[0].ID, quick.data[0].Name));
    }

    [Fact]
    public void Integers_and_decimals_in_every_plain_form_are_taken()
    {
        // Holds both ends of the int range, a -0 that must read as plain 0 in an integer field,
        // and 2^24, up to which a float holds every whole number.
        var json = "{\"data\":[{\"ID\":2147483647,\"PipNum\":-2147483648,\"Type\":-0,\"FloatParam\":-0.125},{\"ID\":0,\"FloatParam\":16777216}]}"u8;
        var rows = ((ItemTable?)Kind("ItemTable").ReadBy(json, true))!.data;
        Assert.Equal((int.MaxValue, int.MinValue, 0, -0.125f), (rows[0].ID, rows[0].PipNum, rows[0].Type, rows[0].FloatParam));
        Assert.Equal((0, 16777216f), (rows[1].ID, rows[1].FloatParam));
    }

    [Fact]
    public void Texts_outlast_later_reads_and_a_text_set_on_a_row_is_its_own()
    {
        // The texts of these rows are first looked at below, after another read has run, so they
        // must not depend on what that read leaves in the buffer.
        var rows = ((ItemTable?)Kind("ItemTable").ReadBy("{\"data\":[{\"ID\":1,\"Name\":\"剑\",\"Icon\":\"i1\",\"Description\":\"\"},{\"ID\":2,\"Name\":\"刀\"}]}"u8, true))!.data;
        // a later read on the thread takes the same text buffer
        Assert.NotNull(Kind("ItemTable").ReadBy("{\"data\":[{\"ID\":1,\"Name\":\"其他\",\"Icon\":\"x\"}]}"u8, true));
        // A null set on a row must stay null and not bring back the text that was read.
        rows[0].Icon = null!;
        rows[1].Name = "枪";
        // The empty Description stays empty, while the Icon missing from the second row has its
        // default "none".
        Assert.Equal(("剑", (string?)null, "", "枪", "none"), (rows[0].Name, rows[0].Icon, rows[0].Description, rows[1].Name, rows[1].Icon));
    }

    // Pieces a mutation inserts: escapes good and bad, white space, comments, commas, edge numbers, bad UTF-8.
    private static readonly string[] Inserts =
    [
        " ", "\t", "\r\n", "\u00a0", "/* c */", "// c\n", ",", ",,", ":", "\"", "\\", "\\\"", "\\u00e9", "\\ud83d\\ude00",
        "\\ud800", "\\udc00", "\\ud83dx", "\\u12", "\\x", "\\/", "{", "}", "[", "]", "null", "true", "false", "0", "-", "-0",
        "01", "1.", ".5", "1e5", "1E+2", "2147483648", "-2147483649", "9999999999", "16777217", "0.1e-2", "3.4028236E+38",
        "\"ID\":1,", "\"ID\":", "\"x\":{\"y\":[1,{}]},", "\x01", "\x7f", "é", "😀",
    ];

    /// <summary>
    /// Malformed UTF-8 of several kinds: a byte that cannot occur, cut sequences, an encoded
    /// surrogate, an overlong form and a value beyond U+10FFFF. They are bytes because a C# string
    /// encoded as UTF-8 could not produce them.
    /// </summary>
    private static readonly byte[][] RawInserts = [[0xFF], [0xC3], [0xE4, 0xB8], [0xED, 0xA0, 0x80], [0xC0, 0x80], [0xF4, 0x90, 0x80, 0x80]];

    /// <summary>
    /// Put in place of a whole number in the text. Some lie just inside or outside the int and
    /// float limits, others, such as 00, +1 and NaN, are not JSON numbers at all.
    /// </summary>
    private static readonly string[] EdgeNumbers =
    [
        "-0", "0", "1e2", "1E+2", "1.0", "1.50", "0.1", "123456789", "1234567890", "2147483647", "2147483648", "-2147483648",
        "-2147483649", "16777216", "16777217", "0.0000000001", "0.00000000001", "3.4028235E+38", "1e39", "00", "-", "1.", "+1",
        "0x10", "NaN", "1.5", "99.99", "-7.25",
    ];

    [Fact]
    public void Quick_and_full_reads_agree_on_written_tables_and_their_mutations()
    {
        // A fixed seed makes a failing text come up again on the next run.
        var rnd = new Random(23);
        var (taken, declined) = (0, 0);
        foreach (var name in TableFormat.TableNames)
        {
            var kind = Kind(name);
            // Four texts for each table: a single row, several rows, several rows indented, and
            // several rows reshaped.
            for (var t = 0; t < 4; t++)
            {
                var plain = Table(kind, rnd, t == 0 ? 1 : 4);
                var text = TableFormat.Write(plain, indented: t == 2);
                if (t == 3) text = Reshape(text, rnd);
                // what the writer writes, escapes included, the scan takes
                Assert.True(kind.ReadBy(text, true) != null, name + " declined " + Encoding.UTF8.GetString(text));
                for (var m = 0; m < 120; m++)
                {
                    // Declined also covers the texts that the full reader refuses.
                    if (Agree(kind, Mutate(text, rnd))) taken++;
                    else declined++;
                }
            }
        }
        // both ways are exercised
        Assert.True(taken > 1000 && declined > 1000, $"taken {taken}, declined {declined}");
    }

    // Reads the text all three ways: the public read must be the full reader's table or error, and the quick scan
    // must decline or give that table. True when the quick scan took it.
    private static bool Agree(TableKind kind, byte[] text)
    {
        var quick = kind.ReadBy(text, true);
        var quickTime = TableJson.ReadTime;
        IDataForm? full = null;
        // Kept so that the public read can be required to fail with the very same message.
        string? error = null;
        try { full = kind.ReadBy(text, false); }
        catch (TableLoadException e) { error = e.Message; }
        var fullTime = TableJson.ReadTime;
        // The text is shown in hex, since a mutated one may not be printable and has to be
        // reproduced byte for byte.
        var context = kind.Name + ": " + Convert.ToHexString(text);
        try
        {
            var read = kind.Read(text);
            Assert.True(full != null, context + " read, but the reader fails: " + error);
            AssertSame(read, full, TableJson.ReadTime, fullTime, context);
        }
        catch (TableLoadException e)
        {
            // If the full reader succeeded, error is null here and the comparison fails, so a
            // public read that fails alone is caught as well.
            Assert.Equal(error, e.Message);
        }
        // Declining is allowed whether or not the full reader can read the text.
        if (quick == null) return false;
        Assert.True(full != null, context + " taken by the quick scan, but the reader fails: " + error);
        AssertSame(quick, full, quickTime, fullTime, context);
        return true;
    }

    // The same table with its fields in another order, some left out, and every text beyond ASCII escaped.
    private static byte[] Reshape(byte[] text, Random rnd)
    {
        var node = JsonNode.Parse(text)!;
        Shuffle(node, rnd);
        return Encoding.UTF8.GetBytes(node.ToJsonString());
    }

    private static void Shuffle(JsonNode? node, Random rnd)
    {
        if (node is JsonArray array)
        {
            foreach (var item in array) Shuffle(item, rnd);
        }
        else if (node is JsonObject obj)
        {
            // The fields are copied first, because Clear empties the object. Clearing also
            // detaches the values from their parent, without which a JsonNode cannot be assigned
            // again.
            var fields = obj.ToList();
            obj.Clear();
            foreach (var (key, value) in fields.OrderBy(_ => rnd.Next()))
            {
                // ID and data are kept, as a row without its ID or a table without its list would
                // be refused. Any other field is dropped one time in five.
                if (key is not ("ID" or "data") && rnd.Next(5) == 0) continue;
                Shuffle(value, rnd);
                obj[key] = value;
            }
        }
    }

    private static byte[] Mutate(byte[] text, Random rnd)
    {
        var b = new List<byte>(text);
        // One or two changes for each text.
        for (var k = rnd.Next(1, 3); k > 0; k--)
        {
            var at = At(b, rnd);
            // Flips one bit, cuts up to three bytes, cuts off the rest, inserts malformed bytes or
            // swaps a number. Draws 5 and 6 both reach the default, so a piece from Inserts is
            // twice as likely as any other change.
            switch (rnd.Next(7))
            {
                case 0:
                    b[Math.Min(at, b.Count - 1)] ^= (byte)(1 << rnd.Next(8));
                    break;
                case 1:
                    b.RemoveRange(at, Math.Min(b.Count - at, rnd.Next(1, 4)));
                    break;
                case 2:
                    b.RemoveRange(at, b.Count - at);
                    break;
                case 3:
                    b.InsertRange(at, RawInserts[rnd.Next(RawInserts.Length)]);
                    break;
                case 4:
                    ReplaceNumber(b, rnd);
                    break;
                default:
                    b.InsertRange(at, Encoding.UTF8.GetBytes(Inserts[rnd.Next(Inserts.Length)]));
                    break;
            }
        }
        return b.ToArray();
    }

    // A place in the text, most often just after a byte that begins or separates something.
    private static int At(List<byte> b, Random rnd)
    {
        // May equal the length, which means the very end of the text. One time in three the place
        // is used as drawn; otherwise it moves to just after the next structural byte, if there is
        // one. In {"ID":1} a draw of 2 moves to 5, between the closing quote and the colon.
        var at = rnd.Next(b.Count + 1);
        if (rnd.Next(3) == 0) return at;
        for (var i = at; i < b.Count; i++)
            if (b[i] is (byte)',' or (byte)':' or (byte)'{' or (byte)'[' or (byte)'"') return i + 1;
        return at;
    }

    private static void ReplaceNumber(List<byte> b, Random rnd)
    {
        // Picks places where a digit or minus directly follows a colon or an opening bracket; a
        // number after white space is not picked.
        var starts = Enumerable.Range(1, Math.Max(0, b.Count - 1)).Where(i => b[i - 1] is (byte)':' or (byte)'[' && (b[i] == '-' || char.IsAsciiDigit((char)b[i]))).ToList();
        if (starts.Count == 0) return;
        var start = starts[rnd.Next(starts.Count)];
        // Runs to the end of the number, sign, point and exponent included, so that ":12.5," loses
        // all of 12.5 and no part of it stays beside the new one.
        var end = start;
        while (end < b.Count && (char.IsAsciiDigit((char)b[end]) || b[end] is (byte)'-' or (byte)'.' or (byte)'e' or (byte)'E' or (byte)'+')) end++;
        b.RemoveRange(start, end - start);
        b.InsertRange(start, Encoding.ASCII.GetBytes(EdgeNumbers[rnd.Next(EdgeNumbers.Length)]));
    }

    private static IDataForm Table(TableKind kind, Random rnd, int rows)
    {
        var form = kind.Create();
        // The row type is known only at run time, so the list is reached by reflection.
        var list = (IList)kind.FormType.GetField("data")!.GetValue(form)!;
        for (var i = 0; i < rows; i++)
        {
            var row = (BaseData)Fill(kind.RowType, rnd);
            // One time in three the ID is a small neighbouring one starting at -1, otherwise any
            // non-negative int.
            row.ID = rnd.Next(3) == 0 ? i - 1 : rnd.Next();
            // A repeated ID would make the reader refuse the table, so such a row is left out and
            // the table may be shorter than asked.
            if (list.Cast<BaseData>().All(r => r.ID != row.ID)) list.Add(row);
        }
        return form;
    }

    // Texts of every kind the writer escapes: quotes, backslashes, controls, HTML-sensitive signs, beyond the BMP.
    private static readonly string[] Texts = ["", "名字", "a\"b", "c\\d", "line\nnext\ttab", "\0\u001f", "<&>'+`", "😀", "é中", "none", "\u2028"];

    /// <summary>
    /// Builds a random value of any field type, calling itself for list entries and nested objects.
    /// The unmutated texts must be taken by the quick scan, so a new kind of value here has to be
    /// one that the scan accepts.
    /// </summary>
    private static object Fill(Type type, Random rnd)
    {
        if (type == typeof(int)) return rnd.Next(4) == 0 ? rnd.Next(int.MinValue, int.MaxValue) : rnd.Next(-5, 1000);
        // Between -200 and 800 with at most two decimals.
        if (type == typeof(float)) return (float)Math.Round((rnd.NextDouble() - 0.2) * 1000, rnd.Next(0, 3));
        if (type == typeof(bool)) return rnd.Next(2) == 1;
        if (type == typeof(string))
            return string.Concat(Enumerable.Range(0, rnd.Next(0, 4)).Select(_ => Texts[rnd.Next(Texts.Length)]))
                   + (rnd.Next(8) == 0 ? new string('长', 150) : "");
        // Whole seconds only, since the date format of the tables has no fraction.
        if (type == typeof(DateTime)) return new DateTime(2026, 1, 1).AddSeconds(rnd.Next(100_000_000));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            // Usually zero to three entries, but one time in eight up to 19, so that lists of
            // larger capacity are compared too.
            for (var n = rnd.Next(0, rnd.Next(8) == 0 ? 20 : 4); n > 0; n--) list.Add(Fill(type.GetGenericArguments()[0], rnd));
            return list;
        }
        var obj = Activator.CreateInstance(type)!;
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (rnd.Next(6) != 0) f.SetValue(obj, Fill(f.FieldType, rnd));
        foreach (var p in TextProperties(type))
            if (rnd.Next(6) != 0) p.SetValue(obj, Fill(p.PropertyType, rnd));
        return obj;
    }

    // The two tables hold the same rows field by field, lists at the same capacity; a date may differ only where
    // each is its own read's time (a date the text leaves out).
    private static void AssertSame(IDataForm a, IDataForm b, DateTime timeA, DateTime timeB, string context)
    {
        Assert.Equal(a.GetType(), b.GetType());
        Same(a.GetType().GetField("data")!.GetValue(a), b.GetType().GetField("data")!.GetValue(b), timeA, timeB, context + " data");
        var rows = (IList)a.GetType().GetField("data")!.GetValue(a)!;
        // The look-up by ID must return the very row that is in the list, not an equal one.
        foreach (BaseData row in rows) Assert.Same(row, a.Get<BaseData>(row.ID));
    }

    private static void Same(object? a, object? b, DateTime timeA, DateTime timeB, string path)
    {
        // Two nulls are equal; a null against a value fails and names the path.
        if (a == null || b == null)
        {
            Assert.True(a == null && b == null, path);
            return;
        }
        var type = a.GetType();
        Assert.True(type == b.GetType(), path);
        switch (a)
        {
            case int or bool or string:
                Assert.True(a.Equals(b), $"{path}: {a} / {b}");
                return;
            case float f:
                // Compared by bits, so that -0 and 0 count as different.
                Assert.True(BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits((float)b), $"{path}: {f} / {b}");
                return;
            case DateTime d:
                // Differing dates pass only if each equals the time of its own read, which is what
                // a date missing from the text is filled with.
                Assert.True(d == (DateTime)b || (d == timeA && (DateTime)b == timeB), $"{path}: {d:O} / {b:O}");
                return;
            case IList list:
                var other = (IList)b;
                Assert.True(list.Count == other.Count, path + " count");
                Assert.True(Capacity(list) == Capacity(other), path + " capacity");
                for (var i = 0; i < list.Count; i++) Same(list[i], other[i], timeA, timeB, $"{path}[{i}]");
                return;
        }
        // Anything else is an object compared member by member, with the path growing at each step
        // so that a failure names the exact field.
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            Same(f.GetValue(a), f.GetValue(b), timeA, timeB, path + "." + f.Name);
        foreach (var p in TextProperties(type))
            Same(p.GetValue(a), p.GetValue(b), timeA, timeB, path + "." + p.Name);
    }

    // A row's texts, which are properties: the scan keeps them as bytes until they are read.
    private static IEnumerable<PropertyInfo> TextProperties(Type type)
        => type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.PropertyType == typeof(string) && p.CanWrite);

    /// <summary>
    /// IList has no Capacity, and the entry type is known only at run time, so the property is read
    /// by reflection.
    /// </summary>
    private static int Capacity(IList list) => (int)list.GetType().GetProperty("Capacity")!.GetValue(list)!;
}
