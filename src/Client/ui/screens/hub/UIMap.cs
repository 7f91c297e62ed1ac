/*
 * Lets the player pick a destination and asks the server to move there. InitElements collects the
 * destination widgets once; each show then places the hero's marker, scrolls to it and marks which
 * destinations are open. A click leads to a confirmation, and only its OK sends the request. The
 * map itself changes later, when the reply reaches Receive. MapModel.CityId is the shared state
 * throughout: it names the current map at show and click, and the one to switch to at the reply.
 */
using System.Globalization;
using System.Numerics;
using MsgDefine;

/// <summary>The overview map: one widget per destination keyed by map id, the hero's city marked, travel for a fee after a confirmation.</summary>
public sealed class UIMap : UIBase
{
    public const int IdCities = 100, IdClose = 101, IdHero = 102, IdScroll = 103, IdEffect = 104;
    /// <summary>
    /// {0} takes the destination's name and {1} the fee. LeaveRaid is put in front of either
    /// sentence.
    /// </summary>
    public const string Closed = "该区域无法传送", Free = "您将前往<color=#00ff00>{0}</color>。",
        Paid = "您将前往<color=#00ff00>{0}</color>，需花费<color=#00ff00>{1}</color>银两。", LeaveRaid = "是否要离开副本？";

    private SceneObject? cityRoot;
    /// <summary>
    /// Holds each widget found, whereas the dictionary below keeps the first for an id. A duplicate
    /// is therefore still drawn and clickable, but never chosen as the hero's place.
    /// </summary>
    private readonly List<UIParams> cityUIs = new();
    private readonly Dictionary<int, UIParams> cities = new();
    private UiImage? hero;
    private UiRect? eff;
    private ScrollView? scrollRect;
    private RaidModel? raidModel;
    private RoleModel? roleModel;
    private MapTemplate? currMap;

    public IReadOnlyDictionary<int, UIParams> Cities => cities;

    public override void InitElements()
    {
        hero = Element<UiImage>(IdHero);
        eff = Element<UiRect>(IdEffect);
        scrollRect = Element<ScrollView>(IdScroll);
        cityRoot = Element(IdCities)?.Owner;
        if (cityRoot != null)
        {
            foreach (var p in cityRoot.GetComponentsInChildren<UIParams>(true))
            {
                cityUIs.Add(p);
                if (!cities.TryAdd(p.IntParam, p)) Log.Warn("map overview: destination " + p.IntParam.ToString(CultureInfo.InvariantCulture) + " twice");
                // An existing click component is reused and one is added only where missing. The
                // handler is shared, so Clicked has to find out which destination was meant.
                if (p.GameObjectParam is { } button)
                    (button.GetComponent<UGUIEventClick>() ?? button.AddComponent<UGUIEventClick>()).OnPointerClickEvent += Clicked;
            }
        }
        if (Element(IdClose) is { } close) close.OnClick.OnPointerClickEvent += _ =>
        {
            CloseWindow();
            Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
        };
    }

    public override void PreShowWindow()
    {
        raidModel = Mgrs.ModelMgr.GetModel<RaidModel>();
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        var icon = roleModel?.RoleTemp?.Body ?? "";
        if (hero != null && icon.Length > 0 && AssetBundleStatic.IsLoaded(StringGlobal.AssetIcon))
            hero.Sprite = AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, icon);
        currMap = Mgrs.TableMgr.Get<MapTemplate>(MapModel.CityId);
        if (currMap == null) Log.Warn("map overview: no row for map " + MapModel.CityId.ToString(CultureInfo.InvariantCulture));
        var heroRect = hero?.Owner.Rect();
        // The widget is looked up by the row's CityId, not by the map id the row was fetched with.
        // Without a match the marker stays where it was.
        if (currMap != null && heroRect != null && cities.TryGetValue(currMap.CityId, out var here))
        {
            heroRect.Owner.Position = here.Owner.Position;
            if (eff != null) eff.Owner.Position = here.Owner.Position;
        }
        // Reads the marker's position, so this has to follow the move above.
        if (scrollRect != null && heroRect != null)
        {
            var screen = UiScreen.Size(World);
            var at = heroRect.AnchoredPosition;
            // Maps the marker's place to a scroll position from 0 to 1. On a screen 1280 wide the
            // range is -320 to 320, so a marker at 160 gives 480 / 640 = 0.75.
            scrollRect.HorizontalPosition = InverseLerp(screen.X / 2 - 960, 960 - screen.X / 2, at.X);
            scrollRect.VerticalPosition = InverseLerp(screen.Y / 2 - 568, 568 - screen.Y / 2, at.Y);
        }
        foreach (var city in cityUIs)
        {
            var row = Mgrs.TableMgr.Get<MapTemplate>(city.IntParam);
            // A widget without a table row keeps the look it had.
            if (row == null) continue;
            // Only 1 opens a destination and only 0 shows the closed mark; another value shows
            // neither and leaves the button off.
            var open = row.CanTranslate == 1;
            if (city.GetComponentFromList<UiText>("Text") is { } name) name.Text = row.Name;
            city.GetComponentFromList("CanClick")?.SetActive(open);
            city.GetComponentFromList("CantClick")?.SetActive(row.CanTranslate == 0);
            if (city.GameObjectParam?.GetComponent<Selectable>() is { } button) button.Interactable = open;
        }
    }

    /// <summary>
    /// Equal ends give 0 instead of dividing by zero, as with a screen exactly 1920 wide. Reversed
    /// ends work too: from 10 to 0, the value 2.5 gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    /// <summary>
    /// The destination comes from the pointer's selected object, not from the event data, so a
    /// button must be a direct child of its UIParams widget. The current city or an unknown row
    /// ends the click silently; a closed destination gets a toast.
    /// </summary>
    private void Clicked(PointerData data)
    {
        var city = UiSystem.Of(World).Pointer.Selected?.Parent?.GetComponent<UIParams>();
        if (city == null) return;
        var target = city.IntParam;
        if (target == MapModel.CityId) return;
        var row = Mgrs.TableMgr.Get<MapTemplate>(target);
        if (row == null) return;
        if (row.CanTranslate == 0)
        {
            UIToast.CreateHUD(Closed);
            return;
        }
        // A fee of 0 or less counts as free and uses the sentence without an amount.
        var text = row.ChangeMapTakeGold <= 0
            ? string.Format(CultureInfo.InvariantCulture, Free, row.Name)
            : string.Format(CultureInfo.InvariantCulture, Paid, row.Name, row.ChangeMapTakeGold);
        if (raidModel != null && raidModel.RaidId != 0) text = LeaveRaid + text;
        // Nothing is sent until the player confirms; cancelling has no action of its own.
        UIMessageBox.Show("提示", text, () => GameGlobal.GameNet.MapChangeMap(target), null, "确定", "取消");
    }

    /// <summary>
    /// The city to switch to is read from MapModel and not from the reply, so the model must hold
    /// the new id by the time this runs.
    /// </summary>
    public override void Receive(IMsg msg)
    {
        if (msg.MsgId != S2c_MapChangeMap.Id) return;
        (MsgCenter.Instance.GetManager(nameof(MapManager)) as MapManager)?.SwitchMap(MapModel.CityId, false, Vector2.Zero);
        CloseWindow();
    }
}
