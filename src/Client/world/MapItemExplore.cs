/*
 * Lets the hero search a circular area of the map and reward it with the row's item. Set-up
 * attaches the optional effect, loads the row, adds the trigger circle and then lights or darkens
 * the effect from the map model's searched list. Entering publishes the circle in the static
 * MapManager.CurrExplore, which all circles share. The server's reply, matched by uid, rereads the
 * list, clears the current circle, toasts the item and has the manager remove a random circle.
 * There is no periodic check: after set-up the state changes only through that reply.
 */
using System.Numerics;

/// <summary>
/// An exploration circle: the hero's explore action searches the circle it stands in; a fixed circle once, a random
/// one disappears. The editor shows its radius as a red wire sphere.
/// </summary>
public sealed class MapItemExplore : MapItemBase, IEditorDrawn
{
    public ExploreTemplate? Etemplate;
    private CircleShape? circleCollider;
    private float _raduis;
    private SceneObject? eff;
    private MapModel? _mapModel;
    private bool isLife = true;
    private MapManager? mgr;
    private bool isRandom;

    public bool IsRandom => isRandom;
    public bool IsLife => isLife;
    public float Radius => _raduis;
    public SceneObject? Effect => eff;

    public override EMapItemType MapItemType => EMapItemType.explore;
    public override string ElementName => Etemplate?.Name ?? "none";
    public override string BodyIcon => "none";
    public override string Talk => Etemplate?.Description ?? "none";

    public static MapItemExplore CreateExplore(MapManager mgr, MapModel mapModel, int uid, int tempId, float x, float y, float raduis, ObjectTemplate? effect, bool isRandom)
    {
        var obj = SceneObject.Create(ItemName("explore_", uid, tempId));
        var item = obj.AddComponent<MapItemExplore>();
        item.InitExplore(mgr, mapModel, uid, tempId, x, y, raduis, effect, isRandom);
        return item;
    }

    public void InitExplore(MapManager mgr, MapModel mapModel, int uid, int tempId, float x, float y, float raduis, ObjectTemplate? effect, bool isRandom)
    {
        this.mgr = mgr;
        this.isRandom = isRandom;
        // The effect is optional: without one eff stays null and the circle still works, only with
        // nothing to light.
        if (effect != null)
        {
            eff = effect.Instantiate(Owner);
            eff.LocalPosition = Vector3.Zero;
            MapItemTemplates.DressEffect(eff);
        }
        _mapModel = mapModel;
        UID = uid;
        Etemplate = Mgrs.TableMgr.Get<ExploreTemplate>(tempId);
        if (Etemplate == null)
        {
            RowMissing("ExploreTemplate", tempId);
            return;
        }
        Place(x, y);
        circleCollider = AddComponent<CircleShape>();
        // The caller gives the size, unlike the one-tile items; the same value is kept for Radius
        // and the editor drawing.
        circleCollider.Radius = raduis;
        circleCollider.IsTrigger = true;
        _raduis = raduis;
        // Has to follow the assignments of UID, _mapModel and isRandom, which it reads.
        SetExplore();
    }

    /// <summary>Lit until searched; a searched fixed circle keeps its trigger area.</summary>
    public void SetExplore()
    {
        // The inner test means "already searched". A fixed circle with uid 12 and 12 in the city's
        // list gives true, so isLife becomes false; a random circle stops at the first term and
        // stays lit.
        isLife = !(!isRandom && _mapModel != null && _mapModel.Explores.TryGetValue(MapModel.CityId, out var done) && done.list.Contains(UID));
        eff?.SetActive(isLife);
    }

    public void OnDrawEditor(EditorView editor) => editor.WireSphere(Owner.Position, _raduis, Color.red);

    protected override void OnHeroEnter() => MapManager.CurrExplore = this;

    // Leaving one circle for an overlapping one keeps the new one current.
    protected override void OnHeroLeave()
    {
        if (MapManager.CurrExplore == this) MapManager.CurrExplore = null;
    }

    public override void RecvMsg(IMsg msg)
    {
        // The reply's exploreid is compared with the layout uid, not with the row id.
        if (msg is not S2c_MapExplore found || found.exploreid != UID || Etemplate == null) return;
        SetExplore();
        // This class makes a circle current only on entering, so the hero has to enter one again
        // before there is a current circle.
        MapManager.CurrExplore = null;
        GameGlobal.ToastItem(Etemplate.ItemId, Etemplate.ItemNum);
        if (isRandom) mgr?.RemoveRandomExplorer(this);
    }
}
