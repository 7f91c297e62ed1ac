/*
 * Defines the messages for equipment, travel, ranking and sign-in, each group numbered by its own
 * enum. A request and its answer share one Id; WriteMsgId copies it into _msgId, and Sn and Usn
 * move the fields in matching order. Many answers carry lists of changed or added items and
 * equipment along with current totals. Lists and dictionaries are read into the instances the
 * message already holds, while other fields are passed by ref.
 */
namespace MsgDefine;

/// <summary>
/// The four enums here start 100 apart, at 2000, 2100, 2200 and 2300, which keeps their numbers
/// separate. Nothing enforces this: they are distinct types, so the compiler would not report an
/// overlap.
/// </summary>
public enum e_equip_id
{
    start = 2000,
    make = 2001,
    levelup = 2002,
    inherit = 2003,
}

public enum e_travel_id
{
    start = 2100,
    starttravel = 2101,
    quicktravel = 2102,
    getaward = 2103,
}

public enum e_rank_id
{
    start = 2200,
    rank = 2201,
    buyljcount = 2202,
    exchange = 2203,
    diaoxiangaward = 2204,
    refreshDiaoxiangRank = 2205,
}

public enum e_sign_id
{
    start = 2300,
    sign = 2301,
}

public sealed class C2s_EquipMake : StreamMsg
{
    public const int Id = (int)e_equip_id.make;

    public long itemid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(itemid);

    public override void Usn(MsgUsn usn) => usn.Read(ref itemid);
}

/// <summary>
/// Splits the result into addItems and updateItems, which have the same type, and addEquips, which
/// has its own. Only their position in the chain separates the first two.
/// </summary>
public sealed class S2c_EquipMake : StreamMsg
{
    public const int Id = (int)e_equip_id.make;

    public int newEquipId;
    public int currGold;
    public List<S_BagItem> addItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_Equip> addEquips = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(newEquipId)
        .Write(currGold)
        .Write(addItems)
        .Write(updateItems)
        .Write(addEquips);

    /// <summary>
    /// The three lists are passed without ref and filled in place, so none of them may be null when
    /// this runs.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn
        .Read(ref newEquipId)
        .Read(ref currGold)
        .Read(addItems)
        .Read(updateItems)
        .Read(addEquips);
}

public sealed class C2s_EquipLevelUp : StreamMsg
{
    public const int Id = (int)e_equip_id.levelup;

    public long equipId;
    /// <summary>
    /// The element type long is part of the layout, so this list and equipId must both stay long on
    /// both ends.
    /// </summary>
    public List<long> lucks = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(equipId).Write(lucks);

    public override void Usn(MsgUsn usn) => usn.Read(ref equipId).Read(lucks);
}

/// <summary>
/// Carries updateEquip and updateItems whatever the value of success, because the chains have no
/// branch. A receiver must therefore check success itself and not infer it from the presence of
/// data.
/// </summary>
public sealed class S2c_EquipLevelUp : StreamMsg
{
    public const int Id = (int)e_equip_id.levelup;

    public bool success;
    public S_Equip updateEquip = new();
    public List<S_BagItem> updateItems = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(success).Write(updateEquip).Write(updateItems);

    public override void Usn(MsgUsn usn) => usn.Read(ref success).Read(ref updateEquip).Read(updateItems);
}

/// <summary>
/// Both equipment ids are longs sent one after the other. Exchanging them would compile but would
/// swap the roles of equipId and matEquipId.
/// </summary>
public sealed class C2s_EquipInherit : StreamMsg
{
    public const int Id = (int)e_equip_id.inherit;

    public long equipId;
    public long matEquipId;
    public int moneyType;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(equipId).Write(matEquipId).Write(moneyType);

    public override void Usn(MsgUsn usn) => usn.Read(ref equipId).Read(ref matEquipId).Read(ref moneyType);
}

public sealed class S2c_EquipInherit : StreamMsg
{
    public const int Id = (int)e_equip_id.inherit;

    public int currGold;
    public int currStone;
    public List<S_Equip> updateEquips = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(currGold).Write(currStone).Write(updateEquips);

    public override void Usn(MsgUsn usn) => usn.Read(ref currGold).Read(ref currStone).Read(updateEquips);
}

public sealed class C2s_TravelStart : StreamMsg
{
    public const int Id = (int)e_travel_id.starttravel;

    public int travelId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(travelId);

    public override void Usn(MsgUsn usn) => usn.Read(ref travelId);
}

public sealed class S2c_TravelStart : StreamMsg
{
    public const int Id = (int)e_travel_id.starttravel;

    public int travelId;
    public DateTime lastTravelTime;
    public DateTime stopTravelTime;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(travelId).Write(lastTravelTime).Write(stopTravelTime);

    public override void Usn(MsgUsn usn) => usn.Read(ref travelId).Read(ref lastTravelTime).Read(ref stopTravelTime);
}

public sealed class C2s_TravelQuick : StreamMsg
{
    public const int Id = (int)e_travel_id.quicktravel;

    public int travelId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(travelId);

    public override void Usn(MsgUsn usn) => usn.Read(ref travelId);
}

/// <summary>
/// Differs from S2c_TravelStart after travelId: stopTravelTime follows at once, lastTravelTime is
/// not sent, and currStone ends the message.
/// </summary>
public sealed class S2c_TravelQuick : StreamMsg
{
    public const int Id = (int)e_travel_id.quicktravel;

    public int travelId;
    public DateTime stopTravelTime;
    public int currStone;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(travelId).Write(stopTravelTime).Write(currStone);

    public override void Usn(MsgUsn usn) => usn.Read(ref travelId).Read(ref stopTravelTime).Read(ref currStone);
}

public sealed class C2s_TravelAward : StreamMsg
{
    public const int Id = (int)e_travel_id.getaward;

    public int travelId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(travelId);

    public override void Usn(MsgUsn usn) => usn.Read(ref travelId);
}

/// <summary>
/// Sends the amounts added together with the resulting totals, as in addGold and currGold, so a
/// receiver can show the gain and store the total without adding them up. Nothing here checks that
/// the two agree.
/// </summary>
public sealed class S2c_TravelAward : StreamMsg
{
    public const int Id = (int)e_travel_id.getaward;

    public int travelId;
    public int addGold;
    public int currGold;
    public int addRepair;
    public int currRepair;
    /// <summary>
    /// Maps int keys to int values, so a key can occur only once; several gains under one key must
    /// be summed before they are stored.
    /// </summary>
    public OrderedDictionary<int, int> getItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_Equip> addequips = new();
    public int newLv;
    public int newExp;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(travelId)
        .Write(addGold)
        .Write(currGold)
        .Write(addRepair)
        .Write(currRepair)
        .Write(getItems)
        .Write(addItems)
        .Write(updateItems)
        .Write(addequips)
        .Write(newLv)
        .Write(newExp);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref travelId)
        .Read(ref addGold)
        .Read(ref currGold)
        .Read(ref addRepair)
        .Read(ref currRepair)
        .Read(getItems)
        .Read(addItems)
        .Read(updateItems)
        .Read(addequips)
        .Read(ref newLv)
        .Read(ref newExp);
}

public sealed class C2s_Rank : StreamMsg
{
    public const int Id = (int)e_rank_id.rank;

    public int rankType;
    public int count;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(rankType).Write(count);

    public override void Usn(MsgUsn usn) => usn.Read(ref rankType).Read(ref count);
}

public sealed class S2c_Rank : StreamMsg
{
    public const int Id = (int)e_rank_id.rank;

    public int rankType;
    public List<Dto_Rank> ranks = new();
    /// <summary>
    /// Sent separately from ranks and always written, even when the list is empty.
    /// </summary>
    public Dto_Rank playerRank = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(rankType).Write(ranks).Write(playerRank);

    public override void Usn(MsgUsn usn) => usn.Read(ref rankType).Read(ranks).Read(ref playerRank);
}

/// <summary>
/// Adds no fields, so it overrides neither Sn nor Usn and uses the versions inherited from
/// StreamMsg. If a field is ever added, both overrides must be added with it, or the value will not
/// be sent.
/// </summary>
public sealed class C2s_Lj_Buy : StreamMsg
{
    public const int Id = (int)e_rank_id.buyljcount;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_Lj_Buy : StreamMsg
{
    public const int Id = (int)e_rank_id.buyljcount;

    public int ljCount;
    public int currStone;
    public DateTime ljBuyTime;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(ljCount).Write(currStone).Write(ljBuyTime);

    public override void Usn(MsgUsn usn) => usn.Read(ref ljCount).Read(ref currStone).Read(ref ljBuyTime);
}

public sealed class C2s_Lj_Exchange : StreamMsg
{
    public const int Id = (int)e_rank_id.exchange;

    public int goodsId;
    public int num;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(goodsId).Write(num);

    public override void Usn(MsgUsn usn) => usn.Read(ref goodsId).Read(ref num);
}

/// <summary>
/// Repeats goodsId but not num from the request. The new point balance is in currLjPoint, and
/// isEmail comes last, after the three lists.
/// </summary>
public sealed class S2c_Lj_Exchange : StreamMsg
{
    public const int Id = (int)e_rank_id.exchange;

    public int goodsId;
    public int currLjPoint;
    public List<S_BagItem> additems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_Equip> addEquips = new();
    public bool isEmail;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(goodsId)
        .Write(currLjPoint)
        .Write(additems)
        .Write(updateItems)
        .Write(addEquips)
        .Write(isEmail);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref goodsId)
        .Read(ref currLjPoint)
        .Read(additems)
        .Read(updateItems)
        .Read(addEquips)
        .Read(ref isEmail);
}

public sealed class C2s_Lj_Award : StreamMsg
{
    public const int Id = (int)e_rank_id.diaoxiangaward;

    public int npcid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(npcid);

    public override void Usn(MsgUsn usn) => usn.Read(ref npcid);
}

/// <summary>
/// Does not repeat npcid, so a receiver that needs to know which npc was asked about must remember
/// it from the request.
/// </summary>
public sealed class S2c_Lj_Award : StreamMsg
{
    public const int Id = (int)e_rank_id.diaoxiangaward;

    public int awardGold;
    public int currGold;
    public int diaoXiangRank;
    public DateTime getTime;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(awardGold).Write(currGold).Write(diaoXiangRank).Write(getTime);

    public override void Usn(MsgUsn usn) => usn.Read(ref awardGold).Read(ref currGold).Read(ref diaoXiangRank).Read(ref getTime);
}

/// <summary>
/// Is the only class here with number 2205, so it answers no paired request. Its whole body is one
/// dictionary from int to string.
/// </summary>
public sealed class S2c_Lj_RefreshDiaoxiang : StreamMsg
{
    public const int Id = (int)e_rank_id.refreshDiaoxiangRank;

    public OrderedDictionary<int, string> diaoXiangRanks = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(diaoXiangRanks);

    /// <summary>
    /// The dictionary is filled in place, so code holding a reference to diaoXiangRanks sees the
    /// entries that were read.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn.Read(diaoXiangRanks);
}

/// <summary>
/// The request is just its number, 2301; the inherited Sn and Usn are used because there is nothing
/// to carry.
/// </summary>
public sealed class C2s_Sign : StreamMsg
{
    public const int Id = (int)e_sign_id.sign;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_Sign : StreamMsg
{
    public const int Id = (int)e_sign_id.sign;

    public int last_sign_id;
    public int new_sign_id;
    public DateTime sign_time;
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// updateItems goes before addItems here, the reverse of S2c_EquipMake and S2c_Lj_Exchange.
    /// Both are lists of S_BagItem, so a chain copied from those classes would compile and then
    /// file new items as updates.
    /// </summary>
    public override void Sn(MsgSn sn) => sn
        .Write(last_sign_id)
        .Write(new_sign_id)
        .Write(sign_time)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref last_sign_id)
        .Read(ref new_sign_id)
        .Read(ref sign_time)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips);
}
