using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class PointerTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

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
        Pointer.Move(new Vector2(645, 360));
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
        var child = Widget(parent);
        Assert.True(Pointer.Click(child));
        Assert.Contains("click@640,360", r.Seen);
        r.Seen.Clear();
        parent.SetActive(false);
        Assert.False(Pointer.Click(child));
        Assert.Empty(r.Seen);
    }

    [Fact]
    public void Lifting_over_another_object_does_not_click()
    {
        var a = Widget();
        var ra = a.AddComponent<All>();
        var b = Widget(x: 300);
        b.AddComponent<All>();
        Pointer.Press(a);
        Pointer.Release(b.Rect().ScreenCenter());
        Assert.DoesNotContain(ra.Seen, s => s.StartsWith("click", StringComparison.Ordinal));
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
            g.SwitchOn(s);
            s.Changed += on => events.Add($"{i}:{on}");
            return s;
        }).ToArray();
        events.Clear();
        Pointer.Click(switches[1].Owner);
        Assert.Equal(new[] { "0:False", "1:True", "2:False" }, events);
        events.Clear();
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
        b.Interactable = true;
        b.Owner.AddComponent<CanvasGroup>().Interactable = false;
        Pointer.Click(b.Owner);
        Assert.Equal(1, clicks);
    }
}
