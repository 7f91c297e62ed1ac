using MsgDefine;

/// <summary>The hub's chat ticker, as far as the chat push feeds it: the lines shown, with their channel's tag.</summary>
public sealed class UIQuickTalk : UIBase
{
    public static readonly string[] ChannelTags =
    {
        "<color=#E9DB85>【附近】</color>", "<color=#E9DB85>【门派】</color>", "<color=#E9DB85>【世界】</color>", "<color=#E9DB85>【传音】</color>",
    };
    public const string OwnVoice = "<color=#E9DB85>【我】：【语音】</color>";
    public const string OtherVoice = "<color=#E9DB85>【{0}】：【语音】</color>";

    public List<string> Shown { get; } = new();

    public bool IsActive() => Owner.ActiveInHierarchy;

    public void AddChat(S_Chat chat)
    {
        var tag = chat.channel >= 0 && chat.channel < ChannelTags.Length ? ChannelTags[chat.channel] : "";
        string body;
        if (!chat.isVoice) body = UIChat.GetText(chat, false);
        else if (UIChat.IsOwn(chat)) body = OwnVoice;
        else body = StringGlobal.Format(OtherVoice, PlayerText.Sanitize(chat.senderName));
        var text = tag + body;
        CallTrace.Op("UIQuickTalk.AddChat", text);
        Shown.Add(text);
    }
}
