/*
 * Shows the recipe of a chosen equipment book and asks the server to make the piece. ChooseItem
 * opens the chooser, Receive stores the picked book, and SetUI draws its cost and materials.
 * MakeItem tests silver and materials through Enough and sends the request when the bar ends. The
 * make reply clears the book and redraws the tab empty, so _selectItem decides what is on view.
 */
using System.Globalization;

/// <summary>The making tab: an equipment book chosen through the chooser, its silver and materials, and the make button.</summary>
public sealed class UIMakePanel : UISubPanel
{
    public const int IdChoose = 104, IdMats = 105, IdCost = 106, IdMakeButton = 107;
    public const string CostText = "消耗银两：";
    public const string ChooseFirst = "请选择物品";
    public const string Making = "装备制造中...";
    public const string ForgeClip = "sd_forge", SuccessSound = "sd_forgesuccess", FailureSound = "sd_forgefailure";
    public const float BarSeconds = 1f;

    private UIParams? btn_choose;
    private UIParams? matUIs;
    /// <summary>
    /// The same list object as matUIs.ListParam, not a copy, or an empty list when that element is
    /// missing.
    /// </summary>
    private List<SceneObject> matList = new();
    private UiText? txt_cost;
    private UIElement? btn_make;
    private ItemEntity? _selectItem;
    private BagModel? bagModel;
    private RoleModel? roleModel;
    /// <summary>
    /// Written by both SetUI and MakeItem; MakeItem works them out anew before it reads them.
    /// </summary>
    private bool matEnough, moneyEnough;

    public ItemEntity? SelectItem => _selectItem;

    public override void InitElements()
    {
        var choose = Element(IdChoose);
        btn_choose = choose?.GetComponent<UIParams>();
        WorkshopSlot.OnClick(choose, ChooseItem);
        matUIs = Element<UIParams>(IdMats);
        if (matUIs != null) matList = matUIs.ListParam;
        txt_cost = Element<UiText>(IdCost);
        btn_make = Element(IdMakeButton);
        WorkshopSlot.OnClick(btn_make, MakeItem);
    }

    private IEnumerable<UIParams> MatRows()
    {
        // Entries without UIParams are passed over, so materials fill the usable rows in order
        // with no gap.
        foreach (var o in matList)
            if (o?.GetComponent<UIParams>() is { } row) yield return row;
    }

    public override void PreShowCanvas()
    {
        _selectItem = null;
        bagModel = Mgrs.ModelMgr.GetModel<BagModel>();
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        SetUI();
        UIMask.ShowGuide();
    }

    public void SetUI()
    {
        var choose = btn_choose?.Owner;
        UIMask.AddGuide(choose?.Rect(), 32, 0, false);
        WorkshopSlot.Show(btn_choose, "plus", true);
        // A book without a template is drawn like no book at all.
        var r = _selectItem?.ItemTemplate;
        choose?.GetChild(0)?.SetActive(r != null);
        txt_cost?.Owner.SetActive(r != null);
        // Counts the materials drawn, and so where the rows to hide begin: with 4 rows and 3
        // materials, k ends at 3 and the last row is hidden. With no book it stays 0 and hides
        // them all.
        var k = 0;
        if (r != null)
        {
            WorkshopSlot.Show(btn_choose, "plus", false);
            if (txt_cost != null) txt_cost.Text = CostText + r.MakeTakeGold.ToString(CultureInfo.InvariantCulture);
            WorkshopSlot.Text(btn_choose, "name", r.Name);
            WorkshopSlot.Item(btn_choose, r);
            WorkshopSlot.Show(btn_choose, "plus", false);
            foreach (var row in MatRows())
            {
                // A recipe longer than the rows is cut off on view, though Enough still tests all
                // of its materials.
                if (k >= r.Items.Count) break;
                DrawMat(row, r.Items[k++]);
            }
            (matEnough, moneyEnough) = Enough(r);
        }
        // Rows past the recipe show nothing, so no earlier book's material stays on view.
        foreach (var row in MatRows().Skip(k))
            if (row.ListParam.Count > 0) row.ListParam[0]?.SetActive(false);
        choose?.SetActive(true);
    }

    /// <summary>
    /// In the pair, i1 is the item id and i2 the number needed. Holding 3 of 5 shows a red 3;
    /// holding exactly 5 turns it green.
    /// </summary>
    private void DrawMat(UIParams row, T_i2 m)
    {
        if (row.ListParam.Count > 0) row.ListParam[0]?.SetActive(true);
        var t = Mgrs.TableMgr.Get<ItemTemplate>(m.i1);
        if (t == null) Log.Warn("ItemTemplate id not found id=" + m.i1.ToString(CultureInfo.InvariantCulture));
        WorkshopSlot.Item(row, t);
        var held = bagModel?.GetItemNum(m.i1) ?? 0;
        WorkshopSlot.Text(row, "count", held.ToString(CultureInfo.InvariantCulture), held < m.i2 ? Color.red : Color.green);
        WorkshopSlot.Text(row, "item", (t?.Name ?? "") + "x" + m.i2.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Whether the bag holds every material and the role the silver, from the models as they are now.</summary>
    private (bool Mats, bool Money) Enough(ItemTemplate r)
    {
        // A recipe with no materials passes, as All is true for an empty list. A missing bag
        // counts as holding 0 of each item.
        var mats = r.Items.All(m => (bagModel?.GetItemNum(m.i1) ?? 0) >= m.i2);
        return (mats, (roleModel?.Gold ?? 0) >= r.MakeTakeGold);
    }

    public void ChooseItem()
    {
        UIMask.RemoveGuide(32, 0);
        var books = bagModel?.GetItems(i => i.ItemTemplate?.Type == (int)EItemType.equipbook) ?? new List<ItemEntity>();
        WorkshopSlot.Choose(books);
    }

    public void MakeItem()
    {
        // Stops both when no book is chosen and when the chosen one has no template.
        if (_selectItem?.ItemTemplate is not { } r)
        {
            UIToast.CreateHUD(ChooseFirst);
            return;
        }
        // Checked again at the press: the balance or the bag may have changed since the book was drawn.
        (matEnough, moneyEnough) = Enough(r);
        // Silver is tested first, so when both fall short only the silver message appears.
        if (!moneyEnough)
        {
            UIToast.CreateHUD(ErrorInfo.GetErrorInfo(10), Color.red);
            return;
        }
        if (!matEnough)
        {
            UIToast.CreateHUD(ErrorInfo.GetErrorInfo(20), Color.red);
            return;
        }
        // Taken before the bar starts, so the callback sends the book that was checked even if
        // _selectItem changes or is cleared meanwhile.
        var id = _selectItem.Id;
        UIProcessAction.ShowAction(Making, BarSeconds, () => GameGlobal.GameNet.EquipMake(id), ForgeClip);
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId == (int)EClientMsg.item_select && msg is SimpleMsg pick)
        {
            _selectItem = pick.ObjParam as ItemEntity;
            SetUI();
            // Moves the guide on to the make button once something was picked; the make reply
            // below removes this mark.
            UIMask.AddGuide(btn_make?.Owner.Rect(), 33, 0, true);
        }
        else if (msg.MsgId == (int)e_equip_id.make)
        {
            WorkshopSlot.Play(this, SuccessSound);
            // Cleared before SetUI, which then hides the cost and the material rows.
            _selectItem = null;
            SetUI();
            UIMask.RemoveGuide(33, 0);
            _ui?.GuideTrigger();
        }
    }
}
