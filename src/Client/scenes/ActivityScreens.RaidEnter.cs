/// <summary>The raid entry screen's layout.</summary>
public static partial class ActivityScreens
{
    /// <summary>
    /// Lays the screen out from top to bottom in a 760 by 560 frame: raid facts, drops, sweep
    /// panel, enter button.
    /// </summary>
    private static void RaidEnter(SceneObject root)
    {
        var s = root.Screen<UIRaidEnter>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 760, 560);
        frame.Label("txt_raidName", "", 30, 500, 44, 0, 240).Id(UIRaidEnter.IdName).NoRay();
        frame.Label("txt_raidTarget", "", 22, 680, 36, 0, 190).Id(UIRaidEnter.IdTarget).NoRay();
        // The facts stand in two columns at x -170 and 170. At 320 wide they span -330 to -10 and
        // 10 to 330, so a wider label would run into its neighbour.
        frame.Label("txt_needLevel", "", 22, 320, 32, -170, 145).Id(UIRaidEnter.IdNeedLevel).NoRay();
        frame.Label("txt_costEnergy", "", 22, 320, 32, 170, 145).Id(UIRaidEnter.IdCostEnergy).NoRay();
        frame.Label("txt_remaining", "", 22, 320, 32, -170, 105).Id(UIRaidEnter.IdRemaining).NoRay();
        frame.Label("txt_awardMoney", "", 22, 320, 32, -170, 65).Id(UIRaidEnter.IdAwardMoney).NoRay();
        frame.Label("txt_awardExp", "", 22, 320, 32, 170, 65).Id(UIRaidEnter.IdAwardExp).NoRay();
        // Takes two ids, the scroll's and then the item container's.
        var drops = frame.CellRow("scr_item", 680, 0, -20, UIRaidEnter.IdScroll, UIRaidEnter.IdItems);
        drops.ItemCell("item");
        // The children's positions count from this panel's centre, so the whole sweep block moves
        // with its y of -130.
        var sweep = frame.Node("obj_sweepPanel", 680, 80, 0, -130).Id(UIRaidEnter.IdSweepPanel);
        sweep.Label("txt_token", "副本令", 22, 100, 32, -280, 0).NoRay();
        sweep.Label("txt_raidTokenNum", "", 22, 80, 32, -190, 0).Id(UIRaidEnter.IdTokenNum).NoRay();
        sweep.Label("txt_needTokenNum", "", 22, 80, 32, -110, 0).Id(UIRaidEnter.IdNeedToken).NoRay();
        // Has the same centre as btn_swipe (150, 0). The two are alternatives, and whichever does
        // not apply has to be hidden.
        sweep.Label("obj_explain", "通关一次后开启扫荡", 22, 260, 32, 150, 0).Id(UIRaidEnter.IdExplain).NoRay();
        sweep.Button("btn_swipe", "扫荡", 160, 60, 150, 0).Id(UIRaidEnter.IdSweep);
        frame.Button("btn_enter", "进入", 200, 64, 0, -220).Id(UIRaidEnter.IdEnter);
        frame.Button("btn_close", "X", 60, 60, 350, 250).Id(UIRaidEnter.IdClose);
    }
}
