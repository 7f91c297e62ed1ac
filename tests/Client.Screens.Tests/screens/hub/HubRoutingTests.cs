/*
 * Runs one theory over a table of named server messages and checks that the open hub redraws the
 * widget tied to the pushed message. A Route bundles the delegates of a case, and the helpers
 * above the table read widgets or spoil them. The test runs BeforeLogin, enters the world, spoils
 * the widget with Arrange, confirms that Shown is false, pushes the message through the peer and
 * waits for Shown to turn true. The delegates read the live role, hero and views, so they have to
 * run after the login and not while the static table is built.
 */
using System.Globalization;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Hub;

/// <summary>
/// Each message the hub's receive routes, pushed through the socket while the hub is shown: the widget it redraws,
/// made stale first, shows the new state.
/// </summary>
[Collection(Collections.World)]
public sealed class HubRoutingTests : IDisposable
{
    /// <summary>
    /// A text that none of the Shown conditions accepts, so a condition that turns true proves a
    /// redraw.
    /// </summary>
    private const string Stale = "?";

    private readonly HubRig _h = new();
    public void Dispose() => _h.Dispose();

    private static UIMain Hub => HubRig.Hub;
    private static RoleModel Role => HubRig.Role;

    /// <summary>
    /// The null-forgiving operators do no checking: without a view or the element, the call throws
    /// a null reference and the test fails there.
    /// </summary>
    private static T Of<T>(int id) where T : Component => Hub.View!.GetElementById(id)!.Owner.GetComponent<T>()!;
    private static UiText Text(int id) => Of<UiText>(id);
    private static UiText TaskBar => Of<UIParams>(UIMain.IdTaskBar).GetComponentFromList<UiText>("txt_task")!;
    private static SceneObject Point(int i) => Of<UIParams>(UIMain.IdRedPoints).ListParam[i];

    /// <summary>
    /// Exactly one way to push is set: Push returns a message, or it returns null and RawId holds
    /// the bare message id. Raw and Msg build the two forms.
    /// </summary>
    private sealed record Route(Action Arrange, Func<StreamMsg?> Push, int? RawId, Func<bool> Shown)
    {
        /// <summary>
        /// Work that has to precede the login; it does nothing unless a route overrides it through
        /// a with expression.
        /// </summary>
        public Action BeforeLogin { get; init; } = () => { };
    }

    private static void Blank(params int[] texts)
    {
        foreach (var id in texts) Text(id).Text = Stale;
    }

    private static Route Raw(int id, Action arrange, Func<bool> shown) => new(arrange, () => null, id, shown);

    private static Route Msg(Func<StreamMsg> push, Action arrange, Func<bool> shown) => new(arrange, push, null, shown);

    /// <summary>
    /// Repeats the role's present hit points, gold, repair, level and experience, so that the
    /// raid's progress is the news in the reply. It reads the main hero and so needs a finished
    /// login.
    /// </summary>
    private static S2c_BattleRaidEnd RaidEnd() => new()
    {
        success = true, RaidProccess = 1, currHp = HeroModel.MainHero!.GetAttr(EAttrType.currHp).Val,
        currGold = Role.Gold, currRepair = Role.Repair, lv = Role.Lv, exp = Role.Exp,
    };

    /// <summary>
    /// Puts the model in raid 1 without travelling there; RaidBar looks up the same row.
    /// </summary>
    private static void InRaid()
    {
        Mgrs.ModelMgr.GetModel<RaidModel>()!.RaidId = 1;
        TaskBar.Text = Stale;
    }

    /// <summary>
    /// Looks for the row's description and a progress of one. A bar still at "(0/1)" has no "1/" in
    /// it, so it fails until the pushed RaidProccess of 1 is drawn.
    /// </summary>
    private static bool RaidBar() => TaskBar.Text.Contains(Mgrs.TableMgr.Get<RaidTemplate>(1)!.Description!, StringComparison.Ordinal)
        && TaskBar.Text.Contains("1/", StringComparison.Ordinal);

    private static readonly Dictionary<string, Route> Routes = new()
    {
        ["1405 silver: money (101)"] = Msg(() => new S2c_GetGold { currGold = 4321 }, () => Blank(UIMain.IdMoney), () => Text(UIMain.IdMoney).Text == "4321"),
        ["1406 ingots: gold (102)"] = Msg(() => new S2c_GetStone { currStone = 77 }, () => Blank(UIMain.IdGold), () => Text(UIMain.IdGold).Text == "77"),
        ["1410 hit points: text and bar (106)"] = Msg(() => new S2c_AddHp { currhp = 10 },
            () =>
            {
                Blank(UIMain.IdQixue);
                // The bar starts full, so ten hit points have to pull it below 1; this relies on a
                // maximum above ten.
                Of<UiImage>(UIMain.IdHpBar).FillAmount = 1;
            },
            () => Text(UIMain.IdQixue).Text.StartsWith("10/", StringComparison.Ordinal)
                && Of<UiImage>(UIMain.IdHpBar).FillAmount < 1),
        // The cultivation text follows the change too, not only the next show.
        ["1407 cultivation: experience bar and cultivation (103)"] = Msg(
            () => new S2c_GetRepair { currRepair = Role.Repair + 55, newLv = Role.Lv, newExp = Role.GetPowerState()!.NextRepiar / 2 },
            () =>
            {
                // The push sends half of NextRepiar as experience, hence the expected fill of 0.5,
                // with 0.02 left for rounding. The text is compared with the role's value at the
                // time of the check, already raised by 55.
                Blank(UIMain.IdXiuwei);
                Of<UiImage>(UIMain.IdExpBar).FillAmount = 1;
            },
            () => Text(UIMain.IdXiuwei).Text == Role.Repair.ToString(CultureInfo.InvariantCulture)
                && Math.Abs(Of<UiImage>(UIMain.IdExpBar).FillAmount - 0.5f) < 0.02f),
        ["1407 a higher realm: realm, level and power (105, 104)"] = Msg(
            () => new S2c_GetRepair { currRepair = Role.Repair, newLv = Role.Lv + 1 },
            () => Blank(UIMain.IdJingjie, UIMain.IdLv, UIMain.IdGongli),
            () => Text(UIMain.IdJingjie).Text == Mgrs.TableMgr.Get<PowerStateTemplate>(Role.Lv)!.Name
                && Text(UIMain.IdLv).Text == Role.Lv.ToString(CultureInfo.InvariantCulture)
                && Text(UIMain.IdGongli).Text == Whole.Text(HeroModel.MainHero!.GetPower())),
        ["1207 day change: point 1"] = Raw((int)e_player_id.daychange, () => Point(1).SetActive(false), () => Point(1).ActiveSelf),
        ["1701 mail: point 3"] = Msg(() => new S2c_AddMail { newMail = new S_Mail { Uid = 9001, Title = "新信", ExpireTime = DayWatcher.Now.AddDays(3) } },
            () => Point(3).SetActive(false), () => Point(3).ActiveSelf),
        ["1501 accepted: point 2 and the task bar"] = Msg(
            () => new S2c_MapAcceptTask { task = new S_Task { id = 210, time = DayWatcher.Now }, lastAcceptTime = DayWatcher.Now, calEnergyTime = DayWatcher.Now },
            () =>
            {
                // Shown asks for both the point and the text, so both are spoilt.
                Point(2).SetActive(false);
                TaskBar.Text = Stale;
            },
            () => Point(2).ActiveSelf && TaskBar.Text == "<color=#00ff00>【报到】</color>接下即可交付。"),
        ["1503 finished: the task bar"] = Msg(
            () => new S2c_MapFinishTask { taskid = 2, currGold = Role.Gold, currRepair = Role.Repair, lv = Role.Lv, exp = Role.Exp },
            () => { }, () => !Of<UIParams>(UIMain.IdTaskBar).Owner.ActiveSelf),
        ["1504 given up: the task bar"] = Msg(() => new S2c_MapGiveUpTask { taskid = 2 },
            () => { }, () => !Of<UIParams>(UIMain.IdTaskBar).Owner.ActiveSelf),
        ["1614 raid monster's end: the raid's task bar"] = Msg(RaidEnd, InRaid, RaidBar),
        ["1622 shared raid monster's end: the raid's task bar"] = Msg(() =>
        {
            // The shared raid's reply is another type, so the values are copied over field by
            // field.
            var e = RaidEnd();
            return new S2c_BattleMulRaidEnd { success = true, RaidProccess = 1, currHp = e.currHp, currGold = e.currGold, currRepair = e.currRepair, lv = e.lv, exp = e.exp };
        }, InRaid, RaidBar),
        ["2803 chat line: point 4"] = Msg(
            () => new Msg_Chat { chat = new S_Chat { senderRoleId = "20002", senderName = "阿奴", content = "有人吗", channel = 1, time = DayWatcher.Now } },
            () =>
            {
                // Marked as read first, so the point can light only through the pushed line.
                Mgrs.ModelMgr.GetModel<ChatModel>()!.isRead = true;
                Point(4).SetActive(false);
            },
            () => Point(4).ActiveSelf),
        // The heal ends the sit step and closes the overlay.
        ["1909 heal: the sit step ended"] = Msg(
            () => new S2c_HeroHeal { energy = Role.Energy, calTime = DayWatcher.Now, currHp = HeroModel.MainHero!.GetAttr(EAttrType.currHp).Val },
            () => Assert.True(Mgrs.UiMgr.GetUI<UIMask>()!.Owner.ActiveSelf),
            () => !Mgrs.UiMgr.GetUI<UIMask>()!.Owner.ActiveSelf) with
        {
            BeforeLogin = () =>
            {
                // The single row's intParam of 2 matches the main task id returned below. Arrange
                // expects the overlay right after the login, so both hooks must be in place before
                // it.
                UIMask.GuideRows = () => [new GuideTemplate { ID = 9, condition = 0, intParam = 2, ButtonType = 36, nextGuideId = 0 }];
                UIMask.MainTaskId = _ => 2;
            },
        },
    };

    /// <summary>
    /// Names are passed and not the routes: strings can be serialised by the test runner, delegates
    /// cannot.
    /// </summary>
    public static TheoryData<string> Cases => new(Routes.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pushed_message_redraws_its_hub_widget(string name)
    {
        var route = Routes[name];
        // Has to precede Enter, since the guide is already on screen when the login is done.
        route.BeforeLogin();
        _h.Enter();
        route.Arrange();
        // Guards against a test that passes without a push. For the finished and given-up tasks,
        // whose Arrange does nothing, it proves that the task bar was visible before.
        Assert.False(route.Shown());
        // A null message selects the bare id; RawId is set in that case.
        if (route.Push() is { } msg) _h.Peer.Push(msg);
        else _h.Peer.Push(route.RawId!.Value);
        _h.Until(route.Shown, name);
        // The hub stayed open, so the redraw came from the message and not from showing the hub
        // again.
        Assert.True(Hub.Owner.ActiveSelf);
    }
}
