/// <summary>
/// The exchange of duel points for goods: every exchange row of the shop table, bought through the buy dialog;
/// an exchange refreshes the points only.
/// </summary>
public sealed class UIExchange : UISubPanel
{
    public const int ShopType = 3;

    public RankModel? rankModel;
    public ShopTemplate? currBuy;
    public IReadOnlyList<UIParams> shopItems = Array.Empty<UIParams>();
    public ScrollView? rect;
    public SceneObject? layout;

    public override void InitElements()
    {
        rect = Owner.GetComponent<ScrollView>();
        layout = Owner.GetChild(0)?.GetChild(0);
        if (layout == null)
        {
            Log.Error("exchange tab: no row layout");
            return;
        }
        shopItems = UIList.RowsOf(layout).All;
        if (shopItems.Count > 0) BindRow(shopItems[0]);
    }

    public override void PreShowCanvas()
    {
        rankModel = Mgrs.ModelMgr.GetModel<RankModel>();
        (Host as UILunJianPanel)?.ShowPoints(rankModel);
        List();
    }

    /// <summary>The exchange goods in table order: no kinds, sale windows or purchase counts.</summary>
    public static List<ShopTemplate> Goods() => Mgrs.TableMgr.FindAll<ShopTemplate>().Where(s => s.shop_type == ShopType).ToList();

    private void List()
    {
        if (layout == null) return;
        UIList.Build(layout, Goods(), (row, goods, _) =>
        {
            var item = Mgrs.TableMgr.Get<ItemTemplate>(goods.intParam1);
            if (row.GetComponentFromGameObject<UiImage>() is { } icon) icon.Sprite = ItemSprites.Icon(goods.icon);
            if (row.GetComponentFromList<UiImage>("img_quality") is { } q) q.Sprite = item == null ? null : GameGlobal.GetQualitySprite(item.Quality);
            RankRows.SetText(row, "txt_itemName", goods.Name);
            row.GetComponentFromList<UITextSizeFit>("txt_description")?.SetText(goods.Description);
            if (row.GetComponentFromList("btn_buy")?.GetComponent<UIParams>() is { } buy) buy.ObjectParam = goods;
            RankRows.SetText(row, "txt_costGold", RankRows.Num(goods.money_val));
        }, BindRow);
        layout.GetComponent<UIGrid>()?.RepositionNow();
        rect?.Apply();
        rect?.ScrollToTop();
    }

    private void BindRow(UIParams row)
    {
        RankRows.BindClick(row, "btn_buy", r =>
        {
            if (r.GetComponentFromList("btn_buy") is { } b) Buy_onClick(b);
        });
        RankRows.BindClick(row, "btn_item", ItemClick);
    }

    /// <summary>The goods of the buy button: it is the first child of the row that holds the item button.</summary>
    private static ShopTemplate? GoodsOf(SceneObject? button) => button?.Parent?.GetChild(0)?.GetComponent<UIParams>()?.ObjectParam as ShopTemplate;

    private static void ItemClick(UIParams row)
    {
        var goods = GoodsOf(row.GetComponentFromList("btn_item"));
        if (goods == null || ItemEntity.CreateItem(goods.intParam1) is not { } item) return;
        UIItemTip.Show(item, UIItemTip.EItemTipsType.Shop);
    }

    /// <summary>Hands a new entity of the pressed row to the buy dialog, without counts.</summary>
    public void Buy_onClick(SceneObject button)
    {
        if (button.GetComponent<UIParams>()?.ObjectParam is not ShopTemplate goods) return;
        currBuy = goods;
        UIItemBuy.Open(BuyType.LunJian, UIItemBuy.Fresh(goods));
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId == S2c_Lj_Exchange.Id) (Host as UILunJianPanel)?.ShowPoints(rankModel);
    }
}
