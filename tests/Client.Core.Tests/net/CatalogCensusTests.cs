/*
 * Checks the message classes of the MsgDefine namespace by reflection, so a class added there is
 * picked up without naming it here. The static arrays are computed once from the assembly, and
 * MessageNames feeds the theories with one case per message class. Those theories create an
 * instance through New, let WireFiller put values in, and compare packed bytes or unpacked fields.
 * EncodeDeclared is a second encoder driven by the declared fields, so a class's own writing code
 * is measured against something independent of it.
 */
using System.Reflection;
using KelFramework;
using MsgDefine;

namespace Client.Tests.net;

public class CatalogCensusTests
{
    /// <summary>
    /// Must stay above Messages and Records: static initialisers run in textual order, and both of
    /// those filter this array.
    /// </summary>
    private static readonly Type[] Catalog = typeof(MsgCatalog).Assembly.GetTypes()
        .Where(t => t.Namespace == "MsgDefine").ToArray();

    /// <summary>
    /// Sorted by name because reflection promises no order, which keeps the theory cases in a
    /// steady sequence.
    /// </summary>
    public static readonly Type[] Messages = Catalog.Where(t => t.IsSubclassOf(typeof(StreamMsg))).OrderBy(t => t.Name).ToArray();
    private static readonly Type[] Records = Catalog.Where(t => typeof(ISn).IsAssignableFrom(t) && !t.IsSubclassOf(typeof(StreamMsg))).ToArray();

    /// <summary>
    /// Hands out names rather than Type objects; a test finds its class again with Single, which
    /// would throw if two message classes shared a name.
    /// </summary>
    public static TheoryData<string> MessageNames => new(Messages.Select(t => t.Name));

    private static StreamMsg New(Type t) => (StreamMsg)Activator.CreateInstance(t)!;
    /// <summary>
    /// Whatever lacks the C2s_ prefix counts as a reply or push, which includes S2C_Shop_Pay and
    /// Msg_Chat.
    /// </summary>
    private static bool IsRequest(Type t) => t.Name.StartsWith("C2s_", StringComparison.Ordinal);
    /// <summary>
    /// Reads a public static Id without an instance. The cast unboxes, so the field has to be
    /// exactly an int, and a class without it fails here with a null reference.
    /// </summary>
    private static int DeclaredId(Type t) => (int)t.GetField("Id")!.GetValue(null)!;

    [Fact]
    public void The_catalogue_holds_256_messages_and_29_records()
    {
        Assert.Equal(256, Messages.Length);
        Assert.Equal(29, Records.Length);
        // The two names ending in $ are exact exceptions; other classes must carry one of the two
        // prefixes.
        Assert.All(Messages, t => Assert.Matches("^(C2s_|S2c_|S2C_Shop_Pay$|Msg_Chat$)", t.Name));
        // A packed length equal to the header length means an empty body, so this pins how many
        // messages carry no fields.
        Assert.Equal(20, Messages.Count(t => New(t).Pack().Length == MsgPacket.MSG_HEAD_LENTH));
        // Ordinal order puts the underscore after capital letters, hence _Vector2 comes last.
        Assert.Equal(["S_Battle", "S_Player", "_Vector2"], Records.Where(t => t.IsValueType).Select(t => t.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Ids_are_unique_per_direction_and_members_of_their_domain_enumeration()
    {
        var domainIds = Catalog.Where(t => t.IsEnum && t.Name.StartsWith("e_", StringComparison.Ordinal) && t.Name.EndsWith("_id", StringComparison.Ordinal))
            .SelectMany(e => Enum.GetValues(e).Cast<object>().Select(Convert.ToInt32)).ToHashSet();
        Assert.Equal(19, Catalog.Count(t => t.IsEnum && t.Name.StartsWith("e_", StringComparison.Ordinal)));
        // Uniqueness is checked inside each direction, since a request and its reply may share an
        // id, as 1201 does.
        foreach (var group in Messages.GroupBy(IsRequest))
        {
            var ids = group.Select(t => New(t).MsgId).ToList();
            Assert.Equal(ids.Count, ids.Distinct().Count());
            Assert.All(ids, id => Assert.Contains(id, domainIds));
            // Round hundreds are refused as message ids: 1200 would fail, 1201 passes.
            Assert.All(ids, id => Assert.NotEqual(0, id % 100));
        }
        Assert.All(Messages, t => Assert.Equal(DeclaredId(t), New(t).MsgId));
    }

    [Fact]
    public void The_lookup_gives_each_received_id_its_reply_or_push_class()
    {
        foreach (var t in Messages)
        {
            // The direction picks the lookup. IsType wants the exact class, so two classes
            // claiming one id in the same direction would fail here for at least one of them.
            var made = IsRequest(t) ? MsgCatalog.CreateRequest(DeclaredId(t)) : MsgCatalog.CreateReply(DeclaredId(t));
            Assert.IsType(t, made);
        }
        Assert.IsType<S2c_Login>(MsgCatalog.CreateReply(1008));
        Assert.IsType<S2C_Shop_Pay>(MsgCatalog.CreateReply(1802));
        for (int id = 2702; id <= 2707; id++) Assert.StartsWith("S2c_", MsgCatalog.CreateReply(id)!.GetType().Name);
        // These ids have no reply class, and the lookup answers null instead of throwing.
        Assert.Null(MsgCatalog.CreateReply(1408));
        Assert.Null(MsgCatalog.CreateReply(SystemMsgID.heartId));
        Assert.Null(MsgCatalog.CreateReply(2506));
        Assert.Equal(MsgCatalog.ReplyIds.Count, MsgCatalog.ReplyIds.Distinct().Count());
        Assert.All(MsgCatalog.RequestIds, id => Assert.NotNull(MsgCatalog.CreateRequest(id)));
    }

    [Theory]
    [MemberData(nameof(MessageNames))]
    public void A_fresh_message_has_every_part_present_and_a_filled_one_round_trips(string name)
    {
        var type = Messages.Single(t => t.Name == name);
        var fresh = New(type);
        // Value types cannot be null, so only reference fields are looked at. Reading and writing
        // work on these parts in place, so a constructor has to leave them present.
        foreach (var f in WireFiller.Fields(type).Where(f => !f.FieldType.IsValueType))
            Assert.True(f.GetValue(fresh) != null, $"{name}.{f.Name} absent");

        var filled = New(type);
        WireFiller.Fill(filled, new Random(name.GetHashCode(StringComparison.Ordinal)));
        filled._userId = 42;
        var frame = filled.Pack();
        // Pack also stores the total frame length, header included, in the message.
        Assert.Equal(frame.Length, filled._lenth);

        // A separate instance is used, so what Diff finds equal can only have come from the frame.
        var back = New(type);
        back.Unpack(MsgPacket.SplitPacket(null, frame, 0, frame.Length));
        Assert.Null(WireFiller.Diff(filled, back, name));
        // User id and message id travel in the header, so they are asserted apart from the body
        // fields.
        Assert.Equal((42, DeclaredId(type)), (back._userId, back._msgId));
        Assert.Equal(frame, back.Pack());
    }

    /// <summary>
    /// The wire order of every class is its declaration order: a filled instance packs to the bytes that an encoder
    /// walking its declared fields produces. A Sn/Usn pair that agrees with itself but not with the declarations
    /// would still round-trip, so this is checked separately.
    /// </summary>
    [Theory]
    [MemberData(nameof(MessageNames))]
    public void Every_message_writes_its_declared_fields_in_declaration_order(string name)
    {
        // 1006 is the one class whose wire differs from its declarations (the channel id twice); it has its own byte test.
        if (name == nameof(C2s_GetPhoneCode)) return;
        var type = Messages.Single(t => t.Name == name);
        var msg = New(type);
        // The seed depends on the name's length alone, so a failing case repeats with the same
        // values in the next run.
        WireFiller.Fill(msg, new Random(name.Length * 7919));
        var expected = new TestKit.WireCodec();
        EncodeDeclared(expected, msg);
        Assert.Equal(expected.ToArray(), WireBytes.Body(msg));
    }

    /// <summary>
    /// The server may announce an empty list or map with a negative count: every message reads a body whose
    /// counts are all -1 into empty parts and goes on reading the fields after them.
    /// </summary>
    [Theory]
    [MemberData(nameof(MessageNames))]
    public void Every_message_reads_negative_counts_as_empty_collections(string name)
    {
        // Skipped for the same reason as in the declaration-order test: walking the declarations
        // does not give this class's body.
        if (name == nameof(C2s_GetPhoneCode)) return;
        var type = Messages.Single(t => t.Name == name);
        var fresh = New(type);
        var body = new TestKit.WireCodec();
        // A fresh message has empty collections, so their counts go out as -1 with no items behind
        // them, and the remaining fields carry their defaults.
        EncodeDeclared(body, fresh, emptyCount: -1);
        var frame = body.Frame(DeclaredId(type), 0, 0);
        var back = New(type);
        back.Unpack(MsgPacket.SplitPacket(null, frame, 0, frame.Length));
        // A reader that took -1 for a real count, or lost its place after it, would end up
        // different from the fresh instance or fail while unpacking.
        Assert.Null(WireFiller.Diff(fresh, back, name));
    }

    /// <param name="emptyCount">The count written for an empty list or map.</param>
    private static void EncodeDeclared(TestKit.WireCodec c, object value, int emptyCount = 0)
    {
        // The order of cases matters: byte[] also implements IList, so it is matched earlier and
        // goes through Bytes. A null matches no typed case and fails in the default branch, so
        // callers need their parts present.
        switch (value)
        {
            case bool v: c.Bool(v); return;
            case byte v: c.U8(v); return;
            case int v: c.I32(v); return;
            case long v: c.I64(v); return;
            case float v: c.F32(v); return;
            case string v: c.Str(v); return;
            case byte[] v: c.Bytes(v); return;
            case DateTime v: c.Time(v); return;
            case System.Collections.IDictionary map:
                // Only an empty map has its count replaced; two entries still write 2, followed by
                // key and value for each entry.
                c.I32(map.Count == 0 ? emptyCount : map.Count);
                foreach (System.Collections.DictionaryEntry e in map) { EncodeDeclared(c, e.Key, emptyCount); EncodeDeclared(c, e.Value!, emptyCount); }
                return;
            case System.Collections.IList list:
                c.I32(list.Count == 0 ? emptyCount : list.Count);
                // The substitute count is passed down, so empty collections nested inside items
                // get it too.
                foreach (var item in list) EncodeDeclared(c, item!, emptyCount);
                return;
            case ISn:
                // A nested record adds no count or marker of its own; its fields follow one
                // another directly.
                foreach (var f in WireFiller.Fields(value.GetType())) EncodeDeclared(c, f.GetValue(value)!, emptyCount);
                return;
            // A field of a new kind stops the test here instead of being left out of the expected
            // bytes.
            default: throw new NotSupportedException(value.GetType().Name);
        }
    }

    [Fact]
    public void Records_start_with_their_parts_and_defaults()
    {
        foreach (var t in Records)
        {
            var r = Activator.CreateInstance(t)!;
            foreach (var f in WireFiller.Fields(t).Where(f => !f.FieldType.IsValueType))
                Assert.True(f.GetValue(r) != null, $"{t.Name}.{f.Name} absent");
        }
        // These dates are defaults set on construction; a plain DateTime would start at year 1.
        // The year differs by class, 2016 or 2017.
        Assert.Equal(new DateTime(2017, 1, 1), new S_Npc().deadTime);
        Assert.Equal(new DateTime(2016, 1, 1), new S_Raid().raidTime);
        Assert.Equal(new DateTime(2016, 1, 1), new S2c_GameData().LastTaskTime);
        Assert.Equal(new DateTime(2017, 1, 1), new S2c_MapCollection().collectionTime);
    }
}
