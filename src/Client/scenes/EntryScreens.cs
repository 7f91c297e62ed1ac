/// <summary>The entry screens: login with its panels and server list, notices, role choice and creation.</summary>
public static partial class EntryScreens
{
    /// <summary>
    /// Black at half strength. It dims what lies behind the server list and the notice, and the
    /// head picture of a role slot.
    /// </summary>
    private static readonly Color Veil = new(0, 0, 0, 0.5f);

    /// <summary>
    /// Siblings made later are drawn later, so the order of these calls is also the stacking order:
    /// a notice lies above the login screen.
    /// </summary>
    public static void Build(SceneObject root)
    {
        Login(root);
        Notice(root);
        Select(root);
        Create(root);
    }

    /// <summary>Lets presses through a graphic that only informs or decorates.</summary>
    private static SceneObject PassThrough(this SceneObject o)
    {
        // Only this object's own graphics change, not those of its children, so a label on a
        // picture needs its own call. An object without a graphic comes back as it was.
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
        // The text spans y -190 to 210, which leaves 8 to the title above (from 218) and 8 to the
        // button below (up to -198). Making it taller needs the others moved.
        frame.Label("txt_notice", "", 24, 720, 400, 0, 10).Id(UINotice.IdText).PassThrough();
        frame.Button("btn_confirm", "确定", 200, 64, 0, -230).Id(UINotice.IdConfirm);
    }

    private static void Select(SceneObject root)
    {
        var s = root.Screen<UISelect>();
        // The switches sit under their slots, not under this node, so each is given the group by
        // hand, and the group has to exist before the loop.
        var group = s.Node("group").Id(UISelect.IdGroup).With<SwitchGroup>();
        for (var i = 0; i < UISelect.SlotCount; i++)
        {
            // Slots are 180 wide and 200 apart: slot 0 at x -500, slot 1 at -300. Their ids run on
            // from IdFirstSlot, so the SlotCount ids from there must stay free for them.
            var slot = s.Node("slot" + i, 180, 320, -500 + i * 200, 40).Id(UISelect.IdFirstSlot + i);
            var bg = slot.Picture("img_bg", 180, 320).PassThrough();
            var head = slot.Picture("img_head", 120, 120, 0, 60).PassThrough();
            var hide = slot.Picture("img_hide", 120, 120, 0, 60, Veil).PassThrough();
            var edge = slot.Picture("img_edge", 190, 330, color: new Color(1, 0.8f, 0.2f, 0.6f)).PassThrough().Hidden();
            var name = slot.Label("txt_name", "", 24, 170, 36, 0, -40).PassThrough();
            var power = slot.Label("txt_power", "", 20, 170, 30, 0, -80).PassThrough();
            // The selection switch made below covers this button too, so the button gets a press
            // only while that switch is inactive or lets presses through.
            var add = slot.Button("btn_add", "创建角色", 150, 60, 0, -130).With<PushButton>();
            // Over the whole slot, drawn last: a press anywhere on a filled slot picks it.
            var toggle = slot.Picture("tog_select", 180, 320, color: Color.white.WithAlpha(0))
                .With<Switch>(t => t.Group = group.GetComponent<SwitchGroup>())
                .With<UIParams>();
            // The list order differs from the drawing order set by creation: the switch is drawn
            // last but is element 0, and the background is drawn first but is element 5.
            slot.Params(null, toggle, edge, head, hide, add, bg, name, power);
        }
        s.Button("btn_enter", "进入游戏", 240, 70, 0, -280).Id(UISelect.IdEnter);
    }

    private static void Create(SceneObject root)
    {
        var s = root.Screen<UICreate>();
        var sexes = s.Node("sexes", 400, 80, 0, 260).With<SwitchGroup>();
        foreach (var (togName, label, x, id) in new[] { ("tog_man", "男", -100f, UICreate.IdMan), ("tog_woman", "女", 100f, UICreate.IdWoman) })
        {
            var tog = sexes.Picture(togName, 160, 70, x, 0).Id(id).With<Switch>(t => t.Group = sexes.GetComponent<SwitchGroup>());
            tog.Label("Text", label, 28, 160, 70).PassThrough();
        }
        var origins = s.Node("origins", 0, 160, 0, 90).Id(UICreate.IdOrigins)
            .With<SwitchGroup>()
            .With<HorizontalLayoutGroup>(g => g.Spacing = 20);
        // One item is built, carrying the first origin's id. The layout group on the parent places
        // it, so it gets no position here.
        var item = origins.Picture("originItem", 140, 140).Id(UICreate.IdFirstOrigin);
        var portrait = item.Picture("img_head", 120, 120).PassThrough();
        item.With<Switch>(t => t.Group = origins.GetComponent<SwitchGroup>()).Params(portrait);
        // At this size the width limit falls after six ideographs: six pass, seven are too long.
        var name = s.Field("ipf_name", hint: "请输入昵称", w: 320, x: -40, y: -80).Id(UICreate.IdName);
        // Needs Field to have attached an InputField with its text component set; otherwise this
        // throws while the screens are built. The hub's renaming field takes the same constant, so
        // a name is shown at one size in both.
        name.GetComponent<InputField>()!.TextComponent!.FontSize = NameRules.FontSize;
        s.Button("btn_random", "随机", 120, 56, 200, -80).Id(UICreate.IdRandom);
        s.Button("btn_create", "创建角色", 240, 70, 0, -220).Id(UICreate.IdCreate);
        s.Button("btn_back", "返回", 140, 60, -540, 300).Id(UICreate.IdBack);
    }
}
