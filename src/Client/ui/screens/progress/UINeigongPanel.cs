/// <summary>The inner skills of the hero, highest quality first; a row opens the skill tip.</summary>
public sealed class UINeigongPanel : UISubPanel
{
    public const int NameAt = 0, LevelAt = 1, LayerAt = 2, TouchAt = 4;

    public readonly List<UIParams> skillParams = new();
    public UIParams? param;
    public SceneObject? skillRoot;
    public ScrollView? rect;

    public override void InitElements()
    {
        skillRoot = Element(UISkillPanel.IdInnerList)?.Owner;
        rect = Owner.GetComponentInChildren<ScrollView>(true);
        // Takes the same row list, touch position and click handler as the Fill call in SetSkill,
        // so keep the two calls in step.
        param = SkillRows.Template(skillRoot, skillParams, TouchAt, OpenSkillTip);
    }

    public override void PreShowCanvas()
    {
        Owner.SetActive(true);
        SetSkill(true);
    }

    public void SetSkill(bool reposition)
    {
        // Without a hero the list is empty, and the count posted below is 0.
        var skills = HeroModel.MainHero?.GetInSkills() ?? new List<InSkillAttr>();
        // Posted ahead of the root check, so the count goes out even when there is no list to
        // draw.
        SkillRows.PostCount(skills.Count, 2);
        if (skillRoot == null) return;
        // Sorting must come before Fill, which receives the list in its final order. A skill
        // without a template counts as quality 0.
        SkillRows.ByQuality(skills, s => s.Template?.Quality ?? 0);
        SkillRows.Fill(skillRoot, skills, skillParams, TouchAt, OpenSkillTip,
            s => new Look(s.Template?.Name ?? "", s.SkillLv, s.LayerTemp?.Name ?? "", ItemSprites.Icon(s.Template?.Icon)), Draw);
        // Showing the tab passes true and starts at the top; a level-up or a forgotten skill
        // passes false, which leaves the player's scroll position alone.
        if (reposition && rect != null) rect.VerticalPosition = 1f;
    }

    /// <summary>What an inner row shows of its skill.</summary>
    private readonly record struct Look(string Name, int Lv, string Layer, Sprite? Icon);

    private static void Draw(UIParams row, Look look)
    {
        SkillRows.SetText(row, NameAt, look.Name);
        SkillRows.SetText(row, LevelAt, look.Lv + SkillRows.Level);
        SkillRows.SetText(row, LayerAt, look.Layer);
        SkillRows.SetIcon(row.GameObjectParam, look.Icon);
    }

    public void OpenSkillTip(UIParams row)
    {
        if (row.ObjectParam is InSkillAttr skill) SafeLookup.OpenScreen<UISkillTip>(skill);
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId is (int)e_hero_id.inskilllvup or (int)e_hero_id.forgetinskill) SetSkill(false);
    }
}
