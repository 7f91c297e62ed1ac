using System.Numerics;
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Map;

/// <summary>Another player's dead reckoning, frame by frame at 30 frames a second, and its relationship to the role.</summary>
[Collection(Collections.World)]
public sealed class OtherCtrlTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private OtherCtrl Avatar(float x, float y)
    {
        var o = SceneObject.Create("other");
        o.Position = new Vector3(x, y, 0);
        var c = o.AddComponent<OtherCtrl>();
        _t.Frame();
        return c;
    }

    private static Vector2 At(OtherCtrl c) => new(c.Owner.Position.X, c.Owner.Position.Y);

    public sealed record Step(string Op, float X, float Y, float Speed, int Frames);

    private static Step Start(float x, float y, float speed, int frames) => new("start", x, y, speed, frames);
    private static Step Stop(float x, float y, int frames) => new("stop", x, y, 0, frames);
    private static Step Jump(float x, float y, int frames) => new("jump", x, y, 0, frames);
    private static Step Here(float speed, int frames) => new("here", 0, 0, speed, frames);

    public static TheoryData<string, Step[], float, float, bool> Cases => new()
    {
        // 1 unit at 2.4 a second is 12.5 frames of 0.08: the 13th is a whole step past the target, and nothing snaps back.
        { "the last step is whole", new[] { Start(1, 0, 2.4f, 13) }, 1.04f, 0, false },
        { "still walking a frame before", new[] { Start(1, 0, 2.4f, 12) }, 0.96f, 0, true },
        { "its own place while idle", new[] { Here(2, 3) }, 0, 0, false },
        // A walking avatar sent to its own place keeps walking for one frame, by nothing, then stops.
        { "its own place while walking: no step yet", new[] { Start(10, 0, 2.4f, 10), Here(2.4f, 0) }, 0.8f, 0, true },
        { "its own place while walking: one more frame", new[] { Start(10, 0, 2.4f, 10), Here(2.4f, 1) }, 0.8f, 0, false },
        // Speed 0 makes the time infinite: standing with the flag set until a real walk.
        { "speed 0 stands walking", new[] { Start(5, 0, 0, 90) }, 0, 0, true },
        { "speed 0, then a real walk", new[] { Start(5, 0, 0, 30), Start(0, 1, 2.4f, 13) }, 0, 1.04f, false },
        // A stop walks on at the last speed to the stop point, by the same rule.
        { "a stop walks on at the last speed", new[] { Start(0, 10, 2.4f, 10), Stop(0, 1.8f, 13) }, 0, 1.84f, false },
        { "a stop behind turns back", new[] { Start(0, 10, 2.4f, 20), Stop(0, 0.6f, 13) }, 0, 0.56f, false },
        // A teleport keeps the walk: the 27.5 frames left are walked from the new place in the old direction.
        { "a teleport keeps the walk", new[] { Start(3, 0, 2.4f, 10), Jump(0, 5, 27) }, 2.16f, 5, true },
        { "a teleport keeps the walk to its end", new[] { Start(3, 0, 2.4f, 10), Jump(0, 5, 28) }, 2.24f, 5, false },
        { "a teleport of an idle avatar", new[] { Jump(4, 4, 5) }, 4, 4, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Dead_reckoning(string name, Step[] steps, float x, float y, bool walking)
    {
        var c = Avatar(0, 0);
        foreach (var s in steps)
        {
            var at = new Vector2(s.X, s.Y);
            switch (s.Op)
            {
                case "start": c.StartMove(at, s.Speed); break;
                case "stop": c.StopMove(at); break;
                case "here": c.StartMove(At(c), s.Speed); break;
                default: c.TranslatePos(at); break;
            }
            _t.Frames(s.Frames);
        }
        Assert.True(Math.Abs(At(c).X - x) < 1e-3f && Math.Abs(At(c).Y - y) < 1e-3f, name + ": at " + At(c));
        Assert.Equal(walking, c.IsMove);
    }

    public static TheoryData<bool, int, int, int, int> Relationships => new()
    {
        // hated, role school, enemy school, player school → relationship
        { true, 1, 2, 2, 1 },   // the hate list comes first, even for a school at war
        { true, 0, 0, 0, 1 },
        { false, 0, 2, 2, 0 },  // no school of its own: at war with none
        { false, 1, 0, 2, 0 },
        { false, 1, 2, 2, 2 },
        { false, 1, 2, 3, 0 },
        { false, 1, 2, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Relationships))]
    public void Relationship_order_and_colour(bool hated, int roleSchool, int enemySchool, int playerSchool, int expected)
    {
        Mgrs.ModelMgr.Init();
        var role = Mgrs.ModelMgr.GetModel<RoleModel>()!;
        (role.SchoolId, role.EnemySchoolId) = (roleSchool, enemySchool);
        Mgrs.ModelMgr.GetModel<HateModel>()!.HatePlayers = hated ? new List<string> { "x" } : new List<string> { "y" };
        var players = SceneObject.Create("players").AddComponent<PlayersManager>();
        var other = MapTemplates.CreateOtherPlayer(new ObjectTemplate { Name = "otherPlayer" }, players.Owner);
        other.SetActive(true);
        var c = other.GetComponent<OtherCtrl>()!;
        c.Init(new MsgDefine.S_Player { playerId = 7, role_Id = "x", shcoolId = playerSchool, born_type = 1 }, players);
        Assert.Equal(expected, c.Relationship);
        Assert.Equal(expected == 2 ? OtherCtrl.EnemyColor : OtherCtrl.PlainColor, c.NameText!.Color);
    }
}
