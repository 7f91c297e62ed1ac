/*
 * Turns the item list passed as the view model into a grid of cells and sends the ids of the
 * marked ones to the server. PreShowWindow drops earlier marks and rebuilds the cells, CellClick
 * switches an id and its cell's check mark together, and PutIn sends what is marked. The check
 * mark and preparedPutIn have to agree, because a click reads the mark, not the list, to choose
 * between adding and removing.
 */
using System.Globalization;

/// <summary>
/// The put-in chooser over the warehouse: the candidates the warehouse gave, picked and unpicked by their cells up to
/// the warehouse's free room, sent in one request. It stays open, selection and all, until the put-in reply.
/// </summary>
public sealed class UIWareHouseChooseItem : UIBase
{
    public const int IdClose = 100, IdScroll = 101, IdGrid = 102, IdCell = 103, IdEmpty = 104, IdPutIn = 105;
    public const string Full = "仓库已满，请重新选择再试", NothingChosen = "请选择要放入的道具";

    private IReadOnlyList<UIParams> itemcells = Array.Empty<UIParams>();
    private List<ItemEntity> dataItems = new();
    private readonly List<long> preparedPutIn = new();
    private SceneObject? grid, empty;
    private ScrollView? scroll;
    private StoreModel? storeModel;

    public IReadOnlyList<UIParams> Cells => itemcells;

    public IReadOnlyList<long> Prepared => preparedPutIn;

    public override void InitElements()
    {
        grid = Element(IdGrid)?.Owner;
        empty = Element(IdEmpty)?.Owner;
        scroll = Element<ScrollView>(IdScroll);
        OnClick(IdClose, CloseWindow);
        OnClick(IdPutIn, PutIn);
        if (grid == null) return;
        itemcells = UIList.RowsOf(grid).All;
        if (itemcells.Count > 0) BindCell(itemcells[0]);
    }

    private void BindCell(UIParams cell) => ItemCells.OnClick(cell, CellClick);

    public override void PreShowWindow()
    {
        storeModel = Mgrs.ModelMgr.GetModel<StoreModel>();
        // Goes together with FillCell hiding each check mark: an id left over from an earlier
        // showing would be sent unseen and would use up room.
        preparedPutIn.Clear();
        // A null view model, or one of another type, becomes an empty list, which brings up the
        // empty notice.
        dataItems = ViewModel as List<ItemEntity> ?? new List<ItemEntity>();
        if (grid != null)
        {
            UIList.Build(grid, dataItems, FillCell, BindCell);
            empty?.SetActive(dataItems.Count == 0);
            grid.GetComponent<UIGrid>()?.RepositionNow();
        }
        scroll?.ScrollToTop();
    }

    private static void FillCell(UIParams cell, ItemEntity entity, int k)
    {
        var row = entity.ItemTemplate;
        if (cell.GetComponentFromGameObject<UiText>() is { } name) name.Text = UIChooseItem.CellName(entity);
        if (cell.GetComponentFromList<UiImage>("img_icon") is { } icon) icon.Sprite = ItemSprites.Icon(row?.Icon);
        if (cell.GetComponentFromList<UiImage>("img_quality") is { } quality) quality.Sprite = GameGlobal.GetQualitySprite(row?.Quality ?? 0);
        cell.GetComponentFromList("img_check")?.SetActive(false);
        if (cell.GetComponentFromList<UiText>("txt_num") is { } num)
        {
            num.Enabled = entity.Count > 1;
            num.Text = entity.Count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Capacity less the stacks already held: 50 places with 48 taken leave 2, so a third pick gets
    /// the toast. Without a model it is 0 and no pick is accepted.
    /// </summary>
    private int FreeRoom => (storeModel?.StoreCount ?? 0) - (storeModel?.Stores.Count ?? 0);

    private void CellClick(UIParams cell)
    {
        if (cell.ObjectParam is not ItemEntity entity) return;
        var check = cell.GetComponentFromList("img_check");
        // Tested before the room, so that a pick can still be undone when the room is used up.
        if (check is { ActiveSelf: true })
        {
            preparedPutIn.Remove(entity.Id);
            check.SetActive(false);
        }
        else if (preparedPutIn.Count < FreeRoom)
        {
            preparedPutIn.Add(entity.Id);
            check?.SetActive(true);
        }
        else UIToast.CreateHUD(Full, Color.red);
    }

    private void PutIn()
    {
        // A copy is handed over because the window stays clickable while it waits, and later
        // clicks change preparedPutIn.
        if (preparedPutIn.Count > 0) GameGlobal.GameNet.StoreIn(new List<long>(preparedPutIn));
        else UIToast.CreateHUD(NothingChosen, Color.red);
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId == S2c_StoreIn.Id) CloseWindow();
    }
}
