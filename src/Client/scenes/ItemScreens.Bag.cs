/// <summary>The bag: the tab row, a grid of 40 cells (the first the template), money, page and the buttons.</summary>
public static partial class ItemScreens
{
    /// <summary>
    /// Bag casts Type to int for the tab's IntParam and uses the row's position for the x offset
    /// only, so rows can be reordered without changing the kind a tab carries.
    /// </summary>
    private static readonly (EBagType Type, string Label)[] BagTabs =
    {
        (EBagType.all, "全部"), (EBagType.medicine, "药品"), (EBagType.equip, "装备"), (EBagType.skill, "秘籍"), (EBagType.other, "其他"),
    };

    private static void Bag(SceneObject root)
    {
        var s = root.Screen<UIBag>();
        s.With<UiImage>(i => i.Color = new Color(0.1f, 0.1f, 0.1f, 1));
        var tabs = s.Node("tabs", 700, 60, -200, 300).With<SwitchGroup>();
        var group = tabs.GetComponent<SwitchGroup>()!;
        // Select is lazy, so ToArray is what creates the tabs, once each and before the list is
        // handed to Params. The x runs -280, -150, -20, 110, 240 for k = 0 to 4.
        var toggles = BagTabs.Select((t, k) =>
        {
            var tab = tabs.Picture("tog_" + t.Type, 120, 56, -280 + k * 130, 0).With<Switch>(w => w.Group = group);
            var on = tab.Picture("img_on", 120, 56, color: new Color(1, 0.8f, 0.2f, 0.5f)).NoHit();
            // Subscribing raises no event, so the highlight is also switched off by hand; from
            // then on it follows the value Changed passes.
            tab.GetComponent<Switch>()!.Changed += v => on.SetActive(v);
            on.SetActive(false);
            tab.Label("txt_tab", t.Label, 24, 110, 50).NoHit();
            return tab.With<UIParams>(p => p.IntParam = (int)t.Type);
        }).ToArray();
        tabs.Id(UIBag.IdTabs).Params(null, toggles);
        s.Button("btn_close", "关闭", 120, 56, 560, 300).Id(UIBag.IdClose);

        // Ten columns of 84 fill the 840 width and four rows of 84 fill the 336 height, which
        // gives the 40 cells. Change the sizes and the column count together.
        var grid = s.Node("grid", 840, 336, -420, 230).Id(UIBag.IdGrid).With(Across(10, 84, 84));
        var cell = grid.Node("cell", 80, 80);
        var icon = cell.Picture("img_icon", 76, 76);
        var quality = cell.Picture("img_quality", 80, 80).NoHit();
        var count = cell.Label("txt_num", "", 18, 40, 24, 20, -26).NoHit();
        var locked = cell.Picture("img_lock", 40, 40, color: new Color(0.4f, 0.4f, 0.4f, 1)).NoHit().Hidden();
        // The parts are passed by position, so code reading them by index depends on this order:
        // icon, quality, count, lock.
        cell.Params(icon, quality, count, locked);

        s.Label("txt_used", "", 24, 160, 40, 500, 200).Id(UIBag.IdUsed).NoHit();
        s.Button("btn_extend", "扩充", 140, 56, 500, 140).Id(UIBag.IdExtend);
        s.Button("btn_clear", "整理", 140, 56, 500, 70).Id(UIBag.IdTidy);
        s.Label("txt_stone_title", "元宝", 22, 80, 36, 450, -20).NoHit();
        s.Label("txt_stone", "", 22, 120, 36, 550, -20).Id(UIBag.IdStone).NoHit();
        s.Label("txt_gold_title", "银两", 22, 80, 36, 450, -70).NoHit();
        s.Label("txt_gold", "", 22, 120, 36, 550, -70).Id(UIBag.IdGold).NoHit();
        s.Button("btn_prev", "<", 70, 56, -120, -200).Id(UIBag.IdPrev);
        s.Label("txt_page", "", 24, 120, 40, 0, -200).Id(UIBag.IdPage).NoHit();
        s.Button("btn_next", ">", 70, 56, 120, -200).Id(UIBag.IdNext);
    }
}
