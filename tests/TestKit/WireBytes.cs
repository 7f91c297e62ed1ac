using KelFramework;
using MsgDefine;
using TestKit;

namespace Client.Tests.net;

/// <summary>Record encoders on the independent codec, and helpers to compare a message with hand-built bytes.</summary>
internal static class WireBytes
{
    public static WireCodec BagItem(this WireCodec c, long id, int tempId, int num) => c.I64(id).I32(tempId).I32(num);

    public static WireCodec Equip(this WireCodec c, long id, int tempId, int lv, bool use, params (int i1, float f1)[] rand)
    {
        c.I64(id).I32(tempId).I32(lv).Bool(use).I32(rand.Length);
        foreach (var (i1, f1) in rand) c.I32(i1).F32(f1);
        return c;
    }

    public static WireCodec Skill(this WireCodec c, int id, int layer, int lv, int useRepair, bool custom) =>
        c.I32(id).I32(layer).I32(lv).I32(useRepair).Bool(custom);

    public static WireCodec Battle(this WireCodec c, int camp, int type, int skill) => c.I32(camp).I32(type).I32(skill);

    public static WireCodec Rank(this WireCodec c, string roleId, string nick, int power, string head, int rank, int layer) =>
        c.Str(roleId).Str(nick).I32(power).Str(head).I32(rank).I32(layer);

    public static byte[] Body(StreamMsg msg) => msg.Pack()[MsgPacket.MSG_HEAD_LENTH..];

    /// <summary>Checks the message packs to exactly the given body and that reading those bytes gives the same body again.</summary>
    public static T AssertBody<T>(T msg, WireCodec expected) where T : StreamMsg, new()
    {
        var frame = msg.Pack();
        Assert.Equal(WireCodec.Frame(msg.MsgId, msg._userId, msg._status, expected.ToArray()), frame);
        var back = new T();
        back.Unpack(MsgPacket.SplitPacket(null, frame, 0, frame.Length));
        Assert.Equal(frame, back.Pack());
        return back;
    }

    /// <summary>Reads hand-built bytes into a fresh message.</summary>
    public static T Read<T>(WireCodec body, int status = 0) where T : StreamMsg, new()
    {
        var msg = new T();
        var frame = body.Frame(msg.MsgId, 0, status);
        msg.Unpack(MsgPacket.SplitPacket(null, frame, 0, frame.Length));
        return msg;
    }
}
