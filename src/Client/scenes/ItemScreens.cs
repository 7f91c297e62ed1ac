/// <summary>The item and economy screens built so far.</summary>
public static partial class ItemScreens
{
    public static void Build(SceneObject root)
    {
        root.Screen<UIChooseItem>();
        Pay(root);
        Shop(root);
        PayType(root);
        ItemBuy(root);
    }

    private static void PayType(SceneObject root)
    {
        var s = root.Screen<UIPayType>();
        s.With<UiImage>(i => i.Color = new Color(0, 0, 0, 0.5f));
        var frame = s.Picture("frame", 560, 360);
        frame.Label("txt_role", "", 26, 480, 40, 0, 110).Id(UIPayType.IdRoleName).NoRay();
        frame.Label("txt_goods", "", 26, 480, 40, 0, 60).Id(UIPayType.IdGoods).NoRay();
        frame.Label("txt_amount", "", 26, 480, 40, 0, 10).Id(UIPayType.IdAmount).NoRay();
        frame.Button("btn_alipay", "支付宝", 200, 70, -140, -100).Id(UIPayType.IdAlipay);
        frame.Button("btn_wechat", "微信", 200, 70, 140, -100).Id(UIPayType.IdWeChat);
        frame.Button("btn_close", "X", 60, 60, 250, 150).Id(UIPayType.IdClose);
    }
}
