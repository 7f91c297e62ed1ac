/// <summary>The buy dialog: goods, balance with its currency marker, amount slider and buy.</summary>
public static partial class ItemScreens
{
    private static void ItemBuy(SceneObject root)
    {
        var s = root.Screen<UIItemBuy>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 640, 520);
        // Frame and icon share a centre, and the 110 against 96 leaves a border of 7 on each side.
        // Move them together.
        frame.Picture("img_quality", 110, 110, -220, 160).Id(UIItemBuy.IdQuality).NoRay();
        frame.Picture("img_icon", 96, 96, -220, 160).Id(UIItemBuy.IdIcon).NoRay();
        frame.Label("txt_name", "", 28, 340, 40, 40, 190).Id(UIItemBuy.IdName).NoRay();
        frame.Label("txt_bag", "", 22, 340, 32, 40, 150).Id(UIItemBuy.IdBagCount).NoRay();
        frame.Label("txt_description", "", 22, 560, 70, 0, 70).Id(UIItemBuy.IdDescription).NoRay();
        frame.Label("txt_remaining", "", 22, 400, 32, 0, 20).Id(UIItemBuy.IdRemaining).NoRay();
        frame.Slider("sld_amount", 400, -30, -30).Id(UIItemBuy.IdSlider);
        frame.Label("txt_amount", "", 24, 80, 36, 230, -30).Id(UIItemBuy.IdAmount).NoRay();
        frame.Label("txt_price", "", 24, 160, 36, -120, -90).Id(UIItemBuy.IdPrice).NoRay();
        // Each pair ties a currency picture to the id it is found by. All the marks are created on
        // one spot and hidden, so exactly one should be shown for the currency in use; two would
        // cover each other.
        var marks = new[] { ("img_stone", UIItemBuy.IdStoneMark), ("img_gold", UIItemBuy.IdGoldMark), ("img_lj", UIItemBuy.IdLjMark), ("img_credit", UIItemBuy.IdCreditMark) };
        foreach (var (name, id) in marks) frame.Picture(name, 36, 36, 60, -90).Id(id).NoRay().Hidden();
        // The mark spans x 42 to 78 and this text starts at 80, so widening either one makes them
        // overlap.
        frame.Label("txt_balance", "", 24, 160, 36, 160, -90).Id(UIItemBuy.IdBalance).NoRay();
        frame.Button("btn_buy", "购买", 200, 70, 0, -190).Id(UIItemBuy.IdBuy);
        frame.Button("btn_close", "X", 60, 60, 290, 230).Id(UIItemBuy.IdClose);
    }
}
