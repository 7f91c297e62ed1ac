/*
 * Sends the travel, ranking and Lj requests behind the waiting indicator, each as one message with
 * the arguments unchecked.
 */
using MsgDefine;

public sealed partial class GameNetManager
{
    public void TourStart(int tourId) => SendNetMsg(new C2s_TravelStart { travelId = tourId }, true);

    public void TourQuick(int tourId) => SendNetMsg(new C2s_TravelQuick { travelId = tourId }, true);

    public void TourAward(int tourId) => SendNetMsg(new C2s_TravelAward { travelId = tourId }, true);

    /// <summary>
    /// Both the kind of ranking and the number of entries are the caller's choice; no limit is
    /// applied here.
    /// </summary>
    public void GetRank(int ranktype, int count) => SendNetMsg(new C2s_Rank { rankType = ranktype, count = count }, true);

    public void LjBuyCount() => SendNetMsg(new C2s_Lj_Buy(), true);

    public void LjExchange(int goodsId, int num) => SendNetMsg(new C2s_Lj_Exchange { goodsId = goodsId, num = num }, true);

    /// <summary>
    /// The id goes out as npcid.
    /// </summary>
    public void GetHuaShanLunJianAward(int id) => SendNetMsg(new C2s_Lj_Award { npcid = id }, true);
}
