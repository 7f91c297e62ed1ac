/// <summary>The hub screen's map widgets: the map's name, the coordinates and the hidden map-item button.</summary>
public static partial class HubScreens
{
    public static void Build(SceneObject root)
    {
        var s = root.Find(nameof(UIMain)) ?? root.Screen<UIMain>();
        s.Label("txt_city", "", 26, 300, 40, -500, 320).Id(UIMain.IdCity);
        s.Label("txt_pos", "", 22, 200, 30, -500, 285).Id(UIMain.IdPos);
        s.Button("btn_maptrigger", "", 160, 160, 480, -120).Id(UIMain.IdMapTrigger).Hidden();
        var start = root.Screen<UIStart>();
        start.Label("txt_words", "", 24, 900, 500, 0, 60).Id(UIStart.IdText).With<UITypeWriter>();
        start.Button("btn_enter", "进入江湖", 220, 70, 0, -280).Id(UIStart.IdEnter).Hidden();
        Setting(root);
        Help(root);
        ChangeName(root);
    }
}
