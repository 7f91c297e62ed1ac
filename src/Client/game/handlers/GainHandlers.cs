using static HandlerSteps;

/// <summary>1405: silver gained; the role model toasts a positive amount.</summary>
public sealed class Act_AddGold : INetAction
{
    public int MsgId => S2c_GetGold.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_GetGold();
        r.Unpack(msg);
        Role.ChangeGold(r.currGold, r.addGold);
        return true;
    }
}

/// <summary>1406: ingots gained.</summary>
public sealed class Act_AddStone : INetAction
{
    public int MsgId => S2c_GetStone.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_GetStone();
        r.Unpack(msg);
        Role.ChangeStone(r.currStone, r.addStone);
        return true;
    }
}

/// <summary>1407: cultivation gained, perhaps with a rise of the power state.</summary>
public sealed class Act_AddRepair : INetAction
{
    public int MsgId => S2c_GetRepair.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_GetRepair();
        r.Unpack(msg);
        Role.AddRepair(r.currRepair, r.addRepair, r.newLv, r.newExp);
        return true;
    }
}

/// <summary>1409: the contents of a gift; the gift's own id is not read.</summary>
public sealed class Act_AddGift : INetAction
{
    public int MsgId => S2c_GetItems.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_GetItems();
        r.Unpack(msg);
        BagTriple(r.addItems, r.addEquips, r.updateItems);
        ToUi(r);
        return true;
    }
}

/// <summary>1410: hit points gained.</summary>
public sealed class Act_AddHp : INetAction
{
    public int MsgId => S2c_AddHp.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_AddHp();
        r.Unpack(msg);
        Model<HeroModel>().ChangeHp(r.currhp, r.addhp);
        return true;
    }
}

/// <summary>1411: an attribute point raised.</summary>
public sealed class Act_AddAttr : INetAction
{
    public int MsgId => S2c_AddAttr.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_AddAttr();
        r.Unpack(msg);
        Model<HeroModel>().ChangeAttr(r.attrType, r.currAttr, r.addAttr);
        return true;
    }
}

/// <summary>1412: a martial skill learned from a book; some books change the role's sex.</summary>
public sealed class Act_AddSkill : INetAction
{
    public int MsgId => S2c_AddSkill.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_AddSkill();
        r.Unpack(msg);
        Model<HeroModel>().AddSkill(r.id, r.layerId, r.lv);
        if (r.changeSex) SexChange.Apply(r.sex);
        return true;
    }
}

/// <summary>1413: an inner skill learned; the same sex change as a martial skill.</summary>
public sealed class Act_AddInSkill : INetAction
{
    public int MsgId => S2c_AddInSkill.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_AddInSkill();
        r.Unpack(msg);
        Model<HeroModel>().AddInSkill(r.id, r.layerId, r.lv);
        if (r.changeSex) SexChange.Apply(r.sex);
        return true;
    }
}

/// <summary>The new sex of a skill that demands it, toasted and shown on the avatar.</summary>
internal static class SexChange
{
    public const string Text = "您挥刀自宫，成为一名阉人。";

    public static void Apply(int sex)
    {
        Role.Sex = sex;
        UIToast.CreateHUD(Text, Color.green);
        MapManager.MainHero?.SetSprite();
    }
}

/// <summary>1414: a light-body skill learned.</summary>
public sealed class Act_AddLightSkill : INetAction
{
    public int MsgId => S2c_AddLightSkill.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_AddLightSkill();
        r.Unpack(msg);
        Model<HeroModel>().AddLightSkill(r.id);
        return true;
    }
}

/// <summary>1415: energy gained.</summary>
public sealed class Act_AddEnergy : INetAction
{
    public int MsgId => S2c_AddEnergy.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_AddEnergy();
        r.Unpack(msg);
        Role.ChangeEnergy(r.currenergy, r.addenergy, r.calTime);
        return true;
    }
}

/// <summary>1416: a title gained and worn at once.</summary>
public sealed class Act_AddTitle : INetAction
{
    public const string Text = "获得称号<color=#00ff00>{0}</color>";

    public int MsgId => S2c_AddTitle.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_AddTitle();
        r.Unpack(msg);
        Model<TitleModel>().AddTitle(r.titleId, r.expireTime);
        ToastRow<TitleTemplate>(r.titleId, row => Format(Text, row.Name));
        ToUi(r);
        return true;
    }
}

/// <summary>1417: school contribution gained; the amount is toasted whatever it is.</summary>
public sealed class Act_AddSchoolContribution : INetAction
{
    public const string Text = "获得师门贡献<color=#00ff00>{0}</color>";

    public int MsgId => S2c_AddSchoolContribution.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_AddSchoolContribution();
        r.Unpack(msg);
        Role.SchoolCredit = r.schoolContribution;
        UIToast.CreateHUD(Format(Text, r.addSchoolContribution));
        return true;
    }
}

/// <summary>1418: duel points gained; the amount is toasted whatever it is.</summary>
public sealed class Act_AddLjPoint : INetAction
{
    public const string Text = "获得论剑点<color=#00ff00>{0}</color>";

    public int MsgId => S2c_AddLjPoint.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_AddLjPoint();
        r.Unpack(msg);
        Model<RankModel>().LjPoint = r.ljPoint;
        UIToast.CreateHUD(Format(Text, r.addLjPoint));
        ToUi(r);
        return true;
    }
}

/// <summary>1419: the role renamed; the avatar shows the new name.</summary>
public sealed class Act_ChangeName : INetAction
{
    public int MsgId => S2c_ChangeNickName.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_ChangeNickName();
        r.Unpack(msg);
        Role.ChangeNickName(r.nickName);
        ToUi(r);
        MapManager.MainHero?.ChangeName(r.nickName);
        return true;
    }
}

/// <summary>1420: study points gained from an item.</summary>
public sealed class Act_AddStudyPoint : INetAction
{
    public int MsgId => S2c_ItemAddStudyPoint.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_ItemAddStudyPoint();
        r.Unpack(msg);
        Model<HeroModel>().ChangeStudyPoint(r.currStudyPoint, r.addStudyPoint);
        return true;
    }
}

/// <summary>1421: the kill count reset by an item.</summary>
public sealed class Act_ResetKill : INetAction
{
    public const string Text = "杀戮数已重置";

    public int MsgId => S2c_ItemResetKill.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_ItemResetKill();
        r.Unpack(msg);
        Model<HateModel>().KillCount = r.killCount;
        UIToast.CreateHUD(Text, Color.green);
        return true;
    }
}
