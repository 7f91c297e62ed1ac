/*
 * Feeds login data through a reply rig and checks the title model, the chat cache and the chat
 * screen that follows it. Login fills a message, lets the test adjust it and feeds it, after which
 * the models are called directly. The rig's trace records the calls made, which shows their order
 * and whether the avatar or the screen was reached. The shown chat channel and the main hero are
 * static, so the class shares the collection of the other world tests.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>Titles held and worn, and the chat cache with the chat screen it feeds.</summary>
[Collection(Collections.World)]
public sealed class TitleChatModelTests : IDisposable
{
    /// <summary>
    /// The wall clock starts at the same moment that Login sends as server time, so the two agree.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 1, 9, 0, 0);
    private readonly ReplyRig _rig = new(wallStart: T0);

    public void Dispose() => _rig.Dispose();

    private void Login(Action<S2c_GameData>? fill = null)
    {
        var data = new S2c_GameData { ServerTime = T0, Lv = 1, CityId = 1 };
        fill?.Invoke(data);
        _rig.Feed(data);
    }

    private static S_Chat Line(int channel, string content) => new() { channel = channel, content = content, senderRoleId = "r9" };

    [Fact]
    public void A_title_added_before_any_login_data_changes_nothing()
    {
        var titles = _rig.Model<TitleModel>();
        titles.AddTitle(2, T0);
        Assert.Equal(0, titles.TitleId);
        // Until login data arrives there is no title collection at all, yet listing the titles
        // gives an empty list, not null.
        Assert.Null(titles.Titles);
        Assert.Empty(titles.GetTitles());
    }

    [Fact]
    public void Titles_are_listed_in_order_worn_when_added_and_shown_on_the_avatar()
    {
        Login(d =>
        {
            d.TitleId = 1;
            d.Titles[2] = T0.AddDays(-1); // expired, still listed
            d.Titles[99] = T0; // no row
            d.Titles[1] = T0.AddDays(3);
        });
        var titles = _rig.Model<TitleModel>();
        // The list keeps the order of entry, 2 before 1, and leaves out 99, which has no row.
        // Adding title 2 again below renews its expiry without moving it.
        Assert.Equal(new[] { (2, T0.AddDays(-1)), (1, T0.AddDays(3)) }, titles.GetTitles().Select(t => (t.Template.ID, t.ExpiredTime)));
        Assert.True(_rig.Log.Contains(LogLevel.Warning, "TitleTemplate id not found id=99"));

        _rig.Trace.Clear();
        titles.AddTitle(2, T0.AddDays(5));
        Assert.Equal(2, titles.TitleId);
        Assert.Equal(new[] { (2, T0.AddDays(5)), (1, T0.AddDays(3)) }, titles.GetTitles().Select(t => (t.Template.ID, t.ExpiredTime)));
        // No main hero exists yet, so the worn title changes in the model without a call to the
        // avatar.
        Assert.DoesNotContain(_rig.Trace.Steps, s => s.StartsWith("op Hero.", StringComparison.Ordinal));

        MapManager.MainHero = SceneObject.Create("hero").AddComponent<Hero>();
        _rig.Trace.Clear();
        titles.ChangeTitle(1);
        titles.AddTitle(7, T0);
        Assert.Equal(new[] { "op TitleModel.ChangeTitle(1)", "op Hero.SetTitle(1)", "op TitleModel.AddTitle(7, 2026-03-01 09:00:00)", "op Hero.SetTitle(7)" },
            _rig.Trace.Steps);
    }

    [Fact]
    public void A_login_data_makes_channels_0_to_3_and_clears_the_chat_screen()
    {
        var chat = _rig.Model<ChatModel>();
        chat.AddCache(Line(5, "旧"));
        Login();
        // The line cached before login had made channel 5. Login replaces the whole cache, so that
        // channel is gone.
        Assert.Equal(new[] { 0, 1, 2, 3 }, chat.cache.Keys.Order());
        Assert.All(chat.cache, c => Assert.Equal((c.Key, 0), (c.Value.channelId, c.Value.chats.Count)));
        Assert.True(chat.isRead);
        Assert.Same(_rig.Ui.Screen<UIChat>(), chat.uichat);
        Assert.Contains("op UIChat.Clear()", _rig.Trace.Steps);
    }

    [Fact]
    public void Lines_fill_the_shown_channel_and_the_26th_drops_the_oldest()
    {
        Login();
        var chat = _rig.Model<ChatModel>();
        var ui = _rig.Ui.Screen<UIChat>();

        chat.AddCache(Line(2, "hidden"));
        Assert.False(chat.isRead); // the screen is not shown

        // The channel is chosen before the window opens, because opening draws the lines already
        // cached: "hidden" and then 23 more make 24 rows.
        UIChat.eCurChannel = EChatChannel.world;
        ui.OpenWindow(null);
        for (var i = 1; i <= 23; i++) chat.AddCache(Line(2, "l" + i));
        Assert.True(chat.isRead);
        Assert.Equal(24, ui.textList.Count);
        chat.AddCache(Line(2, "l24"));
        var first = ui.textList[0];
        // This is the 26th line. It pushes "hidden" out, so l1 becomes the oldest, and the top row
        // is reused for l25: it moves to the end of the list and also of its parent's children,
        // which sets where it is drawn.
        chat.AddCache(Line(2, "l25"));
        Assert.Equal(25, chat.GetChannel(2)!.chats.Count);
        Assert.Equal("l1", chat.GetChannel(2)!.chats[0].content);
        Assert.Same(first, ui.textList[^1]);
        Assert.Same(first.Owner, first.Owner.Parent!.Children[^1]);
        Assert.Equal("l25", ((S_Chat)ui.textList[^1].ObjectParam!).content);

        chat.AddCache(Line(0, "elsewhere"));
        Assert.False(chat.isRead);
        Assert.Equal("l25", ((S_Chat)ui.textList[^1].ObjectParam!).content);
        // A line of a channel beyond the four makes its channel; the screen shows none of it.
        chat.AddCache(Line(7, "channel 7"));
        Assert.Equal((7, "channel 7"), (chat.GetChannel(7)!.channelId, Assert.Single(chat.GetChannel(7)!.chats).content));
        Assert.Equal("l25", ((S_Chat)ui.textList[^1].ObjectParam!).content);

        // Clearing the screen hides the rows and keeps them in the list.
        ui.Clear();
        Assert.All(ui.textList, r => Assert.False(r.Owner.ActiveSelf));
    }

    [Fact]
    public void The_players_own_line_is_cached_as_sent()
    {
        Login();
        var chat = _rig.Model<ChatModel>();
        // The flags, numbers and texts all differ from their defaults, so a field missed in the
        // copy shows up below.
        var sent = new C2s_ChatSend
        {
            channel = 1, content = "你好", isVip = true, isVoice = true, lenth = 3, schoolId = 2, senderId = 5, senderName = "李", senderRoleId = "r1", time = T0,
        };
        var line = chat.AddCache(sent);
        Assert.Same(line, chat.GetChannel(1)!.chats.Single());
        Assert.Equal((1, "你好", true, true, (byte)3, 2, 5, "李", "r1", T0),
            (line.channel, line.content, line.isVip, line.isVoice, line.lenth, line.schoolId, line.senderId, line.senderName, line.senderRoleId, line.time));
        chat.Clear();
        Assert.Null(chat.GetChannel(1));
    }
}
