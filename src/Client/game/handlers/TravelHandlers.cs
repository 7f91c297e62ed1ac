/*
 * Carries a travel through its stages as the server's replies arrive. The start reply stores the
 * travel's id and times in TravelModel, a hurry reply changes only its stop time and the stone,
 * and the award reply ends it and books the gains on the role and the bag. All three handlers
 * share that model and call ToUi last, after the changes are in.
 */
using static HandlerSteps;

/// <summary>2101: a travel set out.</summary>
public sealed class Act_TravelStart : INetAction
{
    public int MsgId => S2c_TravelStart.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_TravelStart();
        r.Unpack(msg);
        Model<TravelModel>().SetTravel(r.travelId, r.stopTravelTime, r.lastTravelTime);
        ToUi(r);
        return true;
    }
}

/// <summary>2102: a travel hurried; it stays under way until its award.</summary>
public sealed class Act_TravelQuick : INetAction
{
    public int MsgId => S2c_TravelQuick.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_TravelQuick();
        r.Unpack(msg);
        Model<TravelModel>().SetStopTravelTime(r.stopTravelTime);
        Role.ChangeStone(r.currStone, 0);
        ToUi(r);
        return true;
    }
}

/// <summary>2103: a travel's award; the travel is done for the day.</summary>
public sealed class Act_TravelAward : INetAction
{
    public int MsgId => S2c_TravelAward.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_TravelAward();
        r.Unpack(msg);
        var travel = Model<TravelModel>();
        // Clearing the current travel first loses nothing, since the id recorded as completed
        // comes from the message.
        travel.SetCurrTravel(0);
        travel.CompleteTravels.Add(r.travelId);
        var role = Role;
        role.ChangeGold(r.currGold, r.addGold);
        role.AddRepair(r.currRepair, r.addRepair, r.newLv, r.newExp);
        var bag = Model<BagModel>();
        bag.AddEquips(r.addequips);
        bag.AddItems(r.addItems);
        bag.UpdateItems(r.updateItems);
        ToUi(r);
        return true;
    }
}
