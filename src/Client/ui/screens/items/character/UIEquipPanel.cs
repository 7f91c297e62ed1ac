/// <summary>The equipment tab: the hero's twelve worn slots; a slot opens the worn piece's tip or the chooser of bag pieces.</summary>
public sealed class UIEquipPanel : UISubPanel
{
    public const int IdGrid = 141;
    public const string LvName = "{0}<color=#00ff00>+{1}</color>";
    public static readonly string[] SlotNames = { "武器", "头饰", "护腕", "衣服", "鞋子", "裤子", "腰带", "佩饰", "项链", "戒指", "令牌", "宝物" };

    public readonly List<UIParams> equipUI = new();
    private UIGrid? root;
    /// <summary>The hero's own array of worn pieces, so the reply handlers' changes show.</summary>
    private EquipEntity?[] equips = [];

    public override void InitElements()
    {
        root = Element<UIGrid>(IdGrid);
        // Without the grid equipUI stays empty, and SetUI then has no rows to draw.
        if (root == null) return;
        foreach (var child in root.Owner.Children)
        {
            // Children without UIParams are passed over and take no index, so the k-th row found
            // here is the one that shows equips[k].
            if (child.GetComponent<UIParams>() is not { } row) continue;
            equipUI.Add(row);
            On(row.GameObjectParam, () => WeaponClick(row));
            // The fifth list entry is the change button; a row with a shorter list goes without
            // one.
            if (row.ListParam.Count > 4) On(row.ListParam[4], () => ChangeClick(row));
        }
    }

    /// <summary>
    /// Reuses the object's click component or adds one. The handler is appended, not replaced, so
    /// binding the same object twice would run the action twice per click.
    /// </summary>
    private static void On(SceneObject? o, Action act)
    {
        if (o == null) return;
        (o.GetComponent<UGUIEventClick>() ?? o.AddComponent<UGUIEventClick>()).OnPointerClickEvent += _ => act();
    }

    public override void PreShowCanvas()
    {
        Owner.SetActive(true);
        // With no hero the array is empty and each slot is drawn as unfilled.
        equips = HeroModel.MainHero?.GetEquips() ?? [];
        SetUI();
    }

    public void SetUI()
    {
        for (var k = 0; k < equipUI.Count; k++)
        {
            var row = equipUI[k];
            // A row beyond the end of the array counts as an empty slot.
            var e = k < equips.Length ? equips[k] : null;
            var item = e?.ItemTemplate;
            var icon = row.GetComponentFromList("img_icon");
            Show(row, "img_icon", e != null);
            Show(row, "img_quality", e != null);
            Show(row, "img_plus", e == null);
            Show(row, "btn_equip", e != null);
            // A filled slot gets its pictures; an empty one gets a guide mark in group 8 under the
            // row's IntParam, the number WeaponClick later uses to remove it.
            if (e != null)
            {
                if (icon?.GetComponent<UiImage>() is { } img) img.Sprite = item == null ? null : ItemSprites.Icon(item.Icon);
                if (row.GetComponentFromList<UiImage>("img_quality") is { } q) q.Sprite = GameGlobal.GetQualitySprite(item?.Quality ?? 0);
            }
            else UIMask.AddGuide((row.GameObjectParam ?? icon)?.Rect(), 8, row.IntParam, false);
            // Level 0 shows the bare name, while level 7 adds a green "+7". An empty slot clears
            // the text of the piece drawn before.
            if (row.GetComponentFromList<UiText>("txt_equipName") is { } name)
                name.Text = e == null ? "" : e.Lv == 0 ? item?.Name ?? "" : StringGlobal.Format(LvName, item?.Name ?? "", e.Lv);
            // WeaponClick decides by this value, so it has to be written for empty slots too, or a
            // removed piece would still open its tip.
            row.ObjectParam = e;
        }
        UIMask.ShowGuide();
    }

    private static void Show(UIParams row, string name, bool shown) => row.GetComponentFromList(name)?.SetActive(shown);

    public void WeaponClick(UIParams row)
    {
        if (row.ObjectParam is EquipEntity worn)
        {
            UIItemTip.Show(worn, UIItemTip.EItemTipsType.RoleEquip);
            return;
        }
        UIMask.RemoveGuide(8, row.IntParam);
        OpenChooser(row);
    }

    /// <summary>
    /// Goes to the chooser even when the slot is filled, which is how a worn piece is exchanged
    /// without passing through its tip.
    /// </summary>
    public void ChangeClick(UIParams row) => OpenChooser(row);

    private static void OpenChooser(UIParams row)
    {
        // The row's IntParam doubles as the cell type: a row holding 3 offers the bag pieces whose
        // CellType is 3. No bag gives an empty list.
        var candidates = Bag?.GetItems(i => i is EquipEntity e && e.EquipTemp.CellType == row.IntParam) ?? new List<ItemEntity>();
        UIChooseItem.Show(candidates, UIChooseItem.EChooseType.Equip);
    }

    private static BagModel? Bag => Mgrs.ModelMgr.GetModel<BagModel>();

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId is (int)e_hero_id.loadequip or (int)e_hero_id.unloadequip) SetUI();
    }
}
