using MsgDefine;

public sealed partial class GameNetManager
{
    /// <summary>Sends the chat line or voice message as the chat screen built it.</summary>
    public void SendChat(C2s_ChatSend chat) => SendNetMsg(chat, false);

    /// <summary>Reports that the voice message <paramref name="uid"/> was played.</summary>
    public void PlayVoice(string uid) => SendNetMsg(new C2s_ChatPlayVoice { VoiceUid = uid }, false);
}
