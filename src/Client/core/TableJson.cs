using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace KelFramework;

/// <summary>Reads one element of a list or one nested record; the reader stands on the element's first token.</summary>
internal interface IJsonRead<T>
{
    static abstract T Read(ref Utf8JsonReader r);
}

internal delegate void JsonItemWriter<in T>(Utf8JsonWriter w, T value);

/// <summary>Reads one table row, telling whether it carried its ID field.</summary>
internal delegate T JsonRowReader<T>(ref Utf8JsonReader r, out bool hasId);

/// <summary>
/// The table text format: a JSON object whose "data" holds the rows in order, each row an object of its fields
/// by name. Field helpers are called with the reader on the field's name and leave it on the value's last token.
/// </summary>
internal static partial class TableJson
{
    /// <summary>Dates are calendar values in this one form, read and written with the invariant culture.</summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    private static readonly JsonReaderOptions NoComments = ReaderOptions with { CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>
    /// Reads a whole table text into a new table. A row without its ID field, or with an ID already read, ends the
    /// read at that row: a broken table never costs the whole text's rows first.
    /// </summary>
    public static TForm ReadForm<TForm, S>(string table, ReadOnlySpan<byte> json, JsonRowReader<S> readRow, ScanRowReader<S> scanRow)
        where TForm : DataForm<S>, new() where S : BaseData
    {
        json = WithoutBom(json);
        // Most texts are plain and the quick scan reads them; it declines the rest, and every fault, to the reader.
        return TryScan<TForm, S>(json, scanRow) ?? ReadWhole<TForm, S>(table, json, readRow);
    }

    private static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> json) => json.StartsWith("\uFEFF"u8) ? json[3..] : json;

    /// <summary>The table as the quick scan alone reads it; null when it declines.</summary>
    internal static TForm? ScanForm<TForm, S>(ReadOnlySpan<byte> json, ScanRowReader<S> scanRow)
        where TForm : DataForm<S>, new() where S : BaseData
        => TryScan<TForm, S>(WithoutBom(json), scanRow);

    /// <summary>The table as the full reader alone reads it.</summary>
    internal static TForm ReadFull<TForm, S>(string table, ReadOnlySpan<byte> json, JsonRowReader<S> readRow)
        where TForm : DataForm<S>, new() where S : BaseData
        => ReadWhole<TForm, S>(table, WithoutBom(json), readRow);

    private static TForm ReadWhole<TForm, S>(string table, ReadOnlySpan<byte> json, JsonRowReader<S> readRow)
        where TForm : DataForm<S>, new() where S : BaseData
    {
        // Tokenising is quicker when not looking for comments, and few texts hold any: a text that fails so is read
        // again allowing them, which also gives its fault exactly as a single read would.
        try { return ReadForm<TForm, S>(table, json, readRow, NoComments); }
        catch (TableLoadException e) when (e.InnerException is JsonException) { }
        return ReadForm<TForm, S>(table, json, readRow, ReaderOptions);
    }

    [ThreadStatic] private static DateTime t_readTime;

    /// <summary>When the table being read on this thread was begun: the time its rows are made.</summary>
    public static DateTime ReadTime => t_readTime;

    private static TForm ReadForm<TForm, S>(string table, ReadOnlySpan<byte> json, JsonRowReader<S> readRow, JsonReaderOptions options)
        where TForm : DataForm<S>, new() where S : BaseData
    {
        t_readTime = DateTime.Now;
        var form = new TForm();
        var r = new Utf8JsonReader(json, options);
        var rowIndex = -1;
        var (rows, ids) = RowBuffers<S>.Take();
        try
        {
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject)
                throw new TableFieldException("", "expects an object with a \"data\" list", r.TokenStartIndex);
            var sawData = false;
            while (NextField(ref r))
            {
                if (!r.ValueTextEquals("data"u8)) { SkipField(ref r); continue; }
                sawData = true;
                r.Read();
                if (r.TokenType != JsonTokenType.StartArray) throw Expected(ref r, "a list of rows");
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    rowIndex++;
                    var start = r.TokenStartIndex;
                    var row = readRow(ref r, out var hasId);
                    if (!hasId) throw new TableFieldException("", "has no ID", start);
                    if (!ids.Add(row.ID))
                        throw new TableLoadException(table,
                            $"table {table} repeats ID {row.ID} at row {rowIndex + 1} (line {LineOf(json, start)})", row.ID);
                    rows.Add(row);
                }
                rowIndex = -1;
            }
            if (!sawData) throw new TableFieldException("", "has no \"data\" list", r.TokenStartIndex);
            if (r.Read()) throw new TableFieldException("", "has text after the table", r.TokenStartIndex);
            // the table's list and index made once, at their size, and the table comes out indexed
            form.Fill(rows);
        }
        catch (TableFieldException e)
        {
            var at = rowIndex >= 0 ? $"row {rowIndex + 1}" : "table";
            var field = e.Path.Length == 0 ? "" : $" field \"{e.Path}\"";
            throw new TableLoadException(table,
                $"table {table} could not be read: {at}{field} {e.Detail} (line {LineOf(json, e.Offset)})", inner: e);
        }
        catch (InvalidOperationException e)
        {
            // a name comparison met an escaped field name that is no valid text
            var at = rowIndex >= 0 ? $"row {rowIndex + 1}" : "table";
            throw new TableLoadException(table,
                $"table {table} could not be read: {at} holds a field name that is not valid UTF-8 (line {LineOf(json, r.TokenStartIndex)})", inner: e);
        }
        catch (JsonException e)
        {
            var at = rowIndex >= 0 ? $"row {rowIndex + 1}: " : "";
            throw new TableLoadException(table,
                $"table {table} could not be read: {at}not valid JSON (line {(e.LineNumber ?? 0) + 1})", inner: e);
        }
        finally
        {
            RowBuffers<S>.Give(rows, ids);
        }
        return form;
    }

    // The rows of a table and their IDs gather in buffers the thread keeps, so a read allocates only what it keeps.
    private static class RowBuffers<S>
    {
        [ThreadStatic] private static List<S>? t_rows;
        [ThreadStatic] private static HashSet<int>? t_ids;

        public static (List<S> Rows, HashSet<int> Ids) Take()
        {
            var taken = (t_rows ?? new List<S>(), t_ids ?? new HashSet<int>());
            (t_rows, t_ids) = (null, null);
            return taken;
        }

        public static void Give(List<S> rows, HashSet<int> ids)
        {
            var keep = rows.Count <= 1 << 17;
            rows.Clear();
            ids.Clear();
            if (keep) (t_rows, t_ids) = (rows, ids);
        }
    }

    private static int LineOf(ReadOnlySpan<byte> json, long offset)
    {
        var end = (int)Math.Clamp(offset, 0, json.Length);
        return json[..end].Count((byte)'\n') + 1;
    }

    public static void ExpectObject(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw Expected(ref r, "an object");
    }

    /// <summary>Moves to the next field name of the object; false at its end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool NextField(ref Utf8JsonReader r)
    {
        r.Read();
        return r.TokenType == JsonTokenType.PropertyName;
    }

    /// <summary>Longer field names than this are no field of a row and are skipped.</summary>
    public const int MaxFieldName = 64;

    /// <summary>
    /// The name of the field the reader is on as UTF-8 bytes: the text itself when plain, else unescaped into
    /// <paramref name="buffer"/>, empty when it does not fit (no field has such a name). Allocates nothing. A plain
    /// name is not checked here: one that matches a field is plain ASCII, and <see cref="SkipUnknown"/> checks the rest.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ReadOnlySpan<byte> FieldKey(in Utf8JsonReader r, Span<byte> buffer)
    {
        if (!r.ValueIsEscaped) return r.ValueSpan;
        try { return buffer[..r.CopyString(buffer)]; }
        catch (ArgumentException) { return default; } // does not fit: no field has such a name
        catch (InvalidOperationException) { throw NotUtf8(in r, "a field name"); }
    }

    /// <summary>Skips a field no row knows; its name must still be valid UTF-8.</summary>
    public static void SkipUnknown(ref Utf8JsonReader r)
    {
        if (!r.ValueIsEscaped && !System.Text.Unicode.Utf8.IsValid(r.ValueSpan)) throw NotUtf8(in r, "a field name");
        SkipField(ref r);
    }

    private static TableFieldException NotUtf8(in Utf8JsonReader r, string what, string field = "")
        => new(field, $"holds {what} that is not valid UTF-8", r.TokenStartIndex);

    public static void SkipField(ref Utf8JsonReader r)
    {
        r.Read();
        r.Skip();
    }

    /// <summary>Reads ID, Name or Description when the reader is on one of them.</summary>
    public static bool ReadBaseField(ref Utf8JsonReader r, BaseData row)
    {
        if (r.ValueTextEquals("ID"u8)) row.ID = Int(ref r, "ID");
        else if (r.ValueTextEquals("Name"u8)) row.Name = String(ref r, "Name");
        else if (r.ValueTextEquals("Description"u8)) row.Description = String(ref r, "Description");
        else return false;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Int(ref Utf8JsonReader r, string field)
    {
        r.Read();
        return IntValue(ref r, field);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Float(ref Utf8JsonReader r, string field)
    {
        r.Read();
        return FloatValue(ref r, field);
    }

    public static bool Bool(ref Utf8JsonReader r, string field)
    {
        r.Read();
        return r.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw Expected(ref r, "true or false", field),
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static string String(ref Utf8JsonReader r, string field)
    {
        r.Read();
        return StringValue(ref r, field);
    }

    public static DateTime Date(ref Utf8JsonReader r, string field)
    {
        r.Read();
        if (r.TokenType == JsonTokenType.String && !r.ValueIsEscaped && TableNumbers.TryDate(r.ValueSpan, out var date)) return date;
        if (r.TokenType != JsonTokenType.String || r.ValueSpan.Length > 64) throw Expected(ref r, "a date " + DateFormat, field);
        Span<char> text = stackalloc char[64];
        int n;
        try { n = r.CopyString(text); }
        catch (InvalidOperationException) { throw NotUtf8(in r, "a text", field); }
        if (!DateTime.TryParseExact(text[..n], DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
            throw Expected(ref r, "a date " + DateFormat, field);
        return d;
    }

    /// <summary>A nested record or cell.</summary>
    public static T Cell<T>(ref Utf8JsonReader r, string field) where T : IJsonRead<T>
    {
        r.Read();
        try { return T.Read(ref r); }
        catch (TableFieldException e) { throw e.Within(field); }
    }

    public static void Ints(ref Utf8JsonReader r, string field, List<int> into) => Items<int, IntRead>(ref r, field, into);

    public static void Strings(ref Utf8JsonReader r, string field, List<string> into) => Items<string, StringRead>(ref r, field, into);

    public static void Cells<T>(ref Utf8JsonReader r, string field, List<T> into) where T : IJsonRead<T> => Items<T, T>(ref r, field, into);

    private readonly struct IntRead : IJsonRead<int>
    {
        public static int Read(ref Utf8JsonReader r) => IntValue(ref r, "");
    }

    private readonly struct StringRead : IJsonRead<string>
    {
        public static string Read(ref Utf8JsonReader r) => StringValue(ref r, "");
    }

    // Short lists gather on the stack; the list's own array, sized exactly, is all a list allocates.
    [InlineArray(16)]
    internal struct Gathered<T>
    {
        private T _first;
    }

    /// <summary>Fills the list with the elements of a JSON list, sized exactly to them.</summary>
    private static void Items<T, TRead>(ref Utf8JsonReader r, string field, List<T> into) where TRead : IJsonRead<T>
    {
        r.Read();
        if (r.TokenType != JsonTokenType.StartArray) throw Expected(ref r, "a list", field);
        var gathered = new Gathered<T>();
        Span<T> buffer = gathered;
        var n = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            Grow(ref buffer, n);
            try { buffer[n] = TRead.Read(ref r); }
            catch (TableFieldException e) { throw e.Within($"[{n}]").Within(field); }
            n++;
        }
        SetItems(into, buffer[..n]);
    }

    /// <summary>Room for the element at <paramref name="n"/>: a full buffer doubled onto the heap.</summary>
    internal static void Grow<T>(ref Span<T> buffer, int n)
    {
        if (n < buffer.Length) return;
        var larger = new T[n * 2];
        buffer.CopyTo(larger);
        buffer = larger;
    }

    internal static void SetItems<T>(List<T> into, ReadOnlySpan<T> items)
    {
        into.Clear();
        if (into.Capacity < items.Length) into.Capacity = items.Length;
        into.AddRange(items);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int IntValue(ref Utf8JsonReader r, string field)
    {
        if (r.TokenType == JsonTokenType.Number && (TableNumbers.TryInt(r.ValueSpan, out var v) || r.TryGetInt32(out v))) return v;
        throw Expected(ref r, "an integer", field);
    }

    public static float FloatValue(ref Utf8JsonReader r, string field)
    {
        if (r.TokenType == JsonTokenType.Number
            && (TableNumbers.TryFloat(r.ValueSpan, out var v) || (r.TryGetSingle(out v) && float.IsFinite(v)))) return v;
        throw Expected(ref r, "a number", field);
    }

    public static string StringValue(ref Utf8JsonReader r, string field)
    {
        if (r.TokenType != JsonTokenType.String) throw Expected(ref r, "a text", field);
        var raw = r.ValueSpan;
        if (!r.ValueIsEscaped && raw.Length <= ShortText)
        {
            // checked and decoded in one pass; a text never has more UTF-16 units than UTF-8 bytes
            Span<char> text = stackalloc char[ShortText];
            if (System.Text.Unicode.Utf8.ToUtf16(raw, text, out _, out var n, replaceInvalidSequences: false) != System.Buffers.OperationStatus.Done)
                throw NotUtf8(in r, "a text", field);
            return new string(text[..n]);
        }
        try { return r.GetString()!; }
        catch (InvalidOperationException) { throw NotUtf8(in r, "a text", field); }
    }

    private const int ShortText = 128;

    public static TableFieldException Expected(ref Utf8JsonReader r, string what, string field = "")
    {
        var got = r.TokenType switch
        {
            JsonTokenType.String => "a text",
            JsonTokenType.Number => "the number " + System.Text.Encoding.UTF8.GetString(r.ValueSpan),
            JsonTokenType.True or JsonTokenType.False => "a truth value",
            JsonTokenType.Null => "null",
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "a list",
            _ => "nothing",
        };
        return new TableFieldException(field, $"expects {what}, not {got}", r.TokenStartIndex);
    }

}
