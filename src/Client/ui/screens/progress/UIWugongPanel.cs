/// <summary>The martial skills of the hero, highest quality first; a row opens the skill tip.</summary>
public sealed class UIWugongPanel : UISubPanel
{
    public const int NameAt = 0, LevelAt = 1, LayerAt = 2, TypesAt = 3, TouchAt = 4, TypeSlots = 2;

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
        SetSkill(true);
        UIMask.ShowGuide();
    }

    public void SetSkill(bool reposition)
    {
        var skills = HeroModel.MainHero?.GetSkills() ?? new List<SkillAttrBase>();
        SkillRows.PostCount(skills.Count, 1);
        if (skillRoot == null) return;
        SkillRows.ByQuality(skills, s => s.Quality);
        SkillRows.Fill(skillRoot, skills, skillParams, TouchAt, OpenSkillTip, Draw);
        skillRoot.GetComponent<UIGrid>()?.RepositionNow();
        if (reposition && rect != null) rect.VerticalPosition = 1f;
    }

    private static void Draw(UIParams row, SkillAttrBase skill)
    {
        SkillRows.SetText(row, NameAt, skill.Name);
        SkillRows.SetText(row, LevelAt, skill.SkillLv + SkillRows.Level);
        SkillRows.SetText(row, LayerAt, skill.LayerTemp?.Name ?? "");
        if (row.GameObjectParam is { } icon)
        {
            SkillRows.SetIcon(icon, skill.Icon);
            GameUtils.SetCustomIconName(skill.Name, skill.Quality, skill.IsCumstom, icon);
        }
        if (TypesAt < row.ListParam.Count && row.ListParam[TypesAt] is { } types)
            SkillRows.AttackTypes(types.GetComponentsInChildren<UiImage>(true), skill.MainAttackTypes, TypeSlots);
        UIMask.AddGuide(row.Owner.Rect(), 26, skill.SkillId, false);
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
