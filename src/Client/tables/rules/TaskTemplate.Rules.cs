public sealed partial class TaskTemplate
{
    /// <summary>Compare type 0: justice at least the bound; any other: at most.</summary>
    public bool JusticeAllows(int roleJustice) => justiceCompareType == 0 ? roleJustice >= justice : roleJustice <= justice;

    /// <summary>-2 any role, -1 a role in some school, else that school (school id 0 is none).</summary>
    public bool SchoolAllows(int roleSchoolId) => Shool switch
    {
        -2 => true,
        -1 => roleSchoolId != 0,
        _ => roleSchoolId == Shool,
    };
}
