public partial class GameModel : ModelBase
{
    /// <summary>
    /// These collections are the message's own objects, taken over by reference when the game
    /// information arrives; until then they are empty rather than null.
    /// </summary>
    public OrderedDictionary<string, string> GameParams = new();
    public List<dto_notice> Notices = new();
    public List<dto_region> Servers = new();
    public int LastServerId;

    /// <summary>Row 1 of the game settings table, taken with the game information.</summary>
    public static GameTemplate? Template;

    /// <summary>
    /// The row is static and outlives a model instance, so the world reset has to drop it.
    /// </summary>
    static GameModel() => World.AddStaticReset(() => Template = null);

    public override void Recevie(IMsg msg)
    {
        switch (msg)
        {
            // Both the type and the id must match here, while the login replies below are told
            // apart by type alone.
            case S2c_GameInfo info when msg.MsgId == S2c_GameInfo.Id:
                GameParams = info.gameParams;
                Notices = info.notices;
                Servers = info.regoins;
                LastServerId = info.lastRegionId;
                Template = Mgrs.TableMgr.Get<GameTemplate>(1);
                break;
            case S2c_Login login:
                UserId = login.userId;
                Token = login.token;
                break;
            case S2c_SLogin slogin:
                UserId = slogin.userId;
                Token = slogin.token;
                break;
        }
    }
}
