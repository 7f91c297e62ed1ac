/*
 * Exercises a HUDPrefab stack of rising, fading text labels inside a simulated world. The
 * constructor builds a hidden template label (font size 28, spacing 4, so one line takes 32 units)
 * and hands it to the component. Tests call Add, advance time with Frame or RunFor, then read
 * Shown entries for offset, scale, alpha and position. xUnit makes a new instance per test, so no
 * stack carries over, and Dispose tears the world down.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class HudTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly HUDPrefab _hud;

    public HudTests()
    {
        var hud = SceneObject.Create("hud").With<UiRect>();
        var label = hud.Label("label", "", 28).With<CanvasGroup>().With<ContentSizeFitter>().Hidden();
        _hud = hud.With<HUDPrefab>(h => { h.prefab = label.GetComponent<UiText>(); h.space = 4; }).GetComponent<HUDPrefab>()!;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Single throws when no shown entry or more than one has this text, so a test must give
    /// distinct texts to the labels it looks up.
    /// </summary>
    private HUDPrefab.Entry Entry(string text) => _hud.Shown.Single(e => e.label!.Text == text);

    [Fact]
    public void With_isEditor_each_mouse_press_on_go_at_the_top_left_adds_the_default_text_moving_at_once()
    {
        // Taps count y from the bottom of the screen while the button sits at the top, so Press
        // flips y: 50 means 50 units below the top edge.
        var top = _t.World.Platform.App.ScreenHeight;
        void Press(float x, float y)
        {
            _t.World.Input.Tap(new Vector2(x, top - y));
            _t.Frame();
        }
        Press(50, 50);
        Assert.DoesNotContain(HUDPrefab.TestButton, _t.World.Gui.Drawn);

        _hud.isEditor = true;
        // These two presses miss by half a unit, first in x and then in y. The button is drawn,
        // yet nothing may be added, which pins its edge between 99 and 100.5 on both axes.
        Press(100.5f, 50);
        Press(50, 100.5f);
        Assert.Equal("go", Assert.Single(_t.World.Gui.Drawn));
        Assert.Empty(_hud.Shown);

        Press(1, 1);
        Press(99, 99);
        Assert.Equal(["这是一段话", "这是一段话"], _hud.Shown.Select(e => e.label!.Text));
        Assert.All(_hud.Shown, e => Assert.Equal(0, e.stay));
    }

    [Fact]
    public void A_growing_label_pushes_the_older_one_up_and_then_holds_it_one_rounded_line_above()
    {
        // The 0.2 second head start gives the first label a larger offset and scale than the
        // second, so the growing second label is what may push it.
        _hud.Add("一", Color.white, 0);
        _t.World.RunFor(0.2f);
        _hud.Add("二", Color.white, 0);
        _t.Frame();
        var a = Entry("一");
        var b = Entry("二");
        var scale = b.label!.Owner.LocalScale.Y;
        Assert.InRange(scale, 0.001f, 0.5f);
        // The older label sits at the larger of its own offset and the newer one's offset plus
        // that label's scaled line height. At scale 0.3 the line is 9.6, rounded to 10; at full
        // scale it is 28 + 4 = 32.
        Assert.Equal(Math.Max(a.offset, b.offset + MathF.Round(scale * 32, MidpointRounding.ToEven)), a.label!.Owner.LocalPosition.Y);
        _t.World.RunFor(0.3f);
        Assert.Equal(1, b.label.Owner.LocalScale.Y);
        Assert.Equal(Math.Max(a.offset, b.offset + 32), a.label.Owner.LocalPosition.Y);
        Assert.Equal(b.offset, b.label.Owner.LocalPosition.Y);
    }

    [Fact]
    public void A_label_that_stays_holds_still_and_a_later_one_that_moves_sooner_stacks_above_it()
    {
        _hud.Add("stay", Color.white, 2);
        _t.World.RunFor(1f);
        _hud.Add("toast", Color.white, 0);
        // After one second the first label still has one second to stay, while the new one moves
        // at once. The one that moves sooner goes to the front of Shown although it was added
        // later.
        Assert.Equal("toast", _hud.Shown[0].label!.Text);
        // This reaches 1.9 seconds, just short of the two-second stay, so offset and alpha must
        // still be untouched.
        _t.World.RunFor(0.9f);
        var stay = Entry("stay");
        Assert.Equal(0, stay.offset);
        Assert.Equal(1, stay.group!.Alpha);
        Assert.True(Entry("toast").label!.Owner.LocalPosition.Y > stay.label!.Owner.LocalPosition.Y);
        // At 3.9 seconds the label has been moving for 1.9, long enough to rise and fade but short
        // of the three seconds after which a label is removed.
        _t.World.RunFor(2f);
        Assert.True(stay.offset > 0 && stay.group.Alpha < 1);
    }

    [Fact]
    public void Labels_are_pooled_after_their_curves_end_and_reused_with_their_last_colour()
    {
        _hud.Add("x", Color.red, 0);
        // A new label is transparent until its first update. The zero-length frame that follows
        // applies the curves at time zero, which gives the minimum scale without moving the clock.
        Assert.Equal(0, _hud.Shown[0].group!.Alpha);
        _t.World.Frame(0);
        Assert.Equal(HUDPrefab.MinScale, _hud.Shown[0].label!.Owner.LocalScale.X, 4);
        var start = _t.World.Clock.Time;
        var deletedAt = 0.0;
        // The 200-frame cap ends the loop even if the label is never removed; deletedAt then stays
        // 0 and the range check fails.
        for (var i = 0; i < 200 && deletedAt == 0; i++)
        {
            _t.Frame();
            if (_hud.Shown.Count == 0) deletedAt = _t.World.Clock.Time - start;
        }
        Assert.InRange(deletedAt, 3.0, 3.0 + 1.5 / 30);
        Assert.Single(_hud.Pooled);
        Assert.False(_hud.isVisible);
        // This overload passes no colour, so the pooled label keeps the red of its earlier use.
        // Counter staying at 1 shows that no second label was cloned.
        _hud.Add("again", 0);
        Assert.Equal(1, _hud.Counter);
        Assert.Equal(Color.red, _hud.Shown[0].label!.Color);
    }

    [Fact]
    public void A_label_destroyed_from_outside_is_dropped_and_never_reused()
    {
        _hud.Add("a", Color.white, 0);
        _t.Frame();
        SceneObject.Destroy(_hud.Shown[0].label!.Owner);
        _t.World.RunFor(0.5f);
        Assert.Empty(_hud.Shown);
        _hud.Add("b", Color.white, 0);
        _t.Frame();
        Assert.True(Entry("b").label!.Alive);
        Assert.DoesNotContain(_t.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The line heights are 20 + 4.5 = 24.5 and 20 + 5.5 = 25.5. Rounding half to even gives 24 and
    /// 26; rounding half away from zero would give 25 in the first case.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 24)]
    [InlineData(5.5f, 26)]
    public void Line_heights_round_half_to_even(float space, float room)
    {
        _hud.prefab!.FontSize = 20;
        _hud.space = space;
        // The stays of 10 and 5 seconds outlast the half-second run, so neither label has an
        // offset yet. The second moves sooner and stands above the first, so its y is exactly one
        // line height.
        _hud.Add("a", Color.white, 10);
        _hud.Add("b", Color.white, 5);
        _t.World.RunFor(0.5f);
        Assert.Equal(room, Entry("b").label!.Owner.LocalPosition.Y);
    }

    [Fact]
    public void A_disabled_stack_takes_nothing_and_hides_its_labels()
    {
        _hud.Add("a", Color.white, 0);
        _hud.Enabled = false;
        _hud.Add("b", Color.white, 0);
        Assert.Single(_hud.Shown);
        Assert.False(_hud.Shown[0].label!.Enabled);
        Assert.Equal(Vector3.Zero, _hud.Shown[0].label!.Owner.LocalPosition);
    }
}
