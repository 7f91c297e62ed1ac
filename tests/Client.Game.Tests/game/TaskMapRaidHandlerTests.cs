/*
 * Feeds task, map and raid replies to a client that has already entered as the sample role, and
 * checks what each one does. The large theory compares complete step lists, written with the help
 * of Steps, Energy and EmptyBag. A second theory covers replies that have to be refused before
 * anything changes. The remaining tests follow state across several replies: a task from
 * acceptance to hand-in, a raid from entry to the closed result, and sounds whose objects
 * disappear later. Error lines that a rig without bundles cannot avoid are kept apart, so any
 * other error fails a test.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>The task, map-action and raid replies, each pushed through the socket to the real dispatch.</summary>
[Collection(Collections.World)]
public sealed class TaskMapRaidHandlerTests : IDisposable
{
    private static readonly DateTime T = new(2026, 1, 1, 12, 0, 0);
    /// <summary>
    /// T as the trace prints it. The two have to change together, since the replies carry T and the
    /// expected lines carry this text.
    /// </summary>
    private const string Ts = "2026-01-01 12:00:00";
    /// <summary>
    /// Replies that carry lv repeat the state already held, so AddRepair runs without LevelUp and
    /// its extra steps.
    /// </summary>
    private const int Lv = 2; // the sample role's power state

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so every reply meets the sample
    /// role as it was on entering, not as the previous case left it.
    /// </summary>
    private readonly ReplyRig _rig = new();

    // The rig loads no bundles: a sound asked for is logged by name, and a map switched to does not load.

    private IEnumerable<string> Unexpected => _rig.UnexpectedErrors;

    /// <summary>
    /// Finds the sound's name in an error line and returns null for any other line. The first part
    /// of the pattern is optional, so both wordings match: the one that starts with the missing
    /// AssetManager and the one that starts with load sound.
    /// </summary>
    private static string? SoundOf(string error)
    {
        var m = System.Text.RegularExpressions.Regex.Match(error, @"^(?:AssetManager not found, cannot )?load sound (\w+)");
        return m.Success ? m.Groups[1].Value : null;
    }

    /// <summary>
    /// Tasks, gold, energy and the hero come from this entry; the tests below build on them, such
    /// as on the day task 3 that the role already holds.
    /// </summary>
    public TaskMapRaidHandlerTests() => _rig.EnterRole();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The reply gives the amount spent as a positive number, and the toast shows it that way,
    /// although ChangeEnergy receives it negated: consumeEnergy 2 becomes -2 in the call.
    /// </summary>
    private static string Energy(int consume) => $"toast white 消耗<color=#00ff00>{consume}</color>点精力";

    /// <summary>
    /// The bag operations run even when a reply brings nothing, and then trace empty argument
    /// lists.
    /// </summary>
    private static readonly string[] EmptyBag = { "op BagModel.AddItems()", "op BagModel.AddEquips()", "op BagModel.UpdateItems()" };

    /// <summary>
    /// Flattens single steps and ready-made groups into one list in the order given, so a group
    /// like EmptyBag can stand in the middle. A part that is neither a string nor a string array
    /// fails the cast.
    /// </summary>
    private static string[] Steps(params object[] parts)
        => parts.SelectMany(p => p is string s ? new[] { s } : (string[])p).ToArray();

    /// <summary>
    /// The steps show which amounts a handler passes on as gains. Finish hands 20 and 50 to the
    /// role model, which toasts them; revive passes 0 and toasts the 10 lost itself. A cost of 0,
    /// as in accept free, leaves out the energy toast. A failed exploration still costs energy and
    /// can bring gold, but reaches neither bag nor map. Failed gathering still records its count
    /// and tells the map. Finish toasts the item from the task's row, x2, although the reply adds 7
    /// of another.
    /// </summary>
    public static TheoryData<string, StreamMsg, string[]> Replies => new()
    {
        {
            "accept", new S2c_MapAcceptTask { task = { id = 1, t_pro = 1 }, lastAcceptTime = T, consumeEnergy = 2, currEnergy = 48, calEnergyTime = T },
            Steps("reply 1501", $"op RoleModel.ChangeEnergy(48, -2, {Ts})", Energy(2), "op TaskModel.AceeptTask(1)",
                "toast white 领取任务<color=#00ff00>初入江湖</color>", "post UIManager 1501 S2c_MapAcceptTask", "bus 1501 S2c_MapAcceptTask")
        },
        {
            "accept free", new S2c_MapAcceptTask { task = { id = 1 }, lastAcceptTime = T, currEnergy = 50, calEnergyTime = T },
            Steps("reply 1501", $"op RoleModel.ChangeEnergy(50, 0, {Ts})", "op TaskModel.AceeptTask(1)",
                "toast white 领取任务<color=#00ff00>初入江湖</color>", "post UIManager 1501 S2c_MapAcceptTask", "bus 1501 S2c_MapAcceptTask")
        },
        {
            "progress", new S2c_MapUpdateTaskPro { tasks = { new S_Task { id = 1, c_pro = 1, t_pro = 1 } } },
            Steps("reply 1502", "op TaskModel.ChangeTasksPro(1)", "post MapManager 1502 S2c_MapUpdateTaskPro")
        },
        {
            "finish", new S2c_MapFinishTask
            {
                taskid = 1, awardGold = 50, awardRepair = 20, currGold = 550, currRepair = 120, currSchoolCried = 4, currJustice = 10,
                lv = Lv, exp = 5, addItems = { new S_BagItem { id = 900, tempId = 3, num = 7 } },
            },
            Steps("reply 1503", "toast white 任务<color=#00ff00>初入江湖</color>已经完成",
                $"op RoleModel.AddRepair(120, 20, {Lv}, 5)", "toast white 获得<color=#00ff00>20</color>修为", $"post UIManager 103 [120, {Lv}]",
                "op RoleModel.ChangeGold(550, 50)", "toast white 获得<color=#00ff00>50</color>银两", "post UIManager 101 [550, 0]",
                "op RoleModel.ChangeSchoolCredit(4, 0)", "op RoleModel.ChangeJustice(10)", "bus 110 [10, 0]",
                "op TaskModel.FinishTask(1)", "op BagModel.AddItems(900:3x7)", "op BagModel.AddEquips()", "op BagModel.UpdateItems()",
                // the row's award items, whatever the reply's lists hold
                "toast white 获得<color=#00ff00>金疮药x2</color>", "bus 1503 S2c_MapFinishTask")
        },
        {
            "give up", new S2c_MapGiveUpTask { taskid = 1, npcid = 1, friend = 5 },
            Steps("reply 1504", "op TaskModel.GiveupTask(1)", "toast white 放弃任务<color=#00ff00>初入江湖</color>",
                "op NpcModel.SetNpcFriend(1, 5)", "post MapManager 1504 S2c_MapGiveUpTask", "post UIManager 1504 S2c_MapGiveUpTask")
        },
        {
            "give up day", new S2c_GiveUpDayTask { taskid = 3 },
            Steps("reply 1505", "op TaskModel.GiveupTask(3)", "toast white 放弃任务<color=#00ff00>采药</color>", "post UIManager 1505 S2c_GiveUpDayTask")
        },
        {
            "chest", new S2c_MapOpenBox { mapid = 2, boxid = 3, addItems = { new S_BagItem { id = 901, tempId = 1, num = 2 } } },
            Steps("reply 2501", "op BagModel.AddItems(901:1x2)", "op BagModel.AddEquips()", "op BagModel.UpdateItems()",
                "op MapModel.OpenBox(2, 3, False)", "post MapManager 2501 S2c_MapOpenBox")
        },
        {
            "explore failed", new S2c_MapExplore { mapid = 2, exploreid = 5, addgold = 10, currgold = 310, currEnergy = 47, consumeEnergy = 1, calEnergyTime = T },
            Steps("reply 2502", $"op RoleModel.ChangeEnergy(47, -1, {Ts})", Energy(1),
                "op RoleModel.ChangeGold(310, 10)", "toast white 获得<color=#00ff00>10</color>银两", "post UIManager 101 [310, 0]")
        },
        {
            "explored", new S2c_MapExplore { mapid = 2, exploreid = 5, success = true, currEnergy = 47, consumeEnergy = 1, calEnergyTime = T, isRandom = true },
            Steps("reply 2502", $"op RoleModel.ChangeEnergy(47, -1, {Ts})", Energy(1), EmptyBag,
                "op MapModel.ExploreFinish(2, 5, True)", "post MapManager 2502 S2c_MapExplore")
        },
        {
            "gathering failed", new S2c_MapCollection { mapid = 2, collectionId = 4, collectionCount = 3, collectionTime = T, currEnergy = 46, consumeEnergy = 1, calEnergyTime = T },
            Steps("reply 2503", "op MapModel.Collection(2, 4, 3)", $"op RoleModel.ChangeEnergy(46, -1, {Ts})", Energy(1), "post MapManager 2503 S2c_MapCollection")
        },
        {
            "gathered", new S2c_MapCollection { mapid = 2, collectionId = 4, collectionCount = 4, collectionTime = T, currEnergy = 45, consumeEnergy = 1, calEnergyTime = T, success = true, addItems = { new S_BagItem { id = 902, tempId = 9, num = 1 } } },
            Steps("reply 2503", "op MapModel.Collection(2, 4, 4)", $"op RoleModel.ChangeEnergy(45, -1, {Ts})", Energy(1),
                "op BagModel.AddItems(902:9x1)", "op BagModel.UpdateItems()", "post MapManager 2503 S2c_MapCollection")
        },
        {
            "portal", new S2c_MapTranslate { mapid = 1, posX = 3.5f, posY = 4 },
            Steps("reply 2504", "op MapManager.SwitchMap(1, False, (3.5, 4))")
        },
        {
            "gift", new S2c_MapGifts { npcid = 1, friend = 30 },
            Steps("reply 2505", "op BagModel.UpdateItems()", "op NpcModel.SetNpcFriend(1, 30)", "post MapManager 2505 S2c_MapGifts")
        },
        {
            "revive", new S2c_MapRelifeNpc { npcid = 5, consumeStone = 10, currstone = 2, dieTime = T },
            Steps("reply 2507", "op RoleModel.ChangeStone(2, 0)", "post UIManager 102 [2, 0]", "toast white 失去<color=#00ff00>10</color>元宝",
                "op NpcModel.SetNpcDieTime(5)", "post MapManager 2507 S2c_MapRelifeNpc")
        },
        {
            "join school", new S2c_MapBaishi { schoolid = 1, updateNpcsFirend = { [6] = 20 }, enemySchoolId = 2 },
            Steps("reply 2508", "op NpcModel.SetNpcFriend(6, 20)", "op RoleModel.ChangeSchool(1)", "op RoleModel.ChangeEnemySchoolId(2)",
                "toast white 您加入<color=#00ff00>少林</color>,跨出了新的一步。", "post MapManager 2508 S2c_MapBaishi", "post PlayersManager 2508 S2c_MapBaishi")
        },
        {
            "graduate", new S2c_MapChushi { schoolCredit = 40, updateNpcsFirend = { [6] = 0 } },
            Steps("reply 2509", "op NpcModel.SetNpcFriend(6, 0)", "op RoleModel.ChangeSchool(0)", "op RoleModel.ChangeSchoolCredit(40, 0)",
                "op RoleModel.ChangeEnemySchoolId(0)", "toast white 艺成下山，再起风云", "post MapManager 2509 S2c_MapChushi", "post PlayersManager 2509 S2c_MapChushi")
        },
        { "train", new S2c_MapLiangong { npcid = 2 }, Steps("reply 2510", "toast white <color=#00ff00>铁匠</color>被您狠狠教导了一番") },
        { "water", new S2c_MapDashui(), Steps("reply 2511", "toast white 您打到一桶清甜的井水") },
        {
            "give gold", new S2c_MapGiveGold { consumeGold = 15, currGold = 285 },
            Steps("reply 2512", "op RoleModel.ChangeGold(285, 0)", "post UIManager 101 [285, 0]", "toast white 失去<color=#00ff00>15</color>银两")
        },
        {
            "trade", new S2c_MapTrade { currGold = 200, currStone = 3, currSchoolCriet = 7, addequips = { new S_Equip { id = 903, tempId = 30 } } },
            Steps("reply 2513", "op RoleModel.ChangeGold(200, 0)", "post UIManager 101 [200, 0]", "op RoleModel.ChangeStone(3, 0)", "post UIManager 102 [3, 0]",
                "op RoleModel.ChangeSchoolCredit(7, 0)", "op BagModel.AddItems()", "op BagModel.AddEquips(903:30)", "op BagModel.UpdateItems()", "bus 2513 S2c_MapTrade")
        },
        {
            "change map", new S2c_MapChangeMap { targetMapId = 1, currGold = 190 },
            Steps("reply 2514", "op RoleModel.ChangeGold(190, 0)", "post UIManager 101 [190, 0]", "op RaidModel.ClearRaid()", "post UIManager 2514 S2c_MapChangeMap")
        },
        {
            "expelled", new S2c_MapOutShcool { outRenson = "你被逐出师门" },
            Steps("reply 2516", "op RoleModel.ChangeSchool(0)", "op RoleModel.ChangeSchoolCredit(0, 0)", "toast white 你被逐出师门", "post PlayersManager 2516 S2c_MapOutShcool")
        },
        { "boss died", new S2c_BossDie { bossId = 5, dieTime = T }, Steps("reply 2517", "post MapManager 2517 S2c_BossDie") },
        { "bosses", new S2c_MapInitBoss { bosses = { [5] = T } }, Steps("reply 2518", "post MapManager 2518 S2c_MapInitBoss") },
        { "random items", new S2c_MapRandElements { mapid = 2 }, Steps("reply 2519", "op MapModel.SetMap(2)", "post MapManager 2519 S2c_MapRandElements") },
        {
            "rest", new S2c_MapRestHp { currhp = 100, currgold = 180, loseGold = 10 },
            Steps("reply 2520", "op RoleModel.ChangeGold(180, 0)", "post UIManager 101 [180, 0]", "op HeroModel.ChangeHp(100, 0)",
                // the hero's set, built at the login data, is recomputed; 106 goes out after
                "op HeroAttr.CalBaseAttr()", "post UIManager 104 [0, 0]", "bus 106 [100, 393]",
                "toast white 您失去<color=#00ff00>10银两</color>", "op Hero.ResetHp()")
        },
        {
            "enter raid", new S2c_EnterRaid { raidId = 1, mapid = 3, enterTime = T, dayCount = 1, currEnergy = 40, consumeEnergy = 5, calEnergyTime = T },
            Steps("reply 2601", "op RaidModel.EnterRaid(1, 0, 1)", "op RaidModel.ClearRaid()", $"op RoleModel.ChangeEnergy(40, -5, {Ts})", Energy(5),
                "op MapManager.SwitchMap(3, False, (0, 0))")
        },
        { "raid monsters", new S2c_RaidInitMonsters { monsters = { [1] = 5, [2] = 3 } }, Steps("reply 2603", "op MapManager.CreateMonster(1:5,2:3)") },
        {
            "raid monster", new S2c_RaidUpdateMonster { removeMonster = 1, addMonsterPointId = 4, addMonsterId = 3 },
            Steps("reply 2604", "op MapManager.UpdateMonster(1, 4, 3)")
        },
        {
            "sweep", new S2c_SweepRaid { raidId = 1, enterTime = T, dayCount = 2, currEnergy = 35, consumeEnergy = 5, calEnergyTime = T, currGold = 170, currJustice = 12, currStone = 1, currRepair = 130, lv = Lv, exp = 6 },
            Steps("reply 2605", "op RaidModel.SweepRaid(1, 2)", $"op RoleModel.ChangeEnergy(35, -5, {Ts})", Energy(5),
                "op RoleModel.ChangeGold(170, 0)", "post UIManager 101 [170, 0]", "op RoleModel.ChangeJustice(12)", "bus 110 [12, 0]",
                "op RoleModel.ChangeStone(1, 0)", "post UIManager 102 [1, 0]", $"op RoleModel.AddRepair(130, 0, {Lv}, 6)", $"post UIManager 103 [130, {Lv}]",
                EmptyBag, "close UIRaidEnter", "open UIRaidOver S2c_SweepRaid {RaidId=1, Sweep=True}")
        },
    };

    /// <summary>
    /// Compares complete lists, so a step that is missing, added or moved fails the case. The order
    /// matters to listeners: in accept, the energy and the task are set before the interface and
    /// the bus hear of 1501.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_runs_its_steps_in_order(string what, StreamMsg reply, string[] expected)
    {
        // Feed returns the steps of this one reply, beginning with its reply line; the steps of
        // entering the role are not among them.
        var got = _rig.Feed(reply);
        // A map switch is followed by the map's own loading steps, which the map tests cover.
        Assert.Equal(expected, expected[^1].StartsWith("op MapManager.SwitchMap", StringComparison.Ordinal) ? got.Take(expected.Length) : got);
        // Asked only after the feed has returned, so it covers everything the reply logged on its
        // way through the handler.
        Assert.Empty(Unexpected);
        // The case name serves only to tell the rows apart in the test results.
        _ = what;
    }

    /// <summary>
    /// Three replies can move the hero: portal, raid entry and raid finish. Map 999 has no row and
    /// is logged as an error; a coordinate that is NaN or infinite is logged as a warning. The
    /// amounts in the raid rows, such as gold 160 and justice 12, are there to show up if a handler
    /// applied them before checking the map.
    /// </summary>
    public static TheoryData<string, StreamMsg, LogLevel, string> Refused => new()
    {
        { "portal to a map without a row", new S2c_MapTranslate { mapid = 999, posX = 3, posY = 4 }, LogLevel.Error, "MapTemplate id not found id=999: portal reply 2504 refused" },
        { "portal to no number", new S2c_MapTranslate { mapid = 3, posX = float.NaN, posY = 4 }, LogLevel.Warning, "portal reply 2504 refused: position NaN,4 is not a number" },
        { "portal to infinity", new S2c_MapTranslate { mapid = 3, posX = 1, posY = float.NegativeInfinity }, LogLevel.Warning, "portal reply 2504 refused: position 1,-Infinity is not a number" },
        {
            "raid on a map without a row", new S2c_EnterRaid { raidId = 1, mapid = 999, enterTime = T, dayCount = 1, currEnergy = 1, consumeEnergy = 5, calEnergyTime = T },
            LogLevel.Error, "MapTemplate id not found id=999: raid entry reply 2601 refused"
        },
        {
            "raid end to a map without a row", new S2c_FinishRaid { currGold = 160, currJustice = 12, currRepair = 130, lv = Lv, mapId = 999, posX = 5, posY = 6 },
            LogLevel.Error, "MapTemplate id not found id=999: raid finish reply 2602 refused"
        },
        {
            "raid end to no number", new S2c_FinishRaid { currGold = 160, currJustice = 12, currRepair = 130, lv = Lv, mapId = 2, posX = float.PositiveInfinity, posY = 6 },
            LogLevel.Warning, "raid finish reply 2602 refused: position Infinity,6 is not a number"
        },
    };

    /// <summary>
    /// A refusal has to come before the first change. A handler that spent energy or cleared the
    /// raid first would leave the role half moved, with no map to stand on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_reply_that_names_a_map_without_a_row_or_a_point_that_is_not_a_number_changes_nothing(string what, StreamMsg reply, LogLevel level, string line)
    {
        var role = _rig.Model<RoleModel>();
        var raid = _rig.Model<RaidModel>();
        var map = MsgCenter.Instance.GetManager<MapManager>()!;
        // A snapshot of what these replies could touch: the map, the role's amounts, the raid and
        // the number of map switches. It is a tuple of plain values, so later changes in the
        // models do not reach it.
        var before = (MapModel.CityId, role.Energy, role.Gold, role.Justice, raid.RaidId, raid.LastPosX, map.Switches.Count);

        // The reply line stands alone: no model operation, no toast and no message to a manager or
        // the bus.
        Assert.Equal(new[] { "reply " + reply.MsgId }, _rig.Feed(reply));
        // Catches a field written directly, which would leave no operation in the trace.
        Assert.Equal(before, (MapModel.CityId, role.Energy, role.Gold, role.Justice, raid.RaidId, raid.LastPosX, map.Switches.Count));
        // The line has to name the reply and the reason, at the level given for the case; the case
        // name is printed if it is missing.
        Assert.True(_rig.Log.Contains(level, line), what);
        // A refusal logged as an error is among the errors itself, so this one line is let through
        // and any other fails.
        Assert.DoesNotContain(Unexpected, e => e != line);
    }

    /// <summary>
    /// A row missing from the client's table must not hold back amounts that the server has already
    /// settled.
    /// </summary>
    [Fact]
    public void A_task_without_a_row_applies_every_step_but_the_toasts()
    {
        // Put straight into the model, because the task has to be held although no row with id 77
        // exists.
        _rig.Model<TaskModel>().DayTasks[77] = new S_Task { id = 77 };
        var steps = _rig.Feed(new S2c_MapFinishTask { taskid = 77, currGold = 40, awardGold = 5, lv = Lv });
        // Both toasts take their words from the row: the task's name in the first, the award item
        // in the second. Without the row neither can be built.
        Assert.DoesNotContain(steps, s => s.StartsWith("toast white 任务", StringComparison.Ordinal) || s.StartsWith("toast white 获得<color=#00ff00>金疮药", StringComparison.Ordinal));
        // The gain of 5 still reaches the role model, so the gold toast does not depend on the
        // task's row.
        Assert.Contains("op RoleModel.ChangeGold(40, 5)", steps);
        Assert.Equal(40, _rig.Model<RoleModel>().Gold);

        _rig.Feed(new S2c_GiveUpDayTask { taskid = 77 });
        // Giving up works by id alone, so the task leaves the list without its row.
        Assert.False(_rig.Model<TaskModel>().DayTasks.ContainsKey(77));
        Assert.True(_rig.Log.Contains(LogLevel.Warning, "TaskTemplate id not found id=77"));
        // The missing row is reported as a warning only, which is why the list of errors stays
        // empty.
        Assert.Empty(Unexpected);
    }

    /// <summary>
    /// Follows one main task through the dictionaries that hold it, by replies alone; each step
    /// needs the state left by the one before.
    /// </summary>
    [Fact]
    public void A_task_is_accepted_advanced_and_handed_in_and_a_day_task_given_up()
    {
        var tasks = _rig.Model<TaskModel>();
        _rig.Feed(new S2c_MapAcceptTask { task = { id = 201, t_pro = 2, time = T }, lastAcceptTime = T });
        // Kept to see whether later progress is written into this object or into a new one.
        var held = tasks.MainTasks[201];
        // Progress 2 of 2 completes the task, which is what makes it show up for hand-in below.
        _rig.Feed(new S2c_MapUpdateTaskPro { tasks = { new S_Task { id = 201, c_pro = 2, t_pro = 2 } } });
        // The entry is updated in place, so whoever already holds the task object sees the new
        // progress too.
        Assert.Same(held, tasks.MainTasks[201]);
        Assert.Equal(2, held.c_pro);
        // The result is the talk that hands the task in, not the task: 202 here, while the task
        // itself is 201.
        Assert.Equal(new[] { 202 }, tasks.GetFinishTasks(1));
        Assert.Equal(201, TaskModel.GetFinishTaskByTalkID(202)); // the talk chosen in the dialogue leads back to the task

        // Hand-in moves the id from the held tasks to the completed ones. The reply leaves all
        // amounts at 0, as only the task's place matters here.
        _rig.Feed(new S2c_MapFinishTask { taskid = 201, lv = Lv });
        Assert.False(tasks.MainTasks.ContainsKey(201));
        Assert.Contains(201, tasks.CompleteMainTasks);

        Assert.True(tasks.DayTasks.ContainsKey(3)); // the sample role holds day task 3
        // Day tasks have a dictionary and a reply of their own, 1505, which names only the task.
        _rig.Feed(new S2c_GiveUpDayTask { taskid = 3 });
        Assert.False(tasks.DayTasks.ContainsKey(3));
    }

    /// <summary>
    /// The finish reply carries no raid number, so the result has to take it from RaidModel before
    /// that is cleared.
    /// </summary>
    [Fact]
    public void The_raid_result_names_the_raid_just_left()
    {
        Assert.Equal(new[] { 6 }, _rig.Model<RaidModel>().GetRaidTalks(6)); // the raid's character offers it at noon
        // Entering also traces a ClearRaid after EnterRaid, yet raid 1 is still known when the
        // result opens.
        _rig.Feed(new S2c_EnterRaid { raidId = 1, mapid = 3, enterTime = T, dayCount = 1 });
        // The city changes with the reply, although no map is loaded in this rig.
        Assert.Equal(3, MapModel.CityId);
        var steps = _rig.Feed(new S2c_FinishRaid { currGold = 160, currJustice = 12, currStone = 1, currRepair = 130, lv = Lv, exp = 6, mapId = 2, posX = 5, posY = 6 });
        // Opening the result is the last step, and RaidId=1 in it was read before the model fell
        // back to 0.
        Assert.Equal("open UIRaidOver S2c_FinishRaid {RaidId=1, Sweep=False}", steps[^1]);
        var raid = _rig.Model<RaidModel>();
        // The raid is over and the city is map 2 again, while the position waits in the model
        // until the window closes.
        Assert.Equal((0, 2, 5f, 6f), (raid.RaidId, MapModel.CityId, raid.LastPosX, raid.LastPosY));
        // Finishing records the raid as completed, which entering alone does not show here.
        Assert.Equal(new[] { 1 }, raid.CompletedRaids);

        // closing the result takes the hero back where the reply said
        var trace = _rig.Trace.Steps.Count;
        // Closing the window triggers the journey back, so the steps are counted from just before
        // this call.
        _rig.Ui.Screen<UIRaidOver>().Close();
        // Map 2 and (5, 6) come from the finish reply; the window's close passes them on to the
        // map manager.
        Assert.Contains("op MapManager.SwitchMap(2, False, (5, 6))", _rig.Trace.Since(trace));
    }

    /// <summary>
    /// No sound can load in this rig, so the logged attempt to load one is the proof that it was
    /// asked for.
    /// </summary>
    [Fact]
    public void Sounds_of_training_water_and_exploring_play_on_their_objects()
    {
        _rig.Feed(new S2c_MapLiangong { npcid = 2 });
        _rig.Feed(new S2c_MapDashui());
        // Sent without any values, so success is false; the exploring sound is played all the
        // same.
        _rig.Feed(new S2c_MapExplore());
        // Errors that are not about sounds give null and drop out, as do sounds whose names do not
        // start with sd_. The three left must come in the order of the replies.
        Assert.Equal(new[] { "sd_trainover", "sd_waterover", "sd_explorerover" },
            _rig.Errors.Select(SoundOf).Where(n => n != null && n.StartsWith("sd_", StringComparison.Ordinal)));
        // Training and water each put their sound on a scene object with its own name, which is
        // how the test finds them again.
        Assert.NotNull(SceneObject.FindByName("trainSound"));
        Assert.NotNull(SceneObject.FindByName("waterSound"));
        // The two objects live for a limited time. After 61 frames both are gone, so repeated
        // training does not pile them up in the scene.
        _rig.Frames(61);
        Assert.Null(SceneObject.FindByName("trainSound"));
        Assert.Null(SceneObject.FindByName("waterSound"));
    }
}
