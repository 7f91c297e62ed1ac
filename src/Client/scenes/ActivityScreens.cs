/// <summary>The progression and activity screens built so far.</summary>
public static class ActivityScreens
{
    public static void Build(SceneObject root)
    {
        root.Screen<UIRaidEnter>();
        root.Screen<UIRaidOver>();
        root.Screen<UIHate>();
        root.Screen<UITiGuan>();
        root.Screen<UIXuanZhan>();
        BattleScreens.PartyBattle(root);
        root.Screen<UIWuLinDaHui>();
    }
}
