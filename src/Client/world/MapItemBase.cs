using System.Globalization;
using System.Numerics;

/// <summary>The kinds of map item; the dialogue builds its menu by kind.</summary>
public enum EMapItemType
{
    npc = 0,
    monster = 1,
    born = 2,
    box = 3,
    collection = 4,
    explore = 5,
    pospoint = 6,
    translate = 7,
    none = 8,
}

/// <summary>
/// The base of every map item: keyed by the uid of its layout record, handed every message the map manager gets,
/// checked on the frames that are multiples of 60, and touched only by the hero's own avatar.
/// </summary>
public class MapItemBase : Component, IMsgPost, ITriggerEnterReceiver, ITriggerLeaveReceiver
{
    public const int CheckFrames = 60;
    public const float TileSize = MapLayers.Tile;

    /// <summary>The uid of the item's layout record.</summary>
    public int UID;

    /// <summary>The item's row was missing: nothing of it is shown, touched, checked or told.</summary>
    public bool Inert { get; private set; }

    public virtual void PostMsg(IMsg msg)
    {
        if (!Inert) RecvMsg(msg);
    }

    public virtual EMapItemType MapItemType => EMapItemType.none;
    public virtual string ElementName => "none";
    public virtual string BodyIcon => "none";
    public virtual string Talk => "none";
    public virtual bool IsShow => !Inert;

    public virtual void RecvMsg(IMsg msg) { }

    /// <summary>The periodic check of the kinds that have one.</summary>
    protected virtual void Check() { }

    protected virtual void OnHeroEnter() { }
    protected virtual void OnHeroLeave() { }

    protected override void OnUpdate()
    {
        if (!Inert && World.Clock.FrameCount % CheckFrames == 0) Check();
    }

    /// <summary>Whether the hero stands in the item's area: from the hero's enter until its leave.</summary>
    public bool HeroInside { get; private set; }

    public void OnTriggerEnter(Shape2D other)
    {
        if (Inert || !IsHero(other)) return;
        HeroInside = true;
        OnHeroEnter();
    }

    public void OnTriggerLeave(Shape2D other)
    {
        if (Inert || !IsHero(other)) return;
        HeroInside = false;
        OnHeroLeave();
    }

    /// <summary>Other players' avatars carry colliders too: only the hero's counts.</summary>
    private static bool IsHero(Shape2D other)
    {
        var hero = MapManager.MainHero;
        if (hero is not { Alive: true }) return false;
        for (var o = other.Owner; o != null; o = o.Parent)
            if (o == hero.Owner) return true;
        return false;
    }

    /// <summary>Logs the missing row and leaves the item inert.</summary>
    protected void RowMissing(string rowType, int id)
    {
        Log.Error(rowType + " id not found id=" + id.ToString(CultureInfo.InvariantCulture));
        Inert = true;
        Owner.SetActive(false);
    }

    protected void Place(float x, float y) => Owner.Position = new Vector3(x, y, 0);

    /// <summary>An item object's name: the kind's prefix, the uid and the row (or target) id.</summary>
    public static string ItemName(string prefix, int uid, int id)
        => prefix + uid.ToString(CultureInfo.InvariantCulture) + "_" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Names the object, attaches the kind and gives it its uid and place.</summary>
    protected static T Attach<T>(SceneObject obj, string prefix, int uid, int id, float x, float y) where T : MapItemBase, new()
    {
        obj.Name = ItemName(prefix, uid, id);
        var item = obj.AddComponent<T>();
        item.UID = uid;
        item.Place(x, y);
        return item;
    }

    protected static Sprite? Icon(string name)
        => name.Length > 0 && AssetBundleStatic.IsLoaded(StringGlobal.AssetIcon) ? AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, name) : null;

    /// <summary>A sprite of the item's icon and a one-tile trigger area, both added to the object.</summary>
    protected (SpriteView Sprite, BoxShape Area) AddSpriteAndTile()
    {
        var sprite = AddComponent<SpriteView>();
        sprite.Sprite = Icon(BodyIcon);
        var area = AddComponent<BoxShape>();
        area.Size = new Vector2(TileSize, TileSize);
        area.IsTrigger = true;
        return (sprite, area);
    }

    /// <summary>The hub whose item button this item was put on.</summary>
    private UIMain? _shownOn;

    protected void ShowTrigger()
    {
        _shownOn = Mgrs.UiMgr.GetUI<UIMain>();
        _shownOn?.MapTrigger(this);
    }

    // Leaving one item for another keeps the other's button; a removed item tells no leave, so it takes its own off.
    protected void HideTrigger()
    {
        if (_shownOn is { Alive: true } hub && hub.TriggerItem == this) hub.HideMapTrigger();
        _shownOn = null;
    }

    protected override void OnDestroy() => HideTrigger();

    protected static T? Model<T>() where T : ModelBase => Mgrs.ModelMgr.GetModel<T>();

    protected static string Format(string format, params object?[] args) => StringGlobal.Format(format, args);
}
