/// <summary>The raid entry screen; the sweep reply closes it.</summary>
public sealed class UIRaidEnter : UIBase
{
}
