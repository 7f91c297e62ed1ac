namespace KelFramework;

/// <summary>The root of every table row.</summary>
public abstract class InternalData
{
    /// <summary>Appends sample entries to list fields for the authoring tool; the client never calls it.</summary>
    public virtual void ExportDefaultProperties() { }
}

/// <summary>The base of every row type: its key, display name and display text.</summary>
public abstract class BaseData : InternalData
{
    /// <summary>The row's key, unique within its table.</summary>
    [Table("ID")] public int ID;

    [Table("名字")] public string Name { get => _name ?? Text(ref _name, _nameAt); set => Set(out _name, out _nameAt, value); }

    [Table("描述")] public string Description { get => _description ?? Text(ref _description, _descriptionAt); set => Set(out _description, out _descriptionAt, value); }

    private protected string? _name = "none";
    private protected TableText _nameAt;
    private protected string? _description = "none";
    private protected TableText _descriptionAt;

    /// <summary>The texts of the table the quick scan read this row from: those the row has not yet decoded.</summary>
    internal TableTexts? Texts;

    // A text kept as bytes is decoded on its first read; a text set, null included, is the row's own.
    private protected string Text(ref string? text, TableText at)
    {
        if (at.Length == 0) return text!;
        return text = Texts!.Decode(at);
    }

    private protected static void Set(out string? text, out TableText at, string value)
    {
        text = value;
        at = default;
    }
}

/// <summary>The caption of a row field, for the authoring tool; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class TableAttribute(string explain) : Attribute
{
    public string Explain { get; } = explain;
}
