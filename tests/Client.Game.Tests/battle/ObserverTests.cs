/*
 * Opens the card of another player on a chosen map and checks which buttons it shows and which
 * requests they send. Open sets the static map template, builds the other player and hands it to
 * the screen; clicks then go through the rig's UI driver, and SentFrame picks the resulting
 * request from the peer. Role, school and kill data must be in the models before Open is called,
 * as the tests read the card's state straight after it.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Battle;

/// <summary>The card of another player, opened as the map does and driven through the pointer.</summary>
[Collection(Collections.World)]
public sealed class ObserverTests : IDisposable
{
    private readonly ReplyRig _rig = new();

    public ObserverTests() => _rig.EnterRole();

    public void Dispose() => _rig.Dispose();

    private UIObserver Open(int mapId, int school = 5)
    {
        // The map decides what the card offers: map 2 allows killing and plotting, map 1 shows the
        // IdCant element instead.
        MapManager.Template = Mgrs.TableMgr.Get<MapTemplate>(mapId);
        var other = SceneObject.Create("other").AddComponent<OtherCtrl>();
        // The nickname carries colour markup so that the first test can check that the card shows
        // the sanitized name rather than the raw one.
        other.Init(new S_Player { role_Id = "r-9", nick_name = "<color=red>狂徒</color>", born_type = 1, sex = 0, lv = 2, shcoolId = school }, MsgCenter.Instance.GetManager<PlayersManager>()!);
        return _rig.Ui.Open<UIObserver>(other);
    }

    private bool Shown(UIObserver ui, int id) => _rig.Ui.Find(ui, id).ActiveSelf;

    private PeerFrame SentFrame(int msgId)
    {
        // Requests leave through a queue, so the frame is waited for first; taking the last match
        // returns the newest request when the same kind was sent before.
        _rig.PumpQueue(() => _rig.Peer.Frames.Any(f => f.MsgId == msgId), what: "request " + msgId);
        return _rig.Peer.Frames.Last(f => f.MsgId == msgId);
    }

    [Fact]
    public void On_a_killing_map_the_kill_and_plot_buttons_act_until_the_player_is_killed_today()
    {
        var ui = Open(mapId: 2);
        Assert.Equal(PlayerText.Sanitize("<color=red>狂徒</color>"), UiDriver.Text(_rig.Ui.Find(ui, UIObserver.IdName)));
        Assert.Equal((true, true, false, false), (Shown(ui, UIObserver.IdKill), Shown(ui, UIObserver.IdPlot), Shown(ui, UIObserver.IdAlready), Shown(ui, UIObserver.IdCant)));
        Assert.Equal($"今日杀戮次数：0/{RoleModel.GameTemp!.DayKillPlayerCount}", UiDriver.Text(_rig.Ui.Find(ui, UIObserver.IdCount)));
        Assert.False(Shown(ui, UIObserver.IdBattle));

        _rig.Ui.Click(ui, UIObserver.IdPlot);
        var choose = _rig.Ui.Screen<UIChooseItem>();
        Assert.True(choose.Owner.ActiveSelf);
        // The item picker receives its purpose and target through ViewData, and has to offer only
        // items of the plot type.
        Assert.Equal((UIChooseItem.EChooseType.Plot, "r-9", 0), ((UIChooseItem.EChooseType)choose.ViewData["type"]!, (string)choose.ViewData["roleId"]!, (int)choose.ViewData["hateType"]!));
        Assert.All(choose.Items, i => Assert.Equal(UIObserver.PlotItemType, i.ItemTemplate!.Type));
        choose.CloseWindow();

        _rig.Ui.Click(ui, UIObserver.IdKill);
        var kill = SentFrame(C2s_BattleHateStart.Id).ReadRequest<C2s_BattleHateStart>();
        // A direct kill differs from a plot by isPlot being false and by carrying no item, hence
        // item id 0.
        Assert.Equal(("r-9", 0, false, 0L), (kill.targetRoleId, kill.hateType, kill.isPlot, kill.itemId));

        // the request waits for its reply behind the waiting veil; the start reply closes the card
        _rig.Feed(new S2c_BattleHateStart { copyId = 307, targetPlayer = { targetRoleId = "r-9", bornType = 1 } });
        Assert.False(ui.Owner.ActiveSelf);

        // Records one kill of this player for today. The card is then opened again, and the
        // counter goes from 0 to 1 while both action buttons give way to the IdAlready mark.
        _rig.Model<HateModel>().ChangeKill("r-9", 1, DayWatcher.Now);
        ui = Open(mapId: 2);
        Assert.Equal((false, false, true), (Shown(ui, UIObserver.IdKill), Shown(ui, UIObserver.IdPlot), Shown(ui, UIObserver.IdAlready)));
        Assert.Equal($"今日杀戮次数：1/{RoleModel.GameTemp!.DayKillPlayerCount}", UiDriver.Text(_rig.Ui.Find(ui, UIObserver.IdCount)));
    }

    [Fact]
    public void On_a_safe_map_neither_kill_nor_plot_shows()
    {
        var ui = Open(mapId: 1);
        Assert.Equal((false, false, false, true), (Shown(ui, UIObserver.IdKill), Shown(ui, UIObserver.IdPlot), Shown(ui, UIObserver.IdAlready), Shown(ui, UIObserver.IdCant)));
    }

    [Fact]
    public void A_school_war_fight_waits_for_its_time_then_the_button_is_enabled_within_fifteen_frames()
    {
        var role = _rig.Model<RoleModel>();
        // The fight button appears because the other player's school, 5, equals the role's enemy
        // school; the first test leaves this unset and sees no button.
        role.SchoolId = 4;
        role.EnemySchoolId = 5;
        // The extra 0.4 seconds shows that the countdown displays whole seconds: 90.4 reads as 90.
        _rig.Model<HateModel>().SetNextSchoolBattleTime(DayWatcher.Now.AddSeconds(90.4));
        var ui = Open(mapId: 1, school: 5);
        Assert.True(Shown(ui, UIObserver.IdBattle));
        Assert.Equal("90秒后可再次战斗", UiDriver.Text(_rig.Ui.Find(ui, UIObserver.IdRemaining)));
        Assert.False(Shown(ui, UIObserver.IdBtnText));
        // The button is visible but disabled while the time runs, and the UI driver throws when
        // asked to click it.
        Assert.Throws<InvalidOperationException>(() => _rig.Ui.Click(ui, UIObserver.IdBattle));

        // 90.5 seconds passes the 90.4 set above, but the card refreshes its countdown only at
        // intervals of frames, so another CountFrames frames are needed before the button changes.
        _rig.Ui.Step(90.5f);
        _rig.Ui.Frames(UIObserver.CountFrames);
        Assert.True(Shown(ui, UIObserver.IdBtnText));
        Assert.False(Shown(ui, UIObserver.IdRemaining));
        _rig.Ui.Click(ui, UIObserver.IdBattle);
        Assert.Equal("r-9", SentFrame(C2s_BattleSchoolWarStart.Id).ReadRequest<C2s_BattleSchoolWarStart>().roleId);
        // No reply is fed in this test, unlike for the kill, and yet the card has to be closed.
        Assert.False(ui.Owner.ActiveSelf);
    }
}
