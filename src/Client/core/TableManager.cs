using System.Collections;

namespace KelFramework;

/// <summary>
/// Loads every table of the bundle "datas", one per frame, and answers look-ups by row type for the rest of the run.
/// </summary>
public sealed partial class TableManager : ManagerBase
{
    private const string BundleName = "datas";

    private readonly Dictionary<string, IDataForm> m_tables = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, IDataForm> _byRowType = new();
    private TableLoadWait? _wait;
    private bool _started;

    public int TableCount => m_tables.Count;

    /// <summary>Starts the load on the first call; every call returns the same wait.</summary>
    public TableLoadWait LoadAsync()
    {
        if (_wait != null) return _wait;
        _wait = new TableLoadWait();
        TableReads.Prime();
        try
        {
            Mgrs.AssetMgr.LoadAsset(EAssetGroup.datas, BundleName, loader => OnBundle(loader.Bundle, () => loader.UnLoadAsset(true)));
        }
        catch (Exception e)
        {
            Fail($"table bundle {BundleName} could not be loaded: {e.Message}");
        }
        return _wait;
    }

    /// <summary>Loads the tables of a bundle already at hand; none is a bundle that could not be loaded.</summary>
    internal TableLoadWait LoadFromBundle(AssetBundle? bundle)
    {
        _wait ??= new TableLoadWait();
        OnBundle(bundle, () => bundle?.Unload(true));
        return _wait;
    }

    private void OnBundle(AssetBundle? bundle, Action unload)
    {
        if (_started || _wait == null || _wait.IsDone) return;
        if (bundle == null)
        {
            Fail($"table bundle {BundleName} could not be loaded");
            return;
        }
        _started = true;
        // On the registry's object, which survives scene changes.
        MsgCenter.Instance.StartRoutine(LoadTables(bundle, unload, _wait));
    }

    private IEnumerator LoadTables(AssetBundle bundle, Action unload, TableLoadWait wait)
    {
        var assets = bundle.LoadAllAssets().ToArray();
        var n = assets.Length;
        // Read ahead on a worker; each frame installs the next table, reading it here only if the worker is behind.
        var reads = new TableReads(assets);
        try
        {
            reads.Start();
            for (var i = 0; i < n; i++)
            {
                Exception? failure = null;
                try { Install(reads.Take(i)); }
                catch (Exception e) { failure = e; }
                if (failure != null)
                {
                    reads.Stop();
                    unload();
                    if (failure is TableLoadException t) Fail(t.Message, t.Table, t.RowId);
                    else Fail($"table {assets[i].Key} could not be loaded: {failure.Message}", assets[i].Key);
                    yield break;
                }
                wait.Proccess = (float)i / n;
                yield return null;
            }
        }
        finally
        {
            reads.Stop();
        }
        unload();
        wait.FinishWait();
        Log.Info($"load table success,table count={n}");
    }

    private void Fail(string error, string? table = null, int? rowId = null)
    {
        Log.Error("load table failed: " + error);
        _wait?.Fail(error, table, rowId);
    }

    /// <summary>
    /// Registers one asset: a table text is read into its table class, a table is taken as it is, anything else is
    /// skipped. The first table of a name wins. Fails with <see cref="TableLoadException"/> on a broken table.
    /// </summary>
    public void AddTable(object? asset) => Install(Read(asset));

    /// <summary>
    /// The indexed table of an asset: a table text read into a new table (the read indexes it), a table taken as
    /// it is and indexed; null for anything else.
    /// </summary>
    private static IDataForm? Read(object? asset)
    {
        switch (asset)
        {
            case IDataForm form:
                form.Init();
                return form;
            case TextAsset text when TableCatalog.Find(text.Name) is { } kind:
                return kind.Read(text.Bytes);
            default:
                return null;
        }
    }

    internal void Install(IDataForm? table)
    {
        if (table == null) return;
        if (!m_tables.TryAdd(table.TableName, table)) return;
        _byRowType.TryAdd(table.RowType, table);
        Installs++;
    }

    /// <summary>Tables installed so far: what is computed from rows stays valid while it and the manager are the same.</summary>
    internal int Installs { get; private set; }

    /// <summary>The row of type T with that ID, or null. Hashed; allocates nothing.</summary>
    public T? Get<T>(int id) where T : BaseData => Form<T>()?.Row(id);

    /// <summary>The first row, in table order, whose <paramref name="key"/> is <paramref name="value"/>, or null. Hashed; allocates nothing.</summary>
    public T? Find<T, K>(RowKey<T, K> key, K value) where T : BaseData where K : notnull, IEquatable<K>
        => Form<T>()?.Find(key, value);

    /// <summary>Every row, in table order, whose <paramref name="key"/> is <paramref name="value"/>; none without the table. Hashed; allocates nothing.</summary>
    public ReadOnlySpan<T> FindAll<T, K>(RowKey<T, K> key, K value) where T : BaseData where K : notnull, IEquatable<K>
        => Form<T>() is { } form ? form.FindAll(key, value) : default;

    // The table of row type T; every table of rows of T is a DataForm<T>.
    private DataForm<T>? Form<T>() where T : BaseData
    {
        if (ReferenceEquals(Registered<T>.Owner, this)) return Registered<T>.Form;
        if (!_byRowType.TryGetValue(typeof(T), out var table) || table is not DataForm<T> form) return null;
        Registered<T>.Owner = this;
        Registered<T>.Form = form;
        return form;
    }

    // The registered table of each row type, remembered for the manager that registered it: skips the type look-up.
    private static class Registered<T> where T : BaseData
    {
        public static TableManager? Owner;
        public static DataForm<T>? Form;

        static Registered() => World.AddStaticReset(() => { Owner = null; Form = null; });
    }

    /// <summary>The first row, in table order, for which <paramref name="match"/> holds, or null.</summary>
    public T? Find<T>(Predicate<T> match) where T : BaseData
    {
        ArgumentNullException.ThrowIfNull(match);
        return _byRowType.TryGetValue(typeof(T), out var table) ? table.Find(match) : null;
    }

    /// <summary>A new list of every row, in table order, for which <paramref name="match"/> holds; all rows when it is null.</summary>
    public List<T> FindAll<T>(Predicate<T>? match = null) where T : BaseData
        => _byRowType.TryGetValue(typeof(T), out var table) ? table.FindAll(match) : new List<T>();
}
