/// <summary>The loadout sub-tab of the skill tab; the least form so far: it shows and hides with its toggle.</summary>
public sealed class UIEquipSkillPanel : UISubPanel { }
