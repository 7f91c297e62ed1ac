/// <summary>A wild monster: away for the row's revival minutes after each death.</summary>
public sealed class MapItemMonster : MapItemMonsterBase
{
    public const string Prefix = "monster_";

    private MapModel? _mapModel;
    private DateTime _dieTime = MapModel.NoDeathTime;

    public DateTime DieTime => _dieTime;

    public static MapItemMonster CreateMonster(SceneObject obj, MapModel mapModel, int uid, int tempId, float x, float y)
    {
        obj.Name = ItemName(Prefix, uid, tempId);
        var item = obj.AddComponent<MapItemMonster>();
        item.InitMonster(mapModel, uid, tempId, x, y);
        return item;
    }

    public void InitMonster(MapModel mapModel, int uid, int tempId, float x, float y)
    {
        _mapModel = mapModel;
        // The map model is stored first because SetMonster reads the death time from it; a missing
        // row skips that step.
        if (InitCommon(uid, tempId, x, y, true)) SetMonster();
    }

    public void SetMonster()
    {
        _dieTime = _mapModel?.GetMonsterDieTime(MapModel.CityId, UID) ?? MapModel.NoDeathTime;
        CalShowMonster();
    }

    /// <summary>
    /// With RelifeTime 10 and a death at 12:00 the monster is away at 12:09 and back from 12:10, at
    /// the first check after that.
    /// </summary>
    public void CalShowMonster() => SetShown((DayWatcher.Now - _dieTime).TotalMinutes >= (Ntemplate?.RelifeTime ?? 0));

    protected override void Check() => CalShowMonster();

    protected override void AskBattle()
    {
        GameGlobal.GameNet.MapMonsterBattleStart(MapModel.CityId, UID);
        // Ntemplate is not null here, as OnHeroEnter returns before asking when the row is
        // missing.
        UIMask.ShowTracing(false, Ntemplate!.ID);
        UIMask.RemoveGuide(2, Ntemplate.ID);
    }

    public override void RecvMsg(IMsg msg)
    {
        if (msg is not S2c_BattleMonsterEnd end || end.mapId != MapModel.CityId || end.monsterid != UID) return;
        // A lost battle leaves the death time untouched, so the monster stays.
        if (!end.success)
        {
            Manager?.BackBornPos();
            return;
        }
        // Rereads the death time, so the map model must have recorded this death before the
        // message gets here.
        SetMonster();
    }
}
