using System.Numerics;

namespace KelFramework;

/// <summary>Two integers; most often an item award or cost (item id, count).</summary>
public partial struct T_i2
{
    public int i1;
    public int i2;

    public T_i2(int i1, int i2) { this.i1 = i1; this.i2 = i2; }
}

/// <summary>Three integers.</summary>
public partial struct T_i3
{
    public int i1;
    public int i2;
    public int i3;

    public T_i3(int i1, int i2, int i3) { this.i1 = i1; this.i2 = i2; this.i3 = i3; }
}

/// <summary>An integer and a float: a base attribute (type, value) or a buff with its chance (buff id, chance).</summary>
public partial struct T_i1f1
{
    public int i1;
    public float f1;

    public T_i1f1(int i1, float f1) { this.i1 = i1; this.f1 = f1; }
}

/// <summary>
/// Two integers and a float. As an attribute change: attribute type, how it applies (0 adds <c>f1</c> to the
/// additive modifier, anything else to the multiplicative one), value. As an item award: item id, count.
/// </summary>
public partial struct T_i2_f1
{
    public int i1;
    public int i2;
    public float f1;

    public T_i2_f1(int i1, int i2, float f1) { this.i1 = i1; this.i2 = i2; this.f1 = f1; }
}

/// <summary>A list of integers.</summary>
public sealed partial class T_List
{
    public List<int> list = new();
}

/// <summary>A position on a map.</summary>
public partial struct T_Pos
{
    public float x;
    public float y;

    public T_Pos(float x, float y) { this.x = x; this.y = y; }

    public readonly Vector2 ToV2() => new(x, y);
}

/// <summary>The attribute types of the attribute cells.</summary>
public enum EAttrType
{
    hp = 0, tipo = 1, gengu = 2, lidao = 3, neixi = 4, shenfa = 5, qijin = 6, dingli = 7, neili = 8,
    wuDef = 9, yangDef = 10, gangDef = 11, yinDef = 12, rouDef = 13, duDef = 14,
    wuAttack = 15, yangAttack = 16, gangAttack = 17, yinAttack = 18, rouAttack = 19, duAttack = 20,
    crit = 21, critRate = 22, addHurt = 23, redHurt = 24, weaponAttack = 25, weaponStrong = 26,
    max = 99, currHp = 100,
}
