/// <summary>
/// The duel ladder: the player's place, the offered opponents with the player's own entry among them (marked, not
/// challengeable), today's remaining duels with the purchase of more, and a refresh throttled to once in two seconds.
/// </summary>
public sealed class UILunJian : UISubPanel
{
    public const int IdPlayer = 104, IdRows = 105, IdCount = 106, IdBuy = 108, IdRefresh = 109;
    public const float RefreshSeconds = 2f;
    public const int RefreshCount = 10;
    public const string TooOften = "您的操作太频繁，请稍后再试";
    public const string BuyText = "是否购买论剑次数, 需要花费{0}元宝";

    /// <summary>
    /// The entries SetUI sorts in place and draws; Take replaces the list whole with each board it
    /// accepts.
    /// </summary>
    public List<Dto_Rank> _challengeRanks = new();
    public Dto_Rank? _playerRank;
    /// <summary>
    /// Seconds since the last accepted refresh, starting at the limit so that the first click
    /// passes.
    /// </summary>
    public float timer = RefreshSeconds;
    public RankModel? rankModel;
    public ShopModel? shopModel;
    public IReadOnlyList<UIParams> uiList = Array.Empty<UIParams>();
    public UIParams? player;
    public SceneObject? layout;
    public UiText? txtCount;
    public SceneObject? btnBuy;

    public override void InitElements()
    {
        player = Element<UIParams>(IdPlayer);
        layout = Element(IdRows)?.Owner;
        if (layout != null)
        {
            uiList = UIList.RowsOf(layout).All;
            if (uiList.Count > 0) BindRow(uiList[0]);
        }
        txtCount = Element<UiText>(IdCount);
        btnBuy = Element(IdBuy)?.Owner;
        if (Element(IdBuy) is { } buy) buy.OnClick.OnPointerClickEvent += _ => BuyCount();
        if (Element(IdRefresh) is { } refresh) refresh.OnClick.OnPointerClickEvent += _ => Refresh();
    }

    public override void PreShowCanvas()
    {
        // Refilling the timer lets the player refresh right after the tab is shown, however recent
        // the last request was.
        timer = RefreshSeconds;
        rankModel = Mgrs.ModelMgr.GetModel<RankModel>();
        shopModel = Mgrs.ModelMgr.GetModel<ShopModel>();
        // The host sets the opening reply as this tab's model before showing it; with any other
        // model the entries taken earlier stay in use.
        if (Model is S2c_Rank board) Take(board);
        Owner.SetActive(true);
        SetUI();
    }

    private void Take(S2c_Rank board)
    {
        // Works on a new list, so adding the own entry and the later sort leave the message's list
        // as it was. The own entry goes last here and finds its place when SetUI sorts by rank.
        _challengeRanks = new List<Dto_Rank>(board.ranks) { board.playerRank };
        _playerRank = board.playerRank;
    }

    /// <summary>
    /// Checks both the model and its card template, which is what permits the unchecked access to
    /// them in DayCount and Remaining.
    /// </summary>
    private bool CardRuns => shopModel != null && shopModel.IsVip() && shopModel.VipTemp != null;

    /// <summary>Duels a day: the table's, plus the card's while it runs.</summary>
    public int DayCount => (rankModel?.Template?.LjDayCount ?? 0) + (CardRuns ? shopModel!.VipTemp!.LjCountAdd : 0);

    /// <summary>Duels left today: today's count only counts when the last duel was today.</summary>
    public int Remaining
    {
        // With 5 duels a day in the table, 3 fought today and a card adding 2, this gives 5 - 3 +
        // 2 = 4, shown as 4/7. If the last duel was on an earlier day, the 3 is ignored and the
        // result is 7. The result is not held at zero, so it can go negative when the used count
        // exceeds the allowance.
        get
        {
            var left = rankModel?.Template?.LjDayCount ?? 0;
            if (rankModel != null && GameUtils.IsSameDay(rankModel.LjBattleTime, DayWatcher.Now)) left -= rankModel.LjDayCount;
            return left + (CardRuns ? shopModel!.VipTemp!.LjCountAdd : 0);
        }
    }

    /// <summary>More duels may be bought once none remain, once a day.</summary>
    public bool CanBuy => Remaining <= 0 && (rankModel == null || !GameUtils.IsSameDay(rankModel.LjBuyTime, DayWatcher.Now));

    public void SetUI()
    {
        (Host as UILunJianPanel)?.ShowPoints(rankModel);
        var remaining = Remaining;
        if (txtCount != null) txtCount.Text = RankRows.Num(remaining) + "/" + RankRows.Num(DayCount);
        // CanBuy also accepts a negative remainder; the second test narrows the button to exactly
        // zero.
        btnBuy?.SetActive(CanBuy && remaining == 0);
        // No own entry exists until a board has been taken, and the player row is then left alone.
        if (_playerRank != null) RankRows.Fill(player, _playerRank, RankRows.Num(_playerRank.power));
        RankRows.SortByRank(_challengeRanks);
        if (layout == null) return;
        var self = RoleModel.RoleId;
        UIList.Build(layout, _challengeRanks, (row, e, _) =>
        {
            var own = e.roleId == self;
            RankRows.SetActive(row, "btn_challenge", !own);
            RankRows.SetActive(row, "img_self", own);
            RankRows.Fill(row, e, RankRows.Num(e.power));
        }, BindRow);
        layout.GetComponent<UIGrid>()?.RepositionNow();
    }

    public void Refresh()
    {
        if (timer < RefreshSeconds)
        {
            UIToast.CreateHUD(TooOften, Color.red);
            return;
        }
        // Asks for the type 3 board, whose reply is drawn by Receive. The timer restarts only for
        // a request that is sent, so a rejected click does not lengthen the wait.
        GameGlobal.GameNet.GetRank(3, RefreshCount);
        timer = 0;
    }

    protected override void OnUpdate()
    {
        // Stops counting once the limit is reached, since Refresh only needs to know that two
        // seconds have passed.
        if (timer < RefreshSeconds) timer += World.Clock.Delta;
    }

    public void BuyCount()
    {
        // The price shown falls back to 0 without a rank template. The purchase is requested only
        // from the confirm callback, and the counts change on screen when S2c_Lj_Buy arrives.
        var cost = rankModel?.Template?.LjCostStone ?? 0;
        UIMessageBox.Show("提示", string.Format(System.Globalization.CultureInfo.InvariantCulture, BuyText, cost),
            () => GameGlobal.GameNet.LjBuyCount(), null, "确定", "取消");
    }

    private static void BindRow(UIParams row) => RankRows.BindClick(row, "btn_challenge", Challenge);

    private static void Challenge(UIParams row)
    {
        if (row.ObjectParam is Dto_Rank e) GameGlobal.GameNet.BattlePvpStart(e.roleId);
    }

    public override void Receive(IMsg msg)
    {
        switch (msg.MsgId)
        {
            case S2c_Rank.Id when msg is S2c_Rank board:
                // Boards of other types belong to other screens and must not replace the ladder's
                // entries.
                if (board.rankType != 3) return;
                Take(board);
                SetUI();
                break;
            // Neither message brings a board, so the ladder is redrawn from the entries already
            // held, while the counts are worked out again from the models and the current day.
            case S2c_Lj_Buy.Id or (int)e_player_id.daychange:
                SetUI();
                break;
        }
    }
}
