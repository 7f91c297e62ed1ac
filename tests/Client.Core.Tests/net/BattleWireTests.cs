/*
 * Pins the field order of battle messages: the requests that start or end a fight and the server's
 * replies. Requests are filled, serialised and compared with hand-built bytes, and replies are
 * read from hand-built bytes and checked field by field. Record and RecordBytes are a matched
 * pair, the same three actions as objects and as bytes, so changing one means changing the other.
 * Many replies use rising numbers as values, so an asserted number tells which position the field
 * was read from.
 */
using MsgDefine;
using TestKit;
using static Client.Tests.net.WireBytes;

namespace Client.Tests.net;

public class BattleWireTests
{
    /// <summary>
    /// Whole seconds only, because the wire format drops fractions and a finer value would not
    /// survive the round trip.
    /// </summary>
    private static readonly DateTime T = new(2024, 6, 1, 12, 0, 0);
    /// <summary>
    /// Builds a new list on each call, so no two messages share one. The three entries vary camp,
    /// type and skillid, so swapped fields would change the bytes.
    /// </summary>
    private static List<S_Battle> Record() => [new() { camp = 0, type = 0, skillid = 101 }, new() { camp = 0, type = 1, skillid = 0 }, new() { camp = 1, type = 0, skillid = 202 }];
    /// <summary>
    /// Appends a count of 3 and the actions to the codec it is given and returns that codec. The
    /// argument is built first, so the record lands behind the message's own fields.
    /// </summary>
    private static WireCodec RecordBytes(WireCodec c) => c.I32(3).Battle(0, 0, 101).Battle(0, 1, 0).Battle(1, 0, 202);

    [Fact]
    public void End_requests_each_keep_their_own_order()
    {
        // These requests look alike but differ in order, so a layout cannot be copied from one to
        // another. Here the health comes before the success flag, and the record closes the body.
        AssertBody(new C2s_BattleLevelEnd { levelId = 3, currHp = 10.5f, success = true, battleToken = "tk", record = Record() },
            RecordBytes(new WireCodec().I32(3).F32(10.5f).Bool(true).Str("tk")));
        // No health is sent in this one, and the opponent's role id follows the token.
        AssertBody(new C2s_BattlePvpEnd { copyId = 4, success = false, battleToken = "tk", targetRoleId = "r9", record = Record() },
            RecordBytes(new WireCodec().I32(4).Bool(false).Str("tk").Str("r9")));
        AssertBody(new C2s_BattleMonsterEnd { mapId = 1, monsterid = 2, currHp = 3, success = true, battleToken = "", record = Record() },
            RecordBytes(new WireCodec().I32(1).I32(2).F32(3).Bool(true).Str("")));
        AssertBody(new C2s_BattleKillNpcEnd { copyId = 1, npctempid = 2, currHp = 3, success = true, battleToken = "t", record = Record() },
            RecordBytes(new WireCodec().I32(1).I32(2).F32(3).Bool(true).Str("t")));
        AssertBody(new C2s_BattleHateEnd { copyId = 1, success = true, battleToken = "t", targetRoleId = "r", hateType = 1, record = Record() },
            RecordBytes(new WireCodec().I32(1).Bool(true).Str("t").Str("r").I32(1)));
        AssertBody(new C2s_BattleTiguanEnd { copyId = 1, success = true, battleToken = "t", targetRoleId = "r", schoolId = 5, record = Record() },
            RecordBytes(new WireCodec().I32(1).Bool(true).Str("t").Str("r").I32(5)));
        // The boss fight has no success flag: the damage comes before the token and the current
        // health after it.
        AssertBody(new C2s_BattleBossEnd { bossId = 7, hurtHp = 0, battleToken = "t", currHp = 8, record = Record() },
            RecordBytes(new WireCodec().I32(7).F32(0).Str("t").F32(8)));
        // Health comes last before the record here, behind the role id, where the level, monster
        // and npc requests send it before the flag.
        AssertBody(new C2s_BattleSchoolWarEnd { copyId = 1, success = true, battleToken = "t", targetRoleId = "r", currHp = 2, record = Record() },
            RecordBytes(new WireCodec().I32(1).Bool(true).Str("t").Str("r").F32(2)));
        // No record is set, so the body ends in a single zero count.
        AssertBody(new C2s_BattleMulRaidEnd { monsterid = 1, npcTempId = 2, currHp = 3, success = false, battleToken = "t" },
            new WireCodec().I32(1).I32(2).F32(3).Bool(false).Str("t").I32(0));
    }

    [Fact]
    public void An_empty_action_record_is_one_count_of_zero()
    {
        // An action list left unset must not be skipped: the reader would otherwise run out of
        // bytes where it expects the count.
        var body = Body(new C2s_BattleTaskEnd { copyId = 1, currHp = 2, success = true, battleToken = "t" });
        Assert.Equal(new WireCodec().I32(1).F32(2).Bool(true).Str("t").I32(0).ToArray(), body);
    }

    [Fact]
    public void Kill_npc_end_reply_reads_friends_before_awards_and_a_lost_fight_still_carries_everything()
    {
        // The fight is lost (success is false), yet awards, totals and all five collections are
        // present, so reading may not stop at the flag. Friends and award items are both
        // int-to-int maps of the same size; only their values, 9 to -10 and 501 to 2, reveal a
        // swap.
        var body = new WireCodec().I32(9).Time(T).F32(1.5f).Bool(false).I32(-5).I32(100).I32(200).I32(50).I32(1000).I32(2000).I32(3).I32(40)
            .I32(1).I32(9).I32(-10)
            .I32(1).I32(501).I32(2)
            .I32(1).BagItem(11, 501, 4)
            .I32(1).BagItem(12, 601, 1)
            .I32(1).Equip(12, 601, 0, false, (3, 0.5f));
        var r = Read<S2c_BattleKillNpcEnd>(body);
        Assert.Equal((9, T, 1.5f, false, -5, 100, 200, 50, 1000, 2000, 3, 40), (r.npctempid, r.npcDieTime, r.currHp, r.success, r.awardJustice, r.awardGold, r.awardRepair, r.currJustice, r.currGold, r.currRepair, r.lv, r.exp));
        Assert.Equal(-10, r.npcfriends[9]);
        Assert.Equal(2, r.awardItems[501]);
        // Updated and added items also share one layout, so again the contents tell them apart:
        // 501 with a count of 4 against 601.
        Assert.Equal(4, Assert.Single(r.updateItems).num);
        Assert.Equal(601, Assert.Single(r.addItems).tempId);
        Assert.Equal(0.5f, Assert.Single(Assert.Single(r.addEquips).randAttrs).f1);
        // Writing the decoded reply back must give the same bytes, which also covers fields the
        // assertions above leave out.
        AssertBody(r, body);
    }

    [Fact]
    public void End_replies_with_their_tails()
    {
        // Appends the ints 1 to 6, which sit between the success flag and the collections in the
        // hate reply.
        var common = (WireCodec c) => c.I32(1).I32(2).I32(3).I32(4).I32(5).I32(6);
        // The four zeros are empty collections. The fields after them are found only if each zero
        // is consumed as a count.
        var hate = Read<S2c_BattleHateEnd>(common(new WireCodec().Bool(true)).I32(0).I32(0).I32(0).I32(0).Str("r").I32(2).Time(T).I32(-3).I32(1));
        Assert.Equal(("r", 2, T, -3, 1), (hate.targetRoleId, hate.killCount, hate.killTime, hate.Justice, hate.hateType));

        // RaidProccess comes after the four empty collections, so reading 42 shows that everything
        // before it had the right width.
        var raid = Read<S2c_BattleRaidEnd>(new WireCodec().I32(1).I32(2).F32(3).Bool(true).I32(4).I32(5).I32(6).I32(7).I32(8).I32(9).I32(0).I32(0).I32(0).I32(0).I32(42));
        Assert.Equal((2, 42), (raid.npcTempid, raid.RaidProccess));

        // No collections in this reply: eight ints run straight into the role id. awardSchoolCriet
        // is the third of them and currSchoolCriet the sixth.
        var war = Read<S2c_BattleSchoolWarEnd>(new WireCodec().Bool(true).I32(1).I32(2).I32(3).I32(4).I32(5).I32(6).I32(7).I32(8).Str("r").F32(9).Time(T));
        Assert.Equal((3, 6, "r", 9f, T), (war.awardSchoolCriet, war.currSchoolCriet, war.targetRoleId, war.currHp, war.nextSchoolBattleTime));

        var pvp = Read<S2c_BattlePvpEnd>(new WireCodec().Bool(false).I32(1).I32(2).I32(3).I32(4).I32(5).I32(6).I32(7).I32(8));
        Assert.Equal((3, 6, 8), (pvp.awardLjPoint, pvp.currLjPoint, pvp.exp));

        var boss = Read<S2c_BattleBossEnd>(new WireCodec().I32(5).Time(T).F32(7));
        Assert.Equal((5, T, 7f), (boss.bossId, boss.bossDieTime, boss.currHp));

        // Seven ints, then four empty collections, and only then the school id 8 and the time.
        var tiguan = Read<S2c_BattleTiGuanEnd>(new WireCodec().Bool(true).I32(1).I32(2).I32(3).I32(4).I32(5).I32(6).I32(7).I32(0).I32(0).I32(0).I32(0).I32(8).Time(T));
        Assert.Equal((3, 8, T), (tiguan.awardHonor, tiguan.schoolid, tiguan.tiGuanTime));
    }

    [Fact]
    public void Start_replies_read_the_opponent_in_place()
    {
        // The opponent is encoded alone and spliced in with Raw, which adds no length, just as a
        // nested record carries none. If its reader took one byte too many or too few, the seed 99
        // and everything after it would come out wrong.
        var target = new WireCodec().Str("r").Str("n").Str("h").I32(1).I32(0).I32(3).I32(0).I32(0).F32(100).I32(0).I32(0);
        var hateStart = new WireCodec().I32(11).Raw(target.ToArray()).I32(99).Str("tok").Str("r").I32(1).Bool(false)
            .I32(1).BagItem(1, 2, 0).I32(5).I32(60).Time(T);
        var r = Read<S2c_BattleHateStart>(hateStart);
        Assert.Equal((11, "r", 100f, 99, "tok", false, 5, 60, T), (r.copyId, r.targetPlayer.targetRoleId, r.targetPlayer.currHp, r.randSeed, r.battleToken, r.isPlot, r.consumeEnergy, r.energy, r.calEnergyTime));
        Assert.Single(r.updateItems);

        // Three times are interleaved with the numbers, so bossHp, energy and battleCount are
        // right only if each time takes its full 8 bytes.
        var boss = Read<S2c_BattleBossStart>(new WireCodec().I32(1).I32(2).Str("t").I32(3).Time(T).F32(5000.5f).I32(4).Time(T).I32(2).Time(T));
        Assert.Equal((3, 5000.5f, 4, 2), (boss.bossId, boss.bossHp, boss.energy, boss.battleCount));

        // itemId is 8 bytes wide, unlike the 4-byte hateType in the same message.
        AssertBody(new C2s_BattleHateStart { targetRoleId = "r", hateType = 1, isPlot = true, itemId = 77 }, new WireCodec().Str("r").I32(1).Bool(true).I64(77));
        AssertBody(new C2s_BattleTiGuanStart { schoolId = 2, roleId = "r", rank = 3 }, new WireCodec().I32(2).Str("r").I32(3));
        var mul = Read<S2c_BattleMulRaidStart>(new WireCodec().I32(1).I32(2).I32(3).I32(4).Str("").Bool(false));
        // monsterLife is the last byte of the body, behind an empty token that still takes its
        // 4-byte count.
        Assert.False(mul.monsterLife);
    }
}
