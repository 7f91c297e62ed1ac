using static HandlerSteps;

/// <summary>1901: a martial skill raised with cultivation and perhaps a book.</summary>
public sealed class Act_SkillLvup : INetAction
{
    public int MsgId => S2c_SkillLvup.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_SkillLvup();
        r.Unpack(msg);
        Role.ChangeRepair(r.currRepair);
        Model<BagModel>().UpdateItems(r.updateItems);
        Model<HeroModel>().SkillLvup(r.skillId, r.layerId, r.currLv, r.useRepair);
        ToUi(r);
        return true;
    }
}

/// <summary>1902: an inner skill raised.</summary>
public sealed class Act_InSkillLvup : INetAction
{
    public int MsgId => S2c_InSkillLvup.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_InSkillLvup();
        r.Unpack(msg);
        Role.ChangeRepair(r.currRepair);
        Model<BagModel>().UpdateItems(r.updateItems);
        Model<HeroModel>().InSkillLvup(r.inskillId, r.layerId, r.currLv, r.useRepair);
        ToUi(r);
        return true;
    }
}

/// <summary>1903: a skill put into a slot of the loadout.</summary>
public sealed class Act_LoadSkill : INetAction
{
    public int MsgId => S2c_LoadSkill.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_LoadSkill();
        r.Unpack(msg);
        if (Model<HeroModel>().LoadSkill(r.skillid, r.quality, r.index)) ToUi(r);
        return true;
    }
}

/// <summary>1904: a martial skill forgotten: its book (the item of the skill's own id) and part of the cultivation come back.</summary>
public sealed class Act_FogetSkill : INetAction
{
    public int MsgId => S2c_ForgetSkill.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_ForgetSkill();
        r.Unpack(msg);
        Model<HeroModel>().FogetSkill(r.skillid);
        Forgotten.Return(r.skillid, r.addItems, r.updateItems, r.backRepair, r.currRepair);
        ToUi(r);
        return true;
    }
}

/// <summary>1910: an inner skill forgotten, as a martial skill.</summary>
public sealed class Act_FogetInSkill : INetAction
{
    public int MsgId => S2c_ForgetInSkill.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_ForgetInSkill();
        r.Unpack(msg);
        Model<HeroModel>().FogetInSkill(r.inskillid);
        Forgotten.Return(r.inskillid, r.addItems, r.updateItems, r.backRepair, r.currRepair);
        ToUi(r);
        return true;
    }
}

/// <summary>What a forgotten skill gives back; the book's toast needs the item row of the skill's id.</summary>
internal static class Forgotten
{
    public static void Return(int skillId, List<S_BagItem> addItems, List<S_BagItem> updateItems, int backRepair, int currRepair)
    {
        var bag = Model<BagModel>();
        bag.AddItems(addItems);
        bag.UpdateItems(updateItems);
        ToastRow<ItemTemplate>(skillId, row => Format(StringGlobal.GetItem, row.Name, 1));
        UIToast.CreateHUD(Format(StringGlobal.ReturnRepair, backRepair));
        Role.ChangeRepair(currRepair);
    }
}

/// <summary>1905: a knowledge raised with cultivation, silver and items.</summary>
public sealed class Act_KnowlegeLvup : INetAction
{
    public int MsgId => S2c_HeartLvup.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_HeartLvup();
        r.Unpack(msg);
        Model<HeroModel>().KnowlegeLvup(r.heartid, r.heartLv);
        var role = Role;
        role.ChangeRepair(r.currRepair);
        role.ChangeGold(r.currGold, 0);
        Model<BagModel>().UpdateItems(r.updateItems);
        ToUi(r);
        return true;
    }
}

/// <summary>1906: another held title worn.</summary>
public sealed class Act_ChangeTitle : INetAction
{
    public const string Text = "称号设置成功";

    public int MsgId => S2c_ChangeTitle.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_ChangeTitle();
        r.Unpack(msg);
        Model<TitleModel>().ChangeTitle(r.targetTitleId);
        UIToast.CreateHUD(Text, Color.green);
        ToUi(r);
        return true;
    }
}

/// <summary>1907: a piece worn; the piece it replaces comes back to the bag in the reply's entries.</summary>
public sealed class Act_LoadEquip : INetAction
{
    public int MsgId => S2c_LoadEquip.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_LoadEquip();
        r.Unpack(msg);
        var bag = Model<BagModel>();
        var hero = Model<HeroModel>();
        bag.RemoveItem(r.newEquipId, false);
        bag.AddItems(r.addItems);
        if (bag.GetS_Equip(r.lastEquipId) is { } last) last.use = false;
        if (bag.GetS_Equip(r.newEquipId) is { } worn)
        {
            worn.use = true;
            if (Worn.Entity(bag, worn) is { } entity) hero.LoadEquip(entity);
        }
        hero.ChangeHp(r.currHp, 0);
        ToUi(r);
        return true;
    }
}

/// <summary>1908: a piece taken off into the bag.</summary>
public sealed class Act_UnLoadEquip : INetAction
{
    public int MsgId => S2c_UnloadEquip.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_UnloadEquip();
        r.Unpack(msg);
        var bag = Model<BagModel>();
        var hero = Model<HeroModel>();
        bag.AddItems(r.addItems);
        if (bag.GetS_Equip(r.equipId) is { } record)
        {
            record.use = false;
            if (Worn.Entity(bag, record) is { } entity) hero.UnloadEquip(entity);
        }
        hero.ChangeHp(r.currHp, 0);
        ToUi(r);
        return true;
    }
}

internal static class Worn
{
    /// <summary>The entity of a held record; a record without its item or equipment row cannot fill a cell and is logged.</summary>
    public static EquipEntity? Entity(BagModel bag, S_Equip record)
    {
        var entity = bag.GetEquipById(record.id);
        if (entity == null) Log.Warn("EquipTemplate id not found id=" + record.tempId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return entity;
    }
}

/// <summary>
/// 1909: one heal by rest. Below full hit points the hero sits down again and the bar sends the next heal, so
/// healing repeats until the hit points are full or a heal is refused (a refused reply never reaches here).
/// </summary>
public sealed class Act_HeroHeal : INetAction
{
    public const string Sound = "sd_sitover";

    public int MsgId => S2c_HeroHeal.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_HeroHeal();
        r.Unpack(msg);
        Role.ChangeEnergy(r.energy, -r.consumeEnergy, r.calTime);
        Model<HeroModel>().ChangeHp(r.currHp, r.addHp);
        ToUi(r);
        var full = HeroModel.MainHero?.IsMaxHp() ?? true;
        Mgrs.AudioMgr.PlaySound(MsgCenter.Instance.Owner, Sound);
        if (!full) Hero.Seat();
        return true;
    }
}

/// <summary>1911: study points bought with books, which leave the bag.</summary>
public sealed class Act_StudyPoint : INetAction
{
    public int MsgId => S2c_StudyPoint.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_StudyPoint();
        r.Unpack(msg);
        Model<HeroModel>().ChangeStudyPoint(r.currStudyPoint, r.addStudyPoint);
        Model<BagModel>().RemoveItem(r.removeBagItems);
        ToUi(r);
        return true;
    }
}

/// <summary>1912: a skill created from two books, paid with cultivation and study points.</summary>
public sealed class Act_MakeSkill : INetAction
{
    public const string Text = "成功创作出新的武学：<color=#00ff00>{0}</color>";

    public int MsgId => S2c_CustomSkill.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_CustomSkill();
        r.Unpack(msg);
        Model<BagModel>().RemoveItem(r.removeBagItems);
        Role.ChangeRepair(r.currRepair);
        var hero = Model<HeroModel>();
        hero.ChangeStudyPoint(r.currStudyPoint, 0);
        hero.AddCustomSkill(r.newCustomSkill, r.newSkill);
        UIToast.CreateHUD(Format(Text, r.newCustomSkill.name));
        ToUi(r);
        return true;
    }
}
