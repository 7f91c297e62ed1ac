using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The pay screen's benefits: the VIP card's award once a day while the card runs (1806), the sign-in of the day
/// (2301) and the recharge awards within today's or the total recharge (1805), each once; the role keeps them for
/// its next login data.
/// </summary>
public sealed partial class LocalGame
{
    private void AddBenefitAnswers()
    {
        Server.Answer<C2s_ShopVipAward>(C2s_ShopVipAward.Id, VipAward);
        Server.Answer<C2s_Sign>(C2s_Sign.Id, Sign);
        Server.Answer<C2s_ShopRechargeAward>(C2s_ShopRechargeAward.Id, RechargeAward);
    }

    private StreamMsg VipAward(C2s_ShopVipAward request)
    {
        var reply = new S2c_ShopVipAward();
        lock (_gate)
        {
            var role = RoleOf(request);
            var card = Tables.Get<VipTemplate>(1);
            var now = Clock();
            if (role == null || card == null) return Refused(reply, ErrorType.ERROR_COMM);
            if (RelativeDates.Moved(role.VipExpireTime, now) < now) return Refused(reply, ErrorType.VIP_IS_NOT_VALID);
            if (RelativeDates.OnDay(role.GetVipAwardTime, now)) return Refused(reply, ErrorType.DAY_IS_GET);
            if (!HasRoom(role, card.AwardItems)) return Refused(reply, ErrorType.BAG_NOT_ENOUGH);
            role.Gold += card.AwardGold;
            role.Stone += card.AwardStone;
            foreach (var item in card.AwardItems) Give(role, item.i1, item.i2, reply.addItems, reply.updateItems, reply.addEquips);
            role.GetVipAwardTime = now;
            (reply.currGold, reply.currStone, reply.GetVipAwardTime) = (role.Gold, role.Stone, now);
        }
        return reply;
    }

    // The calendar goes on at the day's NextId; past its last day there is nothing more to sign.
    private StreamMsg Sign(C2s_Sign request)
    {
        var reply = new S2c_Sign();
        lock (_gate)
        {
            var role = RoleOf(request);
            var now = Clock();
            if (role == null) return Refused(reply, ErrorType.ERROR_COMM);
            if (RelativeDates.OnDay(role.SignTime, now)) return Refused(reply, ErrorType.DAY_IS_GET);
            var day = Tables.Get<SignTemplate>(role.SignId);
            if (day == null)
            {
                Log.Info("local game: no sign-in day " + role.SignId.ToString(CultureInfo.InvariantCulture));
                return Refused(reply, ErrorType.ERROR_COMM);
            }
            var items = new List<T_i2> { new() { i1 = day.ItemId, i2 = day.ItemNum } };
            if (!HasRoom(role, items)) return Refused(reply, ErrorType.BAG_NOT_ENOUGH);
            Give(role, day.ItemId, day.ItemNum, reply.addItems, reply.updateItems, reply.addEquips);
            role.SignId = Tables.Get<SignTemplate>(day.NextId) != null ? day.NextId : day.ID + 1;
            role.SignTime = now;
            (reply.last_sign_id, reply.new_sign_id, reply.sign_time) = (day.ID, role.SignId, now);
        }
        return reply;
    }

    private StreamMsg RechargeAward(C2s_ShopRechargeAward request)
    {
        var reply = new S2c_ShopRechargeAward { rechargeId = request.rechargeId };
        lock (_gate)
        {
            var role = RoleOf(request);
            var award = Tables.Get<RechargeAwardTemplate>(request.rechargeId);
            var now = Clock();
            if (role == null || award == null || award.AwardType is not (0 or 1)) return Refused(reply, ErrorType.ERROR_COMM);
            // A day's recharge and its awards count on that day only.
            if (!RelativeDates.OnDay(role.RechargeTime, now))
            {
                role.DayRecharge = 0;
                role.DayAwardIds.Clear();
            }
            var daily = award.AwardType == 0;
            var taken = daily ? role.DayAwardIds : role.TotalAwardIds;
            if (taken.Contains(award.ID)) return Refused(reply, daily ? ErrorType.DAY_IS_GET : ErrorType.NO_CODITION);
            if ((daily ? role.DayRecharge : role.TotalRecharge) < award.MinRmbCount) return Refused(reply, ErrorType.NO_CODITION);
            if (!HasRoom(role, award.Items)) return Refused(reply, ErrorType.BAG_NOT_ENOUGH);
            foreach (var item in award.Items) Give(role, item.i1, item.i2, reply.addItems, reply.updateItems, reply.addEquips);
            taken.Add(award.ID);
            reply.dayAwardIds = new List<int>(role.DayAwardIds);
            reply.totalAwardIds = new List<int>(role.TotalAwardIds);
        }
        return reply;
    }

    /// <summary>Whether the bag takes all the items at once: stacks held grow, each other item needs a free place, equipment one a piece.</summary>
    private bool HasRoom(S2c_GameData role, IEnumerable<T_i2> items)
    {
        var places = 0;
        var fresh = new HashSet<int>();
        foreach (var item in items)
        {
            if (item.i2 <= 0) continue;
            if (Tables.Get<ItemTemplate>(item.i1)?.Type == (int)EItemType.equipment) places += item.i2;
            else if (!role.Bags.Exists(b => b.tempId == item.i1) && fresh.Add(item.i1)) places++;
        }
        return role.Bags.Count + places <= role.BagCount;
    }
}
