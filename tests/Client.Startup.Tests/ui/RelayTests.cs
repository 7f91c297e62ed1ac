/*
 * Tests how pointer input reaches the relay components on a widget: long press, drag, press, click
 * and select. A single 100 by 100 button is built in a fresh TestWorld, a relay is attached, its
 * events are collected in a list, and the UiDriver plays the player's hand. The last theory turns
 * this round and checks that the driver itself refuses a widget a player could not use, so that
 * passing tests elsewhere mean the widget was reachable.
 */
using System.Numerics;
using Engine;
using KelFramework;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class RelayTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly UiDriver _ui;
    private readonly SceneObject _btn;

    /// <summary>
    /// The image is needed as well as the rect: with its RaycastTarget switched off, the driver
    /// reports that the button takes no pointer.
    /// </summary>
    public RelayTests()
    {
        _ui = new UiDriver(_t);
        _btn = SceneObject.Create("btn").With<UiRect>(r => r.Size = new Vector2(100, 100)).With<UiImage>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// At 30 frames a second the 12 to 13 frames allowed below put the threshold at about 0.4 s. A
    /// press of 0.36 s therefore raises nothing, not even a release, while a longer one gives one
    /// true and, on letting go, one false.
    /// </summary>
    [Fact]
    public void A_long_press_fires_once_at_its_time_and_reports_the_release_a_short_one_raises_nothing()
    {
        var lp = _btn.AddComponent<UGUIEventLongPress>();
        var seen = new List<(bool Down, int Frame)>();
        lp.OnPointerPressEvent += (_, down) => seen.Add((down, _t.World.Clock.FrameCount));
        _ui.Press(_btn, 0.36f);
        Assert.Empty(seen);
        _ui.Down(_btn);
        var start = _t.World.Clock.FrameCount;
        _ui.Step(1);
        _ui.Up();
        Assert.Equal(2, seen.Count);
        Assert.True(seen[0].Down);
        Assert.InRange(seen[0].Frame - start, 12, 13);
        Assert.False(seen[1].Down);
        _ui.Press(_btn, 0.5f);
        Assert.Equal(4, seen.Count);
    }

    /// <summary>
    /// The hold is broken at 0.2 s. Showing the button again with the pointer still down must not
    /// resume it, though another full second passes before the release.
    /// </summary>
    [Fact]
    public void A_long_press_interrupted_by_hiding_neither_fires_nor_reports_a_release()
    {
        var lp = _btn.AddComponent<UGUIEventLongPress>();
        var seen = 0;
        lp.OnPointerPressEvent += (_, _) => seen++;
        _ui.Down(_btn);
        _ui.Step(0.2f);
        _btn.SetActive(false);
        _btn.SetActive(true);
        _ui.Step(1);
        _ui.Up();
        Assert.Equal(0, seen);
    }

    [Fact]
    public void A_drag_reports_every_movement_and_one_end()
    {
        var drag = _btn.AddComponent<UGUIEventDrag>();
        var seen = new List<bool>();
        drag.OnPointerDragEvent += (_, moving) => seen.Add(moving);
        _ui.Drag(_btn, new Vector2(0, 90), moves: 3);
        Assert.Equal(new[] { true, true, true, false }, seen);
    }

    /// <summary>
    /// The same handler is added twice and so runs twice per click; removing it once leaves one
    /// call. Select comes only with the first click, as the button is still selected at the second.
    /// </summary>
    [Fact]
    public void Press_click_and_select_relays_pass_on_their_events_to_each_subscription()
    {
        var el = _btn.Id(100).GetComponent<UIElement>()!;
        var press = _btn.AddComponent<UGUIEventPress>();
        var seen = new List<string>();
        void OnClick(PointerData d) => seen.Add("click");
        el.OnClick.OnPointerClickEvent += OnClick;
        el.OnClick.OnPointerClickEvent += OnClick;
        el.OnSelect.OnSelectEvent += _ => seen.Add("select");
        press.OnPointerPressEvent += (_, down) => seen.Add(down ? "down" : "up");
        _ui.Click(_btn);
        Assert.Equal(new[] { "select", "down", "up", "click", "click" }, seen);
        seen.Clear();
        el.OnClick.OnPointerClickEvent -= OnClick;
        _ui.Click(_btn);
        Assert.Equal(new[] { "down", "up", "click" }, seen);
        // The relay must be one and the same object on each read, otherwise a handler added
        // through one read could not be removed through another.
        Assert.Same(el.OnClick, el.OnClick);
    }

    /// <summary>
    /// Each row holds a label, a change that puts the button out of reach, and the start of the
    /// expected message. The changes run on the button of the test at hand, not when the table is
    /// made. In the last row the text is the target and its disabled parent the cause.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, string> Unreachable => new()
    {
        { "inactive", b => b.SetActive(false), "btn is not active in the hierarchy" },
        { "missing", SceneObject.DestroyImmediate, "btn is missing" },
        { "covered", b => SceneObject.Create("cover").With<UiRect>(r => r.Size = new Vector2(20, 20)).With<UiImage>(), "btn is covered by cover" },
        { "drawn nowhere", b => b.GetComponent<UiImage>()!.RaycastTarget = false, "btn takes no pointer" },
        { "disabled", b => b.AddComponent<PushButton>().Interactable = false, "btn is not interactable" },
        { "inside a disabled button", b => b.Node("label", 100, 100).With<UiText>().Parent!.AddComponent<PushButton>().Interactable = false, "label is not interactable (btn is disabled)" },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void The_driver_refuses_widgets_a_player_cannot_reach_and_says_why(string what, Action<SceneObject> arrange, string message)
    {
        var hits = 0;
        // Subscribed before arrange runs, because one of the rows destroys the button.
        _btn.Id(1).GetComponent<UIElement>()!.OnClick.OnPointerClickEvent += _ => hits++;
        arrange(_btn);
        // A destroyed button is passed on as it is, without searching its children; otherwise the
        // label is the target where a row has added one.
        var target = _btn.Alive ? _btn.FindDeep("label") ?? _btn : _btn;
        var e = Assert.Throws<InvalidOperationException>(() => _ui.Click(target));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        // Pressing and dragging must be refused like clicking, and a refused press must not leave
        // the pointer down.
        Assert.Throws<InvalidOperationException>(() => _ui.Down(target));
        Assert.Throws<InvalidOperationException>(() => _ui.Drag(target, new Vector2(0, 50)));
        Assert.Equal(0, hits);
        Assert.False(_ui.Pointer.IsDown, what);
    }
}
