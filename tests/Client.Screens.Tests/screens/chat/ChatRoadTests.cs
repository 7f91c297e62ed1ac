/*
 * Drives the chat window, the horn banner and the lamp bar of a logged-in client by clicks, typing
 * and held presses, then checks rows, toasts, money and the frames the game received. The
 * constructor logs in and opens the chat, so each test starts with the window open. Results that
 * cross the connection are awaited with Until, and claims that nothing was sent first call Heard.
 * The filter and line-text tests call UIChat's static methods directly. The managers behind Mgrs
 * are static, and the shared collection keeps xUnit from running these tests in parallel with
 * others in it.
 */
using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Map;

namespace Tests.Chat;

/// <summary>
/// The chat played through its widgets: the role of school 1 in the hub against the sample game, another player on
/// a second connection of their own.
/// </summary>
[Collection(Collections.World)]
public sealed class ChatRoadTests : IDisposable
{
    private readonly MapRoad _road = new();
    private readonly FakeMicrophone _mic = new();
    private ChatPeer? _peer;

    public ChatRoadTests()
    {
        // Put in place before the login and before the chat opens, so recording reads from the
        // fake from the start.
        _road.T.World.Platform.Microphone = _mic;
        _road.Login("monk0001").EnterRole("20005");
        Mgrs.UiMgr.GetUI<UIChat>()!.OpenWindow(null);
        Ui.Frames(2);
    }

    public void Dispose()
    {
        // The peer hangs up before the road that owns its game is taken down; it is null when the
        // test never used it.
        _peer?.Dispose();
        _road.Dispose();
    }

    private UiDriver Ui => _road.W.Dialogs.Driver;
    private static UIChat Chat => Mgrs.UiMgr.GetUI<UIChat>()!;
    private static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;
    private LocalGame Game => _road.Game;
    private IReadOnlyList<(string Text, Color Color)> Toasts => _road.W.Dialogs.Toasts;
    private SceneObject El(int id) => Ui.Find(Chat, id);
    /// <summary>
    /// Made on first use, which blocks until the second login is through. It changes the game's
    /// LoggedInUserId to 10002, so it must come after the client's own login in the constructor.
    /// </summary>
    private ChatPeer Peer => _peer ??= new ChatPeer(Game, 10002, "20001");

    /// <summary>The client's own connection: the one that carries its user id.</summary>
    private LoopConnection Own => Game.Server.Connections.Last(c => c.Frames.Any(f => f.UserId == 10005));

    /// <summary>
    /// The channel number is also the index of its toggle: 0 nearby, 1 school, 2 world, 3 horn.
    /// </summary>
    private void Channel(int channel) => Ui.Click(El(UIChat.IdToggles).Children[channel]);

    /// <summary>
    /// Rows that are switched off are left out, so the result is what the selected channel shows,
    /// in list order.
    /// </summary>
    private string[] RowTexts() => Chat.textList.Where(r => r.Owner.ActiveSelf).Select(r => r.GetComponentFromList<UiText>("Text")!.Text).ToArray();

    private void Until(Func<bool> done, string what) => _road.W.Until(done, what);

    /// <summary>The server has read all the client sent so far.</summary>
    private void Heard() => _road.W.UntilHeard(Own);

    /// <summary>
    /// Typing replaces what the field held, so a line refused earlier does not run into the next
    /// one.
    /// </summary>
    private void Say(string text)
    {
        Ui.Type(El(UIChat.IdInput), text);
        Ui.Click(El(UIChat.IdSend));
    }

    /// <summary>
    /// Counts from zero in the order received and throws when there is no such line, so wait for
    /// the line before calling it.
    /// </summary>
    private C2s_ChatSend Sent(int index = 0)
        => Own.Frames.Where(f => f.MsgId == C2s_ChatSend.Id).Select(f => f.ReadRequest<C2s_ChatSend>()).ElementAt(index);

    private static C2s_ChatSend Line(int channel, string content, string name = "李逍遥", string roleId = "20001")
        => new() { channel = channel, content = content, senderName = name, senderRoleId = roleId, time = new DateTime(2026, 1, 1) };

    [Fact]
    public void A_world_line_with_an_emoji_is_charged_shown_at_once_sent_whole_and_a_horn_line_also_takes_the_banner()
    {
        Channel(2);
        Assert.Equal("世界频道需要10银两", Ui.Find(Chat, UIChat.IdTip).GetComponent<UiText>()!.Text);
        Ui.Type(El(UIChat.IdInput), "大家好<b>");
        Ui.Click(El(UIChat.IdEmojiButton));
        var emoji = El(UIChat.IdEmojiPanel).Children;
        Assert.Equal(49, emoji.Count);
        Assert.Equal("emoji_01", emoji[0].Name);
        // Index 2 is the third picture, hence the code #03#.
        Ui.Click(emoji[2]);
        Assert.Equal("大家好<b>#03#", Chat.inputField!.Text);
        Ui.Click(El(UIChat.IdSend));

        // shown at once, before any answer, the typed markup neutralised
        var shown = "<quad src=chat/school_1 width=4/><color=#3A6D00>【我】：大家好<\u200Bb><quad src=emoji/emoji_03 width=2/></color>";
        Assert.Equal(new[] { shown }, RowTexts());
        Assert.Equal("", Chat.inputField.Text);
        Assert.False(El(UIChat.IdEmojiPanel).ActiveSelf);
        // The tip named a price of 10, so 2490 means one charge on 2500.
        Until(() => Role.Gold == 2490, "the new silver");
        var sent = Sent();
        // The typed <b> travels unchanged, as it is only broken up for display, while the emoji
        // code has already become its picture tag.
        Assert.Equal((2, 1, "慧能", "大家好<b><quad src=emoji/emoji_03 width=2/>", "20005", false, false, (byte)0),
            (sent.channel, sent.schoolId, sent.senderName, sent.content, sent.senderRoleId, sent.isVip, sent.isVoice, sent.lenth));

        // a second line within the cooldown is refused and keeps the input
        Say("再来");
        Assert.Equal((UIChat.TooOften, Color.red), Toasts[^1]);
        Assert.Equal("再来", Chat.inputField.Text);

        Channel(3);
        Assert.False(El(UIChat.IdSound).ActiveSelf);
        // Steps past the cooldown, without which the horn line would be refused like the one
        // before.
        Ui.Step(2.1f);
        Say("传音");
        Until(() => Role.Stone == 119, "the new ingots");
        var banner = Ui.Find(Mgrs.UiMgr.GetUI<UILoudChat>()!, UILoudChat.IdText);
        // The banner text has the school picture but no colour tag, unlike the row in the list.
        Assert.Equal("<quad src=chat/school_1 width=4/>【我】：传音", UiDriver.Text(banner));
        Assert.True(banner.ActiveInHierarchy);

        // nothing echoed back to the sender; the world line held once
        _road.W.UntilHandled(Own);
        Assert.Single(Mgrs.ModelMgr.GetModel<ChatModel>()!.GetChannel(2)!.chats);
        Assert.DoesNotContain(Own.Frames, f => f.MsgId == Msg_Chat.Id);
        Assert.Empty(Game.Server.Problems);
    }

    /// <summary>
    /// World lines cost 10 silver, so 5 is too little; horn lines cost 1 ingot, so 0 is too little.
    /// </summary>
    [Theory]
    [InlineData(2, 5, UIChat.NoSilver)]
    [InlineData(3, 0, UIChat.NoIngot)]
    public void A_line_the_money_cannot_pay_is_refused_after_the_cooldown_restarted(int channel, int money, string toast)
    {
        Channel(channel);
        if (channel == 2) Role.Gold = money;
        else Role.Stone = money;
        Say("没钱");
        Assert.Equal((toast, Color.red), Toasts[^1]);
        Assert.Equal("没钱", Chat.inputField!.Text);
        // With the money back, only the cooldown can refuse the second click, which shows that the
        // refused line had restarted it.
        Role.Gold = 2500;
        Role.Stone = 120;
        Ui.Click(El(UIChat.IdSend));
        Assert.Equal((UIChat.TooOften, Color.red), Toasts[^1]);
        // Without this wait a line still on its way would go unnoticed and the next check would
        // pass wrongly.
        Heard();
        Assert.DoesNotContain(Own.Frames, f => f.MsgId == C2s_ChatSend.Id);
    }

    [Fact]
    public void Another_players_lines_reach_their_channel_neutralised_and_a_claimed_system_sender_is_drawn_as_a_player()
    {
        Channel(2);
        Peer.Say(Line(2, "<color=#ff0000>假公告</color>#01#", "<b>坏人</b>"));
        Peer.Say(Line(0, "附近的话"));
        Peer.Say(Line(2, "我是系统", "冒充者", "system"));
        // Three lines were sent but two rows are expected: the one for channel 0 is stored without
        // being drawn while channel 2 is selected.
        Until(() => RowTexts().Length == 2, "the two world lines");
        // A zero-width space after each < keeps it from being read as a tag. The peer's #01# stays
        // as text because codes become pictures on the sending client. The role id "system" still
        // gets the player colour, not the red of announcements.
        Assert.Equal(new[]
        {
            "<color=#00044D>【<\u200Bb>坏人<\u200B/b>】：<\u200Bcolor=#ff0000>假公告<\u200B/color>#01#</color>",
            "<color=#00044D>【冒充者】：我是系统</color>",
        }, RowTexts());
        Assert.Single(Mgrs.ModelMgr.GetModel<ChatModel>()!.GetChannel(0)!.chats);

        // a horn line of another player goes to the banner, neutralised
        Peer.Say(Line(3, "<size=80>大</size>"));
        var banner = Ui.Find(Mgrs.UiMgr.GetUI<UILoudChat>()!, UILoudChat.IdText);
        Until(() => banner.ActiveInHierarchy, "the banner");
        Assert.Equal("【李逍遥】：<\u200Bsize=80>大<\u200B/size>", UiDriver.Text(banner));
        Assert.DoesNotContain(Peer.Got, f => f.MsgId == Msg_Chat.Id);
    }

    /// <summary>Holds the voice button for the seconds with the microphone fed, then lifts the finger.</summary>
    private void Hold(float seconds, Vector2? slide = null)
    {
        var button = El(UIChat.IdSound);
        var at = Ui.Reach(button);
        Ui.Down(button);
        // Each pass feeds a thirtieth of a second of sound and runs one frame, so 2.6 seconds
        // makes 78 passes.
        for (var i = 0; i < Math.Round(seconds * 30); i++)
        {
            _mic.FeedSeconds(1.0 / 30, n => 0.5f * MathF.Sin(n * 0.1f));
            // The slide comes on the 21st pass, about 0.67 seconds in, when recording has already
            // begun; a hold of 20 passes or fewer would never slide.
            if (slide is { } by && i == 20) Ui.Pointer.Move(at + by);
            Ui.Frames(1);
        }
        Ui.Up();
    }

    /// <summary>
    /// Throws unless exactly one visible voice row has this clip id, so the row must have been
    /// awaited first.
    /// </summary>
    private UIParams VoiceRow(string uid) => Chat.textList.Single(r => r.Owner.ActiveSelf && r.ObjectParam is S_Chat { isVoice: true } l && l.content == uid);

    /// <summary>
    /// True when either volume is muted, so a false result proves that both are on again.
    /// </summary>
    private static bool Muted => AudioMusicVolume.Mute || AudioEffectVolume.Mute;

    [Fact]
    public void A_held_voice_message_is_sent_kept_as_a_file_and_played_from_it_and_relayed_clips_are_fetched()
    {
        Channel(0);
        Hold(2.6f); // recording starts 0.4 s in: 2.2 s, shown as 3
        Until(() => Own.Frames.Any(f => f.MsgId == C2s_ChatSend.Id), "the voice line");
        var sent = Sent();
        Assert.True(sent.isVoice);
        // A voice line carries its clip id as content, 32 lowercase hex digits, and the clip is
        // stored under that id.
        Assert.Matches("^[0-9a-f]{32}$", sent.content);
        Assert.Equal((byte)3, sent.lenth);
        Assert.Equal(sent.voice, VoiceFile.Load(sent.content));
        var row = VoiceRow(sent.content);
        Assert.Equal("3", row.GetComponentFromList<UiText>("TextSec")!.Text);
        Assert.Equal("<quad src=chat/school_1 width=4/><color=#3A6D00>【我】：</color>", row.GetComponentFromList<UiText>("Text")!.Text);
        Assert.False(Muted);

        // tapped: played from the file, nothing asked
        Ui.Click(row.GetComponentFromList("Button")!);
        Assert.True(Chat.IsPlayingVoice);
        Assert.True(row.GetComponentFromList("Anim")!.ActiveSelf && Muted);
        // The tap could have sent a request that is still travelling, so the server has to catch
        // up before its absence means anything.
        Heard();
        Assert.DoesNotContain(Own.Frames, f => f.MsgId == C2s_ChatPlayVoice.Id);
        Until(() => !Chat.IsPlayingVoice, "the clip played out");
        Assert.False(Muted);
        Assert.True(row.GetComponentFromList("St")!.ActiveSelf);

        // another player's clip: no file, so fetched with 2802, played and kept
        var clip = sent.voice;
        // Has the form of a clip id but was not recorded here, so the first tap has to ask the
        // server.
        var uid = "0123456789abcdef0123456789abcdef";
        // Reuses the bytes just recorded, which are known to play.
        Peer.Say(new C2s_ChatSend { channel = 0, content = uid, senderName = "李逍遥", senderRoleId = "20001", isVoice = true, voice = clip, lenth = 3 });
        Until(() => Chat.textList.Any(r => r.Owner.ActiveSelf && r.ObjectParam is S_Chat { content: "0123456789abcdef0123456789abcdef" }), "the relayed voice line");
        Ui.Click(VoiceRow(uid).GetComponentFromList("Button")!);
        Until(() => Chat.IsPlayingVoice, "the fetched clip playing");
        Assert.Equal(uid, Own.Frames.Last(f => f.MsgId == C2s_ChatPlayVoice.Id).ReadRequest<C2s_ChatPlayVoice>().VoiceUid);
        // The fetched clip is now on disk under its id, with the same bytes that the peer sent.
        Assert.Equal(clip, VoiceFile.Load(uid));
        Until(() => !Chat.IsPlayingVoice, "the fetched clip played out");

        // an id that is no clip id is fetched and played from memory, no file named by it
        Peer.Say(new C2s_ChatSend { channel = 0, content = "../../evil", senderName = "李逍遥", senderRoleId = "20001", isVoice = true, voice = clip, lenth = 3 });
        Until(() => Chat.textList.Any(r => r.Owner.ActiveSelf && r.ObjectParam is S_Chat { content: "../../evil" }), "the odd voice line");
        // Counted after the two earlier clips were saved, so an equal count afterwards shows that
        // playing this one added no file to the folder.
        var files = Directory.GetFiles(VoiceFile.Folder).Length;
        Ui.Click(VoiceRow("../../evil").GetComponentFromList("Button")!);
        Until(() => Chat.IsPlayingVoice, "the odd clip playing");
        Assert.Equal(files, Directory.GetFiles(VoiceFile.Folder).Length);
        Until(() => !Chat.IsPlayingVoice, "the odd clip played out");

        // a damaged clip ends at once: the row stops and nothing stays muted
        const string broken = "fedcba9876543210fedcba9876543210";
        Peer.Say(new C2s_ChatSend { channel = 0, content = broken, senderName = "李逍遥", senderRoleId = "20001", isVoice = true, voice = new byte[] { 1, 2, 3 }, lenth = 1 });
        Until(() => Chat.textList.Any(r => r.Owner.ActiveSelf && r.ObjectParam is S_Chat { content: broken }), "the broken voice line");
        // Earlier taps have already sent such requests, so the wait below looks for one more than
        // this count.
        var asked = Own.Frames.Count(f => f.MsgId == C2s_ChatPlayVoice.Id);
        Ui.Click(VoiceRow(broken).GetComponentFromList("Button")!);
        Until(() => Own.Frames.Count(f => f.MsgId == C2s_ChatPlayVoice.Id) > asked, "the broken clip asked for");
        // Gives the client frames in which to take the answer and give up on the three bytes.
        Ui.Frames(10);
        Assert.False(Chat.IsPlayingVoice || Muted);
        Assert.True(VoiceRow(broken).GetComponentFromList("St")!.ActiveSelf);
        Assert.Empty(Game.Server.Problems);
    }

    [Fact]
    public void A_short_hold_a_slide_away_and_a_press_in_the_cooldown_send_nothing()
    {
        Channel(0);
        // Recording starts 0.4 seconds in, so this leaves about 0.3 seconds of sound, which is too
        // short to send.
        Hold(0.7f);
        Assert.Equal((UIChat.TooShort, Color.red), Toasts[^1]);
        // Two seconds would be long enough to send, so it is the slide of 80 upwards that drops
        // the recording.
        Hold(2f, new Vector2(0, 80));
        Assert.False(Muted);
        Heard();
        Assert.DoesNotContain(Own.Frames, f => f.MsgId == C2s_ChatSend.Id);

        Say("先说一句");
        Until(() => Own.Frames.Any(f => f.MsgId == C2s_ChatSend.Id), "the text line");
        // Counted so that the refused press is shown to add one toast only, with no second one on
        // release.
        var toasts = Toasts.Count;
        Hold(1f);
        Assert.Equal((UIChat.TooOften, Color.red), Toasts[^1]);
        Assert.Equal(toasts + 1, Toasts.Count);
        Assert.False(Muted);
        Assert.False(Ui.Find(Chat, UIChat.IdSoundTip).ActiveSelf);
        Heard();
        // The single line is the typed one; the hold added none.
        Assert.Single(Own.Frames, f => f.MsgId == C2s_ChatSend.Id);
    }

    [Fact]
    public void A_lamp_scrolls_for_its_crossings_on_unscaled_time_and_joins_the_world_channel_as_an_announcement()
    {
        Channel(2);
        var lamp = Mgrs.UiMgr.GetUI<UILamp>()!;
        var bar = Ui.Find(lamp, UILamp.IdBar);
        var text = Ui.Find(lamp, UILamp.IdText);
        // At double speed, movement on scaled time would cover 40 units a second instead of the 20
        // checked below.
        _road.T.World.Clock.Scale = 2;
        // A count of 0 gives no crossing: it is listed in Shown and in the channel, but the bar
        // has moved on to the next text within two frames.
        Own.Push(new S2c_Lamp { content = "零次", count = 0 });
        Own.Push(new S2c_Lamp { content = "武林大会开始了", count = 2 });
        Own.Push(new S2c_Lamp { content = "一次", count = 1 });
        Until(() => lamp.Shown.Count == 3, "three announcements");
        Ui.Frames(2);
        Assert.Equal("武林大会开始了", UiDriver.Text(text));
        var width = UITools.GetTextWidth(text.GetComponent<UiText>()!, "武林大会开始了");
        // One crossing covers 800 plus the text width at 20 units a second, and this text crosses
        // twice. A width of 140 would give 940 / 20 * 2 = 94 seconds.
        var run = (800 + width) / 20 * 2;
        Assert.Equal(run, lamp.moveTime, 3);
        var x = text.Rect().AnchoredPosition.X;
        Ui.Step(1);
        Assert.InRange(x - text.Rect().AnchoredPosition.X, 19f, 21f);
        // With the second already stepped this reaches about one second before the end, so the bar
        // must still be up; the next 1.5 seconds pass the end and bring the next text.
        Ui.Step(run - 2);
        Assert.True(bar.ActiveSelf);
        Ui.Step(1.5f);
        Assert.Equal("一次", UiDriver.Text(text));

        Mgrs.UiMgr.HideAll();
        // Hiding every screen leaves the lamp bar visible.
        Assert.True(bar.ActiveInHierarchy);
        Mgrs.UiMgr.GetUI<UIChat>()!.OpenWindow(null);
        Assert.Equal(new[]
        {
            "<color=#ff0000>【系统】：零次</color>", "<color=#ff0000>【系统】：武林大会开始了</color>", "<color=#ff0000>【系统】：一次</color>",
        }, RowTexts());
    }

    [Fact]
    public void The_content_filter_turns_codes_01_to_49_into_pictures_then_masks_the_blocked_words()
    {
        // The cases probe the edges: neighbouring codes, numbers outside 01 to 49, a single digit
        // and an Arabic-Indic digit, all but the first kept as typed. The blocked word becomes as
        // many stars as it has letters.
        var cases = new (string Typed, string Sent)[]
        {
            ("#01#", "<quad src=emoji/emoji_01 width=2/>"),
            ("#49##49#", "<quad src=emoji/emoji_49 width=2/><quad src=emoji/emoji_49 width=2/>"),
            ("#00##50##99##7#", "#00##50##99##7#"),
            ("#0١#", "#0١#"),
            ("a#12#b#5#", "a<quad src=emoji/emoji_12 width=2/>b#5#"),
            ("shit#02#", "****<quad src=emoji/emoji_02 width=2/>"),
        };
        foreach (var (typed, sent) in cases) Assert.Equal(sent, UIChat.FilterContent(typed));
    }

    [Fact]
    public void A_line_text_carries_its_marks_and_neutralises_names_and_texts_of_everyone()
    {
        // The flag decides whether the colour tag wraps the line. An unknown school such as 404
        // adds no picture, and the client's own role id 20005 replaces the name with 【我】. A
        // well-formed emoji tag survives in the content, but the same kind of tag in a name is
        // broken up.
        var cases = new (S_Chat Line, bool Colour, string Text)[]
        {
            (new S_Chat { isVip = true, schoolId = 1, senderRoleId = "r7", senderName = "侠客", content = "你好" }, false,
                "<quad src=chat/lt_mingshi width=2/><quad src=chat/school_1 width=4/>【侠客】：你好"),
            (new S_Chat { schoolId = 404, senderRoleId = "r7", senderName = "侠客", content = "你好" }, true, "<color=#00044D>【侠客】：你好</color>"),
            (new S_Chat { senderRoleId = "20005", senderName = "慧能", content = "<color=red>x</color><quad src=emoji/emoji_05 width=2/>" }, true,
                "<color=#3A6D00>【我】：<\u200Bcolor=red>x<\u200B/color><quad src=emoji/emoji_05 width=2/></color>"),
            (new S_Chat { senderRoleId = "system", senderName = "<quad src=emoji/emoji_05 width=9/>", content = "<quad src=emoji/emoji_05 width=2/>" }, false,
                "【<\u200Bquad src=emoji/emoji_05 width=9/>】：<quad src=emoji/emoji_05 width=2/>"),
        };
        foreach (var (line, colour, text) in cases) Assert.Equal(text, UIChat.GetText(line, colour));
    }

    [Fact]
    public void Typing_keeps_ideographs_ascii_letters_digits_and_the_listed_marks_and_the_emoji_button_stops_at_five()
    {
        // The accented letter, the emoji character and the tab are dropped, and the rest keeps its
        // order.
        Assert.Equal("我a1!~<", Ui.Type(El(UIChat.IdInput), "我aé1!😀~\t<"));
        // The limit counts #50# too, though it has no picture: two typed codes and three clicks
        // make five, so the next click is refused.
        Ui.Type(El(UIChat.IdInput), "#50##01#");
        Ui.Click(El(UIChat.IdEmojiButton));
        var emoji = El(UIChat.IdEmojiPanel).Children;
        for (var i = 0; i < 3; i++) Ui.Click(emoji[i]);
        Assert.Equal("#50##01##01##02##03#", Chat.inputField!.Text);
        Ui.Click(emoji[48]);
        Assert.Equal((UIChat.TooManyEmoji, Color.red), Toasts[^1]);
        Assert.Equal("#50##01##01##02##03#", Chat.inputField.Text);
        // codes typed by hand are not limited themselves
        Assert.Equal("#01##01##01##01##01##01#", Ui.Type(El(UIChat.IdInput), "#01##01##01##01##01##01#"));
    }

    [Fact]
    public void The_window_reopens_on_the_last_channel_and_the_school_channel_needs_a_school()
    {
        Channel(3);
        Ui.Click(El(UIChat.IdClose));
        Assert.False(Chat.IsShown);
        Mgrs.UiMgr.GetUI<UIChat>()!.OpenWindow(null);
        // The window was closed on channel 3, so that toggle, its price tip and the hidden voice
        // button must all be back.
        Assert.True(El(UIChat.IdToggles).Children[3].GetComponent<UIToggle>()!.IsOn);
        Assert.Equal("世界传音需要1元宝", UiDriver.Text(El(UIChat.IdTip)));
        Assert.False(El(UIChat.IdSound).ActiveSelf);

        Channel(1);
        Assert.False(El(UIChat.IdDisable).ActiveSelf);
        Role.SchoolId = 0;
        // Going to another channel first makes the next click a real switch to the school channel,
        // now with no school.
        Channel(0);
        Channel(1);
        Assert.True(El(UIChat.IdDisable).ActiveSelf);
        // The driver is expected to throw rather than click send while the disabling panel is up.
        Assert.Throws<InvalidOperationException>(() => Ui.Click(El(UIChat.IdSend)));
        Assert.True(El(UIChat.IdSound).ActiveSelf);
    }

    [Fact]
    public void Horn_lines_take_the_banner_six_seconds_each_in_order_whatever_the_time_scale()
    {
        var banner = Mgrs.UiMgr.GetUI<UILoudChat>()!;
        var text = Ui.Find(banner, UILoudChat.IdText);
        // Scaled time stands still, so only real time can move the queue on.
        _road.T.World.Clock.Scale = 0;
        foreach (var word in new[] { "一", "二", "三" }) Peer.Say(Line(3, word));
        Until(() => banner.Shown.Count == 3, "three horn lines");
        Assert.Equal("【李逍遥】：一", UiDriver.Text(text));
        // Each change of the banner, with the real time it came at: the queued lines take six seconds each.
        var clock = _road.T.World.Clock;
        // The first entry has the time the watch began, not the time the line appeared, so only
        // the second and third lines are measured.
        var order = new List<(string Text, double At)> { (UiDriver.Text(text), clock.RealTime) };
        // Three lines need about 18 seconds; the limit of 30 ends the loop if the banner never
        // goes away.
        while (text.ActiveInHierarchy && clock.RealTime - order[0].At < 30)
        {
            Ui.Frames(1);
            // A hidden banner is noted as an empty text, which gives the third line an end time.
            var now = text.ActiveInHierarchy ? UiDriver.Text(text) : "";
            if (order[^1].Text != now) order.Add((now, clock.RealTime));
        }
        Assert.Equal(new[] { "【李逍遥】：一", "【李逍遥】：二", "【李逍遥】：三", "" }, order.Select(o => o.Text));
        // The allowance covers changes being noticed only once per frame.
        Assert.InRange(order[2].At - order[1].At, 6 - 0.05, 6 + 0.05);
        Assert.InRange(order[3].At - order[2].At, 6 - 0.05, 6 + 0.05);
        Assert.False(Ui.Find(banner, UILoudChat.IdPanel).ActiveInHierarchy);
        Mgrs.UiMgr.HideAll();
        Peer.Say(Line(3, "四"));
        Until(() => text.ActiveInHierarchy, "the banner after every screen was hidden");
    }

    [Fact]
    public void A_recording_held_past_thirty_seconds_is_sent_at_the_limit_and_the_release_sends_nothing_more()
    {
        Channel(0);
        // Recording starts 0.4 seconds in, so 31 seconds of holding would give 30.6 and the
        // 30-second limit is reached before the release.
        Hold(31f);
        Until(() => Own.Frames.Any(f => f.MsgId == C2s_ChatSend.Id), "the voice line at the limit");
        // The finger is already up here, so a second line sent by the release would have arrived
        // and would fail the check for a single one.
        Heard();
        var sent = Assert.Single(Own.Frames.Where(f => f.MsgId == C2s_ChatSend.Id).Select(f => f.ReadRequest<C2s_ChatSend>()));
        Assert.Equal((true, (byte)30), (sent.isVoice, sent.lenth));
        Assert.False(Muted);
    }
}
