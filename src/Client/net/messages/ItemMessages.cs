/*
 * Defines bag, reward and character-update messages as StreamMsg subclasses numbered from one
 * enum. WriteMsgId stores a class's Id in the inherited _msgId, Sn chains the fields into a MsgSn,
 * and Usn chains them back out of a MsgUsn. The chains pass bare values with no field names, so
 * position ties a written value to the field that receives it, and both chains must keep one
 * order. Extend, clear, sell and use have a C2s_ and an S2c_ class under one id, so the id alone
 * does not tell which class to decode into.
 */
namespace MsgDefine;

/// <summary>
/// Values run without gaps from 1400 to 1421 and are written out one by one, so inserting a member
/// does not renumber those after it. The classes below cast members into their Id constants, so
/// editing a value here changes the id that both ends must agree on.
/// </summary>
public enum e_item_id
{
    start = 1400,
    extend = 1401,
    clear = 1402,
    sell = 1403,
    use = 1404,
    getgold = 1405,
    getstone = 1406,
    getrepair = 1407,
    getjingli = 1408,
    getitems = 1409,
    addhp = 1410,
    addattr = 1411,
    addskill = 1412,
    addinskill = 1413,
    addlightskill = 1414,
    getenergy = 1415,
    gettitle = 1416,
    getschoolcontribution = 1417,
    getljpoint = 1418,
    changenickname = 1419,
    addstudyPoint = 1420,
    resetSkill = 1421,
}

public sealed class C2s_BagExtend : StreamMsg
{
    /// <summary>
    /// A const can serve as a switch label without creating a message. The compiler copies
    /// constants into assemblies that use them, so those need rebuilding when the enum value
    /// changes.
    /// </summary>
    public const int Id = (int)e_item_id.extend;

    /// <summary>
    /// Despite its name this sends nothing; it assigns 1401 to _msgId. The classes here have no
    /// constructors that set the id, so it depends on this method being called.
    /// </summary>
    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_BagExtend : StreamMsg
{
    public const int Id = (int)e_item_id.extend;

    public int bagCount;
    public int exNum;
    public int currStone;

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// Three ints in a row give no type clue if the order slips. With bagCount 40, exNum 5 and
    /// currStone 90 this writes 40, 5, 90; swapping the first two reads in Usn would still compile
    /// and leave 5 in bagCount.
    /// </summary>
    public override void Sn(MsgSn sn) => sn.Write(bagCount).Write(exNum).Write(currStone);

    public override void Usn(MsgUsn usn) => usn.Read(ref bagCount).Read(ref exNum).Read(ref currStone);
}

public sealed class C2s_BagClear : StreamMsg
{
    public const int Id = (int)e_item_id.clear;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_BagClear : StreamMsg
{
    public const int Id = (int)e_item_id.clear;

    public List<S_BagItem> items = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(items);

    /// <summary>
    /// The list is passed without ref, so Read works on the instance made by the field initializer
    /// and cannot put another list in the field.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn.Read(items);
}

public sealed class C2s_BagSell : StreamMsg
{
    public const int Id = (int)e_item_id.sell;

    public long bagId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(bagId);

    public override void Usn(MsgUsn usn) => usn.Read(ref bagId);
}

public sealed class S2c_BagSell : StreamMsg
{
    public const int Id = (int)e_item_id.sell;

    public long bagId;
    public int getGold;
    public int currGold;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(bagId).Write(getGold).Write(currGold);

    public override void Usn(MsgUsn usn) => usn.Read(ref bagId).Read(ref getGold).Read(ref currGold);
}

public sealed class C2s_BagUse : StreamMsg
{
    public const int Id = (int)e_item_id.use;

    public long bagId;
    /// <summary>
    /// Starts as an empty string rather than null, so a sender with nothing to add still hands a
    /// real string to Write.
    /// </summary>
    public string ex = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(bagId).Write(ex);

    public override void Usn(MsgUsn usn) => usn.Read(ref bagId).Read(ref ex);
}

public sealed class S2c_BagUse : StreamMsg
{
    public const int Id = (int)e_item_id.use;

    public long bagId;
    public List<S_BagItem> updateItems = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(bagId).Write(updateItems);

    /// <summary>
    /// bagId needs ref because a long is a value that Read has to assign, while updateItems is an
    /// object that can be filled in place.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn.Read(ref bagId).Read(updateItems);
}

public sealed class S2c_GetGold : StreamMsg
{
    public const int Id = (int)e_item_id.getgold;

    public int currGold;
    public int addGold;

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// The resulting amount goes before the change, the reverse of S2c_AddHp, S2c_AddEnergy and
    /// S2c_ItemAddStudyPoint. For 150 gold after gaining 50 this writes 150, then 50.
    /// </summary>
    public override void Sn(MsgSn sn) => sn.Write(currGold).Write(addGold);

    public override void Usn(MsgUsn usn) => usn.Read(ref currGold).Read(ref addGold);
}

public sealed class S2c_GetStone : StreamMsg
{
    public const int Id = (int)e_item_id.getstone;

    public int currStone;
    public int addStone;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(currStone).Write(addStone);

    public override void Usn(MsgUsn usn) => usn.Read(ref currStone).Read(ref addStone);
}

/// <summary>
/// Sends the resulting currRepair, newLv and newExp beside the change, addRepair, so a receiver can
/// assign the new state instead of working out newLv itself.
/// </summary>
public sealed class S2c_GetRepair : StreamMsg
{
    public const int Id = (int)e_item_id.getrepair;

    public int currRepair;
    public int addRepair;
    public int newLv;
    public int newExp;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(currRepair).Write(addRepair).Write(newLv).Write(newExp);

    public override void Usn(MsgUsn usn) => usn.Read(ref currRepair).Read(ref addRepair).Read(ref newLv).Read(ref newExp);
}

/// <summary>
/// updateItems and addItems share an element type, so exchanging them in one chain would compile
/// and put entries in the wrong list. A list with nothing to report stays empty but still takes its
/// place in the chain.
/// </summary>
public sealed class S2c_GetItems : StreamMsg
{
    public const int Id = (int)e_item_id.getitems;

    public int GiftItemId;
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(GiftItemId).Write(updateItems).Write(addItems).Write(addEquips);

    public override void Usn(MsgUsn usn) => usn.Read(ref GiftItemId).Read(updateItems).Read(addItems).Read(addEquips);
}

public sealed class S2c_AddHp : StreamMsg
{
    public const int Id = (int)e_item_id.addhp;

    public float addhp;
    public float currhp;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(addhp).Write(currhp);

    public override void Usn(MsgUsn usn) => usn.Read(ref addhp).Read(ref currhp);
}

public sealed class S2c_AddAttr : StreamMsg
{
    public const int Id = (int)e_item_id.addattr;

    /// <summary>
    /// Selects what the two floats refer to, which lets one class report changes to different
    /// attributes.
    /// </summary>
    public int attrType;
    public float addAttr;
    public float currAttr;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(attrType).Write(addAttr).Write(currAttr);

    public override void Usn(MsgUsn usn) => usn.Read(ref attrType).Read(ref addAttr).Read(ref currAttr);
}

public sealed class S2c_AddSkill : StreamMsg
{
    public const int Id = (int)e_item_id.addskill;

    /// <summary>
    /// Differs from the constant Id by case alone: Id is the message number 1412, id is payload.
    /// Writing Id by mistake in Sn would compile and send 1412.
    /// </summary>
    public int id;
    public int layerId;
    public int lv;
    public bool changeSex;
    public int sex;

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// sex is written whether or not changeSex is true, which keeps the layout fixed; the reader
    /// must consume it in both cases.
    /// </summary>
    public override void Sn(MsgSn sn) => sn
        .Write(id)
        .Write(layerId)
        .Write(lv)
        .Write(changeSex)
        .Write(sex);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref id)
        .Read(ref layerId)
        .Read(ref lv)
        .Read(ref changeSex)
        .Read(ref sex);
}

/// <summary>
/// Has the same five fields in the same order as S2c_AddSkill, so the id, 1413 against 1412, is
/// what separates them. They share no layout code, so a field added to one does not reach the
/// other.
/// </summary>
public sealed class S2c_AddInSkill : StreamMsg
{
    public const int Id = (int)e_item_id.addinskill;

    public int id;
    public int layerId;
    public int lv;
    public bool changeSex;
    public int sex;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(id)
        .Write(layerId)
        .Write(lv)
        .Write(changeSex)
        .Write(sex);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref id)
        .Read(ref layerId)
        .Read(ref lv)
        .Read(ref changeSex)
        .Read(ref sex);
}

public sealed class S2c_AddLightSkill : StreamMsg
{
    public const int Id = (int)e_item_id.addlightskill;

    public int id;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(id);

    public override void Usn(MsgUsn usn) => usn.Read(ref id);
}

public sealed class S2c_AddEnergy : StreamMsg
{
    public const int Id = (int)e_item_id.getenergy;

    public int addenergy;
    public int currenergy;
    /// <summary>
    /// A DateTime that is not set holds DateTime.MinValue, not null, so a null test cannot show
    /// whether the sender filled it in.
    /// </summary>
    public DateTime calTime;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(addenergy).Write(currenergy).Write(calTime);

    public override void Usn(MsgUsn usn) => usn.Read(ref addenergy).Read(ref currenergy).Read(ref calTime);
}

public sealed class S2c_AddTitle : StreamMsg
{
    public const int Id = (int)e_item_id.gettitle;

    public int titleId;
    public DateTime expireTime;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(titleId).Write(expireTime);

    public override void Usn(MsgUsn usn) => usn.Read(ref titleId).Read(ref expireTime);
}

public sealed class S2c_AddSchoolContribution : StreamMsg
{
    public const int Id = (int)e_item_id.getschoolcontribution;

    public int schoolContribution;
    public int addSchoolContribution;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(schoolContribution).Write(addSchoolContribution);

    public override void Usn(MsgUsn usn) => usn.Read(ref schoolContribution).Read(ref addSchoolContribution);
}

public sealed class S2c_AddLjPoint : StreamMsg
{
    public const int Id = (int)e_item_id.getljpoint;

    public int ljPoint;
    public int addLjPoint;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(ljPoint).Write(addLjPoint);

    public override void Usn(MsgUsn usn) => usn.Read(ref ljPoint).Read(ref addLjPoint);
}

public sealed class S2c_ChangeNickName : StreamMsg
{
    public const int Id = (int)e_item_id.changenickname;

    public string nickName = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(nickName);

    /// <summary>
    /// Strings are immutable, so Read needs ref to put a new string into the field.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn.Read(ref nickName);
}

public sealed class S2c_ItemAddStudyPoint : StreamMsg
{
    public const int Id = (int)e_item_id.addstudyPoint;

    public int addStudyPoint;
    public int currStudyPoint;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(addStudyPoint).Write(currStudyPoint);

    public override void Usn(MsgUsn usn) => usn.Read(ref addStudyPoint).Read(ref currStudyPoint);
}

/// <summary>
/// The id comes from resetSkill, 1421, while the payload is a single killCount; match handlers on
/// the constant, not on the class name.
/// </summary>
public sealed class S2c_ItemResetKill : StreamMsg
{
    public const int Id = (int)e_item_id.resetSkill;

    public int killCount;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(killCount);

    public override void Usn(MsgUsn usn) => usn.Read(ref killCount);
}
