/*
 * Draws the chat model's cached lines into a reusable list of rows and sends the player's own text
 * lines. ChannelChange takes a channel's cached lines, grows the row list to fit and draws or
 * hides each row; after that AddChat puts in single new lines. Send checks the cooldown and the
 * channel's cost, caches the line locally and then passes it to the network. InitElements has to
 * run first, since it registers the template row for cloning, and PreShowWindow fetches the models
 * before ChannelChange reads them.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using MsgDefine;

/// <summary>
/// The chat window over the hub: the cached lines of one of four channels, text lines with inline emoji behind a
/// cost and a two-second cooldown, and voice lines (UIChat.Voice.cs). Rows are cloned from the list's first child
/// and never destroyed; the channel last chosen stays for the run.
/// </summary>
public sealed partial class UIChat : UIBase
{
    public const int IdEmojiPanel = 100, IdInput = 101, IdEmojiButton = 102, IdList = 103, IdScroll = 104, IdSend = 105,
        IdDisable = 109, IdClose = 110, IdSound = 112, IdTip = 119, IdSoundTip = 121, IdToggles = 123;

    public const string EmojiFolder = "emoji";
    public const int MaxEmoji = 5;
    public const string WorldTip = "世界频道需要{0}银两", HornTip = "世界传音需要{0}元宝";
    public const string TooOften = "您的消息发送过于频繁，请稍候再试", NoSilver = "当前银两不足，无法发送",
        NoIngot = "当前元宝不足，无法发送", TooManyEmoji = "最多只能发送五个表情";
    public const string EmojiPicture = "<quad src=emoji/emoji_{0:00} width=2/>";

    /// <summary>
    /// Exactly two ASCII digits between hash signs. Matches can't share a hash, so "#01#02#" holds
    /// one code, not two.
    /// </summary>
    private static readonly Regex EmojiCode = new("#([0-9]{2})#", RegexOptions.CultureInvariant, TextMarkup.MatchTimeout);

    /// <summary>The channel shown; kept across closing for the whole run.</summary>
    public static EChatChannel eCurChannel;

    /// <summary>
    /// The channel is static and outlives a window, so the world's reset puts it back to map.
    /// </summary>
    static UIChat() => World.AddStaticReset(() => eCurChannel = EChatChannel.map);

    public ChatChannel? curChannel;
    public ChatModel? chatModel;
    public RoleModel? roleModel;
    public ShopModel? shopModel;

    /// <summary>The row widgets in display order; the first is the template the others are cloned from.</summary>
    public readonly List<UIParams> textList = new();
    /// <summary>
    /// The clone source, held apart from textList because AddChat's rotation can move this row away
    /// from the head of the list.
    /// </summary>
    public UIParams? chatText;
    public readonly List<UIToggle> toggles = new();
    public SceneObject? toggle, emojiPanel, emojiBtn, disablePanel, btnSound, chatPanel;
    public bool isEmojiOpen;
    public InputField? inputField;
    public UiText? tipText;
    public ScrollView? chatScroll;

    /// <summary>Seconds since the last send; a line may go once it reaches <see cref="limit"/>.</summary>
    public float timer = 2f;
    /// <summary>
    /// OnUpdate stops counting once timer reaches 2, so a limit raised well above that would never
    /// be reached; change both together.
    /// </summary>
    public float limit = 2f;

    public bool IsShown => Owner.ActiveInHierarchy;

    public override void InitElements()
    {
        emojiPanel = Element(IdEmojiPanel)?.Owner;
        inputField = Element<InputField>(IdInput);
        chatPanel = Element(IdList)?.Owner;
        chatScroll = Element<ScrollView>(IdScroll);
        disablePanel = Element(IdDisable)?.Owner;
        btnSound = Element(IdSound)?.Owner;
        tipText = Element<UiText>(IdTip);
        toggle = Element(IdToggles)?.Owner;
        chatText = chatPanel?.GetChild(0)?.GetComponent<UIParams>();
        if (chatText == null) Log.Error("chat: no row template");
        else AddRow(chatText);
        // Returning '\0' makes the field drop the character.
        if (inputField != null) inputField.OnValidateInput = (_, _, c) => IsTypable(c) ? c : '\0';
        OnClick(IdSend, Send);
        OnClick(IdClose, Close);
        OnClick(IdEmojiButton, () => SetEmojiOpen(!isEmojiOpen));
        if (toggle != null)
        {
            foreach (var child in toggle.Children)
            {
                if (child.GetComponent<UIToggle>() is not { } t) continue;
                // PreShowWindow uses a toggle's position in this list as its channel number, while
                // the click handler reads IntParam, so the children must stand in channel order
                // for the two to agree.
                toggles.Add(t);
                t.OnSelectEvent += (o, on) =>
                {
                    // The toggle being switched off is ignored; one without parameters counts as
                    // channel 0.
                    if (on) ChannelChange((EChatChannel)(o.GetComponent<UIParams>()?.IntParam ?? 0));
                };
            }
        }
        BindEmoji();
        BindVoice();
    }

    /// <summary>
    /// Uses the panel's first child as the button for the first picture and clones it for each
    /// further one. The flag is read from the scene so that it starts in step with the panel.
    /// </summary>
    private void BindEmoji()
    {
        isEmojiOpen = emojiPanel?.ActiveSelf ?? false;
        emojiBtn = emojiPanel?.GetChild(0);
        if (emojiPanel == null || emojiBtn == null) return;
        var sprites = UiSystem.Of(World).Sprites.LoadAll(EmojiFolder);
        for (var i = 0; i < sprites.Count; i++)
        {
            var button = i == 0 ? emojiBtn : SceneObject.Clone(emojiBtn, emojiPanel);
            // EmojiClick cuts the emoji code out of this name, so the picture names are part of
            // the input format.
            button.Name = sprites[i].Name;
            if (button.GetComponent<UiImage>() is { } image) image.Sprite = sprites[i];
            var element = button.GetComponent<UIElement>() ?? button.AddComponent<UIElement>();
            element.OnClick.OnPointerClickEvent += _ => EmojiClick(button);
        }
        if (sprites.Count == 0) Log.Warn("chat: no emoji pictures");
        emojiPanel.GetComponent<UIGrid>()?.RepositionNow();
    }

    public override void PreShowWindow()
    {
        SetVisible(true);
        // A full timer lets the first line after opening go at once.
        timer = 2f;
        chatModel = Mgrs.ModelMgr.GetModel<ChatModel>();
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        shopModel = Mgrs.ModelMgr.GetModel<ShopModel>();
        soundTip?.Owner.SetActive(false);
        // The voice manager sets up the microphone on its first frame: it starts with the first showing.
        _ = Voice;
        if (chatModel != null) chatModel.isRead = true;
        var index = (int)eCurChannel;
        if (index >= 0 && index < toggles.Count) toggles[index].IsOn = true;
        // Called directly as well, so the rows are filled even when no toggle stands for the
        // channel or setting it raises no event.
        ChannelChange(eCurChannel);
        if (isEmojiOpen) SetEmojiOpen(false);
    }

    protected override void OnUpdate()
    {
        if (timer < 2f) timer += World.Clock.Delta;
        UpdateVoice();
    }

    public void SetEmojiOpen(bool open)
    {
        isEmojiOpen = open;
        emojiPanel?.SetActive(open);
    }

    /// <summary>
    /// Redraws the window for a channel. With 3 cached lines and 5 rows, rows 0 to 2 are drawn and
    /// 3 and 4 hidden; with 5 lines and 3 rows, two rows are cloned first. A channel the model
    /// doesn't have counts as empty and hides every row.
    /// </summary>
    public void ChannelChange(EChatChannel channel)
    {
        if (isEmojiOpen) SetEmojiOpen(false);
        eCurChannel = channel;
        // Both panels go back to their defaults first, so each case below sets only what differs.
        disablePanel?.SetActive(false);
        btnSound?.SetActive(true);
        var tip = "";
        var row = GameModel.Template;
        switch (channel)
        {
            case EChatChannel.chuanyin:
                btnSound?.SetActive(false);
                tip = StringGlobal.Format(HornTip, row?.ChatChuanyinTakeStone ?? 0);
                break;
            case EChatChannel.world:
                tip = StringGlobal.Format(WorldTip, row?.ChatWorldTakeGold ?? 0);
                break;
            case EChatChannel.shcool:
                if (!HasSchool()) disablePanel?.SetActive(true);
                break;
        }
        if (tipText != null) tipText.Text = tip;
        Clear();
        curChannel = chatModel?.GetChannel((int)channel);
        var lines = curChannel?.chats ?? new List<S_Chat>();
        AddMissingRows(lines.Count);
        for (var i = 0; i < textList.Count; i++)
        {
            if (i < lines.Count)
            {
                textList[i].Owner.SetActive(true);
                Render(textList[i], lines[i]);
            }
            else textList[i].Owner.SetActive(false);
        }
    }

    /// <summary>
    /// A school counts only when its id has a table row with a non-zero ID; without a role model
    /// the id looked up is 0.
    /// </summary>
    private bool HasSchool()
    {
        var id = roleModel?.SchoolId ?? 0;
        return Mgrs.TableMgr.Get<SchoolTemplate>(id) is { ID: not 0 };
    }

    /// <summary>Hides every row.</summary>
    public void Clear()
    {
        CallTrace.Op("UIChat.Clear");
        foreach (var row in textList) row.Owner.SetActive(false);
    }

    /// <summary>Shows a line the model just cached, when the window shows its channel.</summary>
    public void AddChat(S_Chat chat, bool isRemoveFirst)
    {
        // A line for another channel can be skipped here, because ChannelChange draws that channel
        // from the cache when it is chosen.
        if (!IsShown || curChannel == null || curChannel.channelId != chat.channel || chatPanel == null || textList.Count == 0) return;
        AddMissingRows(curChannel.chats.Count);
        // When the cache has dropped its oldest line, the top row is reused at the bottom. List
        // and sibling order must move together, or rows would be drawn in the wrong places. With
        // three rows r0, r1, r2 and three cached lines, the order becomes r1, r2, r0, the index
        // below is 2, and r0 shows the new line.
        if (isRemoveFirst)
        {
            var first = textList[0];
            textList.RemoveAt(0);
            textList.Add(first);
            first.Owner.SetAsLastSibling();
        }
        var index = Math.Min(curChannel.chats.Count, textList.Count) - 1;
        if (index < 0) return;
        textList[index].Owner.SetActive(true);
        Render(textList[index], chat);
    }

    /// <summary>
    /// Only grows the list: 12 lines against 5 rows clone 7 more, each registered through AddRow.
    /// Surplus rows stay for a longer channel.
    /// </summary>
    private void AddMissingRows(int count)
    {
        if (chatPanel == null || chatText == null) return;
        var missing = count - textList.Count;
        if (missing > 0) UITools.CreateChildInLayout<UIParams>(chatPanel, chatText.Owner, missing, AddRow);
    }

    private void AddRow(UIParams row)
    {
        textList.Add(row);
        if (row.GetComponentFromList("Button") is { } bubble)
        {
            var element = bubble.GetComponent<UIElement>() ?? bubble.AddComponent<UIElement>();
            // The handler is bound once and holds the row, not a line, since the same row is
            // redrawn with other lines later.
            element.OnClick.OnPointerClickEvent += _ => PlayVoice(row);
        }
    }

    /// <summary>Accepted as typed: CJK ideographs, ASCII letters and digits, and the listed punctuation.</summary>
    public static bool IsTypable(char c) => UITools.IsChinese(c) || UITools.IsLetter(c) || UITools.IsNum(c) || UITools.IsSpecialLetter(c);

    private void EmojiClick(SceneObject button)
    {
        // A usable name has six leading characters and at least one more: "emoji_07" gives "07",
        // which enters the field as "#07#".
        if (inputField == null || button.Name.Length < 7) return;
        var code = button.Name[6..];
        // Four codes already in the text still admit a fifth; with five the click is refused.
        if (EmojiCode.Matches(inputField.Text).Count <= MaxEmoji - 1) inputField.Text += "#" + code + "#";
        else UIToast.CreateHUD(TooManyEmoji, Color.red);
    }

    /// <summary>
    /// Sends the typed text if it passes the cooldown and cost checks.
    /// </summary>
    private void Send()
    {
        if (inputField == null || string.IsNullOrEmpty(inputField.Text)) return;
        if (timer < limit)
        {
            UIToast.CreateHUD(TooOften, Color.red);
            return;
        }
        // Restarted before the cost checks, so a line refused for its cost also starts the
        // cooldown, though its text stays in the field.
        timer = 0;
        var channel = curChannel?.channelId ?? (int)eCurChannel;
        var row = GameModel.Template;
        var role = roleModel;
        // A balance equal to the cost passes. Nothing is deducted here, and a missing settings row
        // makes the cost 0.
        if (channel == (int)EChatChannel.world && (role?.Gold ?? 0) < (row?.ChatWorldTakeGold ?? 0))
        {
            UIToast.CreateHUD(NoSilver, Color.red);
            return;
        }
        if (channel == (int)EChatChannel.chuanyin && (role?.Stone ?? 0) < (row?.ChatChuanyinTakeStone ?? 0))
        {
            UIToast.CreateHUD(NoIngot, Color.red);
            return;
        }
        var request = NewLine(channel, FilterContent(inputField.Text));
        var line = chatModel?.AddCache(request);
        // The banner shows the line the cache returned, so without a cached line there is no
        // banner.
        if (channel == (int)EChatChannel.chuanyin && line != null) UILoudChat.ShowLoudChat(GetText(line, false));
        inputField.Text = "";
        if (isEmojiOpen) SetEmojiOpen(false);
        GameGlobal.GameNet.SendChat(request);
    }

    /// <summary>A line of the player's role on a channel, as every send builds it.</summary>
    private C2s_ChatSend NewLine(int channel, string content) => new()
    {
        channel = channel,
        schoolId = roleModel?.SchoolId ?? 0,
        senderName = roleModel?.NickName ?? "",
        content = content,
        senderRoleId = RoleModel.RoleId,
        senderId = int.TryParse(RoleModel.PlayerId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0,
        time = DayWatcher.Now,
        isVip = shopModel?.IsVip() ?? false,
    };

    /// <summary>Codes 01 to 49 between hash signs become emoji pictures; then the sensitive words are masked.</summary>
    public static string FilterContent(string text)
    {
        // The matches come from the text as passed in, so replacing inside the loop doesn't
        // disturb them. Replace changes every copy of a code at once, and a repeated code then
        // finds nothing left to do. "#07#" becomes the picture emoji_07, while "#00#" and "#50#"
        // stay as typed.
        foreach (Match m in EmojiCode.Matches(text))
        {
            var n = int.Parse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture);
            if (n is >= 1 and <= 49) text = text.Replace(m.Value, StringGlobal.Format(EmojiPicture, n), StringComparison.Ordinal);
        }
        return FilterKeyWords.Replace(text);
    }

    private void Close()
    {
        if (inputField != null) inputField.Text = "";
        CloseWindow();
    }
}
