/*
 * Runs battles in a test rig and checks what they send, show and leave behind. The main theory
 * starts a battle of the given kind from a matching start message, lets frames pass until an end
 * request goes out, then compares the decoded request with the battle's own state. The remaining
 * tests cover starting hit points, the victory screen, the opponent's skill choice, healing, the
 * hub screen and an unknown kind. The current battle and its record are static, so tests that
 * create battles must not run side by side; the shared collection ensures that among its members.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Battle;

/// <summary>The twelve end requests field by field, the result screens' values and the hub screen's steps.</summary>
[Collection(Collections.World)]
public class BattleEndTests
{
    /// <summary>
    /// Opponent data for the kinds fought against another player. It is a new object on every call,
    /// so a test may change the level or the skills without affecting others. The role id r-9 is
    /// expected back in the end requests of these kinds.
    /// </summary>
    private static S_OtherAttr Snapshot() => new()
    {
        targetRoleId = "r-9", nickName = "狂徒", heacIcon = "head_1003", bornType = 3, sex = 0, lv = 1, currHp = 30,
        targetAttrs = [new() { attrType = (int)EAttrType.hp, baseData = 30, modifyMulData = 1 }, new() { attrType = (int)EAttrType.shenfa, baseData = 10, modifyMulData = 1 }],
        targetSkills = [new() { id = 302, layerid = 1, lv = 1 }],
    };

    /// <summary>
    /// Taken from the enum itself, so a newly added kind joins the theory at once and needs its own
    /// arms in the switches below.
    /// </summary>
    public static TheoryData<EBattleType> Kinds => new(Enum.GetValues<EBattleType>());

    /// <summary>
    /// The ids given here come back as literals in the request checks, for instance level 12, map 3
    /// with monster 7, and hate type 2, so change both together. The last arm serves the school
    /// war, and would also catch an added kind that has no arm of its own.
    /// </summary>
    private static StreamMsg StartOf(EBattleType type) => type switch
    {
        EBattleType.qiecuo => new S2c_BattleNpcStart { npcTempId = 301, copyId = 300 },
        EBattleType.juedou => new S2c_BattleKillNpcStart { npcTempId = 301, copyId = 301 },
        EBattleType.level => new S2c_BattleLevelStart { levelId = 12, copyId = 302 },
        EBattleType.task => new S2c_BattleTaskStart { copyId = 303 },
        EBattleType.monster => new S2c_BattleMonsterStart { mapId = 3, monsterid = 7, npcTempId = 300, copyId = 304 },
        EBattleType.pvp => new S2c_BattlePvpStart { copyId = 305, targetPlayer = Snapshot() },
        EBattleType.raid => new S2c_BattleRaidStart { monsterid = 8, npcTempId = 300, copyId = 306 },
        EBattleType.hate => new S2c_BattleHateStart { copyId = 307, targetPlayer = Snapshot(), hateType = 2 },
        EBattleType.tiguan => new S2c_BattleTiGuanStart { copyId = 308, targetPlayer = Snapshot(), schoolId = 4 },
        EBattleType.boss => new S2c_BattleBossStart { copyId = 309, bossId = 300, bossHp = 40 },
        EBattleType.mulRaid => new S2c_BattleMulRaidStart { monsterid = 9, npcTempId = 300, copyId = 310 },
        _ => new S2c_BattleSchoolWarStart { copyId = 311, targetPlayer = Snapshot() },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_sends_its_own_end_request_with_the_token_and_the_record(EBattleType type)
    {
        using var b = new BattleRig(cityId: 3);
        b.CastSlots(0, 1);
        var start = StartOf(type);
        // Follows the same numbering as the copyId values in StartOf. The two must agree, since
        // the battle gets the id both in the message and as an argument.
        var copyId = 300 + (int)type;
        var mgr = BattleManagerBase.CreateBattle(type, start, copyId, 4242, "tok-" + type)!;
        // Four kinds are fought against another player's snapshot and must use the manager derived
        // for that; the others must not.
        Assert.Equal(type is EBattleType.pvp or EBattleType.hate or EBattleType.tiguan or EBattleType.xuanzhan, mgr is BattleWithOther);
        // Frames run until the battle finishes by itself and its request is traced. Reading the
        // manager's state earlier would compare unfinished values.
        b.Until(() => b.R.Trace.Steps.Any(s => s.StartsWith("send C2s_Battle", StringComparison.Ordinal)), what: "the end request");
        // The number is the message id on the wire. Exactly one such frame may have been sent, so
        // a repeated end request fails here.
        var frame = Assert.Single(b.Sent(type switch
        {
            EBattleType.qiecuo => 1608,
            EBattleType.juedou => 1610,
            EBattleType.level => 1602,
            EBattleType.task => 1612,
            EBattleType.monster => 1606,
            EBattleType.pvp => 1604,
            EBattleType.raid => 1614,
            EBattleType.hate => 1616,
            EBattleType.tiguan => 1618,
            EBattleType.boss => 1620,
            EBattleType.mulRaid => 1622,
            _ => 1624,
        }));
        var hp = mgr.Player!.Hp;
        // The expected outcome comes from the hero's state and not from a fixed result, so the
        // check holds whether the fight is won or lost.
        var won = !mgr.Player.IsDead;
        var record = BattleManagerBase.BattleRecord.Select(r => (r.camp, r.type, r.skillid)).ToList();
        // Reduces the decoded entries to the same three fields as the local record. The decoded
        // objects are different instances, so values are compared, in order.
        static List<(int, int, int)> R(List<S_Battle> l) => l.Select(r => (r.camp, r.type, r.skillid)).ToList();
        var token = "tok-" + type;
        List<S_Battle>? sent = null;
        switch (frame.ReadRequest())
        {
            case C2s_BattleNpcEnd e: Assert.Equal((copyId, 301, hp, won, token), (e.copyId, e.npcTempId, e.currHp, e.success, e.battleToken)); sent = e.record; break;
            case C2s_BattleKillNpcEnd e: Assert.Equal((copyId, 301, hp, won, token), (e.copyId, e.npctempid, e.currHp, e.success, e.battleToken)); sent = e.record; break;
            case C2s_BattleLevelEnd e: Assert.Equal((12, hp, won, token), (e.levelId, e.currHp, e.success, e.battleToken)); sent = e.record; break;
            case C2s_BattleTaskEnd e: Assert.Equal((copyId, hp, won, token), (e.copyId, e.currHp, e.success, e.battleToken)); sent = e.record; break;
            case C2s_BattleMonsterEnd e: Assert.Equal((3, 7, hp, won, token), (e.mapId, e.monsterid, e.currHp, e.success, e.battleToken)); sent = e.record; break;
            case C2s_BattlePvpEnd e: Assert.Equal((copyId, won, token, "r-9"), (e.copyId, e.success, e.battleToken, e.targetRoleId)); sent = e.record; break;
            case C2s_BattleRaidEnd e: Assert.Equal((8, hp, won, token), (e.monsterid, e.currHp, e.success, e.battleToken)); sent = e.record; break;
            case C2s_BattleHateEnd e: Assert.Equal((copyId, won, token, "r-9", 2), (e.copyId, e.success, e.battleToken, e.targetRoleId, e.hateType)); sent = e.record; break;
            case C2s_BattleTiguanEnd e: Assert.Equal((copyId, won, token, "r-9", 4), (e.copyId, e.success, e.battleToken, e.targetRoleId, e.schoolId)); sent = e.record; break;
            // The boss request reports damage done instead of a win flag. The 40 is the bossHp
            // from StartOf, so a boss left with 15 would mean hurtHp 25.
            case C2s_BattleBossEnd e: Assert.Equal((300, 40f - mgr.Other!.Hp, token, hp), (e.bossId, e.hurtHp, e.battleToken, e.currHp)); sent = e.record; break;
            case C2s_BattleMulRaidEnd e: Assert.Equal((9, 300, hp, won, token), (e.monsterid, e.npcTempId, e.currHp, e.success, e.battleToken)); sent = e.record; break;
            case C2s_BattleSchoolWarEnd e: Assert.Equal((copyId, won, token, "r-9", hp), (e.copyId, e.success, e.battleToken, e.targetRoleId, e.currHp)); sent = e.record; break;
            default: Assert.Fail("unexpected request"); break;
        }
        // Without this, two empty records would compare equal and the next check would prove
        // nothing.
        Assert.NotEmpty(record);
        Assert.Equal(record, R(sent!));
        Assert.Contains(b.R.Log.Lines, l => l.Text.StartsWith("battle end msgid=", StringComparison.Ordinal));
        // The end of the battle must be logged, but the battle token must not appear in any log
        // line.
        Assert.DoesNotContain(b.R.Log.Lines, l => l.Text.Contains(token, StringComparison.Ordinal));
    }

    /// <summary>
    /// A ranked duel lifts the hero to the maximum of 132, while a hate battle leaves the 120 the
    /// hero came with. The value is read as soon as the hero exists, before the fight can change it
    /// much.
    /// </summary>
    [Theory]
    [InlineData(EBattleType.pvp, 132f)]
    [InlineData(EBattleType.hate, 120f)]
    public void Only_a_ranked_duel_starts_the_hero_at_full_hit_points(EBattleType type, float hp)
    {
        using var b = new BattleRig(cityId: 3);
        var mgr = BattleManagerBase.CreateBattle(type, StartOf(type), 300 + (int)type, 1, "t")!;
        b.Until(() => mgr.Player != null, what: "the hero");
        Assert.Equal(hp, mgr.Player!.Hp);
    }

    [Fact]
    public void A_school_challenge_win_passes_its_honour_and_its_items()
    {
        using var b = new BattleRig(cityId: 3);
        var mgr = BattleManagerBase.CreateBattle(EBattleType.tiguan, StartOf(EBattleType.tiguan), 308, 1, "t")!;
        b.Until(() => mgr.IsMove, what: "the gauge");
        // The result is handed straight to the manager instead of arriving as a message, so the
        // award numbers are known exactly.
        mgr.Account(new S2c_BattleTiGuanEnd { success = true, awardGold = 5, awardRepair = 6, awardHonor = 9, awardItems = new() { [3] = 1 } });
        var v = b.R.Ui.Screen<UIVictory>();
        Assert.Equal(EBattleType.tiguan, v.ViewModel);
        // The two values the result message does not set, ljPoint and contribute, must still be
        // present as 0, because the casts would fail on a missing entry.
        Assert.Equal((5, 6, 0, 9, 0), ((int)v.ViewData["gold"]!, (int)v.ViewData["repair"]!, (int)v.ViewData["ljPoint"]!, (int)v.ViewData["honor"]!, (int)v.ViewData["contribute"]!));
        Assert.Equal(1, ((IDictionary<int, int>)v.ViewData["items"]!)[3]);
    }

    [Fact]
    public void The_other_players_skills_are_picked_greedily_under_the_budget()
    {
        using var b = new BattleRig(cityId: 3);
        var snapshot = Snapshot();
        snapshot.targetSkills = [new() { id = 300, layerid = 1, lv = 1 }, new() { id = 301, layerid = 1, lv = 1 }, new() { id = 302, layerid = 1, lv = 1 }];
        snapshot.lv = 4;
        var mgr = BattleManagerBase.CreateBattle(EBattleType.pvp, new S2c_BattlePvpStart { copyId = 305, targetPlayer = snapshot }, 305, 1, "t")!;
        b.Until(() => mgr.Other != null, what: "the opponent");
        var other = (OtherBattle)mgr.Other!;
        // Reversed to 302, 301, 300; costing 4, 3 and 2 against a budget of 6, the 3 does not fit after the 4 but the 2 does.
        other.Skills[0].Attr.TakeActionPoint = 4;
        other.Skills[1].Attr.TakeActionPoint = 3;
        other.Skills[2].Attr.TakeActionPoint = 2;
        // After the 4 only 2 points remain, so the 3 is passed over and the search goes on to the
        // 2, which uses up the budget. Stopping at the first skill that does not fit would yield
        // 302 alone.
        other.powerstate = new PowerStateTemplate { ActionPoint = 6 };
        Assert.Equal([302, 300], other.ChooseSkills().Select(s => s!.Attr.SkillId));
    }

    [Fact]
    public void A_heal_on_a_full_battler_shows_the_whole_amount()
    {
        using var b = new BattleRig(cityId: 3, heroHp: 200);
        var mgr = BattleManagerBase.CreateBattle(EBattleType.monster, StartOf(EBattleType.monster), 304, 1, "t")!;
        b.Until(() => mgr.Player != null, what: "the hero");
        Assert.Equal(132f, mgr.Player!.MaxHp);
        // Starting at the maximum makes the whole heal surplus: 132 + 50 is capped at 132, yet the
        // floating text still reports 50.
        mgr.Player.Hp = 132;
        mgr.Player.AddHp(50);
        Assert.Equal(132f, mgr.Player.Hp);
        Assert.Equal("+50", mgr.Player.BattleUI!.Floats[^1]);
        Assert.Equal("132/132", mgr.Player.BattleUI.HpText);
    }

    [Fact]
    public void The_hub_brings_the_map_back_when_it_shows_and_hides_it_when_it_goes()
    {
        using var b = new BattleRig(cityId: 3);
        // These three are set away from their normal values first, so the check after opening
        // proves that the hub resets them.
        b.R.World.Clock.Scale = 2;
        MapManager.IsLockMonsterBattle = true;
        AudioEffectVolume.Mute = true;
        var hub = b.R.Ui.Open<UIMain>();
        Assert.Equal((1f, false, false), (b.R.World.Clock.Scale, MapManager.IsLockMonsterBattle, AudioEffectVolume.Mute));
        // The last matching step is taken because earlier ShowMap calls may also be in the trace,
        // and only the final one tells how the map was left.
        Assert.Equal("op MapManager.ShowMap(True)", b.R.Trace.Steps.Last(s => s.StartsWith("op MapManager.ShowMap", StringComparison.Ordinal)));
        hub.CloseWindow();
        Assert.Equal("op MapManager.ShowMap(False)", b.R.Trace.Steps.Last(s => s.StartsWith("op MapManager.ShowMap", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_type_outside_both_kinds_starts_no_battle()
    {
        using var b = new BattleRig(cityId: 3);
        // The enum's kinds run from 0 to 11, so 12 is the first value outside them. The answer is
        // null and a logged error, not an exception.
        Assert.Null(BattleManagerBase.CreateBattle((EBattleType)12, new S2c_BattleTaskStart(), 303, 1, "t"));
        Assert.Contains("not imp battle type", b.R.Errors);
        // One frame passes before the last checks, so work put off to the next frame would show up
        // as a current battle or a scene object.
        b.Frame();
        Assert.Null(BattleManagerBase.Current);
        Assert.Null(SceneObject.FindByName("_12_battle"));
    }
}
