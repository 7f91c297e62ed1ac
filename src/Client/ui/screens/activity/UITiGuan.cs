/// <summary>
/// The hall challenge: a school's disciples in rank order with the school's prestige and whether it may still be
/// challenged today; tapping a disciple challenges them (the server decides whether that is allowed).
/// </summary>
public sealed class UITiGuan : UIBase
{
    public const int IdClose = 100, IdRows = 101, IdScroll = 102, IdSchool = 103, IdHonor = 104, IdStatus = 105;
    public const string CanText = "今日该门派可踢馆", DoneText = "今日该门派已踢馆";

    public IReadOnlyList<UIParams> uiList = Array.Empty<UIParams>();
    public RankModel? rankModel;
    /// <summary>
    /// Kept from the last reply because a challenge must name the school, and Challenge takes only
    /// the role and rank from the tapped row.
    /// </summary>
    public int schoolId;
    public SceneObject? layout;
    public ScrollView? rect;
    public UiText? txtSchool, txtHonor, txtStatus;

    public override void InitElements()
    {
        OnClick(IdClose, CloseWindow);
        layout = Element(IdRows)?.Owner;
        if (layout != null)
        {
            uiList = UIList.RowsOf(layout).All;
            // Binds the row already in the layout; Build receives the same binding as its last
            // argument, so both places must change together.
            if (uiList.Count > 0) RankRows.BindClick(uiList[0], null, Challenge);
        }
        rect = Element<ScrollView>(IdScroll);
        txtSchool = Element<UiText>(IdSchool);
        txtHonor = Element<UiText>(IdHonor);
        txtStatus = Element<UiText>(IdStatus);
    }

    public override void PreShowWindow()
    {
        // A view model of another type is replaced by a fresh message, which spares the lines
        // below a null check.
        var msg = ViewModel as S2c_SchoolTiguanStudents ?? new S2c_SchoolTiguanStudents();
        rankModel = Mgrs.ModelMgr.GetModel<RankModel>();
        if (txtSchool != null) txtSchool.Text = RankRows.SchoolName(msg.schoolid);
        if (txtHonor != null) txtHonor.Text = "威望：" + RankRows.Num(msg.honor);
        schoolId = msg.schoolid;
        if (txtStatus != null)
        {
            // Without a rank model the school reads as open. The answer sets only the text and its
            // colour; Challenge does not consult it.
            var can = rankModel?.CanTiGuan(schoolId) ?? true;
            txtStatus.Text = can ? CanText : DoneText;
            txtStatus.Color = can ? Color.green : Color.red;
        }
        // Must come before Build, which takes the list in the order it then has.
        RankRows.SortByRank(msg.ranks);
        if (layout == null) return;
        UIList.Build(layout, msg.ranks, (row, e, _) => RankRows.Fill(row, e, "功力：" + RankRows.Num(e.power)),
            row => RankRows.BindClick(row, null, Challenge));
        layout.GetComponent<UIGrid>()?.RepositionNow();
        rect?.Apply();
        rect?.ScrollToTop();
    }

    private void Challenge(UIParams row)
    {
        // A row that holds no rank entry sends nothing.
        if (row.ObjectParam is Dto_Rank e) GameGlobal.GameNet.BattleTiGuan(schoolId, e.roleId, e.rank);
    }
}
