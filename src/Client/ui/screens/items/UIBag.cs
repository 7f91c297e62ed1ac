/*
 * Shows the player's bag one page at a time and sends the requests to extend and tidy it.
 * InitElements builds the grid of cells once, and PreShowWindow fetches the models, returns to
 * page one and draws. Tabs, paging and server replies all end in SetBag, which reads the current
 * page and the bag model, so the page must be set before it is called. Each cell's icon carries
 * its current item, which the click handler looks up at the moment of the tap. Server replies
 * arrive in Receive, which refreshes only the texts and cells each one affects.
 */
using System.Globalization;

/// <summary>
/// The bag: pages of 40 cells filtered by bag tab, the used cells over the capacity, ingots and silver; a cell opens
/// the item tip in its bag mode. Extends the bag for ingots after asking, and tidies it at most once in 10 seconds.
/// </summary>
public sealed class UIBag : UIBase
{
    public const int IdTabs = 100, IdUsed = 102, IdExtend = 103, IdClose = 104, IdGrid = 105, IdStone = 107, IdGold = 108,
        IdPage = 109, IdPrev = 110, IdNext = 111, IdTidy = 112;

    public const int row = 10, col = 4, PageCells = row * col;
    public const double TidyGap = 10;
    public const string TidyTooOften = "您的操作太频繁，请休息一下", ExtendAsk = "您将花费<color=#00ff00>{0}</color>元宝";
    public const string SoldText = "获得<color=#00ff00>{0}</color>银两";

    /// <summary>
    /// Counted from one; SetBag subtracts one to find the first item of the page.
    /// </summary>
    private int page = 1;
    private EBagType currBagType = EBagType.all;
    /// <summary>
    /// Starting one gap below zero lets a tidy through even at clock time 0, since 0 - (-10) is not
    /// less than 10.
    /// </summary>
    private double lastClearTime = -10;
    private readonly List<UIParams> items = new();
    private readonly RowLooks<CellLook> looks = new();
    private readonly List<Switch> tabs = new();
    private BagModel? bagModel;
    private RoleModel? roleModel;
    private UiText? txt_used, txt_stone, txt_gold, txt_page;
    private SceneObject? btn_close;

    public int Page => page;
    public EBagType CurrBagType => currBagType;
    public IReadOnlyList<UIParams> Cells => items;

    public override void InitElements()
    {
        if (Element<UIParams>(IdTabs) is { } tabRow)
        {
            foreach (var t in tabRow.ListParam)
            {
                if (t?.GetComponent<Switch>() is not { } toggle) continue;
                // A tab without UIParams counts as the all tab.
                var type = (EBagType)(t.GetComponent<UIParams>()?.IntParam ?? (int)EBagType.all);
                toggle.Changed += on =>
                {
                    // Only the tab being switched on redraws; the one switched off is ignored.
                    if (on) SelectTab(type);
                };
                tabs.Add(toggle);
            }
        }
        txt_used = Element<UiText>(IdUsed);
        txt_stone = Element<UiText>(IdStone);
        txt_gold = Element<UiText>(IdGold);
        txt_page = Element<UiText>(IdPage);
        btn_close = Element(IdClose)?.Owner;
        OnClick(IdExtend, Extend);
        OnClick(IdClose, Close);
        OnClick(IdPrev, PrevPage);
        OnClick(IdNext, NextPage);
        OnClick(IdTidy, Tidy);
        if (Element(IdGrid)?.Owner is { } grid && grid.GetChild(0) is { } template)
        {
            // The template is itself the first cell, so one fewer than a page is created.
            UITools.CreateChildInLayout<UIParams>(grid, template, PageCells - 1);
            foreach (var cell in UIList.Rows(grid))
            {
                items.Add(cell);
                var icon = cell.GameObjectParam;
                if (icon == null) continue;
                // The handler keeps this UIParams, not an item, so one subscription serves
                // whatever item SetBag later stores in it.
                var data = icon.GetComponent<UIParams>() ?? icon.AddComponent<UIParams>();
                (icon.GetComponent<UGUIEventClick>() ?? icon.AddComponent<UGUIEventClick>()).OnPointerClickEvent += _ => CellClick(data);
            }
            grid.GetComponent<UIGrid>()?.RepositionNow();
        }
    }

    public override void PreShowWindow()
    {
        // Shown first, so that the tabs are in their group when the first is switched on.
        SetVisible(true);
        bagModel = Mgrs.ModelMgr.GetModel<BagModel>();
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        SetTxt(txt_stone, roleModel?.Stone ?? 0);
        SetTxt(txt_gold, roleModel?.Gold ?? 0);
        UsedCells();
        page = 1;
        PageCounter();
        if (tabs.Count > 0) tabs[0].IsOn = true;
        // Drawn directly, so the content does not depend on the switch above raising Changed, for
        // example when the first tab is already on.
        SetBag(EBagType.all);
        UIMask.ShowGuide();
    }

    public override void GuideTrigger() => UIMask.AddGuide(btn_close?.Rect(), 25, 0, true);

    private static void SetTxt(UiText? text, int value)
    {
        if (text != null) text.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private int Capacity => bagModel?.BagCount ?? 0;

    /// <summary>The pages the capacity needs, whatever the tab shows.</summary>
    public int PageCount => Capacity / PageCells + (Capacity % PageCells > 0 ? 1 : 0);

    /// <summary>
    /// Counts the items of the whole bag, not just those on the current tab.
    /// </summary>
    private void UsedCells()
    {
        if (txt_used != null) txt_used.Text = StringGlobal.Format("{0}/{1}", bagModel?.Bags.Count ?? 0, Capacity);
    }

    private void PageCounter()
    {
        if (txt_page != null) txt_page.Text = StringGlobal.Format("{0}/{1}", page, PageCount);
    }

    private void SelectTab(EBagType type)
    {
        page = 1;
        PageCounter();
        SetBag(type);
    }

    /// <summary>Draws a page of the tab; cells past the capacity on the last page show the lock.</summary>
    public void SetBag(EBagType type)
    {
        currBagType = type;
        // The all tab passes no filter. On other tabs an item without a template matches nothing,
        // and without a model the list is empty.
        var list = bagModel?.GetItems(type == EBagType.all ? null : i => i.ItemTemplate?.BagType == (int)type) ?? new List<ItemEntity>();
        var from = (page - 1) * PageCells;
        // With 95 items, page 3 starts at 80 and takes 15. A start at or past the end gives an
        // empty page, where GetRange could throw.
        var shown = from < list.Count ? list.GetRange(from, Math.Min(PageCells, list.Count - from)) : new List<ItemEntity>();
        // Cells in use on a partly filled last page. A capacity of 100 gives 3 pages and a rest of
        // 20, so empty cells 20 to 39 of page 3 show the lock; a capacity of 80 gives a rest of 0
        // and no locks.
        var rest = Capacity % PageCells;
        var lastPage = page == PageCount;
        for (var k = 0; k < items.Count; k++)
        {
            var cell = items[k];
            var entity = k < shown.Count ? shown[k] : null;
            // Written for empty cells too, so that a tap there does not open the item shown
            // before.
            if (cell.GameObjectParam?.GetComponent<UIParams>() is { } data) data.ObjectParam = entity;
            looks.Draw(cell, k, BagCells.LookOf(entity, entity == null && lastPage && rest != 0 && k >= rest), BagCells.Draw);
            // Guide 23 is keyed by the item's ID; CellClick removes it with the same pair.
            if (entity?.ItemTemplate is { } row) UIMask.AddGuide(cell.Owner.Rect(), 23, row.ID, false);
        }
    }

    private void PrevPage()
    {
        if (page <= 1) return;
        page--;
        PageCounter();
        SetBag(currBagType);
    }

    private void NextPage()
    {
        // Also stops paging when the capacity is 0, as PageCount is then 0.
        if (page >= PageCount) return;
        page++;
        PageCounter();
        SetBag(currBagType);
    }

    private static void CellClick(UIParams data)
    {
        if (data.ObjectParam is not ItemEntity entity || entity.ItemTemplate == null) return;
        UIMask.RemoveGuide(23, entity.ItemTemplate.ID);
        UIItemTip.Show(entity, UIItemTip.EItemTipsType.Bag);
    }

    private void Extend()
    {
        var game = GameModel.Template;
        if (game == null || bagModel == null || roleModel == null) return;
        // The request is passed as a callback, so nothing is sent until the checks in AskExtend
        // pass and the box invokes it.
        AskExtend(bagModel.BagCount, game.BagMaxNum, ErrorType.MAX_BAG_EXTEND, roleModel.Stone, game.BagExTakeStone, () => GameGlobal.GameNet.BagExtend());
    }

    /// <summary>
    /// Asks before room is bought for ingots; at the most room, or short of the price, it toasts the server's refusal
    /// instead.
    /// </summary>
    public static void AskExtend(int room, int most, ErrorType full, int stone, int price, Action extend)
    {
        // The room limit is checked before the price, so a full-size bag reports that even when
        // ingots are short too. Having exactly the price is enough.
        if (room >= most)
        {
            UIToast.CreateHUD(ErrorInfo.GetErrorInfo((int)full), Color.red);
            return;
        }
        if (stone < price)
        {
            UIToast.CreateHUD(ErrorInfo.GetErrorInfo((int)ErrorType.STONE_NOT_ENOUGH), Color.red);
            return;
        }
        UIMessageBox.Show("提示", StringGlobal.Format(ExtendAsk, price), extend, null, "确定", "取消");
    }

    // The throttle lives with the screen for the whole run, so reopening the bag does not reset it.
    private void Tidy() => ThrottledTidy(World.Clock.Time, ref lastClearTime, TidyGap, () => GameGlobal.GameNet.BagClear());

    /// <summary>Tidies unless the last tidy came less than the gap before now, which only toasts.</summary>
    public static void ThrottledTidy(double now, ref double lastClearTime, double gap, Action clear)
    {
        // After a tidy at 100 with a gap of 10, a try at 109 is refused and one at 110 goes
        // through. A refused try leaves the stored time alone, so repeated tapping does not
        // prolong the wait.
        if (now - lastClearTime < gap)
        {
            UIToast.CreateHUD(TidyTooOften, Color.red);
            return;
        }
        clear();
        lastClearTime = now;
    }

    private void Close()
    {
        CloseWindow();
        UIMask.RemoveGuide(25, 0);
        Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
    }

    public override void Receive(IMsg msg)
    {
        switch (msg.MsgId)
        {
            case (int)EClientMsg.gold_change when msg is SimpleMsg m:
                // The new amount comes from the message itself, not from the role model.
                SetTxt(txt_gold, m.IntParam);
                break;
            case (int)EClientMsg.stone_change when msg is SimpleMsg m:
                SetTxt(txt_stone, m.IntParam);
                break;
            case S2c_BagExtend.Id when msg is S2c_BagExtend r:
                UsedCells();
                // The capacity sets the page count, so the counter is rewritten along with the
                // used cells; the player stays on the same page and tab.
                PageCounter();
                SetTxt(txt_stone, r.currStone);
                SetBag(currBagType);
                break;
            case S2c_BagSell.Id when msg is S2c_BagSell r:
                UsedCells();
                SetBag(currBagType);
                UIToast.CreateHUD(StringGlobal.Format(SoldText, r.getGold));
                break;
            case S2c_GetItems.Id when msg is S2c_GetItems r:
                // Only toasts the contents; this reply does not redraw the cells.
                ToastGift(r.GiftItemId);
                break;
            case S2c_BagClear.Id:
            case S2c_BagUse.Id:
            case S2c_LoadEquip.Id:
                UsedCells();
                SetBag(currBagType);
                break;
        }
    }

    /// <summary>What the opened package holds, by its row; a package without its row toasts nothing.</summary>
    private static void ToastGift(int giftId)
    {
        if (SafeLookup.Row<ItemTemplate>(giftId) is not { } gift) return;
        // Each entry pairs an item ID, i1, with a count, i2; an entry whose item has no row is
        // skipped.
        foreach (var i in gift.Items)
            if (SafeLookup.Row<ItemTemplate>(i.i1) is { } row) UIToast.CreateHUD(StringGlobal.Format(StringGlobal.GetItem, row.Name, i.i2));
    }
}
