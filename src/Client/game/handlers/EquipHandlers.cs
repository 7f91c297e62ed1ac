/*
 * Applies the server's replies for making, refining and inheriting equipment: each handler unpacks
 * its reply, updates the bag, then any money or hero attributes, and posts the reply to the UI
 * last, when the models already hold the new state.
 */
using static HandlerSteps;

/// <summary>2001: a piece made.</summary>
public sealed class Act_EquipMake : INetAction
{
    public const string Toast = "制造成功,获得{0}";

    public int MsgId => S2c_EquipMake.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_EquipMake();
        r.Unpack(msg);
        BagTriple(r.addItems, r.addEquips, r.updateItems);
        Role.ChangeGold(r.currGold, 0);
        // newEquipId is looked up as an ItemTemplate row id; a missing row drops only the toast,
        // and the UI still gets the reply.
        ToastRow<ItemTemplate>(r.newEquipId, row => Format(Toast, row.Name));
        ToUi(r);
        return true;
    }
}

/// <summary>2002: a piece refined; a worn piece changes the hero's attributes.</summary>
public sealed class Act_EquipLevelUp : INetAction
{
    public int MsgId => S2c_EquipLevelUp.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_EquipLevelUp();
        r.Unpack(msg);
        var bag = Model<BagModel>();
        bag.UpdateItems(r.updateItems);
        bag.UpdateEquip(r.updateEquip);
        // Follows UpdateEquip so the recalculation comes after the refined values are stored; with
        // no main hero it is skipped.
        if (r.updateEquip.use) HeroModel.MainHero?.CalBaseAttr();
        ToUi(r);
        return true;
    }
}

/// <summary>2003: a piece inherited; the hero's attributes are computed again.</summary>
public sealed class Act_EquipInherit : INetAction
{
    public int MsgId => S2c_EquipInherit.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_EquipInherit();
        r.Unpack(msg);
        Model<BagModel>().UpdateEquips(r.updateEquips);
        Money(r.currGold, r.currStone);
        // Unlike refining, this does not check use, so it runs even if no updated piece is worn.
        HeroModel.MainHero?.CalBaseAttr();
        ToUi(r);
        return true;
    }
}
