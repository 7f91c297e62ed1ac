/*
 * Feeds server pushes to a rig with an entered role and compares the trace each one leaves with an
 * expected list. In the table the reply line comes first, then model operations, toasts and
 * messages to the bus, the screens or the sdk. The facts after it read the models back, since a
 * right trace alone does not show that a field was set. xUnit builds the class anew for each case,
 * so a case starts from the role as EnterRole leaves it and totals do not carry over.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>The gain pushes and the hero replies, each pushed through the socket to the real dispatch.</summary>
[Collection(Collections.World)]
public sealed class HeroGainHandlerTests : IDisposable
{
    private static readonly DateTime T = new(2026, 1, 1, 12, 0, 0);
    /// <summary>
    /// T as the traced operations print it; change both together, or the energy and title rows
    /// fail.
    /// </summary>
    private const string Ts = "2026-01-01 12:00:00";
    private const int Lv = 2; // the sample role's power state

    private readonly ReplyRig _rig = new();

    /// <summary>
    /// The tests rely on what this role starts with, such as piece 2002 in worn cell 1, body_male
    /// in its role row and power state 2.
    /// </summary>
    public HeroGainHandlerTests() => _rig.EnterRole();

    public void Dispose() => _rig.Dispose();

    // The rig loads no bundles: a sound asked for is logged by name, and the role's map does not load.
    private IEnumerable<string> Unexpected => _rig.UnexpectedErrors;

    // the hero's set, built at the login data and recomputed by each change, tells the open screens its power
    private static readonly string[] Set = { "op HeroAttr.CalBaseAttr()", "post UIManager 104 [0, 0]" };

    /// <summary>
    /// Flattens strings and string arrays into one list, so that the shared Set can stand in the
    /// middle of a row. A part of another type fails on the cast.
    /// </summary>
    private static string[] Steps(params object[] parts)
        => parts.SelectMany(p => p is string s ? new[] { s } : (string[])p).ToArray();

    /// <summary>
    /// Pairs a reply with its trace; the first column names the case. Models take the total and
    /// toasts the gain: currGold 520 with addGold 20 traces ChangeGold(520, 20) and toasts 20,
    /// while a gain of 0 drops the gold toast. School contribution and duel points leave their gain
    /// fields unset, hence the 0 in their toasts. Hit points are rounded in the toast, 30.6 to 31,
    /// but cut on the bus, 180.6 to 180. The two heals end differently: 250 is below the maximum of
    /// 393 and seats the hero, 400 is not and skips that step.
    /// </summary>
    public static TheoryData<string, StreamMsg, string[]> Replies => new()
    {
        {
            "gold", new S2c_GetGold { currGold = 520, addGold = 20 },
            Steps("reply 1405", "op RoleModel.ChangeGold(520, 20)", "toast white 获得<color=#00ff00>20</color>银两", "post UIManager 101 [520, 0]")
        },
        {
            "gold without gain", new S2c_GetGold { currGold = 500 },
            Steps("reply 1405", "op RoleModel.ChangeGold(500, 0)", "post UIManager 101 [500, 0]")
        },
        {
            "stone", new S2c_GetStone { currStone = 12, addStone = 2 },
            Steps("reply 1406", "op RoleModel.ChangeStone(12, 2)", "toast white 获得<color=#00ff00>2</color>元宝", "post UIManager 102 [12, 0]")
        },
        {
            "repair", new S2c_GetRepair { currRepair = 170, addRepair = 20, newLv = Lv, newExp = 3 },
            Steps("reply 1407", "op RoleModel.AddRepair(170, 20, 2, 3)", "toast white 获得<color=#00ff00>20</color>修为", "post UIManager 103 [170, 2]")
        },
        {
            "repair rising", new S2c_GetRepair { currRepair = 400, addRepair = 250, newLv = Lv + 1, newExp = 0 },
            Steps("reply 1407", "op RoleModel.AddRepair(400, 250, 3, 0)", "op RoleModel.LevelUp(3)", "toast white 恭喜您境界提升至<color=#00ff00>先天</color>",
                Set, "bus 105 [3, 0]", "sdk SetRoleData(LevelUp)", "toast white 获得<color=#00ff00>250</color>修为", "post UIManager 103 [400, 3]")
        },
        {
            "gift", new S2c_GetItems { GiftItemId = 1006, updateItems = { new S_BagItem { id = 1006, tempId = 5, num = 0 } }, addItems = { new S_BagItem { id = 1101, tempId = 1, num = 2 } }, addEquips = { new S_Equip { id = 2101, tempId = 101 } } },
            Steps("reply 1409", "op BagModel.AddItems(1101:1x2)", "op BagModel.AddEquips(2101:101)", "op BagModel.UpdateItems(1006:5x0)",
                "post UIManager 1409 S2c_GetItems")
        },
        {
            "hp", new S2c_AddHp { addhp = 30.6f, currhp = 180.6f },
            Steps("reply 1410", "op HeroModel.ChangeHp(180.6, 30.6)", "toast white 获得<color=#00ff00>31</color>气血", Set, "bus 106 [180, 393]")
        },
        {
            "attr new", new S2c_AddAttr { attrType = 1, addAttr = 2, currAttr = 2 },
            Steps("reply 1411", "op HeroModel.ChangeAttr(1, 2, 2)", Set, "toast white <color=#00ff00>体魄</color>提升<color=#00ff00>2</color>")
        },
        {
            "attr lowered", new S2c_AddAttr { attrType = 3, addAttr = -1, currAttr = 1 },
            Steps("reply 1411", "op HeroModel.ChangeAttr(3, 1, -1)", Set, "toast white <color=#00ff00>力道</color>提升<color=#00ff00>-1</color>")
        },
        {
            "skill", new S2c_AddSkill { id = 2, layerId = 1, lv = 1 },
            Steps("reply 1412", "op HeroModel.AddSkill(2, 1, 1)", Set, "toast white 恭喜您习得武功<color=#00ff00>【太祖长拳】</color>")
        },
        {
            "skill changing sex", new S2c_AddSkill { id = 2, layerId = 1, lv = 1, changeSex = true, sex = 2 },
            Steps("reply 1412", "op HeroModel.AddSkill(2, 1, 1)", Set, "toast white 恭喜您习得武功<color=#00ff00>【太祖长拳】</color>", "toast green 您挥刀自宫，成为一名阉人。")
        },
        {
            "inner skill changing sex", new S2c_AddInSkill { id = 121, layerId = 11, lv = 1, changeSex = true, sex = 2 },
            Steps("reply 1413", "op HeroModel.AddInSkill(121, 11, 1)", Set, "toast white 恭喜您习得内功<color=#00ff00>【易筋经】</color>", "toast green 您挥刀自宫，成为一名阉人。")
        },
        {
            "light skill", new S2c_AddLightSkill { id = 122 },
            Steps("reply 1414", "op HeroModel.AddLightSkill(122)", Set, "toast white 恭喜您习得轻功<color=#00ff00>【梯云纵】</color>")
        },
        {
            "energy", new S2c_AddEnergy { addenergy = 20, currenergy = 100, calTime = T },
            Steps("reply 1415", $"op RoleModel.ChangeEnergy(100, 20, {Ts})", "toast white 获得<color=#00ff00>20</color>精力")
        },
        {
            "title", new S2c_AddTitle { titleId = 2, expireTime = T },
            Steps("reply 1416", $"op TitleModel.AddTitle(2, {Ts})", "toast white 获得称号<color=#00ff00>武林新秀</color>", "post UIManager 1416 S2c_AddTitle")
        },
        {
            "title without row", new S2c_AddTitle { titleId = 77, expireTime = T },
            Steps("reply 1416", $"op TitleModel.AddTitle(77, {Ts})", "post UIManager 1416 S2c_AddTitle")
        },
        {
            "school contribution", new S2c_AddSchoolContribution { schoolContribution = 5 },
            Steps("reply 1417", "toast white 获得师门贡献<color=#00ff00>0</color>")
        },
        {
            "duel points", new S2c_AddLjPoint { ljPoint = 30 },
            Steps("reply 1418", "toast white 获得论剑点<color=#00ff00>0</color>", "post UIManager 1418 S2c_AddLjPoint")
        },
        {
            "rename", new S2c_ChangeNickName { nickName = "新名" },
            Steps("reply 1419", "op RoleModel.ChangeNickName(新名)", "post UIManager 1419 S2c_ChangeNickName")
        },
        {
            "study points", new S2c_ItemAddStudyPoint { addStudyPoint = 3, currStudyPoint = 15 },
            Steps("reply 1420", "op HeroModel.ChangeStudyPoint(15, 3)", "toast white 获得<color=#00ff00>3点</color>学点")
        },
        { "kill reset", new S2c_ItemResetKill { killCount = 0 }, Steps("reply 1421", "toast green 杀戮数已重置") },
        {
            "skill up", new S2c_SkillLvup { skillId = 1, layerId = 2, currLv = 1, currRepair = 100, useRepair = 70, updateItems = { new S_BagItem { id = 1003, tempId = 3, num = 18 } } },
            Steps("reply 1901", "op RoleModel.ChangeRepair(100)", "post UIManager 103 [100, 2]", "op BagModel.UpdateItems(1003:3x18)",
                "op HeroModel.SkillLvup(1, 2, 1, 70)", Set, "post UIManager 1901 S2c_SkillLvup")
        },
        {
            "inner skill up", new S2c_InSkillLvup { inskillId = 1, layerId = 11, currLv = 3, currRepair = 120, useRepair = 45 },
            Steps("reply 1902", "op RoleModel.ChangeRepair(120)", "post UIManager 103 [120, 2]", "op BagModel.UpdateItems()",
                "op HeroModel.InSkillLvup(1, 11, 3, 45)", Set, "post UIManager 1902 S2c_InSkillLvup")
        },
        {
            "loadout", new S2c_LoadSkill { skillid = 2, quality = 1, index = 1 },
            Steps("reply 1903", "op HeroModel.LoadSkill(2, 1, 1)", "post UIManager 1903 S2c_LoadSkill")
        },
        {
            "forget", new S2c_ForgetSkill { skillid = 120, addItems = { new S_BagItem { id = 1102, tempId = 120, num = 1 } }, backRepair = 10, currRepair = 160 },
            Steps("reply 1904", "op HeroModel.FogetSkill(120)", Set, "op BagModel.AddItems(1102:120x1)", "op BagModel.UpdateItems()",
                "toast white 获得<color=#00ff00>铁砂掌秘籍x1</color>", "toast white 返还<color=#00ff00>10</color>修为", "op RoleModel.ChangeRepair(160)",
                "post UIManager 103 [160, 2]", "post UIManager 1904 S2c_ForgetSkill")
        },
        {
            "forget without book", new S2c_ForgetSkill { skillid = 150, backRepair = 0, currRepair = 150 },
            Steps("reply 1904", "op HeroModel.FogetSkill(150)", Set, "op BagModel.AddItems()", "op BagModel.UpdateItems()",
                "toast white 返还<color=#00ff00>0</color>修为", "op RoleModel.ChangeRepair(150)", "post UIManager 103 [150, 2]",
                "post UIManager 1904 S2c_ForgetSkill")
        },
        {
            "knowledge up", new S2c_HeartLvup { heartid = 1, heartLv = 2, currRepair = 140, currGold = 2400 },
            Steps("reply 1905", "op HeroModel.KnowlegeLvup(1, 2)", Set, "op RoleModel.ChangeRepair(140)", "post UIManager 103 [140, 2]",
                "op RoleModel.ChangeGold(2400, 0)", "post UIManager 101 [2400, 0]", "op BagModel.UpdateItems()", "post UIManager 1905 S2c_HeartLvup")
        },
        {
            "wear title", new S2c_ChangeTitle { targetTitleId = 101 },
            Steps("reply 1906", "op TitleModel.ChangeTitle(101)", "toast green 称号设置成功", "post UIManager 1906 S2c_ChangeTitle")
        },
        {
            "wear", new S2c_LoadEquip { newEquipId = 1005, currHp = 150 },
            Steps("reply 1907", "op BagModel.RemoveItem(1005, False)", "op BagModel.AddItems()", "op HeroModel.LoadEquip(1005)",
                "op HeroModel.ChangeHp(150, 0)", Set, "bus 106 [150, 393]", "post UIManager 1907 S2c_LoadEquip")
        },
        {
            "wear unknown", new S2c_LoadEquip { lastEquipId = 5555, newEquipId = 5556, currHp = 150 },
            Steps("reply 1907", "op BagModel.RemoveItem(5556, False)", "op BagModel.AddItems()", "op HeroModel.ChangeHp(150, 0)", Set,
                "bus 106 [150, 393]", "post UIManager 1907 S2c_LoadEquip")
        },
        {
            "take off", new S2c_UnloadEquip { equipId = 2003, pos = 2, addItems = { new S_BagItem { id = 2003, tempId = 105, num = 1 } }, currHp = 150 },
            Steps("reply 1908", "op BagModel.AddItems(2003:105x1)", "op HeroModel.UnloadEquip(2003)", "op HeroModel.ChangeHp(150, 0)", Set,
                "bus 106 [150, 393]", "post UIManager 1908 S2c_UnloadEquip")
        },
        {
            "heal", new S2c_HeroHeal { consumeEnergy = 5, energy = 75, calTime = T, currHp = 250, addHp = 100 },
            Steps("reply 1909", $"op RoleModel.ChangeEnergy(75, -5, {Ts})", "toast white 消耗<color=#00ff00>5</color>点精力",
                "op HeroModel.ChangeHp(250, 100)", "toast white 获得<color=#00ff00>100</color>气血", Set, "bus 106 [250, 393]",
                "post UIManager 1909 S2c_HeroHeal", "op Hero.Seat()")
        },
        {
            "heal to full", new S2c_HeroHeal { consumeEnergy = 5, energy = 75, calTime = T, currHp = 400, addHp = 250 },
            Steps("reply 1909", $"op RoleModel.ChangeEnergy(75, -5, {Ts})", "toast white 消耗<color=#00ff00>5</color>点精力",
                "op HeroModel.ChangeHp(400, 250)", "toast white 获得<color=#00ff00>250</color>气血", Set, "bus 106 [400, 393]",
                "post UIManager 1909 S2c_HeroHeal")
        },
        {
            "forget inner", new S2c_ForgetInSkill { inskillid = 121, addItems = { new S_BagItem { id = 1103, tempId = 121, num = 1 } }, backRepair = 5, currRepair = 155 },
            Steps("reply 1910", "op HeroModel.FogetInSkill(121)", Set, "op BagModel.AddItems(1103:121x1)", "op BagModel.UpdateItems()",
                "toast white 获得<color=#00ff00>易筋经心得x1</color>", "toast white 返还<color=#00ff00>5</color>修为", "op RoleModel.ChangeRepair(155)",
                "post UIManager 103 [155, 2]", "post UIManager 1910 S2c_ForgetInSkill")
        },
        {
            "buy study points", new S2c_StudyPoint { currStudyPoint = 20, addStudyPoint = 8, removeBagItems = { 1004 } },
            Steps("reply 1911", "op HeroModel.ChangeStudyPoint(20, 8)", "toast white 获得<color=#00ff00>8点</color>学点", "op BagModel.RemoveItem(1004)",
                "post UIManager 1911 S2c_StudyPoint")
        },
        {
            "create skill", new S2c_CustomSkill { newSkill = { id = 151, layerid = 1, lv = 1, isCustom = true }, newCustomSkill = { skillId = 151, name = "逍遥拳", customId = 1, fitInSkillId = 1, roleName = "李逍遥" }, currRepair = 50, currStudyPoint = 2, removeBagItems = { 1004, 1007 } },
            Steps("reply 1912", "op BagModel.RemoveItem(1004,1007)", "op RoleModel.ChangeRepair(50)", "post UIManager 103 [50, 2]",
                "op HeroModel.ChangeStudyPoint(2, 0)", "op HeroModel.AddCustomSkill(151, 151)", Set, "toast white 成功创作出新的武学：<color=#00ff00>逍遥拳</color>",
                "post UIManager 1912 S2c_CustomSkill")
        },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_runs_its_steps_in_order(string what, StreamMsg reply, string[] expected)
    {
        // Feed returns the steps traced by this one push, so the lists are compared whole: a
        // missing, extra or swapped step fails the case.
        var got = _rig.Feed(reply);
        Assert.Equal(expected, got);
        // A handler can trace the right steps and still log an error, so the log is checked as
        // well.
        Assert.Empty(Unexpected);
        // The case name serves the test report; the discard marks the parameter as used.
        _ = what;
    }

    /// <summary>
    /// 1408 is the one id from 1405 to 1421 that has no row in the table above, and the loopback
    /// tests leave it out of their range too.
    /// </summary>
    [Fact]
    public void Id_1408_has_no_handler_and_changes_nothing()
    {
        var gold = _rig.Model<RoleModel>().Gold;
        // Feed also takes a bare id. The reply line is traced even when no handler is found, and
        // here it is the whole trace.
        Assert.Equal(new[] { "reply 1408" }, _rig.Feed(1408));
        // The missing handler is logged as an error, so this test looks into Errors and does not
        // ask for an empty Unexpected.
        Assert.Contains("action not found,msgid=1408", _rig.Errors);
        Assert.Equal(gold, _rig.Model<RoleModel>().Gold);
    }

    [Fact]
    public void Gains_set_what_they_toast_and_a_changed_sex_picks_its_role_row()
    {
        // The same model object is read before and after the pushes, as these replies change it in
        // place.
        var role = _rig.Model<RoleModel>();
        // Unlike their rows in the table, the contribution and duel replies carry a gain beside
        // the total. For the duel points the two differ, 42 against 12, so a model that stored the
        // gain would be caught.
        _rig.Feed(new S2c_AddSchoolContribution { schoolContribution = 5, addSchoolContribution = 5 });
        _rig.Feed(new S2c_AddLjPoint { ljPoint = 42, addLjPoint = 12 });
        _rig.Feed(new S2c_ItemResetKill { killCount = 0 });
        _rig.Feed(new S2c_ChangeNickName { nickName = "新名" });
        Assert.Equal((5, 42, 0, "新名"), (role.SchoolCredit, _rig.Model<RankModel>().LjPoint, _rig.Model<HateModel>().KillCount, role.NickName));

        // Checked before the change as well, since body_eunuch afterwards proves a new row only if
        // the role had another one.
        Assert.Equal("body_male", role.RoleTemp!.Body);
        // One reply carries both changes: sex 2 has to reach the role and its template row, and
        // skill 2 the hero.
        _rig.Feed(new S2c_AddSkill { id = 2, layerId = 1, lv = 1, changeSex = true, sex = 2 });
        Assert.Equal((2, "body_eunuch"), (role.Sex, role.RoleTemp!.Body));
        Assert.True(_rig.Model<HeroModel>().Skills.ContainsKey(2));
    }

    [Fact]
    public void Wearing_a_piece_in_a_worn_cell_swaps_the_marks_and_taking_it_off_empties_the_cell()
    {
        var bag = _rig.Model<BagModel>();
        var hero = _rig.Model<HeroModel>();
        // The piece has to be known before it can be worn: the bag entry is what wearing takes
        // away, and the S_Equip becomes the record in Equips that holds the use mark.
        _rig.Feed(new S2c_GetItems { addItems = { new S_BagItem { id = 2101, tempId = 101, num = 1 } }, addEquips = { new S_Equip { id = 2101, tempId = 101, lv = 3 } } });
        // The number is copied out now, because the set is recomputed when the piece goes on.
        var before = HeroModel.MainHero!.GetAttr(EAttrType.hp).Val;

        // the server hands the sword taken off back as a bag entry
        var steps = _rig.Feed(new S2c_LoadEquip { lastEquipId = 2001, newEquipId = 2101, addItems = { new S_BagItem { id = 2001, tempId = 101, num = 1 } }, currHp = 150 });
        // 2101 takes cell 0 from 2001, so one reply has to clear the old mark, set the new one and
        // change the cell.
        Assert.Equal((false, true, 2101L), (bag.Equips[2001].use, bag.Equips[2101].use, hero.HeroEquips[0]));
        // Bags and Equips are kept apart: the worn piece leaves the bag list, while its record
        // stays in Equips, where its mark was just read.
        Assert.DoesNotContain(bag.Bags, b => b.id == 2101);
        Assert.Contains(bag.Bags, b => b.id == 2001);
        Assert.Contains("op HeroAttr.CalBaseAttr()", steps);
        Assert.NotEqual(before, HeroModel.MainHero!.GetAttr(EAttrType.hp).Val); // a stronger sword

        // The reply leaves pos at 0, which is the cell the sword is in, and brings the sword back
        // as a bag entry.
        _rig.Feed(new S2c_UnloadEquip { equipId = 2101, addItems = { new S_BagItem { id = 2101, tempId = 101, num = 1 } }, currHp = 140 });
        // An empty cell holds 0. The record of 2101 stays with its mark cleared, and the hit
        // points are the 140 of this reply, not the 150 of the one before.
        Assert.Equal((false, 0L, 140f), (bag.Equips[2101].use, hero.HeroEquips[0], hero.Hp));
        Assert.Equal(2002L, hero.HeroEquips[1]); // the other cells stay
        Assert.Empty(Unexpected);
    }

    [Fact]
    public void A_piece_without_its_rows_is_marked_worn_but_fills_no_cell_and_the_hit_points_are_kept()
    {
        var hero = _rig.Model<HeroModel>();
        // Template 999 has no row, yet the record is stored in Equips under 2102, so the piece can
        // be marked as worn but not given a cell.
        _rig.Feed(new S2c_GetItems { addEquips = { new S_Equip { id = 2102, tempId = 999 } } });
        // A copy, because comparing the live list with itself could not show a change.
        var cells = hero.HeroEquips.ToArray();
        var steps = _rig.Feed(new S2c_LoadEquip { newEquipId = 2102, currHp = 120 });
        // The trace must lack the model's LoadEquip: a piece without a template row has no cell
        // type to go by.
        Assert.DoesNotContain(steps, s => s.StartsWith("op HeroModel.LoadEquip", StringComparison.Ordinal));
        Assert.True(_rig.Model<BagModel>().Equips[2102].use);
        Assert.Equal(cells, hero.HeroEquips);
        // The reply's currHp is applied even though no cell changed, so fitting the piece and
        // setting the hit points must stay independent.
        Assert.Equal(120f, hero.Hp);
        // The warning names the missing template id, 999, and not the id of the piece, 2102.
        Assert.True(_rig.Log.Contains(LogLevel.Warning, "EquipTemplate id not found id=999"));
    }

    [Fact]
    public void A_created_skill_joins_the_skills_and_the_used_books_leave_the_bag()
    {
        var hero = _rig.Model<HeroModel>();
        // The braces without new fill objects and lists that the message has already made: the
        // fields of newSkill are set in place, and removeBagItems gets two Add calls.
        _rig.Feed(new S2c_CustomSkill
        {
            newSkill = { id = 151, layerid = 1, lv = 1, isCustom = true },
            newCustomSkill = { skillId = 151, name = "逍遥拳", fitInSkillId = 1 },
            currRepair = 50, currStudyPoint = 2, removeBagItems = { 1004, 1007 },
        });
        // Skill and custom record share the key 151: the flag is read from Skills, the name from
        // CustomeSkills.
        Assert.True(hero.Skills[151].isCustom);
        Assert.Equal("逍遥拳", hero.CustomeSkills[151].name);
        // Both numbers are totals from the reply and replace the earlier values. The study points
        // come with a gain of 0, which is why the table row for this reply has no toast for them.
        Assert.Equal((2, 50), (hero.StudyPoint, _rig.Model<RoleModel>().Repair));
        Assert.DoesNotContain(_rig.Model<BagModel>().Bags, b => b.id is 1004 or 1007);
    }
}
