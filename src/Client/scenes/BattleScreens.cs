/// <summary>The battle screens built so far.</summary>
public static class BattleScreens
{
    public static void Build(SceneObject root) => root.Screen<UIObserver>();
}
