using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>A move of the player on a synchronised map, as the sample game heard it.</summary>
public sealed record LocalMove(int MsgId, int MapId, _Vector2 Position, float Speed, _Vector2 Target);

/// <summary>The map synchronisation: map entry and exit, moves, teleports and battles are recorded; none is answered.</summary>
public sealed partial class LocalGame
{
    private readonly Queue<LocalMove> _moves = new();

    /// <summary>
    /// The most recent map entries (2701), exits (2702), move starts (2703), stops (2704), teleports (2705) and the
    /// hero's entering (2706) and leaving (2707) a battle, oldest first.
    /// </summary>
    public IReadOnlyList<LocalMove> Moves { get { lock (_gate) return _moves.ToArray(); } }

    private void AddMoveAnswers()
    {
        Server.Answer<C2s_EnterMap>(C2s_EnterMap.Id, r => Heard(new LocalMove(r.MsgId, r.mapId, r.position, 0, default)));
        Server.Answer<C2s_LeaveMap>(C2s_LeaveMap.Id, r => Heard(new LocalMove(r.MsgId, 0, default, 0, default)));
        Server.Answer<C2s_StartMove>(C2s_StartMove.Id, r => Heard(new LocalMove(r.MsgId, 0, r.position, r.speed, r.targetPos)));
        Server.Answer<C2s_StopMove>(C2s_StopMove.Id, r => Heard(new LocalMove(r.MsgId, 0, r.position, 0, default)));
        Server.Answer<C2s_TranslateMap>(C2s_TranslateMap.Id, r => Heard(new LocalMove(r.MsgId, 0, default, 0, r.targetPos)));
        Server.Answer<C2s_EnterBattle>(C2s_EnterBattle.Id, r => Heard(new LocalMove(r.MsgId, 0, default, 0, default)));
        Server.Answer<C2s_LeaveBattle>(C2s_LeaveBattle.Id, r => Heard(new LocalMove(r.MsgId, 0, default, 0, default)));
    }

    private StreamMsg? Heard(LocalMove move)
    {
        lock (_gate) Recent.Keep(_moves, move);
        return null;
    }
}
