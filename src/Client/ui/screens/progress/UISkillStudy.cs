/*
 * Collects two books and a name, checks them, and asks the server to create the skill. Clicking an
 * empty slot opens the shared item chooser, whose pick comes back through Receive and lands in the
 * slot noted by isFirstSelect. SetUI then redraws the slots and stores the costs that MakeRefusal
 * later compares, so it has to follow each change of a book. The preview is a separate routine
 * that needs only the model book and is stopped when the window hides. Models are read but not
 * changed here; the replies redraw the points or close the window.
 */
using System.Collections;
using System.Globalization;

/// <summary>
/// The skill study window: a custom martial skill made from a model book (its moves) and a quality book (its cost),
/// named by the player and previewed on two figures; and the study items turned into study points through the
/// chooser. The creation runs a three-second bar and the reply closes the window.
/// </summary>
public sealed class UISkillStudy : UIBase
{
    public const int IdStudyPoint = 100, IdExp = 101, IdSkillNum = 102, IdCostPoint = 103, IdCostExp = 104, IdModelBook = 105, IdQualityBook = 106,
        IdName = 107, IdMake = 108, IdLearn = 109, IdClose = 110, IdPreview = 111, IdClosePreview = 112, IdMale = 113, IdFemale = 114, IdEnemy = 115,
        IdPlayerEffect = 116, IdEnemyEffect = 117, IdPreviewWindow = 118;

    public const string MakeText = "创作中...", TrainClip = "sd_train";
    /// <summary>
    /// FirstWait and LastWait frame the preview: with a ReleaseTime of 0.4 and a HitTime of 0.6 it
    /// lasts 0.5 + 0.4 + 0.6 + 1 = 2.5 seconds.
    /// </summary>
    public const float MakeSeconds = 3f, FirstWait = 0.5f, LastWait = 1f;

    public UiText? txt_studyPoint, txt_exp, txt_skillNum, txt_costPoint, txt_costExp;
    public UIParams? prm_modelBP, prm_qualityBP;
    public InputField? ipf_skillName;
    public ItemEntity? modelBP, qualityBP;
    public SkillTemplate? skill;
    public BagModel? bagModel;
    public RoleModel? roleModel;
    public HeroModel? heroModel;
    /// <summary>
    /// True while the chooser was last opened for the model book, false for the quality book.
    /// Receive gets only the picked item, so this flag is what tells it the slot.
    /// </summary>
    public bool isFirstSelect;
    /// <summary>
    /// Written by SetUI from the quality book's quality row and read by MakeRefusal.
    /// </summary>
    public int curNeedPoint, curNeedExp;
    /// <summary>
    /// The realm row of the role's level, read at each showing. Without it the skill cap counts as
    /// 0, and MakeRefusal refuses each creation because 0 learned skills already reach it.
    /// </summary>
    public PowerStateTemplate? psTemp;
    public SceneObject? obj_previewWindow;
    /// <summary>
    /// The first three are found once in InitElements; player is whichever of male and female
    /// PreviewSkill picks by the role's sex.
    /// </summary>
    public AnimatedModel? male, female, enemy, player;
    public SceneObject? playerEffectPoint, enemyEffectPoint;

    /// <summary>The preview under way; none when it is not running.</summary>
    public Routine? Preview { get; private set; }

    public override void InitElements()
    {
        txt_studyPoint = Element<UiText>(IdStudyPoint);
        txt_exp = Element<UiText>(IdExp);
        txt_skillNum = Element<UiText>(IdSkillNum);
        txt_costPoint = Element<UiText>(IdCostPoint);
        txt_costExp = Element<UiText>(IdCostExp);
        prm_modelBP = Element<UIParams>(IdModelBook);
        prm_qualityBP = Element<UIParams>(IdQualityBook);
        ipf_skillName = Element<InputField>(IdName);
        obj_previewWindow = Element(IdPreviewWindow)?.Owner;
        male = Element<AnimatedModel>(IdMale);
        female = Element<AnimatedModel>(IdFemale);
        enemy = Element<AnimatedModel>(IdEnemy);
        playerEffectPoint = Element(IdPlayerEffect)?.Owner;
        enemyEffectPoint = Element(IdEnemyEffect)?.Owner;
        // Returning the null character drops the typed character, so only what the two tests
        // accept enters the field. MakeRefusal still checks the whole name afterwards.
        if (ipf_skillName != null)
            ipf_skillName.OnValidateInput = (_, _, c) => UITools.IsChinese(c) || UITools.IsLetter(c) ? c : '\0';
        OnClick(IdModelBook, ChooseModelBP);
        OnClick(IdQualityBook, ChooseQualityBP);
        OnClick(IdMake, MakeSkill);
        OnClick(IdLearn, LearnSkillPoint);
        OnClick(IdClose, CloseWindow);
        OnClick(IdPreview, PreviewSkill);
        OnClick(IdClosePreview, ClosePreview);
    }

    public override void PreShowWindow()
    {
        // Each showing starts with empty slots, an empty name and no preview; the SetUI call at
        // the end then draws the slots empty and hides the costs.
        modelBP = null;
        qualityBP = null;
        ipf_skillName?.Clear();
        ClosePreview();
        // A model is kept once found; one that was missing is looked up again at the next showing.
        bagModel ??= Mgrs.ModelMgr.GetModel<BagModel>();
        roleModel ??= Mgrs.ModelMgr.GetModel<RoleModel>();
        heroModel ??= Mgrs.ModelMgr.GetModel<HeroModel>();
        ShowStudyPoint();
        GameGlobal.SetText(txt_exp, "修为：" + (roleModel?.Repair ?? 0).ToString(CultureInfo.InvariantCulture));
        psTemp = SafeLookup.Row<PowerStateTemplate>(roleModel?.Lv ?? 0);
        GameGlobal.SetText(txt_skillNum, string.Format(CultureInfo.InvariantCulture, "武学数量：{0}/{1}", SkillCount(), psTemp?.SkillCount ?? 0));
        SetUI();
    }

    private void ShowStudyPoint() => GameGlobal.SetText(txt_studyPoint, "学点：" + (heroModel?.StudyPoint ?? 0).ToString(CultureInfo.InvariantCulture));

    private static int SkillCount() => HeroModel.MainHero?.GetSkills().Count ?? 0;

    private void ChooseModelBP()
    {
        // A filled slot is emptied by a click and the chooser stays closed; another click is
        // needed to pick a different book.
        if (modelBP != null) modelBP = null;
        else
        {
            // The book in the other slot is left out, so one item cannot fill both. With that slot
            // empty the id is null, and comparing with null lets all ids through.
            var other = qualityBP?.Id;
            var books = bagModel?.GetItems(i => i.ItemTemplate?.Type == (int)EItemType.skillbook && i.Id != other) ?? new List<ItemEntity>();
            OpenChooser(true, books);
        }
        SetUI();
    }

    private void ChooseQualityBP()
    {
        if (qualityBP != null) qualityBP = null;
        else
        {
            var other = modelBP?.Id;
            var lv = roleModel?.Lv ?? 0;
            // Both martial and inner books can set the quality, provided their skill row exists
            // and its StudyPowerState is within the role's level: at level 5 a book of 5 is
            // offered and one of 6 is not.
            var books = bagModel?.GetItems(i => i switch
            {
                SkillBookEntity b => b.Id != other && b.SkillTemp != null && b.SkillTemp.StudyPowerState <= lv,
                InSkillBookEntity b => b.InSkillTemp != null && b.InSkillTemp.StudyPowerState <= lv,
                _ => false,
            }) ?? new List<ItemEntity>();
            OpenChooser(false, books);
        }
        SetUI();
    }

    private void OpenChooser(bool first, List<ItemEntity> books)
    {
        // Set before the chooser opens, so the slot is known by the time a pick arrives.
        isFirstSelect = first;
        UIChooseItem.Show(books, UIChooseItem.EChooseType.Item);
    }

    public override void Receive(IMsg msg)
    {
        switch (msg.MsgId)
        {
            // A selection that carries no item entity is ignored and leaves both slots as they
            // are.
            case (int)EClientMsg.item_select when msg is SimpleMsg { ObjParam: ItemEntity picked }:
                if (isFirstSelect) modelBP = picked;
                else qualityBP = picked;
                SetUI();
                break;
            case S2c_StudyPoint.Id:
                // Redraws from the hero model, not from the message, so the model must already
                // hold the new points when this arrives.
                ShowStudyPoint();
                break;
            case S2c_CustomSkill.Id:
                CloseWindow();
                break;
        }
    }

    private void LearnSkillPoint()
    {
        // The books lying in the slots are not offered for study, which keeps a chosen book from
        // being used up as study material. An empty slot gives a null id and excludes nothing.
        var items = bagModel?.GetItems(i => i.ItemTemplate?.CanStudy == 1 && i.Id != modelBP?.Id && i.Id != qualityBP?.Id) ?? new List<ItemEntity>();
        SafeLookup.Screen<UISkillStudyChoose>()?.OpenWindow(items);
    }

    /// <summary>Draws both book slots and, with both books chosen, the cost of the quality book's quality.</summary>
    public void SetUI()
    {
        Slot(prm_modelBP, modelBP);
        Slot(prm_qualityBP, qualityBP);
        // Hidden first, so the early returns below leave no cost of an earlier choice on view.
        txt_costPoint?.Owner.SetActive(false);
        txt_costExp?.Owner.SetActive(false);
        if (modelBP == null || qualityBP?.ItemTemplate == null) return;
        var quality = SafeLookup.Row<QualityTemplate>(qualityBP.ItemTemplate.Quality);
        if (quality == null) return;
        curNeedPoint = quality.StudyNeedPoint;
        curNeedExp = quality.StudyNeedRepair;
        GameGlobal.SetText(txt_costPoint, "消耗学点：" + curNeedPoint.ToString(CultureInfo.InvariantCulture));
        GameGlobal.SetText(txt_costExp, "消耗修为：" + curNeedExp.ToString(CultureInfo.InvariantCulture));
        txt_costPoint?.Owner.SetActive(true);
        txt_costExp?.Owner.SetActive(true);
    }

    /// <summary>
    /// The icon and the plus sign exclude each other: a book shows its icon, an empty slot the
    /// plus. Sprites are set only when the book has its item row.
    /// </summary>
    private static void Slot(UIParams? slot, ItemEntity? book)
    {
        if (slot == null) return;
        var icon = slot.GetComponentFromList("icon");
        icon?.SetActive(book != null);
        slot.GetComponentFromList("plus")?.SetActive(book == null);
        if (book?.ItemTemplate is not { } row) return;
        if (icon?.GetComponent<UiImage>() is { } img) img.Sprite = ItemSprites.Icon(row.Icon);
        if (slot.GetComponentFromList<UiImage>("quality") is { } q) q.Sprite = GameGlobal.GetQualitySprite(row.Quality);
    }

    /// <summary>The creation's checks in their order: the toast of the first that fails, or none.</summary>
    public string? MakeRefusal(string name)
    {
        // Must stay first: the costs compared below belong to a chosen pair of books, and
        // MakeSkill relies on a null result meaning that both books are set.
        if (modelBP == null || qualityBP == null) return "放入秘籍不足";
        // Having exactly the cost is enough: 100 points pass a cost of 100, 99 do not.
        if ((heroModel?.StudyPoint ?? 0) < curNeedPoint) return "所需学点不足";
        // Refused once the cap is reached, not only beyond it: with a cap of 10, the tenth skill
        // can be made and an eleventh cannot.
        if (SkillCount() >= (psTemp?.SkillCount ?? 0)) return ErrorInfo.GetErrorInfo((int)ErrorType.POWE_SKILL_MAX);
        if ((roleModel?.Repair ?? 0) < curNeedExp) return "所需修为不足";
        // Two to eight UTF-16 units are allowed, and neither the ordinary space nor the full-width
        // one, which is tested separately because it is a different character.
        if (name.Length is < 2 or > 8 || name.Contains(' ', StringComparison.Ordinal) || name.Contains('\u3000', StringComparison.Ordinal)) return "武学名称不符合规格";
        if (FilterKeyWords.SimpleFind(name)) return "武学名称包含屏蔽词汇";
        if (!GameUtils.IsValidInput(name)) return "武学名称包含非法字符";
        // Only an exact match with one of the hero's custom skills counts as taken; names that
        // differ in case pass.
        if (heroModel != null && heroModel.CustomeSkills.Values.Any(c => c.name == name)) return "已经存在该名字的自创武学";
        return null;
    }

    private string TypedName => ipf_skillName?.Text ?? "";

    private void MakeSkill()
    {
        // Checked before the bar starts, so a creation that cannot succeed does not make the
        // player wait for it.
        var refusal = MakeRefusal(TypedName);
        if (refusal != null)
        {
            UIToast.CreateHUD(refusal, Color.red);
            return;
        }
        UIProcessAction.ShowAction(MakeText, MakeSeconds, () =>
        {
            // The books and the name may have changed during the bar: they are checked again as they are now.
            var name = TypedName;
            var again = MakeRefusal(name);
            if (again != null)
            {
                UIToast.CreateHUD(again, Color.red);
                return;
            }
            // Both books are non-null here because the second MakeRefusal returned null. The name
            // sent is the one just checked, not the one typed when the bar began.
            GameGlobal.GameNet.MakeSkill(modelBP!.Id, qualityBP!.Id, name);
        }, TrainClip);
    }

    private void PreviewSkill()
    {
        if (modelBP == null)
        {
            UIToast.CreateHUD("请选择武学秘籍后才可预览", Color.red);
            return;
        }
        // The model book's IntParam is the id of the skill whose animation, effects and timings
        // are previewed; a book without its item row looks up 0.
        skill = SafeLookup.Row<SkillTemplate>(modelBP.ItemTemplate?.IntParam ?? 0);
        if (skill == null) return;
        // A preview still running is stopped first, otherwise two sequences would drive the same
        // figures and the older one would close the window early.
        StopPreview();
        obj_previewWindow?.SetActive(true);
        // Sex 0 shows the male figure and other values the female one; without a role model the
        // male is shown.
        var female1 = (roleModel?.Sex ?? 0) != 0;
        player = female1 ? female : male;
        female?.Owner.SetActive(female1);
        male?.Owner.SetActive(!female1);
        player?.Play("idle");
        enemy?.Play("idle");
        Preview = StartRoutine(PreviewSteps(skill));
    }

    /// <summary>
    /// Plays the release on the player's figure, the hit effect on the enemy after ReleaseTime, and
    /// the hurt animation after a further HitTime. Each wait counts from the step before it, not
    /// from the start.
    /// </summary>
    private IEnumerator PreviewSteps(SkillTemplate s)
    {
        yield return Wait.Seconds(FirstWait);
        player?.Play(s.SkillAnim);
        // The pattern passes over a missing or empty sound list, so no index is drawn from an
        // empty range.
        if (roleModel?.RoleTemp?.ReleaseSound is { Count: > 0 } release) PlaySound(release[World.Random.Int(0, release.Count)]);
        PlayEffect(s.ReleaseEffect, playerEffectPoint);
        yield return Wait.Seconds(s.ReleaseTime);
        PlayEffect(s.HitEffect, enemyEffectPoint);
        yield return Wait.Seconds(s.HitTime);
        enemy?.Play("hurt");
        if (Mgrs.TableMgr.Get<RoleTemplate>(1)?.HitSound is { Count: > 0 } hit) PlaySound(hit[World.Random.Int(0, hit.Count)]);
        yield return Wait.Seconds(LastWait);
        // Ends the routine from inside its own last step, so anything added after this call should
        // not be relied on to run.
        ClosePreview();
    }

    /// <summary>
    /// Leaves the preview window as it is; ClosePreview is the one that also hides it.
    /// </summary>
    private void StopPreview()
    {
        StopRoutine(Preview);
        Preview = null;
    }

    private void ClosePreview()
    {
        obj_previewWindow?.SetActive(false);
        StopPreview();
    }

    /// <summary>
    /// Hiding the window in the middle of a preview stops the routine, so its later effects and
    /// sounds do not play on behind another screen.
    /// </summary>
    public override void PreHideWindow()
    {
        base.PreHideWindow();
        StopPreview();
    }

    /// <summary>A copy of the effect under the anchor, at its origin; logged when the effects bundle has none of that name.</summary>
    public static void PlayEffect(string name, SceneObject? anchor)
    {
        // The bundle is tested before the asset is asked for; an unloaded bundle and an unknown
        // name both end in the same logged error.
        var template = AssetBundleStatic.IsLoaded(StringGlobal.AssetEffect) ? AssetBundleStatic.GetAsset<ObjectTemplate>(StringGlobal.AssetEffect, name) : null;
        if (template == null)
        {
            Log.Error("effect not found name=" + name);
            return;
        }
        var copy = template.Instantiate(anchor);
        // Clears any offset, rotation or scale the template carries, so the copy takes its
        // placement from the anchor alone.
        copy.LocalPosition = System.Numerics.Vector3.Zero;
        copy.LocalRotation = System.Numerics.Quaternion.Identity;
        copy.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>A clip of the preloaded sounds, played on the audio manager's own object when found.</summary>
    public static void PlaySound(string name)
    {
        // Unlike a missing effect, a missing clip or an unloaded bundle is passed over without a
        // log entry.
        var clip = AssetBundleStatic.IsLoaded(StringGlobal.AssetSound) ? AssetBundleStatic.GetAsset<AudioClip>(StringGlobal.AssetSound, name) : null;
        if (clip != null) Mgrs.AudioMgr.PlaySound(null, clip);
    }
}
