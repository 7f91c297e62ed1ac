namespace KelFramework;

/// <summary>The wait of the table load; on a broken load it finishes with <see cref="Error"/> set.</summary>
public sealed class TableLoadWait : AsyncWait
{
    /// <summary>Why the load failed, naming the table (and the ID); null while loading and after success.</summary>
    public string? Error { get; private set; }

    /// <summary>The table that failed, when one did.</summary>
    public string? Table { get; private set; }

    /// <summary>The repeated ID, when that is the fault.</summary>
    public int? RowId { get; private set; }

    public bool Failed => Error != null;

    internal void Fail(string error, string? table = null, int? rowId = null)
    {
        if (IsDone) return;
        Error = error;
        Table = table;
        RowId = rowId;
        FinishWait();
    }
}
