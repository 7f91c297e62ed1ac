/// <summary>The boss entry window's layout.</summary>
public static partial class ActivityScreens
{
    /// <summary>
    /// Positions count from the parent's centre with y upwards. In the 640 by 440 frame the 60-wide
    /// close button at (290, 190) reaches 320 and 220, exactly the top right corner, so resizing
    /// the frame means moving it too.
    /// </summary>
    private static void BossEnter(SceneObject root)
    {
        var s = root.Screen<UIBossEnter>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 640, 440);
        // The labels start empty and carry ids from UIBossEnter, through which their texts can be
        // reached; the node names play no part in that.
        frame.Label("txt_raidName", "", 30, 500, 44, 0, 180).Id(UIBossEnter.IdName).NoRay();
        frame.Label("txt_discription", "", 22, 560, 80, 0, 110).Id(UIBossEnter.IdDescription).NoRay();
        frame.Label("txt_time", "", 22, 400, 32, 0, 40).Id(UIBossEnter.IdTime).NoRay();
        frame.Label("txt_costEnergy", "", 22, 400, 32, 0, 0).Id(UIBossEnter.IdCostEnergy).NoRay();
        frame.Label("txt_remaining", "", 22, 400, 32, 0, -40).Id(UIBossEnter.IdRemaining).NoRay();
        frame.Button("btn_fight", "挑战", 200, 64, 0, -150).Id(UIBossEnter.IdFight);
        frame.Button("btn_close", "X", 60, 60, 290, 190).Id(UIBossEnter.IdClose);
    }
}
