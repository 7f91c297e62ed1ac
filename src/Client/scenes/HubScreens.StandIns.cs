/// <summary>The least layouts of the screens the hub opens before they are built: a title and a close button.</summary>
public static partial class HubScreens
{
    private static void StandIns(SceneObject root)
    {
        StandIn<UIEmail>(root, "邮件");
        SkillStudy(root);
        SkillStudyChoose(root);
    }

    private static void StandIn<T>(SceneObject root, string title, bool over = false) where T : StandInScreen, new()
    {
        var s = root.Screen<T>();
        if (!over) s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 500, 160, 0, over ? 180 : 0);
        frame.Label("txt_title", title, 30, 400, 44, 0, 30).NoRay();
        frame.Button("btn_close", "关闭", 140, 56, 0, -40).Id(StandInScreen.IdClose);
    }
}
