/*
 * Tests the guide overlay UIMask, which leads a player through a chain of button presses.
 * GuideStart picks a row by main task, AddGuide registers the button for the current step,
 * ShowGuide puts up the finger, tip and four-sided veil, and RemoveGuide moves on to the next row.
 * The operations are static and act on the screen, so the fixture sets the row and task sources
 * and opens the mask before a test uses them. A second class runs the same operations with no mask
 * present or opened.
 */
using System.Numerics;
using Engine;
using KelFramework;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class MaskTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly UiDriver _ui;
    private readonly UIMask _mask;
    /// <summary>
    /// Rows 1 and 5 both match main task 7, and the tests expect row 1. Its chain goes on to row 2,
    /// whose next id 40 has no row and so ends it. Row 3 starts from task 8 and ends with next id
    /// 0.
    /// </summary>
    private readonly List<GuideTemplate> _rows = new()
    {
        new GuideTemplate { ID = 1, condition = 0, intParam = 7, haveText = 1, Description = "点这里", ButtonType = 12, btnTypeIntParam = 0, nextGuideId = 2 },
        new GuideTemplate { ID = 5, condition = 0, intParam = 7, ButtonType = 99 },
        new GuideTemplate { ID = 2, condition = 1, haveText = 0, ButtonType = 3, btnTypeIntParam = 8, nextGuideId = 40 },
        new GuideTemplate { ID = 3, condition = 0, intParam = 8, ButtonType = 1, nextGuideId = 0 },
    };
    /// <summary>
    /// The lambda given to UIMask reads this field on each call, so a test can change the task, or
    /// set null for none, after the set-up.
    /// </summary>
    private int? _mainTask = 7;

    public MaskTests()
    {
        // UI positions count from the screen's centre, so this size puts the edges at 360 and 640
        // units from it. The geometry checks below depend on that.
        _t.App.ScreenWidth = 720;
        _t.App.ScreenHeight = 1280;
        UIMask.GuideRows = () => _rows;
        UIMask.MainTaskId = _ => _mainTask;
        _ui = new UiDriver(_t);
        _mask = _ui.Open<UIMask>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Makes a bare rectangle centred at x = 0 and the given y, with no click handler; enough for
    /// steps that the tests finish by calling RemoveGuide.
    /// </summary>
    private UiRect Button(float y, float w = 100, float h = 60)
        => _ui.Manager.Owner.Node("btn", w, h, 0, y).Rect();

    [Fact]
    public void A_chain_runs_from_its_main_task_through_its_buttons_to_its_end()
    {
        UIMask.GuideStart();
        Assert.Equal(1, _mask.Current!.ID);
        var shop = Button(-300);
        // The last argument false registers the button without showing anything, so the finger
        // waits for ShowGuide. Passing true does both at once.
        UIMask.AddGuide(shop, 12, 0, false);
        Assert.False(_mask.Finger!.ActiveSelf);
        UIMask.ShowGuide();
        Assert.True(_mask.Finger.ActiveSelf);
        Assert.All(_mask.Panels, p => Assert.True(p!.Owner.ActiveSelf));
        Assert.False(_mask.CanShow);
        // Showing uses up the registration: CanShow is now false, so a second ShowGuide must not
        // bring back a finger that was switched off.
        _mask.Finger.SetActive(false);
        UIMask.ShowGuide();
        Assert.False(_mask.Finger.ActiveSelf);

        // Both numbers must match the current step. Type 12 with parameter 1 is ignored because
        // row 1 has 0; the next call matches and advances to row 2.
        UIMask.RemoveGuide(12, 1);
        Assert.Equal(1, _mask.Current.ID);
        UIMask.RemoveGuide(12, 0);
        Assert.Equal(2, _mask.Current!.ID);
        Assert.All(_mask.Panels, p => Assert.False(p!.Owner.ActiveSelf));

        var npc = Button(100);
        UIMask.AddGuide(npc, 3, 8, true);
        Assert.True(_mask.Finger.ActiveSelf);
        // Row 2 has haveText 0, so the finger appears without a tip.
        Assert.False(_mask.Tip!.Owner.ActiveSelf);
        UIMask.RemoveGuide(3, 8);
        Assert.Null(_mask.Current);

        _mainTask = 8;
        UIMask.GuideStart();
        Assert.Equal(3, _mask.Current!.ID);
        UIMask.RemoveGuide(1, 0);
        Assert.Null(_mask.Current);
    }

    [Fact]
    public void Starting_while_a_step_is_current_keeps_it_and_reopening_clears_it()
    {
        UIMask.GuideStart();
        _mainTask = 8;
        // The task is now 8, which would select row 3, but a step in progress is not replaced.
        // Only reopening the window clears it.
        UIMask.GuideStart();
        Assert.Equal(1, _mask.Current!.ID);
        _mask.OpenWindow(null);
        Assert.Null(_mask.Current);
        _mainTask = null;
        UIMask.GuideStart();
        Assert.Null(_mask.Current);
    }

    /// <summary>
    /// The sign of the button's y decides the side, and exactly 0 counts as high.
    /// </summary>
    [Theory]
    [InlineData(-10f, true)]
    [InlineData(0f, false)]
    public void The_tip_goes_above_a_low_button_and_below_a_high_one(float y, bool above)
    {
        UIMask.GuideStart();
        var btn = Button(y);
        UIMask.AddGuide(btn, 12, 0, true);
        var tip = _mask.Tip!;
        Assert.True(tip.Owner.ActiveSelf);
        Assert.Equal("点这里", _mask.TipText!.Text);
        // The first 30 is half the button's height. For y = -10 the tip lands at -10 + 30 + 60 +
        // 50 = 130, and for y = 0 at -(30 + 60 + 150) = -240.
        var expected = above ? y + 30 + 60 + 50 : y - (30 + 60 + 150);
        Assert.Equal(expected, tip.Position.Y, 3);
        Assert.Equal(0, tip.Position.X);
    }

    [Fact]
    public void The_finger_points_at_the_centre_of_the_button_s_bounds_and_the_veil_leaves_a_hole_over_them()
    {
        UIMask.GuideStart();
        var btn = Button(-300);
        // The badge reaches from x = 50 to 70, past the button's right edge at 50. The bounds
        // become -50 to 70, so their centre moves to x = 10 while y stays at -300.
        btn.Owner.Node("badge", 20, 20, 60, 0);
        UIMask.AddGuide(btn, 12, 0, true);
        Assert.Equal(new Vector3(10, -300, 0), _mask.Finger!.Position);
        var top = _mask.Panels[0]!;
        var right = _mask.Panels[1]!;
        // The top panel starts at the upper edge of the bounds, -300 + 30 = -270, and the right
        // panel at their right edge, 70. The latter is 360 - 70 + 1 = 291 wide, one unit more than
        // the distance to the screen edge.
        Assert.Equal(new Vector2(10, -270), top.AnchoredPosition);
        Assert.Equal(new Vector2(70, 0), right.AnchoredPosition);
        Assert.Equal(new Vector2(360 - 70 + 1, 1280), right.Size);
    }

    [Fact]
    public void The_veil_stops_presses_outside_its_hole_and_a_press_in_the_hole_reaches_the_button()
    {
        var clicks = new List<string>();
        UiRect Pressable(string name, float y)
        {
            // A screen's button: drawn below the overlay.
            var o = _ui.Manager.Owner.Button(name, "", 100, 60, 0, y).Id(1);
            o.SetAsFirstSibling();
            o.GetComponent<UIElement>()!.OnClick.OnPointerClickEvent += _ => clicks.Add(name);
            return o.Rect();
        }
        var shop = Pressable("shop", -300);
        var other = Pressable("other", 300);
        UIMask.GuideStart();
        UIMask.AddGuide(shop, 12, 0, true);

        // The driver's Click throws and names the panel in the way, whereas the pointer's Click on
        // the same object just returns false.
        var refused = Assert.Throws<InvalidOperationException>(() => _ui.Click(other.Owner));
        Assert.Contains("covered by UIRoot/UIMask/masks/top", refused.Message, StringComparison.Ordinal);
        Assert.False(_ui.Pointer.Click(other.Owner));
        // Screen coordinates start at a corner, so half the screen size is added to the button's
        // position: (0, -300) becomes (360, 340).
        var centre = new Vector2(360, 640 - 300);
        // The hole matches the 100 by 60 button, so its edges lie 50 and 30 from the centre. The
        // offsets test two units inside and two outside on all four sides.
        foreach (var (offset, reaches) in new[]
                 {
                     (new Vector2(0, 28), true), (new Vector2(0, 32), false), (new Vector2(0, -28), true), (new Vector2(0, -32), false),
                     (new Vector2(48, 0), true), (new Vector2(52, 0), false), (new Vector2(-48, 0), true), (new Vector2(-52, 0), false),
                 })
        {
            clicks.Clear();
            // The click lands on something even outside the hole, because the veil takes it; only
            // the list of clicks tells whether the button was reached.
            Assert.True(_ui.Pointer.Click(centre + offset));
            Assert.Equal(reaches ? new[] { "shop" } : Array.Empty<string>(), clicks);
        }
        clicks.Clear();
        _ui.Click(shop.Owner);
        Assert.Equal(new[] { "shop" }, clicks);

        UIMask.RemoveGuide(12, 0);
        _ui.Click(other.Owner);
        Assert.Equal(new[] { "shop", "other" }, clicks);
    }

    [Fact]
    public void A_destroyed_button_is_not_shown_and_unmatched_pairs_register_nothing()
    {
        UIMask.GuideStart();
        // The current step expects parameter 0, so the pair (12, 5) registers nothing, even with
        // the show flag set.
        UIMask.AddGuide(Button(0), 12, 5, true);
        Assert.False(_mask.CanShow);
        var btn = Button(0);
        UIMask.AddGuide(btn, 12, 0, false);
        // The button dies between being registered and being shown, so ShowGuide has to check that
        // it is still alive.
        SceneObject.DestroyImmediate(btn.Owner);
        UIMask.ShowGuide();
        Assert.False(_mask.Finger!.ActiveSelf);
    }

    [Fact]
    public void The_tracing_hint_hides_only_for_the_character_it_shows()
    {
        // With no current step the hint stays hidden. Once shown for 9, a hide request for 7 is
        // ignored and only one for 9 takes effect.
        UIMask.ShowTracing(true, 9);
        Assert.False(_mask.Tracing!.ActiveSelf);
        UIMask.GuideStart();
        UIMask.ShowTracing(true, 9);
        UIMask.ShowTracing(false, 7);
        Assert.True(_mask.Tracing.ActiveSelf);
        UIMask.ShowTracing(false, 9);
        Assert.False(_mask.Tracing.ActiveSelf);
    }

    [Fact]
    public void Closing_the_guide_switches_the_overlay_off_until_it_is_opened_again_and_hiding_all_keeps_it()
    {
        // HideAll passes over the overlay, while CloseGuide deactivates its whole object until
        // OpenWindow is called.
        _ui.Manager.HideAll();
        Assert.True(_mask.Owner.ActiveSelf);
        UIMask.CloseGuide();
        Assert.False(_mask.Owner.ActiveSelf);
        _mask.OpenWindow(null);
        Assert.True(_mask.Owner.ActiveSelf);
    }
}

[Collection(Collections.World)]
public class MaskBeforeOpeningTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Every_static_operation_is_safe_before_the_mask_exists_or_opens()
    {
        void All()
        {
            UIMask.GuideStart();
            UIMask.AddGuide(null, 1, 0, true);
            UIMask.ShowGuide();
            UIMask.RemoveGuide(1, 0);
            UIMask.ShowTracing(true, 1);
            UIMask.CloseGuide();
        }
        // The first round runs with no UI at all, the second after the driver has built the UI but
        // before the mask is opened. Neither may throw or log an error, even with a null button.
        All();
        var ui = new UiDriver(_t);
        All();
        Assert.Null(ui.Screen<UIMask>().Current);
        Assert.DoesNotContain(_t.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
