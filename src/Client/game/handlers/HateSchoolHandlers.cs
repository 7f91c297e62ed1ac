using static HandlerSteps;

/// <summary>2901: killed by a player: the losses, the killer on the hate list, the hit points, the effect on a shown hero.</summary>
public sealed class Act_HateLose : INetAction
{
    public int MsgId => S2c_HateBekillLose.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_HateBekillLose();
        r.Unpack(msg);
        var role = Role;
        role.ChangeGold(r.currGold, 0);
        role.ChangeRepair(r.currRepair);
        Model<HateModel>().AddHatePlayer(r.killerRoleId);
        Model<HeroModel>().ChangeHp(r.currHp, 0);
        var hero = MapManager.MainHero;
        if (hero != null && hero.Owner.ActiveInHierarchy) hero.PlayKillEffect(r.killHp);
        ToPlayers(r);
        return true;
    }
}

/// <summary>2902: the hate list; the hub shows it.</summary>
public sealed class Act_GetHateList : INetAction
{
    public int MsgId => S2c_HatePlayerList.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_HatePlayerList();
        r.Unpack(msg);
        ToUi(r);
        return true;
    }
}

/// <summary>3001: a school's first disciple, for the figure on the map.</summary>
public sealed class Act_GetFirstStudent : INetAction
{
    public int MsgId => S2c_School_FirstStudent.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_School_FirstStudent();
        r.Unpack(msg);
        ToBus(r);
        return true;
    }
}

/// <summary>3002: a hall's disciples open the hall challenge.</summary>
public sealed class Act_GetTiGuanList : INetAction
{
    public int MsgId => S2c_SchoolTiguanStudents.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_SchoolTiguanStudents();
        r.Unpack(msg);
        SafeLookup.OpenScreen<UITiGuan>(r);
        return true;
    }
}

/// <summary>3003: the schools that can be declared on open the declaration screen.</summary>
public sealed class Act_GetWarSchoolList : INetAction
{
    public int MsgId => S2c_SchoolGetCanWarSchools.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_SchoolGetCanWarSchools();
        r.Unpack(msg);
        SafeLookup.OpenScreen<UIXuanZhan>(r);
        return true;
    }
}

/// <summary>3005: the school at war with the role's changed; the other avatars look again.</summary>
public sealed class Act_SchoolUpdateEnemySchoolId : INetAction
{
    public int MsgId => S2c_SchoolUpdateWar.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_SchoolUpdateWar();
        r.Unpack(msg);
        Role.ChangeEnemySchoolId(r.enemySchoolId);
        ToPlayers(r);
        return true;
    }
}

/// <summary>3006: the running school wars open their list.</summary>
public sealed class Act_GetWarsList : INetAction
{
    public int MsgId => S2c_SchoolWars.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_SchoolWars();
        r.Unpack(msg);
        SafeLookup.OpenScreen<UIPartyBattle>(r);
        return true;
    }
}
