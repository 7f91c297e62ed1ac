/*
 * Pins the byte layout of map, raid and ranking messages. Each test spells out a body with
 * WireCodec, field by field in wire order. Requests go through AssertBody, which compares their
 * packed bytes with that body; replies go through Read and are checked by value, and many are then
 * packed again to show that writing mirrors reading. The order of the calls in a WireCodec chain
 * is the contract with the server, so the chain and the message's own field order can only change
 * together. Test values mostly differ from field to field, so that two swapped fields show up as a
 * failure.
 */
using MsgDefine;
using TestKit;
using static Client.Tests.net.WireBytes;

namespace Client.Tests.net;

public class MapRaidRankWireTests
{
    /// <summary>
    /// A whole second of unspecified kind. DateTime equality compares ticks and ignores the kind,
    /// so these tests pin the moment that is read back but not its kind.
    /// </summary>
    private static readonly DateTime T = new(2024, 6, 1, 12, 0, 0);

    [Fact]
    public void Map_action_requests()
    {
        AssertBody(new C2s_MapOpenBox { mapid = 3, boxid = 7 }, new WireCodec().I32(3).I32(7));
        AssertBody(new C2s_MapExplore { mapid = 3, exploreid = 0, exploreTempId = 0 }, new WireCodec().I32(3).I32(0).I32(0));
        // 1L << 33 is 8589934592, which does not fit in 32 bits: an itemid written as an int would
        // lose its only set bit and come out as 0.
        AssertBody(new C2s_MapGifts { npcid = 1, itemid = 1L << 33, num = 2 }, new WireCodec().I32(1).I64(1L << 33).I32(2));
        AssertBody(new C2s_MapTrade { choiceid = 1, shopId = 2, num = 3 }, new WireCodec().I32(1).I32(2).I32(3));
        // The cast truncates toward zero before the message sees the value, so 3.9 goes out as 3
        // and -1.5 below as -1, where rounding down would give -2.
        AssertBody(new C2s_MapCarry { mapid = 4, posid = (int)3.9f }, new WireCodec().I32(4).I32(3));
        AssertBody(new C2s_MapCarry { mapid = 4, posid = (int)-1.5f }, new WireCodec().I32(4).I32(-1));
    }

    [Fact]
    public void Open_box_reply_puts_new_items_before_updates()
    {
        // The second BagItem argument comes back as tempId. Each list is its count followed by its
        // items, and 10 against 20 tells the added list from the updated one if the two were
        // swapped.
        var body = new WireCodec().I32(3).I32(7).I32(900).I32(1).BagItem(1, 10, 1).I32(1).BagItem(2, 20, 5).I32(0).Bool(true);
        var r = Read<S2c_MapOpenBox>(body);
        Assert.Equal((3, 7, 900, true), (r.mapid, r.boxid, r.boxTempId, r.isRandomItem));
        Assert.Equal(10, r.addItems[0].tempId);
        Assert.Equal(20, r.updateItems[0].tempId);
        AssertBody(r, body);
    }

    [Fact]
    public void Explore_and_collection_replies_read_every_field_whatever_success_says()
    {
        // success is the fourth field and is false here, yet gold, energy, time and the last flag
        // still follow it. A reader that stopped at a failed result would leave addgold at 0
        // instead of 50.
        var explore = new WireCodec().I32(1).I32(2).I32(3).Bool(false).I32(0).I32(0).I32(0).I32(50).I32(150).Bool(true).I32(9).I32(1).Time(T).Bool(true);
        var e = Read<S2c_MapExplore>(explore);
        Assert.Equal((false, 50, 150, true, 9, 1, T, true), (e.success, e.addgold, e.currgold, e.isMail, e.currEnergy, e.consumeEnergy, e.calEnergyTime, e.isRandom));

        // Here success closes the body instead of standing near its start, so it only reads as
        // true if both item lists before it, one with an item and one empty, consumed exactly
        // their own bytes.
        var collect = new WireCodec().I32(1).I32(2).I32(3).I32(4).Time(T).I32(1).BagItem(5, 6, 7).I32(0).I32(8).I32(9).Time(T).Bool(true);
        var c = Read<S2c_MapCollection>(collect);
        Assert.Equal((3, 4, T, 8, 9, true), (c.collectionTempId, c.collectionCount, c.collectionTime, c.currEnergy, c.consumeEnergy, c.success));
        AssertBody(c, collect);
    }

    [Fact]
    public void Random_elements_carry_exploring_points_before_chests()
    {
        var t2 = T.AddDays(1);
        // After the leading 5 come two blocks of time, count and id-value pairs: T with the one
        // pair 1 to 100, then t2 with the two pairs 2 to 200 and 3 to 300. Different times and
        // counts make a swap of the blocks visible.
        var body = new WireCodec().I32(5).Time(T).I32(1).I32(1).I32(100).Time(t2).I32(2).I32(2).I32(200).I32(3).I32(300);
        var r = Read<S2c_MapRandElements>(body);
        Assert.Equal((T, 100), (r.randExplores.randTime, r.randExplores.randItems[1]));
        Assert.Equal((t2, 2), (r.randBoxes.randTime, r.randBoxes.randItems.Count));
        AssertBody(r, body);
    }

    [Fact]
    public void Map_pushes_and_school_replies()
    {
        // With no bosses the body is only the 32-bit count, 0, hence four zero bytes.
        Assert.Equal(new byte[4], Body(new S2c_MapInitBoss()));
        var boss = Read<S2c_MapInitBoss>(new WireCodec().I32(2).I32(1).Time(T).I32(2).Time(T.AddHours(1)));
        Assert.Equal([1, 2], boss.bosses.Keys);
        // An empty text still takes its place on the wire, between the credit and the count of
        // changed npcs. The one pair maps npc 4 to -20, so the values must be read as signed.
        var outSchool = Read<S2c_MapOutShcool>(new WireCodec().I32(0).I32(12).Str("").I32(1).I32(4).I32(-20));
        Assert.Equal((0, 12, "", -20), (outSchool.schoolid, outSchool.schoolCredit, outSchool.outRenson, outSchool.updateNpcsFirend[4]));
        var baishi = Read<S2c_MapBaishi>(new WireCodec().I32(3).I32(1).I32(4).I32(50).I32(6));
        Assert.Equal((3, 50, 6), (baishi.schoolid, baishi.updateNpcsFirend[4], baishi.enemySchoolId));
        // currhp is a float among ints. Both take four bytes, so reading it as an int would not
        // shift the later fields but would turn 80 into its bit pattern.
        var rest = Read<S2c_MapRestHp>(new WireCodec().I32(1).F32(80).I32(900).I32(100));
        Assert.Equal((1, 80f, 900, 100), (rest.choiceId, rest.currhp, rest.currgold, rest.loseGold));
        var relife = Read<S2c_MapRelifeNpc>(new WireCodec().I32(1).I32(2).I32(3).Time(T));
        Assert.Equal(T, relife.dieTime);
    }

    [Fact]
    public void Finish_raid_puts_rewards_first_and_the_return_position_last()
    {
        // The ten leading ints run from 1 to 10, so any two exchanged fields fail the tuple below.
        // Then come an empty awardItems, three more counts of which the middle one has an item,
        // and last the map with its position. 1.5 and 2.5 are exact in a float, which allows
        // comparing with plain equality.
        var body = new WireCodec().I32(1).I32(2).I32(3).I32(4).I32(5).I32(6).I32(7).I32(8).I32(9).I32(10)
            .I32(0).I32(0).I32(1).BagItem(1, 2, 3).I32(0).I32(77).F32(1.5f).F32(2.5f);
        var r = Read<S2c_FinishRaid>(body);
        Assert.Equal((1, 2, 3, 4, 5, 6, 7, 8, 9, 10), (r.awardRepair, r.awardGold, r.awardJustice, r.awardStone, r.currRepair, r.currGold, r.currJustice, r.currStone, r.lv, r.exp));
        Assert.Empty(r.awardItems);
        Assert.Equal((77, 1.5f, 2.5f), (r.mapId, r.posX, r.posY));
        AssertBody(r, body);
    }

    [Fact]
    public void Sweep_raid_puts_the_day_fields_first()
    {
        // Six fields about the day's entry come before the same ten reward ints that a finished
        // raid starts with. The reward table follows as count 1, key 44, value 1, and three zero
        // counts end the body.
        var body = new WireCodec().I32(5).Time(T).I32(2).I32(30).I32(10).Time(T)
            .I32(1).I32(2).I32(3).I32(4).I32(5).I32(6).I32(7).I32(8).I32(9).I32(10)
            .I32(1).I32(44).I32(1).I32(0).I32(0).I32(0);
        var r = Read<S2c_SweepRaid>(body);
        Assert.Equal((5, T, 2, 30, 10, T), (r.raidId, r.enterTime, r.dayCount, r.currEnergy, r.consumeEnergy, r.calEnergyTime));
        Assert.Equal((1, 10, 1), (r.awardRepair, r.exp, r.awardItems[44]));
        AssertBody(r, body);

        AssertBody(new C2s_EnterRaid { raidId = 3, posX = 1.25f, posY = -4 }, new WireCodec().I32(3).F32(1.25f).F32(-4));
        // Read checks the order here without a second packing: the two times stand on either side
        // of dayCount, currEnergy and consumeEnergy, so a missed time would shift all three.
        var enter = Read<S2c_EnterRaid>(new WireCodec().I32(3).I32(900).Time(T).I32(1).I32(20).I32(5).Time(T));
        Assert.Equal((900, 1, 20, 5), (enter.mapid, enter.dayCount, enter.currEnergy, enter.consumeEnergy));
        var update = Read<S2c_RaidUpdateMonster>(new WireCodec().I32(1).I32(2).I32(3));
        Assert.Equal((1, 2, 3), (update.removeMonster, update.addMonsterPointId, update.addMonsterId));
    }

    [Fact]
    public void Rankings_always_carry_the_players_own_line()
    {
        // The count of 2 covers only the list. The player's own line follows without a count of
        // its own, and its rank 99 lies outside the listed ones, so it has to be sent apart from
        // them.
        var body = new WireCodec().I32(4).I32(2).Rank("a", "门派甲", 3, "h1", 1, 900).Rank("b", "乙", 5, "h2", 2, 800).Rank("me", "我", 7, "h", 99, 1);
        var r = Read<S2c_Rank>(body);
        Assert.Equal(4, r.rankType);
        Assert.Equal([("a", 3, 1, 900), ("b", 5, 2, 800)], r.ranks.Select(x => (x.roleId, x.power, x.rank, x.layer)));
        Assert.Equal(("me", 99), (r.playerRank.roleId, r.playerRank.rank));
        AssertBody(r, body);

        AssertBody(new C2s_Rank { rankType = 3, count = 0 }, new WireCodec().I32(3).I32(0));
        AssertBody(new C2s_SchoolTiguanStudents { shcoolid = 2, count = 50 }, new WireCodec().I32(2).I32(50));
        // honor comes after the ranking lines, so 300 is only read correctly if the line before it
        // was consumed whole, its empty text included.
        var students = Read<S2c_SchoolTiguanStudents>(new WireCodec().I32(2).I32(1).Rank("x", "y", 1, "", 1, 0).I32(300));
        Assert.Equal((2, 300), (students.schoolid, students.honor));
        var statues = Read<S2c_Lj_RefreshDiaoxiang>(new WireCodec().I32(2).I32(1).Str("甲").I32(2).Str("乙"));
        Assert.Equal("乙", statues.diaoXiangRanks[2]);
        // Only equipId is set; the second field goes out with its default of 0 and is not left
        // off. Equipment ids take eight bytes even when small, while moneyType below takes four.
        AssertBody(new C2s_EquipLevelUp { equipId = 9 }, new WireCodec().I64(9).I32(0));
        AssertBody(new C2s_EquipInherit { equipId = 1, matEquipId = 2, moneyType = 1 }, new WireCodec().I64(1).I64(2).I32(1));
    }
}
