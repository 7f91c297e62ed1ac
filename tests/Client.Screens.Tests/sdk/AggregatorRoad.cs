using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Map;
using Tests.Startup;

namespace Tests.Sdk;

/// <summary>
/// A client of an aggregator or the FuQianLa channel against the local services, its native side and analytics doubled, played
/// from the login screen on through the widgets as a player does.
/// </summary>
public sealed class AggregatorRoad : IDisposable
{
    /// <summary>The address the channel's payment service notifies, as the channel information gives it.</summary>
    public const string NotifyUrl = "https://pay.example/notify?ch=agg";

    public AggregatorRoad(int sid)
    {
        C = new ChannelRoad(sid);
        // No sid selects FuQianLa: a test makes it on a client of the plain channel.
        ObjectName = "__" + sid switch
        {
            (int)EChannel.yijie => nameof(SdkAndroidYiJie),
            (int)EChannel.huaweiInTouch => nameof(SdkAndroidHWIntouch),
            _ => nameof(SdkFuQianLa),
        };
        C.Services.Http.LoginRule(S2c_ChannelInfo.Id, _ => LoopHttpReply.Bytes(
            new S2c_ChannelInfo { Sname = "agg", Version = LocalServices.Version, UpdateType = 0, PayCallbackUrl = NotifyUrl }.Pack()));
    }

    public ChannelRoad C { get; }
    public string ObjectName { get; }
    public RecordingNativeBridge Native => C.Native;
    public StartupWorld W => C.W;
    public DialogProbe Dialogs => C.Dialogs;
    public UiDriver Ui => Dialogs.Driver;
    public LocalGame Game => C.Services.Game;
    public static UILogin Login => ChannelRoad.Login;
    public static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;
    public static ShopModel Shop => Mgrs.ModelMgr.GetModel<ShopModel>()!;

    /// <summary>The calls on the current activity or on the aggregator's library, by method name.</summary>
    public IReadOnlyList<NativeCall> Calls(string target, string method) => Native.Calls.Where(c => c.Target == target && c.Method == method).ToList();

    public IReadOnlyList<string> AnalyticsCalls => C.Analytics.Calls.Select(c => c.ToString()).ToList();

    /// <summary>The native side answers the channel object on the next frame.</summary>
    public void Answer(string answer, string text) => Native.Answer(ObjectName, answer, text);

    /// <summary>The login screen's panels that show; none for a channel with its own login.</summary>
    public int[] ShownPanels()
        => new[] { UILogin.IdChooser, UILogin.IdPhonePanel, UILogin.IdAccPanel, UILogin.IdRegPanel, UILogin.IdEnterPanel }
            .Where(id => Ui.Find(Login, id).ActiveInHierarchy).ToArray();

    public void UntilServerChoice() => C.Settle(() => Login.ServerChoiceOpen, "the enter-game panel");

    /// <summary>The enter-game button of the panel, and the notices closed when they show.</summary>
    public void EnterGame()
    {
        if (MapRoad.Shown<UINotice>()) Ui.Click(Ui.Find(Mgrs.UiMgr.GetUI<UINotice>()!, UINotice.IdConfirm));
        var panel = Ui.Find(Login, UILogin.IdEnterPanel).GetComponent<UIParams>()!;
        Ui.Click(panel.GetComponentFromList("btn_enterGame")!);
        W.Until(() => MapRoad.Shown<UISelect>() || MapRoad.Shown<UICreate>(), "role choice or creation");
    }

    /// <summary>A role named by typing, created with its button; waits until its map runs.</summary>
    public void CreateRole(string name)
    {
        var create = Mgrs.UiMgr.GetUI<UICreate>()!;
        Ui.Type(Ui.Find(create, UICreate.IdName), name);
        Ui.Click(Ui.Find(create, UICreate.IdCreate));
        C.R.UntilMapRuns(() => MapRoad.Shown<UIStart>() || MapRoad.Shown<UIMain>());
    }

    /// <summary>The role choice's enter button on the role it opens with; waits until its map runs.</summary>
    public void EnterChosenRole()
    {
        Ui.Click(Ui.Find(Mgrs.UiMgr.GetUI<UISelect>()!, UISelect.IdEnter));
        C.R.UntilMapRuns(() => MapRoad.Shown<UIMain>());
    }

    /// <summary>A recharge as the recharge tab sends it; waits until the channel has made its native pay call.</summary>
    public void Recharge(int goods, string target, string method)
    {
        var before = Calls(target, method).Count;
        GameGlobal.GameNet.ShopBuy(goods, 1);
        W.Until(() => Calls(target, method).Count > before, "the native pay call");
    }

    /// <summary>The order the sample game made last, as the channel's payment service would have it paid.</summary>
    public void PaidByTheChannel(string orderNo, int goods)
    {
        var bought = Bought(goods);
        Assert.True(Game.OrderPaid(orderNo));
        C.Settle(() => Bought(goods) == bought + 1, "the recharge result");
    }

    public static int Bought(int goods) => Shop.GoodsCounts.TryGetValue(goods, out var n) ? n : 0;

    /// <summary>A task finish that raises the level, pushed by the sample game's server, which keeps the new level.</summary>
    public void LevelUpByTask(int taskId)
    {
        var role = Role;
        var lv = role.Lv;
        Game.World.Roles[RoleModel.RoleId].Lv = lv + 1;
        C.R.Queue(peer => peer.Push(new S2c_MapFinishTask
        {
            taskid = taskId, awardRepair = 50, currRepair = role.Repair + 50, lv = lv + 1, exp = 0,
            currGold = role.Gold, currSchoolCried = role.SchoolCredit, currJustice = role.Justice,
        }));
        W.Until(() => Role.Lv == lv + 1, "the level-up");
        W.T.Frames(3);
    }

    /// <summary>No token, key or order text in any log line.</summary>
    public void NothingSecretLogged(params string[] secrets)
    {
        foreach (var s in secrets.Concat([LocalServices.HWIntouchAppKey, LocalServices.AnalyticsAppKey]))
            Assert.DoesNotContain(C.LogText, l => l.Contains(s, StringComparison.Ordinal));
    }

    public void Dispose() => C.Dispose();
}
