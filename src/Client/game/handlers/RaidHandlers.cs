using System.Numerics;
using static HandlerSteps;

/// <summary>2601: a raid entered: to its map's birth point at once; a map without a row refuses it whole.</summary>
public sealed class Act_EnterRaid : INetAction
{
    public int MsgId => S2c_EnterRaid.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_EnterRaid();
        r.Unpack(msg);
        if (!MapManager.CanSwitchTo(r.mapid, Vector2.Zero, "raid entry reply " + MsgId)) return true;
        MapModel.CityId = r.mapid;
        Model<RaidModel>().EnterRaid(r.raidId, 0, r.dayCount, r.enterTime);
        Role.ChangeEnergy(r.currEnergy, -r.consumeEnergy, r.calEnergyTime);
        SwitchMap(r.mapid, false, 0, 0);
        return true;
    }
}

/// <summary>
/// 2602: a raid finished: the gains, the return map and position kept, then the result screen, which moves the
/// hero when it closes. The screen names the raid just left, though the model no longer does. A return map without
/// a row or a return point that is not a number refuses it whole.
/// </summary>
public sealed class Act_RaidFinish : INetAction
{
    public int MsgId => S2c_FinishRaid.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_FinishRaid();
        r.Unpack(msg);
        if (!MapManager.CanSwitchTo(r.mapId, new Vector2(r.posX, r.posY), "raid finish reply " + MsgId)) return true;
        var role = Role;
        role.ChangeGold(r.currGold, 0);
        role.ChangeJustice(r.currJustice);
        role.ChangeStone(r.currStone, 0);
        role.AddRepair(r.currRepair, 0, r.lv, r.exp);
        BagTriple(r.addItems, r.addEquips, r.updateItems);
        var raid = Model<RaidModel>();
        var raidId = raid.RaidId;
        MapModel.CityId = r.mapId;
        raid.LastPosX = r.posX;
        raid.LastPosY = r.posY;
        raid.FinishRaid();
        UIRaidOver.Show(r, raidId, sweep: false);
        return true;
    }
}

/// <summary>2603: the monsters of a multi-player raid map.</summary>
public sealed class Act_RaidInitMonster : INetAction
{
    public int MsgId => S2c_RaidInitMonsters.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_RaidInitMonsters();
        r.Unpack(msg);
        Map.CreateMonster(r.monsters);
        return true;
    }
}

/// <summary>2604: one monster of a multi-player raid map replaced by another.</summary>
public sealed class Act_RaidUpdateMonster : INetAction
{
    public int MsgId => S2c_RaidUpdateMonster.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_RaidUpdateMonster();
        r.Unpack(msg);
        Map.UpdateMonster(r.removeMonster, r.addMonsterPointId, r.addMonsterId);
        return true;
    }
}

/// <summary>2605: a completed raid swept without entering it; the hero stays where it is.</summary>
public sealed class Act_SweepRaid : INetAction
{
    public int MsgId => S2c_SweepRaid.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_SweepRaid();
        r.Unpack(msg);
        Model<RaidModel>().SweepRaid(r.raidId, r.dayCount, r.enterTime);
        var role = Role;
        role.ChangeEnergy(r.currEnergy, -r.consumeEnergy, r.calEnergyTime);
        role.ChangeGold(r.currGold, 0);
        role.ChangeJustice(r.currJustice);
        role.ChangeStone(r.currStone, 0);
        role.AddRepair(r.currRepair, 0, r.lv, r.exp);
        BagTriple(r.addItems, r.addEquips, r.updateItems);
        SafeLookup.Screen<UIRaidEnter>()?.CloseWindow();
        UIRaidOver.Show(r, r.raidId, sweep: true);
        return true;
    }
}
