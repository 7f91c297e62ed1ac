/*
 * Presents one raid and sends the request to enter or sweep it. InitElements caches the elements
 * and binds the buttons; PreShowWindow looks up the raid's row by RaidId, fills the texts, and
 * sets the token counts and the sweep panel. ShowDrops fits the reward cells to the raid's drops
 * and stores each item row on its cell for DropTip. Enter and Sweep only send requests, and Sweep
 * relies on the token counts that the last showing read.
 */
using System.Globalization;

/// <summary>
/// The raid entry screen, opened with the raid id: the raid's goal, cost, realm, today's entries left, rewards and
/// drops, the entry and, for a raid completed once, the sweep for tokens. The sweep reply closes it.
/// </summary>
public sealed class UIRaidEnter : UIBase
{
    public const int IdName = 100, IdRemaining = 101, IdCostEnergy = 102, IdTarget = 103, IdAwardExp = 104, IdAwardMoney = 105,
        IdScroll = 106, IdTokenNum = 107, IdItems = 108, IdExplain = 109, IdSweep = 110, IdEnter = 111, IdClose = 112,
        IdNeedToken = 113, IdSweepPanel = 114, IdNeedLevel = 115;

    /// <summary>A daily allowance above this reads as unlimited.</summary>
    public const int UnlimitedCount = 1000;

    public UiText? txt_remaining, txt_costEnergy, txt_raidTarget, txt_awardMoney, txt_awardExp, txt_raidTokenNum, txt_needTokenNum, txt_raidName, txt_needLevel;
    public ScrollView? scr_item;
    public SceneObject? lyt_item;
    public UIParams? item;
    /// <summary>
    /// Starts with the layout's own first cell and is grown by ShowDrops; the cells are kept
    /// between showings and hidden when unused.
    /// </summary>
    public readonly List<UIParams> awardItems = new();
    public SceneObject? btn_swipe, obj_explain, obj_sweepPanel;
    public RaidModel? raidModel;
    public BagModel? bagModel;
    /// <summary>
    /// Set only for a raid whose CanSweep is 1, and compared in Sweep. They are not refreshed while
    /// the screen stays open.
    /// </summary>
    public int curTokenNum, needTokenNum;

    /// <summary>
    /// The view model is the bare raid id; anything that is not an int reads as 0.
    /// </summary>
    public int RaidId => ViewModel is int id ? id : 0;

    public override void InitElements()
    {
        txt_raidName = Element<UiText>(IdName);
        txt_remaining = Element<UiText>(IdRemaining);
        txt_costEnergy = Element<UiText>(IdCostEnergy);
        txt_raidTarget = Element<UiText>(IdTarget);
        txt_awardExp = Element<UiText>(IdAwardExp);
        txt_awardMoney = Element<UiText>(IdAwardMoney);
        scr_item = Element<ScrollView>(IdScroll);
        txt_raidTokenNum = Element<UiText>(IdTokenNum);
        lyt_item = Element(IdItems)?.Owner;
        obj_explain = Element(IdExplain)?.Owner;
        btn_swipe = Element(IdSweep)?.Owner;
        txt_needTokenNum = Element<UiText>(IdNeedToken);
        obj_sweepPanel = Element(IdSweepPanel)?.Owner;
        txt_needLevel = Element<UiText>(IdNeedLevel);
        item = lyt_item?.GetChild(0)?.GetComponent<UIParams>();
        // The first cell already exists in the layout, so it is listed and given its tap handler
        // here; ShowDrops hands the same handler to Grow.
        if (item != null)
        {
            awardItems.Add(item);
            ItemCells.OnClick(item, DropTip);
        }
        OnClick(IdSweep, Sweep);
        OnClick(IdEnter, Enter);
        OnClick(IdClose, CloseWindow);
    }

    public override void PreShowWindow()
    {
        raidModel = Mgrs.ModelMgr.GetModel<RaidModel>();
        bagModel = Mgrs.ModelMgr.GetModel<BagModel>();
        var row = SafeLookup.Row<RaidTemplate>(RaidId);
        if (row == null) return;
        if (row.CanSweep == 1)
        {
            // Without a bag model the count is 0, so Sweep refuses whenever the raid needs at
            // least one token.
            curTokenNum = bagModel?.GetItemNum(row.SweepItemId) ?? 0;
            GameGlobal.SetText(txt_raidTokenNum, curTokenNum.ToString(CultureInfo.InvariantCulture));
            needTokenNum = row.SweepNum;
            GameGlobal.SetText(txt_needTokenNum, "x" + needTokenNum.ToString(CultureInfo.InvariantCulture));
            obj_sweepPanel?.SetActive(true);
            // A missing raid model compares as not completed. The explanation and the sweep button
            // are opposites: exactly one of them is switched on.
            var completed = raidModel?.CompletedRaids.Contains(row.ID) == true;
            obj_explain?.SetActive(!completed);
            btn_swipe?.SetActive(completed);
        }
        else obj_sweepPanel?.SetActive(false);
        GameGlobal.SetText(txt_remaining, RemainingText(row, raidModel, DayWatcher.Now));
        GameGlobal.SetText(txt_costEnergy, "消耗精力：" + row.TakeEnergy.ToString(CultureInfo.InvariantCulture));
        GameGlobal.SetText(txt_raidTarget, "副本目标：" + row.Description);
        GameGlobal.SetText(txt_awardMoney, "奖励银两：" + row.AwardGold.ToString(CultureInfo.InvariantCulture));
        GameGlobal.SetText(txt_awardExp, "奖励修为：" + row.AwardRepair.ToString(CultureInfo.InvariantCulture));
        GameGlobal.SetText(txt_needLevel, "需求境界：" + (SafeLookup.Row<PowerStateTemplate>(row.OpenLv)?.Name ?? ""));
        GameGlobal.SetText(txt_raidName, row.Name);
        ShowDrops(row.AwardItems);
        lyt_item?.GetComponent<UIGrid>()?.RepositionNow();
        scr_item?.Apply();
        scr_item?.ScrollToTop();
    }

    /// <summary>Today's entries left: the allowance less today's record; a record of another day counts nothing.</summary>
    public static string RemainingText(RaidTemplate row, RaidModel? model, DateTime now)
    {
        // The limit is tested on what is left, not on the allowance: 3 a day with 1 used today
        // reads 2, while 1001 with 1 used leaves 1000, which is not above the limit and is shown
        // as a number.
        var left = row.EeveryDayCount;
        if (model != null && model.Raids.TryGetValue(row.ID, out var raid) && GameUtils.IsSameDay(raid.raidTime, now)) left -= raid.dayCount;
        return left > UnlimitedCount ? "今日剩余次数：无限制" : "今日剩余次数：" + left.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowDrops(List<T_i2_f1> drops)
    {
        ItemCells.Grow(lyt_item, awardItems, drops.Count, DropTip);
        // Runs over the cells rather than the drops, so leftovers are cleared too: with 5 cells
        // and 2 drops, cells 2 to 4 get a null row and are hidden.
        for (var i = 0; i < awardItems.Count; i++)
        {
            var cell = awardItems[i];
            var row = i < drops.Count ? ItemEntity.Row(drops[i].i1) : null;
            // A drop without its row shows nothing rather than the cell's former item.
            cell.ObjectParam = row;
            cell.Owner.SetActive(row != null);
            if (row != null) ItemCells.Show(cell, row);
        }
    }

    private static void DropTip(UIParams cell)
    {
        // A cell cleared by ShowDrops holds null and fails this test, so tapping it opens nothing.
        if (cell.ObjectParam is ItemTemplate row) ItemCells.ShopTip(row.ID);
    }

    private void Enter()
    {
        // The request carries the hero's current map position, so without a hero there is nothing
        // to send; the attempt is logged and the screen stays open.
        var hero = MapManager.MainHero;
        if (hero == null)
        {
            Log.Warn("raid entry: no hero on the map, raid " + RaidId.ToString(CultureInfo.InvariantCulture) + " not entered");
            return;
        }
        var at = hero.Owner.Position;
        GameGlobal.GameNet.EnterRaid(RaidId, at.X, at.Y);
    }

    private void Sweep()
    {
        // Holding exactly the needed number is enough. Too few tokens gives a toast and sends no
        // request.
        if (curTokenNum >= needTokenNum) GameGlobal.GameNet.SweepRaid(RaidId);
        else UIToast.CreateHUD("副本令不足", Color.red);
    }
}
