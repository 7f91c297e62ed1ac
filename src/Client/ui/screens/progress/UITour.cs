using System.Globalization;

/// <summary>
/// The choice of a timed travel: a toggle per area and, for the chosen area, its routes with the realm needed, the
/// rewards and the duration, each with its start button unless travelled today. A started travel reopens the hub
/// with the travel's box over it.
/// </summary>
public sealed class UITour : UIBase
{
    public const int IdAreas = 100, IdRoutes = 101, IdScroll = 102, IdClose = 103;
    public const string IconPrefix = "tour_";

    public UIParams? cloneTog;
    public readonly List<UIParams> areas = new();
    public UIParams? cloneItem;
    public readonly List<UIParams> tours = new();
    public ScrollView? scroll;
    public SceneObject? toggle, item;
    public TravelModel? trModel;
    public ShopModel? shopModel;

    public override void InitElements()
    {
        toggle = Element(IdAreas)?.Owner;
        item = Element(IdRoutes)?.Owner;
        scroll = Element<ScrollView>(IdScroll);
        cloneTog = toggle?.GetChild(0)?.GetComponent<UIParams>();
        if (cloneTog != null) JoinArea(cloneTog);
        cloneItem = item?.GetChild(0)?.GetComponent<UIParams>();
        if (cloneItem != null) JoinRoute(cloneItem);
        if (Element(IdClose) is { } close) close.OnClick.OnPointerClickEvent += _ =>
        {
            CloseWindow();
            Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
        };
    }

    private void JoinArea(UIParams tog)
    {
        areas.Add(tog);
        // The group tells every toggle of each switch: only the one switched on lists its routes.
        if (tog.GetComponent<Switch>() is { } s) s.Changed += on =>
        {
            if (on && tog.ObjectParam is TravelAreaTemplate area) SetUI(area, true);
        };
    }

    private void JoinRoute(UIParams row)
    {
        tours.Add(row);
        if (row.GameObjectParam is { } start) StartClick(start, row);
    }

    private static void StartClick(SceneObject start, UIParams row)
    {
        var relay = start.GetComponent<UGUIEventClick>() ?? start.AddComponent<UGUIEventClick>();
        relay.OnPointerClickEvent += _ =>
        {
            if (row.ObjectParam is TravelTemplate route) GameGlobal.GameNet.TourStart(route.ID);
        };
    }

    public override void PreShowWindow()
    {
        var all = Mgrs.TableMgr.FindAll<TravelAreaTemplate>();
        trModel = Mgrs.ModelMgr.GetModel<TravelModel>();
        shopModel = Mgrs.ModelMgr.GetModel<ShopModel>();
        if (toggle != null && cloneTog != null && all.Count > areas.Count)
            UITools.CreateChildInLayout<UIParams>(toggle, cloneTog.Owner, all.Count - areas.Count, JoinArea);
        toggle?.GetComponent<SwitchGroup>()?.SwitchAllOff();
        for (var i = 0; i < areas.Count; i++)
        {
            var tog = areas[i];
            var area = i < all.Count ? all[i] : null;
            tog.ObjectParam = area;
            tog.Owner.SetActive(area != null);
            if (area != null && tog.GetComponentFromGameObject<UiImage>() is { } icon)
                icon.Sprite = ItemSprites.Icon(IconPrefix + area.ID.ToString(CultureInfo.InvariantCulture));
        }
        // An empty area table shows no toggle and no route.
        if (all.Count > 0 && cloneTog?.GetComponent<Switch>() is { } first) first.IsOn = true;
        else SetUI(null, true);
    }

    /// <summary>Lists the routes of an area in table order.</summary>
    public void SetUI(TravelAreaTemplate? tmp, bool repos)
    {
        var routes = tmp == null ? new List<TravelTemplate>() : Mgrs.TableMgr.FindAll<TravelTemplate>().FindAll(t => t.AreaId == tmp.ID);
        if (item != null && cloneItem != null && routes.Count > tours.Count)
            UITools.CreateChildInLayout<UIParams>(item, cloneItem.Owner, routes.Count - tours.Count, JoinRoute);
        for (var i = 0; i < tours.Count; i++)
        {
            var row = tours[i];
            if (i >= routes.Count)
            {
                row.Owner.SetActive(false);
                continue;
            }
            var route = routes[i];
            row.Owner.SetActive(true);
            row.ObjectParam = route;
            GameGlobal.SetText(row.GetComponentFromList<UiText>("txt_name"), route.Name);
            GameGlobal.SetText(row.GetComponentFromList<UiText>("txt_des"), route.Description);
            GameGlobal.SetText(row.GetComponentFromList<UiText>("txt_detail"), DetailText(route, shopModel, false));
            var can = trModel?.CanViewTravel(route.ID) ?? false;
            row.GameObjectParam?.SetActive(can);
            row.GetComponentFromList("img_toured")?.SetActive(!can);
        }
        item?.GetComponent<UIGrid>()?.RepositionNow();
        if (repos && scroll != null)
        {
            scroll.Apply();
            scroll.ScrollToTop();
        }
    }

    /// <summary>
    /// A route's realm, rewards and whole hours; a VIP role sees its income bonus, rounded. The box's text for a
    /// role that is not VIP has no full stops.
    /// </summary>
    public static string DetailText(TravelTemplate route, ShopModel? shop, bool box)
    {
        var realm = SafeLookup.Row<PowerStateTemplate>(route.NeedLv)?.Name ?? "";
        var hours = route.Time / 60;
        if (shop?.IsVip() == true)
        {
            var factor = shop.VipTemp?.LilianInComeAdd ?? 0f;
            return string.Format(CultureInfo.InvariantCulture, "游历境界要求：{0}。\n游历收益：{1}<color=#00ff00>+{4}</color>修为，{2}<color=#00ff00>+{5}</color>银两。\n每次游历{3}小时。",
                realm, route.AwardRepair, route.AwardGold, hours,
                ((double)(route.AwardRepair * factor)).ToString("0", CultureInfo.InvariantCulture), ((double)(route.AwardGold * factor)).ToString("0", CultureInfo.InvariantCulture));
        }
        var format = box ? "游历境界要求：{0}\n游历收益：{1}修为，{2}银两\n每次游历{3}小时" : "游历境界要求：{0}。\n游历收益：{1}修为，{2}银两。\n每次游历{3}小时。";
        return string.Format(CultureInfo.InvariantCulture, format, realm, route.AwardRepair, route.AwardGold, hours);
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId != S2c_TravelStart.Id) return;
        Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
        Mgrs.UiMgr.GetUI<UITourBox>()?.OpenWindow(null);
        CloseWindow();
    }
}
