/*
 * Checks the numbers and the random draws of a hit, from the skill's buffs through to damage,
 * healing and death. Most tests seed the shared BattleManagerBase.BattleRand, run a Duel skill's
 * CalHurt against the foe and compare hit points exactly. Where the count of draws matters, a
 * second MyRandom from the same state is stepped by the expected number, and both must then give
 * the same next value. Seeding comes directly before CalHurt, since a draw in between would shift
 * the rest.
 */
using Engine;
using KelFramework;
using MsgDefine;
using ServerFramework.Tools;
using TestKit;

namespace Tests.Battle;

/// <summary>
/// The damage step. Seeds are generator states chosen (apart from the client) for the draws they give: 120 gives
/// Z 733 then R 100; 33: 36, 199; 97: 20, 159; 226: 19, 95; 59: one draw, then 348, 100.
/// </summary>
[Collection(Collections.World)]
public class DamageTests
{
    /// <summary>
    /// The spread multiplies by R / 100: 6 × 1.59 = 9.54 without a critical, 6 × 1.2 × 0.95 = 6.84
    /// with one, and 6 × 1.3 × 1.2 × 0.95 = 8.892 with qijin. The literals carry float rounding
    /// because the comparison is exact.
    /// </summary>
    [Theory]
    // No attack at all: six kinds of 1 each, W = 6.
    [InlineData(120, 0f, 6.0f)]
    // Z = 20 against C = 0.02: not below, not critical; R = 159.
    [InlineData(97, 0f, 9.539999f)]
    // Z = 19: critical, × 1.2; R = 95.
    [InlineData(226, 0f, 6.84f)]
    // Critical with qijin 50: × 1.3 × 1.2.
    [InlineData(226, 50f, 8.891999f)]
    public void A_bare_hit_follows_the_crit_roll_and_the_spread(int seed, float qijin, float dealt)
    {
        using var d = new Duel(foeHp: 100);
        d.Hero.With(EAttrType.qijin, qijin);
        Duel.Seed(seed);
        d.Skill(d.Hero).CalHurt(d.Foe);
        Assert.Equal(100f - dealt, d.Foe.Hp);
        Assert.Equal([(0, 0, 9)], BattleManagerBase.BattleRecord.Select(r => (r.camp, r.type, r.skillid)));
    }

    /// <summary>
    /// Neither seed gives a critical, so the rows differ by the spread alone: 118.85 × 1.00 and
    /// 118.85 × 1.99 = 236.5115.
    /// </summary>
    [Theory]
    [InlineData(120, 118.85f)]
    [InlineData(33, 236.5115f)]
    public void The_worked_example_of_an_outer_attack(int seed, float dealt)
    {
        using var d = new Duel(foeHp: 1000);
        d.Hero.With(EAttrType.lidao, 20).With(EAttrType.neili, 10);
        d.Foe.With(EAttrType.wuDef, 200);
        Duel.Seed(seed);
        d.Skill(d.Hero, null, (EAttrType.wuAttack, 100)).CalHurt(d.Foe);
        Assert.Equal(1000f - dealt, d.Foe.Hp);
    }

    [Fact]
    public void Every_buff_id_draws_once_before_the_hit_whether_it_takes_or_not()
    {
        using var d = new Duel();
        // 309 never goes on (pile 0), 302 takes on a roll below 50, 305 always.
        Duel.Seed(5);
        d.Skill(d.Hero, [309, 302, 305]).CalHurt(d.Foe);
        var expected = new MyRandom(5);
        // Three buff ids draw once each, refused or not, and the hit draws Z and R: five in all. A
        // draw skipped for the refused 309 would leave the two generators one step apart.
        for (var i = 0; i < 5; i++) expected.Next();
        Assert.Equal(expected.Next(), BattleManagerBase.BattleRand.Next());
        Assert.Null(d.Hero.GetBuff(309));
        Assert.NotNull(d.Foe.GetBuff(305));
    }

    [Fact]
    public void A_double_hit_draws_twice_hits_a_dead_enemy_and_drops_its_one_release_buff()
    {
        using var d = new Duel(foeHp: 5);
        // 301: two hits × 0.6, this release only; the foe dies of the first hit.
        Duel.Seed(59);
        d.Skill(d.Hero, [301], (EAttrType.wuAttack, 100)).CalHurt(d.Foe);
        var after = new MyRandom(59);
        // One draw for the buff id and two for each of the two hits, the second included although
        // the foe is already dead.
        for (var i = 0; i < 5; i++) after.Next();
        Assert.Equal(after.Next(), BattleManagerBase.BattleRand.Next());
        Assert.True(d.Foe.IsDead);
        Assert.True(d.Mgr.gameOver);
        Assert.Null(d.Hero.GetBuff(301));
        Assert.Null(d.Hero.GetBuffState(EBuffStateType.multiDamage));
    }

    [Fact]
    public void Self_damage_that_kills_the_actor_ends_the_step_after_that_hits_draws_and_keeps_its_buffs()
    {
        using var d = new Duel(heroHp: 5, foeHp: 100);
        d.Hero.Hp = 5;
        // Only the maximum is raised, so a tenth costs 10 against the 5 the hero has left, and the
        // first hit's price kills it.
        d.Hero.Attr.GetAttr(EAttrType.hp).BaseData = 100;
        // 304: each hit costs a tenth of the actor's maximum hp; 301 doubles the hits.
        Duel.Seed(59);
        d.Skill(d.Hero, [301, 304]).CalHurt(d.Foe);
        var after = new MyRandom(59);
        // Two buff ids and the first hit's Z and R make four; the second hit never draws. The foe
        // is untouched, and 301 stays on because the step ends before one-release buffs are
        // dropped.
        for (var i = 0; i < 4; i++) after.Next();
        Assert.Equal(after.Next(), BattleManagerBase.BattleRand.Next());
        Assert.True(d.Hero.IsDead);
        Assert.Equal(100f, d.Foe.Hp);
        Assert.NotNull(d.Hero.GetBuff(301));
        Assert.NotNull(d.Hero.GetBuff(304));
    }

    [Theory]
    [InlineData(30f, 12f)]
    [InlineData(31f, 6f)]
    public void Execute_doubles_the_hit_at_or_below_its_share(float foeHp, float dealt)
    {
        using var d = new Duel(foeHp: 100);
        // The maximum stays 100 while the current value changes, so the rows stand on either side
        // of a 30% share: 30 takes 6 × 2 = 12, 31 the plain 6.
        d.Foe.Hp = foeHp;
        d.Hero.AddBuff(Duel.Row(306));
        Duel.Seed(120);
        d.Skill(d.Hero).CalHurt(d.Foe);
        Assert.Equal(foeHp - dealt, d.Foe.Hp);
    }

    [Fact]
    public void Vampire_heals_and_berserk_raises_by_the_actors_own_share()
    {
        using var d = new Duel(heroHp: 100, foeHp: 100);
        // Half of the hero's 100 gives berserk its factor of 1.5. Vampire works from the raised
        // damage: 50 + 9 / 2 = 54.5, where half of the bare 6 would give 53.
        d.Hero.Hp = 50;
        d.Hero.AddBuff(Duel.Row(303));
        d.Hero.AddBuff(Duel.Row(307));
        Duel.Seed(120);
        d.Skill(d.Hero).CalHurt(d.Foe);
        // 6 × 1.5 = 9 dealt; half of it healed.
        Assert.Equal(91f, d.Foe.Hp);
        Assert.Equal(54.5f, d.Hero.Hp);
    }

    [Fact]
    public void Reflected_damage_skips_the_attackers_reduction_and_a_dead_target_reflects_nothing()
    {
        using var d = new Duel(heroHp: 100, foeHp: 100);
        d.Foe.With(EAttrType.redHurt, 0.5f);
        d.Hero.With(EAttrType.redHurt, 0.5f);
        d.Foe.AddBuff(Duel.Row(302)!.With(rate: 1));
        // The foe's reduction halves 20 to 10, and 5 comes back. Had the hero's own 0.5 counted as
        // well, it would lose 2.5 and stand at 97.5.
        d.Foe.Hit(d.Hero, 20, false);
        Assert.Equal(90f, d.Foe.Hp);
        Assert.Equal(95f, d.Hero.Hp);
        // Halved to 200, this still kills the foe, and the hero's 95 shows that nothing came back.
        d.Foe.Hit(d.Hero, 400, false);
        Assert.True(d.Foe.IsDead);
        Assert.Equal(95f, d.Hero.Hp);
    }

    [Fact]
    public void A_hit_leaving_less_than_one_kills_and_a_dead_battler_is_left_alone()
    {
        using var d = new Duel(foeHp: 1.2f);
        // 1.2 - 0.5 leaves 0.7, which is below one and counts as death. From then on Hurt, AddHp
        // and AddBuff change nothing, and AddBuff returns null, unlike a refusal for a full pile.
        Assert.Equal(0f, d.Foe.Hurt(0.5f, false));
        Assert.True(d.Foe.IsDead);
        Assert.True(d.Mgr.gameOver);
        Assert.Equal(0f, d.Foe.Hurt(10, true));
        d.Foe.AddHp(50);
        Assert.Equal(0f, d.Foe.Hp);
        Assert.Null(d.Foe.AddBuff(Duel.Row(305)));
    }
}

/// <summary>
/// Copies a buff row with another ReleaseRate and leaves the table's own row as loaded; a property
/// missing from the list in With would fall back to its default in the copy.
/// </summary>
internal static class BuffRows
{
    public static BuffTemplate With(this BuffTemplate row, float rate) => new()
    {
        ID = row.ID, Name = row.Name, IsDeBuff = row.IsDeBuff, EffetType = row.EffetType, ChangeAttrs = row.ChangeAttrs,
        EffectTime = row.EffectTime, Icon = row.Icon, PileCount = row.PileCount, BuffStateType = row.BuffStateType,
        IsOnThisEffect = row.IsOnThisEffect, FloatParam = row.FloatParam, FloatParam2 = row.FloatParam2, ReleaseRate = rate,
    };
}
