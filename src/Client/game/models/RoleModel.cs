/// <summary>The role's own state: money, cultivation, power state, energy, school, justice, name and server times.</summary>
public partial class RoleModel : ModelBase
{
    public DateTime ServerTime;
    public int ServerId;
    public DateTime LastGameTime;
    public string LastRoleId = "";
    public int BornType;
    public int Gold;
    public int Stone;
    public string NickName = "";
    public int Sex;
    public int Energy;
    public DateTime CalEnergyTime;
    public int SchoolId;
    public int EnemySchoolId;
    public int SchoolCredit;
    public int Justice;
    public int Repair;
    public int Lv;
    public int Exp;
    public int LevelId;
    public DateTime CreateTime;

    /// <summary>Seconds per regained energy point; 0 regains nothing.</summary>
    public int perSeconds;

    public override void Recevie(IMsg msg)
    {
        if (msg.MsgId != S2c_GameData.Id) return;
        var data = (S2c_GameData)msg;
        if (DayWatcher.SetStarTime(data.ServerTime)) ServerTime = data.ServerTime;
        ServerId = data.ServerId;
        LastGameTime = data.LastGameTime;
        LastRoleId = data.LastRoleId;
        PlayerId = data.PlayerId;
        Gold = data.Gold;
        Stone = data.Stone;
        NickName = data.NickName;
        Sex = data.Sex;
        Energy = data.Energy;
        CalEnergyTime = data.CalEnergyTime;
        SchoolId = data.SchoolId;
        SchoolCredit = data.SchoolCredit;
        Justice = data.Justice;
        Repair = data.Repair;
        Lv = data.Lv;
        Exp = data.Exp;
        BornType = data.BornType;
        GameTemp = Mgrs.TableMgr.Get<GameTemplate>(1);
        if (GameTemp == null) Log.Warn("GameTemplate id not found id=1");
        perSeconds = GameTemp?.EnergyRegainSeconds ?? 0;
        LevelId = data.LevelId;
        RoleId = data.RoleId;
        CreateTime = data.CreateTime;
        EnemySchoolId = data.EnemySchoolId;
        SafeLookup.Screen<UIMask>()?.OpenWindow(null);
    }

    /// <summary>The current energy, regained with time up to the maximum, and the maximum.</summary>
    public void GetEnergy(out int curr, out int max)
    {
        max = GameTemp?.MaxEnergy ?? 0;
        curr = MathHelper.SpiritCal(perSeconds, max, Energy, CalEnergyTime);
    }

    public int GetEnergy()
    {
        GetEnergy(out var curr, out _);
        return curr;
    }

    /// <summary>The row of the role's power state; none when the table has no such row.</summary>
    public PowerStateTemplate? GetPowerState() => Mgrs.TableMgr.Get<PowerStateTemplate>(Lv);

    /// <summary>The first role row of the role's origin and sex; none when there is none.</summary>
    public RoleTemplate? RoleTemp => Mgrs.TableMgr.Find(RoleTemplate.ByBornSex, (BornType, Sex));
}
