using System.Globalization;
using System.Numerics;

/// <summary>A monster on the map as far as the map manager keeps it: its row, its place and its uid.</summary>
public sealed class MapItemRaidMonster : MapItemBase
{
    public NpcTemplate? Ntemplate;

    public override EMapItemType MapItemType => EMapItemType.monster;
    public override string ElementName => Ntemplate?.Name ?? "none";
    public override string BodyIcon => Ntemplate?.Body ?? "none";
    public override string Talk => Ntemplate?.Description ?? "none";

    public static MapItemRaidMonster CreateMonster(SceneObject obj, RaidModel raidModel, int uid, int tempId, float x, float y)
    {
        obj.Name = "raid_monster_" + uid.ToString(CultureInfo.InvariantCulture) + "_" + tempId.ToString(CultureInfo.InvariantCulture);
        var item = obj.AddComponent<MapItemRaidMonster>();
        item.UID = uid;
        item.Ntemplate = Mgrs.TableMgr.Get<NpcTemplate>(tempId);
        obj.Position = new Vector3(x, y, 0);
        return item;
    }
}
