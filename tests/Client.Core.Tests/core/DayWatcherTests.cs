/*
 * Checks the game's clock, which follows the wall clock until a server time is given and then
 * keeps the difference, and the frame-rate counter with its label. Each test runs in a fresh
 * TestWorld, whose wall clock and frames move only as the test drives them.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Core;

[Collection(Collections.World)]
public class DayWatcherTests : IDisposable
{
    private readonly TestWorld _t = new(wallStart: new DateTime(2026, 5, 1, 10, 0, 0));
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Now_is_the_wall_clock_until_the_server_time_is_taken_then_keeps_the_offset()
    {
        Assert.Equal(new DateTime(2026, 5, 1, 10, 0, 0), DayWatcher.Now);
        DayWatcher.SetStarTime(new DateTime(2026, 5, 1, 12, 30, 0));
        Assert.True(DayWatcher.m_isModfiyTime);
        Assert.Equal(new DateTime(2026, 5, 1, 12, 30, 0), DayWatcher.Now);
        // The offset taken above is 12:30 - 10:00 = 2:30, so a wall clock at 11:00 reads 13:30.
        _t.World.Wall.Set(new DateTime(2026, 5, 1, 11, 0, 0));
        Assert.Equal(new DateTime(2026, 5, 1, 13, 30, 0), DayWatcher.Now);
    }

    [Fact]
    public void A_new_run_starts_without_the_offset()
    {
        DayWatcher.SetStarTime(new DateTime(2030, 1, 1));
        // The offset is static, and building another world is what clears it.
        using var next = new TestWorld(wallStart: new DateTime(2026, 5, 1, 10, 0, 0));
        Assert.False(DayWatcher.m_isModfiyTime);
        Assert.Equal(new DateTime(2026, 5, 1, 10, 0, 0), DayWatcher.Now);
    }
}

[Collection(Collections.World)]
public class FPSCalcTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_counter_measures_every_half_second_of_real_time_and_keeps_its_label()
    {
        var calc = SceneObject.Create("fps").AddComponent<FPSCalc>();
        _t.Frame();   // starts: visible, persistent, window opened
        Assert.True(calc.ShowFPS);
        Assert.True(calc.Owner.Persistent);
        Assert.Same(calc, FPSCalc.Instance);
        Assert.Equal((26, Color.white), (calc.LabelFontSize, calc.LabelColor));

        // Each half second holds 10 frames of 0.05 s, and 10 / 0.5 = 20; the range leaves room for
        // a frame falling on either side of a boundary.
        _t.World.Frames(40, 0.05f);   // two seconds at 20 frames a second
        Assert.InRange(calc.fps, 19.5f, 20.5f);
        Assert.Matches(@"^FPS:\d+\.\d\d/0\.5f$", calc.Label);

        FPSCalc.SetFpsVisible(false);
        // Read after hiding, so an unchanged number shows that the counting itself stops and not
        // just the label.
        var frames = calc.frames;
        _t.World.Frames(5, 0.05f);
        Assert.Equal(frames, calc.frames);
        Assert.Equal("", calc.Label);
    }
}
