/*
 * Takes the skill to forget from the view model, shows what each way of forgetting returns, and
 * sends the chosen one to the server. PreShowWindow has to run before the buttons are used: it
 * sets isSkill, skill and inSkill, which Send reads, and the two held counts, which Forget1 and
 * Forget2 test. Nothing is removed from the role or the bag here; the window only asks, and
 * Receive closes it when the reply comes.
 */
using System.Globalization;

/// <summary>
/// Confirms forgetting a learned martial or inner skill, in one of three ways: at no cost for the game's share of
/// the cultivation put in, or with one of the two medicines of the skill's quality for their own shares.
/// </summary>
public sealed class UISkillForget : UIBase
{
    public const int IdDescription = 100, IdClose = 101, IdFree = 102, IdFreeText = 103, IdMed1 = 104, IdMed2 = 105, IdMedNum1 = 106,
        IdMedNum2 = 107, IdForget1 = 108, IdForget2 = 109;

    /// <summary>
    /// Medicine combines this item type with an IntParam of 0 or 1 and the skill's quality to find
    /// one medicine's row.
    /// </summary>
    public const int MedicineType = 31;

    /// <summary>
    /// The placeholders are filled by position, so their order must match the arguments of the Fmt
    /// calls: name then cultivation, share alone, medicine then share, medicine then count.
    /// </summary>
    public const string Description = "您将废除{0}，如果为非自创武学废除后返还该秘籍。\n您在该武学上投入修为点共计：<color=#00ff00>{1}</color>",
        NoConsume = "无消耗，返还<color=#00ff00>{0}</color>的修为", MedConsume = "使用一颗{0}废除，返还<color=#00ff00>{1}</color>的修为",
        MedNum = "拥有{0}数量：<color=#00ff00>{1}</color>";

    public UiText? txt_discription, txt_noConsume, txt_medConsume1, txt_medNum1, txt_medConsume2, txt_medNum2;
    public bool isSkill;
    public SkillAttrBase? skill;
    public InSkillAttr? inSkill;
    public string skillName = "";
    public int allExp;
    /// <summary>
    /// Counted once per showing by Medicine; 0 makes the matching button toast instead of sending.
    /// </summary>
    public int itemNum1, itemNum2;

    public override void InitElements()
    {
        txt_discription = Element<UiText>(IdDescription);
        txt_noConsume = Element<UiText>(IdFreeText);
        txt_medConsume1 = Element<UiText>(IdMed1);
        txt_medNum1 = Element<UiText>(IdMedNum1);
        txt_medConsume2 = Element<UiText>(IdMed2);
        txt_medNum2 = Element<UiText>(IdMedNum2);
        OnClick(IdClose, Close);
        OnClick(IdFree, Forget);
        OnClick(IdForget1, Forget1);
        OnClick(IdForget2, Forget2);
    }

    public override void PreShowWindow()
    {
        // Both casts run at every showing, so the one that does not fit becomes null and no skill
        // of an earlier showing is left behind.
        skill = ViewModel as SkillAttrBase;
        inSkill = ViewModel as InSkillAttr;
        isSkill = skill != null;
        int quality;
        if (skill != null)
        {
            skillName = skill.Name;
            allExp = skill.AllRepair;
            quality = skill.Quality;
        }
        else if (inSkill != null)
        {
            // An inner skill without its template still opens, with an empty name and quality 0,
            // but Send then has no id and sends nothing.
            skillName = inSkill.Template?.Name ?? "";
            allExp = inSkill.AllRepair;
            quality = inSkill.Template?.Quality ?? 0;
        }
        else
        {
            Log.Error("UISkillForget opened without a martial or inner skill");
            return;
        }
        GameGlobal.SetText(txt_discription, Fmt(Description, skillName, allExp));
        GameGlobal.SetText(txt_noConsume, Fmt(NoConsume, Percent.Format(RoleModel.GameTemp?.ForgetSkillBackRepair ?? 0)));
        // The kind is one less than the value sent: kind 0 fills the first medicine and goes out
        // as 1, kind 1 fills the second and goes out as 2.
        itemNum1 = Medicine(0, quality, txt_medConsume1, txt_medNum1);
        itemNum2 = Medicine(1, quality, txt_medConsume2, txt_medNum2);
    }

    /// <summary>
    /// Fills the texts of a medicine of the quality and gives how many the bag holds; a medicine without its row
    /// empties both texts and counts none, so its button only toasts.
    /// </summary>
    private static int Medicine(int kind, int quality, UiText? consume, UiText? num)
    {
        var row = Mgrs.TableMgr.Find<ItemTemplate>(i => i.Type == MedicineType && i.IntParam == kind && i.Quality == quality);
        if (row == null)
        {
            Log.Warn("UISkillForget: no medicine " + kind.ToString(CultureInfo.InvariantCulture) + " of quality " + quality.ToString(CultureInfo.InvariantCulture));
            GameGlobal.SetText(consume, "");
            GameGlobal.SetText(num, "");
            return 0;
        }
        var held = Mgrs.ModelMgr.GetModel<BagModel>()?.GetItemNum(row.ID) ?? 0;
        GameGlobal.SetText(consume, Fmt(MedConsume, row.Name, Percent.Format(row.FloatParam)));
        GameGlobal.SetText(num, Fmt(MedNum, row.Name, held));
        return held;
    }

    private static string Fmt(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public void Close() => CloseWindow();

    /// <summary>
    /// Value 0 uses no medicine, so there is no count to test first.
    /// </summary>
    public void Forget() => Send(0);

    public void Forget1()
    {
        if (itemNum1 > 0) Send(1);
        else UIToast.CreateHUD(ErrorInfo.GetErrorInfo((int)ErrorType.ITEM_NOT_ENOUGH), Color.red);
    }

    public void Forget2()
    {
        if (itemNum2 > 0) Send(2);
        else UIToast.CreateHUD(ErrorInfo.GetErrorInfo((int)ErrorType.ITEM_NOT_ENOUGH), Color.red);
    }

    /// <summary>
    /// Martial skills are sent by SkillId and inner skills by their template's ID, each through its
    /// own request, so isSkill decides which id space applies.
    /// </summary>
    private void Send(int useItemType)
    {
        if (isSkill && skill != null) GameGlobal.GameNet.FogetSkill(skill.SkillId, useItemType);
        else if (inSkill?.Template is { } t) GameGlobal.GameNet.FogetInSkill(t.ID, useItemType);
    }

    public override void Receive(IMsg msg)
    {
        // Either reply closes the window, whichever kind of skill was shown.
        if (msg.MsgId is (int)e_hero_id.forgetskill or (int)e_hero_id.forgetinskill) CloseWindow();
    }
}
