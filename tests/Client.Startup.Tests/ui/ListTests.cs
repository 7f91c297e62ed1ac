/*
 * Checks how UIList.Fill turns data into rows, and the rules that turn raw values into display
 * text or an allowed link. ListTests needs a world because rows are scene objects: Fill clones the
 * first child, stores the item on each row and hides what it doesn't need. TextRuleTests calls
 * static functions only, so it has no world and no set-up.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class ListTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Rows_are_cloned_from_the_first_child_reused_and_surplus_ones_hidden()
    {
        var layout = SceneObject.Create("list").With<UiRect>();
        var row = layout.Node("row");
        var name = row.Label("txt_name", "");
        // Registers the name label in the row's parameter list, which is where the fill callback
        // looks it up by "txt_name".
        row.Params(null, name);

        UIList.Fill(layout, new[] { "甲", "乙", "丙" }, (p, d, _) => p.GetComponentFromList<UiText>("txt_name")!.Text = d);
        Assert.Equal(3, layout.ChildCount);
        Assert.Equal(new[] { "甲", "乙", "丙" }, layout.Children.Select(c => UiDriver.Text(c)));
        Assert.Equal("乙", layout.GetChild(1)!.GetComponent<UIParams>()!.ObjectParam);
        var third = layout.GetChild(2)!;

        // One item after three reuses the first row. The other two stay alive but inactive, so the
        // child count remains 3 and callers must use ShownRows, not the children, to see what is
        // in use.
        var shown = UIList.Fill(layout, new[] { "丁" });
        Assert.Single(shown);
        Assert.Equal(3, layout.ChildCount);
        Assert.True(third.Alive);
        Assert.False(third.ActiveSelf);
        Assert.Equal(new object[] { "丁" }, UIList.ShownRows(layout).Select(p => p.ObjectParam!));

        // An empty fill hides the template row too but does not destroy it, so the next fill can
        // still work from it and wake two of the three rows without cloning.
        UIList.Fill(layout, Array.Empty<string>());
        Assert.Empty(UIList.ShownRows(layout));
        UIList.Fill(layout, new[] { "a", "b" });
        Assert.Equal(3, layout.ChildCount);
        Assert.Equal(2, UIList.ShownRows(layout).Count);
    }

    [Fact]
    public void A_list_without_a_template_logs_and_shows_nothing()
    {
        // With no child there is nothing to clone, so Fill returns an empty result and logs an
        // error naming the layout instead of throwing.
        var layout = SceneObject.Create("list");
        Assert.Empty(UIList.Fill(layout, new[] { 1 }));
        Assert.True(_t.Log.Contains(LogLevel.Error, "list has no row template: list"));
    }
}

public class TextRuleTests
{
    /// <summary>
    /// The address must spell out http or https, in either case. A leading "//" or a bare host has
    /// no scheme of its own and is refused, as are null and the empty string.
    /// </summary>
    [Theory]
    [InlineData("https://pay.example.com/a?b=c", true)]
    [InlineData("http://1.2.3.4:8080/", true)]
    [InlineData("HTTPS://x.cn", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("//x.cn/a", false)]
    [InlineData("x.cn", false)]
    [InlineData("ftp://x.cn", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_are_allowed(string? url, bool ok) => Assert.Equal(ok, SafeLink.IsAllowed(url));

    /// <summary>
    /// 0.125 is 12.5 percent and becomes 13, and 0.005 becomes 1; half to even would give 12 and 0.
    /// Non-finite values yield fixed names instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0.125, 0, "13%")]
    [InlineData(0.5, 0, "50%")]
    [InlineData(0.005, 0, "1%")]
    [InlineData(1, 0, "100%")]
    [InlineData(0.12345, 1, "12.3%")]
    [InlineData(double.NaN, 1, "NaN%")]
    [InlineData(double.PositiveInfinity, 0, "Infinity%")]
    [InlineData(double.NegativeInfinity, 2, "-Infinity%")]
    public void Percent_texts_round_half_away_from_zero_in_any_culture(double v, int decimals, string text)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting by the current culture would give "12,3%".
        // The finally block restores the old culture so that later tests on the thread are not
        // affected.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try { Assert.Equal(text, Percent.Format(v, decimals)); }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// The input holds a backslash and the letter n as two characters, which become one line feed.
    /// With two backslashes before the n only the second is consumed, so a doubled backslash is no
    /// escape. Null becomes empty text.
    /// </summary>
    [Theory]
    [InlineData("a\\nb", "a\nb")]
    [InlineData("\\\\n", "\\\n")]
    [InlineData(null, "")]
    public void Table_line_breaks_become_line_feeds(string? raw, string shown) => Assert.Equal(shown, TextLines.Expand(raw));

    [Fact]
    public void The_sanitiser_breaks_every_tag_but_the_emoji_form()
    {
        // A zero-width space after "<" stops the markup from being read as a tag while the text
        // looks the same. The emoji form passes with the two-digit number 12 but is broken with
        // the single digit 1.
        Assert.Equal("<\u200Bb>x<quad src=emoji/emoji_12 width=2/><\u200Bquad src=emoji/emoji_1 width=2/>",
            PlayerText.Sanitize("<b>x<quad src=emoji/emoji_12 width=2/><quad src=emoji/emoji_1 width=2/>"));
        // The emoji tag gets through Sanitize whole, so Strip still recognises it and removes it,
        // leaving only the letter.
        Assert.Equal("a", TextMarkup.Strip(PlayerText.Sanitize("a<quad src=emoji/emoji_01 width=2/>")));
    }
}
