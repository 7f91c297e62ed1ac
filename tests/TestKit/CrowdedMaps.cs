using KelFramework;

namespace TestKit;

/// <summary>Map layouts with many more NPCs, for lists as long as a crowded map makes them.</summary>
public static class CrowdedMaps
{
    /// <summary>
    /// Adds <paramref name="count"/> NPCs to the layout of every loaded map that has one, each a copy of one of its
    /// own NPCs a few tiles from it; a map entered afterwards places them.
    /// </summary>
    public static void AddNpcs(int count)
    {
        foreach (var map in Mgrs.TableMgr.FindAll<MapTemplate>(m => m.Configs is { npcs.Count: > 0 }))
        {
            var npcs = map.Configs!.npcs;
            var own = npcs.ToArray();
            var uid = npcs.Max(n => n.uid);
            for (var i = 0; i < count; i++)
            {
                var like = own[i % own.Length];
                npcs.Add(new MC_Npc { uid = ++uid, id = like.id, pos = new T_Pos(like.pos.x + 0.64f * (i % 7), like.pos.y + 0.64f * (i / 7 % 5)) });
            }
        }
    }
}
