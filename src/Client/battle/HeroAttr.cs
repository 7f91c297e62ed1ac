using System.Globalization;

/// <summary>
/// The hero's attribute set, as far as the role entry uses it so far: the power state's attributes plus the
/// server's attribute points, and the current hit points.
/// </summary>
public sealed class HeroAttr
{
    public const int HpType = 0;

    private readonly HeroModel _heroModel;
    private readonly Dictionary<int, float> _values = new();
    private float _currHp;

    public HeroAttr(HeroModel hero)
    {
        _heroModel = hero;
        CalBaseAttr();
    }

    /// <summary>Recomputes the set from the models and tells the open screens (104).</summary>
    public void CalBaseAttr()
    {
        CallTrace.Op("HeroAttr.CalBaseAttr");
        _values.Clear();
        var lv = Mgrs.ModelMgr.GetModel<RoleModel>()?.Lv ?? 0;
        var state = Mgrs.TableMgr.Get<PowerStateTemplate>(lv);
        if (state == null && lv != 0) Log.Warn("PowerStateTemplate id not found id=" + lv.ToString(CultureInfo.InvariantCulture));
        if (state != null)
            foreach (var a in state.Attrs) Add(a.i1, a.f1);
        foreach (var a in _heroModel.Attrs) Add(a.i1, a.f1);
        _currHp = _heroModel.Hp;
        Mgrs.UiMgr.PostMsg(new SimpleMsg((int)EClientMsg.gongli_change));
    }

    /// <summary>The value of one attribute type; 0 when the set has none.</summary>
    public float GetAttr(int type) => _values.TryGetValue(type, out var v) ? v : 0;

    public bool IsMaxHp() => _currHp >= GetAttr(HpType);

    private void Add(int type, float value) => _values[type] = GetAttr(type) + value;
}
