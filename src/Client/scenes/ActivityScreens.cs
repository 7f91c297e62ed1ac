/// <summary>The progression and activity screens built so far.</summary>
public static class ActivityScreens
{
    public static void Build(SceneObject root)
    {
        root.Screen<UIRaidEnter>();
        root.Screen<UIRaidOver>();
        RivalryScreens.Build(root);
        BattleScreens.PartyBattle(root);
        root.Screen<UIWuLinDaHui>();
    }
}
