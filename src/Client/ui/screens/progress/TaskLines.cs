using System.Globalization;
using MsgDefine;

/// <summary>How the task log and the drawer write a held task: its name in green, its text and its progress.</summary>
public static class TaskLines
{
    public const string Unfinished = "<color=#ff0000>({0}/{1})</color>";
    public const string Finished = "<color=#00ff00>({0}/{1})</color>";
    public const string Line = "<color=#00ff00>{0}</color>{1}{2}";
    public const string MainLine = "<color=#00ff00>【剧】{0}</color>{1}{2}";

    public static string Progress(S_Task task)
        => string.Format(CultureInfo.InvariantCulture, task.c_pro < task.t_pro ? Unfinished : Finished, task.c_pro, task.t_pro);

    /// <summary>The task's line; a main task is marked when <paramref name="markMain"/>. A task without its row shows its progress only.</summary>
    public static string Of(S_Task task, bool markMain)
    {
        var row = SafeLookup.Row<TaskTemplate>(task.id);
        var format = markMain && row?.TaskType == 0 ? MainLine : Line;
        return string.Format(CultureInfo.InvariantCulture, format, row?.Name ?? "", row?.Description ?? "", Progress(task));
    }
}
