/*
 * Defines id ranges and messages for three areas: hate lists and losses on being killed, schools
 * and their wars, and item storage. A message class takes its Id from one of the three enums, puts
 * it in _msgId through WriteMsgId and, where it has fields, writes them in Sn and reads them back
 * in Usn in the same order. Where an operation has both a C2s and an S2c class, they share one Id,
 * so the number alone doesn't pick a class; the direction must be known too. The classes only hold
 * data and don't check or apply it.
 */
namespace MsgDefine;

/// <summary>
/// The classes cast these members to plain int, so the enum type no longer separates them: two
/// enums holding the same number would give the same Id. The three enums here start at 2900, 3000
/// and 3100, and start itself is not used as an Id by the classes below.
/// </summary>
public enum e_hate_id
{
    start = 2900,
    bekilllose = 2901,
    hateplayerlist = 2902,
}

/// <summary>
/// A member past 3099 would run into e_store_id, whose start is 3100; the compiler accepts such an
/// overlap silently.
/// </summary>
public enum e_school_id
{
    start = 3000,
    firstSchoolStudent = 3001,
    schoolTiGuanStudent = 3002,
    getCanWarSchools = 3003,
    war = 3004,
    updateWar = 3005,
    schoolwars = 3006,
}

public enum e_store_id
{
    start = 3100,
    extend = 3101,
    clear = 3102,
    inStore = 3103,
    outStore = 3104,
}

/// <summary>
/// No C2s class here uses bekilllose, so a handler can't count on a C2s message having gone before
/// it.
/// </summary>
public sealed class S2c_HateBekillLose : StreamMsg
{
    public const int Id = (int)e_hate_id.bekilllose;

    /// <summary>
    /// The lose and curr values are independent fields with no subtraction done here; the sender
    /// has to supply both and keep them consistent.
    /// </summary>
    public int loseGold;
    public int currGold;
    public int loseRepair;
    public int currRepair;
    public string killerRoleId = "";
    public string killerName = "";
    public float killHp;
    public float currHp;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(loseGold)
        .Write(currGold)
        .Write(loseRepair)
        .Write(currRepair)
        .Write(killerRoleId)
        .Write(killerName)
        .Write(killHp)
        .Write(currHp);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref loseGold)
        .Read(ref currGold)
        .Read(ref loseRepair)
        .Read(ref currRepair)
        .Read(ref killerRoleId)
        .Read(ref killerName)
        .Read(ref killHp)
        .Read(ref currHp);
}

/// <summary>
/// With no fields, it leaves Sn and Usn to StreamMsg. Giving it a field means adding both
/// overrides, or the value would not be written or read.
/// </summary>
public sealed class C2s_HatePlayerList : StreamMsg
{
    public const int Id = (int)e_hate_id.hateplayerlist;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_HatePlayerList : StreamMsg
{
    public const int Id = (int)e_hate_id.hateplayerlist;

    public List<S_HatePlayer> list = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(list);

    public override void Usn(MsgUsn usn) => usn.Read(list);
}

public sealed class C2s_School_FirstStudent : StreamMsg
{
    public const int Id = (int)e_school_id.firstSchoolStudent;

    public int schoolid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(schoolid);

    public override void Usn(MsgUsn usn) => usn.Read(ref schoolid);
}

/// <summary>
/// Repeats schoolid next to the student's data, so a receiver can tell which school it concerns
/// without remembering what was sent.
/// </summary>
public sealed class S2c_School_FirstStudent : StreamMsg
{
    public const int Id = (int)e_school_id.firstSchoolStudent;

    public int schoolid;
    public string roleId = "";
    public string nickName = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(schoolid).Write(roleId).Write(nickName);

    public override void Usn(MsgUsn usn) => usn.Read(ref schoolid).Read(ref roleId).Read(ref nickName);
}

public sealed class C2s_SchoolTiguanStudents : StreamMsg
{
    public const int Id = (int)e_school_id.schoolTiGuanStudent;

    public int shcoolid;
    public int count;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(shcoolid).Write(count);

    public override void Usn(MsgUsn usn) => usn.Read(ref shcoolid).Read(ref count);
}

public sealed class S2c_SchoolTiguanStudents : StreamMsg
{
    public const int Id = (int)e_school_id.schoolTiGuanStudent;

    public int schoolid;
    /// <summary>
    /// Sits between two ints, so honor comes out right only if Read(ranks) consumes exactly what
    /// Write(ranks) produced.
    /// </summary>
    public List<Dto_Rank> ranks = new();
    public int honor;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(schoolid).Write(ranks).Write(honor);

    public override void Usn(MsgUsn usn) => usn.Read(ref schoolid).Read(ranks).Read(ref honor);
}

public sealed class C2s_SchoolGetCanWarSchools : StreamMsg
{
    public const int Id = (int)e_school_id.getCanWarSchools;

    public int selfSchoolId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(selfSchoolId);

    public override void Usn(MsgUsn usn) => usn.Read(ref selfSchoolId);
}

public sealed class S2c_SchoolGetCanWarSchools : StreamMsg
{
    public const int Id = (int)e_school_id.getCanWarSchools;

    public int selfSchoolId;
    public int warCount;
    public int honor;
    /// <summary>
    /// warCount is set on its own; nothing here ties it to the length of this list.
    /// </summary>
    public List<int> schoolIds = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(selfSchoolId).Write(warCount).Write(honor).Write(schoolIds);

    public override void Usn(MsgUsn usn) => usn.Read(ref selfSchoolId).Read(ref warCount).Read(ref honor).Read(schoolIds);
}

public sealed class C2s_SchoolWar : StreamMsg
{
    public const int Id = (int)e_school_id.war;

    public int targetSchoolId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(targetSchoolId);

    public override void Usn(MsgUsn usn) => usn.Read(ref targetSchoolId);
}

/// <summary>
/// Carries the id alone: unlike C2s_SchoolWar it has no targetSchoolId, so a receiver that needs
/// the school must know it from elsewhere.
/// </summary>
public sealed class S2c_SchoolWar : StreamMsg
{
    public const int Id = (int)e_school_id.war;

    public override void WriteMsgId() => _msgId = Id;
}

/// <summary>
/// Its body is a single int, the same shape as that of C2s_SchoolWar; the ids, 3005 against 3004,
/// and the direction set them apart.
/// </summary>
public sealed class S2c_SchoolUpdateWar : StreamMsg
{
    public const int Id = (int)e_school_id.updateWar;

    public int enemySchoolId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(enemySchoolId);

    public override void Usn(MsgUsn usn) => usn.Read(ref enemySchoolId);
}

public sealed class C2s_SchoolWars : StreamMsg
{
    public const int Id = (int)e_school_id.schoolwars;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_SchoolWars : StreamMsg
{
    public const int Id = (int)e_school_id.schoolwars;

    public List<S_SchoolWar> schoolWars = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(schoolWars);

    public override void Usn(MsgUsn usn) => usn.Read(schoolWars);
}

public sealed class C2s_StoreExtend : StreamMsg
{
    public const int Id = (int)e_store_id.extend;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_StoreExtend : StreamMsg
{
    public const int Id = (int)e_store_id.extend;

    /// <summary>
    /// Two neighbouring ints, so swapping them in just one chain still compiles and exchanges the
    /// values: 40 and 900 would arrive as 900 and 40.
    /// </summary>
    public int storeCount;
    public int currStone;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(storeCount).Write(currStone);

    public override void Usn(MsgUsn usn) => usn.Read(ref storeCount).Read(ref currStone);
}

public sealed class C2s_StoreClear : StreamMsg
{
    public const int Id = (int)e_store_id.clear;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_StoreClear : StreamMsg
{
    public const int Id = (int)e_store_id.clear;

    public List<S_BagItem> items = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(items);

    public override void Usn(MsgUsn usn) => usn.Read(items);
}

/// <summary>
/// Takes a list of ids, while C2s_StoreOut carries a single long. An empty list is written like any
/// other, since nothing here checks it.
/// </summary>
public sealed class C2s_StoreIn : StreamMsg
{
    public const int Id = (int)e_store_id.inStore;

    public List<long> itemids = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(itemids);

    public override void Usn(MsgUsn usn) => usn.Read(itemids);
}

/// <summary>
/// Describes a change and not the full store: additions travel as whole records, split into
/// S_BagItem and S_Equip lists, while removals are bare long values.
/// </summary>
public sealed class S2c_StoreIn : StreamMsg
{
    public const int Id = (int)e_store_id.inStore;

    public List<S_BagItem> storeAddItems = new();
    public List<S_Equip> storeAddEquips = new();
    public List<long> removeItems = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(storeAddItems).Write(storeAddEquips).Write(removeItems);

    public override void Usn(MsgUsn usn) => usn.Read(storeAddItems).Read(storeAddEquips).Read(removeItems);
}

public sealed class C2s_StoreOut : StreamMsg
{
    public const int Id = (int)e_store_id.outStore;

    public long itemId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(itemId);

    public override void Usn(MsgUsn usn) => usn.Read(ref itemId);
}

/// <summary>
/// Has the same three list types in the same order as S2c_StoreIn, under 3104 instead of 3103. The
/// body can't tell them apart, so reading one as the other would put bag additions into the store
/// fields without an error.
/// </summary>
public sealed class S2c_StoreOut : StreamMsg
{
    public const int Id = (int)e_store_id.outStore;

    public List<S_BagItem> bagAddItems = new();
    public List<S_Equip> bagAddEquips = new();
    public List<long> removeItems = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(bagAddItems).Write(bagAddEquips).Write(removeItems);

    public override void Usn(MsgUsn usn) => usn.Read(bagAddItems).Read(bagAddEquips).Read(removeItems);
}
