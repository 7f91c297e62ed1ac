/*
 * Lists the skills that can fill one loadout slot and sends the player's choice to the server.
 * Show stores the slot's index and quality in ViewData and opens the window with the candidates as
 * its model; SetSkill then draws them into rows cloned from the grid's first child. A row's
 * ObjectParam carries its skill from the drawing to the tap, where ChooseSkill reads it. The
 * loadout itself is not changed here; UIEquipSkillPanel redraws on the server's reply.
 */
using System.Globalization;

/// <summary>
/// The skill chooser of the loadout: its model is the list of candidate skills, its named values "skillIndex" and
/// "quality" the slot it fills. A row sends the equip request, the remove button empties the slot.
/// </summary>
public sealed class UIChooseSkill : UIBase
{
    public const int IdGrid = 100, IdClose = 101, IdEmpty = 103, IdRemove = 104;
    public const string SkillIndexKey = "skillIndex", QualityKey = "quality";
    /// <summary>Attack-type images a row uses.</summary>
    public const int TypeIcons = 6;

    public UIGrid? skillRoot;
    /// <summary>
    /// Starts with the template row and only grows; rows are reused at later openings, and the
    /// index of a row is the index of the skill it shows.
    /// </summary>
    public readonly List<UIParams> skillParams = new();
    public UIParams? skillParam;
    public SceneObject? person;

    public List<SkillAttrBase> Skills => ViewModel as List<SkillAttrBase> ?? new List<SkillAttrBase>();

    /// <summary>Opens the chooser for one slot; the slot's values are set anew at every opening, as closing clears them.</summary>
    public static UIChooseSkill? Show(List<SkillAttrBase> candidates, int skillIndex, int quality)
    {
        var chooser = SafeLookup.Screen<UIChooseSkill>();
        if (chooser == null) return null;
        chooser.ViewData[SkillIndexKey] = skillIndex;
        chooser.ViewData[QualityKey] = quality;
        chooser.OpenWindow(candidates);
        return chooser;
    }

    public override void InitElements()
    {
        skillRoot = Element<UIGrid>(IdGrid);
        person = Element(IdEmpty)?.Owner;
        OnClick(IdClose, Close);
        OnClick(IdRemove, Remove);
        skillParam = skillRoot?.Owner.GetChild(0)?.GetComponent<UIParams>();
        if (skillParam == null) return;
        skillParams.Add(skillParam);
        OnRow(skillParam);
    }

    /// <summary>
    /// Bound once per row: the handler looks up the row's skill at the tap, so a redraw with other
    /// skills needs no new binding.
    /// </summary>
    private void OnRow(UIParams row) => UGUIEventClick.Of(row.Owner).OnPointerClickEvent += _ => ChooseSkill(row);

    public override void PreShowWindow()
    {
        SetSkill();
        skillRoot?.RepositionNow();
        UIMask.ShowGuide();
    }

    public void SetSkill()
    {
        var skills = Skills;
        person?.SetActive(skills.Count == 0);
        if (skillRoot == null || skillParam == null) return;
        // With 5 rows and 8 skills, 3 rows are cloned. If the next opening has 3 skills, missing
        // is negative, nothing is cloned, and the last 5 rows are hidden below.
        var missing = skills.Count - skillParams.Count;
        if (missing > 0)
            UITools.CreateChildInLayout<UIParams>(skillRoot.Owner, skillParam.Owner, missing, row =>
            {
                skillParams.Add(row);
                OnRow(row);
            });
        for (var i = 0; i < skillParams.Count; i++)
        {
            var row = skillParams[i];
            if (i >= skills.Count)
            {
                // Drops the skill of the earlier list, so ChooseSkill would ignore a tap on this
                // row.
                row.ObjectParam = null;
                row.Owner.SetActive(false);
                continue;
            }
            DrawRow(row, skills[i]);
            row.Owner.SetActive(true);
            UIMask.AddGuide(row.Owner.Rect(), 31, skills[i].SkillId, false);
        }
    }

    private static void DrawRow(UIParams row, SkillAttrBase skill)
    {
        row.ObjectParam = skill;
        GameGlobal.SetText(Part(row, 2), skill.Name);
        GameGlobal.SetText(Part(row, 3), skill.QualityDes);
        GameGlobal.SetText(Part(row, 4), UIEquipSkillPanel.LvText + skill.SkillLv.ToString(CultureInfo.InvariantCulture));
        if (row.GetComponentFromList("img_icon") is { } icon)
        {
            if (icon.GetComponent<UiImage>() is { } img) img.Sprite = ItemSprites.Icon(skill.Icon);
            GameUtils.SetCustomIconName(skill.Name, skill.Quality, skill.IsCumstom, icon);
        }
        // The row's ListParam is read by position: 1 holds the attack types, 2 the name, 3 the
        // quality text and 4 the level. Reordering it in the layout would mix them up.
        if (row.ListParam.Count > 1 && row.ListParam[1] is { } types) AttackTypes(types, skill.MainAttackTypes);
    }

    private static UiText? Part(UIParams row, int i) => i < row.ListParam.Count ? row.ListParam[i]?.GetComponent<UiText>() : null;

    /// <summary>The first six images under the container, hidden ones included, one per main attack type.</summary>
    public static void AttackTypes(SceneObject container, List<int> types)
    {
        var images = container.GetComponentsInChildren<UiImage>(true);
        for (var j = 0; j < images.Count && j < TypeIcons; j++)
        {
            // With 2 types and 6 images, the first two show and the other four hide; images past
            // TypeIcons are not touched.
            var shown = j < types.Count;
            images[j].Owner.SetActive(shown);
            if (shown && Mgrs.TableMgr.Get<AttrTemplate>(types[j]) is { } attr) images[j].Sprite = ItemSprites.Icon(attr.Icon);
        }
    }

    public void ChooseSkill(UIParams row)
    {
        if (row.ObjectParam is not SkillAttrBase skill) return;
        // Sent before the window hides, because the slot index comes from ViewData, which closing
        // clears.
        GameGlobal.GameNet.LoadSkill(skill.SkillId, skill.Quality, ViewData.GetInt(SkillIndexKey));
        PreHideWindow();
        HideWindow();
        UIMask.RemoveGuide(31, skill.SkillId);
        Mgrs.UiMgr.GetUI<UICharacter>()?.GuideTrigger();
    }

    public void Remove()
    {
        // Skill id 0 asks for an empty slot; with no skill to take the quality from, it comes from
        // ViewData.
        GameGlobal.GameNet.LoadSkill(0, ViewData.GetInt(QualityKey), ViewData.GetInt(SkillIndexKey));
        CloseWindow();
    }

    public void Close() => CloseWindow();
}
