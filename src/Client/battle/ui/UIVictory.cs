/// <summary>The victory screen, as far as the battle opens it: the battle type as model and the named award values.</summary>
public sealed class UIVictory : UIBase
{
}
