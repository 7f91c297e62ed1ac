/*
 * Tests how a TabHost switches between the panels of a window. SpyHost binds a strip of three
 * toggles and three SpyTab panels by element id, resets the tabs on opening and forwards its
 * messages to them. Every SpyTab writes down the show, hide and message calls it gets, so the
 * tests compare whole call sequences rather than only the final state. Build has to finish before
 * OpenWindow is called, since the reset needs the tabs to exist.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class TabHostTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class SpyTab : UISubPanel
    {
        public readonly List<string> Seen = new();
        public override void PreShowCanvas() => Seen.Add("show");
        public override void PreHideCanvas() => Seen.Add("hide");
        public override void Receive(IMsg msg)
        {
            // Recorded before the throw, so a failing message still leaves its trace. A negative
            // id is the tests' way of asking for a failure.
            Seen.Add("msg " + msg.MsgId);
            if (msg.MsgId < 0) throw new InvalidOperationException("boom");
        }
    }

    private sealed class SpyHost : UIBase
    {
        public TabHost Tabs = null!;
        /// <summary>
        /// The ids must match those given out in Build: 100 for the strip and 101 to 103 for the
        /// panels, added in the order of the toggles so that index 2 means id 103.
        /// </summary>
        public override void InitElements()
        {
            Tabs = new TabHost(this);
            Tabs.BindToggles(Element(100)?.Owner);
            for (var id = 101; id <= 103; id++) Tabs.Add<SpyTab>(Element(id));
        }
        /// <summary>
        /// This is what brings a reopened window back to its first tab, whichever one was shown
        /// when it closed.
        /// </summary>
        public override void PreShowWindow() => Tabs.Reset();
        public override void Receive(IMsg msg) => Tabs.Forward(msg);
        public SpyTab Tab(int i) => (SpyTab)Tabs.Tab(i)!;
    }

    /// <summary>
    /// No UIManager takes part here, so the screen is hidden and InitUi is called by hand once all
    /// nodes have their ids; InitElements looks them up by those ids.
    /// </summary>
    private SpyHost Build()
    {
        var root = SceneObject.Create("canvas").With<UiRect>();
        var s = root.Screen<SpyHost>();
        s.TabStrip("tabs", new[] { "a", "b", "c" }).Id(100);
        for (var i = 0; i < 3; i++) s.Node("tab" + i, 100, 100).Id(101 + i).Hidden();
        s.SetActive(false);
        var host = s.GetComponent<SpyHost>()!;
        host.InitUi();
        return host;
    }

    /// <summary>
    /// Going through the strip hides the old tab and shows the new one. Choosing the shown tab
    /// again, by click or by SwitchOn, adds no entry. Reopening hides the third tab and prepares
    /// the first once more, and the second is never touched.
    /// </summary>
    [Fact]
    public void Each_opening_prepares_the_first_tab_anew_and_the_shown_tab_chosen_again_does_nothing()
    {
        var host = Build();
        var ui = UiSystem.Of(_t.World).Pointer;
        host.OpenWindow(null);
        Assert.Equal(0, host.Tabs.CurIndex);
        Assert.Equal(new[] { "show" }, host.Tab(0).Seen);
        Assert.True(host.Tab(0).Owner.ActiveSelf);
        Assert.False(host.Tab(1).Owner.ActiveSelf || host.Tab(2).Owner.ActiveSelf);

        ui.Click(host.Tabs.Toggles[2].Owner);
        Assert.Equal(new[] { "show", "hide" }, host.Tab(0).Seen);
        Assert.Equal(new[] { "show" }, host.Tab(2).Seen);
        ui.Click(host.Tabs.Toggles[2].Owner);
        host.Tabs.SwitchOn(2);
        Assert.Equal(new[] { "show" }, host.Tab(2).Seen);

        host.CloseWindow();
        host.OpenWindow(null);
        Assert.Equal(0, host.Tabs.CurIndex);
        Assert.Equal(new[] { "show", "hide", "show" }, host.Tab(0).Seen);
        Assert.Equal(new[] { "show", "hide" }, host.Tab(2).Seen);
        Assert.Empty(host.Tab(1).Seen);
    }

    /// <summary>
    /// The same host gets message 7 while the first tab is shown and 8 after the switch, so each
    /// lands in one list only. The third tab sees neither.
    /// </summary>
    [Fact]
    public void Messages_reach_only_the_shown_tab()
    {
        var host = Build();
        host.OpenWindow(null);
        host.PostMsg(new SimpleMsg(7));
        UiSystem.Of(_t.World).Pointer.Click(host.Tabs.Toggles[1].Owner);
        host.PostMsg(new SimpleMsg(8));
        Assert.Equal(new[] { "show", "msg 7", "hide" }, host.Tab(0).Seen);
        Assert.Equal(new[] { "show", "msg 8" }, host.Tab(1).Seen);
        Assert.Empty(host.Tab(2).Seen);

        // A tab failing on a message is logged; the host goes on.
        host.PostMsg(new SimpleMsg(-1));
        // The entry names host, tab and message id, and the exception did not escape from PostMsg,
        // or the test would have ended there.
        Assert.True(_t.Log.Contains(LogLevel.Error, "SpyHost/SpyTab failed on msgid=-1: InvalidOperationException: boom"));
    }
}
