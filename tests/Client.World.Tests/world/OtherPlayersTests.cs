using System.Numerics;
using DidozevIzavev;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Map;

/// <summary>
/// Other players on the synchronised town, pushed by the sample game through the socket: added, walking, stopping,
/// teleporting, fighting, coloured, tapped, removed, and cleared by a dropped connection.
/// </summary>
[Collection(Collections.World)]
public sealed class OtherPlayersTests : OnTheMap
{
    /// <summary>Decodes a move push and makes the one call on the players manager that its reply handler makes.</summary>
    private sealed class MoveRelay<T>(Action<PlayersManager, T> call) : INetAction where T : StreamMsg, new()
    {
        public int MsgId { get; } = new T().MsgId;

        public bool TakeAction(MsgPacket msg)
        {
            var r = new T();
            r.Unpack(msg);
            call(MsgCenter.Instance.GetManager<PlayersManager>()!, r);
            return true;
        }
    }

    public OtherPlayersTests()
    {
        var handle = Mgrs.NetMgr.GetClient(GameNetManager.DefaulClientName)!.Nethandle!;
        // The move handlers of the game come with the reply handlers; these make the same calls.
        void Relay<T>(Action<PlayersManager, T> call) where T : StreamMsg, new()
        {
            var relay = new MoveRelay<T>(call);
            if (handle.GetAction(relay.MsgId) == null) handle.SetAction(relay.MsgId, relay);
        }
        Relay<S2c_LeaveMap>((p, r) => p.OnPlayerLeaveMap(r.playerId));
        Relay<S2c_StartMove>((p, r) => p.OnPlayerStartMove(r.playerId, r.speed, r.targetPos));
        Relay<S2c_StopMove>((p, r) => p.OnPlayerStopMove(r.playerId, r.position));
        Relay<S2c_TranslateMap>((p, r) => p.OnPlayerTranslatePos(r.playerId, r.targetPos));
        Relay<S2c_EnterBattle>((p, r) => p.OnPlayerEnterBattle(r.playerId));
        Relay<S2c_LeaveBattle>((p, r) => p.OnPlayerLeaveBattle(r.playerId));
        Relay<S2c_AddPlayers>((p, r) => p.OnAddPlayers(r.players));
        Relay<S2c_RemovePlayers>((p, r) => p.OnPlayerLeaveMap(r.players));
    }

    private static PlayersManager Players => MsgCenter.Instance.GetManager<PlayersManager>()!;
    private LoopConnection Peer => _r.Game.Server.Connections[^1];

    private static S_Player Player(int id, float x, float y, string roleId = "", int school = 0, int born = 1, int sex = 0, int state = 0,
        float tx = 0, float ty = 0, float speed = 2, string name = "", int title = 0)
        => new()
        {
            playerId = id, role_Id = roleId.Length > 0 ? roleId : "r" + id, nick_name = name.Length > 0 ? name : "侠" + id, titleId = title,
            born_type = born, sex = sex, pos = new _Vector2(x, y), state = state, speed = speed, target = new _Vector2(tx, ty), lv = 9, shcoolId = school,
        };

    /// <summary>Pushes a message through the socket and steps frames until <paramref name="done"/> holds.</summary>
    private void Push(StreamMsg msg, Func<bool> done, string what)
    {
        Peer.Push(msg);
        _r.W.Until(done, what);
    }

    private static Vector2 At(OtherCtrl o) => new(o.Owner.Position.X, o.Owner.Position.Y);

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void Players_are_added_walk_stop_teleport_fight_and_leave_and_one_outside_the_area_is_dropped_at_once()
    {
        // The town is 32 by 19.2 and the hero stands at (10, 10): its area reaches x 2 to 18.
        Push(new S2c_AddPlayers
        {
            players =
            {
                Player(7, 12, 10, school: 2, name: "<color=red>甲</color>", title: 1),
                Player(8, 11, 12, born: 2, sex: 1, state: 1, tx: 14, ty: 12, speed: 2),
                Player(9, 25, 10),
                Player(10, 9, 8, roleId: "20002", school: 2, born: 1, sex: 1),
            },
        }, () => Players.otherPlayers.Count > 0, "players added");
        Assert.Equal(new[] { 7, 8, 10 }, Players.otherPlayers.Keys.Order());
        var seven = Players.otherPlayers[7];
        Assert.True(seven.Owner.ActiveSelf);
        Assert.Same(Players.Owner, seven.Owner.Parent);
        // The name is another player's text: its markup is shown neutralised, the field keeps what the server sent.
        Assert.Equal(PlayerText.Sanitize("<color=red>甲</color>"), seven.NameText!.Text);
        Assert.NotEqual("甲", seven.NameText.PlainText);
        Assert.Equal("<color=red>甲</color>", seven.Nick_name);
        Assert.Equal("<初出茅庐>", seven.TitleText!.Text);
        Assert.Equal("body_male", seven.HeadIcon!.Sprite?.Name);
        Assert.Equal("body_female", Players.otherPlayers[8].HeadIcon!.Sprite?.Name);
        Assert.False(seven.BattleIcon!.ActiveSelf);
        // The role has no school: a player of the school it would be at war with is no enemy; the hate list counts.
        Assert.Equal((0, 1), (seven.Relationship, Players.otherPlayers[10].Relationship));
        Assert.Equal(OtherCtrl.PlainColor, seven.NameText.Color);

        // Added walking: from its place to its target at its speed, a whole last step over.
        var eight = Players.otherPlayers[8];
        Assert.True(eight.IsMove);
        _r.W.Until(() => !eight.IsMove, "the walk of 8");
        Assert.InRange(At(eight).X, 14f, 14f + 2f / 30 + 1e-4f);

        // A stop for an idle player changes nothing; a start walks, a stop walks on to the stop point at the same speed.
        Peer.Push(new S2c_StopMove { playerId = 7, position = new _Vector2(20, 20) });
        Push(new S2c_StartMove { playerId = 7, speed = 3, targetPos = new _Vector2(12, 16) }, () => seven.State == EPlayerState.move, "7 walking");
        Assert.False(seven.IsMove && At(seven).Y > 10.5f, "the stop before the start left the idle player where it was");
        Push(new S2c_StopMove { playerId = 7, position = new _Vector2(12, 11) }, () => seven.State == EPlayerState.idle, "7 stopping");
        Assert.Equal(3f, seven.Speed);
        _r.W.Until(() => !seven.IsMove, "7 standing");
        Assert.InRange(At(seven).Y, 11f - 1e-3f, 11f + 0.1f + 1e-3f);

        Push(new S2c_TranslateMap { playerId = 7, targetPos = new _Vector2(15, 15) }, () => At(seven) == new Vector2(15, 15), "7 teleported");

        Push(new S2c_EnterBattle { playerId = 8 }, () => eight.State == EPlayerState.battle, "8 fighting");
        Assert.True(eight.BattleIcon!.ActiveSelf);
        Push(new S2c_LeaveBattle { playerId = 8 }, () => eight.State == EPlayerState.idle, "8 back");
        Assert.False(eight.BattleIcon.ActiveSelf);

        // Ids the manager does not hold are ignored.
        Peer.Push(new S2c_EnterBattle { playerId = 99 });
        Peer.Push(new S2c_LeaveMap { playerId = 99 });
        Push(new S2c_LeaveMap { playerId = 7 }, () => !Players.otherPlayers.ContainsKey(7), "7 gone");
        Assert.False(seven.Owner.ActiveSelf);
        Assert.Same(Players.Owner, seven.Owner.Parent);
        Push(new S2c_RemovePlayers { players = { 8, 10 } }, () => Players.otherPlayers.Count == 0, "all gone");
        Assert.Empty(_r.T.Errors);
    }

    [Fact]
    public void Joining_a_school_at_war_turns_its_players_red_but_a_hated_one_stays_green()
    {
        Push(new S2c_AddPlayers { players = { Player(7, 12, 10, school: 2), Player(10, 9, 8, roleId: "20002", school: 2), Player(11, 13, 9, school: 1) } },
            () => Players.otherPlayers.Count == 3, "players added");
        Assert.Equal(new[] { 0, 1, 0 }, new[] { 7, 10, 11 }.Select(id => Players.otherPlayers[id].Relationship));

        // The school reply goes through its own handler, which tells the players manager.
        Push(new S2c_MapBaishi { schoolid = 1, enemySchoolId = 2 }, () => Players.otherPlayers[7].Relationship == 2, "7 an enemy");
        Assert.Equal(new[] { 2, 1, 0 }, new[] { 7, 10, 11 }.Select(id => Players.otherPlayers[id].Relationship));
        Assert.Equal(OtherCtrl.EnemyColor, Players.otherPlayers[7].NameText!.Color);
        Assert.Equal(OtherCtrl.PlainColor, Players.otherPlayers[10].NameText!.Color);

        // A second add of a shown player fills the same avatar anew; one placed outside the area leaves in that call.
        var eleven = Players.otherPlayers[11];
        Push(new S2c_AddPlayers { players = { Player(11, 14, 12, school: 2, name: "乙") } }, () => eleven.Nick_name == "乙", "11 again");
        Assert.Same(eleven, Players.otherPlayers[11]);
        Assert.Equal((new Vector2(14, 12), 2), (At(eleven), eleven.Relationship));
        Assert.Equal(3, Players.Owner.Children.Count(c => c.ActiveSelf && c.GetComponent<OtherCtrl>() != null));
        Push(new S2c_AddPlayers { players = { Player(11, 30, 12) } }, () => !Players.otherPlayers.ContainsKey(11), "11 outside");
        Assert.False(eleven.Owner.ActiveSelf);
    }

    [Fact]
    public void A_player_left_behind_by_the_walking_hero_is_removed_on_the_next_sixtieth_frame()
    {
        Push(new S2c_AddPlayers { players = { Player(7, 4, 10), Player(8, 12, 10) } }, () => Players.otherPlayers.Count == 2, "players added");
        var seven = Players.otherPlayers[7];
        // Three units east: the area's left edge moves from 2 to 5.
        _r.TapWorld(new Vector2(13, 10));
        _r.UntilStill();
        var removedAt = -1;
        _r.W.Until(() =>
        {
            if (Players.otherPlayers.ContainsKey(7)) return false;
            removedAt = _r.T.World.Clock.FrameCount;
            return true;
        }, "7 removed");
        Assert.Equal(0, removedAt % OtherCtrl.CheckEveryFrames);
        Assert.False(seven.Owner.ActiveSelf);
        Assert.True(Players.otherPlayers.ContainsKey(8));
    }

    [Fact]
    public void A_tap_on_a_player_opens_the_observer_with_its_avatar()
    {
        Push(new S2c_AddPlayers { players = { Player(7, 12, 11) } }, () => Players.otherPlayers.Count == 1, "player added");
        var seven = Players.otherPlayers[7];
        _r.T.Frame();
        _r.TapWorld(new Vector2(12, 11));
        var observer = Mgrs.UiMgr.GetUI<UIObserver>()!;
        Assert.True(observer.Owner.ActiveInHierarchy);
        Assert.Same(seven, observer.ViewModel);
        Assert.Same(seven, observer.otherInfo);

        // the pick runs before the walk, so the tap that opened the card kept it; a tap on nothing puts it away
        _r.TapWorld(new Vector2(8, 8));
        Assert.False(observer.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void A_dropped_connection_clears_the_players_after_the_pushes_received_before_it()
    {
        Push(new S2c_AddPlayers { players = { Player(7, 12, 10) } }, () => Players.otherPlayers.Count == 1, "player added");
        var seven = Players.otherPlayers[7];
        var clears = Players.ClearCount;
        Peer.Push(new S2c_AddPlayers { players = { Player(8, 13, 10) } });
        Peer.CloseFin();
        _r.W.Until(() => Players.ClearCount > clears, "the players cleared");
        Assert.Empty(Players.otherPlayers);
        Assert.False(seven.Owner.ActiveSelf);
        var ops = _r.Trace.Of("op").Where(s => s.StartsWith("op PlayersManager.", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "op PlayersManager.OnAddPlayers(7)", "op PlayersManager.OnAddPlayers(8)", "op PlayersManager.Clear()" }, ops.TakeLast(3));
    }

    [Fact]
    public void A_crowd_is_shown_over_frames_within_each_frames_bounds_and_what_is_said_of_a_waiting_player_waits_with_it()
    {
        const int n = PlayersManager.AddsPerFrame + 200;
        // Rows of 60 between x 3 and 18 and y 1 and 17, all inside the hero's area.
        var crowd = Enumerable.Range(0, n).Select(i => Player(100 + i, 3 + (i % 60) * 0.25f, 1 + (i / 60) * 0.8f)).ToList();
        int Id(int i) => crowd[i].playerId;
        var pool = Players.playerPool!;
        var shownAt = new List<int>();
        var copiesAt = new List<int>();
        bool Note(Func<bool> done)
        {
            shownAt.Add(Players.otherPlayers.Count);
            copiesAt.Add(pool.Count);
            return done();
        }

        // A fresh pool makes its copies a frame's worth at a time, the players waiting in the order they came.
        Push(new S2c_AddPlayers { players = crowd }, () => Players.otherPlayers.Count > 0, "the first players");
        Assert.Equal(crowd.Take(Players.otherPlayers.Count).Select(p => p.playerId), Players.otherPlayers.Keys);
        Assert.True(Players.WaitingAdds > n / 2, Players.WaitingAdds + " waiting");
        // What the server says of waiting players is done once each is shown; one that leaves is never shown.
        Peer.Push(new S2c_StartMove { playerId = Id(n - 1), speed = 1, targetPos = new _Vector2(10, 17.5f) });
        Peer.Push(new S2c_EnterBattle { playerId = Id(n - 2) });
        Peer.Push(new S2c_LeaveMap { playerId = Id(n - 3) });
        _r.W.Until(() => _r.Trace.Of("op").Any(s => s.StartsWith("op PlayersManager.OnPlayerLeaveMap(" + Id(n - 3), StringComparison.Ordinal)), "the messages heard");
        Assert.False(Players.otherPlayers.ContainsKey(Id(n - 1)), "the walker still waits");
        _r.W.Until(() => Note(() => Players.WaitingAdds == 0 && pool.GrowthLeft == 0), "the crowd shown");
        Assert.Equal(n - 1, Players.otherPlayers.Count);
        Assert.False(Players.otherPlayers.ContainsKey(Id(n - 3)));
        Assert.Equal((EPlayerState.move, true), (Players.otherPlayers[Id(n - 1)].State, Players.otherPlayers[Id(n - 1)].IsMove));
        Assert.Equal(EPlayerState.battle, Players.otherPlayers[Id(n - 2)].State);
        Assert.All(copiesAt.Zip(copiesAt.Skip(1), (a, b) => b - a), grown => Assert.InRange(grown, 0, GameObjectPool.GrowAtOnce));
        // The pool grew by half its size each time it ran dry: 20, 30, 45, ... up to the first count past the crowd.
        var expected = PlayersManager.PoolSize;
        while (expected < n) expected += (expected + 1) / 2;
        Assert.Equal(expected, pool.Count);

        // With copies free the frame takes its full count and the next frame the rest.
        Push(new S2c_RemovePlayers { players = crowd.Select(p => p.playerId).ToList() }, () => Players.otherPlayers.Count == 0, "the crowd gone");
        shownAt.Clear();
        Push(new S2c_AddPlayers { players = crowd }, () => Note(() => Players.otherPlayers.Count == n), "the crowd again");
        Assert.Equal(PlayersManager.AddsPerFrame, shownAt.First(c => c > 0));
        Assert.Equal(expected, pool.Count);
        Assert.Empty(_r.T.Errors);
    }

    [Fact]
    public void A_player_whose_born_type_and_sex_have_no_role_row_shows_no_portrait_and_the_rest_is_filled()
    {
        Push(new S2c_AddPlayers { players = { Player(7, 12, 10, born: 9, sex: 0, school: 2, title: 2, state: 2) } }, () => Players.otherPlayers.Count == 1, "player added");
        var seven = Players.otherPlayers[7];
        Assert.Null(seven.HeadIcon!.Sprite);
        Assert.Contains(_r.T.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("born type 9 sex 0", StringComparison.Ordinal));
        Assert.Equal(("侠7", "<武林新秀>", 9, 2, EPlayerState.battle), (seven.Nick_name, seven.TitleText!.Text, seven.Level, seven.SchoolId, seven.State));
        Assert.True(seven.BattleIcon!.ActiveSelf);
        Assert.Equal(OtherCtrl.PlainColor, seven.NameText!.Color);
    }
}

/// <summary>Other players announced before the avatar template has loaded.</summary>
[Collection(Collections.World)]
public sealed class OtherPlayersBeforeThePoolTests : IDisposable
{
    private readonly MapRoad _r = new();

    public void Dispose() => _r.Dispose();

    [Fact]
    public void Adds_wait_in_order_for_the_pool_and_per_id_messages_for_players_not_yet_shown_are_ignored()
    {
        _r.W.Boot();
        PlayersManager? players = null;
        _r.W.Until(() => (players = MsgCenter.Instance.GetManager(nameof(PlayersManager)) as PlayersManager) != null, "the players manager");
        Assert.False(players!.PoolReady);

        // No game connection yet: the calls its move handlers make.
        players.OnAddPlayers(new List<S_Player> { new() { playerId = 7, pos = new _Vector2(1, 1) }, new() { playerId = 8, pos = new _Vector2(2, 2) } });
        players.OnPlayerEnterBattle(7);
        players.OnPlayerTranslatePos(8, new _Vector2(9, 9));
        players.OnAddPlayers(new List<S_Player> { new() { playerId = 7, pos = new _Vector2(3, 3), state = 1, speed = 0, target = new _Vector2(5, 5) } });
        Assert.Equal((0, 3), (players.otherPlayers.Count, players.PendingAdds));

        _r.W.Until(() => players.PoolReady, "the avatar pool");
        Assert.Equal(0, players.PendingAdds);
        Assert.Equal(new[] { 7, 8 }, players.otherPlayers.Keys);
        var seven = players.otherPlayers[7];
        var eight = players.otherPlayers[8];
        Assert.Equal((new Vector3(3, 3, 0), EPlayerState.move), (seven.Owner.Position, seven.State));
        Assert.Equal(new Vector3(2, 2, 0), eight.Owner.Position);
        // The first free copies, in the order the players came.
        Assert.Equal(new[] { seven.Owner, eight.Owner }, players.Owner.Children.Where(c => c.ActiveSelf));
        Assert.Equal(PlayersManager.PoolSize + 1, players.Owner.Children.Count);
    }
}
