/*
 * Plays the boss window and the tournament ladder from the dialogue that opens them to the end of
 * the battle, with the local game answering as server. A test first enters the map at a chosen
 * hour, then opens a window through OpenBoss or OpenLadder, clicks, and checks the request sent,
 * the texts drawn and the state on both sides. Fight carries a started battle to its end. Changed
 * or held answers must be set on the server before the click that asks for them.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;
using Tests.Hub;
using Tests.Progress;

namespace Tests.Activity;

/// <summary>The boss entry and the tournament ladder windows, their battles played through against the local game.</summary>
[Collection(Collections.World)]
public sealed class BossLadderTests : IDisposable
{
    private readonly ActivityRig _a = new();
    public void Dispose() => _a.Dispose();

    private UiDriver Ui => _a.Ui;
    private UIWuLinDaHui Ladder => Ui.Screen<UIWuLinDaHui>();

    private static bool Shown<T>() where T : UIBase => HubRig.Shown<T>();

    // The town bully (NPC 201) stands at (8, 15) from 12:00 to 14:00; the escort master (NPC 3900) offers the ladder.
    private static readonly System.Numerics.Vector2 BullyAt = new(8, 14.5f);

    /// <summary>The bully's talk and its challenge choice, as a player opens the boss window.</summary>
    private UIBossEnter OpenBoss()
    {
        // This works only after entering at noon, as the bully is on the map from 12:00 to 14:00.
        // The filter picks him by NPC id, and his talk must have closed once the boss window is
        // up.
        _a.H.OpenTalk(BullyAt, i => i is MapItemNpcBoss { Ntemplate.ID: 201 });
        _a.H.Pick("恶霸拦路");
        _a.H.Pick("挑战恶霸");
        var boss = Ui.Screen<UIBossEnter>();
        Assert.True(boss.Owner.ActiveSelf);
        Assert.False(Shown<UITalk>());
        return boss;
    }

    /// <summary>The master's errand talk, its fifth page and the ladder choice.</summary>
    private UIWuLinDaHui OpenLadder()
    {
        // The ladder is also reached through a talk, but the master is there at noon and in the
        // evening, so either entry time will do.
        _a.H.OpenTalk(ChoiceActionTests.MasterAt, i => i is MapItemNpc { Ntemplate.ID: 3900 });
        _a.H.Pick("镖局差事");
        _a.H.Pick("其五");
        _a.H.Pick("武林大会");
        Assert.True(Ladder.Owner.ActiveSelf);
        Assert.False(Shown<UITalk>());
        return Ladder;
    }

    /// <summary>The battle fought on automatic as a player would set it, played out in the client alone.</summary>
    private void Fight(string what)
    {
        var combat = Ui.Screen<UICombat>();
        // The battle exists only once the server's answer has been taken, so the current battle is
        // read after this wait. Keeping it in a local lets the last wait watch this same battle
        // whatever becomes of the static.
        _a.W.T.PumpUntil(() => combat.IsChoosing, maxFrames: 600, what: what);
        var battle = BattleManagerBase.Current!;
        Ui.Click(combat, UICombat.IdAuto);
        _a.W.T.StepUntil(() => battle.gameOver, 6000, what + " played out");
    }

    /// <summary>
    /// Minutes are divided by 60 and the rest is dropped: 90 gives 1 hour and 59 gives none, so
    /// that boss seems to end as it starts. The sum does not wrap at midnight, so 22 plus 3 reads
    /// 25:00.
    /// </summary>
    [Theory]
    [InlineData(20, 90, "时间：20:00-21:00")]
    [InlineData(20, 60, "时间：20:00-21:00")]
    [InlineData(8, 59, "时间：8:00-8:00")]
    [InlineData(22, 180, "时间：22:00-25:00")]
    public void The_boss_hours_add_the_whole_hours_of_its_minutes(int start, int minutes, string text)
        => Assert.Equal(text, UIBossEnter.TimeText(new NpcTemplate { BossStartTime = start, BossLifeTime = minutes }));

    [Fact]
    public void The_bullys_challenge_opens_the_boss_window_and_its_fight_runs_and_ends_on_the_server()
    {
        _a.Enter(ActivityRig.Noon);
        var boss = OpenBoss();
        Assert.Equal(201, boss.BossId);
        Assert.Equal(("恶霸", "时间：12:00-14:00", "消耗精力：2", "今日剩余次数：2"),
            (_a.Text(boss, UIBossEnter.IdName), _a.Text(boss, UIBossEnter.IdTime), _a.Text(boss, UIBossEnter.IdCostEnergy), _a.Text(boss, UIBossEnter.IdRemaining)));
        Assert.Equal("镇上的恶霸", _a.Text(boss, UIBossEnter.IdDescription));

        _a.Click(boss, UIBossEnter.IdFight);
        Assert.Equal(201, _a.Sent<C2s_BattleBossStart>(C2s_BattleBossStart.Id).bossId);
        Assert.True(boss.Owner.ActiveSelf); // it stays open after sending
        Fight("the boss battle");
        _a.Until(() => !Shown<UICombat>() && Shown<UIMain>(), "back on the map");
        Assert.Equal(201, _a.Sent<C2s_BattleBossEnd>(C2s_BattleBossEnd.Id).bossId);
        // The end request has been sent but its answer may still be on the way. The counts and
        // energy of client and server can be compared only once it is taken.
        _a.Settle();
        Assert.Equal(1, ActivityRig.Model<NpcModel>().GetBossBattleCount(201));
        Assert.Equal((1, _a.ServerRole.Energy), (_a.ServerRole.Bosses[201].dayCount, ActivityRig.Role.Energy));

        boss = OpenBoss();
        Assert.Equal("今日剩余次数：1", _a.Text(boss, UIBossEnter.IdRemaining));
        // the client checks nothing: the server refuses a fight its record has used up
        _a.ServerRole.Bosses[201].dayCount = 2;
        // Only the server's record was raised to 2, while the client still shows one fight left.
        // The refusal can therefore come from nowhere but the server.
        _a.Click(boss, UIBossEnter.IdFight);
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo((int)ErrorType.DAY_COUNT_MAX) && t.Color == Color.red), "the refusal");
        _a.Settle();
        Assert.True(boss.Owner.ActiveSelf);
        Assert.False(Shown<UICombat>());
        Ui.Click(boss, UIBossEnter.IdClose);
        Assert.False(boss.Owner.ActiveSelf);
    }

    [Fact]
    public void A_boss_without_its_copy_leaves_the_cost_empty_and_an_unknown_boss_draws_nothing()
    {
        _a.Enter(ActivityRig.Noon);
        // This alters the loaded row in place, so the window meets a copy id without a row. The
        // cost then stays empty while the hours, which come from the NPC row, are still drawn.
        Mgrs.TableMgr.Get<NpcTemplate>(201)!.CopyId = 9999;
        var boss = OpenBoss();
        Assert.Equal(("", "时间：12:00-14:00"), (_a.Text(boss, UIBossEnter.IdCostEnergy), _a.Text(boss, UIBossEnter.IdTime)));
        Assert.True(_a.W.T.Log.Contains(LogLevel.Warning, "CopyTemplate id not found id=9999"));
        boss.CloseWindow();
        // no dialogue names a boss without a row: opened with one, the window keeps what it drew
        boss = Ui.Open<UIBossEnter>(9998);
        Assert.Equal("时间：12:00-14:00", _a.Text(boss, UIBossEnter.IdTime));
        Ui.Click(boss, UIBossEnter.IdClose);
        Assert.False(boss.Owner.ActiveSelf);
    }

    /// <summary>
    /// A hidden count label reads as "-", which tells it apart from a label that is shown but
    /// empty.
    /// </summary>
    private string[] Counts() => Ladder.awardIcons.Select(s => s.GetComponentFromList("txt_count")!.ActiveSelf ? UiDriver.Text(s.GetComponentFromList("txt_count")!) : "-").ToArray();

    private bool[] Icons() => Ladder.awardIcons.Select(s => s.GetComponentFromList("img_icon")!.ActiveSelf).ToArray();

    [Fact]
    public void The_ladder_shows_the_layer_and_a_won_battle_reopens_it_at_the_top_layer()
    {
        _a.Enter();
        var ladder = OpenLadder();
        Assert.Equal(("初试", "需求境界：后天一重", "消耗精力：2"),
            (_a.Text(ladder, UIWuLinDaHui.IdLevel), _a.Text(ladder, UIWuLinDaHui.IdAdvice), _a.Text(ladder, UIWuLinDaHui.IdCost)));
        Assert.Equal(4, ladder.awardIcons.Length);
        // The layer has two rewards for four fixed slots, so the last two show no icon.
        Assert.Equal(new[] { true, true, false, false }, Icons());
        Assert.Equal(new[] { "-", "3", "-", "-" }, Counts());
        // a reward opens the tip of goods not held; a surplus slot is inert
        Ui.Click(ladder.awardIcons[1].Owner);
        var tip = Ui.Screen<UIItemTip>();
        Assert.Equal((true, UIItemTip.EItemTipsType.Shop, 9), (tip.Owner.ActiveSelf, tip.TipsType, tip.Item!.ItemTemplate!.ID));
        Ui.Click(tip, UIItemTip.IdClose);
        // The tip was closed just before, so if it showed now, this empty slot would have opened
        // it.
        Ui.Click(ladder.awardIcons[3].Owner);
        Assert.False(tip.Owner.ActiveSelf);
        Assert.True(ladder.Owner.ActiveSelf);

        _a.Click(ladder, UIWuLinDaHui.IdChallenge);
        Assert.Equal(4400, _a.Sent<C2s_BattleLevelStart>(C2s_BattleLevelStart.Id).levelId);
        Fight("the ladder battle");
        // Waiting for either result makes a lost battle fail at the next check with a clear
        // message instead of running into the time limit.
        _a.Until(() => Shown<UIVictory>() || Shown<UIFailure>(), "the ladder battle's result");
        Assert.True(Shown<UIVictory>(), "the sample layer is won");
        Assert.Equal(4401, ActivityRig.Role.LevelId);
        Ui.Click(Ui.Screen<UIVictory>(), BattleResultScreen.IdClose);
        _a.Until(() => Shown<UIWuLinDaHui>() && Shown<UIMain>(), "the ladder again");

        // the top layer: its realm, cost and rewards, no challenge; the slot filled before is emptied
        Assert.Equal((UIWuLinDaHui.TopText, "需求境界：先天", "消耗精力：4"),
            (_a.Text(ladder, UIWuLinDaHui.IdLevel), _a.Text(ladder, UIWuLinDaHui.IdAdvice), _a.Text(ladder, UIWuLinDaHui.IdCost)));
        Assert.False(_a.Element(ladder, UIWuLinDaHui.IdChallenge).ActiveSelf);
        Assert.Equal(new[] { true, false, false, false }, Icons());
        Assert.Equal(new[] { "-", "-", "-", "-" }, Counts());
        // The slot must drop its item as well as its icon, or a click would still open the tip of
        // the earlier reward.
        Assert.Null(ladder.awardIcons[1].ObjectParam);
        Ui.Click(ladder, UIWuLinDaHui.IdCancel);
        Assert.False(ladder.Owner.ActiveSelf);
    }

    [Fact]
    public void A_refused_ladder_battle_toasts_and_a_layer_without_its_row_shows_nothing_to_challenge()
    {
        _a.Enter();
        var ladder = OpenLadder();
        // The answer is replaced on the server, so the client meets the refusal whatever energy
        // the role has.
        _a.Server.Answer(C2s_BattleLevelStart.Id, new S2c_BattleLevelStart(), (int)ErrorType.ENERGY_NOT_ENOUGH);
        _a.Click(ladder, UIWuLinDaHui.IdChallenge);
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo((int)ErrorType.ENERGY_NOT_ENOUGH)), "the refusal");
        Assert.True(ladder.Owner.ActiveSelf);
        ladder.CloseWindow();

        // The level is changed on the client alone, and the window reads it when opened again.
        // Unlike the boss window, which keeps its old texts for an unknown id, the ladder empties
        // them.
        ActivityRig.Role.LevelId = 9999;
        ladder = OpenLadder();
        Assert.Equal(("", "", ""), (_a.Text(ladder, UIWuLinDaHui.IdLevel), _a.Text(ladder, UIWuLinDaHui.IdAdvice), _a.Text(ladder, UIWuLinDaHui.IdCost)));
        Assert.False(_a.Element(ladder, UIWuLinDaHui.IdChallenge).ActiveSelf);
        Assert.Equal(new[] { false, false, false, false }, Icons());
        Assert.True(_a.W.T.Log.Contains(LogLevel.Warning, "LevelTemplate id not found id=9999"));
    }

    /// <summary>
    /// Gives both windows one shape, with the ids of the button that starts the battle and the one
    /// that closes the window, so a theory can run the same steps on either.
    /// </summary>
    private (UIBase Window, int Send, int Close) OpenFor(string window)
        => window == "boss" ? (OpenBoss(), UIBossEnter.IdFight, UIBossEnter.IdClose) : (OpenLadder(), UIWuLinDaHui.IdChallenge, UIWuLinDaHui.IdCancel);

    private string[] Texts(string window, UIBase w) => (window == "boss"
        ? new[] { UIBossEnter.IdName, UIBossEnter.IdTime, UIBossEnter.IdCostEnergy, UIBossEnter.IdRemaining }
        : new[] { UIWuLinDaHui.IdLevel, UIWuLinDaHui.IdAdvice, UIWuLinDaHui.IdCost }).Select(id => _a.Text(w, id)).ToArray();

    /// <summary>
    /// Each case pairs a window with its start request and a status the server can refuse it with.
    /// It is static because xUnit reads member data before it creates the class.
    /// </summary>
    public static TheoryData<string, int, int> Refusals => new()
    {
        { "boss", C2s_BattleBossStart.Id, (int)ErrorType.BOSS_IS_NOT_OPEN },
        { "ladder", C2s_BattleLevelStart.Id, (int)ErrorType.POWER_STATUS_NO_ENOUGH },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_battle_start_toasts_the_status_and_the_window_stays_as_it_was(string window, int msgId, int status)
    {
        _a.Enter(ActivityRig.Noon);
        _a.Server.Reply(msgId, status);
        var (w, send, _) = OpenFor(window);
        // The texts are taken before the click and compared after the replies have settled, so a
        // redraw caused by the refusal would be noticed. The single request counted at the end
        // rules out a silent retry.
        var before = Texts(window, w);
        _a.Click(w, send);
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo(status) && t.Color == Color.red), "the refusal");
        _a.Settle();
        Assert.True(w.Owner.ActiveSelf);
        Assert.Equal(before, Texts(window, w));
        Assert.False(Shown<UICombat>());
        Assert.Equal(1, _a.SentCount(msgId));
    }

    [Theory]
    [InlineData("boss", C2s_BattleBossStart.Id)]
    [InlineData("ladder", C2s_BattleLevelStart.Id)]
    public void A_battle_start_answered_after_its_window_closed_runs_the_battle_and_reopens_no_window_of_its_own(string window, int msgId)
    {
        _a.Enter(ActivityRig.Noon);
        var (w, send, close) = OpenFor(window);
        // The hold must be in place before the click, or the answer would arrive while the window
        // is still open.
        var held = _a.Hold(msgId);
        _a.Click(w, send);
        // The waiting veil would block the close button. Unblock waits until the answer is held
        // and then lifts the veil, so the window can close before the battle starts.
        _a.Unblock(held, "the battle start");
        _a.Click(w, close);
        Assert.False(w.Owner.ActiveSelf);
        _a.Release(held);
        Fight("the late battle");
        if (window == "boss")
        {
            _a.Until(() => !Shown<UICombat>() && Shown<UIMain>(), "back on the map");
            // A window that reopened late would need some frames to appear, so ten more pass
            // before it is checked.
            Ui.Frames(10);
            Assert.False(w.Owner.ActiveSelf);
        }
        else
        {
            // the result of a ladder battle leads back to the ladder, however its start came
            _a.Until(() => Shown<UIVictory>(), "the ladder battle's result");
            Ui.Click(Ui.Screen<UIVictory>(), BattleResultScreen.IdClose);
            _a.Until(() => Shown<UIWuLinDaHui>() && Shown<UIMain>(), "the ladder again");
            // The won battle moved the role from layer 4400 to 4401, so the reopened ladder shows
            // the top layer.
            Assert.Equal(UIWuLinDaHui.TopText, _a.Text(Ladder, UIWuLinDaHui.IdLevel));
        }
        Assert.Equal(1, _a.SentCount(msgId));
    }
}
