// The wire layout of each class is its field order: Sn writes and Usn reads the fields as declared.

namespace MsgDefine;

/// <summary>
/// IpV4, IpV6 and Host are three strings in a row, so a swap between Sn and Usn would go unnoticed
/// by the compiler and put an address in the wrong field. IsRecommend travels as an int; making it
/// a bool would select a different Write and Read overload and so may alter the layout.
/// </summary>
public sealed class dto_region : ISn
{
    public int Id;
    public string RegionName = "";
    public int RegionStatus;
    public string IpV4 = "";
    public string IpV6 = "";
    public string Host = "";
    public int Port;
    public int IsRecommend;

    public void Sn(MsgSn sn) => sn
        .Write(Id)
        .Write(RegionName)
        .Write(RegionStatus)
        .Write(IpV4)
        .Write(IpV6)
        .Write(Host)
        .Write(Port)
        .Write(IsRecommend);

    public void Usn(MsgUsn usn) => usn
        .Read(ref Id)
        .Read(ref RegionName)
        .Read(ref RegionStatus)
        .Read(ref IpV4)
        .Read(ref IpV6)
        .Read(ref Host)
        .Read(ref Port)
        .Read(ref IsRecommend);
}

/// <summary>
/// Three strings in a row, told apart by position alone.
/// </summary>
public sealed class dto_notice : ISn
{
    public string title = "";
    public string content = "";
    public string ex = "";

    public void Sn(MsgSn sn) => sn.Write(title).Write(content).Write(ex);

    public void Usn(MsgUsn usn) => usn.Read(ref title).Read(ref content).Read(ref ex);
}

public sealed class dto_role : ISn
{
    public string roleId = "";
    public string nickName = "";
    public string headIcon = "";
    public string customeHeadIcon = "";
    public int powerState;

    public void Sn(MsgSn sn) => sn
        .Write(roleId)
        .Write(nickName)
        .Write(headIcon)
        .Write(customeHeadIcon)
        .Write(powerState);

    public void Usn(MsgUsn usn) => usn
        .Read(ref roleId)
        .Read(ref nickName)
        .Read(ref headIcon)
        .Read(ref customeHeadIcon)
        .Read(ref powerState);
}

/// <summary>
/// Unlike dto_role, this record has an int, power, between nickname and headIcon, so the two
/// records cannot be decoded as each other although they begin with the same two strings.
/// </summary>
public sealed class Dto_Rank : ISn
{
    public string roleId = "";
    public string nickname = "";
    public int power;
    public string headIcon = "";
    public int rank;
    public int layer;

    public void Sn(MsgSn sn) => sn
        .Write(roleId)
        .Write(nickname)
        .Write(power)
        .Write(headIcon)
        .Write(rank)
        .Write(layer);

    public void Usn(MsgUsn usn) => usn
        .Read(ref roleId)
        .Read(ref nickname)
        .Read(ref power)
        .Read(ref headIcon)
        .Read(ref rank)
        .Read(ref layer);
}

/// <summary>
/// The id is a long while tempId and num are ints. The field type selects the overload, so
/// narrowing id to int would change what is written. The raid finish and sweep replies use this
/// record for both updateItems and addItems.
/// </summary>
public sealed class S_BagItem : ISn
{
    public long id;
    public int tempId;
    public int num;

    public void Sn(MsgSn sn) => sn.Write(id).Write(tempId).Write(num);

    public void Usn(MsgUsn usn) => usn.Read(ref id).Read(ref tempId).Read(ref num);
}

public sealed class S_Equip : ISn
{
    public long id;
    public int tempId;
    public int lv;
    public bool use;
    /// <summary>
    /// Each entry is an S_I1F1 with its own layout, so a change there reaches this record and,
    /// through addEquips, the raid finish and sweep replies.
    /// </summary>
    public List<S_I1F1> randAttrs = new();

    public void Sn(MsgSn sn) => sn
        .Write(id)
        .Write(tempId)
        .Write(lv)
        .Write(use)
        .Write(randAttrs);

    public void Usn(MsgUsn usn) => usn
        .Read(ref id)
        .Read(ref tempId)
        .Read(ref lv)
        .Read(ref use)
        .Read(randAttrs);
}

public sealed class S_I1F1 : ISn
{
    public int i1;
    public float f1;

    public void Sn(MsgSn sn) => sn.Write(i1).Write(f1);

    public void Usn(MsgUsn usn) => usn.Read(ref i1).Read(ref f1);
}

/// <summary>
/// Not interchangeable with S_I1I2I3 in a list: the pairs (1, 2) and (3, 4) hold the values 1, 2,
/// 3, 4, and a reader expecting triples would take 1, 2, 3 as its first entry.
/// </summary>
public sealed class S_I1I2 : ISn
{
    public int i1;
    public int i2;

    public void Sn(MsgSn sn) => sn.Write(i1).Write(i2);

    public void Usn(MsgUsn usn) => usn.Read(ref i1).Read(ref i2);
}

public sealed class S_I1I2I3 : ISn
{
    public int i1;
    public int i2;
    public int i3;

    public void Sn(MsgSn sn) => sn.Write(i1).Write(i2).Write(i3);

    public void Usn(MsgUsn usn) => usn.Read(ref i1).Read(ref i2).Read(ref i3);
}

/// <summary>
/// S_OtherAttr holds two lists of this record, targetSkills and inskills, so a layout change here
/// shifts both.
/// </summary>
public sealed class S_Skill : ISn
{
    public int id;
    public int layerid;
    public int lv;
    public int useRepair;
    public bool isCustom;

    public void Sn(MsgSn sn) => sn
        .Write(id)
        .Write(layerid)
        .Write(lv)
        .Write(useRepair)
        .Write(isCustom);

    public void Usn(MsgUsn usn) => usn
        .Read(ref id)
        .Read(ref layerid)
        .Read(ref lv)
        .Read(ref useRepair)
        .Read(ref isCustom);
}

public sealed class S_CustomSkill : ISn
{
    public int skillId;
    public string name = "";
    public int animId;
    public int customId;
    public float attrVal;
    /// <summary>
    /// A list of variable length in the middle of the record: fitInSkillId and roleName can only be
    /// found once the list has been read in full.
    /// </summary>
    public List<int> buffs = new();
    public int fitInSkillId;
    public string roleName = "";

    public void Sn(MsgSn sn) => sn
        .Write(skillId)
        .Write(name)
        .Write(animId)
        .Write(customId)
        .Write(attrVal)
        .Write(buffs)
        .Write(fitInSkillId)
        .Write(roleName);

    public void Usn(MsgUsn usn) => usn
        .Read(ref skillId)
        .Read(ref name)
        .Read(ref animId)
        .Read(ref customId)
        .Read(ref attrVal)
        .Read(buffs)
        .Read(ref fitInSkillId)
        .Read(ref roleName);
}

/// <summary>
/// A struct, so assignment copies it. Usn changes the instance it is called on; called on a copy,
/// for example one boxed as ISn, it fills that copy and leaves the original as it was.
/// </summary>
public struct S_Battle : ISn
{
    public int camp;
    public int type;
    public int skillid;

    public void Sn(MsgSn sn) => sn.Write(camp).Write(type).Write(skillid);

    public void Usn(MsgUsn usn) => usn.Read(ref camp).Read(ref type).Read(ref skillid);
}

/// <summary>
/// The base value and the two modifiers travel separately, and this record does not combine them
/// into a final figure.
/// </summary>
public sealed class S_Attr : ISn
{
    public int attrType;
    public float baseData;
    public float modifyPlusData;
    public float modifyMulData;

    public void Sn(MsgSn sn) => sn.Write(attrType).Write(baseData).Write(modifyPlusData).Write(modifyMulData);

    public void Usn(MsgUsn usn) => usn.Read(ref attrType).Read(ref baseData).Read(ref modifyPlusData).Read(ref modifyMulData);
}

/// <summary>
/// Nests three other records: S_Attr, S_Skill and S_CustomSkill, the last of which holds a list of
/// its own. A layout change in any of them changes this one too.
/// </summary>
public sealed class S_OtherAttr : ISn
{
    public string targetRoleId = "";
    public string nickName = "";
    public string heacIcon = "";
    public int bornType;
    public int sex;
    public int lv;
    public List<S_Attr> targetAttrs = new();
    public List<S_Skill> targetSkills = new();
    public float currHp;
    public List<S_Skill> inskills = new();
    public OrderedDictionary<int, S_CustomSkill> customSkills = new();

    public void Sn(MsgSn sn) => sn
        .Write(targetRoleId)
        .Write(nickName)
        .Write(heacIcon)
        .Write(bornType)
        .Write(sex)
        .Write(lv)
        .Write(targetAttrs)
        .Write(targetSkills)
        .Write(currHp)
        .Write(inskills)
        .Write(customSkills);

    /// <summary>
    /// The float currHp is read between two S_Skill lists. As targetSkills and inskills have the
    /// same type, exchanging them on one side only would compile and swap the player's skill lists.
    /// </summary>
    public void Usn(MsgUsn usn) => usn
        .Read(ref targetRoleId)
        .Read(ref nickName)
        .Read(ref heacIcon)
        .Read(ref bornType)
        .Read(ref sex)
        .Read(ref lv)
        .Read(targetAttrs)
        .Read(targetSkills)
        .Read(ref currHp)
        .Read(inskills)
        .Read(customSkills);
}

/// <summary>
/// Wraps a bare list so that it can be used where an ISn record is required.
/// </summary>
public sealed class S_MapList : ISn
{
    public List<int> list = new();

    public void Sn(MsgSn sn) => sn.Write(list);

    public void Usn(MsgUsn usn) => usn.Read(list);
}

public sealed class S_Collection : ISn
{
    public int uid;
    public int daycount;
    public DateTime time;

    public void Sn(MsgSn sn) => sn.Write(uid).Write(daycount).Write(time);

    public void Usn(MsgUsn usn) => usn.Read(ref uid).Read(ref daycount).Read(ref time);
}

/// <summary>
/// The dictionary key and the uid inside each S_Collection are separate values; this record does
/// not compare them, so whoever fills it decides how they relate.
/// </summary>
public sealed class S_MapCollection : ISn
{
    public OrderedDictionary<int, S_Collection> collections = new();

    public void Sn(MsgSn sn) => sn.Write(collections);

    public void Usn(MsgUsn usn) => usn.Read(collections);
}

public sealed class S_MapUIDTime : ISn
{
    public OrderedDictionary<int, DateTime> dicTimes = new();

    public void Sn(MsgSn sn) => sn.Write(dicTimes);

    public void Usn(MsgUsn usn) => usn.Read(dicTimes);
}

/// <summary>
/// One randTime covers the whole set of randItems; single entries have no time of their own, in
/// contrast to S_MapUIDTime, which keeps a DateTime per key.
/// </summary>
public sealed class S_MapRand : ISn
{
    public DateTime randTime;
    public OrderedDictionary<int, int> randItems = new();

    public void Sn(MsgSn sn) => sn.Write(randTime).Write(randItems);

    public void Usn(MsgUsn usn) => usn.Read(ref randTime).Read(randItems);
}

public sealed class S_Npc : ISn
{
    public int npcId;
    /// <summary>
    /// A locally created record starts at midnight on 1 January 2017 instead of DateTime.MinValue.
    /// Usn overwrites this, so the default shows only on instances that were not read from a
    /// message.
    /// </summary>
    public DateTime deadTime = new DateTime(2017, 1, 1);
    public int friend;

    public void Sn(MsgSn sn) => sn.Write(npcId).Write(deadTime).Write(friend);

    public void Usn(MsgUsn usn) => usn.Read(ref npcId).Read(ref deadTime).Read(ref friend);
}

public sealed class S_Boss : ISn
{
    public int bossId;
    public int dayCount;
    /// <summary>
    /// Has no initializer, so it starts as DateTime.MinValue, unlike the preset dates in S_Npc and
    /// S_Raid. Code comparing such times cannot assume one common default.
    /// </summary>
    public DateTime battleTime;

    public void Sn(MsgSn sn) => sn.Write(bossId).Write(dayCount).Write(battleTime);

    public void Usn(MsgUsn usn) => usn.Read(ref bossId).Read(ref dayCount).Read(ref battleTime);
}

public sealed class S_Raid : ISn
{
    public int raidId;
    public int dayCount;
    /// <summary>
    /// The default is a year earlier than the one in S_Npc, so the two cannot be tested against one
    /// shared constant.
    /// </summary>
    public DateTime raidTime = new DateTime(2016, 1, 1);

    public void Sn(MsgSn sn) => sn.Write(raidId).Write(dayCount).Write(raidTime);

    public void Usn(MsgUsn usn) => usn.Read(ref raidId).Read(ref dayCount).Read(ref raidTime);
}

/// <summary>
/// A struct, so reading an element out of S2c_AddPlayers.players yields a copy; to change a player
/// in that list, edit the copy and store it back at its index.
/// </summary>
public struct S_Player : ISn
{
    public int playerId;
    public string role_Id;
    public string nick_name;
    public int titleId;
    public int born_type;
    public int sex;
    public _Vector2 pos;
    /// <summary>
    /// Holds an EPlayerState number: 0 idle, 1 move, 2 battle. It is a plain int on the wire, so a
    /// value outside that range is not rejected here.
    /// </summary>
    public int state;
    public float speed;
    public _Vector2 target;
    public int lv;
    public int shcoolId;

    /// <summary>
    /// Runs only for new S_Player(). A default(S_Player) or the elements of new S_Player[3] skip
    /// it, which leaves role_Id and nick_name null. The numeric and vector fields are not set here
    /// and keep their zero defaults.
    /// </summary>
    public S_Player()
    {
        role_Id = "";
        nick_name = "";
    }

    public void Sn(MsgSn sn) => sn
        .Write(playerId)
        .Write(role_Id)
        .Write(nick_name)
        .Write(titleId)
        .Write(born_type)
        .Write(sex)
        .Write(pos)
        .Write(state)
        .Write(speed)
        .Write(target)
        .Write(lv)
        .Write(shcoolId);

    /// <summary>
    /// Twelve values in declaration order. The two vectors are kept apart by state and speed, so
    /// pos and target depend on those two being read in between.
    /// </summary>
    public void Usn(MsgUsn usn) => usn
        .Read(ref playerId)
        .Read(ref role_Id)
        .Read(ref nick_name)
        .Read(ref titleId)
        .Read(ref born_type)
        .Read(ref sex)
        .Read(ref pos)
        .Read(ref state)
        .Read(ref speed)
        .Read(ref target)
        .Read(ref lv)
        .Read(ref shcoolId);
}

/// <summary>
/// c_pro and t_pro are neighbouring ints, so only their order tells them apart.
/// </summary>
public sealed class S_Task : ISn
{
    public int id;
    public int c_pro;
    public int t_pro;
    public DateTime time;

    public void Sn(MsgSn sn) => sn.Write(id).Write(c_pro).Write(t_pro).Write(time);

    public void Usn(MsgUsn usn) => usn.Read(ref id).Read(ref c_pro).Read(ref t_pro).Read(ref time);
}

public sealed partial class S_Mail : ISn
{
    public long Uid;
    public string Title = "";
    public string Content = "";
    public string Sender = "";
    /// <summary>
    /// ExpireText formats this value as it stands, without any time zone conversion: 5 March 2024
    /// at 14:07:09 gives 2024年03月05日14点07分09秒. A change of zone or kind would have to happen before
    /// the text is taken.
    /// </summary>
    public DateTime ExpireTime;
    /// <summary>
    /// Independent of IsGet: the record allows any combination of the two, and no code here derives
    /// one from the other.
    /// </summary>
    public bool IsRead;
    public bool IsGet;
    /// <summary>
    /// Filled in place by Usn, which passes it without ref, so it must not be null when a mail is
    /// read.
    /// </summary>
    public OrderedDictionary<int, int> Enclosure = new();

    public void Sn(MsgSn sn) => sn
        .Write(Uid)
        .Write(Title)
        .Write(Content)
        .Write(Sender)
        .Write(ExpireTime)
        .Write(IsRead)
        .Write(IsGet)
        .Write(Enclosure);

    public void Usn(MsgUsn usn) => usn
        .Read(ref Uid)
        .Read(ref Title)
        .Read(ref Content)
        .Read(ref Sender)
        .Read(ref ExpireTime)
        .Read(ref IsRead)
        .Read(ref IsGet)
        .Read(Enclosure);
}

public sealed class S_Chat : ISn
{
    public int senderId;
    public string senderRoleId = "";
    public string senderName = "";
    public string content = "";
    /// <summary>
    /// Holds an EChatChannel number, from map = 0 to chuanyin = 3; max = 4 comes right after the
    /// last channel. The int is written without a range check.
    /// </summary>
    public int channel;
    public int schoolId;
    public DateTime time;
    public bool isVip;
    public bool isVoice;
    /// <summary>
    /// One byte, so it can hold 0 to 255. An unchecked cast from a larger number wraps: 300 becomes
    /// 300 - 256 = 44.
    /// </summary>
    public byte lenth;

    public void Sn(MsgSn sn) => sn
        .Write(senderId)
        .Write(senderRoleId)
        .Write(senderName)
        .Write(content)
        .Write(channel)
        .Write(schoolId)
        .Write(time)
        .Write(isVip)
        .Write(isVoice)
        .Write(lenth);

    public void Usn(MsgUsn usn) => usn
        .Read(ref senderId)
        .Read(ref senderRoleId)
        .Read(ref senderName)
        .Read(ref content)
        .Read(ref channel)
        .Read(ref schoolId)
        .Read(ref time)
        .Read(ref isVip)
        .Read(ref isVoice)
        .Read(ref lenth);
}

/// <summary>
/// The two strings are separated by lv, so the order is string, int, string, int. Grouping the
/// strings on one side only would break decoding from the second value on.
/// </summary>
public sealed class S_HatePlayer : ISn
{
    public string roleId = "";
    public int lv;
    public string nickName = "";
    public int schoolId;

    public void Sn(MsgSn sn) => sn.Write(roleId).Write(lv).Write(nickName).Write(schoolId);

    public void Usn(MsgUsn usn) => usn.Read(ref roleId).Read(ref lv).Read(ref nickName).Read(ref schoolId);
}

/// <summary>
/// Two pairs of school id and kill count, main side first, then the finish time. With the values 3,
/// 12, 7, 9, school 3 has 12 kills and school 7 has 9. As all four are ints, writing both ids first
/// without changing Usn would decode 7 as the main side's kill count.
/// </summary>
public sealed class S_SchoolWar : ISn
{
    public int mainWarSchoolId;
    public int mainKillCount;
    public int enemySchoolId;
    public int enemyKillCount;
    public DateTime finishTime;

    public void Sn(MsgSn sn) => sn
        .Write(mainWarSchoolId)
        .Write(mainKillCount)
        .Write(enemySchoolId)
        .Write(enemyKillCount)
        .Write(finishTime);

    public void Usn(MsgUsn usn) => usn
        .Read(ref mainWarSchoolId)
        .Read(ref mainKillCount)
        .Read(ref enemySchoolId)
        .Read(ref enemyKillCount)
        .Read(ref finishTime);
}
