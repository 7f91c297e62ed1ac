/*
 * Pushes server replies through the socket and checks what the client does with them.
 * ReplyRig.Feed delivers one message and returns the trace of steps it caused, such as model
 * changes, posts to managers, bus events, toasts and opened screens. The table-driven test
 * compares that whole trace; the others feed several messages in a row and read the models,
 * avatars or screens afterwards. The constructor enters a role and shows the players before a test
 * starts, so the expected numbers build on that sample role. Handler errors are collected by the
 * rig, which is why several tests also assert that Errors is empty.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>The ranking, duel, other-player, vendetta and school replies, each pushed through the socket to the real dispatch.</summary>
[Collection(Collections.World)]
public sealed class RankMoveSchoolHandlerTests : IDisposable
{
    private static readonly DateTime T = new(2026, 1, 1, 12, 0, 0);
    private const int Lv = 2; // the sample role's power state

    private readonly ReplyRig _rig = new();

    public RankMoveSchoolHandlerTests()
    {
        _rig.EnterRole();
        _rig.ShowPlayers();
    }

    private static _Vector2 At(OtherCtrl o) => new(o.Owner.Position.X, o.Owner.Position.Y);

    /// <summary>
    /// The expected walking direction is the unit vector from where the avatar stands now to the
    /// target. It must be worked out after the push, and the target must differ from the position,
    /// since normalising a zero vector gives NaN and the comparison would fail.
    /// </summary>
    private static System.Numerics.Vector2 Heading(OtherCtrl o, float x, float y)
        => System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(x, y) - new System.Numerics.Vector2(o.Owner.Position.X, o.Owner.Position.Y));

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The position (1, 2) is what a new avatar is checked against, the role id is what the hate
    /// list matches and the school is what a war matches.
    /// </summary>
    private static S_Player Player(int id, string roleId = "r7", int school = 0, int state = 0)
        => new() { playerId = id, role_Id = roleId, nick_name = "侠" + id, shcoolId = school, state = state, pos = new _Vector2(1, 2), speed = 3 };

    // hit points 100: the change recomputes the hero's set (built at the login data), then 106 goes out
    private static readonly string[] HpChange =
    [
        "op HeroModel.ChangeHp(100, 0)", "op HeroAttr.CalBaseAttr()", "post UIManager 104 [0, 0]", "bus 106 [100, 393]",
    ];

    /// <summary>
    /// A row holds a label, the reply and its complete trace in order. Some rows differ in one
    /// field to pin a branch: the exchange sent by mail has no BagModel steps, because the items do
    /// not go into the bag. In the statue award, 2530 is the new total and 30 the gain, and that
    /// gain is what the toast shows.
    /// </summary>
    public static TheoryData<string, StreamMsg, string[]> Replies => new()
    {
        { "rank", new S2c_Rank { rankType = 1 }, new[] { "reply 2201", "post UIManager 2201 S2c_Rank" } },
        {
            "buy duels", new S2c_Lj_Buy { ljCount = 5, currStone = 100, ljBuyTime = T },
            new[] { "reply 2202", "op RoleModel.ChangeStone(100, 0)", "post UIManager 102 [100, 0]", "post UIManager 2202 S2c_Lj_Buy" }
        },
        {
            "exchange", new S2c_Lj_Exchange { currLjPoint = 40, additems = { new S_BagItem { id = 900, tempId = 1, num = 1 } } },
            new[] { "reply 2203", "op BagModel.AddItems(900:1x1)", "op BagModel.AddEquips()", "op BagModel.UpdateItems()", "post UIManager 2203 S2c_Lj_Exchange" }
        },
        {
            "exchange by mail", new S2c_Lj_Exchange { currLjPoint = 40, isEmail = true, additems = { new S_BagItem { id = 900, tempId = 1, num = 1 } } },
            new[] { "reply 2203", "post UIManager 2203 S2c_Lj_Exchange" }
        },
        {
            "statue award", new S2c_Lj_Award { awardGold = 30, currGold = 2530, diaoXiangRank = 1, getTime = T },
            new[] { "reply 2204", "op RoleModel.ChangeGold(2530, 30)", "toast white 获得<color=#00ff00>30</color>银两", "post UIManager 101 [2530, 0]" }
        },
        {
            "statue names", new S2c_Lj_RefreshDiaoxiang { diaoXiangRanks = { [1] = "天下第一" } },
            new[] { "reply 2205", "post MapManager 2205 S2c_Lj_RefreshDiaoxiang" }
        },
        { "leave map", new S2c_LeaveMap { playerId = 7 }, new[] { "reply 2702", "op PlayersManager.OnPlayerLeaveMap(7)" } },
        {
            "start move", new S2c_StartMove { playerId = 7, speed = 2.5f, targetPos = new _Vector2(3, 4) },
            new[] { "reply 2703", "op PlayersManager.OnPlayerStartMove(7, 2.5, x:3,y:4)" }
        },
        { "stop move", new S2c_StopMove { playerId = 7, position = new _Vector2(3, 4) }, new[] { "reply 2704", "op PlayersManager.OnPlayerStopMove(7, x:3,y:4)" } },
        { "translate", new S2c_TranslateMap { playerId = 7, targetPos = new _Vector2(5, 6) }, new[] { "reply 2705", "op PlayersManager.OnPlayerTranslatePos(7, x:5,y:6)" } },
        { "enter battle", new S2c_EnterBattle { playerId = 7 }, new[] { "reply 2706", "op PlayersManager.OnPlayerEnterBattle(7)" } },
        { "leave battle", new S2c_LeaveBattle { playerId = 7 }, new[] { "reply 2707", "op PlayersManager.OnPlayerLeaveBattle(7)" } },
        { "add players", new S2c_AddPlayers { players = { Player(7), Player(8) } }, new[] { "reply 2708", "op PlayersManager.OnAddPlayers(7,8)" } },
        {
            "remove players", new S2c_RemovePlayers { players = { 7, 8 } },
            new[] { "reply 2709", "op PlayersManager.OnPlayerLeaveMap(7)", "op PlayersManager.OnPlayerLeaveMap(8)" }
        },
        {
            // no hero avatar on the map: no kill effect
            "killed", new S2c_HateBekillLose { loseGold = 100, currGold = 2400, loseRepair = 10, currRepair = 140, killerRoleId = "r7", killerName = "恶人", killHp = 50, currHp = 100 },
            [
                "reply 2901", "op RoleModel.ChangeGold(2400, 0)", "post UIManager 101 [2400, 0]", "op RoleModel.ChangeRepair(140)", $"post UIManager 103 [140, {Lv}]",
                "op HateModel.AddHatePlayer(r7)", .. HpChange, "post PlayersManager 2901 S2c_HateBekillLose",
            ]
        },
        { "hate list", new S2c_HatePlayerList(), new[] { "reply 2902", "post UIManager 2902 S2c_HatePlayerList" } },
        { "first disciple", new S2c_School_FirstStudent { schoolid = 1, roleId = "r7", nickName = "大师兄" }, new[] { "reply 3001", "bus 3001 S2c_School_FirstStudent" } },
        { "hall", new S2c_SchoolTiguanStudents { schoolid = 1 }, new[] { "reply 3002", "open UITiGuan S2c_SchoolTiguanStudents" } },
        { "war schools", new S2c_SchoolGetCanWarSchools { selfSchoolId = 1, schoolIds = { 2 } }, new[] { "reply 3003", "open UIXuanZhan S2c_SchoolGetCanWarSchools" } },
        {
            "war update", new S2c_SchoolUpdateWar { enemySchoolId = 2 },
            new[] { "reply 3005", "op RoleModel.ChangeEnemySchoolId(2)", "post PlayersManager 3005 S2c_SchoolUpdateWar" }
        },
        { "wars", new S2c_SchoolWars(), new[] { "reply 3006", "open UIPartyBattle S2c_SchoolWars" } },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_runs_its_steps_in_order(string what, StreamMsg reply, string[] expected)
    {
        // The arrays are compared whole, so a missing, extra or swapped step fails the row.
        Assert.Equal(expected, _rig.Feed(reply));
        Assert.Empty(_rig.Errors);
        // The label just names the row in the test results; the discard keeps the parameter used.
        _ = what;
    }

    [Fact]
    public void Duel_replies_keep_their_values_and_a_second_statue_award_replaces_the_time()
    {
        // The bag ids are copied before the replies, because the exchange by mail must leave the
        // bag as it was although it lists item 900.
        var held = _rig.Model<BagModel>().Bags.Select(b => b.id).ToList();
        _rig.Feed(new S2c_Lj_Buy { ljCount = 5, currStone = 100, ljBuyTime = T });
        _rig.Feed(new S2c_Lj_Exchange { currLjPoint = 40, isEmail = true, additems = { new S_BagItem { id = 900, tempId = 1, num = 1 } } });
        _rig.Feed(new S2c_Lj_Award { currGold = 2500, diaoXiangRank = 1, getTime = T });
        // Same statue rank, one day later: the entry for rank 1 is replaced, so a single award
        // with the later time remains.
        _rig.Feed(new S2c_Lj_Award { currGold = 2500, diaoXiangRank = 1, getTime = T.AddDays(1) });
        _rig.Feed(new S2c_Lj_RefreshDiaoxiang { diaoXiangRanks = { [1] = "天下第一" } });
        var rank = _rig.Model<RankModel>();
        Assert.Equal((5, T, 40), (rank.LjDayCount, rank.LjBuyTime, rank.LjPoint));
        Assert.Equal(T.AddDays(1), Assert.Single(rank.LjAwards).Value);
        Assert.Equal("天下第一", rank.LjDiaoXiangRanks[1]);
        Assert.Equal(held, _rig.Model<BagModel>().Bags.Select(b => b.id));
        // The stone balance comes from currStone in the duel purchase; the later replies do not
        // touch it.
        Assert.Equal(100, _rig.Model<RoleModel>().Stone);
    }

    [Fact]
    public void Avatars_follow_the_pushes_and_a_player_not_known_changes_nothing()
    {
        // Player 7 has state 0 and appears idle, player 8 has state 2 and appears in battle.
        _rig.Feed(new S2c_AddPlayers { players = { Player(7), Player(8, state: 2) } });
        var players = MsgCenter.Instance.GetManager<PlayersManager>()!;
        Assert.Equal(new[] { 7, 8 }, players.GetPlayersInfo().Select(p => p.PlayerId));
        // This reference is kept so that later pushes can be shown to act on the same avatar
        // object.
        var seven = players.otherPlayers[7];
        Assert.Equal((EPlayerState.idle, new _Vector2(1, 2)), (seven.State, At(seven)));
        Assert.Equal(EPlayerState.battle, players.otherPlayers[8].State);

        _rig.Feed(new S2c_StopMove { playerId = 7, position = new _Vector2(9, 9) });
        Assert.Equal(EPlayerState.idle, seven.State); // a stop for an idle avatar changes nothing
        // Starting sets the speed from the message and turns the avatar towards (3, 4). From (1,
        // 2) that is about (0.71, 0.71), and walking straight on does not change it.
        _rig.Feed(new S2c_StartMove { playerId = 7, speed = 2, targetPos = new _Vector2(3, 4) });
        Assert.Equal((EPlayerState.move, 2f, true), (seven.State, seven.Speed, seven.IsMove));
        Assert.True(System.Numerics.Vector2.Distance(Heading(seven, 3, 4), seven.MoveDir) < 1e-5f);
        // The state turns idle at once, while the direction swings from (3, 4) to the reported
        // stop at (3, 5).
        _rig.Feed(new S2c_StopMove { playerId = 7, position = new _Vector2(3, 5) });
        Assert.Equal(EPlayerState.idle, seven.State);
        Assert.True(System.Numerics.Vector2.Distance(Heading(seven, 3, 5), seven.MoveDir) < 1e-5f); // it walks on to where it stopped
        _rig.Feed(new S2c_TranslateMap { playerId = 7, targetPos = new _Vector2(6, 6) });
        // put there, it walks on for the time its walk had left
        Assert.True(System.Numerics.Vector2.Distance(new System.Numerics.Vector2(6, 6), new System.Numerics.Vector2(At(seven).x, At(seven).y)) < 0.2f);
        // Leaving battle puts player 8 back to idle, the counterpart of the battle state it was
        // added with.
        _rig.Feed(new S2c_LeaveBattle { playerId = 8 });
        Assert.Equal(EPlayerState.idle, players.otherPlayers[8].State);

        // a known id is filled anew, not added twice
        _rig.Feed(new S2c_AddPlayers { players = { Player(7, roleId: "r77") } });
        // The second push for id 7 reuses the object and overwrites its role id, so references
        // held elsewhere stay valid.
        Assert.Same(seven, players.otherPlayers[7]);
        Assert.Equal("r77", seven.Role_Id);

        // No avatar has id 99, so both pushes must pass without an error; Errors is checked at the
        // end of the test.
        _rig.Feed(new S2c_EnterBattle { playerId = 99 });
        _rig.Feed(new S2c_LeaveMap { playerId = 99 });
        // One push removes several players, and the dictionary must be empty afterwards.
        _rig.Feed(new S2c_RemovePlayers { players = { 7, 8 } });
        Assert.Empty(players.otherPlayers);
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void A_killing_lists_the_killer_once_and_the_avatars_see_the_hate_and_the_war()
    {
        _rig.Feed(new S2c_AddPlayers { players = { Player(7, roleId: "r7"), Player(8, roleId: "r8", school: 2) } });
        var players = MsgCenter.Instance.GetManager<PlayersManager>()!.otherPlayers;
        // Relationship starts at 0 for both: r7 is not yet hated and no war has been announced
        // against school 2.
        Assert.Equal((0, 0), (players[7].Relationship, players[8].Relationship));

        // A copy is needed because the model's list grows below, and it may already hold names
        // from the sample role.
        var hated = _rig.Model<HateModel>().HatePlayers.ToList();
        var killed = new S2c_HateBekillLose { currGold = 2400, currRepair = 140, killerRoleId = "r7", killHp = 50, currHp = 100 };
        _rig.Feed(killed);
        // The same record is fed twice. Gold and repair are totals, so they stay 2400 and 140, and
        // the killer is added once.
        _rig.Feed(killed);
        Assert.Equal(hated.Append("r7"), _rig.Model<HateModel>().HatePlayers);
        Assert.Equal((2400, 140), (_rig.Model<RoleModel>().Gold, _rig.Model<RoleModel>().Repair));
        // The hit points are set to currHp; the 50 in killHp is not taken off them.
        Assert.Equal(100, _rig.Model<HeroModel>().Hp);
        Assert.Equal(1, players[7].Relationship);

        _rig.Model<RoleModel>().SchoolId = 1;
        _rig.Feed(new S2c_SchoolUpdateWar { enemySchoolId = 2 });
        // The own school is 1 and the enemy is now 2, so player 8 changes to 2 while player 7
        // keeps the 1 that the hate gave it.
        Assert.Equal(2, players[8].Relationship);
        Assert.Equal(1, players[7].Relationship);
    }

    [Fact]
    public void A_killing_plays_the_effect_only_on_a_shown_hero()
    {
        var hero = SceneObject.Create("hero").AddComponent<Hero>();
        // The kill effect needs a hero on the map, so one is put into the static MainHero; the
        // table row for the same reply runs without it.
        MapManager.MainHero = hero;
        var killed = new S2c_HateBekillLose { currGold = 2400, currRepair = 140, killerRoleId = "r7", killHp = 50, currHp = 100 };
        var steps = _rig.Feed(killed);
        // The steps before the hit point change are skipped here. What matters is that the effect
        // comes after that change and before the post to PlayersManager.
        Assert.Equal([.. HpChange, "op Hero.PlayKillEffect(50)", "post PlayersManager 2901 S2c_HateBekillLose"], steps.SkipWhile(s => !s.StartsWith("op HeroModel.ChangeHp", StringComparison.Ordinal)));
        // The hero is still assigned but its object is inactive, and the same push then plays no
        // effect.
        hero.Owner.SetActive(false);
        Assert.DoesNotContain("op Hero.PlayKillEffect(50)", _rig.Feed(killed));
    }

    [Fact]
    public void The_rankings_and_the_hate_list_that_reach_the_shown_hub_open_their_screens()
    {
        var hub = _rig.Ui.Screen<UIMain>();
        _rig.Feed(new S2c_Rank { rankType = 1 });
        // The hub has not been opened yet, so the reply is handled without bringing up the ranking
        // screen.
        Assert.False(_rig.Ui.Screen<UIRank>().Owner.ActiveSelf);
        hub.OpenWindow(null);
        var rank = new S2c_Rank { rankType = 2, ranks = { new Dto_Rank() } };
        _rig.Feed(rank);
        Assert.True(_rig.Ui.Screen<UIRank>().Owner.ActiveSelf);
        // The screen files a ranking under its rankType, so the single row is found under 2.
        Assert.Single(_rig.Ui.Screen<UIRank>().ranks[2].ranks);
        Assert.False(hub.Owner.ActiveSelf);
        // Opening the ranking hid the hub, so it has to be opened again before the hate list can
        // reach it.
        hub.OpenWindow(null);
        _rig.Feed(new S2c_HatePlayerList { list = { new S_HatePlayer(), new S_HatePlayer() } });
        Assert.Equal(2, ((S2c_HatePlayerList)_rig.Ui.Screen<UIHate>().ViewModel!).list.Count);
        // Unlike the ranking, the hate list leaves the hub visible behind it.
        Assert.True(hub.Owner.ActiveSelf);
    }

    [Fact]
    public void School_lists_open_their_screens_with_the_record()
    {
        _rig.Feed(new S2c_SchoolTiguanStudents { schoolid = 1, honor = 9 });
        _rig.Feed(new S2c_SchoolGetCanWarSchools { selfSchoolId = 1, schoolIds = { 2 } });
        _rig.Feed(new S2c_SchoolWars { schoolWars = { new S_SchoolWar() } });
        // Values such as honor 9 and school 2 show that the screens received the records that were
        // sent and not empty ones.
        Assert.Equal(9, Assert.IsType<S2c_SchoolTiguanStudents>(_rig.Ui.Screen<UITiGuan>().ViewModel).honor);
        Assert.Equal(new[] { 2 }, Assert.IsType<S2c_SchoolGetCanWarSchools>(_rig.Ui.Screen<UIXuanZhan>().ViewModel).schoolIds);
        Assert.Single(Assert.IsType<S2c_SchoolWars>(_rig.Ui.Screen<UIPartyBattle>().ViewModel).schoolWars);
        // ActiveInHierarchy also requires the parents to be active, so this checks that the screen
        // can really be seen.
        Assert.True(_rig.Ui.Screen<UIPartyBattle>().Owner.ActiveInHierarchy);
    }
}
