using MsgDefine;

/// <summary>The chat screen, as far as the chat replies reach it: a line's display text and the playback of a voice line.</summary>
public sealed partial class UIChat : UIBase
{
    public const string VipMark = "<quad src=chat/lt_mingshi width=2/>";
    public const string SchoolMark = "<quad src=chat/{0} width=4/>";
    public const string OwnLine = "【我】：{0}";
    public const string OtherLine = "【{0}】：{1}";
    public const string OwnLineColored = "<color=#3A6D00>【我】：{0}</color>";
    public const string OtherLineColored = "<color=#00044D>【{0}】：{1}</color>";

    /// <summary>
    /// The line as shown: the VIP mark, the school icon, then the sender and the text. Another player's name and
    /// text are shown as typed, never as markup.
    /// </summary>
    public static string GetText(S_Chat chat, bool changeColor)
    {
        var text = "";
        if (chat.isVip) text += VipMark;
        if (chat.schoolId != 0 && SafeLookup.Row<SchoolTemplate>(chat.schoolId) is { } school) text += StringGlobal.Format(SchoolMark, school.Icon);
        if (IsOwn(chat)) return text + StringGlobal.Format(changeColor ? OwnLineColored : OwnLine, chat.content);
        return text + StringGlobal.Format(changeColor ? OtherLineColored : OtherLine, PlayerText.Sanitize(chat.senderName), PlayerText.Sanitize(chat.content));
    }

    public static bool IsOwn(S_Chat chat) => chat.senderRoleId == RoleModel.RoleId;

    /// <summary>Whether a voice line is playing.</summary>
    public bool IsPlayingVoice { get; private set; }

    /// <summary>Keeps the clip as "{uid}.voice" in the voice folder and plays it; the caller has checked the id.</summary>
    public void PlayNetVoice(string uid, byte[] voice)
    {
        CallTrace.Op("UIChat.PlayNetVoice", uid, voice.Length);
        if (!VoiceFile.Save(uid, voice))
        {
            IsPlayingVoice = false;
            return;
        }
        IsPlayingVoice = true;
        var player = MsgCenter.Instance.GetManager<VoiceManager>();
        if (player == null) IsPlayingVoice = false;
        else player.PlayBytes(voice, () => IsPlayingVoice = false);
    }
}
