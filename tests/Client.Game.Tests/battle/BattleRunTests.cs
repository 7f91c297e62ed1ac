/*
 * Plays a monster fight and two duels with fixed seeds, so that damage and turn order can be
 * compared with exact numbers. The first two tests build the expected body of the end request with
 * WireCodec, using Records for the trailing rows, and compare it byte for byte with the frame
 * sent. They then pass a reply to Account by hand and check the result screen. The last test looks
 * only at how a player's typed names appear in the battle log and skill description.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;
using static Client.Tests.net.WireBytes;

namespace Tests.Battle;

/// <summary>
/// Whole battles from <c>CreateBattle</c> to the end request on the loopback server. The records, hit points and
/// outcomes were worked out apart from the client, from the seed and the rules (draw order, single precision).
/// </summary>
[Collection(Collections.World)]
public class BattleRunTests
{
    /// <summary>
    /// Copies the static record into a list, so the result no longer changes with the battle.
    /// </summary>
    private static List<(int, int, int)> Record() => BattleManagerBase.BattleRecord.Select(r => (r.camp, r.type, r.skillid)).ToList();

    /// <summary>
    /// Writes the row count and then the rows behind whatever fields the codec already holds, and
    /// returns the same codec so the call can be chained. The fixed fields must therefore be
    /// written first, in wire order.
    /// </summary>
    private static WireCodec Records(WireCodec c, (int Camp, int Type, int Skill)[] record)
    {
        c.I32(record.Length);
        foreach (var r in record) c.Battle(r.Camp, r.Type, r.Skill);
        return c;
    }

    [Fact]
    public void A_monster_battle_runs_whole_and_reports_the_win_with_its_record()
    {
        using var b = new BattleRig(cityId: 3);
        b.CastSlots(0, 1);
        var start = new S2c_BattleMonsterStart { mapId = 3, monsterid = 7, npcTempId = 300, copyId = 304, randSeed = 12345, battleToken = "tok-12345" };
        var mgr = BattleManagerBase.CreateBattle(EBattleType.monster, start, start.copyId, start.randSeed, start.battleToken)!;
        Assert.IsType<BattleWithNpc>(mgr);
        Assert.Equal("_monster_battle", mgr.Owner.Name);
        Assert.Same(mgr, BattleManagerBase.Current);

        b.Until(() => mgr.gameOver, what: "a death");
        var over = b.R.World.Clock.FrameCount;
        b.Until(() => b.R.Trace.Steps.Contains("send C2s_BattleMonsterEnd"), what: "the end request");
        // This is the wait at normal speed; at double speed it is 32 frames.
        Assert.Equal(64, b.R.World.Clock.FrameCount - over);
        Assert.Equal(1f, b.R.World.Clock.Scale);

        // Worked out apart: H, H, monster, H by the gauge (20 against 10); draws 271/197, (54)/54/197, 828/106,
        // (x)/960/190, 289/155, 25/197, (x)/667/134; the monster dies of the last hit.
        (int, int, int)[] record =
        [
            (0, 0, 300), (0, 0, 301), (0, 1, 0),
            (0, 0, 300), (0, 0, 301), (0, 1, 0),
            (1, 0, 302), (1, 1, 0),
            (0, 0, 300), (0, 0, 301),
        ];
        // Written out in full single precision because the request is compared by bytes; a rounded
        // value would fail. On screen the same number shows as 57.
        const float heroHp = 56.50748062133789f;
        var frame = Assert.Single(b.Sent(C2s_BattleMonsterEnd.Id));
        // The fixed fields are map id 3, monster id 7, the hero's remaining hit points, the win
        // flag and the token.
        Assert.Equal(Records(new WireCodec().I32(3).I32(7).F32(heroHp).Bool(true).Str("tok-12345"), record).ToArray(), frame.Body);
        Assert.Equal(record, Record());
        // Started from city 3, the battle sends neither an enter nor a leave message; the duel
        // from city 1 sends one of each.
        Assert.Empty(b.Sent(C2s_EnterBattle.Id));
        Assert.Empty(b.Sent(C2s_LeaveBattle.Id));
        Assert.Equal(0f, mgr.Other!.Hp);
        Assert.Equal("57/132", mgr.Player!.BattleUI!.HpText);
        // The token goes to the server in the request but must not appear in the log, whose end
        // line gives only message id and length.
        Assert.DoesNotContain(b.R.Log.Lines, l => l.Text.Contains("tok-12345", StringComparison.Ordinal));
        Assert.Contains(b.R.Log.Lines, l => l.Text == "battle end msgid=1606,length=" + frame.Length);
        // The order matters too: the line for the poison state comes before the damage line of the
        // second skill.
        Assert.Equal(
        [
            "<color=#00ff00>您</color>与<color=#ff0000>试炼木人</color>的战斗即将开始。",
            "<color=#00ff00>您</color>施展<color=#ffff00>试剑式</color>对<color=#ff0000>试炼木人</color>造成<color=#ff0000>30</color>点伤害。",
            "<color=#ff0000>试炼木人</color>受到负面状态<color=#ff0000>掌毒</color>",
            "<color=#00ff00>您</color>施展<color=#ffff00>毒砂掌</color>对<color=#ff0000>试炼木人</color>造成<color=#ff0000>26</color>点伤害。",
        ], b.Combat.BattleLines.Take(4));
        Assert.Contains("<color=#ff0000>试炼木人</color>施展<color=#ffff00>野蛮冲撞</color>对<color=#00ff00>您</color>造成<color=#ff0000>63</color>点伤害。", b.Combat.BattleLines);

        // The end reply's handler hands the reply over: the victory screen opens over the fight screen.
        mgr.Account(new S2c_BattleMonsterEnd { success = true, awardGold = 7, awardRepair = 3, awardItems = new() { [1] = 2 } });
        var victory = b.R.Ui.Screen<UIVictory>();
        Assert.True(victory.Owner.ActiveSelf);
        Assert.Equal(EBattleType.monster, victory.ViewModel);
        // The reply sets neither ljPoint nor contribute, and both reach the screen as 0, whereas
        // honor must have no key at all.
        Assert.Equal((7, 3, 0, 0), ((int)victory.ViewData["gold"]!, (int)victory.ViewData["repair"]!, (int)victory.ViewData["ljPoint"]!, (int)victory.ViewData["contribute"]!));
        Assert.Equal(2, ((IDictionary<int, int>)victory.ViewData["items"]!)[1]);
        Assert.Equal(304, ((CopyTemplate)victory.ViewData["copy"]!).ID);
        Assert.False(victory.ViewData.ContainsKey("honor"));
        Assert.True(b.Combat.Owner.ActiveSelf);
        // Account opens the result at once, but the battle's own removal is checked only after a
        // frame.
        b.Frame();
        Assert.False(mgr.Alive);
        Assert.Null(BattleManagerBase.Current);
    }

    [Fact]
    public void A_ranked_duel_runs_whole_on_a_shown_map_and_reports_the_loss()
    {
        // City 1 is what brings the enter and leave messages into this test.
        using var b = new BattleRig(cityId: 1);
        b.CastSlots(0, 1);
        var target = new S_OtherAttr
        {
            targetRoleId = "r-9", nickName = "<color=red>狂徒</color>", heacIcon = "head_1003", bornType = 3, sex = 0, lv = 1, currHp = 180,
            targetAttrs =
            [
                new() { attrType = (int)EAttrType.hp, baseData = 200, modifyMulData = 1 },
                new() { attrType = (int)EAttrType.shenfa, baseData = 20, modifyMulData = 1 },
                new() { attrType = (int)EAttrType.lidao, baseData = 10, modifyMulData = 1 },
            ],
            targetSkills = [new() { id = 302, layerid = 2, lv = 4 }, new() { id = 300, layerid = 1, lv = 1 }],
            inskills = [new() { id = 1, layerid = 11, lv = 1 }],
        };
        var start = new S2c_BattlePvpStart { copyId = 305, targetPlayer = target, randSeed = 777, battleToken = "tok-777" };
        var mgr = BattleManagerBase.CreateBattle(EBattleType.pvp, start, 305, 777, "tok-777")!;
        Assert.IsType<BattleWithOther>(mgr);
        Assert.Single(b.Sent(C2s_EnterBattle.Id));

        b.Until(() => b.R.Trace.Steps.Contains("send C2s_BattlePvpEnd"), what: "the end request");
        // Worked out apart: equal speeds alternate, the hero first; the snapshot's skills reversed (300 with its
        // inner skill's suit cell, then 302 at layer 2 level 4); the hero falls to the second 302.
        (int, int, int)[] record =
        [
            (0, 0, 300), (0, 0, 301), (0, 1, 0),
            (1, 0, 300), (1, 0, 302), (1, 1, 0),
            (0, 0, 300), (0, 0, 301), (0, 1, 0),
            (1, 0, 300), (1, 0, 302),
        ];
        var frame = Assert.Single(b.Sent(C2s_BattlePvpEnd.Id));
        // Unlike the monster request, this one carries no hit points: copy id, loss flag, token
        // and the opponent's role id come before the rows.
        Assert.Equal(Records(new WireCodec().I32(305).Bool(false).Str("tok-777").Str("r-9"), record).ToArray(), frame.Body);
        var leave = Assert.Single(b.Sent(C2s_LeaveBattle.Id));
        // The leave message may share the end request's moment but must not come after it.
        Assert.True(leave.At <= frame.At);
        Assert.Equal(71.89181518554688f, mgr.Other!.Hp);
        Assert.Equal(0f, mgr.Player!.Hp);
        // The name in the message stays as received; it is sanitised only for display, in the name
        // label and in the battle log.
        Assert.Equal("<color=red>狂徒</color>", target.nickName);
        Assert.Equal(PlayerText.Sanitize("<color=red>狂徒</color>"), mgr.Other.BattleUI!.ShownName);
        Assert.Contains("<color=#00ff00>您</color>与<color=#ff0000>" + PlayerText.Sanitize(target.nickName) + "</color>的战斗即将开始。", b.Combat.BattleLines);

        mgr.Account(new S2c_BattlePvpEnd { success = false, awardLjPoint = 4 });
        var failure = b.R.Ui.Screen<UIFailure>();
        Assert.True(failure.Owner.ActiveSelf);
        Assert.Equal(EBattleType.pvp, failure.ViewModel);
        // Type 1 is a lost fight, as against 0 for running away.
        Assert.Equal((1, 4), ((int)failure.ViewData["type"]!, (int)failure.ViewData["ljPoint"]!));
    }

    [Fact]
    public void An_opponents_created_skill_and_its_maker_show_as_typed_in_the_battle_log()
    {
        using var b = new BattleRig(cityId: 3);
        b.CastSlots(0, 1);
        // The name closes a colour tag and opens a size tag, so unless sanitised it would end the
        // log line's own colour early and alter the text after it.
        const string name = "</color><size=99>";
        var target = new S_OtherAttr
        {
            targetRoleId = "r-9", nickName = "狂徒", heacIcon = "head_1003", bornType = 3, sex = 0, lv = 1, currHp = 180,
            targetAttrs = [new() { attrType = (int)EAttrType.hp, baseData = 200, modifyMulData = 1 }, new() { attrType = (int)EAttrType.shenfa, baseData = 20, modifyMulData = 1 }],
            targetSkills = [new() { id = 150, layerid = 1, lv = 1, isCustom = true }],
            customSkills = { [150] = new S_CustomSkill { skillId = 150, name = name, animId = 300, customId = 1, roleName = "<b>狂徒</b>" } },
        };
        // Feeding the message starts the battle through its handler instead of CreateBattle, so
        // the manager is later reached through b.Battle.
        b.R.Feed(new S2c_BattlePvpStart { copyId = 305, targetPlayer = target, randSeed = 777, battleToken = "tok-777" });
        b.Until(() => b.Combat.BattleLines.Any(l => l.Contains("(创)", StringComparison.Ordinal)), what: "the created skill's line");

        var line = b.Combat.BattleLines.First(l => l.Contains("(创)", StringComparison.Ordinal));
        // The sanitised name must sit inside the line's colour tag, with the mark for a created
        // skill after it. The next check then strips the markup and the zero-width spaces, and
        // must get back the typed characters.
        Assert.Contains(PlayerText.Sanitize(name) + "(创)</color>", line, StringComparison.Ordinal);
        // What the player reads: the line's own colours gone, the name as it was typed.
        Assert.Matches("^狂徒施展" + System.Text.RegularExpressions.Regex.Escape(name) + @"\(创\)对您造成\d+点伤害。$", TextMarkup.Strip(line).Replace("\u200B", "", StringComparison.Ordinal));
        var skill = ((OtherBattle)b.Battle!.Other!).Skills[0].Attr;
        // The maker's name goes through the same sanitising, so its bold tags show as text inside
        // the green colour.
        Assert.Equal("<color=#00ff00>" + PlayerText.Sanitize("<b>狂徒</b>") + "</color>的自创武功。", skill.Des);
    }
}
