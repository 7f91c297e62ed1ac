/// <summary>The skill tab of the character screen with its sub-tabs, and the skill tips over it.</summary>
public static partial class ItemScreens
{
    /// <summary>
    /// The order matches the sub-tabs built in SkillTab, and the index becomes the toggle's
    /// IntParam. The strip's width and its centring are written for four entries, so adding one
    /// means changing them too.
    /// </summary>
    private static readonly string[] SkillTabs = { "武功", "内功", "轻功", "配置" };
    /// <summary>
    /// Almost clear, so the touch area can lie over a row and take the pointer without hiding what
    /// is under it.
    /// </summary>
    private static readonly Color Touch = new(1, 1, 1, 0.02f);

    private static void SkillTab(SceneObject tab)
    {
        tab.Label("txt_xiuwei", "", 24, 300, 40, -700, 380).Id(UISkillPanel.IdRepair).NoRay();
        tab.Label("txt_wugong", "", 24, 300, 40, 700, 380).Id(UISkillPanel.IdCount).NoRay();
        var strip = tab.Node("toggles", 4 * 140, 56, 0, 380).Id(UISkillPanel.IdToggles).With<UIToggleGroup>();
        for (var i = 0; i < SkillTabs.Length; i++)
        {
            var index = i;
            // Subtracting 1.5 centres four toggles round zero, at -210, -70, 70 and 210. Five
            // would need 2 here and a strip 5 * 140 wide.
            var toggle = strip.Picture("tog_" + i, 134, 56, 140 * (i - 1.5f));
            var on = toggle.Picture("img_on", 134, 56, color: new Color(1, 0.8f, 0.2f, 0.5f)).NoRay().Hidden();
            toggle.Label("txt_tab", SkillTabs[i], 22, 130, 56).NoRay();
            var marker = toggle.Picture("img_marker", 20, 20, 55, 18, Color.red).NoRay().Hidden();
            toggle.With<UIToggle>(t => t.activityGameObject = on.Rect());
            // IntParam tells which sub-tab the toggle stands for, and GameObjectParam holds its
            // red marker, so the marker can be shown without searching the toggle's children.
            toggle.With<UIParams>(p =>
            {
                p.IntParam = index;
                p.GameObjectParam = marker;
            });
        }

        var martial = tab.Node("wugong", 1800, 760, 0, -40).Id(UISkillPanel.IdMartialTab).Hidden();
        // The grid must be a direct child of the scroll picture, because SkillRow takes the grid's
        // parent as the view to attach the scrolling to.
        var grid = SkillScroll(martial).Node("grid", 1000, 0, 0, 0).Pivot(0.5f, 1).Id(UISkillPanel.IdMartialGrid).With(Across(1, 1000, 140));
        SkillRow(grid, true);

        var inner = tab.Node("neigong", 1800, 760, 0, -40).Id(UISkillPanel.IdInnerTab).Hidden();
        var innerList = SkillScroll(inner).Node("list", 1000, 0, 0, 0).Pivot(0.5f, 1).Id(UISkillPanel.IdInnerList)
            .With<VerticalLayoutGroup>(g => g.Spacing = 10);
        SkillRow(innerList, false);

        var light = tab.Node("qinggong", 1800, 760, 0, -40).Id(UISkillPanel.IdLightTab).Hidden();
        // This list hangs straight under the sub-tab with no scroll view. SkillRow would turn the
        // parent, here the whole sub-tab, into a scroll view, so the row is built by hand.
        var lightList = light.Node("list", 1000, 0, 0, 360).Pivot(0.5f, 1).Id(UISkillPanel.IdLightList).With<VerticalLayoutGroup>(g => g.Spacing = 10);
        var row = lightList.Node("row", 1000, 130);
        var icon = SkillIcon(row);
        var name = row.Label("txt_name", "", 26, 400, 40, -150, 20).NoRay();
        var quality = row.Label("txt_quality", "", 22, 400, 40, -150, -30).NoRay();
        // The touch picture is created last, while the arguments are evaluated, which makes it the
        // last child and puts it over the rest of the row.
        row.Params(icon, name, quality, row.Picture("touch", 1000, 130, color: Touch));

        LoadoutTab(tab.Node("peizhi", 1800, 760, 0, -40).Id(UISkillPanel.IdLoadoutTab).Hidden());
    }

    /// <summary>A vertical scroll view over most of a sub-tab; returns it for its content.</summary>
    private static SceneObject SkillScroll(SceneObject subTab)
    {
        // Only the background picture is made here. The ScrollView is added by SkillRow, once
        // there is a list to give it as content.
        return subTab.Picture("scroll", 1000, 500, 0, 40, new Color(0, 0, 0, 0.2f));
    }

    /// <summary>A martial or inner row: icon, name, level, layer, attack types (martial only) and the touch area on top.</summary>
    private static void SkillRow(SceneObject list, bool martial)
    {
        // The list must already sit under its scroll picture when this runs. The parent becomes
        // the ScrollView and the list its content, so call this once per list, after the list is
        // placed.
        var view = list.Parent!;
        view.With<ScrollView>(s => s.Content = list.Rect());
        var row = list.Node("row", 1000, 130);
        var icon = SkillIcon(row);
        var name = row.Label("txt_name", "", 26, 300, 40, -200, 20).NoRay();
        var level = row.Label("txt_lv", "", 22, 120, 40, -200, -30).NoRay();
        var layer = row.Label("txt_layer", "", 22, 160, 40, 0, -30).NoRay();
        // Inner rows get this node too, only empty, so that the touch area keeps the same index in
        // both kinds of row.
        var types = row.Node("types", 120, 50, 300, 0);
        if (martial)
            for (var j = 0; j < 2; j++) types.Picture("img_type" + j, 50, 50, -30 + 60 * j).NoRay().Hidden();
        row.Params(icon, name, level, layer, types, row.Picture("touch", 1000, 130, color: Touch));
    }

    /// <summary>A skill icon with the three texts a created skill's name is written on.</summary>
    private static SceneObject SkillIcon(SceneObject row, float x = -420, float size = 100)
    {
        // The defaults suit the list rows; SkillTip passes its own x and size. The texts are as
        // tall as the icon and do not run from left to right: txt_0 is in the middle, txt_1 at 15
        // to the right and txt_2 at 15 to the left. All start hidden.
        var icon = row.Picture("img_icon", size, size, x).NoRay();
        icon.Label("txt_0", "", 20, 30, size, 0).NoRay().Hidden();
        icon.Label("txt_1", "", 20, 30, size, 15).NoRay().Hidden();
        icon.Label("txt_2", "", 20, 30, size, -15).NoRay().Hidden();
        return icon;
    }

    /// <summary>
    /// Each tip is a separate screen on the root, so none of them depends on the skill tab being
    /// built or visible.
    /// </summary>
    private static void Skills(SceneObject root)
    {
        SkillTip(root);
        LightSkillTip(root);
        SkillForget(root);
    }

    private static void SkillTip(SceneObject root)
    {
        var s = root.Screen<UISkillTip>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 760, 880);
        SkillIcon(frame, -280, 110).Id(UISkillTip.IdIcon);
        frame.Label("txt_name", "", 30, 400, 44, 40, 390).Id(UISkillTip.IdName).NoRay();
        frame.Label("txt_quality", "", 22, 400, 36, 40, 345).Id(UISkillTip.IdQuality).NoRay();
        frame.Label("txt_lv", "", 22, 400, 36, 40, 305).Id(UISkillTip.IdLevel).NoRay();
        frame.Label("txt_layer", "", 22, 400, 36, 40, 265).Id(UISkillTip.IdLayer).NoRay();
        var typeRow = frame.Node("types", 700, 60, 0, 210);
        // ToArray creates the six icons at once, at x -150 to 150 in steps of 60. Unlike the icons
        // in the skill rows they start visible, so the ones a skill does not use have to be
        // hidden.
        var icons = Enumerable.Range(0, 6).Select(j => typeRow.Picture("img_type" + j, 50, 50, -150 + 60 * j).NoRay()).ToArray();
        // The icons are children of the type row, but their list and id sit on this node without
        // size, which exists only to carry them.
        typeRow.Node("props", 0, 0).Id(UISkillTip.IdTypes).Params(null, icons);
        var view = frame.Picture("scroll", 700, 340, 0, 10, new Color(0, 0, 0, 0.2f)).Id(UISkillTip.IdScroll);
        // The text node is itself the scroll content. It is 600 high in a view of 340, and the top
        // pivot keeps its upper edge in place if the height changes.
        var content = view.Label("txt_content", "", 22, 680, 600).Pivot(0.5f, 1).Id(UISkillTip.IdContent).NoRay();
        view.With<ScrollView>(v => v.Content = content.Rect());
        frame.Label("txt_cost", "", 22, 600, 36, 0, -200).Id(UISkillTip.IdCost).NoRay();
        frame.Label("txt_item", "", 22, 600, 36, 0, -240).Id(UISkillTip.IdItem).NoRay();
        // Three columns of 200 fill the width of 600. The buttons are given no position of their
        // own because the grid places them, in the order they are added.
        var buttons = frame.Node("buttons", 600, 80, 0, -330).Id(UISkillTip.IdButtons).With(Across(3, 200, 80));
        buttons.Button("btn_learn", "修炼", 180, 64).Id(UISkillTip.IdLearn);
        buttons.Button("btn_upgrade", "突破", 180, 64).Id(UISkillTip.IdUpgrade);
        buttons.Button("btn_forget", "废除", 180, 64).Id(UISkillTip.IdForget);
        frame.Button("btn_close", "X", 60, 60, 350, 410).Id(UISkillTip.IdClose);
    }

    private static void LightSkillTip(SceneObject root)
    {
        var s = root.Screen<UILightSkillTip>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 700, 600);
        frame.Picture("img_icon", 110, 110, -250, 220).Id(UILightSkillTip.IdIcon).NoRay();
        frame.Label("txt_name", "", 30, 400, 44, 60, 250).Id(UILightSkillTip.IdName).NoRay();
        frame.Label("txt_quality", "", 22, 400, 36, 60, 200).Id(UILightSkillTip.IdQuality).NoRay();
        // There is no scroll view here, unlike in SkillTip, so the text has to fit in 640 by 340.
        frame.Label("txt_content", "", 22, 640, 340, 0, -60).Id(UILightSkillTip.IdContent).NoRay();
        frame.Button("btn_close", "X", 60, 60, 320, 270).Id(UILightSkillTip.IdClose);
    }

    /// <summary>
    /// Three ways to forget a skill are laid out as blocks 120 apart, each with its own button: the
    /// free one at 110, then the two that use an item at -10 and -130. An item block has two lines
    /// of text, and its button is centred between them: 10 and -30 give -10.
    /// </summary>
    private static void SkillForget(SceneObject root)
    {
        var s = root.Screen<UISkillForget>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 900, 640);
        frame.Label("txt_discription", "", 22, 840, 100, 0, 230).Id(UISkillForget.IdDescription).NoRay();
        frame.Label("txt_noConsume", "", 22, 560, 40, -120, 110).Id(UISkillForget.IdFreeText).NoRay();
        // Node name and id differ in pattern here: btn_forget is found as IdFree, while
        // btn_forget1 and btn_forget2 are IdForget1 and IdForget2.
        frame.Button("btn_forget", "废除", 180, 60, 320, 110).Id(UISkillForget.IdFree);
        frame.Label("txt_medConsume1", "", 22, 560, 40, -120, 10).Id(UISkillForget.IdMed1).NoRay();
        frame.Label("txt_medNum1", "", 20, 560, 36, -120, -30).Id(UISkillForget.IdMedNum1).NoRay();
        frame.Button("btn_forget1", "废除", 180, 60, 320, -10).Id(UISkillForget.IdForget1);
        frame.Label("txt_medConsume2", "", 22, 560, 40, -120, -110).Id(UISkillForget.IdMed2).NoRay();
        frame.Label("txt_medNum2", "", 20, 560, 36, -120, -150).Id(UISkillForget.IdMedNum2).NoRay();
        frame.Button("btn_forget2", "废除", 180, 60, 320, -130).Id(UISkillForget.IdForget2);
        frame.Button("btn_close", "X", 60, 60, 420, 290).Id(UISkillForget.IdClose);
    }
}
