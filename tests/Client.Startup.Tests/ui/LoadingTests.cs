/*
 * Covers the loading screen's text and progress bar, set directly through SetLoadingView or by the
 * asset update message posted to MsgCenter. The constructor opens the screen, which the message
 * tests rely on because a closed screen does not react. Rejected progress must leave both text and
 * bar as they were, so those tests set a known state of 0.4 first.
 */
using KelFramework;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class LoadingTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly UiDriver _ui;
    private readonly UILoading _loading;

    public LoadingTests()
    {
        _ui = new UiDriver(_t);
        _loading = _ui.Open<UILoading>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Null or empty text falls back to the percentage, where 0.125 is 12.5 and rounds up to 13. A
    /// given text replaces it, while the bar still takes the progress.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "", "加载中...50%", 0.5f)]
    [InlineData(0.125f, null, "加载中...13%", 0.125f)]
    [InlineData(0f, null, "加载中...0%", 0f)]
    [InlineData(0.3f, "读取表格", "读取表格", 0.3f)]
    public void The_loading_view_shows_the_percent_or_the_given_text(float p, string? text, string shown, float fill)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // French percent formatting puts a space before the sign, so this culture exposes any text
        // that depends on the current one.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
        try { _loading.SetLoadingView(p, text); }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
        Assert.Equal(shown, UiDriver.Text(_ui.Find(_loading, UILoading.IdText)));
        Assert.Equal(fill, _loading.Progress);
    }

    [Fact]
    public void The_asset_update_message_moves_the_bar_only_while_the_screen_is_open()
    {
        var msg = new SimpleMsg((int)EAssetMsgID.updateassetbundles);
        // The key must be spelled exactly like this to be found. Its value may be a string, as
        // here, or a float, as in the later post.
        msg["proccess"] = "0.75";
        MsgCenter.Instance.PostMsg(msg);
        Assert.Equal("正在更新资源...", _loading.Text);
        Assert.Equal(0.75f, _loading.Progress);
        _loading.CloseWindow();
        // Posted while closed, 0.25 is dropped and the bar stays at 0.75. Reopening does not
        // replay it; the message has to be posted again.
        msg["proccess"] = 0.25f;
        MsgCenter.Instance.PostMsg(msg);
        Assert.Equal(0.75f, _loading.Progress);
        _loading.OpenWindow(null);
        MsgCenter.Instance.PostMsg(msg);
        Assert.Equal(0.25f, _loading.Progress);
    }

    /// <summary>
    /// The last case carries a text of its own, which shows that a non-finite progress discards the
    /// whole call and not just the bar value.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, null)]
    [InlineData(float.PositiveInfinity, null)]
    [InlineData(float.NegativeInfinity, "")]
    [InlineData(float.NaN, "读取表格")]
    public void A_progress_that_is_not_finite_is_ignored(float p, string? text)
    {
        _loading.SetLoadingView(0.4f, null);
        _loading.SetLoadingView(p, text);
        Assert.Equal("加载中...40%", _loading.Text);
        Assert.Equal(0.4f, _loading.Progress);
    }

    /// <summary>
    /// "NaN" and the infinities can parse as floats, so a successful parse alone is not enough: the
    /// value must also be finite.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("")]
    public void A_progress_that_is_not_a_number_changes_nothing(string value)
    {
        _loading.SetLoadingView(0.4f, "x");
        var msg = new SimpleMsg((int)EAssetMsgID.updateassetbundles);
        msg["proccess"] = value;
        MsgCenter.Instance.PostMsg(msg);
        // This message carries no progress entry at all and must also leave the view alone.
        MsgCenter.Instance.PostMsg(new SimpleMsg(14));
        Assert.Equal("x", _loading.Text);
        Assert.Equal(0.4f, _loading.Progress);
    }
}
