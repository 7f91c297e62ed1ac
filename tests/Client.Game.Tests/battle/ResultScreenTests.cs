/*
 * Checks the award text, the item rows and the closing of the two battle result screens. Each test
 * enters a role through the rig, opens a screen with a battle type and named values, reads the
 * text or rows, and in several cases clicks the close button to see which screens follow. The
 * victory helper sets the VIP state first, because the text depends on it. One test opens the same
 * screen three times to show what is kept between openings and what is not.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Battle;

/// <summary>The victory and defeat screens as the battle opens them, closed through the pointer.</summary>
[Collection(Collections.World)]
public sealed class ResultScreenTests : IDisposable
{
    private readonly ReplyRig _rig = new();

    public ResultScreenTests() => _rig.EnterRole();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The caller's values come after the defaults, so a name given twice, such as ljPoint 0 and
    /// then 4, must show the later one. Gold and repair are set to 999 on purpose: the expected
    /// texts hold the amounts of the copy row, so a 999 in the text would mean the wrong source was
    /// read.
    /// </summary>
    private UIVictory Victory(EBattleType type, int copyId, bool vip, params (string, object?)[] more)
    {
        // Two days either side of now keeps the VIP state clearly on or off while a test runs.
        _rig.Model<ShopModel>().VipExpireTime = vip ? DayWatcher.Now.AddDays(2) : DayWatcher.Now.AddDays(-2);
        var values = new List<(string, object?)> { ("gold", 999), ("repair", 999), ("ljPoint", 0), ("contribute", 0), ("copy", Mgrs.TableMgr.Get<CopyTemplate>(copyId)) };
        values.AddRange(more);
        return _rig.Ui.Open<UIVictory>(type, values.ToArray());
    }

    /// <summary>
    /// With VIP on, the monster battle shows 200 + 20 and 100 + 10, while the task battle shows the
    /// bare 200 and 100, so the bonus depends on the battle type too.
    /// </summary>
    public static TheoryData<string, EBattleType, int, bool, string> Texts => new()
    {
        // copy 3: 200 silver, 100 cultivation; the VIP row adds a tenth
        { "vip monster", EBattleType.monster, 3, true, "获得奖励：\n银两：200<color=#00ff00>+20</color>\n修为：100<color=#00ff00>+10</color>\n" },
        { "vip task", EBattleType.task, 3, true, "获得奖励：\n银两：200\n修为：100\n" },
        { "lapsed vip sparring", EBattleType.qiecuo, 3, false, "获得奖励：\n银两：200\n修为：100\n" },
        // copy 6: cultivation only
        { "no silver", EBattleType.monster, 6, false, "获得奖励：\n修为：5\n" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_victory_text_shows_the_copy_rows_awards_with_the_vip_bonus_where_it_applies(string what, EBattleType type, int copy, bool vip, string text)
    {
        Assert.Equal(text, Victory(type, copy, vip).AwardText);
        _ = what;
    }

    [Fact]
    public void The_other_points_follow_and_item_rows_are_reused_and_hidden()
    {
        var v = Victory(EBattleType.tiguan, 6, false, ("ljPoint", 4), ("honor", 2), ("contribute", 3), ("items", new OrderedDictionary<int, int> { [1] = 1, [2] = 5, [3] = 2 }));
        Assert.Equal("获得奖励：\n修为：5\n论剑点：4\n门派威望：2\n门派贡献：3\n", v.AwardText);
        Assert.Equal(3, UIList.ShownRows(v.root!).Count);
        Assert.Equal(3, v.itemList.Count);
        // The screen's own award item serves as the first row, so three items need only two more
        // rows.
        Assert.Same(v.awardItem, v.itemList[0].Owner);
        _rig.Ui.Click(v, BattleResultScreen.IdClose);

        // Two items after three: the rows follow the order of the dictionary, a count of 5 is
        // written out and a count of 1 is left blank.
        v = Victory(EBattleType.monster, 6, false, ("items", new OrderedDictionary<int, int> { [2] = 5, [1] = 1 }));
        var rows = UIList.ShownRows(v.root!);
        Assert.Equal(["5", ""], rows.Select(r => r.GetComponentFromList<UiText>("txt_count")!.Text));
        Assert.Equal(3, v.root!.ChildCount);
        Assert.Equal("获得奖励：\n修为：5\n", v.AwardText); // no honor carried over from the last opening
        // Every row made stays listed, the hidden one too.
        Assert.Equal(v.root.Children.Select(c => c.GetComponent<UIParams>()), v.itemList);
        Assert.Equal([true, true, false], v.itemList.Select(r => r.Owner.ActiveSelf));
        _rig.Ui.Click(v, BattleResultScreen.IdClose);

        // Without an items value the rows of the last opening must all be hidden, not shown again.
        v = Victory(EBattleType.monster, 6, false);
        Assert.Equal([false, false, false], v.itemList.Select(r => r.Owner.ActiveSelf));
    }

    [Fact]
    public void Closing_a_levels_victory_opens_the_hub_and_the_tournament()
    {
        var v = Victory(EBattleType.level, 4, false);
        _rig.Ui.Click(v, BattleResultScreen.IdClose);
        Assert.True(_rig.Ui.Screen<UIMain>().Owner.ActiveSelf);
        Assert.True(_rig.Ui.Screen<UIWuLinDaHui>().Owner.ActiveSelf);
        Assert.Contains("op MapManager.PlayBGM(False)", _rig.Trace.Steps);
    }

    /// <summary>
    /// Points appear only for a pvp battle with more than zero of them; 12 points in a monster
    /// battle, or with no battle type, still read as no award.
    /// </summary>
    public static TheoryData<EBattleType?, int, int, string> Defeats => new()
    {
        { EBattleType.pvp, 1, 12, "获得奖励:\n+论剑点:12" },
        { EBattleType.pvp, 1, 0, "未获得奖励" },
        { EBattleType.monster, 1, 12, "未获得奖励" },
        { null, 0, 12, "未获得奖励" },
    };

    [Theory]
    [MemberData(nameof(Defeats))]
    public void The_defeat_text_shows_a_duels_points_only(EBattleType? type, int kind, int points, string text)
    {
        var f = _rig.Ui.Open<UIFailure>(type, ("type", kind), ("ljPoint", points));
        Assert.Equal(text, f.AwardText);
        _rig.Ui.Click(f, BattleResultScreen.IdClose);
        Assert.False(f.Owner.ActiveSelf);
        Assert.True(_rig.Ui.Screen<UIMain>().Owner.ActiveSelf);
    }
}
