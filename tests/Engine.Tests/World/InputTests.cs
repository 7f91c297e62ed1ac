/*
 * Checks how key, mouse and touch input given between frames is seen by components during the
 * following frames. A Watcher component writes one line in each update and late update, and the
 * tests compare these lines with the expected sequence. Input calls only queue a change for the
 * button states, which appear with the next frame. IsPointerOverUi, in contrast, is also checked
 * directly after an input call, before a frame has run.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class InputTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>Writes down, per frame, what a component saw in its update and in its late update.</summary>
    private sealed class Watcher : Component
    {
        public readonly List<string> Seen = new();
        private InputState In => World.Input;
        protected override void OnUpdate() => Seen.Add(Read("u"));
        protected override void OnLateUpdate() => Seen.Add(Read("l"));

        /// <summary>
        /// Builds a line such as "u2:DH//": the phase, the frame number, then keys, mouse and
        /// touches separated by slashes. The letters stand for down, held and up, so DH means the
        /// key went down in this frame and is held.
        /// </summary>
        private string Read(string when)
        {
            var keys = $"{(In.GetKeyDown(Key.Space) ? "D" : "")}{(In.GetKey(Key.Space) ? "H" : "")}{(In.GetKeyUp(Key.Space) ? "U" : "")}";
            var mouse = $"{(In.PrimaryButtonDown ? "d" : "")}{(In.PrimaryButton ? "h" : "")}{(In.PrimaryButtonUp ? "u" : "")}";
            var touches = string.Join(",", In.Touches.Select(t => $"{t.FingerId}{t.Phase}"));
            return $"{when}{World.Clock.FrameCount}:{keys}/{mouse}/{touches}";
        }
    }

    /// <summary>
    /// Runs one frame and drops its lines, so the recorded lines of each test start at frame 2.
    /// </summary>
    private Watcher Watch()
    {
        var w = SceneObject.Create("watch").AddComponent<Watcher>();
        _t.Frame();
        w.Seen.Clear();
        return w;
    }

    [Fact]
    public void A_key_reads_down_for_one_frame_held_until_released_and_up_for_one_frame()
    {
        var w = Watch();
        var input = _t.World.Input;
        input.PressKey(Key.Space);
        _t.Frames(2);
        input.ReleaseKey(Key.Space);
        _t.Frames(2);
        // Update and late update of a frame must agree. The down and up flags last one frame each,
        // and the key no longer counts as held in the frame where it goes up.
        Assert.Equal(new[] { "u2:DH//", "l2:DH//", "u3:H//", "l3:H//", "u4:U//", "l4:U//", "u5://", "l5://" }, w.Seen);
        Assert.False(input.AnyKey);
    }

    [Fact]
    public void A_tapped_key_goes_down_in_the_next_frame_and_up_in_the_one_after()
    {
        var w = Watch();
        // A tap needs no release call, as the key goes up by itself one frame after it went down.
        // The second key shows that taps made together do not disturb each other.
        _t.World.Input.TapKey(Key.Space);
        _t.World.Input.TapKey(Key.R);
        _t.Frames(3);
        Assert.Equal(new[] { "u2:DH//", "l2:DH//", "u3:U//", "l3:U//", "u4://", "l4://" }, w.Seen);
        Assert.False(_t.World.Input.GetKey(Key.R));
    }

    /// <summary>An interface element of 100 by 100 pixels around the screen's centre (640, 360).</summary>
    private static SceneObject Panel()
    {
        var o = SceneObject.Create("panel");
        o.AddComponent<UiRect>().Size = new Vector2(100, 100);
        o.AddComponent<UiImage>();
        return o;
    }

    [Fact]
    public void A_mouse_tap_presses_for_one_frame_at_its_point_and_is_over_the_interface_where_an_element_takes_it()
    {
        var w = Watch();
        var input = _t.World.Input;
        input.Tap(new Vector2(640, 360));
        Assert.False(input.IsPointerOverUi(), "no interface at all");
        // Made after the tap, and the pointer then counts as over the interface, because the
        // answer comes from the elements present now and not from those at the press.
        var panel = Panel();
        _t.Frames(3);
        Assert.Equal(new[] { "u2:/dh/", "l2:/dh/", "u3:/u/", "l3:/u/", "u4://", "l4://" }, w.Seen);
        Assert.Equal(new Vector2(640, 360), input.PointerPosition);
        Assert.True(input.IsPointerOverUi());
        input.PressPointer(new Vector2(3, 4));
        // The new point lies outside the panel, and the answer changes before a frame has run.
        Assert.False(input.IsPointerOverUi());
        _t.Frames(2);
        Assert.True(input.PrimaryButton);
        Assert.False(input.PrimaryButtonDown);
        input.ReleasePointer();
        _t.Frame();
        Assert.Equal("l7:/u/", w.Seen[^1]);
        // The flag follows the interface from frame to frame, not the press.
        input.MovePointer(new Vector2(640, 360));
        Assert.True(input.IsPointerOverUi());
        // Hiding the panel under a resting pointer is enough to clear the flag by the next frame.
        panel.SetActive(false);
        _t.Frame();
        Assert.False(input.IsPointerOverUi());
    }

    [Fact]
    public void Touches_begin_move_stay_and_end_with_their_phases_and_own_interface_flags()
    {
        var w = Watch();
        var input = _t.World.Input;
        Panel();
        input.BeginTouch(1, new Vector2(10, 10));
        // The panel covers x 590 to 690 and y 310 to 410, so this finger is on it and the first,
        // at (10, 10), is not. Each finger id has its own answer.
        input.TapTouch(2, new Vector2(620, 380));
        Assert.True(input.IsPointerOverUi(2));
        Assert.False(input.IsPointerOverUi(1));
        _t.Frame();
        input.MoveTouch(1, new Vector2(15, 10));
        _t.Frame();
        // Frame 3 has just reported this finger as ended, and from then on its id is over nothing.
        Assert.False(input.IsPointerOverUi(2), "a finger gone from the screen");
        _t.Frame();
        input.EndTouch(1);
        _t.Frame();
        _t.Frame();
        // A finger that did not move reads Stationary, and an ended one is listed for one last
        // frame. Only the update lines are compared here.
        Assert.Equal(new[] { "u2://1Began,2Began", "u3://1Moved,2Ended", "u4://1Stationary", "u5://1Ended", "u6://" },
            w.Seen.Where(s => s[0] == 'u'));
        Assert.Equal(0, input.TouchCount);
    }
}
