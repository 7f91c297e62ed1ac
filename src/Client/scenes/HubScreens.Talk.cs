/// <summary>The dialogue over the hub.</summary>
public static partial class HubScreens
{
    private static void Talk(SceneObject root)
    {
        var s = root.Screen<UITalk>();
        // Left of the hub's item button, which stays free to press.
        var frame = s.Picture("frame", 900, 480, -160, -280);
        frame.Picture("img_icon", 140, 140, -360, 120).Id(UITalk.IdIcon).NoRay();
        frame.Label("txt_name", "", 28, 160, 40, -360, 20).Id(UITalk.IdName).NoRay();
        frame.Label("txt_friend", "", 22, 160, 30, -360, -20).Id(UITalk.IdFriend).NoRay();
        frame.Label("txt_gongli", "", 22, 160, 30, -360, -55).Id(UITalk.IdGongli).NoRay();
        // The frame has three columns: portrait and figures up to x -280, this text from -230 to
        // 110, and the menu from 130. Widening one runs into the next.
        frame.Label("txt_talk", "", 24, 340, 360, -60, 20).Id(UITalk.IdTalk).NoRay();
        // One column with a step of 62, which is the entry's height of 56 plus a gap of 6.
        var menu = frame.Node("layout", 300, 60, 280, 200).Id(UITalk.IdLayout).With<UIGrid>(g =>
        {
            g.align = UIGrid.EUIAlign.horizontal;
            g.maxCol = 1;
            g.spaceWidth = 300;
            g.spaceHeight = 62;
        });
        var entry = menu.Picture("menu", 280, 56).Id(UITalk.IdMenu);
        var label = entry.Label("Text", "", 24, 260, 50).NoRay();
        // The label must exist before this, because UITextFit takes its text as the target. The
        // label is NoRay so that the press reaches the click component on the entry.
        entry.With<UIParams>().With<UGUIEventClick>().With<UITextFit>(f =>
        {
            f.target = label.GetComponent<UiText>();
            f.widthSpace = 40;
            f.heightSpace = 26;
        });
        frame.Button("btn_close", "X", 60, 60, 420, 210).Id(UITalk.IdClose);
    }
}
