using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The boards the hub asks for: the rankings of the asked type, the hate list and the school wars, all empty in the
/// sample world.
/// </summary>
public sealed partial class LocalGame
{
    private void AddRankAnswers()
    {
        Server.Answer<C2s_Rank>(C2s_Rank.Id, r => new S2c_Rank { rankType = r.rankType });
        Server.Answer<C2s_HatePlayerList>(C2s_HatePlayerList.Id, _ => new S2c_HatePlayerList());
        Server.Answer<C2s_SchoolWars>(C2s_SchoolWars.Id, _ => new S2c_SchoolWars());
    }
}
