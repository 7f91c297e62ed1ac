
public partial class TaskModel : ModelBase
{
    /// <summary>Held main tasks by task id.</summary>
    public OrderedDictionary<int, S_Task> MainTasks = new();
    /// <summary>
    /// Ids of finished main tasks. ResetTasks leaves this list alone, so a PreMainTaskId stays met
    /// on later days.
    /// </summary>
    public List<int> CompleteMainTasks = new();
    public OrderedDictionary<int, S_Task> DayTasks = new();
    public List<int> CompleteDayTasks = new();
    public OrderedDictionary<int, S_Task> ActivityTasks = new();
    public List<int> CompleteActivityTasks = new();
    /// <summary>
    /// Time of the last acceptance. Only its day matters: ResetTasks compares it with the server's
    /// current day.
    /// </summary>
    public DateTime LastTaskTime = DefaultTaskTime;
    public RoleModel? roleModel;

    /// <summary>Before any acceptance: 2016/1/1.</summary>
    public static readonly DateTime DefaultTaskTime = new(2016, 1, 1, 0, 0, 0);

    /// <summary>
    /// Keeps the message's own collections, not copies, so later changes made here also change what
    /// the message holds.
    /// </summary>
    public override void Recevie(IMsg msg)
    {
        if (msg is not S2c_GameData data || msg.MsgId != S2c_GameData.Id) return;
        MainTasks = data.MainTasks;
        CompleteMainTasks = data.CompleteMainTasks;
        DayTasks = data.DayTasks;
        CompleteDayTasks = data.CompleteDayTasks;
        ActivityTasks = data.ActivityTasks;
        CompleteActivityTasks = data.CompleteActivityTasks;
        LastTaskTime = data.LastTaskTime;
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
    }

    /// <summary>
    /// Gives null and logs a warning when the table lacks the id; callers then skip that task.
    /// </summary>
    private static TaskTemplate? Row(int id)
    {
        var row = Mgrs.TableMgr.Get<TaskTemplate>(id);
        if (row == null) Log.Warn("TaskTemplate id not found id=" + id);
        return row;
    }

    /// <summary>
    /// Returns the live collection, so callers change the model through it. Completed must cover
    /// the same kinds, because CanAcceptTask and FinishTask check only this result for null.
    /// </summary>
    private OrderedDictionary<int, S_Task>? Held(int taskType) => taskType switch
    {
        0 => MainTasks,
        1 => DayTasks,
        2 => ActivityTasks,
        _ => null,
    };

    private List<int>? Completed(int taskType) => taskType switch
    {
        0 => CompleteMainTasks,
        1 => CompleteDayTasks,
        2 => CompleteActivityTasks,
        _ => null,
    };

    /// <summary>The held tasks of one kind, earliest first; empty for another kind.</summary>
    public List<S_Task> GetTask(int taskType)
    {
        var held = Held(taskType);
        // The sort is stable, so tasks with equal times keep their held order. The result is a new
        // list, which lets GetAllTasks reverse it without touching the model.
        return held == null ? new List<S_Task>() : held.Values.OrderBy(t => t.time).ToList();
    }

    /// <summary>Main, then day, then activity tasks, each latest first.</summary>
    public List<S_Task> GetAllTasks()
    {
        var all = new List<S_Task>();
        for (var kind = 0; kind < 3; kind++)
        {
            var list = GetTask(kind);
            list.Reverse();
            all.AddRange(list);
        }
        return all;
    }

    public bool HaveTask() => MainTasks.Count > 0 || DayTasks.Count > 0 || ActivityTasks.Count > 0;

    /// <summary>The first held main task, or none.</summary>
    public S_Task? GetCurrMainTask()
    {
        foreach (var t in MainTasks.Values) return t;
        return null;
    }

    /// <summary>
    /// Empties the day and activity completions when the last acceptance is not on the server's current day.
    /// It repeats on every call of the day until an acceptance moves the time.
    /// </summary>
    public void ResetTasks()
    {
        // With the last acceptance on the 3rd and the clock on the 4th, both lists are emptied.
        // LastTaskTime itself stays on the 3rd.
        if (GameUtils.IsSameDay(DayWatcher.Now, LastTaskTime)) return;
        CompleteDayTasks.Clear();
        CompleteActivityTasks.Clear();
    }

    /// <summary>
    /// Does not drop an earlier day's completions itself, so a day task finished yesterday still
    /// counts as done until ResetTasks has run. GetCanAcceptTasks calls that first.
    /// </summary>
    public bool CanAcceptTask(TaskTemplate taskTemp)
    {
        if (taskTemp.IsOpen == 0) return false;
        if (taskTemp.PreMainTaskId != 0 && !CompleteMainTasks.Contains(taskTemp.PreMainTaskId)) return false;
        // Without a role model, level, justice and school all count as 0.
        var role = roleModel ?? Mgrs.ModelMgr.GetModel<RoleModel>();
        var lv = role?.Lv ?? 0;
        var justice = role?.Justice ?? 0;
        var school = role?.SchoolId ?? 0;
        if (lv < taskTemp.MinPowerState) return false;
        // Type 0 makes the row's justice a minimum, any other type a maximum. Both bounds are
        // inclusive: a role at 50 passes a bound of 50 either way.
        if (taskTemp.justiceCompareType == 0 ? justice < taskTemp.justice : justice > taskTemp.justice) return false;
        // -2 admits everyone and -1 any role that has a school. Other values need that exact
        // school, so 0 admits only roles without one.
        switch (taskTemp.Shool)
        {
            case -2: break;
            case -1: if (school == 0) return false; break;
            default: if (school != taskTemp.Shool) return false; break;
        }
        var held = Held(taskTemp.TaskType);
        // A kind outside 0 to 2 has no held or completed list, so the checks above alone decide.
        if (held == null) return true;
        return !held.ContainsKey(taskTemp.ID) && !Completed(taskTemp.TaskType)!.Contains(taskTemp.ID);
    }

    /// <summary>Accept talk ids of what the character can give now: main tasks, up to three drawn day tasks, activity tasks.</summary>
    public List<int> GetCanAcceptTasks(int npcid)
    {
        ResetTasks();
        var result = new List<int>();
        if (!_npcTasks.TryGetValue(npcid, out var rows)) return result;
        var lv = (roleModel ?? Mgrs.ModelMgr.GetModel<RoleModel>())?.Lv ?? 0;

        foreach (var row in rows)
            if (row.TaskType == 0 && CanAcceptTask(row)) result.Add(row.AcceptTalkId);

        // ToList makes a separate list, so removing drawn rows below leaves the shared character
        // index intact. Both level bounds are inclusive.
        var candidates = rows.Where(r => r.TaskType == 1 && r.FilterMinLv <= lv && lv <= r.FilterMaxLv && CanAcceptTask(r)).ToList();
        var dice = World.Current?.Random;
        for (var taken = 0; candidates.Count > 0 && taken < 3; taken++)
        {
            // Removing each drawn row keeps it from being drawn twice. Five candidates give three
            // different rows, two give both, and another call may give a different choice.
            var i = dice?.Int(0, candidates.Count) ?? System.Random.Shared.Next(candidates.Count);
            result.Add(candidates[i].AcceptTalkId);
            candidates.RemoveAt(i);
        }

        foreach (var row in rows)
            if (row.TaskType == 2 && CanAcceptTask(row)) result.Add(row.AcceptTalkId);
        return result;
    }

    public List<int> GetUnfinishTasks(int npcid) => HeldTalks(npcid, finished: false);

    public List<int> GetFinishTasks(int npcid) => HeldTalks(npcid, finished: true);

    /// <summary>
    /// Talk ids come out in the order activity, main, day. Tasks without a table row are left out.
    /// </summary>
    private List<int> HeldTalks(int npcid, bool finished)
    {
        ResetTasks();
        var result = new List<int>();
        foreach (var held in new[] { ActivityTasks, MainTasks, DayTasks })
            foreach (var (id, task) in held)
            {
                // Reads as (c_pro >= t_pro) != finished. A task at 3 of 5 is skipped when finished
                // tasks are wanted and kept otherwise; 5 of 5 is the reverse.
                if (task.c_pro >= task.t_pro != finished) continue;
                var row = Row(id);
                if (row == null) continue;
                if (finished && row.FinishNpcId == npcid) result.Add(row.FinishTalkId);
                else if (!finished && row.UnfinishNpcId == npcid) result.Add(row.UnfinishTalkId);
            }
        return result;
    }

    public void AceeptTask(S_Task task, DateTime lastAcceptTime)
    {
        CallTrace.Op("TaskModel.AceeptTask", task.id);
        // Must run before LastTaskTime moves. Once the time is today's, ResetTasks sees the same
        // day and yesterday's completions would stay.
        ResetTasks();
        LastTaskTime = lastAcceptTime;
        var row = Row(task.id);
        if (row == null) return;
        // TryAdd keeps a task already held under this id, with its progress, and drops the
        // incoming one.
        Held(row.TaskType)?.TryAdd(task.id, task);
    }

    public void ChangeTasksPro(List<S_Task> tasks)
    {
        CallTrace.Op("TaskModel.ChangeTasksPro", string.Join(",", tasks.Select(t => t.id)));
        ResetTasks();
        foreach (var incoming in tasks)
        {
            var row = Row(incoming.id);
            if (row == null) continue;
            if (Held(row.TaskType) is { } held && held.TryGetValue(incoming.id, out var task))
            {
                // Copies only the two counters into the held object, so code that already has that
                // object sees the new progress. Tasks not held are ignored.
                task.c_pro = incoming.c_pro;
                task.t_pro = incoming.t_pro;
            }
        }
    }

    public void FinishTask(int taskId)
    {
        CallTrace.Op("TaskModel.FinishTask", taskId);
        ResetTasks();
        var row = Row(taskId);
        if (row != null && Held(row.TaskType) is { } held)
        {
            // The id is recorded as completed even if the task was not held, and at most once.
            held.Remove(taskId);
            var done = Completed(row.TaskType)!;
            if (!done.Contains(taskId)) done.Add(taskId);
        }
        // The id was added after the first reset. If the last acceptance was on another day, a day
        // or activity id is dropped again here, while a main id stays.
        ResetTasks();
    }

    public void GiveupTask(TaskTemplate taskTemp) => GiveupTask(taskTemp.ID);

    /// <summary>Forgets a held task of any kind by id; a reply may name a task the tables lack.</summary>
    internal void GiveupTask(int taskId)
    {
        CallTrace.Op("TaskModel.GiveupTask", taskId);
        // Tries all three collections because the kind comes from the table row, which may be
        // missing. Removing an absent id does nothing, and completions are untouched.
        MainTasks.Remove(taskId);
        DayTasks.Remove(taskId);
        ActivityTasks.Remove(taskId);
    }
}
