/// <summary>The character screen with its five tabs, and the title tip.</summary>
public static partial class ItemScreens
{
    private static readonly Color Backdrop = new(0.1f, 0.1f, 0.12f, 0.95f);

    /// <summary>
    /// The captions in the strip run in the same order as the panels built below: attributes,
    /// skills, equipment, knowledge, titles. A tab added or moved in one place has to be moved in
    /// the other. The panels fill the same area and all start hidden.
    /// </summary>
    private static void Character(SceneObject root)
    {
        var s = root.Screen<UICharacter>();
        s.With<UiImage>(i => i.Color = Backdrop);
        s.Button("btn_close", "关闭", 120, 56, 860, 490).Id(UICharacter.IdClose);
        s.TabStrip("tabs", new[] { "属性", "武学", "装备", "学识", "称号" }, y: 490).Id(UICharacter.IdToggles);
        AttrTab(s.Node("attr", 1800, 900, 0, -40).Id(UICharacter.IdAttr).Hidden());
        SkillTab(s.Node("skill", 1800, 900, 0, -40).Id(UICharacter.IdSkill).Hidden());
        EquipTab(s.Node("equip", 1800, 900, 0, -40).Id(UICharacter.IdEquip).Hidden());
        LearningTab(s.Node("learning", 1800, 900, 0, -40).Id(UICharacter.IdLearning).Hidden());
        var titles = s.Node("titles", 1800, 900, 0, -40).Id(UICharacter.IdNickname).Hidden();
        var list = titles.Node("list", 400, 0, 0, 380).Pivot(0.5f, 1).Id(UINicknamePanel.IdRows).With<VerticalLayoutGroup>(g => g.Spacing = 6);
        var row = list.Picture("title", 400, 56);
        var name = row.Label("txt_name", "", 24, 300, 56).NoRay();
        var worn = row.Picture("img_worn", 40, 40, 170, 0, Color.green).NoRay();
        row.Params(null, name, worn);
        // The tip is a screen of its own on the root, not a child of the titles panel, so hiding
        // that panel does not hide the tip.
        NicknameTip(root);
    }

    /// <summary>
    /// Position is meaning here: AttrTab gives entry i the id IdName + i. So txt_gender is IdName +
    /// 1 and txt_hp is IdName + 10, and the ids in UIAttrPanel must run on in this order. An entry
    /// inserted in the middle shifts the id of each one after it.
    /// </summary>
    private static readonly string[] AttrNames = { "txt_name", "txt_gender", "txt_id", "txt_jingjie", "txt_xiayi", "txt_chuohao", "txt_menpai", "txt_gongxian", "txt_gongli", "txt_xiuwei", "txt_hp", "txt_jingli" };

    private static void AttrTab(SceneObject tab)
    {
        tab.Picture("img_icon", 120, 120, -780, 300).Id(UIAttrPanel.IdIcon).NoRay();
        // Lines step down by 42, from 340 to -122 for the twelfth. A thirteenth would sit at -164
        // and reach down to -182, into the rest button, whose top is at -170.
        for (var i = 0; i < AttrNames.Length; i++)
            tab.Label(AttrNames[i], "", 22, 420, 36, -450, 340 - i * 42).Id(UIAttrPanel.IdName + i).NoRay();
        tab.Button("btn_rest", "疗伤", 160, 60, -450, -200).Id(UIAttrPanel.IdRest);
        AttrRows(tab, "attrs", UIAttrPanel.IdAttrRows, 150, false);
        AttrRows(tab, "resistances", UIAttrPanel.IdResRows, 600, true);
    }

    /// <summary>
    /// Builds the one template row of a list. The icon goes last, so label, value and description
    /// keep the same places in both variants, and a row without an icon gets no picture node at
    /// all.
    /// </summary>
    private static void AttrRows(SceneObject tab, string name, int id, float x, bool icon)
    {
        var list = tab.Node(name, 420, 0, x, 360).Pivot(0.5f, 1).Id(id).With<VerticalLayoutGroup>(g => g.Spacing = 4);
        var row = list.Node("row", 420, 40);
        var label = row.Label("txt_attr", "", 22, 140, 40, -140).NoRay();
        var value = row.Label("txt_val", "", 22, 80, 40, -30).NoRay();
        var desc = row.Label("txt_des", "", 18, 200, 40, 110).NoRay();
        if (icon) row.Params(label, value, desc, row.Picture("img_icon", 32, 32, -200).NoRay());
        else row.Params(label, value, desc);
    }

    private static void EquipTab(SceneObject tab)
    {
        var grid = tab.Node("grid", 960, 420, 0, 100).Id(UIEquipPanel.IdGrid).With(Across(6, 160, 220));
        // Every slot gets a real row here, one per entry of SlotNames, instead of a single
        // template.
        for (var k = 0; k < UIEquipPanel.SlotNames.Length; k++)
        {
            var row = grid.Node("slot_" + k, 150, 210, -400 + k % 6 * 160, 110 - k / 6 * 220);
            var slot = row.Picture("img_slot", 100, 100, 0, 40);
            slot.Label("txt_slot", UIEquipPanel.SlotNames[k], 18, 100, 30, 0, 65).NoRay();
            var icon = slot.Picture("img_icon", 90, 90).NoRay();
            var quality = slot.Picture("img_quality", 100, 100).NoRay();
            var plus = slot.Label("img_plus", "+", 40, 60, 60).NoRay();
            var name = row.Label("txt_equipName", "", 18, 150, 30, 0, -30).NoRay();
            var change = row.Button("btn_equip", "更换", 90, 36, 0, -75);
            // IntParam holds the index into SlotNames, which is how a row tells which slot it
            // stands for.
            row.Params(slot, icon, quality, plus, name, change).With<UIParams>(p => p.IntParam = k);
        }
    }

    private static void NicknameTip(SceneObject root)
    {
        var s = root.Screen<UINicknameTip>();
        s.With<UiImage>(i => i.Color = new Color(0, 0, 0, 0.5f));
        var frame = s.Picture("frame", 520, 360);
        frame.Label("txt_name", "", 28, 460, 40, 0, 130).Id(UINicknameTip.IdName).NoRay();
        frame.Label("txt_content", "", 22, 460, 80, 0, 60).Id(UINicknameTip.IdContent).NoRay();
        frame.Label("txt_time", "", 22, 460, 36, 0, -10).Id(UINicknameTip.IdTime).NoRay();
        frame.Button("btn_wear", "佩戴", 160, 60, -100, -120).Id(UINicknameTip.IdWear);
        frame.Button("btn_close", "关闭", 160, 60, 100, -120).Id(UINicknameTip.IdClose);
    }
}
