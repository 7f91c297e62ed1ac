/*
 * Reports the player's movement and battle state on the map, with showWait false so that frequent
 * notices do not raise the indicator during play.
 */
using MsgDefine;

/// <summary>The map's player synchronisation: none of these waits for a reply.</summary>
public sealed partial class GameNetManager
{
    public void PlayerLeaveMap() => SendNetMsg(new C2s_LeaveMap(), false);

    public void PlayerStartMove(_Vector2 position, float speed, _Vector2 targetPos)
        => SendNetMsg(new C2s_StartMove { position = position, speed = speed, targetPos = targetPos }, false);

    /// <summary>
    /// The argument goes out as position, the field PlayerStartMove fills from its own position
    /// argument, not as targetPos.
    /// </summary>
    public void PlayerStopMove(_Vector2 targetPos) => SendNetMsg(new C2s_StopMove { position = targetPos }, false);

    public void PlayerTranslateMap(_Vector2 targetPos) => SendNetMsg(new C2s_TranslateMap { targetPos = targetPos }, false);

    public void PlayerEnterBattle() => SendNetMsg(new C2s_EnterBattle(), false);

    public void PlayerLeaveBattle() => SendNetMsg(new C2s_LeaveBattle(), false);
}
