/*
 * Defines the messages for entering, finishing and sweeping raids and for the monsters inside
 * them. Enter, finish and sweep each pair a client request with a server reply under one id, while
 * the two monster messages are declared for the server side only. A sweep reply merges the enter
 * reply and the finish reply into one message, without their map and position fields, so a change
 * to the shared fields usually concerns several classes. As the fields travel without names, Sn
 * and Usn must list them in the same order.
 */
namespace MsgDefine;

/// <summary>
/// These numbers are used directly as message ids. The start value repeats dto_model_id.raid_id as
/// its own literal, so moving the range means changing both; sweepraid is 2600 + 5 = 2605.
/// </summary>
public enum e_raid_id
{
    start = 2600,
    enterraid = 2601,
    finishraid = 2602,
    initRaidMonsters = 2603,
    updateraidMonsters = 2604,
    sweepraid = 2605,
}

/// <summary>
/// Sends the position as two separate floats, X before Y, where C2s_EnterMap writes one _Vector2.
/// Swapping the two would still decode without a type error and mirror the position.
/// </summary>
public sealed class C2s_EnterRaid : StreamMsg
{
    public const int Id = (int)e_raid_id.enterraid;

    public int raidId;
    public float posX;
    public float posY;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(raidId).Write(posX).Write(posY);

    public override void Usn(MsgUsn usn) => usn.Read(ref raidId).Read(ref posX).Read(ref posY);
}

/// <summary>
/// Note the differing spelling of mapid here and mapId in S2c_FinishRaid. The two DateTime fields
/// are not neighbours: four values into the message the ints dayCount, currEnergy and consumeEnergy
/// separate them, and Usn has to follow that pattern.
/// </summary>
public sealed class S2c_EnterRaid : StreamMsg
{
    public const int Id = (int)e_raid_id.enterraid;

    public int raidId;
    public int mapid;
    public DateTime enterTime;
    public int dayCount;
    public int currEnergy;
    public int consumeEnergy;
    public DateTime calEnergyTime;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(raidId)
        .Write(mapid)
        .Write(enterTime)
        .Write(dayCount)
        .Write(currEnergy)
        .Write(consumeEnergy)
        .Write(calEnergyTime);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref raidId)
        .Read(ref mapid)
        .Read(ref enterTime)
        .Read(ref dayCount)
        .Read(ref currEnergy)
        .Read(ref consumeEnergy)
        .Read(ref calEnergyTime);
}

/// <summary>
/// Has no payload: it names no raid, so the receiver must know from its own state which raid is
/// being finished.
/// </summary>
public sealed class C2s_FinishRaid : StreamMsg
{
    public const int Id = (int)e_raid_id.finishraid;

    public override void WriteMsgId() => _msgId = Id;
}

/// <summary>
/// The award fields and the curr fields run in the same sequence: repair, gold, justice, stone.
/// They are independent values on the wire; this class neither adds them up nor checks one against
/// the other.
/// </summary>
public sealed class S2c_FinishRaid : StreamMsg
{
    public const int Id = (int)e_raid_id.finishraid;

    public int awardRepair;
    public int awardGold;
    public int awardJustice;
    public int awardStone;
    public int currRepair;
    public int currGold;
    public int currJustice;
    public int currStone;
    public int lv;
    public int exp;
    /// <summary>
    /// The collections start as empty instances because Usn hands them to the reader without ref,
    /// which needs an existing object to fill.
    /// </summary>
    public OrderedDictionary<int, int> awardItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();
    public int mapId;
    public float posX;
    public float posY;

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// The first ten values are ints in a row, so exchanging two of them here but not in Usn
    /// compiles and decodes, yet puts the numbers in the wrong fields, such as awardGold showing up
    /// as awardJustice.
    /// </summary>
    public override void Sn(MsgSn sn) => sn
        .Write(awardRepair)
        .Write(awardGold)
        .Write(awardJustice)
        .Write(awardStone)
        .Write(currRepair)
        .Write(currGold)
        .Write(currJustice)
        .Write(currStone)
        .Write(lv)
        .Write(exp)
        .Write(awardItems)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips)
        .Write(mapId)
        .Write(posX)
        .Write(posY);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref awardRepair)
        .Read(ref awardGold)
        .Read(ref awardJustice)
        .Read(ref awardStone)
        .Read(ref currRepair)
        .Read(ref currGold)
        .Read(ref currJustice)
        .Read(ref currStone)
        .Read(ref lv)
        .Read(ref exp)
        .Read(awardItems)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips)
        .Read(ref mapId)
        .Read(ref posX)
        .Read(ref posY);
}

/// <summary>
/// Maps int to int, so a key can hold just one value; a second entry under the same key cannot
/// exist beside the first.
/// </summary>
public sealed class S2c_RaidInitMonsters : StreamMsg
{
    public const int Id = (int)e_raid_id.initRaidMonsters;

    public OrderedDictionary<int, int> monsters = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(monsters);

    public override void Usn(MsgUsn usn) => usn.Read(monsters);
}

/// <summary>
/// The layout is fixed at three ints with no flag for which part applies, so a message that only
/// removes or only adds still sends the other numbers, which are 0 unless set.
/// </summary>
public sealed class S2c_RaidUpdateMonster : StreamMsg
{
    public const int Id = (int)e_raid_id.updateraidMonsters;

    public int removeMonster;
    public int addMonsterPointId;
    public int addMonsterId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(removeMonster).Write(addMonsterPointId).Write(addMonsterId);

    public override void Usn(MsgUsn usn) => usn.Read(ref removeMonster).Read(ref addMonsterPointId).Read(ref addMonsterId);
}

public sealed class C2s_SweepRaid : StreamMsg
{
    public const int Id = (int)e_raid_id.sweepraid;

    public int raidId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(raidId);

    public override void Usn(MsgUsn usn) => usn.Read(ref raidId);
}

/// <summary>
/// Combines six fields of S2c_EnterRaid, all but mapid, with the first fourteen of S2c_FinishRaid,
/// all but mapId, posX and posY. That gives 6 + 14 = 20 fields. When a shared field is added or
/// changed in either of those replies, check this class as well.
/// </summary>
public sealed class S2c_SweepRaid : StreamMsg
{
    public const int Id = (int)e_raid_id.sweepraid;

    public int raidId;
    public DateTime enterTime;
    public int dayCount;
    public int currEnergy;
    public int consumeEnergy;
    public DateTime calEnergyTime;
    public int awardRepair;
    public int awardGold;
    public int awardJustice;
    public int awardStone;
    public int currRepair;
    public int currGold;
    public int currJustice;
    public int currStone;
    public int lv;
    public int exp;
    public OrderedDictionary<int, int> awardItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(raidId)
        .Write(enterTime)
        .Write(dayCount)
        .Write(currEnergy)
        .Write(consumeEnergy)
        .Write(calEnergyTime)
        .Write(awardRepair)
        .Write(awardGold)
        .Write(awardJustice)
        .Write(awardStone)
        .Write(currRepair)
        .Write(currGold)
        .Write(currJustice)
        .Write(currStone)
        .Write(lv)
        .Write(exp)
        .Write(awardItems)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips);

    /// <summary>
    /// Scalars are read by ref and the four collections by plain argument. A new field must go into
    /// the same place in both chains, because every value after a mismatch would be read from the
    /// wrong position.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn
        .Read(ref raidId)
        .Read(ref enterTime)
        .Read(ref dayCount)
        .Read(ref currEnergy)
        .Read(ref consumeEnergy)
        .Read(ref calEnergyTime)
        .Read(ref awardRepair)
        .Read(ref awardGold)
        .Read(ref awardJustice)
        .Read(ref awardStone)
        .Read(ref currRepair)
        .Read(ref currGold)
        .Read(ref currJustice)
        .Read(ref currStone)
        .Read(ref lv)
        .Read(ref exp)
        .Read(awardItems)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips);
}
