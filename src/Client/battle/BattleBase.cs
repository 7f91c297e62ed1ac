using System.Collections;

/// <summary>Which side a battler fights on.</summary>
public enum Ecamp
{
    self = 0,
    enemy = 1,
}

/// <summary>One battler: its attribute set, hit points, buffs and panel; it chooses and releases the skills of its turns.</summary>
public abstract partial class BattleBase
{
    public string NickName = "";
    public Ecamp Camp;
    public EntityAttr Attr;
    public bool IsDead;
    protected BattleManagerBase _Mgr;
    public PlayerUI? BattleUI;
    public float Hp;

    protected BattleBase(BattleManagerBase mgr, EntityAttr attr, PlayerUI? ui, Ecamp camp)
    {
        _Mgr = mgr;
        Attr = attr;
        BattleUI = ui;
        Camp = camp;
    }

    public BattleManagerBase Mgr => _Mgr;

    /// <summary>Whether every row the battler needs was found; a battle cannot start without them.</summary>
    public virtual bool IsReady => true;

    public float MaxHp => Attr.GetAttr(EAttrType.hp).Val;

    /// <summary>Sets the panel's owner, icon, name, hp bar and an empty move bar.</summary>
    protected void InitPanel(string icon)
    {
        if (BattleUI == null) return;
        BattleUI.player = this;
        BattleUI.SetPlayerIcon(icon);
        BattleUI.SetName(PlayerText.Sanitize(NickName));
        BattleUI.SetHp(Hp, MaxHp);
        BattleUI.SetMove(0);
    }

    public virtual void LoadModel() { }

    public virtual void ReadySkill() { }

    public virtual void ReleaseSkillFinish() => _Mgr.ReleaseSkillFinish(this);

    public virtual void PlayReleaseSound() { }

    public virtual void PlayHurtSound() { }

    public virtual void PlayDieSound() { }

    /// <summary>Releases the skills one after another on the battle manager; nothing for a dead battler.</summary>
    public void ReleaseSkill(List<Skill?> skills)
    {
        if (IsDead) return;
        _Mgr.StartRoutine(RunSkill(skills));
    }

    private IEnumerator RunSkill(List<Skill?> skills)
    {
        foreach (var skill in skills)
        {
            var enemy = _Mgr.GetEnemy(this);
            if (skill == null || enemy == null) continue;
            yield return _Mgr.StartRoutine(skill.ReleaseSkill(enemy));
        }
        ReleaseSkillFinish();
    }

    public float Hurt(float hurt, bool isCrit)
    {
        if (IsDead) return Hp;
        Hp -= hurt;
        if (Hp < 1f)
        {
            IsDead = true;
            Hp = 0f;
        }
        if (BattleUI != null)
        {
            if (isCrit) BattleUI.Crit(Hp, MaxHp, hurt, !IsDead);
            else BattleUI.Hurt(Hp, MaxHp, hurt, !IsDead);
        }
        if (IsDead)
        {
            _Mgr.BattlerDie(this, 2);
            PlayDieSound();
            BattleUI?.Die();
        }
        else PlayHurtSound();
        return Hp;
    }

    /// <summary>A hit from <paramref name="enemy"/>: reduced, taken, and partly returned by a reflecting state.</summary>
    public void Hit(BattleBase enemy, float hurt, bool isCrit)
    {
        float reduced = (1f - Attr.GetAttr(EAttrType.redHurt).Val) * hurt;
        Hurt(reduced, isCrit);
        if (IsDead) return;
        var reflect = GetBuffState(EBuffStateType.reflectDamage);
        if (reflect?.Template != null) enemy.Hurt(reduced * reflect.Template.FloatParam, false);
    }

    public float AddHp(float hp)
    {
        if (IsDead) return hp;
        Hp = MathF.Min(MaxHp, Hp + hp);
        BattleUI?.Heal(Hp, MaxHp, hp);
        return hp;
    }

    /// <summary>One change of a buff; type 100 changes the hit points.</summary>
    public float ChangeAttr(T_i2_f1 change)
    {
        if (change.i1 != (int)EAttrType.currHp) return Attr.ChangeAttr(change).Val;
        float amount = change.i2 == 0 ? change.f1 : change.f1 * MaxHp;
        if (amount > 0f) AddHp(amount);
        else Hurt(-amount, false);
        return amount;
    }

    /// <summary>Plays a clip of the preloaded sounds as an effect; nothing when there is no such clip.</summary>
    public void PlaySound(string soundName)
    {
        if (string.IsNullOrEmpty(soundName)) return;
        var clip = AssetBundleStatic.GetAsset<AudioClip>("sounds", soundName);
        if (clip == null) return;
        Mgrs.AudioMgr.PlaySound(null, clip);
    }

    /// <summary>One entry of a sound list, picked with the engine's random source; nothing for an empty list.</summary>
    protected void PlayOneOf(List<string>? sounds)
    {
        if (sounds == null || sounds.Count == 0) return;
        PlaySound(sounds[_Mgr.World.Random.Int(0, sounds.Count)]);
    }
}
