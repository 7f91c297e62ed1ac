using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Bench;

/// <summary>
/// Frames of a synchronised 100 by 100 map with the sample tables and the shipped "mainhero", "otherPlayer" and
/// "monster" templates: the hero's collider and moving body make the contact step run. Beside the empty map (the
/// hero alone): 100 other players standing and walking, 1,000 standing with 1,000 monsters, 1,000 and 3,000
/// walking, and a frame in which 1,000 players leave and 1,000 others arrive (one remove push and one add push of
/// the server, handled as their replies do) while 1,000 walk. Walkers go 1.5 units along y and back inside the
/// hero's interest area; the interest test runs on every 60th frame. Only the arriving frame allocates.
/// </summary>
[MemoryDiagnoser]
public class PlayersBench
{
    private TestWorld _t = null!;
    private PlayersManager _players = null!;
    private OtherCtrl[] _walkers = Array.Empty<OtherCtrl>();
    private Vector2[] _ends = Array.Empty<Vector2>();
    private readonly List<S_Player>[] _arrivals = { new(), new() };
    private readonly List<int>[] _leaves = { new(), new() };
    private int _turn;

    private static ObjectTemplate Template(string name)
        => (ObjectTemplate)BundleArchive.Decode(AssetKind.Template, name, File.ReadAllBytes(Path.Combine(Repo.Content(), "prefabs", name + ".template.json")));

    private void Build(int standing, int walking, int monsters)
    {
        _t = new TestWorld();
        SampleTables.Load(_t);
        Mgrs.ModelMgr.Init();
        var grid = SceneObject.Create("GridMap").AddComponent<GridMap>();
        grid.InitGrid(100, 100);
        MapManager.Grid_Map = grid;
        var hero = MapTemplates.CreateHero(Template(MapTemplates.MainHero)).GetComponent<Hero>()!;
        MapManager.MainHero = hero;
        hero.Init(new Vector2(50, 50));

        // Monsters in rows east of the interest area, each with its one-tile trigger area.
        var mapModel = Mgrs.ModelMgr.GetModel<MapModel>()!;
        var monster = Template(MapItemTemplates.Monster);
        for (var i = 0; i < monsters; i++)
            MapItemMonster.CreateMonster(MapItemTemplates.CreateMonster(monster), mapModel, i + 1, 3, 62 + (i % 30) * 1.2f, 4 + (i / 30) * 2.7f);

        _players = SceneObject.Create("PlayersManager").AddComponent<PlayersManager>();
        _players.UseTemplate(Template(MapTemplates.OtherPlayer));
        _t.World.Frames(1);

        var count = standing + walking;
        _ends = new Vector2[walking * 2];
        var list = new List<S_Player>();
        for (var i = 0; i < count; i++)
        {
            var at = Place(i, count);
            var walks = i >= standing;
            if (walks)
            {
                var w = i - standing;
                _ends[2 * w] = at;
                _ends[2 * w + 1] = at + new Vector2(0, 1.5f);
            }
            list.Add(Player(i + 1, at, walks));
        }
        _players.OnAddPlayers(list);
        // A fresh pool makes its copies over some frames.
        _t.PumpUntil(() => _players.WaitingAdds == 0 && _players.playerPool!.GrowthLeft == 0, 1000, "the players shown");
        _walkers = Enumerable.Range(standing + 1, walking).Select(id => _players.otherPlayers[id]).ToArray();
        if (_players.otherPlayers.Count != count) throw new InvalidOperationException(_players.otherPlayers.Count + " players shown");
        _t.World.Frames(3);
    }

    /// <summary>Rows of 50 filling x 43 to 57 and y 39 to 59, inside the area around the hero at (50, 50).</summary>
    private static Vector2 Place(int i, int count)
    {
        var rows = Math.Max(1, (count + 49) / 50);
        return new Vector2(43 + (i % 50) * 0.28f, 39 + (i / 50) * (20f / rows));
    }

    private static S_Player Player(int id, Vector2 at, bool walking) => new()
    {
        playerId = id, role_Id = "r" + id, nick_name = "侠" + id, born_type = 1, pos = new _Vector2(at.X, at.Y),
        state = walking ? 1 : 0, speed = 0.5f, target = new _Vector2(at.X, at.Y + 1.5f),
    };

    [GlobalSetup(Target = nameof(EmptyMap))]
    public void SetupEmpty() => Build(0, 0, 0);

    [GlobalSetup(Target = nameof(Standing100))]
    public void SetupStanding() => Build(100, 0, 0);

    [GlobalSetup(Target = nameof(Walking100))]
    public void SetupWalking() => Build(0, 100, 0);

    [GlobalSetup(Target = nameof(Players1000Monsters1000))]
    public void SetupCrowd() => Build(1000, 0, 1000);

    [GlobalSetup(Target = nameof(Walking1000))]
    public void SetupWalking1000() => Build(0, 1000, 0);

    [GlobalSetup(Target = nameof(Walking3000))]
    public void SetupWalking3000() => Build(0, 3000, 0);

    [GlobalSetup(Target = nameof(Arrive1000Walking1000))]
    public void SetupArrivals()
    {
        Build(0, 1000, 0);
        for (var k = 0; k < 2; k++)
            for (var i = 0; i < 1000; i++)
            {
                var id = 10_000 * (k + 1) + i;
                _arrivals[k].Add(Player(id, Place(i, 1000) + new Vector2(0.1f, 0.1f), false));
                _leaves[1 - k].Add(id);
            }
        _players.OnAddPlayers(_arrivals[1]);
        _t.PumpUntil(() => _players.WaitingAdds == 0 && _players.playerPool!.GrowthLeft == 0, 1000, "the arrivals shown");
        _t.World.Frames(1);
    }

    [Benchmark(Baseline = true)]
    public void EmptyMap() => _t.World.Frame();

    [Benchmark]
    public void Standing100() => _t.World.Frame();

    [Benchmark]
    public void Walking100() => WalkingFrame();

    [Benchmark]
    public void Players1000Monsters1000() => _t.World.Frame();

    [Benchmark]
    public void Walking1000() => WalkingFrame();

    [Benchmark]
    public void Walking3000() => WalkingFrame();

    [Benchmark]
    public void Arrive1000Walking1000()
    {
        _players.OnPlayerLeaveMap(_leaves[_turn]);
        _players.OnAddPlayers(_arrivals[_turn]);
        _turn = 1 - _turn;
        WalkingFrame();
    }

    private void WalkingFrame()
    {
        _t.World.Frame();
        for (var i = 0; i < _walkers.Length; i++)
        {
            var a = _walkers[i];
            if (a.IsMove) continue;
            var p = a.Owner.Position;
            var back = Vector2.DistanceSquared(new Vector2(p.X, p.Y), _ends[2 * i + 1]) < 0.25f;
            a.StartMove(_ends[2 * i + (back ? 0 : 1)], a.Speed);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _t.Dispose();
}
