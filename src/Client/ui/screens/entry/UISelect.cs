/// <summary>Role choice: opened with the role list <see cref="S2c_EnterGame"/>; entering a role sends the enter-game-data request.</summary>
public sealed class UISelect : UIBase
{
    public S2c_EnterGame? Roles => ViewModel as S2c_EnterGame;

    /// <summary>Enters the game with an existing role.</summary>
    public void Enter(string roleId)
    {
        GameGlobal.isCreate = false;
        GameGlobal.GameNet.EnterMainScene(roleId);
    }
}
