/// <summary>
/// The item slots of the workshop's tabs: a parameter bag whose named parts "icon", "quality", "plus", "txt_name"
/// and "count" show a chosen item or an empty slot.
/// </summary>
internal static class WorkshopSlot
{
    public static void Show(UIParams? slot, string part, bool shown) => slot?.GetComponentFromList(part)?.SetActive(shown);

    public static void Text(UIParams? slot, string part, string text, Color? color = null)
    {
        if (slot?.GetComponentFromList<UiText>(part) is not { } t) return;
        t.Text = text;
        if (color != null) t.Color = color.Value;
    }

    /// <summary>Icon and quality frame of the item shown, the empty marker hidden; nothing shows the empty slot.</summary>
    public static void Item(UIParams? slot, ItemTemplate? item)
    {
        if (slot == null) return;
        Show(slot, "icon", item != null);
        Show(slot, "quality", item != null);
        Show(slot, "plus", item == null);
        if (item == null) return;
        if (slot.GetComponentFromList<UiImage>("icon") is { } icon) icon.Sprite = ItemSprites.Icon(item.Icon);
        if (slot.GetComponentFromList<UiImage>("quality") is { } q) q.Sprite = GameGlobal.GetQualitySprite(item.Quality);
    }

    /// <summary>The whole slot clicks: its first object when it names one, else its own object.</summary>
    public static void OnClick(UIParams? slot, Action<UIParams> act)
    {
        if (slot == null) return;
        var o = slot.GameObjectParam ?? slot.Owner;
        (o.GetComponent<UGUIEventClick>() ?? o.AddComponent<UGUIEventClick>()).OnPointerClickEvent += _ => act(slot);
    }

    public static void OnClick(UIElement? button, Action act)
    {
        if (button != null) button.OnClick.OnPointerClickEvent += _ => act();
    }

    /// <summary>Opens the item chooser on candidates picked for this screen.</summary>
    public static void Choose(List<ItemEntity> candidates) => UIChooseItem.Show(candidates, UIChooseItem.EChooseType.Item);

    /// <summary>Worn pieces first, in the order given otherwise.</summary>
    public static List<ItemEntity> WornFirst(List<ItemEntity> pieces) => pieces.OrderByDescending(p => p is EquipEntity { IsUse: true }).ToList();

    public static void Play(Component tab, string clip) => Mgrs.AudioMgr.PlaySound(tab.Owner, clip);
}
