/*
 * Pushes oversized or endless values at the client and checks the limits on warehouse room, mails,
 * chat channels and scrolling lines. The response depends on the source: an extension reply past
 * the limit is refused with nothing changed, while login data is cut down to the limit or kept as
 * it came. The constructor doesn't enter a role; a test calls EnterRole for the plain sample, or
 * Enter to alter the login data first. Lists are held by dropping the oldest entry, so the tests
 * compare exactly which ones remain.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>What the server can make the client hold is bounded: pushed through the socket, a value past a bound is refused or held to it.</summary>
[Collection(Collections.World)]
public sealed class BoundedStateTests : IDisposable
{
    private readonly ReplyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Asks the rig on every read, so a test that logs in a second time doesn't hold on to an
    /// earlier reference.
    /// </summary>
    private StoreModel Store => _rig.Model<StoreModel>();

    /// <summary>
    /// Taken from row 1 of the game table, so the expectations follow the configured limit.
    /// </summary>
    private static int MaxRoom => Mgrs.TableMgr.Get<GameTemplate>(1)!.StoreMaxNum;

    /// <summary>
    /// Evaluated when it is enumerated, so it reflects the log at the moment of the assertion.
    /// </summary>
    private IEnumerable<string> Warnings => _rig.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    /// <summary>The sample role's login data, changed before it is pushed.</summary>
    private void Enter(Action<S2c_GameData> change)
    {
        var data = WorldData.Load(Path.Combine(Repo.Content(), LocalServices.WorldFolder)).Roles[ReplyRig.SampleRoleId];
        // Puts the login on the rig's clock, the one from which tests derive times such as mail
        // expiry.
        data.ServerTime = _rig.World.Wall.Now;
        // PlayerId must be a plain number that fits an int, or the parse throws before anything is
        // fed.
        GameModel.UserId = int.Parse(data.PlayerId, System.Globalization.CultureInfo.InvariantCulture);
        // Applied last, so a test can override the values set above as well.
        change(data);
        _rig.Feed(data);
    }

    /// <summary>
    /// Covers the limit in both places: first the extension reply past and at the maximum, then the
    /// login data.
    /// </summary>
    [Fact]
    public void A_warehouse_room_past_the_most_is_refused_whole_and_the_login_datas_is_held_to_it()
    {
        _rig.EnterRole();
        var (room, stone) = (Store.StoreCount, _rig.Model<RoleModel>().Stone);

        // Sent as raw bytes instead of a message object. The error expected below shows that the
        // room is read as 2147483647.
        var steps = _rig.Feed(S2c_StoreExtend.Id, body: Convert.FromHexString("FFFFFF7FFFFFFFFF"));
        Assert.DoesNotContain(steps, s => s.StartsWith("post UIManager", StringComparison.Ordinal));
        // Stone travels in the same reply, so it must stay unchanged too; a half-applied reply
        // would fail here.
        Assert.Equal((room, stone), (Store.StoreCount, _rig.Model<RoleModel>().Stone));
        Assert.Equal($"warehouse room 2147483647 past the most {MaxRoom}: warehouse extension reply 3101 refused", Assert.Single(_rig.Errors));

        // the most itself is room the warehouse can have
        Assert.Contains("post UIManager 3101 S2c_StoreExtend", _rig.Feed(new S2c_StoreExtend { storeCount = MaxRoom, currStone = 5 }));
        // The limit is inclusive: a room equal to MaxRoom is accepted together with its stone
        // value.
        Assert.Equal((MaxRoom, 5), (Store.StoreCount, _rig.Model<RoleModel>().Stone));

        _rig.Log.Clear();
        // A login can't be turned away over one value, as the role would not enter; the room is
        // expected to be reduced to MaxRoom and the error logged once.
        Enter(d => d.StoreCount = int.MaxValue);
        Assert.Equal(MaxRoom, Store.StoreCount);
        Assert.Single(_rig.Errors, e => e == $"warehouse room 2147483647 past the most {MaxRoom}: the login data's room is held to it");
    }

    [Fact]
    public void The_login_datas_mailbox_past_the_limit_is_kept_whole_and_each_new_mail_takes_the_place_of_the_oldest()
    {
        // Three days ahead of the rig's clock, so expiry plays no part in which mails remain.
        var expire = _rig.World.Wall.Now.AddDays(3);
        Enter(d =>
        {
            // The sample role's own mails go first, leaving exactly the ids 1 to 130.
            d.Emails.Clear();
            d.Emails.AddRange(Enumerable.Range(1, 130).Select(i => new S_Mail { Uid = i, Title = "信", ExpireTime = expire }));
        });
        var mails = _rig.Model<EmailModel>();
        // A login mailbox is not trimmed: all 130 remain in the order sent, and no warning is
        // logged.
        Assert.Equal(Enumerable.Range(1, 130).Select(i => (long)i), mails.GetMails().Select(m => m.Uid));
        Assert.Empty(Warnings);

        _rig.Feed(new S2c_AddMail { newMail = new S_Mail { Uid = 131, Title = "新", ExpireTime = expire } });
        _rig.Feed(new S2c_AddMail { newMail = new S_Mail { Uid = 132, Title = "新", ExpireTime = expire } });
        // The size stays at 130: mail 131 pushes out 1 and mail 132 pushes out 2, which leaves 3
        // to 132.
        Assert.Equal(Enumerable.Range(3, 130).Select(i => (long)i), mails.GetMails().Select(m => m.Uid));
    }

    /// <summary>
    /// The four known channels are 0 to 3. The values lie just below, just above, further above and
    /// at the int maximum, so a lookup by channel number has to cope with them all.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(int.MaxValue)]
    public void A_chat_line_of_a_channel_beyond_the_four_is_kept_and_shown_on_the_ticker_with_no_label(int channel)
    {
        _rig.EnterRole();
        _rig.Ui.Screen<UIMain>().Owner.SetActive(true);
        var ticker = _rig.Ui.Screen<UIQuickTalk>();
        var steps = _rig.Feed(new Msg_Chat { chat = new S_Chat { channel = channel, senderRoleId = "r7", senderName = "侠客", content = "你好" } });

        // The ticker text starts directly with the sender's name, with no channel label before it.
        Assert.Equal(["reply 2803", $"op ChatModel.AddCache({channel}, r7, 你好)", "op UIQuickTalk.AddChat(<color=#E9DB85>【侠客】：你好</color>)", "post UIManager 2803 Msg_Chat"], steps);
        Assert.Equal("你好", Assert.Single(_rig.Model<ChatModel>().GetChannel(channel)!.chats).content);
        Assert.Equal("<color=#E9DB85>【侠客】：你好</color>", UiDriver.Text(_rig.Ui.Find(ticker, UIQuickTalk.IdRoot).GetChild(0)!));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Floods the cache with 5000 channel ids, then checks which channel goes next when one of the
    /// survivors has been heard again.
    /// </summary>
    [Fact]
    public void Chat_lines_on_endless_channel_ids_hold_a_few_channels_beyond_the_four_the_oldest_heard_dropped_first()
    {
        _rig.EnterRole();
        var chats = _rig.Model<ChatModel>();
        // A line in one of the four channels before the flood, to show that it outlasts it.
        _rig.Feed(new Msg_Chat { chat = new S_Chat { channel = 2, senderRoleId = "r7", content = "世界" } });
        const int ids = 5000;
        // Push queues the messages without handling them one at a time; the pump below works
        // through the backlog.
        for (var id = 100; id < 100 + ids; id++) _rig.Peer.Push(new Msg_Chat { chat = new S_Chat { channel = id, senderRoleId = "r7", content = "线" + id } });
        var last = 100 + ids - 1;
        // The last id sent, 5099, is the stopping condition, because its line comes after all the
        // others in the queue.
        _rig.PumpQueue(() => chats.GetChannel(last) != null, what: "the last channel's line");

        // The newest ids, counted back from 5099: a limit of 3, for example, would give 5097, 5098
        // and 5099.
        var kept = Enumerable.Range(last - ChatModel.MaxOtherChannels + 1, ChatModel.MaxOtherChannels).ToArray();
        // Channels 0 to 3 are present although just one of them was heard, and they don't count
        // towards the limit on others.
        Assert.Equal([0, 1, 2, 3, .. kept], chats.cache.Keys.Order());
        Assert.InRange(chats.cache.Values.Sum(c => c.chats.Count), 1, 300);
        Assert.Equal("世界", Assert.Single(chats.GetChannel(2)!.chats).content);

        // A channel heard again is the newest: the next new one drops the one heard from longest ago.
        _rig.Feed(new Msg_Chat { chat = new S_Chat { channel = kept[0], senderRoleId = "r7", content = "又" } });
        // Channel 1 is one of the four, so this line must not cost another channel its place.
        _rig.Feed(new Msg_Chat { chat = new S_Chat { channel = 1, senderRoleId = "r7", content = "门派" } });
        _rig.Feed(new Msg_Chat { chat = new S_Chat { channel = -5, senderRoleId = "r7", content = "新" } });
        // kept[0] was renewed by its second line, which makes kept[1] the one heard from longest
        // ago; it gives way to -5.
        Assert.Equal([-5, 0, 1, 2, 3, .. kept.Where(k => k != kept[1])], chats.cache.Keys.Order());
        Assert.Equal(["线" + kept[0], "又"], chats.GetChannel(kept[0])!.chats.Select(c => c.content));
    }

    /// <summary>
    /// The lamp and the loud chat are filled side by side, one line of each per round, and must
    /// both stop at the same limit.
    /// </summary>
    [Fact]
    public void The_banner_and_the_lamp_keep_only_their_latest_lines()
    {
        _rig.EnterRole();
        var many = RecentList<string>.ShownLimit + 20;
        for (var i = 1; i <= many; i++)
        {
            _rig.Feed(new S2c_Lamp { count = 1, content = "公告" + i });
            _rig.Feed(new Msg_Chat { chat = new S_Chat { channel = (int)EChatChannel.chuanyin, senderRoleId = "r7", senderName = "侠客", content = "喊" + i } });
        }
        var lamp = _rig.Ui.Screen<UILamp>().Shown;
        var banner = _rig.Ui.Screen<UILoudChat>().Shown;
        Assert.Equal((RecentList<string>.ShownLimit, RecentList<string>.ShownLimit), (lamp.Count, banner.Count));
        Assert.Equal(("公告21", "公告" + many), (lamp[0].Text, lamp[^1].Text));
        // Checks the ending alone, since the banner line has other text ahead of the content.
        Assert.EndsWith("喊" + many, banner[^1], StringComparison.Ordinal);
    }
}
