/// <summary>How many of a gift to give a character: a whole-number slider from 1 to the stack, the affinity it adds, and the gift request.</summary>
public sealed class UIGifts : UIBase
{
    public const int IdName = 100, IdIcon = 101, IdQuality = 102, IdSlider = 103, IdAmount = 104, IdAffinity = 105, IdGive = 106, IdClose = 107;
    public const string NpcIdKey = UIChooseItem.NpcIdKey;
    public const string AffinityText = "好感度：";

    private UiText? txt_name, txt_amount, txt_affinity;
    private UiImage? img_icon, img_quality;
    private Slider? slider;
    private ItemEntity? item;
    private int npcId;

    public int NpcId => npcId;

    /// <summary>Opens the window for a gift to the character of <paramref name="npcId"/>.</summary>
    public static UIGifts? Show(ItemEntity item, int npcId)
    {
        // The character id goes into ViewData before OpenWindow because PreShowWindow reads it
        // from there; a missing screen returns null with nothing opened.
        var gifts = SafeLookup.Screen<UIGifts>();
        if (gifts == null) return null;
        gifts.ViewData[NpcIdKey] = npcId;
        gifts.OpenWindow(item);
        return gifts;
    }

    public override void InitElements()
    {
        txt_name = Element<UiText>(IdName);
        img_icon = Element<UiImage>(IdIcon);
        img_quality = Element<UiImage>(IdQuality);
        slider = Element<Slider>(IdSlider);
        txt_amount = Element<UiText>(IdAmount);
        txt_affinity = Element<UiText>(IdAffinity);
        if (slider != null)
        {
            slider.WholeNumbers = true;
            // Each slider move redraws both texts from the slider's own value, so the handler
            // ignores its argument.
            slider.Changed += _ => Amount();
        }
        OnClick(IdGive, Give);
        OnClick(IdClose, CloseWindow);
    }

    public override void PreShowWindow()
    {
        item = ViewModel as ItemEntity;
        // Both the item and the character id are taken anew at each opening, and Give sends these
        // fields rather than reading ViewData again.
        npcId = ViewData.GetInt(NpcIdKey);
        var row = item?.ItemTemplate;
        if (txt_name != null) txt_name.Text = row?.Name ?? "";
        if (img_icon != null) img_icon.Sprite = ItemSprites.Icon(row?.Icon);
        if (img_quality != null) img_quality.Sprite = GameGlobal.GetQualitySprite(row?.Quality ?? 0);
        if (slider != null)
        {
            // A stack of none or fewer (as the server sent it) leaves an empty range that settles at 0.
            slider.MinValue = 1;
            slider.MaxValue = Math.Max(item?.Count ?? 0, 0);
            slider.SetQuiet(1);
        }
        // Called directly so the texts match the new item and range without relying on the slider
        // to raise Changed.
        Amount();
    }

    /// <summary>
    /// A missing slider counts as 0, which Give refuses to send.
    /// </summary>
    private int Num => (int)(slider?.Value ?? 0);

    private void Amount()
    {
        var n = Num;
        if (txt_amount != null) txt_amount.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var each = item?.ItemTemplate?.IntParam ?? 0;
        // The product is widened to long before multiplying: 100,000 affinity each for 30,000
        // items is 3,000,000,000, beyond the range of int. An item without a template shows 0.
        if (txt_affinity != null) txt_affinity.Text = AffinityText + ((long)each * n).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Give()
    {
        if (item == null) return;
        // An empty stack leaves the slider at 0 and ends here, with the window still open and only
        // a log line written.
        if (Num < 1)
        {
            Log.Warn("gift not sent: amount " + Num.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of item " + item.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // The window closes as soon as the request is sent; it handles no reply itself.
        GameGlobal.GameNet.MapGifts(npcId, item.Id, Num);
        CloseWindow();
    }
}
