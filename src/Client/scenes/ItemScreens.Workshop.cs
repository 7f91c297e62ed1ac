/// <summary>The workshop with its making, refining and inheriting tabs.</summary>
public static partial class ItemScreens
{
    /// <summary>
    /// The loops below build this many slots, but their x positions are centred for exactly these
    /// counts. Changing a number also means changing the starting offset in its loop.
    /// </summary>
    public const int MakeMatRows = 4, LuckSlots = 3;

    private static void Workshop(SceneObject root)
    {
        var s = root.Screen<UIWorkshop>();
        s.With<UiImage>(i => i.Color = Backdrop);
        s.Button("btn_close", "关闭", 120, 56, 860, 490).Id(UIWorkshop.IdClose);
        s.TabStrip("tabs", new[] { "制造", "精炼", "继承" }, y: 490).Id(UIWorkshop.IdToggles);
        s.Label("txt_money", "", 22, 200, 36, -600, 490).Id(UIWorkshop.IdMoney).NoRay();
        s.Label("txt_gold", "", 22, 200, 36, -380, 490).Id(UIWorkshop.IdGold).NoRay();
        // The three panels cover the same rectangle and all start hidden, so one has to be
        // activated before any tab content shows. They follow the order of the captions above:
        // making, refining, inheriting.
        MakeTab(s.Node("make", 1800, 900, 0, -40).Id(UIWorkshop.IdMake).Hidden());
        UpgradeTab(s.Node("upgrade", 1800, 900, 0, -40).Id(UIWorkshop.IdUpgrade).Hidden());
        InheritTab(s.Node("inherit", 1800, 900, 0, -40).Id(UIWorkshop.IdInherit).Hidden());
    }

    /// <summary>An item slot: a picture taking the presses, with its named parts on top that take none.</summary>
    private static SceneObject Slot(SceneObject parent, string name, float x, float y, bool plus = true, bool count = false)
    {
        var slot = parent.Picture(name, 110, 110, x, y);
        // The list order is the slot's contract: icon 0, quality 1, name 2, then the optional
        // parts.
        var parts = new List<SceneObject>
        {
            slot.Picture("icon", 100, 100).NoRay().Hidden(),
            slot.Picture("quality", 110, 110).NoRay().Hidden(),
            slot.Label("txt_name", "", 20, 220, 30, 0, -72).NoRay(),
        };
        if (plus) parts.Add(slot.Label("plus", "+", 40, 60, 60).NoRay());
        // The count's index depends on the plus marker: it is entry 4 in a slot with both, but
        // entry 3 in one built without the plus, such as "mat".
        if (count) parts.Add(slot.Label("count", "", 18, 60, 24, 30, -40).NoRay());
        return slot.Params(null, parts.ToArray());
    }

    private static void MakeTab(SceneObject tab)
    {
        // The first child shows the chosen book; the marker shows while there is none.
        var choose = tab.Picture("btn_choose", 130, 130, -500, 150).Id(UIMakePanel.IdChoose);
        // Name, icon and quality hang under this node, so toggling it shows or hides the whole
        // book at once. The plus marker is its sibling and has to be switched separately.
        var shown = choose.Node("book", 130, 130).NoRay().Hidden();
        var parts = new[]
        {
            choose.Label("plus", "+", 40, 60, 60).NoRay(),
            shown.Label("name", "", 22, 220, 30, 0, -82).NoRay(),
            shown.Picture("icon", 110, 110).NoRay(),
            shown.Picture("quality", 130, 130).NoRay(),
        };
        // List order is plus 0, name 1, icon 2, quality 3. The book node itself is not in the bag
        // and is reached as the first child, so nothing may be added to the button before it.
        choose.Params(null, parts);
        var mats = tab.Node("mats", 900, 200, 150, 150).Id(UIMakePanel.IdMats);
        var rows = new List<SceneObject>();
        for (var k = 0; k < MakeMatRows; k++)
        {
            // With four rows the centres fall at x -330, -110, 110 and 330. Each is 200 wide on a
            // step of 220, which leaves gaps of 20.
            var row = mats.Node("mat_" + k, 200, 200, -330 + k * 220);
            // Holds the four visible parts, so a slot without a material can be blank while its
            // row stays active and keeps its place.
            var content = row.Node("content", 200, 200).Hidden();
            var icon = content.Picture("icon", 100, 100, 0, 30).NoRay();
            var quality = content.Picture("quality", 110, 110, 0, 30).NoRay();
            var held = content.Label("count", "", 20, 100, 28, 0, -40).NoRay();
            var item = content.Label("item", "", 20, 200, 28, 0, -72).NoRay();
            // The content node is entry 0, followed by icon 1, quality 2, held count 3 and item
            // name 4.
            row.Params(null, content, icon, quality, held, item);
            rows.Add(row);
        }
        // The bags nest: entry k of this one is row k, whose own bag leads to its parts.
        mats.Params(null, rows.ToArray());
        tab.Label("txt_cost", "", 24, 400, 40, 0, -80).Id(UIMakePanel.IdCost).NoRay().Hidden();
        tab.Button("btn_make", "制造", 200, 70, 0, -200).Id(UIMakePanel.IdMakeButton);
    }

    private static void UpgradeTab(SceneObject tab)
    {
        Slot(tab, "equip", -500, 150).Id(UIUpgradePanel.IdEquip);
        Slot(tab, "mat", -200, 150, plus: false, count: true).Id(UIUpgradePanel.IdMat);
        var block = tab.Node("lucks", 800, 200, 400, 150);
        var slots = new SceneObject[LuckSlots];
        // The centres fall at x -250, 0 and 250. These slots keep the plus and add a count, so
        // their bags have five entries, with the count at 4.
        for (var i = 0; i < LuckSlots; i++) slots[i] = Slot(block, "luck_" + i, -250 + i * 250, 0, count: true);
        // The id goes on the block and not on the single slots, which are reached by index through
        // its list.
        block.Params(null, slots).Id(UIUpgradePanel.IdLuck);
        tab.Label("txt_rate", "", 24, 400, 40, 0, -80).Id(UIUpgradePanel.IdRate).NoRay();
        tab.Button("btn_upgrade", "精炼", 200, 70, 0, -200).Id(UIUpgradePanel.IdUpgradeButton);
    }

    private static void InheritTab(SceneObject tab)
    {
        Slot(tab, "need", -300, 150).Id(UIInheritPanel.IdNeed);
        Slot(tab, "inherit", 300, 150).Id(UIInheritPanel.IdInherit);
        // Each cost text is centred over the button that pays in its currency, at x -250 and 250,
        // and both start hidden.
        tab.Label("txt_money", "", 22, 300, 36, -250, -60).Id(UIInheritPanel.IdMoney).NoRay().Hidden();
        tab.Label("txt_gold", "", 22, 300, 36, 250, -60).Id(UIInheritPanel.IdGold).NoRay().Hidden();
        tab.Button("btn_money", "银两继承", 200, 70, -250, -200).Id(UIInheritPanel.IdMoneyButton);
        tab.Button("btn_gold", "元宝继承", 200, 70, 250, -200).Id(UIInheritPanel.IdGoldButton);
    }
}
