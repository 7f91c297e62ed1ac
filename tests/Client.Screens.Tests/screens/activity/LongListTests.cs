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
    private const int Long = 500;

    private readonly RivalryRig _r = new();
    public void Dispose() => _r.Dispose();

    private sealed record Case(Func<int, StreamMsg> List, Func<UIBase> Screen, Func<SceneObject> Layout, Func<IReadOnlyList<UIParams>> Kept, string Part, Func<int, string> Text);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["hall challenge"] = new(
            n => new S2c_SchoolTiguanStudents { schoolid = 1, ranks = Enumerable.Range(1, n).Reverse().Select(i => new Dto_Rank { roleId = "8" + i, nickname = "弟子" + i, rank = i }).ToList() },
            () => Screen<UITiGuan>(), () => Screen<UITiGuan>().layout!, () => Screen<UITiGuan>().uiList, "txt_name", i => "弟子" + i),
        ["hate list"] = new(
            n => new S2c_HatePlayerList { list = Enumerable.Range(1, n).Select(i => new S_HatePlayer { roleId = "9" + i, lv = 1, nickName = "仇人" + i, schoolId = 1 }).ToList() },
            () => Screen<UIHate>(), () => Screen<UIHate>().layout!, () => Screen<UIHate>().uis, "txt_name", i => "仇人" + i),
        ["school wars"] = new(
            n => new S2c_SchoolWars { schoolWars = Enumerable.Range(1, n).Select(i => new S_SchoolWar { mainWarSchoolId = 1, enemySchoolId = 2, mainKillCount = i, finishTime = DayWatcher.Now.AddHours(1) }).ToList() },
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
        _r.H.Peer.Push(c.List(Long));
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
        _r.H.Peer.Push(c.List(3));
        _r.H.Until(() => c.Screen().Owner.ActiveSelf && !UIList.Building(layout), "the short list");
        Assert.Equal(Enumerable.Range(1, 3).Select(c.Text), Column(layout, c.Part));
        Assert.Same(kept, c.Kept());
        Assert.Equal(Long, kept.Count);
        Assert.All(kept.Skip(3), row => Assert.False(row.Owner.ActiveSelf));
    }

    [Fact]
    public void A_row_cloned_in_a_later_frame_challenges_its_own_disciple()
    {
        _r.Enter();
        _r.H.Peer.Push(Cases["hall challenge"].List(Long));
        _r.H.Until(() => Screen<UITiGuan>().Owner.ActiveSelf && !UIList.Building(Screen<UITiGuan>().layout!), "the list built");
        _r.Ui.Click(UIList.ShownRows(Screen<UITiGuan>().layout!)[^1].GameObjectParam!);
        _r.H.Until(() => _r.Sent<C2s_BattleTiGuanStart>(C2s_BattleTiGuanStart.Id).Count == 1, "the challenge");
        var sent = _r.Sent<C2s_BattleTiGuanStart>(C2s_BattleTiGuanStart.Id)[0];
        Assert.Equal(("8" + Long, Long), (sent.roleId, sent.rank));
    }
}
