/*
 * Sends the task requests behind the waiting indicator, without touching local task state.
 */
using MsgDefine;

public sealed partial class GameNetManager
{
    public void MapAcceptTask(int taskId) => SendNetMsg(new C2s_MapAcceptTask { taskid = taskId }, true);

    public void MapFinishTask(int taskId, int choiceId)
        => SendNetMsg(new C2s_MapFinishTask { taskid = taskId, chocieId = choiceId }, true);

    /// <summary>
    /// Needs the npc and choice ids besides the task, whereas DayTaskGiveUp sends the task id
    /// alone.
    /// </summary>
    public void GiveUpTask(int taskid, int npcid, int choiceid)
        => SendNetMsg(new C2s_MapGiveUpTask { taskid = taskid, npcid = npcid, choiceId = choiceid }, true);

    public void DayTaskGiveUp(int taskId) => SendNetMsg(new C2s_GiveUpDayTask { taskid = taskId }, true);
}
