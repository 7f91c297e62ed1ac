using static HandlerSteps;

/// <summary>2201: a ranking; the hub, ranking and duel screens draw it.</summary>
public sealed class Act_Rank : INetAction
{
    public int MsgId => S2c_Rank.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_Rank();
        r.Unpack(msg);
        ToUi(r);
        return true;
    }
}

/// <summary>2202: duels bought for the day.</summary>
public sealed class Act_LjBuyCount : INetAction
{
    public int MsgId => S2c_Lj_Buy.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_Lj_Buy();
        r.Unpack(msg);
        Role.ChangeStone(r.currStone, 0);
        var rank = Model<RankModel>();
        rank.LjDayCount = r.ljCount;
        rank.LjBuyTime = r.ljBuyTime;
        ToUi(r);
        return true;
    }
}

/// <summary>2203: duel points exchanged; goods sent to the mailbox leave the bag alone.</summary>
public sealed class Act_LjExchange : INetAction
{
    public int MsgId => S2c_Lj_Exchange.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_Lj_Exchange();
        r.Unpack(msg);
        Model<RankModel>().LjPoint = r.currLjPoint;
        if (!r.isEmail) BagTriple(r.additems, r.addEquips, r.updateItems);
        ToUi(r);
        return true;
    }
}

/// <summary>2204: a statue's award; a rank awarded before gets the new time.</summary>
public sealed class Act_LjAward : INetAction
{
    public int MsgId => S2c_Lj_Award.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_Lj_Award();
        r.Unpack(msg);
        Role.ChangeGold(r.currGold, r.awardGold);
        Model<RankModel>().LjAwards[r.diaoXiangRank] = r.getTime;
        return true;
    }
}

/// <summary>2205: the statues' names; the statues on the map rename themselves.</summary>
public sealed class Act_LjRefreshDiaoXiang : INetAction
{
    public int MsgId => S2c_Lj_RefreshDiaoxiang.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_Lj_RefreshDiaoxiang();
        r.Unpack(msg);
        Model<RankModel>().LjDiaoXiangRanks = r.diaoXiangRanks;
        ToMap(r);
        return true;
    }
}
