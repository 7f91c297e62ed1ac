/*
 * Checks how presses, moves and lifts become select, down, drag, up and click events, and which
 * object under a point receives them. Most tests call UiPointer directly; the last feeds the
 * world's input and lets _t.Frame carry it to the pointer. The All component writes each event it
 * receives into one list, so a single comparison covers both which events came and their order.
 * Widgets are 100 units square and, at offset 0, centred on the screen point (640, 360), so x from
 * 590 to 690 lies inside.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class PointerTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Entries are bare names except for two: a click adds its position, and a drag adds the
    /// horizontal step since the previous move.
    /// </summary>
    private sealed class All : Component, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver,
        IBeginDragReceiver, IDragReceiver, IEndDragReceiver, ISelectReceiver
    {
        public readonly List<string> Seen = new();
        public void OnPointerDown(PointerData d) => Seen.Add("down");
        public void OnPointerUp(PointerData d) => Seen.Add("up");
        public void OnPointerClick(PointerData d) => Seen.Add($"click@{d.Position.X},{d.Position.Y}");
        public void OnBeginDrag(PointerData d) => Seen.Add("begin");
        public void OnDrag(PointerData d) => Seen.Add($"drag{d.Delta.X}");
        public void OnEndDrag(PointerData d) => Seen.Add("end");
        public void OnSelect(UiEventData d) => Seen.Add("select");
    }

    private UiPointer Pointer => UiSystem.Of(_t.World).Pointer;

    /// <summary>
    /// The image is what raycasts hit. Widgets made later at the same place lie on top of earlier
    /// ones, which the covering tests use.
    /// </summary>
    private static SceneObject Widget(SceneObject? parent = null, float x = 0)
    {
        var o = SceneObject.Create("w", parent);
        var r = o.AddComponent<UiRect>();
        r.Size = new Vector2(100, 100);
        r.AnchoredPosition = new Vector2(x, 0);
        o.AddComponent<UiImage>();
        return o;
    }

    [Fact]
    public void A_click_goes_down_selects_goes_up_and_clicks_at_the_widget_centre()
    {
        var w = Widget();
        var r = w.AddComponent<All>();
        Assert.True(Pointer.Click(w));
        Assert.Equal(new[] { "select", "down", "up", "click@640,360" }, r.Seen);
        Assert.Equal(w, Pointer.Selected);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_moves_ends_and_cancels_the_click()
    {
        var w = Widget();
        var r = w.AddComponent<All>();
        Pointer.Press(w);
        // Five units from the press is still within the threshold, so this move records nothing.
        Pointer.Move(new Vector2(645, 360));
        // Twenty units from the press starts the drag. Its first step is 15, counted from the last
        // move at 645 and not from the press at 640.
        Pointer.Move(new Vector2(660, 360));
        Pointer.Move(new Vector2(670, 360));
        Pointer.Release();
        Assert.Equal(new[] { "select", "down", "begin", "drag15", "drag10", "up", "end" }, r.Seen);
    }

    [Fact]
    public void Events_go_to_the_nearest_receiver_upward_and_never_to_inactive_widgets()
    {
        var parent = Widget();
        var r = parent.AddComponent<All>();
        // Has an image but no receiver, so it is hit and the events climb to the parent.
        var child = Widget(parent);
        Assert.True(Pointer.Click(child));
        Assert.Contains("click@640,360", r.Seen);
        r.Seen.Clear();
        // Hiding the parent takes the child out too, so the click on the child reports false.
        parent.SetActive(false);
        Assert.False(Pointer.Click(child));
        Assert.Empty(r.Seen);
    }

    [Fact]
    public void Lifting_over_another_object_does_not_click_lifting_over_a_part_of_the_pressed_one_does()
    {
        var a = Widget();
        var ra = a.AddComponent<All>();
        // Spans 630 to 730 and has no receiver of its own, so what lands on it goes up to a.
        var badge = Widget(a, x: 40);
        var b = Widget(x: 300);
        b.AddComponent<All>();
        Pointer.Press(a);
        // The lift lands at x 940, on b, so the press and the lift have different receivers.
        Pointer.Release(b.Rect().ScreenCenter());
        Assert.DoesNotContain(ra.Seen, s => s.StartsWith("click", StringComparison.Ordinal));
        Pointer.Press(a);
        // The lift is 40 units from the press but is given to Release without a Move, and it still
        // counts as a click.
        Pointer.Release(badge.Rect().ScreenCenter());
        Assert.Contains("click@680,360", ra.Seen);
    }

    [Fact]
    public void The_topmost_raycast_target_under_the_point_takes_the_pointer()
    {
        var centre = new Vector2(640, 360);
        var bottom = Widget();
        var top = Widget();
        var image = top.GetComponent<UiImage>()!;
        Assert.Same(top, Pointer.Raycast(centre));
        // Half the width is 50, so 51 to the right is just outside.
        Assert.Null(Pointer.Raycast(centre + new Vector2(51, 0)));

        // From here each step takes the top widget out of hit-testing in one way and restores it
        // before the next, so each result has a single cause.
        image.RaycastTarget = false;
        Assert.Same(bottom, Pointer.Raycast(centre));
        image.RaycastTarget = true;
        var group = top.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Same(bottom, Pointer.Raycast(centre));
        // BlocksRaycasts is still false, but a disabled group has no say, so the top widget is hit
        // again.
        group.Enabled = false;
        Assert.Same(top, Pointer.Raycast(centre));
        image.Enabled = false;
        Assert.Same(bottom, Pointer.Raycast(centre));
        image.Enabled = true;
        top.SetActive(false);
        Assert.Same(bottom, Pointer.Raycast(centre));
        top.SetActive(true);

        var child = Widget(top);
        var bare = SceneObject.Create("bare", child);
        // A rectangle without an image is not hit: this one reaches 200 to each side, yet 150 to
        // the right finds nothing.
        bare.AddComponent<UiRect>().Size = new Vector2(400, 400);
        Assert.Same(child, Pointer.Raycast(centre));
        Assert.Null(Pointer.Raycast(centre + new Vector2(150, 0)));
        // Doubling the parent's scale stretches the child's half width from 50 to 100, hence a hit
        // at 99 and a miss at 101.
        top.LocalScale = new Vector3(2, 2, 1);
        Assert.Same(child, Pointer.Raycast(centre + new Vector2(99, 0)));
        Assert.Null(Pointer.Raycast(centre + new Vector2(101, 0)));
    }

    [Fact]
    public void A_covered_widget_gets_nothing_the_cover_takes_the_press()
    {
        var covered = Widget();
        var hidden = covered.AddComponent<All>();
        var cover = Widget();
        var veil = cover.AddComponent<All>();
        // Click aims at the widget's centre and reports whether that widget got it. Here it
        // returns false, although the cover receives the whole sequence.
        Assert.False(Pointer.Click(covered));
        Assert.Empty(hidden.Seen);
        Assert.Equal(new[] { "select", "down", "up", "click@640,360" }, veil.Seen);
        cover.GetComponent<UiImage>()!.RaycastTarget = false;
        Assert.True(Pointer.Click(covered));
        Assert.Contains("click@640,360", hidden.Seen);
    }

    [Fact]
    public void A_selectable_that_is_not_interactable_takes_no_click_and_no_selection_on_its_object()
    {
        var panel = Widget();
        var w = Widget(panel);
        var b = w.AddComponent<PushButton>();
        var r = w.AddComponent<All>();
        b.Interactable = false;
        // Click still returns true, because the press reaches the object; only the selection and
        // the click are withheld.
        Assert.True(Pointer.Click(w));
        var group = panel.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // The button's own flag goes back on, so the group on the panel above is now the only
        // thing holding it back.
        b.Interactable = true;
        Assert.True(Pointer.Click(w));
        Assert.Equal(new[] { "down", "up", "down", "up" }, r.Seen);
        Assert.Null(Pointer.Selected);
        group.Interactable = true;
        Pointer.Click(w);
        // Skips the down and up pairs of the two refused clicks.
        Assert.Equal(new[] { "select", "down", "up", "click@640,360" }, r.Seen.Skip(4));
    }

    [Fact]
    public void A_switch_group_tells_every_switch_on_each_switch()
    {
        var g = SceneObject.Create("g").AddComponent<SwitchGroup>();
        var events = new List<string>();
        var switches = Enumerable.Range(0, 3).Select(i =>
        {
            var s = Widget(g.Owner, x: 120 * i).AddComponent<Switch>();
            s.Group = g;
            // The handler is attached after this call, but handlers of switches made earlier hear
            // it, so the list is cleared before the real check. ToArray runs the whole loop before
            // that.
            g.SwitchOn(s);
            s.Changed += on => events.Add($"{i}:{on}");
            return s;
        }).ToArray();
        events.Clear();
        Pointer.Click(switches[1].Owner);
        // Switch 0 was already off and is told again: the group reports to each switch, not only
        // to those that changed.
        Assert.Equal(new[] { "0:False", "1:True", "2:False" }, events);
        events.Clear();
        // Clicking the switch that is already on neither turns it off nor raises an event.
        Pointer.Click(switches[1].Owner);
        Assert.Empty(events);
        Assert.Equal(switches[1], g.Current);
    }

    [Fact]
    public void A_push_button_clicks_only_while_interactable()
    {
        var b = Widget().AddComponent<PushButton>();
        var clicks = 0;
        b.Clicked += () => clicks++;
        Pointer.Click(b.Owner);
        b.Interactable = false;
        Pointer.Click(b.Owner);
        // Turned back on before the group is added, so that the third click tests the group alone.
        b.Interactable = true;
        b.Owner.AddComponent<CanvasGroup>().Interactable = false;
        Pointer.Click(b.Owner);
        Assert.Equal(1, clicks);
    }

    /// <summary>Hides its object when the pointer goes down on it.</summary>
    private sealed class HideOnDown : Component, IPointerDownReceiver
    {
        public void OnPointerDown(PointerData d) => Owner.SetActive(false);
    }

    [Fact]
    public void The_mouse_and_touches_reach_the_pointer_before_the_frames_updates_a_tap_clicking_as_it_lifts()
    {
        var w = Widget();
        var r = w.AddComponent<All>();
        var input = _t.World.Input;
        var centre = new Vector2(640, 360);

        // A tap is spread over two frames: the first delivers the press, the second the lift and
        // the click.
        input.Tap(centre);
        _t.Frame();
        Assert.Equal(new[] { "select", "down" }, r.Seen);
        Assert.True(input.IsPointerOverUi());
        _t.Frame();
        Assert.Equal(new[] { "select", "down", "up", "click@640,360" }, r.Seen);

        // A finger drags; a second finger meanwhile is only hit-tested; a cancelled finger lifts without a click.
        r.Seen.Clear();
        // The widget is still selected from the tap, so no "select" comes with this press or the
        // next ones.
        input.BeginTouch(3, centre);
        _t.Frame();
        input.BeginTouch(4, centre + new Vector2(20, 0));
        // Thirty units passes the drag threshold in a single move, giving "begin" and "drag30" in
        // the same frame.
        input.MoveTouch(3, centre + new Vector2(30, 0));
        _t.Frame();
        Assert.True(input.IsPointerOverUi(4));
        // Both fingers lift in one frame, but the only "up" and "end" belong to finger 3.
        input.EndTouch(4);
        input.EndTouch(3);
        _t.Frame();
        Assert.Equal(new[] { "down", "begin", "drag30", "up", "end" }, r.Seen);
        r.Seen.Clear();
        input.BeginTouch(5, centre);
        _t.Frame();
        input.EndTouch(5, canceled: true);
        _t.Frame();
        Assert.Equal(new[] { "down", "up" }, r.Seen);

        // A press keeps its answer for its frame, though what it pressed is gone by the frame's updates.
        w.AddComponent<HideOnDown>();
        input.Tap(centre);
        _t.Frame();
        Assert.False(w.ActiveSelf);
        Assert.True(input.IsPointerOverUi());
        // A new raycast looks at the scene as it is now and finds nothing, while IsPointerOverUi
        // still answers for the press.
        Assert.Null(Pointer.Raycast(centre));
    }
}
