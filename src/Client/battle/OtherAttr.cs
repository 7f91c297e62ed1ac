/// <summary>The set of another player, taken as the server's snapshot gives it.</summary>
public sealed class OtherAttr : EntityAttr
{
    public OtherAttr(List<S_Attr> attrs)
    {
        foreach (var a in attrs)
        {
            var type = (EAttrType)a.attrType;
            // A malformed snapshot: stored in order, so the later entry holds.
            if (_attrs.ContainsKey(type)) Log.Warn("other attr type repeated, later entry kept type=" + a.attrType);
            _attrs[type] = new Attr(a.baseData, a.modifyPlusData, a.modifyMulData);
        }
        GetAttr(EAttrType.currHp).BaseData = GetAttr(EAttrType.hp).Val;
    }
}
