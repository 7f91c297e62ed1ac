/// <summary>The loadout sub-tab with its skill chooser, and the knowledge tab of the character screen.</summary>
public static partial class ItemScreens
{
    private static void LoadoutTab(SceneObject tab) { }

    private static void LearningTab(SceneObject tab) { }

    private static void Loadout(SceneObject root) { }
}
