/// <summary>The item and economy screens built so far.</summary>
public static partial class ItemScreens
{
    public static void Build(SceneObject root)
    {
        root.Screen<UIChooseItem>();
        PayType(root);
        Character(root);
        Workshop(root);
    }

    private static void PayType(SceneObject root)
    {
        var s = root.Screen<UIPayType>();
        s.With<UiImage>(i => i.Color = new Color(0, 0, 0, 0.5f));
        var frame = s.Picture("frame", 560, 360);
        frame.Button("btn_alipay", "支付宝", 200, 70, -140, -100).Id(UIPayType.IdAlipay);
        frame.Button("btn_wechat", "微信", 200, 70, 140, -100).Id(UIPayType.IdWeChat);
        frame.Button("btn_close", "X", 60, 60, 250, 150).Id(UIPayType.IdClose);
    }
}
