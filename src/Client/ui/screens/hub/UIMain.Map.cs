/// <summary>The hub's map widgets: the map's name, the hero's coordinates and the map-item button.</summary>
public sealed partial class UIMain : UIBase
{
    public const int IdCity = 114, IdPos = 115, IdMapTrigger = 116;
    public static readonly Color PvpColor = new(255 / 255f, 26 / 255f, 0, 1);
    public static readonly Color SafeColor = new(62 / 255f, 1, 0, 1);

    /// <summary>The map item on the hub's item button, or none.</summary>
    public MapItemBase? TriggerItem { get; private set; }

    private UiText? CityText => Element<UiText>(IdCity);
    private UiText? PosText => Element<UiText>(IdPos);
    private SceneObject? TriggerButton => Element(IdMapTrigger)?.Owner;

    public void SetCity(string city, bool isPvp)
    {
        var t = CityText;
        if (t == null) return;
        t.Text = city;
        t.Color = isPvp ? PvpColor : SafeColor;
    }

    public void SetPos(float x, float y)
    {
        var t = PosText;
        if (t != null) t.Text = "(" + Whole.Text(x) + "," + Whole.Text(y) + ")";
    }

    public void SetPos(float x, float y, bool isPvp)
    {
        SetPos(x, y);
        var t = PosText;
        if (t != null) t.Color = isPvp ? PvpColor : SafeColor;
    }

    /// <summary>Shows the item button with the item's name and portrait, keeping the item on it; an NPC's registers its guide.</summary>
    public void MapTrigger(MapItemBase item)
    {
        var button = TriggerButton;
        if (button == null) return;
        TriggerItem = item;
        var ps = button.GetComponent<UIParams>();
        if (ps != null) ps.ObjectParam = item;
        var label = ps?.GetComponentFromList<UiText>("txt_npc");
        if (label != null) label.Text = item.ElementName;
        var img = ps?.GetComponentFromGameObject<UiImage>();
        if (img != null && item.BodyIcon.Length > 0 && AssetBundleStatic.IsLoaded(StringGlobal.AssetIcon))
            img.Sprite = AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, item.BodyIcon);
        button.SetActive(true);
        if (item is MapItemNpc { Ntemplate: { } npc }) RegisterNpcGuide(npc.ID);
    }

    public void HideMapTrigger()
    {
        TriggerItem = null;
        TriggerButton?.SetActive(false);
    }
}
