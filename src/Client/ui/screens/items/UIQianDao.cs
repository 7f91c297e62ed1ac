/// <summary>
/// The pay screen's sign-in tab: the calendar with each day's item, the days signed stamped, and the sign-in of
/// the day, once a day.
/// </summary>
public class UIQianDao : UISubPanel
{
    public const int IdDays = 116, IdSign = 117, IdSigned = 118;

    private SceneObject? _layout, btn_sign, signed;
    /// <summary>
    /// Cell i shows the i-th SignTemplate row. The first entry is the layout's own child, the rest
    /// are added by Redraw.
    /// </summary>
    private readonly List<UIParams> itemLists = new();
    private SignModel? signModel;

    public IReadOnlyList<UIParams> Cells => itemLists;

    public override void InitElements()
    {
        _layout = Element(IdDays)?.Owner;
        btn_sign = Element(IdSign)?.Owner;
        signed = Element(IdSigned)?.Owner;
        if (_layout?.GetChild(0)?.GetComponent<UIParams>() is { } template)
        {
            // The template must be in the list before Grow runs, as it counts as the first day's
            // cell. It is bound by hand here; Grow is handed CellTip for the cells it adds.
            itemLists.Add(template);
            ItemCells.OnClick(template, CellTip);
        }
        else Log.Error("sign-in tab has no day cell");
        if (Element(IdSign) is { } sign) sign.OnClick.OnPointerClickEvent += _ => Sign();
    }

    public override void PreShowCanvas() => Redraw();

    /// <summary>
    /// Runs on showing, after a sign-in and at the change of day. Without a model it leaves the tab
    /// as it was.
    /// </summary>
    private void Redraw()
    {
        signModel = Mgrs.ModelMgr.GetModel<SignModel>();
        if (signModel == null) return;
        var days = Mgrs.TableMgr.FindAll<SignTemplate>();
        ItemCells.Grow(_layout, itemLists, days.Count, CellTip);
        for (var i = 0; i < itemLists.Count; i++)
        {
            var cell = itemLists[i];
            // Cells beyond the table are hidden: with 31 cells and 30 rows, the last one gets
            // null.
            var day = i < days.Count ? days[i] : null;
            // A day whose item has no row keeps its cell, amount and stamp, but its null
            // ObjectParam makes a click do nothing.
            var item = day == null ? null : SafeLookup.Row<ItemTemplate>(day.ItemId);
            cell.Owner.SetActive(day != null);
            cell.ObjectParam = item;
            if (day == null) continue;
            if (item != null) ItemCells.Show(cell, item);
            GameGlobal.SetText(cell.GetComponentFromList<UiText>("txt_count"), ItemCells.Count(day.ItemNum));
            // The stamp goes by the row's ID, not by the cell's position.
            cell.GetComponentFromList("img_qiandao")?.SetActive(signModel.IsSigned(day.ID));
        }
        // Button and marker are opposites, so one value drives both.
        var can = signModel.CanSign();
        btn_sign?.SetActive(can);
        signed?.SetActive(!can);
    }

    private void Sign()
    {
        // Checked again at the click, since the model may have changed since the last redraw.
        // Comparing with true also covers a missing model.
        if (signModel?.CanSign() == true) GameGlobal.GameNet.Sign();
    }

    private static void CellTip(UIParams cell)
    {
        if (cell.ObjectParam is ItemTemplate item) ItemCells.ShopTip(item.ID);
    }

    public override void Receive(IMsg msg)
    {
        switch (msg)
        {
            case S2c_Sign reply:
                // The day just signed, not the next one.
                if (SafeLookup.Row<SignTemplate>(reply.last_sign_id) is { } day) GameGlobal.ToastItem(day.ItemId, day.ItemNum);
                // Re-reads the model, so the new stamp and the swap from button to marker depend
                // on it already holding this sign-in.
                Redraw();
                (_ui as UIPay)?.RefreshRedPoint();
                break;
            // Matched by message id rather than by type, unlike the reply above. The redraw asks
            // CanSign again for the new day.
            case { MsgId: (int)e_player_id.daychange }:
                Redraw();
                (_ui as UIPay)?.RefreshRedPoint();
                break;
        }
    }
}
