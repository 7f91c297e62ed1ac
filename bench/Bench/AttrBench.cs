using BenchmarkDotNet.Attributes;
using KelFramework;
using MsgDefine;
using ServerFramework.Tools;

namespace Bench;

/// <summary>The generator's draws and the power score of a whole set: called per release and per redraw, nothing allocated.</summary>
[MemoryDiagnoser]
public class AttrBench
{
    private readonly MyRandom _rand = new(1);
    private EntityAttr _set = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A snapshot of every attribute type, as another player's set arrives.
        var attrs = new List<S_Attr>();
        for (var t = (int)EAttrType.hp; t <= (int)EAttrType.weaponStrong; t++)
            attrs.Add(new S_Attr { attrType = t, baseData = 10f + t, modifyPlusData = 1f, modifyMulData = 1.1f });
        _set = new OtherAttr(attrs);
    }

    [Benchmark]
    public int Next() => _rand.Next();

    [Benchmark]
    public int NextInRange() => _rand.Next(95, 105);

    [Benchmark]
    public int GetPower() => _set.GetPower();
}
