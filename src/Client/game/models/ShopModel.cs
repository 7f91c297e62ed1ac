public partial class ShopModel : ModelBase
{
    /// <summary>Everything recharged, in hundredths.</summary>
    public int TotalRecharge { get; set; }
    public DateTime LastBuyTime { get; set; }
    /// <summary>Goods row id to the number bought on the day of <see cref="LastBuyTime"/>.</summary>
    public IDictionary<int, int> GoodsDayCounts { get; set; } = new Dictionary<int, int>();
    public IDictionary<int, int> GoodsCounts { get; set; } = new Dictionary<int, int>();
    public DateTime VipExpireTime { get; set; }
    /// <summary>Recharged on the day of <see cref="RechargeTime"/>, in hundredths.</summary>
    public int DayRecharge { get; set; }
    public DateTime RechargeTime { get; set; }
    public List<int> DayAwardIds { get; set; } = new();
    public List<int> TotalAwardIds { get; set; } = new();
    public DateTime GetVipAwardTime { get; set; }
    public VipTemplate? VipTemp;

    public override void Recevie(IMsg msg)
    {
        if (msg is not S2c_GameData data || msg.MsgId != S2c_GameData.Id) return;
        TotalRecharge = data.TotalRecharge;
        LastBuyTime = data.LastBuyTime;
        GoodsDayCounts = data.GoodsDayCounts;
        GoodsCounts = data.GoodsCounts;
        VipExpireTime = data.VipExpireTime;
        DayRecharge = data.DayRecharge;
        RechargeTime = data.RechargeTime;
        DayAwardIds = data.DayAwardIds;
        TotalAwardIds = data.TotalAwardIds;
        GetVipAwardTime = data.GetVipAwardTime;
        VipTemp = Mgrs.TableMgr.Get<VipTemplate>(1);
    }

    private static bool Today(DateTime t) => GameUtils.IsSameDay(t, DayWatcher.Now);

    /// <summary>Stores the server's new counts; a purchase on another day starts every daily count again.</summary>
    public void UpdateShop(DateTime buyTime, int goodsid, int daycount, int buyCount)
    {
        CallTrace.Op("ShopModel.UpdateShop", buyTime, goodsid, daycount, buyCount);
        if (!GameUtils.IsSameDay(LastBuyTime, buyTime)) GoodsDayCounts.Clear();
        LastBuyTime = buyTime;
        GoodsDayCounts[goodsid] = daycount;
        GoodsCounts[goodsid] = buyCount;
    }

    /// <summary>The goods on sale in one shop and type, in table order; used-up totals and goods out of time left out.</summary>
    public List<ShopEntity> GetGoods(int shopType, EShopType goodsType)
    {
        var result = new List<ShopEntity>();
        var today = Today(LastBuyTime);
        foreach (var row in Mgrs.TableMgr.FindAll(ShopTemplate.ByShopGoods, (shopType, (int)goodsType)))
        {
            var day = today && GoodsDayCounts.TryGetValue(row.ID, out var d) ? d : 0;
            var total = GoodsCounts.TryGetValue(row.ID, out var t) ? t : 0;
            var goods = new ShopEntity(row, day, total);
            var left = goods.TotalSurplusCount();
            if (!goods.IsTimeOut() && (left == -1 || left > 0)) result.Add(goods);
        }
        return result;
    }

    public bool IsVip() => VipExpireTime >= DayWatcher.Now;

    public bool isGet() => Today(GetVipAwardTime);

    public bool CanGetVipAward() => IsVip() && !isGet();

    public bool CanDayRechargeAward()
    {
        var today = Today(RechargeTime);
        var recharged = today ? DayRecharge : 0;
        foreach (var r in Mgrs.TableMgr.FindAll(RechargeAwardTemplate.ByAwardType, 0))
            if (r.MinRmbCount <= recharged && !(today && DayAwardIds.Contains(r.ID))) return true;
        return false;
    }

    public bool CanTotalRechargeAward()
    {
        foreach (var r in Mgrs.TableMgr.FindAll(RechargeAwardTemplate.ByAwardType, 1))
            if (r.MinRmbCount <= TotalRecharge && !TotalAwardIds.Contains(r.ID)) return true;
        return false;
    }
}

/// <summary>A goods row with the role's counts at the time it was built.</summary>
public class ShopEntity
{
    public ShopTemplate Template { get; set; }
    public int DayBuyCount { get; set; }
    public int TotalBuyCount { get; set; }

    public ShopEntity(ShopTemplate temp, int daybuyCount, int totalBuyCount)
    {
        Template = temp;
        DayBuyCount = daybuyCount;
        TotalBuyCount = totalBuyCount;
    }

    /// <summary>-1 without a daily limit; otherwise what is left of it, 0 once it is used up or bought past.</summary>
    public int DaySurplusCount() => Surplus(Template.day_buy_count, DayBuyCount);

    /// <summary>-1 without a total limit; otherwise what is left of it, 0 once it is used up or bought past.</summary>
    public int TotalSurplusCount() => Surplus(Template.total_buy_count, TotalBuyCount);

    private static int Surplus(int limit, int bought) => limit <= 0 ? -1 : (int)Math.Clamp((long)limit - bought, 0, limit);

    public bool IsTimeOut() => Template.IsOutOfTime(DayWatcher.Now);
}
