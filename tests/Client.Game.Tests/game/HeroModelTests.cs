/*
 * Calls the hero model's operations directly on a level 3 role that the constructor logs in. The
 * table checks the trace: the operation itself, then for most of them a recompute of the attribute
 * set and message 104 to the screens, with the toast before these for hit points and after them
 * for the rest. Study points and the loadout skip the recompute. The facts cover what a trace
 * cannot show: which values win on a held skill, how the lists grow, and when the shared
 * HeroModel.MainHero is replaced.
 */
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>The hero model's operations on the sample tables: what each sets, toasts, recomputes and tells, in order.</summary>
[Collection(Collections.World)]
public sealed class HeroModelTests : IDisposable
{
    private readonly ReplyRig _rig = new(wallStart: new DateTime(2026, 3, 1, 9, 0, 0));
    private readonly HeroModel _hero;

    public HeroModelTests()
    {
        var data = new S2c_GameData { ServerTime = new DateTime(2026, 3, 1, 9, 0, 0), Lv = 3, Hp = 150, CityId = 1, StudyPoint = 4 };
        // Cell i starts with i + 1, so a value tells which cell it came from and a shift shows at
        // once.
        for (var i = 0; i < 12; i++) data.HeroEquips.Add(i + 1);
        // Three empty loadout rows, for the qualities 0 to 2; the growth test counts on row 3 not
        // being there.
        for (var q = 0; q < 3; q++) data.LoadSkills.Add(new S_I1I2());
        data.Skills[1] = new S_Skill { id = 1, layerid = 1, lv = 2, useRepair = 30 };
        data.InSkills[1] = new S_Skill { id = 1, layerid = 11, lv = 1 };
        data.Knowledges[1] = 1;
        _rig.Feed(data);
        // Fetched after the feed, so that it is the model the login data has filled.
        _hero = _rig.Model<HeroModel>();
        // The login leaves steps of its own, which would otherwise stand in front of those of the
        // test.
        _rig.Trace.Clear();
    }

    public void Dispose() => _rig.Dispose();

    private IReadOnlyList<string> Run(Action<HeroModel> op)
    {
        _rig.Trace.Clear();
        op(_hero);
        return _rig.Trace.Steps;
    }

    /// <summary>
    /// Both strings have to be constants, since the login test uses them as patterns after "is".
    /// </summary>
    private const string Recompute = "op HeroAttr.CalBaseAttr()";
    private const string Tell104 = "post UIManager 104 [0, 0]";

    /// <summary>
    /// The lambdas get the model from Run, because the table is static and has no test instance.
    /// Absence is handled in two ways: levelling something not held stops after its own line, while
    /// forgetting it still recomputes and tells. A skill already held is toasted as learned all the
    /// same. Toasts round, 30.6 to 31 and -1.4 to -1, while the bus message cuts 120.9 to 120.
    /// </summary>
    public static TheoryData<string, Action<HeroModel>, string[]> Operations => new()
    {
        // The maximum in 106 is the one before the change: level 3, no points: 3 × 33 + 3 × 33 + 20 from knowledge.
        { "hp, no gain", h => h.ChangeHp(120, 0), new[] { "op HeroModel.ChangeHp(120, 0)", Recompute, Tell104, "bus 106 [120, 218]" } },
        {
            "hp gained", h => h.ChangeHp(120.9f, 30.6f),
            new[] { "op HeroModel.ChangeHp(120.9, 30.6)", "toast white 获得<color=#00ff00>31</color>气血", Recompute, Tell104, "bus 106 [120, 218]" }
        },
        {
            "attribute raised", h => h.ChangeAttr(1, 5, 2),
            new[] { "op HeroModel.ChangeAttr(1, 5, 2)", Recompute, Tell104, "toast white <color=#00ff00>体魄</color>提升<color=#00ff00>2</color>" }
        },
        {
            "attribute lowered toasts too", h => h.ChangeAttr(3, 1, -1.4f),
            new[] { "op HeroModel.ChangeAttr(3, 1, -1.4)", Recompute, Tell104, "toast white <color=#00ff00>力道</color>提升<color=#00ff00>-1</color>" }
        },
        {
            "skill learned", h => h.AddSkill(2, 1, 1),
            new[] { "op HeroModel.AddSkill(2, 1, 1)", Recompute, Tell104, "toast white 恭喜您习得武功<color=#00ff00>【太祖长拳】</color>" }
        },
        {
            "skill already held", h => h.AddSkill(1, 2, 5),
            new[] { "op HeroModel.AddSkill(1, 2, 5)", Recompute, Tell104, "toast white 恭喜您习得武功<color=#00ff00>【基础拳法】</color>" }
        },
        {
            "inner skill learned", h => h.AddInSkill(1, 11, 1),
            new[] { "op HeroModel.AddInSkill(1, 11, 1)", Recompute, Tell104, "toast white 恭喜您习得内功<color=#00ff00>【吐纳法】</color>" }
        },
        {
            "light skill learned", h => h.AddLightSkill(1),
            new[] { "op HeroModel.AddLightSkill(1)", Recompute, Tell104, "toast white 恭喜您习得轻功<color=#00ff00>【草上飞】</color>" }
        },
        { "skill forgotten", h => h.FogetSkill(1), new[] { "op HeroModel.FogetSkill(1)", Recompute, Tell104 } },
        { "absent skill forgotten", h => h.FogetInSkill(9), new[] { "op HeroModel.FogetInSkill(9)", Recompute, Tell104 } },
        { "skill levelled", h => h.SkillLvup(1, 2, 4, 90), new[] { "op HeroModel.SkillLvup(1, 2, 4, 90)", Recompute, Tell104 } },
        { "absent skill levelled", h => h.SkillLvup(9, 2, 4, 90), new[] { "op HeroModel.SkillLvup(9, 2, 4, 90)" } },
        { "absent inner skill levelled", h => h.InSkillLvup(9, 2, 4, 90), new[] { "op HeroModel.InSkillLvup(9, 2, 4, 90)" } },
        { "knowledge levelled", h => h.KnowlegeLvup(1, 2), new[] { "op HeroModel.KnowlegeLvup(1, 2)", Recompute, Tell104 } },
        { "absent knowledge levelled", h => h.KnowlegeLvup(9, 2), new[] { "op HeroModel.KnowlegeLvup(9, 2)" } },
        { "skill loaded", h => h.LoadSkill(501, 2, 0), new[] { "op HeroModel.LoadSkill(501, 2, 0)" } },
        { "study points, no gain", h => h.ChangeStudyPoint(3, 0), new[] { "op HeroModel.ChangeStudyPoint(3, 0)" } },
        {
            "study points gained", h => h.ChangeStudyPoint(9, 5),
            new[] { "op HeroModel.ChangeStudyPoint(9, 5)", "toast white 获得<color=#00ff00>5点</color>学点" }
        },
        {
            "created skill over a held one", h => h.AddCustomSkill(new S_CustomSkill { skillId = 1 }, new S_Skill { id = 1, isCustom = true }),
            new[] { "op HeroModel.AddCustomSkill(1, 1)", Recompute, Tell104 }
        },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_operation_sets_toasts_recomputes_and_tells_in_order(string what, Action<HeroModel> op, string[] expected)
    {
        Assert.Equal(expected, Run(op));
        _ = what;
    }

    [Fact]
    public void Changes_land_in_the_models_fields_and_the_recomputed_set()
    {
        _hero.ChangeHp(120, 0);
        Assert.Equal(120f, HeroModel.MainHero!.GetAttr(EAttrType.currHp).Val);

        _hero.ChangeAttr(1, 5, 2);
        _hero.ChangeAttr(1, 6, 1);
        // The second total replaces the first in the same entry, giving 6 and not 5 + 6 = 11.
        Assert.Equal((1, 6f), (_hero.Attrs.Single().i1, _hero.Attrs.Single().f1));
        // Level 3 gives 3 points by itself, so the recomputed value is 9, and taking 3 off leaves
        // the 6 that was set.
        Assert.Equal(6f, HeroModel.MainHero!.GetAttr(EAttrType.tipo).Val - 3f);

        _hero.AddSkill(1, 2, 5);
        // The skill from the constructor wins: layer 1, level 2 and used repair 30 stay, and the
        // offered layer 2 and level 5 are dropped.
        Assert.Equal((1, 2, 30), (_hero.Skills[1].layerid, _hero.Skills[1].lv, _hero.Skills[1].useRepair));
        Assert.True(_rig.Log.Contains(Engine.LogLevel.Warning, "skill already learned, kept id=1"));
        // For a held skill a level-up, unlike learning it again, overwrites layer, level and used
        // repair.
        _hero.SkillLvup(1, 2, 4, 90);
        Assert.Equal((2, 4, 90), (_hero.Skills[1].layerid, _hero.Skills[1].lv, _hero.Skills[1].useRepair));

        _hero.KnowlegeLvup(9, 2);
        Assert.False(_hero.Knowledges.ContainsKey(9));

        var custom = new S_CustomSkill { skillId = 1, name = "新招" };
        // Id 1 is held already: the custom record is stored as the same object, but Skills keeps
        // its old entry, whose isCustom is false.
        _hero.AddCustomSkill(custom, new S_Skill { id = 1, isCustom = true });
        Assert.Same(custom, _hero.CustomeSkills[1]);
        Assert.False(_hero.Skills[1].isCustom);

        _hero.ChangeStudyPoint(9, 5);
        Assert.Equal(9, _hero.StudyPoint);
    }

    [Fact]
    public void The_loadout_and_the_worn_cells_keep_the_servers_change_past_their_end()
    {
        _hero.LoadSkill(501, 2, 0);
        _hero.LoadSkill(502, 2, 1);
        // Index 0 fills i1, while 7 lands in i2 just as 1 does, so 503 takes the place of 502.
        _hero.LoadSkill(503, 2, 7);
        Assert.Equal((501, 503), (_hero.LoadSkills[2].i1, _hero.LoadSkills[2].i2));
        // The last row is 2, so quality 4 grows the list to five and leaves row 3 as a filler of
        // zeros.
        _hero.LoadSkill(504, 4, 0);
        Assert.Equal(5, _hero.LoadSkills.Count);
        Assert.Equal((0, 0, 504), (_hero.LoadSkills[3].i1, _hero.LoadSkills[3].i2, _hero.LoadSkills[4].i1));
        _hero.LoadSkill(505, -1, 0);
        Assert.Equal(5, _hero.LoadSkills.Count);
        Assert.True(_rig.Log.Contains(Engine.LogLevel.Error, "loadout quality out of range -1"));

        var coat = new EquipEntity(102) { Id = 77 }; // cell type 3
        // Goes by the cell type and not by the id held: cell 3 contains 4, not 77, and is emptied
        // all the same.
        _hero.UnloadEquip(coat);
        Assert.Equal(new long[] { 1, 2, 3, 0, 5, 6, 7, 8, 9, 10, 11, 12 }, _hero.HeroEquips);
        _hero.LoadEquip(coat);
        Assert.Equal(77, _hero.HeroEquips[3]);
        // Leaves cells 0 and 1, so putting the coat into cell 3 has to fill cell 2 with 0 first.
        _hero.HeroEquips.RemoveRange(2, 10);
        _hero.LoadEquip(coat);
        Assert.Equal(new long[] { 1, 2, 0, 77 }, _hero.HeroEquips);
    }

    [Fact]
    public void The_login_data_builds_the_set_from_the_new_models_before_the_channel_hears_of_it_and_reads_keep_it()
    {
        var before = HeroModel.MainHero!;
        var steps = _rig.Feed(new S2c_GameData { ServerTime = new DateTime(2026, 3, 1, 9, 0, 0), Lv = 1, CityId = 1 });
        // Once, after the bus has filled every model and before the channel is told.
        var sdk = steps.ToList().IndexOf("sdk SetRoleData(Login)");
        Assert.Equal(new[] { Recompute, Tell104 }, steps.Skip(sdk - 2).Take(2));
        Assert.True(steps.ToList().IndexOf("bus 1205 S2c_GameData") < sdk - 2);
        // Passes with exactly one equal entry, so a second recompute anywhere in the login fails.
        Assert.Single(steps, Recompute);

        // A gain before any screen read the set recomputes it and tells the screens.
        var gain = _rig.Feed(new S2c_AddAttr { attrType = (int)EAttrType.tipo, addAttr = 2, currAttr = 2 });
        // The operation's own line and its toast are filtered out; what is left must be one
        // recompute followed by one 104.
        Assert.Equal(new[] { Recompute, Tell104 }, gain.Where(s => s is Recompute or Tell104));
        // Cleared before the reads, so that the empty trace below shows that reading MainHero
        // recomputes nothing.
        _rig.Trace.Clear();
        var first = HeroModel.MainHero!;
        Assert.NotSame(before, first);
        Assert.Equal(132, first.GetAttr(EAttrType.hp).Val); // level 1 and 2 points of tipo: 3 × 33 + 33
        Assert.Same(first, HeroModel.MainHero);
        Assert.Empty(_rig.Trace.Steps);
        Assert.NotSame(first, HeroModel.BattleHero);
        // A subclass of EntityAttr passes too, unlike with Assert.IsType.
        Assert.IsAssignableFrom<EntityAttr>(HeroModel.BattleHero);
    }
}
