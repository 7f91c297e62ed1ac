/// <summary>The opening screen of a role that was just created.</summary>
public sealed class UIStart : UIBase
{
}
