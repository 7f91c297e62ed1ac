/// <summary>A world boss on the map: there only during its daily window, and not again on the day it died.</summary>
public sealed class MapItemBossMonster : MapItemMonsterBase
{
    public const string Prefix = "boss_monster_";

    private DateTime _dieTime = DateTime.MinValue;

    public DateTime StartTime => BossWindow.StartTime(Ntemplate);

    public DateTime EndTime => BossWindow.EndTime(Ntemplate);

    public static MapItemBossMonster CreateMonster(SceneObject obj, int uid, int tempId, float x, float y)
    {
        obj.Name = ItemName(Prefix, uid, tempId);
        var item = obj.AddComponent<MapItemBossMonster>();
        item.InitBossMonster(uid, tempId, x, y);
        return item;
    }

    public void InitBossMonster(int uid, int tempId, float x, float y)
    {
        if (!InitCommon(uid, tempId, x, y, false)) return;
        // Hidden until the first check.
        Hide();
    }

    public void CheckBoss()
    {
        if (BossWindow.IsOpen(Ntemplate, _dieTime)) Show();
        else Hide();
    }

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    protected override void Check() => CheckBoss();

    // The boss is asked for by its row, not by its place on the map.
    protected override void AskBattle() => GameGlobal.GameNet.BattleBoss(Ntemplate!.ID);

    public override void RecvMsg(IMsg msg)
    {
        if (Ntemplate == null || !BossWindow.DeathTime(msg, Ntemplate.ID, out var at)) return;
        _dieTime = at;
        CheckBoss();
    }
}
