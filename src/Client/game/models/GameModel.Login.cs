using MsgDefine;

public partial class GameModel
{
    /// <summary>The account's user id from the last login reply; 0 before any login. Every game request carries it.</summary>
    public static int UserId;

    private static readonly bool UserIdReset = RegisterUserIdReset();

    private static bool RegisterUserIdReset()
    {
        World.AddStaticReset(() => UserId = 0);
        return true;
    }

    /// <summary>The login token from the last login reply.</summary>
    public string Token = "";

    /// <summary>The server the player chose; none until one is chosen.</summary>
    public dto_region? CurrServer;
}
