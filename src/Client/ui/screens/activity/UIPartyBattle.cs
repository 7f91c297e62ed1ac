/*
 * Shows the running school wars from the reply held as the view model and keeps their countdowns
 * moving. InitElements caches the scene elements, PreShowWindow builds one row and one CountTimer
 * for each war, and OnUpdate then rewrites only the time texts through those timers. Rows and
 * timers are made in the same pass, so a change to how rows are built must keep the two in step.
 */
using System.Globalization;

/// <summary>One war's countdown on the school-war list: the row's time text and the war's end.</summary>
public sealed class CountTimer
{
    public UiText? text;
    public DateTime finishTime;

    /// <summary>Minutes (hours dropped) and seconds of the time left, as the parts of the span give them.</summary>
    public static string SetTimer(TimeSpan left) => string.Format(CultureInfo.InvariantCulture, "{0:00}：{1:00}", left.Minutes, left.Seconds);

    /// <summary>
    /// Fills the row's text through SetTimer; a span of 1:05:30 reads 05：30. A row without a time
    /// text is skipped.
    /// </summary>
    public void Write(TimeSpan left)
    {
        if (text != null) text.Text = SetTimer(left);
    }
}

/// <summary>The school-war list: the running wars with their kill counts and time left; opened with the wars (3006).</summary>
public sealed class UIPartyBattle : UIBase
{
    public const int IdClose = 100, IdTip = 101, IdRows = 102;
    public const int TimerFrames = 15;

    public SceneObject? layout;
    public SceneObject? item;
    public IReadOnlyList<UIParams> uis = Array.Empty<UIParams>();
    public List<CountTimer> timers = new();
    public ScrollView? rect;
    public SceneObject? tip;
    public S2c_SchoolWars? msg;

    public override void InitElements()
    {
        layout = Element(IdRows)?.Owner;
        item = layout?.GetChild(0);
        if (layout != null) uis = UIList.RowsOf(layout).All;
        rect = layout?.Parent?.GetComponent<ScrollView>();
        tip = Element(IdTip)?.Owner;
        var close = Element(IdClose);
        if (close != null) close.OnClick.OnPointerClickEvent += _ => CloseWindow();
    }

    public override void PreShowWindow()
    {
        msg = ViewModel as S2c_SchoolWars;
        var wars = msg?.schoolWars ?? new List<S_SchoolWar>();
        tip?.SetActive(wars.Count == 0);
        // Cleared before the layout check, or OnUpdate would go on writing the previous showing's
        // end times beside the new ones.
        timers.Clear();
        if (layout == null) return;
        // One clock reading serves the whole list, so the rows' first times agree with each other.
        var now = DayWatcher.Now;
        UIList.Build(layout, wars, (row, war, _) =>
        {
            var timer = new CountTimer { text = Text(row, "txt_time"), finishTime = war.finishTime };
            timers.Add(timer);
            timer.Write(war.finishTime - now);
            var left = Mgrs.TableMgr.Get<SchoolTemplate>(war.mainWarSchoolId);
            var right = Mgrs.TableMgr.Get<SchoolTemplate>(war.enemySchoolId);
            if (left != null && Text(row, "txt_leftParty") is { } l) l.Text = left.Name;
            if (right != null && Text(row, "txt_rightParty") is { } r) r.Text = right.Name;
            if (Text(row, "txt_leftKill") is { } lk) lk.Text = war.mainKillCount.ToString(CultureInfo.InvariantCulture);
            if (Text(row, "txt_rightKill") is { } rk) rk.Text = war.enemyKillCount.ToString(CultureInfo.InvariantCulture);
        });
        layout.GetComponent<UIGrid>()?.RepositionNow();
        rect?.Apply();
        rect?.ScrollToTop();
    }

    private static UiText? Text(UIParams row, string name) => row.Owner.FindDeep(name)?.GetComponent<UiText>();

    protected override void OnUpdate()
    {
        // Runs on frames divisible by 15, about four times a second at 60 frames a second, which
        // is enough for a display in seconds.
        if (World.Clock.FrameCount % TimerFrames != 0) return;
        var now = DayWatcher.Now;
        foreach (var t in timers)
        {
            var left = t.finishTime - now;
            // Once the end is reached the row keeps its last text; it is not removed here.
            if (left.TotalSeconds > 0) t.Write(left);
        }
    }
}
