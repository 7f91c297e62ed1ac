/// <summary>The scene the application starts in.</summary>
public static class FirstScene
{
    public const string Name = "first";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world) => UiRoot.Build();
}
