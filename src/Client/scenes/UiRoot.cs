/// <summary>The UI root of the first scene: the main canvas, the screen manager and every screen built so far.</summary>
public static class UiRoot
{
    public const string Name = "UIRoot";

    public static SceneObject Build()
    {
        var root = SceneObject.Create(Name);
        root.AddComponent<UiRect>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<UiCanvas>();
        root.AddComponent<UISizeFit>();
        root.AddComponent<UIManager>();
        EntryScreens.Build(root);
        // Ahead of the hub, so that a ranking opening its screen from the hub's delivery does not reach it again, and
        // of the item screens, whose tip, chooser and buy dialog open over them.
        RivalryScreens.BuildAhead(root);
        HubScreens.Build(root);
        ChatScreens.Build(root);
        ActivityScreens.Build(root);
        BattleScreens.Build(root);
        // The item tip and chooser open from the activity and battle screens, so they show over them.
        ItemScreens.Build(root);
        SharedScreens.Build(root);
        return root;
    }
}
