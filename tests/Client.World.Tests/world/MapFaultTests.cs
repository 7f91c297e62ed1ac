/*
 * Drives map switches, teleports, saving and session ends into trouble and checks what remains:
 * the current template, the hero, the screens shown, the requests sent and the log. The tests work
 * through `_r`, which the base class supplies with the hero already on map 1. Loads, fades and
 * pushed messages finish only as frames run, so a test acts, waits with UntilMapRuns, W.Until or a
 * run of frames, and then asserts. MapManager's Template and MainHero are static, so they show
 * which map finally won.
 */
using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Map;

/// <summary>What the map does with a map id without a row, a map that cannot load, a second switch, outside names and stored texts.</summary>
[Collection(Collections.World)]
public sealed class MapFaultTests : OnTheMap
{
    [Fact]
    public void A_map_id_without_a_row_is_logged_and_the_hero_stays_on_the_current_map()
    {
        // The hero object is kept to be compared by reference afterwards: a hero built anew on the
        // same map would fail the check.
        var hero = _r.Hero;
        _r.Map.SwitchMap(999, false, Vector2.Zero);
        Assert.True(_r.T.Log.Contains(LogLevel.Error, "MapTemplate id not found id=999"));
        Assert.Equal(1, MapManager.Template!.ID);
        Assert.Same(hero, MapManager.MainHero);
        Assert.True(MapRoad.Shown<UIMain>());
        Assert.False(SaveHelper.HasKey("20001_hero_pos_1"));
        // Frames run and Heard is called before the requests are read, so a leave request sent a
        // little late would still break the empty check.
        _r.T.Frames(20);
        _r.Heard();
        Assert.Empty(_r.Moves(C2s_LeaveMap.Id));
    }

    [Fact]
    public void A_map_whose_scene_bundle_fails_closes_the_loading_screen_toasts_red_and_returns_to_the_login()
    {
        // Row 3 stays in the table and only its scene name changes, so the switch passes the id
        // lookup and fails later, while loading.
        Mgrs.TableMgr.Get<MapTemplate>(3)!.SceneName = "map_gone";
        _r.Map.SwitchMap(3, false, Vector2.Zero);
        _r.W.Until(() => MapRoad.Shown<UILogin>(), "the login");
        Assert.False(MapRoad.Shown<UILoading>());
        Assert.Contains((MapManager.LoadFailedText, Color.red), _r.W.Dialogs.Toasts);
        // Unlike a missing row, which leaves map 1 current, a failed load ends with no map at all.
        Assert.Null(MapManager.Template);
        Assert.Contains(_r.T.Errors, e => e.Contains("map_gone", StringComparison.Ordinal));
    }

    [Fact]
    public void The_latest_of_two_switches_wins_and_the_earlier_load_and_a_teleport_fade_do_nothing()
    {
        // No frame runs between the teleport and the switch, so the fade is still pending when the
        // map is left. Completed, it would put the hero on (28, 10) and send C2s_TranslateMap.
        _r.Map.TranslatePos(11);
        _r.Map.SwitchMap(2, false, new Vector2(6, 7));
        _r.T.Frame();
        _r.Map.SwitchMap(1, false, new Vector2(12, 9));
        _r.UntilMapRuns(() => MapRoad.Shown<UIMain>());
        // Thirty further frames give the overtaken load of map 2 and the old fade time to show up,
        // as a second hero, another template or a moved hero.
        _r.T.Frames(30);
        Assert.Equal(1, MapManager.Template!.ID);
        Assert.Equal(new Vector2(12, 9), _r.HeroPos);
        Assert.Single(SceneObject.FindObjectsOfType<Hero>());
        _r.Heard();
        Assert.Empty(_r.Moves(C2s_TranslateMap.Id));
    }

    [Fact]
    public void A_teleport_point_lands_the_hero_after_the_fade_and_an_unknown_one_leaves_it_in_place()
    {
        _r.Map.TranslatePos(11);
        _r.T.Frames(10);
        Assert.Equal(new Vector2(28, 10), _r.HeroPos);
        _r.UntilMoves(C2s_TranslateMap.Id, 1);
        Assert.Equal(new _Vector2(28, 10), _r.Moves(C2s_TranslateMap.Id)[0].Target);

        _r.Map.TranslatePos(77);
        _r.T.Frames(10);
        Assert.Equal(new Vector2(28, 10), _r.HeroPos);
        Assert.True(_r.T.Log.Contains(LogLevel.Info, "translate point not found id  = 77"));

        // This move is read back with no frame in between: it has no fade to wait for, while its
        // request still needs waiting for.
        _r.Map.BackBornPos();
        Assert.Equal(new Vector2(10, 10), _r.HeroPos);
        _r.UntilMoves(C2s_TranslateMap.Id, 2);
    }

    [Theory]
    [InlineData("../r1")]
    [InlineData("a/b")]
    [InlineData("r:1")]
    [InlineData("r\u00011")]
    public void A_role_id_that_makes_no_plain_file_name_reads_and_writes_no_fog_file(string roleId)
    {
        RoleModel.RoleId = roleId;
        // The calls made so far are counted because the final check skips them and one more, the
        // save on leaving. CreateFog() must then be the only call left, even after SaveGame.
        var before = _r.FogCalls("FogOfWarMesh").Count;
        _r.Map.SwitchMap(1, false, Vector2.Zero);
        _r.UntilMapRuns(() => MapRoad.Shown<UIMain>());
        var fog = SceneObject.FindObjectOfType<FogOfWarMesh>()!;
        _r.Map.SaveGame();
        // leaving the sample role's town saves its fog; the refused id reads and writes none
        Assert.Equal(new[] { "CreateFog()" }, _r.FogCalls("FogOfWarMesh").Skip(before + 1));
        Assert.True(_r.T.Log.Contains(LogLevel.Error, "not a safe file name"));
    }

    [Fact]
    public void A_stored_position_that_is_not_two_numbers_is_ignored_with_a_warning()
    {
        MapManager.MainHero = null;
        // The key joins the role id and the map id. A semicolon stands where TryParsePos needs a
        // comma, so the text is refused and the hero lands on (10, 10), the place BackBornPos
        // gives, not on the zero vector passed in.
        SaveHelper.SetString("20001_hero_pos_1", "12.5;x");
        _r.Map.SwitchMap(1, true, Vector2.Zero);
        _r.UntilMapRuns(() => MapRoad.Shown<UIMain>());
        Assert.Equal(new Vector2(10, 10), _r.HeroPos);
        Assert.True(_r.T.Log.Contains(LogLevel.Warning, "stored hero position is not two numbers"));
    }

    /// <summary>
    /// The comma separates the numbers whatever the culture, so "1,5" is 1 and 5, not one and a
    /// half. Text after a second comma is ignored, exponents are read, and NaN is refused although
    /// float parsing knows it.
    /// </summary>
    [Theory]
    [InlineData("1.5,2.25", true, 1.5f, 2.25f)]
    [InlineData("-3,4,extra", true, -3f, 4f)]
    [InlineData("1e2,0", true, 100f, 0f)]
    [InlineData("1,5", true, 1f, 5f)]
    [InlineData("1;5", false, 0f, 0f)]
    [InlineData("NaN,1", false, 0f, 0f)]
    [InlineData("", false, 0f, 0f)]
    public void Stored_positions_read_back_as_two_invariant_numbers(string text, bool ok, float x, float y)
    {
        Assert.Equal(ok, MapManager.TryParsePos(text, out var p));
        if (ok) Assert.Equal(new Vector2(x, y), p);
        // A third has no exact decimal form, so equality holds only if FormatPos writes enough
        // digits to restore the same float.
        var odd = 1f / 3;
        Assert.True(MapManager.TryParsePos(MapManager.FormatPos(odd, -odd), out var back));
        Assert.Equal(new Vector2(odd, -odd), back);
    }

    [Fact]
    public void A_progress_bar_hidden_by_a_switch_sends_nothing()
    {
        Hero.OpenBox(5);
        Assert.True(Mgrs.UiMgr.GetUI<UIProcessAction>()!.Running);
        _r.Map.SwitchMap(2, false, new Vector2(6, 7));
        _r.UntilMapRuns(() => MapRoad.Shown<UIMain>());
        // Four seconds outlast the opening bar, which takes about three, so a bar still running
        // out of sight would have sent its request by now.
        _r.T.World.RunFor(4);
        _r.Heard();
        Assert.DoesNotContain(_r.Game.Server.Connections[^1].Frames, f => f.MsgId == C2s_MapOpenBox.Id);
    }

    [Theory]
    [InlineData(1202, "bundle")]
    [InlineData(1203, "scene")]
    [InlineData(1202, "avatar")]
    public void A_session_end_while_a_map_loads_ends_the_load_and_leaves_nothing_of_the_map_behind_the_login(int msgId, string phase)
    {
        _r.Queue(p => p.Push(new S2c_MapTranslate { mapid = 2, posX = 6, posY = 7 }));
        _r.T.Frame();
        // The template already names map 2 while the scene is still the town: a load changes the
        // template first and the scene later. The "bundle" case ends the session right here,
        // without a further wait.
        Assert.Equal(2, MapManager.Template!.ID);
        // The session ends in the frame after the load reaches its phase: the scene bundle, the scene, the avatar and items.
        if (phase == "scene") _r.W.Until(() => _r.T.World.Scenes.IsLoading, "the scene loading");
        if (phase == "avatar") _r.W.Until(() => MapManager.MainHero != null, "the avatar");
        Assert.True(MapRoad.Shown<UILoading>());
        Assert.Equal(phase == "avatar" ? "map_wild" : "map_town", _r.T.World.Scenes.Current);
        _r.Queue(p => p.Push(msgId));
        _r.W.Until(() => MapRoad.Shown<UILogin>(), "the login");
        // A load that survived the session end would go on during these frames and put its hero,
        // items or scene behind the login.
        _r.T.Frames(30);

        Assert.Equal("empty", _r.T.World.Scenes.Current);
        Assert.Empty(SceneObject.FindObjectsOfType<Hero>());
        Assert.Null(SceneObject.FindObjectOfType<MapSetting>());
        Assert.Empty(SceneObject.FindObjectsOfType<MapItemBase>());
        Assert.Null(MapManager.Template);
        Assert.Null(MapManager.MainHero);
        Assert.Null(MapManager.Grid_Map);
        Assert.Empty(_r.Map.GetMonsters());
        Assert.False(MapRoad.Shown<UILoading>() || MapRoad.Shown<UIMain>());
        Assert.Empty(_r.T.Errors);
    }
}
