/*
 * Defines the messages for developing a hero: raising, loading and forgetting skills, changing
 * title and equipment, healing, and turning books into study points or custom skills. Each
 * operation is a C2s class and an S2c class that share one e_hero_id number, the first naming what
 * to act on and the second carrying resulting values. WriteMsgId stores that number in _msgId,
 * while Sn and Usn move the fields in matching order. The S2c classes only transport results;
 * applying them to the hero, the bag or the balances is left to whoever receives them.
 */
namespace MsgDefine;

/// <summary>
/// Values are spelled out so that reordering members doesn't renumber messages; sender and receiver
/// must agree on each number. New members go after 1912, since a value inserted in the middle would
/// duplicate an existing one.
/// </summary>
public enum e_hero_id
{
    start = 1900,
    skilllvup = 1901,
    inskilllvup = 1902,
    loadskill = 1903,
    forgetskill = 1904,
    heartlvup = 1905,
    changetitle = 1906,
    loadequip = 1907,
    unloadequip = 1908,
    heal = 1909,
    forgetinskill = 1910,
    studypoint = 1911,
    customSkill = 1912,
}

/// <summary>
/// Sends only the skill's id, with no level or cost; those come back in S2c_SkillLvup.
/// </summary>
public sealed class C2s_SkillLvup : StreamMsg
{
    public const int Id = (int)e_hero_id.skilllvup;

    public int skillId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(skillId);

    public override void Usn(MsgUsn usn) => usn.Read(ref skillId);
}

public sealed class S2c_SkillLvup : StreamMsg
{
    public const int Id = (int)e_hero_id.skilllvup;

    public int skillId;
    public int layerId;
    public int currLv;
    public int currRepair;
    /// <summary>
    /// Placed before useRepair in both chains, so useRepair is read correctly only if the list read
    /// stops exactly where the list write did.
    /// </summary>
    public List<S_BagItem> updateItems = new();
    public int useRepair;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(skillId)
        .Write(layerId)
        .Write(currLv)
        .Write(currRepair)
        .Write(updateItems)
        .Write(useRepair);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref skillId)
        .Read(ref layerId)
        .Read(ref currLv)
        .Read(ref currRepair)
        .Read(updateItems)
        .Read(ref useRepair);
}

/// <summary>
/// Same single int as C2s_SkillLvup, but under 1902 instead of 1901. The id is what keeps the two
/// kinds of skill apart, so setting the wrong class's field would still give a well-formed message.
/// </summary>
public sealed class C2s_InSkillLvup : StreamMsg
{
    public const int Id = (int)e_hero_id.inskilllvup;

    public int inskillId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(inskillId);

    public override void Usn(MsgUsn usn) => usn.Read(ref inskillId);
}

/// <summary>
/// Repeats the layout of S2c_SkillLvup with inskillId in the place of skillId. The two classes are
/// not linked by a base type, so a change meant for both has to be made in each.
/// </summary>
public sealed class S2c_InSkillLvup : StreamMsg
{
    public const int Id = (int)e_hero_id.inskilllvup;

    public int inskillId;
    public int layerId;
    public int currLv;
    public int currRepair;
    public List<S_BagItem> updateItems = new();
    public int useRepair;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(inskillId)
        .Write(layerId)
        .Write(currLv)
        .Write(currRepair)
        .Write(updateItems)
        .Write(useRepair);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref inskillId)
        .Read(ref layerId)
        .Read(ref currLv)
        .Read(ref currRepair)
        .Read(updateItems)
        .Read(ref useRepair);
}

/// <summary>
/// Three ints in a row: skill 7, quality 2, index 0 must be read in that order, because a mix-up
/// between them gives no type error.
/// </summary>
public sealed class C2s_LoadSkill : StreamMsg
{
    public const int Id = (int)e_hero_id.loadskill;

    public int skillid;
    public int quality;
    public int index;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(skillid).Write(quality).Write(index);

    public override void Usn(MsgUsn usn) => usn.Read(ref skillid).Read(ref quality).Read(ref index);
}

/// <summary>
/// Has the same three fields and order as C2s_LoadSkill, so a receiver can apply the change from
/// this message alone, without remembering what was sent.
/// </summary>
public sealed class S2c_LoadSkill : StreamMsg
{
    public const int Id = (int)e_hero_id.loadskill;

    public int skillid;
    public int quality;
    public int index;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(skillid).Write(quality).Write(index);

    public override void Usn(MsgUsn usn) => usn.Read(ref skillid).Read(ref quality).Read(ref index);
}

public sealed class C2s_ForgetSkill : StreamMsg
{
    public const int Id = (int)e_hero_id.forgetskill;

    public int skillid;
    /// <summary>
    /// Travels as a plain int with no range check here, so the receiving code has to handle values
    /// it doesn't know.
    /// </summary>
    public int useItemType;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(skillid).Write(useItemType);

    public override void Usn(MsgUsn usn) => usn.Read(ref skillid).Read(ref useItemType);
}

/// <summary>
/// Holds two lists of the same type with different roles, addItems second in the chain and
/// updateItems last. Exchanging them in one chain compiles, and the wrong entries would then be
/// treated as added.
/// </summary>
public sealed class S2c_ForgetSkill : StreamMsg
{
    public const int Id = (int)e_hero_id.forgetskill;

    public int skillid;
    public List<S_BagItem> addItems = new();
    /// <summary>
    /// backRepair and currRepair travel separately; the class doesn't add one to the other, so a
    /// receiver that sets currRepair must not also add backRepair unless the sender means it so.
    /// </summary>
    public int backRepair;
    public int currRepair;
    public List<S_BagItem> updateItems = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(skillid)
        .Write(addItems)
        .Write(backRepair)
        .Write(currRepair)
        .Write(updateItems);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref skillid)
        .Read(addItems)
        .Read(ref backRepair)
        .Read(ref currRepair)
        .Read(updateItems);
}

public sealed class C2s_HeartLvup : StreamMsg
{
    public const int Id = (int)e_hero_id.heartlvup;

    public int heartid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(heartid);

    public override void Usn(MsgUsn usn) => usn.Read(ref heartid);
}

/// <summary>
/// Gives the current repair and gold values but no amount spent, unlike S2c_SkillLvup with its
/// useRepair; a receiver wanting the cost has to compare with the values it held before.
/// </summary>
public sealed class S2c_HeartLvup : StreamMsg
{
    public const int Id = (int)e_hero_id.heartlvup;

    public int heartid;
    public int heartLv;
    public int currRepair;
    public int currGold;
    public List<S_BagItem> updateItems = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(heartid)
        .Write(heartLv)
        .Write(currRepair)
        .Write(currGold)
        .Write(updateItems);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref heartid)
        .Read(ref heartLv)
        .Read(ref currRepair)
        .Read(ref currGold)
        .Read(updateItems);
}

public sealed class C2s_ChangeTitle : StreamMsg
{
    public const int Id = (int)e_hero_id.changetitle;

    public int targetTitleId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(targetTitleId);

    public override void Usn(MsgUsn usn) => usn.Read(ref targetTitleId);
}

/// <summary>
/// Identical in shape to C2s_ChangeTitle and sharing 1906, so only the direction tells which of the
/// two classes should read the body.
/// </summary>
public sealed class S2c_ChangeTitle : StreamMsg
{
    public const int Id = (int)e_hero_id.changetitle;

    public int targetTitleId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(targetTitleId);

    public override void Usn(MsgUsn usn) => usn.Read(ref targetTitleId);
}

public sealed class C2s_LoadEquip : StreamMsg
{
    public const int Id = (int)e_hero_id.loadequip;

    public long equipid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(equipid);

    public override void Usn(MsgUsn usn) => usn.Read(ref equipid);
}

public sealed class S2c_LoadEquip : StreamMsg
{
    public const int Id = (int)e_hero_id.loadequip;

    /// <summary>
    /// The two longs are adjacent: reading them in reverse would exchange the old and the new equip
    /// without any error.
    /// </summary>
    public long lastEquipId;
    public long newEquipId;
    public List<S_BagItem> addItems = new();
    public float currHp;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(lastEquipId).Write(newEquipId).Write(addItems).Write(currHp);

    public override void Usn(MsgUsn usn) => usn.Read(ref lastEquipId).Read(ref newEquipId).Read(addItems).Read(ref currHp);
}

/// <summary>
/// Sends a position beside the equip id, where C2s_LoadEquip sends the id alone. Nothing here
/// checks that the two belong together.
/// </summary>
public sealed class C2s_UnloadEquip : StreamMsg
{
    public const int Id = (int)e_hero_id.unloadequip;

    public long equipid;
    public int pos;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(equipid).Write(pos);

    public override void Usn(MsgUsn usn) => usn.Read(ref equipid).Read(ref pos);
}

/// <summary>
/// Echoes both equipId and pos, then adds bag entries and currHp, so the slot, the bag and the hit
/// points can be updated from one message.
/// </summary>
public sealed class S2c_UnloadEquip : StreamMsg
{
    public const int Id = (int)e_hero_id.unloadequip;

    public long equipId;
    public int pos;
    public List<S_BagItem> addItems = new();
    public float currHp;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(equipId).Write(pos).Write(addItems).Write(currHp);

    public override void Usn(MsgUsn usn) => usn.Read(ref equipId).Read(ref pos).Read(addItems).Read(ref currHp);
}

/// <summary>
/// Has no body of its own, so the amount to heal is not chosen here; S2c_HeroHeal reports it as
/// addHp.
/// </summary>
public sealed class C2s_HeroHeal : StreamMsg
{
    public const int Id = (int)e_hero_id.heal;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_HeroHeal : StreamMsg
{
    public const int Id = (int)e_hero_id.heal;

    /// <summary>
    /// Consumed and remaining energy are both sent, followed by calTime, a DateTime. S2c_GameData
    /// pairs the same two types in Energy and CalEnergyTime, so a handler that keeps that state
    /// should update the number and its time together.
    /// </summary>
    public int consumeEnergy;
    public int energy;
    public DateTime calTime;
    public float currHp;
    public float addHp;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(consumeEnergy)
        .Write(energy)
        .Write(calTime)
        .Write(currHp)
        .Write(addHp);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref consumeEnergy)
        .Read(ref energy)
        .Read(ref calTime)
        .Read(ref currHp)
        .Read(ref addHp);
}

/// <summary>
/// Matches C2s_ForgetSkill field for field; its number, 1910, is not next to forgetskill at 1904,
/// so code must not derive one id from the other.
/// </summary>
public sealed class C2s_ForgetInSkill : StreamMsg
{
    public const int Id = (int)e_hero_id.forgetinskill;

    public int inskillid;
    public int useItemType;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(inskillid).Write(useItemType);

    public override void Usn(MsgUsn usn) => usn.Read(ref inskillid).Read(ref useItemType);
}

/// <summary>
/// Same layout as S2c_ForgetSkill, kept as a separate class, so a field added to one needs adding
/// to the other if both are meant to stay alike.
/// </summary>
public sealed class S2c_ForgetInSkill : StreamMsg
{
    public const int Id = (int)e_hero_id.forgetinskill;

    public int inskillid;
    public List<S_BagItem> addItems = new();
    public int backRepair;
    public int currRepair;
    public List<S_BagItem> updateItems = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(inskillid)
        .Write(addItems)
        .Write(backRepair)
        .Write(currRepair)
        .Write(updateItems);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref inskillid)
        .Read(addItems)
        .Read(ref backRepair)
        .Read(ref currRepair)
        .Read(updateItems);
}

public sealed class C2s_StudyPoint : StreamMsg
{
    public const int Id = (int)e_hero_id.studypoint;

    /// <summary>
    /// Several books can go in one message. The list is sent as filled, with no check for
    /// duplicates or emptiness, so the receiving side has to cope with both.
    /// </summary>
    public List<long> bookUids = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(bookUids);

    public override void Usn(MsgUsn usn) => usn.Read(bookUids);
}

/// <summary>
/// Returns its own removeBagItems list instead of relying on the bookUids that were sent, so the
/// bag should be updated from this list.
/// </summary>
public sealed class S2c_StudyPoint : StreamMsg
{
    public const int Id = (int)e_hero_id.studypoint;

    public int currStudyPoint;
    public int addStudyPoint;
    public List<long> removeBagItems = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(currStudyPoint).Write(addStudyPoint).Write(removeBagItems);

    public override void Usn(MsgUsn usn) => usn.Read(ref currStudyPoint).Read(ref addStudyPoint).Read(removeBagItems);
}

/// <summary>
/// Names two books by long id and gives the new skill's name. The two longs are adjacent and
/// interchangeable to the compiler, so animBookId must stay first in both chains.
/// </summary>
public sealed class C2s_CustomSkill : StreamMsg
{
    public const int Id = (int)e_hero_id.customSkill;

    public long animBookId;
    public long qualiyBookId;
    public string skillName = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(animBookId).Write(qualiyBookId).Write(skillName);

    public override void Usn(MsgUsn usn) => usn.Read(ref animBookId).Read(ref qualiyBookId).Read(ref skillName);
}

/// <summary>
/// Brings the new skill as two records, an S_Skill and an S_CustomSkill, matching the Skills and
/// CustomSkills value types in S2c_GameData; a handler that keeps both collections has to store
/// both.
/// </summary>
public sealed class S2c_CustomSkill : StreamMsg
{
    public const int Id = (int)e_hero_id.customSkill;

    public S_Skill newSkill = new();
    public S_CustomSkill newCustomSkill = new();
    public int currRepair;
    public int currStudyPoint;
    public List<long> removeBagItems = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(newSkill)
        .Write(newCustomSkill)
        .Write(currRepair)
        .Write(currStudyPoint)
        .Write(removeBagItems);

    /// <summary>
    /// The two records are passed by ref, so Read may replace them, unlike removeBagItems, whose
    /// instance stays the same. Fetch newSkill and newCustomSkill from the fields after this call
    /// and don't hold on to earlier copies.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn
        .Read(ref newSkill)
        .Read(ref newCustomSkill)
        .Read(ref currRepair)
        .Read(ref currStudyPoint)
        .Read(removeBagItems);
}
