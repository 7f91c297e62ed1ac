/// <summary>A non-player character from the tables; it releases one of its copy's skill groups each turn.</summary>
public sealed class NpcBattle : BattleBase
{
    /// <summary>
    /// Filled by GetSkill on first use, so a skill object is reused across turns. An id without a
    /// table row is not stored and is looked up and logged again each time.
    /// </summary>
    public readonly Dictionary<int, Skill> skills = new();
    public NpcTemplate? NpcTemp;
    private readonly CopyTemplate _copy;

    /// <param name="startHp">A world boss starts at the hit points the start reply gives; none: full.</param>
    public NpcBattle(BattleManagerBase mgr, CopyTemplate copy, int npcId, PlayerUI? ui, float? startHp = null)
        : base(mgr, new NpcAttr(copy), ui, Ecamp.enemy)
    {
        _copy = copy;
        NpcTemp = Mgrs.TableMgr.Get<NpcTemplate>(npcId);
        // Without the row the constructor stops before name, hit points and panel are set, and
        // IsReady stays false.
        if (NpcTemp == null)
        {
            Log.Error("npc not found id=" + npcId);
            return;
        }
        NickName = NpcTemp.Name;
        // NpcAttr finishes its computation by setting currHp to the scaled hp value, so a null
        // startHp means full.
        Hp = startHp ?? Attr.GetAttr(EAttrType.currHp).Val;
        InitPanel(NpcTemp.Icon);
    }

    public NpcAttr NpcAttr => (NpcAttr)Attr;

    public override bool IsReady => NpcTemp != null && NpcAttr.LvTemp != null;

    public override void LoadModel() => BattleUI?.SetModel(NpcTemp?.Model ?? "");

    public override void PlayReleaseSound() => PlayOneOf(NpcTemp?.ReleaseSound);

    public override void PlayHurtSound() => PlayOneOf(NpcTemp?.HitSound);

    public override void PlayDieSound() => PlaySound(NpcTemp?.DieSound ?? "");

    public override void ReadySkill()
    {
        // With no group to draw from, the turn is ended here without a release.
        if (_copy.SkillIds.Count == 0)
        {
            Log.Error("副本技能为空id=" + _copy.ID);
            ReleaseSkillFinish();
            return;
        }
        var group = _copy.SkillIds[Mgr.World.Random.Int(0, _copy.SkillIds.Count)];
        var list = new List<Skill?>();
        foreach (var id in group.list)
        {
            var skill = GetSkill(id);
            // Ids that do not resolve are left out, so the list can be shorter than the group,
            // even empty.
            if (skill != null) list.Add(skill);
        }
        ReleaseSkill(list);
    }

    private Skill? GetSkill(int id)
    {
        if (skills.TryGetValue(id, out var known)) return known;
        var row = Mgrs.TableMgr.Get<SkillTemplate>(id);
        if (row == null)
        {
            Log.Error("release skill not found,copyid=" + _copy.ID + ",skill id=" + id);
            return null;
        }
        var layer = Mgrs.TableMgr.Get<LayerTemplate>(row.MaxLayer);
        if (layer == null) Log.Error("LayerTemplate id not found id=" + row.MaxLayer);
        // Level is the top layer's MaxLv times the power state's SkillLv, cut toward zero by the
        // cast: 10 × 0.75 = 7.5 gives 7. A missing layer or power state gives 0.
        float lvFactor = NpcAttr.LvTemp?.SkillLv ?? 0f;
        float product = (layer?.MaxLv ?? 0) * lvFactor;
        var skill = new Skill(this, new SkillAttrNormal(id, (int)product), null);
        skills[id] = skill;
        return skill;
    }
}
