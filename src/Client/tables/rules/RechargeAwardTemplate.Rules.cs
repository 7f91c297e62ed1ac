public sealed partial class RechargeAwardTemplate
{
    /// <summary>The awards of one kind: 0 for a day's recharge, 1 for the total.</summary>
    public static readonly RowKey<RechargeAwardTemplate, int> ByAwardType = new(r => r.AwardType);
}
