/*
 * Opens the mailbox from the hub, clicks through its tabs, rows and mail tip, and checks the
 * widgets, the client's EmailModel, the local game's role and the frames sent. Open must run
 * before the row and tip helpers, because it sets the clocks, enters the world and shows the
 * mailbox. A row widget carries its S_Mail in ObjectParam, which is how Listed and Row turn
 * widgets back into mail ids. Clicks send requests whose replies change the model and redraw the
 * screens, so tests wait with Until or Settle before reading or clicking on. Several tests first
 * alter the role on the server, script an answer or push a message to reach a rare state.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Items;

/// <summary>
/// The mailbox and the mail tip of the sample role, opened from the hub and played against the local game, both
/// clocks starting at <see cref="Start"/>. Its mails, in stored order: 5001 expired, 5002 unread with two
/// attachments, 5003 read without any, 5004 taken but never opened, 5005 unread with one attachment and expiring at
/// the next midnight.
/// </summary>
[Collection(Collections.World)]
public sealed class MailTests : IDisposable
{
    /// <summary>
    /// A fixed moment makes the remaining days and the expiries repeatable, whatever the machine's
    /// own date.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 9, 10, 0, 0, DateTimeKind.Local);

    private readonly HubRig _h = new();
    public void Dispose() => _h.Dispose();

    private UiDriver Ui => _h.Ui;
    private LocalGame Game => _h.W.Services.Game;
    private static UIEmail Box => Mgrs.UiMgr.GetUI<UIEmail>()!;
    private static UIMailTip Tip => Mgrs.UiMgr.GetUI<UIMailTip>()!;
    private static EmailModel Mails => Mgrs.ModelMgr.GetModel<EmailModel>()!;
    private IReadOnlyList<(string Text, Color Color)> Toasts => _h.Toasts;

    /// <summary>
    /// The clocks are set before entering, so the mails are judged against Start from the first
    /// frame. The game's clock is a function that reads the wall again at each call, so advancing
    /// the wall moves both sides together.
    /// </summary>
    private UIEmail Open()
    {
        var wall = _h.W.T.World.Wall;
        wall.Set(Start);
        Game.Clock = () => wall.Now;
        _h.Enter();
        Ui.Click(HubRig.Hub, UIMain.IdMail);
        return Box;
    }

    /// <summary>
    /// Lists the mail ids in display order. Hidden rows are skipped, as they are not part of what
    /// the player sees.
    /// </summary>
    private static List<long> Listed() => Box.Rows.Where(r => r.Owner.ActiveSelf).Select(r => ((S_Mail)r.ObjectParam!).Uid).ToList();

    /// <summary>
    /// Finds the row now showing a mail and throws if none does. Rows are reused for other mails
    /// when the list moves, so look the row up again after a redraw instead of keeping it.
    /// </summary>
    private static UIParams Row(long uid) => Box.Rows.First(r => r.Owner.ActiveSelf && ((S_Mail)r.ObjectParam!).Uid == uid);

    private static string Part(UIParams row, string name) => UiDriver.Text(row.GetComponentFromList(name)!);

    private static bool Shown(UIParams row, string name) => row.GetComponentFromList(name)!.ActiveSelf;

    /// <summary>
    /// The tab constant is also the position of the tab's widget in the ListParam, so the two
    /// orders must agree.
    /// </summary>
    private void Tab(int type) => Ui.Click(Ui.Find(Box, UIEmail.IdTabs).GetComponent<UIParams>()!.ListParam[type]);

    /// <summary>
    /// Does not wait: the tip has to show the mail on the click itself, before any reply. Use this
    /// where the read request is examined, and ReadMail where the next step is another click.
    /// </summary>
    private void OpenMail(long uid)
    {
        Ui.Click(Row(uid).Owner);
        Assert.True(Tip.Owner.ActiveSelf);
        Assert.Equal(uid, Tip.CurrMail!.Uid);
    }

    /// <summary>Opens the mail's tip and waits, as a player does, for the read reply to take the waiting veil away.</summary>
    private void ReadMail(long uid)
    {
        OpenMail(uid);
        Settle();
    }

    private bool TipShown(int id) => Ui.Find(Tip, id).ActiveSelf;

    private int Sent(int id) => _h.Peer.Frames.Count(f => f.MsgId == id);

    /// <summary>
    /// Two waiting signs are checked, the dialogs' and that of UIWait. The pattern also holds when
    /// UIWait has no instance yet.
    /// </summary>
    private void Settle() => _h.Until(() => !_h.W.Dialogs.WaitShown && UIWait.Instance is not { IsWaiting: true }, "the replies taken");

    public static TheoryData<double, int> DaysLeftCases => new()
    {
        // days until the expiry, days shown
        { 5.7, 5 }, { 0.4, 1 }, { 0.01, 1 }, { 1, 1 }, { 1.99, 1 }, { 2, 2 }, { 19.6, 19 },
    };

    /// <summary>
    /// Whole days are cut off, not rounded, and the result is raised to at least 1. So 1.99 gives
    /// 1, and 0.01, about a quarter of an hour, is cut to 0 and then shown as 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(DaysLeftCases))]
    public void The_days_left_are_truncated_and_under_one_day_show_one(double days, int shown)
        => Assert.Equal(shown, UIEmail.DaysLeft(Start.AddDays(days), Start));

    [Fact]
    public void The_hub_button_opens_the_mailbox_newest_first_with_the_days_left_and_closing_shows_the_hub()
    {
        Open();
        Assert.True(Box.Owner.ActiveSelf);
        Assert.False(HubRig.Hub.Owner.ActiveSelf);
        // The expired mail is not listed but is counted.
        Assert.Equal("5/100", UiDriver.Text(Ui.Find(Box, UIEmail.IdCount)));
        Assert.Equal(new long[] { 5005, 5004, 5003, 5002 }, Listed());
        // 5005 ends at the next midnight, 14 hours after the 10:00 start, and so shows one day.
        Assert.Equal(new[] { "剩余时间：1天", "剩余时间：6天", "剩余时间：15天", "剩余时间：19天" },
            Listed().Select(u => Part(Row(u), "txt_remaing_v")));
        // In order: the title, the unread image, the read image, and the image that marks
        // attachments still waiting. 5004, already taken, lacks the last one.
        Assert.Equal(("新手礼物", true, false, true), (Part(Row(5002), "txt_from_v"), Shown(Row(5002), "img_mailUnread_v"), Shown(Row(5002), "img_mailRead_v"), Shown(Row(5002), "img_view_v")));
        Assert.False(Shown(Row(5004), "img_view_v"));
        Assert.False(Ui.Find(Box, UIEmail.IdEmpty).ActiveSelf);

        // Past the next midnight the last-day mail has expired too.
        Ui.Click(Box, UIEmail.IdClose);
        Assert.True(HubRig.Hub.Owner.ActiveSelf && MapManager.MainHero!.Owner.ActiveInHierarchy);
        // From 10:00 this leads to 01:00 on the next day, an hour past the expiry of 5005.
        _h.W.T.World.Wall.Advance(TimeSpan.FromHours(15));
        Ui.Click(HubRig.Hub, UIMain.IdMail);
        Assert.Equal(new long[] { 5004, 5003, 5002 }, Listed());
        // Expiry takes a mail off the list but not out of the count, which stays at five with two
        // mails expired.
        Assert.Equal("5/100", UiDriver.Text(Ui.Find(Box, UIEmail.IdCount)));
    }

    public static TheoryData<int, long[]> Tabs => new()
    {
        { UIEmail.TabAll, [5005, 5004, 5003, 5002] },
        // Unread is neither read nor taken; a mail taken but never opened counts as read.
        { UIEmail.TabUnread, [5005, 5002] },
        { UIEmail.TabRead, [5004, 5003] },
    };

    [Theory]
    [MemberData(nameof(Tabs))]
    public void Each_tab_lists_its_mails_newest_first(int tab, long[] uids)
    {
        Open();
        // The mailbox opens on the full list, so that case clicks nothing and checks the starting
        // tab as well.
        if (tab != UIEmail.TabAll) Tab(tab);
        Assert.Equal(tab, Box.CurrType);
        Assert.Equal(uids, Listed());
    }

    [Fact]
    public void Opening_an_unread_mail_shows_it_at_once_reads_it_and_refuses_to_delete_while_attachments_wait()
    {
        Open();
        Tab(UIEmail.TabUnread);
        OpenMail(5002);
        Assert.Equal(("新手礼物", "<color=#0B7BFD>2026年03月22日00点00分00秒\n</color><color=#00ff00>请收下</color>"),
            (UiDriver.Text(Ui.Find(Tip, UIMailTip.IdTitle)), UiDriver.Text(Ui.Find(Tip, UIMailTip.IdContent))));
        // The take button and the taken marker exclude each other here; a mail without
        // attachments, such as 5003 below, shows neither.
        Assert.Equal((true, false), (TipShown(UIMailTip.IdGet), TipShown(UIMailTip.IdIsGet)));
        Assert.Equal(2, Tip.Items.Count(c => c.Owner.ActiveSelf));
        Assert.Equal(5002, ((C2s_ReadMail)_h.Peer.NextRequest(C2s_ReadMail.Id)).mailId);

        // The read reply redraws the unread tab beneath, which keeps its tab.
        _h.Until(() => !Listed().Contains(5002), "the mailbox redrawn after the read");
        Assert.Equal((UIEmail.TabUnread, true), (Box.CurrType, Mails.GetMail(5002)!.IsRead));
        Settle();

        Ui.Click(Tip, UIMailTip.IdDelete);
        // The client itself refuses: the toast is there right after the click, and no delete
        // request follows.
        Assert.Equal(("请先领取附件后才能删除", Color.red), Toasts[^1]);
        _h.Heard();
        Assert.Equal(0, Sent(C2s_DeleteMail.Id));

        // A read mail sends no read request.
        Ui.Click(Tip, UIMailTip.IdClose);
        Tab(UIEmail.TabRead);
        OpenMail(5003);
        Assert.Equal((false, false, 0), (TipShown(UIMailTip.IdGet), TipShown(UIMailTip.IdIsGet), Tip.Items.Count(c => c.Owner.ActiveSelf)));
        // The one read request expected is that of 5002. Waiting for it and then for Heard lets
        // the exact count of one prove that opening 5003 sent nothing.
        _h.Until(() => Sent(C2s_ReadMail.Id) > 0, "the mail read");
        _h.Heard();
        Assert.Equal(1, Sent(C2s_ReadMail.Id));
    }

    [Fact]
    public void A_read_reply_draws_again_only_the_row_of_the_mail_it_read()
    {
        Open();
        // These are the row widgets themselves, kept to see whether the reply touches them.
        var others = Box.Rows.Where(r => r.Owner.ActiveSelf && ((S_Mail)r.ObjectParam!).Uid != 5002).ToList();
        // A mark is written over every title. Drawing a row puts the real title back, so a mark
        // that survives shows the row was left alone.
        foreach (var row in Box.Rows.Where(r => r.Owner.ActiveSelf)) UiDriver.MarkText(row.GetComponentFromList("txt_from_v")!);
        // The mail record is the one the row holds, read in place by the reply.
        ReadMail(5002);
        Assert.True(Shown(Row(5002), "img_mailRead_v") && !Shown(Row(5002), "img_mailUnread_v"));
        Assert.Equal(Mails.GetMail(5002)!.Title, Part(Row(5002), "txt_from_v"));
        Assert.All(others, r => Assert.Equal(UiDriver.Mark, Part(r, "txt_from_v")));

        // A new mail at the top moves every row down a place: each is drawn with its new mail.
        Ui.Click(Tip, UIMailTip.IdClose);
        _h.Peer.Push(new S2c_AddMail { newMail = new S_Mail { Uid = 9001, Title = "新信", ExpireTime = Start.AddDays(3) } });
        _h.Until(() => Listed().First() == 9001, "the new mail listed");
        // No mark may be left now, because each widget took over another mail and had to be drawn
        // again.
        Assert.All(Box.Rows.Where(r => r.Owner.ActiveSelf), r => Assert.Equal(((S_Mail)r.ObjectParam!).Title, Part(r, "txt_from_v")));
    }

    [Fact]
    public void A_mailbox_that_arrived_with_130_mails_lists_them_all_and_its_oldest_attachments_can_be_taken()
    {
        // Added on the server before entering, so they come with the role's data and not as
        // pushes. With the sample five that makes 130, of which expired 5001 is counted but not
        // listed, leaving 129.
        Game.World.Roles["20001"].Emails.AddRange(Enumerable.Range(1, 125).Select(i => new S_Mail { Uid = 6000 + i, Title = "来信", ExpireTime = Start.AddDays(10) }));
        Open();
        Assert.Equal("130/100", UiDriver.Text(Ui.Find(Box, UIEmail.IdCount)));
        var listed = Listed();
        Assert.Equal(129, listed.Count);
        // Later stored mails come first: 6125 was added last, and 5002 is the oldest that has not
        // expired.
        Assert.Equal((6125, 5002), (listed[0], listed[^1]));

        var bag = Mgrs.ModelMgr.GetModel<BagModel>()!;
        var iron = bag.GetItemNum(3);
        ReadMail(5002);
        Ui.Click(Tip, UIMailTip.IdGet);
        _h.Until(() => TipShown(UIMailTip.IdIsGet), "the taken marker");
        Assert.Equal(iron + 2, bag.GetItemNum(3));
    }

    [Fact]
    public void Taking_an_attachment_toasts_it_shows_the_taken_marker_and_the_items_are_in_the_bag()
    {
        Open();
        var bag = Mgrs.ModelMgr.GetModel<BagModel>()!;
        // Counted beforehand, because the bag already holds both items and the attachments add 5
        // and 2 to them.
        var (potions, iron) = (bag.GetItemNum(1), bag.GetItemNum(3));
        ReadMail(5002);
        Ui.Click(Tip, UIMailTip.IdGet);
        _h.Until(() => TipShown(UIMailTip.IdIsGet), "the taken marker");
        Assert.False(TipShown(UIMailTip.IdGet));
        Assert.Contains(("获得<color=#00ff00>金疮药x5</color>", Color.white), Toasts);
        // Toasts follow the order of the attachments, so the iron comes last.
        Assert.Equal(("获得<color=#00ff00>铁锭x2</color>", Color.white), Toasts[^1]);
        Assert.Equal((potions + 5, iron + 2), (bag.GetItemNum(1), bag.GetItemNum(3)));
        Assert.False(Shown(Row(5002), "img_view_v"));

        // An attachment previews its item; taken, the mail deletes, which closes the tip.
        Ui.Click(Tip.Items[0].Owner);
        Assert.Equal((UIItemTip.EItemTipsType.Shop, 1), (ItemRig.Tip.TipsType, ItemRig.Tip.Item!.ItemTemplate!.ID));
        Ui.Click(ItemRig.Tip, UIItemTip.IdClose);
        Ui.Click(Tip, UIMailTip.IdDelete);
        _h.Until(() => !Tip.Owner.ActiveSelf, "the tip closed by the delete");
        Assert.DoesNotContain(5002L, Listed());
        // The server's own list is checked too, so hiding the mail on the client would not be
        // enough.
        Assert.DoesNotContain(Game.World.Roles["20001"].Emails, m => m.Uid == 5002);
    }

    [Fact]
    public void A_mail_taken_but_never_opened_is_read_on_opening_shows_its_marker_and_an_afternoon_hour()
    {
        Open();
        OpenMail(5004);
        Assert.Equal((false, true), (TipShown(UIMailTip.IdGet), TipShown(UIMailTip.IdIsGet)));
        // 18点 shows a 24-hour clock; a 12-hour pattern would print 06 here.
        Assert.Equal("<color=#0B7BFD>2026年03月08日18点00分00秒\n</color><color=#00ff00>押镖所得</color>", UiDriver.Text(Ui.Find(Tip, UIMailTip.IdContent)));
        Assert.Equal(5004, ((C2s_ReadMail)_h.Peer.NextRequest(C2s_ReadMail.Id)).mailId);
        // The waiting veil has to go before the tip's delete button can be clicked.
        Settle();
        Ui.Click(Tip, UIMailTip.IdDelete);
        _h.Until(() => !Tip.Owner.ActiveSelf, "the tip closed by the delete");
        Assert.Equal(new long[] { 5005, 5003, 5002 }, Listed());
    }

    [Fact]
    public void Take_all_toasts_what_it_took_and_with_nothing_taken_tells_a_full_bag_from_nothing_waiting()
    {
        Open();
        // A full bag still takes attachments that grow stacks it holds.
        var role = Game.World.Roles["20001"];
        // Capacity is set to the number of entries in use, so no entry can be added. The iron and
        // potions of 5002 join stacks already held, while the pill of 5005 needs an entry of its
        // own.
        role.BagCount = role.Bags.Count;
        Ui.Click(Box, UIEmail.IdTakeAll);
        _h.Until(() => Mails.GetMail(5002)!.IsGet, "the stacking mail taken");
        Settle();
        Assert.False(Mails.GetMail(5005)!.IsGet);
        Assert.Equal(("获得<color=#00ff00>铁锭x2</color>", Color.white), Toasts[^1]);

        // The count is noted first so that the wait ends on a new toast and not on the one already
        // there.
        var before = Toasts.Count;
        Ui.Click(Box, UIEmail.IdTakeAll);
        _h.Until(() => Toasts.Count > before, "the reply's toast");
        Assert.Equal(("<color=#ff0000>背包已满,请整理之后再领取</color>", Color.white), Toasts[^1]);

        // With room again the pill can be taken, after which nothing waits and the next attempt
        // gets the other message.
        role.BagCount = 40;
        Ui.Click(Box, UIEmail.IdTakeAll);
        _h.Until(() => Mails.GetMail(5005)!.IsGet, "the last mail taken");
        Settle();
        Assert.Equal(("获得<color=#00ff00>精力丹x1</color>", Color.white), Toasts[^1]);
        before = Toasts.Count;
        Ui.Click(Box, UIEmail.IdTakeAll);
        _h.Until(() => Toasts.Count > before, "the reply's toast");
        Assert.Equal(("<color=#00ff00>没有附件可领取</color>", Color.white), Toasts[^1]);
        Assert.DoesNotContain(Listed(), u => Shown(Row(u), "img_view_v"));
    }

    [Fact]
    public void A_pushed_new_mail_appears_at_the_top_of_the_shown_tab()
    {
        Open();
        Tab(UIEmail.TabUnread);
        // The extra hour keeps the text at three days; at exactly three days, any time passing
        // would cut it to two.
        _h.Peer.Push(new S2c_AddMail { newMail = new S_Mail { Uid = 9001, Title = "新信", ExpireTime = Start.AddDays(3).AddHours(1) } });
        _h.Until(() => Listed().FirstOrDefault() == 9001, "the new mail listed");
        Assert.Equal((UIEmail.TabUnread, "6/100"), (Box.CurrType, UiDriver.Text(Ui.Find(Box, UIEmail.IdCount))));
        Assert.Equal(("新信", "剩余时间：3天"), (Part(Row(9001), "txt_from_v"), Part(Row(9001), "txt_remaing_v")));
    }

    [Fact]
    public void A_take_reply_for_a_mail_dated_at_the_start_of_the_calendar_shows_that_start_and_the_mailbox_still_takes_it()
    {
        Open();
        ReadMail(5002);
        // A DateTime cannot go below 1 January of year 1, and this expiry lies just two days and
        // eight hours above it. The tip shows a date earlier than the expiry, so the text must
        // stop at that lowest date instead of failing.
        var ancient = new S_Mail { Uid = 9002, Title = "古信", Content = "远古", ExpireTime = new DateTime(1, 1, 3, 8, 0, 0), Enclosure = { [1] = 2 } };
        _h.Peer.Push(new S2c_AddMail { newMail = ancient });
        // The take reply names its mail by id alone, so the mail has to be in the model before the
        // reply is pushed.
        _h.Until(() => Mails.GetMail(9002) != null, "the pushed mail held");
        // Nobody asked for this reply: it moves the tip from 5002 to the mail it names and toasts
        // that mail's attachments.
        _h.Peer.Push(new S2c_GetMail { mailId = 9002 });
        _h.Until(() => Tip.CurrMail?.Uid == 9002, "the tip showing the taken mail");
        Assert.Equal("<color=#0B7BFD>0001年01月01日00点00分00秒\n</color><color=#00ff00>远古</color>", UiDriver.Text(Ui.Find(Tip, UIMailTip.IdContent)));
        Assert.Equal((false, true), (TipShown(UIMailTip.IdGet), TipShown(UIMailTip.IdIsGet)));
        Assert.Equal(("获得<color=#00ff00>金疮药x2</color>", Color.white), Toasts[^1]);
        Assert.Empty(_h.W.T.Errors);
    }

    [Fact]
    public void Delete_all_asks_first_and_keeps_the_mails_whose_attachments_wait()
    {
        Open();
        Ui.Click(Box, UIEmail.IdDeleteAll);
        Assert.Equal(("提示", "是否删除所有邮件"), (_h.W.Dialogs.LastBox!.Title, _h.W.Dialogs.LastBox!.Content));
        _h.W.Dialogs.Press("确定");
        // 5003 has no attachments and 5004 was taken, so both go. The count falls from five to
        // two, so expired 5001 goes with them.
        _h.Until(() => Listed().Count == 2, "the mailbox redrawn");
        Assert.Equal(new long[] { 5005, 5002 }, Listed());
        Assert.Equal("2/100", UiDriver.Text(Ui.Find(Box, UIEmail.IdCount)));
    }

    [Fact]
    public void A_take_reply_naming_a_mail_no_longer_held_toasts_nothing_and_still_redraws()
    {
        Open();
        // The answer to taking 5005 names mail 999 but brings a real item, so the lookup fails
        // while there is still something to add.
        Game.Server.Answer(C2s_GetMail.Id, new S2c_GetMail { mailId = 999, addItems = { new S_BagItem { id = 8001, tempId = 9, num = 1 } } });
        ReadMail(5005);
        var before = Toasts.Count;
        Ui.Click(Tip, UIMailTip.IdGet);
        // No toast will come to wait for, so the logged warning marks the moment the reply was
        // handled.
        _h.Until(() => Ui.Log.Any(l => l.Text.Contains("mail not found id=999", StringComparison.Ordinal)), "the warning");
        Settle();
        Assert.Equal(before, Toasts.Count);
        // The added item reaches the bag, once, even though its mail is unknown, and the tip stays
        // on 5005.
        Assert.Equal(1, Mgrs.ModelMgr.GetModel<BagModel>()!.GetItems().Count(i => i.Id == 8001));
        Assert.Equal((true, 5005L), (Tip.Owner.ActiveSelf, Tip.CurrMail!.Uid));
        Assert.Empty(_h.W.T.Errors);
    }
}
