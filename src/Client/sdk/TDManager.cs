using System.Globalization;

/// <summary>
/// The analytics manager: once a channel has started the analytics, it turns the bus messages of the account, the
/// recharges, the tasks, the purchases and item use into analytics calls. It changes no game state.
/// </summary>
public sealed class TDManager : ManagerBase
{
    /// <summary>The analytics SDK has been started in this run.</summary>
    private static bool isInit;

    /// <summary>The account of the role that entered the game last.</summary>
    private IAnalyticsAccount? account;

    static TDManager() => World.AddStaticReset(() => isInit = false);

    protected override void OnCreate() => Owner.KeepAcrossScenes();

    private static IAnalytics Sdk => World.Require().Platform.Analytics;

    /// <summary>Starts the analytics with the application key and the channel name, once per run.</summary>
    public static void OnStart(string appID, string channel)
    {
        if (isInit) return;
        Sdk.Start(appID, channel);
        isInit = true;
        // The channel only: the key is a setting of the build.
        Log.Info("analytics started for channel " + channel);
    }

    public override void ReceiveMsg(IMsg msg)
    {
        if (!isInit) return;
        // A message the analytics cannot read (a missing row or item, a level before any role) is only not reported.
        try
        {
            if (!Report(msg)) Dropped(msg.MsgId, "a row or item it names is missing");
        }
        catch (Exception e)
        {
            Dropped(msg.MsgId, e.GetType().Name);
        }
    }

    private static void Dropped(int msgId, string why)
        => Log.Warn("analytics: message " + msgId.ToString(CultureInfo.InvariantCulture) + " not reported: " + why);

    /// <summary>Reports one message; false when a row or item it names is missing. Other messages report nothing.</summary>
    private bool Report(IMsg msg)
    {
        switch (msg.MsgId)
        {
            case S2c_GameData.Id:
                var data = (S2c_GameData)msg;
                var role = Sdk.SetAccount(data.RoleId);
                account = role;
                role.SetName(data.NickName);
                role.SetGender(data.Sex);
                role.SetLevel(data.Lv);
                return true;
            case (int)EClientMsg.lv_change:
                (account ?? throw new InvalidOperationException("no role entered")).SetLevel(((SimpleMsg)msg).IntParam);
                return true;
            case S2C_Shop_Pay.Id:
                var order = (S2C_Shop_Pay)msg;
                if (Row<ShopTemplate>(order.goodId) is not { } goods) return false;
                Sdk.ChargeRequest(order.orderNo, order.goodId.ToString(CultureInfo.InvariantCulture), order.payMoney, "RMB",
                    goods.intParam1 != 0 ? 0 : goods.intParam2, SdkManager.ChannelName(GameGlobal.ConfigSid()));
                return true;
            case S2c_ShopRechargePayResult.Id:
                Sdk.ChargeSuccess(((S2c_ShopRechargePayResult)msg).orderId);
                return true;
            case S2c_MapAcceptTask.Id:
                return Mission(((S2c_MapAcceptTask)msg).task.id, Sdk.MissionBegin);
            case S2c_MapFinishTask.Id:
                return Mission(((S2c_MapFinishTask)msg).taskid, Sdk.MissionCompleted);
            case S2c_ShopBuy.Id:
                if (Row<ShopTemplate>(((S2c_ShopBuy)msg).goods_id) is not { } bought) return false;
                Sdk.ItemPurchase(bought.Name, 1, IngotPrice(bought));
                return true;
            case S2c_ShopQuickBuy.Id:
                var quick = (S2c_ShopQuickBuy)msg;
                if (Row<ItemTemplate>(quick.item_id) is not { } item || Row<ShopTemplate>(item.quickShopId) is not { } quickRow) return false;
                Sdk.ItemPurchase(quickRow.Name, quick.num, IngotPrice(quickRow) * quick.num);
                return true;
            case S2c_MapTrade.Id:
                if (Row<ShopTemplate>(((S2c_MapTrade)msg).shopId) is not { } traded) return false;
                if (traded.money_type is 0 or 1) Sdk.ItemPurchase(traded.Name, 1, IngotPrice(traded));
                return true;
            case S2c_BagUse.Id:
                if (Mgrs.ModelMgr.GetModel<BagModel>()?.GetItemById(((S2c_BagUse)msg).bagId)?.ItemTemplate is not { } used) return false;
                Sdk.ItemUse(used.Name, 1);
                return true;
            default:
                return true;
        }
    }

    private static bool Mission(int taskId, Action<string> report)
    {
        if (Row<TaskTemplate>(taskId) is not { } task) return false;
        report(task.Name);
        return true;
    }

    /// <summary>A shop row's price in ingots, in single precision: silver counts a tenth, other money nothing.</summary>
    public static float IngotPrice(ShopTemplate row) => row.money_type switch
    {
        1 => row.money_val,
        0 => row.money_val * 0.1f,
        _ => 0f,
    };

    private static T? Row<T>(int id) where T : BaseData => Mgrs.TableMgr.Get<T>(id);
}
