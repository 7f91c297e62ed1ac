public partial class TaskModel
{
    private static readonly Dictionary<int, List<TaskTemplate>> _npcTasks = new();
    /// <summary>
    /// Each of the three talk maps leads from a talk id to the id of one task row.
    /// </summary>
    private static readonly Dictionary<int, int> _talkAcceptTasks = new();
    private static readonly Dictionary<int, int> _talkUnfinishTasks = new();
    private static readonly Dictionary<int, int> _talkFinishTasks = new();

    /// <summary>
    /// The static constructor runs once, after the four maps are built, so the reset is registered
    /// a single time.
    /// </summary>
    static TaskModel() => World.AddStaticReset(() =>
    {
        _npcTasks.Clear();
        _talkAcceptTasks.Clear();
        _talkUnfinishTasks.Clear();
        _talkFinishTasks.Clear();
    });

    /// <summary>Indexes the task rows by accepting character and by talk; the first row keeps a talk id.</summary>
    public static void InitTaskTable()
    {
        // Emptied first because a second call would otherwise list every row twice under its
        // character, and TryAdd would keep ids from the earlier table.
        _npcTasks.Clear();
        _talkAcceptTasks.Clear();
        _talkUnfinishTasks.Clear();
        _talkFinishTasks.Clear();
        foreach (var row in Mgrs.TableMgr.FindAll<TaskTemplate>())
        {
            if (row.AcceptNpcId != 0)
            {
                if (!_npcTasks.TryGetValue(row.AcceptNpcId, out var list)) _npcTasks[row.AcceptNpcId] = list = new List<TaskTemplate>();
                list.Add(row);
            }
            // If rows 5 and 9 share talk 700, TryAdd leaves 700 leading to 5. A talk id of 0 means
            // the row has no such talk.
            if (row.AcceptTalkId != 0) _talkAcceptTasks.TryAdd(row.AcceptTalkId, row.ID);
            if (row.UnfinishTalkId != 0) _talkUnfinishTasks.TryAdd(row.UnfinishTalkId, row.ID);
            if (row.FinishTalkId != 0) _talkFinishTasks.TryAdd(row.FinishTalkId, row.ID);
        }
    }

    /// <summary>
    /// Gives 0 when no row has this accept talk, and also before InitTaskTable has filled the map.
    /// </summary>
    public static int GetAcceptTaskByTalkID(int talkId) => _talkAcceptTasks.GetValueOrDefault(talkId);

    public static int GetUnfinishTaskByTalkID(int talkId) => _talkUnfinishTasks.GetValueOrDefault(talkId);

    public static int GetFinishTaskByTalkID(int talkId) => _talkFinishTasks.GetValueOrDefault(talkId);
}
