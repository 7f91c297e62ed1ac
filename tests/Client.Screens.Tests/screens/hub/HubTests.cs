/*
 * Plays the hub as a user would: clicks its buttons, reads its texts and red points, and travels
 * between maps. Each test enters the world through a fresh rig, then acts by clicks or by messages
 * pushed through the peer, and waits with Until wherever a reply has to arrive. Replies come from
 * the local game unless a test scripts one with Server.Answer. Several tests compare the client's
 * models with the widgets, because some pushes redraw the hub at once and others show after it is
 * hidden and shown again.
 */
using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Hub;

/// <summary>The hub played through its widgets against the local game: its buttons, texts, red points and map travel.</summary>
[Collection(Collections.World)]
public sealed class HubTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the rig and its world are not
    /// shared between tests.
    /// </summary>
    private readonly HubRig _h = new();
    public void Dispose() => _h.Dispose();

    private UiDriver Ui => _h.Ui;
    private static UIMain Hub => HubRig.Hub;
    /// <summary>
    /// Answer replaces the reply to one request id, and a later call for the same id takes over, as
    /// the two ranking replies show. Requests without a script get the local game's own reply.
    /// </summary>
    private LoopGameServer Server => _h.W.Services.Game.Server;

    private string HubText(int id) => UiDriver.Text(Ui.Find(Hub, id));

    /// <summary>
    /// The reply picks the screen, not the button: the ranking button opens the rankings for
    /// rankType 0 and the duel panel for 3. The rankings, settings and map hide the hub, while the
    /// hate list, help and chat open over it.
    /// </summary>
    [Fact]
    public void The_request_buttons_open_their_screens_from_the_replies_and_the_small_ones_return_to_the_hub()
    {
        _h.Enter();
        Server.Answer(C2s_Rank.Id, new S2c_Rank { rankType = 0 });
        Ui.Click(Hub, UIMain.IdRanking);
        _h.Until(() => HubRig.Shown<UIRank>(), "the rankings");
        Assert.False(Hub.Owner.ActiveSelf);
        Ui.Click(Ui.Screen<UIRank>(), UIRank.IdClose);
        Assert.True(Hub.Owner.ActiveSelf);

        // The same button and request as before; the different rankType alone leads to another
        // screen.
        Server.Answer(C2s_Rank.Id, new S2c_Rank { rankType = 3 });
        Ui.Click(Hub, UIMain.IdRanking);
        _h.Until(() => HubRig.Shown<UILunJianPanel>(), "the duel panel");
        Ui.Click(Ui.Screen<UILunJianPanel>(), UILunJianPanel.IdClose);

        Server.Answer(C2s_HatePlayerList.Id, new S2c_HatePlayerList());
        Ui.Click(Hub, UIMain.IdHate);
        _h.Until(() => HubRig.Shown<UIHate>(), "the hate list");
        Assert.True(Hub.Owner.ActiveSelf);
        Ui.Screen<UIHate>().CloseWindow();

        Server.Answer(C2s_SchoolWars.Id, new S2c_SchoolWars());
        Ui.Click(Hub, UIMain.IdBattle);
        _h.Until(() => HubRig.Shown<UIPartyBattle>(), "the school wars");
        Ui.Click(Ui.Screen<UIPartyBattle>(), UIPartyBattle.IdClose);

        // These two open without a server reply, so the hub is checked directly after the click
        // and no wait is needed.
        foreach (var (button, close) in new[] { (UIMain.IdSetting, UISetting.IdClose), (UIMain.IdMap, UIMap.IdClose) })
        {
            Ui.Click(Hub, button);
            Assert.False(Hub.Owner.ActiveSelf);
            // The "is ... or ..." pattern binds tighter than &&, so both names also need an active
            // owner. Single throws if neither screen or both are open.
            var shown = Mgrs.UiMgr.Screens.Single(u => u.Owner.ActiveSelf && u.UIName is nameof(UISetting) or nameof(UIMap));
            Ui.Click(shown, close);
            Assert.True(Hub.Owner.ActiveSelf);
        }
        Ui.Click(Hub, UIMain.IdHelp);
        Assert.True(HubRig.Shown<UIHelp>() && Hub.Owner.ActiveSelf);
        Ui.Click(Ui.Screen<UIHelp>(), UIHelp.IdClose);
        Ui.Click(Hub, UIMain.IdChat);
        Assert.True(HubRig.Shown<UIChat>() && Hub.Owner.ActiveSelf);
    }

    /// <summary>
    /// Opens the list twice: first with the local game's empty answer, then with two scripted wars,
    /// one running and one already over.
    /// </summary>
    [Fact]
    public void The_battle_button_lists_the_school_wars_and_counts_them_down()
    {
        _h.Enter();
        // The local game has no war running: the list says so.
        Ui.Click(Hub, UIMain.IdBattle);
        _h.Until(() => HubRig.Shown<UIPartyBattle>(), "the school wars");
        // The same screen object serves the second opening, so this reference stays good
        // throughout the test.
        var list = Ui.Screen<UIPartyBattle>();
        Assert.True(Ui.Find(list, UIPartyBattle.IdTip).ActiveSelf);
        Assert.Empty(UIList.ShownRows(list.layout!));
        Ui.Click(list, UIPartyBattle.IdClose);
        Assert.False(list.Owner.ActiveSelf);
        Assert.True(Hub.Owner.ActiveSelf);

        // One school stands on both sides, which is enough to compare the names with the table
        // row.
        var school = Mgrs.TableMgr.FindAll<SchoolTemplate>()[0];
        var now = DayWatcher.Now;
        // The first war ends in 125.5 seconds, which is 2 minutes and 5.5 seconds and reads 02：05
        // at first. The second ended 61 seconds ago and reads as a negative minute.
        Server.Answer(C2s_SchoolWars.Id, new S2c_SchoolWars
        {
            schoolWars =
            [
                new S_SchoolWar { mainWarSchoolId = school.ID, enemySchoolId = school.ID, mainKillCount = 5, enemyKillCount = 2, finishTime = now.AddSeconds(125.5) },
                new S_SchoolWar { mainWarSchoolId = school.ID, enemySchoolId = school.ID, finishTime = now.AddSeconds(-61) },
            ],
        });
        Ui.Click(Hub, UIMain.IdBattle);
        _h.Until(() => list.Owner.ActiveSelf && UIList.ShownRows(list.layout!).Count == 2, "two wars");
        var rows = UIList.ShownRows(list.layout!);
        string Cell(int row, string name) => UiDriver.Text(UiDriver.Find(rows[row].Owner, name));
        Assert.False(Ui.Find(list, UIPartyBattle.IdTip).ActiveSelf);
        Assert.Equal((school.Name, school.Name, "5", "2"), (Cell(0, "txt_leftParty"), Cell(0, "txt_rightParty"), Cell(0, "txt_leftKill"), Cell(0, "txt_rightKill")));
        // Accepts 02：05 down to 02：00, so up to about five seconds may pass between the scripted
        // time and this check.
        Assert.Matches("^02：0[0-5]$", Cell(0, "txt_time"));
        // Kept to prove below that the text of a finished war stands still.
        var ended = Cell(1, "txt_time");
        Assert.StartsWith("-01：", ended);

        var before = DayWatcher.Now;
        // Asks for two seconds on the clock and for a changed text: the time alone would not prove
        // that the cell was redrawn.
        _h.Until(() => DayWatcher.Now - before > TimeSpan.FromSeconds(2) && Cell(0, "txt_time") != "02：05", "the countdown");
        Assert.Equal(ended, Cell(1, "txt_time"));
        // Still two timers for two wars, so the ticking has added none.
        Assert.Equal(2, list.timers.Count);
        Ui.Click(list, UIPartyBattle.IdClose);
        // Closing brings back the hub and also the hero on the map.
        Assert.True(Hub.Owner.ActiveSelf && MapManager.MainHero!.Owner.ActiveInHierarchy);
    }

    /// <summary>
    /// Compares the hub's texts with the role, then checks that a change in the model is drawn at
    /// once and that sitting at full health is refused.
    /// </summary>
    [Fact]
    public void The_hub_shows_the_role_and_the_sit_button_refuses_full_health()
    {
        _h.Enter();
        // A role from role choice comes straight to the hub: no opening text.
        Assert.False(HubRig.Shown<UIStart>());
        var role = HubRig.Role;
        Assert.Equal(role.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), HubText(UIMain.IdMoney));
        Assert.Equal(role.Stone.ToString(System.Globalization.CultureInfo.InvariantCulture), HubText(UIMain.IdGold));
        Assert.Equal(role.Lv.ToString(System.Globalization.CultureInfo.InvariantCulture), HubText(UIMain.IdLv));
        Assert.Equal(MapManager.Template!.Name, HubText(UIMain.IdCity));
        Assert.Matches(@"^\(\d+,\d+\)$", HubText(UIMain.IdPos));
        // The map's own call near an edge: a small negative rounds to "0", never "-0".
        Hub.SetPos(-0.3f, 12.6f);
        Assert.Equal("(0,13)", HubText(UIMain.IdPos));
        Assert.Matches(@"^\d+/\d+$", HubText(UIMain.IdJingli));
        var hp = Ui.Find(Hub, UIMain.IdHpBar).GetComponent<UiImage>()!.FillAmount;
        Assert.InRange(hp, 0f, 1f);

        // A change made in the model redraws the money text without a server message, so no wait
        // follows.
        role.ChangeGold(role.Gold + 7, 0);
        Assert.Equal((role.Gold).ToString(System.Globalization.CultureInfo.InvariantCulture), HubText(UIMain.IdMoney));

        var hero = HeroModel.MainHero!;
        // Raises the current hit points to the maximum on the client, which makes the sit button
        // refuse without asking the server.
        hero.GetAttr(EAttrType.currHp).BaseData = hero.GetAttr(EAttrType.hp).Val;
        Ui.Click(Hub, UIMain.IdLatern);
        // Gives the panel opened by the lantern time to slide to its resting height, which is
        // compared to one decimal.
        Ui.Step(0.6f);
        Assert.Equal(UIMain.attrTruePosY, Ui.Find(Hub, UIMain.IdAttrPanel).Rect().AnchoredPosition.Y, 1);
        Ui.Click(Hub, UIMain.IdSit);
        Assert.Equal((UIMain.HpFullText, Color.red), _h.Toasts[^1]);
    }

    /// <summary>
    /// Follows a paid journey from the overview through the confirmation to the new map, checking
    /// the request, the fee and the hub's city name.
    /// </summary>
    [Fact]
    public void Travel_to_a_map_with_a_fee_confirms_sends_the_change_and_lands_with_the_hub_back()
    {
        _h.Enter();
        var gold = HubRig.Role.Gold;
        // On a screen as wide as the overview the view cannot scroll sideways.
        ((RecordingAppHost)_h.W.T.World.Platform.App).ScreenWidth = 1920;
        Ui.Click(Hub, UIMain.IdMap);
        var map = Ui.Screen<UIMap>();
        Assert.Equal(0f, Ui.Find(map, UIMap.IdScroll).GetComponent<ScrollView>()!.HorizontalPosition);
        // The hero's marker is the role's body figure, not its head.
        Assert.Equal(HubRig.Role.RoleTemp!.Body, Ui.Find(map, UIMap.IdHero).GetComponent<UiImage>()!.Sprite?.Name);
        // Cities is keyed by map id: 1 is the hero's own map and 2 can be chosen, while 3 and 201
        // cannot.
        var city2 = map.Cities[2];
        Assert.Equal("城外山林", city2.GetComponentFromList<UiText>("Text")!.Text);
        // Map 3 is the one raid 1 leads to; it is entered through the raid and not from the
        // overview.
        Assert.False(map.Cities[3].GameObjectParam!.GetComponent<Selectable>()!.Interactable);
        Assert.True(map.Cities[3].GetComponentFromList("CantClick")!.ActiveSelf);
        Assert.False(map.Cities[201].GameObjectParam!.GetComponent<Selectable>()!.Interactable);

        // The hero's own map does nothing.
        Ui.Click(map.Cities[1].GameObjectParam!);
        // No dialog has opened so far, so the click on the hero's own map asked nothing.
        Assert.Null(_h.W.Dialogs.LastBox);

        Ui.Click(city2.GameObjectParam!);
        // The markup is stripped so that the wording alone is compared. The fee of 10 named here
        // is the amount missing from the gold at the end.
        Assert.Equal("您将前往城外山林，需花费10银两。", TextMarkup.Strip(_h.W.Dialogs.LastBox!.Content));
        _h.W.Dialogs.Press("确定");
        // The map id changes before the journey is over, so the wait also asks for the hub, a
        // closed overview and a hero on the new map.
        _h.Until(() => MapManager.Template?.ID == 2 && HubRig.Shown<UIMain>() && !HubRig.Shown<UIMap>() && MapManager.MainHero != null, "the new map with the hub");
        // Takes the latest request of this kind, the one sent by confirming.
        Assert.Equal(2, _h.Peer.Frames.Last(f => f.MsgId == C2s_MapChangeMap.Id).ReadRequest<C2s_MapChangeMap>().targetMapId);
        Assert.Equal(gold - 10, HubRig.Role.Gold);
        Assert.Equal("城外山林", HubText(UIMain.IdCity));
    }

    /// <summary>
    /// Leaves a raid by travelling, then has the server refuse the next journey. Client and server
    /// state are compared, since both record the raid.
    /// </summary>
    [Fact]
    public void Travel_from_a_raid_asks_to_leave_it_clears_it_and_a_refused_travel_stays()
    {
        _h.Enter();
        var raid = Mgrs.ModelMgr.GetModel<RaidModel>()!;
        // The server's own record of the role that Enter logs in by default.
        var server = _h.W.Services.Game.World.Roles["20001"];
        // Into the raid as its entry screen sends it.
        var at = MapManager.MainHero!.Owner.Position;
        // The hero's present position goes along with the request.
        GameGlobal.GameNet.EnterRaid(1, at.X, at.Y);
        _h.Until(() => MapManager.Template?.ID == 3 && raid.RaidId == 1 && MapManager.MainHero != null, "the raid map");
        _h.UntilHub();
        Assert.Equal(1, server.RaidId);
        Ui.Click(Hub, UIMain.IdMap);
        Ui.Click(Ui.Screen<UIMap>().Cities[2].GameObjectParam!);
        Assert.Equal("是否要离开副本？您将前往城外山林，需花费10银两。", TextMarkup.Strip(_h.W.Dialogs.LastBox!.Content));
        _h.W.Dialogs.Press("确定");
        _h.Until(() => MapManager.Template?.ID == 2 && HubRig.Shown<UIMain>() && MapManager.MainHero != null, "the new map with the hub");
        _h.UntilHub();
        // One confirmation both left the raid and travelled: client and server hold raid 0, and
        // the server has the role in city 2.
        Assert.Equal((0, 0, 2), (raid.RaidId, server.RaidId, server.CityId));

        // The server refuses the way back: the toast says why and the hero stays.
        var gold = HubRig.Role.Gold;
        // The error code makes this a refusal, although the reply names a target. Its currGold is
        // left unset, so unchanged gold below shows that the body was not applied.
        Server.Answer(C2s_MapChangeMap.Id, new S2c_MapChangeMap { targetMapId = 1 }, (int)ErrorType.GOLD_NOT_ENOUGH);
        Ui.Click(Hub, UIMain.IdMap);
        var map = Ui.Screen<UIMap>();
        Ui.Click(map.Cities[1].GameObjectParam!);
        // The way back costs nothing, so the question names no price.
        Assert.Equal("您将前往江南小镇。", TextMarkup.Strip(_h.W.Dialogs.LastBox!.Content));
        _h.W.Dialogs.Press("确定");
        // The count is tested first because indexing the last toast of an empty list would throw.
        _h.Until(() => _h.Toasts.Count > 0 && _h.Toasts[^1].Text == ErrorInfo.GetErrorInfo((int)ErrorType.GOLD_NOT_ENOUGH), "the refusal");
        // Lets more frames pass, so that a wrongly started map change would show before the
        // checks.
        _h.W.T.Frames(10);
        Assert.Equal((2, 2, gold), (MapModel.CityId, MapManager.Template!.ID, HubRig.Role.Gold));
        Assert.True(map.Owner.ActiveSelf);
        Ui.Click(map, UIMap.IdClose);
        Assert.True(Hub.Owner.ActiveSelf);
    }

    /// <summary>
    /// Sends a reply for map 999 with a gold of 0. Refused whole means that the city, the loaded
    /// map and the gold all stay as they were.
    /// </summary>
    [Fact]
    public void A_travel_reply_to_a_map_without_its_row_is_refused_whole_and_one_with_no_overview_open_loads_its_map()
    {
        _h.Enter();
        var gold = HubRig.Role.Gold;
        Server.Answer(C2s_MapChangeMap.Id, new S2c_MapChangeMap { targetMapId = 999, currGold = 0 });
        Ui.Click(Hub, UIMain.IdMap);
        var map = Ui.Screen<UIMap>();
        Ui.Click(map.Cities[2].GameObjectParam!);
        _h.W.Dialogs.Press("确定");
        // A refused reply changes nothing on screen, so the log line is the sign that it was
        // handled.
        _h.Until(() => _h.W.T.Log.Contains(LogLevel.Error, "MapTemplate id not found id=999: travel reply refused"), "the refusal");
        _h.W.T.Frames(10);
        Assert.Equal((1, 1, gold, true), (MapModel.CityId, MapManager.Template!.ID, HubRig.Role.Gold, map.Owner.ActiveSelf));
        Ui.Click(map, UIMap.IdClose);
        Assert.True(Hub.Owner.ActiveSelf);

        // Pushed with the overview closed, the reply moves the hero all the same.
        _h.Peer.Push(new S2c_MapChangeMap { targetMapId = 2, currGold = gold - 10 });
        _h.Until(() => MapManager.Template?.ID == 2, "the new map");
        // The map is replaced before the hub is back, and the city's name is read from the hub.
        _h.UntilHub();
        Assert.Equal((2, gold - 10, "城外山林"), (MapModel.CityId, HubRig.Role.Gold, HubText(UIMain.IdCity)));
    }

    /// <summary>
    /// Covers the button's life: hidden away from an npc, shown beside one, cleared while another
    /// screen hides the hub, and restored with the same item, name and icon.
    /// </summary>
    [Fact]
    public void Beside_an_npc_the_item_button_opens_the_dialogue_and_comes_back_after_a_screen_hid_the_hub()
    {
        _h.Enter();
        var button = Ui.Find(Hub, UIMain.IdMapTrigger);
        Assert.False(button.ActiveSelf);
        // This spot lies within reach of npc 1, the village head.
        _h.WalkTo(new Vector2(12, 12.5f));
        _h.Until(() => Hub.TriggerItem is MapItemNpc { Ntemplate.ID: 1 }, "the village head's button");
        var npc = Hub.TriggerItem!;
        // Reads the text anew at each call, so the later check sees what was drawn after the hub
        // came back.
        string Label() => button.GetComponent<UIParams>()!.GetComponentFromList<UiText>("txt_npc")!.Text;
        Assert.True(button.ActiveSelf);
        Assert.Equal("村长", Label());
        // Kept to compare with the icon drawn when the button returns.
        var icon = button.GetComponent<UIParams>()!.GetComponentFromGameObject<UiImage>()!.Sprite;

        Ui.Click(Hub, UIMain.IdMapTrigger);
        var talk = Ui.Screen<UITalk>();
        Assert.True(talk.Owner.ActiveSelf);
        Assert.Same(npc, talk.Item);
        Ui.Click(talk, UITalk.IdClose);
        Assert.True(Hub.Owner.ActiveSelf && button.ActiveSelf);

        // A screen that hides the hub hides the button with it; closing it brings both back, name and icon.
        Ui.Click(Hub, UIMain.IdBag);
        Assert.False(Hub.Owner.ActiveSelf);
        // While the hub is hidden, time has to pass for the trigger item to be dropped; without
        // that, the button's return would prove nothing.
        Ui.Step(0.5f);
        Assert.Null(Hub.TriggerItem);
        Ui.Click(Ui.Screen<UIBag>(), UIBag.IdClose);
        _h.Until(() => button.ActiveSelf, "the button back");
        Assert.Same(npc, Hub.TriggerItem);
        Assert.Equal("村长", Label());
        Assert.Same(icon, button.GetComponent<UIParams>()!.GetComponentFromGameObject<UiImage>()!.Sprite);
    }

    /// <summary>
    /// Progress pushes change the model and leave the open hub's bar as it is; giving up a task
    /// reaches the hub at once. The test therefore reopens the hub after each progress push.
    /// </summary>
    [Fact]
    public void Task_pushes_reach_the_task_bar_and_the_task_point()
    {
        _h.Enter();
        var bar = Ui.Find(Hub, UIMain.IdTaskBar).GetComponent<UIParams>()!.GetComponentFromList<UiText>("txt_task")!;
        var tasks = Mgrs.ModelMgr.GetModel<TaskModel>()!;
        // Finds the task on the bar by its progress text. Single throws if two main tasks show the
        // same progress or none matches.
        var task = tasks.MainTasks.Values.Single(t => bar.Text.Contains("(" + t.c_pro + "/" + t.t_pro + ")", StringComparison.Ordinal));

        // Progress goes to the map alone: the bar shows it when the hub shows again.
        _h.Peer.Push(new S2c_MapUpdateTaskPro { tasks = { new S_Task { id = task.id, c_pro = 2, t_pro = 3 } } });
        // Waits on the model, because the bar is expected not to move.
        _h.Until(() => task.c_pro == 2, "the progress in the model");
        // Gives an unwanted redraw two frames to appear before the bar is checked.
        _h.W.T.Frames(2);
        Assert.DoesNotContain("(2/3)", bar.Text, StringComparison.Ordinal);
        ShowAgain();
        Assert.EndsWith("<color=#ff0000>(2/3)</color>", bar.Text, StringComparison.Ordinal);
        // At its target the progress turns green.
        _h.Peer.Push(new S2c_MapUpdateTaskPro { tasks = { new S_Task { id = task.id, c_pro = 3, t_pro = 3 } } });
        _h.Until(() => task.c_pro == 3, "the progress at its target");
        ShowAgain();
        Assert.EndsWith("<color=#00ff00>(3/3)</color>", bar.Text, StringComparison.Ordinal);

        // Without the other main tasks the bar cannot move on to one of them after the push.
        // ToList copies the keys, since the loop removes entries from the same collection.
        foreach (var other in tasks.MainTasks.Keys.Where(k => k != task.id).ToList()) tasks.MainTasks.Remove(other);
        _h.Peer.Push(new S2c_MapGiveUpTask { taskid = task.id });
        _h.Until(() => !tasks.MainTasks.ContainsKey(task.id), "the task given up");
        _h.W.T.Frames(2);
        // Compared with the model and not with a fixed value, since the loop above empties
        // MainTasks alone.
        Assert.Equal(tasks.HaveTask(), Points()[2]);
        // A hidden bar may keep its old text, so it counts as empty here.
        Assert.DoesNotContain("(3/3)", Ui.Find(Hub, UIMain.IdTaskBar).ActiveSelf ? bar.Text : "", StringComparison.Ordinal);
    }

    /// <summary>
    /// The pushed task has a target of 0, and the bar then leaves out the progress instead of
    /// ending in "(0/0)".
    /// </summary>
    [Fact]
    public void A_task_finished_on_accepting_shows_on_the_bar_without_progress()
    {
        _h.Enter();
        var bar = Ui.Find(Hub, UIMain.IdTaskBar).GetComponent<UIParams>()!.GetComponentFromList<UiText>("txt_task")!;
        _h.Peer.Push(new S2c_MapAcceptTask { task = new S_Task { id = 210, c_pro = 0, t_pro = 0, time = DateTime.Now }, lastAcceptTime = DateTime.Now, calEnergyTime = DateTime.Now });
        _h.Until(() => bar.Text == "<color=#00ff00>【报到】</color>接下即可交付。", "the accepted task on the bar");
        Assert.True(Points()[2]);
    }

    /// <summary>
    /// Starts at a quarter of the hit points, and a scripted heal adds half: one quarter becomes
    /// three quarters, then one and a quarter, capped at full. Two heals are therefore expected.
    /// </summary>
    [Fact]
    public void The_sit_button_rests_until_the_heal_replies_fill_the_bar()
    {
        _h.Enter();
        var hero = HeroModel.MainHero!;
        var full = hero.GetAttr(EAttrType.hp).Val;
        Mgrs.ModelMgr.GetModel<HeroModel>()!.ChangeHp(full / 4, 0);
        var bar = Ui.Find(Hub, UIMain.IdHpBar).GetComponent<UiImage>()!;
        Assert.Equal(0.25f, bar.FillAmount, 2);
        // The replies send this same value back, so resting costs no energy here and cannot stop
        // for lack of it.
        var energy = HubRig.Role.Energy;
        var heals = 0;
        Server.Answer<C2s_HeroHeal>(C2s_HeroHeal.Id, _ =>
        {
            heals++;
            return new S2c_HeroHeal { energy = energy, calTime = DayWatcher.Now, currHp = Math.Min(full, full / 4 + heals * full / 2), addHp = full / 2 };
        });
        Ui.Click(Hub, UIMain.IdSit);
        // Slightly below 1 to allow for floating-point error.
        _h.Until(() => bar.FillAmount >= 0.999f, "the bar full");
        // Waits longer than another heal would take; a rest that went on would raise the count to
        // three.
        Ui.Step(2f + (RoleModel.GameTemp?.HealingTakeTime ?? 0));
        // The second heal fills the bar and the rest ends there.
        Assert.Equal(2, heals);
        Assert.True(hero.IsMaxHp());
        Ui.Click(Hub, UIMain.IdSit);
        Assert.Equal((UIMain.HpFullText, Color.red), _h.Toasts[^1]);
    }

    /// <summary>
    /// Point 4 follows the model's isRead flag. A chat line redraws it at once, while an
    /// announcement changes the flag and shows when the hub is next shown.
    /// </summary>
    [Fact]
    public void A_chat_line_lights_point_four_at_once_and_a_lamp_when_the_hub_shows_again()
    {
        _h.Enter();
        var chat = Mgrs.ModelMgr.GetModel<ChatModel>()!;
        chat.isRead = true;
        // Setting the flag by hand draws nothing, so the point is put out explicitly before the
        // push.
        Hub.RefreshRedPoint(4);
        _h.Peer.Push(new Msg_Chat { chat = new S_Chat { senderRoleId = "20002", senderName = "阿奴", content = "有人吗", channel = 1, time = DayWatcher.Now } });
        _h.Until(() => Points()[4], "point 4 lit by the chat line");

        chat.isRead = true;
        Hub.RefreshRedPoint(4);
        // An announcement reaches the chat model, not the screens.
        _h.Peer.Push(new S2c_Lamp { count = 1, content = "系统公告" });
        _h.Until(() => !chat.isRead, "the announcement in the chat model");
        // Gives the point two frames in which it could light, then checks that it stays dark.
        _h.W.T.Frames(2);
        Assert.False(Points()[4]);
        ShowAgain();
        Assert.True(Points()[4]);
    }

    /// <summary>
    /// Opening the bag hides the hub and closing it shows the hub again, which redraws it from the
    /// models. The hub has to be open when this is called.
    /// </summary>
    private void ShowAgain()
    {
        Ui.Click(Hub, UIMain.IdBag);
        Ui.Click(Ui.Screen<UIBag>(), UIBag.IdClose);
    }

    private bool[] Points() => _h.Points();

    /// <summary>
    /// Checks the points set by the login, then one lit by a pushed mail and one lit by time alone.
    /// </summary>
    [Fact]
    public void Red_points_and_the_task_bar_follow_the_login_data_the_pushes_and_the_clock()
    {
        _h.Enter();
        var bar = Ui.Find(Hub, UIMain.IdTaskBar).GetComponent<UIParams>()!.GetComponentFromList<UiText>("txt_task")!;
        Assert.Equal("<color=#00ff00>【为民除害】</color>除掉城外山林的野狼。<color=#ff0000>(1/3)</color>", bar.Text);
        Assert.True(Points()[2] && Points()[3]);
        Assert.False(Points()[0]);

        // Mail all read: no point 3 until a new mail is pushed.
        foreach (var id in new long[] { 5001, 5002, 5004, 5005 }) { var m = Mgrs.ModelMgr.GetModel<EmailModel>()!.GetMail(id)!; m.IsRead = true; m.IsGet = true; }
        // The mails were changed directly in the model, so the window is opened again to redraw
        // the points.
        Hub.OpenWindow(null);
        Assert.False(Points()[3]);
        _h.Peer.Push(new S2c_AddMail { newMail = new S_Mail { Uid = 9001, Title = "新信", ExpireTime = _h.W.T.World.Wall.Now.AddDays(3) } });
        _h.Until(() => Points()[3], "point 3 lit by the mail");

        // A running travel: point 0 lights within 30 frames once its end has passed.
        var travel = Mgrs.ModelMgr.GetModel<TravelModel>()!;
        travel.TravelId = 1;
        // The end lies five seconds ahead, so the point has to stay dark until the clock moves.
        travel.StopTravelTime = DayWatcher.Now.AddSeconds(5);
        Hub.OpenWindow(null);
        Assert.False(Points()[0]);
        // Six seconds pass the end by one. No redraw is asked for afterwards: the hub has to
        // notice the time by itself.
        _h.W.T.World.Wall.Advance(TimeSpan.FromSeconds(6));
        _h.W.T.Frames(30);
        Assert.True(Points()[0]);
    }
}
