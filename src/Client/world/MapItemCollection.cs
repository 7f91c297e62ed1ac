/// <summary>A gathering point: gathered a limited number of times a day, gathering again by itself while the limit allows.</summary>
public sealed class MapItemCollection : MapItemBase
{
    public const string FailText = "采集失败";
    public const string UsedUpText = "该资源今日已采集用尽";

    public CollectionTemplate? Ctemplate;
    private SpriteView? Sprite;
    private BoxShape? boxCollider;
    private MapModel? _mapModel;

    public bool Shown => Sprite is { Enabled: true } && boxCollider is { Enabled: true };

    public override EMapItemType MapItemType => EMapItemType.collection;
    public override string ElementName => Ctemplate?.Name ?? "none";
    public override string BodyIcon => Ctemplate?.Icon ?? "none";
    public override string Talk => Ctemplate?.Description ?? "none";

    public static MapItemCollection CreateCollection(MapModel mapModel, int uid, int tempId, float x, float y)
    {
        var obj = SceneObject.Create(ItemName("collection_", uid, tempId));
        var item = obj.AddComponent<MapItemCollection>();
        item.InitCollection(mapModel, uid, tempId, x, y);
        return item;
    }

    public void InitCollection(MapModel mapModel, int uid, int tempId, float x, float y)
    {
        UID = uid;
        Ctemplate = Mgrs.TableMgr.Get<CollectionTemplate>(tempId);
        if (Ctemplate == null)
        {
            RowMissing("CollectionTemplate", tempId);
            return;
        }
        Place(x, y);
        (Sprite, boxCollider) = AddSpriteAndTile();
        _mapModel = mapModel;
        // CanShow returns false without a map model, so _mapModel has to be set before this call.
        SetShown(CanShow());
    }

    /// <summary>
    /// Compares today's gatherings, as the map model records them, with the row's daily limit. A
    /// point with no record for this city and uid is open without looking at the limit.
    /// </summary>
    public bool CanShow()
    {
        if (_mapModel == null || Ctemplate == null) return false;
        if (!_mapModel.Collections.TryGetValue(MapModel.CityId, out var map) || !map.collections.TryGetValue(UID, out var c)) return true;
        // A count from another day is taken as 0. With DayMaxNum 3 and daycount 3 recorded today
        // the result is 3 < 3, so closed; the same record read tomorrow gives 0 < 3, so open.
        var count = GameUtils.IsSameDay(c.time, DayWatcher.Now) ? c.daycount : 0;
        return count < Ctemplate.DayMaxNum;
    }

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    private void SetShown(bool on)
    {
        if (Sprite != null) Sprite.Enabled = on;
        if (boxCollider != null) boxCollider.Enabled = on;
    }

    protected override void OnHeroEnter() => ShowTrigger();

    protected override void OnHeroLeave() => HideTrigger();

    public override void RecvMsg(IMsg msg)
    {
        if (Ctemplate == null) return;
        // The day change is recognised by its id alone. It only ever opens the point: one that was
        // used up comes back, since yesterday's count no longer applies.
        if (msg.MsgId == (int)e_player_id.daychange)
        {
            if (CanShow()) Show();
            return;
        }
        // Both the uid and the city must match, so a reply for a point on another map is ignored.
        if (msg is not S2c_MapCollection c || c.collectionId != UID || c.mapid != MapModel.CityId) return;
        if (c.success)
        {
            GameGlobal.ToastItem(Ctemplate.ItemId, 1);
            Mgrs.AudioMgr.PlaySound(Owner, Ctemplate.CollectionSuccessSound);
        }
        else UIToast.CreateHUD(FailText);
        // Each reply, failed or not, starts the next gathering, which makes the loop. It ends
        // through CanShow, so the model's count must be up to date before this message comes: with
        // a limit of 3, counts 1 and 2 go on and count 3 hides the point.
        if (CanShow()) Hero.Collection(UID, Ctemplate);
        else
        {
            Hide();
            UIToast.CreateHUD(UsedUpText);
        }
    }
}
