/*
 * Lists the items passed as the view model in reusable cells and lets the player mark whole stacks
 * to study. A click keeps three things in step: the cell's check mark, the item's id in
 * preparedPutIn and the total in canGetPoint. PreShowWindow resets all three together, and
 * StudyPoint sends the collected ids.
 */
using System.Globalization;

/// <summary>
/// The study-item chooser, opened with the items that can be studied: a mark per item, the study points the marked
/// items give, and the study request for them. The reply closes it.
/// </summary>
public sealed class UISkillStudyChoose : UIBase
{
    public const int IdClose = 100, IdScroll = 101, IdLayout = 102, IdEmpty = 104, IdStudy = 105, IdCanGet = 106;

    public ScrollView? scroll;
    public UIGrid? layout;
    public UIParams? item;
    public readonly List<UIParams> itemcells = new();
    public List<ItemEntity> dataItems = new();
    public SceneObject? img_empty;
    /// <summary>
    /// Entity ids of the marked items, in the order they were marked; they are what StudyPoint
    /// sends.
    /// </summary>
    public readonly List<long> preparedPutIn = new();
    public UiText? txt_canGetPoint;
    public int canGetPoint;
    public BagModel? bagModel;

    public override void InitElements()
    {
        scroll = Element<ScrollView>(IdScroll);
        layout = Element<UIGrid>(IdLayout);
        // The layout's first child serves as the first cell. Its click is attached here, while
        // ItemCells.Grow is handed the same handler for the cells it adds.
        item = layout?.Owner.GetChild(0)?.GetComponent<UIParams>();
        if (item != null)
        {
            itemcells.Add(item);
            ItemCells.OnClick(item, ItemClick);
        }
        img_empty = Element(IdEmpty)?.Owner;
        txt_canGetPoint = Element<UiText>(IdCanGet);
        OnClick(IdStudy, StudyPoint);
        OnClick(IdClose, CloseWindow);
    }

    public override void PreShowWindow()
    {
        bagModel ??= Mgrs.ModelMgr.GetModel<BagModel>();
        // A view model of another type counts as an empty list and brings up the empty picture.
        dataItems = ViewModel as List<ItemEntity> ?? new List<ItemEntity>();
        preparedPutIn.Clear();
        canGetPoint = 0;
        SetPointText();
        SetUI();
        // Runs after SetUI, because the layout has to be arranged for the cells now showing before
        // the scroll view is applied and moved to the top.
        layout?.RepositionNow();
        scroll?.Apply();
        scroll?.ScrollToTop();
    }

    private void SetUI()
    {
        ItemCells.Grow(layout?.Owner, itemcells, dataItems.Count, ItemClick);
        // Goes over the cells, not the items, so surplus cells of a longer earlier list are hidden
        // and lose their item: with 5 cells and 3 items, cells 3 and 4 are cleared.
        for (var i = 0; i < itemcells.Count; i++)
        {
            var row = itemcells[i];
            var entity = i < dataItems.Count ? dataItems[i] : null;
            row.Owner.SetActive(entity?.ItemTemplate != null);
            row.ObjectParam = entity;
            if (entity?.ItemTemplate is not { } tmp) continue;
            GameGlobal.SetText(row.GetComponentFromGameObject<UiText>(), UIChooseItem.CellName(entity));
            ItemCells.Show(row, tmp);
            // Cells are reused between showings, so a mark from the last one must be taken off to
            // match the emptied preparedPutIn.
            row.GetComponentFromList("img_check")?.SetActive(false);
            var num = row.GetComponentFromList("txt_num");
            num?.SetActive(entity.Count > 1);
            GameGlobal.SetText(num?.GetComponent<UiText>(), entity.Count.ToString(CultureInfo.InvariantCulture));
        }
        img_empty?.SetActive(dataItems.Count == 0);
    }

    /// <summary>Marks or unmarks a row's item, adding or taking off the study points of its whole stack.</summary>
    public void ItemClick(UIParams row)
    {
        if (row.ObjectParam is not ItemEntity entity || entity.ItemTemplate == null) return;
        // The whole stack counts: 3 items of 20 points each add or take off 60.
        var gain = entity.Count * entity.ItemTemplate.LearnPoint;
        var check = row.GetComponentFromList("img_check");
        // The visible check mark decides whether this click marks or unmarks; there is no separate
        // flag.
        if (check?.ActiveSelf == true)
        {
            MinusPoint(gain);
            preparedPutIn.Remove(entity.Id);
            check.SetActive(false);
        }
        else
        {
            AddPoint(gain);
            preparedPutIn.Add(entity.Id);
            check?.SetActive(true);
        }
    }

    private void StudyPoint()
    {
        // The request gets its own copy of the ids, so later clicks or the clearing at the next
        // showing cannot alter the list it holds.
        if (preparedPutIn.Count == 0) UIToast.CreateHUD("请选择要研习的道具", Color.red);
        else GameGlobal.GameNet.LearnPoint(new List<long>(preparedPutIn));
    }

    public void SetPointText() => GameGlobal.SetText(txt_canGetPoint, "可获得的学点数：" + canGetPoint.ToString(CultureInfo.InvariantCulture));

    public void AddPoint(int point)
    {
        canGetPoint += point;
        SetPointText();
    }

    public void MinusPoint(int point)
    {
        canGetPoint -= point;
        SetPointText();
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId == S2c_StudyPoint.Id) CloseWindow();
    }
}
