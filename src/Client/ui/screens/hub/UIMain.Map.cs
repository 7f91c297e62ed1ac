/// <summary>The hub's map widgets: the map's name, the hero's coordinates and the map-item button.</summary>
public sealed partial class UIMain : UIBase
{
    public const int IdCity = 114, IdPos = 115, IdMapTrigger = 116;
    public static readonly Color PvpColor = new(255 / 255f, 26 / 255f, 0, 1);
    public static readonly Color SafeColor = new(62 / 255f, 1, 0, 1);

    /// <summary>The map item on the hub's item button, or none.</summary>
    public MapItemBase? TriggerItem { get; private set; }

    private UiText? area, coords;
    private UIParams? map_trigger;

    private SceneObject? TriggerButton => map_trigger?.Owner;

    private void BindMapWidgets()
    {
        area = Element<UiText>(IdCity);
        coords = Element<UiText>(IdPos);
        map_trigger = Element<UIParams>(IdMapTrigger);
    }

    public void SetCity(string city, bool isPvp)
    {
        if (area == null) return;
        area.Text = city;
        area.Color = isPvp ? PvpColor : SafeColor;
    }

    public void SetPos(float x, float y)
    {
        if (coords != null) coords.Text = "(" + Whole.Text(x) + "," + Whole.Text(y) + ")";
    }

    public void SetPos(float x, float y, bool isPvp)
    {
        SetPos(x, y);
        if (coords != null) coords.Color = isPvp ? PvpColor : SafeColor;
    }

    /// <summary>Shows the item button with the item's name and portrait, keeping the item on it; an NPC's registers its guide.</summary>
    public void MapTrigger(MapItemBase item)
    {
        var ps = map_trigger;
        if (ps == null) return;
        TriggerItem = item;
        ps.ObjectParam = item;
        var label = ps.GetComponentFromList<UiText>("txt_npc");
        if (label != null) label.Text = item.ElementName;
        var img = ps.GetComponentFromGameObject<UiImage>();
        if (img != null && item.BodyIcon.Length > 0 && AssetBundleStatic.IsLoaded(StringGlobal.AssetIcon))
            img.Sprite = AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, item.BodyIcon);
        ps.Owner.SetActive(true);
        if (item is MapItemNpc { Ntemplate: { } npc }) RegisterNpcGuide(npc.ID);
    }

    public void HideMapTrigger()
    {
        TriggerItem = null;
        TriggerButton?.SetActive(false);
    }

    // A map's load tells the hero's enter before the hub shows: the item the hero still stands in keeps its button.
    private void HideLeftMapTrigger()
    {
        if (TriggerItem is not { Alive: true, IsActiveAndEnabled: true, HeroInside: true }) HideMapTrigger();
    }
}
