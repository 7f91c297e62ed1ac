/// <summary>The cumulative recharge awards: reached by all that was ever recharged.</summary>
public class UIAwardLeiJi : UIAwardTab
{
    public const int IdRecharge = 121, IdRows = 122;

    protected override int AwardType => 1;
    protected override int TextId => IdRecharge;
    protected override int LayoutId => IdRows;
    protected override bool RedrawsOnDayChange => false;

    protected override (int Amount, IReadOnlyCollection<int> Taken) Recharged(ShopModel shop) => (shop.TotalRecharge, shop.TotalAwardIds);
}
