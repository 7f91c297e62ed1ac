/*
 * Exercises the overlay screens: toasts, the waiting veil, the progress bar, the top tip, the fade
 * and the quick-load text. A test triggers a screen, moves the clock with _t.Frame or _ui.Step,
 * and then reads the widgets or the DialogProbe's record of toasts and of the veil. The probe is
 * built on the test's own TestWorld and supplies the UiDriver used for finding and clicking. Since
 * the tests move the clock themselves, delays and time-outs can be checked a few frames either
 * side of their limits.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests;

/// <summary>
/// UIToast, UIWait, Mgrs.SdkMgr and the like are static, so their state is shared by the process.
/// xUnit runs the classes of one collection one after another, which keeps two worlds from using
/// them at the same time.
/// </summary>
[Collection(Collections.World)]
public class OverlayTests : IDisposable
{
    /// <summary>
    /// Only Logout leaves a trace. The other calls do nothing, so Logouts tells exactly how often
    /// the time-out asked the channel to log out.
    /// </summary>
    private sealed class Channel : ISdk
    {
        public int Logouts;
        public void Init() { }
        public void ShowLogin() { }
        public void Logout() => Logouts++;
        public void SetRoleData(object data) { }
        public void Pay(SimpleData data) { }
        public void Login() { }
        public void Exit() { }
        public void OnInit(string msg) { }
        public void OnLogin(string msg) { }
        public void OnPay(string msg) { }
        public void OnLogout(string msg) { }
        public void OnExit(string msg) { }
        public string? GetSParam(string key) => null;
    }

    private readonly TestWorld _t = new();
    private readonly DialogProbe _probe;
    private readonly UiDriver _ui;

    /// <summary>
    /// xUnit creates a new instance for each test, and field initialisers run before this body, so
    /// the probe gets a fresh world that already exists.
    /// </summary>
    public OverlayTests()
    {
        _probe = new DialogProbe(_t);
        _ui = _probe.Driver;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Found through the toast screen on every read, so the tests hold no reference of their own to
    /// the HUD.
    /// </summary>
    private HUDPrefab Hud => _ui.Screen<UIToast>().Owner.GetComponentInChildren<HUDPrefab>()!;

    /// <summary>
    /// The probe lists the toasts as soon as they are created, with white as the default colour,
    /// while the HUD releases them later from its queue. Both views are checked.
    /// </summary>
    [Fact]
    public void Toasts_leave_the_queue_one_per_frame_and_more_than_a_fifth_of_a_second_apart()
    {
        _t.Frames(10);
        UIToast.CreateHUD("一");
        UIToast.CreateHUD("二", Color.red);
        UIToast.CreateHUD("三", Color.green);
        Assert.Equal(new[] { ("一", Color.white), ("二", Color.red), ("三", Color.green) }, _probe.Toasts);
        var shownAt = new List<double>();
        for (var i = 0; i < 40 && shownAt.Count < 3; i++)
        {
            _t.Frame();
            // At most one time is noted per frame. If two toasts came out together, the second
            // would be noted one frame later and the gap would fail the 0.2 second check below.
            if (Hud.Shown.Count > shownAt.Count) shownAt.Add(_t.World.Clock.Time);
        }
        Assert.Equal(3, shownAt.Count);
        Assert.True(shownAt[1] - shownAt[0] > 0.2 && shownAt[2] - shownAt[1] > 0.2);
        Assert.Equal(Color.red, Hud.Shown.Single(e => e.label!.Text == "二").label!.Color);
    }

    /// <summary>
    /// At 30 frames a second six frames last 6/30 = 0.2 s, which is not more than 0.2, so the
    /// seventh frame is the first allowed. The late start times matter because a float near 86400
    /// moves in steps of 1/128 s, and a gap computed from such values could come out a frame off.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(5000f)]
    [InlineData(86400f)]
    public void At_30_frames_a_second_toasts_go_every_seventh_frame_since_six_frames_are_exactly_a_fifth_of_a_second(float startAt)
    {
        _t.Frame(startAt);
        UIToast.CreateHUD("一");
        UIToast.CreateHUD("二");
        UIToast.CreateHUD("三");
        var shownAt = new List<int>();
        for (var i = 0; i < 40 && shownAt.Count < 3; i++)
        {
            _t.Frame();
            if (Hud.Shown.Count > shownAt.Count) shownAt.Add(_t.World.Clock.FrameCount);
        }
        Assert.Equal([7, 7], new[] { shownAt[1] - shownAt[0], shownAt[2] - shownAt[1] });
    }

    /// <summary>
    /// HideAll must leave these four overlays active, while an ordinary screen such as the message
    /// box is closed.
    /// </summary>
    [Fact]
    public void The_toast_screen_stays_active_when_every_screen_is_hidden()
    {
        _ui.Manager.HideAll();
        Assert.True(_ui.Screen<UIToast>().Owner.ActiveSelf);
        Assert.True(_ui.Screen<UITopTip>().Owner.ActiveSelf);
        Assert.True(_ui.Screen<UIWait>().Owner.ActiveSelf);
        Assert.True(_ui.Screen<UIMask>().Owner.ActiveSelf);
        Assert.False(_ui.Screen<UIMessageBox>().Owner.ActiveSelf);
    }

    /// <summary>
    /// The veil and its text have separate timers: the veil is up at once, the text only after 0.4
    /// s. The short time-out then logs out, lowers the veil and raises a red toast.
    /// </summary>
    [Fact]
    public void The_waiting_veil_shows_at_once_its_text_after_the_delay_and_the_time_out_logs_out()
    {
        var channel = new Channel();
        Mgrs.SdkMgr.SetSdk(channel);
        var wait = _ui.Screen<UIWait>();
        UIWait.ShowWait(true, UIWait.ETimeOutType.Short, "连接中");
        Assert.True(_probe.WaitShown);
        Assert.False(wait.Anim!.Owner.ActiveSelf);
        _ui.Step(0.4f);
        Assert.False(wait.Anim.Owner.ActiveSelf);
        _t.Frame();
        Assert.True(wait.Anim.Owner.ActiveInHierarchy);
        Assert.Equal("连接中.", UiDriver.Text(wait.Anim.Owner));
        // Elapsed so far is 0.4 s plus one frame. Adding 14.4 gives about 14.83 s, still short of
        // 15; the further 0.2 s below passes it.
        _ui.Step(14.4f);
        Assert.Equal(0, channel.Logouts);
        _ui.Step(0.2f);
        Assert.Equal(1, channel.Logouts);
        Assert.False(_probe.WaitShown);
        Assert.Equal(("服务器错误或连接异常，请重新登录", Color.red), _probe.Toasts[^1]);
    }

    /// <summary>
    /// Two waits of 10 s add up to 20 s, past the 15 s limit, so the absence of a logout shows that
    /// the second call restarted the count. The last 20 s show that hiding ended it.
    /// </summary>
    [Fact]
    public void Hiding_the_wait_cancels_the_time_out_and_showing_again_restarts_it()
    {
        var channel = new Channel();
        Mgrs.SdkMgr.SetSdk(channel);
        UIWait.ShowWait(true, UIWait.ETimeOutType.Short, "连接中");
        _ui.Step(10);
        UIWait.ShowWait(true, UIWait.ETimeOutType.Short, "连接中");
        _ui.Step(10);
        UIWait.ShowWait(false, UIWait.ETimeOutType.Short, "");
        _ui.Step(20);
        Assert.Equal(0, channel.Logouts);
        Assert.Empty(_probe.Toasts);
    }

    /// <summary>
    /// The message box is shown first and the veil raised over it, so the button exists and is
    /// active but cannot be reached by the pointer.
    /// </summary>
    [Fact]
    public void The_raised_veil_stops_a_press_on_a_message_box_button_until_it_hides()
    {
        var ran = 0;
        UIMessageBox.Show("提示", "内容", () => ran++, "确定");
        UIWait.ShowWait(true, UIWait.ETimeOutType.Short, "连接中");
        _ui.Step(0.5f);
        var ok = UiDriver.Find(_ui.Screen<UIMessageBox>(), "btn_mid");

        Assert.False(_ui.Pointer.Click(ok));
        // Pointer.Click reports the refusal by returning false, whereas the probe throws and names
        // the covering widget. Neither may run the button's action or close the box.
        var refused = Assert.Throws<InvalidOperationException>(() => _probe.Press("确定"));
        Assert.Contains("covered by UIRoot/UIWait/veil", refused.Message, StringComparison.Ordinal);
        Assert.Equal(0, ran);
        Assert.True(UIMessageBox.IsShow());

        UIWait.ShowWait(false, UIWait.ETimeOutType.Short, "");
        _probe.Press("确定");
        Assert.Equal(1, ran);
        Assert.False(UIMessageBox.IsShow());
    }

    /// <summary>
    /// No 0.4 s delay applies here: one frame is enough for the text. That frame plus 29.9 s stays
    /// just under 30, and another 0.2 s goes over.
    /// </summary>
    [Fact]
    public void The_immediate_wait_shows_its_text_on_the_first_frame_and_the_long_time_out_is_thirty_seconds()
    {
        var channel = new Channel();
        Mgrs.SdkMgr.SetSdk(channel);
        UIWait.ShowWaitImmediately(true, UIWait.ETimeOutType.Long, "连接中");
        _t.Frame();
        Assert.True(_ui.Screen<UIWait>().Anim!.Owner.ActiveInHierarchy);
        _ui.Step(29.9f);
        Assert.Equal(0, channel.Logouts);
        _ui.Step(0.2f);
        Assert.Equal(1, channel.Logouts);
    }

    /// <summary>
    /// SetSdk is not called in this test, so the time-out has to finish its own work without a
    /// channel to log out from.
    /// </summary>
    [Fact]
    public void A_time_out_without_a_channel_still_toasts_and_closes()
    {
        UIWait.ShowWaitImmediately(true, UIWait.ETimeOutType.Short, "连接中");
        _ui.Step(15.1f);
        Assert.False(_probe.WaitShown);
        Assert.Single(_probe.Toasts);
    }

    /// <summary>
    /// After 1.5 of 3 seconds the fill is about 0.5; at 3.1 s the bar has closed. The extra second
    /// at the end would reveal a callback that ran again.
    /// </summary>
    [Fact]
    public void The_progress_bar_fills_over_its_time_then_closes_and_runs_its_callback_once()
    {
        var runs = 0;
        var bar = _ui.Screen<UIProcessAction>();
        // The clip has to be in place before ShowAction, because playback is asserted straight
        // after it with no frame in between.
        PreloadSitSound();
        UIProcessAction.ShowAction("打坐中...", 3, () => runs++, "sd_sit");
        Assert.Equal("打坐中...", UiDriver.Text(_ui.Find(bar, UIProcessAction.IdText)));
        Assert.True(bar.Sound!.IsPlaying);
        Assert.True(bar.Sound.Loop);
        Assert.Equal("sd_sit", bar.Sound.Clip!.Name);
        _ui.Step(1.5f);
        Assert.InRange(bar.Fill, 0.45f, 0.55f);
        _ui.Step(1.6f);
        Assert.Equal(1, runs);
        Assert.False(bar.Owner.ActiveSelf);
        Assert.False(bar.Sound.IsPlaying);
        _ui.Step(1);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// The cancel comes at 1 s and the clock then runs to 4 s, beyond the full 3 s, so a timer left
    /// running would show up as a callback.
    /// </summary>
    [Fact]
    public void Cancelling_the_progress_bar_stops_its_sound_and_never_runs_the_callback()
    {
        var runs = 0;
        var bar = _ui.Screen<UIProcessAction>();
        PreloadSitSound();
        UIProcessAction.ShowAction("打坐中...", 3, () => runs++, "sd_sit");
        _ui.Step(1);
        _ui.Click(bar, UIProcessAction.IdCancel);
        _ui.Step(3);
        Assert.Equal(0, runs);
        Assert.False(bar.Sound!.IsPlaying);
        // A duration of zero still completes, on the next frame, and a null sound name leaves the
        // source silent. The bar also proves usable again after a cancel.
        UIProcessAction.ShowAction("x", 0, () => runs++, null);
        _t.Frame();
        Assert.Equal(1, runs);
        Assert.False(bar.Sound.IsPlaying);
    }

    private static void PreloadSitSound()
        => AssetBundleStatic.Put(StringGlobal.AssetSound, new AssetBundle("sounds",
            new[] { new KeyValuePair<string, object>("sd_sit", AudioClip.Create("sd_sit", 44100, 1, 44100)) }));

    /// <summary>
    /// Bar a is replaced at 0.5 s, so its callback is lost for good. Bar b ends within the next 1.1
    /// s and its callback opens c.
    /// </summary>
    [Fact]
    public void A_new_progress_bar_replaces_the_running_one_and_its_callback()
    {
        var ran = new List<string>();
        UIProcessAction.ShowAction("a", 1, () => ran.Add("a"), "");
        _ui.Step(0.5f);
        UIProcessAction.ShowAction("b", 1, () => { ran.Add("b"); UIProcessAction.ShowAction("c", 1, () => ran.Add("c"), ""); }, "");
        _ui.Step(1.1f);
        Assert.Equal(new[] { "b" }, ran);
        // The bar must be done with b before it runs b's callback; closing afterwards would shut
        // the c that the callback has just started.
        Assert.True(_ui.Screen<UIProcessAction>().Running);
        _ui.Step(1.1f);
        Assert.Equal(new[] { "b", "c" }, ran);
    }

    /// <summary>
    /// At 1.5 s the tip is halfway through its fade, since it holds for one second and is gone
    /// after about two. The second tip starts again from full alpha: 0.9 s is still inside the
    /// hold, and 2.1 s is past the end.
    /// </summary>
    [Fact]
    public void The_top_tip_shows_fully_for_a_second_fades_in_real_time_and_a_new_tip_restarts_it()
    {
        var tip = _ui.Screen<UITopTip>();
        UITopTip.ShowTip("此区域为安全区域，不可杀戮", Color.green);
        Assert.Equal(1, tip.Label!.Alpha);
        Assert.Equal(Color.green, tip.Label.Color);
        _ui.Step(1.5f);
        Assert.InRange(tip.Label.Alpha, 0.3f, 0.7f);
        UITopTip.ShowTip("此区域为非安全区域，可以杀戮", Color.red);
        Assert.Equal(1, tip.Label.Alpha);
        Assert.Equal(1, tip.Background!.Alpha);
        _ui.Step(0.9f);
        Assert.Equal(1, tip.Label.Alpha);
        Assert.True(tip.Label.Owner.ActiveSelf);
        _ui.Step(1.2f);
        Assert.False(tip.Label.Owner.ActiveSelf);
        Assert.False(tip.HaveText);
    }

    /// <summary>
    /// The type picks the animation: BW restarts the one at index 1 and leaves index 0 alone. A is
    /// still waiting at 0.1 of 0.2 s when the third Show takes its place, so only B runs.
    /// </summary>
    [Fact]
    public void The_fade_restarts_its_animation_and_a_later_show_replaces_the_earlier_callback()
    {
        var fade = UIFade._uifade!;
        var ran = new List<string>();
        fade.Show(UIFade.EUIFadeType.BW, 0.2f, null);
        Assert.Equal(1, fade.Anims[1].Restarts);
        Assert.Equal(0, fade.Anims[0].Restarts);
        fade.Show(UIFade.EUIFadeType.WBW, 0.2f, () => ran.Add("A"));
        _ui.Step(0.1f);
        fade.Show(UIFade.EUIFadeType.WBWLong, 1, () => ran.Add("B"));
        _ui.Step(2);
        Assert.Equal(new[] { "B" }, ran);
    }

    /// <summary>
    /// HideAll comes before the 0.2 s are over, and the second that follows would be long enough
    /// for a callback that was still pending.
    /// </summary>
    [Fact]
    public void Hiding_every_screen_while_a_fade_waits_drops_its_callback()
    {
        var ran = 0;
        UIFade._uifade!.Show(UIFade.EUIFadeType.WBW, 0.2f, () => ran++);
        _ui.Manager.HideAll();
        _ui.Step(1);
        Assert.Equal(0, ran);
    }

    /// <summary>
    /// One dot is there at once. Each turn of 0.4 s plus a frame adds a dot, and after three the
    /// count falls back to one.
    /// </summary>
    [Fact]
    public void The_quick_load_overlay_cycles_its_dots()
    {
        UIQuickLoad.Show();
        var quick = _ui.Screen<UIQuickLoad>();
        var text = _ui.Find(quick, UIQuickLoad.IdAnim);
        var seen = new List<string> { UiDriver.Text(text) };
        for (var i = 0; i < 3; i++)
        {
            _ui.Step(0.4f);
            _t.Frame();
            seen.Add(UiDriver.Text(text));
        }
        Assert.Equal(new[] { "载入中.", "载入中..", "载入中...", "载入中." }, seen);
        UIQuickLoad.Hide();
        Assert.False(quick.Owner.ActiveSelf);
    }
}
