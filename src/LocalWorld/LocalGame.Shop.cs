using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// Recharge: a purchase of recharge goods (a shop 0 row) is answered with its order (1802) to pay at
/// <see cref="PayUrl"/>, unless they are out of their sale window or past their limits; once the payment service has
/// the order paid, the role gets the ingots or the item of the goods' row and the recharge result (1803) is pushed on
/// the account's connection. Goods of the other shops are bought at once for their price.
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
        if (row != null && row.shop_type != 0) return StoreBuy(request, row);
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null || row == null || row.shop_type != 0 || request.num != 1)
            {
                Log.Info("local game: goods " + request.goods_id.ToString(CultureInfo.InvariantCulture) + " x" + request.num.ToString(CultureInfo.InvariantCulture)
                         + " not sold: the sample game sells one recharge goods an order");
                return Refused(new S2c_ShopBuy { goods_id = request.goods_id }, ErrorType.ERROR_COMM);
            }
            // Goods out of their sale window or past their limits are not ordered: they could never be credited.
            if (Unsellable(role, row, request.num, Clock()) is { } refusal) return Refused(new S2c_ShopBuy { goods_id = row.ID }, refusal);
            return new S2C_Shop_Pay { goodId = row.ID, orderNo = NewOrder(request._userId, role.RoleId, row.ID), payMoney = row.money_val / 100f, payUrl = PayUrl };
        }
    }

    /// <summary>An order of recharge goods for a role, as a purchase of them makes it: one the payment service can pay once.</summary>
    public string Order(int userId, string roleId, int goodsId)
    {
        lock (_gate) return NewOrder(userId, roleId, goodsId);
    }

    private string NewOrder(int userId, string roleId, int goodsId)
    {
        var orderNo = "LOCAL-" + (_nextOrder++).ToString("D6", CultureInfo.InvariantCulture);
        // Orders never paid are forgotten once the record limit is passed.
        Recent.Keep(_orders, _orderAge, orderNo, new PendingOrder(userId, roleId, goodsId));
        return orderNo;
    }

    /// <summary>The payment service has the order paid: the role is credited and the result pushed. False for an unknown order.</summary>
    public bool OrderPaid(string orderNo)
    {
        S2c_ShopRechargePayResult result;
        S2c_GetItems? items;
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
            items = GiveGoods(role, row);
        }
        var connection = ConnectionOf(userId);
        if (connection == null || !connection.Push(result) || items != null && !connection.Push(items))
            Log.Warn("local game: no open connection of user " + userId.ToString(CultureInfo.InvariantCulture) + " for the recharge result");
        return true;
    }

    /// <summary>
    /// The item of recharge goods that sell one (not ingots): into the bag, told with the gain of items (1409), or into
    /// the mailbox when the bag has no room, which the next login data shows.
    /// </summary>
    private S2c_GetItems? GiveGoods(S2c_GameData role, ShopTemplate row)
    {
        if (row.intParam1 == 0) return null;
        if (Tables.Get<ItemTemplate>(row.intParam1) == null)
        {
            Log.Warn("local game: recharge goods " + row.ID.ToString(CultureInfo.InvariantCulture) + " sell item " + row.intParam1.ToString(CultureInfo.InvariantCulture) + ", which has no row");
            return null;
        }
        if (!Fits(role, row.intParam1, 1))
        {
            var mail = new S_Mail { Uid = role.Emails.Count == 0 ? 1 : role.Emails.Max(m => m.Uid) + 1, Title = row.Name, Content = row.Description, Sender = "系统", ExpireTime = Clock().AddDays(30) };
            mail.Enclosure[row.intParam1] = 1;
            role.Emails.Add(mail);
            return null;
        }
        var gain = new S2c_GetItems { GiftItemId = row.intParam1 };
        Give(role, row.intParam1, 1, gain.addItems, gain.updateItems, gain.addEquips);
        return gain;
    }

    private S2c_ShopRechargePayResult Credit(S2c_GameData role, ShopTemplate row)
    {
        var now = Clock();
        // The sample roles' dates read relative to the day they are played on.
        if (!RelativeDates.OnDay(role.LastBuyTime, now)) role.GoodsDayCounts.Clear();
        role.LastBuyTime = now;
        role.GoodsDayCounts[row.ID] = role.GoodsDayCounts.GetValueOrDefault(row.ID) + 1;
        role.GoodsCounts[row.ID] = role.GoodsCounts.GetValueOrDefault(row.ID) + 1;
        if (!RelativeDates.OnDay(role.RechargeTime, now))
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
        var expires = RelativeDates.Moved(role.VipExpireTime, now);
        if (isVip) role.VipExpireTime = (expires > now ? expires : now).AddDays(30);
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

    /// <summary>The choice action that opens a character's trade list.</summary>
    public const int TradeAction = 7;

    /// <summary>The store (1801 of a shop 1 row), the quick purchase (1804), a character's trade (2513) and the duel exchange (2203).</summary>
    private void AddStoreAnswers()
    {
        Server.Answer<C2s_ShopQuickBuy>(C2s_ShopQuickBuy.Id, QuickBuy);
        Server.Answer<C2s_MapTrade>(C2s_MapTrade.Id, MapTrade);
        Server.Answer<C2s_Lj_Exchange>(C2s_Lj_Exchange.Id, LjExchange);
    }

    // Goods of the store: limits, sale window and price are checked; a full bag sends the goods to the mailbox.
    private StreamMsg StoreBuy(C2s_ShopBuy request, ShopTemplate row)
    {
        var reply = new S2c_ShopBuy { goods_id = row.ID };
        lock (_gate)
        {
            var role = RoleOf(request);
            var now = Clock();
            if (role == null || row.shop_type != 1) return Refused(reply, ErrorType.ERROR_COMM);
            if (Unsellable(role, row, request.num, now) is { } unsellable) return Refused(reply, unsellable);
            var day = role.GoodsDayCounts.GetValueOrDefault(row.ID);
            var total = role.GoodsCounts.GetValueOrDefault(row.ID);
            if (Charge(role, row, request.num) is { } refusal) return Refused(reply, refusal);
            reply.isEmail = !Fits(role, row.intParam1, request.num);
            if (!reply.isEmail) Give(role, row.intParam1, request.num, reply.addItems, reply.updateItems, reply.addEquips);
            role.LastBuyTime = now;
            role.GoodsDayCounts[row.ID] = day + request.num;
            role.GoodsCounts[row.ID] = total + request.num;
            reply.buy_time = now;
            reply.day_buy_count = day + request.num;
            reply.total_buy_count = total + request.num;
            reply.currGold = role.Gold;
            reply.currStone = role.Stone;
        }
        return reply;
    }

    // The item's quick-purchase row sets the price; the reply carries no mailbox, so a full bag refuses.
    private StreamMsg QuickBuy(C2s_ShopQuickBuy request)
    {
        var reply = new S2c_ShopQuickBuy { item_id = request.item_id, num = request.num };
        lock (_gate)
        {
            var role = RoleOf(request);
            var item = Tables.Get<ItemTemplate>(request.item_id);
            var row = item == null ? null : Tables.Get<ShopTemplate>(item.quickShopId);
            if (role == null || row == null || row.intParam1 != item!.ID) return Refused(reply, ErrorType.ERROR_COMM);
            if (!Fits(role, item.ID, request.num)) return Refused(reply, ErrorType.BAG_NOT_ENOUGH);
            if (Charge(role, row, request.num) is { } refusal) return Refused(reply, refusal);
            Give(role, item.ID, request.num, reply.addItems, reply.updateItems, new List<S_Equip>());
            reply.currGold = role.Gold;
            reply.currStone = role.Stone;
        }
        return reply;
    }

    // Only goods the trade choice lists are sold; a full bag refuses.
    private StreamMsg MapTrade(C2s_MapTrade request)
    {
        var reply = new S2c_MapTrade { shopId = request.shopId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var choice = Tables.Get<ChoiceTemplate>(request.choiceid);
            var row = Tables.Get<ShopTemplate>(request.shopId);
            if (role == null || row == null || choice is not { ActionType: TradeAction } || !choice.ListParam.Contains(row.ID)) return Refused(reply, ErrorType.ERROR_COMM);
            if (!Fits(role, row.intParam1, request.num)) return Refused(reply, ErrorType.BAG_NOT_ENOUGH);
            if (Charge(role, row, request.num) is { } refusal) return Refused(reply, refusal);
            Give(role, row.intParam1, request.num, reply.addItems, reply.updateItems, reply.addequips);
            reply.currGold = role.Gold;
            reply.currStone = role.Stone;
            reply.currSchoolCriet = role.SchoolCredit;
        }
        return reply;
    }

    // Duel-point goods (shop 3); a full bag sends them to the mailbox.
    private StreamMsg LjExchange(C2s_Lj_Exchange request)
    {
        var reply = new S2c_Lj_Exchange { goodsId = request.goodsId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var row = Tables.Get<ShopTemplate>(request.goodsId);
            if (role == null || row == null || row.shop_type != 3) return Refused(reply, ErrorType.ERROR_COMM);
            if (Charge(role, row, request.num) is { } refusal) return Refused(reply, refusal);
            reply.isEmail = !Fits(role, row.intParam1, request.num);
            if (!reply.isEmail) Give(role, row.intParam1, request.num, reply.additems, reply.updateItems, reply.addEquips);
            reply.currLjPoint = role.LjPoint;
        }
        return reply;
    }

    /// <summary>
    /// Why <paramref name="num"/> more of the goods cannot be sold now: out of their sale window, or past the day's or
    /// the total limit. Yesterday's day counts are forgotten first.
    /// </summary>
    private static ErrorType? Unsellable(S2c_GameData role, ShopTemplate row, int num, DateTime now)
    {
        if (row.IsOutOfTime(now)) return ErrorType.GOODS_IS_TIMEOUT;
        if (!RelativeDates.OnDay(role.LastBuyTime, now)) role.GoodsDayCounts.Clear();
        var day = role.GoodsDayCounts.GetValueOrDefault(row.ID);
        var total = role.GoodsCounts.GetValueOrDefault(row.ID);
        if (row.day_buy_count > 0 && day + num > row.day_buy_count || row.total_buy_count > 0 && total + num > row.total_buy_count)
            return ErrorType.MAX_SHOP_DAY_GOODS;
        return null;
    }

    /// <summary>Takes the price of <paramref name="num"/> goods in the row's currency; the refusal's status when the role cannot pay.</summary>
    private ErrorType? Charge(S2c_GameData role, ShopTemplate row, int num)
    {
        var item = Tables.Get<ItemTemplate>(row.intParam1);
        if (num <= 0 || item == null || num > Math.Max(1, item.PipNum)) return ErrorType.ERROR_COMM;
        var price = (long)row.money_val * num;
        switch (row.money_type)
        {
            case 0 when role.Gold < price: return ErrorType.GOLD_NOT_ENOUGH;
            case 0: role.Gold -= (int)price; return null;
            case 1 when role.Stone < price: return ErrorType.STONE_NOT_ENOUGH;
            case 1: role.Stone -= (int)price; return null;
            case 3 when role.LjPoint < price: return ErrorType.LJ_POINT_NOT_ENOUGH;
            case 3: role.LjPoint -= (int)price; return null;
            case 4 when role.SchoolCredit < price: return ErrorType.SCHOOL_CREDIT_NOT_ENOUGH;
            case 4: role.SchoolCredit -= (int)price; return null;
            default: return ErrorType.ERROR_COMM;
        }
    }

    /// <summary>Whether the bag takes the items: a stack of them grows, anything else needs free places.</summary>
    private bool Fits(S2c_GameData role, int tempId, int num)
    {
        if (Tables.Get<ItemTemplate>(tempId)?.Type == (int)EItemType.equipment) return role.Bags.Count + num <= role.BagCount;
        return role.Bags.Exists(b => b.tempId == tempId) || role.Bags.Count < role.BagCount;
    }
}
