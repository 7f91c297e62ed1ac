// Stand-ins until the tables and the game state land: the guide row, the task record, the current main task
// and the table look-up. Delete this file when the real ones are merged.

/// <summary>One step of the tutorial guide.</summary>
public class GuideTemplate
{
    public int ID;
    public string Name = "none";
    public string Description = "none";
    public int condition;
    public int intParam;
    public int haveText;
    public int ButtonType;
    public int btnTypeIntParam;
    public string btnTypeDescription = "none";
    public int nextGuideId;
}

/// <summary>One task of the role.</summary>
public class S_Task
{
    public int id;
    public int c_pro;
    public int t_pro;
    public DateTime time;
}

public partial class TaskModel
{
    public S_Task? GetCurrMainTask() => null;
}

namespace KelFramework
{
    public sealed partial class TableManager
    {
        public List<T> FindAll<T>(Predicate<T>? match) where T : class => new();
    }
}
