/*
 * Defines the message pairs that close a battle: a C2s_ class reports the outcome with a battle
 * token and a list of S_Battle records, and the S2c_ class with the same id returns the resulting
 * state, in many cases with rewards. The classes only carry data; they do not check the outcome or
 * compute a reward. WriteMsgId stores the id that Pack later puts in the header, Sn writes the
 * body and Usn reads it back. Nothing in Sn names the fields, so the two methods must keep the
 * same order and types. Several classes have identical layouts, so decoding a body with the wrong
 * class can succeed and give misplaced values.
 */
namespace MsgDefine;

/// <summary>
/// Its layout of int, float, bool, string and record list is shared with C2s_BattleTaskEnd and
/// C2s_BattleRaidEnd. Only the id tells the three apart, so levelId would be taken for a copyId or
/// monsterid if the id were wrong.
/// </summary>
public sealed class C2s_BattleLevelEnd : StreamMsg
{
    /// <summary>
    /// The cast keeps this a constant, and the S2c_ class of the pair uses the same enum member, so
    /// changing that member moves request and reply together.
    /// </summary>
    public const int Id = (int)e_battle_id.levelend;

    public int levelId;
    public float currHp;
    public bool success;
    public string battleToken = "";
    /// <summary>
    /// Read receives the list itself, not a ref, so the field must hold a list before decoding. The
    /// count in the body is checked against the smallest size an S_Battle can take, which stops a
    /// damaged count from reserving space for more records than the body could hold.
    /// </summary>
    public List<S_Battle> record = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(levelId)
        .Write(currHp)
        .Write(success)
        .Write(battleToken)
        .Write(record);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref levelId)
        .Read(ref currHp)
        .Read(ref success)
        .Read(ref battleToken)
        .Read(record);
}

/// <summary>
/// Carries both the awarded and the current amounts of gold and repair. Nothing here checks that
/// they agree, so a handler that sets the current value must not add the award on top.
/// </summary>
public sealed class S2c_BattleLevelEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.levelend;

    public int currLevelId;
    public float currHp;
    public bool success;
    public int awardGold;
    public int awardRepair;
    public int currGold;
    public int currRepair;
    public int lv;
    public int exp;
    public OrderedDictionary<int, int> awardItems = new();
    /// <summary>
    /// updateItems and addItems have the same type and are adjacent in the body. Swapping them in
    /// only one of Sn and Usn would compile and decode, but would exchange the two lists.
    /// </summary>
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(currLevelId)
        .Write(currHp)
        .Write(success)
        .Write(awardGold)
        .Write(awardRepair)
        .Write(currGold)
        .Write(currRepair)
        .Write(lv)
        .Write(exp)
        .Write(awardItems)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips);

    /// <summary>
    /// Scalars are passed by ref because they are replaced, while the map and the lists are passed
    /// as objects to be filled. The order matches Sn line by line, and a decode error leaves the
    /// fields before it with their new values.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn
        .Read(ref currLevelId)
        .Read(ref currHp)
        .Read(ref success)
        .Read(ref awardGold)
        .Read(ref awardRepair)
        .Read(ref currGold)
        .Read(ref currRepair)
        .Read(ref lv)
        .Read(ref exp)
        .Read(awardItems)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips);
}

/// <summary>
/// Has no currHp, unlike most of the requests here, and names the opponent by the string
/// targetRoleId. battleToken and targetRoleId are adjacent strings, so exchanging them would go
/// unnoticed by the compiler and by the decoder.
/// </summary>
public sealed class C2s_BattlePvpEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.pvpend;

    public int copyId;
    public bool success;
    public string battleToken = "";
    public string targetRoleId = "";
    public List<S_Battle> record = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(copyId)
        .Write(success)
        .Write(battleToken)
        .Write(targetRoleId)
        .Write(record);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref copyId)
        .Read(ref success)
        .Read(ref battleToken)
        .Read(ref targetRoleId)
        .Read(record);
}

/// <summary>
/// Holds one bool and eight ints and no text or collections, so the number of values in the body
/// does not vary. The three award values come first and the three current values follow in the same
/// order: gold, repair, LjPoint.
/// </summary>
public sealed class S2c_BattlePvpEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.pvpend;

    public bool success;
    public int awardGold;
    public int awardRepair;
    public int awardLjPoint;
    public int currGold;
    public int currRepair;
    public int currLjPoint;
    public int lv;
    public int exp;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(success)
        .Write(awardGold)
        .Write(awardRepair)
        .Write(awardLjPoint)
        .Write(currGold)
        .Write(currRepair)
        .Write(currLjPoint)
        .Write(lv)
        .Write(exp);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref success)
        .Read(ref awardGold)
        .Read(ref awardRepair)
        .Read(ref awardLjPoint)
        .Read(ref currGold)
        .Read(ref currRepair)
        .Read(ref currLjPoint)
        .Read(ref lv)
        .Read(ref exp);
}

/// <summary>
/// Starts with two ints, mapId and then monsterid. C2s_BattleNpcEnd, C2s_BattleKillNpcEnd and
/// C2s_BattleMulRaidEnd have the same sequence of types, so a body sent under the wrong id would
/// still decode there.
/// </summary>
public sealed class C2s_BattleMonsterEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.monsterend;

    public int mapId;
    public int monsterid;
    public float currHp;
    public bool success;
    public string battleToken = "";
    public List<S_Battle> record = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(mapId)
        .Write(monsterid)
        .Write(currHp)
        .Write(success)
        .Write(battleToken)
        .Write(record);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref mapId)
        .Read(ref monsterid)
        .Read(ref currHp)
        .Read(ref success)
        .Read(ref battleToken)
        .Read(record);
}

/// <summary>
/// Repeats mapId and monsterid from the request, so a handler can find the monster without
/// remembering what it sent. monsterDieTime sits between those ids and currHp, which shifts what
/// follows compared with S2c_BattleLevelEnd.
/// </summary>
public sealed class S2c_BattleMonsterEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.monsterend;

    public int mapId;
    public int monsterid;
    /// <summary>
    /// Times travel as whole seconds with eight hours taken off, so fractions are lost: 1970-01-01
    /// 08:00:00.5 gives 28800 − 28800 = 0 and comes back as 08:00:00. The value returned has an
    /// Unspecified kind, so do not compare it with a UTC time without converting.
    /// </summary>
    public DateTime monsterDieTime;
    public float currHp;
    public bool success;
    public int awardGold;
    public int awardRepair;
    public int currGold;
    public int currRepair;
    public int lv;
    public int exp;
    public OrderedDictionary<int, int> awardItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(mapId)
        .Write(monsterid)
        .Write(monsterDieTime)
        .Write(currHp)
        .Write(success)
        .Write(awardGold)
        .Write(awardRepair)
        .Write(currGold)
        .Write(currRepair)
        .Write(lv)
        .Write(exp)
        .Write(awardItems)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref mapId)
        .Read(ref monsterid)
        .Read(ref monsterDieTime)
        .Read(ref currHp)
        .Read(ref success)
        .Read(ref awardGold)
        .Read(ref awardRepair)
        .Read(ref currGold)
        .Read(ref currRepair)
        .Read(ref lv)
        .Read(ref exp)
        .Read(awardItems)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips);
}

/// <summary>
/// Sends copyId ahead of npcTempId. Both are ints, so reversing them in one method alone would
/// still decode and silently exchange the two.
/// </summary>
public sealed class C2s_BattleNpcEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.npcend;

    public int copyId;
    public int npcTempId;
    public float currHp;
    public bool success;
    public string battleToken = "";
    public List<S_Battle> record = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(copyId)
        .Write(npcTempId)
        .Write(currHp)
        .Write(success)
        .Write(battleToken)
        .Write(record);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref copyId)
        .Read(ref npcTempId)
        .Read(ref currHp)
        .Read(ref success)
        .Read(ref battleToken)
        .Read(record);
}

/// <summary>
/// Returns npcTempId but not the copyId of the request, so a handler that needs the copy must
/// remember it. The rest follows the layout of S2c_BattleLevelEnd, with npcTempId in the place of
/// currLevelId.
/// </summary>
public sealed class S2c_BattleNpcEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.npcend;

    public int npcTempId;
    public float currHp;
    public bool success;
    public int awardGold;
    public int awardRepair;
    public int currGold;
    public int currRepair;
    public int lv;
    public int exp;
    public OrderedDictionary<int, int> awardItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(npcTempId)
        .Write(currHp)
        .Write(success)
        .Write(awardGold)
        .Write(awardRepair)
        .Write(currGold)
        .Write(currRepair)
        .Write(lv)
        .Write(exp)
        .Write(awardItems)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref npcTempId)
        .Read(ref currHp)
        .Read(ref success)
        .Read(ref awardGold)
        .Read(ref awardRepair)
        .Read(ref currGold)
        .Read(ref currRepair)
        .Read(ref lv)
        .Read(ref exp)
        .Read(awardItems)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips);
}

/// <summary>
/// Has the same fields as C2s_BattleNpcEnd but its own id, which is what lets the receiver treat
/// the two outcomes differently. The spelling npctempid differs from npcTempId there; names are not
/// part of what Sn writes, so this has no effect on the body.
/// </summary>
public sealed class C2s_BattleKillNpcEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.killnpcend;

    public int copyId;
    public int npctempid;
    public float currHp;
    public bool success;
    public string battleToken = "";
    public List<S_Battle> record = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(copyId)
        .Write(npctempid)
        .Write(currHp)
        .Write(success)
        .Write(battleToken)
        .Write(record);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref copyId)
        .Read(ref npctempid)
        .Read(ref currHp)
        .Read(ref success)
        .Read(ref battleToken)
        .Read(record);
}

/// <summary>
/// Extends the usual reward layout with a time after the id, a Justice value at the head of both
/// the award and the current group, and a second map. These additions sit in the middle of the
/// body, so it cannot be read as an S2c_BattleNpcEnd.
/// </summary>
public sealed class S2c_BattleKillNpcEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.killnpcend;

    public int npctempid;
    public DateTime npcDieTime;
    public float currHp;
    public bool success;
    public int awardJustice;
    public int awardGold;
    public int awardRepair;
    public int currJustice;
    public int currGold;
    public int currRepair;
    public int lv;
    public int exp;
    /// <summary>
    /// Has the same type as awardItems and is written directly before it. Keep the two in this
    /// order in both Sn and Usn, since a mismatch would put npcfriends entries among the item
    /// awards without any error.
    /// </summary>
    public OrderedDictionary<int, int> npcfriends = new();
    public OrderedDictionary<int, int> awardItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(npctempid)
        .Write(npcDieTime)
        .Write(currHp)
        .Write(success)
        .Write(awardJustice)
        .Write(awardGold)
        .Write(awardRepair)
        .Write(currJustice)
        .Write(currGold)
        .Write(currRepair)
        .Write(lv)
        .Write(exp)
        .Write(npcfriends)
        .Write(awardItems)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref npctempid)
        .Read(ref npcDieTime)
        .Read(ref currHp)
        .Read(ref success)
        .Read(ref awardJustice)
        .Read(ref awardGold)
        .Read(ref awardRepair)
        .Read(ref currJustice)
        .Read(ref currGold)
        .Read(ref currRepair)
        .Read(ref lv)
        .Read(ref exp)
        .Read(npcfriends)
        .Read(awardItems)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips);
}

/// <summary>
/// Identifies the battle by copyId alone; no task identifier is sent, so the receiver has to find
/// the task by other means, such as battleToken or its own state.
/// </summary>
public sealed class C2s_BattleTaskEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.taskend;

    public int copyId;
    public float currHp;
    public bool success;
    public string battleToken = "";
    public List<S_Battle> record = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(copyId)
        .Write(currHp)
        .Write(success)
        .Write(battleToken)
        .Write(record);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref copyId)
        .Read(ref currHp)
        .Read(ref success)
        .Read(ref battleToken)
        .Read(record);
}

/// <summary>
/// Matches S2c_BattleLevelEnd and S2c_BattleNpcEnd type for type; only the meaning of the first int
/// differs. A field added to one of them ends that match, but the others need no change because
/// each has its own id.
/// </summary>
public sealed class S2c_BattleTaskEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.taskend;

    public int copyId;
    public float currHp;
    public bool success;
    public int awardGold;
    public int awardRepair;
    public int currGold;
    public int currRepair;
    public int lv;
    public int exp;
    public OrderedDictionary<int, int> awardItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(copyId)
        .Write(currHp)
        .Write(success)
        .Write(awardGold)
        .Write(awardRepair)
        .Write(currGold)
        .Write(currRepair)
        .Write(lv)
        .Write(exp)
        .Write(awardItems)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref copyId)
        .Read(ref currHp)
        .Read(ref success)
        .Read(ref awardGold)
        .Read(ref awardRepair)
        .Read(ref currGold)
        .Read(ref currRepair)
        .Read(ref lv)
        .Read(ref exp)
        .Read(awardItems)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips);
}

/// <summary>
/// Sends only monsterid to name the target, whereas the reply also carries npcTempid and
/// C2s_BattleMulRaidEnd sends both.
/// </summary>
public sealed class C2s_BattleRaidEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.raidEnd;

    public int monsterid;
    public float currHp;
    public bool success;
    public string battleToken = "";
    public List<S_Battle> record = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(monsterid)
        .Write(currHp)
        .Write(success)
        .Write(battleToken)
        .Write(record);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref monsterid)
        .Read(ref currHp)
        .Read(ref success)
        .Read(ref battleToken)
        .Read(record);
}

/// <summary>
/// RaidProccess comes after the map and three lists, so it can be read correctly only once those
/// have been consumed in full. Leaving out one of them in Usn would make this last int take bytes
/// from a collection.
/// </summary>
public sealed class S2c_BattleRaidEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.raidEnd;

    public int monsterid;
    public int npcTempid;
    public float currHp;
    public bool success;
    public int awardGold;
    public int awardRepair;
    public int currGold;
    public int currRepair;
    public int lv;
    public int exp;
    public OrderedDictionary<int, int> awardItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();
    public int RaidProccess;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(monsterid)
        .Write(npcTempid)
        .Write(currHp)
        .Write(success)
        .Write(awardGold)
        .Write(awardRepair)
        .Write(currGold)
        .Write(currRepair)
        .Write(lv)
        .Write(exp)
        .Write(awardItems)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips)
        .Write(RaidProccess);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref monsterid)
        .Read(ref npcTempid)
        .Read(ref currHp)
        .Read(ref success)
        .Read(ref awardGold)
        .Read(ref awardRepair)
        .Read(ref currGold)
        .Read(ref currRepair)
        .Read(ref lv)
        .Read(ref exp)
        .Read(awardItems)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips)
        .Read(ref RaidProccess);
}

/// <summary>
/// hateType stands between targetRoleId and the records, and the reply repeats it, so a handler can
/// tell which kind of result it received without keeping the request.
/// </summary>
public sealed class C2s_BattleHateEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.hateplayerend;

    public int copyId;
    public bool success;
    public string battleToken = "";
    public string targetRoleId = "";
    public int hateType;
    public List<S_Battle> record = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(copyId)
        .Write(success)
        .Write(battleToken)
        .Write(targetRoleId)
        .Write(hateType)
        .Write(record);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref copyId)
        .Read(ref success)
        .Read(ref battleToken)
        .Read(ref targetRoleId)
        .Read(ref hateType)
        .Read(record);
}

/// <summary>
/// Opens with success instead of an id; the opponent is named only after the reward lists, by
/// targetRoleId. The layout therefore differs from S2c_BattleLevelEnd from the first value on, and
/// there is no currHp.
/// </summary>
public sealed class S2c_BattleHateEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.hateplayerend;

    public bool success;
    public int awardGold;
    public int awardRepair;
    public int currGold;
    public int currRepair;
    public int lv;
    public int exp;
    public OrderedDictionary<int, int> awardItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();
    public string targetRoleId = "";
    public int killCount;
    /// <summary>
    /// Written between killCount and Justice as a time, not as an int. A field still at its
    /// default, DateTime.MinValue, becomes −62135596800 − 28800 = −62135625600, which is exactly
    /// the lowest value WireTime accepts, so it survives the round trip.
    /// </summary>
    public DateTime killTime;
    public int Justice;
    public int hateType;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(success)
        .Write(awardGold)
        .Write(awardRepair)
        .Write(currGold)
        .Write(currRepair)
        .Write(lv)
        .Write(exp)
        .Write(awardItems)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips)
        .Write(targetRoleId)
        .Write(killCount)
        .Write(killTime)
        .Write(Justice)
        .Write(hateType);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref success)
        .Read(ref awardGold)
        .Read(ref awardRepair)
        .Read(ref currGold)
        .Read(ref currRepair)
        .Read(ref lv)
        .Read(ref exp)
        .Read(awardItems)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips)
        .Read(ref targetRoleId)
        .Read(ref killCount)
        .Read(ref killTime)
        .Read(ref Justice)
        .Read(ref hateType);
}

/// <summary>
/// Has the same layout as C2s_BattleHateEnd, with schoolId in the place of hateType. The class name
/// is spelled Tiguan here and TiGuan in the reply, so a search for one spelling has to ignore case
/// to find the pair.
/// </summary>
public sealed class C2s_BattleTiguanEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.tiguanend;

    public int copyId;
    public bool success;
    public string battleToken = "";
    public string targetRoleId = "";
    public int schoolId;
    public List<S_Battle> record = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(copyId)
        .Write(success)
        .Write(battleToken)
        .Write(targetRoleId)
        .Write(schoolId)
        .Write(record);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref copyId)
        .Read(ref success)
        .Read(ref battleToken)
        .Read(ref targetRoleId)
        .Read(ref schoolId)
        .Read(record);
}

/// <summary>
/// awardHonor has no matching current value, unlike gold and repair, so a handler gets only the
/// awarded amount from this message. schoolid and tiGuanTime follow the lists and depend on those
/// being read completely.
/// </summary>
public sealed class S2c_BattleTiGuanEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.tiguanend;

    public bool success;
    public int awardGold;
    public int awardRepair;
    public int awardHonor;
    public int currGold;
    public int currRepair;
    public int lv;
    public int exp;
    public OrderedDictionary<int, int> awardItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();
    public int schoolid;
    public DateTime tiGuanTime;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(success)
        .Write(awardGold)
        .Write(awardRepair)
        .Write(awardHonor)
        .Write(currGold)
        .Write(currRepair)
        .Write(lv)
        .Write(exp)
        .Write(awardItems)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips)
        .Write(schoolid)
        .Write(tiGuanTime);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref success)
        .Read(ref awardGold)
        .Read(ref awardRepair)
        .Read(ref awardHonor)
        .Read(ref currGold)
        .Read(ref currRepair)
        .Read(ref lv)
        .Read(ref exp)
        .Read(awardItems)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips)
        .Read(ref schoolid)
        .Read(ref tiGuanTime);
}

/// <summary>
/// Reports hurtHp and no success flag, so the message states an amount rather than a win or loss.
/// The two floats are separated by battleToken: hurtHp comes before it and currHp after it, and
/// reversing them would still decode.
/// </summary>
public sealed class C2s_BattleBossEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.worldbossend;

    public int bossId;
    public float hurtHp;
    public string battleToken = "";
    public float currHp;
    public List<S_Battle> record = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(bossId)
        .Write(hurtHp)
        .Write(battleToken)
        .Write(currHp)
        .Write(record);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref bossId)
        .Read(ref hurtHp)
        .Read(ref battleToken)
        .Read(ref currHp)
        .Read(record);
}

/// <summary>
/// Carries no reward fields, only the boss id, a time and the hp. The time is in the middle, so
/// currHp is read correctly only if bossDieTime has been read as a time first.
/// </summary>
public sealed class S2c_BattleBossEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.worldbossend;

    public int bossId;
    public DateTime bossDieTime;
    public float currHp;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(bossId).Write(bossDieTime).Write(currHp);

    public override void Usn(MsgUsn usn) => usn.Read(ref bossId).Read(ref bossDieTime).Read(ref currHp);
}

/// <summary>
/// Adds npcTempId after monsterid compared with C2s_BattleRaidEnd. That extra int moves the hp, the
/// flag and the token along, so the two requests cannot be decoded by each other's class.
/// </summary>
public sealed class C2s_BattleMulRaidEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.mulraidEnd;

    public int monsterid;
    public int npcTempId;
    public float currHp;
    public bool success;
    public string battleToken = "";
    public List<S_Battle> record = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(monsterid)
        .Write(npcTempId)
        .Write(currHp)
        .Write(success)
        .Write(battleToken)
        .Write(record);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref monsterid)
        .Read(ref npcTempId)
        .Read(ref currHp)
        .Read(ref success)
        .Read(ref battleToken)
        .Read(record);
}

/// <summary>
/// Has the same fields in the same order as S2c_BattleRaidEnd and differs only in its id. Shared
/// handling is possible, but a change to the layout of one does not reach the other and must be
/// made in both if they are to stay alike.
/// </summary>
public sealed class S2c_BattleMulRaidEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.mulraidEnd;

    public int monsterid;
    public int npcTempid;
    public float currHp;
    public bool success;
    public int awardGold;
    public int awardRepair;
    public int currGold;
    public int currRepair;
    public int lv;
    public int exp;
    public OrderedDictionary<int, int> awardItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();
    public int RaidProccess;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(monsterid)
        .Write(npcTempid)
        .Write(currHp)
        .Write(success)
        .Write(awardGold)
        .Write(awardRepair)
        .Write(currGold)
        .Write(currRepair)
        .Write(lv)
        .Write(exp)
        .Write(awardItems)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips)
        .Write(RaidProccess);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref monsterid)
        .Read(ref npcTempid)
        .Read(ref currHp)
        .Read(ref success)
        .Read(ref awardGold)
        .Read(ref awardRepair)
        .Read(ref currGold)
        .Read(ref currRepair)
        .Read(ref lv)
        .Read(ref exp)
        .Read(awardItems)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips)
        .Read(ref RaidProccess);
}

/// <summary>
/// Resembles C2s_BattleHateEnd up to targetRoleId, but the next value is the float currHp rather
/// than an int. Here the hp comes late in the body, not straight after the ids as in
/// C2s_BattleLevelEnd.
/// </summary>
public sealed class C2s_BattleSchoolWarEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.schoolwarend;

    public int copyId;
    public bool success;
    public string battleToken = "";
    public string targetRoleId = "";
    public float currHp;
    public List<S_Battle> record = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(copyId)
        .Write(success)
        .Write(battleToken)
        .Write(targetRoleId)
        .Write(currHp)
        .Write(record);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref copyId)
        .Read(ref success)
        .Read(ref battleToken)
        .Read(ref targetRoleId)
        .Read(ref currHp)
        .Read(record);
}

/// <summary>
/// Groups three awards and then the three current values in the same order, as S2c_BattlePvpEnd
/// does, with SchoolCriet in the place of LjPoint. It then goes on with targetRoleId, currHp and a
/// time, and has no item collections.
/// </summary>
public sealed class S2c_BattleSchoolWarEnd : StreamMsg
{
    public const int Id = (int)e_battle_id.schoolwarend;

    public bool success;
    public int awardGold;
    public int awardRepair;
    public int awardSchoolCriet;
    public int currGold;
    public int currRepair;
    public int currSchoolCriet;
    public int lv;
    public int exp;
    public string targetRoleId = "";
    public float currHp;
    /// <summary>
    /// Goes through the same whole-second conversion as the other times, so a countdown based on it
    /// can be off by up to a second from a source value that had a fraction.
    /// </summary>
    public DateTime nextSchoolBattleTime;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(success)
        .Write(awardGold)
        .Write(awardRepair)
        .Write(awardSchoolCriet)
        .Write(currGold)
        .Write(currRepair)
        .Write(currSchoolCriet)
        .Write(lv)
        .Write(exp)
        .Write(targetRoleId)
        .Write(currHp)
        .Write(nextSchoolBattleTime);

    /// <summary>
    /// Reads nine fixed scalars before the string, then the hp and the time. A new field is
    /// simplest to add at the end of both Sn and Usn, where it does not move the existing ones,
    /// though the peer must still learn of it.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn
        .Read(ref success)
        .Read(ref awardGold)
        .Read(ref awardRepair)
        .Read(ref awardSchoolCriet)
        .Read(ref currGold)
        .Read(ref currRepair)
        .Read(ref currSchoolCriet)
        .Read(ref lv)
        .Read(ref exp)
        .Read(ref targetRoleId)
        .Read(ref currHp)
        .Read(ref nextSchoolBattleTime);
}
