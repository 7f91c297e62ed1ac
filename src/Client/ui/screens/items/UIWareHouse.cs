using System.Globalization;

/// <summary>
/// The warehouse beside the bag: one grid with a cell for every place of room, filtered by bag tab, and the used
/// room. A cell opens the item tip to take the piece out; put-in opens the chooser of the bag's storable items.
/// Extends for ingots after asking, and tidies at most once in 10 seconds, apart from the bag's throttle.
/// </summary>
public sealed class UIWareHouse : UIBase
{
    public const int IdClose = 100, IdTidy = 101, IdPutIn = 102, IdExtend = 103, IdTabs = 104, IdGrid = 105, IdUsed = 106, IdScroll = 107;
    public const double TidyGap = 10;
    public const string Used = "容量：{0}/{1}", Extended = "扩展成功", PutIn = "放入道具成功", TakenOut = "取回道具成功";

    private int curToggle = (int)EBagType.all;
    private readonly List<UIToggle> toggles = new();
    private IReadOnlyList<UIParams> items = Array.Empty<UIParams>();
    private SceneObject? grid, gridItem;
    private ScrollView? scroll;
    private UiText? txt_used;
    private double lastClearTime = -10;
    private BagModel? bagModel;
    private StoreModel? storeModel;
    private RoleModel? roleModel;

    public int CurToggle => curToggle;

    /// <summary>Every cell made so far, in order.</summary>
    public IReadOnlyList<UIParams> Cells => items;

    public override void InitElements()
    {
        if (Element(IdTabs)?.Owner is { } tabs)
        {
            foreach (var toggle in tabs.GetComponentsInChildren<UIToggle>(true))
            {
                toggle.OnSelectEvent += (_, on) =>
                {
                    if (on && toggle.intParam != curToggle) SetTab(toggle.intParam);
                };
                toggles.Add(toggle);
            }
        }
        grid = Element(IdGrid)?.Owner;
        gridItem = grid?.GetChild(0);
        if (grid != null) items = UIList.RowsOf(grid).All;
        if (gridItem?.GetComponent<UIParams>() is { } first) AddCell(first);
        scroll = Element<ScrollView>(IdScroll);
        txt_used = Element<UiText>(IdUsed);
        OnClick(IdClose, CloseWindow);
        OnClick(IdTidy, Tidy);
        OnClick(IdPutIn, PutInClick);
        OnClick(IdExtend, Extend);
    }

    private static void AddCell(UIParams cell) => ItemCells.OnClick(cell, CellClick);

    public override void PreShowWindow()
    {
        // Shown first, so that the tabs are in their group when the first is switched on.
        SetVisible(true);
        bagModel = Mgrs.ModelMgr.GetModel<BagModel>();
        storeModel = Mgrs.ModelMgr.GetModel<StoreModel>();
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        scroll?.ScrollToTop();
        if (toggles.Count > 0) toggles[0].IsOn = true;
        SetTab((int)EBagType.all);
    }

    private void SetTab(int type)
    {
        curToggle = type;
        SetBag((EBagType)type);
    }

    /// <summary>
    /// Draws the stored items of the tab into the first cells; the rest of the room shows empty cells. Only the room
    /// has cells: the ones past it (a smaller room at a new role entry) are hidden.
    /// </summary>
    public void SetBag(EBagType type)
    {
        var list = storeModel?.GetItems(type == EBagType.all ? null : i => i.ItemTemplate?.BagType == (int)type) ?? new List<ItemEntity>();
        var room = Math.Max(0, storeModel?.StoreCount ?? 0);
        var slots = new ItemEntity?[room];
        for (var k = 0; k < room && k < list.Count; k++) slots[k] = list[k].ItemTemplate == null ? null : list[k];
        if (grid != null && gridItem != null) UIList.Fill(grid, slots, BagCells.LookOf, BagCells.Draw, AddCell);
        grid?.GetComponent<UIGrid>()?.RepositionNow();
        if (txt_used != null) txt_used.Text = StringGlobal.Format(Used, storeModel?.Stores.Count ?? 0, room);
    }

    private static void CellClick(UIParams cell)
    {
        if (cell.ObjectParam is ItemEntity entity) UIItemTip.Show(entity, UIItemTip.EItemTipsType.WareHouse);
    }

    private void PutInClick()
    {
        var all = curToggle == (int)EBagType.all;
        var candidates = bagModel?.GetItems(i => i.ItemTemplate is { CanInStore: 1 } row && (all || row.BagType == curToggle)) ?? new List<ItemEntity>();
        SafeLookup.OpenScreen<UIWareHouseChooseItem>(candidates);
    }

    private void Extend()
    {
        var game = GameModel.Template;
        if (game == null || storeModel == null || roleModel == null) return;
        UIBag.AskExtend(storeModel.StoreCount, game.StoreMaxNum, ErrorType.MAX_STORE_COUNT, roleModel.Stone, game.StoreExTakeStone,
            () => GameGlobal.GameNet.StoreExtend());
    }

    // Kept for the whole run, so reopening the warehouse does not reset it.
    private void Tidy() => UIBag.ThrottledTidy(World.Clock.Time, ref lastClearTime, TidyGap, () => GameGlobal.GameNet.StoreClear());

    public override void Receive(IMsg msg)
    {
        switch (msg.MsgId)
        {
            case S2c_StoreExtend.Id:
                UIToast.CreateHUD(Extended, Color.green);
                break;
            case S2c_StoreIn.Id:
                UIToast.CreateHUD(PutIn, Color.green);
                break;
            case S2c_StoreOut.Id:
                UIToast.CreateHUD(TakenOut, Color.green);
                break;
            case S2c_StoreClear.Id:
                break;
            default:
                return;
        }
        SetBag((EBagType)curToggle);
    }
}
