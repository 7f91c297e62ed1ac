public partial class HateModel : ModelBase
{
    /// <summary>Role ids of the players who killed the role.</summary>
    public List<string> HatePlayers = new();
    /// <summary>Role ids of the players the role killed on the day of <see cref="KillTime"/>.</summary>
    public List<string> KillPlayers = new();
    public int KillCount;
    public DateTime KillTime;
    public DateTime NextSchoolBattleTime;

    public override void Recevie(IMsg msg)
    {
        if (msg is not S2c_GameData data || msg.MsgId != S2c_GameData.Id) return;
        HatePlayers = data.HatePlayers;
        KillPlayers = data.HateKillPlayers;
        KillCount = data.HateKillCount;
        KillTime = data.HateKillTime;
        NextSchoolBattleTime = data.NextSchoolBattleTime;
    }

    private bool KilledToday => GameUtils.IsSameDay(KillTime, DayWatcher.Now);

    /// <summary>Today's kill count; a count from an earlier day is reset to 0 and stored.</summary>
    public int GetKillCount()
    {
        if (KilledToday) return KillCount;
        KillCount = 0;
        return 0;
    }

    /// <summary>Today's kills; an earlier day's list is left stored and a new empty list is answered.</summary>
    public List<string> GetKillPlayers() => KilledToday ? KillPlayers : new List<string>();

    public void ChangeKill(string targetRoleId, int count, DateTime killTime)
    {
        CallTrace.Op("HateModel.ChangeKill", targetRoleId, count);
        if (!KilledToday) KillPlayers.Clear();
        KillCount = count;
        if (!KillPlayers.Contains(targetRoleId)) KillPlayers.Add(targetRoleId);
        KillTime = killTime;
    }

    public void AddHatePlayer(string targetRoleId)
    {
        CallTrace.Op("HateModel.AddHatePlayer", targetRoleId);
        if (!HatePlayers.Contains(targetRoleId)) HatePlayers.Add(targetRoleId);
    }

    public void SetNextSchoolBattleTime(DateTime time) => NextSchoolBattleTime = time;
}
