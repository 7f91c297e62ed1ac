/*
 * Drives the rankings screen by clicks from the hub and compares what its rows draw with the
 * boards the local game sends. Each test enters a role through the rig, opens the screen and waits
 * for it to show, then switches tabs with Choose or ChooseAndWait. Two sources are read side by
 * side: the texts of the rows under the layout roots, and the rig's count of board requests on the
 * wire. Replies are scripted through the rig's Alter and Hold, which must be in place before the
 * request they are meant for is answered.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Progress;

/// <summary>The rankings opened from the hub and played through their tabs against the local game's boards.</summary>
[Collection(Collections.World)]
public sealed class RankingsTests : IDisposable
{
    private readonly RivalryRig _r = new();
    public void Dispose() => _r.Dispose();

    private UiDriver Ui => _r.Ui;
    /// <summary>
    /// Looked up on each access instead of being kept; it still answers after the screen is closed,
    /// which the check that closing empties the boards needs.
    /// </summary>
    private static UIRank Rank => Mgrs.UiMgr.GetUI<UIRank>()!;

    private void Choose(int rankType)
    {
        // The place of a type in RankTabs must equal the place of its toggle in _toggles. A type
        // without a tab gives -1, and the index below then throws.
        var at = Array.FindIndex(RivalryScreens.RankTabs, t => t.Type == rankType);
        Ui.Click(Rank._toggles[at].Owner);
    }

    private void ChooseAndWait(int rankType)
    {
        Choose(rankType);
        // Needs a board that does arrive: a tab that asks for nothing would run into the wait's
        // failure. For a board already held and no veil up, the condition is met at once.
        _r.H.Until(() => Rank.ranks.ContainsKey(rankType) && !_r.H.W.Dialogs.WaitShown, "board " + rankType);
    }

    /// <summary>
    /// Gives the first active panel, or -1 when none is active. It does not tell whether a second
    /// one is active too.
    /// </summary>
    private int ShownPanel() => Rank.panels!.ListParam.FindIndex(p => p.ActiveSelf);

    private static List<string> Ranks(SceneObject root) => RivalryRig.Column(root, "txt_rank");

    private static IEnumerable<string> Numbered(int n) => Enumerable.Range(1, n).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void A_board_opened_again_draws_only_the_rows_whose_entry_shows_otherwise()
    {
        _r.Enter();
        void Reopen()
        {
            Ui.Click(Rank, UIRank.IdClose);
            Ui.Click(HubRig.Hub, UIMain.IdRanking);
            // The old screen's boards are gone by now, so the veil must lift as well before the
            // rows are compared with the new delivery.
            _r.H.Until(() => HubRig.Shown<UIRank>() && !_r.H.W.Dialogs.WaitShown, "the rankings");
        }
        Ui.Click(HubRig.Hub, UIMain.IdRanking);
        _r.H.Until(() => HubRig.Shown<UIRank>(), "the rankings");
        var rows = UIList.ShownRows(Rank.root1!);
        // The mark overwrites the drawn name behind the list's back. A row that is drawn again
        // loses it, so a surviving mark proves that the row was left alone.
        foreach (var row in rows) UiDriver.MarkText(row.GetComponentFromList("txt_name")!);

        // The server sends the board anew, each entry a new record showing what it showed.
        Reopen();
        Assert.All(RivalryRig.Column(Rank.root1!, "txt_name"), n => Assert.Equal(UiDriver.Mark, n));
        // Skipping the drawing must not skip the record: each row has to hold an entry of the
        // board now held, not of the one before.
        Assert.All(UIList.ShownRows(Rank.root1!), r => Assert.Contains(r.ObjectParam, Rank.ranks[0].ranks));

        // One entry's power went up: its row alone is drawn.
        _r.Alter(C2s_Rank.Id, m =>
        {
            // The opening board is drawn in the order received, so the last entry sent belongs to
            // the last row.
            if (m is S2c_Rank { rankType: 0 } b) b.ranks[^1].power += 5;
            return m;
        });
        Reopen();
        // Taken from the list read before both reopenings, so this also relies on the screen
        // keeping its row objects across a close.
        var changed = rows[^1];
        Assert.Equal(((Dto_Rank)changed.ObjectParam!).nickname, Txt(changed, "txt_name"));
        Assert.Equal(RankRows.Num(((Dto_Rank)changed.ObjectParam!).power), Txt(changed, "txt_power"));
        Assert.All(rows.SkipLast(1), r => Assert.Equal(UiDriver.Mark, Txt(r, "txt_name")));
    }

    [Fact]
    public void The_hub_opens_board_0_as_received_each_board_is_asked_for_once_and_a_late_board_waits_for_its_tab()
    {
        _r.Enter();
        // The power board arrives in reverse: the screen opened by this very delivery must draw it as it came.
        _r.Alter(C2s_Rank.Id, m =>
        {
            if (m is S2c_Rank { rankType: 0 } b) b.ranks.Reverse();
            return m;
        });
        Ui.Click(HubRig.Hub, UIMain.IdRanking);
        _r.H.Until(() => HubRig.Shown<UIRank>(), "the rankings");
        Assert.False(HubRig.Hub.Owner.ActiveSelf);
        Assert.Equal(0, ShownPanel());
        Assert.False(Ui.Find(Rank, UIRank.IdRefresh).ActiveSelf);
        // The expected texts run 15, 14, down to 1. Sorted or renumbered rows would start at 1 and
        // fail here.
        Assert.Equal(Numbered(15).Reverse(), Ranks(Rank.root1!));
        var names = RivalryRig.Column(Rank.root1!, "txt_name");
        // Last in a reversed board means first in rank.
        Assert.Equal("独孤求败", names[^1]);
        Assert.Contains(PlayerText.Sanitize("<b>李寻欢</b>"), names);
        var own = Rank.player!;
        Assert.Equal(("7", "燕南天", "功力", "1100"), (Txt(own, "txt_rank"), Txt(own, "txt_name"), Txt(own, "txt_class"), Txt(own, "txt_power")));
        // Assert.Single below fails on no marked row as well as on two, so the own entry must be
        // marked exactly once.
        var marked = UIList.ShownRows(Rank.root1!).Where(r => RivalryRig.PartShown(r, "img_self")).ToList();
        Assert.Equal("燕南天", Txt(Assert.Single(marked), "txt_name"));

        ChooseAndWait(1);
        Assert.Equal(Numbered(15), Ranks(Rank.root1!));
        // Boards 0 and 1 share this layout, so the label and value columns must change with the
        // tab: the own row above read 功力 for board 0, here it is 层数.
        Assert.Equal(("层数", "9"), (RivalryRig.Column(Rank.root1!, "txt_class")[0], RivalryRig.Column(Rank.root1!, "txt_power")[0]));
        // Held boards are drawn again without asking, as they were drawn first.
        Choose(0);
        Assert.Equal(Numbered(15).Reverse(), Ranks(Rank.root1!));
        Choose(1);
        Assert.Equal((1, 1), (_r.Boards(0), _r.Boards(1)));

        // The justice board is left before its reply comes: a day change clears the waiting veil first.
        var held = _r.Hold<C2s_Rank>(C2s_Rank.Id, q => q.rankType == 5);
        Choose(5);
        // The request must have reached the server before the day change is pushed, or there would
        // be no held reply to release later.
        _r.H.Until(() => held.Count == 1, "the justice request");
        _r.H.Peer.Push((int)e_player_id.daychange);
        _r.H.Until(() => !_r.H.W.Dialogs.WaitShown, "the day change");
        Choose(1);
        _r.Release(held);
        _r.H.Until(() => Rank.ranks.ContainsKey(5), "the late justice board");
        // Board 5 is stored but must not take over the view: panel 0 with the label of board 1
        // stays, although board 5 belongs to panel 2.
        Assert.Equal((0, "层数"), (ShownPanel(), RivalryRig.Column(Rank.root1!, "txt_class")[0]));
        Choose(5);
        Assert.Equal(1, _r.Boards(5));
        Assert.Equal(2, ShownPanel());
        // The expectation comes from the entries' own ranks, because a board that arrived behind
        // another tab is drawn with the ranks it was sent with.
        var sent = Rank.ranks[5].ranks.Select(e => e.rank.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(sent, Ranks(Rank.root3!));
        // Guards the check above: if the sent ranks were 1 to 15 anyway, it could not tell them
        // from rows numbered by the screen.
        Assert.NotEqual(Numbered(15), sent);

        // A board that arrives while its tab shows is sorted and numbered from 1: the kills board comes reversed, its ranks apart.
        _r.Alter(C2s_Rank.Id, m =>
        {
            if (m is S2c_Rank { rankType: 7 } b)
            {
                b.ranks.Reverse();
                // A whole rank times ten can never read 1, so the sequence 1 to 15 below can come
                // only from the screen's own numbering.
                foreach (var e in b.ranks) e.rank *= 10;
            }
            return m;
        });
        ChooseAndWait(7);
        Assert.Equal(Numbered(15), Ranks(Rank.root3!));
        Assert.Equal(["西门吹雪", "萧十一郎", "独孤求败"], RivalryRig.Column(Rank.root3!, "txt_name").Take(3));
        Assert.Equal(("杀人数", "30"), (RivalryRig.Column(Rank.root3!, "txt_class")[0], RivalryRig.Column(Rank.root3!, "txt_power")[0]));

        ChooseAndWait(4);
        Assert.Equal(1, ShownPanel());
        Assert.Equal(["1", "2", "3"], Ranks(Rank.root2!));
        Assert.Equal(["血刀门", "少林", ""], RivalryRig.Column(Rank.root2!, "txt_party"));
        Assert.Equal(["无", "独孤求败", "萧十一郎"], RivalryRig.Column(Rank.root2!, "txt_name"));
        Assert.Equal(["950", "800", "100"], RivalryRig.Column(Rank.root2!, "txt_weiwang"));

        // Closing forgets the boards: the next opening asks again.
        Ui.Click(Rank, UIRank.IdClose);
        Assert.True(HubRig.Hub.Owner.ActiveSelf);
        Assert.Empty(Rank.ranks);
        Ui.Click(HubRig.Hub, UIMain.IdRanking);
        _r.H.Until(() => HubRig.Shown<UIRank>(), "the rankings again");
        ChooseAndWait(1);
        // The new opening asked for board 0 and the tab for board 1, so each count goes from 1 to
        // 2.
        Assert.Equal((2, 2), (_r.Boards(0), _r.Boards(1)));
    }

    /// <summary>
    /// Each row holds the board type, its refresh note and the index of its panel. A null note
    /// means that the note's element is hidden, as for board 0.
    /// </summary>
    public static TheoryData<int, string?, int> Notes => new()
    {
        { 0, null, 0 }, { 1, UIRank.Hourly, 0 }, { 2, UIRank.Hourly, 0 }, { 4, UIRank.Daily, 1 }, { 5, UIRank.Hourly, 2 },
        { 6, UIRank.Hourly, 2 }, { 7, UIRank.Hourly, 2 }, { 8, UIRank.Hourly, 2 }, { 9, UIRank.Daily, 0 },
    };

    [Fact]
    public void Each_board_has_its_refresh_note_and_layout()
    {
        _r.Enter();
        Ui.Click(HubRig.Hub, UIMain.IdRanking);
        _r.H.Until(() => HubRig.Shown<UIRank>(), "the rankings");
        // From the last tab backwards, so that board 0 is chosen anew at the end.
        foreach (var row in Notes.Reverse())
        {
            var (type, note, panel) = row.Data;
            ChooseAndWait(type);
            var refresh = Ui.Find(Rank, UIRank.IdRefresh);
            Assert.Equal(note != null, refresh.ActiveSelf);
            if (note != null) Assert.Equal(note, UiDriver.Text(refresh));
            Assert.Equal(panel, ShownPanel());
            // Holds for board 9 too, since this role has a school; the next test covers the role
            // without one.
            Assert.False(Ui.Find(Rank, UIRank.IdDisable).ActiveSelf);
        }
    }

    [Fact]
    public void The_contribution_board_of_a_role_without_school_shows_the_disabled_panel_and_asks_nothing()
    {
        _r.Enter(RivalryRig.NoSchool);
        Ui.Click(HubRig.Hub, UIMain.IdRanking);
        _r.H.Until(() => HubRig.Shown<UIRank>(), "the rankings");
        // ChooseAndWait would not do here: board 9 is never asked for, so its key would never
        // appear among the held boards.
        Choose(9);
        _r.H.Until(() => Ui.Find(Rank, UIRank.IdDisable).ActiveSelf, "the disabled panel");
        // No panel is active while the disabled one shows, yet the refresh note stays.
        Assert.Equal(-1, ShownPanel());
        Assert.Equal(UIRank.Daily, UiDriver.Text(Ui.Find(Rank, UIRank.IdRefresh)));
        _r.H.Heard();
        Assert.Equal(0, _r.Boards(9));
        // Choosing it again while it shows does nothing either.
        Choose(9);
        _r.H.Heard();
        Assert.Equal(0, _r.Boards(9));
    }

    /// <summary>
    /// Reads only the parts in the row's own component list, without the search by name that
    /// RivalryRig.Column falls back to.
    /// </summary>
    private static string Txt(UIParams row, string name) => UiDriver.Text(row.GetComponentFromList(name)!);
}
