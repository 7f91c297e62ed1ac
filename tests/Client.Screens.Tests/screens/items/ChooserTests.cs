/*
 * Runs the item chooser inside the sample game and follows a pick to its end: the cells laid out,
 * the tip or gift window it opens, the request that leaves and what the reply changes. A test
 * calls Enter on the rig, hands Show a list of entities with a choose type, and Pick clicks the
 * cell that carries a given entity id. The choose type decides which window and button come next.
 * Replies arrive over later frames, so results that depend on the server are awaited with Until
 * before they are asserted.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;
using static UIChooseItem;

namespace Tests.Items;

/// <summary>
/// The item chooser opened as the later screens open it (a small opener of the test's own for those not built):
/// its cells, and each pick through the tip or the gift window to its request.
/// </summary>
[Collection(Collections.World)]
public sealed class ChooserTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so the rig is never shared.
    /// It is only built here; entering is left to the test, because the gift stack theory must
    /// change the server's bag first.
    /// </summary>
    private readonly ItemRig _r = new();
    public void Dispose() => _r.Dispose();

    private UiDriver Ui => _r.Ui;
    private static UIChooseItem Chooser => ItemRig.Chooser;
    private static UIItemTip Tip => ItemRig.Tip;

    private static List<ItemEntity> BagItems(Predicate<ItemEntity>? match = null) => ItemRig.Bag.GetItems(match);

    /// <summary>
    /// Cells also holds the hidden cells kept for reuse, so only active ones count as shown. Their
    /// order is that of the list handed to Show, which lets the tests address a cell by its index.
    /// </summary>
    private static List<UIParams> ShownCells() => Chooser.Cells.Where(c => c.Owner.ActiveSelf).ToList();

    private static string Cell(UIParams cell, string part) => UiDriver.Text(part == "name" ? cell.GameObjectParam! : cell.GetComponentFromList(part)!);

    /// <summary>
    /// Goes by the entity stored in ObjectParam, not by position. First throws when no shown cell
    /// holds that id, for instance when the filter in Show left the item out.
    /// </summary>
    private void Pick(long id) => Ui.Click(ShownCells().First(c => ((ItemEntity)c.ObjectParam!).Id == id).Owner);

    [Fact]
    public void A_long_list_is_built_over_frames_and_a_later_short_one_shows_at_once_in_the_kept_cells()
    {
        _r.Enter();
        var many = Enumerable.Range(0, 200).Select(_ => ItemEntity.CreateItem(BagItems()[0].ItemTemplate!.ID)!).ToList();
        Show(many, EChooseType.Item);
        // Read before waiting for any further frame, when at least one cell must stand but no more
        // than one frame's share.
        Assert.InRange(ShownCells().Count, 1, UIList.RowsPerFrame);
        _r.Until(() => !UIList.Building(Ui.Find(Chooser, IdGrid)), "the cells built");
        Assert.Equal(many, ShownCells().Select(c => c.ObjectParam));

        // A cell cloned in a later frame picks its own item.
        Ui.Click(ShownCells()[^1].Owner);
        Assert.Same(many[^1], Tip.ViewModel);
        Tip.CloseWindow();

        var three = BagItems().Take(3).ToList();
        Show(three, EChooseType.Item);
        Assert.Equal(three, ShownCells().Select(c => c.ObjectParam));
        Assert.Equal(200, Chooser.Cells.Count);
        // The third cell served many[2] before, so the click also proves that a reused cell opens
        // its new item and not the earlier one.
        Ui.Click(ShownCells()[2].Owner);
        Assert.Same(three[2], Tip.ViewModel);
    }

    [Fact]
    public void Cells_grow_with_the_list_hide_the_surplus_and_show_count_worn_marker_and_refine_level()
    {
        _r.Enter();
        var five = BagItems().Take(5).ToList();
        Show(five, EChooseType.Item);
        Assert.Equal(5, Chooser.Cells.Count);
        Assert.False(Ui.Find(Chooser, IdEmpty).ActiveSelf);

        // The worn sword is not in the bag; ItemRig.Item falls back to the worn pieces for it.
        // Appended last, it lands in cell 11.
        var twelve = BagItems().Take(11).Append(ItemRig.Item(ItemRig.WornSword)).ToList();
        Show(twelve, EChooseType.Item);
        Assert.Equal(12, Chooser.Cells.Count);
        Assert.Equal(twelve, ShownCells().Select(c => c.ObjectParam));
        var potions = ShownCells()[0];
        Assert.Equal(("金疮药", "5"), (Cell(potions, "name"), Cell(potions, "txt_num")));
        // The count label keeps its place in the cell and is switched by Enabled: on for the stack
        // of 5, off for the next cell.
        Assert.True(potions.GetComponentFromList<UiText>("txt_num")!.Enabled);
        Assert.False(ShownCells()[1].GetComponentFromList<UiText>("txt_num")!.Enabled);
        var sword = ShownCells()[11];
        Assert.Equal("铁剑+2", Cell(sword, "name"));
        Assert.True(sword.GetComponentFromList("img_equip")!.ActiveSelf);
        Assert.False(ShownCells()[4].GetComponentFromList("img_equip")!.ActiveSelf);
        Assert.Equal("布衣", Cell(ShownCells()[4], "name"));
        foreach (var c in ShownCells()) Ui.Reach(c.Owner);

        Show(five.Take(3).ToList(), EChooseType.Item);
        // No cell is dropped: of the 12 built, 3 stay shown and 9 are hidden.
        Assert.Equal(12, Chooser.Cells.Count);
        Assert.Equal(3, ShownCells().Count);

        Show(new List<ItemEntity>(), EChooseType.Item);
        Assert.Empty(ShownCells());
        Assert.True(Ui.Find(Chooser, IdEmpty).ActiveSelf);
    }

    [Fact]
    public void A_piece_without_its_refine_row_shows_its_plain_name()
    {
        _r.Enter();
        var sword = (EquipEntity)ItemRig.Item(ItemRig.WornSword);
        // With the row, this sword reads 铁剑+2 in its cell; without it the suffix is dropped and
        // the name still comes back.
        sword.LvTemplate = null;
        Assert.Equal("铁剑", CellName(sword));
    }

    [Fact]
    public void A_pick_for_an_item_posts_it_to_the_open_screens_and_closes_the_tip_and_the_chooser()
    {
        _r.Enter();
        var trace = new TraceLog();
        Show(BagItems(i => i.ItemTemplate!.Type == (int)EItemType.equipmat), EChooseType.Item);
        Pick(ItemRig.Iron);
        Assert.True(Tip.Owner.ActiveSelf && Chooser.Owner.ActiveSelf);
        Assert.Equal(UIItemTip.EItemTipsType.Select, Tip.TipsType);
        Ui.Click(Tip, UIItemTip.IdChoose);
        Assert.False(Tip.Owner.ActiveSelf || Chooser.Owner.ActiveSelf);
        // To the screen manager, which hands it to the open screens, and not on the bus.
        Assert.Contains("post UIManager 107 [0, 0]", trace.Steps);
        Assert.DoesNotContain(trace.Steps, s => s.StartsWith("bus 107", StringComparison.Ordinal));
        trace.Dispose();
    }

    [Fact]
    public void A_pick_for_an_empty_slot_equips_the_piece_toasts_the_power_and_closes_both()
    {
        _r.Enter();
        var hero = HeroModel.MainHero!;
        var before = hero.GetPower();
        // Slot 3 has to be empty at the start: the tip's no-equipment text and the plain gain in
        // power both rest on it.
        Assert.Null(hero.GetEquipByPos(3));
        Show(BagItems(i => i is EquipEntity { EquipTemp.CellType: 3 }), EChooseType.Equip);
        Pick(ItemRig.Cloth);
        Assert.Equal(UIItemTip.EItemTipsType.LoadEquip, Tip.TipsType);
        Assert.Equal(UIItemTip.NoEquipText, UiDriver.Text(Ui.Find(Tip, UIItemTip.IdCompareText)));
        Ui.Click(Tip, UIItemTip.IdEquip);
        _r.Until(() => !Tip.Owner.ActiveSelf, "the equip reply");
        Assert.False(Chooser.Owner.ActiveSelf);
        Assert.Equal(ItemRig.Cloth, _r.SentRequest<C2s_LoadEquip>(C2s_LoadEquip.Id).equipid);
        Assert.Equal(ItemRig.Cloth, hero.GetEquipByPos(3)?.Id);
        Assert.Null(ItemRig.Bag.GetItemById(ItemRig.Cloth));
        var after = hero.GetPower();
        Assert.True(after > before);
        Assert.Equal(($"功力上升<color=#00ff00>{after - before}</color>", Color.white), _r.Toasts[^1]);
    }

    [Fact]
    public void A_plot_pick_sends_the_plot_with_the_target_and_a_refusal_leaves_both_open()
    {
        _r.Enter();
        _r.Server.Answer(C2s_BattleHateStart.Id, new S2c_BattleHateStart(), (int)ErrorType.ERROR_COMM);
        Show(BagItems(i => i.ItemTemplate!.Type == (int)EItemType.bane), EChooseType.Plot, roleId: "r-7", hateType: 1);
        Pick(ItemRig.Bane);
        Assert.Equal(UIItemTip.EItemTipsType.Poison, Tip.TipsType);
        Ui.Click(Tip, UIItemTip.IdPlot);
        // The request count alone could be met before the refusal is handled; waiting for the wait
        // dialog to go as well lets the red toast be read afterwards.
        _r.Until(() => _r.Sent(C2s_BattleHateStart.Id) == 1 && !_r.H.W.Dialogs.WaitShown, "the refused plot");
        var plot = _r.SentRequest<C2s_BattleHateStart>(C2s_BattleHateStart.Id);
        // Role id and hate type were given to the chooser, so this shows them carried through the
        // tip into the request.
        Assert.Equal(("r-7", 1, true, ItemRig.Bane), (plot.targetRoleId, plot.hateType, plot.isPlot, plot.itemId));
        Assert.Equal(Color.red, _r.Toasts[^1].Color);
        Assert.True(Tip.Owner.ActiveSelf && Chooser.Owner.ActiveSelf);
    }

    [Fact]
    public void A_chooser_only_to_look_opens_the_tip_as_a_preview_without_buttons()
    {
        _r.Enter();
        Show(BagItems(), EChooseType.Only);
        Pick(ItemRig.Potions);
        // Under the Bag type the same potions offer use and sell; here the choose type Only leads
        // to the Shop type, which has neither.
        Assert.Equal(UIItemTip.EItemTipsType.Shop, Tip.TipsType);
        Assert.False(Ui.Find(Tip, UIItemTip.IdUse).ActiveSelf || Ui.Find(Tip, UIItemTip.IdSellButton).ActiveSelf);
        Ui.Click(Tip, UIItemTip.IdClose);
        Assert.True(Chooser.Owner.ActiveSelf);
        Ui.Click(Chooser, IdClose);
        Assert.False(Chooser.Owner.ActiveSelf);
    }

    [Fact]
    public void A_gift_opens_the_gift_window_over_the_chooser_sends_the_amount_and_the_reply_reopens_the_chooser()
    {
        _r.Enter();
        const int Elder = 1;
        var npcs = Mgrs.ModelMgr.GetModel<NpcModel>()!;
        // Kept as a base because the later checks count from it: 3 gifts add 30, the last 2 bring
        // it to 50.
        var friend = npcs.GetNpcFriend(Elder);
        // As the dialogue's gift choice opens it.
        Show(BagItems(i => i.ItemTemplate!.Type == (int)EItemType.friend), EChooseType.GiveGift, npcId: Elder);
        Assert.Equal("5", Cell(ShownCells().Single(), "txt_num"));
        Pick(ItemRig.Knots);
        var gifts = Ui.Screen<UIGifts>();
        Assert.True(gifts.Owner.ActiveSelf && Chooser.Owner.ActiveSelf);
        Assert.Equal(Elder, gifts.NpcId);
        var slider = Ui.Find(gifts, UIGifts.IdSlider);
        var s = slider.GetComponent<Slider>()!;
        Assert.Equal((1f, 5f, 1f), (s.MinValue, s.MaxValue, s.Value));
        Assert.Equal(("1", "好感度：10"), (UiDriver.Text(Ui.Find(gifts, UIGifts.IdAmount)), UiDriver.Text(Ui.Find(gifts, UIGifts.IdAffinity))));
        Assert.Equal(3f, Ui.Slide(slider, 3));
        Assert.Equal(("3", "好感度：30"), (UiDriver.Text(Ui.Find(gifts, UIGifts.IdAmount)), UiDriver.Text(Ui.Find(gifts, UIGifts.IdAffinity))));
        Ui.Click(gifts, UIGifts.IdGive);
        Assert.False(gifts.Owner.ActiveSelf);
        var sent = _r.SentRequest<C2s_MapGifts>(C2s_MapGifts.Id);
        Assert.Equal((Elder, ItemRig.Knots, 3), (sent.npcid, sent.itemid, sent.num));

        _r.Until(() => npcs.GetNpcFriend(Elder) == friend + 30, "the gift reply");
        _r.Until(() => Chooser.Owner.ActiveSelf && ShownCells().Count == 1 && Cell(ShownCells()[0], "txt_num") == "2", "the chooser with what is left");
        Assert.Contains(("您和<color=#00ff00>村长</color>的好感度增加<color=#00ff00>30</color>", Color.white), _r.Toasts);

        // The last two: the slider's range ends at the stack.
        Pick(ItemRig.Knots);
        Assert.Equal(2f, Ui.Slide(slider, 2));
        Ui.Click(gifts, UIGifts.IdGive);
        _r.Until(() => npcs.GetNpcFriend(Elder) == friend + 50 && Chooser.Owner.ActiveSelf && ShownCells().Count == 0, "the last gift given");
        Assert.True(Ui.Find(Chooser, IdEmpty).ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_gift_stack_of_none_or_fewer_offers_no_amount_and_sends_nothing(int count)
    {
        // Set on the server's role before Enter, so the bag the client receives on entering
        // already carries the count.
        _r.H.W.Services.Game.World.Roles["20040"].Bags.Find(b => b.id == ItemRig.Knots)!.num = count;
        _r.Enter();
        Show(BagItems(i => i.ItemTemplate!.Type == (int)EItemType.friend), EChooseType.GiveGift, npcId: 1);
        Pick(ItemRig.Knots);
        var gifts = Ui.Screen<UIGifts>();
        // A count of -3 gives the same 0 as an empty stack, so neither the amount nor the affinity
        // goes negative.
        Assert.Equal(0f, Ui.Find(gifts, UIGifts.IdSlider).GetComponent<Slider>()!.Value);
        Assert.Equal(("0", "好感度：0"), (UiDriver.Text(Ui.Find(gifts, UIGifts.IdAmount)), UiDriver.Text(Ui.Find(gifts, UIGifts.IdAffinity))));
        Ui.Click(gifts, UIGifts.IdGive);
        // The warning shows that the click reached the give handler and was turned down there,
        // which a bare count of zero requests would not tell.
        Assert.True(_r.H.W.T.Log.Contains(LogLevel.Warning, "gift not sent: amount 0 of item " + ItemRig.Knots));
        _r.H.Heard();
        Assert.Equal(0, _r.Sent(C2s_MapGifts.Id));
    }

    /// <summary>
    /// A null result means that no chooser opened, and fails the test at once. npcId serves the
    /// gift picks, roleId and hateType the plot pick; the others leave the defaults.
    /// </summary>
    private static void Show(List<ItemEntity> items, EChooseType type, int npcId = 0, string roleId = "", int hateType = 0)
        => Assert.NotNull(UIChooseItem.Show(items, type, npcId, roleId, hateType));
}
