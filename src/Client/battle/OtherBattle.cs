/// <summary>Another player's snapshot; it releases what fits its action-point budget, in snapshot order reversed.</summary>
public sealed class OtherBattle : BattleBase
{
    public RoleTemplate? RoleTemp;
    public string RoleID;
    public PowerStateTemplate? powerstate;
    /// <summary>
    /// Held in reverse snapshot order; ChooseSkills depends on that order for who gets the budget
    /// first.
    /// </summary>
    private readonly List<Skill> _skills = new();

    public OtherBattle(BattleManagerBase mgr, S_OtherAttr snapshot, PlayerUI? ui)
        : base(mgr, new OtherAttr(snapshot.targetAttrs), ui, Ecamp.enemy)
    {
        RoleTemp = Mgrs.TableMgr.Find(RoleTemplate.ByBornSex, (snapshot.bornType, snapshot.sex));
        if (RoleTemp == null) Log.Error("role not found bornType=" + snapshot.bornType + ",sex=" + snapshot.sex);
        RoleID = snapshot.targetRoleId;
        // The snapshot's level picks the row that supplies the action-point budget; without it
        // IsReady is false.
        powerstate = Mgrs.TableMgr.Get<PowerStateTemplate>(snapshot.lv);
        if (powerstate == null) Log.Error("PowerStateTemplate id not found id=" + snapshot.lv);
        foreach (var s in snapshot.targetSkills)
            _skills.Add(new Skill(this, SkillAttrBase.CreateSkillAttr(s, snapshot.customSkills), snapshot.inskills));
        // Snapshot A, B, C becomes C, B, A, so the last listed skill has first claim on the
        // points.
        _skills.Reverse();
        NickName = snapshot.nickName;
        // Taken from the snapshot, because OtherAttr has set its own currHp to full.
        Hp = snapshot.currHp;
        InitPanel(snapshot.heacIcon);
    }

    public IReadOnlyList<Skill> Skills => _skills;

    public override bool IsReady => RoleTemp != null && powerstate != null;

    public override void LoadModel() => BattleUI?.SetModel(RoleTemp?.Model ?? "");

    public override void PlayReleaseSound() => PlayOneOf(RoleTemp?.ReleaseSound);

    public override void PlayHurtSound() => PlayOneOf(RoleTemp?.HitSound);

    public override void PlayDieSound() => PlaySound(RoleTemp?.DieSound ?? "");

    public override void ReadySkill() => ReleaseSkill(ChooseSkills());

    /// <summary>Walks the skills in order, keeping each that still fits the budget; a later, cheaper one may fit.</summary>
    public List<Skill?> ChooseSkills()
    {
        // A missing row means a budget of 0, which leaves room only for skills that cost nothing.
        int budget = powerstate?.ActionPoint ?? 0;
        int sum = 0;
        var list = new List<Skill?>();
        foreach (var skill in _skills)
        {
            sum += skill.Attr.TakeActionPoint;
            // The cost is added first and taken back when it overshoots. With budget 10 and costs
            // 6, 5, 4: 6 is kept, 11 is too much and returns to 6, then 10 fits, so the first and
            // third are released.
            if (sum > budget)
            {
                sum -= skill.Attr.TakeActionPoint;
                continue;
            }
            list.Add(skill);
        }
        return list;
    }
}
