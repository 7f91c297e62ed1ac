using System.Runtime.CompilerServices;

/// <summary>
/// The hero's learned skills and loadout until the hero model carries them: members of the same names on the
/// model and on its attribute set take precedence over these.
/// </summary>
public static class HeroSkillsStandIn
{
    private sealed class Store
    {
        public readonly Dictionary<int, S_Skill> Skills = new();
        public readonly Dictionary<int, S_Skill> InSkills = new();
        public readonly List<S_I1I2> LoadSkills = new();
        public readonly Dictionary<int, S_CustomSkill> CustomeSkills = new();
    }

    private static readonly ConditionalWeakTable<HeroModel, Store> Stores = new();

    extension(HeroModel model)
    {
        public Dictionary<int, S_Skill> Skills => Stores.GetOrCreateValue(model).Skills;
        public Dictionary<int, S_Skill> InSkills => Stores.GetOrCreateValue(model).InSkills;
        public List<S_I1I2> LoadSkills => Stores.GetOrCreateValue(model).LoadSkills;
        public Dictionary<int, S_CustomSkill> CustomeSkills => Stores.GetOrCreateValue(model).CustomeSkills;
    }

    extension(HeroAttr hero)
    {
        /// <summary>The learned skill of that id, or none.</summary>
        public SkillAttrBase? GetSkillByID(int id)
        {
            var model = Mgrs.ModelMgr.GetModel<HeroModel>();
            if (model == null || !model.Skills.TryGetValue(id, out var s)) return null;
            return SkillAttrBase.CreateSkillAttr(s, model.CustomeSkills);
        }
    }
}
