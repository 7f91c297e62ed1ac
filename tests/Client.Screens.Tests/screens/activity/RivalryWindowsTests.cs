/*
 * Plays the hate list, the hall challenge and the war declaration against a local game and checks
 * the texts they show, the requests they send and when they close. A test enters a role through
 * the rig, opens a window by a hub button, a guard's talk entry or a direct `GameNet` call, and
 * waits until the window is up and the wait dialog gone before reading it. Clicks then lead to a
 * request, and the test waits for its effect: a closed window, a started battle or a red toast.
 * Replies come from the rig's server, and a test may swap the answer to one message to reach the
 * empty, longer or refused cases.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;
using Tests.Progress;

namespace Tests.Activity;

/// <summary>The hate list and the school windows, opened as their callers open them and played against the local game.</summary>
[Collection(Collections.World)]
public sealed class RivalryWindowsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own rig
    /// and `Dispose` ends it; answers swapped in one test are set on that test's rig.
    /// </summary>
    private readonly RivalryRig _r = new();
    public void Dispose() => _r.Dispose();

    private UiDriver Ui => _r.Ui;
    /// <summary>
    /// Looked up at each use instead of being kept, so the test reads the window the manager holds
    /// now. The `!` only silences the compiler: open the window first, or a null shows up at the
    /// first member access.
    /// </summary>
    private static UIHate Hate => Mgrs.UiMgr.GetUI<UIHate>()!;
    private static UITiGuan Hall => Mgrs.UiMgr.GetUI<UITiGuan>()!;
    private static UIXuanZhan War => Mgrs.UiMgr.GetUI<UIXuanZhan>()!;

    /// <summary>
    /// For clicks whose answer leaves the window as it was, so that there is no change on screen to
    /// wait for. It returns at once when no wait dialog is up, so call it straight after the click
    /// that sends.
    /// </summary>
    private void Settle() => _r.H.Until(() => !_r.H.W.Dialogs.WaitShown, "the answer");

    /// <summary>
    /// Only for lists the server grants: with a refused one the window would not show and the wait
    /// could not end well. The hub must still be active afterwards, because the hate list lies over
    /// it, unlike the duel window, which hides it.
    /// </summary>
    private void OpenHate()
    {
        Ui.Click(HubRig.Hub, UIMain.IdHate);
        _r.H.Until(() => HubRig.Shown<UIHate>() && !_r.H.W.Dialogs.WaitShown, "the hate list");
        Assert.True(HubRig.Hub.Owner.ActiveSelf);
    }

    /// <summary>
    /// An id the view lacks fails here on the null element, not later as a text mismatch.
    /// </summary>
    private static string Text(UIBase screen, int id) => UiDriver.Text(screen.View!.GetElementById(id)!.Owner);

    /// <summary>
    /// Even numbers get level 1 and odd ones 99, a level without a realm text. `Foe(1)` is role
    /// 90001 at level 99, so foes 1 to 5 read empty, 后天一重, empty, 后天一重, empty in the level column.
    /// </summary>
    private static S_HatePlayer Foe(int i) => new() { roleId = "9000" + i, lv = i % 2 == 0 ? 1 : 99, nickName = "仇人" + i, schoolId = 1 };

    /// <summary>
    /// Takes three entries of one guard's talk in turn. Each window is closed before the next entry
    /// is chosen, since the guard has to be reached from the hub again.
    /// </summary>
    [Fact]
    public void The_guards_choices_open_the_duel_window_the_hall_challenge_and_the_war_declaration()
    {
        _r.Enter();
        var guard = new System.Numerics.Vector2(20, 7.5f);
        void Choose(string entry)
        {
            // Stepping away and back brings the guard's button again after a screen hid the hub.
            _r.H.WalkTo(new System.Numerics.Vector2(16, 8));
            // The NPC is matched by its template id 6, not by the position alone.
            _r.H.OpenTalk(guard, i => i is MapItemNpc { Ntemplate.ID: 6 });
            _r.H.Pick("门派事务");
            _r.H.Pick(entry);
            Assert.False(HubRig.Shown<UITalk>());
        }

        Choose("论剑");
        // The duel window hides the hub while it is open, and its close button must bring the hub
        // back.
        _r.H.Until(() => HubRig.Shown<UILunJianPanel>(), "the duel window");
        Assert.False(HubRig.Hub.Owner.ActiveSelf);
        Assert.Equal(11, UIList.ShownRows(Mgrs.UiMgr.GetUI<UILunJianPanel>()!.Duels!.layout!).Count);
        Ui.Click(Mgrs.UiMgr.GetUI<UILunJianPanel>()!, UILunJianPanel.IdClose);
        Assert.True(HubRig.Hub.Owner.ActiveSelf);

        // The guard's own school is the player's: the hall opens, and the server refuses a challenge of it.
        Choose("门派排名");
        _r.H.Until(() => HubRig.Shown<UITiGuan>() && !_r.H.W.Dialogs.WaitShown, "the hall challenge");
        // The status still says that a challenge is possible, so the refusal after the tap comes
        // from the server and not from the window.
        Assert.Equal(("少林", UITiGuan.CanText), (Text(Hall, UITiGuan.IdSchool), Text(Hall, UITiGuan.IdStatus)));
        // `Assert.Single` also proves that opening the hall asked for its disciples just once.
        Assert.Equal(50, Assert.Single(_r.Sent<C2s_SchoolTiguanStudents>(C2s_SchoolTiguanStudents.Id)).count);
        Ui.Click(UIList.ShownRows(Hall.layout!)[0].GameObjectParam!);
        Settle();
        // The request did go out, and the hall stays open because only an accepted challenge
        // closes it.
        Assert.Single(_r.Sent<C2s_BattleTiGuanStart>(C2s_BattleTiGuanStart.Id));
        Assert.True(HubRig.Shown<UITiGuan>());
        Ui.Click(Hall, UITiGuan.IdClose);

        Choose("门派宣战");
        _r.H.Until(() => HubRig.Shown<UIXuanZhan>() && !_r.H.W.Dialogs.WaitShown, "the war declaration");
        // The request carries the player's own school, 1, which the list of possible targets is
        // asked for.
        Assert.Equal(1, Assert.Single(_r.Sent<C2s_SchoolGetCanWarSchools>(C2s_SchoolGetCanWarSchools.Id)).selfSchoolId);
    }

    /// <summary>
    /// Runs the list through its sizes in one session, 3, 0, 5, a refusal and 3 again, since the
    /// reuse of rows only shows when a longer list is followed by a shorter one.
    /// </summary>
    [Fact]
    public void The_hate_list_shows_its_players_and_revenge_starts_the_battle_that_closes_it()
    {
        _r.Enter();
        OpenHate();
        var rows = UIList.ShownRows(Hate.layout!);
        Assert.Equal(["独孤求败", "西门吹雪", "萧十一郎"], RivalryRig.Column(Hate.layout!, "txt_name"));
        // School 9 has no table row: its text is empty, not another row's.
        Assert.Equal(["少林", "血刀门", ""], RivalryRig.Column(Hate.layout!, "txt_party"));
        Assert.Equal(["宗师", "宗师", "后天二重"], RivalryRig.Column(Hate.layout!, "txt_level"));
        Assert.False(Hate.tip!.ActiveSelf);
        Ui.Click(Hate, UIHate.IdClose);
        Assert.False(HubRig.Shown<UIHate>());

        // None, then five, then the three again: rows are kept, the surplus hidden; a missing realm shows empty.
        var local = _r.Server.AnswerOf(C2s_HatePlayerList.Id)!;
        // The local game's own answer was read just before this override, so that it can be put
        // back for the last opening.
        _r.Server.Answer(C2s_HatePlayerList.Id, new S2c_HatePlayerList());
        OpenHate();
        Assert.True(Hate.tip!.ActiveSelf);
        Assert.Empty(UIList.ShownRows(Hate.layout!));
        Ui.Click(Hate, UIHate.IdClose);
        _r.Server.Answer(C2s_HatePlayerList.Id, new S2c_HatePlayerList { list = Enumerable.Range(1, 5).Select(Foe).ToList() });
        OpenHate();
        // Levels 99, 1, 99, 1, 99 from `Foe`: the rows reused from the first opening must not keep
        // their old realm texts.
        Assert.Equal(["", "后天一重", "", "后天一重", ""], RivalryRig.Column(Hate.layout!, "txt_level"));
        Ui.Click(Hate, UIHate.IdClose);
        // A refused list opens nothing.
        _r.Server.Answer(C2s_HatePlayerList.Id, new S2c_HatePlayerList(), (int)ErrorType.ERROR_COMM);
        // Clicks the hub button directly, because `OpenHate` would wait for a window that a
        // refusal keeps shut.
        Ui.Click(HubRig.Hub, UIMain.IdHate);
        Settle();
        Assert.False(HubRig.Shown<UIHate>());
        Assert.Equal(Color.red, _r.H.Toasts[^1].Color);
        _r.Server.Answer(C2s_HatePlayerList.Id, local);
        OpenHate();
        // Three rows are shown out of the five built for the longer list.
        Assert.Equal((3, 5), (UIList.ShownRows(Hate.layout!).Count, UIList.Rows(Hate.layout!).Count));

        Ui.Click(UIList.ShownRows(Hate.layout!)[0].GetComponentFromList("btn_battle")!);
        var combat = Ui.Screen<UICombat>();
        // Both halves are needed: combat being up does not by itself prove that the hate list has
        // closed.
        _r.H.Until(() => combat.Owner.ActiveSelf && !HubRig.Shown<UIHate>(), "the revenge");
        var sent = Assert.Single(_r.Sent<C2s_BattleHateStart>(C2s_BattleHateStart.Id));
        // Plain revenge carries no plot flag and item id 0; the plot test below expects the same
        // message with the flag set and an item's id.
        Assert.Equal(("24611", 1, false, 0L), (sent.targetRoleId, sent.hateType, sent.isPlot, sent.itemId));
        Assert.Equal(EBattleType.hate, BattleManagerBase.Current!.BattleType);
    }

    /// <summary>
    /// Follows the plot from a row to the item chooser, on to the item's tip and into the battle.
    /// The row's player travels in the chooser's `ViewData`, as no request is sent until the tip's
    /// button is pressed.
    /// </summary>
    [Fact]
    public void The_plot_button_opens_the_chooser_on_the_bane_items_for_the_rows_player()
    {
        _r.Enter();
        OpenHate();
        Ui.Click(UIList.ShownRows(Hate.layout!)[1].GetComponentFromList("btn_plot")!);
        var chooser = Ui.Screen<UIChooseItem>();
        Assert.True(chooser.Owner.ActiveSelf);
        Assert.Equal(UIChooseItem.EChooseType.Plot, chooser.ChooseType);
        // Row index 1 is the second player, 24612; a chooser filled from the wrong row would show
        // another id here.
        Assert.Equal(("24612", 1), (chooser.ViewData[UIChooseItem.RoleIdKey], chooser.ViewData[UIChooseItem.HateTypeKey]));
        var bane = Assert.Single(chooser.Items);
        Assert.Equal(124, bane.ItemTemplate!.ID);

        // The chosen bane item's tip sends the plot, and the battle's start closes the hate list.
        Ui.Click(chooser.Cells[0].Owner);
        var tip = Ui.Screen<UIItemTip>();
        Assert.True(tip.Owner.ActiveSelf);
        Ui.Click(tip, UIItemTip.IdPlot);
        _r.H.Until(() => Ui.Screen<UICombat>().Owner.ActiveSelf && !HubRig.Shown<UIHate>(), "the plot");
        var sent = Assert.Single(_r.Sent<C2s_BattleHateStart>(C2s_BattleHateStart.Id));
        // 4601 is the id of the item in the bag, while 124 is its template id: the message names
        // the item, not its kind.
        Assert.Equal(("24612", 1, true, 4601L), (sent.targetRoleId, sent.hateType, sent.isPlot, sent.itemId));
        Assert.Equal(1, Mgrs.ModelMgr.GetModel<BagModel>()!.GetItemNum(124));
    }

    [Fact]
    public void A_role_without_bane_items_or_school_gets_an_empty_chooser_and_no_school_to_declare_on()
    {
        // Another role than the default one, with its own hate list, whose first player is 20002.
        _r.Enter("oldhero1");
        OpenHate();
        Ui.Click(UIList.ShownRows(Hate.layout!)[0].GetComponentFromList("btn_plot")!);
        var chooser = Ui.Screen<UIChooseItem>();
        Assert.True(chooser.Owner.ActiveSelf);
        Assert.Empty(chooser.Items);
        Assert.Equal("20002", chooser.ViewData[UIChooseItem.RoleIdKey]);
        chooser.CloseWindow();
        Ui.Click(Hate, UIHate.IdClose);

        // Asks for the war list directly, without the guard's talk, passing the school id of this
        // role.
        GameGlobal.GameNet.GetBattlePartyList(HubRig.Role.SchoolId);
        _r.H.Until(() => HubRig.Shown<UIXuanZhan>(), "the war declaration");
        Assert.Empty(UIList.ShownRows(War.layout!));
        Assert.Equal(("威望：0", "今日宣战次数：0/1"), (Text(War, UIXuanZhan.IdHonor), Text(War, UIXuanZhan.IdCount)));
    }

    /// <summary>
    /// Uses two schools to reach both outcomes: the tap at school 2 is refused and leaves the hall
    /// open, the tap at school 9 starts the battle and closes it.
    /// </summary>
    [Fact]
    public void The_hall_challenge_shows_the_days_status_and_a_tap_challenges_a_disciple_the_server_allows()
    {
        _r.Enter();
        // School 2 was challenged today: the status says so, and the server refuses the tap.
        GameGlobal.GameNet.GetSchoolRank(2, 50);
        _r.H.Until(() => HubRig.Shown<UITiGuan>() && !_r.H.W.Dialogs.WaitShown, "the hall challenge");
        Assert.Equal(("血刀门", "威望：950", UITiGuan.DoneText), (Text(Hall, UITiGuan.IdSchool), Text(Hall, UITiGuan.IdHonor), Text(Hall, UITiGuan.IdStatus)));
        Assert.Equal(Color.red, Ui.Find(Hall, UITiGuan.IdStatus).GetComponent<UiText>()!.Color);
        Assert.Equal(["1", "2", "3"], RivalryRig.Column(Hall.layout!, "txt_rank"));
        Assert.Equal(["西门吹雪", "楚留香", "连城璧"], RivalryRig.Column(Hall.layout!, "txt_name"));
        Assert.Equal("功力：1700", RivalryRig.Column(Hall.layout!, "txt_power")[0]);
        Ui.Click(UIList.ShownRows(Hall.layout!)[1].GameObjectParam!);
        Settle();
        var refused = Assert.Single(_r.Sent<C2s_BattleTiGuanStart>(C2s_BattleTiGuanStart.Id));
        // The second row was tapped, so the message must carry that disciple's id and rank 2 along
        // with the school.
        Assert.Equal((2, "24616", 2), (refused.schoolId, refused.roleId, refused.rank));
        Assert.Equal(("该门派今日已经踢馆成功", Color.red), _r.H.Toasts[^1]);
        Assert.True(HubRig.Shown<UITiGuan>());
        Ui.Click(Hall, UITiGuan.IdClose);

        // School 9 has no table row: its name is empty; its disciples share a rank.
        GameGlobal.GameNet.GetSchoolRank(9, 50);
        _r.H.Until(() => HubRig.Shown<UITiGuan>() && !_r.H.W.Dialogs.WaitShown, "the hall of school 9");
        Assert.Equal(("", UITiGuan.CanText), (Text(Hall, UITiGuan.IdSchool), Text(Hall, UITiGuan.IdStatus)));
        // Both sides are sorted, because the order of two disciples with the same rank is not
        // fixed.
        Assert.Equal(new[] { "风四娘", "萧十一郎" }.Order(StringComparer.Ordinal), RivalryRig.Column(Hall.layout!, "txt_name").Order(StringComparer.Ordinal));
        // The hall of school 2 had three rows; two are shown now and the third is kept hidden.
        Assert.Equal((2, 3), (UIList.ShownRows(Hall.layout!).Count, UIList.Rows(Hall.layout!).Count));
        Ui.Click(UIList.ShownRows(Hall.layout!)[0].GameObjectParam!);
        _r.H.Until(() => !HubRig.Shown<UITiGuan>() && Ui.Screen<UICombat>().Owner.ActiveSelf, "the challenge");
        Assert.Equal(EBattleType.tiguan, BattleManagerBase.Current!.BattleType);
    }

    /// <summary>
    /// Declares once and opens the window again, so that the count goes from 0/1 to 1/1 and the
    /// second declaration meets the server's daily limit.
    /// </summary>
    [Fact]
    public void The_war_declaration_lists_the_other_schools_and_a_declaration_closes_it()
    {
        _r.Enter();
        GameGlobal.GameNet.GetBattlePartyList(HubRig.Role.SchoolId);
        _r.H.Until(() => HubRig.Shown<UIXuanZhan>() && !_r.H.W.Dialogs.WaitShown, "the war declaration");
        Assert.Equal(("少林", "威望：800", "今日宣战次数：0/1"), (Text(War, UIXuanZhan.IdSchool), Text(War, UIXuanZhan.IdHonor), Text(War, UIXuanZhan.IdCount)));
        Assert.Equal("首席弟子每日10点到22点内可对其他门派宣战一次，\n每次战斗持续半小时。", UiDriver.PlainText(Ui.Find(War, UIXuanZhan.IdHours)));
        // The player's own school, 少林, is missing from the targets; the second entry has an empty
        // name.
        Assert.Equal(["血刀门", ""], RivalryRig.Column(War.layout!, "txtParty"));
        Ui.Click(UIList.ShownRows(War.layout!)[0].GameObjectParam!);
        _r.H.Until(() => !HubRig.Shown<UIXuanZhan>(), "the declaration");
        // The tapped first row is 血刀门, which is school 2.
        Assert.Equal(2, Assert.Single(_r.Sent<C2s_SchoolWar>(C2s_SchoolWar.Id)).targetSchoolId);

        // The day's one declaration is made: the count says so and the server refuses another.
        GameGlobal.GameNet.GetBattlePartyList(HubRig.Role.SchoolId);
        _r.H.Until(() => HubRig.Shown<UIXuanZhan>() && !_r.H.W.Dialogs.WaitShown, "the list again");
        Assert.Equal("今日宣战次数：1/1", Text(War, UIXuanZhan.IdCount));
        Ui.Click(UIList.ShownRows(War.layout!)[1].GameObjectParam!);
        Settle();
        // The window stays open here, whereas the accepted declaration above closed it.
        Assert.Equal(("本门派今日宣战次数已达上限", Color.red), _r.H.Toasts[^1]);
        Assert.True(HubRig.Shown<UIXuanZhan>());
    }
}
