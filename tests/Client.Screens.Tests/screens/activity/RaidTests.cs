/*
 * Plays the raid entry and raid result screens through one ActivityRig, on which each test calls
 * Enter before anything else. The entry is opened directly with a raid id by OpenEntry, or through
 * the character's talk by TalkToEntry. Entering leads to the raid map, and finishing brings the
 * result and the way back; a sweep brings the result without leaving the map. The server's replies
 * can be left alone, replaced by a refusal or held back until the entry has closed, and the tests
 * then read screens, models, toasts, music and sent messages. Two theories check the text builders
 * directly, without opening a screen.
 */
using System.Numerics;
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;
using Tests.Hub;
using Tests.Progress;

namespace Tests.Activity;

/// <summary>The raid entry and result screens played against the local game: entering, leaving, sweeping and refusals.</summary>
[Collection(Collections.World)]
public sealed class RaidTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so toasts and sent messages of one case do
    /// not reach the next.
    /// </summary>
    private readonly ActivityRig _a = new();
    public void Dispose() => _a.Dispose();

    private UiDriver Ui => _a.Ui;
    private UIRaidEnter Entry => Ui.Screen<UIRaidEnter>();
    private UIRaidOver Result => Ui.Screen<UIRaidOver>();

    // The dialogue's raid choice opens the entry with its raid id as the model.
    private UIRaidEnter OpenEntry(int raidId) => Ui.Open<UIRaidEnter>(raidId);

    /// <summary>
    /// The columns are the label, the daily limit, the record's day relative to today, the entries
    /// it counts and the expected text. A limit of 9999 stands for no limit, whatever was entered,
    /// while 1001 with one entry gives 1000. The result is not clamped: 2 - 3 shows -1.
    /// </summary>
    public static TheoryData<string, int, int, int, string> Counts => new()
    {
        { "unlimited whatever was entered today", 9999, 0, 5000, "今日剩余次数：无限制" },
        { "1000 left is a number", 1001, 0, 1, "今日剩余次数：1000" },
        { "a record of yesterday counts nothing", 2, -1, 2, "今日剩余次数：2" },
        { "a record of today counts", 2, 0, 1, "今日剩余次数：1" },
        { "to zero", 2, 0, 2, "今日剩余次数：0" },
        { "and below, as computed", 2, 0, 3, "今日剩余次数：-1" },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_entries_left_count_only_todays_record(string what, int daily, int dayOffset, int entered, string text)
    {
        _a.Enter();
        var row = new RaidTemplate { ID = 77, EeveryDayCount = daily };
        var model = ActivityRig.Model<RaidModel>();
        // The record is stamped 09:00 on its day, so the calendar date must decide and not the
        // hours passed: at 08:00, yesterday's record is 23 hours old and still must not count.
        model.Raids[77] = new S_Raid { raidId = 77, dayCount = entered, raidTime = DayWatcher.Now.Date.AddDays(dayOffset).AddHours(9) };
        Assert.Equal(text, UIRaidEnter.RemainingText(row, model, DayWatcher.Now));
        // The label only names the case in the test report; the discard keeps the parameter from
        // being flagged as unused.
        _ = what;
    }

    [Fact]
    public void Entering_sends_the_heros_position_lands_on_the_raid_map_and_leaving_brings_the_result_and_the_way_back()
    {
        _a.Enter();
        // the raid's character offers its talk, whose choice opens the entry
        _a.H.OpenTalk(new Vector2(20, 8.5f), i => i is MapItemNpc { Ntemplate.ID: 6 });
        _a.H.Pick("讨伐山贼");
        _a.H.Pick("进入副本");
        var entry = Entry;
        Assert.True(entry.Owner.ActiveSelf);
        Assert.Equal(1, entry.RaidId);
        Assert.Equal(("讨伐山贼头领", "副本目标：攻入山贼营寨，击败山贼头领", "消耗精力：5", "需求境界：后天一重"),
            (_a.Text(entry, UIRaidEnter.IdName), _a.Text(entry, UIRaidEnter.IdTarget), _a.Text(entry, UIRaidEnter.IdCostEnergy), _a.Text(entry, UIRaidEnter.IdNeedLevel)));
        // yesterday's entry does not count today
        Assert.Equal(("今日剩余次数：2", "奖励银两：200", "奖励修为：100"),
            (_a.Text(entry, UIRaidEnter.IdRemaining), _a.Text(entry, UIRaidEnter.IdAwardMoney), _a.Text(entry, UIRaidEnter.IdAwardExp)));
        // completed once: the sweep button instead of the note, with the tokens held and needed
        Assert.True(_a.Element(entry, UIRaidEnter.IdSweep).ActiveInHierarchy);
        Assert.False(_a.Element(entry, UIRaidEnter.IdExplain).ActiveSelf);
        Assert.Equal(("2", "x1"), (_a.Text(entry, UIRaidEnter.IdTokenNum), _a.Text(entry, UIRaidEnter.IdNeedToken)));
        // Only active cells are compared, because the list also keeps hidden ones for reuse.
        Assert.Equal(new object?[] { Mgrs.TableMgr.Get<ItemTemplate>(4) }, entry.awardItems.Where(c => c.Owner.ActiveSelf).Select(c => c.ObjectParam));

        // Position and town are read before the click, because entering replaces the map and its
        // hero. They are checked against the request and again after the return.
        var hero = MapManager.MainHero!.Owner.Position;
        var town = MapModel.CityId;
        _a.Click(entry, UIRaidEnter.IdEnter);
        var sent = _a.Sent<C2s_EnterRaid>(C2s_EnterRaid.Id);
        Assert.Equal((1, hero.X, hero.Y), (sent.raidId, sent.posX, sent.posY));
        _a.H.UntilHub();
        _a.Until(() => MapManager.Template?.ID == 3 && MapManager.MainHero != null, "the raid map");
        Assert.Equal((3, 1), (MapModel.CityId, ActivityRig.Model<RaidModel>().RaidId));
        // The entry costs energy, so the client's figure must follow the server's.
        Assert.Equal(_a.ServerRole.Energy, ActivityRig.Role.Energy);

        // the dialogue's leave choice sends the finish request
        GameGlobal.GameNet.FinishRaid();
        _a.Until(() => HubRig.Shown<UIRaidOver>(), "the raid result");
        // Silver 200 and cultivation 100 are the same amounts that the entry screen announced.
        Assert.Equal("获得奖励:\n银两:200\n元宝:10\n修为:100\n善恶值:5\n", Result.awardText!.Text);
        Assert.Equal(new[] { "" }, Result.itemList.Where(c => c.Owner.ActiveSelf).Select(c => c.GetComponentFromList<UiText>("txt_count")!.Text));
        _a.Until(VictoryPlayed, "the victory music");

        _a.Click(Result, UIRaidOver.IdClose);
        // The hero is awaited together with the map because its position is read next.
        _a.Until(() => MapManager.Template?.ID == town && MapManager.MainHero != null && HubRig.Shown<UIMain>(), "the map of return");
        Assert.False(HubRig.Shown<UIRaidOver>());
        var back = MapManager.MainHero!.Owner.Position;
        Assert.Equal((hero.X, hero.Y), (back.X, back.Y));
        // The raid was already completed before this run, so finishing it again must not add a
        // second 1.
        Assert.Equal(new[] { 1 }, ActivityRig.Model<RaidModel>().CompletedRaids);
    }

    /// <summary>
    /// With no piece or clip loaded the chain yields null, which differs from the name, so a wait
    /// on this goes on instead of throwing.
    /// </summary>
    private static bool VictoryPlayed() => Mgrs.AudioMgr.OnceMusic?.audioSource?.Clip?.Name == UIRaidOver.VictoryMusic;

    [Fact]
    public void A_sweep_takes_a_token_closes_the_entry_and_its_result_stays_on_the_map_and_resumes_the_music()
    {
        _a.Enter();
        var map = MapManager.Template!.ID;
        var entry = OpenEntry(1);
        _a.Click(entry, UIRaidEnter.IdSweep);
        Assert.Equal(1, _a.Sent<C2s_SweepRaid>(C2s_SweepRaid.Id).raidId);
        _a.Until(() => HubRig.Shown<UIRaidOver>(), "the sweep result");
        Assert.False(entry.Owner.ActiveSelf);
        _a.Until(VictoryPlayed, "the victory music");
        Assert.Equal("获得奖励:\n银两:200\n元宝:10\n修为:100\n善恶值:5\n", Result.awardText!.Text);
        // Item 2 is the sweep token; one of the two held is spent.
        Assert.Equal(1, ActivityRig.Model<BagModel>().GetItemNum(2));
        // The same music object is kept for the check after closing, which expects this very piece
        // to play again.
        var back = Mgrs.AudioMgr.BackMusic!;
        Assert.False(back.audioSource!.IsPlaying); // paused under the victory piece

        _a.Click(Result, UIRaidOver.IdClose);
        Assert.False(Result.Owner.ActiveSelf);
        Assert.Equal(map, MapManager.Template!.ID);
        Assert.False(Mgrs.AudioMgr.OnceMusic!.audioSource!.IsPlaying);
        Assert.True(back.audioSource.IsPlaying);

        // the second sweep spends the last token; with none left the third asks nothing
        entry = OpenEntry(1);
        // A sweep counts as an entry of the day: 2 left before the first sweep, 1 after it.
        Assert.Equal("今日剩余次数：1", _a.Text(entry, UIRaidEnter.IdRemaining));
        _a.Click(entry, UIRaidEnter.IdSweep);
        // The first result was closed above, so only the second sweep can satisfy this wait.
        _a.Until(() => HubRig.Shown<UIRaidOver>(), "the second sweep");
        _a.Click(Result, UIRaidOver.IdClose);
        entry = OpenEntry(1);
        Assert.Equal("0", _a.Text(entry, UIRaidEnter.IdTokenNum));
        // Marks where the sent frames stand now. The two earlier sweeps are in the list as well,
        // so only frames after this point may be searched.
        var frames = _a.Peer.Frames.Count;
        _a.Click(entry, UIRaidEnter.IdSweep);
        // The toast is read straight after the click, with no wait for a reply, because the client
        // itself refuses when no token is left.
        Assert.Equal(("副本令不足", Color.red), _a.Toasts[^1]);
        _a.H.Heard();
        Assert.DoesNotContain(_a.Peer.Frames.Skip(frames), f => f.MsgId == C2s_SweepRaid.Id);
    }

    [Fact]
    public void Refused_entries_and_sweeps_toast_the_status_and_leave_the_entry_open_and_unchanged()
    {
        _a.Enter();
        var entry = OpenEntry(1);
        // Sets the status the server will give to the next request, so it has to come before the
        // click.
        _a.Server.Answer(C2s_EnterRaid.Id, new S2c_EnterRaid(), (int)ErrorType.RAID_DAY_MAX);
        _a.Click(entry, UIRaidEnter.IdEnter);
        // The expected text is looked up by status, so the test follows the wording in ErrorInfo.
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo((int)ErrorType.RAID_DAY_MAX)), "the refusal");
        _a.Server.Answer(C2s_SweepRaid.Id, new S2c_SweepRaid { raidId = 1 }, (int)ErrorType.ENERGY_NOT_ENOUGH);
        _a.Click(entry, UIRaidEnter.IdSweep);
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo((int)ErrorType.ENERGY_NOT_ENOUGH)), "the sweep's refusal");
        // leaving when not in a raid is refused by the server
        GameGlobal.GameNet.FinishRaid();
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo((int)ErrorType.RAID_NOT_FINISH)), "the leave refused");
        _a.Settle();
        Assert.True(entry.Owner.ActiveSelf);
        Assert.False(HubRig.Shown<UIRaidOver>());
        Assert.Equal((1, 0), (MapModel.CityId, ActivityRig.Model<RaidModel>().RaidId));
        // Both tokens are still there: a refused sweep costs nothing.
        Assert.Equal(2, ActivityRig.Model<BagModel>().GetItemNum(2));
    }

    [Fact]
    public void An_unlimited_raid_without_a_sweep_lists_only_the_drops_that_have_rows_and_cells_are_reused()
    {
        _a.Enter();
        var entry = OpenEntry(1);
        // Raid 1 leaves one cell behind, which the next raid opened here will reuse.
        Assert.Single(entry.awardItems);
        entry.CloseWindow();

        // a drop without its row is left out rather than showing the cell's former item
        Mgrs.TableMgr.Get<RaidTemplate>(4400)!.AwardItems.Insert(0, new T_i2_f1 { i1 = 4499, i2 = 1 });
        entry = OpenEntry(4400);
        Assert.Equal("今日剩余次数：无限制", _a.Text(entry, UIRaidEnter.IdRemaining));
        Assert.False(_a.Element(entry, UIRaidEnter.IdSweepPanel).ActiveSelf);
        // The drop inserted first falls on the cell that showed raid 1's item, and three cells are
        // added for the others. A drop without a row hides its cell but keeps its place, so cell
        // and drop share the same index.
        Assert.Equal(4, entry.awardItems.Count);
        Assert.Equal(new[] { false, true, true, true }, entry.awardItems.Select(c => c.Owner.ActiveSelf));
        Assert.Equal(new[] { 9, 4402, 4 }, entry.awardItems.Skip(1).Select(c => ((ItemTemplate)c.ObjectParam!).ID));
        Assert.True(_a.W.T.Log.Contains(LogLevel.Warning, "ItemTemplate id not found id=4499"));
        // the cells stand side by side, each reachable
        Assert.Equal(3, entry.awardItems.Skip(1).Select(c => c.Owner.Rect().ScreenCenter()).Distinct().Count());
        // a drop opens the tip of goods not held, over the entry
        Ui.Click(entry.awardItems[2].Owner);
        var tip = Ui.Screen<UIItemTip>();
        Assert.True(tip.Owner.ActiveSelf);
        Assert.Equal((UIItemTip.EItemTipsType.Shop, 4402, 0L), (tip.TipsType, tip.Item!.ItemTemplate!.ID, tip.Item.Id));
        Ui.Click(tip, UIItemTip.IdClose);

        // entering with no hero on the map sends nothing
        var hero = MapManager.MainHero;
        // The hero is missing only during the click and is put back before the game runs on.
        MapManager.MainHero = null;
        var frames = _a.Peer.Frames.Count;
        _a.Click(entry, UIRaidEnter.IdEnter);
        MapManager.MainHero = hero;
        _a.H.Heard();
        Assert.DoesNotContain(_a.Peer.Frames.Skip(frames), f => f.MsgId == C2s_EnterRaid.Id);
        Assert.True(_a.W.T.Log.Contains(LogLevel.Warning, "raid entry: no hero on the map, raid 4400 not entered"));

        // a raid id without a row draws nothing new
        entry.CloseWindow();
        entry = OpenEntry(9999);
        // This text is what raid 4400 left on the screen; 9999 is here a raid id without a row,
        // not a daily limit.
        Assert.Equal("今日剩余次数：无限制", _a.Text(entry, UIRaidEnter.IdRemaining));
    }

    /// <summary>
    /// After the label come the vip flag, the bonus factor, silver, cultivation, yuanbao and
    /// justice. The bonus is cut to a whole number: 101 * 0.5 = 50.5 gives +50, and 9 * 0.1 = 0.9
    /// gives 0 and is not shown. An amount of zero drops its whole line, so with nothing won only
    /// the heading is left.
    /// </summary>
    public static TheoryData<string, bool, float, int, int, int, int, string> Awards => new()
    {
        { "vip: half of 101 is 50", true, 0.5f, 101, 30, 0, 0, "获得奖励:\n银两:101<color=#00ff00>+50</color>\n修为:30<color=#00ff00>+15</color>\n" },
        { "not vip: no bonus though the factor is set", false, 0.5f, 101, 30, 0, 0, "获得奖励:\n银两:101\n修为:30\n" },
        { "a bonus truncated to zero is not shown", true, 0.1f, 9, 0, 3, 2, "获得奖励:\n银两:9\n元宝:3\n善恶值:2\n" },
        { "nothing", true, 0.1f, 0, 0, 0, 0, "获得奖励:\n" },
    };

    [Theory]
    [MemberData(nameof(Awards))]
    public void The_result_text_adds_the_vip_share_to_silver_and_cultivation(string what, bool vip, float factor, int gold, int repair, int stone, int justice, string text)
    {
        _a.Enter();
        var shop = ActivityRig.Model<ShopModel>();
        // Vip standing is told by the expiry time: a day ahead is valid, a day back has lapsed.
        // The factor stays set in both cases, so the expiry alone must switch the bonus off.
        shop.VipExpireTime = DayWatcher.Now.AddDays(vip ? 1 : -1);
        shop.VipTemp = new VipTemplate { ActivityAdd = factor };
        Assert.Equal(text, UIRaidOver.AwardText(gold, repair, stone, justice, shop));
        _ = what;
    }

    [Fact]
    public void A_result_of_a_raid_without_its_row_shows_no_silver_nor_cultivation_and_leaves_out_items_without_rows()
    {
        _a.Enter();
        // Yuanbao comes with the reply, while silver and cultivation depend on the raid's row.
        // Raid 9999 has no row, so only the 4 yuanbao are listed.
        var reply = new S2c_SweepRaid { raidId = 9999, awardStone = 4, awardItems = { [4499] = 1, [9] = 3, [4] = 1 } };
        var result = Ui.Open<UIRaidOver>(reply, (UIRaidOver.RaidIdKey, 9999), (UIRaidOver.SweepKey, true));
        Assert.Equal("获得奖励:\n元宝:4\n", result.awardText!.Text);
        Assert.True(_a.W.T.Log.Contains(LogLevel.Warning, "RaidTemplate id not found id=9999"));
        // Item 4499 has no row, so its cell is hidden while the two after it keep their places.
        Assert.Equal(new[] { false, true, true }, result.itemList.Select(c => c.Owner.ActiveSelf));
        // A count is written only above one: item 9 with 3 shows 3, and item 4 with 1 shows an
        // empty text.
        Assert.Equal(new[] { "3", "" }, result.itemList.Skip(1).Select(c => c.GetComponentFromList<UiText>("txt_count")!.Text));
        Ui.Click(result, UIRaidOver.IdClose);
        Assert.False(result.Owner.ActiveSelf);
    }

    /// <summary>The raid character's talk and its entry choice.</summary>
    private UIRaidEnter TalkToEntry()
    {
        _a.H.OpenTalk(new Vector2(20, 8.5f), i => i is MapItemNpc { Ntemplate.ID: 6 });
        _a.H.Pick("讨伐山贼");
        _a.H.Pick("进入副本");
        Assert.True(Entry.Owner.ActiveSelf);
        return Entry;
    }

    /// <summary>
    /// Copies the texts into an array at once, so that a later comparison sets the old values
    /// against the new ones rather than reading the screen twice.
    /// </summary>
    private string[] EntryTexts() => new[] { UIRaidEnter.IdRemaining, UIRaidEnter.IdTokenNum, UIRaidEnter.IdCostEnergy }.Select(id => _a.Text(Entry, id)).ToArray();

    /// <summary>
    /// Each row gives the road taken, the request that is refused and the status it is refused
    /// with.
    /// </summary>
    public static TheoryData<string, int, int> Refusals => new()
    {
        { "enter", C2s_EnterRaid.Id, (int)ErrorType.RAID_DAY_MAX },
        { "sweep", C2s_SweepRaid.Id, (int)ErrorType.ENERGY_NOT_ENOUGH },
        { "leave", C2s_FinishRaid.Id, (int)ErrorType.RAID_NOT_FINISH },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_by_status_alone_toasts_it_and_leaves_the_entry_the_map_and_the_tokens_as_they_were(string road, int msgId, int status)
    {
        _a.Enter();
        var map = MapManager.Template!.ID;
        // The reply here carries a status and no message body, so the screens have only the status
        // to go by.
        _a.Server.Reply(msgId, status);
        // Stays null on the leave road, which goes through another character's talk and opens no
        // entry.
        string[]? before = null;
        if (road == "leave")
        {
            // the escort master's sixth errand offers the way out of a raid
            _a.H.OpenTalk(ChoiceActionTests.MasterAt, i => i is MapItemNpc { Ntemplate.ID: 3900 });
            _a.H.Pick("镖局差事");
            _a.H.Pick("其六");
            _a.H.Pick("离开副本");
        }
        else
        {
            var entry = TalkToEntry();
            before = EntryTexts();
            _a.Click(entry, road == "enter" ? UIRaidEnter.IdEnter : UIRaidEnter.IdSweep);
        }
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo(status) && t.Color == Color.red), "the refusal");
        _a.Settle();
        _a.H.Heard();
        // Exactly one request went out, so a refusal is not followed by a second try.
        Assert.Equal(1, _a.SentCount(msgId));
        Assert.False(HubRig.Shown<UIRaidOver>());
        // The map shown and the city in the model must both be the starting one, and a RaidId of 0
        // means that no raid is running.
        Assert.Equal((map, map, 0), (MapManager.Template!.ID, MapModel.CityId, ActivityRig.Model<RaidModel>().RaidId));
        Assert.Equal(2, ActivityRig.Model<BagModel>().GetItemNum(2));
        if (before == null) return;
        Assert.True(Entry.Owner.ActiveSelf);
        Assert.Equal(before, EntryTexts());
    }

    [Fact]
    public void An_entry_answered_after_the_entry_closed_still_lands_on_the_raid_map_and_reopens_no_entry()
    {
        _a.Enter();
        var entry = TalkToEntry();
        // The hold must be in place before the click, or the reply could arrive while the entry is
        // still open. The reply is released only after the entry has been closed.
        var held = _a.Hold(C2s_EnterRaid.Id);
        _a.Click(entry, UIRaidEnter.IdEnter);
        _a.Unblock(held, "the entry");
        _a.Click(entry, UIRaidEnter.IdClose);
        Assert.False(entry.Owner.ActiveSelf);
        _a.Release(held);
        _a.H.UntilHub();
        _a.Until(() => MapManager.Template?.ID == 3 && MapManager.MainHero != null, "the raid map");
        // Ten more frames give an entry that reopens late the time to appear before its absence is
        // checked.
        Ui.Frames(10);
        Assert.False(HubRig.Shown<UIRaidEnter>());
        Assert.Equal((3, 1), (MapModel.CityId, ActivityRig.Model<RaidModel>().RaidId));
    }

    [Fact]
    public void A_sweep_answered_after_the_entry_closed_brings_its_result_and_closing_that_stays_on_the_map()
    {
        _a.Enter();
        var map = MapManager.Template!.ID;
        var entry = TalkToEntry();
        var held = _a.Hold(C2s_SweepRaid.Id);
        _a.Click(entry, UIRaidEnter.IdSweep);
        _a.Unblock(held, "the sweep");
        _a.Click(entry, UIRaidEnter.IdClose);
        _a.Release(held);
        _a.Until(() => HubRig.Shown<UIRaidOver>(), "the late sweep's result");
        Assert.False(entry.Owner.ActiveSelf);
        // The sweep still took its token, 2 down to 1, although the entry had closed before the
        // answer.
        Assert.Equal(1, ActivityRig.Model<BagModel>().GetItemNum(2));
        _a.Click(Result, UIRaidOver.IdClose);
        Ui.Frames(10);
        Assert.False(HubRig.Shown<UIRaidOver>() || HubRig.Shown<UIRaidEnter>());
        Assert.Equal(map, MapManager.Template!.ID);
        // Closing the result must bring the map's music back here too, with the entry long gone.
        Assert.True(Mgrs.AudioMgr.BackMusic!.audioSource!.IsPlaying);
    }
}
