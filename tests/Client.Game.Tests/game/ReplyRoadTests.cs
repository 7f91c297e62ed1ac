/*
 * Follows complete exchanges over the game connection: a test tells the loopback server what to
 * answer, sends a request with a GameNetManager method and checks the steps the answer causes.
 * ReplyRig.Ask covers that round trip and ReplyRig.Feed delivers messages the server sends
 * unasked. The constructor loads the configuration, enters a role and shows the players before a
 * test begins. Besides the steps, the tests look at the request as the server received it, through
 * Peer.NextRequest, and at the resulting models. Server.Problems collects trouble on the server
 * side and Errors on the client side.
 */
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>
/// Requests of the ranking, school, bag, shop, mail, travel and chat screens sent through the game connection,
/// answered by the loopback server, and the pushes that follow.
/// </summary>
[Collection(Collections.World)]
public sealed class ReplyRoadTests : IDisposable
{
    private static readonly DateTime T = new(2026, 1, 1, 12, 0, 0);
    /// <summary>
    /// An id of 32 hexadecimal digits, the form under which a voice is kept on disk in the voice
    /// test.
    /// </summary>
    private const string Uid = "0123456789abcdef0123456789abcdef";

    private readonly ReplyRig _rig = new();

    public ReplyRoadTests()
    {
        _rig.Resources.PutText("config", "[config]\nsid=1\n"); // the channel id of a purchase
        // Load has to follow PutText, or the sid would not be there to read.
        Mgrs.ConfigMgr.Load();
        _rig.EnterRole();
        _rig.ShowPlayers();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up on each use, so the requests stored in Roads run against the connection of the
    /// test that invokes them.
    /// </summary>
    private static GameNetManager Net => GameGlobal.GameNet;

    private static S_BagItem Stack(long id, int tempId = 1) => new() { id = id, tempId = tempId, num = 1 };

    /// <summary>
    /// A row holds a label, a request, the message id, the answer and the step the handling must
    /// end with. The request is a delegate because the table is built apart from any test's rig.
    /// The final step is not always the post of the reply itself: the statue award ends with the
    /// post 101 for the changed gold, 2510.
    /// </summary>
    public static TheoryData<string, Action, int, StreamMsg, string> Roads => new()
    {
        { "ranking", () => Net.GetRank(1, 10), 2201, new S2c_Rank { rankType = 1 }, "post UIManager 2201 S2c_Rank" },
        { "duel count", () => Net.LjBuyCount(), 2202, new S2c_Lj_Buy { ljCount = 3, currStone = 100, ljBuyTime = T }, "post UIManager 2202 S2c_Lj_Buy" },
        { "exchange", () => Net.LjExchange(1, 1), 2203, new S2c_Lj_Exchange { currLjPoint = 5 }, "post UIManager 2203 S2c_Lj_Exchange" },
        { "statue", () => Net.GetHuaShanLunJianAward(1), 2204, new S2c_Lj_Award { awardGold = 10, currGold = 2510, diaoXiangRank = 1, getTime = T }, "post UIManager 101 [2510, 0]" },
        { "hate list", () => Net.GetHateList(), 2902, new S2c_HatePlayerList(), "post UIManager 2902 S2c_HatePlayerList" },
        { "first disciple", () => Net.GetFirstStudent(1), 3001, new S2c_School_FirstStudent { schoolid = 1 }, "bus 3001 S2c_School_FirstStudent" },
        { "hall", () => Net.GetSchoolRank(1, 10), 3002, new S2c_SchoolTiguanStudents { schoolid = 1 }, "open UITiGuan S2c_SchoolTiguanStudents" },
        { "war schools", () => Net.GetBattlePartyList(1), 3003, new S2c_SchoolGetCanWarSchools { selfSchoolId = 1 }, "open UIXuanZhan S2c_SchoolGetCanWarSchools" },
        { "wars", () => Net.GetBattlesList(), 3006, new S2c_SchoolWars(), "open UIPartyBattle S2c_SchoolWars" },
        { "bag extend", () => Net.BagExtend(), 1401, new S2c_BagExtend { bagCount = 50, exNum = 1, currStone = 100 }, "post UIManager 1401 S2c_BagExtend" },
        { "bag tidy", () => Net.BagClear(), 1402, new S2c_BagClear(), "post UIManager 1402 S2c_BagClear" },
        { "sell", () => Net.SellItem(5), 1403, new S2c_BagSell { bagId = 5, currGold = 2510 }, "post UIManager 1403 S2c_BagSell" },
        { "use", () => Net.UseItem(5), 1404, new S2c_BagUse { bagId = 5 }, "bus 1404 S2c_BagUse" },
        { "buy", () => Net.ShopBuy(2, 1), 1801, new S2c_ShopBuy { goods_id = 2, currGold = 2490, currStone = 120, buy_time = T }, "bus 1801 S2c_ShopBuy" },
        { "quick buy", () => Net.QuickBuy(1, 1), 1804, new S2c_ShopQuickBuy { item_id = 1, num = 1, currGold = 2490, currStone = 120 }, "bus 1804 S2c_ShopQuickBuy" },
        { "recharge award", () => Net.GetRechargeAward(1), 1805, new S2c_ShopRechargeAward { rechargeId = 1 }, "post UIManager 1805 S2c_ShopRechargeAward" },
        { "vip award", () => Net.GetVipAward(), 1806, new S2c_ShopVipAward { currGold = 2500, currStone = 120, GetVipAwardTime = T }, "post UIManager 1806 S2c_ShopVipAward" },
        { "sign", () => Net.Sign(), 2301, new S2c_Sign { new_sign_id = 2, sign_time = T }, "post UIManager 2301 S2c_Sign" },
        { "make", () => Net.EquipMake(900), 2001, new S2c_EquipMake { newEquipId = 101, currGold = 2400 }, "post UIManager 2001 S2c_EquipMake" },
        { "refine", () => Net.UpgradeEquip(903, new List<long>()), 2002, new S2c_EquipLevelUp { updateEquip = { id = 903 } }, "post UIManager 2002 S2c_EquipLevelUp" },
        { "inherit", () => Net.InheritEquip(903, 904, 0), 2003, new S2c_EquipInherit { currGold = 2400, currStone = 120 }, "post UIManager 2003 S2c_EquipInherit" },
        { "store extend", () => Net.StoreExtend(), 3101, new S2c_StoreExtend { storeCount = 30, currStone = 100 }, "post UIManager 3101 S2c_StoreExtend" },
        { "store tidy", () => Net.StoreClear(), 3102, new S2c_StoreClear(), "post UIManager 3102 S2c_StoreClear" },
        { "store in", () => Net.StoreIn(new List<long> { 900 }), 3103, new S2c_StoreIn { storeAddItems = { Stack(900) }, removeItems = { 900 } }, "post UIManager 3103 S2c_StoreIn" },
        { "store out", () => Net.StoreOut(900), 3104, new S2c_StoreOut { bagAddItems = { Stack(900) }, removeItems = { 900 } }, "post UIManager 3104 S2c_StoreOut" },
        { "delete mail", () => Net.DeleteMail(1), 1702, new S2c_DeleteMail { mailId = 1 }, "toast green 邮件删除成功" },
        { "delete mails", () => Net.OneDeleteMail(), 1703, new S2c_OneDeleteMail { removeEmails = { 1 } }, "post UIManager 1703 S2c_OneDeleteMail" },
        { "read mail", () => Net.ReadMail(1), 1704, new S2c_ReadMail { mailId = 1 }, "post UIManager 1704 S2c_ReadMail" },
        { "take mail", () => Net.GetMail(1), 1705, new S2c_GetMail { mailId = 1 }, "post UIManager 1705 S2c_GetMail" },
        { "take mails", () => Net.OneGetMail(), 1706, new S2c_OneGetMail { mailIds = { 1 } }, "post UIManager 1706 S2c_OneGetMail" },
        { "travel", () => Net.TourStart(1), 2101, new S2c_TravelStart { travelId = 1, lastTravelTime = T, stopTravelTime = T }, "post UIManager 2101 S2c_TravelStart" },
        { "hurry", () => Net.TourQuick(1), 2102, new S2c_TravelQuick { travelId = 1, stopTravelTime = T, currStone = 100 }, "post UIManager 2102 S2c_TravelQuick" },
        { "travel award", () => Net.TourAward(1), 2103, new S2c_TravelAward { travelId = 1, currGold = 2500, currRepair = 150, newLv = 2, newExp = 150 }, "post UIManager 2103 S2c_TravelAward" },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void A_request_answered_by_the_server_reaches_its_handler(string what, Action send, int id, StreamMsg answer, string lastStep)
    {
        // The answer must be registered before the request goes out, or the server would have
        // nothing to reply with.
        _rig.Server.Answer(id, answer);
        var steps = _rig.Ask(send, id);
        Assert.Equal("reply " + id, steps[0]);
        // Closing the waiting screen is also traced and can come after the handler's own final
        // step, so those entries are passed over when looking for the last one.
        Assert.Equal(lastStep, steps.Last(s => !s.StartsWith("close UIWait", StringComparison.Ordinal)));
        // Both ends are checked: a request the server objects to and a reply the client fails on
        // would show up in different lists.
        Assert.Empty(_rig.Server.Problems);
        Assert.Empty(_rig.Errors);
        _ = what;
    }

    [Fact]
    public void A_recharge_is_ordered_paid_through_the_channel_and_announced_by_the_push()
    {
        // Set before the purchase because the payment call passes it on next to the order's own
        // address.
        _rig.Model<ChannelModel>().PayCallbackUrl = "https://pay.example/back";
        _rig.Server.Answer(1801, new S2C_Shop_Pay { goodId = 1, orderNo = "NO-9", payMoney = 6, payUrl = "https://pay.example/order" });
        // The purchase is sent as 1801, but for a recharge the answer arrives as 1802, so that is
        // the id to wait for.
        var steps = _rig.Ask(() => Net.ShopBuy(1, 1), 1802);
        // Goods id, order number, address and price come from the answer, the callback address
        // from the channel model. The payment call must come before the bus event.
        Assert.Equal(new[] { "reply 1802", "sdk Pay(goodsid=1, orderid=NO-9, payUrl=https://pay.example/order, paycallbackUrl=https://pay.example/back, price=6)", "bus 1802 S2C_Shop_Pay" },
            steps.Where(s => !s.StartsWith("close UIWait", StringComparison.Ordinal)));
        Assert.Equal(1, ((C2s_ShopBuy)_rig.Peer.NextRequest(1801)).goods_id);

        // The stones arrive with this later push and not with the order. The 60 in getStone
        // appears in the toast, while currStone 180 becomes the balance.
        steps = _rig.Feed(new S2c_ShopRechargePayResult { orderId = "NO-9", goodsId = 1, getStone = 60, currStone = 180, buy_time = T, day_buy_count = 1, total_buy_count = 1, totalRecharge = 600, dayRecharge = 600, rechargeTime = T });
        Assert.Contains("toast white 充值成功，获得<color=#00ff00>60元宝</color>", steps);
        Assert.Equal(180, _rig.Model<RoleModel>().Stone);
        Assert.Equal(1, _rig.Model<ShopModel>().GoodsCounts[1]);
    }

    [Fact]
    public void After_entering_a_synchronised_map_the_pushes_move_the_other_players()
    {
        // A precondition on the table data: map 1 must be marked for synchronised movement, as the
        // rest of the test relies on it.
        Assert.Equal(1, Mgrs.TableMgr.Get<MapTemplate>(1)!.NeedSyncMove);
        Net.PlayerEnterMap(1, new _Vector2(1, 1));
        Assert.Equal(1, ((C2s_EnterMap)_rig.Peer.NextRequest(2701)).mapId);

        var players = MsgCenter.Instance.GetManager<PlayersManager>()!;
        // Three players take three courses: 7 walks, stops and leaves, 8 is moved and goes in and
        // out of battle, and 9 stays in battle.
        _rig.Feed(new S2c_AddPlayers { players = { new S_Player { playerId = 7, role_Id = "r7" }, new S_Player { playerId = 8, role_Id = "r8" }, new S_Player { playerId = 9, role_Id = "r9" } } });
        _rig.Feed(new S2c_StartMove { playerId = 7, speed = 2, targetPos = new _Vector2(4, 4) });
        _rig.Feed(new S2c_StopMove { playerId = 7, position = new _Vector2(3, 3) });
        _rig.Feed(new S2c_TranslateMap { playerId = 8, targetPos = new _Vector2(9, 9) });
        _rig.Feed(new S2c_EnterBattle { playerId = 8 });
        _rig.Feed(new S2c_LeaveBattle { playerId = 8 });
        _rig.Feed(new S2c_EnterBattle { playerId = 9 });
        _rig.Feed(new S2c_LeaveMap { playerId = 7 });
        // Dictionary keys have no guaranteed order, so they are sorted before the comparison.
        Assert.Equal(new[] { 8, 9 }, players.otherPlayers.Keys.Order());
        // Player 8 never started walking, so it stands at exactly (9, 9) and no tolerance is
        // needed.
        Assert.Equal((EPlayerState.idle, new _Vector2(9, 9)), (players.otherPlayers[8].State, new _Vector2(players.otherPlayers[8].Owner.Position.X, players.otherPlayers[8].Owner.Position.Y)));
        Assert.Equal(EPlayerState.battle, players.otherPlayers[9].State);
        _rig.Feed(new S2c_RemovePlayers { players = { 8, 9 } });
        Assert.Empty(players.otherPlayers);
        Assert.Empty(_rig.Server.Problems);
    }

    [Fact]
    public void A_statue_rename_a_killing_and_a_war_update_arrive_as_pushes()
    {
        // The count is taken first because the sample role may already hold mail; the test checks
        // for one more, not for a fixed number.
        var held = _rig.Model<EmailModel>().MailCount();
        // Contains is enough here, as the test is about the pushes reaching their managers and not
        // about the full order of steps.
        Assert.Contains("post MapManager 2205 S2c_Lj_RefreshDiaoxiang", _rig.Feed(new S2c_Lj_RefreshDiaoxiang { diaoXiangRanks = { [1] = "甲" } }));
        Assert.Contains("post PlayersManager 2901 S2c_HateBekillLose", _rig.Feed(new S2c_HateBekillLose { killerRoleId = "r7", currGold = 2400, currRepair = 140, currHp = 90 }));
        Assert.Contains("post PlayersManager 3005 S2c_SchoolUpdateWar", _rig.Feed(new S2c_SchoolUpdateWar { enemySchoolId = 2 }));
        Assert.Contains("post UIManager 1701 S2c_AddMail", _rig.Feed(new S2c_AddMail { newMail = { Uid = 1, ExpireTime = T.AddDays(1) } }));
        Assert.Equal(held + 1, _rig.Model<EmailModel>().MailCount());
    }

    [Fact]
    public void A_chat_line_is_charged_by_the_reply_and_relayed_back_to_the_ticker()
    {
        var ticker = _rig.Ui.Screen<UIQuickTalk>();
        _rig.Ui.Screen<UIMain>().Owner.SetActive(true);
        // The sender is the player's own role id, which makes the ticker print 【我】 in place of the
        // name 李逍遥.
        var line = new C2s_ChatSend { channel = 2, content = "有人吗", senderRoleId = RoleModel.RoleId, senderName = "李逍遥" };
        // The answer is built from the request that arrived, so the channel in the reply is the
        // one actually transmitted.
        _rig.Server.Answer<C2s_ChatSend>(2801, r => new S2c_ChatSend { Channel = r.channel, CurrGold = 2490, CurrStone = 120 });
        var steps = _rig.Ask(() => Net.SendChat(line), 2801);
        // The gold is set to the new total of 2490 with a gain of 0.
        Assert.Contains("op RoleModel.ChangeGold(2490, 0)", steps);
        Assert.Equal(2490, _rig.Model<RoleModel>().Gold);

        // The relayed line is made from what the server received, so a field lost on the way out
        // would show up in the ticker text.
        var sent = (C2s_ChatSend)_rig.Peer.NextRequest(2801);
        _rig.Feed(new Msg_Chat { chat = new S_Chat { channel = sent.channel, content = sent.content, senderRoleId = sent.senderRoleId, senderName = sent.senderName } });
        // Exactly one line is expected: the reply to the sender adds none, the relayed message
        // does, and channel 2 is shown as 【世界】.
        Assert.Equal("<color=#E9DB85>【世界】</color><color=#E9DB85>【我】：有人吗</color>", Assert.Single(ticker.Shown));
    }

    /// <summary>
    /// The first id has the accepted form and is stored. The second is a relative path that climbs
    /// two folders: it is played but no file may be kept.
    /// </summary>
    [Theory]
    [InlineData(Uid, true)]
    [InlineData("..\\..\\evil", false)]
    public void A_voice_asked_for_plays_and_is_kept_only_under_a_voice_id(string uid, bool kept)
    {
        _rig.Ui.Open<UIChat>();
        // One hundred samples, packed with A-law first and zlib second, so playback has to unpack
        // them in the opposite order.
        var voice = VoiceChatUtils.ZlibCompress(VoiceChatUtils.ALawCompress(new float[100]));
        _rig.Server.Answer<C2s_ChatPlayVoice>(2802, r => new S2c_ChatPlayVoice { VoiceUid = r.VoiceUid, Voice = voice });
        var steps = _rig.Ask(() => Net.PlayVoice(uid), 2802);
        Assert.Contains(steps, s => s.StartsWith("op UIChat.PlayNetVoice", StringComparison.Ordinal));
        Assert.Equal(kept, VoiceFile.Exists(uid));
        // The folder need not exist when nothing is kept, hence the check before listing it. If it
        // does, it must hold exactly one file or none, which also catches a voice stored there
        // under another name.
        Assert.False(Directory.Exists(VoiceFile.Folder) && Directory.GetFiles(VoiceFile.Folder).Length != (kept ? 1 : 0));
    }
}
