public partial class HeroModel
{
    /// <summary>The server's new hit points; the gain toast and message 106 come with the whole hero model.</summary>
    public void ChangeHp(float currHp, float addhp)
    {
        CallTrace.Op("HeroModel.ChangeHp", currHp, addhp);
        Hp = currHp;
    }
}
