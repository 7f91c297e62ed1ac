/*
 * Moves chat text, voice data and the answers to them between the two ends. Sending and voice
 * playback each have a C2s_ and S2c_ pair sharing one Id, while Msg_Chat serves its number alone
 * and wraps a whole S_Chat. Sn and Usn must keep their fields in the same order, since values are
 * matched by position.
 */
namespace MsgDefine;

public enum e_chat_id
{
    start = 2800,
    sendchat = 2801,
    playvoice = 2802,
    chat = 2803,
}

public sealed class C2s_ChatSend : StreamMsg
{
    public const int Id = (int)e_chat_id.sendchat;

    public int senderId;
    public string senderRoleId = "";
    public string senderName = "";
    public string content = "";
    public int channel;
    public int schoolId;
    public DateTime time;
    public bool isVip;
    public bool isVoice;
    /// <summary>
    /// A byte limits this to 0 to 255. It is sent separately from the voice array, and nothing in
    /// this class compares it with the array's size, so the sender has to set both.
    /// </summary>
    public byte lenth;
    public byte[] voice = Array.Empty<byte>();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(senderId)
        .Write(senderRoleId)
        .Write(senderName)
        .Write(content)
        .Write(channel)
        .Write(schoolId)
        .Write(time)
        .Write(isVip)
        .Write(isVoice)
        .Write(lenth)
        .Write(voice);

    /// <summary>
    /// voice is an array and is passed by ref, so Read can replace the field with an array of
    /// another size.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn
        .Read(ref senderId)
        .Read(ref senderRoleId)
        .Read(ref senderName)
        .Read(ref content)
        .Read(ref channel)
        .Read(ref schoolId)
        .Read(ref time)
        .Read(ref isVip)
        .Read(ref isVoice)
        .Read(ref lenth)
        .Read(ref voice);
}

/// <summary>
/// Returns gold and stone amounts with the channel, not the message text.
/// </summary>
public sealed class S2c_ChatSend : StreamMsg
{
    public const int Id = (int)e_chat_id.sendchat;

    public int Channel;
    public int CurrGold;
    public int CurrStone;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(Channel).Write(CurrGold).Write(CurrStone);

    public override void Usn(MsgUsn usn) => usn.Read(ref Channel).Read(ref CurrGold).Read(ref CurrStone);
}

public sealed class C2s_ChatPlayVoice : StreamMsg
{
    public const int Id = (int)e_chat_id.playvoice;

    public string VoiceUid = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(VoiceUid);

    public override void Usn(MsgUsn usn) => usn.Read(ref VoiceUid);
}

/// <summary>
/// Returns VoiceUid beside the bytes, so an answer can be matched to its request.
/// </summary>
public sealed class S2c_ChatPlayVoice : StreamMsg
{
    public const int Id = (int)e_chat_id.playvoice;

    public string VoiceUid = "";
    public byte[] Voice = Array.Empty<byte>();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(VoiceUid).Write(Voice);

    public override void Usn(MsgUsn usn) => usn.Read(ref VoiceUid).Read(ref Voice);
}

public sealed class Msg_Chat : StreamMsg
{
    public const int Id = (int)e_chat_id.chat;

    public S_Chat chat = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(chat);

    public override void Usn(MsgUsn usn) => usn.Read(ref chat);
}
