/// <summary>
/// The skill preview's own scene: the UI root and the preview. The game never registers or loads it; a preview
/// tool does, after loading the assets and the tables.
/// </summary>
public static class BattlePreviewScene
{
    public const string Name = "battle_preview";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        if (world.FindComponent<UIManager>(includeInactive: true) == null)
        {
            var ui = UiRoot.Build().GetComponent<UIManager>()!;
            MsgCenter.Instance.AddManager(ui);
            ui.InitUIs();
        }
        SceneObject.Create(nameof(BattleTest)).AddComponent<BattleTest>();
    }
}
