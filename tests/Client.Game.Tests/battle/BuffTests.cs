/*
 * Pins down how a battler takes on, counts and loses buffs, one rule to a test, with no battle
 * running. Each test builds a Duel, makes its rows with Row, adds them to a fighter and, where
 * turns matter, ends them by calling RoundLoop itself. Results are read from the fighter's
 * attributes and buff lookups, and in one test from the static BattleRecord, which the Duel
 * constructor clears.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Battle;

[Collection(Collections.World)]
public class BuffTests
{
    /// <summary>
    /// The defaults give a buff of one turn that piles to one, with no state and no debuff kind.
    /// Changes carry 0 as their middle number, a flat amount; the hp test at the end shows 1
    /// working as a share.
    /// </summary>
    private static BuffTemplate Row(int id, int effet = 0, int pile = 1, int time = 1, EBuffStateType state = EBuffStateType.none, int debuff = 0,
        params (EAttrType Type, float Value)[] changes) => new()
        {
            ID = id, Name = "b" + id, EffetType = effet, PileCount = pile, EffectTime = time, BuffStateType = (int)state, IsDeBuff = debuff,
            Icon = "none", ChangeAttrs = changes.Select(c => new T_i2_f1((int)c.Type, 0, c.Value)).ToList(),
        };

    [Fact]
    public void A_refused_buff_still_takes_a_uid_and_pile_zero_never_goes_on()
    {
        using var d = new Duel();
        var a = d.Hero.AddBuff(Row(1, pile: 2))!;
        var b = d.Hero.AddBuff(Row(1, pile: 2))!;
        // The pile of two is full, yet AddBuff still returns an object with uid 12. A returned
        // buff is therefore no proof that it went on; only the lookups below tell.
        var refused = d.Hero.AddBuff(Row(1, pile: 2))!;
        var next = d.Hero.AddBuff(Row(2, pile: 0))!;
        var after = d.Hero.AddBuff(Row(3))!;
        Assert.Equal([10, 11, 12, 13, 14], new[] { a.BuffUid, b.BuffUid, refused.BuffUid, next.BuffUid, after.BuffUid });
        Assert.Equal(2, d.Hero.GetBuffCount(1));
        Assert.Equal(0, d.Hero.GetBuffCount(2));
        Assert.Equal([10, 11, 14], d.Hero.Buffs.Keys.Order());
    }

    [Fact]
    public void A_pile_of_one_replaces_so_its_changes_count_once()
    {
        using var d = new Duel();
        d.Hero.AddBuff(Row(1, changes: (EAttrType.lidao, 5)));
        d.Hero.AddBuff(Row(1, changes: (EAttrType.lidao, 5)));
        // The second add undoes the first one's change before its own counts: 5, not 10, and the
        // uid left is the later 11.
        Assert.Equal(5f, d.Hero.Attr.GetAttr(EAttrType.lidao).Val);
        Assert.Equal(1, d.Hero.GetBuffCount(1));
        Assert.Equal(11, d.Hero.GetBuff(1)!.BuffUid);
    }

    [Fact]
    public void A_state_keeps_its_first_buff_and_any_removal_drops_it()
    {
        using var d = new Duel();
        var first = d.Hero.AddBuff(Row(1, state: EBuffStateType.vampire))!;
        var second = d.Hero.AddBuff(Row(2, state: EBuffStateType.vampire))!;
        Assert.Same(first, d.Hero.GetBuffState(EBuffStateType.vampire));
        // The removed buff is not the one holding the state, yet the state goes empty while buff 1
        // itself stays on.
        d.Hero.RemoveBuff(second.BuffUid);
        Assert.Null(d.Hero.GetBuffState(EBuffStateType.vampire));
        Assert.NotNull(d.Hero.GetBuff(1));
    }

    [Fact]
    public void Cleansing_takes_off_debuffs_of_kind_one_only()
    {
        using var d = new Duel();
        d.Hero.AddBuff(Row(1, debuff: 1, changes: (EAttrType.shenfa, -5)));
        d.Hero.AddBuff(Row(2, debuff: 2));
        // Kind 2 acts at once and is gone again, so its own state is already empty below. Taking
        // off the debuff also gives back its -5 shenfa, while the debuff of kind 2 stays.
        d.Hero.AddBuff(Row(3, effet: 2, state: EBuffStateType.fuzheng));
        Assert.Null(d.Hero.GetBuff(1));
        Assert.Equal(0f, d.Hero.Attr.GetAttr(EAttrType.shenfa).Val);
        Assert.NotNull(d.Hero.GetBuff(2));
        Assert.Null(d.Hero.GetBuffState(EBuffStateType.fuzheng));
    }

    [Fact]
    public void A_per_turn_hp_buff_acts_at_once_and_at_each_counted_turn_end_then_leaves()
    {
        using var d = new Duel(foeHp: 100);
        // Time 2 means two counted turn ends besides the hit on adding: 100 to 90 at once, then 80
        // and 70. The third RoundLoop only removes the buff, without damage, so the record holds
        // three entries.
        var poison = Row(1, effet: 1, time: 2, debuff: 1, changes: (EAttrType.currHp, -10));
        d.Foe.AddBuff(poison);
        Assert.Equal(90f, d.Foe.Hp);
        d.Foe.RoundLoop();
        d.Foe.RoundLoop();
        Assert.Equal(70f, d.Foe.Hp);
        Assert.NotNull(d.Foe.GetBuff(1));
        d.Foe.RoundLoop();
        Assert.Equal(70f, d.Foe.Hp);
        Assert.Null(d.Foe.GetBuff(1));
        Assert.Equal([(1, 1, 0), (1, 1, 0), (1, 1, 0)], BattleManagerBase.BattleRecord.Select(r => (r.camp, r.type, r.skillid)));
    }

    [Fact]
    public void A_once_buff_is_undone_at_its_leaving_a_finished_at_once_buff_is_not()
    {
        using var d = new Duel();
        d.Hero.AddBuff(Row(1, effet: 0, time: 1, changes: (EAttrType.lidao, 5)));
        d.Hero.AddBuff(Row(2, effet: 2, changes: (EAttrType.neili, 3)));
        // A time of 1 survives the first turn end and leaves at the second, taking its 5 lidao
        // back. The at-once buff is gone by the first, and its 3 neili stays for good.
        d.Hero.RoundLoop();
        Assert.NotNull(d.Hero.GetBuff(1));
        Assert.Null(d.Hero.GetBuff(2));
        d.Hero.RoundLoop();
        Assert.Null(d.Hero.GetBuff(1));
        Assert.Equal((0f, 3f), (d.Hero.Attr.GetAttr(EAttrType.lidao).Val, d.Hero.Attr.GetAttr(EAttrType.neili).Val));
    }

    [Fact]
    public void A_debuff_a_per_turn_cleansing_takes_off_in_the_pass_does_not_count_that_turn_end()
    {
        using var d = new Duel(heroHp: 100);
        // The cleansing buff comes first in the pass and takes the poison off before the poison's turn would count.
        d.Hero.AddBuff(Row(1, effet: 1, time: 3, state: EBuffStateType.fuzheng));
        d.Hero.AddBuff(Row(2, effet: 1, time: 3, debuff: 1, changes: (EAttrType.currHp, -10)));
        // The poison acts on being added, because the cleansing buff does its work at turn ends
        // and not at the moment another buff arrives.
        Assert.Equal(90f, d.Hero.Hp);
        d.Hero.RoundLoop();
        Assert.Equal(90f, d.Hero.Hp);
        Assert.Null(d.Hero.GetBuff(2));
        Assert.NotNull(d.Hero.GetBuff(1));
    }

    [Fact]
    public void Hp_changes_go_through_heal_and_hurt()
    {
        using var d = new Duel(heroHp: 100);
        d.Hero.Hp = 50;
        // Middle number 1 takes a share of the maximum: 50 + 0.2 × 100 = 70, where a share of the
        // current 50 would give 60. A flat 0 changes nothing, and 500 stops at the maximum of 100.
        d.Hero.ChangeAttr(new T_i2_f1((int)EAttrType.currHp, 1, 0.2f));
        Assert.Equal(70f, d.Hero.Hp);
        d.Hero.ChangeAttr(new T_i2_f1((int)EAttrType.currHp, 0, 0));
        Assert.Equal(70f, d.Hero.Hp);
        d.Hero.ChangeAttr(new T_i2_f1((int)EAttrType.currHp, 0, 500));
        Assert.Equal(100f, d.Hero.Hp);
    }
}
