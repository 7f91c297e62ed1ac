/*
 * Moves a broad snapshot of player state, from currencies and equipment to tasks, raids and
 * storage, through a stream as one message. The values sit in public fields; Sn pushes them into a
 * MsgSn in a fixed sequence and Usn pulls them out of a MsgUsn in the same sequence. WriteMsgId
 * sets the inherited _msgId, apart from the body. The two chains put no field names or tags
 * between the values, so together they are the format, and an edit to one has to be mirrored in
 * the other.
 */
namespace MsgDefine;

/// <summary>
/// Writes are unconditional: a field nobody assigned still goes out with its initial value, so a
/// receiver can't tell "not set" from a real 0 or an empty list. To add a field, declare it, then
/// put its Write and its Read at the same place in both chains. If sender and receiver are built
/// from different field lists, values after the first difference are read from the wrong spot.
/// </summary>
public sealed class S2c_GameData : StreamMsg
{
    /// <summary>
    /// Being const, it can serve as a switch label and is copied into other assemblies when they
    /// compile, so they need rebuilding after e_player_id.gamedata is renumbered.
    /// </summary>
    public const int Id = (int)e_player_id.gamedata;

    public DateTime ServerTime;
    public int ServerId;
    public DateTime LastGameTime;
    /// <summary>
    /// Starts as an empty string, like the other string fields here, so Sn hands Write a non-null
    /// value even when nobody sets it.
    /// </summary>
    public string LastRoleId = "";
    public int BornType;
    public string PlayerId = "";
    public int Gold;
    public int Stone;
    public string NickName = "";
    public int Sex;
    public int Energy;
    public DateTime CalEnergyTime;
    public int SchoolId;
    public int SchoolCredit;
    public int Justice;
    public int Repair;
    public int Lv;
    public int Exp;
    public int LevelId;
    /// <summary>
    /// Collections are created with the message and Usn passes them without ref, so Read can change
    /// their contents but can't swap the instance. Code that took a reference to Equips before Usn
    /// still points at the same dictionary afterwards.
    /// </summary>
    public OrderedDictionary<long, S_Equip> Equips = new();
    /// <summary>
    /// Sent as its own number, not computed from Bags.Count. Nothing in the class keeps the two
    /// equal, so whoever fills the message sets both; StoreCount and Stores work the same way.
    /// </summary>
    public int BagCount;
    public List<S_BagItem> Bags = new();
    public int ExCount;
    public int CityId;
    public OrderedDictionary<int, S_MapList> GotBoxes = new();
    public OrderedDictionary<int, S_MapList> Explores = new();
    public OrderedDictionary<int, S_MapCollection> Collections = new();
    public OrderedDictionary<int, S_MapUIDTime> Monsters = new();
    public int HeroTempId;
    public int TitleId;
    public OrderedDictionary<int, DateTime> Titles = new();
    public float Hp;
    public List<S_I1F1> Attrs = new();
    public List<long> HeroEquips = new();
    public OrderedDictionary<int, S_Skill> Skills = new();
    public OrderedDictionary<int, S_Skill> InSkills = new();
    public List<int> LightSkills = new();
    public OrderedDictionary<int, int> Knowledges = new();
    public List<S_I1I2> LoadSkills = new();
    public List<S_Mail> Emails = new();
    public OrderedDictionary<int, S_Npc> Npcs = new();
    public int TotalRecharge;
    public DateTime LastBuyTime;
    public OrderedDictionary<int, int> GoodsDayCounts = new();
    public OrderedDictionary<int, int> GoodsCounts = new();
    public DateTime VipExpireTime;
    public int DayRecharge;
    public DateTime RechargeTime;
    public List<int> DayAwardIds = new();
    public List<int> TotalAwardIds = new();
    public DateTime GetVipAwardTime;
    public OrderedDictionary<int, S_Task> MainTasks = new();
    public List<int> CompleteMainTasks = new();
    public OrderedDictionary<int, S_Task> DayTasks = new();
    public List<int> CompleteDayTasks = new();
    public OrderedDictionary<int, S_Task> ActivityTasks = new();
    public List<int> CompleteActivityTasks = new();
    /// <summary>
    /// The one DateTime here with an explicit start value; the others begin as DateTime.MinValue.
    /// It goes out as it stands unless the sender assigns another, and Usn overwrites it.
    /// </summary>
    public DateTime LastTaskTime = new DateTime(2016, 1, 1);
    public int TravelId;
    public DateTime StopTravelTime;
    public List<int> CompleteTravels = new();
    public DateTime LastTravelTime;
    public int LjPoint;
    public int LjDayCount;
    public DateTime LjBattleTime;
    public DateTime LjBuyTime;
    public OrderedDictionary<int, DateTime> LjAwards = new();
    public OrderedDictionary<int, string> LjDiaoXiangRanks = new();
    public int SignId;
    public DateTime SignTime;
    public string RoleId = "";
    public DateTime CreateTime;
    public int RaidId;
    public int RaidLastMapId;
    public float LastPosX;
    public float LastPosY;
    public int RaidProccess;
    public List<int> RaidDeadMonsters = new();
    public OrderedDictionary<int, S_Raid> Raids = new();
    public List<string> HatePlayers = new();
    public List<string> HateKillPlayers = new();
    public int HateKillCount;
    public DateTime HateKillTime;
    public OrderedDictionary<int, DateTime> TiGuanRecord = new();
    public int EnemySchoolId;
    public OrderedDictionary<int, S_MapRand> RandExplores = new();
    public OrderedDictionary<int, S_MapRand> RandBoxes = new();
    public int StoreCount;
    public List<S_BagItem> Stores = new();
    /// <summary>
    /// Has the same type as Equips but is a distinct dictionary with a later place in the chains,
    /// so the compiler won't notice if the two are mixed up.
    /// </summary>
    public OrderedDictionary<long, S_Equip> StoreEquips = new();
    public List<int> CompletedRaids = new();
    public OrderedDictionary<int, S_Boss> Bosses = new();
    public DateTime NextSchoolBattleTime;
    public int StudyPoint;
    public OrderedDictionary<int, S_CustomSkill> CustomSkills = new();

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// Each Write returns an object that accepts the next, so the chain runs top to bottom and that
    /// order is the layout. Types alone won't catch a swap: with Gold 100 and Stone 5 written in
    /// this order, a Usn that read Stone first would compile, then end with Stone 100 and Gold 5.
    /// </summary>
    public override void Sn(MsgSn sn) => sn
        .Write(ServerTime)
        .Write(ServerId)
        .Write(LastGameTime)
        .Write(LastRoleId)
        .Write(BornType)
        .Write(PlayerId)
        .Write(Gold)
        .Write(Stone)
        .Write(NickName)
        .Write(Sex)
        .Write(Energy)
        .Write(CalEnergyTime)
        .Write(SchoolId)
        .Write(SchoolCredit)
        .Write(Justice)
        .Write(Repair)
        .Write(Lv)
        .Write(Exp)
        .Write(LevelId)
        .Write(Equips)
        .Write(BagCount)
        .Write(Bags)
        .Write(ExCount)
        .Write(CityId)
        .Write(GotBoxes)
        .Write(Explores)
        .Write(Collections)
        .Write(Monsters)
        .Write(HeroTempId)
        .Write(TitleId)
        .Write(Titles)
        .Write(Hp)
        .Write(Attrs)
        .Write(HeroEquips)
        .Write(Skills)
        .Write(InSkills)
        .Write(LightSkills)
        .Write(Knowledges)
        .Write(LoadSkills)
        .Write(Emails)
        .Write(Npcs)
        .Write(TotalRecharge)
        .Write(LastBuyTime)
        .Write(GoodsDayCounts)
        .Write(GoodsCounts)
        .Write(VipExpireTime)
        .Write(DayRecharge)
        .Write(RechargeTime)
        .Write(DayAwardIds)
        .Write(TotalAwardIds)
        .Write(GetVipAwardTime)
        .Write(MainTasks)
        .Write(CompleteMainTasks)
        .Write(DayTasks)
        .Write(CompleteDayTasks)
        .Write(ActivityTasks)
        .Write(CompleteActivityTasks)
        .Write(LastTaskTime)
        .Write(TravelId)
        .Write(StopTravelTime)
        .Write(CompleteTravels)
        .Write(LastTravelTime)
        .Write(LjPoint)
        .Write(LjDayCount)
        .Write(LjBattleTime)
        .Write(LjBuyTime)
        .Write(LjAwards)
        .Write(LjDiaoXiangRanks)
        .Write(SignId)
        .Write(SignTime)
        .Write(RoleId)
        .Write(CreateTime)
        .Write(RaidId)
        .Write(RaidLastMapId)
        .Write(LastPosX)
        .Write(LastPosY)
        .Write(RaidProccess)
        .Write(RaidDeadMonsters)
        .Write(Raids)
        .Write(HatePlayers)
        .Write(HateKillPlayers)
        .Write(HateKillCount)
        .Write(HateKillTime)
        .Write(TiGuanRecord)
        .Write(EnemySchoolId)
        .Write(RandExplores)
        .Write(RandBoxes)
        .Write(StoreCount)
        .Write(Stores)
        .Write(StoreEquips)
        .Write(CompletedRaids)
        .Write(Bosses)
        .Write(NextSchoolBattleTime)
        .Write(StudyPoint)
        .Write(CustomSkills);

    /// <summary>
    /// Scalars and strings go by ref because Read has to assign a new value to the field;
    /// collections are handed over as they are, to be filled in place. Each step starts where the
    /// previous one stopped, so one missing or mistyped Read spoils the fields after it as well as
    /// its own. If a Read throws midway, the fields before it already hold new values and the later
    /// ones keep their old ones.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn
        .Read(ref ServerTime)
        .Read(ref ServerId)
        .Read(ref LastGameTime)
        .Read(ref LastRoleId)
        .Read(ref BornType)
        .Read(ref PlayerId)
        .Read(ref Gold)
        .Read(ref Stone)
        .Read(ref NickName)
        .Read(ref Sex)
        .Read(ref Energy)
        .Read(ref CalEnergyTime)
        .Read(ref SchoolId)
        .Read(ref SchoolCredit)
        .Read(ref Justice)
        .Read(ref Repair)
        .Read(ref Lv)
        .Read(ref Exp)
        .Read(ref LevelId)
        .Read(Equips)
        .Read(ref BagCount)
        .Read(Bags)
        .Read(ref ExCount)
        .Read(ref CityId)
        .Read(GotBoxes)
        .Read(Explores)
        .Read(Collections)
        .Read(Monsters)
        .Read(ref HeroTempId)
        .Read(ref TitleId)
        .Read(Titles)
        .Read(ref Hp)
        .Read(Attrs)
        .Read(HeroEquips)
        .Read(Skills)
        .Read(InSkills)
        .Read(LightSkills)
        .Read(Knowledges)
        .Read(LoadSkills)
        .Read(Emails)
        .Read(Npcs)
        .Read(ref TotalRecharge)
        .Read(ref LastBuyTime)
        .Read(GoodsDayCounts)
        .Read(GoodsCounts)
        .Read(ref VipExpireTime)
        .Read(ref DayRecharge)
        .Read(ref RechargeTime)
        .Read(DayAwardIds)
        .Read(TotalAwardIds)
        .Read(ref GetVipAwardTime)
        .Read(MainTasks)
        .Read(CompleteMainTasks)
        .Read(DayTasks)
        .Read(CompleteDayTasks)
        .Read(ActivityTasks)
        .Read(CompleteActivityTasks)
        .Read(ref LastTaskTime)
        .Read(ref TravelId)
        .Read(ref StopTravelTime)
        .Read(CompleteTravels)
        .Read(ref LastTravelTime)
        .Read(ref LjPoint)
        .Read(ref LjDayCount)
        .Read(ref LjBattleTime)
        .Read(ref LjBuyTime)
        .Read(LjAwards)
        .Read(LjDiaoXiangRanks)
        .Read(ref SignId)
        .Read(ref SignTime)
        .Read(ref RoleId)
        .Read(ref CreateTime)
        .Read(ref RaidId)
        .Read(ref RaidLastMapId)
        .Read(ref LastPosX)
        .Read(ref LastPosY)
        .Read(ref RaidProccess)
        .Read(RaidDeadMonsters)
        .Read(Raids)
        .Read(HatePlayers)
        .Read(HateKillPlayers)
        .Read(ref HateKillCount)
        .Read(ref HateKillTime)
        .Read(TiGuanRecord)
        .Read(ref EnemySchoolId)
        .Read(RandExplores)
        .Read(RandBoxes)
        .Read(ref StoreCount)
        .Read(Stores)
        .Read(StoreEquips)
        .Read(CompletedRaids)
        .Read(Bosses)
        .Read(ref NextSchoolBattleTime)
        .Read(ref StudyPoint)
        .Read(CustomSkills);
}
