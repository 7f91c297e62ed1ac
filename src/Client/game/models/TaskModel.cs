public partial class TaskModel : ModelBase
{
    /// <summary>Held main tasks by task id.</summary>
    public Dictionary<int, S_Task> MainTasks = new();

    /// <summary>The first held main task, or none.</summary>
    public S_Task? GetCurrMainTask()
    {
        foreach (var t in MainTasks.Values) return t;
        return null;
    }
}
