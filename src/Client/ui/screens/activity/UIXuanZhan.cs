/*
 * Fills the declaration window from the server's reply and the game template, then sends a
 * declaration for the tapped school. The reply gives the player's own school, its prestige, the
 * wars declared today and the schools to list; the template gives the hours and the daily limit.
 * InitElements binds the existing row and PreShowWindow passes Build the same binding, so Declare
 * handles a tap on either.
 */
using System.Globalization;

/// <summary>
/// The war declaration: the player's school with its prestige, the daily war hours and today's declarations, and the
/// schools that may be declared on; tapping one declares war on it (the server checks the hours and the count).
/// </summary>
public sealed class UIXuanZhan : UIBase
{
    public const int IdSchool = 100, IdHonor = 101, IdCount = 102, IdClose = 103, IdRows = 104, IdHours = 105;
    public const string HoursText = "首席弟子每日<color=#00ff00>{0}点</color>到<color=#00ff00>{1}点</color>内可对其他门派宣战一次，\n每次战斗持续半小时。";
    public const string CountText = "今日宣战次数：{0}/{1}";

    public IReadOnlyList<UIParams> uiList = Array.Empty<UIParams>();
    public SceneObject? layout;
    public ScrollView? rect;
    public UiText? txtSchool, txtHonor, txtCount, txtHours;

    public override void InitElements()
    {
        txtSchool = Element<UiText>(IdSchool);
        txtHonor = Element<UiText>(IdHonor);
        txtCount = Element<UiText>(IdCount);
        txtHours = Element<UiText>(IdHours);
        OnClick(IdClose, CloseWindow);
        layout = Element(IdRows)?.Owner;
        // The scroll view is looked up on the rows' parent, not by an element id, so moving the
        // rows in the scene breaks this lookup.
        rect = layout?.Parent?.GetComponent<ScrollView>();
        if (layout == null) return;
        uiList = UIList.RowsOf(layout).All;
        if (uiList.Count > 0) RankRows.BindClick(uiList[0], null, Declare);
    }

    public override void PreShowWindow()
    {
        var msg = ViewModel as S2c_SchoolGetCanWarSchools ?? new S2c_SchoolGetCanWarSchools();
        // Falls back to row 1 of the table when the model holds no template; if that is missing
        // too, the hours and the limit read 0.
        var game = GameModel.Template ?? Mgrs.TableMgr.Get<GameTemplate>(1);
        if (txtSchool != null) txtSchool.Text = RankRows.SchoolName(msg.selfSchoolId);
        if (txtHonor != null) txtHonor.Text = "威望：" + RankRows.Num(msg.honor);
        if (txtHours != null) txtHours.Text = string.Format(CultureInfo.InvariantCulture, HoursText, game?.StartSchoolWarTime ?? 0, game?.EndSchoolWarTime ?? 0);
        // With one declaration made and a limit of 3, this ends in 1/3. The count is only
        // displayed and does not block Declare.
        if (txtCount != null) txtCount.Text = string.Format(CultureInfo.InvariantCulture, CountText, msg.warCount, game?.DaySchoolWarCount ?? 0);
        if (layout == null) return;
        UIList.Build(layout, msg.schoolIds, (row, id, _) => RankRows.SetText(row, "txtParty", RankRows.SchoolName(id)),
            row => RankRows.BindClick(row, null, Declare));
        layout.GetComponent<UIGrid>()?.RepositionNow();
        rect?.Apply();
        rect?.ScrollToTop();
    }

    private static void Declare(UIParams row)
    {
        // The row's object is the bare school id from the reply's list; a row without one sends
        // nothing.
        if (row.ObjectParam is int id) GameGlobal.GameNet.BattleParty(id);
    }
}
