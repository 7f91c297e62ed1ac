/// <summary>The school-war list screen; opened with the running wars (`S2c_SchoolWars`) as its model.</summary>
public sealed class UIPartyBattle : UIBase
{
}
