/// <summary>The authoring component: turns layout records into markers under one root per kind, giving new markers fresh uids.</summary>
public sealed class MapEditor : Component
{
    public string MapName = "地图名";
    public SceneObject? bornRoot, collectionRoot, exploreRoot, monsterRoot, npcRoot, posPointRoot, translateRoot, boxRoot;
    /// <summary>The next uid to give.</summary>
    public int uidStart = 10;

    /// <summary>
    /// Fills only the roots that are still null, so a root assigned beforehand is kept. The Create
    /// methods parent their markers to these roots, so this has to run before them for markers to
    /// be grouped by kind.
    /// </summary>
    protected override void OnCreate()
    {
        bornRoot ??= Root("bornRoot");
        collectionRoot ??= Root("collectionRoot");
        exploreRoot ??= Root("exploreRoot");
        npcRoot ??= Root("npcRoot");
        monsterRoot ??= Root("monsterRoot");
        posPointRoot ??= Root("posPointRoot");
        translateRoot ??= Root("translateRoot");
        boxRoot ??= Root("boxRoot");
    }

    /// <summary>
    /// Hands out the current value and then steps it: with the default start the first call gives
    /// 10 and the next 11.
    /// </summary>
    public int NextId() => uidStart++;

    /// <summary>
    /// Bypasses Marker, since the birth point's data is only a place: Uid keeps its default 0, the
    /// object stays named "born", and no uid is used up.
    /// </summary>
    public MapBorn CreateBorn(T_Pos? data = null)
    {
        var o = SceneObject.Create("born", bornRoot);
        var m = o.AddComponent<MapBorn>();
        if (data is { } p) o.Position = At(p);
        return m;
    }

    public MapNpc CreateNpc(MC_Npc? data = null)
    {
        var m = Marker<MapNpc>("npc", npcRoot, data, withSprite: true);
        if (data != null) m.npcId = data.id;
        // Parented to the marker, so the label moves with it and stays half a unit above.
        var head = SceneObject.Create("head_name", m.Owner);
        head.LocalPosition = new System.Numerics.Vector3(0, 0.5f, 0);
        var text = head.AddComponent<TextMesh>();
        text.Font = "Arial.ttf";
        text.Anchor = TextAnchor.LowerCenter;
        text.Alignment = TextAlignment.Center;
        text.CharacterSize = 0.05f;
        text.FontSize = 30;
        text.Color = Color.white;
        // Placeholder only: once headname is set below, MapNpc.OnDrawEditor overwrites this text
        // with npcName at each draw.
        text.Text = "npc";
        m.headname = text;
        return m;
    }

    public MapMonster CreateMonster(MC_Npc? data = null)
    {
        var m = Marker<MapMonster>("monster", monsterRoot, data, withSprite: true);
        if (data != null) m.npcId = data.id;
        return m;
    }

    public MapBox CreateBox(MC_Npc? data = null)
    {
        var m = Marker<MapBox>("box", boxRoot, data, withSprite: true);
        if (data != null) m.BoxId = data.id;
        return m;
    }

    public MapCollection CreateCollection(MC_Npc? data = null)
    {
        var m = Marker<MapCollection>("collection", collectionRoot, data, withSprite: true);
        if (data != null) m.collectionId = data.id;
        return m;
    }

    public MapExplore CreateExplore(MC_R? data = null)
    {
        // With no record the radius keeps MapExplore's default of 1, so a new marker shows its
        // circle at once; a record's radius of 0 draws none.
        var m = Marker<MapExplore>("explore", exploreRoot, data, withSprite: false);
        if (data != null)
        {
            m.exploreId = data.eid;
            m.radius = data.r;
        }
        return m;
    }

    /// <summary>A portal marker; from a record it takes haveModel as well, so a round trip keeps a false.</summary>
    public MapTranslate CreateTranslate(MC_Pos? data = null)
    {
        var m = Marker<MapTranslate>("translate", translateRoot, data, withSprite: false);
        if (data != null)
        {
            m.targetMapId = data.mapId;
            m.targetPosUid = data.posId;
            m.haveModel = data.haveModel;
        }
        return m;
    }

    /// <summary>
    /// MapPosPoint adds no fields of its own, so the uid and place that Marker copies from the
    /// record are all it needs.
    /// </summary>
    public MapPosPoint CreatePosPoint(MC_B? data = null) => Marker<MapPosPoint>("pospoint", posPointRoot, data, withSprite: false);

    /// <summary>An object named after the kind under its root; from a record it takes the uid and place, else a fresh uid. Named kind_uid.</summary>
    private T Marker<T>(string kind, SceneObject? root, MC_B? data, bool withSprite) where T : MapBase, new()
    {
        var o = SceneObject.Create(kind, root);
        var m = o.AddComponent<T>();
        if (withSprite) o.AddComponent<SpriteRenderer>();
        if (data != null)
        {
            m.Uid = data.uid;
            o.Position = At(data.pos);
        }
        else m.Uid = NextId();
        // Named last because the uid is settled only in the branches above: a first new box
        // becomes "box_10". The invariant culture keeps the number's form the same on every
        // machine.
        o.Name = kind + "_" + m.Uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return m;
    }

    /// <summary>
    /// Layout places are flat, so z is always 0: (3, 4) becomes (3, 4, 0).
    /// </summary>
    private static System.Numerics.Vector3 At(T_Pos p) => new(p.x, p.y, 0);

    private SceneObject Root(string name) => SceneObject.Create(name, Owner);
}
