/// <summary>
/// The rankings: one tab per board, the chosen board's list in one of three layouts (with the player's own entry,
/// schools, without the own entry). Boards are asked for when their tab is first chosen and held while the screen is
/// open; the board that opened the screen is drawn as received, later ones sorted by rank.
/// </summary>
public sealed class UIRank : UIBase
{
    public const int IdClose = 100, IdTabs = 101, IdPlayer = 102, IdRoot1 = 103, IdRefresh = 104, IdPanels = 105, IdDisable = 106;
    public const int IdRoot2 = 120, IdRoot3 = 130, IdRect1 = 112, IdRect2 = 121, IdRect3 = 131;
    public const int AskCount = 100;
    public const string Hourly = "该排行榜每小时刷新一次", Daily = "该排行榜每天刷新一次";

    public readonly List<UIToggle> _toggles = new();
    public IReadOnlyList<UIParams> uiList1 = Array.Empty<UIParams>(), uiList2 = Array.Empty<UIParams>(), uiList3 = Array.Empty<UIParams>();
    public SceneObject? root1, root2, root3;
    public SceneObject? item1, item2, item3;
    public UIParams? player;
    public UiText? txtRefresh;
    public SceneObject? disablePanel;
    public ScrollView? rectType1, rectType2, rectType3;
    public UIParams? panels;
    /// <summary>
    /// The type of the chosen board, taken from the toggle's IntParam, not the tab's position; -1
    /// means none is chosen.
    /// </summary>
    public int curIndex = -1;
    /// <summary>
    /// The boards received while the screen is open, by rank type; a newer reply replaces the older
    /// one.
    /// </summary>
    public readonly Dictionary<int, S2c_Rank> ranks = new();
    public RoleModel? roleModel;

    public override void InitElements()
    {
        OnClick(IdClose, Close);
        player = Element<UIParams>(IdPlayer);
        root1 = Element(IdRoot1)?.Owner;
        root2 = Element(IdRoot2)?.Owner;
        root3 = Element(IdRoot3)?.Owner;
        item1 = root1?.GetChild(0);
        item2 = root2?.GetChild(0);
        item3 = root3?.GetChild(0);
        if (root1 != null) uiList1 = UIList.RowsOf(root1).All;
        if (root2 != null) uiList2 = UIList.RowsOf(root2).All;
        if (root3 != null) uiList3 = UIList.RowsOf(root3).All;
        txtRefresh = Element<UiText>(IdRefresh);
        rectType1 = Element<ScrollView>(IdRect1);
        rectType2 = Element<ScrollView>(IdRect2);
        rectType3 = Element<ScrollView>(IdRect3);
        panels = Element<UIParams>(IdPanels);
        disablePanel = Element(IdDisable)?.Owner;
        if (Element(IdTabs)?.Owner is not { } strip) return;
        foreach (var child in strip.Children)
        {
            if (child.GetComponent<UIToggle>() is not { } toggle) continue;
            _toggles.Add(toggle);
            // The group tells every toggle of each switch: only the one switched on chooses its board.
            toggle.OnSelectEvent += (o, on) =>
            {
                if (on && o.GetComponent<UIParams>() is { } p) ChangeSelected(p);
            };
        }
    }

    public override void PreShowWindow()
    {
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        // Must be stored before the toggle is switched on below, because ChangeSelected looks here
        // first and would otherwise ask the server for a board already at hand.
        if (ViewModel is S2c_Rank board) ranks[board.rankType] = board;
        Owner.SetActive(true);
        // Forgets the last choice, since ChangeSelected returns early when the type equals
        // curIndex and the first tab would not be drawn again on reopening.
        curIndex = -1;
        if (_toggles.Count > 0) _toggles[0].IsOn = true;
    }

    public override void PreHideWindow()
    {
        base.PreHideWindow();
        // Dropping the boards makes the next opening ask for fresh ones instead of showing old
        // standings.
        ranks.Clear();
    }

    public void ChangeSelected(UIParams p)
    {
        var type = p.IntParam;
        // Choosing the current board again neither redraws it nor sends a second request while the
        // first is under way.
        if (type == curIndex) return;
        if (txtRefresh != null)
        {
            // Board 0 carries no refresh notice; 4 and 9 read as daily and the rest as hourly.
            txtRefresh.Owner.SetActive(type != 0);
            txtRefresh.Text = type is 4 or 9 ? Daily : Hourly;
        }
        // Set before the board is at hand, so that Receive can tell whether a reply still belongs
        // to the chosen tab.
        curIndex = type;
        // Board 9 needs a school. A player whose school id is 0, or whose role model is missing,
        // gets the disable panel in place of a list, and no request is sent.
        if (type == 9 && (roleModel?.SchoolId ?? 0) == 0)
        {
            ShowPanel(-1);
            disablePanel?.SetActive(true);
            return;
        }
        // A held board is drawn at once in the order its list has; otherwise drawing waits until
        // the reply reaches Receive.
        if (ranks.TryGetValue(type, out var held)) SetUI(held, type, false);
        else GameGlobal.GameNet.GetRank(type, AskCount);
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId != S2c_Rank.Id || msg is not S2c_Rank board) return;
        // Kept whichever tab is open, but drawn only if it is the chosen one, so a late reply
        // cannot overwrite the board the player has since moved to.
        ranks[board.rankType] = board;
        if (board.rankType == curIndex) SetUI(board, board.rankType, true);
    }

    public void SetUI(S2c_Rank board, int type, bool sort)
    {
        disablePanel?.SetActive(false);
        // Starts with every layout hidden and lets the chosen branch show its own. A type without
        // a branch, such as 3, therefore leaves them all hidden.
        ShowPanel(-1);
        switch (type)
        {
            case 0 or 1 or 2 or 9:
                Normal(board, type, sort);
                break;
            case 4:
                School(board, sort);
                break;
            case >= 5 and <= 8:
                WithoutOwn(board, type, sort);
                break;
        }
    }

    /// <summary>The value column's label and value of an entry on a board of the normal layout.</summary>
    public static (string Label, int Value) Column(int type, Dto_Rank e) => type switch
    {
        0 or 2 => ("功力", e.power),
        1 => ("层数", e.layer),
        9 => ("贡献", e.layer),
        8 => ("被杀数", e.layer),
        7 => ("杀人数", e.layer),
        _ => ("侠义", e.layer),
    };

    private void Normal(S2c_Rank board, int type, bool sort)
    {
        ShowPanel(0);
        // The player's own entry goes into a separate row outside the list, whether or not the
        // list also contains it.
        FillRanked(player, board.playerRank, type);
        // Sorts the list inside the board that ranks holds, so coming back to this tab finds it
        // already in order.
        if (sort) RankRows.SortByRank(board.ranks);
        Fill(root1, board.ranks, type, rectType1);
    }

    private void School(S2c_Rank board, bool sort)
    {
        ShowPanel(1);
        if (sort) RankRows.SortByRank(board.ranks);
        if (root2 == null) return;
        // School entries use the shared fields differently: power is the value looked up as a
        // school name, and layer is the prestige. The empty nickname is replaced only when the row
        // is drawn.
        UIList.Build(root2, board.ranks, e => new SchoolLook(e.rank, e.nickname, RankRows.SchoolName(e.power), e.layer, IsSelf(e)), (row, look) =>
        {
            RankRows.SetText(row, "txt_rank", RankRows.Num(look.Rank));
            RankRows.SetText(row, "txt_name", string.IsNullOrEmpty(look.Nickname) ? "无" : PlayerText.Sanitize(look.Nickname));
            RankRows.SetText(row, "txt_party", look.School);
            RankRows.SetText(row, "txt_weiwang", RankRows.Num(look.Prestige));
            RankRows.SetActive(row, "img_self", look.Self);
        });
        Reposition(root2, rectType2);
    }

    private void WithoutOwn(S2c_Rank board, int type, bool sort)
    {
        ShowPanel(2);
        if (sort)
        {
            RankRows.SortByRank(board.ranks);
            // Numbers the sorted entries from 1, so ranks 3, 7 and 8 become 1, 2 and 3. The new
            // numbers are written into the held entries and remain when the tab is chosen again
            // without sorting.
            for (var i = 0; i < board.ranks.Count; i++) board.ranks[i].rank = i + 1;
        }
        Fill(root3, board.ranks, type, rectType3);
    }

    private void Fill(SceneObject? root, List<Dto_Rank> entries, int type, ScrollView? view)
    {
        if (root == null) return;
        // Each entry becomes a RankLook, and DrawRanked sees nothing else, so another value in the
        // row needs a field there. Column picks label and number by board: type 0 shows power,
        // type 1 shows layer.
        UIList.Build(root, entries, e =>
        {
            var (label, value) = Column(type, e);
            return new RankLook(e.rank, e.nickname, ItemSprites.Icon(e.headIcon), label, value, IsSelf(e));
        }, DrawRanked);
        Reposition(root, view);
    }

    /// <summary>What a row of a ranked player shows: rank, name, head icon, the board's value column and the own marker.</summary>
    private readonly record struct RankLook(int Rank, string Nickname, Sprite? Icon, string Label, int Value, bool Self);

    /// <summary>What a row of the school board shows.</summary>
    private readonly record struct SchoolLook(int Rank, string Nickname, string School, int Prestige, bool Self);

    private static void DrawRanked(UIParams row, RankLook look)
    {
        RankRows.Fill(row, look.Rank, look.Nickname, look.Icon, RankRows.Num(look.Value));
        RankRows.SetText(row, "txt_class", look.Label);
        RankRows.SetActive(row, "img_self", look.Self);
    }

    /// <summary>
    /// Fills the player's own row from the entry directly; unlike DrawRanked it sets no own marker,
    /// as this row is always the player's.
    /// </summary>
    private static void FillRanked(UIParams? row, Dto_Rank e, int type)
    {
        var (label, value) = Column(type, e);
        RankRows.Fill(row, e, RankRows.Num(value));
        RankRows.SetText(row, "txt_class", label);
    }

    private static bool IsSelf(Dto_Rank e) => e.roleId == RoleModel.RoleId;

    private static void Reposition(SceneObject root, ScrollView? view)
    {
        // The grid places its rows first, so the view is applied and scrolled to the top over the
        // new arrangement. Either component may be missing.
        root.GetComponent<UIGrid>()?.RepositionNow();
        view?.Apply();
        view?.ScrollToTop();
    }

    /// <summary>Shows the layout panel at a place of <see cref="panels"/> and hides the others; -1 hides all.</summary>
    private void ShowPanel(int index)
    {
        if (panels == null) return;
        // The places match the callers: 0 is the normal layout, 1 the schools, 2 the one without
        // the own entry. No place equals -1, so that value switches all of them off.
        for (var i = 0; i < panels.ListParam.Count; i++) panels.ListParam[i]?.SetActive(i == index);
    }

    public void Close()
    {
        // Closes this window before the hub is opened again; a missing hub is passed over.
        CloseWindow();
        Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
    }
}
