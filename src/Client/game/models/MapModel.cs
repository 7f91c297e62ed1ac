public partial class MapModel : ModelBase
{
    /// <summary>The map the role is on.</summary>
    public static int CityId;

    /// <summary>
    /// CityId is static, so replacing the model would not clear it; the reset puts it back to 0.
    /// </summary>
    static MapModel() => World.AddStaticReset(() => CityId = 0);

    /// <summary>
    /// The outer key of all six collections is the map id. GotBoxes and Explores list what is
    /// already done, whereas RandBoxes and RandExplores hold what is still left for the day.
    /// </summary>
    public OrderedDictionary<int, S_MapList> GotBoxes = new();
    public OrderedDictionary<int, S_MapList> Explores = new();
    public OrderedDictionary<int, S_MapCollection> Collections = new();
    public OrderedDictionary<int, S_MapUIDTime> Monsters = new();
    public OrderedDictionary<int, S_MapRand> RandExplores = new();
    public OrderedDictionary<int, S_MapRand> RandBoxes = new();

    /// <summary>A death time never recorded: 2017/1/1, long enough ago to count as alive.</summary>
    public static readonly DateTime NoDeathTime = new(2017, 1, 1, 0, 0, 0);

    /// <summary>
    /// Every collection is replaced as a whole, and the methods below then change those same
    /// objects in place. A reference kept from before a new login data would therefore no longer
    /// see changes.
    /// </summary>
    public override void Recevie(IMsg msg)
    {
        if (msg is not S2c_GameData data || msg.MsgId != S2c_GameData.Id) return;
        CityId = data.CityId;
        GotBoxes = data.GotBoxes;
        Explores = data.Explores;
        Collections = data.Collections;
        Monsters = data.Monsters;
        RandExplores = data.RandExplores;
        RandBoxes = data.RandBoxes;
    }

    /// <summary>
    /// Both the map and the monster must be recorded; if either is missing the answer is
    /// NoDeathTime, so callers need no null check.
    /// </summary>
    public DateTime GetMonsterDieTime(int cityId, int mosnterUid)
        => Monsters.TryGetValue(cityId, out var map) && map.dicTimes.TryGetValue(mosnterUid, out var t) ? t : NoDeathTime;

    public void KillMonster(int mapid, int monsterid, DateTime dieTime)
    {
        CallTrace.Op("MapModel.KillMonster", mapid, monsterid);
        // The map's entry is created at its first kill. A later kill of the same monster
        // overwrites the earlier time, so just the latest death is kept.
        if (!Monsters.TryGetValue(mapid, out var map)) Monsters[mapid] = map = new S_MapUIDTime();
        map.dicTimes[monsterid] = dieTime;
    }

    public void OpenBox(int mapId, int boxId, bool isRandom)
    {
        CallTrace.Op("MapModel.OpenBox", mapId, boxId, isRandom);
        Done(GotBoxes, RandBoxes, mapId, boxId, isRandom);
    }

    public void ExploreFinish(int mapId, int exploreId, bool isRandom)
    {
        CallTrace.Op("MapModel.ExploreFinish", mapId, exploreId, isRandom);
        Done(Explores, RandExplores, mapId, exploreId, isRandom);
    }

    // A random item leaves the day's set; a fixed one is listed once as done.
    private static void Done(IDictionary<int, S_MapList> fixedDone, IDictionary<int, S_MapRand> random, int mapId, int id, bool isRandom)
    {
        if (isRandom)
        {
            // Without a set for the map there is nothing to remove, and none is created: an empty
            // set made here would carry no valid day for GetRandomMapItems to check.
            if (random.TryGetValue(mapId, out var set)) set.randItems.Remove(id);
            return;
        }
        if (!fixedDone.TryGetValue(mapId, out var list)) fixedDone[mapId] = list = new S_MapList();
        // A repeated report of the same id leaves the list unchanged. For example, finishing id 7
        // twice on one map stores a single 7.
        if (!list.list.Contains(id)) list.list.Add(id);
    }

    /// <summary>
    /// The day count is stored as given, not added to, so the caller passes the new total. Missing
    /// entries for the map and the collection point are created on the way.
    /// </summary>
    public void Collection(int mapid, int collectionId, int daycount, DateTime time)
    {
        CallTrace.Op("MapModel.Collection", mapid, collectionId, daycount);
        if (!Collections.TryGetValue(mapid, out var map)) Collections[mapid] = map = new S_MapCollection();
        if (!map.collections.TryGetValue(collectionId, out var c)) map.collections[collectionId] = c = new S_Collection { uid = collectionId };
        c.daycount = daycount;
        c.time = time;
    }

    /// <summary>
    /// Replaces both sets together. GetRandomMapItems answers true for this map afterwards only if
    /// the randTime of both falls on the current day.
    /// </summary>
    public void SetMap(int mapId, S_MapRand boxes, S_MapRand exps)
    {
        CallTrace.Op("MapModel.SetMap", mapId);
        RandBoxes[mapId] = boxes;
        RandExplores[mapId] = exps;
    }

    /// <summary>
    /// True when both of the map's random sets are from the server's current day; otherwise asks the server for
    /// them (on every call until both are fresh) and still hands out what is cached.
    /// </summary>
    public bool GetRandomMapItems(int mapId, out S_MapRand? ranBoxes, out S_MapRand? ranExplorers)
    {
        // The time is read once so that both sets are judged against the same day, even around
        // midnight.
        var now = DayWatcher.Now;
        // The two lookups are separate statements on purpose: joined in one condition, stale boxes
        // would skip the second lookup and leave ranExplorers unassigned. An out value is null
        // only when the map has no entry.
        var boxesToday = RandBoxes.TryGetValue(mapId, out ranBoxes) && GameUtils.IsSameDay(ranBoxes.randTime, now);
        var exploresToday = RandExplores.TryGetValue(mapId, out ranExplorers) && GameUtils.IsSameDay(ranExplorers.randTime, now);
        if (boxesToday && exploresToday) return true;
        // The request's answer is not waited for, so the caller gets false now and has to ask
        // again later.
        GameGlobal.GameNet.GetRandomMapItems(mapId);
        return false;
    }
}
