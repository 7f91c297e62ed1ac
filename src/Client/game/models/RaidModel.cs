public partial class RaidModel : ModelBase
{
    /// <summary>The raid the role is in; 0 outside a raid.</summary>
    public int RaidId;
    public int RaidProccess;
    public List<int> RaidDeadMonsters = new();
    public OrderedDictionary<int, S_Raid> Raids = new();
    public int LastMapId;
    public float LastPosX;
    public float LastPosY;
    public List<int> CompletedRaids = new();

    /// <summary>Raid rows by the character that offers them, in table order.</summary>
    private static readonly Dictionary<int, List<RaidTemplate>> _npcRaids = new();

    /// <summary>
    /// The dictionary is readonly, so the reset empties it; raid talks then stay empty until
    /// InitRaid runs again.
    /// </summary>
    static RaidModel() => World.AddStaticReset(_npcRaids.Clear);

    /// <summary>Builds the index from character id to its raid rows; rows without a character are skipped.</summary>
    public static void InitRaid()
    {
        // Clearing first makes a repeated call harmless; otherwise each row would be listed twice
        // and its talk offered twice.
        _npcRaids.Clear();
        foreach (var row in Mgrs.TableMgr.FindAll<RaidTemplate>())
        {
            if (row.NpcId == 0) continue;
            if (!_npcRaids.TryGetValue(row.NpcId, out var list)) _npcRaids[row.NpcId] = list = new List<RaidTemplate>();
            list.Add(row);
        }
    }

    /// <summary>
    /// Takes over the lists by reference, so ClearRaid and the other changes below edit these same
    /// objects.
    /// </summary>
    public override void Recevie(IMsg msg)
    {
        if (msg is not S2c_GameData data || msg.MsgId != S2c_GameData.Id) return;
        RaidId = data.RaidId;
        LastMapId = data.RaidLastMapId;
        RaidProccess = data.RaidProccess;
        RaidDeadMonsters = data.RaidDeadMonsters;
        Raids = data.Raids;
        CompletedRaids = data.CompletedRaids;
    }

    /// <summary>Talk ids of the raids the character offers now: weekday (Sunday 0), open hours, today's count, level.</summary>
    public List<int> GetRaidTalks(int npcid)
    {
        var result = new List<int>();
        // Without a role model the level counts as 0, so rows with an OpenLv above 0 are left out.
        var lv = Mgrs.ModelMgr.GetModel<RoleModel>()?.Lv ?? 0;
        if (!_npcRaids.TryGetValue(npcid, out var rows)) return result;
        // One reading of the clock serves weekday, hour and day count, so the checks cannot
        // disagree when the hour or day turns.
        var now = DayWatcher.Now;
        foreach (var row in rows)
        {
            if (!row.OpenWeeks.Contains((int)now.DayOfWeek)) continue;
            // The end hour is included in full: with StartHour 10 and EndHour 12 the raid is open
            // from 10:00 through 12:59. The start must not be later than the end, or no hour
            // passes.
            if (now.Hour < row.StartHour || now.Hour > row.EndHour) continue;
            // A raid never entered has no entry and skips the limit. With a limit of 2, a count of
            // 2 from today hides the raid, while the same count from yesterday is taken as 0.
            if (Raids.TryGetValue(row.ID, out var raid))
            {
                var today = GameUtils.IsSameDay(raid.raidTime, now) ? raid.dayCount : 0;
                if (today >= row.EeveryDayCount) continue;
            }
            if (lv < row.OpenLv) continue;
            result.Add(row.TalkId);
        }
        return result;
    }

    /// <summary>
    /// Stores the new daily total with its time; the time decides whether GetRaidTalks still counts
    /// it.
    /// </summary>
    private void SetCount(int raidId, int daycount, DateTime time)
    {
        if (!Raids.TryGetValue(raidId, out var raid)) Raids[raidId] = raid = new S_Raid { raidId = raidId };
        raid.dayCount = daycount;
        raid.raidTime = time;
    }

    public void EnterRaid(int raidid, int proccess, int daycount, DateTime time)
    {
        CallTrace.Op("RaidModel.EnterRaid", raidid, proccess, daycount);
        // Must come before the assignments, since it zeroes the raid id and progress. It also
        // zeroes LastMapId, so a caller that wants to record the map to return to has to do so
        // after entering.
        ClearRaid();
        RaidId = raidid;
        RaidProccess = proccess;
        SetCount(raidid, daycount, time);
    }

    /// <summary>
    /// Ends only the current run: the daily counts in Raids and the completed list stay, as they
    /// must outlast it.
    /// </summary>
    public void ClearRaid()
    {
        CallTrace.Op("RaidModel.ClearRaid");
        RaidId = 0;
        RaidProccess = 0;
        LastMapId = 0;
        RaidDeadMonsters.Clear();
    }

    public void FinishRaid()
    {
        CallTrace.Op("RaidModel.FinishRaid");
        // The id has to be recorded before ClearRaid sets it to 0. A raid finished again is not
        // listed twice.
        if (!CompletedRaids.Contains(RaidId)) CompletedRaids.Add(RaidId);
        ClearRaid();
    }

    public void KillRaidMonster(int monsterUId, int process)
    {
        CallTrace.Op("RaidModel.KillRaidMonster", monsterUId, process);
        // A kill reported outside a raid is dropped, so it cannot leave a dead monster or progress
        // behind for the next one.
        if (RaidId == 0) return;
        // A repeated kill is listed once, but the progress below is still taken from the latest
        // report.
        if (!RaidDeadMonsters.Contains(monsterUId)) RaidDeadMonsters.Add(monsterUId);
        RaidProccess = process;
    }

    public void SetRaidProccess(int proccess)
    {
        CallTrace.Op("RaidModel.SetRaidProccess", proccess);
        if (RaidId != 0) RaidProccess = proccess;
    }

    /// <summary>
    /// A sweep uses up the daily count without entering, so the current raid's id, progress and
    /// dead monsters are untouched.
    /// </summary>
    public void SweepRaid(int raidId, int daycount, DateTime time)
    {
        CallTrace.Op("RaidModel.SweepRaid", raidId, daycount);
        SetCount(raidId, daycount, time);
    }
}
