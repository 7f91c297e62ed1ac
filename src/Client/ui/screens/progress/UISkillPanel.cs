/// <summary>The skill tab of the character screen; the least form so far: it shows and hides with its toggle.</summary>
public sealed class UISkillPanel : UISubPanel
{
    public UICharacter? Screen { get; private set; }

    public void SetBase(UICharacter screen) => Screen = screen;
}
