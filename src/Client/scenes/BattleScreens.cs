/// <summary>The fight screen with its two panels, the result screens and the observer.</summary>
public static class BattleScreens
{
    /// <summary>The battlers' models each panel holds, by the names of the role and character rows (and the preview's two).</summary>
    public static readonly string[] Models =
        { "role_male", "role_female", "role_monk", "npc_old", "npc_smith", "mon_wolf", "npc_bandit", "npc_boss", "npc_guard", "npc_statue", "mon_dummy", "npc_wolf", "male", "female" };

    /// <summary>
    /// Both panels give this same list of states to each of their models.
    /// </summary>
    public static readonly string[] ModelStates = { "idle", "die", "hurt", "attack", "attack2" };

    /// <summary>
    /// The limit comes from the row's width: see the spacing in Panel, where a ninth icon would
    /// stick out of the 300-wide node.
    /// </summary>
    public const int BuffSlots = 8;
    public const int SkillSlots = 10;

    /// <summary>
    /// Builds the combat screen, both result screens and the observer card. PartyBattle is left out
    /// here because ActivityScreens.Build calls it.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var combat = root.Screen<UICombat>();
        combat.Picture("img_bg", 1280, 720).Id(UICombat.IdBackground);
        // The offsets 0 and 10 keep the panels' ids apart: the left one takes 100 to 109, the
        // right one 110 to 119. The icon's id is passed separately because it lies outside that
        // scheme.
        Panel(combat, "left", -400, 0, UICombat.IdLeftIcon);
        Panel(combat, "right", 400, 10, UICombat.IdRightIcon);

        var slots = combat.Node("skills", 1000, 100, -80, -290).Id(UICombat.IdSlots);
        for (int i = 0; i < SkillSlots; i++)
        {
            // Ten slots at steps of 100 run from x -450 to 450 and fill the 1000-wide node, with
            // 10 units between the 90-wide pictures. Another slot count needs a new start value.
            var slot = slots.Picture("slot" + i, 90, 90, -450 + i * 100, 0);
            var icon = slot.Picture("img_icon", 80, 80);
            // Three narrow labels, 20 wide and 80 high, stand side by side on the icon at x -20, 0
            // and 20. They start hidden.
            for (int k = 0; k < 3; k++) icon.Label("txt_custom" + k, "", 16, 20, 80, -20 + k * 20).Hidden();
            slot.Label("txt_name", "", 16, 90, 20, 0, -35);
            slot.Picture("img_attr1", 20, 20, -30, 30);
            slot.Picture("img_attr2", 20, 20, 30, 30);
            // Counts from 1 up to and including UICombat.Markers, and the label shows that number.
            // The markers lie on the same spot, so only one per slot can be readable at a time.
            for (int m = 1; m <= UICombat.Markers; m++) slot.Label("txt_choose" + m, m.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, 24, 24, 30, -30).Hidden();
        }
        combat.Bar("sld_action", 600, 16, -80, -220).Id(UICombat.IdActionBar);
        combat.Label("txt_action", "0/0", 20, 120, 30, 300, -220).Id(UICombat.IdActionText);

        var log = combat.Node("log", 560, 260, 0, 120);
        var view = log.Node("scroll", 560, 260).Id(UICombat.IdLog);
        // A single column whose cells match the line's 560 by 30; a different line size has to be
        // set in both places.
        var lines = view.Node("lines", 560, 30).Id(UICombat.IdLogLayout).With<UIGrid>(g =>
        {
            g.align = UIGrid.EUIAlign.horizontal;
            g.maxCol = 1;
            g.spaceWidth = 560;
            g.spaceHeight = 30;
        });
        // The one line built here is hidden, so the log starts out looking empty.
        lines.Label("line", "", 18, 560, 30).Hidden();
        view.With<ScrollView>(s => s.Content = lines.Rect());

        combat.Button("btn_cast", "出招", 120, 60, 560, -290).Id(UICombat.IdCast);
        combat.Button("btn_pre", "上次", 120, 60, 560, -210).Id(UICombat.IdPrevious);
        combat.Button("btn_auto", "自动", 120, 60, 560, -130).Id(UICombat.IdAuto);
        // Lies exactly on btn_auto and starts hidden, so the screen opens in manual mode. Showing
        // one of the pair means hiding the other.
        combat.Button("btn_cancelAuto", "取消自动", 120, 60, 560, -130).Id(UICombat.IdCancelAuto).Hidden();
        combat.Button("btn_run", "逃跑", 120, 60, 560, 320).Id(UICombat.IdRun);
        combat.Button("btn_speedUp", "加速", 120, 60, 420, 320).Id(UICombat.IdSpeedUp);
        // The same pairing as with the auto buttons: it covers btn_speedUp and is hidden while the
        // speed is normal.
        combat.Button("btn_cancelSpeedUp", "常速", 120, 60, 420, 320).Id(UICombat.IdCancelSpeedUp).Hidden();

        var victory = root.Screen<UIVictory>();
        // Victory and failure use the same BattleResultScreen ids for their close button and text,
        // so code written against those ids fits both screens. Only victory adds the item rows.
        victory.Button("btn_close", "确定", 200, 70, 0, -250).Id(BattleResultScreen.IdClose);
        victory.Label("txt_award", "", 24, 500, 200, 0, 150).Id(BattleResultScreen.IdText);
        var rows = victory.Node("items", 600, 100, 0, -80).Id(UIVictory.IdRows);
        var row = rows.Node("item", 90, 90);
        // Arguments are evaluated left to right, so the children are created as quality, icon,
        // count, and that is also their order in the parameters. The leading null keeps the first
        // place empty.
        row.Params(null, row.Picture("img_quality", 90, 90), row.Picture("img_icon", 80, 80), row.Label("txt_count", "", 18, 80, 24, 0, -30));

        var failure = root.Screen<UIFailure>();
        failure.Button("btn_close", "确定", 200, 70, 0, -250).Id(BattleResultScreen.IdClose);
        failure.Label("txt_award", "", 24, 500, 200, 0, 150).Id(BattleResultScreen.IdText);

        Observer(root);
    }

    /// <summary>
    /// Builds one fighter's side. The ten literals 100 to 109 are shifted by offset, so two panels
    /// need offsets at least 10 apart, and an eleventh id would collide with the right panel's
    /// first.
    /// </summary>
    private static void Panel(SceneObject screen, string name, float x, int offset, int iconId)
    {
        var p = screen.Node(name, 300, 300, x, 160).With<PlayerUI>();
        p.Label("txt_name", "", 24, 200, 30, 0, 130).Id(100 + offset);
        p.Label("txt_hp", "", 20, 200, 24, 0, 100).Id(101 + offset);
        p.Bar("sld_hp", 200, 12, 0, 80).Id(102 + offset);
        p.Bar("sld_move", 200, 8, 0, 66).Id(103 + offset);
        var models = p.Node("model", 200, 200).Id(104 + offset);
        // Each panel gets a node for every name in Models, stacked on one spot. A battler whose
        // model name is missing from that list has no node here.
        foreach (var m in Models) models.Node(m).With<AnimatedModel>(a => a.AddStates(ModelStates));
        p.Node("effect", 0, 0).Id(105 + offset);
        // The three number displays share one position and differ by name and id, so hurt,
        // critical and heal values can each be addressed separately.
        Hud(p, "hud_hurt", 106 + offset);
        Hud(p, "hud_crit", 107 + offset);
        Hud(p, "hud_heal", 108 + offset);
        var buffs = p.Node("buffs", 300, 30, 0, -130).Id(109 + offset);
        // Steps of 36 place the eight icons from x -130 to 122. They are created hidden, so an
        // empty slot shows nothing.
        for (int i = 0; i < BuffSlots; i++) buffs.Picture("buff" + i, 30, 30, -130 + i * 36, 0).Hidden();
        p.Picture("img_icon", 60, 60, -120, 130).Id(iconId);
    }

    /// <summary>
    /// Pairs a hidden label with a HUDPrefab that refers to it. The label must be made first, since
    /// its UiText becomes the prefab.
    /// </summary>
    private static void Hud(SceneObject panel, string name, int id)
    {
        var hud = panel.Node(name, 100, 30, 0, 40).Id(id);
        var label = hud.Label("label", "", 24, 100, 30).Hidden();
        hud.With<HUDPrefab>(h => h.prefab = label.GetComponent<UiText>());
    }

    /// <summary>The school-war list: close, the no-war tip and the rows in a scroll view.</summary>
    public static void PartyBattle(SceneObject root)
    {
        var screen = root.Screen<UIPartyBattle>();
        screen.Button("btn_close", "关闭", 120, 60, 500, 300).Id(UIPartyBattle.IdClose);
        // Starts hidden although its text is already set, so it only has to be shown when there is
        // no war to list.
        screen.Label("txt_tip", "当前没有门派战争", 24, 400, 40, 0, 0).Id(UIPartyBattle.IdTip).Hidden();
        var view = screen.Node("scroll", 900, 480, 0, -20);
        var rows = view.Node("rows", 900, 80).Id(UIPartyBattle.IdRows).With<UIGrid>(g =>
        {
            g.align = UIGrid.EUIAlign.horizontal;
            g.maxCol = 1;
            g.spaceWidth = 900;
            g.spaceHeight = 80;
        });
        view.With<ScrollView>(s => s.Content = rows.Rect());
        // The columns mirror each other around the time at x 0: kills at -170 and 170, school
        // names at -330 and 330.
        var row = rows.Node("war", 900, 80);
        row.Label("txt_leftParty", "", 22, 200, 40, -330, 0);
        row.Label("txt_leftKill", "", 22, 80, 40, -170, 0);
        row.Label("txt_time", "", 22, 160, 40, 0, 0);
        row.Label("txt_rightKill", "", 22, 80, 40, 170, 0);
        row.Label("txt_rightParty", "", 22, 200, 40, 330, 0);
    }

    /// <summary>The other player's card.</summary>
    public static void Observer(SceneObject root)
    {
        var o = root.Screen<UIObserver>();
        o.Picture("img_body", 200, 300, -300, 60).Id(UIObserver.IdIcon);
        o.Label("txt_name", "", 26, 300, 36, 0, 200).Id(UIObserver.IdName);
        o.Label("txt_party", "", 22, 300, 30, 0, 160).Id(UIObserver.IdParty);
        o.Label("txt_level", "", 22, 300, 30, 0, 120).Id(UIObserver.IdLevel);
        o.Button("btn_kill", "杀戮", 160, 60, -180, -200).Id(UIObserver.IdKill);
        o.Button("btn_plot", "暗算", 160, 60, 0, -200).Id(UIObserver.IdPlot);
        var battle = o.Button("btn_battle", "", 160, 60, 180, -200).Id(UIObserver.IdBattle).With<PushButton>();
        // Relies on Button making its caption the first child, with a UiText on it. The text is
        // set here and not in the call above because the caption also needs its own id.
        battle.GetChild(0)!.Id(UIObserver.IdBtnText).GetComponent<UiText>()!.Text = "门派战";
        // A child of the button, so it lies over the caption and moves with it. It is hidden at
        // first.
        battle.Label("txt_remaining", "", 18, 160, 60).Id(UIObserver.IdRemaining).Hidden();
        o.Label("txt_count", "", 20, 300, 30, 0, 60).Id(UIObserver.IdCount);
        o.Button("btn_close", "关闭", 120, 60, 500, 300).Id(UIObserver.IdClose);
        // Id comes before Picture because Picture returns the new child; placed after it, the id
        // would go to img_head instead of the button picture.
        o.Picture("btn_icon", 80, 80, -500, 300).Id(UIObserver.IdBtnIcon).Picture("img_head", 70, 70);
        // Shares its centre with img_cant below, and both start hidden: they are two reasons to
        // refuse a kill, to be shown one at a time.
        o.Label("img_already", "今日已杀", 20, 120, 30, 0, -260).Id(UIObserver.IdAlready).Hidden();
        o.Label("img_cant", "此地不可杀戮", 20, 160, 30, 0, -260).Id(UIObserver.IdCant).Hidden();
        o.Picture("panel", 600, 600, 0, 0).Id(UIObserver.IdPanel).Hidden();
    }
}

