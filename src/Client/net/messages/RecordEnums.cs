namespace MsgDefine;

/// <summary>The <c>channel</c> values of chat lines.</summary>
public enum EChatChannel
{
    map = 0,
    shcool = 1,
    world = 2,
    chuanyin = 3,
    max = 4,
}

/// <summary>The <c>state</c> of another player on the map.</summary>
public enum EPlayerState
{
    idle = 0,
    move = 1,
    battle = 2,
}

/// <summary>Kinds of battle; each has its own start and end messages.</summary>
public enum EBattleType
{
    qiecuo = 0,
    juedou = 1,
    level = 2,
    task = 3,
    monster = 4,
    pvp = 5,
    raid = 6,
    hate = 7,
    tiguan = 8,
    boss = 9,
    mulRaid = 10,
    xuanzhan = 11,
}

/// <summary>The base id of each message domain.</summary>
public static class dto_model_id
{
    public const int acccount_id = 1000;
    public const int player_id = 1200;
    public const int role_id = 1300;
    public const int item_id = 1400;
    public const int task_id = 1500;
    public const int battle_id = 1600;
    public const int email_id = 1700;
    public const int shop_id = 1800;
    public const int hero_id = 1900;
    public const int equip_id = 2000;
    public const int travel_id = 2100;
    public const int rank_id = 2200;
    public const int sign_id = 2300;
    public const int excharge_id = 2400;
    public const int map_id = 2500;
    public const int raid_id = 2600;
    public const int move_id = 2700;
    public const int chat_id = 2800;
    public const int hate_id = 2900;
    public const int school_id = 3000;
    public const int store_id = 3100;
}
