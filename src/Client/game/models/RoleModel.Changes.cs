public partial class RoleModel
{
    /// <summary>
    /// The first argument is the new total and is what gets stored. The second serves the toast
    /// alone, so spending gold, with an amount of 0 or less, shows none.
    /// </summary>
    public void ChangeGold(int currgold, int addgold)
    {
        CallTrace.Op("RoleModel.ChangeGold", currgold, addgold);
        Gold = currgold;
        if (addgold > 0) UIToast.CreateHUD(StringGlobal.Format(StringGlobal.GetGold, addgold));
        // Sent after the total is stored, so a screen that reads Gold on this message sees the new
        // value.
        ToUi(EClientMsg.gold_change, Gold);
    }

    public void ChangeStone(int currStone, int addstone)
    {
        CallTrace.Op("RoleModel.ChangeStone", currStone, addstone);
        Stone = currStone;
        if (addstone > 0) UIToast.CreateHUD(StringGlobal.Format(StringGlobal.GetStone, addstone));
        ToUi(EClientMsg.stone_change, Stone);
    }

    /// <summary>
    /// Shows no toast, and sends the unchanged level along because the repair_change message
    /// carries both.
    /// </summary>
    public void ChangeRepair(int currRepair)
    {
        CallTrace.Op("RoleModel.ChangeRepair", currRepair);
        Repair = currRepair;
        ToUi(EClientMsg.repair_change, Repair, Lv);
    }

    /// <summary>New cultivation totals; a rise of the power state toasts once for the final state and tells the channel.</summary>
    public void AddRepair(int currRepair, int addRepair, int newLv, int newExp)
    {
        CallTrace.Op("RoleModel.AddRepair", currRepair, addRepair, newLv, newExp);
        // Kept before Lv is overwritten; it is the only way left to tell a rise from an unchanged
        // or lower level.
        var oldLv = Lv;
        Repair = currRepair;
        Lv = newLv;
        Exp = newExp;
        if (oldLv < newLv)
        {
            // Called once with the final level: a jump from 3 to 6 gives one toast and one
            // lv_change, both for 6. Repair, Lv and Exp are already stored, so receivers read the
            // new state.
            LevelUp(newLv);
            // A missing channel is only logged, so the toast and the message below still go out.
            var sdk = Mgrs.SdkMgr.Sdk;
            if (sdk == null) Log.Warn("no channel to tell the level-up");
            else sdk.SetRoleData(ESDKEvent.LevelUp);
        }
        if (addRepair > 0) UIToast.CreateHUD(StringGlobal.Format(StringGlobal.GetRepair, addRepair));
        // Sent whether or not the level rose, and after lv_change when it did.
        ToUi(EClientMsg.repair_change, Repair, newLv);
    }

    /// <summary>Toasts the new power state, recomputes the hero's attributes, then tells every manager.</summary>
    public void LevelUp(int lv)
    {
        // Does not store lv itself; the caller must have set Lv first, as AddRepair does.
        CallTrace.Op("RoleModel.LevelUp", lv);
        // A level without a table row loses only its toast; the recomputation and the message
        // still follow.
        var row = SafeLookup.Row<PowerStateTemplate>(lv);
        if (row != null) UIToast.CreateHUD(StringGlobal.Format(StringGlobal.LvUp, row.Name));
        var msg = new SimpleMsg((int)EClientMsg.lv_change) { IntParam = lv };
        // Recomputed before the post so that receivers of lv_change read the new attributes.
        // Skipped when there is no hero model.
        HeroModel.MainHero?.CalBaseAttr();
        MsgCenter.Instance.PostMsg(msg);
    }

    public void ChangeEnergy(int curr, int add, DateTime time)
    {
        CallTrace.Op("RoleModel.ChangeEnergy", curr, add, time);
        Energy = curr;
        CalEnergyTime = time;
        // A loss is shown as a positive amount, so -5 reads as 5; the widening to long comes
        // before the negation because the lowest int has no positive int counterpart. A change of
        // 0 shows nothing.
        if (add > 0) UIToast.CreateHUD(StringGlobal.Format(StringGlobal.GetEnergy, add));
        else if (add < 0) UIToast.CreateHUD(StringGlobal.Format(StringGlobal.ConsumeEnergy, -(long)add));
    }

    /// <summary>
    /// Only stores the id and posts no message, so a caller that needs a screen updated must see to
    /// it.
    /// </summary>
    public void ChangeLayer(int levelId)
    {
        CallTrace.Op("RoleModel.ChangeLayer", levelId);
        LevelId = levelId;
    }

    public void ChangeSchoolCredit(int schoolcredit, int add)
    {
        CallTrace.Op("RoleModel.ChangeSchoolCredit", schoolcredit, add);
        SchoolCredit = schoolcredit;
        if (add > 0) UIToast.CreateHUD(StringGlobal.Format(StringGlobal.GetSchoolCredit, add));
    }

    public void ChangeJustice(int justice)
    {
        CallTrace.Op("RoleModel.ChangeJustice", justice);
        Justice = justice;
        // Goes through the message centre, unlike gold, stone and repair, which are posted to the
        // UI manager alone.
        MsgCenter.Instance.PostMsg(new SimpleMsg((int)EClientMsg.justicechange) { IntParam = Justice });
    }

    public void ChangeSchool(int schoolid)
    {
        CallTrace.Op("RoleModel.ChangeSchool", schoolid);
        SchoolId = schoolid;
    }

    public void ChangeEnemySchoolId(int schooIId)
    {
        CallTrace.Op("RoleModel.ChangeEnemySchoolId", schooIId);
        EnemySchoolId = schooIId;
    }

    public void ChangeNickName(string newNickName)
    {
        CallTrace.Op("RoleModel.ChangeNickName", newNickName);
        NickName = newNickName;
    }

    /// <summary>
    /// Posts to the UI manager only, so other managers do not hear of these changes; value1 stays 0
    /// for messages that carry a single number.
    /// </summary>
    private static void ToUi(EClientMsg id, int value, int value1 = 0)
        => Mgrs.UiMgr.PostMsg(new SimpleMsg((int)id) { IntParam = value, IntParam1 = value1 });
}
