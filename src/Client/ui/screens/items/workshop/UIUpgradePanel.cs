/*
 * Lets the player pick a piece of equipment, shows the material and success rate for its next
 * level, and sends the refine request. Placed items live in the slots' ObjectParam, which the
 * rate, the filters and the request read back, so drawing and ObjectParam must change together.
 * Picks from the chooser arrive in Receive, which hands them to SetSelectEquip or SetLuck.
 * UpgradeItem checks piece and material and passes Send to the progress action; the reply comes
 * through Receive to Refined, which toasts it and redraws from the bag.
 */
using System.Globalization;

/// <summary>
/// The refining tab: a piece chosen through the chooser, the material its next level needs, luck items that add to
/// the success rate, and the refine button; the reply's outcome is toasted with its sound.
/// </summary>
public sealed class UIUpgradePanel : UISubPanel
{
    public const int IdEquip = 110, IdMat = 111, IdRate = 112, IdUpgradeButton = 114, IdLuck = 115;
    public const string Refining = "装备精炼中...";
    public const string RateText = "成功率：{0}%";
    public const string VipRateText = "成功率：{0}<color=#00ff00>+{1}</color>%";
    public const string Up = "精炼成功,等级<color=#00FF00>+{0}</color>";
    public const string Down = "精炼失败,等级<color=#FF0000>{0}</color>";
    public const string Same = "精炼失败,等级未变";

    private UiText? rate;
    private UIParams? _selectEquip, _needMat;
    public readonly List<UIParams> _matList = new();
    /// <summary>
    /// The luck slot tapped last. SetLuck draws into it and does nothing while it is null.
    /// </summary>
    private UIParams? curLuck;
    private ItemEntity? luckItem;
    /// <summary>
    /// Whether the bag covered the material when SetSelectEquip last drew; UpgradeItem reads this
    /// flag and does not count again.
    /// </summary>
    private bool enough;
    private UiRect? btnUpgrade;
    private BagModel? bagModel;
    private RoleModel? roleModel;
    private ShopModel? shopModel;
    /// <summary>The piece as it was when the last refine was sent: the reply is read against its level.</summary>
    private (long Id, int Lv)? _sent;

    public EquipEntity? Chosen => _selectEquip?.ObjectParam as EquipEntity;

    public override void InitElements()
    {
        rate = Element<UiText>(IdRate);
        var equip = Element(IdEquip);
        _selectEquip = equip?.GetComponent<UIParams>();
        WorkshopSlot.OnClick(_selectEquip, SelectItem);
        var mat = Element(IdMat);
        _needMat = mat?.GetComponent<UIParams>();
        WorkshopSlot.OnClick(_needMat, BuyMat);
        if (Element<UIParams>(IdLuck) is { } block)
            foreach (var o in block.ListParam)
                if (o?.GetComponent<UIParams>() is { } slot)
                {
                    _matList.Add(slot);
                    WorkshopSlot.OnClick(slot, AddBlessedMat);
                }
        var button = Element(IdUpgradeButton);
        btnUpgrade = button?.Owner.Rect();
        WorkshopSlot.OnClick(button, UpgradeItem);
    }

    public override void PreShowCanvas()
    {
        bagModel = Mgrs.ModelMgr.GetModel<BagModel>();
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        shopModel = Mgrs.ModelMgr.GetModel<ShopModel>();
        ClearEquip();
        UIMask.AddGuide(_selectEquip?.Owner.Rect(), 17, 0, true);
    }

    public void ClearEquip()
    {
        if (_selectEquip != null) _selectEquip.ObjectParam = null;
        WorkshopSlot.Item(_selectEquip, null);
        WorkshopSlot.Text(_selectEquip, "txt_name", "");
        if (_needMat != null) _needMat.ObjectParam = null;
        WorkshopSlot.Item(_needMat, null);
        WorkshopSlot.Text(_needMat, "txt_name", "");
        WorkshopSlot.Text(_needMat, "count", "");
        enough = false;
        if (rate != null) rate.Text = "";
        // Dropping luckItem first makes ClearLuck skip its branch for a held stack, so the luck
        // slots are emptied too.
        luckItem = null;
        ClearLuck();
    }

    /// <summary>The luck item placed last stays while its stack is still in the bag; otherwise every luck slot empties.</summary>
    public void ClearLuck()
    {
        if (luckItem != null && curLuck != null && bagModel?.GetItemById(luckItem.Id) is { } held)
        {
            SetLuck(held);
            return;
        }
        foreach (var slot in _matList) EmptyLuck(slot);
        curLuck = null;
        luckItem = null;
    }

    private static void EmptyLuck(UIParams slot)
    {
        slot.ObjectParam = null;
        WorkshopSlot.Show(slot, "icon", false);
        WorkshopSlot.Show(slot, "plus", true);
        WorkshopSlot.Text(slot, "txt_name", "");
        WorkshopSlot.Text(slot, "count", "");
    }

    public void SetLuck(ItemEntity? item)
    {
        if (curLuck == null) return;
        luckItem = item;
        if (item?.ItemTemplate is { } t)
        {
            WorkshopSlot.Item(curLuck, t);
            WorkshopSlot.Text(curLuck, "txt_name", t.Name);
            var n = bagModel?.GetItemNum(t.ID) ?? 0;
            WorkshopSlot.Text(curLuck, "count", n > 1 ? n.ToString(CultureInfo.InvariantCulture) : "");
        }
        else
        {
            WorkshopSlot.Show(curLuck, "icon", false);
            WorkshopSlot.Show(curLuck, "plus", true);
            WorkshopSlot.Text(curLuck, "txt_name", "");
            WorkshopSlot.Text(curLuck, "count", "");
        }
        // Must precede SetSuccesRate, which sums the bonus from the slots' ObjectParam and would
        // otherwise still count the old item.
        curLuck.ObjectParam = item;
        SetSuccesRate();
    }

    public void SetSelectEquip(EquipEntity equip) => SetSelectEquip(equip, true);

    /// <summary>
    /// A pick or a quick purchase passes true and goes through ClearLuck; Refined passes false
    /// because KeepHeldLucks has already gone over the slots.
    /// </summary>
    private void SetSelectEquip(EquipEntity equip, bool clearLuck)
    {
        if (clearLuck) ClearLuck();
        if (_selectEquip == null) return;
        _selectEquip.ObjectParam = equip;
        WorkshopSlot.Item(_selectEquip, equip.ItemTemplate);
        WorkshopSlot.Text(_selectEquip, "txt_name", (equip.ItemTemplate?.Name ?? "") + "+" + equip.Lv.ToString(CultureInfo.InvariantCulture));
        var lv = equip.LvTemplate;
        // Without a next material there is nothing to refine towards, so a piece at such a level
        // leaves the tab and the luck slots empty with it.
        if (lv == null || lv.NextMatId == 0)
        {
            ClearEquip();
            return;
        }
        var mat = new ItemEntity(lv.NextMatId);
        if (_needMat != null) _needMat.ObjectParam = mat;
        WorkshopSlot.Item(_needMat, mat.ItemTemplate);
        WorkshopSlot.Text(_needMat, "txt_name", (mat.ItemTemplate?.Name ?? "") + "x" + lv.NextMatNum.ToString(CultureInfo.InvariantCulture));
        var held = bagModel?.GetItemNum(lv.NextMatId) ?? 0;
        // With 3 held of 5 needed, enough is false and the 3 is written in red; with 5 held it is
        // true and green.
        enough = held >= lv.NextMatNum;
        WorkshopSlot.Text(_needMat, "count", held.ToString(CultureInfo.InvariantCulture), enough ? Color.green : Color.red);
        SetSuccesRate();
        UIMask.AddGuide(btnUpgrade, 19, 0, true);
    }

    public void SetSuccesRate()
    {
        if (rate == null) return;
        if (Chosen?.LvTemplate is not { } lv)
        {
            rate.Text = "";
            return;
        }
        // Rates are fractions: a base of 0.3 with two luck items of 0.05 comes to 0.4 and reads
        // 40%. Empty slots add 0, and a player who is not VIP passes a null bonus.
        rate.Text = RateLine(lv.Rate + _matList.Sum(s => (s.ObjectParam as ItemEntity)?.ItemTemplate?.FloatParam ?? 0),
            shopModel?.IsVip() == true ? shopModel.VipTemp?.SttrongRateAdd : null);
    }

    /// <summary>The rate line: the VIP bonus stands beside the rate, not added into it.</summary>
    public static string RateLine(float r, float? vipAdd)
    {
        // Whole multiplies by 100 and rounds halves away from zero, so 0.125 reads 13. A bonus of
        // 0.05 adds a green +5; a bonus of 0 still shows as +0, while null picks the plain text.
        var p = Whole(r);
        return vipAdd is { } add ? string.Format(CultureInfo.InvariantCulture, VipRateText, p, Whole(add)) : string.Format(CultureInfo.InvariantCulture, RateText, p);
    }

    // Rounded in decimal from the float itself, so a rate at a half step rounds up; a value that is not finite reads as itself.
    private static string Whole(float fraction)
        => float.IsFinite(fraction)
            ? Math.Round((decimal)Math.Clamp(fraction, -1e12f, 1e12f) * 100m, 0, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture)
            : fraction.ToString(CultureInfo.InvariantCulture);

    public void SelectItem(UIParams _)
    {
        UIMask.RemoveGuide(17, 0);
        var chosen = Chosen?.Id;
        // Leaves out the piece already placed and those at their MaxStrongLv. With no piece
        // placed, chosen is null and differs from any id, so that test excludes nothing.
        var pieces = bagModel?.GetEquips(i => i is EquipEntity e && e.Id != chosen && e.Lv < e.EquipTemp.MaxStrongLv) ?? new List<ItemEntity>();
        WorkshopSlot.Choose(WorkshopSlot.WornFirst(pieces));
    }

    public void AddBlessedMat(UIParams slot)
    {
        // Set before both outcomes: SetLuck empties this slot below, or fills it when the chosen
        // item reaches Receive.
        curLuck = slot;
        if (slot.ObjectParam != null)
        {
            SetLuck(null);
            return;
        }
        if (Chosen?.LvTemplate is not { } lv) return;
        // Ids of stacks already placed, so one stack is not offered for a second slot; OfType
        // drops the nulls of empty slots.
        var used = _matList.Select(s => (s.ObjectParam as ItemEntity)?.Id).OfType<long>().ToHashSet();
        var lucks = bagModel?.GetItems(i => i.ItemTemplate != null && lv.NextLuckIds.Contains(i.ItemTemplate.ID) && !used.Contains(i.Id)) ?? new List<ItemEntity>();
        WorkshopSlot.Choose(lucks);
    }

    public void BuyMat(UIParams _)
    {
        // 0: the material is not sold by quick purchase.
        if (_needMat?.ObjectParam is not ItemEntity { ItemTemplate: { quickShopId: not 0 } mat }) return;
        if (Mgrs.TableMgr.Get<ShopTemplate>(mat.quickShopId) is not { } goods)
        {
            Log.Warn("refining: no quick purchase row " + mat.quickShopId.ToString(CultureInfo.InvariantCulture) + " for item " + mat.ID.ToString(CultureInfo.InvariantCulture));
            return;
        }
        UIItemBuy.Open(BuyType.Workshop, UIItemBuy.Fresh(goods));
    }

    public void UpgradeItem()
    {
        if (Chosen == null)
        {
            UIToast.CreateHUD(UIMakePanel.ChooseFirst);
            return;
        }
        if (!enough)
        {
            UIToast.CreateHUD(ErrorInfo.GetErrorInfo(20), Color.red);
            return;
        }
        // Nothing is sent here: Send goes along as a callback and reads the slots when it runs,
        // not at this tap.
        UIProcessAction.ShowAction(Refining, UIMakePanel.BarSeconds, Send, UIMakePanel.ForgeClip);
        UIMask.RemoveGuide(19, 0);
    }

    private void Send()
    {
        if (Chosen is not { } piece) return;
        // Id and level are copied as values, so a later change to the entity does not shift the
        // level the reply is compared with.
        _sent = (piece.Id, piece.Lv);
        var lucks = _matList.Select(s => (s.ObjectParam as ItemEntity)?.Id).OfType<long>().ToList();
        GameGlobal.GameNet.UpgradeEquip(piece.Id, lucks);
    }

    public override void Receive(IMsg msg)
    {
        switch (msg)
        {
            case SimpleMsg { MsgId: (int)EClientMsg.item_select } pick:
                if (pick.ObjParam is not ItemEntity { ItemTemplate: { } t } item) return;
                if (t.Type == (int)EItemType.luck) SetLuck(item);
                else if (t.Type == (int)EItemType.equipment && item is EquipEntity piece) SetSelectEquip(piece);
                break;
            case S2c_EquipLevelUp reply:
                Refined(reply);
                break;
            case S2c_ShopQuickBuy:
                // Takes the piece afresh from the bag; the redraw counts the material again and so
                // updates enough for the next tap on refine.
                if (Chosen is { } chosen && bagModel?.GetEquipById(chosen.Id) is { } fresh) SetSelectEquip(fresh);
                break;
        }
    }

    private void Refined(S2c_EquipLevelUp reply)
    {
        // Falls back from the sent piece to the one on show, then to the reply itself, where the
        // difference comes out as 0.
        var before = _sent ?? (Chosen is { } c ? (c.Id, c.Lv) : (reply.updateEquip.id, reply.updateEquip.lv));
        _sent = null;
        // Sent at level 5, a success at 6 gives 1 and toasts +1; a failure at 4 gives -1, the sign
        // coming from the number; a failure at 5 gives 0 and uses Same, which has no placeholder.
        var d = reply.updateEquip.lv - before.Lv;
        var text = reply.success ? Up : d != 0 ? Down : Same;
        UIToast.CreateHUD(string.Format(CultureInfo.InvariantCulture, text, d));
        WorkshopSlot.Play(this, reply.success ? UIMakePanel.SuccessSound : UIMakePanel.FailureSound);
        // A tab shown anew since the request stays empty.
        if (Chosen?.Id == before.Id && bagModel?.GetEquipById(before.Id) is { } fresh)
        {
            // Goes before the redraw, which ends by computing the rate from the luck slots;
            // passing false then skips its opening ClearLuck.
            KeepHeldLucks();
            SetSelectEquip(fresh, false);
        }
        _ui?.GuideTrigger();
    }

    /// <summary>Each luck slot keeps its item only while the bag still holds that very stack, with its count now.</summary>
    private void KeepHeldLucks()
    {
        // SetLuck writes to curLuck, so the loop points it at each slot in turn, and the slot
        // tapped last is put back afterwards.
        var last = curLuck;
        foreach (var slot in _matList)
        {
            curLuck = slot;
            if (slot.ObjectParam is ItemEntity item && bagModel?.GetItemById(item.Id) is { } held) SetLuck(held);
            else if (slot.ObjectParam != null) SetLuck(null);
        }
        curLuck = last;
        if (luckItem != null && bagModel?.GetItemById(luckItem.Id) == null) luckItem = null;
    }
}
