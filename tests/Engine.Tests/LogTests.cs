/*
 * Checks when the log makes its text, what text it keeps, and that outputs which fail stop nothing
 * else. Each test builds its own World, writes through the static Log, reads the result from sinks
 * or from world.Log.Lines, and quits the world in a finally block so that a failed assertion does
 * not leave it running. The last test also swaps the console writers and Log.WithoutWorld, which
 * are shared by the whole process, and puts them back.
 */
using System.Collections;
using System.Globalization;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class LogTests
{
    /// <summary>Counts how often it was made into text.</summary>
    private sealed class Spy : IFormattable
    {
        public int Formatted { get; private set; }
        public IFormatProvider? Provider { get; private set; }

        public string ToString(string? format, IFormatProvider? provider)
        {
            Formatted++;
            Provider = provider;
            return "spy";
        }
    }

    [Fact]
    public void A_formatted_line_is_made_only_when_its_level_goes_somewhere()
    {
        var world = new World(new WorldOptions { CaptureLog = false });
        try
        {
            var heard = new List<LogLine>();
            // With capture off, this sink is what decides the levels: Info is below Warning and
            // goes nowhere, so Writes(Info) is false.
            world.Log.AddSink(heard.Add, LogLevel.Warning);
            var spy = new Spy();
            Log.Info(CultureInfo.InvariantCulture, "a={0} b={1} c={2}", spy, 1.5f, 2);
            Log.Info("plain");
            Log.Warn("kept");
            Assert.Equal((false, true, true), (Log.Writes(LogLevel.Info), Log.Writes(LogLevel.Warning), Log.Writes(LogLevel.Error)));
            // The spy was passed as an argument, so a count of 0 shows that formatting waits until
            // some output wants the line.
            Assert.Equal(0, spy.Formatted);
            Assert.Equal([new LogLine(LogLevel.Warning, "kept")], heard);

            var all = new List<LogLine>();
            world.Log.AddSink(all.Add);
            Log.Info(CultureInfo.GetCultureInfo("de-DE"), "a={0} b={1} c={2}", spy, 1.5f, 2);
            // The caller's culture reaches the argument's own ToString, and 1.5f comes out as
            // "1,5". The line is made into text once.
            Assert.Equal((1, CultureInfo.GetCultureInfo("de-DE")), (spy.Formatted, spy.Provider));
            Assert.Equal([new LogLine(LogLevel.Info, "a=spy b=1,5 c=2")], all);
            Assert.Single(heard);
            Assert.Empty(world.Log.Lines);
        }
        finally { world.Quit(); }
    }

    [Fact]
    public void A_captured_world_keeps_every_line_as_the_format_gives_it()
    {
        // Default options capture the lines, so Info counts as written here without any sink
        // added.
        var world = new World();
        try
        {
            Log.Info(CultureInfo.InvariantCulture, "player speed={0},currDistance={1},maxdistance={2}", 10.5f, 3.25f, 100f);
            Log.Info(CultureInfo.InvariantCulture, "{0}/{1}", 1, "x");
            Log.Info(CultureInfo.InvariantCulture, "[{0}]", 0.1);
            Assert.True(Log.Writes(LogLevel.Info));
            Assert.Equal(["player speed=10.5,currDistance=3.25,maxdistance=100", "1/x", "[0.1]"], world.Log.Lines.Select(l => l.Text));
        }
        finally { world.Quit(); }
    }

    /// <summary>An output on a full disk: every write fails.</summary>
    private sealed class FullOutput : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
        /// <summary>
        /// The base class does nothing for an empty string, so the string overloads are overridden
        /// to fail whatever the value.
        /// </summary>
        public override void Write(string? value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    private sealed class Buyer : Component
    {
        public readonly List<string> Done = new();
        /// <summary>
        /// The routine logs in its first step. An exception let out of Log.Error would end it
        /// before "went on" is added.
        /// </summary>
        protected override void OnStart() => StartRoutine(Post());
        /// <summary>
        /// Throws in each frame, so two frames must give two logged failures and still reach
        /// OnLateUpdate twice.
        /// </summary>
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
        protected override void OnLateUpdate() => Done.Add("late");

        private IEnumerator Post()
        {
            Log.Error("store purchase post failed");
            Done.Add("went on");
            yield break;
        }
    }

    [Fact]
    public void A_line_that_no_sink_can_write_ends_neither_the_routine_nor_the_frame_and_the_other_sinks_hear_it()
    {
        var (stdout, stderr, withoutWorld) = (Console.Out, Console.Error, Log.WithoutWorld);
        using var full = new FullOutput();
        Console.SetOut(full);
        Console.SetError(full);
        var world = new World(new WorldOptions { CaptureLog = false, ConsoleLog = true });
        try
        {
            // Added ahead of the listening sink, so that one hears lines only if a failure here
            // does not end the round.
            world.Log.AddSink(_ => throw new IOException("No space left on device"));
            var heard = new List<string>();
            world.Log.AddSink(l => heard.Add(l.Text));
            var buyer = SceneObject.Create("buyer").AddComponent<Buyer>();

            world.Frame();
            world.Frame();

            // The routine went past its line, the failed hook was logged, and the frame ran to its late callbacks.
            Assert.Equal(["went on", "late", "late"], buyer.Done);
            Assert.Equal("store purchase post failed", heard[0]);
            Assert.Equal(2, heard.Count(t => t.StartsWith("Buyer.OnUpdate on buyer: InvalidOperationException: boom", StringComparison.Ordinal)));

            // Quitting first leaves no current world, so the next line goes to WithoutWorld, which
            // throws too. These calls have no assertion: an exception that escaped would fail the
            // test.
            world.Quit();
            Log.WithoutWorld = _ => throw new IOException("No space left on device");
            Log.Error("no world");
            LogBook.ConsoleSink(new LogLine(LogLevel.Info, "dropped"));
        }
        finally
        {
            // Already quit on a passing run; this call matters when an assertion above fails
            // first.
            world.Quit();
            Log.WithoutWorld = withoutWorld;
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }
}
