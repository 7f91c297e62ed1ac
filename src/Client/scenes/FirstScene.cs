/// <summary>The scene the application starts in, and the empty scene the login returns to.</summary>
public static class FirstScene
{
    public const string Name = "first";
    public const string Empty = "empty";

    public static void Register(World world)
    {
        world.Scenes.Register(Name, Build);
        world.Scenes.Register(Empty, _ => { });
        MapScenes.Register(world);
    }

    /// <summary>The UI root with every screen, and the start-up component, which takes over at once.</summary>
    public static void Build(World world)
    {
        UiRoot.Build();
        SceneObject.Create(nameof(GameStart)).AddComponent<GameStart>();
    }
}
