/// <summary>The fight screen with its two panels and the result screens.</summary>
public static class BattleScreens
{
    public static void Build(SceneObject root)
    {
        var combat = root.Screen<UICombat>();
        combat.Node("left", 300, 400, -300, 0).With<PlayerUI>();
        combat.Node("right", 300, 400, 300, 0).With<PlayerUI>();
        combat.Button("btn_run", "逃跑", 120, 60, 560, 300).Id(UICombat.IdRun);
        root.Screen<UIVictory>();
        root.Screen<UIFailure>();
        root.Screen<UIObserver>();
    }
}
