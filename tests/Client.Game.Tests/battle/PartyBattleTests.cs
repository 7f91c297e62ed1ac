/*
 * Checks the countdown text of a school war, first by calling the formatter directly and then on
 * the list screen that shows it. The screen test enters a role through the rig, opens the list
 * from a reply message, moves time on by stepping the rig and reads the text cells of the rows.
 * xUnit builds the class anew for each test, so a rig is made and disposed per test.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Battle;

/// <summary>The countdown text of a school war.</summary>
public sealed class CountTimerTextTests
{
    [Theory]
    [InlineData(125, "02：05")]
    [InlineData(3900, "05：00")] // hours are dropped
    [InlineData(-125, "-02：-05")] // an ended war's remainder, part by part
    public void The_countdown_shows_minutes_and_seconds(int seconds, string text)
        => Assert.Equal(text, CountTimer.SetTimer(TimeSpan.FromSeconds(seconds)));
}

/// <summary>The school-war list opened by its reply and closed through the pointer.</summary>
[Collection(Collections.World)]
public sealed class PartyBattleTests : IDisposable
{
    private readonly ReplyRig _rig = new();

    public PartyBattleTests() => _rig.EnterRole();

    public void Dispose() => _rig.Dispose();

    private UIPartyBattle Open(params S_SchoolWar[] wars) => _rig.Ui.Open<UIPartyBattle>(new S2c_SchoolWars { schoolWars = wars.ToList() });

    private static string Cell(UIParams row, string name) => UiDriver.Text(UiDriver.Find(row.Owner, name));

    [Fact]
    public void Wars_count_down_every_fifteen_frames_and_an_ended_war_keeps_its_first_text()
    {
        var school = Mgrs.TableMgr.FindAll<SchoolTemplate>()[0];
        var now = DayWatcher.Now;
        // The first war has 125 seconds left, which gives 02：05, and its enemy id 999 must come
        // out as an empty name. The second ended 125 seconds ago.
        var ui = Open(
            new S_SchoolWar { mainWarSchoolId = school.ID, enemySchoolId = 999, mainKillCount = 3, enemyKillCount = 4, finishTime = now.AddSeconds(125) },
            new S_SchoolWar { mainWarSchoolId = school.ID, enemySchoolId = school.ID, finishTime = now.AddSeconds(-125) });
        var rows = UIList.ShownRows(ui.layout!);
        Assert.Equal(2, rows.Count);
        Assert.False(_rig.Ui.Find(ui, UIPartyBattle.IdTip).ActiveSelf);
        Assert.Equal(("02：05", school.Name, "", "3", "4"), (Cell(rows[0], "txt_time"), Cell(rows[0], "txt_leftParty"), Cell(rows[0], "txt_rightParty"), Cell(rows[0], "txt_leftKill"), Cell(rows[0], "txt_rightKill")));
        Assert.Equal("-02：-05", Cell(rows[1], "txt_time"));

        _rig.Ui.Step(2f);
        Assert.Equal("02：03", Cell(rows[0], "txt_time"));
        Assert.Equal("-02：-05", Cell(rows[1], "txt_time"));

        // Opening again must replace the earlier wars: one timer and one shown row are left, not
        // those of the first reply as well.
        ui = Open(new S_SchoolWar { finishTime = DayWatcher.Now.AddSeconds(60) });
        Assert.Single(ui.timers);
        Assert.Single(UIList.ShownRows(ui.layout!));
        _rig.Ui.Click(ui, UIPartyBattle.IdClose);
        Assert.False(ui.Owner.ActiveSelf);

        // A reply without wars shows the tip in place of rows.
        ui = Open();
        Assert.True(_rig.Ui.Find(ui, UIPartyBattle.IdTip).ActiveSelf);
        Assert.Empty(UIList.ShownRows(ui.layout!));
    }
}
