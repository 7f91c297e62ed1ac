/// <summary>The item and economy screens built so far.</summary>
public static partial class ItemScreens
{
    private static readonly Color Veil = new(0, 0, 0, 0.5f);

    public static void Build(SceneObject root)
    {
        Bag(root);
        // Host screens beneath the dialogs they open.
        Character(root);
        Workshop(root);
        Pay(root);
        Shop(root);
        Trade(root);
        // The warehouse and the mailbox open the item tip, and the warehouse its put-in chooser, over them.
        WareHouse(root);
        WareHouseChoose(root);
        Mail(root);
        MailTip(root);
        Choose(root);
        Gifts(root);
        Skills(root);
        Loadout(root);
        Tip(root);
        // Renaming opens from the tip's use button, so it shows over the tip.
        root.Children.FirstOrDefault(c => c.GetComponent<UIChangeName>() != null)?.SetAsLastSibling();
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

    private static SceneObject NoHit(this SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Graphic g) g.RaycastTarget = false;
        return o;
    }

    /// <summary>A grid's setup: rows of <paramref name="cols"/> cells filled left to right, a step of the spacing apart.</summary>
    private static Action<UIGrid> Across(int cols, int spaceWidth, int spaceHeight) => g =>
    {
        g.align = UIGrid.EUIAlign.horizontal;
        g.maxCol = cols;
        g.spaceWidth = spaceWidth;
        g.spaceHeight = spaceHeight;
    };

    /// <summary>A scroll view with a text as its content, growing downwards from the view's top.</summary>
    private static SceneObject ScrollText(this SceneObject parent, string name, string textName, float w, float h, float x, float y, out SceneObject text)
    {
        var view = parent.Picture(name, w, h, x, y, new Color(0, 0, 0, 0.2f));
        text = view.Label(textName, "", 22, w - 20, h).Pivot(0.5f, 1).NoHit();
        var content = text.Rect();
        view.With<ScrollView>(v => v.Content = content);
        return view;
    }
}
