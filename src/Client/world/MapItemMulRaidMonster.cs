/// <summary>A monster of a multi-player raid: always there; the map manager replaces it as the server reports.</summary>
public sealed class MapItemMulRaidMonster : MapItemMonsterBase
{
    public const string Prefix = "mul_raid_monster_";

    public static MapItemMulRaidMonster CreateMonster(SceneObject obj, int uid, int tempId, float x, float y)
    {
        obj.Name = ItemName(Prefix, uid, tempId);
        var item = obj.AddComponent<MapItemMulRaidMonster>();
        item.InitMulRaidMonster(uid, tempId, x, y);
        return item;
    }

    public void InitMulRaidMonster(int uid, int tempId, float x, float y) => InitCommon(uid, tempId, x, y, true);

    protected override void AskBattle() => GameGlobal.GameNet.RaidMonsterMulBattleStart(UID);
}
