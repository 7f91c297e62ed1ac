/// <summary>The item and economy screens built so far.</summary>
public static class ItemScreens
{
    public static void Build(SceneObject root) => root.Screen<UIChooseItem>();
}
