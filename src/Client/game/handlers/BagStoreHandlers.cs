using static HandlerSteps;

/// <summary>1401: the bag has more slots.</summary>
public sealed class Act_BagExtend : INetAction
{
    public int MsgId => S2c_BagExtend.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BagExtend();
        r.Unpack(msg);
        Model<BagModel>().Extend(r.bagCount, r.exNum);
        Role.ChangeStone(r.currStone, 0);
        ToUi(r);
        return true;
    }
}

/// <summary>1402: the bag as the server tidied it.</summary>
public sealed class Act_BagClear : INetAction
{
    public int MsgId => S2c_BagClear.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BagClear();
        r.Unpack(msg);
        Model<BagModel>().ClearBag(r.items);
        ToUi(r);
        return true;
    }
}

/// <summary>1403: a stack sold, equipment with its record.</summary>
public sealed class Act_BagSell : INetAction
{
    public int MsgId => S2c_BagSell.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BagSell();
        r.Unpack(msg);
        Model<BagModel>().RemoveItem(r.bagId, true);
        Role.ChangeGold(r.currGold, 0);
        ToUi(r);
        return true;
    }
}

/// <summary>1404: an item used.</summary>
public sealed class Act_BagUse : INetAction
{
    public int MsgId => S2c_BagUse.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BagUse();
        r.Unpack(msg);
        Model<BagModel>().UpdateItems(r.updateItems);
        ToBus(r);
        return true;
    }
}

/// <summary>3101: the warehouse has more slots; a room past the most the warehouse can have refuses it whole.</summary>
public sealed class Act_StoreExtend : INetAction
{
    public int MsgId => S2c_StoreExtend.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_StoreExtend();
        r.Unpack(msg);
        if (!StoreModel.WithinRoom(r.storeCount, "warehouse extension reply " + MsgId + " refused")) return true;
        Role.ChangeStone(r.currStone, 0);
        Model<StoreModel>().Extend(r.storeCount);
        ToUi(r);
        return true;
    }
}

/// <summary>3102: the warehouse as the server tidied it.</summary>
public sealed class Act_StoreClear : INetAction
{
    public int MsgId => S2c_StoreClear.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_StoreClear();
        r.Unpack(msg);
        Model<StoreModel>().Clear(r.items);
        ToUi(r);
        return true;
    }
}

/// <summary>3103: items put into the warehouse leave the bag, equipment with its record.</summary>
public sealed class Act_StoreIn : INetAction
{
    public int MsgId => S2c_StoreIn.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_StoreIn();
        r.Unpack(msg);
        Model<StoreModel>().PutInItems(r.storeAddItems, r.storeAddEquips);
        var bag = Model<BagModel>();
        foreach (var id in r.removeItems) bag.RemoveItem(id, true);
        ToUi(r);
        return true;
    }
}

/// <summary>3104: items taken out of the warehouse come back to the bag.</summary>
public sealed class Act_StoreOut : INetAction
{
    public int MsgId => S2c_StoreOut.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_StoreOut();
        r.Unpack(msg);
        Model<StoreModel>().PutOutItems(r.removeItems);
        var bag = Model<BagModel>();
        bag.AddItems(r.bagAddItems);
        bag.AddEquips(r.bagAddEquips);
        ToUi(r);
        return true;
    }
}
