/// <summary>The martial skills of the hero, highest quality first; a row opens the skill tip.</summary>
public sealed class UIWugongPanel : UISubPanel
{
    /// <summary>
    /// Positions of a row's parts: Draw reads TypesAt from ListParam, so the row template must keep
    /// this order.
    /// </summary>
    public const int NameAt = 0, LevelAt = 1, LayerAt = 2, TypesAt = 3, TouchAt = 4;

    /// <summary>
    /// Handed to both Template and Fill, so the two work on one list of rows.
    /// </summary>
    public readonly List<UIParams> skillParams = new();
    public UIParams? param;
    public SceneObject? skillRoot;
    public ScrollView? rect;

    public override void InitElements()
    {
        skillRoot = Element(UISkillPanel.IdMartialGrid)?.Owner;
        rect = Owner.GetComponentInChildren<ScrollView>(true);
        param = SkillRows.Template(skillRoot, skillParams, TouchAt, OpenSkillTip);
    }

    public override void PreShowCanvas()
    {
        Owner.SetActive(true);
        // Has to come before ShowGuide, because filling the rows is what registers their guides.
        SetSkill(true);
        UIMask.ShowGuide();
    }

    /// <summary>
    /// PreShowCanvas passes true to put the scroll position back to 1; Receive passes false, so a
    /// level-up or a forgotten skill leaves it alone.
    /// </summary>
    public void SetSkill(bool reposition)
    {
        var skills = HeroModel.MainHero?.GetSkills() ?? new List<SkillAttrBase>();
        // Posted ahead of the root check, so the count goes out even when there is no grid;
        // without a hero it is 0.
        SkillRows.PostCount(skills.Count, 1);
        if (skillRoot == null) return;
        SkillRows.ByQuality(skills, s => s.Quality);
        _drawing = true;
        // Offer reads _drawing during this call, and the finally resets it even if filling throws.
        try { SkillRows.Fill(skillRoot, skills, skillParams, TouchAt, OpenSkillTip, LookOf, Draw, Offer); }
        finally { _drawing = false; }
        skillRoot.GetComponent<UIGrid>()?.RepositionNow();
        if (reposition && rect != null) rect.VerticalPosition = 1f;
    }

    private bool _drawing;

    // A row filled in a later frame shows the tutorial's hole over it at once.
    private void Offer(UIParams row, int _)
    {
        // Covers the whole row; OpenSkillTip removes the guide by the same pair, 26 and SkillId.
        if (row.ObjectParam is SkillAttrBase skill) UIMask.AddGuide(row.Owner.Rect(), 26, skill.SkillId, !_drawing);
    }

    /// <summary>What a martial row shows of its skill: the level and layer change it in place.</summary>
    private readonly record struct Look(string Name, int Lv, string Layer, Sprite? Icon, int Quality, bool Custom, SkillRows.AttackIcons Types);

    /// <summary>
    /// Copies the skill's present values, so a later level or layer change yields a look that
    /// compares unequal to the earlier one.
    /// </summary>
    private static Look LookOf(SkillAttrBase skill)
        => new(skill.Name, skill.SkillLv, skill.LayerTemp?.Name ?? "", ItemSprites.Icon(skill.Icon), skill.Quality, skill.IsCumstom, SkillRows.AttackIconsOf(skill.MainAttackTypes));

    private static void Draw(UIParams row, Look look)
    {
        SkillRows.SetText(row, NameAt, look.Name);
        SkillRows.SetText(row, LevelAt, look.Lv + SkillRows.Level);
        SkillRows.SetText(row, LayerAt, look.Layer);
        if (row.GameObjectParam is { } icon)
        {
            SkillRows.SetIcon(icon, look.Icon);
            GameUtils.SetCustomIconName(look.Name, look.Quality, look.Custom, icon);
        }
        // A row with fewer than four parts, or a null fourth, is drawn without attack icons.
        if (TypesAt < row.ListParam.Count && row.ListParam[TypesAt] is { } types)
            SkillRows.AttackTypes(types.GetComponentsInChildren<UiImage>(true), look.Types);
    }

    public void OpenSkillTip(UIParams row)
    {
        if (row.ObjectParam is not SkillAttrBase skill) return;
        UIMask.RemoveGuide(26, skill.SkillId);
        SafeLookup.OpenScreen<UISkillTip>(skill);
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId is (int)e_hero_id.skilllvup or (int)e_hero_id.forgetskill) SetSkill(false);
    }
}
