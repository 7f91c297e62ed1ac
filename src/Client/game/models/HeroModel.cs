using System.Globalization;
using MsgDefine;

/// <summary>
/// The hero's fighting state: hit points, the server's attribute points, worn equipment, learned skills and
/// knowledge, the skill loadout, study points and created skills, and the one cached attribute set.
/// </summary>
public partial class HeroModel : ModelBase
{
    private static HeroAttr? _mainHero;

    static HeroModel() => World.AddStaticReset(() => _mainHero = null);

    public int HeroTempId { get; set; }
    public float Hp { get; set; }
    /// <summary>Attribute points the server keeps: at most one entry per type.</summary>
    public List<S_I1F1> Attrs { get; set; } = new();
    /// <summary>Entry i holds the id of the piece worn in cell type i; 0 for an empty cell.</summary>
    public List<long> HeroEquips { get; set; } = new();
    public IDictionary<int, S_Skill> Skills { get; set; } = new Dictionary<int, S_Skill>();
    public IDictionary<int, S_Skill> InSkills { get; set; } = new Dictionary<int, S_Skill>();
    public List<int> LightSkills { get; set; } = new();
    public IDictionary<int, int> Knowledges { get; set; } = new Dictionary<int, int>();
    /// <summary>Entry q is the loadout of skill quality q: <c>i1</c> its first slot, <c>i2</c> its second.</summary>
    public List<S_I1I2> LoadSkills { get; set; } = new();
    public int StudyPoint { get; set; }
    public IDictionary<int, S_CustomSkill> CustomeSkills { get; set; } = new Dictionary<int, S_CustomSkill>();

    /// <summary>The cached attribute set of the hero, built on first read after each login data; none without a hero model.</summary>
    public static HeroAttr? MainHero
    {
        get
        {
            if (_mainHero != null) return _mainHero;
            var model = Mgrs.ModelMgr.GetModel<HeroModel>();
            if (model == null) return null;
            // Cached before its first computation, whose 104 a shown screen answers by reading this set again.
            try { return new HeroAttr(model, attr => _mainHero = attr); }
            catch
            {
                _mainHero = null;
                throw;
            }
        }
    }

    /// <summary>
    /// Computes the cached set from the models as they stand. The login data calls it once every model holds the
    /// new role, so that each later change recomputes the set and tells the open screens.
    /// </summary>
    public static void CalMainHero()
    {
        if (_mainHero == null) _ = MainHero;
        else _mainHero.CalBaseAttr();
    }

    /// <summary>A fresh attribute set for one battle, never cached.</summary>
    public static HeroAttr? BattleHero
    {
        get
        {
            var model = Mgrs.ModelMgr.GetModel<HeroModel>();
            return model == null ? null : new HeroAttr(model);
        }
    }

    public override void Recevie(IMsg msg)
    {
        if (msg is not S2c_GameData data || msg.MsgId != S2c_GameData.Id) return;
        HeroTempId = data.HeroTempId;
        Hp = data.Hp;
        Attrs = data.Attrs;
        HeroEquips = data.HeroEquips;
        Skills = data.Skills;
        InSkills = data.InSkills;
        LightSkills = data.LightSkills;
        Knowledges = data.Knowledges;
        LoadSkills = data.LoadSkills;
        StudyPoint = data.StudyPoint;
        CustomeSkills = data.CustomSkills;
        _mainHero = null;
    }

    /// <summary>Recomputes the cached set in place; with none cached the next read builds it from this state.</summary>
    private static void Recompute() => _mainHero?.CalBaseAttr();

    /// <summary>Stores the hit points and tells every manager (106) with the maximum the set held before this change.</summary>
    public void ChangeHp(float currHp, float addhp)
    {
        CallTrace.Op("HeroModel.ChangeHp", currHp, addhp);
        if (!Finite("hp", currHp, addhp)) return;
        Hp = currHp;
        var msg = new SimpleMsg((int)EClientMsg.hp_change)
        {
            IntParam = (int)currHp,
            IntParam1 = (int)(MainHero?.GetAttr(EAttrType.hp).Val ?? 0f),
        };
        if (addhp > 0) UIToast.CreateHUD(StringGlobal.Format(StringGlobal.GetHp, addhp));
        Recompute();
        MsgCenter.Instance.PostMsg(msg);
    }

    /// <summary>A gain whose recomputed set would hold a value that is not finite is undone and refused.</summary>
    public void ChangeAttr(int type, float curr, float addval)
    {
        CallTrace.Op("HeroModel.ChangeAttr", type, curr, addval);
        var what = "attr " + type.ToString(CultureInfo.InvariantCulture);
        if (!Finite(what, curr, addval)) return;
        var wasFinite = MainHero?.NotFinite() == null;
        var entry = Attrs.Find(a => a.i1 == type);
        var before = entry?.f1;
        if (entry != null) entry.f1 = curr;
        else Attrs.Add(entry = new S_I1F1 { i1 = type, f1 = curr });
        Recompute();
        if (wasFinite && MainHero?.NotFinite() is { } bad)
        {
            if (before is { } f) entry.f1 = f;
            else Attrs.Remove(entry);
            Recompute();
            Log.Error("hero " + what + " change refused, attribute " + bad + " would not be finite: " + curr.ToString(CultureInfo.InvariantCulture) + " (" + addval.ToString(CultureInfo.InvariantCulture) + ")");
            return;
        }
        var row = SafeLookup.Row<AttrTemplate>(type);
        if (row != null) UIToast.CreateHUD(StringGlobal.Format(StringGlobal.AddAttr, row.Name, addval));
    }

    /// <summary>A value that is not a finite number would stall or spoil every later battle: the change is refused.</summary>
    private static bool Finite(string what, float curr, float add)
    {
        if (float.IsFinite(curr) && float.IsFinite(add)) return true;
        Log.Error("hero " + what + " change refused, not finite: " + curr.ToString(CultureInfo.InvariantCulture) + " (" + add.ToString(CultureInfo.InvariantCulture) + ")");
        return false;
    }

    public void AddSkill(int skillid, int layerid, int lv)
    {
        CallTrace.Op("HeroModel.AddSkill", skillid, layerid, lv);
        Learn(Skills, skillid, layerid, lv, "skill");
        Recompute();
        ToastLearned<SkillTemplate>(StringGlobal.StudySkill, skillid);
    }

    public void AddInSkill(int inskillid, int layerid, int lv)
    {
        CallTrace.Op("HeroModel.AddInSkill", inskillid, layerid, lv);
        Learn(InSkills, inskillid, layerid, lv, "inskill");
        Recompute();
        ToastLearned<InSkillTemplate>(StringGlobal.StudyInSkill, inskillid);
    }

    /// <summary>A skill already held keeps its entry and the cultivation spent on it.</summary>
    private static void Learn(IDictionary<int, S_Skill> skills, int id, int layerid, int lv, string what)
    {
        if (skills.ContainsKey(id))
        {
            Log.Warn(what + " already learned, kept id=" + id);
            return;
        }
        skills.Add(id, new S_Skill { id = id, layerid = layerid, lv = lv });
    }

    private static void ToastLearned<T>(string format, int id) where T : BaseData
    {
        var row = SafeLookup.Row<T>(id);
        if (row != null) UIToast.CreateHUD(StringGlobal.Format(format, row.Name));
    }

    public void AddLightSkill(int lightskillid)
    {
        CallTrace.Op("HeroModel.AddLightSkill", lightskillid);
        LightSkills.Add(lightskillid);
        Recompute();
        ToastLearned<LightSkillTemplate>(StringGlobal.StudyLightSkill, lightskillid);
    }

    public void FogetSkill(int id)
    {
        CallTrace.Op("HeroModel.FogetSkill", id);
        Skills.Remove(id);
        Recompute();
    }

    public void FogetInSkill(int id)
    {
        CallTrace.Op("HeroModel.FogetInSkill", id);
        InSkills.Remove(id);
        Recompute();
    }

    public void SkillLvup(int id, int layerid, int lv, int useRepair)
    {
        CallTrace.Op("HeroModel.SkillLvup", id, layerid, lv, useRepair);
        if (LevelUp(Skills, id, layerid, lv, useRepair)) Recompute();
    }

    public void InSkillLvup(int id, int layerid, int lv, int useRepair)
    {
        CallTrace.Op("HeroModel.InSkillLvup", id, layerid, lv, useRepair);
        if (LevelUp(InSkills, id, layerid, lv, useRepair)) Recompute();
    }

    private static bool LevelUp(IDictionary<int, S_Skill> skills, int id, int layerid, int lv, int useRepair)
    {
        if (!skills.TryGetValue(id, out var skill)) return false;
        skill.layerid = layerid;
        skill.lv = lv;
        skill.useRepair = useRepair;
        return true;
    }

    /// <summary>Only a knowledge already held changes level.</summary>
    public void KnowlegeLvup(int id, int lv)
    {
        CallTrace.Op("HeroModel.KnowlegeLvup", id, lv);
        if (!Knowledges.ContainsKey(id)) return;
        Knowledges[id] = lv;
        Recompute();
    }

    /// <summary>
    /// Index 0 sets the quality's first slot, any other its second. A quality past the loadout is refused unless
    /// the quality table has it; false when refused.
    /// </summary>
    public bool LoadSkill(int id, int quality, int index)
    {
        CallTrace.Op("HeroModel.LoadSkill", id, quality, index);
        var canAdd = quality >= LoadSkills.Count && Mgrs.TableMgr.Get<QualityTemplate>(quality) != null;
        if (!Slot(LoadSkills, quality, canAdd, () => new S_I1I2(), "loadout quality")) return false;
        if (index == 0) LoadSkills[quality].i1 = id;
        else LoadSkills[quality].i2 = id;
        return true;
    }

    public void LoadEquip(EquipEntity equip)
    {
        CallTrace.Op("HeroModel.LoadEquip", equip.Id);
        SetCell(equip.EquipTemp.CellType, equip.Id);
    }

    public void UnloadEquip(EquipEntity equip)
    {
        CallTrace.Op("HeroModel.UnloadEquip", equip.Id);
        SetCell(equip.EquipTemp.CellType, 0);
    }

    // The cell type comes from the equipment table, so a cell past the list may be added.
    private void SetCell(int cell, long id)
    {
        if (Slot(HeroEquips, cell, true, () => 0L, "equip cell")) HeroEquips[cell] = id;
    }

    /// <summary>
    /// Makes <paramref name="index"/> a valid entry: one inside the list, or one past it that the tables allow
    /// (<paramref name="canAdd"/>), for which the list grows with empty entries. Anything else is refused.
    /// </summary>
    private static bool Slot<T>(List<T> list, int index, bool canAdd, Func<T> empty, string what)
    {
        if (index < 0 || (index >= list.Count && !canAdd))
        {
            Log.Error(what + " out of range " + index.ToString(CultureInfo.InvariantCulture) + ", the list holds " + list.Count.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        while (list.Count <= index) list.Add(empty());
        return true;
    }

    public void ChangeStudyPoint(int cur, int add)
    {
        CallTrace.Op("HeroModel.ChangeStudyPoint", cur, add);
        StudyPoint = cur;
        if (add > 0) UIToast.CreateHUD(StringGlobal.Format(StringGlobal.GetStudyPoint, add));
    }

    /// <summary>Entries already held under either id stay as they are.</summary>
    public void AddCustomSkill(S_CustomSkill customSkill, S_Skill skill)
    {
        CallTrace.Op("HeroModel.AddCustomSkill", customSkill.skillId, skill.id);
        CustomeSkills.TryAdd(customSkill.skillId, customSkill);
        Skills.TryAdd(skill.id, skill);
        Recompute();
    }
}
