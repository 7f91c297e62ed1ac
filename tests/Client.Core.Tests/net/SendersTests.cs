/*
 * Calls the public senders of GameNetManager against a loopback server and checks what reaches the
 * wire. The table in Cases drives the main test: each row is sent, its frame is read back on the
 * server side, and id, user id, fields, optional exact bytes and waiting veil are compared. A
 * reflection test keeps that table in step with the manager's methods. The other tests cover the
 * way back, from scripted server answers to client handlers, and a config sid that isn't a number.
 * The server is shared by the whole class while each test builds its own rig, so scripted answers
 * have to be removed again.
 */
using System.Reflection;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Net;

/// <summary>Every request sender against the loopback server: its id, its fields, its waiting-indicator choice.</summary>
[Collection(Collections.World)]
public sealed class SendersTests(SendersServer shared) : IClassFixture<SendersServer>
{
    /// <summary>One sender call: the id and body it must put on the wire and whether it raises the veil.</summary>
    private sealed record Case(string Sender, Action<GameNetManager> Send, int Id, bool Veil, Func<StreamMsg, bool> Fields, byte[]? Body = null);

    /// <summary>
    /// Used both as the payload sent and as the expected value. The test compares these bytes as
    /// they are and doesn't interpret them.
    /// </summary>
    private static readonly byte[] Voice = [0x78, 0x9C, 0xD5, 0xD5, 0x55, 0x00, 0x01];

    /// <summary>
    /// Builds a new message on each call, so the object handed to SendChat is not the one whose
    /// packed bytes are expected. The time is a constant because both must produce the same bytes.
    /// </summary>
    private static C2s_ChatSend VoiceChat() => new()
    {
        senderId = 3, senderRoleId = "r-3", senderName = "侠客", content = "0123456789abcdef0123456789ABCDEF",
        channel = 2, schoolId = 4, time = new DateTime(2026, 1, 2, 3, 4, 5), isVip = true, isVoice = true, lenth = 9, voice = Voice,
    };

    /// <summary>
    /// Multi-argument rows give numbers of the same kind different values, so swapped fields show.
    /// Shifted values such as 1L &lt;&lt; 40 don't fit 32 bits: cut down to an int, that one would
    /// become 0. UseItem and ChangeName share id 1404 and differ only in the ex text. Values not
    /// passed by the caller, such as serverId 7 or sid 1, come from the rig's setup. The
    /// EnterMainScene row also checks that the call stored the role id in RoleModel. Body is filled
    /// in where exact bytes matter too.
    /// </summary>
    private static Case[] Cases() =>
    [
        new(nameof(GameNetManager.EnterGame), g => g.EnterGame(), 1201, true, m => m is C2s_EnterGame { serverId: 7, token: "令牌-1", sid: 1 }),
        new(nameof(GameNetManager.CreateRole), g => g.CreateRole(2, 1, "新人"), 1204, true, m => m is C2s_CreateRole { bornType: 2, sex: 1, nickName: "新人" }),
        new(nameof(GameNetManager.EnterMainScene), g => g.EnterMainScene("角色-9"), 1205, true,
            m => m is C2s_GameData { roleId: "角色-9" } && RoleModel.RoleId == "角色-9"),
        new(nameof(GameNetManager.BagExtend), g => g.BagExtend(), 1401, true, m => m is C2s_BagExtend),
        new(nameof(GameNetManager.BagClear), g => g.BagClear(), 1402, true, m => m is C2s_BagClear),
        new(nameof(GameNetManager.SellItem), g => g.SellItem(1L << 40), 1403, true, m => m is C2s_BagSell { bagId: 1L << 40 }),
        new(nameof(GameNetManager.UseItem), g => g.UseItem(77), 1404, true, m => m is C2s_BagUse { bagId: 77, ex: "" },
            new WireCodec().I64(77).I32(0).ToArray()),
        new(nameof(GameNetManager.ChangeName), g => g.ChangeName(77, "新名"), 1404, true, m => m is C2s_BagUse { bagId: 77, ex: "新名" },
            new WireCodec().I64(77).Str("新名").ToArray()),
        new(nameof(GameNetManager.MapAcceptTask), g => g.MapAcceptTask(11), 1501, true, m => m is C2s_MapAcceptTask { taskid: 11 }),
        new(nameof(GameNetManager.MapFinishTask), g => g.MapFinishTask(11, 12), 1503, true, m => m is C2s_MapFinishTask { taskid: 11, chocieId: 12 }),
        new(nameof(GameNetManager.GiveUpTask), g => g.GiveUpTask(11, 12, 13), 1504, true, m => m is C2s_MapGiveUpTask { taskid: 11, npcid: 12, choiceId: 13 }),
        new(nameof(GameNetManager.DayTaskGiveUp), g => g.DayTaskGiveUp(14), 1505, true, m => m is C2s_GiveUpDayTask { taskid: 14 }),
        new(nameof(GameNetManager.BattleLevelStart), g => g.BattleLevelStart(21), 1601, true, m => m is C2s_BattleLevelStart { levelId: 21 }),
        new(nameof(GameNetManager.BattlePvpStart), g => g.BattlePvpStart("敌-1"), 1603, true, m => m is C2s_BattlePvpStart { roleId: "敌-1" }),
        new(nameof(GameNetManager.MapMonsterBattleStart), g => g.MapMonsterBattleStart(22, 23), 1605, true, m => m is C2s_BattleMonsterStart { mapId: 22, monsterid: 23 }),
        new(nameof(GameNetManager.MapQiecuoBattle), g => g.MapQiecuoBattle(24, 25), 1607, true, m => m is C2s_BattleNpcStart { copyId: 24, npcTempId: 25 }),
        new(nameof(GameNetManager.MapJuedouBattle), g => g.MapJuedouBattle(26, 27), 1609, true, m => m is C2s_BattleKillNpcStart { copyId: 26, npcTempId: 27 }),
        new(nameof(GameNetManager.MapTaskBattle), g => g.MapTaskBattle(28), 1611, true, m => m is C2s_BattleTaskStart { copyId: 28 }),
        new(nameof(GameNetManager.RaidMonsterBattleStart), g => g.RaidMonsterBattleStart(29), 1613, true, m => m is C2s_BattleRaidStart { monsterid: 29 }),
        new(nameof(GameNetManager.BattleHatePlayer), g => g.BattleHatePlayer("仇-2", 3, true, 1L << 35), 1615, true,
            m => m is C2s_BattleHateStart { targetRoleId: "仇-2", hateType: 3, isPlot: true, itemId: 1L << 35 }),
        new(nameof(GameNetManager.BattleTiGuan), g => g.BattleTiGuan(31, "馆-3", 32), 1617, true, m => m is C2s_BattleTiGuanStart { schoolId: 31, roleId: "馆-3", rank: 32 }),
        new(nameof(GameNetManager.BattleBoss), g => g.BattleBoss(33), 1619, true, m => m is C2s_BattleBossStart { bossId: 33 }),
        new(nameof(GameNetManager.RaidMonsterMulBattleStart), g => g.RaidMonsterMulBattleStart(34), 1621, true, m => m is C2s_BattleMulRaidStart { monsterid: 34 }),
        new(nameof(GameNetManager.BattlePartyWithOther), g => g.BattlePartyWithOther("派-4"), 1623, true, m => m is C2s_BattleSchoolWarStart { roleId: "派-4" }),
        new(nameof(GameNetManager.DeleteMail), g => g.DeleteMail(41), 1702, true, m => m is C2s_DeleteMail { mailId: 41 }),
        new(nameof(GameNetManager.OneDeleteMail), g => g.OneDeleteMail(), 1703, true, m => m is C2s_OneDeleteMail),
        new(nameof(GameNetManager.ReadMail), g => g.ReadMail(42), 1704, true, m => m is C2s_ReadMail { mailId: 42 }),
        new(nameof(GameNetManager.GetMail), g => g.GetMail(43), 1705, true, m => m is C2s_GetMail { mailId: 43 }),
        new(nameof(GameNetManager.OneGetMail), g => g.OneGetMail(), 1706, true, m => m is C2s_OneGetMail),
        new(nameof(GameNetManager.ShopBuy), g => g.ShopBuy(5, 2), 1801, true, m => m is C2s_ShopBuy { goods_id: 5, sid: 1, num: 2 },
            new WireCodec().I32(5).I32(1).I32(2).ToArray()),
        new(nameof(GameNetManager.QuickBuy), g => g.QuickBuy(51, 52), 1804, true, m => m is C2s_ShopQuickBuy { item_id: 51, num: 52 }),
        new(nameof(GameNetManager.GetRechargeAward), g => g.GetRechargeAward(53), 1805, true, m => m is C2s_ShopRechargeAward { rechargeId: 53 }),
        new(nameof(GameNetManager.GetVipAward), g => g.GetVipAward(), 1806, true, m => m is C2s_ShopVipAward),
        new(nameof(GameNetManager.SkillLvup), g => g.SkillLvup(61), 1901, true, m => m is C2s_SkillLvup { skillId: 61 }),
        new(nameof(GameNetManager.InSkillLvup), g => g.InSkillLvup(62), 1902, true, m => m is C2s_InSkillLvup { inskillId: 62 }),
        new(nameof(GameNetManager.LoadSkill), g => g.LoadSkill(63, 64, 65), 1903, true, m => m is C2s_LoadSkill { skillid: 63, quality: 64, index: 65 }),
        new(nameof(GameNetManager.FogetSkill), g => g.FogetSkill(66, 67), 1904, true, m => m is C2s_ForgetSkill { skillid: 66, useItemType: 67 }),
        new(nameof(GameNetManager.KnowlegeLvup), g => g.KnowlegeLvup(68), 1905, true, m => m is C2s_HeartLvup { heartid: 68 }),
        new(nameof(GameNetManager.ChangeTitle), g => g.ChangeTitle(69), 1906, true, m => m is C2s_ChangeTitle { targetTitleId: 69 }),
        new(nameof(GameNetManager.LoadEquip), g => g.LoadEquip(1L << 33), 1907, true, m => m is C2s_LoadEquip { equipid: 1L << 33 }),
        new(nameof(GameNetManager.DropEquip), g => g.DropEquip(71, 72), 1908, true, m => m is C2s_UnloadEquip { equipid: 71, pos: 72 }),
        new(nameof(GameNetManager.Rest), g => g.Rest(), 1909, true, m => m is C2s_HeroHeal),
        new(nameof(GameNetManager.FogetInSkill), g => g.FogetInSkill(73, 74), 1910, true, m => m is C2s_ForgetInSkill { inskillid: 73, useItemType: 74 }),
        new(nameof(GameNetManager.LearnPoint), g => g.LearnPoint([75, 76, 1L << 50]), 1911, true, m => m is C2s_StudyPoint { bookUids: [75, 76, 1L << 50] }),
        new(nameof(GameNetManager.MakeSkill), g => g.MakeSkill(77, 78, "自创剑法"), 1912, true,
            m => m is C2s_CustomSkill { animBookId: 77, qualiyBookId: 78, skillName: "自创剑法" }),
        new(nameof(GameNetManager.EquipMake), g => g.EquipMake(81), 2001, true, m => m is C2s_EquipMake { itemid: 81 }),
        new(nameof(GameNetManager.UpgradeEquip), g => g.UpgradeEquip(82, [83, 84]), 2002, true, m => m is C2s_EquipLevelUp { equipId: 82, lucks: [83, 84] }),
        new(nameof(GameNetManager.InheritEquip), g => g.InheritEquip(85, 86, 2), 2003, true, m => m is C2s_EquipInherit { equipId: 85, matEquipId: 86, moneyType: 2 }),
        new(nameof(GameNetManager.TourStart), g => g.TourStart(91), 2101, true, m => m is C2s_TravelStart { travelId: 91 }),
        new(nameof(GameNetManager.TourQuick), g => g.TourQuick(92), 2102, true, m => m is C2s_TravelQuick { travelId: 92 }),
        new(nameof(GameNetManager.TourAward), g => g.TourAward(93), 2103, true, m => m is C2s_TravelAward { travelId: 93 }),
        new(nameof(GameNetManager.GetRank), g => g.GetRank(94, 95), 2201, true, m => m is C2s_Rank { rankType: 94, count: 95 }),
        new(nameof(GameNetManager.LjBuyCount), g => g.LjBuyCount(), 2202, true, m => m is C2s_Lj_Buy),
        new(nameof(GameNetManager.LjExchange), g => g.LjExchange(96, 97), 2203, true, m => m is C2s_Lj_Exchange { goodsId: 96, num: 97 }),
        new(nameof(GameNetManager.GetHuaShanLunJianAward), g => g.GetHuaShanLunJianAward(98), 2204, true, m => m is C2s_Lj_Award { npcid: 98 }),
        new(nameof(GameNetManager.Sign), g => g.Sign(), 2301, true, m => m is C2s_Sign),
        new(nameof(GameNetManager.MapOpenBox), g => g.MapOpenBox(101, 102), 2501, true, m => m is C2s_MapOpenBox { mapid: 101, boxid: 102 }),
        new(nameof(GameNetManager.MapExplore), g => g.MapExplore(103, 104, 105), 2502, true, m => m is C2s_MapExplore { mapid: 103, exploreid: 104, exploreTempId: 105 }),
        new(nameof(GameNetManager.MapCollection), g => g.MapCollection(106, 107), 2503, true, m => m is C2s_MapCollection { mapid: 106, collectionId: 107 }),
        new(nameof(GameNetManager.MapTraslate), g => g.MapTraslate(108, 109), 2504, true, m => m is C2s_MapTranslate { mapid: 108, translateId: 109 }),
        new(nameof(GameNetManager.MapGifts), g => g.MapGifts(110, 1L << 36, 111), 2505, true, m => m is C2s_MapGifts { npcid: 110, itemid: 1L << 36, num: 111 }),
        new(nameof(GameNetManager.MapTalk), g => g.MapTalk(112, 113), 2506, true, m => m is C2s_MapTalk { npcid: 112, talkid: 113 }),
        new(nameof(GameNetManager.MapRelifeNpc), g => g.MapRelifeNpc(114, 115), 2507, true, m => m is C2s_MapRelifeNpc { npcid: 114, choiceId: 115 }),
        new(nameof(GameNetManager.MapBaiShi), g => g.MapBaiShi(116, 117), 2508, true, m => m is C2s_MapBaishi { npcid: 116, choiceid: 117 }),
        new(nameof(GameNetManager.MapChushi), g => g.MapChushi(118, 119), 2509, true, m => m is C2s_MapChushi { npcid: 118, choiceid: 119 }),
        new(nameof(GameNetManager.MapLianGong), g => g.MapLianGong(120, 121), 2510, true, m => m is C2s_MapLiangong { npcid: 120, choiceid: 121 }),
        new(nameof(GameNetManager.MapDashui), g => g.MapDashui(122, 123), 2511, true, m => m is C2s_MapDashui { npcid: 122, choiceid: 123 }),
        new(nameof(GameNetManager.MapGiveGold), g => g.MapGiveGold(124, 125), 2512, true, m => m is C2s_MapGiveGold { npcid: 124, choiceid: 125 }),
        new(nameof(GameNetManager.MapTrade), g => g.MapTrade(126, 127, 128), 2513, true, m => m is C2s_MapTrade { choiceid: 126, shopId: 127, num: 128 }),
        new(nameof(GameNetManager.MapChangeMap), g => g.MapChangeMap(129), 2514, true, m => m is C2s_MapChangeMap { targetMapId: 129 }),
        new(nameof(GameNetManager.MapCarry), g => g.MapCarry(130, 131), 2515, true, m => m is C2s_MapCarry { mapid: 130, posid: 131 }),
        new(nameof(GameNetManager.GetRandomMapItems), g => g.GetRandomMapItems(132), 2519, true, m => m is C2s_MapRandElements { mapid: 132 }),
        new(nameof(GameNetManager.MapRestHp), g => g.MapRestHp(133), 2520, true, m => m is C2s_MapRestHp { choiceId: 133 }),
        new(nameof(GameNetManager.EnterRaid), g => g.EnterRaid(141, 1.5f, -2.25f), 2601, true, m => m is C2s_EnterRaid { raidId: 141, posX: 1.5f, posY: -2.25f }),
        new(nameof(GameNetManager.FinishRaid), g => g.FinishRaid(), 2602, true, m => m is C2s_FinishRaid),
        new(nameof(GameNetManager.SweepRaid), g => g.SweepRaid(142), 2605, true, m => m is C2s_SweepRaid { raidId: 142 }),
        new(nameof(GameNetManager.PlayerEnterMap), g => g.PlayerEnterMap(151, new _Vector2(3.5f, 4.5f)), 2701, false,
            m => m is C2s_EnterMap { mapId: 151, position: { x: 3.5f, y: 4.5f } }),
        new(nameof(GameNetManager.PlayerLeaveMap), g => g.PlayerLeaveMap(), 2702, false, m => m is C2s_LeaveMap),
        new(nameof(GameNetManager.PlayerStartMove), g => g.PlayerStartMove(new _Vector2(1.25f, -2f), 3.75f, new _Vector2(8f, 9.5f)), 2703, false,
            m => m is C2s_StartMove { position: { x: 1.25f, y: -2f }, speed: 3.75f, targetPos: { x: 8f, y: 9.5f } }),
        new(nameof(GameNetManager.PlayerStopMove), g => g.PlayerStopMove(new _Vector2(6.5f, 7.25f)), 2704, false,
            m => m is C2s_StopMove { position: { x: 6.5f, y: 7.25f } }),
        new(nameof(GameNetManager.PlayerTranslateMap), g => g.PlayerTranslateMap(new _Vector2(-1f, 0.5f)), 2705, false,
            m => m is C2s_TranslateMap { targetPos: { x: -1f, y: 0.5f } }),
        new(nameof(GameNetManager.PlayerEnterBattle), g => g.PlayerEnterBattle(), 2706, false, m => m is C2s_EnterBattle),
        new(nameof(GameNetManager.PlayerLeaveBattle), g => g.PlayerLeaveBattle(), 2707, false, m => m is C2s_LeaveBattle),
        new(nameof(GameNetManager.SendChat), g => g.SendChat(VoiceChat()), 2801, false,
            m => m is C2s_ChatSend { senderName: "侠客", content: "0123456789abcdef0123456789ABCDEF", isVoice: true, lenth: 9 } c
                && c.voice.SequenceEqual(Voice) && c.time == new DateTime(2026, 1, 2, 3, 4, 5),
            VoiceChat().Pack()[16..]),
        new(nameof(GameNetManager.PlayVoice), g => g.PlayVoice("fedcba9876543210fedcba9876543210"), 2802, false,
            m => m is C2s_ChatPlayVoice { VoiceUid: "fedcba9876543210fedcba9876543210" }),
        new(nameof(GameNetManager.GetHateList), g => g.GetHateList(), 2902, true, m => m is C2s_HatePlayerList),
        new(nameof(GameNetManager.GetFirstStudent), g => g.GetFirstStudent(161), 3001, true, m => m is C2s_School_FirstStudent { schoolid: 161 }),
        new(nameof(GameNetManager.GetSchoolRank), g => g.GetSchoolRank(162, 163), 3002, true, m => m is C2s_SchoolTiguanStudents { shcoolid: 162, count: 163 }),
        new(nameof(GameNetManager.GetBattlePartyList), g => g.GetBattlePartyList(164), 3003, true, m => m is C2s_SchoolGetCanWarSchools { selfSchoolId: 164 }),
        new(nameof(GameNetManager.BattleParty), g => g.BattleParty(165), 3004, true, m => m is C2s_SchoolWar { targetSchoolId: 165 }),
        new(nameof(GameNetManager.GetBattlesList), g => g.GetBattlesList(), 3006, true, m => m is C2s_SchoolWars),
        new(nameof(GameNetManager.StoreExtend), g => g.StoreExtend(), 3101, true, m => m is C2s_StoreExtend),
        new(nameof(GameNetManager.StoreClear), g => g.StoreClear(), 3102, true, m => m is C2s_StoreClear),
        new(nameof(GameNetManager.StoreIn), g => g.StoreIn([171, 172]), 3103, true, m => m is C2s_StoreIn { itemids: [171, 172] }),
        new(nameof(GameNetManager.StoreOut), g => g.StoreOut(173), 3104, true, m => m is C2s_StoreOut { itemId: 173 }),
    ];

    /// <summary>
    /// Problems are collected per sender instead of asserted at once, so one run reports the whole
    /// table. Rows run in table order over a single connection, and each frame must be taken before
    /// the next sender runs, or later rows would be compared with the wrong frame.
    /// </summary>
    [Fact]
    public void Every_sender_sends_one_request_with_its_id_fields_user_id_and_veil()
    {
        using var rig = new SendersRig(shared.Server);
        var failures = new List<string>();

        foreach (var c in Cases())
        {
            // Lowers the veil left by the row before. Without this, PlayerEnterMap, which must not
            // raise one, would be seen with the veil from SweepRaid.
            UIWait.ShowWait(false, UIWait.ETimeOutType.Short, "");
            c.Send(rig.Game);
            // Captured straight after the send, before the rig does anything else that could
            // change the veil. No veil becomes an empty array, so both outcomes can be compared as
            // sequences.
            var veil = rig.Dialogs.Wait is { } w ? new[] { (true, w.TimeOut, w.Text) } : [];
            PeerFrame frame;
            rig.Heard();
            // The zero timeout means the frame has to be available once Heard returns. A sender
            // that stays silent is noted and skipped, since the checks below need a frame.
            try { frame = rig.Peer.NextFrame(timeout: TimeSpan.Zero); }
            catch (TimeoutException) { failures.Add(c.Sender + ": nothing sent"); continue; }

            if (frame.MsgId != c.Id) failures.Add($"{c.Sender}: id {frame.MsgId}, not {c.Id}");
            // None of the senders in the table takes the user id as an argument; it has to come
            // from the client's own state and appear in the frame header.
            if (frame.UserId != SendersRig.UserId) failures.Add($"{c.Sender}: user id {frame.UserId}");
            try
            {
                // ReadRequest turns the frame back into a message object, and the row's pattern
                // then tests both its class and its values. On a mismatch the raw body is reported
                // in hex, which shows values the pattern can't name.
                if (!c.Fields(frame.ReadRequest())) failures.Add($"{c.Sender}: fields {Convert.ToHexString(frame.Body)}");
            }
            catch (InvalidDataException e) { failures.Add($"{c.Sender}: {e.Message}"); }
            // Decoded values can match while the layout is off, so these rows compare raw bytes as
            // well. For UseItem that is 12 bytes: 77 as a 64-bit number, then a 32-bit 0 as the
            // length of the empty ex.
            if (c.Body != null && !c.Body.AsSpan().SequenceEqual(frame.Body))
                failures.Add($"{c.Sender}: body {Convert.ToHexString(frame.Body)}, not {Convert.ToHexString(c.Body)}");
            // A veil counts as correct only with the timeout of 15 and the standard text; a row
            // without one expects the empty sequence.
            var expected = c.Veil ? new[] { (true, 15, "连接中") } : [];
            if (!veil.SequenceEqual(expected)) failures.Add($"{c.Sender}: veil calls [{string.Join(", ", veil)}]");
        }

        // The message joins the collected lines, so a failing run names each sender and what
        // differed.
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // A marker after the table: a sender that sent twice would leave a frame before it.
        GameNetManager.SendNetMsg(new C2s_EnterMap { mapId = -1 }, false);
        var last = rig.Peer.NextFrame();
        // No row uses map id -1, so it can't be confused with PlayerEnterMap, which sends the same
        // message id with map 151. The map id is the first field, which is why the first four
        // bytes of the body are enough.
        Assert.True(last.MsgId == 2701 && BitConverter.ToInt32(last.Body) == -1, $"left over: {last.MsgId}");
        Assert.Empty(rig.Problems);
    }

    /// <summary>
    /// Fails when a public sender is added to the manager without a row in the table. A new public
    /// void method that isn't a sender has to be listed in notSenders instead.
    /// </summary>
    [Fact]
    public void The_table_covers_every_sender_of_the_manager()
    {
        // These are public void methods as well, so the filter below would otherwise take them for
        // senders.
        string[] notSenders = [nameof(GameNetManager.ConnectServer), nameof(GameNetManager.ReceiveMsg), nameof(GameNetManager.PostMsg)];
        // DeclaredOnly leaves out inherited methods, and IsSpecialName drops property and event
        // accessors, whose setters also return void. Names are sorted because neither reflection
        // nor the table promises a matching order.
        var senders = typeof(GameNetManager).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.ReturnType == typeof(void) && !m.IsSpecialName && !notSenders.Contains(m.Name))
            .Select(m => m.Name).Order().ToList();

        // Compares full lists rather than sets, so a row entered twice fails just as a missing one
        // does.
        Assert.Equal(senders, Cases().Select(c => c.Sender).Order().ToList());
        // The comparison above would still pass if a sender vanished from the manager and the
        // table together; the fixed total catches that. Adding or removing a sender means changing
        // this number.
        Assert.Equal(95, senders.Count);
        // The nine without a veil are the seven map movement and battle notices, 2701 to 2707, and
        // the two chat requests, 2801 and 2802. The other 86 raise it.
        Assert.Equal(9, Cases().Count(c => !c.Veil));
    }

    /// <summary>
    /// Covers three ways a message can arrive: an answer under the request's own id, an answer
    /// under a different id, and a push nobody asked for.
    /// </summary>
    [Fact]
    public void Scripted_answers_reach_the_client_as_their_message_classes()
    {
        using var rig = new SendersRig(shared.Server);
        var server = rig.Server;
        try
        {
            // A fixed answer: a request with id 2501 gets this message whatever its fields say.
            server.Answer(2501, new S2c_MapOpenBox
            {
                mapid = 101, boxid = 102, boxTempId = 9, addItems = { new S_BagItem { id = 5, tempId = 6, num = 7 } }, isRandomItem = true,
            });
            // This answer is computed from the request, so the goods id returned proves that the
            // server read what the client sent. The request has id 1801, but the reply arrives as
            // 1802.
            server.Answer<C2s_ShopBuy>(1801, req => new S2C_Shop_Pay { goodId = req.goods_id, orderNo = "单-1", payMoney = 6.5f, payUrl = "https://pay.test/" });
            // These actions only keep the packets they receive. The messages are unpacked further
            // down, after delivery, so a decoding error would surface in the test itself.
            var box = new RecordingAction(2501);
            var pay = new RecordingAction(1802);
            var chat = new RecordingAction(2803);
            rig.Handle.SetAction(2501, box);
            rig.Handle.SetAction(1802, pay);
            rig.Handle.SetAction(2803, chat);

            rig.Game.MapOpenBox(101, 102);
            rig.World.PumpUntil(() => box.Taken.Count == 1, what: "2501 answered");
            // MapOpenBox raised the veil when it sent its request; by the time the answer has been
            // handled it must be down again.
            Assert.False(rig.Dialogs.WaitShown);
            rig.Game.ShopBuy(12, 1);
            // Pushed while the purchase may still be waiting for its answer, so a reply and an
            // unrequested message can share the stream.
            rig.Peer.Push(new Msg_Chat { chat = { senderName = "路人", content = "你好" } });
            // Waits for both and assumes no order between them.
            rig.World.PumpUntil(() => pay.Taken.Count == 1 && chat.Taken.Count == 1, what: "1802 and 2803 delivered");

            var opened = new S2c_MapOpenBox();
            opened.Unpack(box.Taken[0]);
            Assert.Equal((101, 102, 9, true), (opened.mapid, opened.boxid, opened.boxTempId, opened.isRandomItem));
            // The item id is a 64-bit number, hence 5L, while tempId and num are 32-bit; the tuple
            // types have to agree for the comparison.
            Assert.Equal((5L, 6, 7), (opened.addItems[0].id, opened.addItems[0].tempId, opened.addItems[0].num));
            var order = new S2C_Shop_Pay();
            order.Unpack(pay.Taken[0]);
            // The 12 is the goods id passed to ShopBuy above, sent to the server and copied into
            // its answer.
            Assert.Equal((12, "单-1", 6.5f, "https://pay.test/"), (order.goodId, order.orderNo, order.payMoney, order.payUrl));
            var line = new Msg_Chat();
            line.Unpack(chat.Taken[0]);
            Assert.Equal(("路人", "你好"), (line.chat.senderName, line.chat.content));
            // The purchase raised the veil again, and a reply with a different id than its request
            // has to lower it too.
            Assert.False(rig.Dialogs.WaitShown);
            Assert.Empty(rig.Problems);
        }
        finally
        {
            // The server outlives this test. Left in place, these answers would also go to the
            // MapOpenBox and ShopBuy calls of the table test, so they are withdrawn even when an
            // assertion fails.
            server.NoReply(2501);
            server.NoReply(1801);
        }
    }

    /// <summary>
    /// The purchase is still sent when the configured sid can't be parsed: channel 0 takes its
    /// place, and the log names the bad value.
    /// </summary>
    [Fact]
    public void A_purchase_with_no_numeric_sid_goes_out_with_channel_0_and_an_error_line()
    {
        using var rig = new SendersRig(shared.Server, sid: "安卓");

        // Drops anything logged while the rig was set up, so the single error line expected at the
        // end must come from the purchase.
        rig.World.Log.Clear();

        rig.Game.ShopBuy(5, 2);

        // The fields are goods id, sid and count. The same call in the table sends 5, 1, 2 with
        // the rig's default sid; here the middle value falls back to 0.
        Assert.Equal(new WireCodec().I32(5).I32(0).I32(2).ToArray(), rig.Peer.NextFrame(1801).Body);
        // Matches the whole error list, so a second line or different wording fails as well.
        Assert.Equal(["config sid is not a number: 安卓"], rig.World.Errors);
    }
}
