/*
 * Plays the monsters of the town, raid and multi-player raid maps against a scripted server. A
 * test walks the hero into a monster, waits for the start request, sends the end or a refusal, and
 * checks the monster, the hero's position and the static lock MapManager.IsLockMonsterBattle. The
 * constructor leaves town battles unanswered, so the lock stays up until a test sends something.
 * Time comes from the world's clock, which At moves before running enough frames for the monsters'
 * periodic check. Ends and EnsureHandler let the tests work whether or not a reply has a
 * registered handler.
 */
using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Map;

/// <summary>Monsters on the map: walked into, fought, away and back, and the boss, raid and multi-player raid kinds.</summary>
[Collection(Collections.World)]
public sealed class MonsterTests : OnTheMap
{
    /// <summary>
    /// These are the UIDs of items on the map, not the ids of their rows: 710 goes with row 700,
    /// 711 with 701 and 712 with 702.
    /// </summary>
    private const int TownMonster = 710, TownBoss = 711, RaidMonster = 712;

    // The sample game answers the town monster's battle; here the starts stay open, so the map stays up.
    public MonsterTests() => _r.Game.Server.Answer<C2s_BattleMonsterStart>(C2s_BattleMonsterStart.Id, _ => null);

    /// <summary>
    /// Looked up at each use, so it is the newest connection at that moment.
    /// </summary>
    private LoopConnection Peer => _r.Game.Server.Connections[^1];

    /// <summary>
    /// Takes what has arrived so far, in order of arrival, without waiting. A test that expects a
    /// request calls UntilAsked first; one that expects none reads the list as it stands.
    /// </summary>
    private List<T> Asked<T>(int msgId) where T : StreamMsg
        => Peer.Frames.Where(f => f.MsgId == msgId).Select(f => (T)f.ReadRequest()).ToList();

    /// <summary>Waits until the server has heard <paramref name="count"/> requests of the id.</summary>
    private void UntilAsked(int msgId, int count = 1)
        => _r.W.Until(() => Peer.Frames.Count(f => f.MsgId == msgId) >= count, count + " requests " + msgId);

    /// <summary>
    /// Fails if the UID is missing, is there twice or belongs to another kind of monster, so the
    /// lookup checks the type as well.
    /// </summary>
    private T Monster<T>(int uid) where T : MapItemBase => _r.Map.GetMonsters().OfType<T>().Single(m => m.UID == uid);

    private static NetHandle Dispatch => Mgrs.NetMgr.GetClient(GameNetManager.DefaulClientName)!.Nethandle!;

    /// <summary>Sets the device clock so that the game's clock reads today at <paramref name="time"/>, then lets a check run.</summary>
    private void At(TimeSpan time, int days = 0)
    {
        // The step may be negative: going from 12:30:05 to 12:10 moves the clock back by 20
        // minutes and 5 seconds, and 12:10 with one day added, asked for at 12:20, moves it on by
        // 23 hours and 50 minutes.
        _r.T.World.Wall.Advance(DayWatcher.Now.Date.AddDays(days) + time - DayWatcher.Now);
        // A monster looks at the time only every so many frames, so without these its state would
        // still be that of the old time.
        _r.T.Frames(MapItemBase.CheckFrames);
    }

    private void WalkInto(MapItemBase monster)
    {
        // The target is the monster's position at the time of the call; the wait ends when the
        // hero stands still, for whatever reason.
        _r.TapWorld(new Vector2(monster.Owner.Position.X, monster.Owner.Position.Y));
        _r.UntilStill();
    }

    private void WalkTo(Vector2 at)
    {
        _r.TapWorld(at);
        _r.UntilStill();
    }

    /// <summary>A reply that needs a handler to be dispatched at all: a silent one stands in where none is registered.</summary>
    private static void EnsureHandler(int msgId)
    {
        // A handler that is already registered stays in place, so the test then runs the real one.
        if (Dispatch.GetAction(msgId) == null) Dispatch.SetAction(msgId, new Silent(msgId));
    }

    private sealed class Silent(int id) : INetAction
    {
        public int MsgId => id;
        /// <summary>
        /// Reports the message as handled and does nothing with it.
        /// </summary>
        public bool TakeAction(MsgPacket msg) => true;
    }

    /// <summary>The end of a battle as its reply handler does it, through the socket when the handler is there.</summary>
    private void Ends(StreamMsg end, Action model)
    {
        // With a handler the message takes the whole way through the socket. Without one the test
        // changes the model first and then posts the message to the map.
        if (Dispatch.GetAction(end.MsgId) != null)
        {
            var mark = "reply " + end.MsgId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The same reply can already be in the trace, as when a raid battle is lost and then
            // won, so the wait is for one more than before and not for the first.
            var before = _r.Trace.Of("reply").Count(s => s == mark);
            Peer.Push(end);
            _r.W.Until(() => _r.Trace.Of("reply").Count(s => s == mark) > before, "the end reply");
            return;
        }
        model();
        _r.Map.PostMsg(end);
    }

    [Fact]
    public void A_town_monster_touched_asks_once_goes_away_when_beaten_and_comes_back_after_its_time()
    {
        // This is within the boss's hours, 12:00 to 12:30, which the check of the second battle
        // below needs.
        At(new TimeSpan(12, 5, 0));
        var m = Monster<MapItemMonster>(TownMonster);
        Assert.Equal("monster_710_700", m.Owner.Name);
        // Copy 700: realm 1 at a factor of 1.5.
        Assert.Equal("<color=#ff0000>林间野猪\n(功:65)</color>", m.LabelText!.Text);
        Assert.True(m.Shown && m.IsShow);

        // Another player's avatar walking through it starts nothing.
        var other = SceneObject.Create("otherPlayer");
        // The body and the box make it touch the monster as a walking player would, so only its
        // not being the hero can keep the battle from starting.
        other.AddComponent<MovingBody>();
        other.AddComponent<BoxShape>().Size = new Vector2(0.64f, 0.64f);
        other.Position = m.Owner.Position;
        _r.T.Frames(5);
        Assert.False(MapManager.IsLockMonsterBattle);
        // Removed so that it is not left standing on the monster when the hero walks there.
        SceneObject.Destroy(other);

        WalkInto(m);
        UntilAsked(C2s_BattleMonsterStart.Id);
        var start = Assert.Single(Asked<C2s_BattleMonsterStart>(C2s_BattleMonsterStart.Id));
        Assert.Equal((1, TownMonster), (start.mapId, start.monsterid));
        // No reply comes to the request, so the lock holds through the two walks that follow.
        Assert.True(MapManager.IsLockMonsterBattle);

        // The boss is out at this hour, but no second battle is asked for while the first is outstanding.
        var boss = Monster<MapItemBossMonster>(TownBoss);
        Assert.True(boss.Shown);
        WalkInto(boss);
        Assert.Empty(Asked<C2s_BattleBossStart>(C2s_BattleBossStart.Id));
        // Walking into the same monster again is held back as well; the count stays at one.
        WalkInto(m);
        Assert.Single(Asked<C2s_BattleMonsterStart>(C2s_BattleMonsterStart.Id));

        // Taken once, so that the message and the model agree on the time the return is counted
        // from.
        var died = DayWatcher.Now;
        var model = Mgrs.ModelMgr.GetModel<MapModel>()!;
        Ends(new S2c_BattleMonsterEnd { mapId = 1, monsterid = TownMonster, monsterDieTime = died, success = true },
            () => model.KillMonster(1, TownMonster, died));
        Assert.False(m.Shown || m.IsShow);
        Assert.False(m.Label!.ActiveSelf);

        // The monster returns ten minutes after its death. Stopping at 9.9 leaves 6 seconds for
        // the clock to move on during the frames of the check, and the last 0.1 takes it past the
        // mark.
        _r.T.World.Wall.Advance(TimeSpan.FromMinutes(9.9));
        _r.T.Frames(MapItemBase.CheckFrames);
        Assert.False(m.IsShow);
        _r.T.World.Wall.Advance(TimeSpan.FromMinutes(0.1));
        _r.T.Frames(MapItemBase.CheckFrames);
        Assert.True(m.Shown && m.IsShow);
    }

    [Fact]
    public void A_refused_start_frees_the_monsters_and_a_lost_battle_sends_the_hero_home_leaving_the_monster()
    {
        var m = Monster<MapItemMonster>(TownMonster);
        // Without a handler the refusal would not be dispatched.
        EnsureHandler(S2c_BattleMonsterStart.Id);
        // Takes the place of the open answer from the constructor: a status of 5 is a refusal.
        _r.Game.Server.Answer(C2s_BattleMonsterStart.Id, new S2c_BattleMonsterStart(), status: 5);
        WalkInto(m);
        _r.W.Until(() => !MapManager.IsLockMonsterBattle, "the lock released");
        Assert.Contains(_r.W.Dialogs.Toasts, t => t.Color == Color.red);

        // The hero first walks away, so that the next walk is a new touch. The second request then
        // proves that the lock is really open.
        WalkTo(new Vector2(14, 10));
        WalkInto(m);
        UntilAsked(C2s_BattleMonsterStart.Id, 2);
        Assert.Equal(2, Asked<C2s_BattleMonsterStart>(C2s_BattleMonsterStart.Id).Count);

        // Another map's report changes nothing.
        _r.Map.PostMsg(new S2c_BattleMonsterEnd { mapId = 2, monsterid = TownMonster, success = false });
        // Holds because the hero still stands by the monster; being sent home would have put it at
        // (10, 10).
        Assert.NotEqual(new Vector2(10, 10), _r.HeroPos);
        // Nothing dies in a lost battle, so there is no change to make to the model.
        Ends(new S2c_BattleMonsterEnd { mapId = 1, monsterid = TownMonster, success = false }, () => { });
        Assert.Equal(new Vector2(10, 10), _r.HeroPos);
        Assert.True(m.Shown);
    }

    [Fact]
    public void The_boss_is_out_only_in_its_window_and_not_again_on_the_day_it_died_and_is_asked_for_by_its_row()
    {
        var boss = Monster<MapItemBossMonster>(TownBoss);
        Assert.Equal("<color=#ff0000>夜行大盗</color>", boss.LabelText!.Text);
        // Both ends belong to the window: 12:00:00 and 12:30:00 are in, one second before or after
        // is out.
        var cases = new (TimeSpan At, bool Out)[]
        {
            (new(11, 59, 59), false), (new(12, 0, 0), true), (new(12, 30, 0), true), (new(12, 30, 1), false),
        };
        foreach (var (at, shown) in cases)
        {
            // The frames of a periodic check move the clock on: the ends are checked at the very second.
            _r.T.World.Wall.Advance(DayWatcher.Now.Date + at - DayWatcher.Now);
            // Called directly, with no frame in between, so that the clock stays on the second
            // under test.
            boss.CheckBoss();
            Assert.True(shown == boss.Shown && shown == boss.IsShow, at + " shown: " + boss.Shown);
        }
        // From here on the periodic check has to find the same window by itself.
        At(new TimeSpan(12, 0, 0));
        Assert.True(boss.Shown);
        // Five seconds past the end, so the time the frames take cannot matter.
        At(new TimeSpan(12, 30, 5));
        Assert.False(boss.Shown);

        At(new TimeSpan(12, 10, 0));
        WalkInto(boss);
        UntilAsked(C2s_BattleBossStart.Id);
        Assert.Equal(701, Assert.Single(Asked<C2s_BattleBossStart>(C2s_BattleBossStart.Id)).bossId);

        // The boss is named by its row, 701, and not by its UID on the map, 711.
        var push = new S2c_BossDie { bossId = 701, dieTime = DayWatcher.Now };
        if (Dispatch.GetAction(S2c_BossDie.Id) != null)
        {
            Peer.Push(push);
            _r.W.Until(() => !boss.IsShow, "the boss gone");
        }
        else _r.Map.PostMsg(push);
        Assert.False(boss.Shown);
        // The window is still open at 12:20, so it is the death earlier in the day that keeps the
        // boss away.
        At(new TimeSpan(12, 20, 0));
        Assert.False(boss.Shown);
        // The death counts for its own day: a day later, within the window, the boss is out again.
        At(new TimeSpan(12, 10, 0), days: 1);
        Assert.True(boss.Shown);

        // Another boss's death, then a list without this one: it stays, the window alone decides.
        _r.Map.PostMsg(new S2c_BossDie { bossId = 5, dieTime = DayWatcher.Now });
        _r.Map.PostMsg(new S2c_MapInitBoss());
        Assert.True(boss.Shown);
    }

    [Fact]
    public void A_beaten_raid_monster_stays_away_when_the_raid_map_is_entered_again()
    {
        var raid = Mgrs.ModelMgr.GetModel<RaidModel>()!;
        // The raid is entered in the model by hand, since no server reply does it here, and the
        // map is switched afterwards.
        raid.EnterRaid(1, 0, 1, DayWatcher.Now);
        _r.Map.SwitchMap(3, false, Vector2.Zero);
        _r.UntilMapRuns(() => true);
        var m = Monster<MapItemRaidMonster>(RaidMonster);
        Assert.Equal("raid_monster_712_702", m.Owner.Name);
        // The raid map holds a boss as well, so its monster list mixes kinds and the lookup by
        // type matters.
        Assert.IsType<MapItemBossMonster>(Assert.Single(_r.Map.GetMonsters(), b => b.UID == 1));
        Assert.True(m.Shown);

        WalkInto(m);
        UntilAsked(C2s_BattleRaidStart.Id);
        Assert.Equal(RaidMonster, Assert.Single(Asked<C2s_BattleRaidStart>(C2s_BattleRaidStart.Id)).monsterid);
        // The loss comes first, as it leaves the monster standing for the win that follows: the
        // hero goes to (3, 3), the raid map's own starting place.
        Ends(new S2c_BattleRaidEnd { monsterid = RaidMonster, npcTempid = 702, success = false }, () => { });
        Assert.Equal(new Vector2(3, 3), _r.HeroPos);
        Assert.True(m.Shown);
        Ends(new S2c_BattleRaidEnd { monsterid = RaidMonster, npcTempid = 702, success = true }, () => raid.KillRaidMonster(RaidMonster, 1));
        // The model remembers the dead by UID. The items are made anew with each load, so this
        // list is what carries the death over.
        Assert.Contains(RaidMonster, raid.RaidDeadMonsters);
        Assert.False(m.Shown || m.IsShow);

        _r.Map.SwitchMap(1, false, Vector2.Zero);
        _r.UntilMapRuns(() => true);
        _r.Map.SwitchMap(3, false, Vector2.Zero);
        _r.UntilMapRuns(() => true);
        // Looked up again, because the item from before belonged to the map that was left.
        var again = Monster<MapItemRaidMonster>(RaidMonster);
        Assert.False(again.Shown || again.IsShow);
        // The state was right on entry; a periodic check must not bring the monster back either.
        _r.T.Frames(MapItemBase.CheckFrames);
        Assert.False(again.IsShow);
    }

    [Fact]
    public void The_multi_player_raid_map_places_the_servers_monsters_replaces_one_and_a_refused_start_frees_them()
    {
        Peer.Push(new S2c_EnterRaid { raidId = 201, mapid = 201, enterTime = DayWatcher.Now, dayCount = 1 });
        _r.W.Until(() => MapManager.Template?.ID == 201, "the raid map");
        _r.UntilMapRuns(() => true);
        // The map has no monsters of its own, so those checked below all come from the server's
        // messages.
        Assert.Empty(_r.Map.GetMonsters());

        // Maps a point on the map to the row of the monster there: points 1 and 2 both get row 3.
        // The name of the object is built from both, and the point serves as UID.
        var init = new S2c_RaidInitMonsters();
        init.monsters.Add(1, 3);
        init.monsters.Add(2, 3);
        init.monsters.Add(4, 4);
        Peer.Push(init);
        // The list can be full before loading has finished, so the wait is for the assets as well.
        _r.W.Until(() => _r.Map.GetMonsters().Count == 3 && Mgrs.AssetMgr.IsIdle, "the raid's monsters");
        Assert.Equal(new[] { "mul_raid_monster_1_3", "mul_raid_monster_2_3", "mul_raid_monster_4_4" }, _r.Map.GetMonsters().Select(m => m.Owner.Name));
        var first = Monster<MapItemMulRaidMonster>(2);
        Assert.Equal(new Vector3(12, 8, 0), first.Owner.Position);

        Peer.Push(new S2c_RaidUpdateMonster { removeMonster = 2, addMonsterPointId = 2, addMonsterId = 700 });
        // The replacement takes over UID 2, so a look at the UID alone could not tell old from
        // new. The wait asks for the end of the old object and for the new name.
        _r.W.Until(() => !first.Alive && _r.Map.GetMonsters().Any(m => m.Owner.Name == "mul_raid_monster_2_700"), "the replaced monster");
        var next = Monster<MapItemMulRaidMonster>(2);
        Assert.True(next.Shown && next.IsShow);

        EnsureHandler(S2c_BattleMulRaidStart.Id);
        _r.Game.Server.Answer(C2s_BattleMulRaidStart.Id, new S2c_BattleMulRaidStart(), status: 5);
        WalkInto(next);
        UntilAsked(C2s_BattleMulRaidStart.Id);
        // The request carries the point, 2, and not the row, 700.
        Assert.Equal(2, Assert.Single(Asked<C2s_BattleMulRaidStart>(C2s_BattleMulRaidStart.Id)).monsterid);
        _r.W.Until(() => !MapManager.IsLockMonsterBattle, "the lock released");

        // A row the tables do not have: logged, and nothing of it is shown or touched.
        Peer.Push(new S2c_RaidUpdateMonster { removeMonster = 4, addMonsterPointId = 4, addMonsterId = 799 });
        _r.W.Until(() => _r.Map.GetMonsters().Any(m => m.Owner.Name == "mul_raid_monster_4_799"), "the monster without a row");
        var inert = Monster<MapItemMulRaidMonster>(4);
        Assert.True(_r.T.Log.Contains(LogLevel.Error, "NpcTemplate id not found id=799"));
        // The monster without a row still stands in the list under its point, but it is inactive.
        Assert.True(inert.Inert);
        Assert.False(inert.Owner.ActiveSelf || inert.IsShow);
        WalkTo(new Vector2(10, 12));
        // The one request is still that of the monster at point 2; the walk has added none.
        Assert.Single(Asked<C2s_BattleMulRaidStart>(C2s_BattleMulRaidStart.Id));
    }

    [Fact]
    public void Raid_monsters_and_boss_death_times_pushed_while_a_map_loads_come_to_that_map_once_it_stands()
    {
        // The raid's monsters come one and two frames after its entry, while the raid's scene is still to come.
        var init = new S2c_RaidInitMonsters();
        init.monsters.Add(1, 3);
        init.monsters.Add(2, 3);
        init.monsters.Add(4, 4);
        _r.Queue(p => p.Push(new S2c_EnterRaid { raidId = 201, mapid = 201, enterTime = DayWatcher.Now, dayCount = 1 }), p => p.Push(init),
            p => p.Push(new S2c_RaidUpdateMonster { removeMonster = 2, addMonsterPointId = 2, addMonsterId = 700 }));
        // Three frames let the three queued messages through, and the check after them shows that
        // the map was still loading then.
        _r.T.Frames(3);
        Assert.False(MapRoad.Shown<UIMain>());
        _r.UntilMapRuns(() => MapRoad.Shown<UIMain>());
        var monsters = _r.Map.GetMonsters();
        // The replaced monster is last, since it was taken out and added at the end: 1, 4, 2
        // instead of 1, 2, 4.
        Assert.Equal(new[] { "mul_raid_monster_1_3", "mul_raid_monster_4_4", "mul_raid_monster_2_700" }, monsters.Select(m => m.Owner.Name));
        Assert.All(monsters, m => Assert.True(m.Alive && m.Owner.ActiveInHierarchy && m.IsShow, m.Owner.Name));
        // Counts the objects in the scene and not the map's list, so a leftover of the replaced
        // monster would be found.
        Assert.Equal(3, SceneObject.FindObjectsOfType<MapItemMulRaidMonster>().Count);

        // Back in the town in the boss's hours, the death time that came during the load keeps it away.
        At(new TimeSpan(12, 10, 0));
        // The key is the boss's row. Five minutes before 12:10 is the same day, so the death rules
        // out the rest of the window.
        _r.Queue(p => p.Push(new S2c_MapInitBoss { bosses = { [701] = DayWatcher.Now.AddMinutes(-5) } }));
        _r.Map.SwitchMap(1, false, Vector2.Zero);
        _r.T.Frame();
        // There is no hero yet, so the death time has arrived during the load and must be kept for
        // the map to come.
        Assert.Null(MapManager.MainHero);
        _r.UntilMapRuns(() => MapRoad.Shown<UIMain>());
        // The check runs within the boss's hours, so only the kept death time can hold it back.
        _r.T.Frames(MapItemBase.CheckFrames);
        Assert.False(Monster<MapItemBossMonster>(TownBoss).Shown);
        Assert.Empty(_r.T.Errors);
    }
}
