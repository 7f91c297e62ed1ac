/// <summary>The light skills of the hero, highest quality first; a row opens the light-skill tip. It redraws only when shown.</summary>
public sealed class UIQinggongPanel : UISubPanel
{
    public const int NameAt = 0, QualityAt = 1, TouchAt = 2;

    public readonly List<UIParams> skillParams = new();
    public UIParams? param;
    public SceneObject? skillRoot;

    public override void InitElements()
    {
        skillRoot = Element(UISkillPanel.IdLightList)?.Owner;
        // Registers the template row in skillParams, the same list Fill later works with; both
        // calls need the same touch position and handler.
        param = SkillRows.Template(skillRoot, skillParams, TouchAt, OpenSkillTip);
    }

    public override void PreShowCanvas()
    {
        Owner.SetActive(true);
        // The skills are read from the hero at each showing, and a missing hero gives an empty
        // list.
        var skills = HeroModel.MainHero?.GetLightSkills() ?? new List<LightSkillTemplate>();
        // Comes before the root check, so the count is posted even without a list object.
        SkillRows.PostCount(skills.Count, 0);
        if (skillRoot == null) return;
        SkillRows.ByQuality(skills, s => s.Quality);
        // Reduces each skill to a Look, and Draw writes the row from that alone; showing something
        // new needs a field in both.
        SkillRows.Fill(skillRoot, skills, skillParams, TouchAt, OpenSkillTip, s => new Look(s.Name, s.QualityDes, ItemSprites.Icon(s.Icon)), Draw);
    }

    /// <summary>What a light row shows of its skill.</summary>
    private readonly record struct Look(string Name, string Quality, Sprite? Icon);

    private static void Draw(UIParams row, Look look)
    {
        SkillRows.SetText(row, NameAt, look.Name);
        SkillRows.SetText(row, QualityAt, look.Quality);
        SkillRows.SetIcon(row.GameObjectParam, look.Icon);
    }

    public void OpenSkillTip(UIParams row)
    {
        // The row's template becomes the view model that UILightSkillTip reads when it shows.
        if (row.ObjectParam is LightSkillTemplate skill) SafeLookup.OpenScreen<UILightSkillTip>(skill);
    }
}
