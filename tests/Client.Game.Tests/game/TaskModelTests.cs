/*
 * Checks which tasks the task model offers and accepts, how it tracks, completes and drops them,
 * and when the day's completions clear. The constructor loads a sixteen-row table into a fresh
 * world, logs in and sets the role to level 3. Each test then changes the role, the model's
 * collections or the server clock and reads the lists back. The tables and models are reached
 * through static managers, so the class joins a shared collection, whose tests xUnit runs one at a
 * time.
 */
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

[Collection(Collections.World)]
public class TaskModelTests : IDisposable
{
    /// <summary>
    /// Each row starts open, with no school needed and a justice floor of -1000. The keys in more
    /// come last and must win over an earlier key of the same name: row 14 holds IsOpen 1 and then
    /// 0, and counts as closed.
    /// </summary>
    private static string Row(int id, int type, int npc, int talk, string more = "")
        => $"{{\"ID\":{id},\"TaskType\":{type},\"AcceptNpcId\":{npc},\"AcceptTalkId\":{talk},\"IsOpen\":1,\"Shool\":-2,\"justice\":-1000,\"MinPowerState\":1{more}}}";

    /// <summary>
    /// Types 0, 1 and 2 are main, day and activity tasks. Rows 3 to 7 fit a level 3 role, row 8
    /// does not. Rows 1 and 15 share accept talk 101, which the talk id test relies on.
    /// </summary>
    private static readonly string Tasks = string.Join(",",
        Row(1, 0, 1, 101, ",\"UnfinishNpcId\":1,\"UnfinishTalkId\":102,\"FinishNpcId\":2,\"FinishTalkId\":103"),
        Row(2, 0, 1, 201, ",\"PreMainTaskId\":1"),
        Row(3, 1, 1, 301, ",\"FilterMinLv\":1,\"FilterMaxLv\":5,\"FinishNpcId\":1,\"FinishTalkId\":311"),
        Row(4, 1, 1, 302, ",\"FilterMinLv\":1,\"FilterMaxLv\":5"),
        Row(5, 1, 1, 303, ",\"FilterMinLv\":1,\"FilterMaxLv\":5"),
        Row(6, 1, 1, 304, ",\"FilterMinLv\":1,\"FilterMaxLv\":5"),
        Row(7, 1, 1, 305, ",\"FilterMinLv\":1,\"FilterMaxLv\":5"),
        Row(8, 1, 1, 308, ",\"FilterMinLv\":6,\"FilterMaxLv\":9"),
        Row(9, 2, 1, 901, ",\"UnfinishNpcId\":1,\"UnfinishTalkId\":902"),
        Row(10, 0, 3, 1001, ",\"Shool\":-1"),
        Row(11, 0, 3, 1101, ",\"Shool\":5"),
        Row(12, 0, 3, 1201, ",\"justiceCompareType\":1,\"justice\":100"),
        Row(13, 0, 3, 1301, ",\"justiceCompareType\":0,\"justice\":100"),
        Row(14, 0, 3, 1401, ",\"IsOpen\":0"),
        Row(15, 0, 4, 101, ",\"MinPowerState\":3"),
        Row(16, 5, 4, 1601));

    private readonly ModelWorld _w = new(null, ("TaskTable", Tasks));
    private TaskModel M => _w.Model<TaskModel>();
    private RoleModel Role => _w.Model<RoleModel>();

    public TaskModelTests()
    {
        // The field initialiser has already built the world with its table. The last task time
        // falls on the same day as noon, so no day change is pending when a test starts.
        TaskModel.InitTaskTable();
        _w.Login(new S2c_GameData { LastTaskTime = ModelWorld.Noon.AddHours(-1) });
        Role.Lv = 3;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Progress is c out of t, so the defaults give an unfinished task at 0 of 1. The hour decides
    /// the place in a list sorted by time.
    /// </summary>
    private static S_Task Held(int id, int c = 0, int t = 1, int hour = 10)
        => new() { id = id, c_pro = c, t_pro = t, time = ModelWorld.Noon.Date.AddHours(hour) };

    private static TaskTemplate Template(int id) => Mgrs.TableMgr.Get<TaskTemplate>(id)!;

    [Theory]
    [InlineData(1, 3, 0, 0, true)]
    [InlineData(14, 3, 0, 0, false)]   // closed
    [InlineData(2, 3, 0, 0, false)]    // previous main task not done
    [InlineData(15, 2, 0, 0, false)]   // level below the minimum
    [InlineData(15, 3, 0, 0, true)]
    [InlineData(12, 3, 100, 0, true)]  // at most 100
    [InlineData(12, 3, 101, 0, false)]
    [InlineData(13, 3, 100, 0, true)]  // at least 100
    [InlineData(13, 3, 99, 0, false)]
    [InlineData(10, 3, 0, 0, false)]   // needs some school
    [InlineData(10, 3, 0, 7, true)]
    [InlineData(11, 3, 0, 7, false)]   // needs school 5
    [InlineData(11, 3, 0, 5, true)]
    [InlineData(16, 3, 0, 0, true)]    // a kind the model does not hold
    public void Acceptance_rules(int id, int lv, int justice, int school, bool expected)
    {
        Role.Lv = lv;
        Role.Justice = justice;
        Role.SchoolId = school;
        Assert.Equal(expected, M.CanAcceptTask(Template(id)));
    }

    [Fact]
    public void Held_or_completed_tasks_are_not_accepted_again()
    {
        // Finishing task 1 opens task 2, which names it as its predecessor, and at the same time
        // closes task 1 itself.
        M.CompleteMainTasks.Add(1);
        Assert.True(M.CanAcceptTask(Template(2)));
        M.MainTasks[2] = Held(2);
        Assert.False(M.CanAcceptTask(Template(2)));
        Assert.False(M.CanAcceptTask(Template(1)));
        Assert.DoesNotContain(201, M.GetCanAcceptTasks(1));
    }

    [Fact]
    public void A_character_offers_main_then_three_drawn_day_tasks_then_activities()
    {
        Assert.Empty(M.GetCanAcceptTasks(99));
        // Each value picks a place by its share of the candidates left: 0.99 of five gives index
        // 4, 0.0 of four gives 0, and 0.5 of three gives 1. The last pick is 303 only if removing
        // a candidate keeps the others in order.
        _w.T.World.Random.Script(0.99, 0.0, 0.5);
        // candidates 301..305: the last, then the first, then the middle of the three left
        Assert.Equal(new[] { 101, 305, 301, 303, 901 }, M.GetCanAcceptTasks(1));

        var offered = M.GetCanAcceptTasks(1).Where(t => t is >= 300 and < 400).ToList();
        Assert.Equal(3, offered.Distinct().Count());
        Assert.DoesNotContain(308, offered);

        // Holding 3 to 5 leaves two candidates for three draws, so both are offered. They are
        // sorted here because the draw order is no longer scripted.
        for (var id = 3; id <= 5; id++) M.DayTasks[id] = Held(id);
        Assert.Equal(new[] { 304, 305 }, M.GetCanAcceptTasks(1).Where(t => t is >= 300 and < 400).Order());
    }

    [Fact]
    public void The_first_row_keeps_a_shared_talk_id()
    {
        Assert.Equal(1, TaskModel.GetAcceptTaskByTalkID(101));
        Assert.Equal(1, TaskModel.GetUnfinishTaskByTalkID(102));
        Assert.Equal(1, TaskModel.GetFinishTaskByTalkID(103));
        // Talk 102 is known only as row 1's unfinished talk. Each stage has its own lookup, and an
        // id it lacks gives 0.
        Assert.Equal(0, TaskModel.GetAcceptTaskByTalkID(102));
    }

    [Fact]
    public void Completions_of_the_day_clear_at_the_first_call_after_midnight()
    {
        M.AceeptTask(Held(3), ModelWorld.Noon);
        M.FinishTask(3);
        M.AceeptTask(Held(9), ModelWorld.Noon);
        M.FinishTask(9);
        M.CompleteMainTasks.Add(1);
        M.DayTasks[4] = Held(4);
        Assert.Equal(new[] { 3 }, M.CompleteDayTasks);

        // Moving the clock clears nothing by itself; the next query notices the new day. Main
        // completions and held day tasks outlast it.
        _w.SetServerNow(ModelWorld.Noon.Date.AddDays(1).AddMinutes(1));
        Assert.Equal(new[] { 3 }, M.CompleteDayTasks); // nothing runs at midnight itself
        M.GetFinishTasks(1);
        Assert.Empty(M.CompleteDayTasks);
        Assert.Empty(M.CompleteActivityTasks);
        Assert.Equal(new[] { 1 }, M.CompleteMainTasks);
        Assert.True(M.DayTasks.ContainsKey(4));
    }

    [Fact]
    public void A_day_task_accepted_before_midnight_and_handed_in_after_leaves_no_completion()
    {
        M.AceeptTask(Held(3), ModelWorld.Noon);
        _w.SetServerNow(ModelWorld.Noon.AddDays(1));
        M.FinishTask(3);
        Assert.Empty(M.DayTasks);
        Assert.Empty(M.CompleteDayTasks);
    }

    [Fact]
    public void Accepting_a_held_task_keeps_its_record_but_moves_the_time()
    {
        // The held record stands at 1 of 2 and the second one at 0 of 1, so replacing it would
        // lose progress.
        var first = Held(3, c: 1, t: 2);
        M.AceeptTask(first, ModelWorld.Noon);
        M.AceeptTask(Held(3), ModelWorld.Noon.AddHours(2));
        Assert.Same(first, M.DayTasks[3]);
        Assert.Equal(ModelWorld.Noon.AddHours(2), M.LastTaskTime);

        // Progress is written into the held record itself. The entry for task 4, which is not
        // held, must not create one.
        M.ChangeTasksPro(new List<S_Task> { new() { id = 3, c_pro = 2, t_pro = 2 }, new() { id = 4, c_pro = 9, t_pro = 9 } });
        Assert.Equal(2, first.c_pro);
        Assert.False(M.DayTasks.ContainsKey(4));
        Assert.Equal(new[] { 311 }, M.GetFinishTasks(1));
    }

    [Fact]
    public void Lists_by_kind_and_time()
    {
        M.MainTasks[1] = Held(1, hour: 10);
        M.MainTasks[2] = Held(2, hour: 11);
        M.ActivityTasks[9] = Held(9);
        Assert.Empty(M.GetTask(3));
        Assert.Equal(new[] { 1, 2 }, M.GetTask(0).Select(t => t.id));
        // Main tasks come newest first, 11:00 before 10:00, and activities follow whatever their
        // time.
        Assert.Equal(new[] { 2, 1, 9 }, M.GetAllTasks().Select(t => t.id));
        Assert.Equal(new[] { 902, 102 }, M.GetUnfinishTasks(1)); // activity before main
        Assert.Equal(1, M.GetCurrMainTask()!.id);

        M.GiveupTask(Template(1));
        M.GiveupTask(Template(9));
        Assert.Equal(2, M.GetCurrMainTask()!.id);
        Assert.True(M.HaveTask());
        M.GiveupTask(Template(2));
        Assert.False(M.HaveTask());
    }

    [Fact]
    public void A_task_without_a_row_is_skipped_and_logged()
    {
        M.DayTasks[77] = Held(77, c: 1);
        Assert.Empty(M.GetFinishTasks(1));
        // Without a row the task's kind is unknown, so it stays held instead of moving to a
        // completed list.
        M.FinishTask(77);
        M.AceeptTask(Held(78), ModelWorld.Noon);
        Assert.True(M.DayTasks.ContainsKey(77));
        Assert.False(M.DayTasks.ContainsKey(78));
        Assert.True(_w.T.Log.Contains(Engine.LogLevel.Warning, "TaskTemplate id not found id=77"));
        Assert.True(_w.T.Log.Contains(Engine.LogLevel.Warning, "TaskTemplate id not found id=78"));
    }

    [Fact]
    public void The_login_data_replaces_the_state_with_its_own_collections()
    {
        var data = new S2c_GameData { LastTaskTime = ModelWorld.Noon };
        data.MainTasks[1] = Held(1);
        _w.Login(data);
        // The model adopts the message's collections without copying them, so a later change
        // through either one shows in both.
        Assert.Same(data.MainTasks, M.MainTasks);
        Assert.Same(data.CompleteDayTasks, M.CompleteDayTasks);
        Assert.Equal(ModelWorld.Noon, M.LastTaskTime);
        Assert.Equal(new DateTime(2016, 1, 1), new TaskModel().LastTaskTime);
    }
}
