/*
 * Follows one role through login, town entry, a walk, a pause and a quit, and checks that its id
 * never becomes a path on disk. MapRoad drives the game and its fog calls and log are read back.
 * The file searches come last, after Quit, because both the pause and the quit reach the save
 * code.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests.Map;

/// <summary>The sample role whose id the server gives as "../../20600": as a fog file name it would leave the fog folder twice over.</summary>
[Collection(Collections.World)]
public sealed class StrayFogRoleTests : IDisposable
{
    private const string RoleId = "../../20600";
    private readonly MapRoad _r = new();

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// A missing folder counts as no files, since Directory.GetFiles would throw for it.
    /// </summary>
    private string[] FogFiles(string folder, SearchOption depth)
        => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.fog", depth) : [];

    [Fact]
    public void Its_town_runs_under_full_fog_that_walking_reveals_and_neither_a_pause_nor_the_quit_writes_a_fog_file()
    {
        _r.Login("strayfog1", "return123").EnterRole(RoleId);
        var root = _r.T.World.Platform.PersistentRoot;
        var parent = Path.GetDirectoryName(Path.GetFullPath(root))!;
        var fog = SceneObject.FindObjectOfType<FogOfWarMesh>()!;
        Assert.Equal(new[] { "CreateFog()" }, _r.FogCalls("FogOfWarMesh"));
        Assert.True(_r.T.Log.Contains(LogLevel.Error, "fog of role " + RoleId + " is not read: not a safe file name"));
        Assert.Equal(FogOfWarMesh.FullFog, fog.Grid![fog.TexSize - 1, fog.TexSize - 1]);

        _r.TapWorld(new Vector2(12, 10));
        _r.UntilStill();
        _r.T.Frames(10);
        var c = fog.GetCenter();
        Assert.Equal(1, fog.Grid[(int)c.X, (int)c.Y]);     // clear, with its centre mark

        _r.T.World.Pause(true);
        _r.T.World.Pause(false);
        _r.TapWorld(new Vector2(10, 10));
        _r.UntilStill();
        Assert.True(Vector2.Distance(new Vector2(10, 10), _r.HeroPos) < 0.1f, "the hero walks on after the pause");
        Assert.True(MapRoad.Shown<UIMain>());
        _r.T.World.Quit();

        // One refusal comes from the pause and one from the quit, so exactly two lines are
        // expected.
        Assert.Equal(2, _r.T.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text == "fog of role " + RoleId + " not saved: not a safe file name"));
        Assert.Empty(FogFiles(root, SearchOption.AllDirectories));
        Assert.False(Directory.Exists(Path.Combine(root, "Fogs")));
        // From root/Fogs the id climbs two levels, to a file beside root, so the parent folder is
        // searched too, without its subfolders.
        Assert.Empty(FogFiles(parent, SearchOption.TopDirectoryOnly));
    }
}
