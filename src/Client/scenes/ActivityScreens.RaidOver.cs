/// <summary>The raid result screen's layout.</summary>
public static partial class ActivityScreens
{
    private static void RaidOver(SceneObject root)
    {
        var s = root.Screen<UIRaidOver>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 640, 480);
        frame.Label("txt_title", "副本完成", 30, 400, 44, 0, 200).NoRay();
        frame.Label("awardText", "", 24, 560, 180, 0, 70).Id(UIRaidOver.IdText).NoRay();
        // The 0 stands where RaidEnter passes its scroll id; here only the item container gets an
        // id of its own.
        var cells = frame.CellRow("items", 560, 0, -90, 0, UIRaidOver.IdItems);
        // Built with count switched on, unlike the drop cell of the raid entry screen.
        cells.ItemCell("awardItem", count: true);
        frame.Button("btn_close", "确定", 200, 64, 0, -190).Id(UIRaidOver.IdClose);
    }
}
