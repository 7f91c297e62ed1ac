/// <summary>A monster on the map as far as the map manager keeps it: its row, its place and its uid.</summary>
public sealed class MapItemBossMonster : MapItemBase
{
    public NpcTemplate? Ntemplate;

    public override EMapItemType MapItemType => EMapItemType.monster;
    public override string ElementName => Ntemplate?.Name ?? "none";
    public override string BodyIcon => Ntemplate?.Body ?? "none";
    public override string Talk => Ntemplate?.Description ?? "none";

    public static MapItemBossMonster CreateMonster(SceneObject obj, int uid, int tempId, float x, float y)
    {
        var item = Attach<MapItemBossMonster>(obj, "boss_monster_", uid, tempId, x, y);
        item.Ntemplate = Mgrs.TableMgr.Get<NpcTemplate>(tempId);
        return item;
    }
}
