/// <summary>A set of attributes keyed by type, with its power score. Reading an absent type stores a default.</summary>
public class EntityAttr
{
    protected readonly Dictionary<EAttrType, Attr> _attrs;

    public EntityAttr() => _attrs = new();

    /// <param name="types">The attribute types the set is expected to hold, so its table is sized once.</param>
    protected EntityAttr(int types) => _attrs = new(types);

    /// <summary>The stored attribute itself (callers change it in place); a (0, 0, 1) is stored first when absent.</summary>
    public Attr GetAttr(EAttrType type)
    {
        if (!_attrs.TryGetValue(type, out var attr))
        {
            attr = Attr.DefaultAttr;
            _attrs[type] = attr;
        }
        return attr;
    }

    /// <summary>The first attribute with a part or a value that is not a finite number; none when all are.</summary>
    public EAttrType? NotFinite()
    {
        foreach (var (type, a) in _attrs)
            if (!float.IsFinite(a.BaseData) || !float.IsFinite(a.ModifyPlusData) || !float.IsFinite(a.ModifyMulData) || !float.IsFinite(a.Val))
                return type;
        return null;
    }

    /// <summary>Applies a change cell: <c>i2</c> 0 adds to the additive modifier, any other value to the multiplier.</summary>
    public virtual Attr ChangeAttr(T_i2_f1 change)
    {
        var attr = GetAttr((EAttrType)change.i1);
        if (change.i2 != 0) attr.ModifyMulData += change.f1;
        else attr.ModifyPlusData += change.f1;
        return attr;
    }

    public Attr ChangeAttr(int type, int otype, float val) => ChangeAttr(new T_i2_f1(type, otype, val));

    /// <summary>The power score the screens show, truncated toward zero.</summary>
    public virtual int GetPower()
    {
        float hp = GetAttr(EAttrType.hp).Val;
        float lidao = GetAttr(EAttrType.lidao).Val;
        float neixi = GetAttr(EAttrType.neixi).Val;
        float neili = GetAttr(EAttrType.neili).Val;
        float weaponAttack = GetAttr(EAttrType.weaponAttack).Val;
        float critRate = GetAttr(EAttrType.critRate).Val;
        float weaponStrong = GetAttr(EAttrType.weaponStrong).Val;
        float duDef = GetAttr(EAttrType.duDef).Val;
        float gangDef = GetAttr(EAttrType.gangDef).Val;
        float rouDef = GetAttr(EAttrType.rouDef).Val;
        float wuDef = GetAttr(EAttrType.wuDef).Val;
        float yangDef = GetAttr(EAttrType.yangDef).Val;
        float yinDef = GetAttr(EAttrType.yinDef).Val;

        float attack = ((lidao + neixi) * 0.5f + neili) + weaponAttack * 2.5f;
        float bonus = (critRate + 1f) + weaponStrong * 0.01f;
        float defence = (((((duDef + gangDef) + rouDef) + wuDef) + yangDef) + yinDef) * 0.08f;
        float score = (hp * 0.05f + attack * bonus) + defence;
        return (int)score;
    }

    /// <summary>Sets every attribute present to (0, 0, 1), those only read so far included.</summary>
    protected void ResetAttrs()
    {
        foreach (var attr in _attrs.Values) attr.SetAttr(0f, 0f, 1f);
    }

    /// <summary>
    /// The final step of a fighter's set: hit points from physique and constitution, the six defences, the crit
    /// figure; each right-hand side is formed first, then added to the base.
    /// </summary>
    protected void AddFinalAttrs(float hpPerPoint)
    {
        float tipo = GetAttr(EAttrType.tipo).Val;
        float gengu = GetAttr(EAttrType.gengu).Val;
        float dingli = GetAttr(EAttrType.dingli).Val;
        float qijin = GetAttr(EAttrType.qijin).Val;

        GetAttr(EAttrType.hp).BaseData += tipo * hpPerPoint + gengu * hpPerPoint;
        float outer = tipo * 0.3f + dingli * 10f;
        GetAttr(EAttrType.wuDef).BaseData += outer;
        GetAttr(EAttrType.yangDef).BaseData += outer;
        GetAttr(EAttrType.gangDef).BaseData += outer;
        float inner = gengu * 0.3f + dingli * 10f;
        GetAttr(EAttrType.yinDef).BaseData += inner;
        GetAttr(EAttrType.rouDef).BaseData += inner;
        GetAttr(EAttrType.duDef).BaseData += inner;
        GetAttr(EAttrType.crit).BaseData += qijin * 0.005f + 1.1f;
    }
}
