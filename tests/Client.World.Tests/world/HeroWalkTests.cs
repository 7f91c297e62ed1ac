/*
 * Taps points on the sample maps and checks both where the hero ends up and which move messages
 * the server received. A test taps, lets frames run until the hero stands still, then waits for
 * the expected number of messages, because they reach the server later than the walk shows on
 * screen. Starts and stops are counted from the beginning of the test, so each earlier walk
 * belongs in the expected numbers.
 */
using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Map;

/// <summary>The hero walks where the player taps on the sample maps, reporting its segments on the synchronised town.</summary>
[Collection(Collections.World)]
public sealed class HeroWalkTests : OnTheMap
{
    /// <summary>
    /// Counts the entries reported to the trigger's owner, which shows that the hero really reached
    /// a shape it stopped short of.
    /// </summary>
    private sealed class Touched : Component, ITriggerEnterReceiver
    {
        public int Enters;
        public void OnTriggerEnter(Shape2D other) => Enters++;
    }

    [Fact]
    public void A_clear_tap_walks_straight_onto_the_point_in_distance_over_speed_with_one_start_and_one_stop()
    {
        // Five points of shenfa, three from the light skill and two from the straw shoes: 5 / 800 + 2.
        const float speed = 2.00625f;
        Assert.Equal(speed, HeroModel.MainHero!.GetMoveSpeed());
        _r.TapWorld(new Vector2(13, 10));
        var ctrl = _r.Hero.Ctrl!;
        Assert.True(ctrl.IsMoving);
        Assert.True(ctrl.ClickEffect is { ActiveSelf: true });
        // The limit of 200 keeps a walk that does not end from hanging the test. At 2.00625 / 30 =
        // 0.066875 a frame, 44 frames cover 2.94 units and the 45th ends the 3.
        var frames = 1;
        while (ctrl.IsMoving && frames < 200) { _r.T.Frame(); frames++; }
        // 3 units at the hero's own speed, counting the tap's frame.
        Assert.Equal((int)MathF.Ceiling(3 / speed * 30), frames);
        Assert.Equal(new Vector2(13, 10), _r.HeroPos);
        Assert.False(ctrl.ClickEffect!.ActiveSelf);
        // The label counts tiles of 0.64 units, rounded: 13 / 0.64 = 20.3 gives 20 and 10 / 0.64 =
        // 15.6 gives 16.
        Assert.Equal("(20,16)", UiDriver.Text(_r.Hub.Owner.FindDeep("txt_pos")!));

        // The start is sent before the stop, so waiting for the stop is enough to read both.
        _r.UntilMoves(C2s_StopMove.Id, 1);
        var start = Assert.Single(_r.Moves(C2s_StartMove.Id));
        Assert.Equal((new _Vector2(10, 10), speed, new _Vector2(13, 10)), (start.Position, start.Speed, start.Target));
        Assert.Equal(new _Vector2(13, 10), Assert.Single(_r.Moves(C2s_StopMove.Id)).Position);
    }

    [Fact]
    public void A_tap_beyond_a_trigger_stops_half_a_tile_before_it_and_the_hero_touches_it()
    {
        var sign = SceneObject.Create("sign");
        sign.Layer = Layers.Index(MapLayers.NotWalk);
        sign.Position = new Vector3(14, 10, 0);
        sign.AddComponent<BoxShape>().IsTrigger = true;
        var touched = sign.AddComponent<Touched>();
        _r.T.Frame();

        _r.TapWorld(new Vector2(18, 10));
        _r.UntilStill();
        // The sign's box reaches half a unit to each side of x = 14, so its near edge is 13.5;
        // half a tile of 0.32 before it is 13.18.
        Assert.Equal(13.5f - 0.32f, _r.HeroPos.X, 4);
        Assert.Equal(10, _r.HeroPos.Y);
        _r.T.Frame();
        Assert.Equal(1, touched.Enters);
        _r.UntilMoves(C2s_StopMove.Id, 1);
        _r.Heard();
        // The server is told the shortened end of the walk, not the tapped 18.
        Assert.Equal(13.18f, Assert.Single(_r.Moves(C2s_StartMove.Id)).Target.x, 4);
    }

    [Fact]
    public void A_tap_behind_the_wall_walks_the_searched_path_reporting_each_segment_and_one_stop()
    {
        _r.TapWorld(new Vector2(26, 10));
        _r.UntilStill();
        Assert.Equal(new Vector2(26, 10), _r.HeroPos);
        // One search covers the whole walk, from the hero's place to the tapped point.
        var ask = Assert.Single(_r.T.World.PathSearch.Asks);
        Assert.Equal((new Vector2(10, 10), new Vector2(26, 10)), ask);

        _r.UntilMoves(C2s_StopMove.Id, 1);
        var starts = _r.Moves(C2s_StartMove.Id);
        Assert.True(starts.Count >= 2, "a segment through the gap and one beyond it");
        Assert.Equal(new _Vector2(10, 10), starts[0].Position);
        Assert.Equal(new _Vector2(26, 10), starts[^1].Target);
        // Each segment starts where the one before was to end, so the reported path has no gaps,
        // and the single stop belongs to the last segment.
        for (var i = 1; i < starts.Count; i++) Assert.Equal(starts[i - 1].Target, starts[i].Position);
        Assert.Single(_r.Moves(C2s_StopMove.Id));
    }

    [Fact]
    public void A_tap_on_the_hubs_item_button_presses_it_walks_nothing_and_holds_the_walk_for_that_frame()
    {
        // By the chest, whose button the hub shows.
        _r.TapWorld(new Vector2(10, 8));
        _r.UntilStill();
        _r.T.Frame();
        // The rest of the test needs the chest's button on the hub, which the walk above brings
        // up.
        Assert.NotNull(_r.Hub.TriggerItem);
        var button = _r.Hub.Owner.FindDeep("btn_maptrigger")!;
        var presses = 0;
        // An extra listener counts the presses that reach the button, apart from what the hub does
        // with them.
        button.AddComponent<UGUIEventClick>().OnPointerClickEvent += _ => presses++;
        var at = button.Rect().ScreenCenter();
        var still = _r.HeroPos;

        _r.TapScreen(at);
        // The same point is tapped a second time as touch 0, so both kinds of input must press the
        // button and leave the hero standing.
        _r.T.World.Input.TapTouch(0, at);
        _r.T.Frames(3);
        Assert.Equal(2, presses);
        Assert.Equal(still, _r.HeroPos);
        Assert.False(_r.Hero.Ctrl!.IsMoving);

        _r.TapWorld(new Vector2(10, 12));
        var before = _r.HeroPos;
        // Now the button is tapped in the middle of a walk. The hero keeps its place in the tap's
        // own frame and moves on in the next one, still towards the old target.
        _r.TapScreen(at);
        Assert.Equal(before, _r.HeroPos);
        _r.T.Frame();
        Assert.Equal(3, presses);
        Assert.True(_r.HeroPos.Y > before.Y);
        _r.UntilStill();
        Assert.True(Vector2.Distance(new Vector2(10, 12), _r.HeroPos) < 0.1f, "walked on to the tapped ground, not to the button");
        // The walk to the chest and the walk to (10, 12) give one start and one stop each. A third
        // start would mean that the tap on the button had begun a walk.
        _r.UntilMoves(C2s_StopMove.Id, 2);
        Assert.Equal(2, _r.Moves(C2s_StartMove.Id).Count);
    }

    [Fact]
    public void A_tap_on_the_heros_own_place_stops_the_walk_in_that_frame()
    {
        _r.TapWorld(new Vector2(14, 10));
        _r.T.Frames(5);
        // The camera on the hero, so that the tap's screen point still lies over the hero when it is handled.
        _r.T.World.MainCamera!.GetComponent<CameraFollow>()!.ResetPos();
        _r.TapWorld(_r.HeroPos);
        Assert.False(_r.Hero.Ctrl!.IsMoving);
        _r.UntilMoves(C2s_StopMove.Id, 1);
        // The second tap only ends the walk; a new segment towards the hero's own place would show
        // as a second start.
        Assert.Single(_r.Moves(C2s_StartMove.Id));
    }

    [Fact]
    public void A_path_answer_that_comes_after_a_straight_walk_began_is_dropped()
    {
        // The scripted path leads down to (10, 4) and comes three frames late. The second tap's
        // walk of one unit takes about 15 frames, so the answer falls due while the hero is on the
        // way, and following it would end the walk somewhere other than (11, 10).
        _r.T.World.PathSearch.ScriptAnswer(new PathAnswer(new[] { new Vector2(10, 10), new Vector2(10, 4) }), delayFrames: 3);
        _r.TapWorld(new Vector2(26, 10));
        _r.TapWorld(new Vector2(11, 10));
        _r.UntilStill();
        _r.T.Frames(5);
        Assert.Equal(new Vector2(11, 10), _r.HeroPos);
    }

    /// <summary>Taps and walks to <paramref name="to"/>; the speed the walk's start reported.</summary>
    private float Walk(Vector2 to)
    {
        // Earlier walks have left their starts in the list, so the count before the tap is also
        // the index of this walk's first start.
        var reported = _r.Moves(C2s_StartMove.Id).Count;
        _r.TapWorld(to);
        _r.UntilStill();
        // The camera follows the hero, so the tapped point is near, not at, the world point.
        var ctrl = _r.Hero.Ctrl!;
        // The exact check is against the controller's own target; the point asked for is only
        // checked to within 0.2.
        Assert.Equal(new Vector2(ctrl.finalTarget.X, ctrl.finalTarget.Y), _r.HeroPos);
        Assert.True(Vector2.Distance(to, _r.HeroPos) < 0.2f);
        _r.UntilMoves(C2s_StartMove.Id, reported + 1);
        return _r.Moves(C2s_StartMove.Id)[reported].Speed;
    }

    [Fact]
    public void The_walk_follows_the_heros_speed_as_points_and_pieces_change_it_and_a_step_never_passes_the_end()
    {
        var peer = _r.Game.Server.Connections[^1];
        var ctrl = _r.Hero.Ctrl!;
        // 2,395 points of shenfa with the skill's 3 and the shoes' 2: 2,400 / 800 + 2 = 5 a second.
        peer.Push(new S2c_AddAttr { attrType = (int)EAttrType.shenfa, currAttr = 2395, addAttr = 2395 });
        // The push is handled in a later frame, and a tap before that would walk at the old speed.
        _r.W.Until(() => HeroModel.MainHero!.GetMoveSpeed() == 5, "the raised speed");
        _r.TapWorld(new Vector2(12, 10));
        var xs = new List<float>();
        while (ctrl.IsMoving) { xs.Add(_r.HeroPos.X); _r.T.Frame(); }
        // The first sample is taken after the tap's own frame, hence one step of 5 / 30 = 0.1667
        // already walked.
        Assert.Equal(10 + 5f / 30, xs[0], 4);
        Assert.All(xs, x => Assert.InRange(x, 10, 12));
        Assert.Equal(new Vector2(12, 10), _r.HeroPos);
        _r.UntilMoves(C2s_StartMove.Id, 1);
        Assert.Equal(5, _r.Moves(C2s_StartMove.Id)[0].Speed);

        // The shoes taken off: 2 points less.
        peer.Push(new S2c_UnloadEquip { equipId = 2004, addItems = { new S_BagItem { id = 2004, tempId = 103, num = 1 } }, currHp = Mgrs.ModelMgr.GetModel<HeroModel>()!.Hp });
        _r.W.Until(() => HeroModel.MainHero!.GetMoveSpeed() < 5, "the speed without the shoes");
        // 2,395 points and the skill's 3 make 2,398, so the speed is 4.9975.
        Assert.Equal(2398f / 800 + 2, Walk(new Vector2(13, 10)));
        Assert.DoesNotContain(_r.T.Log.Lines, l => l.Text.StartsWith("hero speed", StringComparison.Ordinal));

        // A speed that is not above 0 walks at 2 and says so.
        peer.Push(new S2c_AddAttr { attrType = (int)EAttrType.shenfa, currAttr = -2003, addAttr = -4398 });
        // Without the shoes, -2003 and the skill's 3 make -2000, and -2000 / 800 + 2 = -0.5, the
        // value the warning names.
        _r.W.Until(() => HeroModel.MainHero!.GetMoveSpeed() < 0, "the broken speed");
        Assert.Equal(HeroCtrl.StartSpeed, Walk(new Vector2(14, 10)));
        Assert.Equal(HeroCtrl.StartSpeed, ctrl.Speed);
        Assert.True(_r.T.Log.Contains(Engine.LogLevel.Warning, "hero speed -0.5 is not a speed, walking at 2"));
    }
}
