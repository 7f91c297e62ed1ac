/// <summary>A monster of a single-player raid: away for the rest of the raid once beaten.</summary>
public sealed class MapItemRaidMonster : MapItemMonsterBase
{
    public const string Prefix = "raid_monster_";

    private RaidModel? _raidModel;

    public static MapItemRaidMonster CreateMonster(SceneObject obj, RaidModel raidModel, int uid, int tempId, float x, float y)
    {
        obj.Name = ItemName(Prefix, uid, tempId);
        var item = obj.AddComponent<MapItemRaidMonster>();
        item.InitRaidMonster(raidModel, uid, tempId, x, y);
        return item;
    }

    public void InitRaidMonster(RaidModel raidModel, int uid, int tempId, float x, float y)
    {
        _raidModel = raidModel;
        // When InitCommon returns false, the shown state is left alone.
        if (InitCommon(uid, tempId, x, y, true)) CalShowMonster();
    }

    /// <summary>
    /// Looks the uid up afresh on each call: with 7 in RaidDeadMonsters, monster 7 is hidden.
    /// Without a raid model it is shown.
    /// </summary>
    public void CalShowMonster() => SetShown(_raidModel == null || !_raidModel.RaidDeadMonsters.Contains(UID));

    protected override void AskBattle() => GameGlobal.GameNet.RaidMonsterBattleStart(UID);

    public override void RecvMsg(IMsg msg)
    {
        if (msg is not S2c_BattleRaidEnd end || end.monsterid != UID) return;
        // A win hides the monster only if RaidDeadMonsters holds its uid by this time; after a
        // loss the monster's state is untouched and the manager's BackBornPos is called.
        if (end.success) CalShowMonster();
        else Manager?.BackBornPos();
    }
}
