using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;
using KelFramework;

namespace Bench;

/// <summary>Loading the 46 tables with 50,000 rows: the whole load, and a hashed look-up.</summary>
[MemoryDiagnoser]
[Config(typeof(HeldMemoryConfig))]
public class TableLoadBench
{
    private TableManager _tables = null!;
    private int[] _ids = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ = TableSet.Assets;
        _tables = TableSet.Load();
        var rnd = new Random(7);
        _ids = Enumerable.Range(0, 1000).Select(_ => rnd.Next(1, TableSet.RowsOf("ItemTable") + 200)).ToArray();
    }

    /// <summary>The total: every table read and indexed.</summary>
    [Benchmark]
    public TableManager LoadAll() => TableSet.Load();

    /// <summary>1000 look-ups by ID, some of them missing; allocates nothing.</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public int Get()
    {
        var found = 0;
        foreach (var id in _ids)
            if (_tables.Get<ItemTemplate>(id) != null) found++;
        return found;
    }
}

/// <summary>
/// The three largest tables: the worker's read of one (parsed and indexed) beside a bare tokeniser walk over the same
/// bytes, so the ratio is what parsing costs over reading the JSON at all; and the main thread's part of the frame
/// that installs it once read. The mean counts the collections that the kept rows cost when reads follow each other.
/// </summary>
[MemoryDiagnoser]
public class TableFrameBench
{
    private TextAsset _asset = null!;
    private IDataForm _read = null!;

    public static IEnumerable<string> LargestTables()
        => TableSet.Assets.OrderByDescending(a => a.Bytes.Length).Take(3).Select(a => a.Name);

    [ParamsSource(nameof(LargestTables))]
    public string Table { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _asset = TableSet.Assets.Single(a => a.Name == Table);
        _read = TableFormat.Read(_asset.Name, _asset.Bytes);
    }

    [Benchmark(Baseline = true)]
    public int Tokeniser()
    {
        var r = new System.Text.Json.Utf8JsonReader(_asset.Bytes);
        var n = 0;
        while (r.Read()) n++;
        return n;
    }

    /// <summary>What the worker does for the table: read and index it.</summary>
    [Benchmark]
    public IDataForm Parse() => TableFormat.Read(_asset.Name, _asset.Bytes);

    /// <summary>What the installing frame still does on the main thread: register the table the worker read.</summary>
    [Benchmark]
    public TableManager Install()
    {
        var tm = new TableManager();
        tm.Install(_read);
        return tm;
    }
}

public sealed class HeldMemoryConfig : ManualConfig
{
    public HeldMemoryConfig() => AddColumn(new HeldMemoryColumn());
}

/// <summary>The memory the loaded tables hold once loading is over (measured once, in the host process).</summary>
public sealed class HeldMemoryColumn() : MeasuredColumn("Held", "Memory the 46 loaded tables hold after the load",
    nameof(TableLoadBench.LoadAll), () => Held.Value)
{
    private static readonly Lazy<string> Held = new(() =>
    {
        _ = TableSet.Assets;
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var tables = TableSet.Load();
        var after = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(tables);
        return $"{(after - before) / (1024.0 * 1024.0):F1} MB";
    });
}

/// <summary>A figure measured once in the host process, shown beside one benchmark (every one when none is named).</summary>
public abstract class MeasuredColumn(string name, string legend, string? method, Func<string> value) : IColumn
{
    public string Id => GetType().Name;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => legend;
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public virtual string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        => method == null || benchmarkCase.Descriptor.WorkloadMethod.Name == method ? value() : "-";
}
