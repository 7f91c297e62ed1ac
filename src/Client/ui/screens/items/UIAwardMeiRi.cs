/// <summary>The daily recharge awards: reached by today's recharge; yesterday's recharge and claims count for nothing.</summary>
public class UIAwardMeiRi : UIAwardTab
{
    public const int IdRecharge = 119, IdRows = 120;

    protected override int AwardType => 0;
    protected override int TextId => IdRecharge;
    protected override int LayoutId => IdRows;
    protected override bool RedrawsOnDayChange => true;

    protected override (int Amount, IReadOnlyCollection<int> Taken) Recharged(ShopModel shop)
        => GameUtils.IsSameDay(shop.RechargeTime, DayWatcher.Now) ? (shop.DayRecharge, shop.DayAwardIds) : (0, Array.Empty<int>());
}
