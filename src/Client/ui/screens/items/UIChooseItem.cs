/// <summary>
/// The item choice screen: its model is the list of items to choose from, its named value "type" the purpose. A
/// cell opens the item tip in the matching mode, or the gift window for a gift; the chooser stays open beneath
/// until a pick (107) or an equip reply (1907) closes it.
/// </summary>
public sealed class UIChooseItem : UIBase
{
    public enum EChooseType
    {
        Equip = 0,
        Item = 1,
        Only = 2,
        GiveGift = 3,
        Plot = 4,
    }

    public const int IdClose = 100, IdScroll = 101, IdGrid = 102, IdCell = 103, IdEmpty = 104;
    public const string TypeKey = "type";
    public const string NpcIdKey = "npcid";
    public const string RoleIdKey = "roleId";
    public const string HateTypeKey = "hateType";

    private SceneObject? grid;
    private SceneObject? empty;
    private ScrollView? scroll;
    private IReadOnlyList<UIParams> itemcells = Array.Empty<UIParams>();
    private List<ItemEntity> dataItems = new();

    public List<ItemEntity> Items => ViewModel as List<ItemEntity> ?? new List<ItemEntity>();

    public EChooseType? ChooseType => ViewData.ContainsKey(TypeKey) ? (EChooseType)ViewData.GetInt(TypeKey) : null;

    /// <summary>Every cell made so far, shown or hidden, in order.</summary>
    public IReadOnlyList<UIParams> Cells => itemcells;

    /// <summary>
    /// Opens the chooser from any screen with the candidates the caller filtered: "npcid" goes with a gift,
    /// "roleId" and "hateType" with a plot.
    /// </summary>
    public static UIChooseItem? Show(List<ItemEntity> items, EChooseType type, int npcId = 0, string roleId = "", int hateType = 0)
    {
        var chooser = SafeLookup.Screen<UIChooseItem>();
        if (chooser == null) return null;
        chooser.ViewData[TypeKey] = type;
        if (type == EChooseType.GiveGift) chooser.ViewData[NpcIdKey] = npcId;
        if (type == EChooseType.Plot)
        {
            chooser.ViewData[RoleIdKey] = roleId;
            chooser.ViewData[HateTypeKey] = hateType;
        }
        chooser.OpenWindow(items);
        return chooser;
    }

    public override void InitElements()
    {
        grid = Element(IdGrid)?.Owner;
        empty = Element(IdEmpty)?.Owner;
        scroll = Element<ScrollView>(IdScroll);
        OnClick(IdClose, CloseWindow);
        if (grid == null) return;
        itemcells = UIList.RowsOf(grid).All;
        if (itemcells.Count > 0) BindCell(itemcells[0]);
    }

    private void BindCell(UIParams cell) => ItemCells.OnClick(cell, CellClick);

    public override void PreShowWindow()
    {
        SetUI();
        grid?.GetComponent<UIGrid>()?.RepositionNow();
        scroll?.ScrollToTop();
        UIMask.ShowGuide();
    }

    private void SetUI()
    {
        dataItems = Items;
        if (grid == null) return;
        UIList.Build(grid, dataItems, FillCell, BindCell);
        empty?.SetActive(dataItems.Count == 0);
    }

    private static void FillCell(UIParams cell, ItemEntity entity, int k)
    {
        var row = entity.ItemTemplate;
        if (cell.GetComponentFromGameObject<UiText>() is { } name) name.Text = CellName(entity);
        cell.GetComponentFromList("img_equip")?.SetActive(entity is EquipEntity { IsUse: true });
        var icon = cell.GetComponentFromList<UiImage>("img_icon");
        if (icon != null) icon.Sprite = ItemSprites.Icon(row?.Icon);
        if (cell.GetComponentFromList<UiImage>("img_quality") is { } quality) quality.Sprite = GameGlobal.GetQualitySprite(row?.Quality ?? 0);
        if (cell.GetComponentFromList<UiText>("txt_num") is { } num)
        {
            num.Enabled = entity.Count > 1;
            num.Text = entity.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (row != null) UIMask.AddGuide(icon?.Owner.Rect(), 9, row.ID, false);
    }

    /// <summary>The item's name, with "+" and the refine level for refined equipment; a piece without its refine row shows the plain name.</summary>
    public static string CellName(ItemEntity entity)
    {
        var name = entity.ItemTemplate?.Name ?? "";
        return entity is EquipEntity { LvTemplate: { StrongLv: not 0 } lv } ? name + "+" + lv.StrongLv.ToString(System.Globalization.CultureInfo.InvariantCulture) : name;
    }

    private void CellClick(UIParams cell)
    {
        if (cell.ObjectParam is not ItemEntity entity || entity.ItemTemplate == null) return;
        UIMask.RemoveGuide(9, entity.ItemTemplate.ID);
        var type = ChooseType;
        if (type == EChooseType.GiveGift)
        {
            UIGifts.Show(entity, ViewData.GetInt(NpcIdKey));
            return;
        }
        var tip = type switch
        {
            EChooseType.Equip => UIItemTip.EItemTipsType.LoadEquip,
            EChooseType.Item => UIItemTip.EItemTipsType.Select,
            EChooseType.Plot => UIItemTip.EItemTipsType.Poison,
            // A chooser only to look at items: the tip previews without buttons.
            _ => UIItemTip.EItemTipsType.Shop,
        };
        UIItemTip.Show(entity, tip, ViewData.GetString(RoleIdKey), ViewData.GetInt(HateTypeKey));
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId is (int)EClientMsg.item_select or S2c_LoadEquip.Id) CloseWindow();
    }
}
