/*
 * Feeds mail, travel and chat replies through ReplyRig, whose Feed returns the steps a reply
 * caused as lines of text: the reply, model operations, toasts and posts to the screens. The
 * Replies table checks those lines in full for single replies, while the other tests feed several
 * in a row and read the models, screens and voice files. The sample role entered in the
 * constructor supplies the starting values, such as 2500 gold and 120 stone, that many expected
 * numbers rest on. Within a test each feed builds on the ones before it.
 */
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>The mail, travel and chat replies, each pushed through the socket to the real dispatch.</summary>
[Collection(Collections.World)]
public sealed class MailTravelChatHandlerTests : IDisposable
{
    private static readonly DateTime T = new(2026, 1, 1, 12, 0, 0);
    /// <summary>
    /// The same instant as T in the form the steps print it; change the two together.
    /// </summary>
    private const string Ts = "2026-01-01 12:00:00";
    /// <summary>
    /// The travel award sends this back as newLv, so its expected steps hold no change of level.
    /// </summary>
    private const int Lv = 2; // the sample role's power state
    /// <summary>
    /// Thirty-two hex digits in both letter cases, which the voice test expects to be accepted as a
    /// file name.
    /// </summary>
    private const string Uid = "0123456789abcdef0123456789ABCDEF";

    private readonly ReplyRig _rig = new();

    public MailTravelChatHandlerTests() => _rig.EnterRole();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Only the uid varies, so feeding the same uid twice gives a true duplicate.
    /// </summary>
    private static S_Mail Mail(long uid) => new() { Uid = uid, Title = "信", ExpireTime = T.AddDays(7), Enclosure = { [1] = 2 } };

    /// <summary>
    /// Printed in the steps as id:tempId x num, so Stack(900) reads 900:1x1.
    /// </summary>
    private static S_BagItem Stack(long id) => new() { id = id, tempId = 1, num = 1 };

    /// <summary>
    /// The sender r7 is another player; lines of the player's own need RoleModel.RoleId as sender
    /// instead.
    /// </summary>
    private static S_Chat Line(int channel, string name = "侠客", string content = "你好", bool voice = false)
        => new() { channel = channel, senderRoleId = "r7", senderName = name, content = content, isVoice = voice };

    /// <summary>
    /// Each row holds a label, the reply and all its steps. A gain of zero brings no toast: hurry
    /// sets the stone to 100 with gain 0 and only posts, while the award's 50 gold posts and
    /// toasts. Empty item lists are still handed to the bag, which is why "take all" shows three
    /// operations without arguments. Channels 0 and 1 stop after the reply line, but 2 and 3 go on
    /// to set both gold and stone.
    /// </summary>
    public static TheoryData<string, StreamMsg, string[]> Replies => new()
    {
        { "new mail", new S2c_AddMail { newMail = Mail(1) }, new[] { "reply 1701", "op EmailModel.AddMail(1)", "post UIManager 1701 S2c_AddMail" } },
        { "delete", new S2c_DeleteMail { mailId = 1 }, new[] { "reply 1702", "op EmailModel.DeleteMail(1)", "post UIManager 1702 S2c_DeleteMail", "toast green 邮件删除成功" } },
        { "delete several", new S2c_OneDeleteMail { removeEmails = { 1, 2 } }, new[] { "reply 1703", "op EmailModel.OneDeleteMail(1,2)", "post UIManager 1703 S2c_OneDeleteMail" } },
        { "read", new S2c_ReadMail { mailId = 1 }, new[] { "reply 1704", "op EmailModel.ReadMail(1)", "post UIManager 1704 S2c_ReadMail" } },
        {
            "take", new S2c_GetMail { mailId = 1, addItems = { Stack(900) }, addequips = { new S_Equip { id = 901, tempId = 101 } }, updateItems = { Stack(902) } },
            new[] { "reply 1705", "op EmailModel.GetMailItems(1)", "op BagModel.AddItems(900:1x1)", "op BagModel.AddEquips(901:101)", "op BagModel.UpdateItems(902:1x1)", "post UIManager 1705 S2c_GetMail" }
        },
        {
            "take all", new S2c_OneGetMail { mailIds = { 1, 2 } },
            new[] { "reply 1706", "op EmailModel.OneGetMail(1,2)", "op EmailModel.GetMailItems(1)", "op EmailModel.GetMailItems(2)",
                "op BagModel.AddItems()", "op BagModel.AddEquips()", "op BagModel.UpdateItems()", "post UIManager 1706 S2c_OneGetMail" }
        },
        {
            "travel", new S2c_TravelStart { travelId = 1, lastTravelTime = T, stopTravelTime = T.AddMinutes(30) },
            new[] { "reply 2101", $"op TravelModel.SetTravel(1, 2026-01-01 12:30:00, {Ts})", "post UIManager 2101 S2c_TravelStart" }
        },
        {
            "hurry", new S2c_TravelQuick { travelId = 1, stopTravelTime = T, currStone = 100 },
            new[] { "reply 2102", $"op TravelModel.SetStopTravelTime({Ts})", "op RoleModel.ChangeStone(100, 0)", "post UIManager 102 [100, 0]", "post UIManager 2102 S2c_TravelQuick" }
        },
        {
            "travel award", new S2c_TravelAward { travelId = 1, addGold = 50, currGold = 2550, addRepair = 20, currRepair = 170, newLv = Lv, newExp = 160, addItems = { Stack(900) }, addequips = { new S_Equip { id = 901, tempId = 101 } } },
            new[]
            {
                "reply 2103", "op TravelModel.SetCurrTravel(0)", "op RoleModel.ChangeGold(2550, 50)", "toast white 获得<color=#00ff00>50</color>银两", "post UIManager 101 [2550, 0]",
                $"op RoleModel.AddRepair(170, 20, {Lv}, 160)", "toast white 获得<color=#00ff00>20</color>修为", $"post UIManager 103 [170, {Lv}]",
                "op BagModel.AddEquips(901:101)", "op BagModel.AddItems(900:1x1)", "op BagModel.UpdateItems()", "post UIManager 2103 S2c_TravelAward",
            }
        },
        { "free channel sent", new S2c_ChatSend { Channel = 0, CurrGold = 1, CurrStone = 1 }, new[] { "reply 2801" } },
        { "school channel sent", new S2c_ChatSend { Channel = 1, CurrGold = 1, CurrStone = 1 }, new[] { "reply 2801" } },
        {
            "world sent", new S2c_ChatSend { Channel = 2, CurrGold = 2490, CurrStone = 120 },
            new[] { "reply 2801", "op RoleModel.ChangeGold(2490, 0)", "post UIManager 101 [2490, 0]", "op RoleModel.ChangeStone(120, 0)", "post UIManager 102 [120, 0]" }
        },
        {
            "loudspeaker sent", new S2c_ChatSend { Channel = 3, CurrGold = 2500, CurrStone = 110 },
            new[] { "reply 2801", "op RoleModel.ChangeGold(2500, 0)", "post UIManager 101 [2500, 0]", "op RoleModel.ChangeStone(110, 0)", "post UIManager 102 [110, 0]" }
        },
        // the chat screen is closed: the sound is dropped
        { "voice", new S2c_ChatPlayVoice { VoiceUid = Uid, Voice = new byte[] { 1 } }, new[] { "reply 2802" } },
        {
            "loudspeaker line", new Msg_Chat { chat = Line(3) },
            new[] { "reply 2803", "op ChatModel.AddCache(3, r7, 你好)", "op UILoudChat.ShowLoudChat(【侠客】：你好)", "post UIManager 2803 Msg_Chat" }
        },
        // the ticker is hidden
        { "world line", new Msg_Chat { chat = Line(2) }, new[] { "reply 2803", "op ChatModel.AddCache(2, r7, 你好)", "post UIManager 2803 Msg_Chat" } },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_runs_its_steps_in_order(string what, StreamMsg reply, string[] expected)
    {
        // The whole list is compared in order, so an extra, missing or swapped step fails the row.
        Assert.Equal(expected, _rig.Feed(reply));
        Assert.Empty(_rig.Errors);
        _ = what;
    }

    [Fact]
    public void Mail_replies_change_the_mailbox_and_ignore_ids_it_does_not_hold()
    {
        var mail = _rig.Model<EmailModel>();
        // The sample role may hold mails and items of its own, so the test counts from what is
        // there.
        var held = mail.MailCount();
        var heldBags = _rig.Model<BagModel>().Bags.Select(b => b.id).ToList();
        _rig.Feed(new S2c_AddMail { newMail = Mail(1) });
        _rig.Feed(new S2c_AddMail { newMail = Mail(2) });
        // A repeated uid still ends in the post to the screens, but the next check shows that
        // three adds made only two mails.
        Assert.Equal("post UIManager 1701 S2c_AddMail", _rig.Feed(new S2c_AddMail { newMail = Mail(1) })[^1]);
        Assert.Equal(held + 2, mail.MailCount());

        _rig.Feed(new S2c_ReadMail { mailId = 2 });
        _rig.Feed(new S2c_GetMail { mailId = 1, addItems = { Stack(900) } });
        Assert.True(mail.GetMail(2)!.IsRead);
        // Taking the enclosure also marks the mail as read, though no read reply came for mail 1.
        Assert.Equal((true, true), (mail.GetMail(1)!.IsRead, mail.GetMail(1)!.IsGet));
        // Mail 77 is not in the box, yet its item 901 still reaches the bag: only the mail part of
        // the reply is ignored.
        _rig.Feed(new S2c_GetMail { mailId = 77, addItems = { Stack(901) } });
        Assert.Equal(heldBags.Append(900).Append(901), _rig.Model<BagModel>().Bags.Select(b => b.id));

        _rig.Feed(new S2c_DeleteMail { mailId = 1 });
        // An unknown id in the list does not stop the known one: 2 goes, 77 is passed over, and
        // the count is back at the start.
        _rig.Feed(new S2c_OneDeleteMail { removeEmails = { 2, 77 } });
        Assert.Equal(held, mail.MailCount());
    }

    [Fact]
    public void A_travel_stays_under_way_until_its_award_which_closes_it_for_the_day()
    {
        var travel = _rig.Model<TravelModel>();
        // Copied before the award, because the award adds to the model's list.
        var done = travel.CompleteTravels.ToList();
        _rig.Feed(new S2c_TravelStart { travelId = 1, lastTravelTime = T.AddDays(-1), stopTravelTime = T.AddMinutes(30) });
        _rig.Feed(new S2c_TravelQuick { travelId = 1, stopTravelTime = T, currStone = 100 });
        // Hurrying moves the end from 12:30 to 12:00 but leaves the travel set; only the award
        // puts the id back to 0.
        Assert.Equal((1, T), (travel.TravelId, travel.StopTravelTime));
        _rig.Feed(new S2c_TravelAward { travelId = 1, currGold = 2500, currRepair = 150, newLv = Lv, newExp = 150 });
        Assert.Equal(0, travel.TravelId);
        Assert.Null(travel.Template);
        Assert.Equal(done.Append(1), travel.CompleteTravels);
    }

    [Fact]
    public void A_free_channel_reply_leaves_the_money_whatever_it_says()
    {
        // The reply claims 1 gold and 1 stone, and the role must still hold 2500 and 120.
        _rig.Feed(new S2c_ChatSend { Channel = 1, CurrGold = 1, CurrStone = 1 });
        Assert.Equal((2500, 120), (_rig.Model<RoleModel>().Gold, _rig.Model<RoleModel>().Stone));
    }

    [Fact]
    public void Lines_go_to_the_banner_or_to_the_ticker_while_the_hub_is_shown_and_other_players_text_shows_as_typed()
    {
        var ticker = _rig.Ui.Screen<UIQuickTalk>();
        var hub = _rig.Ui.Screen<UIMain>().Owner;
        // The ticker takes lines only while the hub is active, so this must come before the feeds.
        hub.SetActive(true);
        var banner = _rig.Ui.Screen<UILoudChat>();
        _rig.Feed(new Msg_Chat { chat = Line(3, "<color=red>坏</color>", "<b>喊</b>") });
        _rig.Feed(new Msg_Chat { chat = Line(2) });
        _rig.Feed(new Msg_Chat { chat = Line(0, voice: true) });
        _rig.Feed(new Msg_Chat { chat = new S_Chat { channel = 1, senderRoleId = RoleModel.RoleId, senderName = "李逍遥", content = "我来了" } });

        Assert.Equal($"【{PlayerText.Sanitize("<color=red>坏</color>")}】：{PlayerText.Sanitize("<b>喊</b>")}", Assert.Single(banner.Shown));
        // Needed beside the check above, which would also pass if Sanitize returned its input
        // unchanged.
        Assert.False(banner.Shown[0].Contains("<color=red>", StringComparison.Ordinal));
        // Four lines were fed but three are listed, since channel 3 went to the banner. A voice
        // line shows a voice mark in place of its content, and the player's own line shows 我 in
        // place of the sender's name.
        Assert.Equal(new[]
        {
            "<color=#E9DB85>【世界】</color><color=#E9DB85>【侠客】：你好</color>",
            "<color=#E9DB85>【附近】</color><color=#E9DB85>【侠客】：【语音】</color>",
            "<color=#E9DB85>【门派】</color><color=#E9DB85>【我】：我来了</color>",
        }, ticker.Shown);

        // the cache keeps every line as received
        var chats = _rig.Model<ChatModel>();
        Assert.Equal("<color=red>坏</color>", Assert.Single(chats.GetChannel(3)!.chats).senderName);
        Assert.Single(chats.GetChannel(2)!.chats);

        hub.SetActive(false);
        _rig.Feed(new Msg_Chat { chat = Line(2, content: "又一句") });
        // The count stays at three: with the hub hidden, the new line does not reach the ticker.
        Assert.Equal(3, ticker.Shown.Count);
    }

    /// <summary>
    /// The second argument of GetText turns the colour on. The colour wraps the name and content
    /// but not the icons before them, and it differs between another player's line and one's own.
    /// School 0 gives no icon.
    /// </summary>
    [Fact]
    public void The_line_text_carries_the_vip_mark_and_the_school_icon()
    {
        var line = new S_Chat { isVip = true, schoolId = 1, senderRoleId = "r7", senderName = "侠客", content = "你好" };
        Assert.Equal("<quad src=chat/lt_mingshi width=2/><quad src=chat/school_1 width=4/>【侠客】：你好", UIChat.GetText(line, false));
        Assert.Equal("<quad src=chat/lt_mingshi width=2/><quad src=chat/school_1 width=4/><color=#00044D>【侠客】：你好</color>", UIChat.GetText(line, true));
        line.senderRoleId = RoleModel.RoleId;
        line.schoolId = 0;
        Assert.Equal("<quad src=chat/lt_mingshi width=2/><color=#3A6D00>【我】：你好</color>", UIChat.GetText(line, true));
    }

    [Fact]
    public void A_voice_plays_and_is_kept_only_while_the_chat_screen_is_shown_and_only_under_a_voice_id()
    {
        // Silent samples packed with A-law and then zlib, so the reply carries a payload the
        // player can unpack.
        var voice = VoiceChatUtils.ZlibCompress(VoiceChatUtils.ALawCompress(new float[400]));
        // Without an open chat screen the sound is dropped, as the voice row of the table shows,
        // and no play step would appear.
        var chat = _rig.Ui.Open<UIChat>();
        Assert.Equal(new[] { "reply 2802", $"op UIChat.PlayNetVoice({Uid}, {voice.Length})" }, _rig.Feed(new S2c_ChatPlayVoice { VoiceUid = Uid, Voice = voice }));
        Assert.Equal(voice, VoiceFile.Load(Uid));
        Assert.True(chat.IsPlayingVoice);

        // A path, an id of the right length that ends in g, which is no hex digit, and an empty
        // id.
        foreach (var bad in new[] { "../../x", "0123456789abcdef0123456789abcdeg", "" })
        {
            // any other id plays from memory and names no file
            Assert.Equal(new[] { "reply 2802", $"op UIChat.PlayNetVoice({bad}, {voice.Length})" }, _rig.Feed(new S2c_ChatPlayVoice { VoiceUid = bad, Voice = voice }));
            Assert.True(chat.IsPlayingVoice);
        }
        // The one file is that of the first, valid id. The check counts the whole folder, so the
        // folder must hold no voices when the test starts.
        Assert.Single(Directory.GetFiles(VoiceFile.Folder));

        chat.CloseWindow();
        // A well-formed id, so the closed screen is the only reason left for the file not to be
        // written.
        const string other = "ffffffffffffffffffffffffffffffff";
        _rig.Feed(new S2c_ChatPlayVoice { VoiceUid = other, Voice = voice });
        Assert.False(VoiceFile.Exists(other));
        Assert.Empty(_rig.Errors);
    }
}
