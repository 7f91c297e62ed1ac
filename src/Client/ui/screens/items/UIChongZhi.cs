/// <summary>
/// The pay screen's recharge tab: the recharge goods with their prices in money; a row's buy sends the purchase of
/// one at once, and the paid recharge relists the goods.
/// </summary>
public class UIChongZhi : UISubPanel
{
    public const string Yuan = "元";

    private SceneObject? _layout;
    private ScrollView? _scroll;
    private ShopModel? shopModel;
    private ShopEntity? curBuy;

    public ShopEntity? CurBuy => curBuy;

    /// <summary>The goods list's layout: the first child of the scroll view's first child.</summary>
    public SceneObject? List => _layout;

    public override void InitElements()
    {
        var view = Element(UIPay.IdRecharge)?.Owner;
        _scroll = view?.GetComponent<ScrollView>();
        _layout = view?.GetChild(0)?.GetChild(0);
        if (_layout == null)
        {
            Log.Error("recharge tab has no goods list");
            return;
        }
        if (_layout.GetChild(0)?.GetComponent<UIParams>() is { } template) BindRow(template);
    }

    // Clones copy the handler along with the button.
    private void BindRow(UIParams row) => GoodsRows.OnClick(row, "btn_buy", Buy_onClick);

    public override void PreShowCanvas()
    {
        shopModel = Mgrs.ModelMgr.GetModel<ShopModel>();
        ShowList(true);
    }

    private void ShowList(bool toTop)
    {
        if (_layout == null || shopModel == null) return;
        var goods = shopModel.GetGoods(0, EShopType.recharge);
        UIList.Fill(_layout, goods, (row, entity, _) =>
        {
            var t = entity.Template;
            if (row.GetComponentFromGameObject<UiImage>() is { } icon) icon.Sprite = GoodsRows.Icon(t.icon);
            GameGlobal.SetText(row.GetComponentFromList<UiText>("txt_itemName"), t.Name);
            row.GetComponentFromList<UITextSizeFit>("txt_description")?.SetText(t.Description);
            GameGlobal.SetText(row.GetComponentFromList<UiText>("txt_costGold"), Money.FromHundredths(t.money_val) + Yuan);
        }, BindRow);
        if (toTop && _scroll != null)
        {
            _scroll.Apply();
            _scroll.VerticalPosition = 1f;
        }
    }

    /// <summary>A row's buy button: one of its goods, without confirmation; the order comes back from the server.</summary>
    public virtual void Buy_onClick(SceneObject button)
    {
        if (button.Parent?.GetComponent<UIParams>()?.ObjectParam is not ShopEntity goods) return;
        GameGlobal.GameNet.ShopBuy(goods.Template.ID, 1);
        curBuy = goods;
    }

    public override void Receive(IMsg msg)
    {
        if (msg is S2c_ShopRechargePayResult) ShowList(false);
    }
}
