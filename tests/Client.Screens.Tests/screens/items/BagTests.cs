/*
 * Plays the bag screen from the hub: paging, tabs, item tips, use, sale, equipment, tidying and
 * extension. Most tests start with Open; those that must set capacity or guide data beforehand
 * enter the world themselves. Cells are found by item id through CellOf, and OpenTip clicks one to
 * bring up the tip whose buttons send requests. Replies come back later, so tests wait with Until
 * for a visible change and then compare the screen with the bag model. Refusals made on the client
 * are checked by counting the frames sent.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Items;

/// <summary>The bag opened from the hub on the bag role and played through its widgets against the local game.</summary>
[Collection(Collections.World)]
public sealed class BagTests : IDisposable
{
    private readonly ItemRig _r = new();
    public void Dispose() => _r.Dispose();

    private UiDriver Ui => _r.Ui;
    private static UIBag Bag => Mgrs.UiMgr.GetUI<UIBag>()!;
    private static UIItemTip Tip => ItemRig.Tip;
    private static RoleModel Role => HubRig.Role;

    private UIBag Open()
    {
        _r.Enter();
        Ui.Click(HubRig.Hub, UIMain.IdBag);
        Assert.True(Bag.Owner.ActiveSelf);
        Assert.False(HubRig.Hub.Owner.ActiveSelf);
        return Bag;
    }

    private string Text(int id) => UiDriver.Text(Ui.Find(Bag, id));

    /// <summary>
    /// The entity hangs on the item object inside the cell, not on the cell itself. The result is
    /// null when the cell holds no item, and callers use that to tell filled cells from empty ones.
    /// </summary>
    private static ItemEntity? ItemOf(UIParams cell) => cell.GameObjectParam!.GetComponent<UIParams>()!.ObjectParam as ItemEntity;

    /// <summary>
    /// In a cell's list, entry 2 is the lock and entry 1, read elsewhere in these tests, is the
    /// stack count.
    /// </summary>
    private static bool Locked(UIParams cell) => cell.ListParam[2].ActiveSelf;

    /// <summary>
    /// Searches only the page and tab now shown, and throws if the item is not there. To check that
    /// an item is gone, the tests therefore look through Bag.Cells with ItemOf instead.
    /// </summary>
    private UIParams CellOf(long id) => Bag.Cells.First(c => ItemOf(c)?.Id == id);

    /// <summary>
    /// Clicks the item object inside the cell, then makes sure the tip shows this very item in its
    /// bag form, so that a following button press cannot act on another one.
    /// </summary>
    private void OpenTip(long id)
    {
        Ui.Click(CellOf(id).GameObjectParam!);
        Assert.True(Tip.Owner.ActiveSelf);
        Assert.Equal(UIItemTip.EItemTipsType.Bag, Tip.TipsType);
        Assert.Equal(id, Tip.Item!.Id);
    }

    /// <summary>
    /// Tabs are matched by the type number they carry, so their order in the list does not matter.
    /// </summary>
    private void Tab(EBagType type)
        => Ui.Click(Ui.Find(Bag, UIBag.IdTabs).GetComponent<UIParams>()!.ListParam.First(t => t.GetComponent<UIParams>()!.IntParam == (int)type));

    [Fact]
    public void The_hub_button_opens_the_bag_on_the_roles_items_and_closing_shows_the_hub()
    {
        Open();
        var bag = ItemRig.Bag;
        Assert.Equal($"{bag.Bags.Count}/45", Text(UIBag.IdUsed));
        // A page has 40 cells, so a capacity of 45 needs two pages however few items there are.
        Assert.Equal(("1/2", "120", "2500"), (Text(UIBag.IdPage), Text(UIBag.IdStone), Text(UIBag.IdGold)));
        Assert.Equal(bag.GetItems().Select(i => i.Id), Bag.Cells.Select(ItemOf).OfType<ItemEntity>().Select(i => i.Id));
        var potions = CellOf(ItemRig.Potions);
        Assert.Equal(("5", true), (UiDriver.Text(potions.ListParam[1]), potions.ListParam[1].ActiveSelf));
        // A stack of one hides its count, while the stack of five above shows it.
        Assert.False(CellOf(ItemRig.LastPotion).ListParam[1].ActiveSelf);
        // All 40 cells of the first page lie within the capacity of 45; locks begin only on the
        // second page.
        Assert.DoesNotContain(Bag.Cells, Locked);

        // An empty cell does nothing; an item's cell opens its tip over the bag.
        var empty = Bag.Cells[^1];
        Assert.False(empty.GameObjectParam!.ActiveSelf);
        OpenTip(ItemRig.Herbs);
        Ui.Click(Tip, UIItemTip.IdClose);
        Assert.False(Tip.Owner.ActiveSelf);

        Ui.Click(Bag, UIBag.IdClose);
        Assert.False(Bag.Owner.ActiveSelf);
        Assert.True(HubRig.Hub.Owner.ActiveSelf && MapManager.MainHero!.Owner.ActiveInHierarchy);
    }

    /// <summary>
    /// Pages are the capacity divided by 40, rounded up, and the first lock is the capacity less
    /// the cells of the earlier pages. For 85 that gives 3 pages and 85 - 80 = 5 on the last; 80
    /// fills two pages exactly and shows no lock. The equipment row shows that pages follow the
    /// capacity and not the number of items in the tab.
    /// </summary>
    public static TheoryData<int, EBagType, int, int[]> Capacities => new()
    {
        // capacity, tab, pages, the first locked cell of each page (-1: none)
        { 45, EBagType.all, 2, [-1, 5] },
        { 85, EBagType.all, 3, [-1, -1, 5] },
        { 80, EBagType.all, 2, [-1, -1] },
        { 120, EBagType.equip, 3, [-1, -1, -1] },
    };

    [Theory]
    [MemberData(nameof(Capacities))]
    public void Pages_follow_the_capacity_and_the_lock_shows_past_it_on_the_last_page(int capacity, EBagType tab, int pages, int[] firstLock)
    {
        _r.Enter();
        // Set before the bag opens, so the screen is first drawn with this capacity; this is why
        // the test does not use Open.
        ItemRig.Bag.BagCount = capacity;
        Ui.Click(HubRig.Hub, UIMain.IdBag);
        if (tab != EBagType.all) Tab(tab);
        Assert.Equal(tab, Bag.CurrBagType);
        // The expected order comes from the model, filtered by the same type number the tab stands
        // for; each page must show its own run of 40 from this list.
        var listed = ItemRig.Bag.GetItems(i => tab == EBagType.all || i.ItemTemplate!.BagType == (int)tab).Select(i => i.Id).ToList();
        for (var p = 1; p <= pages; p++)
        {
            Assert.Equal($"{p}/{pages}", Text(UIBag.IdPage));
            Assert.Equal(listed.Skip((p - 1) * 40).Take(40), Bag.Cells.Select(ItemOf).OfType<ItemEntity>().Select(i => i.Id));
            var locks = Bag.Cells.Select((c, k) => (c, k)).Where(x => Locked(x.c)).Select(x => x.k).ToList();
            // Locks must run without a gap to the end of the page: a first lock of 5 means cells 5
            // to 39, which is 35 of them.
            Assert.Equal(firstLock[p - 1] < 0 ? [] : Enumerable.Range(firstLock[p - 1], 40 - firstLock[p - 1]), locks);
            // Also pressed on the last page, which is the extra press the check after the loop
            // relies on.
            Ui.Click(Bag, UIBag.IdNext);
        }
        // Past the last page the button does nothing; back to the first and no further.
        Assert.Equal($"{pages}/{pages}", Text(UIBag.IdPage));
        // One press more than is needed to reach the first page, so the last one tests that paging
        // stops there.
        for (var p = pages; p > 0; p--) Ui.Click(Bag, UIBag.IdPrev);
        Assert.Equal($"1/{pages}", Text(UIBag.IdPage));
        // A tab starts again at its first page.
        Ui.Click(Bag, UIBag.IdNext);
        // Chosen from page 2, so the return to page 1 is visible. The page total stays the same
        // because the capacity has not changed.
        Tab(EBagType.skill);
        Assert.Equal(($"1/{pages}", EBagType.skill), (Text(UIBag.IdPage), Bag.CurrBagType));
        Assert.All(Bag.Cells.Select(ItemOf).OfType<ItemEntity>(), i => Assert.Equal((int)EBagType.skill, i.ItemTemplate!.BagType));
    }

    [Fact]
    public void Using_one_of_a_stack_keeps_the_tip_and_using_the_last_closes_it()
    {
        Open();
        OpenTip(ItemRig.Potions);
        Ui.Click(Tip, UIItemTip.IdUse);
        _r.Until(() => UiDriver.Text(CellOf(ItemRig.Potions).ListParam[1]) == "4", "the stack lessened");
        Assert.True(Tip.Owner.ActiveSelf);
        Ui.Click(Tip, UIItemTip.IdClose);

        var used = ItemRig.Bag.Bags.Count;
        // This is a stack of one, so its use removes the entry: the tip has nothing left to show
        // and the used count falls by one.
        OpenTip(ItemRig.LastPotion);
        Ui.Click(Tip, UIItemTip.IdUse);
        _r.Until(() => !Tip.Owner.ActiveSelf, "the tip closed");
        Assert.DoesNotContain(Bag.Cells, c => ItemOf(c)?.Id == ItemRig.LastPotion);
        Assert.Equal($"{used - 1}/45", Text(UIBag.IdUsed));
    }

    [Fact]
    public void A_reply_draws_again_only_the_cells_whose_item_shows_otherwise()
    {
        Open();
        var filled = Bag.Cells.Where(c => ItemOf(c) != null).ToList();
        // Writes a mark into each count text. Drawing a cell again would overwrite it, so a mark
        // that survives proves the cell was left alone.
        foreach (var cell in filled) UiDriver.MarkText(cell.ListParam[1]);
        // The stack is the same entity with one less: its cell is drawn again, the others are left as they are.
        OpenTip(ItemRig.Potions);
        Ui.Click(Tip, UIItemTip.IdUse);
        _r.Until(() => UiDriver.Text(CellOf(ItemRig.Potions).ListParam[1]) == "4", "the stack lessened");
        Assert.All(filled.Where(c => ItemOf(c)!.Id != ItemRig.Potions), c => Assert.Equal(UiDriver.Mark, UiDriver.Text(c.ListParam[1])));

        // Reopened on the same page, nothing is drawn again; the next page, empty, draws them.
        Ui.Click(Tip, UIItemTip.IdClose);
        Ui.Click(Bag, UIBag.IdClose);
        Ui.Click(HubRig.Hub, UIMain.IdBag);
        // The marks outlast closing and reopening, so showing the same page must not refresh cells
        // whose items are unchanged.
        Assert.All(filled.Where(c => ItemOf(c)!.Id != ItemRig.Potions), c => Assert.Equal(UiDriver.Mark, UiDriver.Text(c.ListParam[1])));
        Ui.Click(Bag, UIBag.IdNext);
        // The items all fit on the first page, so on the second each of these same cells must have
        // dropped both its item and its visible object.
        Assert.All(filled, c => Assert.False(c.GameObjectParam!.ActiveSelf || ItemOf(c) != null));
    }

    [Fact]
    public void The_guide_leads_through_a_bag_cell_and_the_tips_use_button_to_the_bags_close_when_the_last_is_used()
    {
        // Only step 4001 gets condition 0 and the task number 4000; the later steps get condition
        // 1 and are reached through nextGuideId.
        static GuideTemplate Step(int id, int button, int param, int next) => new()
        {
            ID = id, condition = id == 4001 ? 0 : 1, intParam = id == 4001 ? 4000 : 0, ButtonType = button, btnTypeIntParam = param, nextGuideId = next,
        };
        UIMask.GuideRows = () => [Step(4001, 22, 0, 4002), Step(4002, 23, 1, 4003), Step(4003, 24, 1, 4004), Step(4004, 25, 0, 0)];
        // Matches the intParam of step 4001. Rows and task are set before entering, since the
        // first step must already be current when the hub appears.
        UIMask.MainTaskId = _ => 4000;
        _r.Enter();
        var mask = Ui.Screen<UIMask>();
        Assert.Equal(4001, mask.Current?.ID);
        Ui.Click(HubRig.Hub, UIMain.IdBag);
        // The finger on a cell of the potions; the veil keeps the others off.
        Assert.True(mask.Current?.ID == 4002 && mask.Finger!.ActiveSelf);
        // The driver refuses a click on a covered object, so the exception is the proof that the
        // veil blocks this cell.
        Assert.Throws<InvalidOperationException>(() => Ui.Click(CellOf(ItemRig.Herbs).GameObjectParam!));
        OpenTip(ItemRig.LastPotion);
        Assert.True(mask.Current?.ID == 4003 && mask.Finger!.ActiveSelf);
        Ui.Click(Tip, UIItemTip.IdUse);
        // The guide moves on with the click itself, before the reply; the finger on the bag's
        // close button is awaited separately, together with the tip's closing.
        Assert.Equal(4004, mask.Current?.ID);
        _r.Until(() => !Tip.Owner.ActiveSelf && mask.Finger!.ActiveSelf, "the finger on the bag's close");
        Ui.Click(Bag, UIBag.IdClose);
        // The chain ended; the hub starts it again while the task is held.
        Assert.True(HubRig.Hub.Owner.ActiveSelf);
        Assert.Equal(4001, mask.Current?.ID);
    }

    [Fact]
    public void A_gift_package_toasts_its_contents_and_a_rename_token_opens_the_renaming_over_the_tip()
    {
        Open();
        OpenTip(ItemRig.Package);
        Ui.Click(Tip, UIItemTip.IdUse);
        _r.Until(() => !Tip.Owner.ActiveSelf, "the package used up");
        Assert.Contains(("获得<color=#00ff00>金疮药x5</color>", Color.white), _r.Toasts);
        Assert.Contains(("获得<color=#00ff00>铁锭x2</color>", Color.white), _r.Toasts);
        Assert.Contains(("获得<color=#00ff00>铁剑x1</color>", Color.white), _r.Toasts);
        // The five potions from the package join the stack of five already in the bag, giving 10
        // in the same cell.
        _r.Until(() => UiDriver.Text(CellOf(ItemRig.Potions).ListParam[1]) == "10", "the potions added");

        // Using the package has already sent a frame, so the count is taken here and compared
        // again after the token. Using the token only opens the dialog and must send nothing by
        // itself.
        var uses = _r.Sent(C2s_BagUse.Id);
        OpenTip(ItemRig.RenameToken);
        Ui.Click(Tip, UIItemTip.IdUse);
        var rename = Ui.Screen<UIChangeName>();
        Assert.True(rename.Owner.ActiveSelf && Tip.Owner.ActiveSelf);
        Assert.Equal(ItemRig.RenameToken, rename.id);
        Ui.Reach(Ui.Find(rename, UIChangeName.IdConfirm));
        _r.H.Heard();
        Assert.Equal(uses, _r.Sent(C2s_BagUse.Id));
    }

    [Fact]
    public void A_package_push_without_its_row_toasts_nothing_and_is_logged()
    {
        Open();
        var toasts = _r.Toasts.Count;
        _r.H.Peer.Push(new S2c_GetItems { GiftItemId = 9999 });
        // The log line is the only sign that the push was handled. Without this wait the unchanged
        // toast count would also pass before the push arrived.
        _r.Until(() => _r.H.W.T.Log.Lines.Any(l => l.Text.Contains("ItemTemplate id not found id=9999", StringComparison.Ordinal)), "the warning");
        Assert.Equal(toasts, _r.Toasts.Count);
        Assert.True(Bag.Owner.ActiveSelf);
    }

    [Fact]
    public void Selling_asks_first_then_toasts_the_silver_and_redraws()
    {
        Open();
        var used = ItemRig.Bag.Bags.Count;
        OpenTip(ItemRig.Iron);
        Ui.Click(Tip, UIItemTip.IdSellButton);
        Assert.Equal(("提示", "是否卖掉该道具"), (_r.H.W.Dialogs.LastBox!.Title, _r.H.W.Dialogs.LastBox!.Content));
        _r.H.W.Dialogs.Press("取消");
        _r.H.Heard();
        // Cancelling must send nothing and leave the tip open, so the sale can be tried again from
        // the same tip.
        Assert.Equal(0, _r.Sent(C2s_BagSell.Id));
        Assert.True(Tip.Owner.ActiveSelf);

        Ui.Click(Tip, UIItemTip.IdSellButton);
        _r.H.W.Dialogs.Press("确定");
        _r.Until(() => !Tip.Owner.ActiveSelf, "the sale");
        Assert.Equal(("获得<color=#00ff00>40</color>银两", Color.white), _r.Toasts[^1]);
        Assert.Equal(ItemRig.Iron, _r.SentRequest<C2s_BagSell>(C2s_BagSell.Id).bagId);
        // The silver shown rises from 2500 by the 40 of the toast, and the entry leaves the used
        // count.
        Assert.Equal(($"{used - 1}/45", "2540"), (Text(UIBag.IdUsed), Text(UIBag.IdGold)));
        Assert.DoesNotContain(Bag.Cells, c => ItemOf(c)?.Id == ItemRig.Iron);
    }

    [Fact]
    public void Equipping_from_the_bag_toasts_the_power_change_and_taking_it_off_again_the_fall()
    {
        Open();
        var hero = HeroModel.MainHero!;
        // Kept as the base for both toasts: putting the piece on and taking it off must report the
        // same difference, and the power must end at this value.
        var before = hero.GetPower();
        OpenTip(ItemRig.Cloth);
        Ui.Click(Tip, UIItemTip.IdEquip);
        _r.Until(() => !Tip.Owner.ActiveSelf, "the equip reply");
        var after = hero.GetPower();
        Assert.True(after > before);
        Assert.Equal(($"功力上升<color=#00ff00>{after - before}</color>", Color.white), _r.Toasts[^1]);
        Assert.Equal(ItemRig.Cloth, hero.GetEquipByPos(3)?.Id);
        Assert.Contains(ItemRig.Cloth, Mgrs.ModelMgr.GetModel<HeroModel>()!.HeroEquips);
        Assert.DoesNotContain(Bag.Cells, c => ItemOf(c)?.Id == ItemRig.Cloth);

        // As the equipment tab opens it for the worn piece.
        UIItemTip.Show(hero.GetEquipByPos(3), UIItemTip.EItemTipsType.RoleEquip);
        Ui.Click(Tip, UIItemTip.IdDrop);
        _r.Until(() => !Tip.Owner.ActiveSelf, "the unequip reply");
        Assert.Equal(($"功力下降<color=#ff0000>{after - before}</color>", Color.white), _r.Toasts[^1]);
        // The request names both the item and its slot; slot 3 is where the piece was found after
        // equipping.
        Assert.Equal((ItemRig.Cloth, 3), (_r.SentRequest<C2s_UnloadEquip>(C2s_UnloadEquip.Id).equipid, _r.SentRequest<C2s_UnloadEquip>(C2s_UnloadEquip.Id).pos));
        Assert.Null(hero.GetEquipByPos(3));
        Assert.Equal(before, hero.GetPower());
        Assert.NotNull(ItemRig.Bag.GetItemById(ItemRig.Cloth));
    }

    [Fact]
    public void A_refined_sword_replaces_the_worn_one_which_comes_back_to_the_bag()
    {
        Open();
        var hero = HeroModel.MainHero!;
        OpenTip(ItemRig.Sword);
        Ui.Click(Tip, UIItemTip.IdEquip);
        _r.Until(() => !Tip.Owner.ActiveSelf, "the equip reply");
        // Slot 0 was held by the worn sword. A single equip request swaps the two, and the old one
        // returns to the bag marked as not in use.
        Assert.Equal(ItemRig.Sword, hero.GetEquipByPos(0)?.Id);
        Assert.NotNull(ItemRig.Bag.GetItemById(ItemRig.WornSword));
        Assert.False(ItemRig.Bag.GetS_Equip(ItemRig.WornSword)!.use);
        Assert.Contains(Bag.Cells, c => ItemOf(c)?.Id == ItemRig.WornSword);
        // The replacement lowers the power, so the toast reports a fall even though a piece was
        // put on. Only the start of the text is checked, as the amount is not worked out here.
        Assert.StartsWith("功力下降", _r.Toasts[^1].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Tidying_twice_within_ten_seconds_sends_once_and_merges_the_stacks()
    {
        Open();
        Ui.Click(Bag, UIBag.IdTidy);
        // The potions begin as two stacks, of five and one, and become a single entry. The wait
        // overlay must be gone as well before the next click is made.
        _r.Until(() => ItemRig.Bag.Bags.Count(b => b.tempId == 1) == 1 && !_r.H.W.Dialogs.WaitShown, "the tidied bag");
        Ui.Click(Bag, UIBag.IdTidy);
        Assert.Equal(("您的操作太频繁，请休息一下", Color.red), _r.Toasts[^1]);
        _r.H.Heard();
        Assert.Equal(1, _r.Sent(C2s_BagClear.Id));
        // Merging must not lose any potions: 5 + 1 = 6.
        Assert.Equal(6, ItemRig.Bag.GetItemNum(1));
        Assert.Single(ItemRig.Bag.Bags, b => b.tempId == 3);
        Assert.Equal(ItemRig.Bag.GetItems().Select(i => i.Id), Bag.Cells.Select(ItemOf).OfType<ItemEntity>().Select(i => i.Id));
        Assert.Equal($"{ItemRig.Bag.Bags.Count}/45", Text(UIBag.IdUsed));

        // The throttle outlives the screen.
        Ui.Click(Bag, UIBag.IdClose);
        Ui.Click(HubRig.Hub, UIMain.IdBag);
        Ui.Click(Bag, UIBag.IdTidy);
        Assert.Equal(("您的操作太频繁，请休息一下", Color.red), _r.Toasts[^1]);
        // Moves time past the limit, so the next press is sent; the presses before it, even on the
        // reopened bag, added no frame.
        Ui.Step(10);
        Ui.Click(Bag, UIBag.IdTidy);
        _r.Until(() => _r.Sent(C2s_BagClear.Id) == 2, "the second tidy");
    }

    [Fact]
    public void Extending_asks_and_redraws_with_the_new_capacity()
    {
        Open();
        Ui.Click(Bag, UIBag.IdExtend);
        Assert.Equal("您将花费<color=#00ff00>10</color>元宝", _r.H.W.Dialogs.LastBox!.Content);
        _r.H.W.Dialogs.Press("确定");
        _r.Until(() => Text(UIBag.IdStone) == "110", "the extension");
        // Ten ingots buy five cells, taking the capacity from 45 to 50. That still fits on two
        // pages, so the page text does not change.
        Assert.Equal(($"{ItemRig.Bag.Bags.Count}/50", "1/2", 110), (Text(UIBag.IdUsed), Text(UIBag.IdPage), Role.Stone));
        Ui.Click(Bag, UIBag.IdNext);
        // The second page has 50 - 40 = 10 open cells, and the other 30 stay locked.
        Assert.Equal(10, Bag.Cells.Count(c => !Locked(c)));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    public void A_refused_extension_toasts_the_servers_text_and_changes_nothing(int status)
    {
        Open();
        // The scripted status replaces the server's usual answer, so the client's own checks pass
        // and the refusal comes only after the request.
        _r.Server.Answer(C2s_BagExtend.Id, new S2c_BagExtend(), status);
        Ui.Click(Bag, UIBag.IdExtend);
        _r.H.W.Dialogs.Press("确定");
        _r.Until(() => _r.Toasts.Count > 0 && _r.Toasts[^1] == (ErrorInfo.GetErrorInfo(status), Color.red), "the refusal");
        Assert.Equal(($"{ItemRig.Bag.Bags.Count}/45", "120"), (Text(UIBag.IdUsed), Text(UIBag.IdStone)));
    }

    [Fact]
    public void Extending_at_the_most_or_without_the_ingots_is_refused_before_sending()
    {
        Open();
        ItemRig.Bag.BagCount = GameModel.Template!.BagMaxNum;
        // Both conditions now fail, yet text 8 is expected, so the capacity limit is checked
        // before the ingots. Putting the capacity back to 45 below leaves only the missing ingots,
        // which give text 9.
        Role.Stone = 0;
        Ui.Click(Bag, UIBag.IdExtend);
        Assert.Equal((ErrorInfo.GetErrorInfo(8), Color.red), _r.Toasts[^1]);
        ItemRig.Bag.BagCount = 45;
        Ui.Click(Bag, UIBag.IdExtend);
        Assert.Equal((ErrorInfo.GetErrorInfo(9), Color.red), _r.Toasts[^1]);
        // The refusal comes even before the question is asked, so no dialog has opened.
        Assert.Null(_r.H.W.Dialogs.LastBox);
        _r.H.Heard();
        Assert.Equal(0, _r.Sent(C2s_BagExtend.Id));
    }
}
