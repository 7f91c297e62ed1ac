/*
 * Feeds battle start replies holding NaN or infinity to a client and checks that the battle is
 * given up before it begins. Each row of NotFinite spoils one number, on the enemy's side in the
 * reply or on the hero's side through the rig, and names the error line expected. The theory waits
 * until the manager is dead, then checks the map lock, clock, screens and outgoing requests. A
 * duel made by the same builders with finite numbers must start, which ties the refusals to the
 * spoiled value.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Battle;

/// <summary>Start replies whose battlers hold values that are not finite, pushed through the socket: no battle comes of them.</summary>
[Collection(Collections.World)]
public class BattleValueTests
{
    /// <summary>
    /// The change runs last, so a row overwrites one field of an otherwise finite opponent;
    /// targetAttrs[0] is the shenfa entry added here.
    /// </summary>
    private static S_OtherAttr Target(Action<S_OtherAttr>? change = null)
    {
        var t = new S_OtherAttr { targetRoleId = "r-9", nickName = "狂徒", bornType = 3, sex = 0, lv = 1, currHp = 100 };
        t.targetAttrs.Add(new S_Attr { attrType = (int)EAttrType.shenfa, baseData = 20, modifyMulData = 1 });
        change?.Invoke(t);
        return t;
    }

    private static S2c_BattlePvpStart Duel(S_OtherAttr target) => new() { copyId = 305, targetPlayer = target, randSeed = 1, battleToken = "t" };

    private static S2c_BattleMonsterStart Monster() => new() { mapId = 3, monsterid = 7, npcTempId = 300, copyId = 304, randSeed = 1, battleToken = "t" };

    /// <summary>
    /// The hero has 120 hit points wherever the enemy's number is the bad one; the last row turns
    /// this round, with NaN for the hero and a plain monster start.
    /// </summary>
    public static TheoryData<string, float, StreamMsg, string> NotFinite => new()
    {
        { "boss hit points NaN", 120f, new S2c_BattleBossStart { copyId = 309, bossId = 300, bossHp = float.NaN, randSeed = 1, battleToken = "t" }, "enemy value not finite, hp NaN" },
        { "opponent speed NaN", 120f, Duel(Target(t => t.targetAttrs[0].baseData = float.NaN)), "enemy value not finite, attr shenfa" },
        { "opponent multiplier +inf", 120f, Duel(Target(t => t.targetAttrs[0].modifyMulData = float.PositiveInfinity)), "enemy value not finite, attr shenfa" },
        { "opponent hit points +inf", 120f, Duel(Target(t => t.currHp = float.PositiveInfinity)), "enemy value not finite, hp Infinity" },
        {
            "opponent created skill NaN", 120f,
            Duel(Target(t =>
            {
                // The skill and its created skill share id 9001, which is the number the expected
                // log line names.
                t.targetSkills.Add(new S_Skill { id = 9001, layerid = 1, lv = 1, isCustom = true });
                t.customSkills[9001] = new S_CustomSkill { skillId = 9001, name = "乱拳", customId = 1, animId = 1, attrVal = float.NaN };
            })),
            "enemy value not finite, skill 9001 attr"
        },
        { "hero hit points NaN", float.NaN, Monster(), "self value not finite, hp NaN" },
    };

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void A_start_with_a_value_that_is_not_finite_leaves_as_a_run_away_and_brings_the_map_back(string what, float heroHp, StreamMsg start, string log)
    {
        using var b = new BattleRig(cityId: 3, heroHp: heroHp);
        // Lock and speed are moved off their resting values first; otherwise the checks below
        // would pass without any reset.
        MapManager.IsLockMonsterBattle = true;
        b.R.World.Clock.Scale = 2;

        b.R.Feed(start);
        // Taken at once, because Current is null again when the battle is gone and the wait needs
        // the manager itself.
        var mgr = BattleManagerBase.Current!;
        b.Until(() => !mgr.Alive, what: "the battle gone");

        Assert.Single(b.R.Errors, e => e.StartsWith("battle not started: " + log, StringComparison.Ordinal));
        Assert.False(MapManager.IsLockMonsterBattle);
        Assert.Equal(1f, b.R.World.Clock.Scale);
        Assert.True(b.R.Ui.Screen<UIMain>().Owner.ActiveSelf);
        Assert.False(b.R.Ui.Screen<UIQuickLoad>().Owner.ActiveSelf);
        Assert.False(b.Combat.Owner.ActiveSelf);
        Assert.Null(BattleManagerBase.Current);
        // A late request would show only in later frames, so a hundred more run before the trace
        // is searched.
        for (var i = 0; i < 100; i++) b.Frame();
        Assert.DoesNotContain(b.R.Trace.Steps, s => s.StartsWith("send C2s_Battle", StringComparison.Ordinal));
        _ = what;
    }

    [Fact]
    public void A_duel_with_finite_values_starts()
    {
        using var b = new BattleRig(cityId: 3);
        b.R.Feed(Duel(Target()));
        var mgr = BattleManagerBase.Current!;
        b.Until(() => mgr.IsMove, what: "the gauge");
        Assert.DoesNotContain(b.R.Errors, e => e.StartsWith("battle not started", StringComparison.Ordinal));
    }
}
