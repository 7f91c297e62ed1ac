/*
 * Checks the warehouse window, its chooser and the item tip by touching widgets and reading back
 * cells, toasts, client models, sent frames and the local game's world. A test gets its own hub
 * rig, enters the hub and usually opens the window directly through Open; one test goes through
 * the dialogue instead. Replies arrive some frames after a press, so a test waits with Until for a
 * visible effect before it asserts. The expected numbers build on the role's starting state of 28
 * entries in a room of 30, with 120 ingots.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;
using Tests.Progress;

namespace Tests.Items;

/// <summary>
/// The warehouse of the sample role (room 30 holding 28 entries, three of them pieces) played through its widgets
/// against the local game.
/// </summary>
[Collection(Collections.World)]
public sealed class WareHouseTests : IDisposable
{
    private readonly HubRig _h = new();
    public void Dispose() => _h.Dispose();

    private UiDriver Ui => _h.Ui;
    private LocalGame Game => _h.W.Services.Game;
    /// <summary>
    /// Windows and models are looked up at each access through static managers, so these can be
    /// read only after the hub has been entered.
    /// </summary>
    private static UIWareHouse House => Mgrs.UiMgr.GetUI<UIWareHouse>()!;
    private static UIWareHouseChooseItem Chooser => Mgrs.UiMgr.GetUI<UIWareHouseChooseItem>()!;
    private static StoreModel Store => Mgrs.ModelMgr.GetModel<StoreModel>()!;
    private static BagModel Bag => Mgrs.ModelMgr.GetModel<BagModel>()!;
    private IReadOnlyList<(string Text, Color Color)> Toasts => _h.Toasts;

    private UIWareHouse Open()
    {
        _h.Enter();
        return Ui.Open<UIWareHouse>();
    }

    /// <summary>
    /// The label as drawn, not the model's count, so a missing redraw shows up in the tests.
    /// </summary>
    private string Used => UiDriver.Text(Ui.Find(House, UIWareHouse.IdUsed));

    /// <summary>
    /// Ids in cell order. Empty cells hold no ItemEntity and drop out through OfType, so the length
    /// is the number of occupied cells.
    /// </summary>
    private static List<long> Filled() => House.Cells.Select(c => c.ObjectParam).OfType<ItemEntity>().Select(i => i.Id).ToList();

    /// <summary>
    /// The toggle is found by its intParam, not its position, so reordering the tabs does not break
    /// the tests. First throws if no toggle carries the type.
    /// </summary>
    private void Tab(EBagType type)
        => Ui.Click(Ui.Find(House, UIWareHouse.IdTabs).GetComponentsInChildren<UIToggle>().First(t => t.intParam == (int)type).Owner);

    /// <summary>
    /// Both waiting indicators have to be gone. The pattern also holds when UIWait has no instance
    /// yet.
    /// </summary>
    private void Settle() => _h.Until(() => !_h.W.Dialogs.WaitShown && UIWait.Instance is not { IsWaiting: true }, "the replies taken");

    /// <summary>
    /// Inactive cells are left out before the cast, since they may hold no item.
    /// </summary>
    private List<long> Candidates() => Chooser.Cells.Where(c => c.Owner.ActiveSelf).Select(c => ((ItemEntity)c.ObjectParam!).Id).ToList();

    /// <summary>
    /// Touching a candidate selects it and touching it again takes it back. First throws when the
    /// item is not offered, so a pick also proves the offer.
    /// </summary>
    private void Pick(long id) => Ui.Click(Chooser.Cells.First(c => c.Owner.ActiveSelf && ((ItemEntity)c.ObjectParam!).Id == id).Owner);

    [Fact]
    public void The_dialogues_warehouse_choice_opens_it_on_the_all_tab_with_a_cell_for_each_place_of_room()
    {
        _h.Enter();
        _h.OpenTalk(ChoiceActionTests.MasterAt, i => i is MapItemNpc { Ntemplate.ID: 3900 });
        _h.Pick("镖局差事");
        _h.Pick("其七");
        _h.Pick("仓库");
        Assert.True(House.Owner.ActiveSelf);
        Assert.Equal(((int)EBagType.all, 30, "容量：28/30"), (House.CurToggle, House.Cells.Count, Used));
        Assert.Equal(Store.GetItems().Select(i => i.Id), Filled());
        // Entry 3001 is a stack of 10 and shows its count; 3002 is a single piece, whose count
        // label stays hidden.
        var stack = House.Cells.First(c => c.ObjectParam is ItemEntity { Id: 3001 });
        Assert.Equal(("10", true), (UiDriver.Text(stack.ListParam[1]), stack.ListParam[1].ActiveSelf));
        Assert.False(House.Cells.First(c => c.ObjectParam is ItemEntity { Id: 3002 }).ListParam[1].ActiveSelf);
        Assert.False(House.Cells[^1].GameObjectParam!.ActiveSelf);

        // Pieces count once towards the room like any entry; the tab shows them in the first cells of the room.
        Tab(EBagType.equip);
        Assert.Equal(new long[] { 3002, 3003, 3004 }, Filled());
        Assert.Equal((30, "容量：28/30"), (House.Cells.Count, Used));
        Tab(EBagType.skill);
        Assert.Equal(new long[] { 3008, 3009, 3010, 3011, 3012 }, Filled());

        // Closing reopens nothing: the hub beneath stays as it was; the next opening starts on the all tab again.
        Ui.Click(House, UIWareHouse.IdClose);
        Assert.False(House.Owner.ActiveSelf);
        Assert.True(HubRig.Hub.Owner.ActiveSelf);
        Ui.Open<UIWareHouse>();
        // The skill tab was showing before the close, so 28 occupied cells here prove that the tab
        // was reset and not kept.
        Assert.Equal(((int)EBagType.all, 28), (House.CurToggle, Filled().Count));
        Assert.Empty(_h.W.T.Errors);
    }

    /// <summary>
    /// Both extensions are pushed by the server without a request from the client, so the client's
    /// own check of the reply is what is tested.
    /// </summary>
    [Fact]
    public void An_extension_past_the_most_room_is_refused_and_the_most_itself_gets_a_cell_for_each_place()
    {
        Open();
        // Kept before the push to show that the refused reply leaves the ingots alone along with
        // the room.
        var stone = HubRig.Role.Stone;
        _h.Peer.Push(S2c_StoreExtend.Id, 0, Convert.FromHexString("FFFFFF7FFFFFFFFF"));
        _h.Until(() => _h.W.T.Errors.Any(), "the refusal");
        Assert.Equal((30, "容量：28/30", stone), (House.Cells.Count, Used, HubRig.Role.Stone));
        Assert.DoesNotContain((UIWareHouse.Extended, Color.green), Toasts);

        // The limit is read from the template, so the test follows a change of the data. A room
        // exactly at the limit has to be accepted.
        var most = GameModel.Template!.StoreMaxNum;
        _h.Peer.Push(new S2c_StoreExtend { storeCount = most, currStone = stone });
        _h.Until(() => Toasts.Contains((UIWareHouse.Extended, Color.green)), "the extension");
        Assert.Equal((most, $"容量：28/{most}"), (House.Cells.Count, Used));
        Assert.All(House.Cells, c => Assert.True(c.Owner.ActiveSelf));
    }

    [Fact]
    public void The_put_in_chooser_offers_the_tabs_storable_items_holds_the_free_room_and_closes_on_the_reply()
    {
        Open();
        Tab(EBagType.skill);
        Ui.Click(House, UIWareHouse.IdPutIn);
        Assert.True(Chooser.Owner.ActiveSelf);
        // The chooser follows the tab open in the warehouse: under the skill tab only 1004
        // qualifies, under the all tab eight items do.
        Assert.Equal(new long[] { 1004 }, Candidates());
        Ui.Click(Chooser, UIWareHouseChooseItem.IdClose);

        Tab(EBagType.all);
        Ui.Click(House, UIWareHouse.IdPutIn);
        // The medicine, token and copied book of the bag cannot be stored.
        Assert.Equal(new long[] { 1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008 }, Candidates());
        Ui.Click(Chooser, UIWareHouseChooseItem.IdPutIn);
        Assert.Equal(("请选择要放入的道具", Color.red), Toasts[^1]);

        // Free room is 30 - 28 = 2. 1001 and 1003 fill it, so 1005 is refused; touching 1001 again
        // frees one place and 1005 then fits, which leaves 1003 and 1005 in the order picked.
        Pick(1001);
        Pick(1003);
        Pick(1005);
        Assert.Equal(("仓库已满，请重新选择再试", Color.red), Toasts[^1]);
        Pick(1001);
        Pick(1005);
        Assert.Equal(new long[] { 1003, 1005 }, Chooser.Prepared);
        Assert.Equal(2, Chooser.Cells.Count(c => c.GetComponentFromList("img_check")!.ActiveSelf));

        Ui.Click(Chooser, UIWareHouseChooseItem.IdPutIn);
        Assert.Equal(new long[] { 1003, 1005 }, ((C2s_StoreIn)_h.Peer.NextRequest(C2s_StoreIn.Id)).itemids);
        _h.Until(() => !Chooser.Owner.ActiveSelf, "the chooser closed by the reply");
        Assert.Equal((UIWareHouse.PutIn, Color.green), Toasts[^1]);
        Assert.Equal("容量：30/30", Used);
        // Stored entries go to the end in the order sent, and 28 + 2 fills the room.
        Assert.Equal(new long[] { 1003, 1005 }, Filled().TakeLast(2));
        Assert.Null(Bag.GetItemById(1003));
        // 1005 has to arrive as an EquipEntity: a piece keeps its kind when it changes from bag to
        // warehouse.
        Assert.IsType<EquipEntity>(Store.GetItems().Last());

        // The next opening forgets the selection; with no room left the first pick is refused.
        Ui.Click(House, UIWareHouse.IdPutIn);
        Assert.Empty(Chooser.Prepared);
        Pick(1001);
        Assert.Equal(("仓库已满，请重新选择再试", Color.red), Toasts[^1]);
    }

    [Fact]
    public void A_refused_put_in_toasts_the_servers_text_and_keeps_the_chooser_and_its_selection()
    {
        Open();
        // The scripted answer must be in place before the press, as it replaces the local game's
        // own handling of the request.
        Game.Server.Answer(C2s_StoreIn.Id, new S2c_StoreIn(), (int)ErrorType.STORE_NOT_ENOUGH);
        Ui.Click(House, UIWareHouse.IdPutIn);
        Pick(1007);
        Ui.Click(Chooser, UIWareHouseChooseItem.IdPutIn);
        _h.Until(() => Toasts.Count > 0 && Toasts[^1] == (ErrorInfo.GetErrorInfo(60), Color.red), "the refusal");
        // Some more frames are run so that a chooser closing late, after the toast, would still be
        // caught.
        _h.W.T.Frames(3);
        Assert.True(Chooser.Owner.ActiveSelf);
        Assert.Equal(new long[] { 1007 }, Chooser.Prepared);
        Assert.Equal("容量：28/30", Used);
    }

    /// <summary>
    /// Follows one piece through the client's warehouse, the client's bag and the server's role, so
    /// that it ends up in the bag and is gone from both warehouses.
    /// </summary>
    [Fact]
    public void The_tip_of_a_stored_piece_takes_it_out_and_it_is_back_in_the_bag()
    {
        Open();
        Ui.Click(House.Cells.First(c => c.ObjectParam is ItemEntity { Id: 3003 }).Owner);
        var tip = ItemRig.Tip;
        Assert.Equal((UIItemTip.EItemTipsType.WareHouse, 3003L), (tip.TipsType, tip.Item!.Id));
        Ui.Click(tip, UIItemTip.IdReturn);
        _h.Until(() => !tip.Owner.ActiveSelf, "the tip closed by the reply");
        Assert.Equal((UIWareHouse.TakenOut, Color.green), Toasts[^1]);
        Assert.Equal("容量：27/30", Used);
        Assert.DoesNotContain(3003L, Filled());
        Assert.IsType<EquipEntity>(Bag.GetItems().Single(i => i.Id == 3003));
        Assert.False(Game.World.Roles["20001"].StoreEquips.ContainsKey(3003));

        // An empty cell opens nothing.
        Ui.Click(House.Cells[^1].Owner);
        Assert.False(tip.Owner.ActiveSelf);
    }

    [Fact]
    public void Taking_a_piece_out_draws_again_the_cells_from_its_place_on_and_leaves_those_before_it()
    {
        Open();
        var filled = House.Cells.Where(c => c.ObjectParam is ItemEntity).ToList();
        var before = filled.Select(c => (ItemEntity)c.ObjectParam!).ToList();
        // The count labels are overwritten with a mark. A cell drawn again loses it, so the mark
        // tells untouched cells from redrawn ones.
        foreach (var cell in filled) UiDriver.MarkText(cell.ListParam[1]);
        var at = filled.FindIndex(c => c.ObjectParam is ItemEntity { Id: 3003 });
        // The piece needs a neighbour on both sides, otherwise one of the two groups checked below
        // would be empty and prove nothing.
        Assert.InRange(at, 1, filled.Count - 2);
        Ui.Click(filled[at].Owner);
        Ui.Click(ItemRig.Tip, UIItemTip.IdReturn);
        _h.Until(() => !ItemRig.Tip.Owner.ActiveSelf, "the tip closed by the reply");
        Assert.All(filled.Take(at), c => Assert.Equal(UiDriver.Mark, UiDriver.Text(c.ListParam[1])));
        // A cell whose new piece shows as the one it held (the same count and pictures) is not drawn again either.
        var moved = Enumerable.Range(at, filled.Count - at - 1).ToList();
        // Compares the entry a cell holds now with the one it held before the move.
        bool Same(int k) => BagCells.LookOf((ItemEntity)filled[k].ObjectParam!) == BagCells.LookOf(before[k]);
        // At least one moved cell has to look different, or the next check would pass without any
        // redraw.
        Assert.Contains(moved, k => !Same(k));
        Assert.All(moved, k => Assert.Equal(Same(k) ? UiDriver.Mark : before[k + 1].Count.ToString(System.Globalization.CultureInfo.InvariantCulture), UiDriver.Text(filled[k].ListParam[1])));
        Assert.Null(filled[^1].ObjectParam);
        Assert.False(filled[^1].GameObjectParam!.ActiveSelf);
    }

    [Fact]
    public void Extending_asks_first_and_then_grows_the_room_and_the_cells()
    {
        Open();
        Ui.Click(House, UIWareHouse.IdExtend);
        Assert.Equal(("提示", "您将花费<color=#00ff00>10</color>元宝"), (_h.W.Dialogs.LastBox!.Title, _h.W.Dialogs.LastBox!.Content));
        // The question alone sends nothing; the request goes out after the confirmation.
        Assert.Equal(0, _h.Peer.Frames.Count(f => f.MsgId == C2s_StoreExtend.Id));
        _h.W.Dialogs.Press("确定");
        _h.Until(() => Toasts.Count > 0 && Toasts[^1] == (UIWareHouse.Extended, Color.green), "the extension");
        // One extension adds 5 places (30 to 35) and takes the 10 ingots named in the question
        // (120 to 110).
        Assert.Equal(("容量：28/35", 35, 110), (Used, House.Cells.Count, HubRig.Role.Stone));
    }

    /// <summary>
    /// The refusal comes from the server after the confirmation, so neither the room nor the ingots
    /// may have been changed ahead of the reply.
    /// </summary>
    [Theory]
    [InlineData((int)ErrorType.MAX_STORE_COUNT)]
    [InlineData((int)ErrorType.STONE_NOT_ENOUGH)]
    public void A_refused_extension_toasts_the_servers_text_and_changes_nothing(int status)
    {
        Open();
        Game.Server.Answer(C2s_StoreExtend.Id, new S2c_StoreExtend(), status);
        Ui.Click(House, UIWareHouse.IdExtend);
        _h.W.Dialogs.Press("确定");
        _h.Until(() => Toasts.Count > 0 && Toasts[^1] == (ErrorInfo.GetErrorInfo(status), Color.red), "the refusal");
        Assert.Equal(("容量：28/30", 30, 120), (Used, House.Cells.Count, HubRig.Role.Stone));
    }

    [Fact]
    public void Extending_at_the_most_or_without_the_ingots_is_refused_before_asking()
    {
        Open();
        // The client's model is changed directly to reach the limit, then set back to 30 so that
        // the second refusal can come only from the ingots: 9 is one less than the price of 10.
        Store.StoreCount = GameModel.Template!.StoreMaxNum;
        Ui.Click(House, UIWareHouse.IdExtend);
        Assert.Equal((ErrorInfo.GetErrorInfo(59), Color.red), Toasts[^1]);
        Store.StoreCount = 30;
        HubRig.Role.Stone = 9;
        Ui.Click(House, UIWareHouse.IdExtend);
        Assert.Equal((ErrorInfo.GetErrorInfo(9), Color.red), Toasts[^1]);
        // No box was ever shown, so both refusals came before the question.
        Assert.Null(_h.W.Dialogs.LastBox);
    }

    [Fact]
    public void The_tidy_throttle_is_the_warehouses_own_and_the_tidy_redraws()
    {
        // The bag is tidied first to start its throttle; a throttle shared with the warehouse
        // would refuse the warehouse's first tidy.
        _h.Enter();
        Ui.Click(HubRig.Hub, UIMain.IdBag);
        Ui.Click(Mgrs.UiMgr.GetUI<UIBag>()!, UIBag.IdTidy);
        Settle();
        Ui.Click(Mgrs.UiMgr.GetUI<UIBag>()!, UIBag.IdClose);

        Ui.Open<UIWareHouse>();
        Ui.Click(House, UIWareHouse.IdTidy);
        // Two merges free two places: 28 - 2 = 26.
        _h.Until(() => Used == "容量：26/30", "the tidy's redraw: two pairs of stacks merged");
        Ui.Click(House, UIWareHouse.IdTidy);
        Assert.Equal((UIBag.TidyTooOften, Color.red), Toasts[^1]);
        Ui.Step(10);
        Ui.Click(House, UIWareHouse.IdTidy);
        // Two requests in all, the first tidy and this one; the refused press in between sent
        // none.
        _h.Until(() => _h.Peer.Frames.Count(f => f.MsgId == C2s_StoreClear.Id) == 2, "the second tidy");
    }
}
