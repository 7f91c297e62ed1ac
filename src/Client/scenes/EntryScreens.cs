/// <summary>The entry screens: login with its panels and server list, notices, role choice and creation.</summary>
public static partial class EntryScreens
{
    private static readonly Color Veil = new(0, 0, 0, 0.5f);

    public static void Build(SceneObject root)
    {
        Login(root);
        Notice(root);
        Select(root);
        root.Screen<UICreate>();
    }

    /// <summary>Lets presses through a graphic that only informs or decorates.</summary>
    private static SceneObject PassThrough(this SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Graphic g) g.RaycastTarget = false;
        return o;
    }

    private static void Notice(SceneObject root)
    {
        var s = root.Screen<UINotice>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 800, 560);
        frame.Label("txt_title", "公告", 32, 700, 44, 0, 240).PassThrough();
        frame.Label("txt_notice", "", 24, 720, 400, 0, 10).Id(UINotice.IdText).PassThrough();
        frame.Button("btn_confirm", "确定", 200, 64, 0, -230).Id(UINotice.IdConfirm);
    }

    private static void Select(SceneObject root)
    {
        var s = root.Screen<UISelect>();
        var group = s.Node("group").Id(UISelect.IdGroup).With<SwitchGroup>();
        for (var i = 0; i < UISelect.SlotCount; i++)
        {
            var slot = s.Node("slot" + i, 180, 320, -500 + i * 200, 40).Id(UISelect.IdFirstSlot + i);
            var bg = slot.Picture("img_bg", 180, 320).PassThrough();
            var head = slot.Picture("img_head", 120, 120, 0, 60).PassThrough();
            var hide = slot.Picture("img_hide", 120, 120, 0, 60, Veil).PassThrough();
            var edge = slot.Picture("img_edge", 190, 330, color: new Color(1, 0.8f, 0.2f, 0.6f)).PassThrough().Hidden();
            var name = slot.Label("txt_name", "", 24, 170, 36, 0, -40).PassThrough();
            var power = slot.Label("txt_power", "", 20, 170, 30, 0, -80).PassThrough();
            var add = slot.Button("btn_add", "创建角色", 150, 60, 0, -130).With<PushButton>();
            // Over the whole slot, drawn last: a press anywhere on a filled slot picks it.
            var toggle = slot.Picture("tog_select", 180, 320, color: Color.white.WithAlpha(0))
                .With<Switch>(t => t.Group = group.GetComponent<SwitchGroup>())
                .With<UIParams>();
            slot.Params(null, toggle, edge, head, hide, add, bg, name, power);
        }
        s.Button("btn_enter", "进入游戏", 240, 70, 0, -280).Id(UISelect.IdEnter);
    }
}
