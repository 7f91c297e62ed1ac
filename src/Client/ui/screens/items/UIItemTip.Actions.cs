/// <summary>The tip's buttons by tip type, what they send or post, and the replies that close the tip.</summary>
public sealed partial class UIItemTip
{
    public const string SellAsk = "是否卖掉该道具", PowerUp = "功力上升<color=#00ff00>{0}</color>", PowerDown = "功力下降<color=#ff0000>{0}</color>";
    public const int RenameItemType = (int)EItemType.changeName;

    /// <summary>The buttons of the tip type; equipment in a bag or warehouse tip gets its own from the body.</summary>
    private void ShowButtons(ItemTemplate row)
    {
        // PreShowWindow has already hidden all these buttons and the comparison panel, so each
        // case only switches on what its type needs. The number given to AddGuide must match the
        // one the button's click handler passes to RemoveGuide, together with the same row id.
        switch (tipsType)
        {
            case EItemTipsType.Bag:
                if (row.CanUse == 1)
                {
                    btn_use?.SetActive(true);
                    UIMask.AddGuide(btn_use?.Rect(), 24, row.ID, false);
                }
                if (row.CanSell == 1) btn_sell?.SetActive(true);
                break;
            case EItemTipsType.RoleEquip:
                btn_drop?.SetActive(true);
                break;
            case EItemTipsType.Select:
                btn_choose?.SetActive(true);
                UIMask.AddGuide(btn_choose?.Rect(), 18, row.ID, false);
                break;
            case EItemTipsType.LoadEquip:
                btn_equip?.SetActive(true);
                SetCompare();
                UIMask.AddGuide(btn_equip?.Rect(), 10, row.ID, false);
                break;
            case EItemTipsType.Shop:
                // A shop preview gets no action button, only the comparison with the worn piece
                // when the goods are equipment.
                if (item is EquipEntity) SetCompare();
                break;
            case EItemTipsType.Poison:
                btn_plot?.SetActive(true);
                break;
            case EItemTipsType.WareHouse:
                btn_return?.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// Counts as 0 while there is no main hero.
    /// </summary>
    private static int HeroPower => HeroModel.MainHero?.GetPower() ?? 0;

    private void BtnSellClick()
    {
        if (item == null) return;
        // The id is copied before the box opens, so the confirmation sells the item that was asked
        // about even if the tip has since been given another one.
        var id = item.Id;
        UIMessageBox.Show("提示", SellAsk, () => GameGlobal.GameNet.SellItem(id), null, "确定", "取消");
    }

    private void BtnUseClick()
    {
        if (item?.ItemTemplate is not { CanUse: 1 } row) return;
        // A rename item sends no use request from here; it opens the rename screen with the item's
        // id instead.
        if (row.Type == RenameItemType) SafeLookup.OpenScreen<UIChangeName>(item.Id);
        else GameGlobal.GameNet.UseItem(item.Id);
        UIMask.RemoveGuide(24, row.ID);
    }

    private void BtnEquipClick()
    {
        if (item?.ItemTemplate == null) return;
        // Power is stored before the request goes out, because Receive compares it with the hero's
        // power when the reply arrives. BtnDropClick does the same.
        power = HeroPower;
        UIMask.RemoveGuide(10, item.ItemTemplate.ID);
        Mgrs.UiMgr.GetUI<UICharacter>()?.GuideTrigger();
        GameGlobal.GameNet.LoadEquip(item.Id);
    }

    private void BtnDropClick()
    {
        if (item is not EquipEntity equip) return;
        power = HeroPower;
        GameGlobal.GameNet.DropEquip(equip.Id, equip.EquipTemp.CellType);
    }

    private void BtnPlotClick()
    {
        if (item == null) return;
        // Show writes the role id and hate type only for the Poison type, the one type whose tip
        // displays this button.
        GameGlobal.GameNet.BattleHatePlayer(ViewData.GetString(RoleIdKey), ViewData.GetInt(HateTypeKey), true, item.Id);
    }

    private void BtnReturnClick()
    {
        if (item != null) GameGlobal.GameNet.StoreOut(item.Id);
    }

    // The pick goes to the open screens only, through the screen manager, not over the bus.
    private void BtnChooseClick()
    {
        var picked = item;
        if (picked?.ItemTemplate != null) UIMask.RemoveGuide(18, picked.ItemTemplate.ID);
        // The message is posted even when no item is held, so a receiver must accept a null
        // ObjParam.
        Mgrs.UiMgr.PostMsg(new SimpleMsg((int)EClientMsg.item_select) { ObjParam = picked });
        CloseWindow();
    }

    public override void Receive(IMsg msg)
    {
        switch (msg.MsgId)
        {
            case S2c_BagUse.Id:
                // A stack that is left keeps the tip open.
                item = item == null ? null : Mgrs.ModelMgr.GetModel<BagModel>()?.GetItemById(item.Id);
                if (item != null) return;
                Mgrs.UiMgr.GetUI<UIBag>()?.GuideTrigger();
                CloseWindow();
                break;
            case S2c_BagSell.Id:
            case S2c_StoreOut.Id:
                CloseWindow();
                break;
            case S2c_LoadEquip.Id:
            case S2c_UnloadEquip.Id:
                // The first argument is the power stored at the click, the second is read now:
                // 1200 then 1350 toasts a rise of 150.
                ShowPowerChange(power, HeroPower);
                CloseWindow();
                break;
        }
    }

    /// <summary>Toasts the rise or fall of the hero's power between a request and its reply; nothing when equal.</summary>
    public static void ShowPowerChange(int prePower, int power)
    {
        var diff = power - prePower;
        if (diff > 0) UIToast.CreateHUD(StringGlobal.Format(PowerUp, diff));
        else if (diff < 0) UIToast.CreateHUD(StringGlobal.Format(PowerDown, -diff));
    }
}
