/*
 * Defines the messages for entering and leaving maps, walking, jumping to a position and entering
 * or leaving battle, with the ids they travel under. A client class and a server class for the
 * same action share one id, so the id picks out a class only together with the direction of
 * travel. WriteMsgId puts the class's Id into the inherited _msgId, Sn writes the fields and Usn
 * reads them back. Both must keep the same order and types, since the calls pass bare values.
 * Server messages about a single player put playerId first.
 */
namespace MsgDefine;

/// <summary>
/// The numbers are the message ids themselves, so renumbering a member changes the id in both
/// directions. The start value equals dto_model_id.move_id, but the two are separate literals and
/// must be changed together; for example, startmove is 2700 + 3 = 2703.
/// </summary>
public enum e_move_id
{
    start = 2700,
    enetermap = 2701,
    leavemap = 2702,
    startmove = 2703,
    stopmove = 2704,
    translatePos = 2705,
    enterbattle = 2706,
    leavebattle = 2707,
    addplayers = 2708,
    removeplayers = 2709,
}

public sealed class C2s_EnterMap : StreamMsg
{
    public const int Id = (int)e_move_id.enetermap;

    public int mapId;
    public _Vector2 position;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mapId).Write(position);

    /// <summary>
    /// Passing by ref lets the reader assign the field itself. The chain runs left to right, so
    /// mapId is taken before position, just as Sn wrote them.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn.Read(ref mapId).Read(ref position);
}

/// <summary>
/// Declares no fields and overrides neither Sn nor Usn, so the id alone carries the request. The
/// server class with the same id, 2702, does add a playerId, so the two payloads are not
/// interchangeable.
/// </summary>
public sealed class C2s_LeaveMap : StreamMsg
{
    public const int Id = (int)e_move_id.leavemap;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_LeaveMap : StreamMsg
{
    public const int Id = (int)e_move_id.leavemap;

    public int playerId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(playerId);

    public override void Usn(MsgUsn usn) => usn.Read(ref playerId);
}

public sealed class C2s_StartMove : StreamMsg
{
    public const int Id = (int)e_move_id.startmove;

    public _Vector2 position;
    public float speed;
    public _Vector2 targetPos;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(position).Write(speed).Write(targetPos);

    public override void Usn(MsgUsn usn) => usn.Read(ref position).Read(ref speed).Read(ref targetPos);
}

/// <summary>
/// Differs from C2s_StartMove under the same id 2703: it leads with playerId and leaves out the
/// starting position, so decoding one as the other would misread the first value.
/// </summary>
public sealed class S2c_StartMove : StreamMsg
{
    public const int Id = (int)e_move_id.startmove;

    public int playerId;
    public float speed;
    public _Vector2 targetPos;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(playerId).Write(speed).Write(targetPos);

    public override void Usn(MsgUsn usn) => usn.Read(ref playerId).Read(ref speed).Read(ref targetPos);
}

public sealed class C2s_StopMove : StreamMsg
{
    public const int Id = (int)e_move_id.stopmove;

    public _Vector2 position;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(position);

    public override void Usn(MsgUsn usn) => usn.Read(ref position);
}

public sealed class S2c_StopMove : StreamMsg
{
    public const int Id = (int)e_move_id.stopmove;

    public int playerId;
    public _Vector2 position;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(playerId).Write(position);

    public override void Usn(MsgUsn usn) => usn.Read(ref playerId).Read(ref position);
}

/// <summary>
/// Carries a position only and no map id, despite the class name; the id it uses is translatePos.
/// </summary>
public sealed class C2s_TranslateMap : StreamMsg
{
    public const int Id = (int)e_move_id.translatePos;

    public _Vector2 targetPos;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(targetPos);

    public override void Usn(MsgUsn usn) => usn.Read(ref targetPos);
}

public sealed class S2c_TranslateMap : StreamMsg
{
    public const int Id = (int)e_move_id.translatePos;

    public int playerId;
    public _Vector2 targetPos;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(playerId).Write(targetPos);

    public override void Usn(MsgUsn usn) => usn.Read(ref playerId).Read(ref targetPos);
}

public sealed class C2s_EnterBattle : StreamMsg
{
    public const int Id = (int)e_move_id.enterbattle;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_EnterBattle : StreamMsg
{
    public const int Id = (int)e_move_id.enterbattle;

    public int playerId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(playerId);

    public override void Usn(MsgUsn usn) => usn.Read(ref playerId);
}

public sealed class C2s_LeaveBattle : StreamMsg
{
    public const int Id = (int)e_move_id.leavebattle;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_LeaveBattle : StreamMsg
{
    public const int Id = (int)e_move_id.leavebattle;

    public int playerId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(playerId);

    public override void Usn(MsgUsn usn) => usn.Read(ref playerId);
}

/// <summary>
/// Holds whole S_Player records, so a layout change in S_Player also changes this message.
/// </summary>
public sealed class S2c_AddPlayers : StreamMsg
{
    public const int Id = (int)e_move_id.addplayers;

    public List<S_Player> players = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(players);

    /// <summary>
    /// The list is passed without ref, so the reader can only fill the existing instance and cannot
    /// replace it. The initializer on the field provides that instance.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn.Read(players);
}

/// <summary>
/// Needs only an int per player, where S2c_AddPlayers under 2708 sends full records.
/// </summary>
public sealed class S2c_RemovePlayers : StreamMsg
{
    public const int Id = (int)e_move_id.removeplayers;

    public List<int> players = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(players);

    public override void Usn(MsgUsn usn) => usn.Read(players);
}
