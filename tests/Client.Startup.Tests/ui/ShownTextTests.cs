namespace Tests.Ui;

/// <summary>What a toast or a top tip shows of a long text.</summary>
public class ShownTextTests
{
    [Theory]
    [InlineData("abcde", 5, 64, "abcde")]
    [InlineData("abcdef", 5, 64, "abcde…")]
    [InlineData("<color=#00ff00>abc</color>de", 5, 64, "<color=#00ff00>abc</color>de")]
    [InlineData("<color=#00ff00>abcdef</color>", 5, 64, "<color=#00ff00>abcde…")]
    [InlineData("ab<b>cd</b>e<x>", 5, 64, "ab<b>cd</b>e…")]
    [InlineData("ab😀cd", 3, 64, "ab😀…")]
    [InlineData("ab😀cd", 2, 64, "ab…")]
    [InlineData("<b><b><b><b>x", 5, 8, "<b><b>…")] // the length bound holds for markup too
    public void A_text_is_cut_to_its_visible_characters_never_inside_a_tag_or_a_pair(string text, int max, int maxLength, string shown)
        => Assert.Equal(shown, ShownText.Cut(text, max, maxLength));

    [Fact]
    public void A_text_that_fits_is_the_same_text()
    {
        var text = new string('中', ShownText.MaxChars);
        Assert.Same(text, ShownText.Cut(text, ShownText.MaxChars, ShownText.MaxLength));
    }
}
