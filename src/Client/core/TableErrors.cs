namespace KelFramework;

/// <summary>A table that cannot be loaded: it cannot be read, or it repeats an ID.</summary>
public sealed class TableLoadException : Exception
{
    public TableLoadException(string table, string message, int? rowId = null, Exception? inner = null)
        : base(message, inner)
    {
        Table = table;
        RowId = rowId;
    }

    /// <summary>The table's class name, such as ItemTable.</summary>
    public string Table { get; }

    /// <summary>The repeated ID, when that is the fault.</summary>
    public int? RowId { get; }
}

/// <summary>A value of a table text that does not fit its field; the path grows as the error leaves nested values.</summary>
internal sealed class TableFieldException(string path, string detail, long offset) : Exception(detail)
{
    public string Path { get; } = path;
    public string Detail { get; } = detail;
    /// <summary>Byte offset of the offending value in the text.</summary>
    public long Offset { get; } = offset;

    public TableFieldException Within(string outer)
        => new(Path.Length == 0 ? outer : Path[0] == '[' ? outer + Path : outer + "." + Path, Detail, Offset);
}
