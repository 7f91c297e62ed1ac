/// <summary>A timed effect of a buff row on one battler.</summary>
public sealed class Buff
{
    public int BuffUid;
    public BuffTemplate? Template;
    public BattleBase Battler;
    public bool IsFinish;
    public int RoundNum;

    public Buff(int uid, BuffTemplate template, BattleBase battler)
    {
        BuffUid = uid;
        Template = template;
        Battler = battler;
    }

    /// <summary>
    /// An unknown id leaves Template null: starting and removing then do nothing, and the first
    /// BuffLoop marks the buff finished.
    /// </summary>
    public Buff(int uid, int buffId, BattleBase battler)
    {
        BuffUid = uid;
        Battler = battler;
        Template = Mgrs.TableMgr.Get<BuffTemplate>(buffId);
        if (Template == null) Log.Error("buff not found id=" + buffId);
    }

    private bool HasIcon => Template != null && Template.Icon != "none";

    public EBuffStateType State => Template == null ? EBuffStateType.none : (EBuffStateType)Template.BuffStateType;

    public void StartBuff()
    {
        if (Template == null) return;
        // Type 1 gets its icon here because BuffLoop repeats AddBuff on each counted turn, which
        // would otherwise add the icon again each time.
        if (Template.EffetType == 1 && HasIcon) Battler.BattleUI?.AddBuff(BuffUid, Template);
        AddBuff();
    }

    /// <summary>Applies the changes once and registers the state.</summary>
    public void AddBuff()
    {
        if (Template == null) return;
        foreach (var change in Template.ChangeAttrs) Battler.ChangeAttr(change);
        var state = State;
        if (state == EBuffStateType.fuzheng) Battler.RemoveAllDebuff();
        else if (state != EBuffStateType.none) Battler.AddBuffState(this);
        if (Template.EffetType == 2) IsFinish = true;
        if (Template.EffetType != 1 && HasIcon) Battler.BattleUI?.AddBuff(BuffUid, Template);
    }

    /// <summary>Counts one turn end of the holder.</summary>
    public void BuffLoop()
    {
        if (Template == null)
        {
            IsFinish = true;
            return;
        }
        // With EffectTime 3, three turn ends raise RoundNum to 3 and the fourth sets IsFinish; a
        // type 1 buff has by then applied its changes four times, once at the start and once on
        // each counted turn.
        if (RoundNum < Template.EffectTime)
        {
            RoundNum++;
            if (Template.EffetType == 1) AddBuff();
        }
        else IsFinish = true;
    }

    /// <summary>Undoes a once-applied buff, clears its icon and drops its state.</summary>
    public void RemoveBuff()
    {
        if (Template == null) return;
        // An attribute change adds to a modifier, so adding the negated amount cancels it: 0.2 on
        // the multiplier is taken back by -0.2. Types 1 and 2 keep what they changed.
        if (Template.EffetType == 0)
            foreach (var c in Template.ChangeAttrs) Battler.ChangeAttr(new T_i2_f1(c.i1, c.i2, -c.f1));
        if (HasIcon) Battler.BattleUI?.RemoveBuff(BuffUid);
        // Compares enum numbers, so a state that AddBuff registers must be numbered above fuzheng
        // to be dropped here.
        if (State > EBuffStateType.fuzheng) Battler.RemoveBuffState(this);
    }
}
