/*
 * Plays a travel from the choice of a route to its award. The hub's travel button opens `UITour`
 * when no travel is under way and `UITourBox` when one is, and a granted start closes the first
 * and opens the second. The box counts down against the wall clock but redraws only on certain
 * frames, so tests move `_a.Wall` for time and `Ui.Frames` for frames. Refusals and late answers
 * are made by swapping, replying to or holding a message at the rig's server. The static text and
 * cost helpers are tested alone with worked values.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Activity;

/// <summary>The travel choice and the travel box played from the hub's travel button against the local game.</summary>
[Collection(Collections.World)]
public sealed class TourTests : IDisposable
{
    /// <summary>
    /// A new rig for each test case, as xUnit creates the class anew each time; a travel started in
    /// one case is not seen through this field in another.
    /// </summary>
    private readonly ActivityRig _a = new();
    public void Dispose() => _a.Dispose();

    private UiDriver Ui => _a.Ui;
    private UITour Tour => Ui.Screen<UITour>();
    private UITourBox Box => Ui.Screen<UITourBox>();
    private static UIMain Hub => HubRig.Hub;

    /// <summary>
    /// Label, vip, box, minutes, text. Hours are cut, not rounded: 90 minutes read 1, 1500 read 25
    /// and 59 read 0. The vip extra is the 0.2 share set in the test: 100 of 500 and 200 of 1000.
    /// Full stops go only in the box and only without vip.
    /// </summary>
    public static TheoryData<string, bool, bool, int, string> Details => new()
    {
        { "choice", false, false, 90, "游历境界要求：后天二重。\n游历收益：500修为，1000银两。\n每次游历1小时。" },
        { "box: no full stops", false, true, 90, "游历境界要求：后天二重\n游历收益：500修为，1000银两\n每次游历1小时" },
        { "vip choice", true, false, 1500, "游历境界要求：后天二重。\n游历收益：500<color=#00ff00>+100</color>修为，1000<color=#00ff00>+200</color>银两。\n每次游历25小时。" },
        { "vip box keeps its full stops", true, true, 59, "游历境界要求：后天二重。\n游历收益：500<color=#00ff00>+100</color>修为，1000<color=#00ff00>+200</color>银两。\n每次游历0小时。" },
    };

    /// <summary>
    /// Builds route and vip row by hand, so the texts depend on the values here and not on the
    /// game's tables.
    /// </summary>
    [Theory]
    [MemberData(nameof(Details))]
    public void The_detail_texts_differ_by_screen_and_vip_and_count_whole_hours(string what, bool vip, bool box, int minutes, string text)
    {
        _a.Enter();
        var shop = ActivityRig.Model<ShopModel>();
        // Vip is decided by the expiry time alone: a day ahead is vip, a day ago is not.
        shop.VipExpireTime = DayWatcher.Now.AddDays(vip ? 1 : -1);
        shop.VipTemp = new VipTemplate { LilianInComeAdd = 0.2f };
        var route = new TravelTemplate { NeedLv = 2, AwardRepair = 500, AwardGold = 1000, Time = minutes };
        Assert.Equal(text, UITour.DetailText(route, shop, box));
        _ = what;
    }

    /// <summary>
    /// Hours run on past a day: 49 hours stay 49 and do not become 2 days and 1 hour. Minutes and
    /// seconds are padded to two digits, hours are not.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 9, "剩余时间：1小时05分09秒")]
    [InlineData(25, 0, 0, "剩余时间：25小时00分00秒")]
    [InlineData(49, 59, 1, "剩余时间：49小时59分01秒")]
    [InlineData(0, 0, 0, "剩余时间：0小时00分00秒")]
    public void The_countdown_shows_the_whole_hours_of_the_span(int hours, int minutes, int seconds, string text)
        => Assert.Equal(text, UITourBox.RemainingText(new TimeSpan(hours, minutes, seconds)));

    /// <summary>
    /// Price times minutes, cut to a whole number, then raised to at least 1. Half an ingot for
    /// 100.5 minutes gives 50.25 and so 50; 1440 minutes at 0.01 give 14.4 and so 14; a time 2
    /// minutes past its end gives -1 and so 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3.9, 1)] // 1.95 truncated
    [InlineData(0.01f, 10, 1)] // 0.1 truncated to 0, raised to 1
    [InlineData(0.5f, 100.5, 50)]
    [InlineData(0.01f, 1440, 14)]
    [InlineData(0.5f, -2, 1)]
    public void The_quick_cost_is_the_minutes_left_at_the_routes_price_and_at_least_one(float perMinute, double minutes, int cost)
        => Assert.Equal(cost, UITourBox.QuickCost(perMinute, TimeSpan.FromMinutes(minutes)));

    /// <summary>
    /// Leaves out hidden rows, so an index counts shown routes only. The list is a snapshot: call
    /// this again after a click on another area.
    /// </summary>
    private List<UIParams> ShownRoutes() => Tour.tours.Where(r => r.Owner.ActiveSelf).ToList();

    /// <summary>
    /// The longest road through both screens: list, start, countdown, closing and reopening, a
    /// cancelled and a confirmed quick finish, and the award. Each part needs the travel left by
    /// the one before it.
    /// </summary>
    [Fact]
    public void The_travel_button_lists_the_areas_routes_starts_one_and_the_box_counts_down_and_finishes_it_for_ingots()
    {
        _a.Enter();
        Ui.Click(Hub, UIMain.IdTour);
        Assert.True(Tour.Owner.ActiveSelf);
        Assert.False(Hub.Owner.ActiveSelf);
        Assert.Equal(2, Tour.areas.Count(t => t.Owner.ActiveSelf));
        // The picture's name ends in the area's id, so this also fixes which tab stands for which
        // area.
        Assert.Equal("tour_1", Tour.areas[0].GetComponentFromGameObject<UiImage>()!.Sprite!.Name);
        Assert.Equal("tour_4400", Tour.areas[1].GetComponentFromGameObject<UiImage>()!.Sprite!.Name);
        // area 1: the route travelled today shows its mark, the other its start button
        var rows = ShownRoutes();
        Assert.Equal(new[] { "游历江南", "泛舟太湖" }, rows.Select(r => UiDriver.Text(r.GetComponentFromList("txt_name")!)));
        // `GameObjectParam` is the row's start button; a route travelled today shows the mark in
        // its place.
        Assert.Equal(new[] { false, true }, rows.Select(r => r.GameObjectParam!.ActiveSelf));
        Assert.Equal(new[] { true, false }, rows.Select(r => r.GetComponentFromList("img_toured")!.ActiveSelf));
        Assert.Equal("游历境界要求：后天二重。\n游历收益：500修为，1000银两。\n每次游历25小时。", UiDriver.Text(rows[1].GetComponentFromList("txt_detail")!));

        Ui.Click(Tour.areas[1].Owner);
        Assert.Equal(new[] { "大漠孤烟" }, ShownRoutes().Select(r => UiDriver.Text(r.GetComponentFromList("txt_name")!)));
        // Back to the first area: the start below must use its second route, so switching there
        // and back must restore the rows.
        Ui.Click(Tour.areas[0].Owner);
        Ui.Click(ShownRoutes()[1].GameObjectParam!);
        Assert.Equal(4400, _a.Sent<C2s_TravelStart>(C2s_TravelStart.Id).travelId);
        // The box opens on the server's answer, not on the click. By then the choice must be gone
        // and the hub active again under the box.
        _a.Until(() => Box.Owner.ActiveSelf, "the travel box");
        Assert.False(Tour.Owner.ActiveSelf);
        Assert.True(Hub.Owner.ActiveSelf);
        Assert.Equal(UITourBox.RunningTitle, _a.Text(Box, UITourBox.IdTitle));
        // Allows up to ten seconds between the start and this reading.
        Assert.Matches("^剩余时间：(25小时00分00|24小时59分5[0-9])秒$", _a.Text(Box, UITourBox.IdRemaining));
        Assert.Equal("泛舟太湖", UiDriver.Text(UiDriver.Find(Box, "txt_main")));
        Assert.Equal("游历境界要求：后天二重\n游历收益：500修为，1000银两\n每次游历25小时", UiDriver.Text(UiDriver.Find(Box, "txt_detail")));
        Assert.False(_a.Element(Box, UITourBox.IdAward).ActiveSelf);

        // the countdown follows the clock on every 30th frame only
        _a.Wall.Advance(TimeSpan.FromHours(1));
        while (_a.W.T.World.Clock.FrameCount % UITourBox.CountdownFrames != UITourBox.CountdownFrames - 1) Ui.Frames(1);
        Assert.Matches("^剩余时间：2[45]小时", _a.Text(Box, UITourBox.IdRemaining));
        Ui.Frames(1);
        // 25 hours less the hour just passed and the seconds since the start.
        Assert.Matches("^剩余时间：23小时5[89]分", _a.Text(Box, UITourBox.IdRemaining));

        // the box closes and opens again over the hub; the cost is asked first and computed at the press
        Ui.Click(Box, UITourBox.IdClose);
        Ui.Click(Hub, UIMain.IdTour);
        Assert.True(Box.Owner.ActiveSelf && !Tour.Owner.ActiveSelf);
        // Just under 24 hours are left, so the question names 14, the same as for 1440 minutes at
        // 0.01 in the cost test above.
        Ui.Click(Box, UITourBox.IdQuick);
        var ask = _a.W.Dialogs.LastBox!;
        Assert.Equal(("快速游历", "是否花费<color=#00ff00>14</color>元宝来完成游历"), (ask.Title, ask.Content));
        // Cancelling must send nothing; the question is then asked again and confirmed.
        _a.W.Dialogs.Press("取消");
        _a.H.Heard();
        Assert.DoesNotContain(_a.Peer.Frames, f => f.MsgId == C2s_TravelQuick.Id);
        Ui.Click(Box, UITourBox.IdQuick);
        _a.W.Dialogs.Press("确定");
        Assert.Equal(4400, _a.Sent<C2s_TravelQuick>(C2s_TravelQuick.Id).travelId);
        _a.Until(() => _a.Element(Box, UITourBox.IdAward).ActiveSelf, "the travel finished");
        Assert.Equal(UITourBox.FinishedTitle, _a.Text(Box, UITourBox.IdTitle));
        Assert.False(_a.Element(Box, UITourBox.IdQuick).ActiveSelf);
        // 106 after paying 14, so the purse held 120 before.
        Assert.Equal(106, ActivityRig.Role.Stone);

        var gold = ActivityRig.Role.Gold;
        Ui.Click(Box, UITourBox.IdAward);
        Assert.Equal(4400, _a.Sent<C2s_TravelAward>(C2s_TravelAward.Id).travelId);
        _a.Until(() => !Box.Owner.ActiveSelf, "the award");
        // The route's 1000 silver, measured from the amount read just before the press.
        Assert.Equal(gold + 1000, ActivityRig.Role.Gold);
        var travel = ActivityRig.Model<TravelModel>();
        // Id 0 means that no travel is under way, which is why the next press of the hub's button
        // opens the choice again.
        Assert.Equal(0, travel.TravelId);
        Assert.Contains(4400, travel.CompleteTravels);
        // the next press of the travel button offers the routes again, this one marked
        Ui.Click(Hub, UIMain.IdTour);
        Assert.True(Tour.Owner.ActiveSelf);
        Assert.Equal(new[] { false, false }, ShownRoutes().Select(r => r.GameObjectParam!.ActiveSelf));
        Ui.Click(Tour, UITour.IdClose);
        Assert.True(Hub.Owner.ActiveSelf && !Tour.Owner.ActiveSelf);
    }

    /// <summary>
    /// Checks the frame on which the running box turns finished, then that a reopened box finds
    /// this out at once, without waiting for a countdown frame.
    /// </summary>
    [Fact]
    public void A_travel_turns_finished_on_the_30th_frame_after_its_end_and_a_reopened_box_decides_afresh()
    {
        _a.Enter();
        Ui.Click(Hub, UIMain.IdTour);
        Ui.Click(Tour.areas[1].Owner);
        Ui.Click(ShownRoutes()[0].GameObjectParam!);
        _a.Until(() => Box.Owner.ActiveSelf, "the travel box");
        Assert.Matches("^剩余时间：1小时(30分00|29分5[0-9])秒$", _a.Text(Box, UITourBox.IdRemaining));

        // One second past the end of this 90-minute route. The title still says running one frame
        // before the redraw, although the time is already over.
        _a.Wall.Advance(TimeSpan.FromMinutes(90) + TimeSpan.FromSeconds(1));
        while (_a.W.T.World.Clock.FrameCount % UITourBox.CountdownFrames != UITourBox.CountdownFrames - 1) Ui.Frames(1);
        Assert.Equal(UITourBox.RunningTitle, _a.Text(Box, UITourBox.IdTitle));
        Ui.Frames(1);
        Assert.Equal(UITourBox.FinishedTitle, _a.Text(Box, UITourBox.IdTitle));
        Assert.True(_a.Element(Box, UITourBox.IdAward).ActiveSelf);
        Assert.False(_a.Element(Box, UITourBox.IdRemaining).ActiveSelf);

        Ui.Click(Box, UITourBox.IdClose);
        Ui.Click(Hub, UIMain.IdTour);
        Assert.Equal(UITourBox.FinishedTitle, _a.Text(Box, UITourBox.IdTitle));
        // The box opened as finished, so it has nothing to count down and its updating is off.
        Assert.False(Box.isUpdate);
        Ui.Click(Box, UITourBox.IdAward);
        _a.Until(() => !Box.Owner.ActiveSelf, "the award");
        Assert.Contains(4401, ActivityRig.Model<TravelModel>().CompleteTravels);
    }

    /// <summary>
    /// Meets four refusals by the server and one by the client in a row. After each one the screen,
    /// its title and the travel must be as before, so that the next step can start from there.
    /// </summary>
    [Fact]
    public void Refusals_and_a_short_purse_leave_the_screens_as_they_are()
    {
        _a.Enter();
        Ui.Click(Hub, UIMain.IdTour);
        // the server decides the realm: the client starts any route shown
        _a.ServerRole.Lv = 1;
        Ui.Click(ShownRoutes()[1].GameObjectParam!);
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo((int)ErrorType.POWER_STATUS_NO_ENOUGH) && t.Color == Color.red), "the refusal");
        _a.Settle();
        Assert.True(Tour.Owner.ActiveSelf);
        Assert.False(Box.Owner.ActiveSelf);
        _a.ServerRole.Lv = 3;
        Ui.Click(ShownRoutes()[1].GameObjectParam!);
        _a.Until(() => Box.Owner.ActiveSelf, "the travel box");

        _a.Server.Answer(C2s_TravelQuick.Id, new S2c_TravelQuick { travelId = 4400 }, (int)ErrorType.STONE_NOT_ENOUGH);
        Ui.Click(Box, UITourBox.IdQuick);
        _a.W.Dialogs.Press("确定");
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo((int)ErrorType.STONE_NOT_ENOUGH) && t.Color == Color.red), "the quick finish refused");
        _a.Settle();
        Assert.Equal(UITourBox.RunningTitle, _a.Text(Box, UITourBox.IdTitle));
        // After a refused quick finish the countdown has to go on.
        Assert.True(Box.isUpdate);

        // too few ingots for the cost: a red toast and no request
        ActivityRig.Role.Stone = 13;
        // The refused quick finish above did send a request, so only frames after this count may
        // be searched.
        var frames = _a.Peer.Frames.Count;
        Ui.Click(Box, UITourBox.IdQuick);
        _a.W.Dialogs.Press("确定");
        Assert.Equal(("元宝不足", Color.red), _a.Toasts[^1]);
        _a.H.Heard();
        Assert.DoesNotContain(_a.Peer.Frames.Skip(frames), f => f.MsgId == C2s_TravelQuick.Id);

        // an award asked for before the end (the box offers none then) is refused by the server
        GameGlobal.GameNet.TourAward(4400);
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo((int)ErrorType.NOT_IN_TIME)), "the early award refused");
        _a.Settle();
        Assert.True(Box.Owner.ActiveSelf);
        Assert.Equal(4400, ActivityRig.Model<TravelModel>().TravelId);

        // An hour more than the route takes; the wait then lets the box reach its next countdown
        // frame.
        _a.Wall.Advance(TimeSpan.FromHours(26));
        _a.Until(() => _a.Element(Box, UITourBox.IdAward).ActiveSelf, "the travel's end");
        _a.Server.Answer(C2s_TravelAward.Id, new S2c_TravelAward { travelId = 4400 }, (int)ErrorType.ERROR_COMM);
        Ui.Click(Box, UITourBox.IdAward);
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo((int)ErrorType.ERROR_COMM)), "the award refused");
        _a.Settle();
        Assert.True(Box.Owner.ActiveSelf);
        // The refused award leaves the box finished, with the award still to be taken.
        Assert.Equal(UITourBox.FinishedTitle, _a.Text(Box, UITourBox.IdTitle));
    }

    /// <summary>
    /// The travel's id has no table row. The box must still open, count down and offer the quick
    /// finish, with empty texts where the row would supply them.
    /// </summary>
    [Fact]
    public void A_running_travel_without_its_row_shows_empty_route_texts()
    {
        _a.Enter();
        // Sets the travel in the client's model directly, as no route with this id could be
        // started from the list.
        ActivityRig.Model<TravelModel>().SetTravel(9999, DayWatcher.Now.AddMinutes(5), DayWatcher.Now);
        Ui.Click(Hub, UIMain.IdTour);
        Assert.True(Box.Owner.ActiveSelf);
        Assert.Equal(("", "", ""), (UiDriver.Text(UiDriver.Find(Box, "txt_main")), UiDriver.Text(UiDriver.Find(Box, "txt_des")), UiDriver.Text(UiDriver.Find(Box, "txt_detail"))));
        Assert.Equal("剩余时间：0小时05分00秒", _a.Text(Box, UITourBox.IdRemaining));
        Assert.True(_a.W.T.Log.Contains(LogLevel.Warning, "TravelTemplate id not found id=9999"));
        // the quick finish of a route without a row costs the least
        Ui.Click(Box, UITourBox.IdQuick);
        // Without a row there is no price per minute, so the cost falls to the minimum of 1.
        Assert.Equal("是否花费<color=#00ff00>1</color>元宝来完成游历", _a.W.Dialogs.LastBox!.Content);
    }

    /// <summary>Starts a route of an area from the hub and waits for the box.</summary>
    private void StartRoute(int area, int row)
    {
        // Works only while no travel is under way; otherwise this button opens the box and not the
        // areas. Both indexes count from 0, so `StartRoute(1, 0)` starts travel 4401.
        Ui.Click(Hub, UIMain.IdTour);
        Ui.Click(Tour.areas[area].Owner);
        Ui.Click(ShownRoutes()[row].GameObjectParam!);
        _a.Until(() => Box.Owner.ActiveSelf, "the travel box");
    }

    /// <summary>
    /// Each row names the step to be refused, its message and the status sent back.
    /// </summary>
    public static TheoryData<string, int, int> Refusals => new()
    {
        { "start", C2s_TravelStart.Id, (int)ErrorType.POWER_STATUS_NO_ENOUGH },
        { "quick", C2s_TravelQuick.Id, (int)ErrorType.STONE_NOT_ENOUGH },
        { "award", C2s_TravelAward.Id, (int)ErrorType.BAG_NOT_ENOUGH },
    };

    /// <summary>
    /// Brings the travel to the step that is to be refused, refuses it without a reply message, and
    /// compares the screens, the travel and the purse with their state before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_by_status_alone_toasts_it_and_changes_neither_screen_nor_travel(string road, int msgId, int status)
    {
        _a.Enter();
        var stone = ActivityRig.Role.Stone;
        if (road == "start") Ui.Click(Hub, UIMain.IdTour);
        else StartRoute(1, 0);
        if (road == "award")
        {
            // One minute past the 90 of this route, so that the box offers the award.
            _a.Wall.Advance(TimeSpan.FromMinutes(91));
            _a.Until(() => _a.Element(Box, UITourBox.IdAward).ActiveSelf, "the travel's end");
        }
        var title = road == "start" ? "" : _a.Text(Box, UITourBox.IdTitle);
        // Set only after the travel was brought to its step, and with the title already read, so
        // the preparation runs on the usual answers.
        _a.Server.Reply(msgId, status);
        switch (road)
        {
            case "start":
                Ui.Click(ShownRoutes()[1].GameObjectParam!);
                break;
            case "quick":
                Ui.Click(Box, UITourBox.IdQuick);
                _a.W.Dialogs.Press("确定");
                break;
            default:
                Ui.Click(Box, UITourBox.IdAward);
                break;
        }
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo(status) && t.Color == Color.red), "the refusal");
        _a.Settle();
        // A full round of countdown frames includes one redraw, so a wrong change that would only
        // show then is caught as well.
        Ui.Frames(UITourBox.CountdownFrames);
        var travel = ActivityRig.Model<TravelModel>();
        if (road == "start")
        {
            Assert.True(Tour.Owner.ActiveSelf);
            // The hub stays hidden while the choice is open.
            Assert.False(Box.Owner.ActiveSelf || Hub.Owner.ActiveSelf);
            Assert.Equal(0, travel.TravelId);
        }
        else
        {
            Assert.True(Box.Owner.ActiveSelf);
            Assert.Equal(title, _a.Text(Box, UITourBox.IdTitle));
            // Only the refused quick finish leaves a running countdown; on the award road the
            // travel had already ended.
            Assert.Equal(road == "quick", Box.isUpdate);
            Assert.Equal(4401, travel.TravelId);
            Assert.DoesNotContain(4401, travel.CompleteTravels);
        }
        Assert.Equal(stone, ActivityRig.Role.Stone);
    }

    /// <summary>
    /// Holds back the answers to start, quick finish and award in turn. Each time the order is the
    /// same: hold, press, unblock, close the screen, release. The late answer must change the model
    /// but open no screen.
    /// </summary>
    [Fact]
    public void Answers_that_come_after_their_screen_closed_open_nothing_and_the_next_opening_shows_them()
    {
        _a.Enter();
        var travel = ActivityRig.Model<TravelModel>();
        // the start: the choice was closed, so neither the box opens nor the hub is left
        Ui.Click(Hub, UIMain.IdTour);
        Ui.Click(Tour.areas[1].Owner);
        // The hold has to be in place before the press, or the answer could arrive while the
        // screen is still open.
        var held = _a.Hold(C2s_TravelStart.Id);
        Ui.Click(ShownRoutes()[0].GameObjectParam!);
        _a.Unblock(held, "the start");
        Ui.Click(Tour, UITour.IdClose);
        _a.Release(held);
        // No screen shows the late answer, so the model is what tells that it was taken.
        _a.Until(() => travel.TravelId == 4401, "the late start taken");
        // Some frames more, so that a screen opened late by the answer would be seen by the checks
        // below.
        Ui.Frames(10);
        Assert.False(Tour.Owner.ActiveSelf || Box.Owner.ActiveSelf);
        Assert.True(Hub.Owner.ActiveSelf);
        Ui.Click(Hub, UIMain.IdTour);
        Assert.True(Box.Owner.ActiveSelf && !Tour.Owner.ActiveSelf);
        Assert.Equal(UITourBox.RunningTitle, _a.Text(Box, UITourBox.IdTitle));

        // the quick finish: the closed box stays closed and opens finished
        held = _a.Hold(C2s_TravelQuick.Id);
        Ui.Click(Box, UITourBox.IdQuick);
        _a.W.Dialogs.Press("确定");
        _a.Unblock(held, "the quick finish");
        Ui.Click(Box, UITourBox.IdClose);
        // Read while the answer is still held, so the drop waited for below can only come from it.
        var stone = ActivityRig.Role.Stone;
        _a.Release(held);
        _a.Until(() => ActivityRig.Role.Stone < stone, "the late quick finish taken");
        Ui.Frames(10);
        Assert.False(Box.Owner.ActiveSelf);
        Ui.Click(Hub, UIMain.IdTour);
        Assert.Equal(UITourBox.FinishedTitle, _a.Text(Box, UITourBox.IdTitle));
        Assert.False(Box.isUpdate);

        // the award: nothing reopens, and the travel button offers the routes again
        held = _a.Hold(C2s_TravelAward.Id);
        Ui.Click(Box, UITourBox.IdAward);
        _a.Unblock(held, "the award");
        Ui.Click(Box, UITourBox.IdClose);
        _a.Release(held);
        // The travel's id going back to 0 shows that the award was taken although the box was
        // closed.
        _a.Until(() => travel.TravelId == 0, "the late award taken");
        Ui.Frames(10);
        Assert.False(Box.Owner.ActiveSelf || Tour.Owner.ActiveSelf);
        Assert.True(Hub.Owner.ActiveSelf);
        Assert.Contains(4401, travel.CompleteTravels);
        Ui.Click(Hub, UIMain.IdTour);
        Assert.True(Tour.Owner.ActiveSelf);
        // Closing the box and opening the choice must not have asked for the award a second time.
        Assert.Equal(1, _a.SentCount(C2s_TravelAward.Id));
    }
}
