/*
 * Feeds server replies through the socket into a live client and compares what the analytics
 * manager passes to a recording analytics. The constructor installs the recorder and the config
 * first, then registers the manager; nothing is recorded until OnStart is called. Entering the
 * role after that start yields the account calls, and each later reply adds its own calls or none.
 * A reply that cannot be mapped leaves a warning in the log, which the tests check beside the
 * calls.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Sdk;

/// <summary>The analytics mapping: the server's replies, fed through the socket, as the analytics hears them.</summary>
[Collection(Collections.World)]
public sealed class TDManagerTests : IDisposable
{
    private readonly ReplyRig _r = new();
    private readonly RecordingAnalytics _analytics = new();

    public TDManagerTests()
    {
        // The recorder takes the platform's analytics slot before the manager exists, so whatever
        // the manager sends lands in it.
        _r.World.Platform.Analytics = _analytics;
        _r.Resources.PutText("config", "[config]\nsid=3\n");
        Mgrs.ConfigMgr.Load();
        // As the start-up makes it, before any channel starts the analytics.
        MsgCenter.Instance.AddManager(SceneObject.Create("_TDManager").AddComponent<TDManager>());
    }

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Looked up anew on each use, because the model belongs to the world that the current test has
    /// built.
    /// </summary>
    private static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;

    private List<string> Calls => _analytics.Calls.Select(c => c.ToString()).ToList();

    private IEnumerable<string> Warnings => _r.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    private static void Start() => TDManager.OnStart(LocalServices.AnalyticsAppKey, "huaweiInTouch");

    /// <summary>
    /// Repeats the role's present repair, gold, school credit and justice, so the level is the only
    /// role value the reply can change.
    /// </summary>
    private static S2c_MapFinishTask TaskFinish(int taskId, int lv) => new()
    {
        taskid = taskId, lv = lv, currRepair = Role.Repair, currGold = Role.Gold, currSchoolCried = Role.SchoolCredit, currJustice = Role.Justice,
    };

    /// <summary>
    /// The count is what remains after the use, not what was used: Left(1007, 123, 1) leaves one of
    /// a stack of two, and zero means the stack is gone.
    /// </summary>
    private static S_BagItem Left(long id, int tempId, int num) => new() { id = id, tempId = tempId, num = num };

    /// <summary>
    /// Replies are given as factories because TaskFinish reads the live role, which has to wait
    /// until the test has entered it. An empty call list has two meanings: rows named "without a
    /// row" and "last item used" must also log a warning, while the others, such as a trade in
    /// school credit, are passed over silently. The row names therefore matter to the test below.
    /// </summary>
    public static TheoryData<string, Func<StreamMsg>, string[]> Replies => new()
    {
        // A level raised by a task finish: the level change comes before the finish itself.
        { "task finish with a level-up", () => TaskFinish(3800, 3), ["account.SetLevel(20001, 3)", "MissionCompleted(江湖历练)"] },
        { "task taken", () => new S2c_MapAcceptTask { task = new S_Task { id = 3800 } }, ["MissionBegin(江湖历练)"] },
        { "recharge order of ingots", () => new S2C_Shop_Pay { goodId = 1, orderNo = "O-1", payMoney = 6f }, ["ChargeRequest(O-1, 1, 6, RMB, 60, huaweiInTouch)"] },
        { "recharge order of an item", () => new S2C_Shop_Pay { goodId = 3801, orderNo = "O-2", payMoney = 6f }, ["ChargeRequest(O-2, 3801, 6, RMB, 0, huaweiInTouch)"] },
        { "recharge result", () => new S2c_ShopRechargePayResult { orderId = "O-1", goodsId = 1 }, ["ChargeSuccess(O-1)"] },
        { "goods in silver", () => new S2c_ShopBuy { goods_id = 3802 }, ["ItemPurchase(精铁, 1, 30)"] },
        { "goods in ingots", () => new S2c_ShopBuy { goods_id = 3803 }, ["ItemPurchase(玉石, 1, 20)"] },
        { "goods in duel points", () => new S2c_ShopBuy { goods_id = 3804 }, ["ItemPurchase(论剑令, 1, 0)"] },
        { "quick purchase of five", () => new S2c_ShopQuickBuy { item_id = 3800, num = 5 }, ["ItemPurchase(止血散, 5, 10)"] },
        { "trade in ingots", () => new S2c_MapTrade { shopId = 3803 }, ["ItemPurchase(玉石, 1, 20)"] },
        { "trade in school credit", () => new S2c_MapTrade { shopId = 3805 }, [] },
        { "item used from a stack of two", () => new S2c_BagUse { bagId = 1007, updateItems = [Left(1007, 123, 1)] }, ["ItemUse(同心结, 1)"] },
        // The bag model drops a used-up item before the analytics hears of it.
        { "last item used", () => new S2c_BagUse { bagId = 1008, updateItems = [Left(1008, 127, 0)] }, [] },
        { "goods without a row", () => new S2c_ShopBuy { goods_id = 3899 }, [] },
        { "task without a row", () => new S2c_MapAcceptTask { task = new S_Task { id = 3899 } }, [] },
        { "quick purchase of an item without a row", () => new S2c_ShopQuickBuy { item_id = 3899, num = 1 }, [] },
        { "a reply the analytics does not read", () => new S2c_ShopRechargeAward(), [] },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_reply_after_the_role_entry_maps_to_its_analytics_calls(string reply, Func<StreamMsg> make, string[] calls)
    {
        Start();
        _r.EnterRole();
        // The role enters at level 2, which is why the task finish carrying level 3 counts as a
        // level-up.
        Assert.Equal(new[] { "Start(" + LocalServices.AnalyticsAppKey + ", huaweiInTouch)", "SetAccount(20001)", "account.SetName(20001, 李逍遥)",
            "account.SetGender(20001, 0)", "account.SetLevel(20001, 2)" }, Calls);
        // Marks where the entry calls end, so that only those caused by the reply are compared.
        var before = _analytics.Calls.Count;

        _r.Feed(make());
        _r.Frames(2);

        Assert.Equal(calls, Calls.Skip(before));
        // Only warnings with the analytics prefix count; the rest of the log may hold others.
        var dropped = Warnings.Where(w => w.StartsWith("analytics: ", StringComparison.Ordinal)).ToList();
        if (reply.Contains("without a row", StringComparison.Ordinal) || reply == "last item used")
        {
            // A second message is built just to read its id, which the warning must name.
            var msgId = make().MsgId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(new[] { "analytics: message " + msgId + " not reported: a row or item it names is missing" }, dropped);
        }
        else Assert.Empty(dropped);
        Assert.Empty(_r.UnexpectedErrors);
    }

    [Fact]
    public void Nothing_is_reported_before_the_start_and_a_second_start_changes_nothing()
    {
        // The role enters before the start, and its account calls are not made up later: the final
        // list holds no SetAccount.
        _r.EnterRole();
        _r.Feed(new S2c_ShopRechargePayResult { orderId = "O-0" });
        Assert.Empty(_analytics.Calls);

        // Started now: only what comes later counts, and a second start changes nothing.
        Start();
        // Both arguments differ from the first start's, so a restart would show up as another
        // Start entry.
        TDManager.OnStart("FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFF", "YJ_5001");
        _r.Feed(new S2c_ShopRechargePayResult { orderId = "O-1" });
        Assert.Equal(new[] { "Start(" + LocalServices.AnalyticsAppKey + ", huaweiInTouch)", "ChargeSuccess(O-1)" }, Calls);
    }

    [Fact]
    public void A_level_change_before_any_role_entry_is_dropped_and_the_task_finish_still_counts()
    {
        Start();
        // No role has entered, so the analytics has no account to set a level on. That failure
        // ends as a logged warning and must not stop the mission call from the same reply.
        _r.Feed(TaskFinish(3800, 2));
        _r.Frames(2);

        Assert.Equal(new[] { "Start(" + LocalServices.AnalyticsAppKey + ", huaweiInTouch)", "MissionCompleted(江湖历练)" }, Calls);
        Assert.Contains("analytics: message 105 not reported: InvalidOperationException", Warnings);
    }
}
