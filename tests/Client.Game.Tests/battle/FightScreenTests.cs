/*
 * Plays battles from the request to the return to the hub, by clicking the controls of the fight
 * screen as a player would. Each test scripts the loopback server's replies, asks for a battle,
 * waits with Until for a screen or a turn, clicks, and reads the outcome from screens, models,
 * toasts and the static BattleRecord. Input on the skill slots counts only while Combat.IsChoosing
 * is true, so Turn comes before such clicks. Automatic release and speed are kept in saved
 * settings, and one test follows them into a second battle.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Battle;

/// <summary>Whole battles played on the fight screen through the pointer, against the loopback server.</summary>
[Collection(Collections.World)]
public class FightScreenTests
{
    /// <summary>
    /// The token is made from the seed, so a test with two battles can tell by "tok-99" that the
    /// second has begun.
    /// </summary>
    private static S2c_BattleMonsterStart MonsterStart(int seed = 12345) => new() { mapId = 3, monsterid = 7, npcTempId = 300, copyId = 304, randSeed = seed, battleToken = "tok-" + seed };

    /// <summary>The server answers 1605 with the start and 1606 with an end that takes the client's outcome.</summary>
    private static void ScriptMonster(BattleRig b, S2c_BattleMonsterStart start, Func<C2s_BattleMonsterEnd, S2c_BattleMonsterEnd> end)
    {
        b.R.Server.Answer(C2s_BattleMonsterStart.Id, start);
        b.R.Server.Answer<C2s_BattleMonsterEnd>(C2s_BattleMonsterEnd.Id, req => end(req));
    }

    /// <summary>
    /// Returns as soon as a choice is open, at once if one already is; after a cast, check that the
    /// choice has closed before waiting again.
    /// </summary>
    private static void Turn(BattleRig b) => b.Until(() => b.Combat.IsChoosing, what: "the hero's turn");

    private static SceneObject Slot(BattleRig b, int i) => b.Combat.skillUIs[i].Owner;

    /// <summary>
    /// Slots count from 0 and places from 1: the second slot chosen first shows its txt_choose1.
    /// </summary>
    private static bool Marked(BattleRig b, int slot, int place) => UiDriver.Find(Slot(b, slot), "txt_choose" + place).ActiveSelf;

    [Fact]
    public void A_map_monster_battle_goes_from_its_request_to_the_victory_screen_and_back_to_the_hub()
    {
        using var b = new BattleRig(cityId: 3);
        var gold = b.R.Model<RoleModel>().Gold;
        // The reply's current gold is the old amount plus 7, while its awardGold and awardRepair
        // are 99. The different numbers show below which source feeds the model and which the
        // award text.
        ScriptMonster(b, MonsterStart(), req => new S2c_BattleMonsterEnd
        {
            success = req.success, mapId = req.mapId, monsterid = req.monsterid, currHp = req.currHp, currGold = gold + 7, currRepair = 500, lv = 2, exp = 0,
            awardGold = 99, awardRepair = 99, awardItems = new() { [1] = 1, [2] = 5 },
            addItems = { new S_BagItem { id = 5001, tempId = 1, num = 1 }, new S_BagItem { id = 5002, tempId = 2, num = 5 } },
        });
        GameGlobal.GameNet.MapMonsterBattleStart(3, 7);
        b.Until(() => b.Combat.Owner.ActiveSelf, what: "the fight screen");
        Assert.IsType<BattleWithNpc>(BattleManagerBase.Current);
        Turn(b);
        // Clicked with the choice already open, so automatic release starts within this turn.
        b.R.Ui.Click(b.Combat, UICombat.IdAuto);
        Assert.True(b.Combat.isAuto);
        Assert.True(b.R.Ui.Find(b.Combat, UICombat.IdCancelAuto).ActiveSelf);

        var victory = b.R.Ui.Screen<UIVictory>();
        b.Until(() => victory.Owner.ActiveSelf, what: "the victory screen");
        // the automatic turns repeat the greedy pick: the last slot, then the first
        Assert.Equal((0, 0, 301), BattleManagerBase.BattleRecord.Select(r => (r.camp, r.type, r.skillid)).First());
        Assert.Equal(gold + 7, b.R.Model<RoleModel>().Gold);
        // An at-least check: anything from five upward passes, so items held before the battle do
        // not matter.
        Assert.Equal(1, b.R.Model<BagModel>().GetItemNum(2) >= 5 ? 1 : 0);
        // the copy row's awards, not the reply's
        Assert.StartsWith("获得奖励：\n银两：7", victory.AwardText);
        Assert.Contains("修为：3\n", victory.AwardText);
        var rows = UIList.ShownRows(victory.root!);
        // A count of one is shown as empty text; only the five appears as a number.
        Assert.Equal(["", "5"], rows.Select(r => r.GetComponentFromList<UiText>("txt_count")!.Text));

        // Closing the result is what leaves the battle: until then the fight is over but its
        // screens remain, and afterwards Current is null and the hub is back.
        b.R.Ui.Click(victory, BattleResultScreen.IdClose);
        Assert.False(victory.Owner.ActiveSelf);
        Assert.False(b.Combat.Owner.ActiveSelf);
        Assert.True(b.R.Ui.Screen<UIMain>().Owner.ActiveSelf);
        Assert.Null(BattleManagerBase.Current);
    }

    private static IReadOnlyList<UIToast.Toast> Toasts(BattleRig b) => b.R.Ui.Screen<UIToast>().Recent;

    [Fact]
    public void A_manual_turn_refuses_the_over_budget_slot_numbers_five_choices_and_casts_then_repeats_the_previous()
    {
        // slots: 300, 301, 302, 303 (2 points), 300, 301, 302, 303; every other costs 1
        S_I1I2 P(int a, int c) => new() { i1 = a, i2 = c };
        // Four pairs fill eight slots in order, so each skill stands in two of them and a slot
        // index says more than a skill id.
        using var b = new BattleRig(cityId: 3, heroShenfa: 40, loadout: [P(300, 301), P(302, 303), P(300, 301), P(302, 303)]);
        b.R.Server.Answer(C2s_BattleMonsterStart.Id, MonsterStart());
        GameGlobal.GameNet.MapMonsterBattleStart(3, 7);
        Turn(b);
        // Fixed here so that the sums below hold whatever budget the turn opened with.
        b.Combat.maxAP = 6;
        Assert.False(b.R.Ui.Find(b.Combat, UICombat.IdLog).Parent!.ActiveSelf);

        // No turn has been cast and no slot chosen, so both buttons answer with a red toast and
        // the choice stays open.
        b.R.Ui.Click(b.Combat, UICombat.IdPrevious);
        b.R.Ui.Click(b.Combat, UICombat.IdCast);
        Assert.Equal([new(UICombat.NoPrevious, Color.red), new(UICombat.NothingChosen, Color.red)], Toasts(b).TakeLast(2));

        // Five slots at one point each bring the total to 5 of 6. Slot 3 would make 7 and is
        // refused, while slot 6 makes exactly 6 and fits.
        foreach (var i in new[] { 0, 1, 2, 4, 5 }) b.R.Ui.Click(Slot(b, i));
        b.R.Ui.Click(Slot(b, 3)); // 2 more points on 5: over the budget
        Assert.Equal(new UIToast.Toast(UICombat.OverBudget, Color.red), Toasts(b)[^1]);
        b.R.Ui.Click(Slot(b, 6)); // the sixth choice fits and has no marker
        Assert.Equal(6, b.Combat.actionPoint);
        Assert.Equal("6/6", UiDriver.Text(b.R.Ui.Find(b.Combat, UICombat.IdActionText)));
        Assert.True(Marked(b, 5, 5));
        // The choice is counted and paid for, but markers run from 1 to 5 only, so the sixth in
        // order shows none.
        Assert.DoesNotContain(Enumerable.Range(1, 5), n => Marked(b, 6, n));
        // Clicking a chosen slot gives its point back, 6 to 5. The order becomes 0, 2, 4, 5, 6,
        // which moves slot 6 from sixth to fifth place and lets it show a marker.
        b.R.Ui.Click(Slot(b, 1)); // out again: the later ones move up
        Assert.True(Marked(b, 6, 5));
        Assert.Equal(5, b.Combat.actionPoint);

        // Remembered before the cast, because the foe may have acted already and the record is not
        // emptied between turns.
        var from = BattleManagerBase.BattleRecord.Count;
        b.R.Ui.Click(b.Combat, UICombat.IdCast);
        Assert.False(b.Combat.IsChoosing);
        Assert.True(b.R.Ui.Find(b.Combat, UICombat.IdLog).Parent!.ActiveSelf);
        // a click while no choice is open hands nothing over
        b.R.Ui.Click(b.Combat, UICombat.IdCast);
        Turn(b);
        // Camp 0 with type 0 keeps the hero's own skills and drops the foe's entries. The result
        // follows the order of choosing: slots 0, 2, 4, 5, 6 hold 300, 302, 300, 301, 302.
        var cast = BattleManagerBase.BattleRecord.Skip(from).Where(r => r.camp == 0 && r.type == 0).Select(r => r.skillid).ToList();
        Assert.Equal([300, 302, 300, 301, 302], cast);

        b.R.Ui.Click(b.Combat, UICombat.IdPrevious);
        // Compared by slot, not by skill: 300 and 302 each occur twice, so equal ids alone would
        // not show that the same slots came back.
        Assert.Equal([0, 2, 4, 5, 6], b.Combat.selectedSkills.Select(s => b.Combat.skillUIs.IndexOf(s)));
        Assert.True(Marked(b, 0, 1) && Marked(b, 6, 5));
        b.R.Ui.Click(b.Combat, UICombat.IdCast);
        Assert.False(b.Combat.IsChoosing);
    }

    [Fact]
    public void Automatic_release_and_double_speed_carry_to_the_next_battle_and_speed_needs_vip_time()
    {
        using var b = new BattleRig(cityId: 3);
        var shop = b.R.Model<ShopModel>();
        // Expired since yesterday, so the speed button must refuse and leave the clock at 1; moved
        // three days ahead, the same click works.
        shop.VipExpireTime = DayWatcher.Now.AddDays(-1);
        b.R.Server.Answer(C2s_BattleMonsterStart.Id, MonsterStart());
        GameGlobal.GameNet.MapMonsterBattleStart(3, 7);
        b.Until(() => b.Combat.Owner.ActiveSelf, what: "the fight screen");

        b.R.Ui.Click(b.Combat, UICombat.IdSpeedUp);
        Assert.Equal(new UIToast.Toast(UICombat.SpeedNeedsVip, Color.red), Toasts(b)[^1]);
        Assert.Equal(1f, b.R.World.Clock.Scale);
        shop.VipExpireTime = DayWatcher.Now.AddDays(3);
        b.R.Ui.Click(b.Combat, UICombat.IdSpeedUp);
        Assert.Equal(2f, b.R.World.Clock.Scale);
        Assert.True(b.R.Ui.Find(b.Combat, UICombat.IdCancelSpeedUp).ActiveSelf);
        // pressed before the turn: only switched on, the release waits for the turn
        b.R.Ui.Click(b.Combat, UICombat.IdAuto);
        Assert.Empty(BattleManagerBase.BattleRecord);
        b.Until(() => BattleManagerBase.BattleRecord.Count > 0, what: "an automatic release");

        // Running away shows the failure screen within the click and puts the clock back to 1. The
        // saved choice of double speed is not touched, as the next battle shows.
        b.R.Ui.Click(b.Combat, UICombat.IdRun);
        var failure = b.R.Ui.Screen<UIFailure>();
        Assert.True(failure.Owner.ActiveSelf);
        Assert.Equal(UIFailure.NoAward, failure.AwardText);
        Assert.Equal(1f, b.R.World.Clock.Scale);
        b.R.Ui.Click(failure, BattleResultScreen.IdClose);
        Assert.True(b.R.Ui.Screen<UIMain>().Owner.ActiveSelf);

        b.R.Server.Answer(C2s_BattleMonsterStart.Id, MonsterStart(seed: 99));
        GameGlobal.GameNet.MapMonsterBattleStart(3, 7);
        // Both conditions are needed: the token alone changes with the start reply, before the
        // screen has to be up.
        b.Until(() => BattleManagerBase.BattleToken == "tok-99" && b.Combat.Owner.ActiveSelf, what: "the second fight screen");
        Assert.Equal(2f, b.R.World.Clock.Scale);
        Assert.True(b.Combat.isAuto);
        Assert.True(b.R.Ui.Find(b.Combat, UICombat.IdCancelAuto).ActiveSelf);
        b.Until(() => BattleManagerBase.BattleRecord.Count > 0, what: "the first turn released without input");
        // Further automatic turns find the choice stored already: the settings file is not written each turn.
        var settings = (MemorySettingsStore)b.R.World.Platform.Settings;
        // The count of writes is taken once the automatic release has happened, so a write on any
        // of the next two turns would raise it.
        var (saves, turns) = (settings.Saves, 0);
        b.Combat.SkillStarted += _ => turns++;
        b.Until(() => turns >= 2, what: "two more automatic turns");
        Assert.Equal(saves, settings.Saves);

        b.R.Ui.Click(b.Combat, UICombat.IdCancelAuto);
        b.R.Ui.Click(b.Combat, UICombat.IdCancelSpeedUp);
        // The default of -1 would show a setting that was never written. Automatic release is
        // stored per role, speed under one key for all roles.
        Assert.Equal((0, 1), (SaveHelper.GetInt(UICombat.OpenAutoKey + RoleModel.RoleId, -1), SaveHelper.GetInt(UICombat.SpeedKey, -1)));
        Assert.Equal(1f, b.R.World.Clock.Scale);
    }

    [Fact]
    public void A_boss_end_returns_to_the_hub_without_a_result_screen()
    {
        using var b = new BattleRig(cityId: 3);
        b.R.Server.Answer(C2s_BattleBossStart.Id, new S2c_BattleBossStart { copyId = 309, bossId = 300, bossHp = 40, randSeed = 12345, battleToken = "boss" });
        // The reply names only the boss and its hit points and carries no success flag or awards.
        b.R.Server.Answer<C2s_BattleBossEnd>(C2s_BattleBossEnd.Id, req => new S2c_BattleBossEnd { bossId = req.bossId, currHp = req.currHp });
        GameGlobal.GameNet.BattleBoss(300);
        Turn(b);
        b.R.Ui.Click(b.Combat, UICombat.IdAuto);
        // Waits for the reply to the end request, since there is no result screen to wait for
        // here.
        b.Until(() => b.R.Trace.Steps.Contains("reply 1620"), what: "the boss end");
        Assert.True(b.R.Ui.Screen<UIMain>().Owner.ActiveSelf);
        Assert.False(b.Combat.Owner.ActiveSelf);
        Assert.False(b.R.Ui.Screen<UIVictory>().Owner.ActiveSelf);
        Assert.False(b.R.Ui.Screen<UIFailure>().Owner.ActiveSelf);
        // The hub could also come back by another way; this step proves that the boss reply itself
        // was settled by the manager.
        Assert.Contains("op BattleManagerBase.Account(S2c_BattleBossEnd)", b.R.Trace.Steps);
    }

    [Fact]
    public void The_log_keeps_thirty_lines_reusing_the_oldest_and_a_buff_beyond_the_slots_is_not_shown()
    {
        using var b = new BattleRig(cityId: 3);
        b.R.Server.Answer(C2s_BattleMonsterStart.Id, MonsterStart());
        GameGlobal.GameNet.MapMonsterBattleStart(3, 7);
        Turn(b);
        var combat = b.Combat;
        // Fills the log exactly to its limit without pushing a line out, so that textList[0] is
        // still the opening line.
        for (int i = 1; i <= 29; i++) combat.SetBattleText("line " + i); // with the opening line: 30
        var layout = combat.root!;
        Assert.Equal(UICombat.MaxLines, layout.ChildCount);
        Assert.Equal(0f, b.R.Ui.Find(combat, UICombat.IdLog).GetComponent<ScrollView>()!.VerticalPosition);
        var oldest = combat.textList[0];
        Assert.Equal("<color=#00ff00>您</color>与<color=#ff0000>试炼木人</color>的战斗即将开始。", oldest.Text);
        combat.SetBattleText("line 30");
        Assert.Equal(UICombat.MaxLines, layout.ChildCount);
        Assert.Same(oldest.Owner, layout.GetChild(layout.ChildCount - 1));
        Assert.Equal("line 30", combat.BattleLines[^1]);
        Assert.Equal("line 1", combat.BattleLines[0]);

        var panel = combat.rightPlayer!;
        var buff = Mgrs.TableMgr.FindAll<BuffTemplate>(null)[0];
        // The uids run from 1001 to one more than there are slots; the last finds none free and
        // gets no icon.
        for (int uid = 1; uid <= BattleScreens.BuffSlots + 1; uid++) panel.AddBuff(1000 + uid, buff);
        Assert.DoesNotContain(1000 + BattleScreens.BuffSlots + 1, panel.BuffIcons);
        Assert.Equal(BattleScreens.BuffSlots, panel.buffs.Count(s => !s.IsFree));
        // Frees the first slot, and it stays free: the buff that found no room earlier is not
        // brought in afterwards.
        panel.RemoveBuff(1001);
        Assert.True(panel.buffs[0].IsFree);
    }

    [Fact]
    public void When_no_skill_fits_the_budget_the_turn_waits_without_a_pass_until_the_player_runs_away()
    {
        using var b = new BattleRig(cityId: 3);
        b.R.Server.Answer(C2s_BattleMonsterStart.Id, MonsterStart());
        GameGlobal.GameNet.MapMonsterBattleStart(3, 7);
        Turn(b);
        // With a budget of 0 even a skill costing one point is refused, by hand or automatically.
        b.Combat.maxAP = 0;
        b.R.Ui.Click(Slot(b, 0));
        Assert.Equal(new UIToast.Toast(UICombat.OverBudget, Color.red), Toasts(b)[^1]);
        b.R.Ui.Click(b.Combat, UICombat.IdAuto);
        // Three seconds give automatic release time to act. An empty record with the choice still
        // open means the turn was neither cast nor passed.
        b.R.Ui.Step(3f);
        Assert.Empty(BattleManagerBase.BattleRecord);
        Assert.True(b.Combat.IsChoosing);

        b.R.Ui.Click(b.Combat, UICombat.IdRun);
        Assert.True(b.R.Ui.Screen<UIFailure>().Owner.ActiveSelf);
        // An end request could still leave after the screen is shown, so time runs on before the
        // sent messages are checked.
        b.R.Ui.Step(3f);
        Assert.Empty(b.Sent(C2s_BattleMonsterEnd.Id));
    }
}

