/*
 * Fills the attribute tab from the role, title and hero models. InitElements finds the elements by
 * id and grows the two row lists, and PreShowCanvas then takes the models and draws everything.
 * Afterwards health is redrawn when hp_change arrives, while energy is polled from OnUpdate.
 * SetJingLi does nothing until PreShowCanvas has set roleModel, but the hero is looked up again at
 * each draw, and a missing hero shows as zeros.
 */
using System.Globalization;

/// <summary>The attribute tab: the role's identity, realm and standing, the hero's attributes and resistances, and rest.</summary>
public sealed class UIAttrPanel : UISubPanel
{
    /// <summary>
    /// IdName is the first of twelve consecutive text ids, 106 to 117, which is why IdRest follows
    /// at 118.
    /// </summary>
    public const int IdName = 106, IdRest = 118, IdAttrRows = 119, IdResRows = 120, IdIcon = 200;
    public const string FullHp = "气血已满";
    public const string RealmProgress = "{0}  <size=16><color=#FFCE00>({1}/{2})</color></size>";

    /// <summary>Attribute rows from the top, then resistance rows.</summary>
    public static readonly EAttrType[] AttrOrder =
        { EAttrType.tipo, EAttrType.gengu, EAttrType.lidao, EAttrType.neixi, EAttrType.neili, EAttrType.qijin, EAttrType.shenfa, EAttrType.dingli };
    /// <summary>
    /// Row k shows entry k, and the array's length sets how many rows are made, so a new entry here
    /// needs no other change to be drawn.
    /// </summary>
    public static readonly EAttrType[] ResOrder =
        { EAttrType.wuDef, EAttrType.gangDef, EAttrType.yangDef, EAttrType.yinDef, EAttrType.rouDef, EAttrType.duDef };

    private UiText? txt_name, txt_gender, txt_id, txt_jingjie, txt_xiayi, txt_chuohao, txt_menpai, txt_gongxian, txt_gongli, txt_xiuwei, txt_hp, txt_jingli;
    private UiImage? img_icon;
    private RoleModel? roleModel;
    private TitleModel? titleModel;
    public readonly List<UIParams> attrParams = new();
    public readonly List<UIParams> resParams = new();

    public override void InitElements()
    {
        var texts = new UiText?[12];
        // IdName + 0 is the name and IdName + 11 = 117 is txt_jingli. The two assignments below
        // depend on this order, so moving an id moves the text it fills.
        for (var i = 0; i < texts.Length; i++) texts[i] = Element<UiText>(IdName + i);
        (txt_name, txt_gender, txt_id, txt_jingjie, txt_xiayi, txt_chuohao) = (texts[0], texts[1], texts[2], texts[3], texts[4], texts[5]);
        (txt_menpai, txt_gongxian, txt_gongli, txt_xiuwei, txt_hp, txt_jingli) = (texts[6], texts[7], texts[8], texts[9], texts[10], texts[11]);
        img_icon = Element<UiImage>(IdIcon);
        if (Element(IdRest) is { } rest) rest.OnClick.OnPointerClickEvent += _ => Rest();
        MakeRows(Element(IdAttrRows), AttrOrder.Length, attrParams);
        MakeRows(Element(IdResRows), ResOrder.Length, resParams);
    }

    private static void MakeRows(UIElement? layout, int count, List<UIParams> rows)
    {
        // Without a first child to copy, the list stays empty and DrawRows has nothing to draw.
        if (layout?.Owner.GetChild(0) is not { } template) return;
        // Asks for the shortfall alone: a layout with 1 child and 8 attributes needs 7 more. Take
        // then ignores children beyond the count.
        UITools.CreateChildInLayout<UIParams>(layout.Owner, template, count - layout.Owner.ChildCount);
        rows.AddRange(UIList.Rows(layout.Owner).Take(count));
    }

    public override void PreShowCanvas()
    {
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        titleModel = Mgrs.ModelMgr.GetModel<TitleModel>();
        // With no role model the tab keeps whatever it showed before.
        if (roleModel == null) return;
        var role = roleModel;
        if (img_icon != null) img_icon.Sprite = role.RoleTemp is { } temp ? ItemSprites.Icon(temp.HeadIcon) : null;
        Set(txt_name, role.NickName);
        Set(txt_gender, GameGlobal.GetGender(role.Sex));
        Set(txt_id, RoleModel.RoleId);
        Set(txt_jingjie, Realm(role));
        Set(txt_xiayi, Int(role.Justice));
        Set(txt_chuohao, RowName<TitleTemplate>(titleModel?.TitleId ?? 0));
        Set(txt_menpai, RowName<SchoolTemplate>(role.SchoolId));
        Set(txt_gongxian, Int(role.SchoolCredit));
        Set(txt_gongli, Int(HeroModel.MainHero?.GetPower() ?? 0));
        Set(txt_xiuwei, Int(role.Repair));
        SetHP();
        SetJingLi();
        DrawRows(attrParams, AttrOrder, false);
        DrawRows(resParams, ResOrder, true);
    }

    private static void DrawRows(List<UIParams> rows, EAttrType[] order, bool icon)
    {
        var hero = HeroModel.MainHero;
        // Stops at the shorter of the two, so a layout with too few rows leaves the last
        // attributes out instead of failing.
        for (var k = 0; k < rows.Count && k < order.Length; k++)
        {
            var row = rows[k];
            var a = (int)order[k];
            var temp = Mgrs.TableMgr.Get<AttrTemplate>(a);
            // A missing table row is logged and leaves the name and description blank, but the
            // hero's value is still drawn.
            if (temp == null) Log.Warn("AttrTemplate id not found id=" + Int(a));
            Set(row.GetComponentFromGameObject<UiText>(), temp == null ? "" : "【" + temp.Name + "】");
            // The row's ListParam is read by position: 0 is the value, 1 the description and 2 the
            // icon, which the resistance rows alone use.
            Set(Part<UiText>(row, 0), Whole.Text(hero?.GetAttr(order[k]).Val ?? 0));
            Set(Part<UiText>(row, 1), temp?.Description ?? "");
            if (icon && Part<UiImage>(row, 2) is { } img) img.Sprite = temp == null ? null : ItemSprites.Icon(temp.Icon);
        }
    }

    /// <summary>
    /// A position past the end, or an empty entry, gives null, which Set passes over.
    /// </summary>
    private static T? Part<T>(UIParams row, int i) where T : class => i < row.ListParam.Count ? row.ListParam[i]?.GetComponent<T>() : null;

    private static string Realm(RoleModel role)
    {
        var state = role.GetPowerState();
        if (state == null) return "";
        // The highest realm shows its name alone. Below it, experience 120 towards 500 adds
        // "(120/500)" after the name.
        return state.IsMax == 1 ? state.Name : string.Format(CultureInfo.InvariantCulture, RealmProgress, state.Name, role.Exp, state.NextRepiar);
    }

    /// <summary>The name of an id's row, or the empty text when the table has none (title 0 is no title).</summary>
    private static string RowName<T>(int id) where T : BaseData => Mgrs.TableMgr.Get<T>(id)?.Name ?? "";

    public void SetHP()
    {
        var hero = HeroModel.MainHero;
        var c = hero?.GetAttr(EAttrType.currHp).Val ?? 0;
        var m = hero?.GetAttr(EAttrType.hp).Val ?? 0;
        Set(txt_hp, Whole.Text(c) + "/" + Whole.Text(m) + "(" + Share(c, m) + ")");
    }

    /// <summary>
    /// The energy pair last drawn. It lets the polling skip building and setting the text while
    /// neither number has moved, and it is kept between showings, as the text is.
    /// </summary>
    private ShownPair _energyShown;

    public void SetJingLi()
    {
        if (roleModel == null) return;
        roleModel.GetEnergy(out var curr, out var max);
        if (!_energyShown.Changed(curr, max)) return;
        Set(txt_jingli, Int(curr) + "/" + Int(max) + "(" + Share(curr, max) + ")");
    }

    /// <summary>The share of a maximum as a whole percent; a maximum of 0 reads 0%.</summary>
    public static string Share(double value, double max) => Percent.Format(max == 0 ? 0 : value / max);

    protected override void OnUpdate()
    {
        // Runs on frames whose number divides by 60, about once a second at 60 frames a second.
        // Receive has no energy message to react to, so this keeps the text current.
        if (World.Clock.FrameCount % 60 == 0) SetJingLi();
    }

    public void Rest()
    {
        var hero = HeroModel.MainHero;
        // A missing hero takes the same way out as full health, so Seat is reached only with a
        // hero below the maximum.
        if (hero == null || hero.IsMaxHp())
        {
            UIToast.CreateHUD(FullHp, Color.red);
            return;
        }
        Hero.Seat();
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId == (int)EClientMsg.hp_change) SetHP();
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Set(UiText? t, string s)
    {
        if (t != null) t.Text = s;
    }
}
