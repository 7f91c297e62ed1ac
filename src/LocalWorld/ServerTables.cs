using KelFramework;

namespace LocalWorld;

/// <summary>The game tables as the sample game server reads them: its own copy of the table texts.</summary>
public sealed class ServerTables
{
    public const string Folder = "tables";

    private readonly Dictionary<Type, IDataForm> _byRow = new();

    /// <summary>Reads every table text of the folder; one that does not load fails with its name.</summary>
    public static ServerTables Load(string folder)
    {
        var tables = new ServerTables();
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!TableFormat.IsTable(name)) continue;
            var form = TableFormat.Read(name, File.ReadAllBytes(file));
            form.Init();
            tables._byRow[RowType(form)] = form;
        }
        return tables;
    }

    /// <summary>The server's tables beside its data: "tables" inside the data folder, else the one next to it.</summary>
    public static string FolderFor(string worldRoot)
    {
        var inside = Path.Combine(worldRoot, Folder);
        return Directory.Exists(inside) ? inside : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(worldRoot).TrimEnd(Path.DirectorySeparatorChar)) ?? ".", Folder);
    }

    private static Type RowType(IDataForm form)
    {
        for (var t = form.GetType(); t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(DataForm<>)) return t.GetGenericArguments()[0];
        throw new InvalidDataException(form.GetType().Name + " is not a table");
    }

    public T? Get<T>(int id) where T : BaseData => _byRow.TryGetValue(typeof(T), out var f) ? f.Get<T>(id) : null;

    public List<T> All<T>() where T : BaseData => _byRow.TryGetValue(typeof(T), out var f) ? f.FindAll<T>(null) : new List<T>();
}
