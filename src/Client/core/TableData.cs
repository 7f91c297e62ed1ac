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

    [Table("名字")] public string Name = "none";

    [Table("描述")] public string Description = "none";
}

/// <summary>The caption of a row field, for the authoring tool; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class TableAttribute(string explain) : Attribute
{
    public string Explain { get; } = explain;
}
