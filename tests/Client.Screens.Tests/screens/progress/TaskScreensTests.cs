/*
 * Exercises the task screens, the trace list and the chat ticker from the hub, each test with its
 * own rig and a fresh entry into the local game. Actions go through clicks and picks, or through
 * messages pushed as if by the server; results are read from the drawn rows, from the client's
 * models and, where it matters, from the local game's own role data. Replies arrive later than the
 * click that caused them, so Until stands between an action and the checks that depend on its
 * reply. Screens and rows are often fetched once and used again, which relies on their being kept.
 */
using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Progress;

/// <summary>Tasks taken and handed in through the dialogue, the task log, the drawer, the trace list and the ticker, against the local game.</summary>
[Collection(Collections.World)]
public sealed class TaskScreensTests : IDisposable
{
    private readonly HubRig _h = new();
    public void Dispose() => _h.Dispose();

    private UiDriver Ui => _h.Ui;
    private static TaskModel Tasks => Mgrs.ModelMgr.GetModel<TaskModel>()!;
    private UIQuickQuest Drawer => Ui.Screen<UIQuickQuest>();

    /// <summary>
    /// Reads the rows anew on every call, so it can serve as the condition of a wait. The text sits
    /// on the row's own object here, while the log's rows keep it in a named part.
    /// </summary>
    private List<string> DrawerRows()
        => UIList.ShownRows(Ui.Find(Drawer, UIQuickQuest.IdLayout)).Select(r => r.GetComponentFromGameObject<UiText>()!.Text).ToList();

    private List<string> LogRows()
        => UIList.ShownRows(Ui.Find(Ui.Screen<UIQuest>(), UIQuest.IdRoot)).Select(r => r.GetComponentFromList<UiText>("txt_quest")!.Text).ToList();

    [Fact]
    public void A_task_talk_tells_the_server_at_every_pick_a_choice_takes_the_task_the_drawer_and_log_show_it_and_handing_it_in_pays()
    {
        _h.Enter();
        var talk = _h.OpenTalk(ChoiceActionTests.MasterAt, i => i is MapItemNpc { Ntemplate.ID: 3900 });
        Assert.Equal(("老镖头", "友好"), (TalkRig.Text(UITalk.IdName), TalkRig.Text(UITalk.IdFriend)));
        // Task talks first, then the everyday talks that the friendship 150 and no school allow.
        Assert.Equal(new[] { "押一趟镖", "送封信", "镖局庆典", "镖局差事", "老主顾", "初出茅庐" }, talk.Entries());

        // The talk waits like any request; the server's reply of its id, which nothing reads, ends the wait.
        _h.Pick("押一趟镖");
        // The veil comes up within the pick itself, before any reply, so this must be read before
        // the wait below.
        Assert.True(_h.W.Dialogs.WaitShown);
        _h.Until(() => !_h.W.Dialogs.WaitShown, "the talk's reply");
        // Closing and opening again returns to the first menu, where the same task talk can be
        // picked a second time.
        _h.Press<UITalk>(UITalk.IdClose);
        _h.Press<UIMain>(UIMain.IdMapTrigger);
        _h.Pick("押一趟镖");
        // Two picks of one talk must give two requests: the client may not remember that it has
        // already told the server.
        _h.Until(() => _h.Sent<C2s_MapTalk>(C2s_MapTalk.Id).Count == 2, "a talk request at each pick");
        Assert.All(_h.Sent<C2s_MapTalk>(C2s_MapTalk.Id), t => Assert.Equal((3900, 3914), (t.npcid, t.talkid)));
        _h.Until(() => !_h.W.Dialogs.WaitShown, "the second talk's reply");
        Assert.DoesNotContain(C2s_MapTalk.Id, _h.W.Services.Game.Unanswered);
        Assert.Empty(_h.W.T.Errors);

        _h.Pick("接镖");
        // The model changes first and the drawer is awaited separately, as the choice itself does
        // not add the task; the server's answer does.
        _h.Until(() => Tasks.MainTasks.ContainsKey(3900), "the task taken");
        _h.Until(() => DrawerRows().Contains("<color=#00ff00>【剧】押镖</color>把镖押到山林。<color=#ff0000>(0/1)</color>"), "the drawer's row");

        // The daily tasks are full: the server refuses a fourth.
        _h.Press<UIMain>(UIMain.IdMapTrigger);
        _h.Pick("送封信");
        _h.Pick("接镖");
        // The expected toast is looked up by the error's code, so the test follows the client's
        // own text for it.
        _h.Until(() => _h.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo((int)ErrorType.DAYQUEST_MAX)), "the refusal");
        Assert.False(Tasks.DayTasks.ContainsKey(3901));

        // Progress made on the server and pushed: the character now hands the task in.
        _h.W.Services.Game.World.Roles["20001"].MainTasks[3900].c_pro = 1;
        _h.Peer.Push(new S2c_MapUpdateTaskPro { tasks = { new S_Task { id = 3900, c_pro = 1, t_pro = 1 } } });
        _h.Until(() => Tasks.MainTasks[3900].c_pro == 1, "the progress");
        var bag = Mgrs.ModelMgr.GetModel<BagModel>()!;
        // Taken before the hand-in, so that the award is measured as a difference. The second
        // element has no name of its own and is read as Item2 below.
        var before = (HubRig.Role.Gold, bag.GetItemNum(1));
        _h.W.T.Frames(61);
        _h.Press<UIMain>(UIMain.IdMapTrigger);
        // The first entry has changed from taking the task to handing it in, on the same dialogue
        // object fetched at the start.
        Assert.Equal("镖到了", talk.Entries()[0]);
        _h.Pick("镖到了");
        _h.Pick("交镖");
        _h.Until(() => !Tasks.MainTasks.ContainsKey(3900), "the task handed in");
        _h.Until(() => _h.Toasts.Any(t => t.Text == "获得<color=#00ff00>金疮药x2</color>"), "the award toast");
        // The award is 60 gold and two of item 1, which agrees with the x2 in the toast.
        Assert.Equal((before.Gold + 60, before.Item2 + 2), (HubRig.Role.Gold, bag.GetItemNum(1)));
        // Handing in moves the id from the running tasks to the completed ones; it is not merely
        // dropped.
        Assert.Contains(3900, Tasks.CompleteMainTasks);
        Assert.DoesNotContain(DrawerRows(), r => r.Contains("押镖", StringComparison.Ordinal));
    }

    [Fact]
    public void A_task_talk_moves_on_the_unfinished_talk_tasks_of_its_character_and_its_reply_is_taken_quietly()
    {
        _h.Enter();
        // Started before the pick, so that it records the order of the replies: the progress has
        // to come before the talk's own reply.
        using var trace = new TraceLog();
        _h.OpenTalk(new Vector2(8, 11.5f), i => i is MapItemNpc { Ntemplate.ID: 600 });
        // The starting point of the comparison below: task 600 is already done at 1, task 601
        // stands at 0.
        Assert.Equal((1, 0), (Tasks.DayTasks[600].c_pro, Tasks.DayTasks[601].c_pro));
        _h.Pick("柴火还不够");
        Assert.True(_h.W.Dialogs.WaitShown);
        _h.Until(() => trace.Steps.Contains("reply " + C2s_MapTalk.Id), "the talk's reply");
        // The veil must be gone as soon as the talk's reply is recorded, with no further wait.
        Assert.False(_h.W.Dialogs.WaitShown);
        // The progress came first; the errand already done stays as it was, the one of two talks counts one.
        Assert.True(trace.IndexOf("reply " + S2c_MapUpdateTaskPro.Id) is >= 0 and var at && at < trace.IndexOf("reply " + C2s_MapTalk.Id));
        // Task 600 stays at 1 instead of rising to 2, while 601 goes from 0 to 1.
        Assert.Equal((1, 1), (Tasks.DayTasks[600].c_pro, Tasks.DayTasks[601].c_pro));
        // The client's number could come from the message alone; the server's own record has to
        // say the same.
        Assert.Equal(1, _h.W.Services.Game.World.Roles["20001"].DayTasks[601].c_pro);
        Assert.Empty(_h.W.T.Errors);
    }

    [Fact]
    public void The_log_opens_on_the_daily_tab_counts_against_the_maximum_and_gives_up_after_asking()
    {
        _h.Enter();
        _h.Press<UIMain>(UIMain.IdQuest);
        var log = Ui.Screen<UIQuest>();
        Assert.False(HubRig.Shown<UIMain>());
        // The tabs are numbered: 1 is the daily one, shown first, and 0 the main one.
        Assert.Equal(1, log.curTask);
        Assert.Equal(3, LogRows().Count);
        // The count is red at the maximum, 3/3, and turns green below it, as 2/3 does after a task
        // is given up.
        Assert.Equal("<color=#ff0000>3/3</color>", UiDriver.Text(Ui.Find(log, UIQuest.IdMission)));
        var points = Ui.Find(log, UIQuest.IdRedPoints).GetComponent<UIParams>()!.ListParam;
        Assert.Equal(new[] { true, true, false }, points.Select(p => p.ActiveSelf));

        var rows = UIList.ShownRows(Ui.Find(log, UIQuest.IdRoot));
        // The record is kept now, because after the task is given up this row may no longer show
        // it.
        var newest = (S_Task)rows[0].ObjectParam!;
        Ui.Click(rows[0].GetComponentFromList("btn_quest")!);
        Assert.Equal((UIQuest.GiveUpTitle, UIQuest.GiveUpText), (_h.W.Dialogs.LastBox!.Title, _h.W.Dialogs.LastBox.Content));
        // Cancelling must leave the task in place: the same row is clicked again, and afterwards
        // exactly one of the three tasks is gone.
        _h.W.Dialogs.Press("取消");
        Ui.Click(rows[0].GetComponentFromList("btn_quest")!);
        _h.W.Dialogs.Press("确定");
        _h.Until(() => LogRows().Count == 2, "the task given up");
        Assert.False(Tasks.DayTasks.ContainsKey(newest.id));
        Assert.Equal("<color=#00ff00>2/3</color>", UiDriver.Text(Ui.Find(log, UIQuest.IdMission)));

        // A day change clears nothing held, and the log draws its tab again; the red points wait for the next show.
        Tasks.DayTasks.Clear();
        _h.Peer.Push(1207);
        _h.Until(() => LogRows().Count == 0, "the tab drawn again");
        // The daily tab's point is still lit although no daily task is left, since the points are
        // not worked out again here.
        Assert.True(points[1].ActiveSelf);

        // The main tab: no give-up button and no count.
        Ui.Click(Ui.Find(log, UIQuest.IdToggles).GetChild(1)!);
        Assert.Equal(0, log.curTask);
        Assert.Equal(new[] { "<color=#00ff00>为民除害</color>除掉城外山林的野狼。<color=#ff0000>(1/3)</color>" }, LogRows());
        // This would pass on an empty list as well; the check before it has shown that there is
        // one row.
        Assert.All(UIList.ShownRows(Ui.Find(log, UIQuest.IdRoot)), r => Assert.False(r.GetComponentFromList("btn_quest")!.ActiveSelf));
        // Asks for the state in the hierarchy, so a count hidden through its parent counts as
        // hidden too.
        Assert.False(Ui.Find(log, UIQuest.IdMission).ActiveInHierarchy);
        Ui.Click(Ui.Find(log, UIQuest.IdToggles).GetChild(2)!);
        Assert.True(Ui.Find(log, UIQuest.IdNone).ActiveSelf);
        Assert.Empty(LogRows());

        Ui.Click(log, UIQuest.IdClose);
        Assert.True(HubRig.Shown<UIMain>());
    }

    [Fact]
    public void The_drawer_slides_out_and_stays_out_while_another_screen_hides_the_hub()
    {
        _h.Enter();
        var panel = Ui.Find(Drawer, UIQuickQuest.IdPanel).Rect();
        Assert.Equal(UIQuickQuest.questFalsePoxX, panel.AnchoredPosition.X);
        // One main and three daily tasks, the same that the log shows under its tabs; the main one
        // comes first.
        Assert.Equal(4, DrawerRows().Count);
        Assert.StartsWith("<color=#00ff00>【剧】为民除害</color>", DrawerRows()[0], StringComparison.Ordinal);

        _h.Press<UIQuickQuest>(UIQuickQuest.IdHandle);
        Ui.Step(0.25f);
        // After a quarter of a second the panel must be on its way, at least 80 units from both
        // ends. A jump straight to the end, or no movement at all, fails here.
        Assert.InRange(panel.AnchoredPosition.X, UIQuickQuest.questFalsePoxX + 80, UIQuickQuest.questTruePoxX - 80);
        Ui.Step(0.3f);
        // By now 0.55 seconds have passed and the slide is over; positions are compared to two
        // decimals.
        Assert.Equal(UIQuickQuest.questTruePoxX, panel.AnchoredPosition.X, 2);
        Assert.Equal(1, Ui.Find(Drawer, UIQuickQuest.IdHandle).GetChild(0)!.LocalScale.X);

        // The bag hides the hub and the drawer with it. Neither the state nor the position may be
        // reset when both return.
        _h.Press<UIMain>(UIMain.IdBag);
        Assert.False(HubRig.Shown<UIQuickQuest>());
        Ui.Click(Ui.Screen<UIBag>(), UIBag.IdClose);
        Assert.True(HubRig.Shown<UIQuickQuest>());
        Assert.True(Drawer.questState);
        Assert.Equal(UIQuickQuest.questTruePoxX, panel.AnchoredPosition.X, 2);
    }

    [Fact]
    public void The_trace_lists_transports_then_npcs_by_what_they_offer_then_monsters_and_find_walks_the_hero()
    {
        _h.Enter();
        _h.Press<UIMain>(UIMain.IdTrace);
        var trace = Ui.Screen<UITrace>();
        Assert.True(HubRig.Shown<UIMain>());
        var shown = trace.Shown;
        // TakeWhile stops at the first other row, so the three transports must stand together at
        // the top.
        Assert.Equal(3, shown.TakeWhile(r => r.isTransport).Count());
        Assert.Equal("<color=#003DCC>(47,16)</color>", shown[0].Pos);
        // The name's colour marks where the characters end; what is left after them is taken as
        // monsters and checked for its own colour.
        var npcs = shown.Skip(3).TakeWhile(r => r.Name.StartsWith("<color=#175E00>", StringComparison.Ordinal)).ToList();
        // The weights 4, 2 and 1 make a task outweigh the rest together: task alone gives 4, raid
        // and title give 3. The sort is stable, so characters with equal weight keep the order
        // shown and their order is not tested.
        Assert.Equal(npcs.OrderByDescending(r => (r.haveTask ? 4 : 0) + (r.haveRaid ? 2 : 0) + (r.Title.Length > 0 ? 1 : 0)).Select(r => r.npcId), npcs.Select(r => r.npcId));
        var master = npcs.Single(r => r.npcId == 3900);
        Assert.True(master.haveTask);
        Assert.Equal(("<color=#175E00>老镖头</color>", "<color=#175E00><镖局></color>", "<color=#175E00>(38,20)</color>"), (master.Name, master.Title, master.Pos));
        var monsters = shown.Skip(3 + npcs.Count).ToList();
        Assert.All(monsters, m => Assert.StartsWith("<color=#A51100>", m.Name, StringComparison.Ordinal));
        // Monsters stand by falling id, whatever they offer.
        Assert.Equal(monsters.Select(m => m.npcId).OrderByDescending(i => i), monsters.Select(m => m.npcId));

        // Finds the row by the identity of its record, so the row must hold the very object listed
        // in Shown.
        var row = UIList.ShownRows(Ui.Find(trace, UITrace.IdLayout)).Single(r => r.ObjectParam == master);
        Assert.True(row.GetComponentFromList("img_quest")!.ActiveSelf);
        Ui.Click(row.GetComponentFromList("btn_find")!);
        Assert.False(HubRig.Shown<UITrace>());
        var ctrl = MapManager.MainHero!.Ctrl!;
        // A hero who has not set off yet is not moving either, so the item button of the master is
        // what proves the arrival.
        _h.Until(() => !ctrl.IsMoving && !ctrl.seeker!.IsWaiting && HubRig.Hub.TriggerItem is MapItemNpc { Ntemplate.ID: 3900 }, "the hero beside the master");
    }

    [Fact]
    public void A_crowded_maps_trace_shows_its_first_rows_at_once_then_the_rest_and_a_row_filled_later_walks_the_hero_to_its_place()
    {
        _h.Enter();
        CrowdedMaps.AddNpcs(300);
        // The characters were added after the role had entered; the login data is pushed again,
        // and the next wait holds until the map counts more than 300 of them.
        _h.Peer.Push(_h.LoginData("20001"));
        _h.Until(() => MsgCenter.Instance.GetManager<MapManager>()?.GetNPCs().Count > 300, "the crowded map");
        _h.UntilHub();
        _h.Press<UIMain>(UIMain.IdTrace);
        var trace = Ui.Screen<UITrace>();
        var layout = Ui.Find(trace, UITrace.IdLayout);
        // The list must be longer than two frames can fill; otherwise it might be complete before
        // the checks on the unfinished state.
        Assert.True(trace.Shown.Count > 2 * UIList.RowsPerFrame);
        Assert.True(UIList.Building(layout));
        var first = UIList.ShownRows(layout);
        Assert.InRange(first.Count, 1, UIList.RowsPerFrame);
        // The rows present so far are the head of the list in its order, with none skipped.
        Assert.Equal(trace.Shown.Take(first.Count), first.Select(r => r.ObjectParam));

        _h.Until(() => !UIList.Building(layout), "the trace built");
        var rows = UIList.ShownRows(layout);
        Assert.Equal(trace.Shown, rows.Select(r => r.ObjectParam));
        // Rows filled in later frames must carry the name and place of their own record, as a
        // mixed-up index would show here.
        Assert.All(rows, r => Assert.Equal(
            (((UITrace.Trace)r.ObjectParam!).Name, ((UITrace.Trace)r.ObjectParam!).Pos),
            (UiDriver.Text(r.GetComponentFromList("txt_name")!), UiDriver.Text(r.GetComponentFromList("txt_coord")!))));

        // Scrolled to the bottom, the last row filled finds its own place.
        var view = layout.Parent!.GetComponent<ScrollView>()!;
        // The drag starts on a row's button and is far longer than the list, so the view stops at
        // its end, position 0.
        Ui.Drag(rows[0].GetComponentFromList("btn_find")!, new Vector2(0, 100_000));
        Assert.Equal(0f, view.VerticalPosition);
        var last = (UITrace.Trace)rows[^1].ObjectParam!;
        Ui.Click(rows[^1].GetComponentFromList("btn_find")!);
        Assert.False(HubRig.Shown<UITrace>());
        // Compares the target the hero was given and does not wait for the walk.
        Assert.Equal(last.RealPos, MapManager.MainHero!.Ctrl!.finalTarget);
    }

    [Fact]
    public void The_trace_opened_again_draws_no_row_whose_record_shows_the_same_and_its_rows_hold_the_new_records()
    {
        _h.Enter();
        _h.Press<UIMain>(UIMain.IdTrace);
        var trace = Ui.Screen<UITrace>();
        var layout = Ui.Find(trace, UITrace.IdLayout);
        // A row drawn again would overwrite the mark, so marks that survive the second opening
        // show which rows were left as they were.
        foreach (var row in UIList.ShownRows(layout)) UiDriver.MarkText(row.GetComponentFromList("txt_name")!);
        // Copied, so that the records of the first opening can still be compared once Shown has
        // been filled again.
        var first = trace.Shown.ToList();
        Ui.Click(trace, UITrace.IdClose);

        _h.Press<UIMain>(UIMain.IdTrace);
        var rows = UIList.ShownRows(layout);
        Assert.Equal(first.Count, rows.Count);
        Assert.All(rows, r => Assert.Equal(UiDriver.Mark, UiDriver.Text(r.GetComponentFromList("txt_name")!)));
        Assert.Equal(trace.Shown, rows.Select(r => r.ObjectParam));
        // The texts are the old ones but the records are not: no row may keep a record from the
        // first opening.
        Assert.DoesNotContain(rows, r => first.Contains(r.ObjectParam));
        var master = trace.Shown.Single(r => r.npcId == 3900);
        // The click goes through a row that was not drawn again, so it shows that the button acts
        // on the new record.
        Ui.Click(rows.Single(r => r.ObjectParam == master).GetComponentFromList("btn_find")!);
        var ctrl = MapManager.MainHero!.Ctrl!;
        _h.Until(() => !ctrl.IsMoving && !ctrl.seeker!.IsWaiting && HubRig.Hub.TriggerItem is MapItemNpc { Ntemplate.ID: 3900 }, "the hero beside the master");
    }

    [Fact]
    public void A_chat_line_shows_on_the_ticker_for_three_seconds_while_the_hub_is_shown_and_not_while_it_is_hidden()
    {
        _h.Enter();
        var ticker = Ui.Screen<UIQuickTalk>();
        var strip = Ui.Find(ticker, UIQuickTalk.IdRoot);
        Assert.False(strip.ActiveSelf);
        // The sender is a VIP of school 1, which gives both icons in the expected line. The second
        // line's sender has neither VIP nor a school icon, and its school is 9.
        _h.Peer.Push(new Msg_Chat { chat = new S_Chat { channel = 0, senderRoleId = "20002", senderName = "阿<b>奴</b>", content = "有人吗", schoolId = 1, isVip = true } });
        _h.Until(() => strip.ActiveSelf, "the line on the strip");
        // The name goes through the same clean-up as on the screen, so its tag must not reach the
        // strip as markup.
        Assert.Equal("<color=#E9DB85>【附近】</color><quad src=chat/lt_mingshi width=2/><quad src=chat/school_1 width=4/><color=#E9DB85>【"
                     + PlayerText.Sanitize("阿<b>奴</b>") + "】：有人吗</color>", UiDriver.Text(strip.GetChild(0)!));
        Ui.Step(2f);
        _h.Peer.Push(new Msg_Chat { chat = new S_Chat { channel = 2, senderRoleId = "20002", senderName = "阿奴", content = "在吗", schoolId = 9 } });
        _h.Until(() => ticker.Shown.Count == 2, "the second line");
        Assert.Equal("<color=#E9DB85>【世界】</color><color=#E9DB85>【阿奴】：在吗</color>", ticker.Shown[1]);
        // The strip is 4.5 seconds old here but the second line only 2.5, so it still shows; a
        // further 0.6 makes 3.1 and hides it. Each new line starts the three seconds again.
        Ui.Step(2.5f);
        Assert.True(strip.ActiveSelf);
        Ui.Step(0.6f);
        Assert.False(strip.ActiveSelf);

        // Own lines and voice lines; a horn line goes to the banner, not the ticker.
        _h.Peer.Push(new Msg_Chat { chat = new S_Chat { channel = 1, senderRoleId = RoleModel.RoleId, senderName = "我自己", content = "<b>好</b>" } });
        _h.Peer.Push(new Msg_Chat { chat = new S_Chat { channel = 0, senderRoleId = "20002", senderName = "阿奴", isVoice = true } });
        _h.Peer.Push(new Msg_Chat { chat = new S_Chat { channel = 3, senderRoleId = "20002", senderName = "阿奴", content = "喊话" } });
        // The horn line is awaited in its channel's cache, so the count of 4 is read after it has
        // arrived; had it reached the ticker, there would be 5.
        _h.Until(() => ticker.Shown.Count == 4 && Mgrs.ModelMgr.GetModel<ChatModel>()!.GetChannel(3)!.chats.Count > 0, "the own and voice lines");
        // The own line shows 我 in place of the name sent, and the voice line shows a fixed text
        // with the sender's name put in.
        Assert.Equal(new[]
        {
            "<color=#E9DB85>【门派】</color><color=#E9DB85>【我】：" + PlayerText.Sanitize("<b>好</b>") + "</color>",
            "<color=#E9DB85>【附近】</color>" + UIQuickTalk.OwnVoice.Replace("我", "阿奴", StringComparison.Ordinal),
        }, ticker.Shown.Skip(2));
        Ui.Step(3.1f);

        _h.Press<UIMain>(UIMain.IdBag);
        _h.Peer.Push(new Msg_Chat { chat = new S_Chat { channel = 1, senderRoleId = "20002", senderName = "阿奴", content = "人呢" } });
        // The ticker gives no sign of a line it ignores, so the wait is on the model; only then do
        // an unchanged count and a hidden strip mean anything.
        _h.Until(() => Mgrs.ModelMgr.GetModel<ChatModel>()!.GetChannel(1)!.chats.Count > 0, "the line cached");
        Assert.Equal(4, ticker.Shown.Count);
        Assert.False(strip.ActiveSelf);
    }
}
