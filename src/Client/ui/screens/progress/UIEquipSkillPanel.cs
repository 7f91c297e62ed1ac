/*
 * Draws the equipped skills slot by slot and opens the chooser for the slot tapped. SetUI reads
 * the pairs in the model's LoadSkills, finds the hero's skill for each id and passes it to
 * DrawSlot; on its first full run it also binds the taps to ChangeSkill. The chooser sends the
 * request itself, and the reply reaches Receive, which toasts it and calls SetUI again.
 */
using System.Globalization;

/// <summary>
/// The loadout sub-tab of the skill tab: two slots per skill quality, drawn from <see cref="HeroModel.LoadSkills"/>.
/// A slot opens the skill chooser with the learned skills of its quality not yet in the loadout; the reply redraws.
/// </summary>
public sealed class UIEquipSkillPanel : UISubPanel
{
    public const int IdLayout = 134;
    public const string Equipped = "武学装备成功", Removed = "武学移除成功", LvText = "等级：";

    public UIParams? equipLayout;
    public HeroModel? model;
    /// <summary>
    /// Set once SetUI has gone through the whole layout. Without it each redraw would add another
    /// handler to the slots, and one tap would open the chooser several times.
    /// </summary>
    private bool isInit;

    public override void InitElements() => equipLayout = Element<UIParams>(IdLayout);

    public override void PreShowCanvas()
    {
        Owner.SetActive(true);
        model = Mgrs.ModelMgr.GetModel<HeroModel>();
        SetUI();
        UIMask.ShowGuide();
    }

    public void SetUI()
    {
        MsgCenter.Instance.PostMsg(new SimpleMsg((int)EClientMsg.disableSkillCount));
        if (equipLayout == null) return;
        var loads = model?.LoadSkills ?? new List<S_I1I2>();
        var hero = HeroModel.MainHero;
        for (var q = 0; q < equipLayout.ListParam.Count; q++)
        {
            var row = equipLayout.ListParam[q]?.GetComponent<UIParams>();
            if (row == null) continue;
            var pair = q < loads.Count ? loads[q] : null;
            for (var s = 0; s < row.ListParam.Count; s++)
            {
                var slot = row.ListParam[s]?.GetComponent<UIParams>();
                if (slot == null) continue;
                var target = slot.GameObjectParam ?? slot.Owner;
                if (!isInit) UGUIEventClick.Of(target).OnPointerClickEvent += _ => ChangeSkill(target);
                // The first slot takes i1, the second i2, and a further slot stays empty. A pair
                // of 12 and 0 draws skill 12 and then an empty slot with its plus; a row past the
                // loadout has no pair and draws empty.
                var id = pair == null ? 0 : s == 0 ? pair.i1 : s == 1 ? pair.i2 : 0;
                var skill = id != 0 ? hero?.GetSkillByID(id) : null;
                DrawSlot(slot, skill);
                if (q == 0 && s == 1) UIMask.AddGuide(target.Rect(), 30, 1, false);
            }
        }
        isInit = true;
    }

    private static void DrawSlot(UIParams slot, SkillAttrBase? skill)
    {
        slot.ObjectParam = skill;
        var icon = slot.GetComponentFromList("img_icon");
        var name = slot.GetComponentFromList("txt_name");
        var level = slot.GetComponentFromList("txt_level");
        icon?.SetActive(skill != null);
        slot.GetComponentFromList("img_plus")?.SetActive(skill == null);
        name?.SetActive(skill != null);
        level?.SetActive(skill != null);
        if (skill != null)
        {
            if (icon != null)
            {
                if (icon.GetComponent<UiImage>() is { } img) img.Sprite = ItemSprites.Icon(skill.Icon);
                GameUtils.SetCustomIconName(skill.Name, skill.Quality, skill.IsCumstom, icon);
            }
            GameGlobal.SetText(name?.GetComponent<UiText>(), skill.Name);
            GameGlobal.SetText(level?.GetComponent<UiText>(), LvText + skill.SkillLv.ToString(CultureInfo.InvariantCulture));
        }
        slot.Owner.SetActive(true);
    }

    /// <summary>
    /// Opens the chooser for a touched slot. A quality past the loadout reads as an empty pair, as the drawing does,
    /// so the rows the server has not filled yet can still be equipped.
    /// </summary>
    public void ChangeSkill(SceneObject target)
    {
        var skills = HeroModel.MainHero?.GetSkills() ?? new List<SkillAttrBase>();
        if (target.GetComponent<UIParams>() is not { } p) return;
        var skillIndex = p.IntParam;
        // The quality here is the IntParam of the target's parent, while SetUI picks the pair by
        // the row's position, so the layout's numbers must follow the row order. A parent without
        // UIParams counts as quality 0.
        var quality = target.Parent?.GetComponent<UIParams>()?.IntParam ?? 0;
        var loads = model?.LoadSkills;
        var pair = loads != null && quality >= 0 && quality < loads.Count ? loads[quality] : new S_I1I2();
        // With skills 12, 15 and 18 learned at this quality and 12 and 15 equipped, only 18 is
        // offered; the skill in the tapped slot is left out as well.
        var candidates = skills.FindAll(s => s.Quality == quality && s.SkillId != pair.i1 && s.SkillId != pair.i2);
        UIMask.RemoveGuide(30, 1);
        UIChooseSkill.Show(candidates, skillIndex, quality);
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId != S2c_LoadSkill.Id || msg is not S2c_LoadSkill r) return;
        // A skill id of 0 answers the chooser's Remove. SetUI draws from the model, not from this
        // reply, so LoadSkills must already hold the new pair.
        UIToast.CreateHUD(r.skillid != 0 ? Equipped : Removed, Color.green);
        SetUI();
    }
}
