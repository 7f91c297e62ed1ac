/*
 * Moves a task through its life in the role's state: accepting puts it in the held dictionary of
 * its type, finishing moves its id to the completed list of that type, and giving up only drops
 * it. The row's task type selects both collections through two small lookups. Progress is raised
 * outside these handlers, for example by task talks, and finishing only compares it with the
 * target. Everything runs under the shared gate, and refusals come before any change to the role.
 */
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// Tasks: one taken (1501) from its row, within the day's number of daily tasks and the role's energy; one
/// finished (1503) once its progress is full, with its row's awards; one given up at its character (1504), which
/// costs friendship, or from the task log (1505, daily tasks).
/// </summary>
public sealed partial class LocalGame
{
    /// <summary>The friendship a character withdraws when its task is given up.</summary>
    public const int GiveUpFriendLoss = 10;

    private void AddTaskAnswers()
    {
        Server.Answer<C2s_MapAcceptTask>(C2s_MapAcceptTask.Id, AcceptTask);
        Server.Answer<C2s_MapFinishTask>(C2s_MapFinishTask.Id, FinishTask);
        Server.Answer<C2s_MapGiveUpTask>(C2s_MapGiveUpTask.Id, GiveUpTask);
        Server.Answer<C2s_GiveUpDayTask>(C2s_GiveUpDayTask.Id, GiveUpDayTask);
    }

    /// <summary>
    /// An unknown type gives null, which the callers turn into a refusal.
    /// </summary>
    private static OrderedDictionary<int, S_Task>? Held(S2c_GameData role, int taskType) => taskType switch
    {
        0 => role.MainTasks,
        1 => role.DayTasks,
        2 => role.ActivityTasks,
        _ => null,
    };

    /// <summary>
    /// Must cover the same types as the held lookup: callers test only that one for null and then
    /// use this result unchecked.
    /// </summary>
    private static List<int>? Completed(S2c_GameData role, int taskType) => taskType switch
    {
        0 => role.CompleteMainTasks,
        1 => role.CompleteDayTasks,
        2 => role.CompleteActivityTasks,
        _ => null,
    };

    private StreamMsg AcceptTask(C2s_MapAcceptTask request)
    {
        var reply = new S2c_MapAcceptTask();
        lock (_gate)
        {
            var role = RoleOf(request);
            var row = Tables.Get<TaskTemplate>(request.taskid);
            var held = row == null || role == null ? null : Held(role, row.TaskType);
            if (role == null || row == null || held == null || row.IsOpen == 0) return Refused(reply, ErrorType.ERROR_COMM);
            // A completed id blocks acceptance just as a held one does, whereas a task given up is
            // in neither collection and can be taken again.
            if (held.ContainsKey(row.ID) || Completed(role, row.TaskType)!.Contains(row.ID)) return Refused(reply, ErrorType.TASK_HAVE);
            // Only type 1 is limited. With a maximum of 5, a role holding 4 may take another and
            // one holding 5 may not; a missing game row counts as 0 and refuses every daily task.
            if (row.TaskType == 1 && held.Count >= (Tables.Get<GameTemplate>(1)?.QuestMaxCount ?? 0)) return Refused(reply, ErrorType.DAYQUEST_MAX);
            // Energy equal to the price is enough and leaves 0.
            if (role.Energy < row.ConsumeEnergy) return Refused(reply, ErrorType.ENERGY_NOT_ENOUGH);
            var now = Clock();
            role.Energy -= row.ConsumeEnergy;
            // A row marked as finished on acceptance starts with full progress: for a total of 3
            // it begins at 3 of 3 instead of 0 of 3, and can be handed in at once.
            var task = new S_Task { id = row.ID, t_pro = row.total_process, c_pro = row.IsAcceptFinish == 1 ? row.total_process : 0, time = now };
            held[row.ID] = task;
            // The reply gets a copy because the held task goes on changing as progress is made.
            reply.task = Copy(task);
            reply.lastAcceptTime = now;
            reply.consumeEnergy = row.ConsumeEnergy;
            reply.currEnergy = role.Energy;
            reply.calEnergyTime = role.CalEnergyTime;
        }
        return reply;
    }

    private StreamMsg FinishTask(C2s_MapFinishTask request)
    {
        var reply = new S2c_MapFinishTask { taskid = request.taskid };
        lock (_gate)
        {
            var role = RoleOf(request);
            var row = Tables.Get<TaskTemplate>(request.taskid);
            var held = row == null || role == null ? null : Held(role, row.TaskType);
            if (role == null || row == null || held == null || !held.TryGetValue(row.ID, out var task)) return Refused(reply, ErrorType.ERROR_COMM);
            // Progress equal to the target passes, so a target of 0 is full from the start.
            if (task.c_pro < task.t_pro) return Refused(reply, ErrorType.TAST_NOT_FINISH);
            // Once the task is out of the held dictionary, a repeated request fails the lookup
            // above, so the awards are paid once.
            held.Remove(row.ID);
            Completed(role, row.TaskType)!.Add(row.ID);
            role.Gold += row.AwardGold;
            role.Repair += row.AwardRepair;
            role.SchoolCredit += row.AwardSchoolCried;
            role.Justice += row.AwardJustice;
            reply.awardGold = row.AwardGold;
            reply.awardRepair = row.AwardRepair;
            reply.awardSchoolCried = row.AwardSchoolCried;
            reply.awardJustice = row.AwardJustice;
            // Fills the reply's item and equipment lists. The current totals are read only after
            // this call, so they reflect the role once all awards are in.
            GiveAwards(role, row.AwardItems.Select(i => (i.i1, i.i2)), reply.awardItems, reply.addItems, reply.updateItems, reply.addEquips);
            reply.currGold = role.Gold;
            reply.currRepair = role.Repair;
            reply.currSchoolCried = role.SchoolCredit;
            reply.currJustice = role.Justice;
            reply.lv = role.Lv;
            reply.exp = role.Exp;
        }
        return reply;
    }

    private StreamMsg GiveUpTask(C2s_MapGiveUpTask request)
    {
        var reply = new S2c_MapGiveUpTask { taskid = request.taskid, npcid = request.npcid };
        lock (_gate)
        {
            var role = RoleOf(request);
            var row = Tables.Get<TaskTemplate>(request.taskid);
            var held = row == null || role == null ? null : Held(role, row.TaskType);
            // The removal doubles as the test that the task is held, so a request for a task not
            // held costs no friendship.
            if (role == null || row == null || held == null || !held.Remove(row.ID)) return Refused(reply, ErrorType.ERROR_COMM);
            reply.friend = ChangeFriend(role, request.npcid, -GiveUpFriendLoss);
        }
        return reply;
    }

    private StreamMsg GiveUpDayTask(C2s_GiveUpDayTask request)
    {
        var reply = new S2c_GiveUpDayTask { taskid = request.taskid };
        lock (_gate)
        {
            var role = RoleOf(request);
            // Looks only among daily tasks, so the id of a main or activity task is refused.
            // Neither energy nor friendship changes here.
            if (role == null || !role.DayTasks.Remove(request.taskid)) return Refused(reply, ErrorType.ERROR_COMM);
        }
        return reply;
    }

    /// <summary>The role's friendship with a character after a change, kept with the role.</summary>
    private static int ChangeFriend(S2c_GameData role, int npcId, int by)
    {
        // A character without a record gets one, stored with the role before the change, so the
        // new value is kept. The caller must hold the gate.
        if (!role.Npcs.TryGetValue(npcId, out var npc)) role.Npcs[npcId] = npc = new S_Npc { npcId = npcId };
        npc.friend += by;
        return npc.friend;
    }
}
