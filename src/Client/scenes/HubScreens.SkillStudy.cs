/// <summary>
/// The skill study window's layout: the two book slots, the name, the costs and the buttons, and the preview with
/// its three figures and two effect anchors. Built before the item screens, so the item chooser shows above it.
/// </summary>
public static partial class HubScreens
{
    /// <summary>
    /// Given to each figure of the preview. "idle" must stay among them, because Figure names it as
    /// the default state.
    /// </summary>
    public static readonly string[] FigureStates = { "idle", "hurt", "attack", "attack2" };

    /// <summary>
    /// The screen has two layers of equal size: the study frame, and the preview window made after
    /// it, which covers the frame when shown.
    /// </summary>
    private static void SkillStudy(SceneObject root)
    {
        var s = root.Screen<UISkillStudy>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 860, 560);
        frame.Label("txt_title", "自创武学", 30, 300, 44, 0, 240).NoRay();
        frame.Label("txt_studyPoint", "", 22, 240, 32, -280, 190).Id(UISkillStudy.IdStudyPoint).NoRay();
        frame.Label("txt_exp", "", 22, 240, 32, 0, 190).Id(UISkillStudy.IdExp).NoRay();
        frame.Label("txt_skillNum", "", 22, 240, 32, 280, 190).Id(UISkillStudy.IdSkillNum).NoRay();
        // The two slots differ only in x. They span y 40 to 160, and their captions below end at y
        // 34, so a slot and its caption have to be moved together.
        BookSlot(frame, "prm_modelBP", -160).Id(UISkillStudy.IdModelBook);
        BookSlot(frame, "prm_qualityBP", 160).Id(UISkillStudy.IdQualityBook);
        frame.Label("txt_model", "武学秘籍", 20, 160, 28, -160, 20).NoRay();
        frame.Label("txt_quality", "品质秘籍", 20, 160, 28, 160, 20).NoRay();
        frame.Field("ipf_skillName", hint: "请输入武学名称", w: 360, h: 56, y: -40).Id(UISkillStudy.IdName);
        frame.Label("txt_costPoint", "", 22, 240, 32, -140, -100).Id(UISkillStudy.IdCostPoint).NoRay();
        frame.Label("txt_costExp", "", 22, 240, 32, 140, -100).Id(UISkillStudy.IdCostExp).NoRay();
        frame.Button("btn_make", "创作", 160, 60, -270, -200).Id(UISkillStudy.IdMake);
        frame.Button("btn_learn", "研习", 160, 60, -90, -200).Id(UISkillStudy.IdLearn);
        frame.Button("btn_preview", "预览", 160, 60, 90, -200).Id(UISkillStudy.IdPreview);
        frame.Button("btn_close", "关闭", 160, 60, 270, -200).Id(UISkillStudy.IdClose);

        // A child of the screen rather than of the frame, so the two can be shown and hidden
        // independently.
        var preview = s.Picture("obj_previewWindow", 860, 560).Id(UISkillStudy.IdPreviewWindow).Hidden();
        // The male and female figures stand on the same spot and neither is hidden by itself, so
        // they overlap unless one is switched off.
        Figure(preview, "male", -220).Id(UISkillStudy.IdMale);
        Figure(preview, "female", -220).Id(UISkillStudy.IdFemale);
        Figure(preview, "enemy", 220).Id(UISkillStudy.IdEnemy);
        // The effect anchors repeat the figures' x, -220 and 220, but lie 40 below their centres.
        // Moving a figure means moving its anchor as well.
        preview.Node("playerEffectPoint", 10, 10, -220, 0).Id(UISkillStudy.IdPlayerEffect);
        preview.Node("enemyEffectPoint", 10, 10, 220, 0).Id(UISkillStudy.IdEnemyEffect);
        preview.Button("btn_closePreview", "关闭", 160, 60, 0, -220).Id(UISkillStudy.IdClosePreview);
    }

    /// <summary>
    /// The layers are made from back to front: quality, icon, plus. The icon is 100 wide on a
    /// quality picture of 120, which leaves a rim of 10 in the quality's colour. NoRay on all three
    /// leaves the press to the slot itself. In Params the icon comes before the quality, unlike the
    /// drawing order.
    /// </summary>
    private static SceneObject BookSlot(SceneObject parent, string name, float x)
    {
        var slot = parent.Picture(name, 120, 120, x, 100);
        var quality = slot.Picture("quality", 120, 120).NoRay();
        var icon = slot.Picture("icon", 100, 100).NoRay();
        var plus = slot.Label("plus", "+", 60, 100, 100).NoRay();
        return slot.Params(null, icon, quality, plus);
    }

    /// <summary>
    /// The states are added before the default is chosen, so "idle" is already known by then. The
    /// caller sets the Id on the returned object, which lets three figures share this code.
    /// </summary>
    private static SceneObject Figure(SceneObject parent, string name, float x)
        => parent.Picture(name, 200, 300, x, 40).NoRay().With<AnimatedModel>(m =>
        {
            m.AddStates(FigureStates);
            m.DefaultState = "idle";
        });

    private static void SkillStudyChoose(SceneObject root)
    {
        var s = root.Screen<UISkillStudyChoose>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 700, 560);
        frame.Label("txt_title", "研习", 30, 300, 44, 0, 240).NoRay();
        var view = frame.Picture("scroll", 640, 340, 0, 30).Id(UISkillStudyChoose.IdScroll);
        // One column. The row step of 84 is the row's height of 80 plus a gap of 4, so a change to
        // the row's height belongs here too.
        var rows = view.Node("layout", 640, 80).Id(UISkillStudyChoose.IdLayout).With<UIGrid>(g =>
        {
            g.align = UIGrid.EUIAlign.horizontal;
            g.maxCol = 1;
            g.spaceWidth = 640;
            g.spaceHeight = 84;
        });
        // Added only now because it needs the rect of the rows, which are themselves children of
        // the view.
        view.With<ScrollView>(v => v.Content = rows.Rect());
        var row = rows.Picture("item", 640, 80);
        var quality = row.Picture("img_quality", 70, 70, -270, 0).NoRay();
        var icon = row.Picture("img_icon", 60, 60, -270, 0).NoRay();
        var name = row.Label("txt_name", "", 24, 300, 40, -40, 0).NoRay();
        // Made after the icon and reaching over its lower right corner, so the number is drawn on
        // top of it.
        var num = row.Label("txt_num", "", 20, 80, 30, -240, -24).NoRay();
        var check = row.Label("img_check", "√", 36, 60, 60, 270, 0).NoRay().Hidden();
        // The name is the first argument, apart from the list. The list starts with the check mark
        // at 0, then icon, quality and number, which is neither the drawing order nor the order on
        // screen.
        row.Params(name, check, icon, quality, num);
        // Belongs to the frame, not to the rows, so the grid does not place it and it does not
        // scroll. It lies on the centre of the list, at y 30.
        frame.Label("img_empty", "没有可研习的道具", 24, 400, 40, 0, 30).Id(UISkillStudyChoose.IdEmpty).NoRay().Hidden();
        frame.Label("txt_canGetPoint", "", 24, 400, 36, -100, -190).Id(UISkillStudyChoose.IdCanGet).NoRay();
        frame.Button("btn_study", "研习", 160, 60, 200, -190).Id(UISkillStudyChoose.IdStudy);
        frame.Button("btn_close", "X", 60, 60, 320, 250).Id(UISkillStudyChoose.IdClose);
    }
}
