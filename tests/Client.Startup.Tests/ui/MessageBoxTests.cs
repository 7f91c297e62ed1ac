/*
 * Checks the shared message box through DialogProbe, which reads the visible texts and buttons and
 * presses them by caption. UIMessageBox.Show has a one-button and a two-button form, and both
 * reuse the same screen, so each call has to replace what the previous one left behind. A press
 * closes the box first and runs the callback afterwards. The last test steps through frames to
 * follow the opening animation.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class MessageBoxTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly DialogProbe _probe;

    public MessageBoxTests() => _probe = new DialogProbe(_t);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_two_button_form_shows_its_texts_and_a_click_closes_then_runs_its_callback()
    {
        var log = new List<string>();
        // The left callback records IsShow at the moment it runs; "left:False" proves that the box
        // was closed before the call.
        UIMessageBox.Show("提示", "内容", () => log.Add("left:" + UIMessageBox.IsShow()), () => log.Add("right"), "取消", "确定");
        var box = _probe.LastBox!;
        Assert.Equal(("提示", "内容"), (box.Title, box.Content));
        Assert.Equal(new[] { "取消", "确定" }, box.Buttons);
        _probe.Press("取消");
        Assert.Equal(new[] { "left:False" }, log);
        Assert.Null(_probe.LastBox);
    }

    [Fact]
    public void A_callback_that_shows_the_box_again_leaves_it_open()
    {
        // This works only because closing comes before the callback. In the reverse order the
        // close would hide the second box the callback had just opened.
        UIMessageBox.Show("提示", "第一", () => UIMessageBox.Show("提示", "第二", null, "确定"), "重试");
        _probe.Press("重试");
        Assert.Equal("第二", _probe.LastBox!.Content);
        Assert.Equal(new[] { "确定" }, _probe.LastBox.Buttons);
    }

    [Fact]
    public void The_one_button_form_after_the_two_button_form_shows_only_the_middle_button()
    {
        var ran = new List<string>();
        UIMessageBox.Show("a", "b", () => ran.Add("L"), () => ran.Add("R"), "左", "右");
        UIMessageBox.Show("c", "d", () => ran.Add("M"), "中");
        Assert.Equal(new[] { "中" }, _probe.LastBox!.Buttons);
        Assert.Throws<InvalidOperationException>(() => _probe.Press("左"));
        // The left button still exists on the screen but is hidden, so clicking the object
        // directly must fail as well as pressing it by caption.
        var left = UiDriver.Find(_probe.Driver.Screen<UIMessageBox>(), "btn_left");
        Assert.Throws<InvalidOperationException>(() => _probe.Driver.Click(left));
        _probe.Press("中");
        Assert.Equal(new[] { "M" }, ran);
    }

    [Fact]
    public void The_frame_grows_from_nothing_with_an_overshoot_and_restarts_when_shown_again()
    {
        UIMessageBox.Show("t", "c", null, "ok");
        var frame = _probe.Driver.Screen<UIMessageBox>().Owner.GetChild(0)!;
        Assert.Equal("frame", frame.Name);
        Assert.Equal(0, frame.LocalScale.X);
        var max = 0f;
        // Three frames leave the animation unfinished, so the second Show has to set the scale
        // back to 0 rather than continue from where it was.
        for (var i = 0; i < 3; i++)
        {
            _t.Frame();
            max = Math.Max(max, frame.LocalScale.X);
        }
        UIMessageBox.Show("t", "c2", null, "ok");
        Assert.Equal(0, frame.LocalScale.X);
        // Eight more frames are enough to finish. The peak above 1.05 shows the overshoot, and the
        // scale must then settle at exactly 1.
        for (var i = 0; i < 8; i++)
        {
            _t.Frame();
            max = Math.Max(max, frame.LocalScale.X);
        }
        Assert.True(max > 1.05f);
        Assert.Equal(1, frame.LocalScale.X);
    }
}
