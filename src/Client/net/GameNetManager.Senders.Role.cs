using MsgDefine;

public sealed partial class GameNetManager
{
    public void CreateRole(int bornType, int sex, string nickname)
        => SendNetMsg(new C2s_CreateRole { bornType = bornType, sex = sex, nickName = nickname }, true);

    /// <summary>Enters the game with a role; the role id is the current one from now on, whether or not the reply comes.</summary>
    public void EnterMainScene(string roleId)
    {
        RoleModel.RoleId = roleId;
        SendNetMsg(new C2s_GameData { roleId = roleId }, true);
    }
}
