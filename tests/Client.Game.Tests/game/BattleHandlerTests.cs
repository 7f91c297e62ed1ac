/*
 * Feeds battle start and end replies to a role that has entered and checks the steps and the
 * battle manager they leave. End replies are compared as complete traces, since they settle
 * rewards, health and map state in a fixed order. Start replies are compared at the beginning and
 * end of the trace, with the creation of the battle between. The facts cover the static state
 * behind this: the current battle, the manager registered in MsgCenter and the lock on monster
 * battles.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>The battle start and end replies, each pushed through the socket to the real dispatch.</summary>
[Collection(Collections.World)]
public sealed class BattleHandlerTests : IDisposable
{
    /// <summary>
    /// Ts is the trace's text for T; change one and the other must follow.
    /// </summary>
    private static readonly DateTime T = new(2026, 1, 1, 12, 0, 0);
    private const string Ts = "2026-01-01 12:00:00";
    /// <summary>
    /// The level sent in replies that grant repair. It comes back in the AddRepair step and in UI
    /// post 103, so replies and expectations share this constant.
    /// </summary>
    private const int Lv = 2;

    private readonly ReplyRig _rig = new();

    // The rig loads no bundles: sounds, textures and map loads are logged by name.
    private static bool Expected(string e)
        => e.StartsWith("AssetManager not found", StringComparison.Ordinal) || e.Contains("battle load", StringComparison.Ordinal)
           || e.Contains("map", StringComparison.OrdinalIgnoreCase);

    public BattleHandlerTests() => _rig.EnterRole();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A won battle that brings no items still calls the three bag methods with empty lists, so the
    /// rows for wins with rewards include these steps.
    /// </summary>
    private static readonly string[] EmptyBag = { "op BagModel.AddItems()", "op BagModel.AddEquips()", "op BagModel.UpdateItems()" };

    /// <summary>
    /// Joins strings and string arrays into one trace in argument order, so helpers that yield
    /// several steps can be mixed with single ones.
    /// </summary>
    private static string[] Steps(params object[] parts)
        => parts.SelectMany(p => p is string s ? new[] { s } : (string[])p).ToArray();

    /// <summary>
    /// Yields the model step alone; the UI post that follows it is added by GoldRepair.
    /// </summary>
    private static string Gold(int g) => $"op RoleModel.ChangeGold({g}, 0)";

    /// <summary>
    /// Four steps, gold before repair. GoldRepair(600, 130) gives ChangeGold(600, 0), post 101,
    /// AddRepair(130, 0, 2, 1) and post 103 with [130, 2]. The closing 1 in AddRepair is the exp
    /// value of the replies.
    /// </summary>
    private static string[] GoldRepair(int g, int r) => new[] { Gold(g), $"post UIManager 101 [{g}, 0]", $"op RoleModel.AddRepair({r}, 0, {Lv}, 1)", $"post UIManager 103 [{r}, {Lv}]" };

    // the hero's set, built at the login data, is recomputed; 106 goes out after
    private static string[] Hp(string hp) => new[]
    {
        $"op HeroModel.ChangeHp({hp}, 0)", "op HeroAttr.CalBaseAttr()", "post UIManager 104 [0, 0]", $"bus 106 [{hp}, 393]",
    };

    /// <summary>
    /// The step where the battle manager is handed the end reply, traced by the reply's type name.
    /// </summary>
    private static string Account(string record) => "op BattleManagerBase.Account(" + record + ")";

    /// <summary>
    /// Losses carry gold and repair too, but expect no reward steps: a lost monster fight sends the
    /// role back to its birth position and sets health to 0. hateType decides the hate rows: 1
    /// removes the player from the hate list, 0 changes justice and the kill count. Boss 5 also
    /// returns the role to the birth position, boss 201 does not. In the lost school war the next
    /// battle time is set after the accounting. A shared raid start with a dead monster leaves just
    /// its reply line.
    /// </summary>
    public static TheoryData<string, StreamMsg, string[]> Replies => new()
    {
        {
            "monster won", new S2c_BattleMonsterEnd { success = true, mapId = 3, monsterid = 7, monsterDieTime = T, currGold = 600, currRepair = 130, lv = Lv, exp = 1, currHp = 80, awardGold = 9 },
            Steps("reply 1606", "op MapModel.KillMonster(3, 7)", GoldRepair(600, 130), EmptyBag, Hp("80"), Account("S2c_BattleMonsterEnd"),
                "post MapManager 1606 S2c_BattleMonsterEnd")
        },
        {
            "monster lost", new S2c_BattleMonsterEnd { success = false, mapId = 3, monsterid = 7, currGold = 600, currRepair = 130, lv = Lv, exp = 1, currHp = 0 },
            Steps("reply 1606", "op MapManager.BackBornPos()", Hp("0"), Account("S2c_BattleMonsterEnd"), "post MapManager 1606 S2c_BattleMonsterEnd")
        },
        {
            "level won on level 7", new S2c_BattleLevelEnd { success = true, currLevelId = 7, currGold = 600, currRepair = 130, lv = Lv, exp = 1, currHp = 50 },
            Steps("reply 1602", "op RoleModel.ChangeLayer(7)", GoldRepair(600, 130), EmptyBag, Hp("50"), Account("S2c_BattleLevelEnd"))
        },
        {
            "duel lost", new S2c_BattlePvpEnd { success = false, currLjPoint = 12, currGold = 600 },
            Steps("reply 1604", "op RankModel.LjPoint(12)", Account("S2c_BattlePvpEnd"))
        },
        {
            "raid won", new S2c_BattleRaidEnd { success = true, monsterid = 4, RaidProccess = 3, currGold = 600, currRepair = 130, lv = Lv, exp = 1, currHp = 60 },
            Steps("reply 1614", GoldRepair(600, 130), EmptyBag, "op RaidModel.KillRaidMonster(4, 3)", Hp("60"), Account("S2c_BattleRaidEnd"),
                "post MapManager 1614 S2c_BattleRaidEnd", "post UIManager 1614 S2c_BattleRaidEnd")
        },
        {
            "revenge won", new S2c_BattleHateEnd { success = true, hateType = 1, targetRoleId = "r-9", Justice = 5, killCount = 2, currGold = 600, currRepair = 130, lv = Lv, exp = 1 },
            Steps("reply 1616", GoldRepair(600, 130), EmptyBag, "op HateModel.HatePlayers.Remove(r-9)", "post PlayersManager 1616 S2c_BattleHateEnd", Account("S2c_BattleHateEnd"))
        },
        {
            "attack won", new S2c_BattleHateEnd { success = true, hateType = 0, targetRoleId = "r-9", Justice = 5, killCount = 2, killTime = T, currGold = 600, currRepair = 130, lv = Lv, exp = 1 },
            Steps("reply 1616", GoldRepair(600, 130), EmptyBag, "op RoleModel.ChangeJustice(5)", "bus 110 [5, 0]", "op HateModel.ChangeKill(r-9, 2)", Account("S2c_BattleHateEnd"))
        },
        {
            "school war lost", new S2c_BattleSchoolWarEnd { success = false, nextSchoolBattleTime = T, currHp = 40 },
            Steps("reply 1624", Hp("40"), Account("S2c_BattleSchoolWarEnd"), $"op HateModel.SetNextSchoolBattleTime({Ts})")
        },
        {
            "world map boss", new S2c_BattleBossEnd { bossId = 5, bossDieTime = T, currHp = 70 },
            Steps("reply 1620", "op MapManager.BackBornPos()", Hp("70"), "post MapManager 1620 S2c_BattleBossEnd")
        },
        {
            "other boss", new S2c_BattleBossEnd { bossId = 201, bossDieTime = T, currHp = 70 },
            Steps("reply 1620", Hp("70"), "post MapManager 1620 S2c_BattleBossEnd")
        },
        {
            "shared raid start of a dead monster", new S2c_BattleMulRaidStart { monsterid = 1, npcTempId = 300, copyId = 310, randSeed = 1, monsterLife = false },
            Steps("reply 1621")
        },
        { "school war declared", new S2c_SchoolWar(), Steps("reply 3004", "close UIXuanZhan") },
    };

    /// <summary>
    /// These rows are fed with no battle running, so the accounting steps are expected even without
    /// a preceding start reply.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_runs_its_steps_in_order(string what, StreamMsg reply, string[] expected)
    {
        Assert.Equal(expected, _rig.Feed(reply));
        // Missing assets and failed battle or map loads are let through by Expected; other errors
        // fail the row.
        Assert.DoesNotContain(_rig.Errors, e => !Expected(e));
        _ = what;
    }

    /// <summary>
    /// The lock is a static flag on MapManager, so a start reply that creates no battle has to
    /// release it itself.
    /// </summary>
    [Fact]
    public void A_shared_raid_start_of_a_dead_monster_frees_the_monsters()
    {
        // Set by hand so that the reply has something to clear; otherwise the assertion could pass
        // on the flag's earlier value.
        MapManager.IsLockMonsterBattle = true;
        _rig.Feed(new S2c_BattleMulRaidStart { monsterid = 1, npcTempId = 300, copyId = 310, monsterLife = false });
        Assert.False(MapManager.IsLockMonsterBattle);
        Assert.Null(BattleManagerBase.Current);
    }

    /// <summary>
    /// Three replies in order: a refused start, an end with no battle behind it, and an accepted
    /// start.
    /// </summary>
    [Fact]
    public void A_refused_start_creates_no_battle_and_an_end_without_one_leaves_a_bare_manager_the_next_battle_replaces()
    {
        // The body is a complete start, so status 1 is the one thing that keeps a battle from
        // being created.
        _rig.Feed(new S2c_BattleMonsterStart { mapId = 3, monsterid = 7, npcTempId = 300, copyId = 304, randSeed = 1, battleToken = "t" }, status: 1);
        Assert.Null(MsgCenter.Instance.GetManager(BattleManagerBase.RegistryName));

        // An end reply finds no manager, so a BareBattleManager gets registered under the battle
        // name and the reply can still be settled.
        _rig.Feed(new S2c_BattleNpcEnd { success = true, currGold = 600, currRepair = 130, lv = Lv, exp = 1, currHp = 50 });
        var bare = Assert.IsType<BareBattleManager>(MsgCenter.Instance.GetManager(BattleManagerBase.RegistryName));

        // Same body as the refused start, now with the default status: a BattleWithNpc takes the
        // place of the bare manager.
        _rig.Feed(new S2c_BattleMonsterStart { mapId = 3, monsterid = 7, npcTempId = 300, copyId = 304, randSeed = 1, battleToken = "t" });
        Assert.IsType<BattleWithNpc>(BattleManagerBase.Current);
        // Alive is read after one frame has run, giving the replaced manager's teardown that frame
        // to finish.
        _rig.Frames(1);
        Assert.False(bare.Alive);
        // The gold came from the end reply that had no battle, so its reward was kept through the
        // replacement.
        Assert.Equal(600, _rig.Model<RoleModel>().Gold);
    }

    /// <summary>
    /// The opponent shared by the rows that fight another player; the rows read it and don't change
    /// it.
    /// </summary>
    private static readonly S_OtherAttr Target = new() { targetRoleId = "r-9", nickName = "狂徒", bornType = 1, sex = 0, lv = 1, currHp = 100 };

    // The model changes come first, then the battle is created (its screens close and open), then the row's closes.
    public static TheoryData<string, StreamMsg, string[], string[]> Starts => new()
    {
        { "level", new S2c_BattleLevelStart { levelId = 7, copyId = 302, currEnergy = 48, calEnergyTime = T }, Steps("reply 1601", $"op RoleModel.ChangeEnergy(48, 0, {Ts})", "op MapManager.ShowMap(False)"), [] },
        { "task", new S2c_BattleTaskStart { copyId = 303, currEnergy = 47, calEnergyTime = T }, Steps("reply 1611", $"op RoleModel.ChangeEnergy(47, 0, {Ts})", "op MapManager.ShowMap(False)"), [] },
        { "monster", new S2c_BattleMonsterStart { mapId = 3, monsterid = 7, npcTempId = 300, copyId = 304 }, Steps("reply 1605", "op MapManager.ShowMap(False)"), [] },
        {
            "plot", new S2c_BattleHateStart { copyId = 307, energy = 40, calEnergyTime = T, isPlot = true, updateItems = { new S_BagItem { id = 7, tempId = 1, num = 1 } }, targetPlayer = Target },
            Steps("reply 1615", $"op RoleModel.ChangeEnergy(40, 0, {Ts})", "op BagModel.UpdateItems(7:1x1)", "op MapManager.ShowMap(False)"), Steps("close UIObserver", "close UIHate")
        },
        {
            "attack", new S2c_BattleHateStart { copyId = 307, energy = 40, calEnergyTime = T, updateItems = { new S_BagItem { id = 7, tempId = 1, num = 1 } }, targetPlayer = Target },
            Steps("reply 1615", $"op RoleModel.ChangeEnergy(40, 0, {Ts})", "op MapManager.ShowMap(False)"), Steps("close UIObserver", "close UIHate")
        },
        { "hall", new S2c_BattleTiGuanStart { copyId = 308, currEnergy = 45, calEnergyTime = T, targetPlayer = Target, schoolId = 1 }, Steps("reply 1617", $"op RoleModel.ChangeEnergy(45, 0, {Ts})", "op MapManager.ShowMap(False)"), Steps("close UITiGuan") },
        {
            "boss", new S2c_BattleBossStart { copyId = 309, bossId = 300, bossHp = 40, energy = 44, calEnergyTime = T, battleCount = 2, battleTime = T },
            Steps("reply 1619", "post MapManager 1619 S2c_BattleBossStart", $"op RoleModel.ChangeEnergy(44, 0, {Ts})", "op NpcModel.SetBossBattleCount(300, 2)", "op MapManager.ShowMap(False)"), []
        },
        { "shared raid alive", new S2c_BattleMulRaidStart { monsterid = 1, npcTempId = 300, copyId = 310, monsterLife = true }, Steps("reply 1621", "op MapManager.ShowMap(False)"), [] },
    };

    /// <summary>
    /// Each row gives the leading and the closing steps. The plot and attack rows carry the same
    /// item update, but it is expected for the plot alone: for the attack, ShowMap must come
    /// directly after the energy change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_reply_changes_its_models_then_creates_the_battle_then_closes_its_screens(string what, StreamMsg reply, string[] first, string[] last)
    {
        var steps = _rig.Feed(reply);
        // Compares as many steps as the row lists, so what the creation of the battle traces in
        // between is left open.
        Assert.Equal(first, steps.Take(first.Length));
        // For a row with no closing steps this compares two empty sequences, so such a row says
        // nothing about how the trace ends.
        Assert.Equal(last, steps.TakeLast(last.Length));
        Assert.NotNull(BattleManagerBase.Current);
        _ = what;
    }
}
