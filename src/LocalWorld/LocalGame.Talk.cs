using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The dialogue's reports: a task talk shown at a character (2506), which moves on every held talk task of that
/// character, and a carry the choice table offers (2515). Both are answered with a bare reply of their own id, as
/// the client reads nothing from either.
/// </summary>
public sealed partial class LocalGame
{
    private void AddTalkAnswers()
    {
        Server.Answer<C2s_MapTalk>(C2s_MapTalk.Id, TaskTalk);
        Server.Answer<C2s_MapCarry>(C2s_MapCarry.Id, Carry);
    }

    private static StreamMsg Bare(int msgId) => new() { _msgId = msgId };

    /// <summary>A task talk of the character's own; the progress it makes is pushed before the answer.</summary>
    private StreamMsg TaskTalk(C2s_MapTalk request)
    {
        var reply = Bare(C2s_MapTalk.Id);
        S2c_MapUpdateTaskPro? progress = null;
        lock (_gate)
        {
            var role = RoleOf(request);
            var talk = Tables.Get<TalkTemplate>(request.talkid);
            if (role == null || talk == null || talk.IsTaskTalk != 1 || talk.NpcId != request.npcid) return Refused(reply, ErrorType.ERROR_COMM);
            foreach (var task in role.MainTasks.Values.Concat(role.DayTasks.Values).Concat(role.ActivityTasks.Values))
            {
                var row = Tables.Get<TaskTemplate>(task.id);
                if (row?.ConditionType != (int)EFinishConditionType.talk || row.IntParam != request.npcid || task.c_pro >= task.t_pro) continue;
                task.c_pro++;
                (progress ??= new S2c_MapUpdateTaskPro()).tasks.Add(Copy(task));
            }
        }
        if (progress != null && ConnectionOf(request._userId) is { } connection) connection.Push(progress);
        return reply;
    }

    /// <summary>
    /// A carry to a point of a normal map that a carry choice names. The client takes no notice of the answer and
    /// stays on its map, so the role stays where it stands too: moving it here would part the two.
    /// </summary>
    private StreamMsg Carry(C2s_MapCarry request)
    {
        var reply = Bare(C2s_MapCarry.Id);
        lock (_gate)
        {
            var map = Tables.Get<MapTemplate>(request.mapid);
            var offered = Tables.All<ChoiceTemplate>().Exists(c => c.ActionType == CarryAction && c.IntParam == request.mapid && (int)c.FloatParam == request.posid);
            if (RoleOf(request) == null || map == null || map.MapType != (int)EmapType.normal || !offered
                || !map.Configs.pospoints.Exists(p => p.uid == request.posid))
                return Refused(reply, ErrorType.ERROR_COMM);
        }
        return reply;
    }

    /// <summary>The choice action that carries the role.</summary>
    public const int CarryAction = 10;
}
