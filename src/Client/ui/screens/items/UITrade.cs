/// <summary>The trade list as far as the dialogue opens it: its model is the goods' ids, "npcid" and "choiceid" its values.</summary>
public sealed class UITrade : StandInScreen
{
    public const string NpcIdKey = "npcid";
    public const string ChoiceIdKey = "choiceid";
}
