using System.Globalization;
using System.Text;

/// <summary>
/// The one detail dialog of an item: its header, a body built from the tables by the item's type, the sell line,
/// the worn piece of the same slot for equipment, and the buttons of the tip type its opener passed in "type".
/// Rebuilt from the model and "type" at every opening.
/// </summary>
public sealed partial class UIItemTip : UIBase
{
    public enum EItemTipsType
    {
        Bag = 0,
        RoleEquip = 1,
        Select = 2,
        LoadEquip = 3,
        Shop = 4,
        Poison = 5,
        WareHouse = 6,
    }

    public const int IdName = 100, IdIcon = 101, IdKind = 102, IdProp = 103, IdDescription = 104, IdSell = 105,
        IdUse = 107, IdEquip = 108, IdSellButton = 109, IdClose = 110, IdStudy = 111, IdChoose = 112, IdDrop = 113,
        IdQuality = 114, IdCompareText = 115, IdCompare = 116, IdPlot = 118, IdScroll = 120, IdGrid = 121, IdReturn = 122,
        IdCompareScroll = 123;

    public const string TypeKey = "type", RoleIdKey = "roleId", HateTypeKey = "hateType";
    public const string NoEquipText = "\n当前此部位无装备";
    public const string BaseGreen = "<Color=#00ff00>+", SuitGreen = "<color=#00ff00>+", SuitRed = "<Color=#ff0000>+";

    private UiText? txt_name, txt_quality, txt_prop, txt_description, txt_sell, txt_study, txt_compare;
    private UiImage? img_icon, img_quality;
    private SceneObject? btn_use, btn_equip, btn_sell, btn_close, btn_choose, btn_drop, btn_plot, btn_return;
    private SceneObject? comparePanel;
    private ScrollView? rect, compareRect;
    private UIGrid? uigrid;
    private UIParams? propIcons;

    private EItemTipsType tipsType;
    private ItemEntity? item;
    private int power;

    public EItemTipsType TipsType => tipsType;
    public ItemEntity? Item => item;

    /// <summary>
    /// Opens the tip from any screen: writes "type" (and, for a plot, the target's role id and hate type) and opens
    /// it with the item. Goods the player does not hold are previewed as <see cref="EItemTipsType.Shop"/> with
    /// <see cref="ItemEntity.CreateItem"/> of their item id.
    /// </summary>
    public static UIItemTip? Show(ItemEntity? item, EItemTipsType type, string roleId = "", int hateType = 0)
    {
        var tip = SafeLookup.Screen<UIItemTip>();
        if (tip == null) return null;
        if (item?.ItemTemplate == null)
        {
            Log.Warn("item tip: no item to show");
            return null;
        }
        tip.ViewData[TypeKey] = type;
        if (type == EItemTipsType.Poison)
        {
            tip.ViewData[RoleIdKey] = roleId;
            tip.ViewData[HateTypeKey] = hateType;
        }
        tip.OpenWindow(item);
        return tip;
    }

    public override void InitElements()
    {
        txt_name = Element<UiText>(IdName);
        img_icon = Element<UiImage>(IdIcon);
        img_quality = Element<UiImage>(IdQuality);
        txt_quality = Element<UiText>(IdKind);
        txt_prop = Element<UiText>(IdProp);
        propIcons = txt_prop?.Owner.GetChild(0)?.GetComponent<UIParams>();
        txt_description = Element<UiText>(IdDescription);
        txt_sell = Element<UiText>(IdSell);
        txt_study = Element<UiText>(IdStudy);
        comparePanel = Element(IdCompare)?.Owner;
        txt_compare = Element<UiText>(IdCompareText);
        rect = Element<ScrollView>(IdScroll);
        compareRect = Element<ScrollView>(IdCompareScroll);
        uigrid = Element<UIGrid>(IdGrid);
        btn_use = OnClick(IdUse, BtnUseClick);
        btn_equip = OnClick(IdEquip, BtnEquipClick);
        btn_sell = OnClick(IdSellButton, BtnSellClick);
        btn_choose = OnClick(IdChoose, BtnChooseClick);
        btn_drop = OnClick(IdDrop, BtnDropClick);
        btn_plot = OnClick(IdPlot, BtnPlotClick);
        btn_return = OnClick(IdReturn, BtnReturnClick);
        btn_close = OnClick(IdClose, CloseWindow);
    }

    public override void PreShowWindow()
    {
        item = ViewModel as ItemEntity;
        tipsType = (EItemTipsType)ViewData.GetInt(TypeKey, (int)EItemTipsType.Shop);
        var row = item?.ItemTemplate;
        txt_study?.Owner.SetActive(false);
        txt_prop?.Owner.SetActive(false);
        foreach (var b in new[] { btn_use, btn_equip, btn_sell, btn_choose, btn_drop, btn_plot, btn_return }) b?.SetActive(false);
        comparePanel?.SetActive(false);
        rect?.ScrollToTop();
        compareRect?.ScrollToTop();
        if (item == null || row == null)
        {
            // Nothing of an earlier item stays on show; only the close button is left.
            Log.Warn("item tip opened without an item");
            foreach (var t in new[] { txt_name, txt_quality, txt_description, txt_sell }) SetTxt(t, "");
            return;
        }
        SetTxt(txt_name, row.Name);
        SetTxt(txt_quality, "类型：" + row.ItemTypeDes + "\n品阶：" + row.QualityDes);
        if (img_icon != null) img_icon.Sprite = ItemSprites.Icon(row.Icon);
        if (img_quality != null) img_quality.Sprite = GameGlobal.GetQualitySprite(row.Quality);
        ShowButtons(row);
        SetItem(item, row);
        uigrid?.RepositionNow();
        UIMask.ShowGuide();
    }

    private static void SetTxt(UiText? text, string value)
    {
        if (text != null) text.Text = value;
    }

    /// <summary>The body: description, the part of the item's type, the study points; then the sell line.</summary>
    private void SetItem(ItemEntity entity, ItemTemplate row)
    {
        var sb = new StringBuilder(row.Description).Append('\n');
        switch ((EItemType)row.Type)
        {
            case EItemType.equipment when entity is EquipEntity equip:
                EquipBody(sb, equip, row);
                break;
            case EItemType.skillbook when entity is SkillBookEntity book:
                SkillBookBody(sb, book);
                break;
            case EItemType.inskillbook when entity is InSkillBookEntity book:
                InSkillBookBody(sb, book);
                break;
            case EItemType.lightskillbook when entity is LightSkillBookEntity { LightSkillTemp: { } light }:
                BookLines(sb, light.BaseAttrs);
                break;
        }
        if (row.CanStudy == 1) sb.Append('\n').Append(Fmt("可研习获得学点数：{0}", row.LearnPoint));
        GameGlobal.SetText(txt_description, sb.ToString());
        SetTxt(txt_sell, row.CanSell == 1 ? Fmt("售卖价格：{0}", row.sellPrice) : "不可售卖");
    }

    private void EquipBody(StringBuilder sb, EquipEntity equip, ItemTemplate row)
    {
        // A warehouse piece is taken out before it is worn: equipping it from there would leave the bag behind.
        if (tipsType is EItemTipsType.Bag or EItemTipsType.WareHouse)
        {
            SetCompare();
            if (tipsType == EItemTipsType.Bag) btn_equip?.SetActive(true);
        }
        txt_study?.Owner.SetActive(true);
        SetTxt(txt_study, RealmName(equip.EquipTemp.RequireLv) is { } realm ? "需求境界：" + realm : "");
        SetProp(sb, equip);
        if (equip.Lv >= 1) SetTxt(txt_name, Fmt("{0}<color=#00ff00>+{1}</color>", row.Name, equip.Lv));
    }

    private void SkillBookBody(StringBuilder sb, SkillBookEntity book)
    {
        txt_prop?.Owner.SetActive(true);
        txt_study?.Owner.SetActive(true);
        var skill = book.SkillTemp;
        var types = skill?.MainAttackTypes ?? new List<int>();
        if (propIcons != null)
        {
            for (var k = 0; k < propIcons.ListParam.Count; k++)
            {
                var slot = propIcons.ListParam[k];
                if (slot == null) continue;
                var attr = k < types.Count ? SafeLookup.Row<AttrTemplate>(types[k]) : null;
                slot.SetActive(attr != null);
                if (attr != null && slot.GetComponent<UiImage>() is { } img) img.Sprite = ItemSprites.Icon(attr.Icon);
            }
        }
        if (skill == null)
        {
            SetTxt(txt_study, "");
            return;
        }
        BookLines(sb, new SkillAttrNormal(skill.ID).GetAttrs());
        if (skill.Buffs.Count > 0)
        {
            sb.Append('\n');
            foreach (var id in skill.Buffs)
                if (SafeLookup.Row<BuffTemplate>(id) is { } buff) sb.Append(buff.Description).Append('\n');
        }
        if (skill.SuitInSkillId > 0)
            sb.Append('\n').Append("契合内功：<color=#00ff00>").Append(SafeLookup.Row<InSkillTemplate>(skill.SuitInSkillId)?.Name ?? "").Append("</color>");
        SetTxt(txt_study, StudyText(skill.StudyPowerState));
    }

    private void InSkillBookBody(StringBuilder sb, InSkillBookEntity book)
    {
        txt_prop?.Owner.SetActive(false);
        txt_study?.Owner.SetActive(true);
        if (book.InSkillTemp is not { } inner)
        {
            SetTxt(txt_study, "");
            return;
        }
        BookLines(sb, new InSkillAttr(inner.ID).GetAttrs());
        SetTxt(txt_study, StudyText(inner.StudyPowerState));
    }

    private static string StudyText(int powerState) => RealmName(powerState) is { } realm ? Fmt("学习条件：{0}", realm) : "";

    /// <summary>The realm's name, or none (logged) when its row is missing: the line is then emptied.</summary>
    private static string? RealmName(int powerState) => SafeLookup.Row<PowerStateTemplate>(powerState)?.Name;

    private static void BookLines(StringBuilder sb, List<T_i2_f1> attrs)
    {
        if (attrs.Count == 0) return;
        sb.Append('\n');
        foreach (var a in attrs) BookLine(sb, a);
    }

    /// <summary>A book's attribute line: percent at one decimal for the crit rate, one decimal otherwise, each ".0" cut.</summary>
    private static void BookLine(StringBuilder sb, T_i2_f1 a)
    {
        if (SafeLookup.Row<AttrTemplate>(a.i1) is not { } attr) return;
        var v = a.i1 == (int)EAttrType.critRate ? Percent.Format(a.f1, 1) : a.f1.ToString("f1", CultureInfo.InvariantCulture);
        sb.Append(attr.Name).Append("<color=#00ff00>+").Append(Cut(v)).Append("</color>\n");
    }

    /// <summary>
    /// One attribute line: flag 1 multiplies (two decimals and a percent sign, nothing cut); flag 0 adds (the crit
    /// rate as a percent at one decimal, others at one decimal, each ".0" cut); any other flag gives no line.
    /// </summary>
    public static void SetAttr(StringBuilder sb, string attrName, int attrId, float val, int flag, string prefix)
    {
        string text;
        if (flag == 1) text = Percent.Format(val, 2);
        else if (flag == 0) text = Cut(attrId == (int)EAttrType.critRate ? Percent.Format(val, 1) : val.ToString("f1", CultureInfo.InvariantCulture));
        else return;
        sb.Append(attrName).Append(prefix).Append(text).Append("</color>\n");
    }

    private static string Cut(string text) => text.Replace(".0", "", StringComparison.Ordinal);

    /// <summary>The property block of a piece: base, extra and refine attributes, then its suit.</summary>
    public static void SetProp(StringBuilder sb, EquipEntity equip)
    {
        sb.Append("基础属性：\n");
        foreach (var a in equip.GetBaseAttr()) AttrLine(sb, a, BaseGreen);
        if (equip.ExAttrs.Count > 0)
        {
            sb.Append("额外属性：\n");
            foreach (var x in equip.ExAttrs)
                if (x.exAttr != null) sb.Append(x.exAttr.Name).Append(BaseGreen).Append(x.val.ToString("0", CultureInfo.InvariantCulture)).Append("</color>\n");
        }
        if (equip.LvTemplate is { ExAttrs.Count: > 0 } lv)
        {
            sb.Append("强化属性：\n");
            foreach (var a in lv.ExAttrs) AttrLine(sb, a, BaseGreen);
        }
        var suitId = equip.EquipTemp.SuitId;
        if (suitId == 0 || SafeLookup.Row<EquipSuitTemplate>(suitId) is not { } suit) return;
        sb.Append(Fmt("\n套装<color=#00ff00>【{0}】</color>\n", suit.Name));
        var active = equip.IsUse ? ActiveRows(suit, HeroModel.MainHero?.GetSuitNum(suitId) ?? 0) : 0;
        // k counts every row, also one skipped for a missing attribute.
        for (var k = 0; k < suit.ChangeAttrs.Count; k++) AttrLine(sb, suit.ChangeAttrs[k], k < active ? SuitGreen : SuitRed);
    }

    /// <summary>The suit rows switched on by <paramref name="worn"/> pieces: the last threshold met, walking back.</summary>
    public static int ActiveRows(EquipSuitTemplate suit, int worn)
    {
        for (var i = suit.Activitys.Count - 1; i >= 0; i--)
            if (suit.Activitys[i].i1 <= worn) return suit.Activitys[i].i2;
        return 0;
    }

    private static void AttrLine(StringBuilder sb, T_i2_f1 a, string prefix)
    {
        if (SafeLookup.Row<AttrTemplate>(a.i1) is { } attr) SetAttr(sb, attr.Name, attr.ID, a.f1, a.i2, prefix);
    }

    /// <summary>The comparison panel: the piece the hero wears in the item's slot, or that the slot is empty.</summary>
    private void SetCompare()
    {
        comparePanel?.SetActive(true);
        var worn = item is EquipEntity e ? HeroModel.MainHero?.GetEquipByPos(e.EquipTemp.CellType) : null;
        var sb = new StringBuilder();
        if (worn != null) SetProp(sb, worn);
        else sb.Append(NoEquipText);
        GameGlobal.SetText(txt_compare, sb.ToString());
    }

    private static string Fmt(string format, params object?[] args) => StringGlobal.Format(format, args);
}
