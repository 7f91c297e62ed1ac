/// <summary>The boss entry as far as the dialogue opens it: its model is the NPC's id.</summary>
public sealed class UIBossEnter : StandInScreen { }
