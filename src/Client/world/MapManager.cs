using System.Numerics;

/// <summary>
/// The world-map manager, as far as the role entry, the game connection and the start-up use it so far: the
/// current map row, the hero avatar and the calls the replies make, which it records until the map runtime lands.
/// </summary>
public sealed partial class MapManager : ManagerBase
{
    static MapManager() => World.AddStaticReset(() => { Template = null; MainHero = null; IsLockMonsterBattle = false; });

    /// <summary>The table row of the current map; none when no map is loaded.</summary>
    public static MapTemplate? Template { get; set; }

    /// <summary>The hero avatar of the current map; none when no map is loaded.</summary>
    public static Hero? MainHero { get; set; }

    /// <summary>A monster touch has asked for a battle; cleared by the map switch and by the hub's reappearance.</summary>
    public static bool IsLockMonsterBattle { get; set; }

    public int ClearCount { get; private set; }

    /// <summary>The map switches asked for, oldest first.</summary>
    public List<(int MapId, bool IsLoadPos, Vector2 Target)> Switches { get; } = new();

    protected override void OnCreate() => Owner.KeepAcrossScenes();

    public override void ReceiveMsg(IMsg msg) { }

    /// <summary>Leaves the current map and enters <paramref name="mapId"/>; for now it takes the map's row and records the switch.</summary>
    public void SwitchMap(int mapId, bool isLoadPos, Vector2 targetPos)
    {
        CallTrace.Op("MapManager.SwitchMap", mapId, isLoadPos, targetPos);
        IsLockMonsterBattle = false;
        Clear();
        Template = Mgrs.TableMgr.Get<MapTemplate>(mapId);
        if (Template == null) Log.Warn("MapTemplate id not found id=" + mapId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Switches.Add((mapId, isLoadPos, targetPos));
    }

    /// <summary>Puts the hero back on the map's birth point.</summary>
    public void BackBornPos() => CallTrace.Op("MapManager.BackBornPos");

    /// <summary>Shows or hides the map camera and the hero.</summary>
    public void ShowMap(bool isShow) => CallTrace.Op("MapManager.ShowMap", isShow);

    /// <summary>Plays the map's music: a random piece, or the one picked last.</summary>
    public void PlayBGM(bool isRand) => CallTrace.Op("MapManager.PlayBGM", isRand);

    /// <summary>Places a monster of the current map.</summary>
    public void CreateMonster(IDictionary<int, int> monsters) => CallTrace.Op("MapManager.CreateMonster", string.Join(",", monsters.Select(m => m.Key + ":" + m.Value)));

    /// <summary>Refreshes a monster of the current map.</summary>
    public void UpdateMonster(int removeMonsterId, int addMonsterId, int addMonsterTempId)
        => CallTrace.Op("MapManager.UpdateMonster", removeMonsterId, addMonsterId, addMonsterTempId);

    /// <summary>Forgets the current map, its items and the hero.</summary>
    public void Clear()
    {
        CallTrace.Op("MapManager.Clear");
        Template = null;
        MainHero = null;
        ClearCount++;
    }
}
