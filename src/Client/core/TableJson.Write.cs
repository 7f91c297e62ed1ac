/*
 * Writes a table as the JSON text that the readers in this class take back: one object whose
 * "data" list holds the rows in order. WriteForm opens that frame and hands each row to a
 * delegate, which builds the row from the field helpers. The helpers append to the caller's
 * writer, so call order is field order.
 */
using System.Globalization;
using System.Text.Json;

namespace KelFramework;

internal static partial class TableJson
{
    /// <summary>
    /// The delegate must write one complete value per row, since only commas and the outer frame
    /// come from here.
    /// </summary>
    public static void WriteForm<S>(Utf8JsonWriter w, DataForm<S> form, JsonItemWriter<S> writeRow) where S : BaseData
    {
        w.WriteStartObject();
        w.WriteStartArray("data"u8);
        foreach (var row in form.data) writeRow(w, row);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    public static void WriteBaseFields(Utf8JsonWriter w, BaseData row)
    {
        // Written even when 0, because the full reader rejects a row without an ID field.
        w.WriteNumber("ID"u8, row.ID);
        WriteString(w, "Name"u8, row.Name);
        WriteString(w, "Description"u8, row.Description);
    }

    public static void WriteInt(Utf8JsonWriter w, ReadOnlySpan<byte> name, int value) => w.WriteNumber(name, value);

    public static void WriteFloat(Utf8JsonWriter w, ReadOnlySpan<byte> name, float value) => w.WriteNumber(name, value);

    public static void WriteBool(Utf8JsonWriter w, ReadOnlySpan<byte> name, bool value) => w.WriteBoolean(name, value);

    /// <summary>
    /// Null becomes "", as the reader accepts only a text token here; null and empty therefore read
    /// back alike.
    /// </summary>
    public static void WriteString(Utf8JsonWriter w, ReadOnlySpan<byte> name, string? value) => w.WriteString(name, value ?? "");

    public static void WriteDate(Utf8JsonWriter w, ReadOnlySpan<byte> name, DateTime value)
    {
        // DateFormat always yields 19 characters, so 32 suffice; fractions of a second are
        // dropped.
        Span<char> text = stackalloc char[32];
        value.TryFormat(text, out var n, DateFormat, CultureInfo.InvariantCulture);
        w.WriteString(name, text[..n]);
    }

    /// <summary>
    /// A null list is written as [], since the reader expects a list and refuses null.
    /// </summary>
    public static void WriteInts(Utf8JsonWriter w, ReadOnlySpan<byte> name, List<int>? values)
    {
        w.WriteStartArray(name);
        if (values != null) foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    public static void WriteStrings(Utf8JsonWriter w, ReadOnlySpan<byte> name, List<string>? values)
    {
        w.WriteStartArray(name);
        if (values != null) foreach (var v in values) w.WriteStringValue(v ?? "");
        w.WriteEndArray();
    }

    public static void WriteItems<T>(Utf8JsonWriter w, ReadOnlySpan<byte> name, List<T>? values, JsonItemWriter<T> write)
    {
        w.WriteStartArray(name);
        if (values != null) foreach (var v in values) write(w, v);
        w.WriteEndArray();
    }

    /// <summary>
    /// The delegate must write exactly one value, to pair with the name just written.
    /// </summary>
    public static void WriteItem<T>(Utf8JsonWriter w, ReadOnlySpan<byte> name, T value, JsonItemWriter<T> write)
    {
        w.WritePropertyName(name);
        write(w, value);
    }
}
