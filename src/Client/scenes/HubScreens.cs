/// <summary>The hub screens built so far.</summary>
public static class HubScreens
{
    public static void Build(SceneObject root) => root.Screen<UIMain>();
}
