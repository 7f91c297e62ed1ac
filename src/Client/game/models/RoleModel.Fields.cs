public partial class RoleModel
{
    /// <summary>The id of the current role: set when the role is entered, overwritten by the login data.</summary>
    public static string RoleId = "";

    private static readonly bool RoleIdReset = RegisterRoleIdReset();

    private static bool RegisterRoleIdReset()
    {
        World.AddStaticReset(() => RoleId = "");
        return true;
    }
}
