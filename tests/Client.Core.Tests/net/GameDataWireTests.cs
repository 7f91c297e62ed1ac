/*
 * Checks the byte layout of the login message S2c_GameData in both directions against a layout
 * written out by hand. Filled builds a message in which each field carries its own position as
 * value or key, and Expected writes the same values through WireCodec calls, without touching the
 * message class. The first test compares the two and decodes the result, the second decodes a
 * message whose collections are empty, and the third cuts the expected bytes short. Filled and
 * Expected must change together, since neither is derived from the other.
 */
using KelFramework;
using MsgDefine;
using TestKit;
using static Client.Tests.net.WireBytes;

namespace Client.Tests.net;

public class GameDataWireTests
{
    /// <summary>
    /// The odd time of day makes a lost hour, minute or second show up, and the added days give
    /// each time field a value of its own.
    /// </summary>
    private static DateTime Day(int n) => new DateTime(2024, 1, 1, 8, 30, 15).AddDays(n);

    /// <summary>Every field its own value, so a field out of place shows in the bytes.</summary>
    private static S2c_GameData Filled() => new()
    {
        ServerTime = Day(1), ServerId = 2, LastGameTime = Day(3), LastRoleId = "r4", BornType = 5, PlayerId = "6", Gold = 7, Stone = 8,
        NickName = "九", Sex = 10, Energy = 11, CalEnergyTime = Day(12), SchoolId = 13, SchoolCredit = 14, Justice = 15, Repair = 16,
        Lv = 17, Exp = 18, LevelId = 19,
        Equips = { [20] = new S_Equip { id = 20, tempId = 2001, lv = 1, use = true, randAttrs = { new S_I1F1 { i1 = 1, f1 = 0.5f } } } },
        BagCount = 21, Bags = { new S_BagItem { id = 22, tempId = 2201, num = 3 } }, ExCount = 23, CityId = 24,
        GotBoxes = { [25] = new S_MapList { list = { 1, 2 } } },
        Explores = { [26] = new S_MapList { list = { 3 } } },
        Collections = { [27] = new S_MapCollection { collections = { [1] = new S_Collection { uid = 1, daycount = 2, time = Day(27) } } } },
        Monsters = { [28] = new S_MapUIDTime { dicTimes = { [4] = Day(28) } } },
        HeroTempId = 29, TitleId = 30, Titles = { [31] = Day(31) }, Hp = 32.5f,
        Attrs = { new S_I1F1 { i1 = 33, f1 = 3.3f } }, HeroEquips = { 34 },
        Skills = { [35] = new S_Skill { id = 35, layerid = 1, lv = 2, useRepair = 3, isCustom = false } },
        InSkills = { [36] = new S_Skill { id = 36, layerid = 4, lv = 5, useRepair = 6, isCustom = true } },
        LightSkills = { 37 }, Knowledges = { [38] = 2 }, LoadSkills = { new S_I1I2 { i1 = 39, i2 = 0 } },
        Emails = { new S_Mail { Uid = 40, Title = "信", Content = "c", Sender = "s", ExpireTime = Day(40), IsRead = false, IsGet = true, Enclosure = { [1] = 1 } } },
        Npcs = { [41] = new S_Npc { npcId = 41, deadTime = Day(41), friend = 5 } },
        TotalRecharge = 42, LastBuyTime = Day(43), GoodsDayCounts = { [44] = 1 }, GoodsCounts = { [45] = 2 }, VipExpireTime = Day(46),
        DayRecharge = 47, RechargeTime = Day(48), DayAwardIds = { 49 }, TotalAwardIds = { 50 }, GetVipAwardTime = Day(51),
        MainTasks = { [52] = new S_Task { id = 52, c_pro = 1, t_pro = 3, time = Day(52) } }, CompleteMainTasks = { 53 },
        DayTasks = { [54] = new S_Task { id = 54, c_pro = 0, t_pro = 1, time = Day(54) } }, CompleteDayTasks = { 55 },
        ActivityTasks = { [56] = new S_Task { id = 56, c_pro = 2, t_pro = 2, time = Day(56) } }, CompleteActivityTasks = { 57 },
        LastTaskTime = Day(58), TravelId = 59, StopTravelTime = Day(60), CompleteTravels = { 61 }, LastTravelTime = Day(62),
        LjPoint = 63, LjDayCount = 64, LjBattleTime = Day(65), LjBuyTime = Day(66), LjAwards = { [67] = Day(67) }, LjDiaoXiangRanks = { [68] = "六八" },
        SignId = 69, SignTime = Day(70), RoleId = "r71", CreateTime = Day(72), RaidId = 73, RaidLastMapId = 74, LastPosX = 75.5f, LastPosY = 76.5f,
        RaidProccess = 77, RaidDeadMonsters = { 78 }, Raids = { [79] = new S_Raid { raidId = 79, dayCount = 1, raidTime = Day(79) } },
        HatePlayers = { "h80" }, HateKillPlayers = { "k81" }, HateKillCount = 82, HateKillTime = Day(83), TiGuanRecord = { [84] = Day(84) },
        EnemySchoolId = 85,
        RandExplores = { [86] = new S_MapRand { randTime = Day(86), randItems = { [1] = 860 } } },
        RandBoxes = { [87] = new S_MapRand { randTime = Day(87), randItems = { [2] = 870 } } },
        StoreCount = 88, Stores = { new S_BagItem { id = 89, tempId = 8901, num = 1 } },
        StoreEquips = { [90] = new S_Equip { id = 90, tempId = 9001, lv = 2, use = false } },
        CompletedRaids = { 91 }, Bosses = { [92] = new S_Boss { bossId = 92, dayCount = 1, battleTime = Day(92) } },
        NextSchoolBattleTime = Day(93), StudyPoint = 94,
        CustomSkills = { [95] = new S_CustomSkill { skillId = 95, name = "自创", animId = 1, customId = 2, attrVal = 0.75f, buffs = { 3 }, fitInSkillId = 4, roleName = "我" } },
    };

    /// <summary>
    /// A collection is a 32-bit count followed by its entries, and a dictionary entry is its key
    /// followed by its value. GotBoxes with key 25 and the list 1, 2 becomes 1, 25, 2, 1, 2: one
    /// entry, its key, two items, then the items. Equipment keys and mail ids take 64 bits, the
    /// other integers written directly here 32. A value that holds its own id repeats it after the
    /// key, as task 52 does with 52, 52, 1, 3 and its time.
    /// </summary>
    private static WireCodec Expected()
    {
        var c = new WireCodec();
        // The result of the chain is not assigned, so the calls append to c itself and their order
        // is the byte order. A field moved in the message has to be moved here too.
        c.Time(Day(1)).I32(2).Time(Day(3)).Str("r4").I32(5).Str("6").I32(7).I32(8)
         .Str("九").I32(10).I32(11).Time(Day(12)).I32(13).I32(14).I32(15).I32(16)
         .I32(17).I32(18).I32(19)
         .I32(1).I64(20).Equip(20, 2001, 1, true, (1, 0.5f))
         .I32(21).I32(1).BagItem(22, 2201, 3).I32(23).I32(24)
         .I32(1).I32(25).I32(2).I32(1).I32(2)
         .I32(1).I32(26).I32(1).I32(3)
         .I32(1).I32(27).I32(1).I32(1).I32(1).I32(2).Time(Day(27))
         .I32(1).I32(28).I32(1).I32(4).Time(Day(28))
         .I32(29).I32(30).I32(1).I32(31).Time(Day(31)).F32(32.5f)
         .I32(1).I32(33).F32(3.3f).I32(1).I64(34)
         .I32(1).I32(35).Skill(35, 1, 2, 3, false)
         .I32(1).I32(36).Skill(36, 4, 5, 6, true)
         .I32(1).I32(37).I32(1).I32(38).I32(2).I32(1).I32(39).I32(0)
         .I32(1).I64(40).Str("信").Str("c").Str("s").Time(Day(40)).Bool(false).Bool(true).I32(1).I32(1).I32(1)
         .I32(1).I32(41).I32(41).Time(Day(41)).I32(5)
         .I32(42).Time(Day(43)).I32(1).I32(44).I32(1).I32(1).I32(45).I32(2).Time(Day(46))
         .I32(47).Time(Day(48)).I32(1).I32(49).I32(1).I32(50).Time(Day(51))
         .I32(1).I32(52).I32(52).I32(1).I32(3).Time(Day(52)).I32(1).I32(53)
         .I32(1).I32(54).I32(54).I32(0).I32(1).Time(Day(54)).I32(1).I32(55)
         .I32(1).I32(56).I32(56).I32(2).I32(2).Time(Day(56)).I32(1).I32(57)
         .Time(Day(58)).I32(59).Time(Day(60)).I32(1).I32(61).Time(Day(62))
         .I32(63).I32(64).Time(Day(65)).Time(Day(66)).I32(1).I32(67).Time(Day(67)).I32(1).I32(68).Str("六八")
         .I32(69).Time(Day(70)).Str("r71").Time(Day(72)).I32(73).I32(74).F32(75.5f).F32(76.5f)
         .I32(77).I32(1).I32(78).I32(1).I32(79).I32(79).I32(1).Time(Day(79))
         .I32(1).Str("h80").I32(1).Str("k81").I32(82).Time(Day(83)).I32(1).I32(84).Time(Day(84))
         .I32(85)
         .I32(1).I32(86).Time(Day(86)).I32(1).I32(1).I32(860)
         .I32(1).I32(87).Time(Day(87)).I32(1).I32(2).I32(870)
         .I32(88).I32(1).BagItem(89, 8901, 1)
         .I32(1).I64(90).Equip(90, 9001, 2, false)
         .I32(1).I32(91).I32(1).I32(92).I32(92).I32(1).Time(Day(92))
         .Time(Day(93)).I32(94)
         .I32(1).I32(95).I32(95).Str("自创").I32(1).I32(2).F32(0.75f).I32(1).I32(3).I32(4).Str("我");
        return c;
    }

    [Fact]
    public void Login_data_has_95_fields_in_wire_order()
    {
        // The count ties the numbering to the class: a field added to or removed from S2c_GameData
        // fails here first, before a long byte difference has to be read.
        Assert.Equal(95, WireFiller.Fields(typeof(S2c_GameData)).Count());
        // Expected does not come from the packing code, so a mistake made alike in packing and
        // unpacking still shows as a byte difference. The message handed back is then compared
        // with a second, newly built Filled, where null from Diff means no difference.
        var back = AssertBody(Filled(), Expected());
        Assert.Null(WireFiller.Diff(Filled(), back, "S2c_GameData"));
        Assert.Equal(1205, back.MsgId);
    }

    [Fact]
    public void Login_data_with_every_count_zero_decodes_into_empty_parts()
    {
        var fresh = new S2c_GameData();
        var back = Read<S2c_GameData>(new WireCodec().Raw(Body(fresh)));
        // The fields are found by reflection, so a new collection field is checked without a
        // change to this loop.
        foreach (var f in WireFiller.Fields(typeof(S2c_GameData)))
            if (f.GetValue(back) is System.Collections.ICollection col) Assert.Empty(col);
        // Counted on the new message, before any decoding. The pattern does not match null, so 41
        // also shows that these fields start as instances; the other 54 of the 95 fields are not
        // collections.
        Assert.Equal(41, WireFiller.Fields(typeof(S2c_GameData)).Count(f => f.GetValue(fresh) is System.Collections.ICollection));
    }

    [Fact]
    public void A_truncated_login_data_body_is_a_decode_error()
    {
        // The missing three bytes come off the tail, where the roleName of the last custom skill
        // stands, so the fields before CustomSkills are still complete.
        var body = Expected().ToArray();
        // Created outside the lambda, so that what was filled in before the failure can be looked
        // at afterwards.
        var msg = new S2c_GameData();
        var frame = WireCodec.Frame(1205, 0, 0, body[..^3]);
        // Throws accepts this exact type only, so an index or range exception escaping from the
        // reader would fail the test.
        Assert.Throws<DecodeException>(() => msg.Unpack(MsgPacket.SplitPacket(null, frame, 0, frame.Length)));
        // LastRoleId is the fourth field, read long before the cut. Its value shows that Unpack
        // fills the message as it goes and leaves it partly filled when it fails, so a caller must
        // not take the object as untouched after the exception.
        Assert.Equal("r4", msg.LastRoleId);
    }
}
