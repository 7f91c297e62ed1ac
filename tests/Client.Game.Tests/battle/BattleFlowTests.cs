/*
 * Drives fights of the battle manager through a BattleRig and checks what they leave behind:
 * requests sent, screens, clock scale and registry entries. A test builds a start message, Start
 * hands it to CreateBattle, and b.Until runs frames until a condition holds. Sent finds a request
 * by name in the trace, while b.Sent gives the frames, whose contents can be read back. Current,
 * BattleRecord and MsgCenter.Instance are static, so the class sits in a shared xunit collection,
 * whose tests do not run in parallel. Tests let a frame or more pass before checking Alive,
 * because a battle is not expected to vanish at once.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Battle;

/// <summary>The battle manager's flow on the loopback server: leaving, replacing, speed, missing rows and the gauge.</summary>
[Collection(Collections.World)]
public class BattleFlowTests
{
    /// <summary>
    /// The defaults make a fight that loads fully; a test overrides only the id it wants to break
    /// or the token it wants to recognise. The fixed seed makes the course of the fight repeatable.
    /// </summary>
    private static S2c_BattleMonsterStart Monster(int copyId = 304, int npcId = 300, int seed = 12345, string token = "tok")
        => new() { mapId = 2, monsterid = 7, npcTempId = npcId, copyId = copyId, randSeed = seed, battleToken = token };

    /// <summary>
    /// Copy id, seed and token are taken from the message itself, so the separate arguments cannot
    /// disagree with it.
    /// </summary>
    private static BattleManagerBase Start(S2c_BattleMonsterStart m)
        => BattleManagerBase.CreateBattle(EBattleType.monster, m, m.copyId, m.randSeed, m.battleToken)!;

    private static bool Sent(BattleRig b, string request) => b.R.Trace.Steps.Contains("send " + request);

    /// <summary>
    /// The query is lazy over the static record, so each call sees the rows present when it is
    /// enumerated. In these tests a row of type 0 carries the id of a released skill, and a row of
    /// type 1 with skill 0 closes a turn.
    /// </summary>
    private static IEnumerable<(int Camp, int Type, int Skill)> Record() => BattleManagerBase.BattleRecord.Select(r => (r.camp, r.type, r.skillid));

    [Theory]
    [InlineData("loading")]
    [InlineData("gauge")]
    [InlineData("release")]
    [InlineData("game over")]
    public void Running_away_in_any_state_sends_no_end_request_and_restores_the_time_scale(string state)
    {
        using var b = new BattleRig(cityId: 1);
        b.CastSlots(0, 1);
        var mgr = Start(Monster());
        // A scale other than 1 is needed here, or the final check for 1 would pass even if nothing
        // restored it.
        b.R.World.Clock.Scale = 2;
        switch (state)
        {
            // No frame has run since Start, so the loading screen is still up and the fight
            // screen's run button is not used; the test calls RunAway directly. The other states
            // go through the button.
            case "loading":
                Assert.True(b.R.Ui.Screen<UIQuickLoad>().Owner.ActiveSelf);
                mgr.RunAway();
                break;
            default:
                Func<bool> reached = state switch
                {
                    "gauge" => () => mgr.IsMove,
                    "release" => () => mgr.Player?.BattleUI?.Anims.Contains("attack") == true,
                    _ => () => mgr.gameOver,
                };
                b.Until(reached, what: state);
                b.R.Ui.Click(b.Combat, UICombat.IdRun);
                var failure = b.R.Ui.Screen<UIFailure>();
                Assert.True(failure.Owner.ActiveSelf);
                // Type 0 marks a run-away on the failure screen; a lost duel shows type 1.
                Assert.Equal(0, (int)failure.ViewData["type"]!);
                break;
        }
        Assert.Equal(1f, b.R.World.Clock.Scale);
        // The wait between a death and the end request is 64 frames at normal speed, so 200 frames
        // are enough for a request still pending from the game over state to show itself.
        for (var i = 0; i < 200; i++) b.Frame();
        Assert.False(Sent(b, nameof(C2s_BattleMonsterEnd)));
        Assert.False(mgr.Alive);
        Assert.Null(BattleManagerBase.Current);
        Assert.Single(b.Sent(C2s_LeaveBattle.Id));
        Assert.Contains("op MapManager.BackBornPos()", b.R.Trace.Steps);
    }

    [Fact]
    public void A_second_battle_mid_battle_leaves_exactly_the_new_one_registered_and_only_it_reports()
    {
        using var b = new BattleRig(cityId: 3);
        b.CastSlots(0, 1);
        var first = Start(Monster(token: "first"));
        b.Until(() => first.IsMove, what: "the first gauge");
        var second = Start(Monster(seed: 12345, token: "second"));
        Assert.Same(second, BattleManagerBase.Current);
        b.Frame();
        Assert.False(first.Alive);
        // Checked again after the frame that removes the first battle: its teardown must not clear
        // the registration that now belongs to the second.
        Assert.Same(second, BattleManagerBase.Current);
        Assert.Single(MsgCenter.Instance.Managers, m => m is BattleManagerBase);
        b.Until(() => Sent(b, nameof(C2s_BattleMonsterEnd)), what: "the end request");
        var end = (C2s_BattleMonsterEnd)Assert.Single(b.Sent(C2s_BattleMonsterEnd.Id)).ReadRequest();
        Assert.Equal("second", end.battleToken);
        // Ten rows is the length of the full fight with this seed, so rows added by the first
        // battle would show up here.
        Assert.Equal(10, end.record.Count);
    }

    [Fact]
    public void At_double_speed_the_game_over_wait_takes_half_the_frames()
    {
        using var b = new BattleRig(cityId: 3);
        b.CastSlots(0, 1);
        var mgr = Start(Monster());
        // The fight screen opens at normal speed.
        b.Until(() => b.Combat.Owner.ActiveSelf, what: "the fight screen");
        b.R.World.Clock.Scale = 2;
        b.Until(() => mgr.gameOver, what: "a death");
        var over = b.R.World.Clock.FrameCount;
        b.Until(() => Sent(b, nameof(C2s_BattleMonsterEnd)), what: "the end request");
        // Half of the 64 frames the same wait takes at scale 1, so the wait follows scaled time
        // and not a frame count.
        Assert.Equal(32, b.R.World.Clock.FrameCount - over);
        Assert.Equal(1f, b.R.World.Clock.Scale);
    }

    [Fact]
    public void A_hundred_battles_in_a_row_leave_no_routine_object_or_registry_entry_behind()
    {
        using var b = new BattleRig(cityId: 1);
        b.CastSlots(0, 1);
        // Plays one battle up to the hero's first attack, so that a skill is in progress when the
        // run button ends it; the 20 frames give the teardown time to finish before anything is
        // counted.
        void One(int i)
        {
            var mgr = Start(Monster(seed: 1000 + i));
            b.Until(() => mgr.Player?.BattleUI?.Anims.Contains("attack") == true, what: "a release");
            b.R.Ui.Click(b.Combat, UICombat.IdRun);
            for (var f = 0; f < 20; f++) b.Frame();
        }
        // The baseline is taken after one battle, so that whatever is created once and kept does
        // not count as a leak. The next hundred must then add nothing.
        One(0);
        var routines = b.R.World.Routines.Count;
        var objects = CountObjects(b.R.World);
        var managers = MsgCenter.Instance.Managers.Count;
        for (var i = 1; i <= 100; i++) One(i);
        Assert.Equal(routines, b.R.World.Routines.Count);
        Assert.Equal(objects, CountObjects(b.R.World));
        Assert.Equal(managers, MsgCenter.Instance.Managers.Count);
        Assert.Null(BattleManagerBase.Current);
    }

    private static int CountObjects(World w)
    {
        // Counts the object itself plus its whole subtree: a root with two childless children
        // gives 1 + 1 + 1 = 3.
        static int Under(SceneObject o) => 1 + o.Children.Sum(Under);
        return w.Roots.Sum(Under);
    }

    /// <summary>
    /// The first value picks which id the test breaks, the second is the exact error expected in
    /// the log. The ids in the texts must match those the test puts into its messages.
    /// </summary>
    public static TheoryData<string, string> MissingRows => new()
    {
        { "copy", "copy not found id=399" },
        { "npc", "npc not found id=999" },
        { "power state", "PowerStateTemplate id not found id=99" },
        { "role", "role not found bornType=9,sex=0" },
    };

    [Theory]
    [MemberData(nameof(MissingRows))]
    public void A_missing_row_ends_the_battle_before_it_starts_as_a_run_away_and_brings_the_map_back(string row, string log)
    {
        using var b = new BattleRig(cityId: 1);
        b.R.World.Clock.Scale = 2;
        BattleManagerBase mgr;
        // Copy and npc ids come with a monster start, while level and role come with the
        // opponent's snapshot, hence the duel below. Only one id is wrong per case: "copy" gives
        // 399 with the valid npc 300, "npc" gives 304 with 999.
        if (row is "copy" or "npc") mgr = Start(Monster(copyId: row == "copy" ? 399 : 304, npcId: row == "npc" ? 999 : 300));
        else
        {
            var target = new S_OtherAttr { targetRoleId = "r", nickName = "n", bornType = row == "role" ? 9 : 3, sex = 0, lv = row == "power state" ? 99 : 1, currHp = 10 };
            var start = new S2c_BattlePvpStart { copyId = 305, targetPlayer = target, randSeed = 1, battleToken = "t" };
            mgr = BattleManagerBase.CreateBattle(EBattleType.pvp, start, 305, 1, "t")!;
        }
        b.Until(() => !mgr.Alive, what: "the battle gone");
        Assert.Contains(log, b.R.Errors);
        Assert.Equal(1f, b.R.World.Clock.Scale);
        Assert.True(b.R.Ui.Screen<UIMain>().Owner.ActiveSelf);
        Assert.False(b.R.Ui.Screen<UIQuickLoad>().Owner.ActiveSelf);
        Assert.False(b.Combat.Owner.ActiveSelf);
        Assert.Contains("op MapManager.ShowMap(True)", b.R.Trace.Steps);
        Assert.Null(BattleManagerBase.Current);
        Assert.Single(b.Sent(C2s_LeaveBattle.Id));
        for (var i = 0; i < 100; i++) b.Frame();
        // The prefix catches the end request of any battle kind, yet lets C2s_LeaveBattle through,
        // as that name does not begin with C2s_Battle.
        Assert.DoesNotContain(b.R.Trace.Steps, s => s.StartsWith("send C2s_Battle", StringComparison.Ordinal));
    }

    [Fact]
    public void A_copy_without_music_warns_and_fights_on()
    {
        using var b = new BattleRig(cityId: 3);
        var mgr = Start(Monster(copyId: 312));
        b.Until(() => mgr.IsMove, what: "the gauge");
        Assert.Contains(b.R.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "copy bgms empty id=312, no battle music");
        // A null anywhere along the chain passes as well; what matters is that no clip is set.
        Assert.True(Mgrs.AudioMgr.BackMusic?.audioSource?.Clip == null);
    }

    [Theory]
    [InlineData(313, "副本技能为空id=313", false)]
    [InlineData(314, "release skill not found,copyid=314,skill id=399", true)]
    public void A_character_without_skills_passes_its_turn_and_a_missing_skill_is_skipped(int copyId, string log, bool releases)
    {
        using var b = new BattleRig(cityId: 3);
        b.CastSlots();
        Start(Monster(copyId: copyId));
        // Waiting for the opponent's closing row proves that its turn was passed on and the fight
        // did not stall on the error.
        b.Until(() => Record().Contains((1, 1, 0)), what: "the character's turn");
        Assert.Contains(log, b.R.Errors);
        // Copy 313 has no skill to release, so no row for 302 may exist. Copy 314 lists the
        // missing 399 as well as 302, and the latter must still be released.
        Assert.Equal(releases, Record().Contains((1, 0, 302)));
    }

    [Fact]
    public void A_loadout_over_five_pairs_fills_the_ten_slots_from_the_first_five()
    {
        using var b = new BattleRig(cityId: 3);
        b.Hero.LoadSkills.Clear();
        foreach (var (a, c) in new[] { (300, 301), (301, 300), (300, 0), (0, 301), (301, 999), (300, 300) })
            b.Hero.LoadSkills.Add(new S_I1I2 { i1 = a, i2 = c });
        var mgr = Start(Monster());
        b.Until(() => mgr.IsMove, what: "the gauge");
        // Pair n fills slots 2n and 2n + 1, and an empty slot reads as 0. The fifth pair (301,
        // 999) gives 301, 0 because 999 yields no skill, and the sixth pair (300, 300) is dropped.
        Assert.Equal([300, 301, 301, 300, 300, 0, 0, 301, 301, 0], b.Combat.haveSkill.Select(s => s?.Attr.SkillId ?? 0));
        Assert.Contains(b.R.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "load skills over 5 pairs, first ones kept count=6");
    }

    [Theory]
    // 30 against 10: the slower one is raised to 15, so two hero turns to one (not three).
    [InlineData(30, 10, new[] { 0, 0, 1, 0, 0, 1, 0, 0, 1 })]
    // Equal speeds: the hero on the tie, then the other, who is still full.
    [InlineData(10, 10, new[] { 0, 1, 0, 1, 0, 1, 0, 1, 0 })]
    // No speed on either side: the hero takes every turn.
    [InlineData(0, 0, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void The_gauge_gives_the_turns_by_speed(int heroShenfa, int otherShenfa, int[] camps)
    {
        using var b = new BattleRig(cityId: 3, heroShenfa: heroShenfa);
        // With no slots passed here and an opponent without skills, a turn leaves just its closing
        // row, so the camps of the first nine rows are the order of turns.
        b.CastSlots();
        var mgr = Start(Monster(copyId: 313));
        b.Until(() => mgr.Other != null, what: "the opponent");
        // The speed can be set only once the opponent exists, and must be in place before the
        // first turns are given.
        mgr.Other!.Attr.GetAttr(EAttrType.shenfa).SetAttr(otherShenfa, 0, 1);
        b.Until(() => Record().Count() >= camps.Length, what: "the turns");
        Assert.Equal(camps, Record().Take(camps.Length).Select(r => r.Camp));
    }

    [Fact]
    public void A_boss_battle_reports_the_hurt_without_an_outcome_and_its_reply_returns_to_the_hub()
    {
        using var b = new BattleRig(cityId: 3);
        b.CastSlots(0, 1);
        var start = new S2c_BattleBossStart { copyId = 309, bossId = 300, bossHp = 40, randSeed = 12345, battleToken = "boss" };
        var mgr = BattleManagerBase.CreateBattle(EBattleType.boss, start, 309, 12345, "boss")!;
        b.Until(() => mgr.Other != null, what: "the boss");
        // The boss starts from the hit points in the message, which is what makes 40 minus the
        // rest the hurt to report.
        Assert.Equal(40f, mgr.Other!.Hp);
        b.Until(() => Sent(b, nameof(C2s_BattleBossEnd)), what: "the end request");
        var frame = Assert.Single(b.Sent(C2s_BattleBossEnd.Id));
        var end = (C2s_BattleBossEnd)frame.ReadRequest();
        Assert.Equal((300, 40f - mgr.Other.Hp, "boss", mgr.Player!.Hp), (end.bossId, end.hurtHp, end.battleToken, end.currHp));
        // The fixed part is 24 bytes: boss id, hurt, hit points, the token with its length, and
        // the row count. Each row adds 12. An outcome flag, such as the monster request has, would
        // break the sum.
        Assert.Equal(4 + 4 + 4 + 4 + 4 + 4 + 12 * end.record.Count, frame.Body.Length);

        mgr.Account(new S2c_BattleBossEnd { bossId = 300 });
        Assert.True(b.R.Ui.Screen<UIMain>().Owner.ActiveSelf);
        Assert.False(b.Combat.Owner.ActiveSelf);
        Assert.False(b.R.Ui.Screen<UIVictory>().Owner.ActiveSelf);
        Assert.True(b.R.Ui.Screen<UIFade>().Owner.ActiveSelf);
        Assert.Contains("op MapManager.PlayBGM(False)", b.R.Trace.Steps);
        b.Frame();
        Assert.False(mgr.Alive);
    }

    [Fact]
    public void An_end_reply_with_an_error_leaves_the_battle_over_on_the_fight_screen_until_the_player_runs()
    {
        using var b = new BattleRig(cityId: 3);
        b.CastSlots(0, 1);
        b.R.Server.Answer<C2s_BattleMonsterEnd>(C2s_BattleMonsterEnd.Id, _ => new S2c_BattleMonsterEnd(), status: 5);
        var mgr = Start(Monster());
        b.Until(() => b.R.Trace.Steps.Contains("reply 1606 status 5"), what: "the refused reply");
        // A refused reply does not end the battle: it stays registered, and the player needs the
        // run button to get out.
        Assert.Same(mgr, BattleManagerBase.Current);
        Assert.True(mgr.gameOver);
        Assert.True(b.Combat.Owner.ActiveSelf);
        b.R.Ui.Click(b.Combat, UICombat.IdRun);
        b.Frame();
        Assert.Null(BattleManagerBase.Current);
        // Still one after running away, so leaving does not repeat the refused request.
        Assert.Single(b.Sent(C2s_BattleMonsterEnd.Id));
    }

    [Fact]
    public void An_end_reply_that_never_comes_ends_in_the_waiting_indicators_time_out()
    {
        using var b = new BattleRig(cityId: 3);
        b.CastSlots(0, 1);
        Start(Monster());
        b.Until(() => Sent(b, nameof(C2s_BattleMonsterEnd)), what: "the end request");
        Assert.True(b.R.Ui.Screen<UIWait>().Owner.ActiveSelf);
        var clock = b.R.World.Clock;
        // Until looks once per frame, so both this start and the end may be off by a frame; hence
        // the tolerance of one step around 15 seconds.
        var shownAt = clock.Time;
        b.Until(() => b.R.Trace.Steps.Contains("toast red " + UIWait.TimeOutText), maxFrames: 16 * 32, what: "the time-out");
        // By the world's clock: the frame bound may run past its count.
        Assert.InRange(clock.Time - shownAt, 15 - BattleRig.Step, 15 + BattleRig.Step);
        // The time-out only tells the player; it does not take the battle down.
        Assert.NotNull(BattleManagerBase.Current);
    }
}
