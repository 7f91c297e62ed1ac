using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestKit;

/// <summary>
/// Runs a test assembly's collections, classes and cases in an order shuffled by the seed in TEST_ORDER_SEED, the
/// default order without it. Built in only with -p:SeededOrder=true, for hunting tests that hang on their order.
/// </summary>
public sealed class SeededOrder : ITestCaseOrderer, ITestCollectionOrderer
{
    public const string Variable = "TEST_ORDER_SEED";

    private readonly DefaultTestCaseOrderer _cases;
    private readonly DefaultTestCollectionOrderer _collections;

    public SeededOrder(IMessageSink sink)
    {
        _cases = new DefaultTestCaseOrderer(sink);
        _collections = new DefaultTestCollectionOrderer();
    }

    public static string? Seed => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
        => Seed == null ? _cases.OrderTestCases(testCases) : Shuffle(testCases, c => c.UniqueID);

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        => Seed == null ? _collections.OrderTestCollections(testCollections) : Shuffle(testCollections, c => c.UniqueID.ToString());

    internal static List<T> Shuffle<T>(IEnumerable<T> items, Func<T, string> id)
        => Seed is { } seed ? items.OrderBy(i => Key(seed, id(i))).ThenBy(id, StringComparer.Ordinal).ToList() : items.ToList();

    // FNV-1a: the same key for the same seed in every process.
    private static ulong Key(string seed, string id)
    {
        var h = 14695981039346656037UL;
        foreach (var c in seed + "\n" + id) h = (h ^ c) * 1099511628211UL;
        return h;
    }
}

/// <summary>The xunit framework, handing the cases on in <see cref="SeededOrder"/>'s order: the classes of a collection run in it.</summary>
public sealed class SeededOrderFramework : XunitTestFramework
{
    public SeededOrderFramework(IMessageSink sink) : base(sink) { }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink sink) : base(name, source, sink) { }

        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            if (SeededOrder.Seed is { } seed) DiagnosticMessageSink.OnMessage(new DiagnosticMessage("test order seed " + seed));
            base.RunTestCases(SeededOrder.Shuffle(testCases, c => c.UniqueID), executionMessageSink, executionOptions);
        }
    }
}
