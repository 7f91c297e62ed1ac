public sealed partial class RoleTemplate
{
    /// <summary>The look of a role of an origin and sex.</summary>
    public static readonly RowKey<RoleTemplate, (int BornType, int Sex)> ByBornSex = new(r => (r.BornType, r.Sex));
}
