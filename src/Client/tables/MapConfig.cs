/*
 * Reads and writes one map's layout as JSON, with two parallel ways in: ReadJson over a
 * Utf8JsonReader and Scan over a TableScan. Both start from an object with default values, loop
 * over the fields, match the name to a member and skip names they do not know, so field order is
 * free and a missing field keeps its default. MC_B handles the two fields the item records share;
 * the derived records offer a field to it first and then test their own names. A new field
 * therefore has to go into ReadJson, Scan and WriteJson alike, under the same name.
 */
using System.Text.Json;
using KelFramework;

/// <summary>The layout of a map: the birth point and the map items by kind.</summary>
public sealed class MCConfig : IJsonRead<MCConfig>, IScanRead<MCConfig>
{
    /// <summary>
    /// An explicit static interface member can be called only through a type parameter constrained
    /// to IJsonRead, so this forwards to the ReadJson that other code calls by name.
    /// </summary>
    static MCConfig IJsonRead<MCConfig>.Read(ref Utf8JsonReader r) => ReadJson(ref r);

    /// <summary>The birth point, where the hero returns to.</summary>
    public T_Pos bron;
    /// <summary>
    /// The lists start empty, not null, because both readers hand the existing list over to be
    /// filled instead of assigning a new one. A map without "npcs" thus ends with a list of zero
    /// items.
    /// </summary>
    public List<MC_Npc> npcs = new();
    public List<MC_Npc> monsters = new();
    public List<MC_R> explores = new();
    public List<MC_Pos> transpoints = new();
    public List<MC_Npc> collections = new();
    /// <summary>Plain position points, the targets of teleporters.</summary>
    public List<MC_B> pospoints = new();
    public List<MC_Npc> boxes = new();

    internal static MCConfig ReadJson(ref Utf8JsonReader r)
    {
        var c = new MCConfig();
        TableJson.ExpectObject(ref r);
        while (TableJson.NextField(ref r))
        {
            // ValueTextEquals compares the name the reader stands on, case-sensitively and without
            // moving it or creating a string. So the names can be tested in turn, and only the
            // branch that matches goes on to the value.
            if (r.ValueTextEquals("bron"u8)) c.bron = TableJson.Cell<T_Pos>(ref r, "bron");
            else if (r.ValueTextEquals("npcs"u8)) TableJson.Cells(ref r, "npcs", c.npcs);
            else if (r.ValueTextEquals("monsters"u8)) TableJson.Cells(ref r, "monsters", c.monsters);
            else if (r.ValueTextEquals("explores"u8)) TableJson.Cells(ref r, "explores", c.explores);
            else if (r.ValueTextEquals("transpoints"u8)) TableJson.Cells(ref r, "transpoints", c.transpoints);
            else if (r.ValueTextEquals("collections"u8)) TableJson.Cells(ref r, "collections", c.collections);
            else if (r.ValueTextEquals("pospoints"u8)) TableJson.Cells(ref r, "pospoints", c.pospoints);
            else if (r.ValueTextEquals("boxes"u8)) TableJson.Cells(ref r, "boxes", c.boxes);
            else TableJson.SkipField(ref r);
        }
        return c;
    }

    static MCConfig IScanRead<MCConfig>.Scan(ref TableScan s)
    {
        var c = new MCConfig();
        // With no object to read, the result is a fresh config with empty lists, not null.
        if (!s.StartObject()) return c;
        while (s.NextField(out var key))
        {
            // Here the name comes as a separate span of UTF-8 bytes, and the scanner itself
            // supplies the value. The names must stay the same as in ReadJson, or the two ways in
            // would fill different members from the same text.
            if (key.SequenceEqual("bron"u8)) c.bron = s.Cell<T_Pos>();
            else if (key.SequenceEqual("npcs"u8)) s.Cells(c.npcs);
            else if (key.SequenceEqual("monsters"u8)) s.Cells(c.monsters);
            else if (key.SequenceEqual("explores"u8)) s.Cells(c.explores);
            else if (key.SequenceEqual("transpoints"u8)) s.Cells(c.transpoints);
            else if (key.SequenceEqual("collections"u8)) s.Cells(c.collections);
            else if (key.SequenceEqual("pospoints"u8)) s.Cells(c.pospoints);
            else if (key.SequenceEqual("boxes"u8)) s.Cells(c.boxes);
            else s.Skip();
        }
        return c;
    }

    internal static void WriteJson(Utf8JsonWriter w, MCConfig? c)
    {
        // A null config is written as a default one, so the output is still an object with all its
        // fields.
        c ??= new MCConfig();
        w.WriteStartObject();
        TableJson.WriteItem(w, "bron"u8, c.bron, T_Pos.WriteJson);
        TableJson.WriteItems(w, "npcs"u8, c.npcs, MC_Npc.WriteJson);
        TableJson.WriteItems(w, "monsters"u8, c.monsters, MC_Npc.WriteJson);
        TableJson.WriteItems(w, "explores"u8, c.explores, MC_R.WriteJson);
        TableJson.WriteItems(w, "transpoints"u8, c.transpoints, MC_Pos.WriteJson);
        TableJson.WriteItems(w, "collections"u8, c.collections, MC_Npc.WriteJson);
        TableJson.WriteItems(w, "pospoints"u8, c.pospoints, MC_B.WriteJson);
        TableJson.WriteItems(w, "boxes"u8, c.boxes, MC_Npc.WriteJson);
        w.WriteEndObject();
    }
}

/// <summary>A map item: its id, unique within the map, and its position.</summary>
public class MC_B : IJsonRead<MC_B>, IScanRead<MC_B>
{
    static MC_B IJsonRead<MC_B>.Read(ref Utf8JsonReader r) => ReadJson(ref r);

    static MC_B IScanRead<MC_B>.Scan(ref TableScan s)
    {
        var c = new MC_B();
        if (!s.StartObject()) return c;
        // ScanBase takes the value when it knows the key; when it returns false the value is still
        // unread and has to be skipped before the next field.
        while (s.NextField(out var key))
            if (!c.ScanBase(ref s, key)) s.Skip();
        return c;
    }

    /// <summary>
    /// Stays 0 when the field is missing; nothing here checks that it is unique.
    /// </summary>
    public int uid;
    public T_Pos pos;

    /// <summary>Reads the base fields; false for a field of a derived record.</summary>
    private protected bool ReadBase(ref Utf8JsonReader r)
    {
        // On false the reader has not moved from the name, so a derived record can test the same
        // name again. On true the value has been read, and the caller must go on to the next field
        // without skipping.
        if (r.ValueTextEquals("uid"u8)) uid = TableJson.Int(ref r, "uid");
        else if (r.ValueTextEquals("pos"u8)) pos = TableJson.Cell<T_Pos>(ref r, "pos");
        else return false;
        return true;
    }

    /// <summary>
    /// The scan counterpart of ReadBase, with the same contract: true means the value was consumed,
    /// false means it is untouched and the caller must read or skip it.
    /// </summary>
    private protected bool ScanBase(ref TableScan s, ReadOnlySpan<byte> key)
    {
        if (key.SequenceEqual("uid"u8)) uid = s.Int();
        else if (key.SequenceEqual("pos"u8)) pos = s.Cell<T_Pos>();
        else return false;
        return true;
    }

    /// <summary>
    /// Writes into an object the caller has already opened and will close. That lets a derived
    /// record add its own fields after these two within the same braces.
    /// </summary>
    private protected void WriteBase(Utf8JsonWriter w)
    {
        w.WriteNumber("uid"u8, uid);
        TableJson.WriteItem(w, "pos"u8, pos, T_Pos.WriteJson);
    }

    internal static MC_B ReadJson(ref Utf8JsonReader r)
    {
        var c = new MC_B();
        TableJson.ExpectObject(ref r);
        while (TableJson.NextField(ref r))
            if (!c.ReadBase(ref r)) TableJson.SkipField(ref r);
        return c;
    }

    internal static void WriteJson(Utf8JsonWriter w, MC_B? c)
    {
        // A null item becomes an object with default values, such as uid 0, so it keeps its place
        // in a list.
        w.WriteStartObject();
        (c ?? new MC_B()).WriteBase(w);
        w.WriteEndObject();
    }
}

/// <summary>A map item with a table row: an NPC or monster (NpcTemplate), a collection point or a chest.</summary>
public class MC_Npc : MC_B, IJsonRead<MC_Npc>, IScanRead<MC_Npc>
{
    static MC_Npc IJsonRead<MC_Npc>.Read(ref Utf8JsonReader r) => ReadJson(ref r);

    static MC_Npc IScanRead<MC_Npc>.Scan(ref TableScan s)
    {
        var c = new MC_Npc();
        if (!s.StartObject()) return c;
        while (s.NextField(out var key))
        {
            if (c.ScanBase(ref s, key)) continue;
            if (key.SequenceEqual("id"u8)) c.id = s.Int();
            else s.Skip();
        }
        return c;
    }

    public int id;

    /// <summary>
    /// Static methods are not virtual: "new" hides the base method, and the type named in the call
    /// decides what is read. MC_B.ReadJson on the same object would skip "id" and return a plain
    /// MC_B.
    /// </summary>
    internal static new MC_Npc ReadJson(ref Utf8JsonReader r)
    {
        var c = new MC_Npc();
        TableJson.ExpectObject(ref r);
        while (TableJson.NextField(ref r))
        {
            // The shared fields go first; once one is taken its value is consumed, so falling
            // through to the skip below would act on the wrong token.
            if (c.ReadBase(ref r)) continue;
            if (r.ValueTextEquals("id"u8)) c.id = TableJson.Int(ref r, "id");
            else TableJson.SkipField(ref r);
        }
        return c;
    }

    /// <summary>
    /// An overload beside the base method, chosen by the parameter's static type. An MC_Npc passed
    /// as an MC_B would be written without its id.
    /// </summary>
    internal static void WriteJson(Utf8JsonWriter w, MC_Npc? c)
    {
        c ??= new MC_Npc();
        w.WriteStartObject();
        c.WriteBase(w);
        w.WriteNumber("id"u8, c.id);
        w.WriteEndObject();
    }
}

/// <summary>An exploration point: its ExploreTemplate id and radius.</summary>
public class MC_R : MC_B, IJsonRead<MC_R>, IScanRead<MC_R>
{
    static MC_R IJsonRead<MC_R>.Read(ref Utf8JsonReader r) => ReadJson(ref r);

    static MC_R IScanRead<MC_R>.Scan(ref TableScan s)
    {
        var c = new MC_R();
        if (!s.StartObject()) return c;
        while (s.NextField(out var key))
        {
            // For {"uid":7,"eid":3,"r":2.5} the base takes uid, then eid and r are matched below;
            // pos keeps its default.
            if (c.ScanBase(ref s, key)) continue;
            if (key.SequenceEqual("eid"u8)) c.eid = s.Int();
            else if (key.SequenceEqual("r"u8)) c.r = s.Float();
            else s.Skip();
        }
        return c;
    }

    public int eid;
    public float r;

    /// <summary>
    /// The parameter is called reader here, as r is also the name of the record's float field.
    /// </summary>
    internal static new MC_R ReadJson(ref Utf8JsonReader reader)
    {
        var c = new MC_R();
        TableJson.ExpectObject(ref reader);
        while (TableJson.NextField(ref reader))
        {
            if (c.ReadBase(ref reader)) continue;
            if (reader.ValueTextEquals("eid"u8)) c.eid = TableJson.Int(ref reader, "eid");
            else if (reader.ValueTextEquals("r"u8)) c.r = TableJson.Float(ref reader, "r");
            else TableJson.SkipField(ref reader);
        }
        return c;
    }

    internal static void WriteJson(Utf8JsonWriter w, MC_R? c)
    {
        c ??= new MC_R();
        w.WriteStartObject();
        c.WriteBase(w);
        w.WriteNumber("eid"u8, c.eid);
        // Utf8JsonWriter throws on a NaN or infinite number, so r must be finite when it is
        // written.
        w.WriteNumber("r"u8, c.r);
        w.WriteEndObject();
    }
}

/// <summary>A teleporter: the target map, the uid of the target position point there, and whether it shows a model.</summary>
public class MC_Pos : MC_B, IJsonRead<MC_Pos>, IScanRead<MC_Pos>
{
    static MC_Pos IJsonRead<MC_Pos>.Read(ref Utf8JsonReader r) => ReadJson(ref r);

    static MC_Pos IScanRead<MC_Pos>.Scan(ref TableScan s)
    {
        var c = new MC_Pos();
        if (!s.StartObject()) return c;
        while (s.NextField(out var key))
        {
            if (c.ScanBase(ref s, key)) continue;
            if (key.SequenceEqual("mapId"u8)) c.mapId = s.Int();
            else if (key.SequenceEqual("posId"u8)) c.posId = s.Int();
            else if (key.SequenceEqual("haveModel"u8)) c.haveModel = s.Bool();
            else s.Skip();
        }
        return c;
    }

    public int mapId;
    public int posId;
    /// <summary>
    /// False when the field is missing from the data.
    /// </summary>
    public bool haveModel;

    internal static new MC_Pos ReadJson(ref Utf8JsonReader r)
    {
        var c = new MC_Pos();
        TableJson.ExpectObject(ref r);
        while (TableJson.NextField(ref r))
        {
            if (c.ReadBase(ref r)) continue;
            // These names are tested only after ReadBase refused the field, so a derived field
            // named "uid" or "pos" would never be reached.
            if (r.ValueTextEquals("mapId"u8)) c.mapId = TableJson.Int(ref r, "mapId");
            else if (r.ValueTextEquals("posId"u8)) c.posId = TableJson.Int(ref r, "posId");
            else if (r.ValueTextEquals("haveModel"u8)) c.haveModel = TableJson.Bool(ref r, "haveModel");
            else TableJson.SkipField(ref r);
        }
        return c;
    }

    internal static void WriteJson(Utf8JsonWriter w, MC_Pos? c)
    {
        c ??= new MC_Pos();
        w.WriteStartObject();
        // Base fields come first, so uid and pos lead the output; the readers do not depend on
        // that order.
        c.WriteBase(w);
        w.WriteNumber("mapId"u8, c.mapId);
        w.WriteNumber("posId"u8, c.posId);
        w.WriteBoolean("haveModel"u8, c.haveModel);
        w.WriteEndObject();
    }
}
