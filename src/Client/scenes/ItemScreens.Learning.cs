/// <summary>The loadout sub-tab with its skill chooser, and the knowledge tab of the character screen.</summary>
public static partial class ItemScreens
{
    /// <summary>
    /// The index in this array is the quality number that LoadoutTab stores in each row's IntParam,
    /// so the order carries meaning and a new entry also adds a row.
    /// </summary>
    public static readonly string[] LoadoutQualities = { "黄阶", "玄阶", "地阶", "天阶", "绝阶" };

    /// <summary>One row per skill quality, each with two slots; a slot is its own touch target, directly under its row.</summary>
    private static void LoadoutTab(SceneObject tab)
    {
        var layout = tab.Node("equipLayout", 760, 600, 0, -20).Id(UIEquipSkillPanel.IdLayout);
        var rows = new List<SceneObject>();
        for (var q = 0; q < LoadoutQualities.Length; q++)
        {
            // Five rows at 240, 120, 0, -120 and -240 just fit the layout's height of 600; a sixth
            // at -360 would fall outside it.
            var row = layout.Node("quality_" + q, 760, 110, 0, 240 - q * 120);
            row.Label("txt_quality", LoadoutQualities[q], 24, 120, 40, -310).NoRay();
            var slots = new List<SceneObject>();
            for (var s = 0; s < 2; s++)
            {
                // A for variable is shared by all lambdas that capture it, so the copy gives each
                // slot its own value whenever the lambda runs. The quality below is copied for the
                // same reason.
                var index = s;
                var slot = row.Picture("slot_" + s, 280, 100, -80 + s * 300, 0, new Color(1, 1, 1, 0.15f));
                var icon = slot.Picture("img_icon", 80, 80, -90).NoRay();
                for (var k = 0; k < 3; k++) icon.Label("txt_custom" + k, "", 16, 20, 80, -20 + k * 20).NoRay().Hidden();
                var plus = slot.Label("img_plus", "+", 48, 80, 80, -90).NoRay();
                var name = slot.Label("txt_name", "", 22, 170, 36, 40, 18).NoRay();
                var level = slot.Label("txt_level", "", 20, 170, 30, 40, -22).NoRay();
                // The slot passes itself as the first argument because it is its own touch target.
                // Its IntParam is only the place within the row; the quality is on the parent row.
                // The second slot of the third row carries 1, and its row carries 2.
                slot.Params(slot, icon, name, level, plus).With<UIParams>(p => p.IntParam = index);
                slots.Add(slot);
            }
            var quality = q;
            row.Params(null, slots.ToArray()).With<UIParams>(p => p.IntParam = quality);
            rows.Add(row);
        }
        // The lists are nested: the layout lists the rows by quality, and each row lists its two
        // slots, so a slot is reached by quality first and then by place.
        layout.Params(null, rows.ToArray());
    }

    /// <summary>The knowledge rows: name, level, description and cost, with the level-up button directly under the row.</summary>
    private static void LearningTab(SceneObject tab)
    {
        var grid = tab.Node("grid", 1200, 120, 0, 360).Id(UILearningPanel.IdGrid).With(Across(1, 1200, 130));
        var row = grid.Picture("row", 1200, 120, color: new Color(1, 1, 1, 0.1f));
        var name = row.Label("txt_name", "", 26, 200, 40, -480, 25).NoRay();
        var level = row.Label("txt_level", "", 24, 120, 40, -480, -25).NoRay();
        var desc = row.Label("txt_des", "", 22, 400, 40, -160, 25).NoRay();
        var cost = row.Label("txt_cost", "", 20, 700, 36, -10, -25).NoRay();
        var button = row.Button("btn_lvup", "修炼", 140, 60, 500, 0).With<PushButton>();
        // The button is passed first, apart from the texts, which follow in the order name, level,
        // description, cost.
        row.Params(button, name, level, desc, cost);
    }

    /// <summary>
    /// Despite the similar name, this builds the chooser screen that lists skills to put in a slot,
    /// while LoadoutTab builds the slots themselves.
    /// </summary>
    private static void Loadout(SceneObject root)
    {
        var s = root.Screen<UIChooseSkill>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 760, 600);
        frame.Label("txt_title", "选择武学", 28, 400, 40, 0, 265).NoRay();
        frame.Button("btn_close", "X", 60, 60, 345, 265).Id(UIChooseSkill.IdClose);
        var grid = frame.Node("grid", 700, 110, 0, 190).Id(UIChooseSkill.IdGrid).With(Across(1, 700, 115));
        var row = grid.Picture("row", 700, 110, color: new Color(1, 1, 1, 0.15f));
        var icon = row.Picture("img_icon", 90, 90, -290).NoRay();
        for (var k = 0; k < 3; k++) icon.Label("txt_custom" + k, "", 16, 20, 80, -20 + k * 20).NoRay().Hidden();
        var types = row.Node("attackTypes", 240, 36, 200, -25);
        // At a step of 40, six icons fit the node's width of 240: the sixth is centred at 100 and
        // ends at 118. A larger TypeIcons needs a wider node or a smaller step.
        for (var j = 0; j < UIChooseSkill.TypeIcons; j++) types.Picture("img_type" + j, 36, 36, -100 + j * 40).NoRay().Hidden();
        var name = row.Label("txt_name", "", 24, 220, 40, -110, 20).NoRay();
        var quality = row.Label("txt_quality", "", 22, 120, 36, -110, -25).NoRay();
        var level = row.Label("txt_level", "", 22, 160, 36, 200, 20).NoRay();
        // The node holding the type icons is passed, not the icons, so they are reached as its
        // children.
        row.Params(null, icon, types, name, quality, level);
        frame.Label("img_person", "暂无可装备的武学", 26, 400, 60, 0, 40).Id(UIChooseSkill.IdEmpty).NoRay().Hidden();
        frame.Button("btn_remove", "卸下", 180, 64, 0, -250).Id(UIChooseSkill.IdRemove);
    }
}
