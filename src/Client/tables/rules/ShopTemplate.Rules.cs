public sealed partial class ShopTemplate
{
    /// <summary>The goods of one shop and goods type.</summary>
    public static readonly RowKey<ShopTemplate, (int ShopType, int GoodsType)> ByShopGoods = new(r => (r.shop_type, r.GoodsType));

    /// <summary>Purchases left under a limit: never below 0; -1 (unlimited) when the limit is 0 or less.</summary>
    public static int Left(int limit, int bought) => limit <= 0 ? -1 : Math.Max(0, limit - bought);

    public int DayLeft(int boughtToday) => Left(day_buy_count, boughtToday);

    public int TotalLeft(int boughtTotal) => Left(total_buy_count, boughtTotal);

    /// <summary>A time-limited offer is out of time before its start and after its end; others never are.</summary>
    public bool IsOutOfTime(DateTime now) => IsLimitTime == 1 && (now < StartTime || now > EndTime);
}
