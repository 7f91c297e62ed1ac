using Engine;
using KelFramework;
using ServerFramework.Tools;
using TestKit;

namespace Tests.Battle;

/// <summary>Two bare battlers on a battle manager that runs no battle, with the sample tables: for the damage step and buffs.</summary>
public sealed class Duel : IDisposable
{
    public TestWorld T { get; } = new();
    public BattleManagerBase Mgr { get; }
    public Fighter Hero { get; }
    public Fighter Foe { get; }

    public Duel(float heroHp = 100, float foeHp = 100)
    {
        SampleTables.Load(T);
        Mgr = SceneObject.Create("m").AddComponent<BattleWithNpc>();
        BattleManagerBase.BattleRecord.Clear();
        Hero = new Fighter(Mgr, Ecamp.self, heroHp);
        Foe = new Fighter(Mgr, Ecamp.enemy, foeHp);
    }

    public static BuffTemplate Row(int id) => Mgrs.TableMgr.Get<BuffTemplate>(id)!;

    /// <summary>A skill of the hero with these cells and buff ids.</summary>
    public Skill Skill(Fighter owner, int[]? buffs = null, params (EAttrType Type, float Value)[] cells)
        => new(owner, new TestSkillAttr(cells, buffs ?? []), null);

    /// <summary>The generator as it stands after <paramref name="state"/>: the next draw steps from it.</summary>
    public static void Seed(int state) => BattleManagerBase.BattleRand = new MyRandom(state);

    public void Dispose() => T.Dispose();
}

public sealed class Fighter : BattleBase
{
    public Fighter(BattleManagerBase mgr, Ecamp camp, float hp) : base(mgr, new EntityAttr(), null, camp)
    {
        Attr.GetAttr(EAttrType.hp).BaseData = hp;
        Hp = hp;
        NickName = camp == Ecamp.self ? "我" : "敌";
    }

    public Fighter With(EAttrType type, float value)
    {
        Attr.GetAttr(type).BaseData = value;
        return this;
    }
}

public sealed class TestSkillAttr : SkillAttrBase
{
    private readonly List<T_i2_f1> _cells;

    public TestSkillAttr((EAttrType Type, float Value)[] cells, int[] buffs)
    {
        _cells = cells.Select(c => new T_i2_f1((int)c.Type, 0, c.Value)).ToList();
        SkillId = 9;
        Name = "试招";
        Buffs = buffs.ToList();
    }

    public override List<T_i2_f1> GetAttrs() => _cells.ToList();
}
