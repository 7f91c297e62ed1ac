public partial class RoleModel
{
    /// <summary>The id of the current role: set when the role is entered, overwritten by the login data.</summary>
    public static string RoleId = "";

    /// <summary>The account's player id, from the login data.</summary>
    public static string PlayerId = "";

    /// <summary>Row 1 of the game settings table, taken at each login data.</summary>
    public static GameTemplate? GameTemp;

    private static readonly bool StaticsReset = RegisterStaticsReset();

    private static bool RegisterStaticsReset()
    {
        World.AddStaticReset(() =>
        {
            RoleId = "";
            PlayerId = "";
            GameTemp = null;
        });
        return true;
    }
}
