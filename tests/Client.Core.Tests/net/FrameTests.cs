/*
 * Pins the byte layout of single messages and how failures in reading them reach the caller. Two
 * small StreamMsg classes stand in for real ones: one without a body, one with a number, a string
 * and a list. Expected frames are built by the test's WireCodec and compared with Pack, while
 * Unpack is fed packets from MsgPacket.SplitPacket. HttpFrame is checked on the same messages,
 * with a whole reply as one frame.
 */
using KelFramework;
using TestKit;

namespace Client.Tests.net;

public class FrameTests
{
    private sealed class Bodyless : StreamMsg
    {
        public override void WriteMsgId() => _msgId = 1207;
    }

    /// <summary>
    /// Sn and Usn have to name the fields in the same order, because nothing in the body tells one
    /// field from the next.
    /// </summary>
    private sealed class Small : StreamMsg
    {
        public int mapid;
        public string name = "";
        /// <summary>
        /// Read fills this list in place, without ref, so it has to exist before unpacking.
        /// </summary>
        public List<int> ids = new();
        public override void WriteMsgId() => _msgId = 2501;
        public override void Sn(MsgSn sn) => sn.Write(mapid).Write(name).Write(ids);
        public override void Usn(MsgUsn usn) => usn.Read(ref mapid).Read(ref name).Read(ids);
    }

    [Fact]
    public void Bodyless_message_packs_to_its_header_and_heartbeat_has_the_known_bytes()
    {
        var msg = new Bodyless { _userId = 77, _status = 3 };
        Assert.Equal(WireCodec.Frame(1207, 77, 3, []), msg.Pack());
        Assert.Equal(16, msg._lenth);

        var heart = new MsgPacket(SystemMsgID.heartId, 0, 0, null).ToPacket();
        // Little-endian: 10 hex is the length 16, 0A the id 10, then zero for user and status.
        // Null data adds no bytes.
        Assert.Equal(Convert.FromHexString("100000000A0000000000000000000000"), heart);
    }

    [Fact]
    public void Pack_writes_header_then_body_and_unpack_reads_it_back()
    {
        var msg = new Small { mapid = 5, name = "洛阳", ids = { 1, 2 }, _userId = 9 };
        var frame = msg.Pack();
        var body = new WireCodec().I32(5).Str("洛阳").I32(2).I32(1).I32(2);
        Assert.Equal(body.Frame(2501, 9), frame);
        Assert.Equal(frame.Length, msg._lenth);

        var back = new Small();
        back.Unpack(MsgPacket.SplitPacket(null, frame, 0, frame.Length));
        Assert.Equal((2501, 9, 5, "洛阳"), (back._msgId, back._userId, back.mapid, back.name));
        Assert.Equal([1, 2], back.ids);
    }

    [Fact]
    public void A_failing_body_reaches_the_caller_and_keeps_fields_read_before_it()
    {
        // The string announces 10 bytes and only two follow.
        var frame = new WireCodec().I32(5).I32(10).Raw(1, 2).Frame(2501);
        var msg = new Small();
        Assert.Throws<DecodeException>(() => msg.Unpack(MsgPacket.SplitPacket(null, frame, 0, frame.Length)));
        // Reading is not undone on failure: mapid was stored before the string failed, so a caller
        // that catches the exception holds a half-filled message.
        Assert.Equal(5, msg.mapid);
    }

    [Fact]
    public void Fresh_message_carries_its_id_and_empty_parts()
    {
        var m = new Small();
        Assert.Equal(2501, m.MsgId);
        Assert.Empty(m.ids);
        // The base class carries no id of its own and reports 0.
        Assert.Equal(0, new StreamMsg().MsgId);
    }

    [Fact]
    public void Account_packets_show_header_and_length_only()
    {
        var secret = new MsgPacket(1003, 0, 0, "pass=hunter2"u8.ToArray());
        Assert.DoesNotContain("hunter2", secret.ToString());
        Assert.DoesNotContain("hunter2", secret.Message);
        Assert.Contains("dataLen=12", secret.ToString());
        // Other ids print their body as text, in contrast to the account packet above.
        var chat = new MsgPacket(2803, 0, 0, "hi"u8.ToArray());
        Assert.Equal("len=16,msgId=2803,userId=0,status=0,data=hi", chat.ToString());
    }

    [Fact]
    public void Token_of_another_type_is_an_error()
    {
        var p = new MsgPacket { userToken = "client" };
        Assert.Equal("client", p.GetToken<string>());
        // A token of the wrong type throws; it does not come back as null.
        Assert.Throws<InvalidCastException>(() => p.GetToken<FrameCutter>());
    }

    [Fact]
    public void Http_reply_shorter_than_a_header_fails_and_extra_bytes_stay_in_the_body()
    {
        Assert.False(HttpFrame.TryReadFrame(new byte[15], out _, out var error));
        Assert.NotEmpty(error);

        // header announces 16 bytes but 4 more follow: all of them are body
        var body = WireCodec.Frame(1005, 0, 3, [1, 2, 3, 4]);
        // Overwrites the low byte of the length, turning the true 20 into 16.
        body[0] = 16;
        Assert.True(HttpFrame.TryReadFrame(body, out var p, out _));
        Assert.Equal((16, 1005, 3), (p.lenth, p.msgId, p.status));
        Assert.Equal([1, 2, 3, 4], p.data);
    }

    [Fact]
    public void Http_reply_with_failure_status_still_unpacks_and_bad_body_is_a_failed_request()
    {
        var good = new WireCodec().I32(4).Str("a").I32(0).Frame(2501, 0, 9);
        var reply = new Small();
        Assert.True(HttpFrame.TryUnpack(good, reply, out var p, out _));
        // Success here means the body could be read. The status 9 is still in the packet, so a
        // caller has to look at it separately.
        Assert.Equal((9, 4), (p.status, reply.mapid));

        // A string length of -1 is a decoding error, unlike a list count of -1, which reads as
        // empty. TryUnpack reports it through its result and an error naming the message id.
        var bad = new WireCodec().I32(4).I32(-1).Frame(2501);
        Assert.False(HttpFrame.TryUnpack(bad, new Small(), out _, out var error));
        Assert.Contains("2501", error);
        Assert.Equal(new Small().Pack(), HttpFrame.ToBody(new Small()));
    }
}
