/// <summary>The hero's battler: the player picks its skills on the fight screen.</summary>
public sealed class PlayerBattle : BattleBase
{
    public const int SlotCount = 10;

    public RoleTemplate? RoleTemp;

    /// <param name="fullHp">A ranked duel starts at full hit points, every other battle at the hero's current ones.</param>
    public PlayerBattle(BattleManagerBase mgr, EntityAttr attr, PlayerUI? ui, bool fullHp) : base(mgr, attr, ui, Ecamp.self)
    {
        var role = Mgrs.ModelMgr.GetModel<RoleModel>();
        RoleTemp = role?.RoleTemp;
        if (RoleTemp == null) Log.Error("role not found bornType=" + role?.BornType + ",sex=" + role?.Sex);
        NickName = role?.NickName ?? "";
        Hp = fullHp ? attr.GetAttr(EAttrType.hp).Val : attr.GetAttr(EAttrType.currHp).Val;
        InitPanel(RoleTemp?.HeadIcon ?? "");
    }

    public override bool IsReady => RoleTemp != null;

    public override void LoadModel() => BattleUI?.SetModel(RoleTemp?.Model ?? "");

    public override void ReadySkill() => UICombat.Instance?.SkillStart();

    public override void ReleaseSkillFinish() => base.ReleaseSkillFinish();

    public override void PlayReleaseSound() => PlayOneOf(RoleTemp?.ReleaseSound);

    public override void PlayHurtSound() => PlayOneOf(RoleTemp?.HitSound);

    public override void PlayDieSound() => PlaySound(RoleTemp?.DieSound ?? "");

    /// <summary>
    /// The ten slots from the loadout: pair i fills slots 2i and 2i + 1 with the learned skills of its ids. A
    /// loadout longer than five pairs fills the slots from its first five.
    /// </summary>
    public Skill?[] GetEquipSkills()
    {
        var slots = new Skill?[SlotCount];
        var model = Mgrs.ModelMgr.GetModel<HeroModel>();
        var hero = HeroModel.MainHero;
        if (model == null || hero == null) return slots;
        var pairs = model.LoadSkills;
        if (pairs.Count * 2 > SlotCount) Log.Warn("load skills over " + SlotCount / 2 + " pairs, first ones kept count=" + pairs.Count);
        var inskills = new List<S_Skill>(model.InSkills.Values);
        for (int i = 0; i < pairs.Count && i * 2 < SlotCount; i++)
        {
            slots[i * 2] = Make(hero, pairs[i].i1, inskills);
            slots[i * 2 + 1] = Make(hero, pairs[i].i2, inskills);
        }
        return slots;
    }

    private Skill? Make(HeroAttr hero, int id, List<S_Skill> inskills)
    {
        var attr = hero.GetSkillByID(id);
        return attr == null ? null : new Skill(this, attr, inskills);
    }
}
