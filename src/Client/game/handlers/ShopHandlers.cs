/*
 * Applies the server's replies about shop purchases, payments, awards and sign-in to the client's
 * state. Each handler gives the id of its message in MsgId, and TakeAction unpacks the packet into
 * a fresh message object before reading any field. The values then go into the shared role, bag,
 * shop and sign models, except that the payment order changes no model and goes to the channel's
 * SDK. Passing the message to ToBus or ToUi comes last, so whoever reacts to it finds the models
 * already updated.
 */
using static HandlerSteps;

/// <summary>1801: goods bought; goods sent to the mailbox leave the bag alone.</summary>
public sealed class Act_ShopBuy : INetAction
{
    public int MsgId => S2c_ShopBuy.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_ShopBuy();
        r.Unpack(msg);
        Money(r.currGold, r.currStone);
        // Only the bag depends on this flag; the money above and the purchase counters below are
        // applied for mailed goods too.
        if (!r.isEmail)
        {
            var bag = Model<BagModel>();
            bag.AddItems(r.addItems);
            // Runs after AddItems because an update whose id is not in the bag is skipped.
            bag.UpdateItems(r.updateItems);
            // Bag entries of equipment find their record here by id; without it no entity can be
            // built for them.
            bag.AddEquips(r.addEquips);
        }
        Model<ShopModel>().UpdateShop(r.buy_time, r.goods_id, r.day_buy_count, r.total_buy_count);
        ToBus(r);
        return true;
    }
}

/// <summary>1802: the server's order for recharge goods goes to the channel's payment as received.</summary>
public sealed class Act_ShopPay : INetAction
{
    /// <summary>
    /// Keys of the order given to Pay. Their casing is uneven (payUrl beside paycallbackUrl), so
    /// use the constants rather than retyping them.
    /// </summary>
    public const string GoodsId = "goodsid", OrderId = "orderid", Price = "price", PayUrl = "payUrl", PayCallbackUrl = "paycallbackUrl";

    public int MsgId => S2C_Shop_Pay.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2C_Shop_Pay();
        r.Unpack(msg);
        var order = new SimpleData();
        order[GoodsId] = r.goodId;
        order[OrderId] = r.orderNo;
        order[Price] = r.payMoney;
        order[PayUrl] = r.payUrl;
        // The one value not taken from this message: it comes from the last channel info received.
        order[PayCallbackUrl] = Model<ChannelModel>().PayCallbackUrl;
        var sdk = Mgrs.SdkMgr.Sdk;
        // Without an SDK nothing is paid, yet the message still goes to the bus and counts as
        // handled.
        if (sdk == null) Log.Warn("no channel to pay through");
        else sdk.Pay(order);
        ToBus(r);
        return true;
    }
}

/// <summary>1803: a recharge was paid.</summary>
public sealed class Act_ShopPayResult : INetAction
{
    public const string Toast = "充值成功，获得<color=#00ff00>{0}</color>";

    public int MsgId => S2c_ShopRechargePayResult.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_ShopRechargePayResult();
        r.Unpack(msg);
        Role.ChangeStone(r.currStone, 0);
        var shop = Model<ShopModel>();
        shop.UpdateShop(r.buy_time, r.goodsId, r.day_buy_count, r.total_buy_count);
        shop.TotalRecharge = r.totalRecharge;
        shop.DayRecharge = r.dayRecharge;
        // A reply without VIP keeps the expiry time already stored.
        if (r.isVip) shop.VipExpireTime = r.vipExpireTime;
        shop.RechargeTime = r.rechargeTime;
        shop.DayAwardIds = r.rechargeDayAwardIds;
        ToastRow<ShopTemplate>(r.goodsId, row => Format(Toast, row.Name));
        ToBus(r);
        return true;
    }
}

/// <summary>1804: an item quick-bought.</summary>
public sealed class Act_ShopQuickBuy : INetAction
{
    public int MsgId => S2c_ShopQuickBuy.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_ShopQuickBuy();
        r.Unpack(msg);
        Money(r.currGold, r.currStone);
        var bag = Model<BagModel>();
        bag.AddItems(r.addItems);
        bag.UpdateItems(r.updateItems);
        ToBus(r);
        return true;
    }
}

/// <summary>1805: a recharge award taken.</summary>
public sealed class Act_ShopGeRechargeAward : INetAction
{
    public int MsgId => S2c_ShopRechargeAward.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_ShopRechargeAward();
        r.Unpack(msg);
        BagTriple(r.addItems, r.addEquips, r.updateItems);
        var shop = Model<ShopModel>();
        // Both id lists are replaced whole, not appended to, so the message must carry the full
        // lists.
        shop.DayAwardIds = r.dayAwardIds;
        shop.TotalAwardIds = r.totalAwardIds;
        ToUi(r);
        return true;
    }
}

/// <summary>1806: the day's VIP award taken.</summary>
public sealed class Act_ShopGetVipAward : INetAction
{
    public int MsgId => S2c_ShopVipAward.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_ShopVipAward();
        r.Unpack(msg);
        Money(r.currGold, r.currStone);
        BagTriple(r.addItems, r.addEquips, r.updateItems);
        Model<ShopModel>().GetVipAwardTime = r.GetVipAwardTime;
        ToUi(r);
        return true;
    }
}

/// <summary>2301: the day's sign-in.</summary>
public sealed class Act_ShopSign : INetAction
{
    public int MsgId => S2c_Sign.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_Sign();
        r.Unpack(msg);
        var sign = Model<SignModel>();
        sign.SignId = r.new_sign_id;
        sign.SignTime = r.sign_time;
        BagTriple(r.addItems, r.addEquips, r.updateItems);
        ToUi(r);
        return true;
    }
}
