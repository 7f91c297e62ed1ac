/// <summary>A monster on the map as far as the map manager keeps it: its row, its place and its uid.</summary>
public sealed class MapItemMonster : MapItemBase
{
    public NpcTemplate? Ntemplate;

    public override EMapItemType MapItemType => EMapItemType.monster;
    public override string ElementName => Ntemplate?.Name ?? "none";
    public override string BodyIcon => Ntemplate?.Body ?? "none";
    public override string Talk => Ntemplate?.Description ?? "none";

    public static MapItemMonster CreateMonster(SceneObject obj, MapModel mapModel, int uid, int tempId, float x, float y)
    {
        var item = Attach<MapItemMonster>(obj, "monster_", uid, tempId, x, y);
        item.Ntemplate = Mgrs.TableMgr.Get<NpcTemplate>(tempId);
        return item;
    }
}
