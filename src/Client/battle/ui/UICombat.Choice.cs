/*
 * Runs the hero's turn from a full gauge to the release. SkillStart opens the choice, SkillChoose
 * and DeleteChoose edit it, and CastSkill or AutoCastSkill hands it to Release, which closes it.
 * _choosing guards these steps, so clicks outside a turn and a second cast have no effect.
 * selectedSkills keeps the slots in click order, actionPoint their total cost and lastSkills the
 * combination released before. A slot's ObjectParam holds its skill and IntParam the cost, both
 * filled by SetEquipSkills.
 */
using System.Globalization;

/// <summary>The hero's slots, the choice and its markers, casting, the previous combination and automatic release.</summary>
public sealed partial class UICombat
{
    public const int GuideSlot = 32, GuideCast = 33, GuidePrevious = 34;
    public const int Markers = 5;

    /// <summary>Fills the slots from the hero's ten equipped skills.</summary>
    public void SetEquipSkills(Skill?[] skills)
    {
        haveSkill = skills;
        // Stops at the shorter of the two, so slots beyond the array keep their content.
        for (int i = 0; i < skills.Length && i < skillUIs.Count; i++)
        {
            var slot = skillUIs[i];
            HideMarkers(slot);
            var skill = skills[i];
            var icon = slot.Owner.Find("img_icon");
            var name = slot.Owner.Find("txt_name");
            var attr1 = slot.Owner.Find("img_attr1");
            var attr2 = slot.Owner.Find("img_attr2");
            if (skill == null)
            {
                // A null ObjectParam marks the slot as empty for the clicks, AnySkill and the
                // automatic pick.
                slot.ObjectParam = null;
                slot.IntParam = 0;
                icon?.SetActive(false);
                name?.SetActive(false);
                attr1?.SetActive(false);
                attr2?.SetActive(false);
                continue;
            }
            var a = skill.Attr;
            slot.ObjectParam = skill;
            slot.IntParam = a.TakeActionPoint;
            if (icon != null)
            {
                icon.SetActive(true);
                var img = icon.GetComponent<UiImage>();
                if (img != null) img.Sprite = AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, a.Icon);
                GameUtils.SetCustomIconName(a.Name, a.Quality, a.IsCumstom, icon);
            }
            if (name != null)
            {
                name.SetActive(true);
                var t = name.GetComponent<UiText>();
                if (t != null) t.Text = a.Name;
            }
            AttrIcon(attr1, a.MainAttackTypes, 0);
            AttrIcon(attr2, a.MainAttackTypes, 1);
        }
    }

    private static void AttrIcon(SceneObject? widget, List<int> types, int index)
    {
        if (widget == null) return;
        // A missing second type, a type of 0 or an unknown row hides the widget.
        var row = index < types.Count && types[index] != 0 ? Mgrs.TableMgr.Get<AttrTemplate>(types[index]) : null;
        widget.SetActive(row != null);
        if (row != null && widget.GetComponent<UiImage>() is { } img) img.Sprite = AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, row.Icon);
    }

    /// <summary>The hero's gauge filled: automatic release at once, else the choice opens.</summary>
    public void SkillStart()
    {
        // Must be set before AutoCastSkill, which returns at once while no choice is open.
        _choosing = true;
        if (isAuto) AutoCastSkill();
        else
        {
            HideTextPanel();
            // Only a manual turn starts from an empty choice. An automatic one keeps
            // selectedSkills, so the same combination is released again.
            ClearSkill();
            if (skillUIs.Count > 0) UIMask.AddGuide(skillUIs[0].Owner.Rect(), GuideSlot, 0, true);
            UIMask.AddGuide(btnPre?.Rect(), GuidePrevious, 0, true);
        }
        // Raised after an automatic release too, when the choice may already be closed.
        SkillStarted?.Invoke(this);
    }

    /// <summary>A slot click: out of the choice when chosen, else in when it fits the budget.</summary>
    public void SkillChoose(UIParams slot)
    {
        if (!_choosing || slot.ObjectParam is not Skill) return;
        if (selectedSkills.Contains(slot))
        {
            DeleteChoose(slot);
            return;
        }
        // Added first and taken back if too much: with maxAP 10 and 7 spent, a cost of 3 fits
        // exactly, while 4 is refused and the total returns to 7.
        actionPoint += slot.IntParam;
        if (actionPoint > maxAP)
        {
            actionPoint -= slot.IntParam;
            UIToast.CreateHUD(OverBudget, Color.red);
            return;
        }
        // The slot's index also identifies its guide: the one here goes, and the next slot and the
        // cast button get theirs.
        int index = skillUIs.IndexOf(slot);
        UIMask.RemoveGuide(GuideSlot, index);
        selectedSkills.Add(slot);
        SetNum(slot, selectedSkills.Count);
        SetActionBar(actionPoint);
        if (index + 1 < skillUIs.Count) UIMask.AddGuide(skillUIs[index + 1].Owner.Rect(), GuideSlot, index + 1, true);
        UIMask.AddGuide(btnCast?.Rect(), GuideCast, 0, true);
    }

    public void DeleteChoose(UIParams slot)
    {
        selectedSkills.Remove(slot);
        // Renumbers the rest: with the first of three removed, the second and third show 1 and 2.
        ResetSkill();
    }

    /// <summary>Shows the marker of a place in the choice; a sixth or later choice has none.</summary>
    public static void SetNum(UIParams slot, int place)
    {
        HideMarkers(slot);
        if (place >= 1 && place <= Markers) slot.Owner.Find("txt_choose" + place.ToString(CultureInfo.InvariantCulture))?.SetActive(true);
    }

    private static void HideMarkers(UIParams slot)
    {
        for (int i = 1; i <= Markers; i++) slot.Owner.Find("txt_choose" + i.ToString(CultureInfo.InvariantCulture))?.SetActive(false);
    }

    public void ResetSkill()
    {
        foreach (var s in skillUIs) HideMarkers(s);
        // The cost is summed anew from the choice, which also serves PreviousSkill, where the
        // whole list has been replaced.
        actionPoint = 0;
        for (int i = 0; i < selectedSkills.Count; i++)
        {
            SetNum(selectedSkills[i], i + 1);
            actionPoint += selectedSkills[i].IntParam;
        }
        SetActionBar(actionPoint);
    }

    public void ClearSkill()
    {
        // Markers are hidden before the list is cleared, as the list tells which slots carry one.
        foreach (var s in selectedSkills) HideMarkers(s);
        actionPoint = 0;
        selectedSkills.Clear();
        SetActionBar(0);
    }

    public void SetActionBar(int points)
    {
        // The cast avoids integer division, so 3 of 10 points fill 0.3; a budget of 0 shows an
        // empty bar.
        if (sld_action != null) sld_action.FillAmount = maxAP > 0 ? (float)points / maxAP : 0f;
        if (actionText != null) actionText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", points, maxAP);
    }

    private bool AnySkill => skillUIs.Any(s => s.ObjectParam is Skill);

    /// <summary>
    /// Keeps the order of the slots given and drops those that no longer hold a skill.
    /// </summary>
    private static List<Skill?> SkillsOf(List<UIParams> slots) => slots.Select(s => s.ObjectParam as Skill).Where(s => s != null).ToList();

    /// <summary>Hands the skills to the hero's battler; the choice closes.</summary>
    private void Release(List<Skill?> list)
    {
        // Closed before the battler receives the skills, so a further cast in the same turn is
        // ignored.
        _choosing = false;
        skills = list;
        leftPlayer?.CastSkill(list);
    }

    public void CastSkill()
    {
        if (!_choosing) return;
        // With nothing equipped an empty list is released, so the hero's turn can still end.
        if (!AnySkill)
        {
            lastSkills.Clear();
            Release(new List<Skill?>());
            ShowTextPanel();
            return;
        }
        var chosen = SkillsOf(selectedSkills);
        if (chosen.Count == 0)
        {
            UIToast.CreateHUD(NothingChosen, Color.red);
            return;
        }
        // A copy, because ClearSkill empties selectedSkills in place next turn and would empty
        // this list with it.
        lastSkills = new List<UIParams>(selectedSkills);
        Release(chosen);
        ShowTextPanel();
        UIMask.RemoveGuide(GuideCast, 0);
    }

    public void PreviousSkill()
    {
        if (!_choosing) return;
        if (lastSkills.Count == 0)
        {
            UIToast.CreateHUD(NoPrevious, Color.red);
            return;
        }
        // Copied the other way for the same reason: later clicks must not alter the remembered
        // combination. Nothing is released until the cast button is used.
        selectedSkills = new List<UIParams>(lastSkills);
        ResetSkill();
        UIMask.RemoveGuide(GuidePrevious, 0);
        UIMask.AddGuide(btnCast?.Rect(), GuideCast, 0, true);
    }

    /// <summary>
    /// The automatic button: while no choice is open it only switches automatic release on, and the release waits
    /// for the next turn.
    /// </summary>
    private void OnAutoButton()
    {
        // With a choice open the button releases right away, and AutoCastSkill switches automatic
        // release on itself.
        if (_choosing)
        {
            AutoCastSkill();
            return;
        }
        SaveHelper.SetInt(AutoKey, 1);
        isAuto = true;
        cancelAuto?.SetActive(true);
    }

    public void AutoCastSkill()
    {
        if (!_choosing) return;
        skills = new List<Skill?>();
        // Every automatic turn comes here: the settings file is written only when the choice changes.
        if (SaveHelper.GetInt(AutoKey, 0) != 1) SaveHelper.SetInt(AutoKey, 1);
        List<Skill?> list;
        // The order of preference is: nothing equipped, the present choice, the last combination,
        // and at last the greedy pick.
        if (!AnySkill)
        {
            lastSkills.Clear();
            list = new List<Skill?>();
        }
        else if (selectedSkills.Count > 0)
        {
            list = SkillsOf(selectedSkills);
            lastSkills = new List<UIParams>(selectedSkills);
        }
        else if (lastSkills.Count == 0)
        {
            // AutoSet fills selectedSkills and calls back here, where the branch for a present
            // choice then releases it.
            AutoSet();
            return;
        }
        else list = SkillsOf(lastSkills);
        Release(list);
        isAuto = true;
        cancelAuto?.SetActive(true);
        ShowTextPanel();
    }

    /// <summary>The greedy pick from the last slot to the first; nothing fitting releases nothing and the turn waits.</summary>
    public void AutoSet()
    {
        int sum = 0;
        for (int i = skillUIs.Count - 1; i >= 0; i--)
        {
            var slot = skillUIs[i];
            if (slot.ObjectParam is not Skill) continue;
            sum += slot.IntParam;
            // With maxAP 10 and costs 6, 5 and 3 from the last slot on, it takes 6, skips 5
            // because 11 is too much, and takes 3 for a total of 9.
            if (sum > maxAP)
            {
                sum -= slot.IntParam;
                continue;
            }
            selectedSkills.Add(slot);
            SetNum(slot, selectedSkills.Count);
            SetActionBar(sum);
        }
        actionPoint = sum;
        // The check stops the two methods from calling each other without end when no slot fits;
        // the choice then stays open.
        if (selectedSkills.Count > 0) AutoCastSkill();
    }

    public void CancelAuto()
    {
        // Affects the coming turns; skills already released and the present choice are left alone.
        isAuto = false;
        cancelAuto?.SetActive(false);
        SaveHelper.SetInt(AutoKey, 0);
    }
}
