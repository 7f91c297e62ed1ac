using static HandlerSteps;

/// <summary>The steps the battle start and end replies share.</summary>
internal static class BattleSteps
{
    public static void Energy(int curr, DateTime time) => Role.ChangeEnergy(curr, 0, time);

    public static void Create(EBattleType type, StreamMsg r, int copyId, int seed, string token)
        => BattleManagerBase.CreateBattle(type, r, copyId, seed, token);

    /// <summary>Gold and cultivation as the server counts them, no gain toasts.</summary>
    public static void GoldRepair(int gold, int repair, int lv, int exp)
    {
        var role = Role;
        role.ChangeGold(gold, 0);
        role.AddRepair(repair, 0, lv, exp);
    }

    /// <summary>A win's gold, cultivation and bag changes, in this order.</summary>
    public static void Won(int gold, int repair, int lv, int exp, List<S_BagItem> addItems, List<S_Equip> addEquips, List<S_BagItem> updateItems)
    {
        GoldRepair(gold, repair, lv, exp);
        BagTriple(addItems, addEquips, updateItems);
    }

    public static void Hp(float hp) => Model<HeroModel>().ChangeHp(hp, 0);

    /// <summary>The hit points after the battle, then the record to the battle.</summary>
    public static void HpAndAccount(float hp, StreamMsg r)
    {
        Hp(hp);
        Account(r);
    }

    public static void BackBorn() => Map.BackBornPos();

    /// <summary>The end reply to the running battle, or to the bare manager the registry then holds.</summary>
    public static void Account(StreamMsg r)
    {
        CallTrace.Op("BattleManagerBase.Account", r.GetType().Name);
        BareBattleManager.Get().Account(r);
    }

    public static void Close<T>() where T : UIBase => SafeLookup.Screen<T>()?.CloseWindow();
}

/// <summary>1601: a tower level's battle.</summary>
public sealed class Act_BattleLevelStart : INetAction
{
    public int MsgId => S2c_BattleLevelStart.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleLevelStart();
        r.Unpack(msg);
        BattleSteps.Energy(r.currEnergy, r.calEnergyTime);
        BattleSteps.Create(EBattleType.level, r, r.copyId, r.randSeed, r.battleToken);
        return true;
    }
}

/// <summary>1603: a ranked duel.</summary>
public sealed class Act_BattlePvpStart : INetAction
{
    public int MsgId => S2c_BattlePvpStart.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattlePvpStart();
        r.Unpack(msg);
        Model<RankModel>().ChangePvpData(r.pvpCount, r.pvpTime);
        BattleSteps.Create(EBattleType.pvp, r, r.copyId, r.randSeed, r.battleToken);
        return true;
    }
}

/// <summary>1605: a monster of the map.</summary>
public sealed class Act_BattleMonsterStart : INetAction
{
    public int MsgId => S2c_BattleMonsterStart.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleMonsterStart();
        r.Unpack(msg);
        BattleSteps.Create(EBattleType.monster, r, r.copyId, r.randSeed, r.battleToken);
        return true;
    }
}

/// <summary>1607: sparring with a character.</summary>
public sealed class Act_BattleNpcStart : INetAction
{
    public int MsgId => S2c_BattleNpcStart.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleNpcStart();
        r.Unpack(msg);
        BattleSteps.Energy(r.currEnergy, r.calEnergyTime);
        BattleSteps.Create(EBattleType.qiecuo, r, r.copyId, r.randSeed, r.battleToken);
        return true;
    }
}

/// <summary>1609: a fight to kill a character.</summary>
public sealed class Act_BattleKillNpcStart : INetAction
{
    public int MsgId => S2c_BattleKillNpcStart.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleKillNpcStart();
        r.Unpack(msg);
        BattleSteps.Energy(r.currEnergy, r.calEnergyTime);
        BattleSteps.Create(EBattleType.juedou, r, r.copyId, r.randSeed, r.battleToken);
        return true;
    }
}

/// <summary>1611: a task's battle.</summary>
public sealed class Act_BattleTaskStart : INetAction
{
    public int MsgId => S2c_BattleTaskStart.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleTaskStart();
        r.Unpack(msg);
        BattleSteps.Energy(r.currEnergy, r.calEnergyTime);
        BattleSteps.Create(EBattleType.task, r, r.copyId, r.randSeed, r.battleToken);
        return true;
    }
}

/// <summary>1613: a raid monster.</summary>
public sealed class Act_BattleRaidMonsterStart : INetAction
{
    public int MsgId => S2c_BattleRaidStart.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleRaidStart();
        r.Unpack(msg);
        BattleSteps.Create(EBattleType.raid, r, r.copyId, r.randSeed, r.battleToken);
        return true;
    }
}

/// <summary>1615: an attack on another player; a plot spends its item.</summary>
public sealed class Act_BattleHateStart : INetAction
{
    public int MsgId => S2c_BattleHateStart.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleHateStart();
        r.Unpack(msg);
        BattleSteps.Energy(r.energy, r.calEnergyTime);
        if (r.isPlot) Model<BagModel>().UpdateItems(r.updateItems);
        BattleSteps.Create(EBattleType.hate, r, r.copyId, r.randSeed, r.battleToken);
        BattleSteps.Close<UIObserver>();
        BattleSteps.Close<UIHate>();
        return true;
    }
}

/// <summary>1617: a school hall challenge.</summary>
public sealed class Act_BattleTiGuanStart : INetAction
{
    public int MsgId => S2c_BattleTiGuanStart.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleTiGuanStart();
        r.Unpack(msg);
        BattleSteps.Energy(r.currEnergy, r.calEnergyTime);
        BattleSteps.Create(EBattleType.tiguan, r, r.copyId, r.randSeed, r.battleToken);
        BattleSteps.Close<UITiGuan>();
        return true;
    }
}

/// <summary>1619: a boss; its map item takes the death time first.</summary>
public sealed class Act_BattleBossStart : INetAction
{
    public int MsgId => S2c_BattleBossStart.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleBossStart();
        r.Unpack(msg);
        ToMap(r);
        BattleSteps.Energy(r.energy, r.calEnergyTime);
        Model<NpcModel>().SetBossBattleCount(r.bossId, r.battleCount, r.battleTime);
        BattleSteps.Create(EBattleType.boss, r, r.copyId, r.randSeed, r.battleToken);
        return true;
    }
}

/// <summary>1621: a shared raid monster; one no longer alive starts nothing, silently.</summary>
public sealed class Act_BattleMulRaidMonsterStart : INetAction
{
    public int MsgId => S2c_BattleMulRaidStart.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleMulRaidStart();
        r.Unpack(msg);
        if (r.monsterLife) BattleSteps.Create(EBattleType.mulRaid, r, r.copyId, r.randSeed, r.battleToken);
        // No battle: the monsters must not stay locked until the next map switch.
        else MapManager.IsLockMonsterBattle = false;
        return true;
    }
}

/// <summary>1623: a school-war fight.</summary>
public sealed class Act_BattleSchoolWarStart : INetAction
{
    public int MsgId => S2c_BattleSchoolWarStart.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleSchoolWarStart();
        r.Unpack(msg);
        BattleSteps.Energy(r.currEnergy, r.calEnergyTime);
        BattleSteps.Create(EBattleType.xuanzhan, r, r.copyId, r.randSeed, r.battleToken);
        return true;
    }
}

/// <summary>3004: a school war declared; only the declaration screen closes.</summary>
public sealed class Act_BattlePartyStart : INetAction
{
    public int MsgId => S2c_SchoolWar.Id;

    public bool TakeAction(MsgPacket msg)
    {
        BattleSteps.Close<UIXuanZhan>();
        return true;
    }
}

/// <summary>1602: a tower level's end; the level is stored before the rewards.</summary>
public sealed class Act_BattleLevelEnd : INetAction
{
    public int MsgId => S2c_BattleLevelEnd.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleLevelEnd();
        r.Unpack(msg);
        if (r.success)
        {
            Role.ChangeLayer(r.currLevelId);
            BattleSteps.Won(r.currGold, r.currRepair, r.lv, r.exp, r.addItems, r.addEquips, r.updateItems);
        }
        BattleSteps.HpAndAccount(r.currHp, r);
        return true;
    }
}

/// <summary>1604: a ranked duel's end; the points change whatever the outcome, the hit points never.</summary>
public sealed class Act_BattlePvplEnd : INetAction
{
    public int MsgId => S2c_BattlePvpEnd.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattlePvpEnd();
        r.Unpack(msg);
        if (r.success) BattleSteps.GoldRepair(r.currGold, r.currRepair, r.lv, r.exp);
        Model<RankModel>().LjPoint = r.currLjPoint;
        CallTrace.Op("RankModel.LjPoint", r.currLjPoint);
        BattleSteps.Account(r);
        return true;
    }
}

/// <summary>1606: a map monster's end; a loss sends the hero back to the born position.</summary>
public sealed class Act_BattleMonsterEnd : INetAction
{
    public int MsgId => S2c_BattleMonsterEnd.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleMonsterEnd();
        r.Unpack(msg);
        if (r.success)
        {
            Model<MapModel>().KillMonster(r.mapId, r.monsterid, r.monsterDieTime);
            BattleSteps.Won(r.currGold, r.currRepair, r.lv, r.exp, r.addItems, r.addEquips, r.updateItems);
        }
        else BattleSteps.BackBorn();
        BattleSteps.HpAndAccount(r.currHp, r);
        ToMap(r);
        return true;
    }
}

/// <summary>1608: sparring's end.</summary>
public sealed class Act_BattleNpcEnd : INetAction
{
    public int MsgId => S2c_BattleNpcEnd.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleNpcEnd();
        r.Unpack(msg);
        if (r.success) BattleSteps.Won(r.currGold, r.currRepair, r.lv, r.exp, r.addItems, r.addEquips, r.updateItems);
        BattleSteps.HpAndAccount(r.currHp, r);
        return true;
    }
}

/// <summary>1610: a kill fight's end: justice, the character's death and friendships, then the map hears it.</summary>
public sealed class Act_BattleKillNpcEnd : INetAction
{
    public int MsgId => S2c_BattleKillNpcEnd.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleKillNpcEnd();
        r.Unpack(msg);
        if (r.success)
        {
            BattleSteps.GoldRepair(r.currGold, r.currRepair, r.lv, r.exp);
            Role.ChangeJustice(r.currJustice);
            BagTriple(r.addItems, r.addEquips, r.updateItems);
            var npcs = Model<NpcModel>();
            npcs.SetNpcDieTime(r.npctempid, r.npcDieTime);
            npcs.SetNpcsFriend(r.npcfriends);
            ToMap(r);
        }
        BattleSteps.HpAndAccount(r.currHp, r);
        return true;
    }
}

/// <summary>1612: a task battle's end.</summary>
public sealed class Act_BattleTaskEnd : INetAction
{
    public int MsgId => S2c_BattleTaskEnd.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleTaskEnd();
        r.Unpack(msg);
        if (r.success) BattleSteps.Won(r.currGold, r.currRepair, r.lv, r.exp, r.addItems, r.addEquips, r.updateItems);
        BattleSteps.HpAndAccount(r.currHp, r);
        return true;
    }
}

/// <summary>1614: a raid monster's end; the map and then the raid screens hear it.</summary>
public sealed class Act_BattleRaidMonsterEnd : INetAction
{
    public int MsgId => S2c_BattleRaidEnd.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleRaidEnd();
        r.Unpack(msg);
        if (r.success)
        {
            BattleSteps.Won(r.currGold, r.currRepair, r.lv, r.exp, r.addItems, r.addEquips, r.updateItems);
            Model<RaidModel>().KillRaidMonster(r.monsterid, r.RaidProccess);
        }
        else BattleSteps.BackBorn();
        BattleSteps.HpAndAccount(r.currHp, r);
        ToMap(r);
        ToUi(r);
        return true;
    }
}

/// <summary>1616: an attack's end: revenge takes the target off the hate list, a plain attack counts the kill.</summary>
public sealed class Act_BattleHateEnd : INetAction
{
    public int MsgId => S2c_BattleHateEnd.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleHateEnd();
        r.Unpack(msg);
        if (r.success)
        {
            BattleSteps.Won(r.currGold, r.currRepair, r.lv, r.exp, r.addItems, r.addEquips, r.updateItems);
            var hate = Model<HateModel>();
            if (r.hateType != 0)
            {
                hate.HatePlayers.Remove(r.targetRoleId);
                CallTrace.Op("HateModel.HatePlayers.Remove", r.targetRoleId);
                ToPlayers(r);
            }
            else
            {
                Role.ChangeJustice(r.Justice);
                hate.ChangeKill(r.targetRoleId, r.killCount, r.killTime);
            }
        }
        BattleSteps.Account(r);
        return true;
    }
}

/// <summary>1618: a hall challenge's end.</summary>
public sealed class Act_BattleTiGuanEnd : INetAction
{
    public int MsgId => S2c_BattleTiGuanEnd.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleTiGuanEnd();
        r.Unpack(msg);
        if (r.success)
        {
            BattleSteps.Won(r.currGold, r.currRepair, r.lv, r.exp, r.addItems, r.addEquips, r.updateItems);
            Model<RankModel>().SetTiGuanRecord(r.schoolid, r.tiGuanTime);
            CallTrace.Op("RankModel.SetTiGuanRecord", r.schoolid, r.tiGuanTime);
        }
        BattleSteps.Account(r);
        return true;
    }
}

/// <summary>
/// 1620: a boss fight's end, with no outcome: a boss of the world map sends the hero back to the born position,
/// won or lost; the record reaches a battle manager only when one is registered.
/// </summary>
public sealed class Act_BattleBossEnd : INetAction
{
    public const int WorldMapBoss = 5;

    public int MsgId => S2c_BattleBossEnd.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleBossEnd();
        r.Unpack(msg);
        var row = SafeLookup.Row<NpcTemplate>(r.bossId);
        if (row?.NpcType == WorldMapBoss) BattleSteps.BackBorn();
        BattleSteps.Hp(r.currHp);
        if (MsgCenter.Instance.GetManager(BattleManagerBase.RegistryName) is BattleManagerBase mgr)
        {
            CallTrace.Op("BattleManagerBase.Account", r.GetType().Name);
            mgr.Account(r);
        }
        ToMap(r);
        return true;
    }
}

/// <summary>1622: a shared raid monster's end; the raid screens hear it.</summary>
public sealed class Act_BattleMulRaidMonsterEnd : INetAction
{
    public int MsgId => S2c_BattleMulRaidEnd.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleMulRaidEnd();
        r.Unpack(msg);
        if (r.success)
        {
            BattleSteps.Won(r.currGold, r.currRepair, r.lv, r.exp, r.addItems, r.addEquips, r.updateItems);
            Model<RaidModel>().SetRaidProccess(r.RaidProccess);
        }
        else BattleSteps.BackBorn();
        BattleSteps.HpAndAccount(r.currHp, r);
        ToUi(r);
        return true;
    }
}

/// <summary>1624: a school-war fight's end; the next fight's time is set whatever the outcome.</summary>
public sealed class Act_BattleSchoolWarEnd : INetAction
{
    public int MsgId => S2c_BattleSchoolWarEnd.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BattleSchoolWarEnd();
        r.Unpack(msg);
        if (r.success)
        {
            BattleSteps.GoldRepair(r.currGold, r.currRepair, r.lv, r.exp);
            Role.ChangeSchoolCredit(r.currSchoolCriet, 0);
        }
        BattleSteps.HpAndAccount(r.currHp, r);
        Model<HateModel>().SetNextSchoolBattleTime(r.nextSchoolBattleTime);
        CallTrace.Op("HateModel.SetNextSchoolBattleTime", r.nextSchoolBattleTime);
        return true;
    }
}
