using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace KelFramework;

internal delegate IDataForm TableReader(ReadOnlySpan<byte> json);

/// <summary>One of the two reads alone: the quick scan (null when it declines) or the full reader.</summary>
internal delegate IDataForm? TableReadBy(ReadOnlySpan<byte> json, bool quick);

/// <summary>
/// One known table: its class name (the text asset's name), row type, and how it is read and written. Read takes the
/// quick scan and falls back to the full reader; ReadBy takes one of them alone, for the checks that they agree.
/// </summary>
internal sealed record TableKind(
    string Name, Type RowType, Type FormType, Func<IDataForm> Create, TableReader Read, TableReadBy ReadBy,
    Action<Utf8JsonWriter, IDataForm> Write);

/// <summary>
/// The text form of the tables. A table text is named after its table class (ItemTable) and is read only into
/// that class: nothing in the text names a type.
/// </summary>
public static class TableFormat
{
    public const string DateFormat = TableJson.DateFormat;

    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };
    private static readonly JsonWriterOptions Indented = Compact with { Indented = true };

    /// <summary>The table class names, in alphabetical order.</summary>
    public static IReadOnlyList<string> TableNames { get; } = Array.ConvertAll(TableCatalog.All, k => k.Name);

    /// <summary>Whether a text asset of that name (compared ignoring case) is a table.</summary>
    public static bool IsTable(string assetName) => TableCatalog.Find(assetName) != null;

    /// <summary>A new empty table of that class name.</summary>
    public static IDataForm Create(string tableName) => Kind(tableName).Create();

    /// <summary>Reads a table text; fails with <see cref="TableLoadException"/> naming the table and the place.</summary>
    public static IDataForm Read(string tableName, ReadOnlySpan<byte> json) => Kind(tableName).Read(json);

    public static byte[] Write(IDataForm form, bool indented = false)
    {
        var kind = TableCatalog.ByFormType(form.GetType())
            ?? throw new ArgumentException($"{form.GetType().Name} is not a table", nameof(form));
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, indented ? Indented : Compact)) kind.Write(w, form);
        return buffer.WrittenSpan.ToArray();
    }

    private static TableKind Kind(string tableName)
        => TableCatalog.Find(tableName) ?? throw new ArgumentException($"no table {tableName}", nameof(tableName));
}
