public sealed partial class EquipStrongTemplate
{
    /// <summary>The row of a slot at a strengthening level.</summary>
    public static readonly RowKey<EquipStrongTemplate, (int CellType, int StrongLv)> BySlotLevel = new(r => (r.CellType, r.StrongLv));
}
