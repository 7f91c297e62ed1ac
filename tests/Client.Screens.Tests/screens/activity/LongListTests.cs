/*
 * Pushes lists of up to 2000 rows through the test peer and checks how three activity screens
 * build, keep and rebuild their rows. A Case bundles one list message with ways to reach its
 * screen, layout, kept rows and text column, so one test body serves all three. UIList adds the
 * rows over several frames, and UIList.Building tells when it has finished. The rebuild tests
 * start from Shown, then push a second list and tell new rows from old by their data objects.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;
using Tests.Progress;

namespace Tests.Activity;

/// <summary>Lists as long as a server may send, pushed through the socket: built over frames, a bounded share a frame, rows kept for the next list.</summary>
[Collection(Collections.World)]
public sealed class LongListTests : IDisposable
{
    /// <summary>
    /// Must stay above UIList.RowsPerFrame, since the first test expects the list to be still
    /// building when its screen has just opened.
    /// </summary>
    private const int Long = 500;

    private readonly RivalryRig _r = new();
    public void Dispose() => _r.Dispose();

    /// <summary>
    /// The accessors are functions, so the static table holds no screen and looks it up at each
    /// call. List takes the first index and the count.
    /// </summary>
    private sealed record Case(Func<int, int, StreamMsg> List, Func<UIBase> Screen, Func<SceneObject> Layout, Func<IReadOnlyList<UIParams>> Kept, string Part, Func<int, string> Text);

    /// <summary>
    /// The hall challenge is sent in falling rank but expected in rising rank: List(1, 3) carries
    /// 3, 2, 1 and the column must read 1, 2, 3.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["hall challenge"] = new(
            (from, n) => new S2c_SchoolTiguanStudents { schoolid = 1, ranks = Enumerable.Range(from, n).Reverse().Select(i => new Dto_Rank { roleId = "8" + i, nickname = "弟子" + i, rank = i }).ToList() },
            () => Screen<UITiGuan>(), () => Screen<UITiGuan>().layout!, () => Screen<UITiGuan>().uiList, "txt_name", i => "弟子" + i),
        ["hate list"] = new(
            (from, n) => new S2c_HatePlayerList { list = Enumerable.Range(from, n).Select(i => new S_HatePlayer { roleId = "9" + i, lv = 1, nickName = "仇人" + i, schoolId = 1 }).ToList() },
            () => Screen<UIHate>(), () => Screen<UIHate>().layout!, () => Screen<UIHate>().uis, "txt_name", i => "仇人" + i),
        ["school wars"] = new(
            (from, n) => new S2c_SchoolWars { schoolWars = Enumerable.Range(from, n).Select(i => new S_SchoolWar { mainWarSchoolId = 1, enemySchoolId = 2, mainKillCount = i, finishTime = DayWatcher.Now.AddHours(1) }).ToList() },
            () => Screen<UIPartyBattle>(), () => Screen<UIPartyBattle>().layout!, () => Screen<UIPartyBattle>().uis, "txt_leftKill", i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
    };

    public static TheoryData<string> Lists => new(Cases.Keys);

    private static T Screen<T>() where T : UIBase => Mgrs.UiMgr.GetUI<T>()!;

    private static List<string> Column(SceneObject layout, string part)
        => UIList.ShownRows(layout).Select(r => UiDriver.Text(r.GetComponentFromList(part) ?? UiDriver.Find(r.Owner, part))).ToList();

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_long_list_builds_a_bounded_share_of_rows_a_frame_and_keeps_its_rows_for_the_next(string list)
    {
        var c = Cases[list];
        _r.Enter();
        _r.H.Peer.Push(c.List(1, Long));
        _r.H.Until(() => c.Screen().Owner.ActiveSelf, "the list opened");
        var layout = c.Layout();
        Assert.True(UIList.Building(layout));
        Assert.InRange(UIList.ShownRows(layout).Count, 1, UIList.RowsPerFrame);

        _r.H.Until(() => !UIList.Building(layout), "the list built");
        Assert.Equal(Enumerable.Range(1, Long).Select(c.Text), Column(layout, c.Part));
        var kept = c.Kept();
        Assert.Equal(Long, kept.Count);

        // A short list after it shows at once in the first rows; the others are kept, hidden.
        c.Screen().CloseWindow();
        _r.H.Peer.Push(c.List(1, 3));
        _r.H.Until(() => c.Screen().Owner.ActiveSelf && !UIList.Building(layout), "the short list");
        Assert.Equal(Enumerable.Range(1, 3).Select(c.Text), Column(layout, c.Part));
        // The same list object, still 500 long, shows that no row was dropped or added; rows 4 to
        // 500 are only inactive.
        Assert.Same(kept, c.Kept());
        Assert.Equal(Long, kept.Count);
        Assert.All(kept.Skip(3), row => Assert.False(row.Owner.ActiveSelf));
    }

    [Fact]
    public void A_row_cloned_in_a_later_frame_challenges_its_own_disciple()
    {
        _r.Enter();
        _r.H.Peer.Push(Cases["hall challenge"].List(1, Long));
        _r.H.Until(() => Screen<UITiGuan>().Owner.ActiveSelf && !UIList.Building(Screen<UITiGuan>().layout!), "the list built");
        // The last of the 500 rows lies beyond the first frame's share, so it was built in a later
        // one.
        _r.Ui.Click(UIList.ShownRows(Screen<UITiGuan>().layout!)[^1].GameObjectParam!);
        _r.H.Until(() => _r.Sent<C2s_BattleTiGuanStart>(C2s_BattleTiGuanStart.Id).Count == 1, "the challenge");
        var sent = _r.Sent<C2s_BattleTiGuanStart>(C2s_BattleTiGuanStart.Id)[0];
        Assert.Equal(("8" + Long, Long), (sent.roleId, sent.rank));
    }

    public static TheoryData<string, int, int> Rebuilds => new()
    {
        { "hall challenge", 600, 600 },
        { "hate list", 600, 600 },
        { "school wars", 600, 600 },
        { "hall challenge", 2000, 2000 },
        { "hate list", 2000, 40 },
    };

    /// <summary>
    /// Lies above the largest old index, 2000, so no text of a new row equals an old one.
    /// </summary>
    private const int NewFrom = 10_001;

    [Theory]
    [MemberData(nameof(Rebuilds))]
    public void A_list_rebuilt_while_shown_shows_no_row_of_the_old_one_at_any_frame(string list, int before, int after)
    {
        var c = Cases[list];
        var (layout, old) = Shown(c, before);

        _r.H.Peer.Push(c.List(NewFrom, after));
        var rebuilt = false;
        _r.H.Until(() =>
        {
            var shown = UIList.ShownRows(layout);
            // Until the first row holds a new datum, the old list may still stand. After that the
            // flag stays set, so an old row coming back fails instead of being waited out.
            if (!rebuilt && old.Contains(shown[0].ObjectParam!)) return false;
            rebuilt = true;
            Assert.All(shown, r => Assert.True(r.ObjectParam != null && !old.Contains(r.ObjectParam), "a datum of the old list or none"));
            // Even half built, the rows must be an unbroken start of the new list: 20 rows read
            // 10001 to 10020.
            Assert.Equal(Enumerable.Range(NewFrom, shown.Count).Select(c.Text), Column(layout, c.Part));
            return !UIList.Building(layout);
        }, "the new list built");
        Assert.Equal(after, UIList.ShownRows(layout).Count);
    }

    [Fact]
    public void A_tap_on_a_row_shown_in_the_frame_of_a_rebuild_challenges_the_new_lists_disciple()
    {
        var c = Cases["hall challenge"];
        var (layout, old) = Shown(c, 600);

        _r.H.Peer.Push(c.List(NewFrom, 600));
        // Waits only for the first row to change, not for the build to end, so the tap can hit a
        // partly built list.
        _r.H.Until(() => !old.Contains(UIList.ShownRows(layout)[0].ObjectParam!), "the rebuild");
        var shown = UIList.ShownRows(layout);
        _r.Ui.Click(shown[^1].GameObjectParam!);
        _r.H.Heard();
        var sent = Assert.Single(_r.Sent<C2s_BattleTiGuanStart>(C2s_BattleTiGuanStart.Id));
        // With 20 rows shown the last is 10001 + 20 - 1 = 10020, sent as roleId 810020 and rank
        // 10020.
        Assert.Equal(("8" + (NewFrom + shown.Count - 1), NewFrom + shown.Count - 1), (sent.roleId, sent.rank));
    }

    // The list of this many rows shown and built; the data its rows hold.
    private (SceneObject Layout, HashSet<object> Data) Shown(Case c, int count)
    {
        _r.Enter();
        _r.H.Peer.Push(c.List(1, count));
        _r.H.Until(() => c.Screen().Owner.ActiveSelf && !UIList.Building(c.Layout()), "the first list built");
        var layout = c.Layout();
        // Compares by reference, so a new datum with the same values as an old one still counts as
        // new.
        return (layout, UIList.ShownRows(layout).Select(r => r.ObjectParam!).ToHashSet(ReferenceEqualityComparer.Instance));
    }
}
