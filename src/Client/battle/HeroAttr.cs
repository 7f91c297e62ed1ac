/// <summary>
/// The hero's attribute set: the role's level, the server's attribute points, inner skills, light skills,
/// knowledge, worn equipment and suit bonuses, summed in the order of the hero model's collections (the server
/// sums in the same order). It also holds the learned skills and worn pieces the screens ask about.
/// </summary>
public sealed partial class HeroAttr : EntityAttr
{
    public const int EquipSlots = 12;
    private const float HpPerPoint = 33f;
    private static readonly EAttrType[] LevelBased = { EAttrType.tipo, EAttrType.gengu, EAttrType.lidao, EAttrType.neixi, EAttrType.dingli, EAttrType.neili };

    // Every type up to weaponStrong and the current hit points.
    private const int AttrTypes = (int)EAttrType.weaponStrong + 2;

    private readonly OrderedDictionary<int, SkillAttrBase> _skills;
    private readonly OrderedDictionary<int, InSkillAttr> _inskills;
    private readonly OrderedDictionary<int, LightSkillTemplate> _lightSkills;
    private readonly OrderedDictionary<int, KnowledgeAttr> _knowledges;
    private readonly EquipEntity?[] _equips = new EquipEntity?[EquipSlots];
    private readonly HeroModel _heroModel;
    private readonly BagModel? _bgModel;
    private readonly RoleModel? _roleModel;

    // Suits met in the equipment step, in the order first met; reused between recomputations.
    private readonly List<(int SuitId, int Count)> _suits = new();

    public HeroAttr(HeroModel hero) : this(hero, null) { }

    /// <param name="keep">Told of the new set before its first computation, which tells the open screens.</param>
    public HeroAttr(HeroModel hero, Action<HeroAttr>? keep) : base(AttrTypes)
    {
        _heroModel = hero;
        _skills = new(hero.Skills.Count);
        _inskills = new(hero.InSkills.Count);
        _lightSkills = new(hero.LightSkills.Count);
        _knowledges = new(hero.Knowledges.Count);
        _bgModel = Mgrs.ModelMgr.GetModel<BagModel>();
        _roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        keep?.Invoke(this);
        CalBaseAttr();
    }

    /// <summary>Recomputes the whole set from the models and tells the open screens (104).</summary>
    public void CalBaseAttr()
    {
        CallTrace.Op("HeroAttr.CalBaseAttr");
        KeepWhileTablesStay();
        // the four collections are emptied and refilled; entries that stay as they were are left in place
        var skills = Refill(_skills);
        var inskills = Refill(_inskills);
        var lightSkills = Refill(_lightSkills);
        var knowledges = Refill(_knowledges);
        ResetAttrs();

        float lv = _roleModel?.Lv ?? 0;
        foreach (var type in LevelBased) GetAttr(type).BaseData = lv;

        foreach (var (_, skill) in InOrder(_heroModel.Skills))
        {
            var attr = SkillOf(skill);
            skills.Add(attr.SkillId, attr);
        }
        skills.End();

        foreach (var a in _heroModel.Attrs) GetAttr((EAttrType)a.i1).BaseData += a.f1;
        GetAttr(EAttrType.currHp).BaseData = _heroModel.Hp;

        foreach (var (_, data) in InOrder(_heroModel.InSkills))
        {
            var inskill = InSkillOf(data);
            if (inskill.Template == null) continue;
            inskill.AddTo(this);
            inskills.Add(inskill.Template.ID, inskill);
        }
        inskills.End();

        foreach (var id in _heroModel.LightSkills)
        {
            var row = Mgrs.TableMgr.Get<LightSkillTemplate>(id);
            if (row == null)
            {
                Log.Warn("LightSkillTemplate id not found id=" + id);
                continue;
            }
            foreach (var cell in row.BaseAttrs) ChangeAttr(cell);
            lightSkills.Add(id, row);
        }
        lightSkills.End();

        foreach (var (id, level) in InOrder(_heroModel.Knowledges))
        {
            var knowledge = KnowledgeOf(id, level);
            foreach (var cell in knowledge.GetAttrs()) ChangeAttr(cell);
            knowledges.Add(id, knowledge);
        }
        knowledges.End();

        AddEquips();
        AddSuits();
        CalFinalAttr();
        Mgrs.UiMgr.PostMsg(new SimpleMsg((int)EClientMsg.gongli_change));
    }

    private void AddEquips()
    {
        _suits.Clear();
        var worn = _heroModel.HeroEquips;
        for (var slot = 0; slot < _equips.Length; slot++)
        {
            _equips[slot] = null;
            var id = slot < worn.Count ? worn[slot] : 0;
            if (id == 0) continue;
            var equip = PieceOf(slot, id, out var cells);
            if (equip == null)
            {
                Log.Warn("worn equip not in bag id=" + id);
                continue;
            }
            var suit = equip.EquipTemp.SuitId;
            if (suit != 0)
            {
                var i = 0;
                while (i < _suits.Count && _suits[i].SuitId != suit) i++;
                if (i == _suits.Count) _suits.Add((suit, 1));
                else _suits[i] = (suit, _suits[i].Count + 1);
            }
            foreach (var cell in cells) ChangeAttr(cell);
            _equips[slot] = equip;
        }
    }

    /// <summary>Per suit the highest tier reached grants the leading cells of the suit's list.</summary>
    private void AddSuits()
    {
        foreach (var (suitId, count) in _suits)
        {
            var row = Mgrs.TableMgr.Get<EquipSuitTemplate>(suitId);
            if (row == null)
            {
                Log.Warn("EquipSuitTemplate id not found id=" + suitId);
                continue;
            }
            for (var t = row.Activitys.Count - 1; t >= 0; t--)
            {
                if (row.Activitys[t].i1 > count) continue;
                var cells = Math.Min(row.Activitys[t].i2, row.ChangeAttrs.Count);
                for (var c = 0; c < cells; c++) ChangeAttr(row.ChangeAttrs[c]);
                break;
            }
        }
    }

    public void CalFinalAttr() => AddFinalAttrs(HpPerPoint);

    public List<SkillAttrBase> GetSkills() => new(_skills.Values);

    public List<InSkillAttr> GetInSkills() => new(_inskills.Values);

    public List<LightSkillTemplate> GetLightSkills() => new(_lightSkills.Values);

    public List<KnowledgeAttr> GetKnowledges() => new(_knowledges.Values);

    public SkillAttrBase? GetSkillByID(int id) => _skills.GetValueOrDefault(id);

    public InSkillAttr? GetInSkillByTempID(int id) => _inskills.GetValueOrDefault(id);

    public KnowledgeAttr? GetKnowledgeByTempID(int id) => _knowledges.GetValueOrDefault(id);

    /// <summary>The worn pieces by slot, the array itself; an empty slot holds none.</summary>
    public EquipEntity?[] GetEquips() => _equips;

    public EquipEntity? GetEquipByPos(int pos) => pos >= 0 && pos < _equips.Length ? _equips[pos] : null;

    /// <summary>Worn pieces of the suit, read from the hero's cells and the bag; ids not in the bag are skipped.</summary>
    public int GetSuitNum(int suitId)
    {
        if (suitId == 0 || _bgModel == null) return 0;
        var n = 0;
        foreach (var id in _heroModel.HeroEquips)
            if (id != 0 && _bgModel.GetEquipById(id) is { } equip && equip.EquipTemp.SuitId == suitId) n++;
        return n;
    }

    public float GetMoveSpeed() => GetAttr(EAttrType.shenfa).Val / 800f + 2f;

    public bool IsMaxHp() => GetAttr(EAttrType.currHp).Val >= GetAttr(EAttrType.hp).Val;

    public void AddHp(float currHp, float addhp) => GetAttr(EAttrType.currHp).BaseData = currHp;
}
