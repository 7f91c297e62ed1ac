/*
 * Plays the duel window as a user would and compares what it shows with the client's RankModel,
 * the requests sent and the local game's role. A test enters through RivalryRig, may adjust the
 * model, and then calls OpenLadder, which asks for the ladder and waits for the window. Panel,
 * Duels and RankM fetch the current objects at each use, so Panel and Duels can be relied on only
 * once the window has been opened.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Progress;

/// <summary>The ranked-duel window opened from the duel ladder's reply and played against the local game.</summary>
[Collection(Collections.World)]
public sealed class DuelTests : IDisposable
{
    private readonly RivalryRig _r = new();
    public void Dispose() => _r.Dispose();

    private UiDriver Ui => _r.Ui;
    private static UILunJianPanel Panel => Mgrs.UiMgr.GetUI<UILunJianPanel>()!;
    private static UILunJian Duels => Panel.Duels!;
    private static RankModel RankM => Mgrs.ModelMgr.GetModel<RankModel>()!;

    /// <summary>Asks for the ladder as the dialogue's duel choice does, and waits for the window the hub opens.</summary>
    private void OpenLadder()
    {
        // Sends rank type 3 with count 0, the request that choice type 25 sends. The rig must have
        // entered first, since the reply is what opens the window.
        GameGlobal.GameNet.GetRank(3, 0);
        _r.H.Until(() => HubRig.Shown<UILunJianPanel>() && !_r.H.W.Dialogs.WaitShown, "the duel window");
        Assert.False(HubRig.Hub.Owner.ActiveSelf);
    }

    private string CountText => UiDriver.Text(Ui.Find(Panel, UILunJian.IdCount));
    private bool BuyShown => Ui.Find(Panel, UILunJian.IdBuy).ActiveInHierarchy;
    /// <summary>
    /// Counts refresh requests only: they carry RefreshCount, while the request that opens the
    /// window carries 0 and is left out.
    /// </summary>
    private int Refreshes => _r.Sent<C2s_Rank>(C2s_Rank.Id).Count(q => q.rankType == 3 && q.count == UILunJian.RefreshCount);

    /// <summary>
    /// The allowance is 5 without the card and 7 with it, and the used duels are taken off only if
    /// the last one was today: 2 used today gives 3/5, while 5 used yesterday gives 5/5. The button
    /// needs both 0 remaining and no purchase today.
    /// </summary>
    public static TheoryData<bool, int, bool, bool, string, bool> Counts => new()
    {
        // last duel today, duels of that day, card running, bought today -> count text, buy button
        { true, 2, false, false, "3/5", false },
        { false, 5, false, false, "5/5", false },
        { true, 5, false, false, "0/5", true },
        { true, 5, false, true, "0/5", false },
        { true, 5, true, false, "2/7", false },
        { true, 7, true, false, "0/7", true },
        { false, 7, true, false, "7/7", false },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_remaining_duels_count_today_and_the_card_and_the_purchase_shows_only_when_none_remain_and_none_was_bought_today(
        bool today, int used, bool card, bool bought, string count, bool buy)
    {
        _r.Enter(card ? RivalryRig.Rival : RivalryRig.LapsedCard);
        // Checks the precondition that the chosen role really has, or lacks, a running card, as
        // the expected allowance depends on it.
        Assert.Equal(card, Mgrs.ModelMgr.GetModel<ShopModel>()!.IsVip());
        var now = DayWatcher.Now;
        // The times and the count are set on the client's model before the window opens, and are
        // taken from DayWatcher's clock so that today means the same day to the test and the
        // client.
        RankM.LjBattleTime = today ? now : now.AddDays(-1);
        RankM.LjDayCount = used;
        RankM.LjBuyTime = bought ? now : now.AddDays(-1);
        OpenLadder();
        Assert.Equal((count, buy), (CountText, BuyShown));
    }

    [Fact]
    public void The_ladder_lists_the_player_among_ten_opponents_and_refreshes_at_most_once_in_two_seconds()
    {
        _r.Enter();
        OpenLadder();
        Assert.Equal(0, Panel.curIndex);
        var rows = UIList.ShownRows(Duels.layout!);
        // Eleven rows: ten opponents and the player, who holds rank 7 and so stands at index 6.
        Assert.Equal(Enumerable.Range(1, 11).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), RivalryRig.Column(Duels.layout!, "txt_rank"));
        var own = rows[6];
        Assert.Equal("燕南天", UiDriver.Text(own.GetComponentFromList("txt_name")!));
        Assert.True(RivalryRig.PartShown(own, "img_self"));
        Assert.False(RivalryRig.PartShown(own, "btn_challenge"));
        Assert.All(rows.Where(r => r != own), r => Assert.True(RivalryRig.PartShown(r, "btn_challenge") && !RivalryRig.PartShown(r, "img_self")));
        Assert.Equal(PlayerText.Sanitize("<b>李寻欢</b>"), UiDriver.Text(rows[7].GetComponentFromList("txt_name")!));
        Assert.Equal("head_1", rows[0].GetComponentFromList<UiImage>("img_icon")!.Sprite?.Name);
        var player = Ui.Find(Panel, UILunJian.IdPlayer).GetComponent<UIParams>()!;
        Assert.Equal(("7", "燕南天", "1100"), (UiDriver.Text(player.GetComponentFromList("txt_rank")!), UiDriver.Text(player.GetComponentFromList("txt_name")!), UiDriver.Text(player.GetComponentFromList("txt_power")!)));
        Assert.Equal("120", UiDriver.Text(Ui.Find(Panel, UILunJianPanel.IdPoints)));
        Assert.Equal(("0/7", true), (CountText, BuyShown));

        // The first refresh of an opening goes at once; a second within two seconds is refused.
        Ui.Click(Panel, UILunJian.IdRefresh);
        _r.H.Until(() => Refreshes == 1 && !_r.H.W.Dialogs.WaitShown, "the refresh");
        Ui.Click(Panel, UILunJian.IdRefresh);
        Assert.Equal((UILunJian.TooOften, Color.red), _r.H.Toasts[^1]);
        // Lets the waiting time run out, after which the next click sends a request again instead
        // of showing the toast.
        Ui.Step(UILunJian.RefreshSeconds);
        Ui.Click(Panel, UILunJian.IdRefresh);
        _r.H.Until(() => Refreshes == 2 && !_r.H.W.Dialogs.WaitShown, "the second refresh");

        // A new day counts the duels afresh.
        RankM.LjBattleTime = DayWatcher.Now.AddDays(-1);
        _r.H.Peer.Push((int)e_player_id.daychange);
        _r.H.Until(() => CountText == "7/7", "the day's duels");
        Assert.False(BuyShown);

        // Each opening starts with the refresh allowed.
        Ui.Step(UILunJian.RefreshSeconds);
        Ui.Click(Panel, UILunJian.IdRefresh);
        _r.H.Until(() => Refreshes == 3 && !_r.H.W.Dialogs.WaitShown, "a refresh");
        // Closed and reopened without stepping the time after the third refresh, so the fourth can
        // go out only because opening resets the wait.
        Ui.Click(Panel, UILunJianPanel.IdClose);
        OpenLadder();
        Ui.Click(Panel, UILunJian.IdRefresh);
        _r.H.Until(() => Refreshes == 4, "the refresh after reopening");
    }

    [Fact]
    public void Buying_duels_asks_first_and_a_challenge_runs_the_duel_to_its_end()
    {
        _r.Enter();
        OpenLadder();
        Ui.Click(Panel, UILunJian.IdBuy);
        var box = _r.H.W.Dialogs.LastBox!;
        Assert.Equal(("提示", "是否购买论剑次数, 需要花费10元宝"), (box.Title, box.Content));
        // The refusal comes first to show that no purchase is sent before the confirmation; the
        // later check for a single request would fail if the cancel had sent one.
        _r.H.W.Dialogs.Press("取消");
        _r.H.Heard();
        Assert.Empty(_r.Sent<C2s_Lj_Buy>(C2s_Lj_Buy.Id));
        Ui.Click(Panel, UILunJian.IdBuy);
        _r.H.W.Dialogs.Press("确定");
        _r.H.Until(() => CountText == "7/7" && !_r.H.W.Dialogs.WaitShown, "the bought duels");
        Assert.Single(_r.Sent<C2s_Lj_Buy>(C2s_Lj_Buy.Id));
        Assert.False(BuyShown);
        Assert.Equal(110, HubRig.Role.Stone);

        var first = UIList.ShownRows(Duels.layout!)[0];
        Ui.Click(first.GetComponentFromList("btn_challenge")!);
        var combat = Ui.Screen<UICombat>();
        _r.H.Until(() => combat.IsChoosing, "the duel");
        Assert.Equal("24611", Assert.Single(_r.Sent<C2s_BattlePvpStart>(C2s_BattlePvpStart.Id)).roleId);
        // The purchase had cleared the used duels, 7/7, so starting this duel brings the day's
        // count to 1 before the fight is over.
        Assert.Equal(1, RankM.LjDayCount);
        // Automatic play lets the fight go on without choices from the test, which only steps the
        // time until the battle reports its end.
        Ui.Click(combat, UICombat.IdAuto);
        var battle = BattleManagerBase.Current!;
        _r.H.W.T.StepUntil(() => battle.gameOver, 6000, "the duel's end");
        // Either result is accepted, since the test does not fix who wins; the expected points
        // below follow the success flag that the client sent.
        _r.H.Until(() => Ui.Screen<UIVictory>().Owner.ActiveSelf || Ui.Screen<UIFailure>().Owner.ActiveSelf, "a result screen");
        var end = Assert.Single(_r.Sent<C2s_BattlePvpEnd>(C2s_BattlePvpEnd.Id));
        Assert.Equal("24611", end.targetRoleId);
        var server = _r.Game.World.Roles["24601"];
        Assert.Equal((server.LjPoint, server.LjDayCount), (RankM.LjPoint, RankM.LjDayCount));
        // A win adds 10 points to the 120 the role began with, and a loss leaves them unchanged.
        Assert.Equal(end.success ? 130 : 120, server.LjPoint);
    }

    [Fact]
    public void The_exchange_lists_every_exchange_row_and_buys_through_the_buy_dialog_refreshing_the_points()
    {
        _r.Enter();
        OpenLadder();
        Ui.Click(Panel._toggles[1].Owner);
        Assert.Equal(1, Panel.curIndex);
        Assert.False(Ui.Find(Panel, UILunJianPanel.IdDuelTab).ActiveSelf);
        var exchange = Panel.Exchange!;
        // The expected list is built from the shop table, type 3 only and in table order, so the
        // names and prices must match row by row.
        var goods = Mgrs.TableMgr.FindAll<ShopTemplate>().Where(g => g.shop_type == 3).ToList();
        Assert.True(goods.Count >= 2);
        Assert.Equal(goods.Select(g => g.Name), RivalryRig.Column(exchange.layout!, "txt_itemName"));
        Assert.Equal(goods.Select(g => g.money_val.ToString(System.Globalization.CultureInfo.InvariantCulture)), RivalryRig.Column(exchange.layout!, "txt_costGold"));
        Assert.Equal("120", UiDriver.Text(Ui.Find(Panel, UILunJianPanel.IdPoints)));

        var row = UIList.ShownRows(exchange.layout!)[0];
        Ui.Click(row.GetComponentFromList("btn_item")!);
        var tip = Ui.Screen<UIItemTip>();
        Assert.True(tip.Owner.ActiveSelf);
        tip.CloseWindow();

        Ui.Click(row.GetComponentFromList("btn_buy")!);
        var dialog = Ui.Screen<UIItemBuy>();
        Assert.True(dialog.Owner.ActiveSelf);
        Assert.Equal((BuyType.LunJian, goods[0].ID, 0, 0), (dialog.Road, dialog.Goods!.Template.ID, dialog.Goods.DayBuyCount, dialog.Goods.TotalBuyCount));
        Assert.Same(goods[0], exchange.currBuy);
        // Noted before the purchase to show at the end that the bought row stays in the list.
        var rows = exchange.shopItems.Count;
        Ui.Click(dialog, UIItemBuy.IdBuy);
        // Uses the count chosen in the dialog, as the price is for one piece; the window and the
        // model must both show 120 less this sum.
        var price = goods[0].money_val * dialog.Count;
        _r.H.Until(() => !dialog.Owner.ActiveSelf && !_r.H.W.Dialogs.WaitShown, "the exchange");
        var sent = Assert.Single(_r.Sent<C2s_Lj_Exchange>(C2s_Lj_Exchange.Id));
        Assert.Equal(goods[0].ID, sent.goodsId);
        Assert.Equal((120 - price).ToString(System.Globalization.CultureInfo.InvariantCulture), UiDriver.Text(Ui.Find(Panel, UILunJianPanel.IdPoints)));
        Assert.Equal(120 - price, RankM.LjPoint);
        Assert.Equal(rows, exchange.shopItems.Count);
    }
}
