/*
 * Passes what the server says about other players' presence, movement and fights on to Players.
 * Each handler unpacks its packet into a new reply and makes one call with the decoded fields. No
 * model is changed and no screen is told here, so any visible effect has to come from Players. The
 * handlers keep nothing between messages and do not check that a start came before a stop.
 */
using static HandlerSteps;

/// <summary>2702: a player left the map.</summary>
public sealed class Act_LeaveMap : INetAction
{
    public int MsgId => S2c_LeaveMap.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_LeaveMap();
        r.Unpack(msg);
        Players.OnPlayerLeaveMap(r.playerId);
        return true;
    }
}

/// <summary>2703: a player walks.</summary>
public sealed class Act_StartMove : INetAction
{
    public int MsgId => S2c_StartMove.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_StartMove();
        r.Unpack(msg);
        // A walk is given as a speed and a target; the reply's fields passed on here include no
        // starting point.
        Players.OnPlayerStartMove(r.playerId, r.speed, r.targetPos);
        return true;
    }
}

/// <summary>2704: a player stops.</summary>
public sealed class Act_StopMove : INetAction
{
    public int MsgId => S2c_StopMove.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_StopMove();
        r.Unpack(msg);
        // The stop carries its own position, so the place does not have to be worked out from the
        // earlier target and speed.
        Players.OnPlayerStopMove(r.playerId, r.position);
        return true;
    }
}

/// <summary>2705: a player is put elsewhere.</summary>
public sealed class Act_TranslatePos : INetAction
{
    public int MsgId => S2c_TranslateMap.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_TranslateMap();
        r.Unpack(msg);
        // Only a target is passed, with no speed, unlike the walk of 2703.
        Players.OnPlayerTranslatePos(r.playerId, r.targetPos);
        return true;
    }
}

/// <summary>2706: a player fights.</summary>
public sealed class Act_EnterBattle : INetAction
{
    public int MsgId => S2c_EnterBattle.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_EnterBattle();
        r.Unpack(msg);
        Players.OnPlayerEnterBattle(r.playerId);
        return true;
    }
}

/// <summary>2707: a player's fight ended.</summary>
public sealed class Act_LeaveBattle : INetAction
{
    public int MsgId => S2c_LeaveBattle.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_LeaveBattle();
        r.Unpack(msg);
        Players.OnPlayerLeaveBattle(r.playerId);
        return true;
    }
}

/// <summary>2708: players came into sight.</summary>
public sealed class Act_AddPlayers : INetAction
{
    public int MsgId => S2c_AddPlayers.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_AddPlayers();
        r.Unpack(msg);
        Players.OnAddPlayers(r.players);
        return true;
    }
}

/// <summary>2709: players went out of sight.</summary>
public sealed class Act_RemovePlayers : INetAction
{
    public int MsgId => S2c_RemovePlayers.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_RemovePlayers();
        r.Unpack(msg);
        // Calls the same method name as 2702, but with the reply's players instead of one
        // playerId, so a change to leaving must suit both calls.
        Players.OnPlayerLeaveMap(r.players);
        return true;
    }
}
