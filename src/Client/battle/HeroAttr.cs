/// <summary>
/// The hero's attribute set, as far as the role entry and the role model use it so far: the level base, the
/// server's attribute points, the current hit points and the final step. Skills, equipment and suits are not
/// applied yet.
/// </summary>
public sealed class HeroAttr : EntityAttr
{
    private const float HpPerPoint = 33f;
    private static readonly EAttrType[] LevelBased = { EAttrType.tipo, EAttrType.gengu, EAttrType.lidao, EAttrType.neixi, EAttrType.dingli, EAttrType.neili };

    private readonly HeroModel _heroModel;

    public HeroAttr(HeroModel hero)
    {
        _heroModel = hero;
        CalBaseAttr();
    }

    /// <summary>Recomputes the set from the models and tells the open screens (104).</summary>
    public void CalBaseAttr()
    {
        CallTrace.Op("HeroAttr.CalBaseAttr");
        ResetAttrs();
        float lv = Mgrs.ModelMgr.GetModel<RoleModel>()?.Lv ?? 0;
        foreach (var type in LevelBased) GetAttr(type).BaseData = lv;
        foreach (var a in _heroModel.Attrs) GetAttr((EAttrType)a.i1).BaseData += a.f1;
        GetAttr(EAttrType.currHp).BaseData = _heroModel.Hp;
        CalFinalAttr();
        Mgrs.UiMgr.PostMsg(new SimpleMsg((int)EClientMsg.gongli_change));
    }

    public void CalFinalAttr() => AddFinalAttrs(HpPerPoint);

    public bool IsMaxHp() => GetAttr(EAttrType.currHp).Val >= GetAttr(EAttrType.hp).Val;
}
