using static HandlerSteps;

/// <summary>2801: the server took the role's own line; the paying channels set the money.</summary>
public sealed class Act_ChatSend : INetAction
{
    public int MsgId => S2c_ChatSend.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_ChatSend();
        r.Unpack(msg);
        if (r.Channel is (int)EChatChannel.world or (int)EChatChannel.chuanyin)
            Money(r.CurrGold, r.CurrStone);
        return true;
    }
}

/// <summary>
/// 2802: a voice line's sound, played while the chat screen is shown; only a voice id names a file.
/// </summary>
public sealed class Act_ChatPlayVoice : INetAction
{
    public int MsgId => S2c_ChatPlayVoice.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_ChatPlayVoice();
        r.Unpack(msg);
        var chat = Mgrs.UiMgr.GetUI<UIChat>();
        if (chat == null || !chat.Owner.ActiveInHierarchy) return true;
        chat.PlayNetVoice(r.VoiceUid, r.Voice);
        return true;
    }
}

/// <summary>2803: a chat line of any channel: cached, then on the loudspeaker banner or, while it is shown, the hub's ticker.</summary>
public sealed class Act_Chat : INetAction
{
    public int MsgId => Msg_Chat.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new Msg_Chat();
        r.Unpack(msg);
        Model<ChatModel>().AddCache(r.chat);
        if (r.chat.channel == (int)EChatChannel.chuanyin) UILoudChat.ShowLoudChat(UIChat.GetText(r.chat, false));
        else if (Mgrs.UiMgr.GetUI<UIQuickTalk>() is { } ticker && ticker.IsActive()) ticker.AddChat(r.chat);
        ToUi(r);
        return true;
    }
}
