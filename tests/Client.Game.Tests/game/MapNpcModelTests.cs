/*
 * Checks the client's in-memory records of maps, gathered items, NPCs and boss fights, and the
 * query that hands out a map's random items. The model tests work on a ModelWorld holding a
 * four-row copy table, which the constructor logs in before a test and Dispose tears down after
 * it. The query test goes through a connection rig over a shared server instead, because a stale
 * answer there also sends request 2519. Both classes sit in one collection, so they do not run in
 * parallel over process-wide state such as MapModel.CityId.
 */
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Net;

namespace Tests.Game;

[Collection(Collections.World)]
public class MapNpcModelTests : IDisposable
{
    /// <summary>
    /// Rows 1 and 2 share NPC 7 to give a duplicate, row 3 has a different copy type and row 4 has
    /// NPC 0, so of these NPCs just 7 is expected to resolve to a copy.
    /// </summary>
    private const string Copies =
        "{\"ID\":1,\"CopyType\":1,\"NpcId\":7},{\"ID\":2,\"CopyType\":1,\"NpcId\":7},{\"ID\":3,\"CopyType\":3,\"NpcId\":8},{\"ID\":4,\"CopyType\":1,\"NpcId\":0}";

    private readonly ModelWorld _w = new(null, ("CopyTable", Copies));
    private MapModel Map => _w.Model<MapModel>();
    private NpcModel Npc => _w.Model<NpcModel>();
    private static readonly DateTime Alive = new(2017, 1, 1);

    public MapNpcModelTests() => _w.Login(new S2c_GameData { CityId = 3 });

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Death_times_default_to_2017()
    {
        Assert.Equal(3, MapModel.CityId);
        Assert.Equal(Alive, Map.GetMonsterDieTime(1, 5));
        // The later kill overwrites the earlier time, and monster 6 on the same map keeps the
        // default because times are held per map and monster.
        Map.KillMonster(1, 5, ModelWorld.Noon);
        Map.KillMonster(1, 5, ModelWorld.Noon.AddHours(1));
        Assert.Equal(ModelWorld.Noon.AddHours(1), Map.GetMonsterDieTime(1, 5));
        Assert.Equal(Alive, Map.GetMonsterDieTime(1, 6));
    }

    [Fact]
    public void Random_items_leave_their_set_and_fixed_ones_are_listed_once()
    {
        Map.SetMap(1, new S_MapRand { randItems = { [10] = 3, [11] = 4 } }, new S_MapRand { randItems = { [20] = 5 } });
        // The repeat finds key 10 already gone and must change nothing. With the flag true the box
        // leaves the random set and is not entered in GotBoxes.
        Map.OpenBox(1, 10, true);
        Map.OpenBox(1, 10, true);
        Assert.Equal(new[] { 11 }, Map.RandBoxes[1].randItems.Keys);
        Assert.False(Map.GotBoxes.ContainsKey(1));

        // With the flag false the list for map 1 is created on first use, and the second opening
        // adds no duplicate.
        Map.OpenBox(1, 4, false);
        Map.OpenBox(1, 4, false);
        Assert.Equal(new[] { 4 }, Map.GotBoxes[1].list);

        Map.ExploreFinish(2, 20, true); // no random set on map 2
        Assert.False(Map.RandExplores.ContainsKey(2) || Map.Explores.ContainsKey(2));
        Map.ExploreFinish(1, 20, true);
        Assert.Empty(Map.RandExplores[1].randItems);
    }

    [Fact]
    public void The_server_count_of_a_gathering_replaces_the_local_one()
    {
        Map.Collection(1, 9, 5, ModelWorld.Noon);
        // The third argument is a total, not an increase: 5 followed by 2 leaves 2, not 7.
        Map.Collection(1, 9, 2, ModelWorld.Noon.AddHours(1));
        var c = Map.Collections[1].collections[9];
        Assert.Equal((9, 2, ModelWorld.Noon.AddHours(1)), (c.uid, c.daycount, c.time));
    }

    [Fact]
    public void Friendship_and_death_create_a_living_record()
    {
        Assert.Equal(0, Npc.GetNpcFriend(4));
        Npc.SetNpcsFriend(new Dictionary<int, int> { [4] = 30, [5] = 10 });
        Assert.Equal(30, Npc.GetNpcFriend(4));
        Assert.Equal((4, Alive), (Npc.Npcs[4].npcId, Npc.Npcs[4].deadTime));
        // A death for an unknown NPC creates its record with friendship 0, just as a friendship
        // value creates one with the default death time.
        Npc.SetNpcDieTime(6, ModelWorld.Noon);
        Assert.Equal((0, ModelWorld.Noon), (Npc.Npcs[6].friend, Npc.Npcs[6].deadTime));
    }

    [Fact]
    public void Boss_counts_read_zero_on_a_later_day()
    {
        Assert.Equal(0, Npc.GetBossBattleCount(1));
        Npc.SetBossBattleCount(1, 3, ModelWorld.Noon);
        Assert.Equal(3, Npc.GetBossBattleCount(1));
        // The day is judged on reading: a count dated a day back reads 0, while the stored
        // dayCount stays 3.
        Npc.SetBossBattleCount(1, 3, ModelWorld.Noon.AddDays(-1));
        Assert.Equal(0, Npc.GetBossBattleCount(1));
        Assert.Equal(3, Npc.Bosses[1].dayCount);
    }

    [Fact]
    public void The_sparring_index_keeps_the_first_row_and_the_first_login()
    {
        // NPC 7 appears in rows 1 and 2 and the first wins; NPC 8 has the wrong copy type and NPC
        // 0 is not indexed, so both give 0.
        Assert.Equal(1, NpcModel.GetQieCuoCopyId(7));
        Assert.Equal(0, NpcModel.GetQieCuoCopyId(8));
        Assert.Equal(0, NpcModel.GetQieCuoCopyId(0));
        var second = new S2c_GameData();
        _w.Login(second);
        Assert.Same(second.Npcs, Npc.Npcs);
        Assert.Equal(1, NpcModel.GetQieCuoCopyId(7));
    }
}

/// <summary>The random-items question asks the server through the game connection while a set is missing or stale.</summary>
[Collection(Collections.World)]
public class RandomMapItemsTests : IClassFixture<SendersServer>
{
    private readonly SendersServer _server;
    public RandomMapItemsTests(SendersServer server) => _server = server;

    [Fact]
    public void Stale_or_missing_sets_send_2519_and_still_hand_out_the_cache()
    {
        using var rig = new SendersRig(_server.Server);
        var now = new DateTime(2026, 3, 14, 12, 0, 0);
        DayWatcher.SetStarTime(now);
        var map = Mgrs.ModelMgr.GetModel<MapModel>()!;
        var boxes = new S_MapRand { randTime = now.AddHours(-2), randItems = { [1] = 1 } };
        // The boxes are two hours old but from the same day, the explores a day old, so one stale
        // set is enough to make the answer false.
        var explores = new S_MapRand { randTime = now.AddDays(-1), randItems = { [2] = 1 } };
        map.SetMap(5, boxes, explores);

        Assert.False(map.GetRandomMapItems(5, out var b, out var e));
        Assert.Same(boxes, b);
        Assert.Same(explores, e);
        Assert.False(map.GetRandomMapItems(6, out b, out e));
        Assert.Null(b);
        Assert.Null(e);
        // The requests travel over a connection, so the world is pumped until both have arrived
        // before their map ids are compared in order.
        rig.World.PumpUntil(() => rig.Peer.Frames.Count(f => f.MsgId == 2519) == 2, what: "two 2519");
        Assert.Equal(new[] { 5, 6 }, rig.Peer.Frames.Where(f => f.MsgId == 2519).Select(f => f.ReadRequest<C2s_MapRandElements>().mapid));

        // The model holds this same object, so changing its time refreshes the cached set without
        // another SetMap.
        explores.randTime = now;
        Assert.True(map.GetRandomMapItems(5, out _, out _));
        rig.Heard();
        Assert.Equal(2, rig.Peer.Frames.Count(f => f.MsgId == 2519));
    }
}
