using System.Globalization;

public sealed partial class MapManager
{
    // Ordered: the lists handed out keep the order of adding, also after a removal.
    private readonly OrderedDictionary<int, MapItemBox> _mapBoxes = new();
    private readonly OrderedDictionary<int, MapItemCollection> _collections = new();
    private readonly OrderedDictionary<int, MapItemExplore> _explores = new();
    private readonly OrderedDictionary<int, MapItemBase> _monsters = new();
    private readonly OrderedDictionary<int, MapItemNpcBase> _npcs = new();
    private readonly OrderedDictionary<int, MapItemTranslate> _translates = new();
    private readonly OrderedDictionary<int, MapItemBox> _randomBoxes = new();
    private readonly OrderedDictionary<int, MapItemExplore> _randomExplorers = new();

    public IReadOnlyList<MapItemBox> Boxes => _mapBoxes.Values.ToList();
    public IReadOnlyList<MapItemBox> RandomBoxes => _randomBoxes.Values.ToList();
    public IReadOnlyList<MapItemCollection> Collections => _collections.Values.ToList();
    public IReadOnlyList<MapItemExplore> Explores => _explores.Values.ToList();
    public IReadOnlyList<MapItemExplore> RandomExplorers => _randomExplorers.Values.ToList();

    private static MapModel MapModelNow => Mgrs.ModelMgr.GetModel<MapModel>()!;

    /// <summary>The most item pushes kept for a map that loads; a push past them is dropped with a warning.</summary>
    public const int MaxKeptPushes = 256;

    /// <summary>Whether the current map's scene and layout items stand; the item pushes before that wait for it.</summary>
    private bool _standing;

    private readonly List<Action> _whenStanding = new();

    /// <summary>The pushes that build or tell the map's items from outside the hero's own acts.</summary>
    private static bool IsItemPush(int msgId) => msgId is S2c_MapRandElements.Id or S2c_BossDie.Id or S2c_MapInitBoss.Id or (int)e_player_id.daychange;

    /// <summary>
    /// Runs an item push on the standing map at once; while a map loads, keeps it for that map, to run in order of
    /// coming once the map stands (the scene it would build in now goes with the load). Without a map it runs at once,
    /// and finds no place.
    /// </summary>
    private void OnStandingMap(string what, Action push)
    {
        if (_standing || Template == null)
        {
            push();
            return;
        }
        if (_whenStanding.Count >= MaxKeptPushes)
        {
            Log.Warn(what + " dropped: " + MaxKeptPushes.ToString(CultureInfo.InvariantCulture) + " pushes wait for the map to load");
            return;
        }
        _whenStanding.Add(push);
    }

    /// <summary>The map's scene and layout items are in place: the pushes kept for it run now.</summary>
    private void Stand()
    {
        _standing = true;
        var kept = _whenStanding.ToArray();
        _whenStanding.Clear();
        foreach (var push in kept) push();
    }

    /// <summary>Creates the map's items, in order: characters, boxes, gathering points, circles, monsters, teleporters, random ones.</summary>
    private void CreateMapItems()
    {
        CreateNpcs();
        CreateBoxes();
        CreateCollections();
        CreateExplores();
        CreateMonsters();
        CreateTranslates();
        CreateRandomItems(null, null);
    }

    /// <summary>
    /// Asks for a template object; the callback acts only while the map that asked is still the current one, and
    /// reads that map's layout.
    /// </summary>
    private void WithTemplate(string name, Action<MCConfig, ObjectTemplate> use)
    {
        var generation = _generation;
        var map = Template;
        if (map == null) return;
        try
        {
            Mgrs.AssetMgr.LoadAsset(EAssetGroup.prefabs, name, loader =>
            {
                if (generation != _generation || Template != map || !Alive) return;
                if (loader.Object is not ObjectTemplate t)
                {
                    Log.Error("map item template " + name + " not found");
                    return;
                }
                use(map.Configs, t);
            });
        }
        catch (InvalidOperationException e) { Log.Error("map item template " + name + " not loaded: " + e.Message); }
    }

    /// <summary>Adds an item under its uid; an item already there is destroyed and replaced.</summary>
    private static void Put<T>(OrderedDictionary<int, T> items, T item, string kind) where T : MapItemBase
    {
        if (items.Remove(item.UID, out var old))
        {
            Log.Warn(kind + " uid " + item.UID.ToString(CultureInfo.InvariantCulture) + " is there already: the earlier one is replaced");
            if (old.Alive && old != item) SceneObject.Destroy(old.Owner);
        }
        items.Add(item.UID, item);
    }

    private void CreateNpcs()
    {
        var model = Mgrs.ModelMgr.GetModel<NpcModel>()!;
        WithTemplate(MapItemTemplates.Npc, (layout, t) =>
        {
            foreach (var r in layout.npcs)
                Put(_npcs, MapItemNpcBase.CreateNpc(MapItemTemplates.CreateNpc(t), model, r.uid, r.id, r.pos.x, r.pos.y), "npc");
        });
    }

    private void CreateBoxes()
    {
        var model = MapModelNow;
        foreach (var r in Template!.Configs.boxes)
            if (r.id != 0) Put(_mapBoxes, MapItemBox.CreateBox(this, model, r.uid, r.id, r.pos.x, r.pos.y, false), "box");
    }

    private void CreateCollections()
    {
        var model = MapModelNow;
        foreach (var r in Template!.Configs.collections)
            Put(_collections, MapItemCollection.CreateCollection(model, r.uid, r.id, r.pos.x, r.pos.y), "collection");
    }

    private void CreateExplores()
    {
        var model = MapModelNow;
        WithTemplate(MapItemTemplates.Explorer, (layout, t) =>
        {
            foreach (var r in layout.explores)
                if (r.eid != 0) Put(_explores, MapItemExplore.CreateExplore(this, model, r.uid, r.eid, r.pos.x, r.pos.y, r.r, t, false), "explore");
        });
    }

    private void CreateMonsters()
    {
        var map = Template!;
        if (map.MapType == 2) return;
        var mapModel = MapModelNow;
        var raidModel = Mgrs.ModelMgr.GetModel<RaidModel>()!;
        WithTemplate(MapItemTemplates.Monster, (layout, t) =>
        {
            foreach (var r in layout.monsters)
            {
                // A missing row is logged by the monster, which then stays inert.
                var row = Mgrs.TableMgr.Get<NpcTemplate>(r.id);
                var obj = MapItemTemplates.CreateMonster(t);
                MapItemBase item = row?.NpcType == 5 ? MapItemBossMonster.CreateMonster(obj, r.uid, r.id, r.pos.x, r.pos.y)
                    : map.MapType == 1 ? MapItemRaidMonster.CreateMonster(obj, raidModel, r.uid, r.id, r.pos.x, r.pos.y)
                    : MapItemMonster.CreateMonster(obj, mapModel, r.uid, r.id, r.pos.x, r.pos.y);
                Put(_monsters, item, "monster");
            }
        });
    }

    private void CreateTranslates()
    {
        WithTemplate(MapItemTemplates.Chuansong, (layout, t) =>
        {
            foreach (var r in layout.transpoints)
            {
                var obj = r.haveModel ? MapItemTemplates.CreateTranslate(t) : null;
                Put(_translates, MapItemTranslate.CreateTranslate(obj, r.uid, r.mapId, r.posId, r.pos.x, r.pos.y, r.haveModel), "translate");
            }
        });
    }

    /// <summary>Replaces the random items; with neither set given, takes today's from the map model or asks the server.</summary>
    public void CreateRandomItems(S_MapRand? ranBoxes, S_MapRand? ranExplorers)
    {
        foreach (var box in _randomBoxes.Values)
            if (box.Alive) SceneObject.Destroy(box.Owner);
        _randomBoxes.Clear();
        foreach (var explore in _randomExplorers.Values)
        {
            if (CurrExplore == explore) CurrExplore = null;
            if (explore.Alive) SceneObject.Destroy(explore.Owner);
        }
        _randomExplorers.Clear();
        if (Template == null) return;
        if (ranBoxes == null && ranExplorers == null && !MapModelNow.GetRandomMapItems(Template.ID, out ranBoxes, out ranExplorers)) return;
        if (ranBoxes != null) CreateRandomBoxes(ranBoxes);
        if (ranExplorers != null) CreateRandomExplorers(ranExplorers);
    }

    public void CreateRandomBoxes(S_MapRand boxes)
    {
        var model = MapModelNow;
        foreach (var (uid, rowId) in boxes.randItems)
        {
            var r = Template!.Configs.boxes.Find(b => b.uid == uid);
            if (r == null)
            {
                Log.Warn("random box slot " + uid.ToString(CultureInfo.InvariantCulture) + " is not in the layout");
                continue;
            }
            Put(_randomBoxes, MapItemBox.CreateBox(this, model, r.uid, rowId, r.pos.x, r.pos.y, true), "random box");
        }
    }

    public void CreateRandomExplorers(S_MapRand explorers)
    {
        var model = MapModelNow;
        WithTemplate(MapItemTemplates.Explorer, (layout, t) =>
        {
            foreach (var (uid, rowId) in explorers.randItems)
            {
                var r = layout.explores.Find(e => e.uid == uid);
                if (r == null)
                {
                    Log.Warn("random explore slot " + uid.ToString(CultureInfo.InvariantCulture) + " is not in the layout");
                    continue;
                }
                Put(_randomExplorers, MapItemExplore.CreateExplore(this, model, r.uid, rowId, r.pos.x, r.pos.y, r.r, t, true), "random explore");
            }
        });
    }

    public void RemoveRandomBox(MapItemBox box)
    {
        if (_randomBoxes.TryGetValue(box.UID, out var kept) && kept == box) _randomBoxes.Remove(box.UID);
        SceneObject.Destroy(box.Owner);
    }

    public void RemoveRandomExplorer(MapItemExplore explorer)
    {
        if (CurrExplore == explorer) CurrExplore = null;
        if (_randomExplorers.TryGetValue(explorer.UID, out var kept) && kept == explorer) _randomExplorers.Remove(explorer.UID);
        SceneObject.Destroy(explorer.Owner);
    }

    /// <summary>Places the server's monsters of a multi-player raid map.</summary>
    public void CreateMonster(IDictionary<int, int> monsters)
    {
        CallTrace.Op("MapManager.CreateMonster", string.Join(",", monsters.Select(m => m.Key + ":" + m.Value)));
        OnStandingMap("raid monsters", () =>
        {
            foreach (var (uid, rowId) in monsters) CreateMulRaidMonster(uid, rowId);
        });
    }

    public void CreateMulRaidMonster(int monsterId, int monsterTempId)
    {
        var r = Template?.Configs.monsters.Find(m => m.uid == monsterId);
        if (r == null)
        {
            Log.Warn("raid monster " + monsterId.ToString(CultureInfo.InvariantCulture) + " has no place in the layout");
            return;
        }
        WithTemplate(MapItemTemplates.Monster, (_, t) =>
            Put(_monsters, MapItemMulRaidMonster.CreateMonster(MapItemTemplates.CreateMonster(t), monsterId, monsterTempId, r.pos.x, r.pos.y), "monster"));
    }

    /// <summary>Replaces one monster of a multi-player raid map.</summary>
    public void UpdateMonster(int removeMonsterId, int addMonsterId, int addMonsterTempId)
    {
        CallTrace.Op("MapManager.UpdateMonster", removeMonsterId, addMonsterId, addMonsterTempId);
        OnStandingMap("raid monster update", () =>
        {
            if (_monsters.Remove(removeMonsterId, out var old) && old.Alive) SceneObject.Destroy(old.Owner);
            CreateMulRaidMonster(addMonsterId, addMonsterTempId);
        });
    }

    /// <summary>Passes every message to the items, over snapshots, so that an item changing a dictionary breaks no pass.</summary>
    public override void ReceiveMsg(IMsg msg)
    {
        if (!_standing && Template != null && IsItemPush(msg.MsgId))
        {
            OnStandingMap("map item push " + msg.MsgId.ToString(CultureInfo.InvariantCulture), () => ReceiveMsg(msg));
            return;
        }
        foreach (var c in _collections.Values.ToArray()) Post(c, msg);
        foreach (var n in _npcs.Values.ToArray()) Post(n, msg);
        foreach (var m in _monsters.Values.ToArray()) Post(m, msg);
        switch (msg.MsgId)
        {
            case S2c_MapOpenBox.Id:
                foreach (var b in _mapBoxes.Values.ToArray()) Post(b, msg);
                foreach (var b in _randomBoxes.Values.ToArray()) Post(b, msg);
                break;
            case S2c_MapExplore.Id:
                foreach (var e in _explores.Values.ToArray()) Post(e, msg);
                foreach (var e in _randomExplorers.Values.ToArray()) Post(e, msg);
                break;
            case S2c_MapRandElements.Id:
                if (Template != null && msg is S2c_MapRandElements rand && rand.mapid == Template.ID) CreateRandomItems(rand.randBoxes, rand.randExplores);
                break;
            case (int)e_player_id.daychange:
                if (Template != null) CreateRandomItems(null, null);
                break;
        }
    }

    private static void Post(MapItemBase item, IMsg msg)
    {
        if (item.Alive) item.PostMsg(msg);
    }

    private void ClearItems()
    {
        _standing = false;
        _whenStanding.Clear();
        _mapBoxes.Clear();
        _collections.Clear();
        _explores.Clear();
        _monsters.Clear();
        _npcs.Clear();
        _translates.Clear();
        _randomBoxes.Clear();
        _randomExplorers.Clear();
    }
}
