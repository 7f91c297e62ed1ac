/*
 * Checks the benefit side of the pay screen: the monthly card award, the daily sign-in, and the
 * day and total recharge awards. The rule tests call the sorting, state and time-text functions
 * directly, with no game running. The screen tests enter a local game through a rig, click real
 * controls, let the exchange with the server settle, and then compare the screen, the toasts, the
 * client's role and the server's stored record. Tests that cross midnight move both clocks first
 * and push the day-change message afterwards, because the message carries no date.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;
using static UIAwardTab;

namespace Tests.Items;

/// <summary>
/// Sorted, State and EAwardState come in through the static using of UIAwardTab, so these tests
/// need neither the rig nor the world collection that the class below depends on.
/// </summary>
public sealed class BenefitRulesTests
{
    /// <summary>
    /// Sets only the id and the recharge needed, which is enough for ordering and for choosing a
    /// state.
    /// </summary>
    private static RechargeAwardTemplate Award(int id, int need) => new() { ID = id, MinRmbCount = need };

    // Awards needing 600, 3000, 9800 and 0 (ids 1 to 4), with 3000 recharged.
    public static TheoryData<int[], int[]> Orders => new()
    {
        // The 600 taken goes far back, the 9800 out of reach a little back, the 0 first.
        { new[] { 1 }, new[] { 4, 2, 3, 1 } },
        { new int[0], new[] { 4, 1, 2, 3 } },
        // Taken beats reached: a taken 0 still goes behind the unreached 9800.
        { new[] { 4, 2 }, new[] { 1, 3, 4, 2 } },
    };

    /// <summary>
    /// With 3000 recharged, the award needing exactly 3000 counts as reached. In the last case ids
    /// 4 and 2 are taken, and they still follow their needs among themselves: 0 before 3000, both
    /// behind the unreached 9800.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void Awards_order_by_need_with_unreached_a_little_and_taken_far_back(int[] taken, int[] order)
    {
        var awards = new[] { Award(1, 600), Award(2, 3000), Award(3, 9800), Award(4, 0) };
        Assert.Equal(order, Sorted(awards, 3000, taken).Select(a => a.ID));
    }

    /// <summary>
    /// The ids 7, 3, 5 run neither up nor down, so a tie broken by id in either direction would
    /// fail here. Nothing is recharged, which puts the three in the same unreached group with the
    /// same need.
    /// </summary>
    [Fact]
    public void Awards_of_equal_key_keep_table_order()
    {
        var awards = new[] { Award(7, 600), Award(3, 600), Award(5, 600) };
        Assert.Equal(new[] { 7, 3, 5 }, Sorted(awards, 0, Array.Empty<int>()).Select(a => a.ID));
    }

    /// <summary>
    /// The bound is inclusive: 600 of 600 can be claimed, 599 cannot, and a need of 0 is met by 0.
    /// Taken is decided before the amount is looked at, so an award stays taken even with 0 of 600
    /// recharged.
    /// </summary>
    [Theory]
    [InlineData(600, 600, false, EAwardState.Claimable)]
    [InlineData(599, 600, false, EAwardState.Unreached)]
    [InlineData(0, 0, false, EAwardState.Claimable)]
    [InlineData(9800, 600, true, EAwardState.Taken)]
    [InlineData(0, 600, true, EAwardState.Taken)]
    public void A_row_is_in_exactly_one_state(int amount, int need, bool taken, EAwardState state)
        => Assert.Equal(state, State(Award(9, need), amount, taken ? new[] { 9 } : Array.Empty<int>()));

    /// <summary>
    /// Seconds are dropped, not rounded: 59 minutes 59 seconds reads 59 minutes, and 40 seconds
    /// alone reads 0 minutes. Zero parts are still written out.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 3, 0, "0天5时3分")]
    [InlineData(12, 23, 59, 59, "12天23时59分")]
    [InlineData(1, 0, 0, 0, "1天0时0分")]
    [InlineData(0, 0, 0, 40, "0天0时0分")]
    public void The_card_time_left_reads_whole_days_hours_and_minutes(int d, int h, int m, int s, string text)
        => Assert.Equal(text, UIMingShi.RemainingText(new TimeSpan(d, h, m, s)));
}

/// <summary>The pay screen's benefit tabs as the shopper uses them, against the sample game.</summary>
[Collection(Collections.World)]
public sealed class BenefitTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test, so each test gets its own rig and
    /// disposes of it. The screens are reached through static managers, which is why the class sits
    /// in a shared collection: tests of one collection do not run in parallel.
    /// </summary>
    private readonly ShopRig _s = new();

    public void Dispose() => _s.Dispose();

    private static UIPay Pay => Mgrs.UiMgr.GetUI<UIPay>()!;
    private static UIMingShi Vip => (UIMingShi)Pay.Tabs.Tab(1)!;
    private static UIAwardTab Awards(int tab) => (UIAwardTab)Pay.Tabs.Tab(tab)!;
    /// <summary>
    /// The server's record of the role, as opposed to ShopRig.Role, which is the client's. Tests
    /// write to it before entering to set the scene, and read it afterwards to see what the server
    /// kept.
    /// </summary>
    private S2c_GameData Stored => _s.Game.World.Roles["24100"];
    /// <summary>
    /// The first tab has no red point here, so the index is one below the tab's: RedPoints[0]
    /// belongs to tab 1 and RedPoints[3] to tab 4. Each read takes a fresh snapshot.
    /// </summary>
    private bool[] RedPoints => Pay.RedPoints.Select(p => p.ActiveSelf).ToArray();
    private bool Shown(int id) => _s.Find(Pay, id).ActiveSelf;
    private string Text(int id) => _s.Text(Pay, id);
    private int Frame => _s.H.W.T.World.Clock.FrameCount;
    /// <summary>
    /// The mark is the toast count noted before an action, so the result holds just what that
    /// action and later ones added.
    /// </summary>
    private List<(string, Color)> ToastsFrom(int mark) => _s.Toasts.Skip(mark).ToList();

    /// <summary>
    /// Enters the game with the default role, so changes to Stored that the client should start
    /// with have to be made before this call. The closing check makes a tab that failed to open
    /// fail here and not in some later assertion.
    /// </summary>
    private void Open(int tab)
    {
        _s.Enter();
        _s.Ui.Click(HubRig.Hub, UIMain.IdPay);
        if (tab != 0) _s.Ui.Click(Pay.Tabs.Toggles[tab].Owner);
        Assert.True(Pay.Tabs.Tab(tab)!.Owner.ActiveSelf);
    }

    /// <summary>The client's and the server's clocks a minute past the next midnight.</summary>
    private void NextDay()
    {
        // Called at 15:00, this gives 00:01 of the next date, a step of 9 hours 1 minute. The
        // extra minute keeps both clocks clear of midnight itself.
        var now = DayWatcher.Now;
        var next = now.Date.AddDays(1).AddMinutes(1);
        _s.H.W.T.World.Wall.Advance(next - now);
        // The shift is measured from DateTime.Now, not from the client's time, since the server's
        // clock is built on DateTime.Now. Adding it inside the function lets the server's clock
        // keep running instead of standing still.
        var shift = next - DateTime.Now;
        _s.Game.Clock = () => DateTime.Now + shift;
    }

    /// <summary>
    /// Sends the bare message number. NextDay must come first, or both sides would still work out
    /// the old date when it arrives.
    /// </summary>
    private void PushDayChange() => _s.H.Peer.Push((int)e_player_id.daychange);

    /// <summary>
    /// The condition is tested before a frame is run, so nothing moves if it already holds. There
    /// is no frame limit: pass a condition the counter is bound to meet, such as a remainder.
    /// </summary>
    private void FramesUntil(Func<int, bool> at)
    {
        while (!at(Frame)) _s.H.W.T.Frames(1);
    }

    [Fact]
    public void The_card_award_is_taken_once_a_day_and_comes_back_at_the_redraw_after_the_day_change()
    {
        Open(1);
        // the sample card runs out twelve days on, at 18:30, whatever the time of day now
        Assert.Equal(DayWatcher.Now.Date.AddDays(12).AddHours(18.5), ShopRig.Shop.VipExpireTime);
        // The expected text is built from the client's clock because the time left depends on when
        // the test runs; the wording itself is pinned by the rule test above.
        var left = ShopRig.Shop.VipExpireTime - DayWatcher.Now;
        Assert.Equal(UIMingShi.RemainingText(left), Text(UIMingShi.IdTime));
        Assert.Equal(Color.green, _s.Find(Pay, UIMingShi.IdTime).GetComponent<UiText>()!.Color);
        Assert.Equal("【黄金】+100            【银两】+1000", Text(UIMingShi.IdMoney));
        Assert.Equal("修身：\n切磋、击杀与打怪的银两修为加成一成\n\n养性：\n日常任务奖励加成一成\n\n生活：\n历练收益加成一成，每日论剑多两次", Text(UIMingShi.IdPerks));
        // Two award items in four cells; a count of one shows none.
        var cells = Vip.AwardCells.Where(c => c.Owner.ActiveSelf).ToList();
        Assert.Equal(new[] { (2, "5"), (4, "") }, cells.Select(c => (((ItemTemplate)c.ObjectParam!).ID, UiDriver.Text(c.GetComponentFromList("txt_count")!))));
        Assert.Equal((true, false, false), (Shown(UIMingShi.IdAward), Shown(UIMingShi.IdAwarded), Shown(UIMingShi.IdNoCard)));
        Assert.True(RedPoints[0]);

        var mark = _s.Toasts.Count;
        var (gold, stone, pills) = (ShopRig.Role.Gold, ShopRig.Role.Stone, ItemRig.Bag.GetItemNum(2));
        // Noted before the click, so that the stored award time can be checked to lie between the
        // request and the server's present time.
        var asked = _s.Game.Clock();
        _s.Ui.Click(Pay, UIMingShi.IdAward);
        _s.Settle();
        Assert.Equal(new[]
        {
            ("获得<color=#00ff00>1000</color>银两", Color.white), ("获得<color=#00ff00>100</color>元宝", Color.white),
            ("获得<color=#00ff00>精力丹x5</color>", Color.white), ("获得<color=#00ff00>幸运石x1</color>", Color.white),
        }, ToastsFrom(mark));
        // Role.Gold is what the toasts call 银两 and Role.Stone what they call 元宝, hence +1000 and
        // +100. Comparing with the amounts noted earlier keeps the check independent of the sample
        // role's balance.
        Assert.Equal((gold + 1000, stone + 100, pills + 5), (ShopRig.Role.Gold, ShopRig.Role.Stone, ItemRig.Bag.GetItemNum(2)));
        Assert.Equal((gold + 1000).ToString(System.Globalization.CultureInfo.InvariantCulture), Text(UIPay.IdGold));
        Assert.Equal((false, true, false), (Shown(UIMingShi.IdAward), Shown(UIMingShi.IdAwarded), Shown(UIMingShi.IdNoCard)));
        Assert.False(RedPoints[0]);
        Assert.InRange(Stored.GetVipAwardTime, asked, _s.Game.Clock());

        // The server gives it once a day, however it is asked.
        GameGlobal.GameNet.GetVipAward();
        // The request goes straight through GameNet because the button is hidden by now. The
        // refusal must leave the silver at one award's worth.
        _s.Settle();
        Assert.Equal(("今日已经领取", Color.red), _s.Toasts[^1]);
        Assert.Equal(gold + 1000, ShopRig.Role.Gold);

        // The day change redraws the award and the perks at once, the button only at the next time redraw.
        FramesUntil(f => f % UIMingShi.RedrawFrames == 1);
        // Starting right after a timed redraw leaves almost a whole interval in which the push can
        // be seen working alone.
        var from = Frame;
        NextDay();
        // The money text is the same on both days, so only overwriting it can show that the day
        // change redrew it.
        _s.Find(Pay, UIMingShi.IdMoney).GetComponent<UiText>()!.Text = "stale";
        PushDayChange();
        _s.Until(() => RedPoints[0], "the card's red point");
        // Guards the test itself: had the push taken a whole interval, the timed redraw could have
        // run too, and the checks below could not tell the two apart.
        Assert.True(Frame - from < UIMingShi.RedrawFrames - 1, "the push came late");
        Assert.Equal("【黄金】+100            【银两】+1000", Text(UIMingShi.IdMoney));
        Assert.False(Shown(UIMingShi.IdAward));
        FramesUntil(f => f % UIMingShi.RedrawFrames == 1);
        Assert.Equal((true, false), (Shown(UIMingShi.IdAward), Shown(UIMingShi.IdAwarded)));
        // What the day change asked of the server may still be on its way.
        _s.Settle();
        _s.Ui.Click(Pay, UIMingShi.IdAward);
        _s.Settle();
        Assert.Equal(gold + 2000, ShopRig.Role.Gold);

        // A cell previews its item as goods.
        _s.Ui.Click(cells[1].Owner);
        Assert.True(ItemRig.Tip.Owner.ActiveSelf);
        Assert.Equal((UIItemTip.EItemTipsType.Shop, 4), (ItemRig.Tip.TipsType, ((ItemEntity)ItemRig.Tip.ViewModel!).ItemTemplate!.ID));
    }

    [Fact]
    public void A_card_that_runs_out_while_shown_reads_expired_within_sixty_frames()
    {
        // Changed before Open so that the client receives it on entry. Half an hour left makes
        // days and hours zero, and the minutes are left unchecked because they depend on the
        // moment.
        Stored.VipExpireTime = DateTime.Now.AddMinutes(30);
        Open(1);
        Assert.StartsWith("0天0时", Text(UIMingShi.IdTime), StringComparison.Ordinal);
        Assert.True(Shown(UIMingShi.IdAward));
        // Only the client's clock moves and nothing is pushed, so the expiry has to be noticed by
        // the tab's own redraw. Running RedrawFrames frames includes one redraw wherever the
        // counter stands.
        _s.H.W.T.World.Wall.Advance(TimeSpan.FromMinutes(31));
        _s.H.W.T.Frames(UIMingShi.RedrawFrames);
        Assert.Equal(UIMingShi.ExpiredText, Text(UIMingShi.IdTime));
        Assert.Equal(Color.red, _s.Find(Pay, UIMingShi.IdTime).GetComponent<UiText>()!.Color);
        Assert.Equal((false, false, true), (Shown(UIMingShi.IdAward), Shown(UIMingShi.IdAwarded), Shown(UIMingShi.IdNoCard)));

        // The open-card button leads to the recharge list.
        _s.Ui.Click(Pay, UIMingShi.IdOpen);
        Assert.Equal(0, Pay.curIndex);
        Assert.True(Pay.Tabs.Tab(0)!.Owner.ActiveSelf);
    }

    [Fact]
    public void Without_a_card_the_tab_reads_expired_and_the_server_refuses_the_award()
    {
        // Enters by hand because Open would use the default role, which holds a card.
        _s.Enter(ShopRig.NoCard);
        _s.Ui.Click(HubRig.Hub, UIMain.IdPay);
        _s.Ui.Click(Pay.Tabs.Toggles[1].Owner);
        Assert.Equal((UIMingShi.ExpiredText, false, true), (Text(UIMingShi.IdTime), Shown(UIMingShi.IdAward), Shown(UIMingShi.IdNoCard)));
        Assert.False(RedPoints[0]);
        var gold = ShopRig.Role.Gold;
        GameGlobal.GameNet.GetVipAward();
        _s.Settle();
        Assert.Equal(("VIP已经过期", Color.red), _s.Toasts[^1]);
        Assert.Equal(gold, ShopRig.Role.Gold);
    }

    [Fact]
    public void Signing_in_stamps_the_day_just_signed_and_the_day_change_brings_the_button_back()
    {
        Open(2);
        var tab = (UIQianDao)Pay.Tabs.Tab(2)!;
        var days = tab.Cells.Where(c => c.Owner.ActiveSelf).ToList();
        // One digit per day, 1 for a visible stamp: "1100000" means days 1 and 2 are signed. It
        // reads the cells anew on each call, so it can be compared before and after signing.
        string Stamps() => string.Concat(days.Select(c => c.GetComponentFromList("img_qiandao")!.ActiveSelf ? '1' : '0'));
        Assert.Equal(7, days.Count);
        Assert.Equal("1100000", Stamps());
        Assert.Equal(new[] { "5", "", "10" }, days.Take(3).Select(c => UiDriver.Text(c.GetComponentFromList("txt_count")!)));
        Assert.Equal((true, false, true), (Shown(UIQianDao.IdSign), Shown(UIQianDao.IdSigned), RedPoints[1]));

        var mark = _s.Toasts.Count;
        var iron = ItemRig.Bag.GetItemNum(3);
        var asked = _s.Game.Clock();
        _s.Ui.Click(Pay, UIQianDao.IdSign);
        _s.Settle();
        // Day 3's ten iron, not day 4's ten salves.
        Assert.Equal(new[] { ("获得<color=#00ff00>铁锭x10</color>", Color.white) }, ToastsFrom(mark));
        Assert.Equal(iron + 10, ItemRig.Bag.GetItemNum(3));
        Assert.Equal("1110000", Stamps());
        Assert.Equal((false, true, false), (Shown(UIQianDao.IdSign), Shown(UIQianDao.IdSigned), RedPoints[1]));
        // The stored number is one past the last day signed: three stamps, so 4.
        Assert.Equal(4, Stored.SignId);
        Assert.InRange(Stored.SignTime, asked, _s.Game.Clock());

        NextDay();
        PushDayChange();
        _s.Until(() => RedPoints[1], "the sign-in's red point");
        // The map asks for the new day's random items meanwhile.
        _s.Settle();
        Assert.Equal((true, false), (Shown(UIQianDao.IdSign), Shown(UIQianDao.IdSigned)));
        _s.Ui.Click(Pay, UIQianDao.IdSign);
        _s.Settle();
        Assert.Equal(("获得<color=#00ff00>金疮药x10</color>", Color.white), _s.Toasts[^1]);
        Assert.Equal("1111000", Stamps());
    }

    /// <summary>
    /// Writes the list top to bottom as id plus state, for example "4550claim 4551wait 1taken", so
    /// one comparison covers both order and state. The control names and the words claim, wait,
    /// taken must stay in matching order, since one index serves both. A row showing none or
    /// several of the three controls fails at once.
    /// </summary>
    private static string Rows(UIAwardTab tab) => string.Join(" ", UIList.ShownRows(tab.List!).Select(r =>
    {
        var id = ((RechargeAwardTemplate)r.ObjectParam!).ID;
        var marks = new[] { "btn_lingqu", "txt_cantGet", "btn_lingqule" }.Select(n => r.GetComponentFromList(n)!.ActiveSelf).ToArray();
        Assert.Single(marks, true);
        return id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "claim,wait,taken".Split(',')[Array.IndexOf(marks, true)];
    }));

    /// <summary>
    /// Finds a row by award id because claiming reorders the list; an id that is missing or shown
    /// twice throws.
    /// </summary>
    private static UIParams Row(UIAwardTab tab, int id) => UIList.ShownRows(tab.List!).Single(r => ((RechargeAwardTemplate)r.ObjectParam!).ID == id);

    [Fact]
    public void Claiming_a_day_award_toasts_its_items_moves_it_back_and_the_day_change_starts_the_day_afresh()
    {
        Open(3);
        var tab = Awards(3);
        Assert.Equal("6", Text(UIAwardMeiRi.IdRecharge));
        Assert.Equal("4550claim 4551wait 1taken", Rows(tab));
        Assert.Equal("今日充值满6元", UiDriver.Text(Row(tab, 4550).GetComponentFromList("txt_des")!));
        Assert.True(RedPoints[2]);

        var mark = _s.Toasts.Count;
        _s.Ui.Click(Row(tab, 4550).GetComponentFromList("btn_lingqu")!);
        _s.Settle();
        // Single also proves that one click sent one request.
        Assert.Equal(4550, _s.Sent(C2s_ShopRechargeAward.Id).Single().ReadRequest<C2s_ShopRechargeAward>().rechargeId);
        Assert.Equal(new[] { ("获得<color=#00ff00>金疮药x3</color>", Color.white), ("获得<color=#00ff00>幸运石x1</color>", Color.white) }, ToastsFrom(mark));
        Assert.Equal("4551wait 1taken 4550taken", Rows(tab));
        Assert.False(RedPoints[2]);
        Assert.Equal(new[] { 1, 4550 }, Stored.DayAwardIds);

        // Yesterday's recharge and claims count for nothing on the new day.
        NextDay();
        PushDayChange();
        _s.Until(() => Text(UIAwardMeiRi.IdRecharge) == "0", "the day's recharge");
        Assert.Equal("1wait 4550wait 4551wait", Rows(tab));
        // The card and the sign-in can be taken again, no day award is reached with 0 recharged,
        // and the total awards keep their unclaimed ones.
        Assert.Equal(new[] { true, true, false, true }, RedPoints);
    }

    /// <summary>
    /// One free place is left for two new items, so a half-given award would show up as an item
    /// toast, a moved row or a second stored id.
    /// </summary>
    [Fact]
    public void An_award_refused_for_a_full_bag_toasts_no_items_and_stays_to_claim()
    {
        // Award 4553 brings two items the bag holds no stack of.
        Stored.BagCount = Stored.Bags.Count + 1;
        Open(4);
        var tab = Awards(4);
        var mark = _s.Toasts.Count;
        _s.Ui.Click(Row(tab, 4553).GetComponentFromList("btn_lingqu")!);
        _s.Settle();
        Assert.Equal(new[] { ("背包已满", Color.red) }, ToastsFrom(mark));
        Assert.Equal("4552claim 4553claim 4554wait 2taken", Rows(tab));
        Assert.Equal(new[] { 2 }, Stored.TotalAwardIds);
    }

    [Fact]
    public void The_total_awards_claim_in_order_show_as_many_items_as_cells_and_ignore_the_day_change()
    {
        Open(4);
        var tab = Awards(4);
        Assert.Equal("30", Text(UIAwardLeiJi.IdRecharge));
        // The award needing nothing comes first.
        Assert.Equal("4552claim 4553claim 4554wait 2taken", Rows(tab));
        // A row has three cells: award 4554 fills them all, award 4552 only the first.
        var cells = Row(tab, 4554).GetComponentFromList<UIParams>("iconLayout")!.ListParam;
        Assert.Equal(3, cells.Count(c => c.ActiveSelf));
        Assert.Equal(new[] { true, false, false }, Row(tab, 4552).GetComponentFromList<UIParams>("iconLayout")!.ListParam.Select(c => c.ActiveSelf));

        var mark = _s.Toasts.Count;
        _s.Ui.Click(Row(tab, 4553).GetComponentFromList("btn_lingqu")!);
        _s.Settle();
        Assert.Equal(new[] { ("获得<color=#00ff00>幸运石x2</color>", Color.white), ("获得<color=#00ff00>精力丹x1</color>", Color.white) }, ToastsFrom(mark));
        Assert.Equal("4552claim 4554wait 2taken 4553taken", Rows(tab));
        Assert.Equal(new[] { 2, 4553 }, Stored.TotalAwardIds);
        // The red point stays while 4552 is still claimable and goes out with the last claim.
        Assert.True(RedPoints[3]);
        _s.Ui.Click(Row(tab, 4552).GetComponentFromList("btn_lingqu")!);
        _s.Settle();
        Assert.False(RedPoints[3]);

        // An award not reached is refused by the server too.
        GameGlobal.GameNet.GetRechargeAward(4554);
        _s.Settle();
        Assert.Equal(("条件不满足", Color.red), _s.Toasts[^1]);

        // The day change leaves the list alone; a pushed silver change after it shows the push went through.
        var description = Row(tab, 4554).GetComponentFromList<UiText>("txt_des")!;
        description.Text = "stale";
        // The point was off and nothing is claimable, so a redraw would switch it off again;
        // together with the stale text it reveals any refresh.
        Pay.RedPoints[3].SetActive(true);
        NextDay();
        PushDayChange();
        // Repeats the client's own stone and award time, so only the silver changes and can be
        // waited for.
        _s.H.Peer.Push(new S2c_ShopVipAward { currGold = 4321, currStone = ShopRig.Role.Stone, GetVipAwardTime = ShopRig.Shop.GetVipAwardTime });
        _s.Until(() => ShopRig.Role.Gold == 4321, "the pushes");
        Assert.Equal(("stale", true), (description.Text, RedPoints[3]));
    }
}
