/// <summary>
/// The hero's fighting state, as far as the role entry and the role model use it so far: hit points, the
/// server's attribute points and the one cached attribute set.
/// </summary>
public partial class HeroModel : ModelBase
{
    private static HeroAttr? _mainHero;

    static HeroModel() => World.AddStaticReset(() => _mainHero = null);

    public float Hp;
    public List<S_I1F1> Attrs = new();

    /// <summary>The cached attribute set of the hero, built on first read after each login data; none without a hero model.</summary>
    public static HeroAttr? MainHero
    {
        get
        {
            if (_mainHero != null) return _mainHero;
            var model = Mgrs.ModelMgr.GetModel<HeroModel>();
            if (model == null) return null;
            return _mainHero = new HeroAttr(model);
        }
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
        if (msg.MsgId != S2c_GameData.Id) return;
        var data = (S2c_GameData)msg;
        Hp = data.Hp;
        Attrs = data.Attrs;
        _mainHero = null;
    }
}
