/*
 * Takes game tables through their JSON form and back, checking what TableFormat.Write puts out,
 * what TableFormat.Read builds, and how a bad text is refused. Read gets a table name and UTF-8
 * bytes and returns a filled form whose rows can be found by ID, or throws a TableLoadException
 * that carries the table and, for a repeated ID, the row's ID. The quick number and date parsers
 * in TableNumbers are held against the .NET parsers on generated input. Tests share no state
 * beyond FullMap, which builds a new row on each call; the culture test changes the current
 * culture and puts it back.
 */
using System.Globalization;
using System.Text;
using KelFramework;

namespace Tests.Core;

public class TableFormatTests
{
    /// <summary>
    /// A map row with at least one entry in each list it names, so that a kind of nested field lost
    /// in writing or reading shows up. The description holds real quotes and a backslash followed
    /// by the letter n, not a line break. 0.1f and 0.2f have no exact binary form, so they also
    /// test how floats are printed.
    /// </summary>
    private static MapTemplate FullMap() => new()
    {
        ID = 7, Name = "江南小镇", Description = "带\"引号\"和\\n的描述", AreaId = 3, SceneName = "map_town",
        BornPos = new T_Pos(1.5f, -2.25f), FogType = 2, ChangeMapTakeGold = 10,
        Configs = new MCConfig
        {
            bron = new T_Pos(3, 4),
            npcs = { new MC_Npc { uid = 1, pos = new T_Pos(5, 6), id = 11 } },
            monsters = { new MC_Npc { uid = 2, pos = new T_Pos(7, 8), id = 12 } },
            explores = { new MC_R { uid = 3, pos = new T_Pos(9, 10), eid = 13, r = 1.5f } },
            transpoints = { new MC_Pos { uid = 4, pos = new T_Pos(11, 12), mapId = 2, posId = 9, haveModel = true } },
            collections = { new MC_Npc { uid = 5, id = 14 } },
            pospoints = { new MC_B { uid = 9, pos = new T_Pos(0.1f, 0.2f) } },
            boxes = { new MC_Npc { uid = 6, id = 15 } },
        },
        Bgm = { "bgm_a", "bgm_b" }, MapType = 1, MapWidth = 40.5f, MapHeight = 30, RaidId = 1, ExpoloreItems = { 4, -9 },
    };

    /// <summary>
    /// Writes, reads and writes again, then compares the two texts. That alone would miss a field
    /// the writer leaves out, since it would be absent from both texts, so single values of the map
    /// and the shop are checked afterwards.
    /// </summary>
    [Fact]
    public void Round_trip_keeps_every_kind_of_field()
    {
        var maps = new MapTable { data = { FullMap() } };
        var shops = new ShopTable { data = { new ShopTemplate { ID = 3, IsLimitTime = 1, StartTime = new DateTime(2026, 2, 28, 23, 59, 58), EndTime = new DateTime(2027, 1, 1) } } };
        // The empty T_List beside a full one checks that an empty nested list survives as an entry
        // of its own.
        var copies = new CopyTable { data = { new CopyTemplate { ID = 1, AttrFactor = 0.1f, AwardItems = { new T_i2_f1(1, 2, 0.3f) }, SkillIds = { new T_List { list = { 1, 2 } }, new T_List() } } } };
        var inskills = new InSkillTable { data = { new InSkillTemplate { ID = 1, Buffs = { new T_i1f1(3, 0.125f) } } } };
        // Both ends of the int range, the largest float and a name of 300 UTF-8 bytes.
        var items = new ItemTable { data = { new ItemTemplate { ID = int.MaxValue, Name = new string('长', 100), Items = { new T_i2(1, int.MinValue) }, FloatParam = float.MaxValue } } };

        foreach (IDataForm form in new IDataForm[] { maps, shops, copies, inskills, items })
        {
            var text = TableFormat.Write(form);
            // The class name doubles as the table name, so the two must stay equal for this loop
            // to work.
            var back = TableFormat.Read(form.GetType().Name, text);
            Assert.IsType(form.GetType(), back);
            Assert.Equal(Encoding.UTF8.GetString(text), Encoding.UTF8.GetString(TableFormat.Write(back)));
        }

        // Written indented this time, so the reader also meets line breaks and spaces between its
        // tokens.
        var map = ((MapTable)TableFormat.Read("MapTable", TableFormat.Write(maps, indented: true))).data.Single();
        Assert.Equal("带\"引号\"和\\n的描述", map.Description);
        Assert.Equal((1.5f, -2.25f), (map.BornPos.x, map.BornPos.y));
        Assert.Equal(9, map.Configs.transpoints[0].posId);
        Assert.True(map.Configs.transpoints[0].haveModel);
        Assert.Equal(1.5f, map.Configs.explores[0].r);
        Assert.Equal(new[] { "bgm_a", "bgm_b" }, map.Bgm);
        var shop = ((ShopTable)TableFormat.Read("ShopTable", TableFormat.Write(shops))).data.Single();
        Assert.Equal(new DateTime(2026, 2, 28, 23, 59, 58), shop.StartTime);
    }

    [Fact]
    public void Missing_fields_keep_their_defaults_and_unknown_fields_are_skipped()
    {
        // One text with a byte order mark, a line comment, trailing commas, and unknown fields
        // both inside a row and beside the list. The unknown "later" nests an object within a
        // list, so skipping it must follow the nesting to its end.
        var json = "\uFEFF// sample\n{\"data\": [{\"ID\": 1, \"later\": {\"a\": [1, {\"b\": null}]}, \"NpcId\": 4,},], \"note\": 1}"u8.ToArray();
        var copy = ((CopyTable)TableFormat.Read("CopyTable", json)).data.Single();
        Assert.Equal((1, "none", "none", 4, 1f), (copy.ID, copy.Name, copy.Description, copy.NpcId, copy.AttrFactor));
        Assert.Empty(copy.Bgms);
        // The table name is given in lower case here, so the look-up by name must ignore case.
        var npc = ((NpcTable)TableFormat.Read("npctable", "{\"data\":[{\"ID\":2}]}"u8)).data.Single();
        Assert.Equal(("模型", "", "场景形体"), (npc.Model, npc.Title, npc.Body));

        // The clock is read on both sides of the call, as the default date can only be known to
        // lie between them.
        var before = DateTime.Now;
        var shop = ((ShopTable)TableFormat.Read("ShopTable", "{\"data\":[{\"ID\":1},{\"ID\":2,\"EndTime\":\"2026-01-02 03:04:05\"}]}"u8)).data;
        var after = DateTime.Now;
        Assert.InRange(shop[0].StartTime, before, after); // a missing date is the time the row was made
        // Both rows lack StartTime and must get the identical value: a read takes the time once
        // for all its rows, not once per row.
        Assert.Equal((shop[0].StartTime, new DateTime(2026, 1, 2, 3, 4, 5)), (shop[1].StartTime, shop[1].EndTime));
        // A row built with new, outside a read, takes the clock at its own creation, hence no
        // earlier than "after".
        Assert.InRange(new ShopTemplate().EndTime, after, DateTime.Now);
    }

    /// <summary>
    /// Rows and lines count from 1 but list entries from 0: "row 2 field Items[1].i1" is the second
    /// item of the second row. 1e50 is well-formed JSON but beyond the float range of about 3.4e38,
    /// so it fails as a value of the field and not as bad JSON.
    /// </summary>
    [Theory]
    [InlineData("ItemTable", "{\"data\":[{\"ID\":\"x\"}]}", "row 1 field \"ID\" expects an integer, not a text (line 1)")]
    [InlineData("ItemTable", "{\"data\":[{\"ID\":1},\n{\"ID\":2,\"Items\":[{\"i1\":1},{\"i1\":1.5}]}]}", "row 2 field \"Items[1].i1\" expects an integer, not the number 1.5 (line 2)")]
    [InlineData("MapTable", "{\"data\":[{\"ID\":1,\"Configs\":{\"npcs\":[{\"pos\":{\"x\":\"a\"}}]}}]}", "row 1 field \"Configs.npcs[0].pos.x\" expects a number")]
    [InlineData("ShopTable", "{\"data\":[{\"ID\":1,\"StartTime\":\"01/02/2026\"}]}", "row 1 field \"StartTime\" expects a date yyyy-MM-dd HH:mm:ss")]
    [InlineData("ItemTable", "{\"data\":[{\"ID\":1,\"Name\":null}]}", "row 1 field \"Name\" expects a text, not null")]
    [InlineData("BuffTable", "{\"data\":[{\"ID\":1,\"ReleaseRate\":1e50}]}", "row 1 field \"ReleaseRate\" expects a number")]
    [InlineData("ItemTable", "{\"data\":[{\"ID\":1,\"Items\":{}}]}", "row 1 field \"Items\" expects a list, not an object")]
    [InlineData("ItemTable", "{\"data\":[7]}", "row 1 expects an object, not the number 7")]
    [InlineData("ItemTable", "{\"data\":[{\"ID\":1}", "not valid JSON")]
    [InlineData("ItemTable", "{}", "table has no \"data\" list")]
    [InlineData("ItemTable", "[]", "table expects an object with a \"data\" list")]
    [InlineData("ItemTable", "{\"data\":[]} {}", "not valid JSON")]
    [InlineData("ItemTable", "{\"\\ud800\":1,\"data\":[]}", "table holds a field name that is not valid UTF-8 (line 1)")]
    [InlineData("ItemTable", "{\"data\":[{\"ID\":1,\n\"Items\":[{\"i\\udc00\":1}]}]}", "row 1 holds a field name that is not valid UTF-8 (line 2)")]
    public void Unreadable_text_fails_naming_table_row_field_and_line(string table, string json, string expected)
    {
        // The expected part is looked for anywhere in the message, so a case may leave out the
        // line number.
        var e = Assert.Throws<TableLoadException>(() => TableFormat.Read(table, Encoding.UTF8.GetBytes(json)));
        Assert.Equal(table, e.Table);
        Assert.StartsWith($"table {table} could not be read: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The ID sets differ in layout: a dense run, an unordered one with gaps, one across zero, a
    /// sparse one, one whose span (2^32 - 1) overflows an int, and one ending at int.MaxValue. A
    /// look-up that computes an offset from the smallest ID must hold for all of them.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 7, 5, 11, 9 })]
    [InlineData(new[] { -3, 0, 2, -1 })]
    [InlineData(new[] { 1, 1000, 5, 100_000 })]
    [InlineData(new[] { int.MinValue, 0, int.MaxValue })]
    [InlineData(new[] { int.MaxValue - 1, int.MaxValue })]
    public void Rows_are_found_by_id_and_a_repeated_id_is_refused_however_the_ids_lie(int[] ids)
    {
        static byte[] Table(IEnumerable<int> rows) => Encoding.UTF8.GetBytes("{\"data\":[" + string.Join(",", rows.Select(i => $"{{\"ID\":{i}}}")) + "]}");
        var form = TableFormat.Read("MapTable", Table(ids));
        foreach (var id in ids) Assert.Equal(id, form.Get<MapTemplate>(id)!.ID);
        // The neighbours of each ID fall into gaps or just outside the range. Unchecked arithmetic
        // lets int.MaxValue + 1 wrap to int.MinValue, and Except then drops those that are real
        // IDs.
        var near = ids.SelectMany(i => new[] { unchecked(i - 1), unchecked(i + 1) }).Concat([int.MinValue, 0, int.MaxValue]);
        foreach (var id in near.Except(ids))
        {
            Assert.Null(form.Get<MapTemplate>(id));
            Assert.False(form.TryGetValue<MapTemplate>(id, out _));
        }

        // The second ID is added again at the end, so for 7, 5, 11, 9 the rows end in 5 and the
        // error must carry RowId 5.
        var e = Assert.Throws<TableLoadException>(() => TableFormat.Read("MapTable", Table(ids.Append(ids[1]))));
        Assert.Equal(ids[1], e.RowId);
        // a table taken as it is
        var table = new MapTable();
        // Rows added by hand pass no reader, so Init has to find the repeat itself.
        table.data.AddRange(ids.Select(i => new MapTemplate { ID = i }));
        table.data.Add(new MapTemplate { ID = ids[^1] });
        Assert.Equal(ids[^1], Assert.Throws<TableLoadException>(table.Init).RowId);
        // The null goes in at index 1 and is reported as row 2. The repeated ID is still in the
        // table, but the empty row comes first and is the one named.
        table.data.Insert(1, null!);
        Assert.Equal("table MapTable has an empty row 2", Assert.Throws<TableLoadException>(table.Init).Message);
    }

    [Fact]
    public void A_row_without_its_id_or_repeating_one_ends_the_read_at_that_row()
    {
        // 100,000 empty rows make a text of about 300 KB.
        var empty = "{\"data\":[" + string.Join(",", Enumerable.Repeat("{}", 100_000)) + "]}";
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<TableLoadException>(() => TableFormat.Read("MapTable", Encoding.UTF8.GetBytes(empty)));
        // The limit is about 1.2 MB and includes the encoded text itself. Building all the rows
        // would pass it, since 100,000 objects of at least 24 bytes take 2.4 MB, so the read has
        // to stop early.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 * empty.Length);
        Assert.Equal(("MapTable", null), (e.Table, e.RowId));
        Assert.Equal("table MapTable could not be read: row 1 has no ID (line 1)", e.Message);

        // ID 0 is a valid ID and not the same as a missing one. The third row has no ID, but the
        // repeat in row 2 ends the read before it.
        e = Assert.Throws<TableLoadException>(() => TableFormat.Read("MapTable", "{\"data\":[{\"ID\":0},\n{\"ID\":0},{}]}"u8));
        Assert.Equal(("MapTable", 0), (e.Table, e.RowId));
        Assert.Equal("table MapTable repeats ID 0 at row 2 (line 2)", e.Message);
        Assert.Single(((MapTable)TableFormat.Read("MapTable", "{\"data\":[{\"ID\":0}]}"u8)).data);
    }

    /// <summary>
    /// Each character stands for one byte, so \xC3 is a lead byte with nothing after it. A \x
    /// escape in C# takes up to four hex digits; a new case must not put a hex digit straight after
    /// one.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":[{\"ID\":1,\"Name\":\"\xC3\"}]}", "row 1 field \"Name\" holds a text that is not valid UTF-8")]
    [InlineData("{\"data\":[{\"ID\":1,\"\xE4\xB8\":1}]}", "row 1 holds a field name that is not valid UTF-8")]
    [InlineData("{\"data\":[{\"ID\":1,\"StartTime\":\"2026-01-01\xFF\"}]}", "row 1 field \"StartTime\" holds a text that is not valid UTF-8")]
    public void Text_that_is_not_utf8_fails_naming_the_place(string latin1, string expected)
    {
        // Latin-1 turns every character up to U+00FF into the byte of the same value, which is how
        // malformed UTF-8 gets in here.
        var bytes = Encoding.Latin1.GetBytes(latin1);
        var e = Assert.Throws<TableLoadException>(() => TableFormat.Read("ShopTable", bytes));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Dates_read_and_write_in_the_invariant_culture_whatever_the_current_one()
    {
        // The culture must be restored even when an assertion fails, or later code on this thread
        // would run under the Thai one.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("th-TH"); // Buddhist calendar: 2026 would read as 2569
            var form = TableFormat.Read("TaskTable", "{\"data\":[{\"ID\":1,\"StartDate\":\"2026-03-04 05:06:07\"}]}"u8);
            Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7), ((TaskTable)form).data[0].StartDate);
            Assert.Contains("\"StartDate\":\"2026-03-04 05:06:07\"", Encoding.UTF8.GetString(TableFormat.Write(form)));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The parsers may decline a text; only a value they do return is compared with the general
    /// parse.
    /// </summary>
    [Fact]
    public void Quick_number_and_date_reads_agree_with_the_general_parse_or_decline()
    {
        var rnd = new Random(11);
        var inv = CultureInfo.InvariantCulture;
        for (var i = 0; i < 20_000; i++)
        {
            // Zero to ten fraction digits after a whole part of one to eight. PadLeft keeps the
            // leading zeros: 7 in three digits becomes ".007".
            var fraction = rnd.Next(0, 11);
            var text = (rnd.Next(4) == 0 ? "-" : "") + rnd.Next(0, (int)Math.Pow(10, rnd.Next(1, 9))).ToString(inv)
                       + (fraction == 0 ? "" : "." + rnd.NextInt64((long)Math.Pow(10, fraction)).ToString(inv).PadLeft(fraction, '0'));
            // Compared by bits, as -0 and 0 are equal as floats but differ in sign.
            if (TableNumbers.TryFloat(Encoding.ASCII.GetBytes(text), out var f))
                Assert.Equal(BitConverter.SingleToInt32Bits(float.Parse(text, inv)), BitConverter.SingleToInt32Bits(f));
            // Dividing by a random power of ten spreads the lengths: -1234567890 / 10^5 gives
            // -12345.
            var n = (rnd.Next(int.MinValue, int.MaxValue) / (int)Math.Pow(10, rnd.Next(0, 9))).ToString(inv);
            if (TableNumbers.TryInt(Encoding.ASCII.GetBytes(n), out var k)) Assert.Equal(int.Parse(n, inv), k);
        }
        // These must be declined: an exponent, 2^24 + 1, which a float cannot hold, and a
        // ten-digit int.
        Assert.False(TableNumbers.TryFloat("1e5"u8, out _));
        Assert.False(TableNumbers.TryFloat("16777217"u8, out _));
        Assert.False(TableNumbers.TryInt("2147483647"u8, out _));
    }

    [Fact]
    public void Quick_date_read_gives_the_general_parse_for_every_time_in_the_form_and_declines_the_rest()
    {
        static IEnumerable<string> Dates()
        {
            // every day, and the days around each month, of leap, common and century years, at times across the day
            foreach (var year in new[] { 1, 4, 100, 400, 1900, 2000, 2023, 2024, 2100, 9999 })
                for (var month = 0; month <= 13; month++)
                    for (var day = 0; day <= 32; day++)
                    {
                        // Derives a time from the date so that it varies from day to day. For
                        // 2024-02-29, t is 62787, which gives 03:09:51.
                        var t = year * 31 + month * 7 + day;
                        yield return $"{year:D4}-{month:D2}-{day:D2} {t % 24:D2}:{t * 7 % 60:D2}:{t * 13 % 60:D2}";
                    }
            foreach (var time in new[] { "00:00:00", "23:59:59", "24:00:00", "00:60:00", "00:00:60", "99:99:99" })
                yield return "2026-06-15 " + time;
            yield return "0001-01-01 00:00:00";
            yield return "9999-12-31 23:59:59";
            yield return "0000-01-01 00:00:00";
            // As long as a proper date (19 characters) but with the separators shifted, so
            // checking the length is not enough.
            yield return "2026-1-01 00:00:000";
            yield return "2026-01-01T00:00:00";
            yield return "2026-01-01 00:00:0x";
            yield return "+026-01-01 00:00:00";
        }
        var inv = CultureInfo.InvariantCulture;
        var read = 0;
        foreach (var date in Dates())
        {
            var general = DateTime.TryParseExact(date, TableFormat.DateFormat, inv, DateTimeStyles.None, out var d);
            var quick = TableNumbers.TryDate(Encoding.ASCII.GetBytes(date), out var q);
            // Unlike the number parsers, this one may not decline a valid date: both must accept
            // the same texts. On a refusal both results must still match, at the default value.
            Assert.True(general == quick, date);
            Assert.Equal(d.Ticks, q.Ticks);
            Assert.Equal(d.Kind, q.Kind);
            if (quick) read++;
        }
        // Four of the years are leap (4, 400, 2000, 2024) and six are not. The other 4 are the two
        // valid times on 2026-06-15 and the first and last dates, 3658 in all. A change to the
        // dates above needs a change here.
        Assert.Equal(4 * 366 + 6 * 365 + 4, read);
        Assert.True(TableNumbers.TryDate("0001-01-01 00:00:00"u8, out var first) && first == DateTime.MinValue);
        // DateTime.MaxValue lies one tick before the next second; taking off 9,999,999 ticks
        // leaves the whole second.
        Assert.True(TableNumbers.TryDate("9999-12-31 23:59:59"u8, out var last) && last == DateTime.MaxValue.AddTicks(1 - TimeSpan.TicksPerSecond));
    }

    /// <summary>
    /// A List that grows by itself goes to 4 and then 8, so capacities of 2 and 5 show that the
    /// size was known before filling.
    /// </summary>
    [Fact]
    public void Lists_are_sized_to_their_rows()
    {
        var form = (ItemTable)TableFormat.Read("ItemTable", "{\"data\":[{\"ID\":1,\"Items\":[{\"i1\":1},{\"i1\":2},{\"i1\":3},{\"i1\":4},{\"i1\":5}]},{\"ID\":2}]}"u8);
        Assert.Equal(2, form.data.Capacity);
        Assert.Equal(5, form.data[0].Items.Capacity);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, form.data[0].Items.Select(c => c.i1));
    }

    [Fact]
    public void Only_the_known_tables_are_read()
    {
        // Adding or removing a table means changing this count.
        Assert.Equal(46, TableFormat.TableNames.Count);
        Assert.All(TableFormat.TableNames, n => Assert.EndsWith("Table", n, StringComparison.Ordinal));
        Assert.False(TableFormat.IsTable("System.IO.File"));
        // An unknown table name is an error of the caller and not of the text, so it gives an
        // ArgumentException even though the JSON is well formed.
        Assert.Throws<ArgumentException>(() => TableFormat.Read("DataForm`1", "{\"data\":[]}"u8));
    }
}
