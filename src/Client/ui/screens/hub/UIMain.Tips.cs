/*
 * Draws the hub's red points, task line, texts and bars from the models and the main hero.
 * PreShowWindow fetches the models and then runs the refreshes; later Receive repeats single ones,
 * and OnUpdate polls those that depend on time. Each refresh can run alone and tolerates a missing
 * model or widget. The texts and fills end in SetText and SetFill, which hold the null and range
 * checks.
 */
using System.Globalization;

/// <summary>The hub's red points, task bar, texts and bars.</summary>
public sealed partial class UIMain
{
    public const string TaskDone = "<color=#00ff00>【{0}】</color>{1}";
    public const string TaskBelow = "<color=#00ff00>【{0}】</color>{1}<color=#ff0000>({2}/{3})</color>";
    public const string TaskReached = "<color=#00ff00>【{0}】</color>{1}<color=#00ff00>({2}/{3})</color>";
    public const string RaidEscort = "<color=#00ff00>副本目标：</color>目标：{0}";
    public const string RaidBelow = "<color=#00ff00>副本目标：</color>{0}<color=#ff0000>({1}/{2})</color>";
    public const string RaidReached = "<color=#00ff00>副本目标：</color>{0}<color=#00ff00>({1}/{2})</color>";

    /// <summary>
    /// The index is a place in redPoints.ListParam: 0 travel, 1 shop and sign-in, 2 tasks, 3 mail,
    /// 4 chat. An index outside the list is ignored, and a missing model leaves its point dark.
    /// </summary>
    public void RefreshRedPoint(int index)
    {
        if (redPoints == null || index < 0 || index >= redPoints.ListParam.Count) return;
        // Point 0 needs a travel (TravelId not 0) whose stop time has passed. The last arm takes 4
        // and anything above it, so a sixth point needs its own arm before it.
        var on = index switch
        {
            0 => trModel != null && trModel.TravelId != 0 && DayWatcher.Now > trModel.StopTravelTime,
            1 => shopModel != null && (shopModel.CanDayRechargeAward() || shopModel.CanGetVipAward())
                 || signModel != null && signModel.CanSign()
                 || shopModel != null && shopModel.CanTotalRechargeAward(),
            2 => taskModel != null && taskModel.HaveTask(),
            3 => mailModel != null && mailModel.HaveUnreadOrCangetEmail(),
            _ => chatModel != null && !chatModel.isRead,
        };
        redPoints.ListParam[index].SetActive(on);
    }

    /// <summary>
    /// A null line hides the bar, while an empty one keeps it shown with blank text; TaskLine uses
    /// the latter when a table row is missing.
    /// </summary>
    public void RefreshTaskBar()
    {
        if (taskBar == null) return;
        var text = taskBar.GetComponentFromList<UiText>("txt_task");
        var line = TaskLine();
        taskBar.Owner.SetActive(line != null);
        if (line != null && text != null) text.Text = line;
    }

    /// <summary>
    /// A raid takes precedence over tasks: with RaidId other than 0 the task list is not looked at.
    /// Null is returned only when there is neither a raid nor a task.
    /// </summary>
    private string? TaskLine()
    {
        var raidId = raidModel?.RaidId ?? 0;
        if (raidId == 0)
        {
            var tasks = taskModel?.GetTask(0);
            if (tasks == null || tasks.Count == 0) return null;
            // Of several tasks the last in the list is shown.
            var task = tasks[^1];
            var row = Mgrs.TableMgr.Get<TaskTemplate>(task.id);
            if (row == null)
            {
                Log.Warn("hub task bar: no task row " + task.id.ToString(CultureInfo.InvariantCulture));
                return "";
            }
            if (row.IsAcceptFinish == 1) return Format(TaskDone, row.Name, row.Description);
            // The count is red below the goal and green from it on: progress 2 of 5 picks
            // TaskBelow and ends in (2/5), 5 of 5 picks TaskReached.
            return Format(task.c_pro < task.t_pro ? TaskBelow : TaskReached, row.Name, row.Description, task.c_pro, task.t_pro);
        }
        var raid = Mgrs.TableMgr.Get<RaidTemplate>(raidId);
        if (raid == null)
        {
            Log.Warn("hub task bar: no raid row " + raidId.ToString(CultureInfo.InvariantCulture));
            return "";
        }
        // Raid type 2 is shown by its description alone, without a count.
        if (raid.RaidType == 2) return Format(RaidEscort, raid.Description);
        // raidModel cannot be null here, since a missing model gives raidId 0 and returns above.
        var done = raidModel!.RaidProccess;
        return Format(done < raid.Proccess ? RaidBelow : RaidReached, raid.Description, done, raid.Proccess);
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// Leaves out experience, level and power, which PreShowWindow refreshes itself. Without a role
    /// model nothing is drawn, health included.
    /// </summary>
    private void RefreshTips()
    {
        if (roleModel == null) return;
        SetText(jingjie, PowerName());
        SetText(money, roleModel.Gold.ToString(CultureInfo.InvariantCulture));
        SetText(gold, roleModel.Stone.ToString(CultureInfo.InvariantCulture));
        RefreshRepair();
        RefreshHp();
        RefreshEnergy();
    }

    private string PowerName()
    {
        var row = roleModel?.GetPowerState();
        if (row == null && roleModel != null) Log.Warn("hub: no realm row for level " + roleModel.Lv.ToString(CultureInfo.InvariantCulture));
        return row?.Name ?? "";
    }

    private void RefreshRepair() => SetText(xiuwei, roleModel?.Repair.ToString(CultureInfo.InvariantCulture));

    private void RefreshHp()
    {
        var hero = HeroModel.MainHero;
        if (hero == null) return;
        var curr = hero.GetAttr(EAttrType.currHp).Val;
        var max = hero.GetAttr(EAttrType.hp).Val;
        SetText(qixue, Whole.Text(curr) + "/" + Whole.Text(max));
        // A maximum of 0 gives an empty bar instead of a division by zero.
        SetFill(hpSlider, max > 0 ? curr / max : 0f);
    }

    private void RefreshEnergy()
    {
        if (roleModel == null) return;
        roleModel.GetEnergy(out var curr, out var max);
        // OnUpdate comes here again and again, so the text is built only when the pair differs
        // from the one shown.
        if (!_energyShown.Changed(curr, max)) return;
        SetText(jingli, curr.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture));
    }

    private ShownPair _energyShown;

    private void RefreshExp()
    {
        if (roleModel == null || expSlider == null) return;
        var row = roleModel.GetPowerState();
        if (row == null)
        {
            Log.Warn("hub: no realm row for level " + roleModel.Lv.ToString(CultureInfo.InvariantCulture));
            SetFill(expSlider, 0f);
            return;
        }
        // The top realm shows a full bar. Otherwise 300 experience towards 1200 fills 0.25; the
        // cast comes before the division, which would cut whole numbers down to 0. A goal of 0 or
        // less leaves the bar empty.
        SetFill(expSlider, row.IsMax == 1 ? 1f : row.NextRepiar > 0 ? (float)roleModel.Exp / row.NextRepiar : 0f);
    }

    private void RefreshLv() => SetText(lvText, roleModel?.Lv.ToString(CultureInfo.InvariantCulture));

    private void RefreshPower()
    {
        var hero = HeroModel.MainHero;
        if (hero != null) SetText(gongliText, Whole.Text(hero.GetPower()));
    }

    /// <summary>
    /// A null string clears the text, which is what RefreshRepair and RefreshLv rely on when there
    /// is no role model.
    /// </summary>
    private static void SetText(UiText? t, string? s)
    {
        if (t != null) t.Text = s ?? "";
    }

    private static void SetFill(UiImage? img, float f)
    {
        // NaN is caught first because Math.Clamp passes it through. Experience beyond the goal is
        // capped at a full bar.
        if (img != null) img.FillAmount = float.IsNaN(f) ? 0f : Math.Clamp(f, 0f, 1f);
    }
}
