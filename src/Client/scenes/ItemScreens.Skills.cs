/// <summary>The skill tab of the character screen with its sub-tabs, and the skill tips over it.</summary>
public static partial class ItemScreens
{
    private static void SkillTab(SceneObject tab) { }

    private static void Skills(SceneObject root) { }
}
