/*
 * Plays the three workshop tabs from the hub: a tab is opened, items are picked in the chooser, a
 * button is pressed, and toasts, sounds, labels, bag and sent frames are checked. SmithRig does
 * the picking and waits for the progress bar; making, refining and the ingot road of inheriting
 * send at the end of that bar, the silver road of inheriting at once. Making, refining and
 * inheriting are panels 0, 1 and 2 of the window. Theories cover the order of the checks and their
 * limits, and two call the rate line and the local refine directly without using the window.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Items;

/// <summary>The workshop played from the hub against the local game: making, refining and inheriting.</summary>
[Collection(Collections.World)]
public sealed class WorkshopTests : IDisposable
{
    private readonly SmithRig _s = new();
    public void Dispose() => _s.Dispose();

    private UiDriver Ui => _s.Ui;
    private static BagModel Bag => SmithRig.Bag;

    /// <summary>
    /// Tab 0 is showing when the window opens, so only another tab needs a touch.
    /// </summary>
    private UIWorkshop Open(int tab = 0)
    {
        _s.Enter();
        Ui.Click(HubRig.Hub, UIMain.IdWorkshop);
        var w = Ui.Screen<UIWorkshop>();
        if (tab != 0) _s.Tab(w, tab);
        return w;
    }

    /// <summary>
    /// Goes from the refusals to a finished make. The book with three materials is picked before
    /// the one with two, so that leftovers of the first would be seen in the rows of the second.
    /// </summary>
    [Fact]
    public void Making_picks_a_book_runs_its_bar_sends_the_make_and_clears_the_tab()
    {
        var w = Open();
        Assert.Equal(0, w.curIndex);
        Assert.Equal(("1000", "50"), (_s.Text(w, UIWorkshop.IdMoney), _s.Text(w, UIWorkshop.IdGold)));
        var make = (UIMakePanel)w.panels[0]!;
        Ui.Click(w, UIMakePanel.IdMakeButton);
        Assert.Equal((UIMakePanel.ChooseFirst, Color.white), _s.Toasts[^1]);
        Assert.False(_s.Bar.Running);

        var choose = Ui.Find(w, UIMakePanel.IdChoose);
        // The row widgets are fetched once and read after each pick, as the panel fills the same
        // rows again.
        var mats = Ui.Find(w, UIMakePanel.IdMats).GetComponent<UIParams>()!.ListParam.Select(o => o.GetComponent<UIParams>()!).ToList();
        Ui.Click(choose);
        Assert.Equal(new long[] { 4233, 4234 }, _s.Offered(UIChooseItem.EChooseType.Item).Select(i => i.Id));
        // Three materials, the last one short.
        _s.Pick(4234);
        Assert.Equal(new[] { true, true, true, false }, mats.Select(m => m.ListParam[0].ActiveSelf));
        Assert.Equal(Color.red, mats[2].GetComponentFromList<UiText>("count")!.Color);
        Ui.Click(w, UIMakePanel.IdMakeButton);
        // Silver suffices here, so the refusal comes from the third material, the one drawn in
        // red.
        Assert.Equal((ErrorInfo.GetErrorInfo(20), Color.red), _s.Toasts[^1]);

        // Two materials: the third row of the earlier book shows no more.
        Ui.Click(choose);
        _s.Pick(4233);
        Assert.Equal(new[] { true, true, false, false }, mats.Select(m => m.ListParam[0].ActiveSelf));
        Assert.Equal(("3", "铁锭x2"), (SmithRig.Part(mats[0], "count"), SmithRig.Part(mats[0], "item")));
        Assert.Equal(Color.green, mats[1].GetComponentFromList<UiText>("count")!.Color);
        Assert.Equal("消耗银两：300", _s.Text(w, UIMakePanel.IdCost));
        Assert.Equal("玉佩图纸", SmithRig.Part(Ui.Find(w, UIMakePanel.IdChoose).GetComponent<UIParams>()!, "name"));

        // Counted before the press, so that the new piece shows as one more whatever the bag held.
        var pieces = Bag.GetEquips().Count;
        Ui.Click(w, UIMakePanel.IdMakeButton);
        Assert.Equal(UIMakePanel.Making, UiDriver.Text(Ui.Find(_s.Bar, UIProcessAction.IdText)));
        // The reply empties the selection, so a null SelectItem marks that it has been handled.
        // The bar's end alone would be too early.
        _s.AfterBar(() => make.SelectItem == null, "the make reply");
        Assert.Equal(("制造成功,获得玉佩", Color.white), _s.Toasts[^1]);
        // The sound is waited for separately, since it need not start in the frame of the toast.
        _s.H.Until(() => _s.PlayedOn(make, UIMakePanel.SuccessSound), "the success sound on the tab");
        Assert.Equal(pieces + 1, Bag.GetEquips().Count);
        // The new piece lies in the bag at level 0 and is not worn.
        Assert.Contains(Bag.GetItems(), i => i is EquipEntity { ItemTemplate.ID: 4211, Lv: 0 } e && !e.IsUse);
        Assert.Equal((0, 1, 8), (Bag.GetItemNum(4202), Bag.GetItemNum(3), Bag.GetItemNum(4200)));
        Assert.True(SmithRig.Shows(choose.GetComponent<UIParams>()!, "plus"));
        // The negated "or" demands that both the chosen book and the price line are hidden.
        Assert.False(choose.GetChild(0)!.ActiveSelf || Ui.Find(w, UIMakePanel.IdCost).ActiveSelf);
        Assert.All(mats, m => Assert.False(m.ListParam[0].ActiveSelf));
        // The make cost 300 of the 1000 silver.
        Assert.Equal("700", _s.Text(w, UIWorkshop.IdMoney));
    }

    /// <summary>
    /// The silver is changed between pick and press. 4234 also lacks a material, so error 10 at 99
    /// silver shows that silver is checked first. For 4233, priced 300, having 299 at the press is
    /// refused though the pick was made with 1000, while exactly 300 passes though the pick was
    /// made with 299.
    /// </summary>
    [Theory]
    [InlineData(4234, 99, 99, 10)]
    [InlineData(4234, 1000, 1000, 20)]
    [InlineData(4233, 1000, 299, 10)]
    [InlineData(4233, 299, 300, 0)]
    public void Making_checks_silver_then_materials_from_the_role_and_bag_at_the_press(long book, int goldAtPick, int goldAtPress, int refusal)
    {
        var w = Open();
        HubRig.Role.Gold = goldAtPick;
        Ui.Click(w, UIMakePanel.IdChoose);
        _s.Pick(book);
        HubRig.Role.Gold = goldAtPress;
        Ui.Click(w, UIMakePanel.IdMakeButton);
        Assert.Equal(refusal == 0, _s.Bar.Running);
        if (refusal != 0) Assert.Equal((ErrorInfo.GetErrorInfo(refusal), Color.red), _s.Toasts[^1]);
    }

    /// <summary>
    /// Needs the refining tab open. Picking replaces a piece chosen earlier, so a test can go on to
    /// another piece without leaving the tab.
    /// </summary>
    private UIUpgradePanel Refining(UIWorkshop w, long piece)
    {
        var tab = (UIUpgradePanel)w.panels[1]!;
        Ui.Click(w, UIUpgradePanel.IdEquip);
        _s.Pick(piece);
        return tab;
    }

    [Fact]
    public void Refining_reports_each_outcome_with_its_sound_and_keeps_only_the_luck_stacks_still_held()
    {
        var w = Open(1);
        var tab = (UIUpgradePanel)w.panels[1]!;
        Ui.Click(w, UIUpgradePanel.IdUpgradeButton);
        Assert.Equal((UIMakePanel.ChooseFirst, Color.white), _s.Toasts[^1]);
        // Without a chosen piece a luck slot opens no chooser.
        Ui.Click(tab._matList[0].Owner);
        Assert.False(Ui.Screen<UIChooseItem>().Owner.ActiveSelf);

        Ui.Click(w, UIUpgradePanel.IdEquip);
        var offered = _s.Offered(UIChooseItem.EChooseType.Item).Cast<EquipEntity>().ToList();
        // Worn pieces come first. The sort is stable, so comparing the list with its own sorted
        // copy tests just that, whatever the order within the two groups.
        Assert.Equal(offered.OrderByDescending(e => e.IsUse).Select(e => e.Id), offered.Select(e => e.Id));
        Assert.True(offered[0].IsUse);
        // 4225 is at level 10, as the inherit test shows by passing that level on, and is not
        // offered for refining.
        Assert.DoesNotContain(offered, e => e.Id == 4225);
        _s.Pick(4221);
        var rate = Ui.Find(w, UIUpgradePanel.IdRate);
        Assert.Equal("成功率：100%", UiDriver.Text(rate));
        var mat = Ui.Find(w, UIUpgradePanel.IdMat).GetComponent<UIParams>()!;
        Assert.Equal(("精钢x2", "9"), (SmithRig.Part(mat, "txt_name"), SmithRig.Part(mat, "count")));

        // Two luck slots filled from two stacks of the same item, the first of one item only.
        Ui.Click(tab._matList[0].Owner);
        Assert.Equal(new long[] { 4231, 4232, 4236 }, _s.Offered(UIChooseItem.EChooseType.Item).Select(i => i.Id));
        _s.Pick(4231);
        Ui.Click(tab._matList[1].Owner);
        // A stack already lying in one slot is not offered for the other, so the same stack cannot
        // be chosen twice.
        Assert.Equal(new long[] { 4232, 4236 }, _s.Offered(UIChooseItem.EChooseType.Item).Select(i => i.Id));
        _s.Pick(4232);
        // The two luck items add 15 points each to 100, and the line shows the sum without a cap.
        Assert.Equal("成功率：130%", UiDriver.Text(rate));
        Ui.Click(w, UIUpgradePanel.IdUpgradeButton);
        // Any refine toast ends the wait; the exact outcome is checked afterwards, so a wrong one
        // fails with a clear comparison instead of a timeout.
        _s.AfterBar(() => _s.Toasts[^1].Text.StartsWith("精炼", StringComparison.Ordinal), "the refine reply");
        var request = _s.H.Peer.Frames.Last(f => f.MsgId == C2s_EquipLevelUp.Id).ReadRequest<C2s_EquipLevelUp>();
        Assert.Equal(4221L, request.equipId);
        Assert.Equal(new long[] { 4231, 4232 }, request.lucks);
        // The toast gives the change, not the new level: the piece goes from 1 to 2, so it reads
        // 1.
        Assert.Equal(string.Format(UIUpgradePanel.Up, 1), _s.Toasts[^1].Text);
        _s.H.Until(() => _s.PlayedOn(tab, UIMakePanel.SuccessSound), "the success sound");
        Assert.Equal(2, Bag.GetEquipById(4221)!.Lv);
        Assert.Equal("玉坠+2", SmithRig.Part(Ui.Find(w, UIUpgradePanel.IdEquip).GetComponent<UIParams>()!, "txt_name"));
        // The used-up stack leaves its slot; the other keeps its item with the count now held.
        Assert.Null(tab._matList[0].ObjectParam);
        Assert.Equal(4232, ((ItemEntity)tab._matList[1].ObjectParam!).Id);
        // Two of the 9 materials were used. The 15% left is the share of the one luck item still
        // in its slot, so level 2 itself gives 0.
        Assert.Equal(("7", "成功率：15%"), (SmithRig.Part(mat, "count"), UiDriver.Text(rate)));

        // Level 2 fails keeping the level.
        Ui.Click(tab._matList[1].Owner);
        Ui.Click(w, UIUpgradePanel.IdUpgradeButton);
        _s.AfterBar(() => _s.Toasts[^1].Text == UIUpgradePanel.Same, "the failure keeping the level");
        _s.H.Until(() => _s.PlayedOn(tab, UIMakePanel.FailureSound), "the failure sound");
        Assert.Equal(2, Bag.GetEquipById(4221)!.Lv);

        // Level 3 fails a level down.
        Refining(w, 4226);
        Ui.Click(w, UIUpgradePanel.IdUpgradeButton);
        _s.AfterBar(() => _s.Toasts[^1].Text == string.Format(UIUpgradePanel.Down, -1), "the failure a level down");
        Assert.Equal(2, Bag.GetEquipById(4226)!.Lv);
        // The tab's chosen piece has to follow the reply as well as the bag, or the next refine
        // would start from the old level.
        Assert.Equal(2, tab.Chosen!.Lv);
    }

    /// <summary>
    /// A reply may arrive when the tab no longer shows the piece it belongs to. The toast must
    /// still be right, while the tab must not be filled again.
    /// </summary>
    [Fact]
    public void A_refine_reply_after_the_tab_was_shown_anew_toasts_from_the_piece_as_sent_and_leaves_the_tab_empty()
    {
        var w = Open(1);
        var tab = Refining(w, 4221);
        // The local game is told to give no answer, which leaves the test free to push the reply
        // at the moment it wants.
        _s.Server.Answer<C2s_EquipLevelUp>(C2s_EquipLevelUp.Id, _ => null);
        Ui.Click(w, UIUpgradePanel.IdUpgradeButton);
        // The request leaves only after the bar, so the frame itself is waited for.
        _s.H.Until(() => _s.H.Peer.Frames.Any(f => f.MsgId == C2s_EquipLevelUp.Id), "the refine sent");
        // Another message of the server ends the wait before the refine reply comes.
        _s.H.Peer.Push(new S2c_ChangeTitle { targetTitleId = 1 });
        _s.H.Until(() => !_s.H.W.Dialogs.WaitShown && _s.Toasts[^1].Text == "称号设置成功", "the wait ended by another reply");
        // Leaving the tab and coming back clears the chosen piece.
        _s.Tab(w, 0);
        _s.Tab(w, 1);
        Assert.Null(tab.Chosen);
        _s.H.Peer.Push(new S2c_EquipLevelUp { success = true, updateEquip = new S_Equip { id = 4221, tempId = 4212, lv = 2 } });
        // The pushed level is 2 and the piece was sent at level 1, so the toast reads 1. With
        // nothing chosen any more, the old level has to come from the piece as sent.
        _s.H.Until(() => _s.Toasts[^1].Text == string.Format(UIUpgradePanel.Up, 1), "the late reply's toast");
        Assert.Null(tab.Chosen);
        Assert.Equal("", UiDriver.Text(Ui.Find(w, UIUpgradePanel.IdRate)));
    }

    [Fact]
    public void The_material_slot_buys_the_missing_material_through_the_buy_dialog_and_the_held_count_follows()
    {
        var w = Open(1);
        // With no piece chosen there is no material to buy, so the slot opens nothing.
        Ui.Click(w, UIUpgradePanel.IdMat);
        Assert.False(Ui.Screen<UIItemBuy>().Owner.ActiveSelf);
        Refining(w, 4227);
        var mat = Ui.Find(w, UIUpgradePanel.IdMat).GetComponent<UIParams>()!;
        Assert.Equal("9", SmithRig.Part(mat, "count"));
        Ui.Click(mat.Owner);
        var buy = Ui.Screen<UIItemBuy>();
        Assert.True(buy.Owner.ActiveSelf);
        Assert.Equal((BuyType.Workshop, 4200), (buy.Road, buy.Goods!.Template.ID));
        Ui.Click(buy, UIItemBuy.IdBuy);
        // One is bought, so 9 becomes 10 without picking the piece again; the choice has to
        // survive the purchase.
        _s.H.Until(() => SmithRig.Part(mat, "count") == "10", "the held count after the purchase");
        Assert.Equal(4227, ((UIUpgradePanel)w.panels[1]!).Chosen!.Id);

        // A material not sold by quick purchase does nothing.
        Refining(w, 4222);
        Assert.Equal(("寒铁x1", "0"), (SmithRig.Part(mat, "txt_name"), SmithRig.Part(mat, "count")));
        Assert.Equal(Color.red, mat.GetComponentFromList<UiText>("count")!.Color);
        Ui.Click(mat.Owner);
        Assert.False(buy.Owner.ActiveSelf);
        // None of the one needed is held, so the press ends in the same error as a make short of
        // materials.
        Ui.Click(w, UIUpgradePanel.IdUpgradeButton);
        Assert.Equal((ErrorInfo.GetErrorInfo(20), Color.red), _s.Toasts[^1]);
    }

    /// <summary>
    /// The rate is a fraction shown as a whole percentage. The float sum 0.35 + 0.1 is not exactly
    /// 0.45 but must read 45, and half a percent reads 1, not 0. A null bonus leaves out the
    /// coloured part. NaN, infinity and 1e30 must give a text too, the last one a limited number
    /// without an exponent.
    /// </summary>
    [Theory]
    [InlineData(0.35f + 0.1f, null, "成功率：45%")]
    [InlineData(0.35f + 0.1f, 0.05f, "成功率：45<color=#00ff00>+5</color>%")]
    [InlineData(0.8f, null, "成功率：80%")]
    [InlineData(0f, 0.05f, "成功率：0<color=#00ff00>+5</color>%")]
    [InlineData(0.005f, null, "成功率：1%")]
    [InlineData(float.NaN, float.PositiveInfinity, "成功率：NaN<color=#00ff00>+Infinity</color>%")]
    [InlineData(1e30f, null, "成功率：100000000000000%")]
    public void The_rate_line_shows_the_vip_bonus_beside_the_rate(float rate, float? vip, string text)
        => Assert.Equal(text, UIUpgradePanel.RateLine(rate, vip));

    /// <summary>
    /// Rates of 0 and 1 and ranges with equal ends leave nothing to chance, and the seed is fixed
    /// besides. Success adds one level, failure takes off the drop, and a drop of 2 from level 0
    /// stays at 0.
    /// </summary>
    [Theory]
    [InlineData(5, 1.0, 0, 0, true, 6)]
    [InlineData(5, 0.0, 1, 1, false, 4)]
    [InlineData(5, 0.0, 0, 0, false, 5)]
    [InlineData(0, 0.0, 2, 2, false, 0)]
    public void The_local_game_refines_against_the_rate_and_drops_within_the_rows_range(int lv, double rate, int downMin, int downMax, bool success, int after)
        => Assert.Equal((success, after), LocalGame.Refine(lv, rate, downMin, downMax, new Random(LocalGame.ForgeSeed)));

    /// <summary>
    /// The receiving piece has to be picked first, as the giving slot opens no chooser without it.
    /// </summary>
    private void Inherit(UIWorkshop w, long need, long giving)
    {
        Ui.Click(w, UIInheritPanel.IdNeed);
        _s.Pick(need);
        Ui.Click(w, UIInheritPanel.IdInherit);
        _s.Pick(giving);
    }

    /// <summary>
    /// The price for the giving piece is 900 silver or 45 ingots, so the rows stand one below it
    /// (899, 44) and exactly at it. The rows without a piece set both moneys to 0 on the ingot
    /// road, which shows that missing pieces are reported before missing money. The last two rows
    /// set the other money to 0, so a road must look at its own money alone.
    /// </summary>
    public static TheoryData<bool, long, long, int, int, string?> InheritChecks => new()
    {
        // ingot road, receiving piece, giving piece (0 none), silver, ingots at the press -> refusal (none: it goes on)
        { false, 0, 0, 1000, 50, UIInheritPanel.NoNeed },
        { true, 0, 0, 0, 0, UIInheritPanel.NoNeed },
        { false, 4224, 0, 1000, 50, UIInheritPanel.NoGiving },
        { true, 4224, 0, 0, 0, UIInheritPanel.NoGiving },
        { false, 4224, 4223, 899, 50, UIInheritPanel.NoMoney },
        { true, 4224, 4223, 1000, 44, UIInheritPanel.NoGold },
        { false, 4224, 4223, 900, 0, null },
        { true, 4224, 4223, 0, 45, null },
    };

    [Theory]
    [MemberData(nameof(InheritChecks))]
    public void Inheriting_checks_the_receiving_piece_then_the_giving_piece_then_the_roads_own_money(bool ingots, long need, long giving, int gold, int stone, string? refusal)
    {
        var w = Open(2);
        // An id of 0 leaves the slot empty, which a real pick could not do.
        if (need != 0)
        {
            Ui.Click(w, UIInheritPanel.IdNeed);
            _s.Pick(need);
        }
        if (giving != 0)
        {
            Ui.Click(w, UIInheritPanel.IdInherit);
            _s.Pick(giving);
        }
        (HubRig.Role.Gold, HubRig.Role.Stone) = (gold, stone);
        // Picking may have left toasts behind; counting them here lets the refusal be checked as
        // the single new one.
        var before = _s.Toasts.Count;
        Ui.Click(w, ingots ? UIInheritPanel.IdGoldButton : UIInheritPanel.IdMoneyButton);
        // The request goes out with the waiting indicator: none shown, nothing sent.
        var sending = _s.H.W.Dialogs.WaitShown;
        if (refusal != null)
        {
            Assert.Equal((refusal, Color.red), Assert.Single(_s.Toasts.Skip(before)));
            Assert.False(_s.Bar.Running || sending);
        }
        else if (ingots)
        {
            // The ingot road sends only at the bar's end.
            Assert.True(_s.Bar.Running);
            Assert.False(sending);
        }
        else
        {
            Assert.False(_s.Bar.Running);
            Assert.True(sending);
            // The indicator shows that a request was started; the frame is then awaited to check
            // its contents. The silver road sends moneyType 0.
            _s.H.Until(() => _s.H.Peer.Frames.Any(f => f.MsgId == C2s_EquipInherit.Id), "the silver inherit");
            var request = _s.H.Peer.Frames.Single(f => f.MsgId == C2s_EquipInherit.Id).ReadRequest<C2s_EquipInherit>();
            Assert.Equal((need, giving, 0), (request.equipId, request.matEquipId, request.moneyType));
        }
    }

    /// <summary>
    /// Runs both roads one after the other in one window, so the second starts from the levels and
    /// the money the first has left.
    /// </summary>
    [Fact]
    public void Both_inherit_roads_move_the_level_the_silver_one_at_once_the_ingot_one_after_its_bar()
    {
        var w = Open(2);
        var tab = (UIInheritPanel)w.panels[2]!;
        Ui.Click(w, UIInheritPanel.IdInherit);
        Assert.Equal((UIInheritPanel.NoNeed, Color.red), _s.Toasts[^1]);
        Assert.False(Ui.Screen<UIChooseItem>().Owner.ActiveSelf);
        Ui.Click(w, UIInheritPanel.IdMoneyButton);
        Assert.Equal((UIInheritPanel.NoNeed, Color.red), _s.Toasts[^1]);

        Ui.Click(w, UIInheritPanel.IdNeed);
        var needs = _s.Offered(UIChooseItem.EChooseType.Item).Cast<EquipEntity>().ToList();
        Assert.All(needs, e => Assert.Equal(0, e.Lv));
        Assert.Equal(needs.OrderByDescending(e => e.IsUse).Select(e => e.Id), needs.Select(e => e.Id));
        _s.Pick(4224);
        // The price depends on the giving piece, so it stays hidden while only the receiving one
        // is chosen.
        Assert.False(Ui.Find(w, UIInheritPanel.IdMoney).ActiveSelf);
        Ui.Click(w, UIInheritPanel.IdGoldButton);
        Assert.Equal((UIInheritPanel.NoGiving, Color.red), _s.Toasts[^1]);
        Ui.Click(w, UIInheritPanel.IdInherit);
        // Level 7 is not offered; 8 or more of the same cell type is.
        Assert.Equal(new long[] { 4223, 4225 }, _s.Offered(UIChooseItem.EChooseType.Item).Select(i => i.Id).Order());
        _s.Pick(4223);
        Assert.Equal(("消耗银两：900", "消耗元宝：45"), (_s.Text(w, UIInheritPanel.IdMoney), _s.Text(w, UIInheritPanel.IdGold)));

        Ui.Click(w, UIInheritPanel.IdMoneyButton);
        Assert.False(_s.Bar.Running);
        // The reply clears the chosen pieces, so a null NeedEquip marks that it has been handled.
        _s.H.Until(() => tab.NeedEquip == null, "the silver inherit reply");
        Assert.Equal((UIInheritPanel.Done, Color.green), _s.Toasts[^1]);
        _s.H.Until(() => _s.PlayedOn(tab, UIMakePanel.SuccessSound), "the success sound");
        // The level moves rather than being copied: the receiver gets 9 and the giver falls to 0.
        // The silver falls from 1000 to 100.
        Assert.Equal((9, 0), (Bag.GetEquipById(4224)!.Lv, Bag.GetEquipById(4223)!.Lv));
        Assert.Equal("100", _s.Text(w, UIWorkshop.IdMoney));
        Assert.False(Ui.Find(w, UIInheritPanel.IdMoney).ActiveSelf);

        // Ingots exactly as many as the price: the bar runs, then the pieces chosen at its end are sent.
        Inherit(w, 4223, 4225);
        Assert.Equal("消耗元宝：50", _s.Text(w, UIInheritPanel.IdGold));
        // The 100 silver left do not cover this price, so the silver road refuses and the chosen
        // pieces stay for the ingot road.
        Ui.Click(w, UIInheritPanel.IdMoneyButton);
        Assert.Equal((UIInheritPanel.NoMoney, Color.red), _s.Toasts[^1]);
        Ui.Click(w, UIInheritPanel.IdGoldButton);
        Assert.Equal(UIInheritPanel.Inheriting, UiDriver.Text(Ui.Find(_s.Bar, UIProcessAction.IdText)));
        _s.H.Heard();
        // The silver request sent earlier is among the frames too, so only those with moneyType 1
        // are looked for while the bar runs.
        Assert.DoesNotContain(_s.H.Peer.Frames, f => f.MsgId == C2s_EquipInherit.Id && f.ReadRequest<C2s_EquipInherit>().moneyType == 1);
        _s.AfterBar(() => tab.NeedEquip == null, "the ingot inherit reply");
        Assert.Equal((10, 0), (Bag.GetEquipById(4223)!.Lv, Bag.GetEquipById(4225)!.Lv));
        // The price of 50 takes exactly the 50 ingots held at the start, as the silver road used
        // none.
        Assert.Equal("0", _s.Text(w, UIWorkshop.IdGold));
    }
}
