/// <summary>
/// The hate list over the hub: each player on it with a revenge battle and a plot with a bane item chosen in the item
/// chooser. It only sends requests; the battle's start reply closes it.
/// </summary>
public sealed class UIHate : UIBase
{
    public const int IdRows = 100, IdScroll = 101, IdClose = 110, IdTip = 111;
    public const int HateType = 1;
    public const int BaneItemType = 28;

    public SceneObject? layout;
    public ScrollView? rect;
    public UIParams? item;
    public IReadOnlyList<UIParams> uis = Array.Empty<UIParams>();
    public SceneObject? tip;
    public BagModel? bagModel;

    public override void InitElements()
    {
        layout = Element(IdRows)?.Owner;
        rect = Element<ScrollView>(IdScroll);
        item = layout?.GetChild(0)?.GetComponent<UIParams>();
        tip = Element(IdTip)?.Owner;
        if (layout != null) uis = UIList.RowsOf(layout).All;
        if (item != null) BindRow(item);
        if (Element(IdClose) is { } close) close.OnClick.OnPointerClickEvent += _ =>
        {
            PreHideWindow();
            HideWindow();
        };
    }

    public override void PreShowWindow()
    {
        bagModel = Mgrs.ModelMgr.GetModel<BagModel>();
        var list = (ViewModel as S2c_HatePlayerList)?.list ?? new List<S_HatePlayer>();
        tip?.SetActive(list.Count == 0);
        if (layout == null) return;
        UIList.Build(layout, list, (row, hate, _) =>
        {
            RankRows.SetText(row, "txt_name", PlayerText.Sanitize(hate.nickName));
            RankRows.SetText(row, "txt_party", RankRows.SchoolName(hate.schoolId));
            RankRows.SetText(row, "txt_level", RankRows.RealmName(hate.lv));
        }, BindRow);
        layout.GetComponent<UIGrid>()?.RepositionNow();
        rect?.Apply();
        rect?.ScrollToTop();
    }

    private void BindRow(UIParams row)
    {
        RankRows.BindClick(row, "btn_battle", Revenge);
        RankRows.BindClick(row, "btn_plot", Plot);
    }

    private static void Revenge(UIParams row)
    {
        if (row.ObjectParam is S_HatePlayer hate) GameGlobal.GameNet.BattleHatePlayer(hate.roleId, HateType, false, 0);
    }

    /// <summary>Opens the chooser on the bag's bane items, even none, for a plot against the row's player.</summary>
    private void Plot(UIParams row)
    {
        if (row.ObjectParam is not S_HatePlayer hate) return;
        var banes = bagModel?.GetItems(i => i.ItemTemplate?.Type == BaneItemType) ?? new List<ItemEntity>();
        UIChooseItem.Show(banes, UIChooseItem.EChooseType.Plot, roleId: hate.roleId, hateType: HateType);
    }
}
