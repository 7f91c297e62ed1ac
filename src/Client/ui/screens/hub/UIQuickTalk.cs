using MsgDefine;

/// <summary>
/// The hub's chat ticker: while the hub is shown, each chat line is shown for three seconds in a one-line strip,
/// a new line replacing the one shown. Nothing opens it and hiding it does nothing, so its clock always runs.
/// </summary>
public sealed class UIQuickTalk : UIBase
{
    public const int IdRoot = 102;
    public const float ShowSeconds = 3f;

    public static readonly string[] ChannelTags =
    {
        "<color=#E9DB85>【附近】</color>", "<color=#E9DB85>【门派】</color>", "<color=#E9DB85>【世界】</color>", "<color=#E9DB85>【传音】</color>",
    };
    public const string OwnVoice = "<color=#E9DB85>【我】：【语音】</color>";
    public const string OtherVoice = "<color=#E9DB85>【{0}】：【语音】</color>";
    public const string OwnText = "<color=#E9DB85>【我】：{0}</color>";
    public const string OtherText = "<color=#E9DB85>【{0}】：{1}</color>";

    private SceneObject? root;
    private UiText? chatText;
    private UIMain? main;
    private bool isOpenChat;
    private float timer;

    /// <summary>The latest lines the ticker was given, in order.</summary>
    public RecentList<string> Shown { get; } = new();

    public bool IsOpenChat => isOpenChat;

    public override void InitElements()
    {
        root = Element(IdRoot)?.Owner;
        chatText = root?.GetChild(0)?.GetComponent<UiText>();
        main = Mgrs.UiMgr.GetUI<UIMain>() ?? Owner.Parent?.GetComponentInChildren<UIMain>(includeInactive: true);
        root?.SetActive(false);
        isOpenChat = false;
    }

    // The hiding of all screens leaves the ticker running.
    public override void HideWindow() { }

    /// <summary>Whether the hub is shown, so that a line may be shown.</summary>
    public bool IsActive()
    {
        main ??= Mgrs.UiMgr.GetUI<UIMain>();
        return main is { Alive: true } && main.Owner.ActiveInHierarchy;
    }

    public void AddChat(S_Chat chat)
    {
        root?.SetActive(true);
        isOpenChat = true;
        timer = 0;
        var tag = chat.channel >= 0 && chat.channel < ChannelTags.Length ? ChannelTags[chat.channel] : "";
        var text = tag + UIChat.Marks(chat) + Line(chat);
        CallTrace.Op("UIQuickTalk.AddChat", text);
        Shown.Add(text);
        if (chatText != null) chatText.Text = text;
    }

    // Another player's name and text pass the sanitiser, which keeps only the emoji pictures.
    private static string Line(S_Chat chat)
    {
        var own = UIChat.IsOwn(chat);
        if (chat.isVoice) return own ? OwnVoice : StringGlobal.Format(OtherVoice, PlayerText.Sanitize(chat.senderName));
        return own
            ? StringGlobal.Format(OwnText, PlayerText.Sanitize(chat.content))
            : StringGlobal.Format(OtherText, PlayerText.Sanitize(chat.senderName), PlayerText.Sanitize(chat.content));
    }

    protected override void OnUpdate()
    {
        if (!isOpenChat) return;
        timer += World.Clock.Delta;
        if (timer < ShowSeconds) return;
        root?.SetActive(false);
        isOpenChat = false;
        timer = 0;
    }
}
