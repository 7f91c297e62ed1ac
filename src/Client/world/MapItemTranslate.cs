using System.Numerics;

/// <summary>A portal: walking into it moves the hero to a point of this map or asks the server for the move to another map.</summary>
public sealed class MapItemTranslate : MapItemBase
{
    public MapTemplate? Ttemplate;
    private int _targetPosId;
    private bool _haveModel;

    public int TargetPosId => _targetPosId;
    public bool HaveModel => _haveModel;

    public override EMapItemType MapItemType => EMapItemType.translate;
    public override string ElementName => Ttemplate?.Name ?? "none";
    public override string BodyIcon => "";
    public override string Talk => Ttemplate?.Description ?? "none";

    /// <summary>The name text of a portal with a model: the object parameter of its template's parameters.</summary>
    public UiText? NameText => GetComponent<UIParams>()?.ObjectParam as UiText;

    public static MapItemTranslate CreateTranslate(SceneObject? obj, int uid, int targetCity, int targetPosId, float x, float y, bool haveModel)
    {
        obj ??= SceneObject.Create("translate");
        obj.Name = ItemName("translate_", uid, targetCity);
        var item = obj.AddComponent<MapItemTranslate>();
        item.InitTranslate(uid, targetCity, targetPosId, x, y, haveModel);
        return item;
    }

    public void InitTranslate(int uid, int targetCity, int targetPosId, float x, float y, bool havemodel)
    {
        UID = uid;
        _targetPosId = targetPosId;
        _haveModel = havemodel;
        Ttemplate = Mgrs.TableMgr.Get<MapTemplate>(targetCity);
        if (Ttemplate == null)
        {
            RowMissing("MapTemplate", targetCity);
            return;
        }
        Place(x, y);
        if (havemodel)
        {
            var text = NameText;
            if (text != null)
            {
                text.Text = ElementName;
                text.Owner.SetActive(targetCity != MapModel.CityId);
            }
            return;
        }
        var area = AddComponent<BoxShape>();
        area.Size = new Vector2(TileSize, TileSize);
        area.IsTrigger = true;
    }

    protected override void OnHeroEnter()
    {
        var hero = MapManager.MainHero;
        hero?.StopMove();
        if (Ttemplate == null) return;
        // The target map's CanTranslate is not read here.
        if (Ttemplate.ID == MapModel.CityId) MsgCenter.Instance.GetManager<MapManager>()?.TranslatePos(_targetPosId);
        else GameGlobal.GameNet.MapTraslate(MapModel.CityId, UID);
    }
}
