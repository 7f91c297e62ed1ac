using System.Globalization;
using MsgDefine;

public sealed partial class GameNetManager
{
    /// <summary>Buys goods, recharge goods included; the reply may come as the payment order 1802.</summary>
    public void ShopBuy(int id, int num) => SendNetMsg(new C2s_ShopBuy { goods_id = id, sid = GameGlobal.ConfigSid(), num = num }, true);

    public void QuickBuy(int id, int num) => SendNetMsg(new C2s_ShopQuickBuy { item_id = id, num = num }, true);

    public void GetRechargeAward(int rechargeId) => SendNetMsg(new C2s_ShopRechargeAward { rechargeId = rechargeId }, true);

    public void GetVipAward() => SendNetMsg(new C2s_ShopVipAward(), true);

    public void Sign() => SendNetMsg(new C2s_Sign(), true);
}
