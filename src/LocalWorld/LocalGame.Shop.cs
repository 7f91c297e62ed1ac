using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// Recharge: a purchase of recharge goods (a shop 0 row) is answered with its order (1802) to pay at
/// <see cref="PayUrl"/>; once the payment service has the order paid, the role gets its ingots and the recharge result
/// (1803) is pushed on the account's connection. Other goods are not sold by the sample game.
/// </summary>
public sealed partial class LocalGame
{
    /// <summary>The goods row of the sample game's VIP card: a paid card runs thirty days more.</summary>
    public const int VipCardGoodsId = 500;

    private readonly Dictionary<string, PendingOrder> _orders = new(StringComparer.Ordinal);
    private readonly Queue<string> _orderAge = new();
    private int _nextOrder = 1;

    private sealed record PendingOrder(int UserId, string RoleId, int GoodsId);

    /// <summary>The payment service's address, put into every order.</summary>
    public string PayUrl { get; set; } = "";

    private void AddShopAnswers() => Server.Answer<C2s_ShopBuy>(C2s_ShopBuy.Id, ShopBuy);

    private StreamMsg ShopBuy(C2s_ShopBuy request)
    {
        var row = Tables.Get<ShopTemplate>(request.goods_id);
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null || row == null || row.shop_type != 0 || request.num != 1)
            {
                Log.Info("local game: goods " + request.goods_id.ToString(CultureInfo.InvariantCulture) + " x" + request.num.ToString(CultureInfo.InvariantCulture)
                         + " not sold: the sample game sells one recharge goods an order");
                return Refused(new S2c_ShopBuy { goods_id = request.goods_id }, ErrorType.ERROR_COMM);
            }
            var orderNo = "LOCAL-" + (_nextOrder++).ToString("D6", CultureInfo.InvariantCulture);
            _orders[orderNo] = new PendingOrder(request._userId, role.RoleId, row.ID);
            _orderAge.Enqueue(orderNo);
            // Orders never paid are forgotten once the record limit is passed.
            while (_orderAge.Count > LoopGameServer.RecordLimit) _orders.Remove(_orderAge.Dequeue());
            return new S2C_Shop_Pay { goodId = row.ID, orderNo = orderNo, payMoney = row.money_val / 100f, payUrl = PayUrl };
        }
    }

    /// <summary>The payment service has the order paid: the role is credited and the result pushed. False for an unknown order.</summary>
    public bool OrderPaid(string orderNo)
    {
        S2c_ShopRechargePayResult result;
        int userId;
        lock (_gate)
        {
            if (!_orders.Remove(orderNo, out var order) || !World.Roles.TryGetValue(order.RoleId, out var role)
                || Tables.Get<ShopTemplate>(order.GoodsId) is not { } row)
            {
                Log.Warn("local game: paid order " + Quote(orderNo) + " is not one of this run's");
                return false;
            }
            userId = order.UserId;
            result = Credit(role, row);
            result.orderId = orderNo;
        }
        var connection = ConnectionOf(userId);
        if (connection == null || !connection.Push(result))
            Log.Warn("local game: no open connection of user " + userId.ToString(CultureInfo.InvariantCulture) + " for the recharge result");
        return true;
    }

    private S2c_ShopRechargePayResult Credit(S2c_GameData role, ShopTemplate row)
    {
        var now = Clock();
        if (role.LastBuyTime.Date != now.Date) role.GoodsDayCounts.Clear();
        role.LastBuyTime = now;
        role.GoodsDayCounts[row.ID] = role.GoodsDayCounts.GetValueOrDefault(row.ID) + 1;
        role.GoodsCounts[row.ID] = role.GoodsCounts.GetValueOrDefault(row.ID) + 1;
        if (role.RechargeTime.Date != now.Date)
        {
            role.DayRecharge = 0;
            role.DayAwardIds.Clear();
        }
        role.DayRecharge += row.money_val;
        role.TotalRecharge += row.money_val;
        role.RechargeTime = now;
        var stone = row.intParam1 == 0 ? row.intParam2 : 0;
        role.Stone += stone;
        var isVip = row.ID == VipCardGoodsId;
        if (isVip) role.VipExpireTime = (role.VipExpireTime > now ? role.VipExpireTime : now).AddDays(30);
        return new S2c_ShopRechargePayResult
        {
            buy_time = now,
            day_buy_count = role.GoodsDayCounts[row.ID],
            total_buy_count = role.GoodsCounts[row.ID],
            goodsId = row.ID,
            getStone = stone,
            currStone = role.Stone,
            isVip = isVip,
            vipExpireTime = role.VipExpireTime,
            totalRecharge = role.TotalRecharge,
            dayRecharge = role.DayRecharge,
            rechargeTime = now,
            rechargeDayAwardIds = new List<int>(role.DayAwardIds),
        };
    }
}
