/// <summary>
/// A recharge award tab of the pay screen: the awards one kind of recharge unlocks, ordered by the recharge they
/// need, those out of reach a little back and those claimed far back; each row claims, waits or shows it claimed.
/// The daily and the cumulative tab differ only in what they read (<see cref="UIAwardMeiRi"/>, <see cref="UIAwardLeiJi"/>).
/// </summary>
public abstract class UIAwardTab : UISubPanel
{
    /// <summary>
    /// Offsets added to an award's required recharge to form its sort key. Unreached awards come
    /// before claimed ones as long as their thresholds differ by less than 7,992,000, the gap
    /// between the two offsets.
    /// </summary>
    public const int TakenBack = 8_000_000, UnreachedBack = 8_000;

    public enum EAwardState { Claimable, Unreached, Taken }

    private UiText? txt_recharge;
    private SceneObject? _layout;
    private readonly List<UIParams> getList = new();
    private ShopModel? shopModel;
    /// <summary>
    /// The award last sent for claiming. The reply handler takes its items from here, so it must be
    /// set before a reply arrives.
    /// </summary>
    private RechargeAwardTemplate? curTmp;

    /// <summary>0 for the day's awards, 1 for the total's.</summary>
    protected abstract int AwardType { get; }
    protected abstract int TextId { get; }
    protected abstract int LayoutId { get; }
    protected abstract bool RedrawsOnDayChange { get; }
    /// <summary>
    /// Amount is in hundredths, as Draw prints it through Money.FromHundredths, and State compares
    /// it directly with MinRmbCount. Taken holds the award IDs already claimed.
    /// </summary>
    protected abstract (int Amount, IReadOnlyCollection<int> Taken) Recharged(ShopModel shop);

    public RechargeAwardTemplate? CurTmp => curTmp;

    public SceneObject? List => _layout;

    /// <summary>
    /// Claimed is tested first, so a claimed award stays Taken even when the amount is below its
    /// threshold. An amount equal to the threshold is Claimable.
    /// </summary>
    public static EAwardState State(RechargeAwardTemplate award, int amount, IReadOnlyCollection<int> taken)
        => taken.Contains(award.ID) ? EAwardState.Taken : amount < award.MinRmbCount ? EAwardState.Unreached : EAwardState.Claimable;

    /// <summary>
    /// With 1000 recharged, a claimable award needing 800 gets key 800, an unreached one needing
    /// 2000 gets 10,000, and a claimed one needing 500 gets 8,000,500. The cast to long keeps the
    /// addition from overflowing an int.
    /// </summary>
    public static long SortKey(RechargeAwardTemplate award, int amount, IReadOnlyCollection<int> taken) => State(award, amount, taken) switch
    {
        EAwardState.Taken => (long)award.MinRmbCount + TakenBack,
        EAwardState.Unreached => (long)award.MinRmbCount + UnreachedBack,
        _ => award.MinRmbCount,
    };

    /// <summary>The awards in showing order; equal keys keep table order.</summary>
    public static List<RechargeAwardTemplate> Sorted(IEnumerable<RechargeAwardTemplate> awards, int amount, IReadOnlyCollection<int> taken)
        => awards.OrderBy(a => SortKey(a, amount, taken)).ToList();

    public override void InitElements()
    {
        txt_recharge = Element<UiText>(TextId);
        _layout = Element(LayoutId)?.Owner;
        // The row already in the layout is bound by hand here; BindRow also goes to UIList.Fill
        // for the other rows.
        if (_layout?.GetChild(0)?.GetComponent<UIParams>() is { } template) BindRow(template);
        else Log.Error(GetType().Name + " has no award row");
    }

    // Clones copy no handlers: each row and its cells get theirs.
    private void BindRow(UIParams row)
    {
        getList.Add(row);
        if (row.GetComponentFromList("btn_lingqu") is { } claim) UGUIEventClick.Of(claim).OnPointerClickEvent += _ => Claim(claim);
        else Log.Error("award row has no btn_lingqu");
        foreach (var cell in Cells(row)) ItemCells.OnClick(cell, CellTip);
    }

    /// <summary>
    /// Children without UIParams are dropped, so a cell's position counts only the usable cells. A
    /// row without iconLayout yields none.
    /// </summary>
    private static IEnumerable<UIParams> Cells(UIParams row)
        => row.GetComponentFromList<UIParams>("iconLayout")?.ListParam.Select(o => o.GetComponent<UIParams>()).OfType<UIParams>() ?? Enumerable.Empty<UIParams>();

    public override void PreShowCanvas()
    {
        shopModel = Mgrs.ModelMgr.GetModel<ShopModel>();
        Draw();
    }

    private void Draw()
    {
        // Receive also calls Draw, possibly before the first PreShowCanvas has set the model.
        if (shopModel == null || _layout == null) return;
        var (amount, taken) = Recharged(shopModel);
        GameGlobal.SetText(txt_recharge, Money.FromHundredths(amount));
        var awards = Sorted(Mgrs.TableMgr.FindAll(RechargeAwardTemplate.ByAwardType, AwardType).ToArray(), amount, taken);
        UIList.Fill(_layout, awards, (row, award, _) =>
        {
            GameGlobal.SetText(row.GetComponentFromList<UiText>("txt_des"), award.Description);
            var state = State(award, amount, taken);
            row.GetComponentFromList("btn_lingqule")?.SetActive(state == EAwardState.Taken);
            row.GetComponentFromList("txt_cantGet")?.SetActive(state == EAwardState.Unreached);
            row.GetComponentFromList("btn_lingqu")?.SetActive(state == EAwardState.Claimable);
            var j = 0;
            foreach (var cell in Cells(row))
            {
                // Cells pair with award items by position, i1 being the item ID and i2 its count.
                // With two items and four cells, the last two get null and are hidden.
                var item = j < award.Items.Count ? SafeLookup.Row<ItemTemplate>(award.Items[j].i1) : null;
                cell.Owner.SetActive(item != null);
                // CellTip reads the item back from here, and null makes a tap do nothing.
                cell.ObjectParam = item;
                if (item != null)
                {
                    ItemCells.Show(cell, item);
                    GameGlobal.SetText(cell.GetComponentFromList<UiText>("txt_count"), ItemCells.Count(award.Items[j].i2));
                }
                j++;
            }
        }, BindRow);
    }

    // The claim button's row is its grandparent.
    private void Claim(SceneObject button)
    {
        if (button.Parent?.Parent?.GetComponent<UIParams>()?.ObjectParam is not RechargeAwardTemplate award) return;
        // Stored before the request goes out, because the reply handler does not read the award
        // from the message.
        curTmp = award;
        GameGlobal.GameNet.GetRechargeAward(award.ID);
    }

    private static void CellTip(UIParams cell)
    {
        if (cell.ObjectParam is ItemTemplate item) ItemCells.ShopTip(item.ID);
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId == S2c_ShopRechargeAward.Id)
        {
            // Only a claim reply toasts; a day change falls through to the redraw below, and only
            // on a tab that sets RedrawsOnDayChange.
            if (curTmp != null) GameGlobal.ToastItems(curTmp.Items);
        }
        else if (!(RedrawsOnDayChange && msg.MsgId == (int)e_player_id.daychange)) return;
        Draw();
        (_ui as UIPay)?.RefreshRedPoint();
    }
}
