/// <summary>A chest: shown during its daily hours; a fixed chest stays opened, a random chest disappears once opened.</summary>
public sealed class MapItemBox : MapItemBase
{
    public const string OpenSound = "sd_openchestover";

    public BoxTemplate? Btemplate;
    private SpriteView? Sprite;
    private BoxShape? boxCollider;
    private MapManager? mgr;
    private MapModel? _mapModel;
    private bool isRandom;
    /// <summary>
    /// After SetBox, false only for a fixed chest whose uid is in the current city's opened list; a
    /// random chest skips that lookup and stays true.
    /// </summary>
    private bool isLife;

    public bool IsRandom => isRandom;
    public bool IsLife => isLife;
    public bool Shown => Sprite is { Enabled: true } && boxCollider is { Enabled: true };

    public override EMapItemType MapItemType => EMapItemType.box;
    public override string ElementName => Btemplate?.Name ?? "none";
    public override string BodyIcon => Btemplate?.Icon ?? "none";
    public override string Talk => Btemplate?.Description ?? "none";

    public static MapItemBox CreateBox(MapManager mgr, MapModel mapModel, int uid, int tempId, float x, float y, bool isRandom)
    {
        var obj = SceneObject.Create(ItemName("box_", uid, tempId));
        var box = obj.AddComponent<MapItemBox>();
        box.InitBox(mgr, mapModel, uid, tempId, x, y, isRandom);
        return box;
    }

    public void InitBox(MapManager mgr, MapModel mapModel, int uid, int tempId, float x, float y, bool isRandom)
    {
        this.isRandom = isRandom;
        this.mgr = mgr;
        _mapModel = mapModel;
        UID = uid;
        Btemplate = Mgrs.TableMgr.Get<BoxTemplate>(tempId);
        if (Btemplate == null)
        {
            // Leaving here keeps Sprite and boxCollider null, so SetShown has to test both before
            // using them.
            RowMissing("BoxTemplate", tempId);
            return;
        }
        Place(x, y);
        (Sprite, boxCollider) = AddSpriteAndTile();
        SetBox();
    }

    /// <summary>
    /// Decides from the map model's opened list, at creation and again when the opening reply
    /// arrives. A fixed chest goes away on that reply only if the model already holds its uid by
    /// then.
    /// </summary>
    public void SetBox()
    {
        isLife = true;
        if (!isRandom && _mapModel != null && _mapModel.GotBoxes.TryGetValue(MapModel.CityId, out var got) && got.list.Contains(UID))
        {
            isLife = false;
            Hide();
            return;
        }
        CalShowBox();
    }

    public void CalShowBox()
    {
        var h = DayWatcher.Now.Hour;
        // Whole hours, both ends included: with StartTime 8 and EndTime 20 the chest is there from
        // 8:00 until 20:59. StartTime must not be the larger one, as no hour would then match.
        if (Btemplate != null && Btemplate.StartTime <= h && h <= Btemplate.EndTime) Show();
        else Hide();
    }

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    /// <summary>
    /// Switches picture and touch area together and leaves the object itself active, so a later
    /// check can bring the chest back.
    /// </summary>
    private void SetShown(bool on)
    {
        if (Sprite != null) Sprite.Enabled = on;
        if (boxCollider != null) boxCollider.Enabled = on;
    }

    protected override void Check()
    {
        // Without this test an opened fixed chest would reappear at the next check within its
        // hours.
        if (isLife) CalShowBox();
    }

    protected override void OnHeroEnter() => ShowTrigger();

    protected override void OnHeroLeave() => HideTrigger();

    public override void RecvMsg(IMsg msg)
    {
        // Picked by the chest's uid alone.
        if (msg is not S2c_MapOpenBox open || open.boxid != UID || Btemplate == null) return;
        SetBox();
        GameGlobal.ToastItems(Btemplate.Items);
        Mgrs.AudioMgr.PlaySound(Owner, OpenSound);
        // Comes last because the toast and the sound above still use this chest's row and Owner.
        if (isRandom) mgr?.RemoveRandomBox(this);
    }
}
