/*
 * Carries the data exchanged when a battle begins, with a request class (C2s_) and an answer class
 * (S2c_) for each kind of fight. Both classes of a pair take their Id from the same e_battle_id
 * member, so the number alone does not tell them apart and the receiver must also know the
 * direction. WriteMsgId puts that number into the inherited _msgId, Sn writes the fields to a
 * stream and Usn reads them back. The stream calls pass values without field names, so the Sn and
 * Usn chains of a class must list the same fields in the same order.
 */
namespace MsgDefine;

/// <summary>
/// Each fight has an odd start number followed by the even number for its end, as in 1601 and 1602.
/// The values are spelled out because both ends must agree on them. A member inserted after
/// pvpstart without a value would get 1604 and share it with pvpend, and C# accepts such duplicates
/// without an error.
/// </summary>
public enum e_battle_id
{
    start = 1600,
    levelstart = 1601,
    levelend = 1602,
    pvpstart = 1603,
    pvpend = 1604,
    monsterstart = 1605,
    monsterend = 1606,
    npcstart = 1607,
    npcend = 1608,
    killnpcstart = 1609,
    killnpcend = 1610,
    taskstart = 1611,
    taskend = 1612,
    raidStart = 1613,
    raidEnd = 1614,
    hateplayerstart = 1615,
    hateplayerend = 1616,
    tiguanstart = 1617,
    tiguanend = 1618,
    worldbossstart = 1619,
    worldbossend = 1620,
    mulraidStart = 1621,
    mulraidEnd = 1622,
    schoolwarstart = 1623,
    schoolwarend = 1624,
}

public sealed class C2s_BattleLevelStart : StreamMsg
{
    /// <summary>
    /// Being a const, this can be used as a case label. It is also copied into any assembly that
    /// refers to it, so a changed number only takes effect there after a rebuild.
    /// </summary>
    public const int Id = (int)e_battle_id.levelstart;

    public int levelId;

    /// <summary>
    /// Sn writes the fields but not the id, so this class puts its number into _msgId only through
    /// this call.
    /// </summary>
    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(levelId);

    public override void Usn(MsgUsn usn) => usn.Read(ref levelId);
}

public sealed class S2c_BattleLevelStart : StreamMsg
{
    public const int Id = (int)e_battle_id.levelstart;

    public int levelId;
    public int copyId;
    public int currEnergy;
    public DateTime calEnergyTime;
    public int randSeed;
    public string battleToken = "";

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// The order of this chain is the stream layout; the order of the field declarations has no
    /// effect on it. The first three values are all ints, so swapping two of them here but not in
    /// Usn would still compile and would exchange their values without an error.
    /// </summary>
    public override void Sn(MsgSn sn) => sn
        .Write(levelId)
        .Write(copyId)
        .Write(currEnergy)
        .Write(calEnergyTime)
        .Write(randSeed)
        .Write(battleToken);

    /// <summary>
    /// Passing by ref lets each Read store into the field, and the field's exact type selects the
    /// overload. Changing a field from int to long therefore changes both what is written and what
    /// is read, and both ends must switch together.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn
        .Read(ref levelId)
        .Read(ref copyId)
        .Read(ref currEnergy)
        .Read(ref calEnergyTime)
        .Read(ref randSeed)
        .Read(ref battleToken);
}

public sealed class C2s_BattlePvpStart : StreamMsg
{
    public const int Id = (int)e_battle_id.pvpstart;

    /// <summary>
    /// A role is identified by text here, unlike the int ids in the level request, so it goes
    /// through the string overloads.
    /// </summary>
    public string roleId = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(roleId);

    public override void Usn(MsgUsn usn) => usn.Read(ref roleId);
}

/// <summary>
/// Unlike the level answer, this one has no energy fields. It carries pvpCount and pvpTime instead,
/// together with a whole S_OtherAttr.
/// </summary>
public sealed class S2c_BattlePvpStart : StreamMsg
{
    public const int Id = (int)e_battle_id.pvpstart;

    public int copyId;
    public int pvpCount;
    public DateTime pvpTime;
    /// <summary>
    /// Created with the message so that Sn has an object to pass even when the sender assigned
    /// none. It takes a single place in the chain, so a change to the layout of S_OtherAttr also
    /// changes this message.
    /// </summary>
    public S_OtherAttr targetPlayer = new();
    public int randSeed;
    public string battleToken = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(copyId)
        .Write(pvpCount)
        .Write(pvpTime)
        .Write(targetPlayer)
        .Write(randSeed)
        .Write(battleToken);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref copyId)
        .Read(ref pvpCount)
        .Read(ref pvpTime)
        .Read(ref targetPlayer)
        .Read(ref randSeed)
        .Read(ref battleToken);
}

public sealed class C2s_BattleMonsterStart : StreamMsg
{
    public const int Id = (int)e_battle_id.monsterstart;

    public int mapId;
    public int monsterid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mapId).Write(monsterid);

    public override void Usn(MsgUsn usn) => usn.Read(ref mapId).Read(ref monsterid);
}

/// <summary>
/// Starts with the same two fields as the request, in the same order, so a receiver can tell which
/// monster on which map is meant without having kept the request.
/// </summary>
public sealed class S2c_BattleMonsterStart : StreamMsg
{
    public const int Id = (int)e_battle_id.monsterstart;

    public int mapId;
    public int monsterid;
    public int npcTempId;
    public int copyId;
    public int randSeed;
    public string battleToken = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(mapId)
        .Write(monsterid)
        .Write(npcTempId)
        .Write(copyId)
        .Write(randSeed)
        .Write(battleToken);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref mapId)
        .Read(ref monsterid)
        .Read(ref npcTempId)
        .Read(ref copyId)
        .Read(ref randSeed)
        .Read(ref battleToken);
}

/// <summary>
/// Sends copyId before npcTempId, while the answer sends them the other way round. Both are ints,
/// so check the order separately for each direction.
/// </summary>
public sealed class C2s_BattleNpcStart : StreamMsg
{
    public const int Id = (int)e_battle_id.npcstart;

    public int copyId;
    public int npcTempId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(copyId).Write(npcTempId);

    public override void Usn(MsgUsn usn) => usn.Read(ref copyId).Read(ref npcTempId);
}

public sealed class S2c_BattleNpcStart : StreamMsg
{
    public const int Id = (int)e_battle_id.npcstart;

    public int npcTempId;
    public int copyId;
    public int currEnergy;
    public DateTime calEnergyTime;
    public int randSeed;
    public string battleToken = "";

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// npcTempId comes first here. With npcTempId 12 and copyId 30, a reader using the request's
    /// order would end up with copyId 12 and npcTempId 30, and no type check would catch it.
    /// </summary>
    public override void Sn(MsgSn sn) => sn
        .Write(npcTempId)
        .Write(copyId)
        .Write(currEnergy)
        .Write(calEnergyTime)
        .Write(randSeed)
        .Write(battleToken);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref npcTempId)
        .Read(ref copyId)
        .Read(ref currEnergy)
        .Read(ref calEnergyTime)
        .Read(ref randSeed)
        .Read(ref battleToken);
}

/// <summary>
/// Has the same two ints in the same order as C2s_BattleNpcStart. Only the id, 1609 against 1607,
/// tells the two requests apart.
/// </summary>
public sealed class C2s_BattleKillNpcStart : StreamMsg
{
    public const int Id = (int)e_battle_id.killnpcstart;

    public int copyId;
    public int npcTempId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(copyId).Write(npcTempId);

    public override void Usn(MsgUsn usn) => usn.Read(ref copyId).Read(ref npcTempId);
}

/// <summary>
/// Matches S2c_BattleNpcStart field for field, but the two classes share no code. A field added to
/// one does not appear in the other.
/// </summary>
public sealed class S2c_BattleKillNpcStart : StreamMsg
{
    public const int Id = (int)e_battle_id.killnpcstart;

    public int npcTempId;
    public int copyId;
    public int currEnergy;
    public DateTime calEnergyTime;
    public int randSeed;
    public string battleToken = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(npcTempId)
        .Write(copyId)
        .Write(currEnergy)
        .Write(calEnergyTime)
        .Write(randSeed)
        .Write(battleToken);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref npcTempId)
        .Read(ref copyId)
        .Read(ref currEnergy)
        .Read(ref calEnergyTime)
        .Read(ref randSeed)
        .Read(ref battleToken);
}

public sealed class C2s_BattleTaskStart : StreamMsg
{
    public const int Id = (int)e_battle_id.taskstart;

    public int copyId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(copyId);

    public override void Usn(MsgUsn usn) => usn.Read(ref copyId);
}

/// <summary>
/// Has the layout of S2c_BattleNpcStart without the leading npcTempId, which leaves five values
/// beginning with copyId.
/// </summary>
public sealed class S2c_BattleTaskStart : StreamMsg
{
    public const int Id = (int)e_battle_id.taskstart;

    public int copyId;
    public int currEnergy;
    public DateTime calEnergyTime;
    public int randSeed;
    public string battleToken = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(copyId)
        .Write(currEnergy)
        .Write(calEnergyTime)
        .Write(randSeed)
        .Write(battleToken);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref copyId)
        .Read(ref currEnergy)
        .Read(ref calEnergyTime)
        .Read(ref randSeed)
        .Read(ref battleToken);
}

public sealed class C2s_BattleRaidStart : StreamMsg
{
    public const int Id = (int)e_battle_id.raidStart;

    public int monsterid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(monsterid);

    public override void Usn(MsgUsn usn) => usn.Read(ref monsterid);
}

/// <summary>
/// Has the layout of S2c_BattleMonsterStart without the leading mapId, matching a request that
/// sends only monsterid. Like that message, it carries no energy values.
/// </summary>
public sealed class S2c_BattleRaidStart : StreamMsg
{
    public const int Id = (int)e_battle_id.raidStart;

    public int monsterid;
    public int npcTempId;
    public int copyId;
    public int randSeed;
    public string battleToken = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(monsterid)
        .Write(npcTempId)
        .Write(copyId)
        .Write(randSeed)
        .Write(battleToken);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref monsterid)
        .Read(ref npcTempId)
        .Read(ref copyId)
        .Read(ref randSeed)
        .Read(ref battleToken);
}

/// <summary>
/// Takes its number from hateplayerstart, 1615, although the class name says only Hate. The chain
/// mixes string, int, bool and long, so a misplaced read would take its value from data written as
/// another type.
/// </summary>
public sealed class C2s_BattleHateStart : StreamMsg
{
    public const int Id = (int)e_battle_id.hateplayerstart;

    public string targetRoleId = "";
    public int hateType;
    public bool isPlot;
    public long itemId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(targetRoleId).Write(hateType).Write(isPlot).Write(itemId);

    public override void Usn(MsgUsn usn) => usn.Read(ref targetRoleId).Read(ref hateType).Read(ref isPlot).Read(ref itemId);
}

/// <summary>
/// Repeats targetRoleId, hateType and isPlot from the request but not itemId. Item changes come
/// back as a list in updateItems instead.
/// </summary>
public sealed class S2c_BattleHateStart : StreamMsg
{
    public const int Id = (int)e_battle_id.hateplayerstart;

    public int copyId;
    public S_OtherAttr targetPlayer = new();
    public int randSeed;
    public string battleToken = "";
    public string targetRoleId = "";
    public int hateType;
    public bool isPlot;
    public List<S_BagItem> updateItems = new();
    /// <summary>
    /// The next field on the stream, energy, is also an int. Swapping the two in only one of the
    /// chains would exchange them unnoticed.
    /// </summary>
    public int consumeEnergy;
    public int energy;
    public DateTime calEnergyTime;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(copyId)
        .Write(targetPlayer)
        .Write(randSeed)
        .Write(battleToken)
        .Write(targetRoleId)
        .Write(hateType)
        .Write(isPlot)
        .Write(updateItems)
        .Write(consumeEnergy)
        .Write(energy)
        .Write(calEnergyTime);

    /// <summary>
    /// updateItems is the only argument passed without ref. Read can fill the existing list but
    /// cannot put a new one into the field, so the list made by the initializer, or another one,
    /// must be there before this runs.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn
        .Read(ref copyId)
        .Read(ref targetPlayer)
        .Read(ref randSeed)
        .Read(ref battleToken)
        .Read(ref targetRoleId)
        .Read(ref hateType)
        .Read(ref isPlot)
        .Read(updateItems)
        .Read(ref consumeEnergy)
        .Read(ref energy)
        .Read(ref calEnergyTime);
}

public sealed class C2s_BattleTiGuanStart : StreamMsg
{
    public const int Id = (int)e_battle_id.tiguanstart;

    public int schoolId;
    public string roleId = "";
    public int rank;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(schoolId).Write(roleId).Write(rank);

    public override void Usn(MsgUsn usn) => usn.Read(ref schoolId).Read(ref roleId).Read(ref rank);
}

/// <summary>
/// Carries the energy pair before targetPlayer and ends with schoolId, after battleToken. Code that
/// expects the token to come last, as in the level and pvp answers, does not fit this message.
/// </summary>
public sealed class S2c_BattleTiGuanStart : StreamMsg
{
    public const int Id = (int)e_battle_id.tiguanstart;

    public int copyId;
    public int currEnergy;
    public DateTime calEnergyTime;
    public S_OtherAttr targetPlayer = new();
    public int randSeed;
    public string battleToken = "";
    public int schoolId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(copyId)
        .Write(currEnergy)
        .Write(calEnergyTime)
        .Write(targetPlayer)
        .Write(randSeed)
        .Write(battleToken)
        .Write(schoolId);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref copyId)
        .Read(ref currEnergy)
        .Read(ref calEnergyTime)
        .Read(ref targetPlayer)
        .Read(ref randSeed)
        .Read(ref battleToken)
        .Read(ref schoolId);
}

public sealed class C2s_BattleBossStart : StreamMsg
{
    public const int Id = (int)e_battle_id.worldbossstart;

    public int bossId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(bossId);

    public override void Usn(MsgUsn usn) => usn.Read(ref bossId);
}

/// <summary>
/// Here randSeed and battleToken follow directly after copyId, and the boss, energy and battle
/// count values come after them. Three separate DateTime fields are sent, so keep bossDieTime,
/// calEnergyTime and battleTime in their places, as a swap would still compile.
/// </summary>
public sealed class S2c_BattleBossStart : StreamMsg
{
    public const int Id = (int)e_battle_id.worldbossstart;

    public int copyId;
    public int randSeed;
    public string battleToken = "";
    public int bossId;
    public DateTime bossDieTime;
    /// <summary>
    /// A float holds every whole number exactly only up to 16,777,216. Above that, neighbouring
    /// values can become equal, so do not compare large amounts for exact equality.
    /// </summary>
    public float bossHp;
    public int energy;
    public DateTime calEnergyTime;
    public int battleCount;
    public DateTime battleTime;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(copyId)
        .Write(randSeed)
        .Write(battleToken)
        .Write(bossId)
        .Write(bossDieTime)
        .Write(bossHp)
        .Write(energy)
        .Write(calEnergyTime)
        .Write(battleCount)
        .Write(battleTime);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref copyId)
        .Read(ref randSeed)
        .Read(ref battleToken)
        .Read(ref bossId)
        .Read(ref bossDieTime)
        .Read(ref bossHp)
        .Read(ref energy)
        .Read(ref calEnergyTime)
        .Read(ref battleCount)
        .Read(ref battleTime);
}

public sealed class C2s_BattleMulRaidStart : StreamMsg
{
    public const int Id = (int)e_battle_id.mulraidStart;

    public int monsterid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(monsterid);

    public override void Usn(MsgUsn usn) => usn.Read(ref monsterid);
}

/// <summary>
/// Has the five fields of S2c_BattleRaidStart in the same order, with monsterLife added at the end.
/// The shared beginning does not make the two interchangeable, because a reader of this class
/// expects the extra bool.
/// </summary>
public sealed class S2c_BattleMulRaidStart : StreamMsg
{
    public const int Id = (int)e_battle_id.mulraidStart;

    public int monsterid;
    public int npcTempId;
    public int copyId;
    public int randSeed;
    public string battleToken = "";
    /// <summary>
    /// Stays false unless the sender sets it, and Sn writes it either way, so a forgotten
    /// assignment looks the same as a deliberate false.
    /// </summary>
    public bool monsterLife;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(monsterid)
        .Write(npcTempId)
        .Write(copyId)
        .Write(randSeed)
        .Write(battleToken)
        .Write(monsterLife);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref monsterid)
        .Read(ref npcTempId)
        .Read(ref copyId)
        .Read(ref randSeed)
        .Read(ref battleToken)
        .Read(ref monsterLife);
}

public sealed class C2s_BattleSchoolWarStart : StreamMsg
{
    public const int Id = (int)e_battle_id.schoolwarstart;

    public string roleId = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(roleId);

    public override void Usn(MsgUsn usn) => usn.Read(ref roleId);
}

/// <summary>
/// Sends the same fields as S2c_BattleTiGuanStart except schoolId, but in another order: the energy
/// pair follows battleToken here, whereas there it precedes targetPlayer. Copying a chain from one
/// class to the other would compile and break the layout.
/// </summary>
public sealed class S2c_BattleSchoolWarStart : StreamMsg
{
    public const int Id = (int)e_battle_id.schoolwarstart;

    public int copyId;
    public S_OtherAttr targetPlayer = new();
    public int randSeed;
    public string battleToken = "";
    public int currEnergy;
    public DateTime calEnergyTime;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(copyId)
        .Write(targetPlayer)
        .Write(randSeed)
        .Write(battleToken)
        .Write(currEnergy)
        .Write(calEnergyTime);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref copyId)
        .Read(ref targetPlayer)
        .Read(ref randSeed)
        .Read(ref battleToken)
        .Read(ref currEnergy)
        .Read(ref calEnergyTime);
}
