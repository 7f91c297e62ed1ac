/// <summary>The running travel's box, over the hub: a frame at the top that leaves the hub's buttons free.</summary>
public static partial class ActivityScreens
{
    /// <summary>
    /// The root is not tinted with Veil, unlike the activity windows. The frame is 300 high with
    /// its centre at y 150, so it covers y 0 to 300 and leaves the lower half open.
    /// </summary>
    private static void TourBox(SceneObject root)
    {
        var s = root.Screen<UITourBox>();
        var frame = s.Picture("frame", 620, 300, 0, 150);
        frame.Label("txt_title", "", 28, 300, 40, 0, 120).Id(UITourBox.IdTitle).NoRay();
        var route = frame.Node("route", 580, 160, 0, 20).Id(UITourBox.IdRoute);
        var main = route.Label("txt_main", "", 24, 200, 36, -180, 50).NoRay();
        var des = route.Label("txt_des", "", 18, 200, 60, -180, -10).NoRay();
        var detail = route.Label("txt_detail", "", 18, 360, 110, 100, 0).NoRay();
        // The null fills the place that the start button has in a route row of Tour, so the three
        // texts keep the same positions in both parameter lists.
        route.Params(null, main, des, detail);
        frame.Label("txt_remaining", "", 22, 400, 32, 0, -80).Id(UITourBox.IdRemaining).NoRay();
        frame.Button("btn_award", "领取奖励", 180, 56, -120, -120).Id(UITourBox.IdAward);
        frame.Button("btn_quickTour", "快速完成", 180, 56, 120, -120).Id(UITourBox.IdQuick);
        frame.Button("btn_close", "X", 50, 50, 285, 125).Id(UITourBox.IdClose);
    }
}
