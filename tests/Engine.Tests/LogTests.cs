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
            world.Log.AddSink(heard.Add, LogLevel.Warning);
            var spy = new Spy();
            Log.Info(CultureInfo.InvariantCulture, "a={0} b={1} c={2}", spy, 1.5f, 2);
            Log.Info("plain");
            Log.Warn("kept");
            Assert.Equal((false, true, true), (Log.Writes(LogLevel.Info), Log.Writes(LogLevel.Warning), Log.Writes(LogLevel.Error)));
            Assert.Equal(0, spy.Formatted);
            Assert.Equal([new LogLine(LogLevel.Warning, "kept")], heard);

            var all = new List<LogLine>();
            world.Log.AddSink(all.Add);
            Log.Info(CultureInfo.GetCultureInfo("de-DE"), "a={0} b={1} c={2}", spy, 1.5f, 2);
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
}
