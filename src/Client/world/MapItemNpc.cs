/// <summary>
/// The ordinary character: task markers and task, raid and everyday talks; dead for its row's revival time after
/// a lost fight; reacts to gifts, revivals, school changes and the day change.
/// </summary>
public sealed class MapItemNpc : MapItemNpcBase
{
    public const string GiveUpText = "您和<color=#00ff00>{0}</color>的好感度有改变";
    public const string GiftText = "您和<color=#00ff00>{0}</color>的好感度增加<color=#00ff00>{1}</color>";
    public const string RelifeText = "<color=#00ff00>{0}</color>已复活";

    private readonly List<int> _taskTalks = new();
    private readonly List<int> _raidTalks = new();
    /// <summary>
    /// The model's own record, looked up until found and then kept. Later deaths are seen through
    /// it only as long as the model updates this same object.
    /// </summary>
    private S_Npc? _sNpc;
    /// <summary>
    /// The last computed answer of CalIsDead. Talks and markers go by this stored value, so it must
    /// be refreshed before they are rebuilt.
    /// </summary>
    private bool _isdead;
    private TaskModel? taskModel;
    private RaidModel? raidModel;
    private RoleModel? roleModel;
    /// <summary>
    /// When the raid talks were last refreshed by the hourly check, or the time of set-up.
    /// </summary>
    private DateTime _lastDateTime;

    /// <summary>The death hid the whole marker list; the revival shows what is not a marker again.</summary>
    private bool _listHiddenByDeath;

    public override bool IsDead => _isdead;
    public IReadOnlyList<int> TaskTalks => _taskTalks;
    public IReadOnlyList<int> RaidTalks => _raidTalks;

    public override void InitNpc(NpcModel npcModel, int uid, int tempId, float x, float y)
    {
        if (!InitCommon(npcModel, uid, tempId, x, y)) return;
        BuildSparring(tempId);
        taskModel = Model<TaskModel>();
        raidModel = Model<RaidModel>();
        roleModel = Model<RoleModel>();
        _lastDateTime = DayWatcher.Now;
        // Must come after the row is loaded and before the two calls below, which both read
        // IsDead.
        _isdead = CalIsDead();
        CalTask();
        CalRaid();
    }

    /// <summary>
    /// Without a record the character counts as alive. With RelifeTime 30 and a death at 10:00 it
    /// is dead at 10:29 and alive from 10:30.
    /// </summary>
    public bool CalIsDead()
    {
        if (_sNpc == null)
        {
            if (Ntemplate == null || _npcModel == null || !_npcModel.Npcs.TryGetValue(Ntemplate.ID, out var npc)) return false;
            _sNpc = npc;
        }
        return (DayWatcher.Now - _sNpc.deadTime).TotalMinutes < Ntemplate!.RelifeTime;
    }

    /// <summary>
    /// Rebuilds the task talks and the marker from nothing, so it can be called at any time; the
    /// dead get neither.
    /// </summary>
    public void CalTask()
    {
        _taskTalks.Clear();
        HideMarkers();
        if (Ntemplate == null) return;
        var list = _uiParam?.ListParam;
        if (IsDead)
        {
            if (list != null) foreach (var o in list) o.SetActive(false);
            _listHiddenByDeath = true;
            return;
        }
        if (_listHiddenByDeath && list != null)
        {
            // The first MarkerCount entries are markers and stay off here; the Add calls below
            // light the one that applies.
            for (var i = MarkerCount; i < list.Count; i++) list[i].SetActive(true);
            _listHiddenByDeath = false;
        }
        if (taskModel == null) return;
        var shown = false;
        // The first group with talks takes the only marker, while every group adds its talks. With
        // nothing finished, two unfinished talks and one acceptable, marker 1 lights and the list
        // holds three ids, unfinished first.
        void Add(List<int> talks, int marker)
        {
            if (talks.Count == 0) return;
            if (!shown) Marker(marker)?.SetActive(true);
            shown = true;
            _taskTalks.AddRange(talks);
        }
        Add(taskModel.GetFinishTasks(Ntemplate.ID), 0);
        Add(taskModel.GetUnfinishTasks(Ntemplate.ID), 1);
        Add(taskModel.GetCanAcceptTasks(Ntemplate.ID), 2);
    }

    public void CalRaid()
    {
        // Cleared before the early return, so a dead character keeps no old raid talks.
        _raidTalks.Clear();
        if (IsDead || Ntemplate == null || raidModel == null) return;
        _raidTalks.AddRange(raidModel.GetRaidTalks(Ntemplate.ID));
    }

    /// <summary>
    /// Leaves the raid talks as they are; RecomputeAll refreshes those too.
    /// </summary>
    private void Recompute()
    {
        _isdead = CalIsDead();
        CalTask();
    }

    private void RecomputeAll()
    {
        Recompute();
        CalRaid();
    }

    protected override void Check()
    {
        if (Ntemplate == null) return;
        if (_isdead)
        {
            // Revival by time brings no message, so a dead character is tested at each check and
            // rebuilt once when its time is up.
            if (CalIsDead()) return;
            _isdead = false;
            CalTask();
            CalRaid();
            return;
        }
        var now = DayWatcher.Now;
        // The date is compared as well, because the same hour on another day must also refresh:
        // 14:10 yesterday and 14:05 today differ only by date.
        if (now.Hour == _lastDateTime.Hour && now.Date == _lastDateTime.Date) return;
        CalRaid();
        _lastDateTime = now;
    }

    public override List<TalkTemplate> GetAllTalks()
    {
        if (Ntemplate == null) return new List<TalkTemplate>();
        // A dead character offers only its dead talks; a living one lists task, raid and everyday
        // talks in that order.
        if (IsDead) return Rows(Ntemplate.DeadTalks).ToList();
        var talks = Rows(_taskTalks).Concat(Rows(_raidTalks)).ToList();
        talks.AddRange(LifeTalks());
        return talks;
    }

    public override bool HaveTask()
    {
        if (Ntemplate == null || taskModel == null) return false;
        var id = Ntemplate.ID;
        // Asks the model afresh instead of using _taskTalks, which is empty while the character is
        // dead, so death does not change the answer.
        return taskModel.GetFinishTasks(id).Count > 0 || taskModel.GetUnfinishTasks(id).Count > 0 || taskModel.GetCanAcceptTasks(id).Count > 0;
    }

    public override bool HaveRaid() => _raidTalks.Count > 0;

    public override void RecvMsg(IMsg msg)
    {
        if (Ntemplate == null) return;
        switch (msg.MsgId)
        {
            case S2c_MapAcceptTask.Id:
            case S2c_MapUpdateTaskPro.Id:
            case S2c_MapFinishTask.Id:
            case (int)EClientMsg.justicechange:
            case S2c_MapBaishi.Id:
            case S2c_MapChushi.Id:
                Recompute();
                break;
            case S2c_MapGiveUpTask.Id:
                Recompute();
                if (msg is S2c_MapGiveUpTask g && Own(g.npcid)) UIToast.CreateHUD(Format(GiveUpText, Ntemplate.Name));
                break;
            case S2c_BattleKillNpcEnd.Id:
                // The switch goes by id, so the pattern is what gives access to the contents. Only
                // a successful kill of this very character matters.
                if (msg is S2c_BattleKillNpcEnd { success: true } end && Own(end.npctempid)) RecomputeAll();
                break;
            case (int)e_player_id.daychange:
            case (int)EClientMsg.lv_change:
                RecomputeAll();
                break;
            case S2c_MapGifts.Id:
                if (msg is S2c_MapGifts gift) OnGift(gift);
                break;
            case S2c_MapRelifeNpc.Id:
                if (msg is S2c_MapRelifeNpc r && Own(r.npcid))
                {
                    UIToast.CreateHUD(Format(RelifeText, Ntemplate.Name));
                    // Death is worked out again from the record's deadTime, so the record must
                    // already be changed for the character to come back now.
                    RecomputeAll();
                }
                break;
            // Raid results reach the map only if a handler posts them; the hourly check refreshes raid talks anyway.
            case S2c_FinishRaid.Id:
            case S2c_SweepRaid.Id:
                CalRaid();
                break;
        }
    }
}
