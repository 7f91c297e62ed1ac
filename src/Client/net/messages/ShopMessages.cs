/*
 * Defines the shop messages that pass between client and server: purchases, quick buys, recharge
 * payments and reward claims. The sender fills a message's public fields, WriteMsgId stamps _msgId
 * with the class's Id, and Sn writes the fields in turn; on the other end Usn reads them back. No
 * field name is passed along in either chain, so Sn and Usn of a class must list the same fields
 * in the same order, and any change has to be made in both. Where a request has a reply, the two
 * share one id, so the id alone does not tell which class to decode: the direction decides.
 */
namespace MsgDefine;

/// <summary>
/// The values end up in _msgId, so both ends have to agree on them. Renumbering a member, or
/// inserting one without an explicit value, changes which message the other end believes it got.
/// </summary>
public enum e_shop_id
{
    /// <summary>
    /// One below the first message id. The task ids start at 1500, which keeps the two ranges
    /// apart.
    /// </summary>
    start = 1800,
    buy = 1801,
    rechargeOrder = 1802,
    rechargePayResult = 1803,
    quickBuy = 1804,
    getrechargeAward = 1805,
    getvipawrd = 1806,
}

public sealed class C2s_ShopBuy : StreamMsg
{
    /// <summary>
    /// Equals S2c_ShopBuy.Id (1801), because the request and its reply share the enum member. Being
    /// const, it can serve as a case label.
    /// </summary>
    public const int Id = (int)e_shop_id.buy;

    public int goods_id;
    public int sid;
    public int num;

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// Three ints in a row: goods_id 7, sid 2 and num 5 go out as 7, 2, 5. Swapping two of them
    /// here but not in Usn still compiles, since the types match, and the values land in the wrong
    /// fields.
    /// </summary>
    public override void Sn(MsgSn sn) => sn.Write(goods_id).Write(sid).Write(num);

    public override void Usn(MsgUsn usn) => usn.Read(ref goods_id).Read(ref sid).Read(ref num);
}

public sealed class S2c_ShopBuy : StreamMsg
{
    public const int Id = (int)e_shop_id.buy;

    public int goods_id;
    public int currGold;
    public int currStone;
    /// <summary>
    /// Created up front because Usn passes the list object itself, not a ref to the field. The
    /// decoded entries can only arrive in this instance, so the field must not be left null.
    /// </summary>
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();
    public bool isEmail;
    public DateTime buy_time;
    public int day_buy_count;
    public int total_buy_count;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(goods_id)
        .Write(currGold)
        .Write(currStone)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips)
        .Write(isEmail)
        .Write(buy_time)
        .Write(day_buy_count)
        .Write(total_buy_count);

    /// <summary>
    /// Plain values go by ref so that Read can assign the field; the three lists go without ref and
    /// are filled through the object they already hold.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn
        .Read(ref goods_id)
        .Read(ref currGold)
        .Read(ref currStone)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips)
        .Read(ref isEmail)
        .Read(ref buy_time)
        .Read(ref day_buy_count)
        .Read(ref total_buy_count);
}

public sealed partial class S2C_Shop_Pay : StreamMsg
{
    /// <summary>
    /// The pay order uses 1802 and the payment's outcome uses 1803, so the two stages arrive as
    /// separate messages.
    /// </summary>
    public const int Id = (int)e_shop_id.rechargeOrder;

    public int goodId;
    /// <summary>
    /// Starts as an empty string so that a message whose order number was not set still has a
    /// non-null value for Sn to write.
    /// </summary>
    public string orderNo = "";
    public float payMoney;
    public string payUrl = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(goodId).Write(orderNo).Write(payMoney).Write(payUrl);

    public override void Usn(MsgUsn usn) => usn.Read(ref goodId).Read(ref orderNo).Read(ref payMoney).Read(ref payUrl);
}

public sealed class S2c_ShopRechargePayResult : StreamMsg
{
    /// <summary>
    /// Sent under its own id, 1803, not under that of the order message, so the two can be told
    /// apart by id alone.
    /// </summary>
    public const int Id = (int)e_shop_id.rechargePayResult;

    public DateTime buy_time;
    public int day_buy_count;
    public int total_buy_count;
    public string orderId = "";
    public int goodsId;
    public int getStone;
    /// <summary>
    /// getStone and currStone are neighbouring ints on the wire. Keep their order the same in Sn
    /// and Usn, or the two amounts change places without any type error.
    /// </summary>
    public int currStone;
    public bool isVip;
    public DateTime vipExpireTime;
    public int totalRecharge;
    public int dayRecharge;
    public DateTime rechargeTime;
    /// <summary>
    /// Last in both chains and, like the other lists, read into this existing instance.
    /// </summary>
    public List<int> rechargeDayAwardIds = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(buy_time)
        .Write(day_buy_count)
        .Write(total_buy_count)
        .Write(orderId)
        .Write(goodsId)
        .Write(getStone)
        .Write(currStone)
        .Write(isVip)
        .Write(vipExpireTime)
        .Write(totalRecharge)
        .Write(dayRecharge)
        .Write(rechargeTime)
        .Write(rechargeDayAwardIds);

    /// <summary>
    /// Three DateTime fields are spread through this chain (buy_time, vipExpireTime, rechargeTime).
    /// They share a type, so only their position keeps them apart.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn
        .Read(ref buy_time)
        .Read(ref day_buy_count)
        .Read(ref total_buy_count)
        .Read(ref orderId)
        .Read(ref goodsId)
        .Read(ref getStone)
        .Read(ref currStone)
        .Read(ref isVip)
        .Read(ref vipExpireTime)
        .Read(ref totalRecharge)
        .Read(ref dayRecharge)
        .Read(ref rechargeTime)
        .Read(rechargeDayAwardIds);
}

public sealed class C2s_ShopQuickBuy : StreamMsg
{
    /// <summary>
    /// 1804, shared with S2c_ShopQuickBuy. The request has two ints and the reply begins with the
    /// same two, so a mix-up of the classes would first show at currGold.
    /// </summary>
    public const int Id = (int)e_shop_id.quickBuy;

    public int item_id;
    public int num;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(item_id).Write(num);

    public override void Usn(MsgUsn usn) => usn.Read(ref item_id).Read(ref num);
}

public sealed class S2c_ShopQuickBuy : StreamMsg
{
    public const int Id = (int)e_shop_id.quickBuy;

    /// <summary>
    /// The reply repeats item_id and num from the request's layout, so it can be handled without
    /// looking up what was asked for.
    /// </summary>
    public int item_id;
    public int num;
    public int currGold;
    public int currStone;
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(item_id)
        .Write(num)
        .Write(currGold)
        .Write(currStone)
        .Write(updateItems)
        .Write(addItems);

    /// <summary>
    /// Unlike S2c_ShopBuy, this reply has no equipment list; adding one means extending the field
    /// list, Sn and Usn together.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn
        .Read(ref item_id)
        .Read(ref num)
        .Read(ref currGold)
        .Read(ref currStone)
        .Read(updateItems)
        .Read(addItems);
}

public sealed class C2s_ShopRechargeAward : StreamMsg
{
    public const int Id = (int)e_shop_id.getrechargeAward;

    public int rechargeId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(rechargeId);

    public override void Usn(MsgUsn usn) => usn.Read(ref rechargeId);
}

public sealed class S2c_ShopRechargeAward : StreamMsg
{
    /// <summary>
    /// 1805, the same id as the request that carries only rechargeId.
    /// </summary>
    public const int Id = (int)e_shop_id.getrechargeAward;

    public int rechargeId;
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();
    /// <summary>
    /// Two int lists follow each other on the wire, dayAwardIds first. Their types are equal, so
    /// swapping them in only one chain would exchange their contents unnoticed.
    /// </summary>
    public List<int> dayAwardIds = new();
    public List<int> totalAwardIds = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(rechargeId)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips)
        .Write(dayAwardIds)
        .Write(totalAwardIds);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref rechargeId)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips)
        .Read(dayAwardIds)
        .Read(totalAwardIds);
}

public sealed class C2s_ShopVipAward : StreamMsg
{
    public const int Id = (int)e_shop_id.getvipawrd;

    /// <summary>
    /// The request has no fields, so the id is its whole content and Sn and Usn are not overridden.
    /// </summary>
    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_ShopVipAward : StreamMsg
{
    public const int Id = (int)e_shop_id.getvipawrd;

    public int currGold;
    public int currStone;
    public DateTime GetVipAwardTime;
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(currGold)
        .Write(currStone)
        .Write(GetVipAwardTime)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips);

    /// <summary>
    /// GetVipAwardTime comes between the two balances and the lists, as in Sn. The lists are read
    /// in place, the three values before them by ref.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn
        .Read(ref currGold)
        .Read(ref currStone)
        .Read(ref GetVipAwardTime)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips);
}
