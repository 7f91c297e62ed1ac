public partial class TaskModel
{
    /// <summary>Task rows by the NPC that offers them.</summary>
    public static readonly Dictionary<int, List<TaskTemplate>> NpcTasks = new();

    /// <summary>Task ids by the talk that accepts, holds or finishes them; the first row wins.</summary>
    public static readonly Dictionary<int, int> TalkTasks = new();

    static TaskModel() => World.AddStaticReset(() => { NpcTasks.Clear(); TalkTasks.Clear(); });

    public static void InitTaskTable()
    {
        NpcTasks.Clear();
        TalkTasks.Clear();
        foreach (var row in Mgrs.TableMgr.FindAll<TaskTemplate>())
        {
            if (row.AcceptNpcId != 0)
            {
                if (!NpcTasks.TryGetValue(row.AcceptNpcId, out var list)) NpcTasks[row.AcceptNpcId] = list = new List<TaskTemplate>();
                list.Add(row);
            }
            foreach (var talk in new[] { row.AcceptTalkId, row.UnfinishTalkId, row.FinishTalkId })
                if (talk != 0) TalkTasks.TryAdd(talk, row.ID);
        }
    }
}
