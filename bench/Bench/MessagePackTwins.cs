// MessagePack twins of the client's records and of the benchmarked messages: same fields, same order.
#pragma warning disable CA1707, IDE1006

using MessagePack;

namespace Bench;

/// <summary>
/// Integer keys make MessagePack write the object as an array by position, with no field names:
/// here eight elements, Id first and IsRecommend last. The numbers run without a gap because a
/// skipped one would be written as an extra nil and spoil the size comparison.
/// </summary>
[MessagePackObject]
public sealed class Mpdto_region
{
    [Key(0)] public int Id;
    [Key(1)] public string RegionName = "";
    [Key(2)] public int RegionStatus;
    [Key(3)] public string IpV4 = "";
    [Key(4)] public string IpV6 = "";
    [Key(5)] public string Host = "";
    [Key(6)] public int Port;
    [Key(7)] public int IsRecommend;
}

/// <summary>
/// Each string goes out as a length header and its UTF-8 bytes, so a common Chinese character costs
/// three bytes.
/// </summary>
[MessagePackObject]
public sealed class Mpdto_notice
{
    [Key(0)] public string title = "";
    [Key(1)] public string content = "";
    [Key(2)] public string ex = "";
}

[MessagePackObject]
public sealed class Mpdto_role
{
    [Key(0)] public string roleId = "";
    [Key(1)] public string nickName = "";
    [Key(2)] public string headIcon = "";
    [Key(3)] public string customeHeadIcon = "";
    [Key(4)] public int powerState;
}

[MessagePackObject]
public sealed class MpDto_Rank
{
    [Key(0)] public string roleId = "";
    [Key(1)] public string nickname = "";
    [Key(2)] public int power;
    [Key(3)] public string headIcon = "";
    [Key(4)] public int rank;
    [Key(5)] public int layer;
}

/// <summary>
/// Integers take the shortest form that holds the value, whatever the declared type: id 5, tempId
/// 100 and num 3 make four bytes, one for the array header and one for each number.
/// </summary>
[MessagePackObject]
public sealed class MpS_BagItem
{
    [Key(0)] public long id;
    [Key(1)] public int tempId;
    [Key(2)] public int num;
}

[MessagePackObject]
public sealed class MpS_Equip
{
    [Key(0)] public long id;
    [Key(1)] public int tempId;
    [Key(2)] public int lv;
    [Key(3)] public bool use;
    /// <summary>
    /// The list is written as an array inside this one, and each of its elements is an array of two
    /// again.
    /// </summary>
    [Key(4)] public List<MpS_I1F1> randAttrs = new();
}

/// <summary>
/// A float takes five bytes whatever its value, so i1 = 1 with f1 = 0.5 makes seven bytes: header,
/// one for i1, five for f1.
/// </summary>
[MessagePackObject]
public sealed class MpS_I1F1
{
    [Key(0)] public int i1;
    [Key(1)] public float f1;
}

[MessagePackObject]
public sealed class MpS_I1I2
{
    [Key(0)] public int i1;
    [Key(1)] public int i2;
}

[MessagePackObject]
public sealed class MpS_I1I2I3
{
    [Key(0)] public int i1;
    [Key(1)] public int i2;
    [Key(2)] public int i3;
}

[MessagePackObject]
public sealed class MpS_Skill
{
    [Key(0)] public int id;
    [Key(1)] public int layerid;
    [Key(2)] public int lv;
    [Key(3)] public int useRepair;
    [Key(4)] public bool isCustom;
}

[MessagePackObject]
public sealed class MpS_CustomSkill
{
    [Key(0)] public int skillId;
    [Key(1)] public string name = "";
    [Key(2)] public int animId;
    [Key(3)] public int customId;
    [Key(4)] public float attrVal;
    /// <summary>
    /// Starts as an empty list, which is written as an empty array of one byte; a null list would
    /// be written as nil.
    /// </summary>
    [Key(5)] public List<int> buffs = new();
    [Key(6)] public int fitInSkillId;
    [Key(7)] public string roleName = "";
}

/// <summary>
/// A struct is written as the same positional array as a class, but a value of it can't be null, so
/// it never becomes nil.
/// </summary>
[MessagePackObject]
public struct MpS_Battle
{
    [Key(0)] public int camp;
    [Key(1)] public int type;
    [Key(2)] public int skillid;
}

/// <summary>
/// With attrType below 128 the record is 17 bytes: one for the header, one for attrType and 15 for
/// the three floats.
/// </summary>
[MessagePackObject]
public sealed class MpS_Attr
{
    [Key(0)] public int attrType;
    [Key(1)] public float baseData;
    [Key(2)] public float modifyPlusData;
    [Key(3)] public float modifyMulData;
}

[MessagePackObject]
public sealed class MpS_OtherAttr
{
    [Key(0)] public string targetRoleId = "";
    [Key(1)] public string nickName = "";
    [Key(2)] public string heacIcon = "";
    [Key(3)] public int bornType;
    [Key(4)] public int sex;
    [Key(5)] public int lv;
    [Key(6)] public List<MpS_Attr> targetAttrs = new();
    [Key(7)] public List<MpS_Skill> targetSkills = new();
    [Key(8)] public float currHp;
    [Key(9)] public List<MpS_Skill> inskills = new();
    /// <summary>
    /// Written as a map, each int key followed by the skill's own array of eight elements.
    /// </summary>
    [Key(10)] public Dictionary<int, MpS_CustomSkill> customSkills = new();
}

/// <summary>
/// The wrapper costs an array level of its own: a list of 7 and 9 is written as [[7, 9]], four
/// bytes, where the bare list would take three.
/// </summary>
[MessagePackObject]
public sealed class MpS_MapList
{
    [Key(0)] public List<int> list = new();
}

[MessagePackObject]
public sealed class MpS_Collection
{
    [Key(0)] public int uid;
    [Key(1)] public int daycount;
    /// <summary>
    /// MessagePack writes a DateTime as a timestamp extension: six bytes for whole seconds since
    /// the Unix epoch that fit in 32 bits, ten with a fraction, and 15 for a time before the epoch,
    /// such as the default value.
    /// </summary>
    [Key(2)] public DateTime time;
}

/// <summary>
/// An array of one element that holds the map, so every entry of MpS2c_GameData.Collections nests a
/// map in an array in a map.
/// </summary>
[MessagePackObject]
public sealed class MpS_MapCollection
{
    [Key(0)] public Dictionary<int, MpS_Collection> collections = new();
}

[MessagePackObject]
public sealed class MpS_MapUIDTime
{
    [Key(0)] public Dictionary<int, DateTime> dicTimes = new();
}

/// <summary>
/// The time is written before the items, and the two make an array of two elements: a timestamp,
/// then a map of int to int.
/// </summary>
[MessagePackObject]
public sealed class MpS_MapRand
{
    [Key(0)] public DateTime randTime;
    [Key(1)] public Dictionary<int, int> randItems = new();
}

[MessagePackObject]
public sealed class MpS_Npc
{
    [Key(0)] public int npcId;
    [Key(1)] public DateTime deadTime;
    [Key(2)] public int friend;
}

[MessagePackObject]
public sealed class MpS_Boss
{
    [Key(0)] public int bossId;
    [Key(1)] public int dayCount;
    [Key(2)] public DateTime battleTime;
}

[MessagePackObject]
public sealed class MpS_Raid
{
    [Key(0)] public int raidId;
    [Key(1)] public int dayCount;
    [Key(2)] public DateTime raidTime;
}

/// <summary>
/// A struct without initialisers: in a default value role_Id and nick_name are null and go out as
/// nil, while the string fields of the classes here start as empty strings.
/// </summary>
[MessagePackObject]
public struct MpS_Player
{
    [Key(0)] public int playerId;
    [Key(1)] public string role_Id;
    [Key(2)] public string nick_name;
    [Key(3)] public int titleId;
    [Key(4)] public int born_type;
    [Key(5)] public int sex;
    /// <summary>
    /// Nested as an array of its own inside the player's array, not flattened into two more
    /// elements.
    /// </summary>
    [Key(6)] public Mp_Vector2 pos;
    [Key(7)] public int state;
    [Key(8)] public float speed;
    [Key(9)] public Mp_Vector2 target;
    [Key(10)] public int lv;
    [Key(11)] public int shcoolId;
}

[MessagePackObject]
public sealed class MpS_Task
{
    [Key(0)] public int id;
    [Key(1)] public int c_pro;
    [Key(2)] public int t_pro;
    [Key(3)] public DateTime time;
}

[MessagePackObject]
public sealed class MpS_Mail
{
    [Key(0)] public long Uid;
    [Key(1)] public string Title = "";
    [Key(2)] public string Content = "";
    [Key(3)] public string Sender = "";
    [Key(4)] public DateTime ExpireTime;
    [Key(5)] public bool IsRead;
    [Key(6)] public bool IsGet;
    /// <summary>
    /// One entry of 1001 to 2 takes five bytes: one for the map header, three for 1001 and one for
    /// 2.
    /// </summary>
    [Key(7)] public Dictionary<int, int> Enclosure = new();
}

[MessagePackObject]
public sealed class MpS_Chat
{
    [Key(0)] public int senderId;
    [Key(1)] public string senderRoleId = "";
    [Key(2)] public string senderName = "";
    [Key(3)] public string content = "";
    [Key(4)] public int channel;
    [Key(5)] public int schoolId;
    [Key(6)] public DateTime time;
    [Key(7)] public bool isVip;
    [Key(8)] public bool isVoice;
    [Key(9)] public byte lenth;
}

[MessagePackObject]
public sealed class MpS_HatePlayer
{
    [Key(0)] public string roleId = "";
    [Key(1)] public int lv;
    [Key(2)] public string nickName = "";
    [Key(3)] public int schoolId;
}

[MessagePackObject]
public sealed class MpS_SchoolWar
{
    [Key(0)] public int mainWarSchoolId;
    [Key(1)] public int mainKillCount;
    [Key(2)] public int enemySchoolId;
    [Key(3)] public int enemyKillCount;
    [Key(4)] public DateTime finishTime;
}

/// <summary>
/// Two floats and the header make 11 bytes, whatever the position.
/// </summary>
[MessagePackObject]
public struct Mp_Vector2
{
    [Key(0)] public float x;
    [Key(1)] public float y;
}

/// <summary>
/// With no keyed members the object is an empty array of one byte, so the bodyless case times
/// little more than the serializer's fixed cost per call.
/// </summary>
[MessagePackObject]
public sealed class MpC2s_HeroHeal
{
}

/// <summary>
/// Two small numbers, such as mapid 3 and boxid 7, take three bytes with the header.
/// </summary>
[MessagePackObject]
public sealed class MpC2s_MapOpenBox
{
    [Key(0)] public int mapid;
    [Key(1)] public int boxid;
}

/// <summary>
/// The first ten keys match MpS_Chat in order and type, and voice follows at key 10. Both the
/// Chinese text and the voice line are measured with this type.
/// </summary>
[MessagePackObject]
public sealed class MpC2s_ChatSend
{
    [Key(0)] public int senderId;
    [Key(1)] public string senderRoleId = "";
    [Key(2)] public string senderName = "";
    [Key(3)] public string content = "";
    [Key(4)] public int channel;
    [Key(5)] public int schoolId;
    [Key(6)] public DateTime time;
    [Key(7)] public bool isVip;
    [Key(8)] public bool isVoice;
    /// <summary>
    /// One byte on the wire up to 127 and two from 128 to 255, because the larger values need a
    /// type byte in front.
    /// </summary>
    [Key(9)] public byte lenth;
    /// <summary>
    /// A byte array is written as one binary block, a length header and the raw bytes, not as an
    /// array of numbers. Left empty it still takes two bytes.
    /// </summary>
    [Key(10)] public byte[] voice = Array.Empty<byte>();
}

/// <summary>
/// Holds the server list case: each region in the list is written as its own array of eight, so the
/// size grows with the regions.
/// </summary>
[MessagePackObject]
public sealed class MpS2c_GameInfo
{
    [Key(0)] public Dictionary<string, string> gameParams = new();
    [Key(1)] public List<Mpdto_notice> notices = new();
    [Key(2)] public List<Mpdto_region> regoins = new();
    [Key(3)] public int lastRegionId;
}

/// <summary>
/// Keys 0 to 94 make an array of 95 elements, whose header takes three bytes because the one-byte
/// form ends at 15. Position is the only link between a value and its field, so a field put in the
/// middle moves the key of each one after it.
/// </summary>
[MessagePackObject]
public sealed class MpS2c_GameData
{
    [Key(0)] public DateTime ServerTime;
    [Key(1)] public int ServerId;
    [Key(2)] public DateTime LastGameTime;
    [Key(3)] public string LastRoleId = "";
    [Key(4)] public int BornType;
    [Key(5)] public string PlayerId = "";
    [Key(6)] public int Gold;
    [Key(7)] public int Stone;
    [Key(8)] public string NickName = "";
    [Key(9)] public int Sex;
    [Key(10)] public int Energy;
    [Key(11)] public DateTime CalEnergyTime;
    [Key(12)] public int SchoolId;
    [Key(13)] public int SchoolCredit;
    [Key(14)] public int Justice;
    [Key(15)] public int Repair;
    [Key(16)] public int Lv;
    [Key(17)] public int Exp;
    [Key(18)] public int LevelId;
    /// <summary>
    /// The long keys are written as compactly as ints, and each value is a five-element array with
    /// its list of attributes inside.
    /// </summary>
    [Key(19)] public Dictionary<long, MpS_Equip> Equips = new();
    [Key(20)] public int BagCount;
    [Key(21)] public List<MpS_BagItem> Bags = new();
    [Key(22)] public int ExCount;
    [Key(23)] public int CityId;
    /// <summary>
    /// Three levels for each entry: key 3 with boxes 7 and 9 is written as {3: [[7, 9]]}, the
    /// middle level coming from MpS_MapList.
    /// </summary>
    [Key(24)] public Dictionary<int, MpS_MapList> GotBoxes = new();
    [Key(25)] public Dictionary<int, MpS_MapList> Explores = new();
    [Key(26)] public Dictionary<int, MpS_MapCollection> Collections = new();
    [Key(27)] public Dictionary<int, MpS_MapUIDTime> Monsters = new();
    [Key(28)] public int HeroTempId;
    [Key(29)] public int TitleId;
    [Key(30)] public Dictionary<int, DateTime> Titles = new();
    [Key(31)] public float Hp;
    [Key(32)] public List<MpS_I1F1> Attrs = new();
    [Key(33)] public List<long> HeroEquips = new();
    [Key(34)] public Dictionary<int, MpS_Skill> Skills = new();
    [Key(35)] public Dictionary<int, MpS_Skill> InSkills = new();
    [Key(36)] public List<int> LightSkills = new();
    [Key(37)] public Dictionary<int, int> Knowledges = new();
    [Key(38)] public List<MpS_I1I2> LoadSkills = new();
    [Key(39)] public List<MpS_Mail> Emails = new();
    [Key(40)] public Dictionary<int, MpS_Npc> Npcs = new();
    [Key(41)] public int TotalRecharge;
    [Key(42)] public DateTime LastBuyTime;
    [Key(43)] public Dictionary<int, int> GoodsDayCounts = new();
    [Key(44)] public Dictionary<int, int> GoodsCounts = new();
    [Key(45)] public DateTime VipExpireTime;
    [Key(46)] public int DayRecharge;
    [Key(47)] public DateTime RechargeTime;
    [Key(48)] public List<int> DayAwardIds = new();
    [Key(49)] public List<int> TotalAwardIds = new();
    [Key(50)] public DateTime GetVipAwardTime;
    /// <summary>
    /// Tasks in progress are maps of full records, while the lists of completed ones hold bare ids
    /// and stay much smaller for the same count.
    /// </summary>
    [Key(51)] public Dictionary<int, MpS_Task> MainTasks = new();
    [Key(52)] public List<int> CompleteMainTasks = new();
    [Key(53)] public Dictionary<int, MpS_Task> DayTasks = new();
    [Key(54)] public List<int> CompleteDayTasks = new();
    [Key(55)] public Dictionary<int, MpS_Task> ActivityTasks = new();
    [Key(56)] public List<int> CompleteActivityTasks = new();
    [Key(57)] public DateTime LastTaskTime;
    [Key(58)] public int TravelId;
    [Key(59)] public DateTime StopTravelTime;
    [Key(60)] public List<int> CompleteTravels = new();
    [Key(61)] public DateTime LastTravelTime;
    [Key(62)] public int LjPoint;
    [Key(63)] public int LjDayCount;
    [Key(64)] public DateTime LjBattleTime;
    [Key(65)] public DateTime LjBuyTime;
    [Key(66)] public Dictionary<int, DateTime> LjAwards = new();
    [Key(67)] public Dictionary<int, string> LjDiaoXiangRanks = new();
    [Key(68)] public int SignId;
    [Key(69)] public DateTime SignTime;
    [Key(70)] public string RoleId = "";
    [Key(71)] public DateTime CreateTime;
    [Key(72)] public int RaidId;
    [Key(73)] public int RaidLastMapId;
    [Key(74)] public float LastPosX;
    [Key(75)] public float LastPosY;
    [Key(76)] public int RaidProccess;
    [Key(77)] public List<int> RaidDeadMonsters = new();
    [Key(78)] public Dictionary<int, MpS_Raid> Raids = new();
    [Key(79)] public List<string> HatePlayers = new();
    [Key(80)] public List<string> HateKillPlayers = new();
    [Key(81)] public int HateKillCount;
    [Key(82)] public DateTime HateKillTime;
    [Key(83)] public Dictionary<int, DateTime> TiGuanRecord = new();
    [Key(84)] public int EnemySchoolId;
    [Key(85)] public Dictionary<int, MpS_MapRand> RandExplores = new();
    [Key(86)] public Dictionary<int, MpS_MapRand> RandBoxes = new();
    [Key(87)] public int StoreCount;
    /// <summary>
    /// Stores and StoreEquips reuse the element types of Bags and Equips, so a change to either
    /// type alters the size of both pairs.
    /// </summary>
    [Key(88)] public List<MpS_BagItem> Stores = new();
    [Key(89)] public Dictionary<long, MpS_Equip> StoreEquips = new();
    [Key(90)] public List<int> CompletedRaids = new();
    [Key(91)] public Dictionary<int, MpS_Boss> Bosses = new();
    [Key(92)] public DateTime NextSchoolBattleTime;
    [Key(93)] public int StudyPoint;
    /// <summary>
    /// The last key. A field added after it takes 95 and leaves the others in place.
    /// </summary>
    [Key(94)] public Dictionary<int, MpS_CustomSkill> CustomSkills = new();
}
