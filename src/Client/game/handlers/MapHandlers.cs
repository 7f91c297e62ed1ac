using System.Numerics;
using static HandlerSteps;

/// <summary>2501: a chest opened: the bag triple, the chest marked, then the map's items hear it. No toast.</summary>
public sealed class Act_MapOpnBox : INetAction
{
    public int MsgId => S2c_MapOpenBox.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapOpenBox();
        r.Unpack(msg);
        BagTriple(r.addItems, r.addEquips, r.updateItems);
        Model<MapModel>().OpenBox(r.mapid, r.boxid, r.isRandomItem);
        ToMap(r);
        return true;
    }
}

/// <summary>2502: an exploration, found or not; the sound plays either way on the message centre's object.</summary>
public sealed class Act_MapExplore : INetAction
{
    public const string Sound = "sd_explorerover";

    public int MsgId => S2c_MapExplore.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapExplore();
        r.Unpack(msg);
        Role.ChangeEnergy(r.currEnergy, -r.consumeEnergy, r.calEnergyTime);
        if (r.success)
        {
            BagTriple(r.addItems, r.addEquips, r.updateItems);
            Model<MapModel>().ExploreFinish(r.mapid, r.exploreid, r.isRandom);
            ToMap(r);
        }
        else Role.ChangeGold(r.currgold, r.addgold);
        Mgrs.AudioMgr.PlaySound(MsgCenter.Instance.Owner, Sound);
        return true;
    }
}

/// <summary>2503: a gathering: the server's count, the energy, the items on success; the map hears it always.</summary>
public sealed class Act_MapCollection : INetAction
{
    public int MsgId => S2c_MapCollection.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapCollection();
        r.Unpack(msg);
        Model<MapModel>().Collection(r.mapid, r.collectionId, r.collectionCount, r.collectionTime);
        Role.ChangeEnergy(r.currEnergy, -r.consumeEnergy, r.calEnergyTime);
        if (r.success)
        {
            var bag = Model<BagModel>();
            bag.AddItems(r.addItems);
            bag.UpdateItems(r.updateItems);
        }
        ToMap(r);
        return true;
    }
}

/// <summary>2504: a portal: the map id, then the switch to the reply's position; a map without a row or a point that is not a number refuses it whole.</summary>
public sealed class Act_MapTranslate : INetAction
{
    public int MsgId => S2c_MapTranslate.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapTranslate();
        r.Unpack(msg);
        if (!MapManager.CanSwitchTo(r.mapid, new Vector2(r.posX, r.posY), "portal reply " + MsgId)) return true;
        MapModel.CityId = r.mapid;
        SwitchMap(r.mapid, false, r.posX, r.posY);
        return true;
    }
}

/// <summary>2505: a gift to a character.</summary>
public sealed class Act_MapGifts : INetAction
{
    public int MsgId => S2c_MapGifts.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapGifts();
        r.Unpack(msg);
        Model<BagModel>().UpdateItems(r.updateItems);
        Model<NpcModel>().SetNpcFriend(r.npcid, r.friend);
        ToMap(r);
        return true;
    }
}

/// <summary>2507: a character brought back to life for ingots.</summary>
public sealed class Act_MapRelifeNpc : INetAction
{
    public const string Text = "失去<color=#00ff00>{0}</color>元宝";

    public int MsgId => S2c_MapRelifeNpc.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapRelifeNpc();
        r.Unpack(msg);
        Role.ChangeStone(r.currstone, 0);
        UIToast.CreateHUD(Format(Text, r.consumeStone));
        Model<NpcModel>().SetNpcDieTime(r.npcid, r.dieTime);
        ToMap(r);
        return true;
    }
}

/// <summary>2508: joining a school.</summary>
public sealed class Act_MapBaishi : INetAction
{
    public const string Text = "您加入<color=#00ff00>{0}</color>,跨出了新的一步。";

    public int MsgId => S2c_MapBaishi.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapBaishi();
        r.Unpack(msg);
        Model<NpcModel>().SetNpcsFriend(r.updateNpcsFirend);
        var role = Role;
        role.ChangeSchool(r.schoolid);
        role.ChangeEnemySchoolId(r.enemySchoolId);
        ToastRow<SchoolTemplate>(r.schoolid, row => Format(Text, row.Name));
        ToMap(r);
        ToPlayers(r);
        return true;
    }
}

/// <summary>2509: leaving a school as a master's graduate.</summary>
public sealed class Act_MapChushi : INetAction
{
    public const string Text = "艺成下山，再起风云";

    public int MsgId => S2c_MapChushi.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapChushi();
        r.Unpack(msg);
        Model<NpcModel>().SetNpcsFriend(r.updateNpcsFirend);
        var role = Role;
        role.ChangeSchool(r.schoolid);
        role.ChangeSchoolCredit(r.schoolCredit, 0);
        role.ChangeEnemySchoolId(0);
        UIToast.CreateHUD(Text);
        ToMap(r);
        ToPlayers(r);
        return true;
    }
}

/// <summary>2510: sparring practice with a character.</summary>
public sealed class Act_MapLiangong : INetAction
{
    public const string Text = "<color=#00ff00>{0}</color>被您狠狠教导了一番";
    public const string Sound = "sd_trainover";

    public int MsgId => S2c_MapLiangong.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapLiangong();
        r.Unpack(msg);
        ToastRow<NpcTemplate>(r.npcid, row => Format(Text, row.Name));
        PlayOnOwnObject("trainSound", Sound);
        return true;
    }
}

/// <summary>2511: water drawn from the well; nothing is decoded.</summary>
public sealed class Act_MapDashui : INetAction
{
    public const string Text = "您打到一桶清甜的井水";
    public const string Sound = "sd_waterover";

    public int MsgId => S2c_MapDashui.Id;

    public bool TakeAction(MsgPacket msg)
    {
        UIToast.CreateHUD(Text);
        PlayOnOwnObject("waterSound", Sound);
        return true;
    }
}

/// <summary>2512: silver given away.</summary>
public sealed class Act_MapGiveGold : INetAction
{
    public const string Text = "失去<color=#00ff00>{0}</color>银两";

    public int MsgId => S2c_MapGiveGold.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapGiveGold();
        r.Unpack(msg);
        Role.ChangeGold(r.currGold, 0);
        UIToast.CreateHUD(Format(Text, r.consumeGold));
        return true;
    }
}

/// <summary>2513: a trade with a character's shop.</summary>
public sealed class Act_MapTrade : INetAction
{
    public int MsgId => S2c_MapTrade.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapTrade();
        r.Unpack(msg);
        var role = Role;
        role.ChangeGold(r.currGold, 0);
        role.ChangeStone(r.currStone, 0);
        role.ChangeSchoolCredit(r.currSchoolCriet, 0);
        BagTriple(r.addItems, r.addequips, r.updateItems);
        ToBus(r);
        return true;
    }
}

/// <summary>
/// 2514: a paid change of map; the map screen that asked switches on it, and with none open the loaded map follows
/// here. A raid left this way is not completed. A target without its map row is refused whole.
/// </summary>
public sealed class Act_MapChangeMap : INetAction
{
    public int MsgId => S2c_MapChangeMap.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapChangeMap();
        r.Unpack(msg);
        if (!MapManager.CanSwitchTo(r.targetMapId, Vector2.Zero, "travel reply")) return true;
        Role.ChangeGold(r.currGold, 0);
        MapModel.CityId = r.targetMapId;
        Model<RaidModel>().ClearRaid();
        ToUi(r);
        if (MapManager.Template is { } loaded && loaded.ID != MapModel.CityId) Map.SwitchMap(MapModel.CityId, false, Vector2.Zero);
        return true;
    }
}

/// <summary>2516: expelled from the school; the reason is toasted as the server sent it.</summary>
public sealed class Act_MapOutSchool : INetAction
{
    public int MsgId => S2c_MapOutShcool.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapOutShcool();
        r.Unpack(msg);
        Model<NpcModel>().SetNpcsFriend(r.updateNpcsFirend);
        var role = Role;
        role.ChangeSchool(r.schoolid);
        role.ChangeSchoolCredit(r.schoolCredit, 0);
        UIToast.CreateHUD(r.outRenson);
        ToPlayers(r);
        return true;
    }
}

/// <summary>2517: a world boss died; the map's items hear it.</summary>
public sealed class Act_MapBossDie : INetAction
{
    public int MsgId => S2c_BossDie.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_BossDie();
        r.Unpack(msg);
        ToMap(r);
        return true;
    }
}

/// <summary>2518: the world bosses' death times.</summary>
public sealed class Act_MapInitBoss : INetAction
{
    public int MsgId => S2c_MapInitBoss.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapInitBoss();
        r.Unpack(msg);
        ToMap(r);
        return true;
    }
}

/// <summary>2519: today's random chests and exploration points of a map.</summary>
public sealed class Act_MapRandomItems : INetAction
{
    public int MsgId => S2c_MapRandElements.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapRandElements();
        r.Unpack(msg);
        Model<MapModel>().SetMap(r.mapid, r.randBoxes, r.randExplores);
        ToMap(r);
        return true;
    }
}

/// <summary>2520: a paid rest back to full health.</summary>
public sealed class Act_MapRestHp : INetAction
{
    public const string Text = "您失去<color=#00ff00>{0}银两</color>";

    public int MsgId => S2c_MapRestHp.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapRestHp();
        r.Unpack(msg);
        Role.ChangeGold(r.currgold, 0);
        Model<HeroModel>().ChangeHp(r.currhp, 0);
        UIToast.CreateHUD(Format(Text, r.loseGold));
        Hero.ResetHp();
        return true;
    }
}
