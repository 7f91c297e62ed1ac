public partial class NpcModel : ModelBase
{
    public OrderedDictionary<int, S_Npc> Npcs = new();
    public OrderedDictionary<int, S_Boss> Bosses = new();

    /// <summary>Character id to its sparring battle row, built at the first login data of the run.</summary>
    private static Dictionary<int, int>? _npcQieCuoCopyIds;

    /// <summary>
    /// Setting the index back to null, not just emptying it, is what lets the next login data build
    /// it again.
    /// </summary>
    static NpcModel() => World.AddStaticReset(() => _npcQieCuoCopyIds = null);

    public override void Recevie(IMsg msg)
    {
        if (msg is not S2c_GameData data || msg.MsgId != S2c_GameData.Id) return;
        Npcs = data.Npcs;
        Bosses = data.Bosses;
        // The index depends on the table alone, so later login data replaces the two collections
        // above and stops here.
        if (_npcQieCuoCopyIds != null) return;
        _npcQieCuoCopyIds = new Dictionary<int, int>();
        // TryAdd keeps the first matching row in table order: if rows 12 and 15 both name
        // character 3, the index holds 3 to 12.
        foreach (var row in Mgrs.TableMgr.FindAll<CopyTemplate>())
            if (row.CopyType == 1 && row.NpcId != 0) _npcQieCuoCopyIds.TryAdd(row.NpcId, row.ID);
    }

    /// <summary>
    /// Answers 0 both before the index is built and for a character without a row, so callers must
    /// treat 0 as no battle.
    /// </summary>
    public static int GetQieCuoCopyId(int npcid) => _npcQieCuoCopyIds?.GetValueOrDefault(npcid) ?? 0;

    public int GetNpcFriend(int npcid) => Npcs.TryGetValue(npcid, out var npc) ? npc.friend : 0;

    /// <summary>
    /// Finds the character's entry or stores a new one, so the setters can write to it directly.
    /// The new entry starts with friendship 0 and NoDeathTime, which matches what an unrecorded
    /// character reads as.
    /// </summary>
    private S_Npc Npc(int npcid)
    {
        if (!Npcs.TryGetValue(npcid, out var npc))
            Npcs[npcid] = npc = new S_Npc { npcId = npcid, deadTime = MapModel.NoDeathTime, friend = 0 };
        return npc;
    }

    public void SetNpcFriend(int npcid, int friend)
    {
        CallTrace.Op("NpcModel.SetNpcFriend", npcid, friend);
        Npc(npcid).friend = friend;
    }

    public void SetNpcsFriend(IDictionary<int, int> npcs)
    {
        // Goes through the single setter so that each change is traced and missing entries are
        // created.
        foreach (var (id, friend) in npcs) SetNpcFriend(id, friend);
    }

    public void SetNpcDieTime(int npcid, DateTime npcDieTime)
    {
        CallTrace.Op("NpcModel.SetNpcDieTime", npcid);
        Npc(npcid).deadTime = npcDieTime;
    }

    /// <summary>
    /// Count and time belong together, because GetBossBattleCount trusts the count only on the day
    /// of the stored time.
    /// </summary>
    public void SetBossBattleCount(int bossId, int count, DateTime time)
    {
        CallTrace.Op("NpcModel.SetBossBattleCount", bossId, count);
        if (!Bosses.TryGetValue(bossId, out var boss)) Bosses[bossId] = boss = new S_Boss { bossId = bossId };
        boss.dayCount = count;
        boss.battleTime = time;
    }

    /// <summary>
    /// A count from an earlier day reads as 0 without being changed: 3 battles stored yesterday
    /// give 0 today, and the entry still holds 3.
    /// </summary>
    public int GetBossBattleCount(int bossId)
        => Bosses.TryGetValue(bossId, out var boss) && GameUtils.IsSameDay(boss.battleTime, DayWatcher.Now) ? boss.dayCount : 0;
}
