using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// What the road hears on the client's bus, as the analytics does: the recharge order the game server made (1802)
/// and its result (1803), the latest of each.
/// </summary>
public sealed class RoadEar : ManagerBase
{
    public S2C_Shop_Pay? Order { get; private set; }

    public S2c_ShopRechargePayResult? Result { get; private set; }

    public void Clear() => (Order, Result) = (null, null);

    public override void ReceiveMsg(IMsg msg)
    {
        if (msg is S2C_Shop_Pay order) Order = order;
        else if (msg is S2c_ShopRechargePayResult result) Result = result;
    }
}
