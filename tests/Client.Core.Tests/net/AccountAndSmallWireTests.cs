/*
 * Pins the exact bytes of account, bag, shop, movement, chat, hero and mail messages. A request
 * test fills a message, builds the expected body by hand with WireCodec in wire order, and
 * compares the two through AssertBody. Replies and pushes mostly go the other way: hand-built
 * bytes pass through Read and the resulting fields are checked. Body supplies the raw bytes where
 * a length or an offset matters. The tests share no state, so their order is free, and a reordered
 * or resized field shows up as a mismatch.
 */
using KelFramework;
using MsgDefine;
using TestKit;
using static Client.Tests.net.WireBytes;

namespace Client.Tests.net;

public class AccountAndSmallWireTests
{
    [Fact]
    public void Phone_code_request_carries_the_channel_id_twice_and_reads_back_whole()
    {
        var msg = new C2s_GetPhoneCode { phone = "13800138000", sid = 100, os = "android" };
        var body = Body(msg);
        // 34 is 4 + 11 for the phone, 4 + 4 for the two ids and 4 + 7 for the os. sid is set once
        // but written twice, so a reader that took only one copy would start os four bytes early.
        Assert.Equal(34, body.Length);
        var back = AssertBody(msg, new WireCodec().Str("13800138000").I32(100).I32(100).Str("android"));
        Assert.Equal(("13800138000", 100, "android"), (back.phone, back.sid, back.os));
    }

    [Fact]
    public void Phone_login_always_carries_zero_and_empty_close_fields()
    {
        // Only phone, pwd and sid are set, yet two more zero ints follow. An empty text is nothing
        // but a zero count, so I32(0) matches a zero number and an empty text alike.
        AssertBody(new C2s_PhoneLogin { phone = "1", pwd = "d", sid = 2 }, new WireCodec().Str("1").Str("d").I32(2).I32(0).I32(0));
        var login = Read<S2c_Login>(new WireCodec().I32(77).Str("tok").Bool(true).Str("封号"));
        Assert.Equal((77, "tok", true, "封号"), (login.userId, login.token, login.isClose, login.reason));
    }

    [Fact]
    public void Account_messages_never_show_their_fields()
    {
        var msg = new C2s_Login { uname = "who", pwd = "hunter2", sid = 1 };
        msg.Pack();
        // The password is checked after Pack, so a message that has already been serialised must
        // still keep it out of its text. The id has to stay visible, which keeps such a line
        // useful in a log.
        Assert.DoesNotContain("hunter2", msg.ToString());
        Assert.Contains("msgId=1003", msg.ToString());
        var enter = new C2s_EnterGame { serverId = 1, token = "secret-token", sid = 0 };
        var frame = enter.Pack();
        // The received side is covered too: the packed frame is split back into a packet, and
        // neither the packet's text nor its Message may show the token.
        var packet = MsgPacket.SplitPacket(null, frame, 0, frame.Length);
        Assert.DoesNotContain("secret-token", packet.ToString());
        Assert.DoesNotContain("secret-token", packet.Message);
    }

    [Fact]
    public void Server_list_and_login_maps_keep_their_order()
    {
        // Counts come first: two parameters, one notice of three texts, one region, then the last
        // region id. The parameters are sent as b, a, so a map that sorted its keys would fail
        // both the key check and the final write-back.
        var body = new WireCodec().I32(2).Str("b").Str("1").Str("a").Str("2")
            .I32(1).Str("公告").Str("内容").Str("")
            .I32(1).I32(3).Str("三区").I32(0).Str("127.0.0.1").Str("").Str("localhost").I32(7000).I32(1)
            .I32(3);
        var info = Read<S2c_GameInfo>(body);
        Assert.Equal(["b", "a"], info.gameParams.Keys);
        Assert.Equal("公告", Assert.Single(info.notices).title);
        var region = Assert.Single(info.regoins);
        // Host must come from the last of the texts that follow the region name. The earlier ones
        // differ from it, so picking the wrong text is noticed.
        Assert.Equal((3, "三区", "localhost", 7000), (region.Id, region.RegionName, region.Host, region.Port));
        Assert.Equal(3, info.lastRegionId);
        AssertBody(info, body);
    }

    [Fact]
    public void Bag_use_with_and_without_a_new_name()
    {
        // bagId takes 8 bytes and the unset name still costs its 4-byte zero count, which makes
        // 12. With a name, the count is in UTF-8 bytes: two characters of three bytes each give 6.
        AssertBody(new C2s_BagUse { bagId = 5 }, new WireCodec().I64(5).I32(0));
        Assert.Equal(12, Body(new C2s_BagUse { bagId = 5 }).Length);
        AssertBody(new C2s_BagUse { bagId = 5, ex = "小明" }, new WireCodec().I64(5).I32(6).Raw("小明"u8.ToArray()));
    }

    [Fact]
    public void Shop_and_payment_bytes()
    {
        // Raw bytes spell out the little-endian layout without relying on the codec's own I32: 100
        // becomes 100, 0, 0, 0.
        AssertBody(new C2s_ShopBuy { goods_id = 1, sid = int.Parse("100", System.Globalization.CultureInfo.InvariantCulture), num = 1 },
            new WireCodec().Raw(1, 0, 0, 0).Raw(100, 0, 0, 0).Raw(1, 0, 0, 0));
        var pay = Read<S2C_Shop_Pay>(new WireCodec().I32(7).Str("NO1").F32(6f).Str("http://p"));
        Assert.Equal((7, "NO1", 6f, "http://p"), (pay.goodId, pay.orderNo, pay.payMoney, pay.payUrl));
        // The price sits at offset 11, after the 4-byte goodId, the 4-byte text count and the 3
        // bytes of NO1. 6f is 0x40C00000, which reads 00 00 C0 40 in little-endian order.
        Assert.Equal(Convert.FromHexString("0000C040"), Body(pay).AsSpan(4 + 4 + 3, 4).ToArray());

        var t = new DateTime(2023, 3, 4, 5, 6, 7);
        // The award id is added to a list the message already holds, and it goes out as a count of
        // 1 followed by 8.
        AssertBody(new S2c_ShopRechargePayResult { buy_time = t, day_buy_count = 1, total_buy_count = 2, orderId = "o", goodsId = 3, getStone = 4, currStone = 5, isVip = false, vipExpireTime = t, totalRecharge = 6, dayRecharge = 7, rechargeTime = t, rechargeDayAwardIds = { 8 } },
            new WireCodec().Time(t).I32(1).I32(2).Str("o").I32(3).I32(4).I32(5).Bool(false).Time(t).I32(6).I32(7).Time(t).I32(1).I32(8));
    }

    [Fact]
    public void Movement_requests_and_pushes()
    {
        // A vector is two floats with no count or prefix, so position, speed and target make five
        // floats, 20 bytes. The push for the same move carries the player id and leaves the start
        // position out.
        var start = new C2s_StartMove { position = new _Vector2(1, 2), speed = 3, targetPos = new _Vector2(4, 5) };
        AssertBody(start, new WireCodec().F32(1).F32(2).F32(3).F32(4).F32(5));
        Assert.Equal(20, Body(start).Length);
        AssertBody(new S2c_StartMove { playerId = 9, speed = 3, targetPos = new _Vector2(4, 5) }, new WireCodec().I32(9).F32(3).F32(4).F32(5));
        AssertBody(new C2s_EnterMap { mapId = 12, position = new _Vector2(-1, 0.5f) }, new WireCodec().I32(12).F32(-1).F32(0.5f));
        Assert.Equal(4, Body(new S2c_RemovePlayers()).Length);
        // These messages have no body, so the packed result must equal a frame built from the id
        // and an empty array. A field added to one of them would lengthen its frame and fail here.
        foreach (StreamMsg bare in new StreamMsg[] { new C2s_LeaveMap(), new C2s_EnterBattle(), new C2s_LeaveBattle(), new C2s_HeroHeal(), new C2s_FinishRaid(), new C2s_Lj_Buy(), new C2s_Sign(), new C2s_BagExtend(), new C2s_BagClear(), new C2s_OneDeleteMail(), new C2s_OneGetMail(), new C2s_ShopVipAward(), new C2s_HatePlayerList(), new C2s_SchoolWars(), new C2s_StoreExtend(), new C2s_StoreClear(), new S2c_SchoolWar(), new S2c_MapDashui() })
            Assert.Equal(WireCodec.Frame(bare.MsgId, 0, 0, []), bare.Pack());
    }

    [Fact]
    public void Chat_lines_text_and_voice()
    {
        var t = new DateTime(2024, 1, 2, 3, 4, 5);
        var text = new C2s_ChatSend { senderId = 1, senderRoleId = "r", senderName = "我", content = "abc", channel = (int)EChatChannel.world, schoolId = 0, time = t };
        // The tail after the time is two flags, a one-byte length and the voice bytes. A text line
        // still sends that tail, with the voice reduced to a zero count.
        AssertBody(text, new WireCodec().I32(1).Str("r").Str("我").I32(3).Raw("abc"u8.ToArray()).I32(2).I32(0).Time(t).Bool(false).Bool(false).U8(0).I32(0));

        var voice = new C2s_ChatSend { content = "0123456789abcdef0123456789abcdef", isVoice = true, lenth = 3, voice = [0x78, 0xDA, 1], time = t };
        AssertBody(voice, new WireCodec().I32(0).Str("").Str("").Str("0123456789abcdef0123456789abcdef").I32(0).I32(0).Time(t).Bool(false).Bool(true).U8(3).Bytes([0x78, 0xDA, 1]));

        // The pushed chat ends at the length byte: unlike the request, this body has no voice
        // count after it.
        var push = Read<Msg_Chat>(new WireCodec().I32(5).Str("system").Str("系统").Str("hi").I32(3).I32(0).Time(t).Bool(false).Bool(false).U8(0));
        Assert.Equal(("system", "hi", 3, t), (push.chat.senderRoleId, push.chat.content, push.chat.channel, push.chat.time));
    }

    [Fact]
    public void Hero_requests_count_utf8_bytes_and_list_items()
    {
        var make = new C2s_CustomSkill { animBookId = 1, qualiyBookId = 2, skillName = "独孤九剑" };
        // The count is 12, not 4, because each of the four characters takes three UTF-8 bytes. The
        // whole body is 8 + 8 + 4 + 12 = 32.
        AssertBody(make, new WireCodec().I64(1).I64(2).I32(12).Raw("独孤九剑"u8.ToArray()));
        Assert.Equal(8 + 8 + 4 + 12, Body(make).Length);
        Assert.Equal(4 + 3 * 8, Body(new C2s_StudyPoint { bookUids = { 1, 2, 3 } }).Length);
        AssertBody(new C2s_LoadSkill { skillid = 0, quality = 2, index = 1 }, new WireCodec().I32(0).I32(2).I32(1));
        AssertBody(new S2c_LoadEquip { lastEquipId = 1, newEquipId = 2, addItems = { new S_BagItem { id = 1, tempId = 3, num = 1 } }, currHp = 50 },
            new WireCodec().I64(1).I64(2).I32(1).BagItem(1, 3, 1).F32(50));
        // Only the first two ints are set; the three zeros after them must still be sent.
        AssertBody(new S2c_EquipMake { newEquipId = 2, currGold = 3 }, new WireCodec().I32(2).I32(3).I32(0).I32(0).I32(0));
    }

    [Fact]
    public void Mail_replies_with_empty_lists()
    {
        Assert.Equal(new byte[16], Body(new S2c_OneGetMail()));
        var added = Read<S2c_AddMail>(new WireCodec().I64(3).Str("t").Str("c").Str("s").I64(0).Bool(false).Bool(false).I32(0));
        // A wire time of 0 reads as eight in the morning on 1 January 1970, because wire times run
        // eight hours behind the clock time held in the field.
        Assert.Equal((3L, new DateTime(1970, 1, 1, 8, 0, 0)), (added.newMail.Uid, added.newMail.ExpireTime));
    }
}
