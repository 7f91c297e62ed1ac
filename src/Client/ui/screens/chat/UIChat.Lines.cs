using System.Globalization;
using System.Numerics;
using MsgDefine;

/// <summary>The chat window's lines: their markup and how a row shows an announcement, a voice line or a text line.</summary>
public sealed partial class UIChat : UIBase
{
    public const string VipMark = "<quad src=chat/lt_mingshi width=2/>";
    public const string SchoolMark = "<quad src=chat/{0} width=4/>";
    public const string OwnLine = "【我】：{0}";
    public const string OtherLine = "【{0}】：{1}";
    public const string OwnLineColored = "<color=#3A6D00>【我】：{0}</color>";
    public const string OtherLineColored = "<color=#00044D>【{0}】：{1}</color>";
    public const string SystemLine = "<color=#ff0000>【{0}】：{1}</color>";
    public const string SystemName = "系统";
    public const string OwnVoicePrefix = "<color=#3A6D00>【我】：</color>";
    public const string OtherVoicePrefix = "<color=#00044D>【{0}】：</color>";

    /// <summary>The bubble sits this far right of the voice line's text.</summary>
    public const float BubbleGap = 60f;

    private static readonly Color VoiceBlue = new(0f, 0.016f, 0.3f, 1f);

    /// <summary>
    /// A text line's markup: the VIP mark, the school icon, then the sender and the text. Names and texts pass
    /// through the sanitiser, which keeps only the emoji pictures, so nobody's line can forge markup.
    /// </summary>
    public static string GetText(S_Chat chat, bool changeColor) => Marks(chat) + (IsOwn(chat)
        ? StringGlobal.Format(changeColor ? OwnLineColored : OwnLine, PlayerText.Sanitize(chat.content))
        : StringGlobal.Format(changeColor ? OtherLineColored : OtherLine, PlayerText.Sanitize(chat.senderName), PlayerText.Sanitize(chat.content)));

    /// <summary>The VIP mark and the school badge before a line; a school without its row has none.</summary>
    public static string Marks(S_Chat chat)
    {
        var text = chat.isVip ? VipMark : "";
        if (chat.schoolId != 0 && SafeLookup.Row<SchoolTemplate>(chat.schoolId) is { } school) text += StringGlobal.Format(SchoolMark, school.Icon);
        return text;
    }

    public static bool IsOwn(S_Chat chat) => chat.senderRoleId == RoleModel.RoleId;

    private void Render(UIParams row, S_Chat line)
    {
        row.ObjectParam = line;
        var text = row.GetComponentFromList<UiText>("Text");
        var bubble = row.GetComponentFromList("Button");
        // Only announcements of lamp pushes: a relayed line that names "system" is a player's.
        if (chatModel?.IsAnnouncement(line) == true)
        {
            bubble?.SetActive(false);
            if (text != null) text.Text = StringGlobal.Format(SystemLine, SystemName, PlayerText.Sanitize(line.content));
        }
        else if (line.isVoice)
        {
            bubble?.SetActive(true);
            SetPlaying(row, false);
            var own = IsOwn(line);
            var markup = Marks(line) + (own ? OwnVoicePrefix : StringGlobal.Format(OtherVoicePrefix, PlayerText.Sanitize(line.senderName)));
            if (text != null)
            {
                text.Color = own ? Color.black : VoiceBlue;
                text.Text = markup;
                if (bubble?.GetComponent<UiRect>() is { } r) r.AnchoredPosition = new Vector2(text.PreferredWidth + BubbleGap, r.AnchoredPosition.Y);
            }
            if (row.GetComponentFromList<UiText>("TextSec") is { } sec) sec.Text = line.lenth.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            bubble?.SetActive(false);
            if (text != null) text.Text = GetText(line, true);
        }
        chatPanel?.GetComponent<LayoutGroup>()?.RebuildNow();
        chatScroll?.ScrollToBottom();
        chatScroll?.Apply();
    }

    private static void SetPlaying(UIParams row, bool playing)
    {
        row.GetComponentFromList("St")?.SetActive(!playing);
        row.GetComponentFromList("Anim")?.SetActive(playing);
    }
}
