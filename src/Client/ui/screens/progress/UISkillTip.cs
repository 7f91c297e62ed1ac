/*
 * Shows one learned skill and drives its advancement. PreShowWindow casts ViewModel to both skill
 * kinds, fills the fixed parts and hands over to SetSkill or SetInSkill, which build the bonus
 * text and pass the kind's values to the shared Draw. Draw lets NextCost pick the button and price
 * and keeps that price in _needRepair, which LearnOnce checks before it sends a request. Nothing
 * changes on the click itself: Receive waits for the reply, fetches the skill again and redraws,
 * or closes the window after a forget.
 */
using System.Globalization;
using System.Text;

/// <summary>
/// A learned martial or inner skill: its level, layer, bonuses and, for martial skills, attack types, buffs and the
/// fitting inner skill; the button that raises the level inside the layer or crosses into the next, with its cost,
/// and the button that opens the forget window. It stays open across level-ups and closes when the skill is forgotten.
/// </summary>
public sealed class UISkillTip : UIBase
{
    public const int IdName = 100, IdIcon = 101, IdQuality = 102, IdTypes = 103, IdLevel = 104, IdLayer = 105, IdContent = 106,
        IdLearn = 107, IdUpgrade = 109, IdForget = 110, IdClose = 111, IdCost = 112, IdItem = 113, IdButtons = 114, IdScroll = 115;

    /// <summary>
    /// The {0} texts are filled by StepText and Receive. FitLine opens a colour tag that SetSkill
    /// has to close after the inner skill's name.
    /// </summary>
    public const string QualityLine = "品阶：", LevelLine = "当前等级：", LayerLine = "当前层数：", MaxLevel = "已达到最大等级",
        CostLine = "下级修为：", ItemLine = "参悟道具：", FitLine = "契合内功：<color=#00ff00>",
        SkillLevelUp = "武功提到<color=#00ff00>{0}</color>级", SkillLayerUp = "武功提到<color=#00ff00>{0}</color>层",
        InSkillLevelUp = "内功提到<color=#00ff00>{0}</color>级", InSkillLayerUp = "内功提到<color=#00ff00>{0}</color>层",
        Forgotten = "<color=#00ff00>【{0}】</color>已废除";

    public UiText? txt_name, txt_quality, txt_level, txt_layer, txt_content, txt_cost, txt_item;
    public UiImage? img_icon;
    public UIParams? props;
    public SceneObject? btn_learn, btn_upgrade, btn_forget, btn_close;
    public UIGrid? grid;
    public ScrollView? scroll;

    /// <summary>
    /// Both come from the same ViewModel through a cast, so the kind that does not match is null.
    /// Receive replaces the matching one after each level-up.
    /// </summary>
    public SkillAttrBase? skill;
    public InSkillAttr? inSkill;
    /// <summary>
    /// Tells the handlers which kind is open. PreShowWindow sets it afresh on each opening, since
    /// the window object is reused.
    /// </summary>
    public bool isSkill;
    /// <summary>
    /// Price of the step on display, written by Draw and compared in LearnOnce; 0 when no step is
    /// priced.
    /// </summary>
    public int _needRepair;

    public override void InitElements()
    {
        txt_name = Element<UiText>(IdName);
        img_icon = Element<UiImage>(IdIcon);
        txt_quality = Element<UiText>(IdQuality);
        props = Element<UIParams>(IdTypes);
        txt_level = Element<UiText>(IdLevel);
        txt_layer = Element<UiText>(IdLayer);
        txt_content = Element<UiText>(IdContent);
        txt_cost = Element<UiText>(IdCost);
        txt_item = Element<UiText>(IdItem);
        grid = Element<UIGrid>(IdButtons);
        scroll = Element<ScrollView>(IdScroll);
        // Both advancing buttons share one handler, because the request carries just the skill's
        // id and not whether a level or a layer is meant. NextCost shows at most one of them.
        btn_learn = OnClick(IdLearn, LearnOnce);
        btn_upgrade = OnClick(IdUpgrade, LearnOnce);
        btn_forget = OnClick(IdForget, Forget);
        btn_close = OnClick(IdClose, Close);
    }

    public override void PreShowWindow()
    {
        skill = ViewModel as SkillAttrBase;
        inSkill = ViewModel as InSkillAttr;
        isSkill = false;
        // Set here and not in Draw, so a redraw after a level-up does not reset the scroll
        // position.
        if (scroll != null) scroll.VerticalPosition = 1f;
        if (skill != null)
        {
            isSkill = true;
            GameGlobal.SetText(txt_name, skill.Name);
            GameGlobal.SetText(txt_quality, QualityLine + skill.QualityDes);
            if (img_icon != null)
            {
                img_icon.Sprite = ItemSprites.Icon(skill.Icon);
                GameUtils.SetCustomIconName(skill.Name, skill.Quality, skill.IsCumstom, img_icon.Owner);
            }
            props?.Owner.SetActive(true);
            if (props != null)
            {
                // List entries that are empty or have no image are dropped first, so icons.Count
                // is the number of usable slots.
                var icons = props.ListParam.Select(o => o?.GetComponent<UiImage>()).OfType<UiImage>().ToList();
                SkillRows.AttackTypes(icons, skill.MainAttackTypes, icons.Count);
            }
            SetSkill();
        }
        else if (inSkill != null)
        {
            GameGlobal.SetText(txt_name, inSkill.Template?.Name ?? "");
            GameGlobal.SetText(txt_quality, QualityLine + (inSkill.Template?.QualityDes ?? ""));
            if (img_icon != null)
            {
                img_icon.Sprite = ItemSprites.Icon(inSkill.Template?.Icon);
                // An icon last used by a custom martial skill keeps no name.
                GameUtils.SetCustomIconName("", 0, false, img_icon.Owner);
            }
            props?.Owner.SetActive(false);
            SetInSkill();
        }
        else Log.Error("UISkillTip opened without a martial or inner skill");
    }

    /// <summary>Draws the martial skill.</summary>
    public void SetSkill()
    {
        if (skill is not { } s) return;
        var sb = new StringBuilder();
        sb.Append(s.Des).Append("\n\n");
        foreach (var a in s.GetAttrs()) AttrLine(sb, a);
        // The blank line depends on the list of ids, not on the rows found; a buff id without a
        // row is skipped.
        if (s.Buffs.Count > 0)
        {
            sb.Append('\n');
            foreach (var id in s.Buffs)
                if (SafeLookup.Row<BuffTemplate>(id) is { } buff) sb.Append(buff.Description).Append('\n');
        }
        // An id of 0 or below means no fitting inner skill and no line. An id without a row still
        // gives the line, with an empty name, and the closing tag keeps the colour from running
        // on.
        if (s.FitInskillId > 0)
            sb.Append('\n').Append(FitLine).Append(SafeLookup.Row<InSkillTemplate>(s.FitInskillId)?.Name ?? "").Append("</color>");
        Draw(true, s.SkillLv, s.LayerTemp, sb.ToString(), s.IsLose, s.MaxLayer, s.NextLayerItemId, s.SkillId);
    }

    /// <summary>Draws the inner skill.</summary>
    public void SetInSkill()
    {
        if (inSkill is not { } s) return;
        var t = s.Template;
        var sb = new StringBuilder();
        sb.Append(t?.Description ?? "").Append("\n\n");
        foreach (var a in s.GetAttrs()) AttrLine(sb, a);
        // An inner skill takes its limits from its template. Without one it counts as not
        // forgettable, with last layer 0 and no item. The final 0 is the skill id, which NextCost
        // reads for martial skills alone.
        Draw(false, s.SkillLv, s.LayerTemp, sb.ToString(), t?.IsLose == 1, t?.MaxLayerId ?? 0, t?.NextLayerItemId ?? 0, 0);
    }

    /// <summary>
    /// Redraws all that a level-up can change. It hides the buttons and the item line and blanks
    /// the cost before calling NextCost, which only switches things on; without that reset, the
    /// previous step's button would stay beside the new one.
    /// </summary>
    private void Draw(bool martial, int lv, LayerTemplate? layer, string content, bool canLose, int maxLayer, int nextItemId, int skillId)
    {
        btn_learn?.SetActive(false);
        btn_upgrade?.SetActive(false);
        btn_forget?.SetActive(false);
        txt_item?.Owner.SetActive(false);
        txt_cost?.Owner.SetActive(true);
        GameGlobal.SetText(txt_cost, "");
        props?.Owner.Parent?.SetActive(martial);
        GameGlobal.SetText(txt_level, LevelLine + lv.ToString(CultureInfo.InvariantCulture));
        GameGlobal.SetText(txt_layer, LayerLine + (layer?.Name ?? ""));
        GameGlobal.SetText(txt_content, content);
        btn_forget?.SetActive(canLose);
        // Cleared before the price is known, so a skill with no next step does not keep the price
        // of the one shown before.
        _needRepair = 0;
        var cost = NextCost(martial, lv, layer, maxLayer, nextItemId, skillId);
        // The pattern tests for null, not for zero: a step priced at 0 still gets its cost line.
        // When null comes back, the cost text stays as NextCost left it, either blank or the
        // maximum-level text.
        if (cost is { } need)
        {
            _needRepair = need;
            GameGlobal.SetText(txt_cost, CostLine + need.ToString(CultureInfo.InvariantCulture));
        }
        // The grid is laid out after the buttons have been switched, and the guide is shown after
        // NextCost may have added one.
        grid?.RepositionNow();
        UIMask.ShowGuide();
    }

    /// <summary>Shows the advancing button of the step and gives its cost; none at the top of the last layer or for a step the layer does not price.</summary>
    private int? NextCost(bool martial, int lv, LayerTemplate? layer, int maxLayer, int nextItemId, int skillId)
    {
        if (layer == null)
        {
            Log.Warn("UISkillTip: the skill has no layer row");
            return null;
        }
        // The layer's top level has been reached, so the next step crosses into another layer and
        // is priced by NextRepiar instead of the per-level list.
        if (lv == layer.MaxLv)
        {
            if (layer.ID == maxLayer)
            {
                GameGlobal.SetText(txt_cost, MaxLevel);
                return null;
            }
            // The item line is information only: an id of 0 or a missing row leaves it hidden,
            // while the button and the price below still appear.
            if (nextItemId != 0 && Mgrs.TableMgr.Get<ItemTemplate>(nextItemId) is { } item)
            {
                txt_item?.Owner.SetActive(true);
                GameGlobal.SetText(txt_item, ItemLine + item.Name + "x" + layer.NextItemNum.ToString(CultureInfo.InvariantCulture));
            }
            btn_upgrade?.SetActive(true);
            return layer.NextRepiar;
        }
        // LvUpRepair is indexed from the layer's first level. With InitLv 10, level 10 reads entry
        // 0 and level 12 reads entry 2. A level below InitLv or past the list is refused below,
        // before the index is used.
        var step = lv - layer.InitLv;
        if (step < 0 || step >= layer.LvUpRepair.Count)
        {
            Log.Warn("UISkillTip: layer " + layer.ID.ToString(CultureInfo.InvariantCulture) + " prices no step from level " + lv.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        btn_learn?.SetActive(true);
        // The guide is keyed by 27 and the skill id; LearnOnce removes it with the same pair, so
        // the two must change together.
        if (martial) UIMask.AddGuide(btn_learn?.Rect(), 27, skillId, false);
        return layer.LvUpRepair[step];
    }

    /// <summary>
    /// An attribute bonus: its name, then the value at one decimal (the crit rate as a percentage), every ".0" cut.
    /// </summary>
    public static void AttrLine(StringBuilder sb, T_i2_f1 a)
    {
        var name = SafeLookup.Row<AttrTemplate>(a.i1)?.Name ?? "";
        // The invariant culture guarantees a point as separator, which the cut of ".0" relies on:
        // 12 becomes "12.0" and then "12", while 12.5 stays "12.5".
        var v = a.i1 == (int)EAttrType.critRate ? Percent.Format(a.f1, 1) : a.f1.ToString("f1", CultureInfo.InvariantCulture);
        sb.Append(name).Append("<color=#00ff00>+").Append(v.Replace(".0", "", StringComparison.Ordinal)).Append("</color>\n");
    }

    /// <summary>
    /// Compares the role's Repair with the price on display and sends the request of the open kind.
    /// A missing role counts as 0, so it passes only when the price is 0.
    /// </summary>
    public void LearnOnce()
    {
        var role = Mgrs.ModelMgr.GetModel<RoleModel>();
        if ((role?.Repair ?? 0) < _needRepair)
        {
            UIToast.CreateHUD(ErrorInfo.GetErrorInfo((int)ErrorType.REPAIER_NOT_ENOUGH), Color.red);
            return;
        }
        if (isSkill && skill != null)
        {
            UIMask.RemoveGuide(27, skill.SkillId);
            GameGlobal.GameNet.SkillLvup(skill.SkillId);
        }
        else if (inSkill?.Template is { } t) GameGlobal.GameNet.InSkillLvup(t.ID);
    }

    /// <summary>
    /// Hands the open skill to the forget window. This one stays up until Receive gets the forget
    /// reply.
    /// </summary>
    public void Forget() => SafeLookup.OpenScreen<UISkillForget>(isSkill ? skill : inSkill);

    /// <summary>
    /// Ends the guide that Receive puts on the close button after a martial level-up, then lets
    /// UICharacter trigger its own guide.
    /// </summary>
    public void Close()
    {
        CloseWindow();
        UIMask.RemoveGuide(28, 0);
        Mgrs.UiMgr.GetUI<UICharacter>()?.GuideTrigger();
    }

    /// <summary>
    /// Each case also checks the open kind, so a reply about an inner skill leaves an open martial
    /// skill untouched, and the reverse.
    /// </summary>
    public override void Receive(IMsg msg)
    {
        switch (msg)
        {
            case S2c_SkillLvup r when isSkill && skill != null:
                // The toast is built before the skill is fetched again, because StepText compares
                // the reply's layer with the one on display.
                UIToast.CreateHUD(StepText(r.layerId, r.currLv, skill.LayerTemp, SkillLevelUp, SkillLayerUp));
                // If the hero or the skill is not found, the entry already held is drawn again
                // instead of leaving the window without one.
                skill = HeroModel.MainHero?.GetSkillByID(skill.SkillId) ?? skill;
                SetSkill();
                UIMask.AddGuide(btn_close?.Rect(), 28, 0, true);
                break;
            case S2c_InSkillLvup r when !isSkill && inSkill?.Template != null:
                UIToast.CreateHUD(StepText(r.layerId, r.currLv, inSkill.LayerTemp, InSkillLevelUp, InSkillLayerUp));
                inSkill = HeroModel.MainHero?.GetInSkillByTempID(inSkill.Template.ID) ?? inSkill;
                SetInSkill();
                break;
            case S2c_ForgetSkill when isSkill && skill != null:
                UIToast.CreateHUD(string.Format(CultureInfo.InvariantCulture, Forgotten, skill.Name));
                CloseWindow();
                break;
            case S2c_ForgetInSkill when !isSkill && inSkill?.Template != null:
                UIToast.CreateHUD(string.Format(CultureInfo.InvariantCulture, Forgotten, inSkill.Template.Name));
                CloseWindow();
                break;
        }
    }

    /// <summary>The level toast while the layer stays; the new layer's number when the reply names another layer.</summary>
    private static string StepText(int layerId, int lv, LayerTemplate? shown, string levelText, string layerText)
    {
        // With layer id 3 on display, a reply of layer 3 and level 25 gives the level text with
        // 25; a reply of layer 4 gives the layer text with the Layer value of row 4, or 0 if that
        // row is missing.
        if (layerId == (shown?.ID ?? 0)) return string.Format(CultureInfo.InvariantCulture, levelText, lv);
        var layer = SafeLookup.Row<LayerTemplate>(layerId)?.Layer ?? 0;
        return string.Format(CultureInfo.InvariantCulture, layerText, layer);
    }
}
