using Engine;
using KelFramework;
using TestKit;
using Tests.Map;

namespace Tests.World;

/// <summary>Frames in which nothing happens allocate nothing on the main thread, whatever screen is open.</summary>
[Collection(Collections.World)]
public sealed class IdleFrameTests : IDisposable
{
    private readonly MapRoad _r = new();

    // A heartbeat's answer is a delivery, not an idle frame: none comes while a test measures.
    public IdleFrameTests() => NetSettings.HeartInterval = TimeSpan.FromHours(1);

    public void Dispose() => _r.Dispose();

    public static TheoryData<string> Screens => new(MapRoad.HubScreens);

    // The frames that allocated, with their bytes, once the map's name has shown and every fade is over: 300
    // frames take in the hub's and the screens' timers. NPCs look at the clock every two seconds and recount their
    // offers when the hour turns, which is work, not idling: frames near the turn of an hour are measured again.
    private List<(int Frame, long Bytes)> Allocating()
    {
        var world = _r.T.World;
        _r.W.Until(() => Mgrs.UiMgr.GetUI<UITopTip>()?.HaveText != true && TweenRunner.Of(world).Count == 0, "the frames idle");
        var found = new List<(int, long)>(300);
        DateTime hour;
        do
        {
            found.Clear();
            hour = Hour(DayWatcher.Now - TimeSpan.FromSeconds(10));
            for (var i = 0; i < 300; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                world.Frame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes != 0) found.Add((world.Clock.FrameCount, bytes));
            }
        }
        while (Hour(DayWatcher.Now) != hour);
        return found;
    }

    private static DateTime Hour(DateTime t) => t.Date.AddHours(t.Hour);

    [Theory]
    [MemberData(nameof(Screens))]
    public void An_idle_frame_on_the_map_allocates_nothing(string screen)
    {
        _r.Login().EnterRole();
        _r.OpenFromHub(screen);
        var found = Allocating();
        Assert.True(found.Count == 0, string.Join(" ", found));
    }

    [Fact]
    public void A_frame_of_the_opening_typing_its_text_allocates_nothing()
    {
        _r.Login("newhero1", "start123");
        Mgrs.UiMgr.GetUI<UICreate>()!.Create(2, 1, "新侠客");
        _r.UntilMapRuns(() => MapRoad.Shown<UIStart>());
        var writer = Mgrs.UiMgr.GetUI<UIStart>()!.View!.GetElementById(UIStart.IdText)!.GetComponent<UITypeWriter>()!;
        // Past the map entry's own late steps, a few seconds in.
        _r.W.Until(() => writer.CurrentPos >= 30, "the opening typing");
        var found = Allocating();
        Assert.True(found.Count == 0, string.Join(" ", found));
        Assert.True(writer.isActive && writer.CurrentPos > 60, "typing through the measured frames");
    }
}
