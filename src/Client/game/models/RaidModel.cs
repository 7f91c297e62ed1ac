public partial class RaidModel : ModelBase
{
    /// <summary>Raid rows by the NPC that offers them.</summary>
    public static readonly Dictionary<int, List<RaidTemplate>> NpcRaids = new();

    static RaidModel() => World.AddStaticReset(NpcRaids.Clear);

    /// <summary>Builds the index from NPC id to its raid rows; rows without an NPC are skipped.</summary>
    public static void InitRaid()
    {
        NpcRaids.Clear();
        foreach (var row in Mgrs.TableMgr.FindAll<RaidTemplate>())
        {
            if (row.NpcId == 0) continue;
            if (!NpcRaids.TryGetValue(row.NpcId, out var list)) NpcRaids[row.NpcId] = list = new List<RaidTemplate>();
            list.Add(row);
        }
    }
}
