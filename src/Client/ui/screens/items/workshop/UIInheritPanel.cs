/*
 * Lets the player pick a receiving and a giving piece and asks the server to pass the refine level
 * over. Both slots open the same chooser, so select remembers which one asked, and Receive puts
 * the picked piece there. Both payment buttons go through Checked and then compare their own
 * balance with the giving piece's price row. The two pieces are held until the inherit reply or
 * the next PreShowCanvas clears them.
 */
using System.Globalization;

/// <summary>
/// The inheriting tab: a piece at refine level 0 takes the level of a piece of the same cell type at level 8 or
/// more, paid with silver at once or with ingots after a one-second bar.
/// </summary>
public sealed class UIInheritPanel : UISubPanel
{
    public const int IdNeed = 120, IdInherit = 121, IdMoneyButton = 122, IdGoldButton = 123, IdMoney = 124, IdGold = 125;
    /// <summary>
    /// The bound is included: a piece at level 8 is offered, one at level 7 is not.
    /// </summary>
    public const int GivingMinLv = 8;
    public const string MoneyText = "消耗银两：", GoldText = "消耗元宝：";
    public const string NoNeed = "请选择继承精造等级的装备", NoGiving = "请选择作为继承材料的装备";
    public const string NoMoney = "银两不足", NoGold = "黄金不足", Done = "继承成功", Inheriting = "装备继承中...";

    private UIParams? needUI, inheritUI;
    private UIElement? moneyInherit, goldInherit;
    private UiText? money, gold;
    private EquipEntity? _needEquip, _inheritEquip;
    private BagModel? bagModel;
    private RoleModel? roleModel;
    /// <summary>
    /// The slot waiting for a pick: 1 for the receiving piece, 2 for the giving one. At 0, before
    /// either slot was clicked, Receive drops the pick.
    /// </summary>
    private int select;

    public EquipEntity? NeedEquip => _needEquip;
    public EquipEntity? InheritEquip => _inheritEquip;

    public override void InitElements()
    {
        var need = Element(IdNeed);
        needUI = need?.GetComponent<UIParams>();
        WorkshopSlot.OnClick(needUI, NeedIconClick);
        var inherit = Element(IdInherit);
        inheritUI = inherit?.GetComponent<UIParams>();
        WorkshopSlot.OnClick(inheritUI, InheritIconClick);
        moneyInherit = Element(IdMoneyButton);
        WorkshopSlot.OnClick(moneyInherit, MoneyInherit);
        goldInherit = Element(IdGoldButton);
        WorkshopSlot.OnClick(goldInherit, GoldInherit);
        money = Element<UiText>(IdMoney);
        gold = Element<UiText>(IdGold);
    }

    public override void PreShowCanvas()
    {
        _needEquip = _inheritEquip = null;
        bagModel = Mgrs.ModelMgr.GetModel<BagModel>();
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        SetUI();
    }

    public void SetUI()
    {
        Draw(needUI, _needEquip, false);
        Draw(inheritUI, _inheritEquip, true);
        // Both prices come from the giving piece's refine row, so they stay hidden while that row
        // is missing, and the null-forgiving reads below hold.
        var both = _needEquip != null && _inheritEquip?.LvTemplate != null;
        money?.Owner.SetActive(both);
        gold?.Owner.SetActive(both);
        if (!both) return;
        var lv = _inheritEquip!.LvTemplate!;
        if (money != null) money.Text = MoneyText + lv.InheritTakeGold.ToString(CultureInfo.InvariantCulture);
        if (gold != null) gold.Text = GoldText + lv.InheritTakeStone.ToString(CultureInfo.InvariantCulture);
    }

    private static void Draw(UIParams? slot, EquipEntity? piece, bool withLv)
    {
        WorkshopSlot.Item(slot, piece?.ItemTemplate);
        var name = piece?.ItemTemplate?.Name ?? "";
        // The giving slot adds the level, such as "+9", since that is what gets passed on; the
        // receiving piece is drawn without one.
        WorkshopSlot.Text(slot, "txt_name", piece == null ? "" : withLv ? name + "+" + piece.Lv.ToString(CultureInfo.InvariantCulture) : name);
    }

    public void NeedIconClick(UIParams _)
    {
        var chosen = _needEquip?.Id;
        // Leaves out the piece already in the slot. When nothing is chosen the id is null, which
        // equals no piece's id, so nothing is left out.
        var pieces = bagModel?.GetEquips(i => i is EquipEntity { Lv: 0 } e && e.Id != chosen) ?? new List<ItemEntity>();
        // Set before the chooser opens, because the message that brings the pick back doesn't say
        // which slot it is for.
        select = 1;
        WorkshopSlot.Choose(WorkshopSlot.WornFirst(pieces));
    }

    public void InheritIconClick(UIParams _)
    {
        // The receiving piece has to come first, as its cell type filters the giving candidates.
        if (_needEquip is not { } need)
        {
            UIToast.CreateHUD(NoNeed, Color.red);
            return;
        }
        var chosen = _inheritEquip;
        // The piece now in the slot is left out unless it is in use: a chosen level 9 piece from
        // the bag disappears from the list, while one in use is offered again.
        var pieces = bagModel?.GetEquips(i => i is EquipEntity e && e.Lv >= GivingMinLv && e.EquipTemp.CellType == need.EquipTemp.CellType
                                              && (chosen == null || e.Id != chosen.Id || e.IsUse)) ?? new List<ItemEntity>();
        select = 2;
        WorkshopSlot.Choose(pieces);
    }

    /// <summary>The price row of the giving piece when both pieces are chosen; the failing check's toast otherwise.</summary>
    private EquipStrongTemplate? Checked()
    {
        if (_needEquip == null)
        {
            UIToast.CreateHUD(NoNeed, Color.red);
            return null;
        }
        if (_inheritEquip == null)
        {
            UIToast.CreateHUD(NoGiving, Color.red);
            return null;
        }
        var lv = _inheritEquip.LvTemplate;
        // A missing refine row is logged without a toast, and the null result stops both payment
        // methods.
        if (lv == null) Log.Warn("inheriting: no refine row for piece " + _inheritEquip.Id.ToString(CultureInfo.InvariantCulture));
        return lv;
    }

    public void MoneyInherit()
    {
        if (Checked() is not { } lv) return;
        // A missing role model counts as a balance of 0.
        if ((roleModel?.Gold ?? 0) < lv.InheritTakeGold)
        {
            UIToast.CreateHUD(NoMoney, Color.red);
            return;
        }
        // The last argument tells the server the payment: 0 for silver here, 1 for ingots in
        // GoldInherit. Neither piece can be null once Checked has returned a row.
        GameGlobal.GameNet.InheritEquip(_needEquip!.Id, _inheritEquip!.Id, 0);
    }

    public void GoldInherit()
    {
        if (Checked() is not { } lv) return;
        if ((roleModel?.Stone ?? 0) < lv.InheritTakeStone)
        {
            UIToast.CreateHUD(NoGold, Color.red);
            return;
        }
        // The ids are read inside the callback, so if the slots are emptied while the bar runs,
        // nothing is sent.
        UIProcessAction.ShowAction(Inheriting, UIMakePanel.BarSeconds, () =>
        {
            // The pieces chosen when the bar ends.
            if (_needEquip != null && _inheritEquip != null) GameGlobal.GameNet.InheritEquip(_needEquip.Id, _inheritEquip.Id, 1);
        }, UIMakePanel.ForgeClip);
    }

    public override void Receive(IMsg msg)
    {
        if (msg is SimpleMsg { MsgId: (int)EClientMsg.item_select } pick)
        {
            // A pick that isn't equipment becomes null and so empties the slot.
            if (select == 2) _inheritEquip = pick.ObjParam as EquipEntity;
            else if (select == 1) _needEquip = pick.ObjParam as EquipEntity;
            SetUI();
        }
        else if (msg.MsgId == (int)e_equip_id.inherit)
        {
            // Cleared before SetUI, so the redraw shows empty slots and hides the prices, and the
            // next transfer starts with new picks.
            _needEquip = _inheritEquip = null;
            UIToast.CreateHUD(Done, Color.green);
            WorkshopSlot.Play(this, UIMakePanel.SuccessSound);
            SetUI();
        }
    }
}
