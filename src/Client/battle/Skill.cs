/*
 * Builds a skill's battle attributes in the constructor and later turns a release into damage on
 * an enemy. ReleaseSkill is a coroutine that plays the visuals and calls CalHurt after its second
 * wait. CalHurt rolls the buffs, adds the skill's attributes to the battler's, derives one base
 * damage and then varies it per hit. BattleRand and BattleRecord are shared through
 * BattleManagerBase, so an added or dropped draw here shifts the draws that follow.
 */
using System.Collections;
using System.Globalization;

/// <summary>A martial skill as a battler carries it into a battle: its own attribute set, its release and its damage step.</summary>
public sealed class Skill : EntityAttr
{
    /// <summary>
    /// Index k pairs an attack kind with the defence at the same place in DefKinds. The first three
    /// scale with lidao and the last three with neixi, so a new order changes the damage.
    /// </summary>
    private static readonly EAttrType[] AttackKinds =
        { EAttrType.wuAttack, EAttrType.yangAttack, EAttrType.gangAttack, EAttrType.yinAttack, EAttrType.rouAttack, EAttrType.duAttack };
    private static readonly EAttrType[] DefKinds =
        { EAttrType.wuDef, EAttrType.yangDef, EAttrType.gangDef, EAttrType.yinDef, EAttrType.rouDef, EAttrType.duDef };

    private readonly BattleBase _battler;

    public SkillAttrBase Attr { get; }

    public Skill(BattleBase battler, SkillAttrBase skillAttr, List<S_Skill>? inskills)
    {
        _battler = battler;
        Attr = skillAttr;
        // BaseData is assigned, not summed: a repeated attribute keeps its last cell. The suit
        // bonus below goes on top and must come after.
        foreach (var cell in skillAttr.GetAttrs()) GetAttr((EAttrType)cell.i1).BaseData = cell.f1;
        if (inskills == null) return;
        var suited = inskills.Find(s => s.id == Attr.FitInskillId);
        if (suited == null) return;
        var row = Mgrs.TableMgr.Get<InSkillTemplate>(suited.id);
        if (row == null) return;
        foreach (var cell in row.SuitAttrs) ChangeAttr(cell);
    }

    /// <summary>Animation and effects, then the damage step; the three waits run in battle time.</summary>
    public IEnumerator ReleaseSkill(BattleBase enemy)
    {
        // Without a template the waits are 0 and the damage step still runs.
        var anim = Attr.AnimTemplate;
        _battler.BattleUI?.PlayAnim(anim?.SkillAnim ?? "");
        _battler.PlayReleaseSound();
        _battler.BattleUI?.PlayEffect(anim?.ReleaseEffect ?? "");
        yield return Wait.Seconds(anim?.ReleaseTime ?? 0f);
        enemy.BattleUI?.PlayEffect(anim?.HitEffect ?? "");
        yield return Wait.Seconds(anim?.HitTime ?? 0f);
        CalHurt(enemy);
        yield return Wait.Seconds(anim?.FinishTime ?? 0f);
    }

    /// <summary>
    /// The damage step. The server replays it from the seed: the draws and the single-precision operations keep
    /// their order.
    /// </summary>
    public void CalHurt(BattleBase enemy)
    {
        var actor = _battler;
        var rand = BattleManagerBase.BattleRand;
        BattleManagerBase.BattleRecord.Add(new S_Battle { camp = (int)actor.Camp, type = 0, skillid = Attr.SkillId });

        var thisRelease = new List<Buff>();
        foreach (var buffId in Attr.Buffs)
        {
            var row = Mgrs.TableMgr.Get<BuffTemplate>(buffId);
            if (row == null) Log.Error("buff not found id=" + buffId);
            // Drawn before the null check, so a missing row uses up its draw too and the later
            // rolls stay in place.
            int r = rand.Next(0, 100);
            if (row == null) continue;
            // r runs from 0 to 99: a ReleaseRate of 0.5 passes on 0 to 49, and a rate of 1 passes
            // on all.
            if ((float)r * 0.01f < row.ReleaseRate)
            {
                var holder = row.IsDeBuff != 0 ? enemy : actor;
                var added = holder.AddBuff(row);
                if (added != null && row.IsOnThisEffect == 1) thisRelease.Add(added);
            }
        }

        var own = actor.Attr;
        float lidao = own.GetAttr(EAttrType.lidao).Val;
        float neili = own.GetAttr(EAttrType.neili).Val;
        float neixi = own.GetAttr(EAttrType.neixi).Val;
        var p = new float[6];
        for (int k = 0; k < 6; k++) p[k] = GetAttr(AttackKinds[k]) + own.GetAttr(AttackKinds[k]);
        // With lidao 100 and neili 40 the factor is 1.5 + 0.2 = 1.7.
        float e = (lidao * 0.005f + 1f) + neili * 0.005f;
        float i = neili * 0.005f + (neixi * 0.005f + 1f);
        var d = new float[6];
        for (int k = 0; k < 6; k++)
        {
            float m = k < 3 ? e : i;
            float def = enemy.Attr.GetAttr(DefKinds[k]).Val;
            // Defence takes 0.005% per point: 4000 leaves a factor of 0.8. The floor of 1 per kind
            // makes the six parts add up to at least 6.
            d[k] = MathF.Max(1f, (m * p[k]) * (def * -0.00005f + 1f));
        }
        float wa = own.GetAttr(EAttrType.weaponAttack).Val;
        float ws = own.GetAttr(EAttrType.weaponStrong).Val;
        float add = own.GetAttr(EAttrType.addHurt).Val;
        // The base chance of 0.02 means that without any critRate the draws 0 to 19 of 1000 are
        // critical.
        float c = (GetAttr(EAttrType.critRate) + own.GetAttr(EAttrType.critRate)) + 0.02f;

        var multi = actor.GetBuffState(EBuffStateType.multiDamage)?.Template;
        var self = actor.GetBuffState(EBuffStateType.selfDamage)?.Template;
        var vamp = actor.GetBuffState(EBuffStateType.vampire)?.Template;
        var exec = actor.GetBuffState(EBuffStateType.execute)?.Template;
        var berserk = actor.GetBuffState(EBuffStateType.berserk)?.Template;
        int hits = multi != null ? 2 : 1;

        float sum = (((((d[0] + d[1]) + d[2]) + d[3]) + d[4]) + d[5]) + wa * 2.5f;
        // weaponStrong counts in percent, addHurt as a fraction: a sum of 400 with weaponStrong 50
        // and addHurt 0.1 gives 600, then 660.
        float w = sum * (ws * 0.01f + 1f);
        w *= add + 1f;

        for (int h = 1; h <= hits; h++)
        {
            int z = rand.Next(0, 1000);
            // The upper bound is exclusive, so damage varies from 0.95 to 1.04 times. Both draws
            // are repeated for the second hit.
            int rr = rand.Next(95, 105);
            float roll = (float)z * 0.001f;
            bool crit = roll < c;
            float a = w;
            if (crit)
            {
                float qijin = own.GetAttr(EAttrType.qijin).Val;
                // A qijin of 100 gives 1.6 * 1.2 = 1.92 times the damage.
                a = (w * (qijin * 0.006f + 1f)) * 1.2f;
            }
            float dmg = ((float)rr * 0.01f) * a;
            // Hp is read again per hit, so the second hit can cross the threshold that the first
            // did not.
            if (exec != null && enemy.Hp / enemy.Attr.GetAttr(EAttrType.hp).Val <= exec.FloatParam) dmg *= exec.FloatParam2 + 1f;
            if (berserk != null && actor.Hp / own.GetAttr(EAttrType.hp).Val <= berserk.FloatParam) dmg *= berserk.FloatParam2 + 1f;
            if (multi != null) dmg *= multi.FloatParam;
            // The self damage is a share of maximum hp and comes before the blow: a battler it
            // kills does not land the hit.
            if (self != null) actor.Hurt(own.GetAttr(EAttrType.hp).Val * self.FloatParam, false);
            if (actor.IsDead) return;
            enemy.Hit(actor, dmg, crit);
            UICombat.Instance?.SetBattleText(LogLine(actor, enemy, dmg));
            if (vamp != null) actor.AddHp(dmg * vamp.FloatParam);
        }

        foreach (var buff in thisRelease)
        {
            var holder = buff.Template!.IsDeBuff != 0 ? enemy : actor;
            holder.RemoveBuff(buff.BuffUid);
        }
    }

    private string LogLine(BattleBase actor, BattleBase enemy, float dmg)
    {
        // Rounded for display only; the hit itself uses the unrounded damage.
        var amount = dmg.ToString("f0", CultureInfo.InvariantCulture);
        return actor.Camp == Ecamp.self
            ? "<color=#00ff00>您</color>施展<color=#ffff00>" + Attr.Name + "</color>对<color=#ff0000>" + PlayerText.Sanitize(enemy.NickName) + "</color>造成<color=#ff0000>" + amount + "</color>点伤害。"
            : "<color=#ff0000>" + PlayerText.Sanitize(actor.NickName) + "</color>施展<color=#ffff00>" + Attr.Name + "</color>对<color=#00ff00>您</color>造成<color=#ff0000>" + amount + "</color>点伤害。";
    }
}
