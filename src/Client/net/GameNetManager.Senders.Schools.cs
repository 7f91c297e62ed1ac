/*
 * Sends the school, school war and hate list requests behind the waiting indicator; the getters
 * return nothing to their caller.
 */
using MsgDefine;

public sealed partial class GameNetManager
{
    public void GetHateList() => SendNetMsg(new C2s_HatePlayerList(), true);

    public void GetFirstStudent(int schoolID) => SendNetMsg(new C2s_School_FirstStudent { schoolid = schoolID }, true);

    public void GetSchoolRank(int schoolId, int count) => SendNetMsg(new C2s_SchoolTiguanStudents { shcoolid = schoolId, count = count }, true);

    /// <summary>
    /// This id goes out as selfSchoolId, while the id of BattleParty becomes targetSchoolId.
    /// </summary>
    public void GetBattlePartyList(int id) => SendNetMsg(new C2s_SchoolGetCanWarSchools { selfSchoolId = id }, true);

    public void BattleParty(int id) => SendNetMsg(new C2s_SchoolWar { targetSchoolId = id }, true);

    public void GetBattlesList() => SendNetMsg(new C2s_SchoolWars(), true);
}
