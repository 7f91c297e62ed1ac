/// <summary>The entry screens built so far.</summary>
public static class EntryScreens
{
    public static void Build(SceneObject root)
    {
        root.Screen<UILogin>();
        root.Screen<UINotice>();
        root.Screen<UISelect>();
        root.Screen<UICreate>();
        root.Screen<UILamp>();
        root.Screen<UIChat>();
    }
}
