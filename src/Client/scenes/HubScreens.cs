/// <summary>The hub screen over the map, the opening text and the hub's small screens.</summary>
public static partial class HubScreens
{
    /// <summary>
    /// The order here is the order on screen, from left to right. Ids must differ across this table
    /// and SideButtons, because Main files both under their Id in one dictionary, where a repeated
    /// Id would silently replace the earlier button.
    /// </summary>
    private static readonly (int Id, string Name, string Label)[] BottomButtons =
    {
        (UIMain.IdCharacter, "btn_role", "人物"), (UIMain.IdBag, "btn_bag", "背包"), (UIMain.IdWorkshop, "btn_workshop", "工坊"),
        (UIMain.IdShop, "btn_shop", "商城"), (UIMain.IdQuest, "btn_quest", "任务"), (UIMain.IdMail, "btn_mail", "邮件"),
        (UIMain.IdCreate, "btn_create", "创招"), (UIMain.IdHate, "btn_hate", "仇人"), (UIMain.IdBattle, "btn_battle", "战争"),
        (UIMain.IdRanking, "btn_rank", "排行"), (UIMain.IdSetting, "btn_setting", "设置"), (UIMain.IdHelp, "btn_help", "帮助"),
    };

    /// <summary>
    /// Listed from top to bottom, as Main places them down the right side.
    /// </summary>
    private static readonly (int Id, string Name, string Label)[] SideButtons =
    {
        (UIMain.IdMap, "btn_map", "地图"), (UIMain.IdTour, "btn_tour", "游历"), (UIMain.IdPay, "btn_pay", "充值"),
        (UIMain.IdTrace, "btn_trace", "追踪"), (UIMain.IdExplore, "btn_explore", "探索"), (UIMain.IdChat, "btn_chat", "聊天"),
    };

    /// <summary>
    /// The hub comes first so that the screens made after it are drawn above it. The same rule
    /// holds among the others: the book chooser follows the study window it opens over.
    /// </summary>
    public static void Build(SceneObject root)
    {
        Main(root);
        var start = root.Screen<UIStart>();
        start.Label("txt_words", "", 24, 900, 500, 0, 60).Id(UIStart.IdText).With<UITypeWriter>();
        // Starts hidden, while the text above it starts empty.
        start.Button("btn_enter", "进入江湖", 220, 70, 0, -280).Id(UIStart.IdEnter).Hidden();
        MapOverview(root);
        SkillStudy(root);
        SkillStudyChoose(root);
        Talk(root);
        Tasks(root);
        Setting(root);
        Help(root);
        ChangeName(root);
    }

    private static void Main(SceneObject root)
    {
        // Takes over an object named UIMain if the root already has one, and creates the screen
        // otherwise. The children are added in both cases, so a second run on the same root would
        // add them again.
        var s = root.Find(nameof(UIMain)) ?? root.Screen<UIMain>();
        s.Label("txt_city", "", 26, 300, 40, -780, 520).Id(UIMain.IdCity).NoRay();
        s.Label("txt_pos", "", 22, 200, 30, -780, 480).Id(UIMain.IdPos).NoRay();

        // The attribute panel slides down from above the top edge; the lantern pulls it.
        var panel = s.Picture("attr_panel", 360, 300).Id(UIMain.IdAttrPanel).NoRay();
        var panelRect = panel.Rect();
        // Pivot at the panel's bottom and anchor at the parent's top make y the height of the
        // panel's lower edge relative to the top edge. At y 0 the panel is entirely above the
        // screen, and at -300, its own height, it is just fully in view. Both are set before the
        // position, which is measured by them.
        panelRect.Pivot = new System.Numerics.Vector2(0.5f, 0);
        panelRect.Anchor = new System.Numerics.Vector2(0.5f, 1);
        panelRect.AnchoredPosition = new System.Numerics.Vector2(0, UIMain.attrFalsePosY);
        panel.Label("txt_qixue", "", 22, 300, 30, 0, 100).Id(UIMain.IdQixue).NoRay();
        panel.Bar("img_hp", 300, 12, 0, 80).Id(UIMain.IdHpBar).NoRay();
        panel.Label("txt_jingjie", "", 22, 300, 30, 0, 50).Id(UIMain.IdJingjie).NoRay();
        panel.Bar("img_exp", 300, 12, 0, 30).Id(UIMain.IdExpBar).NoRay();
        panel.Label("txt_jingli", "", 22, 300, 30, 0, 0).Id(UIMain.IdJingli).NoRay();
        panel.Label("txt_xiuwei", "", 22, 300, 30, 0, -30).Id(UIMain.IdXiuwei).NoRay();
        panel.Label("txt_gongli", "", 22, 300, 30, 0, -60).Id(UIMain.IdGongli).NoRay();
        panel.Button("btn_sit", "打坐", 120, 50, 0, -110).Id(UIMain.IdSit);
        s.Node("fx_drop", 10, 10, 0, 200).Id(UIMain.IdDropPs).With<ParticleSystem>();
        s.Button("btn_latern", "灯笼", 70, 70, 300, 520).Id(UIMain.IdLatern);

        s.Label("txt_lv", "", 22, 80, 30, -900, 520).Id(UIMain.IdLv).NoRay();
        s.Label("txt_gold", "", 22, 160, 30, 500, 520).Id(UIMain.IdGold).NoRay();
        s.Label("txt_money", "", 22, 160, 30, 700, 520).Id(UIMain.IdMoney).NoRay();

        var task = s.Picture("task_bar", 360, 60, -760, 400).Id(UIMain.IdTaskBar).NoRay();
        var taskText = task.Label("txt_task", "", 20, 340, 56).NoRay();
        // The text is element 0 of the list, and the first argument stays null.
        task.Params(null, taskText);

        // Collects the buttons of both tables by Id, so that the red points can be attached below
        // without regard to which row a button is in.
        var buttons = new Dictionary<int, SceneObject>();
        for (var i = 0; i < BottomButtons.Length; i++)
        {
            var (id, name, label) = BottomButtons[i];
            // Buttons are 64 wide and 66 apart, which leaves a gap of 2. The first is at x 200 and
            // the twelfth at 200 + 11 * 66 = 926, so another entry extends the row to the right.
            buttons[id] = s.Button(name, label, 64, 48, 200 + i * 66, -535).Id(id);
        }
        for (var i = 0; i < SideButtons.Length; i++)
        {
            var (id, name, label) = SideButtons[i];
            // Goes down from y 420 in steps of 56. The sixth button is at 420 - 5 * 56 = 140.
            buttons[id] = s.Button(name, label, 64, 48, 910, 420 - i * 56).Id(id);
        }

        // Red points by index: travel over, rewards, tasks, mail, unread chat.
        var pointsOn = new[] { UIMain.IdTour, UIMain.IdPay, UIMain.IdQuest, UIMain.IdMail, UIMain.IdChat };
        var points = new List<SceneObject>();
        // An id found in neither table throws here, so removing a button means removing its entry
        // from pointsOn too. The point at (38, 28) hangs over the upper right corner of the
        // button, whose half size is 32 by 24.
        foreach (var id in pointsOn) points.Add(buttons[id].Picture("red_point", 16, 16, 38, 28, new Color(1, 0, 0, 1)).NoRay().Hidden());
        // The list keeps the order of pointsOn, so a new point belongs at its end if the existing
        // indexes are to hold.
        s.Node("red_points").Id(UIMain.IdRedPoints).Params(null, points.ToArray());

        // Hidden at the start. The icon and the name are NoRay, so the press goes to the trigger
        // picture.
        var trigger = s.Picture("btn_maptrigger", 160, 160, 480, -120).Id(UIMain.IdMapTrigger).Hidden();
        var icon = trigger.Picture("img_icon", 120, 120, 0, 14).NoRay();
        var npc = trigger.Label("txt_npc", "", 22, 160, 30, 0, -64).NoRay();
        // The icon is the first argument here, and the name is element 0 of the list.
        trigger.Params(icon, npc);
    }
}
