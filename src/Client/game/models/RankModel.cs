public partial class RankModel : ModelBase
{
    public int LjPoint;
    public int LjDayCount;
    public DateTime LjBattleTime;
    public DateTime LjBuyTime;
    /// <summary>
    /// Null until the first login data; readers have to allow for that.
    /// </summary>
    public GameTemplate? Template;
    public OrderedDictionary<int, DateTime> LjAwards = new();
    public OrderedDictionary<int, string> LjDiaoXiangRanks = new();
    /// <summary>
    /// School id to the time of the last gate challenge. A school without an entry can be
    /// challenged.
    /// </summary>
    public OrderedDictionary<int, DateTime> SchoolTiGuanRecord = new();

    public override void Recevie(IMsg msg)
    {
        if (msg is not S2c_GameData data || msg.MsgId != S2c_GameData.Id) return;
        LjPoint = data.LjPoint;
        LjDayCount = data.LjDayCount;
        LjBattleTime = data.LjBattleTime;
        LjBuyTime = data.LjBuyTime;
        LjAwards = data.LjAwards;
        LjDiaoXiangRanks = data.LjDiaoXiangRanks;
        // This row comes from the local table rather than the message, so the tables must be
        // loaded before login data arrives.
        Template = Mgrs.TableMgr.Get<GameTemplate>(1);
        SchoolTiGuanRecord = data.TiGuanRecord;
    }

    /// <summary>
    /// Both values are absolute and replace the old ones; nothing is added up here.
    /// </summary>
    public void ChangePvpData(int dayCount, DateTime battleTime)
    {
        LjDayCount = dayCount;
        LjBattleTime = battleTime;
    }

    /// <summary>No gate challenge against the school on the server's current day.</summary>
    public bool CanTiGuan(int schoolid)
        => !SchoolTiGuanRecord.TryGetValue(schoolid, out var t) || !GameUtils.IsSameDay(t, DayWatcher.Now);

    /// <summary>
    /// Overwrites the earlier time, and CanTiGuan then answers false for this school until the
    /// server's day differs from that of tiguanTime.
    /// </summary>
    public void SetTiGuanRecord(int schoolid, DateTime tiguanTime) => SchoolTiGuanRecord[schoolid] = tiguanTime;
}
