/*
 * Drives the hero on a running town map through map switches, pause, quit, return to login, a lost
 * connection and hiding the map. A test acts through the map or the server side of the connection,
 * waits with the Until methods of _r, and then compares three records: the stored position, the
 * traced fog calls and the move messages the server heard. MapManager's template and hero are
 * static and change during a load, so they are read after a wait. Message counts run from the
 * start of the test, which is why several tests first wait for the town's own enter message.
 */
using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Map;

/// <summary>Leaving the town for the wild map, saving on pause and quit, and the connection dropped and taken again.</summary>
[Collection(Collections.World)]
public sealed class MapSwitchTests : OnTheMap
{
    /// <summary>
    /// The key holds the map's id, so each map keeps a position of its own, written as "x,y". A map
    /// not yet saved reads as an empty string.
    /// </summary>
    private string Stored(int mapId) => SaveHelper.GetString("20001_hero_pos_" + mapId, "");

    /// <summary>What the teleporter reply 2504 asks of the map: the wild map at the reply's position.</summary>
    private void Teleport(Vector2 to)
    {
        _r.Map.SwitchMap(2, false, to);
        // Waiting for the template as well makes sure that what follows reads the wild map and not
        // the town.
        _r.UntilMapRuns(() => MapRoad.Shown<UIMain>() && MapManager.Template?.ID == 2);
    }

    [Fact]
    public void A_teleport_saves_the_town_leaves_it_and_loads_the_wild_map_where_no_move_is_reported()
    {
        _r.UntilMoves(C2s_EnterMap.Id, 1);
        var townFog = SceneObject.FindObjectOfType<FogOfWarMesh>()!;
        _r.TapWorld(new Vector2(12, 10));
        _r.UntilStill();

        _r.Map.SwitchMap(2, false, new Vector2(6, 7));
        // No frame has run since the switch was asked for, so the position and the fog have to be
        // saved within the call itself.
        Assert.Equal("12,10", Stored(1));
        Assert.Equal(new[] { "CreateFog(" + _r.Map.FOG_PATH + "20001_fog_1.fog)", "SaveFog(" + _r.Map.FOG_PATH + ", 20001_fog_1.fog)" }, _r.FogCalls("FogOfWarMesh"));
        _r.UntilMapRuns(() => MapRoad.Shown<UIMain>());
        _r.UntilMoves(C2s_LeaveMap.Id, 1);

        Assert.Equal(new Vector2(6, 7), _r.HeroPos);
        // The two maps use different fog components: the town's is tied to a file, the wild map's
        // is created without one.
        Assert.Null(SceneObject.FindObjectOfType<FogOfWarMesh>());
        var follow = SceneObject.FindObjectOfType<FogOfWarMeshFollow>()!;
        Assert.Equal(new[] { "CreateFog()" }, _r.FogCalls("FogOfWarMeshFollow"));
        Assert.Null(MapManager.Grid_Map);
        Assert.Equal("城外山林", UiDriver.Text(_r.Hub.Owner.FindDeep("txt_city")!));
        Assert.Equal(UIMain.PvpColor, _r.Hub.Owner.FindDeep("txt_city")!.GetComponent<UiText>()!.Color);
        Assert.Equal((MapManager.KillTip, new Color(1, 0, 0, 1)), (Mgrs.UiMgr.GetUI<UITopTip>()!.Label!.Text, Mgrs.UiMgr.GetUI<UITopTip>()!.Label!.Color));

        _r.TapWorld(new Vector2(8, 7));
        _r.UntilStill();
        _r.TapWorld(new Vector2(6, 12));
        _r.UntilStill();
        Assert.Equal(new Vector2(6, 12), _r.HeroPos);
        // The extra frames give a late move report the chance to arrive and fail the counts below.
        _r.T.Frames(10);
        _r.Heard();
        // The one enter message is the town's. The two walks in the wild map would have added more
        // start and stop messages.
        Assert.Single(_r.Moves(C2s_EnterMap.Id));
        // Skipping one allows for a single start, that of the walk in town.
        Assert.Empty(_r.Moves(C2s_StartMove.Id).Skip(1));
        Assert.Single(_r.Moves(C2s_StopMove.Id));

        // The wild map's following fog is never saved.
        _r.Map.SaveGame();
        Assert.Equal(new[] { "CreateFog()" }, _r.FogCalls("FogOfWarMeshFollow"));
        // The position is saved on the wild map too, under its own key, although its fog is not.
        Assert.Equal("6,12", Stored(2));
        Assert.Empty(_r.T.Errors);
    }

    [Theory]
    [InlineData(2, 22f, 12f, EMapItemType.box, 3)]
    [InlineData(2, 10f, 20f, EMapItemType.collection, 4)]
    [InlineData(1, 12f, 13f, EMapItemType.npc, 1)]
    public void A_portal_reply_into_an_items_area_shows_its_button_once_the_map_runs(int mapId, float x, float y, EMapItemType kind, int uid)
    {
        _r.Game.Clock = () => MapItemRoadTests.ServerNow;
        // One case goes to map 1, where the hero already stands. Template and UI would look right
        // at once there, so the wait needs a hero other than this one.
        var before = _r.Hero;
        _r.Game.Server.Connections[^1].Push(new S2c_MapTranslate { mapid = mapId, posX = x, posY = y });
        _r.UntilMapRuns(() => MapRoad.Shown<UIMain>() && MapManager.MainHero != before);
        Assert.Equal((mapId, new Vector2(x, y)), (MapManager.Template!.ID, _r.HeroPos));
        MapEntryTests.ButtonOpensTheDialogue(_r, kind, uid);
    }

    [Fact]
    public void The_town_fog_written_on_leaving_is_read_back_byte_for_byte_with_its_centre_marks_on_return()
    {
        _r.UntilMoves(C2s_EnterMap.Id, 1);
        _r.TapWorld(new Vector2(12, 10));
        _r.UntilStill();
        _r.T.Frames(10);   // the reveal around where the hero stopped, its centre marked
        // The copy keeps the state before leaving, whatever happens to the live grid afterwards.
        var walked = (byte[,])SceneObject.FindObjectOfType<FogOfWarMesh>()!.Grid!.Clone();

        Teleport(new Vector2(6, 7));
        var bytes = File.ReadAllBytes(_r.Map.FOG_PATH + "20001_fog_1.fog");
        var n = walked.GetLength(0);
        // The file is the bare grid, one byte a cell and no header, with x as the outer index:
        // cell (2, 3) is at 2 * n + 3.
        Assert.Equal(n * n, bytes.Length);
        for (var x = 0; x < n; x++)
            for (var y = 0; y < n; y++)
                Assert.Equal(walked[x, y], bytes[x * n + y]);
        // The mark is the lowest bit of a cell that is no longer under full fog; at least one must
        // have reached the file.
        Assert.Contains(bytes, b => b < FogOfWarMesh.FullFog && (b & 1) == 1);

        _r.Map.SwitchMap(1, false, new Vector2(12, 10));
        _r.UntilMapRuns(() => MapRoad.Shown<UIMain>() && MapManager.Template?.ID == 1);
        // Back where it was revealed and marked, the hero reveals nothing more.
        Assert.Equal(walked, SceneObject.FindObjectOfType<FogOfWarMesh>()!.Grid);
    }

    [Fact]
    public void Pause_saves_resume_does_not_and_quit_saves_once()
    {
        var fog = SceneObject.FindObjectOfType<FogOfWarMesh>()!;
        _r.Hero.Owner.Position = new Vector3(11.25f, 9.5f, 0);
        _r.T.World.Pause(true);
        Assert.Equal("11.25,9.5", Stored(1));
        Assert.Single(_r.FogCalls("FogOfWarMesh"), c => c.StartsWith("SaveFog", StringComparison.Ordinal));

        // The hero is moved between pause and resume, so a save on resume would show up as "3,3".
        _r.Hero.Owner.Position = new Vector3(3, 3, 0);
        _r.T.World.Pause(false);
        Assert.Equal("11.25,9.5", Stored(1));

        var saves = new List<string>();
        // Watching starts after the pause, so its save is not counted with that of quitting.
        CallTrace.Observer += (kind, name, _) => { if (name == "FogOfWarMesh.SaveFog") saves.Add(name); };
        _r.T.World.Quit();
        Assert.Single(saves);
        Assert.Equal("3,3", _r.T.Settings.GetString("20001_hero_pos_1", ""));
    }

    [Fact]
    public void The_return_to_login_saves_the_position_before_it_clears_the_map()
    {
        _r.Hero.Owner.Position = new Vector3(7.5f, 8, 0);
        _r.W.Start.GoLogin(false);
        // The position can only come from the hero, so it has to be written before MainHero
        // becomes null.
        Assert.Equal("7.5,8", Stored(1));
        Assert.Null(MapManager.Template);
        Assert.Null(MapManager.MainHero);
    }

    [Fact]
    public void A_dropped_connection_is_taken_again_and_the_hero_enters_the_map_again()
    {
        _r.UntilMoves(C2s_EnterMap.Id, 1);
        // The hero is moved after the first enter message, so the second has to carry the present
        // position and not a remembered one.
        _r.Hero.Owner.Position = new Vector3(11, 10, 0);
        _r.W.Services.Game.Server.Connections[^1].CloseReset();
        var box = _r.W.UntilBox();
        Assert.Equal("您与服务器断开连接，是否重连？", box.Content);
        _r.W.Dialogs.Press("是");
        _r.UntilMoves(C2s_EnterMap.Id, 2);
        var again = _r.Moves(C2s_EnterMap.Id)[1];
        Assert.Equal((1, new _Vector2(11, 10)), (again.MapId, again.Position));
    }

    [Fact]
    public void Hiding_the_map_hides_the_camera_rig_and_stops_the_hero_and_showing_it_snaps_the_camera()
    {
        var rig = _r.T.World.MainCamera!.Owner.Parent!;
        _r.TapWorld(new Vector2(14, 12));
        // The map is hidden in the middle of a walk, so the stop has to come from hiding and be
        // reported to the server.
        _r.Map.ShowMap(false);
        Assert.False(rig.ActiveSelf);
        Assert.False(_r.Hero.Owner.ActiveSelf);
        Assert.False(_r.Hero.Ctrl!.IsMoving);
        _r.UntilMoves(C2s_StopMove.Id, 1);

        _r.Map.ShowMap(true);
        Assert.True(rig.ActiveSelf && _r.Hero.Owner.ActiveSelf);
        var cam = _r.T.World.MainCamera!;
        // No frame runs after ShowMap, so the camera must already be at its clamped place and not
        // on its way there.
        Assert.Equal(cam.GetComponent<CameraFollow>()!.Clamp(_r.HeroPos), new Vector2(cam.Owner.Position.X, cam.Owner.Position.Y));
        // The lists are compared in order, and hiding and showing must leave them whole.
        Assert.Equal(new[] { 710, 711 }, _r.Map.GetMonsters().Select(m => m.UID));
        Assert.Equal(new[] { 1, 2, 3, 600, 601, 602, 603, 3900 }, _r.Map.GetNPCs().Select(n => n.UID));
        Assert.Equal(new[] { 10, 640, 641 }, _r.Map.GetTransports().Select(t => t.UID));
    }
}
