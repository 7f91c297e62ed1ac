// The enumerations the table fields hold.

public enum EItemType
{
    /// <summary>
    /// The numbers have gaps: 4 is unused, and other stands apart at 99. Zero names no member, so a
    /// field left at its default matches none of these.
    /// </summary>
    addhp = 1, addattr = 2, addneili = 3, addrepair = 5, addjingmai = 6, addgold = 7, addstone = 8, equipment = 9,
    equipbook = 10, equipmat = 11, skillbook = 12, skillpage = 13, inskillbook = 14, inskillpage = 15,
    lightskillbook = 16, lightskillpage = 17, knowlegebook = 18, gift = 19, make = 20, luck = 21, friend = 22,
    headicon = 23, energy = 24, title = 25, schoolcontribution = 26, ljpoint = 27, bane = 28, changeName = 29,
    fubenling = 30, yuandan = 31, addstudypoint = 32, resetkillplayer = 33, other = 99,
}

/// <summary>Bag tabs; all is the tab that lists every item.</summary>
public enum EBagType { medicine = 0, equip = 1, skill = 2, other = 3, all = 4, max = 5 }

public enum EEquipType
{
    /// <summary>
    /// The values run from 0 to 11 without a gap, so max, 12, is their count and not a slot; an
    /// array of that length can be indexed by the members before it. A new slot has to go before
    /// max and raise it.
    /// </summary>
    weapon = 0, hat = 1, bracers = 2, cloth = 3, shoes = 4, trousers = 5, belt = 6, Jade = 7, necklace = 8, ring = 9,
    token = 10, treasure = 11, max = 12,
}

public enum EShopType { recharge = 0, materail = 1, medicinal = 2, gift = 3, skill = 4, other = 5, max = 6 }

public enum EEmailType
{
    /// <summary>
    /// max is again the count, 16 for the values 0 to 15.
    /// </summary>
    hello = 0, challenge = 1, kill = 2, shop = 3, exchange = 4, task = 5, pvp = 6, level = 7, explore = 8, monster = 9,
    raid = 10, hatebattle = 11, bekill = 12, hate = 13, tiguan = 14, xuanzhan = 15, max = 16,
}

public enum ESkillQualityType { huang = 0, xuan = 1, di = 2, tian = 3, jue = 4, max = 5 }

public enum EBuffStateType
{
    /// <summary>
    /// none is 0, so an unset field means no state.
    /// </summary>
    none = 0, fuzheng = 1, multiDamage = 2, reflectDamage = 3, vampire = 4, selfDamage = 5, execute = 6, berserk = 7, max = 8,
}

/// <summary>
/// The default value 0 is MALE; an unset field does not read as UNKNOW, which is 2.
/// </summary>
public enum Gender { MALE = 0, FEMALE = 1, UNKNOW = 2 }

public enum EmapType { normal = 0, single = 1, mul = 2 }

public enum ENpcType { npc = 0, monster = 1, diaoxiang = 2, firstStudent = 3, bossNpc = 4, bossMonster = 5 }

public enum ERaidType { monster = 0, boss = 1, yabiao = 2, duobao = 3 }

/// <summary>
/// other is -1, so it cannot serve as an array index, and the default value 0 is strong.
/// </summary>
public enum ELampType { other = -1, strong = 0, pvp = 1, layer = 2, xuanzhan = 3, xuanzhansuccess = 4, xuanzhanfail = 5 }

public enum EChoiceActionType
{
    /// <summary>
    /// Runs from 0 to 33 without a gap and has no max member, so an unset field reads as talk.
    /// </summary>
    talk = 0, acceptTask = 1, copy = 2, relife = 3, collection = 4, finishTask = 5, other = 6, trade = 7, gift = 8,
    getItem = 9, carry = 10, baishi = 11, chushi = 12, acceptDayTask = 13, exchange = 14, openbox = 15, liangong = 16,
    dashui = 17, givegold = 18, qiecuo = 19, juedou = 20, finishtaskspecialaward = 21, finishtaskspecialtask = 22,
    giveuptask = 23, wulingdahui = 24, huashanlunjian = 25, enterRaid = 26, submitRaid = 27, ljdiaoxiangAward = 28,
    tiguan = 29, boss = 30, xuanzhan = 31, store = 32, resethp = 33,
}

public enum EFinishConditionType
{
    /// <summary>
    /// Starts at 1, unlike the choice actions above: talk is 1 here but 0 there, so the two must
    /// not be cast to one another.
    /// </summary>
    talk = 1, collection = 2, qiecuosuccess = 3, juedousuccess = 4, taskbattlesuccess = 5, activity = 6, teach = 7,
    target = 8, wulingdahui = 9, lunjian = 10, explore = 11, openbox = 12, strongequip = 13, equip = 14, useitem = 15,
    skilluplv = 16, dazuo = 17, youli = 18, killmonster = 19, liangong = 20, dashui = 21, givegold = 22,
    givegifts = 23, baishi = 24, chushi = 25, trade = 26, raid = 27, knowlegeLvup = 28, equipskill = 29,
    makeitem = 30, shopBuy = 31,
}

public enum ETitleGiveType
{
    none = 0, jutice = 1, killplayer = 2, bkillplayer = 3, lunjianTop = 4, justicTop = 5, devilTop = 6,
    firstStudent = 7, wulindahui = 8, learnSkill = 9, learnInSkill = 10,
}
