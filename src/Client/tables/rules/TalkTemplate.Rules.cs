public sealed partial class TalkTemplate
{
    /// <summary>
    /// -2 any role, -1 a role in some school, -3 a role in a school other than the character's, else that school
    /// (school id 0 is none, so 0 means roles without a school).
    /// </summary>
    public bool SchoolAllows(int roleSchoolId, int npcSchoolId) => NeedSchoolId switch
    {
        -2 => true,
        -1 => roleSchoolId != 0,
        -3 => roleSchoolId != 0 && roleSchoolId != npcSchoolId,
        _ => roleSchoolId == NeedSchoolId,
    };
}
