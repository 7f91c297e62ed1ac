/*
 * Turns the small cell types of table rows into JSON and back. Each type has two readers: Scan
 * works on a TableScan, ReadJson on a Utf8JsonReader, and the interface's Read only forwards to
 * ReadJson. The struct cells' Scan first tries the fields in declared order and falls back to
 * matching names; ReadJson matches names throughout. WriteJson emits the names both readers look
 * for, so a renamed or added field has to change in all three methods together.
 */
using System.Text.Json;

namespace KelFramework;

// Cells lie inline in rows as small objects of their fields by name; a missing field reads as 0.

public partial struct T_i2 : IJsonRead<T_i2>, IScanRead<T_i2>
{
    /// <summary>
    /// An explicit static interface member is reachable only through a constrained type parameter;
    /// code that knows the cell type calls ReadJson directly.
    /// </summary>
    static T_i2 IJsonRead<T_i2>.Read(ref Utf8JsonReader r) => ReadJson(ref r);

    /// <summary>
    /// The scan is passed by reference so that the caller carries on behind this cell.
    /// </summary>
    static T_i2 IScanRead<T_i2>.Scan(ref TableScan s)
    {
        var c = new T_i2();
        // Without an object to enter, the cell stays all zeros and no field is looked for.
        if (!s.StartObject()) return c;
        // A match leaves the scan at the value, so the names need no comparing one by one. The
        // first miss gives up on the order: {"i2":7,"i1":3} misses here and is read wholly by the
        // loop below.
        if (!s.Expect("\"i1\":"u8)) goto rest;
        c.i1 = s.Int();
        if (!s.Expect("\"i2\":"u8)) goto rest;
        c.i2 = s.Int();
    // Reached by a miss and also after a full match, because only NextField returning false ends
    // the object. For {"i1":3} the loop finds nothing more and i2 stays 0; for
    // {"i1":1,"i2":2,"i1":5} it runs once and i1 ends as 5.
    rest:
        while (s.NextField(out var key))
        {
            if (key.SequenceEqual("i1"u8)) c.i1 = s.Int();
            else if (key.SequenceEqual("i2"u8)) c.i2 = s.Int();
            else s.Skip();
        }
        // A struct cell is returned by value, so rows do not share it.
        return c;
    }

    internal static T_i2 ReadJson(ref Utf8JsonReader r)
    {
        var c = new T_i2();
        TableJson.ExpectObject(ref r);
        while (TableJson.NextField(ref r))
        {
            // The reader stands on a field name here, and each branch must consume that field's
            // value, or the next NextField would start in the wrong place. Names match by exact
            // case, so "I1" is skipped as unknown.
            if (r.ValueTextEquals("i1"u8)) c.i1 = TableJson.Int(ref r, "i1");
            else if (r.ValueTextEquals("i2"u8)) c.i2 = TableJson.Int(ref r, "i2");
            else TableJson.SkipField(ref r);
        }
        return c;
    }

    /// <summary>
    /// Zeros are written too, and the fields go out in the order Scan tries first.
    /// </summary>
    internal static void WriteJson(Utf8JsonWriter w, T_i2 c)
    {
        w.WriteStartObject();
        w.WriteNumber("i1"u8, c.i1);
        w.WriteNumber("i2"u8, c.i2);
        w.WriteEndObject();
    }
}

public partial struct T_i3 : IJsonRead<T_i3>, IScanRead<T_i3>
{
    static T_i3 IJsonRead<T_i3>.Read(ref Utf8JsonReader r) => ReadJson(ref r);

    static T_i3 IScanRead<T_i3>.Scan(ref TableScan s)
    {
        var c = new T_i3();
        if (!s.StartObject()) return c;
        if (!s.Expect("\"i1\":"u8)) goto rest;
        c.i1 = s.Int();
        if (!s.Expect("\"i2\":"u8)) goto rest;
        c.i2 = s.Int();
        // A miss this late keeps i1 and i2 as read; the loop only adds what is left.
        if (!s.Expect("\"i3\":"u8)) goto rest;
        c.i3 = s.Int();
    rest:
        while (s.NextField(out var key))
        {
            if (key.SequenceEqual("i1"u8)) c.i1 = s.Int();
            else if (key.SequenceEqual("i2"u8)) c.i2 = s.Int();
            else if (key.SequenceEqual("i3"u8)) c.i3 = s.Int();
            else s.Skip();
        }
        return c;
    }

    internal static T_i3 ReadJson(ref Utf8JsonReader r)
    {
        var c = new T_i3();
        TableJson.ExpectObject(ref r);
        while (TableJson.NextField(ref r))
        {
            if (r.ValueTextEquals("i1"u8)) c.i1 = TableJson.Int(ref r, "i1");
            else if (r.ValueTextEquals("i2"u8)) c.i2 = TableJson.Int(ref r, "i2");
            else if (r.ValueTextEquals("i3"u8)) c.i3 = TableJson.Int(ref r, "i3");
            else TableJson.SkipField(ref r);
        }
        return c;
    }

    internal static void WriteJson(Utf8JsonWriter w, T_i3 c)
    {
        w.WriteStartObject();
        w.WriteNumber("i1"u8, c.i1);
        w.WriteNumber("i2"u8, c.i2);
        w.WriteNumber("i3"u8, c.i3);
        w.WriteEndObject();
    }
}

public partial struct T_i1f1 : IJsonRead<T_i1f1>, IScanRead<T_i1f1>
{
    static T_i1f1 IJsonRead<T_i1f1>.Read(ref Utf8JsonReader r) => ReadJson(ref r);

    static T_i1f1 IScanRead<T_i1f1>.Scan(ref TableScan s)
    {
        var c = new T_i1f1();
        if (!s.StartObject()) return c;
        if (!s.Expect("\"i1\":"u8)) goto rest;
        c.i1 = s.Int();
        if (!s.Expect("\"f1\":"u8)) goto rest;
        // The number is read as a float here, while i1 goes through the integer reader; the loop
        // below must pair names and readers the same way.
        c.f1 = s.Float();
    rest:
        while (s.NextField(out var key))
        {
            if (key.SequenceEqual("i1"u8)) c.i1 = s.Int();
            else if (key.SequenceEqual("f1"u8)) c.f1 = s.Float();
            else s.Skip();
        }
        return c;
    }

    internal static T_i1f1 ReadJson(ref Utf8JsonReader r)
    {
        var c = new T_i1f1();
        TableJson.ExpectObject(ref r);
        while (TableJson.NextField(ref r))
        {
            if (r.ValueTextEquals("i1"u8)) c.i1 = TableJson.Int(ref r, "i1");
            else if (r.ValueTextEquals("f1"u8)) c.f1 = TableJson.Float(ref r, "f1");
            else TableJson.SkipField(ref r);
        }
        return c;
    }

    internal static void WriteJson(Utf8JsonWriter w, T_i1f1 c)
    {
        w.WriteStartObject();
        w.WriteNumber("i1"u8, c.i1);
        // Utf8JsonWriter throws an ArgumentException for NaN or an infinity, so f1 must be finite.
        w.WriteNumber("f1"u8, c.f1);
        w.WriteEndObject();
    }
}

public partial struct T_i2_f1 : IJsonRead<T_i2_f1>, IScanRead<T_i2_f1>
{
    static T_i2_f1 IJsonRead<T_i2_f1>.Read(ref Utf8JsonReader r) => ReadJson(ref r);

    static T_i2_f1 IScanRead<T_i2_f1>.Scan(ref TableScan s)
    {
        var c = new T_i2_f1();
        if (!s.StartObject()) return c;
        if (!s.Expect("\"i1\":"u8)) goto rest;
        c.i1 = s.Int();
        if (!s.Expect("\"i2\":"u8)) goto rest;
        c.i2 = s.Int();
        // The order tried is i1, i2, f1; an object holding only i1 and f1 misses at i2, and the
        // loop then picks up f1.
        if (!s.Expect("\"f1\":"u8)) goto rest;
        c.f1 = s.Float();
    rest:
        while (s.NextField(out var key))
        {
            if (key.SequenceEqual("i1"u8)) c.i1 = s.Int();
            else if (key.SequenceEqual("i2"u8)) c.i2 = s.Int();
            else if (key.SequenceEqual("f1"u8)) c.f1 = s.Float();
            else s.Skip();
        }
        return c;
    }

    internal static T_i2_f1 ReadJson(ref Utf8JsonReader r)
    {
        var c = new T_i2_f1();
        TableJson.ExpectObject(ref r);
        while (TableJson.NextField(ref r))
        {
            if (r.ValueTextEquals("i1"u8)) c.i1 = TableJson.Int(ref r, "i1");
            else if (r.ValueTextEquals("i2"u8)) c.i2 = TableJson.Int(ref r, "i2");
            else if (r.ValueTextEquals("f1"u8)) c.f1 = TableJson.Float(ref r, "f1");
            else TableJson.SkipField(ref r);
        }
        return c;
    }

    internal static void WriteJson(Utf8JsonWriter w, T_i2_f1 c)
    {
        w.WriteStartObject();
        w.WriteNumber("i1"u8, c.i1);
        w.WriteNumber("i2"u8, c.i2);
        w.WriteNumber("f1"u8, c.f1);
        w.WriteEndObject();
    }
}

public sealed partial class T_List : IJsonRead<T_List>, IScanRead<T_List>
{
    static T_List IJsonRead<T_List>.Read(ref Utf8JsonReader r) => ReadJson(ref r);

    /// <summary>
    /// With a single field there is no order to try, so names are matched from the start.
    /// </summary>
    static T_List IScanRead<T_List>.Scan(ref TableScan s)
    {
        // The constructor makes an empty list, so an object without "list" gives an empty list and
        // not null.
        var c = new T_List();
        if (!s.StartObject()) return c;
        while (s.NextField(out var key))
        {
            if (key.SequenceEqual("list"u8)) s.Ints(c.list);
            else s.Skip();
        }
        return c;
    }

    internal static T_List ReadJson(ref Utf8JsonReader r)
    {
        var c = new T_List();
        TableJson.ExpectObject(ref r);
        while (TableJson.NextField(ref r))
        {
            // The numbers go into the list the cell already owns; the field is not replaced.
            if (r.ValueTextEquals("list"u8)) TableJson.Ints(ref r, "list", c.list);
            else TableJson.SkipField(ref r);
        }
        return c;
    }

    /// <summary>
    /// Takes null, unlike the struct cells' writers: a null cell still becomes an object, with a
    /// null list handed to WriteInts.
    /// </summary>
    internal static void WriteJson(Utf8JsonWriter w, T_List? c)
    {
        w.WriteStartObject();
        TableJson.WriteInts(w, "list"u8, c?.list);
        w.WriteEndObject();
    }
}

public partial struct T_Pos : IJsonRead<T_Pos>, IScanRead<T_Pos>
{
    static T_Pos IJsonRead<T_Pos>.Read(ref Utf8JsonReader r) => ReadJson(ref r);

    static T_Pos IScanRead<T_Pos>.Scan(ref TableScan s)
    {
        var c = new T_Pos();
        if (!s.StartObject()) return c;
        // Both coordinates are floats; {"y":2,"x":1} misses here and the loop reads y, then x.
        if (!s.Expect("\"x\":"u8)) goto rest;
        c.x = s.Float();
        if (!s.Expect("\"y\":"u8)) goto rest;
        c.y = s.Float();
    rest:
        while (s.NextField(out var key))
        {
            if (key.SequenceEqual("x"u8)) c.x = s.Float();
            else if (key.SequenceEqual("y"u8)) c.y = s.Float();
            else s.Skip();
        }
        return c;
    }

    internal static T_Pos ReadJson(ref Utf8JsonReader r)
    {
        var c = new T_Pos();
        TableJson.ExpectObject(ref r);
        while (TableJson.NextField(ref r))
        {
            if (r.ValueTextEquals("x"u8)) c.x = TableJson.Float(ref r, "x");
            else if (r.ValueTextEquals("y"u8)) c.y = TableJson.Float(ref r, "y");
            else TableJson.SkipField(ref r);
        }
        return c;
    }

    /// <summary>
    /// Both coordinates must be finite, or WriteNumber throws with the object left open in the
    /// writer.
    /// </summary>
    internal static void WriteJson(Utf8JsonWriter w, T_Pos c)
    {
        w.WriteStartObject();
        w.WriteNumber("x"u8, c.x);
        w.WriteNumber("y"u8, c.y);
        w.WriteEndObject();
    }
}
