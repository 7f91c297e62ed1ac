/*
 * Exercises a scene of visual effects: camera shakes, rain that comes and goes, effects that
 * remove themselves, objects that lean with the gyroscope, and fog. Each test gets its own world
 * and its own effects scene, sets fields on a component or on the platform, steps the clock by
 * chosen frame lengths and then reads positions, counters and flags. Frame lengths are picked to
 * land just before or just after a moment when something should change. A shake is requested on
 * the preset but carried out by a Shaker component on the camera, so the shake tests look at both
 * objects.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

/// <summary>
/// xUnit runs tests of one collection one after another, so worlds made by these tests do not
/// overlap in time.
/// </summary>
[Collection(Collections.World)]
public class SceneEffectsTests : IDisposable
{
    /// <summary>
    /// Initialisers run in written order, so the world exists before the scene that is built after
    /// it; swapping the two fields would change that.
    /// </summary>
    private readonly TestWorld _t = new();
    private readonly EffectsScene _scene = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A smoke test: a few frames with all the effects present must log no error, followed by one
    /// sign of life from several of them.
    /// </summary>
    [Fact]
    public void The_test_scene_runs_every_effect_together_without_a_fault()
    {
        _t.World.Platform.Gyro.Gravity = new Vector3(0.5f, -0.5f, -0.7f);
        _t.Frames(3);
        Assert.Empty(_t.Errors);
        Assert.True(_scene.GridFog[2, 3]!.IsMoved);
        Assert.Equal(3, _scene.VolumeFog.m_warFogRTT!.Fills);     // the main camera draws the fog once a frame
        Assert.True(_t.World.Platform.Gyro.Enabled);
        Assert.Equal(EffectsScene.PickLayer, _scene.Shake.Owner.Layer);
        Assert.Same(_scene.Shake, CameraShake.FindCameraShake(CameraShake.CRITICAL_CAMERA_SHAKE));
    }

    // Frames of 1/64 s; the defaults make half-moves of 0.02 s: out after 0.02, 0.06, ... back after 0.04, 0.08, ...
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, true)]      // 0.03125: out
    [InlineData(3, 3, false)]     // 0.046875: back
    [InlineData(4, 4, true)]      // 0.0625: out
    [InlineData(5, 4, true)]      // 0.078125: still out, back after 0.08
    [InlineData(6, 5, false)]
    [InlineData(7, 6, true)]
    [InlineData(8, 7, false)]
    [InlineData(9, 8, true)]
    [InlineData(10, 8, true)]
    [InlineData(11, 9, false)]
    [InlineData(12, 10, true)]    // 0.1875: the fifth out step
    public void A_default_shake_steps_out_and_back_on_its_half_move_times(int frames, int changeTime, bool displaced)
    {
        // After a start the counter stands at 1 and grows by one per half-move, so an even count
        // means the camera is out. Ten frames are 0.15625 s, which holds seven half-moves of 0.02
        // s: count 8, displaced.
        var cam = _scene.Camera;
        var start = cam.LocalPosition;
        _scene.Shake.Shake();
        var shaker = cam.GetComponent<Shaker>()!;
        // A frame of zero length lets the shaker start without using up shake time. The frames
        // after it then add up to exactly frames/64, as 1/64 has no rounding error in binary.
        _t.Frame(0);                 // the shaker starts
        for (var i = 0; i < frames; i++) _t.Frame(1f / 64);
        Assert.Equal(changeTime, shaker.m_ChangeTime);
        Assert.Equal(displaced, cam.LocalPosition != start);
        Assert.True(shaker.Alive);
    }

    [Fact]
    public void A_shake_ends_at_the_first_frame_after_its_time_with_the_camera_exactly_where_it_started()
    {
        var cam = _scene.Camera;
        var start = cam.LocalPosition;
        _scene.Shake.Shake();
        var shaker = cam.GetComponent<Shaker>()!;
        _t.Frame(0);
        // Twelve frames make 0.1875 s, still short of the 0.2 s a default shake lasts; the
        // thirteenth passes it. By then ten half-moves are done, the last of them a step back,
        // which gives the count of 11.
        for (var i = 0; i < 12; i++) _t.Frame(1f / 64);
        Assert.True(shaker.Alive);
        _t.Frame(1f / 64);    // 0.203125
        Assert.False(shaker.Alive);
        Assert.Equal(11, shaker.m_ChangeTime);
        Assert.Equal(start, cam.LocalPosition);
        Assert.False(_scene.Shake.IsShaking());
    }

    /// <summary>
    /// Two directions need four half-moves, so 0.4 s gives 0.1 s each. Direction 0 is up and pi is
    /// down. The frames end at 0.11, 0.21 and 0.31 s, just past the first step out, the step back
    /// and the second step out.
    /// </summary>
    [Fact]
    public void A_listed_preset_moves_up_then_down_by_its_radii_each_half_move_a_quarter_of_the_time()
    {
        var cam = _scene.Camera;
        var s = _scene.Shake;
        s.DirectionList = [0, MathF.PI];
        s.RadiusList = [0.3f, 0.3f];
        s.ShakeTime = 0.4f;
        s.Shake();
        _t.Frame(0);
        _t.Frame(0.11f);
        Assert.Equal(0.3f, cam.LocalPosition.Y, 5);
        Assert.Equal(0.1f, cam.GetComponent<Shaker>()!.m_SingleShakeTime, 6);
        _t.Frame(0.1f);
        Assert.Equal(0, cam.LocalPosition.Y, 5);
        _t.Frame(0.1f);
        Assert.Equal(-0.3f, cam.LocalPosition.Y, 5);
        Assert.Equal(0, cam.LocalPosition.X, 5);
    }

    [Fact]
    public void Up_and_down_mode_moves_along_the_camera_up_axis_and_a_long_frame_takes_both_steps()
    {
        var cam = _scene.Camera;
        // A quarter turn about Z carries the up axis (0, 1, 0) to (-1, 0, 0), so a radius of 0.5
        // shows up as x = -0.5 and cannot be mistaken for a move along world up.
        cam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var s = _scene.Shake;
        s.IsOnlyUpDown = true;
        s.DirectionList = [0];
        s.RadiusList = [0.5f];
        s.Shake();
        _t.Frame(0);
        _t.Frame(0.11f);    // one move: half-moves of 0.1 s
        Assert.Equal(-0.5f, cam.LocalPosition.X, 5);     // the up axis turned a quarter: along −x
        // The clock reaches 0.26 s, beyond both the step back at 0.2 s and the end, so the camera
        // must be home and its Shaker gone after this single frame.
        _t.Frame(0.15f);                                  // past the back time and the end
        Assert.Equal(Vector3.Zero with { Z = -10 }, cam.LocalPosition);
        Assert.Null(cam.GetComponent<Shaker>());

        s.IsOnlyUpDown = false;
        // With the list empty the shake falls back to the default half-moves of 0.02 s; two of
        // them in one frame raise the counter from 1 to 3.
        s.DirectionList = [];
        s.Shake();
        _t.Frame(0);
        _t.Frame(0.05f);    // both the out (0.02) and the back (0.04) step in one frame
        Assert.Equal(3, cam.GetComponent<Shaker>()!.m_ChangeTime);
        Assert.Equal(new Vector3(0, 0, -10), cam.LocalPosition);
    }

    /// <summary>
    /// The preset's fields decide whether a shake starts, while the arguments decide how it runs.
    /// In the first row the field time is 0.2, yet the running shaker carries the 3 passed in. A
    /// refused shake returns without telling the callback.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.1f, 0.5f, true)]
    [InlineData(0f, 0.1f, 0.5f, false)]     // no time
    [InlineData(0.2f, 0f, 0f, false)]       // no radius
    [InlineData(0.2f, 0.6f, 0.5f, false)]   // min above max
    public void Shake_tests_the_presets_own_fields_not_its_arguments(float time, float min, float max, bool starts)
    {
        var s = _scene.Shake;
        (s.ShakeTime, s.MinShakeRadius, s.MaxShakeRadius) = (time, min, max);
        var finished = 0;
        s.ShakeFinishCallback = () => finished++;
        s.Shake(1, 0.5f, 3, 2);
        Assert.Equal(starts, s.IsShaking());
        Assert.Equal(starts ? 1 : 0, finished);      // starting stops first, which only tells the callback
        if (!starts) return;
        var shaker = _scene.Camera.GetComponent<Shaker>()!;
        Assert.Equal((1f, 0.5f, 3f, 2f), (shaker.MaxShakeRadius, shaker.MinShakeRadius, shaker.ShakeTime, shaker.ShakeFrequency));
        s.Shake();
        Assert.Single(_scene.Camera.GetComponents<Shaker>());   // a second shake during one does nothing
    }

    [Fact]
    public void Stopping_a_displaced_shake_steps_back_first_then_tells_the_callback()
    {
        var cam = _scene.Camera;
        var s = _scene.Shake;
        var finished = 0;
        s.Shake();
        _t.Frame(0);
        // At 0.03 s the camera is between the step out at 0.02 and the step back at 0.04, so the
        // stop has a displacement to undo.
        _t.Frame(0.03f);
        Assert.NotEqual(new Vector3(0, 0, -10), cam.LocalPosition);
        // Set after the shake began, because starting one also calls the callback and would make
        // the count 2.
        s.ShakeFinishCallback = () => finished++;
        s.Stop();
        Assert.Equal(1, finished);
        Assert.Equal(new Vector3(0, 0, -10), cam.LocalPosition);
        Assert.False(s.IsShaking());
    }

    [Fact]
    public void A_tap_that_the_camera_picks_and_the_test_button_shake_the_preset()
    {
        Assert.Equal(1, _scene.Shake.Owner.SendMessage("OnClick"));     // what the camera's pick tells the tapped object
        Assert.True(_scene.Shake.IsShaking());
        // Stopped here so that the shaking seen at the end can come from the button alone.
        _scene.Shake.Stop();

        _t.Frame();
        Assert.DoesNotContain(CameraShake.TestButton, _t.World.Gui.Drawn);
        _t.World.Gui.Press(CameraShake.TestButton);
        _t.Frame();
        Assert.False(_scene.Shake.IsShaking());
        _scene.Shake.IsGUITest = true;
        _t.Frame();
        Assert.Contains("晃动", _t.World.Gui.Drawn);
        _t.World.Gui.Press("晃动");
        _t.Frame();
        Assert.True(_scene.Shake.IsShaking());
    }

    [Fact]
    public void The_preset_table_is_built_once_first_name_winning_and_again_after_a_scene_change()
    {
        // Shares its name with the scene's own preset and exists before the first lookup, so the
        // table has to choose between them.
        var twin = SceneObject.Create(CameraShake.CRITICAL_CAMERA_SHAKE).AddComponent<CameraShake>();
        Assert.Same(_scene.Shake, CameraShake.FindCameraShake(CameraShake.CRITICAL_CAMERA_SHAKE));
        var late = SceneObject.Create("Shake02").AddComponent<CameraShake>();
        Assert.Null(CameraShake.FindCameraShake("Shake02"));      // not in the table built before it
        Assert.Null(CameraShake.FindCameraShake("nobody"));

        // With the first preset gone, the same name now leads to the twin, and the preset missed
        // earlier is found, which shows the table was built afresh.
        SceneObject.Destroy(_scene.Camera);                        // the old scene goes
        _t.Frame();
        Assert.Same(twin, CameraShake.FindCameraShake(CameraShake.CRITICAL_CAMERA_SHAKE));
        Assert.Same(late, CameraShake.FindCameraShake("Shake02"));
    }

    [Fact]
    public void A_weather_shows_when_enabled_hides_by_the_first_frame_then_pauses_and_showers_by_its_ranges()
    {
        var rain = _scene.Rain;
        Assert.True(rain.Owner.ActiveSelf && rain.IsPlaying);
        _t.World.Random.Script(0.5);       // the first pause: 15 s
        _t.Frame();
        _t.Frame();
        Assert.False(rain.Owner.ActiveSelf || rain.IsPlaying);
        Assert.Equal(15, _scene.Weather.interval, 4);
        // The two checks bracket the 15 s pause: hidden after about 14.8 s, raining after about
        // 15.1 s.
        _t.World.RunFor(14.8f);
        Assert.False(rain.Owner.ActiveSelf);
        _t.World.RunFor(0.3f);
        Assert.True(rain.Owner.ActiveSelf && rain.IsPlaying);
        Assert.Equal(5, _scene.Weather.duration);
        _scene.Weather.Enabled = false;                      // frozen in its shower
        _t.World.RunFor(30);
        Assert.True(rain.Owner.ActiveSelf);
        _scene.Weather.Enabled = true;
        // Rain still falls here, so the 30 s spent disabled did not count towards the 5 s shower;
        // the next 0.4 s carries it past its end.
        _t.World.RunFor(4.8f);
        Assert.True(rain.Owner.ActiveSelf);
        _t.World.RunFor(0.4f);
        Assert.False(rain.Owner.ActiveSelf || rain.IsPlaying);
    }

    [Fact]
    public void An_always_on_weather_never_pauses()
    {
        _scene.Weather.isAways = true;
        // Switching off and on makes the weather go through enabling again with the flag already
        // set.
        _scene.Weather.Enabled = false;
        _scene.Weather.Enabled = true;
        _t.World.RunFor(40);
        Assert.True(_scene.Rain.Owner.ActiveSelf && _scene.Rain.IsPlaying);
        Assert.Equal(0, _scene.Weather.timer);
    }

    [Fact]
    public void An_effect_removes_itself_after_its_time_or_at_once_when_disabled()
    {
        var hit = _scene.Effect.Owner;
        _t.World.RunFor(0.9f);
        Assert.True(hit.Alive);
        _t.World.RunFor(0.2f);
        Assert.False(hit.Alive);

        // With ten seconds to live, its removal within a frame can only come from being disabled.
        var other = SceneObject.Create("hit2").AddComponent(new Eff_Destroy { destroyTime = 10 });
        _t.Frame();
        other.Enabled = false;
        _t.Frame();
        Assert.False(other.Owner.Alive);
    }

    [Theory]
    [InlineData(EMoveType.EMoveType_XZ, 0, 0, -1, 1, 2, 3)]           // lying flat: at rest
    [InlineData(EMoveType.EMoveType_XZ, 0.5f, -0.5f, -0.7f, 0.5f, 2, 3.5f)]
    [InlineData(EMoveType.EMoveType_XY, 0.5f, -0.5f, -0.7f, 0.5f, 2.5f, 3)]
    public void A_tilting_object_leans_against_the_gravity_and_eases_there(EMoveType type, float gx, float gy, float gz, float x, float y, float z)
    {
        // The target is the rest place (1, 2, 3) minus the gravity: its x goes to x, and its y
        // goes to z or y by move type. For XZ and gravity (0.5, -0.5) that is (0.5, 2, 3.5). The
        // gravity's z plays no part in these rows.
        _scene.Tilt.MoveType = type;
        _t.World.Platform.Gyro.Gravity = new Vector3(gx, gy, gz);
        _t.Frame(0);            // starts where it stands
        _t.Frame(1f / 16);      // 0.8 × 10 × 1/16: half the way
        var target = new Vector3(x, y, z);
        Assert.Equal(target, _scene.Tilt.TargetPosition);
        var halfway = Vector3.Lerp(new Vector3(1, 2, 3), target, 0.5f);
        Assert.True(Vector3.Distance(halfway, _scene.Tilt.Owner.LocalPosition) < 1e-5f);
        // A whole second would give an easing share of 8; it lands exactly on the target instead
        // of overshooting.
        _t.World.Frame(1f);
        Assert.Equal(target, _scene.Tilt.Owner.LocalPosition);
    }

    [Fact]
    public void A_tilting_object_of_another_move_type_stays_and_a_new_rest_place_moves_its_target()
    {
        // A value outside the two handled types; the strong gravity would show as movement if it
        // were treated as either.
        _scene.Tilt.MoveType = (EMoveType)7;
        _t.World.Platform.Gyro.Gravity = new Vector3(1, 1, 0);
        _t.Frames(3);
        Assert.Equal(new Vector3(1, 2, 3), _scene.Tilt.Owner.LocalPosition);
        _scene.Tilt.SetPositon(new Vector3(5, 5, 5));
        Assert.Equal((new Vector3(5, 5, 5), new Vector3(5, 5, 5)), (_scene.Tilt.RestPosition, _scene.Tilt.TargetPosition));
    }
}
