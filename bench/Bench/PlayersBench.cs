using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using KelFramework;
using MsgDefine;

namespace Bench;

/// <summary>
/// One hundred other players around the hero on a synchronised 100 by 100 map, with the interest test on every
/// 60th frame: a frame with all of them standing, and one with all of them walking (each turned round when it
/// arrives). Neither allocates.
/// </summary>
[MemoryDiagnoser]
public class PlayersBench
{
    public const int Count = 100;

    private World _world = null!;
    private OtherCtrl[] _avatars = Array.Empty<OtherCtrl>();
    private readonly Vector2[] _ends = new Vector2[Count * 2];

    private void Build(bool walking)
    {
        _world = new World();
        Mgrs.ModelMgr.Init();
        var grid = SceneObject.Create("GridMap").AddComponent<GridMap>();
        grid.InitGrid(100, 100);
        MapManager.Grid_Map = grid;
        var heroObj = SceneObject.Create("hero");
        heroObj.Position = new Vector3(50, 50, 0);
        var hero = heroObj.AddComponent<Hero>();
        hero.Ctrl = heroObj.AddComponent<HeroCtrl>();
        MapManager.MainHero = hero;
        _world.Frames(1);
        hero.Ctrl.area = grid.GetNeighbourArea(new Vector2(50, 50));

        var players = SceneObject.Create("PlayersManager").AddComponent<PlayersManager>();
        players.UseTemplate(new ObjectTemplate
        {
            Name = MapTemplates.OtherPlayer,
            Children = new[] { new ObjectTemplate { Name = "txt_name" }, new ObjectTemplate { Name = "txt_title" }, new ObjectTemplate { Name = "isBattle" } },
        });
        var list = new List<S_Player>();
        for (var i = 0; i < Count; i++)
        {
            // Ten rows of ten inside the area (x 42 to 58, y 38 to 62), walking 1.5 units along y and back.
            var at = new Vector2(44 + (i % 10) * 1.2f, 40 + (i / 10) * 2f);
            _ends[2 * i] = at;
            _ends[2 * i + 1] = at + new Vector2(0, 1.5f);
            list.Add(new S_Player
            {
                playerId = i + 1, role_Id = "r" + i, nick_name = "侠" + i, born_type = 1, pos = new _Vector2(at.X, at.Y),
                state = walking ? 1 : 0, speed = 0.5f, target = new _Vector2(_ends[2 * i + 1].X, _ends[2 * i + 1].Y),
            });
        }
        players.OnAddPlayers(list);
        _avatars = players.GetPlayersInfo().ToArray();
        if (_avatars.Length != Count) throw new InvalidOperationException(_avatars.Length + " players shown");
        _world.Frames(3);
    }

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle() => Build(false);

    [GlobalSetup(Target = nameof(WalkingFrame))]
    public void SetupWalking() => Build(true);

    [Benchmark]
    public void IdleFrame() => _world.Frame();

    [Benchmark]
    public void WalkingFrame()
    {
        _world.Frame();
        for (var i = 0; i < _avatars.Length; i++)
        {
            var a = _avatars[i];
            if (a.IsMove) continue;
            var p = a.Owner.Position;
            var back = Vector2.DistanceSquared(new Vector2(p.X, p.Y), _ends[2 * i + 1]) < 0.25f;
            a.StartMove(_ends[2 * i + (back ? 0 : 1)], a.Speed);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Quit();
}
