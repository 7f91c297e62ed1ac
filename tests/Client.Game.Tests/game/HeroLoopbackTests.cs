/*
 * Runs requests over the loopback connection one at a time: an answer is scripted under the
 * request's id, Ask sends the request and pumps frames until the reply is traced, and the models
 * are then read. The first test scripts one gain after another behind the same request. The second
 * derives its answers from the request, so a wrong id sent by the client shows up in the models.
 * Its requests share one role and some build on what earlier ones left, so their order matters.
 */
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>
/// The gains and the hero replies as the server sends them: the player's request goes out on the game connection,
/// the loopback server answers by script, and the answer lands in the models.
/// </summary>
[Collection(Collections.World)]
public sealed class HeroLoopbackTests : IDisposable
{
    private static readonly DateTime T = new(2026, 1, 1, 12, 0, 0);

    private readonly ReplyRig _rig = new();

    public HeroLoopbackTests() => _rig.EnterRole();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The connection is reached through a static, so two tests at once would share it; xUnit runs
    /// the tests of one collection one after another.
    /// </summary>
    private GameNetManager Net => GameGlobal.GameNet;
    private RoleModel Role => _rig.Model<RoleModel>();
    private HeroModel Hero => _rig.Model<HeroModel>();

    /// <summary>Sends a request and steps frames until the answer of <paramref name="replyId"/> is dispatched.</summary>
    private IReadOnlyList<string> Ask(Action send, int replyId)
    {
        // Taken before sending, so that a reply of the same id from an earlier request cannot end
        // the wait, and the result holds the steps from this request on.
        var from = _rig.Trace.Steps.Count;
        send();
        // Contains looks for a whole entry equal to the reply line, not for a part of one.
        _rig.PumpQueue(() => _rig.Trace.Since(from).Contains("reply " + replyId), what: "reply " + replyId);
        return _rig.Trace.Since(from);
    }

    [Fact]
    public void Using_items_brings_each_gain_and_the_role_keeps_it()
    {
        // The checks are delegates so that they read the models after the answer has come. The
        // pairs stand in the order of their message ids, which the comparison at the end relies
        // on.
        var gains = new (StreamMsg Gain, Func<bool> Kept)[]
        {
            (new S2c_GetGold { currGold = 2600, addGold = 100 }, () => Role.Gold == 2600),
            (new S2c_GetStone { currStone = 9, addStone = 9 }, () => Role.Stone == 9),
            (new S2c_GetRepair { currRepair = 200, addRepair = 50, newLv = 2, newExp = 1 }, () => (Role.Repair, Role.Exp) == (200, 1)),
            (new S2c_GetItems { GiftItemId = 1006, addItems = { new S_BagItem { id = 1201, tempId = 1, num = 3 } } }, () => _rig.Model<BagModel>().Bags.Any(b => b.id == 1201)),
            (new S2c_AddHp { addhp = 20, currhp = 170 }, () => Hero.Hp == 170),
            (new S2c_AddAttr { attrType = 5, addAttr = 1, currAttr = 1 }, () => Hero.Attrs.Any(a => a.i1 == 5 && a.f1 == 1)),
            (new S2c_AddSkill { id = 2, layerId = 1, lv = 1 }, () => Hero.Skills.ContainsKey(2)),
            (new S2c_AddInSkill { id = 121, layerId = 11, lv = 1 }, () => Hero.InSkills.ContainsKey(121)),
            (new S2c_AddLightSkill { id = 122 }, () => Hero.LightSkills.Contains(122)),
            (new S2c_AddEnergy { addenergy = 20, currenergy = 100, calTime = T }, () => (Role.Energy, Role.CalEnergyTime) == (100, T)),
            (new S2c_AddTitle { titleId = 2, expireTime = T }, () => _rig.Model<TitleModel>().TitleId == 2),
            (new S2c_AddSchoolContribution { schoolContribution = 8, addSchoolContribution = 8 }, () => Role.SchoolCredit == 8),
            (new S2c_AddLjPoint { ljPoint = 40, addLjPoint = 10 }, () => _rig.Model<RankModel>().LjPoint == 40),
            (new S2c_ChangeNickName { nickName = "逍遥" }, () => Role.NickName == "逍遥"),
            (new S2c_ItemAddStudyPoint { addStudyPoint = 4, currStudyPoint = 16 }, () => Hero.StudyPoint == 16),
            (new S2c_ItemResetKill { killCount = 0 }, () => _rig.Model<HateModel>().KillCount == 0),
        };
        foreach (var (gain, kept) in gains)
        {
            // The answer has to be in place before the request goes out. Item 1006 is used in each
            // turn, as the script and not the item decides what is gained.
            _rig.Server.Answer(C2s_BagUse.Id, gain);
            Ask(() => Net.UseItem(1006), gain.MsgId);
            Assert.True(kept(), gain.GetType().Name);
        }
        // Range(1405, 17) runs from 1405 to 1421; without 1408 that leaves 16 ids, one for each
        // pair above, so a gain left out or out of order fails here.
        Assert.Equal(Enumerable.Range(1405, 17).Where(id => id != 1408), gains.Select(g => g.Gain.MsgId));
        Assert.Empty(_rig.Server.Problems);
    }

    [Fact]
    public void The_hero_screens_requests_are_answered_from_what_they_asked()
    {
        var server = _rig.Server;
        // Fields the request does not carry, here layer 2, used repair 60 and repair 90, are fixed
        // numbers that the assertions below repeat.
        server.Answer<C2s_SkillLvup>(C2s_SkillLvup.Id, r => new S2c_SkillLvup { skillId = r.skillId, layerId = 2, currLv = 1, currRepair = 90, useRepair = 60 });
        server.Answer<C2s_InSkillLvup>(C2s_InSkillLvup.Id, r => new S2c_InSkillLvup { inskillId = r.inskillId, layerId = 11, currLv = 3, currRepair = 80, useRepair = 25 });
        server.Answer<C2s_LoadSkill>(C2s_LoadSkill.Id, r => new S2c_LoadSkill { skillid = r.skillid, quality = r.quality, index = r.index });
        // tempId repeats the skill id, so forgetting 120 brings the item whose row is 120, and the
        // toast asserted below names it.
        server.Answer<C2s_ForgetSkill>(C2s_ForgetSkill.Id, r => new S2c_ForgetSkill { skillid = r.skillid, addItems = { new S_BagItem { id = 1301, tempId = r.skillid, num = 1 } }, backRepair = 10, currRepair = 90 });
        server.Answer<C2s_HeartLvup>(C2s_HeartLvup.Id, r => new S2c_HeartLvup { heartid = r.heartid, heartLv = 2, currRepair = 70, currGold = 2400 });
        server.Answer<C2s_ChangeTitle>(C2s_ChangeTitle.Id, r => new S2c_ChangeTitle { targetTitleId = r.targetTitleId });
        server.Answer<C2s_LoadEquip>(C2s_LoadEquip.Id, r => new S2c_LoadEquip { newEquipId = r.equipid, currHp = 150 });
        server.Answer<C2s_UnloadEquip>(C2s_UnloadEquip.Id, r => new S2c_UnloadEquip { equipId = r.equipid, pos = r.pos, addItems = { new S_BagItem { id = r.equipid, tempId = 105, num = 1 } }, currHp = 150 });
        server.Answer<C2s_ForgetInSkill>(C2s_ForgetInSkill.Id, r => new S2c_ForgetInSkill { inskillid = r.inskillid, addItems = { new S_BagItem { id = 1302, tempId = r.inskillid, num = 1 } }, backRepair = 5, currRepair = 75 });
        // Hands back the request's own list, so the books that leave the bag are the ones the
        // client sent.
        server.Answer<C2s_StudyPoint>(C2s_StudyPoint.Id, r => new S2c_StudyPoint { currStudyPoint = 20, addStudyPoint = 8, removeBagItems = r.bookUids });
        server.Answer<C2s_CustomSkill>(C2s_CustomSkill.Id, r => new S2c_CustomSkill
        {
            newSkill = { id = 151, layerid = 1, lv = 1, isCustom = true },
            newCustomSkill = { skillId = 151, name = r.skillName, fitInSkillId = 1 },
            currRepair = 40, currStudyPoint = 2, removeBagItems = { r.animBookId, r.qualiyBookId },
        });
        var bag = _rig.Model<BagModel>();

        Ask(() => Net.SkillLvup(1), 1901);
        Assert.Equal((2, 60, 90), (Hero.Skills[1].layerid, Hero.Skills[1].useRepair, Role.Repair));
        Ask(() => Net.InSkillLvup(1), 1902);
        Assert.Equal(3, Hero.InSkills[1].lv);
        // Quality 1 picks the loadout row and index 1 its second half, i2.
        Ask(() => Net.LoadSkill(2, 1, 1), 1903);
        Assert.Equal(2, Hero.LoadSkills[1].i2);
        var forget = Ask(() => Net.FogetSkill(120, 0), 1904);
        Assert.False(Hero.Skills.ContainsKey(120));
        Assert.Contains("toast white 获得<color=#00ff00>铁砂掌秘籍x1</color>", forget);
        Ask(() => Net.KnowlegeLvup(1), 1905);
        Assert.Equal((2, 2400), (Hero.Knowledges[1], Role.Gold));
        Ask(() => Net.ChangeTitle(101), 1906);
        Assert.Equal(101, _rig.Model<TitleModel>().TitleId);
        // Neither the call nor the answer names a cell, so cell 3 has to be found from the piece
        // itself.
        Ask(() => Net.LoadEquip(1005), 1907);
        Assert.Equal((1005L, true), (Hero.HeroEquips[3], bag.Equips[1005].use));
        Ask(() => Net.DropEquip(2003, 2), 1908);
        Assert.Equal((0L, false), (Hero.HeroEquips[2], bag.Equips[2003].use));
        // Has to come after the level-up of inner skill 1 above, which changes nothing once the
        // skill is gone.
        var forgetInner = Ask(() => Net.FogetInSkill(1, 0), 1910);
        Assert.False(Hero.InSkills.ContainsKey(1));
        Assert.Contains("toast white 获得<color=#00ff00>金疮药x1</color>", forgetInner); // the item row of the inner skill's id, as it comes
        Ask(() => Net.LearnPoint(new List<long> { 1004 }), 1911);
        Assert.Equal(20, Hero.StudyPoint);
        Assert.DoesNotContain(bag.Bags, b => b.id == 1004);
        // Uses other books than 1004, which the request before has used up. The answer reads 1001
        // and 1007 back from the request, so their removal shows that both were sent.
        Ask(() => Net.MakeSkill(1001, 1007, "逍遥拳"), 1912);
        Assert.Equal("逍遥拳", Hero.CustomeSkills[151].name);
        Assert.DoesNotContain(bag.Bags, b => b.id is 1001 or 1007);
        Assert.Empty(_rig.Server.Problems);
    }
}
