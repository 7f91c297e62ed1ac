/*
 * Checks the background warm-up of generic framework types. CodeWarmUp.Instantiations collects the
 * types from the fields an assembly declares, and CodeWarmUp.Start compiles them on a thread of
 * its own. Holder supplies the fields to be found, and BrokenAssembly makes the search fail so
 * that the logging of a failure can be seen.
 */
using System.Reflection;
using Engine;
using TestKit;

namespace Tests;

public class CodeWarmUpTests
{
    private readonly record struct Cell(int X, int Y);

    /// <summary>
    /// Never instantiated: only the declared field types matter, so the warnings about unused
    /// fields are switched off.
    /// </summary>
    private sealed class Holder
    {
#pragma warning disable CS0169, CS0649, IDE0044, IDE0051
        private Dictionary<(int, int), string>? _byCell;
        private static HashSet<Cell>? _seen;
        private List<string>? _names;
        /// <summary>
        /// The outer list holds a reference type and the inner one a value type, so only
        /// List&lt;long&gt; is expected from this field.
        /// </summary>
        private List<List<long>>? _nested;
        private Func<int, Cell>? _pick;
#pragma warning restore CS0169, CS0649, IDE0044, IDE0051
    }

    [Fact]
    public void Finds_the_framework_types_that_fields_hold_over_value_types_however_deep_with_their_nested_types()
    {
        var found = CodeWarmUp.Instantiations(typeof(Holder).Assembly);
        Assert.Contains(typeof(Dictionary<(int, int), string>), found);
        Assert.Contains(typeof(HashSet<Cell>), found);
        Assert.Contains(typeof(List<long>), found);
        Assert.Contains(typeof(Func<int, Cell>), found);
        // and the enumerators and views a loop over them uses
        Assert.Contains(typeof(Dictionary<(int, int), string>.KeyCollection.Enumerator), found);
        Assert.Contains(typeof(Dictionary<(int, int), string>.ValueCollection), found);
        Assert.Contains(typeof(HashSet<Cell>.Enumerator), found);
        Assert.Contains(typeof(List<long>.Enumerator), found);
        // Over reference types alone the framework's shared code serves; a tuple is a value type of its own.
        Assert.DoesNotContain(typeof(List<string>), found);
        Assert.DoesNotContain(typeof(List<List<long>>), found);
        Assert.Contains(typeof(ValueTuple<int, int>), found);
    }

    [Fact]
    public void The_warm_up_compiles_what_it_found_and_ends_by_itself()
    {
        var thread = CodeWarmUp.Start(typeof(World).Assembly, typeof(Holder).Assembly);
        // A background thread cannot keep the process alive after the game ends.
        Assert.True(thread.IsBackground);
        // There is no time limit: a warm-up that never ended would hang the test here.
        thread.Join();
    }
}

[Collection(Collections.World)]
public class CodeWarmUpFailureTests
{
    // Reflection over an assembly whose dependency went missing fails with what the warm-up names nowhere.
    private sealed class BrokenAssembly : Assembly
    {
        public override Type[] GetTypes() => throw new FileNotFoundException("Could not load file or assembly 'Gone'.");
    }

    [Fact]
    public void A_failure_of_the_warm_up_is_logged_and_ends_it_not_the_game()
    {
        var world = new World();
        try
        {
            // The intact assembly comes first and the broken one second; Join makes sure the
            // warning is written before the log is read.
            var thread = CodeWarmUp.Start(typeof(World).Assembly, new BrokenAssembly());
            thread.Join();
            Assert.True(world.Log.Contains(LogLevel.Warning, "code warm-up stopped: FileNotFoundException: Could not load file or assembly 'Gone'."));
        }
        finally { world.Quit(); }
    }
}
