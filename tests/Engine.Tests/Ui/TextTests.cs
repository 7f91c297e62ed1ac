/*
 * Checks text measuring and the meshes built from text, including when they are rebuilt.
 * TextMeasureTests calls the static measuring functions directly. TextMeshTests works on UiText
 * objects in a world, made by Label, and reads their vertices by character index, four to a
 * character. Some of its tests replace the static TextMeasure.Rule to see or to count how
 * characters are measured. Others run frames, because changed text and fitted sizes are brought up
 * to date during a frame.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

public class TextMeasureTests
{
    /// <summary>
    /// Under the default rule a Latin letter is half the font size wide and a CJK or full-width
    /// character the whole size. Known tags take no room, but a size tag counts: y at 40 is 20
    /// wide, and x at 20 adds 10. A quad is its width times the font size, so 10 + 40 + 10 = 60.
    /// With several lines the widest one counts, and an unknown tag is measured as text, 9 x 5 =
    /// 45.
    /// </summary>
    [Theory]
    [InlineData("abc", 20, 30)]
    [InlineData("中文", 20, 40)]
    [InlineData("！，。", 20, 60)]
    [InlineData("<color=#ff0000>中</color>a", 20, 30)]
    [InlineData("<b>x</b><size=40>y</size>", 20, 30)]
    [InlineData("a<quad src=emoji/emoji_01 width=2/>b", 20, 60)]
    [InlineData("ab\n中文中", 20, 60)]
    [InlineData("a\u200Bb", 20, 20)]
    [InlineData("<notatag>", 10, 45)]
    public void Width_follows_the_documented_rule(string text, int size, float expected)
        => Assert.Equal(expected, TextMeasure.Width(text, size));

    /// <summary>
    /// All eight characters of the string count at 5 each, which makes 40.
    /// </summary>
    [Fact]
    public void Without_rich_text_tags_are_measured_as_characters()
        => Assert.Equal(7 * 5f + 5, TextMeasure.Width("<b>x</b>", 10, rich: false));

    [Fact]
    public void Height_counts_lines_and_wraps_by_character()
    {
        Assert.Equal(0, TextMeasure.Height("", 20));
        Assert.Equal(40, TextMeasure.Height("a\nb", 20));
        // ten CJK characters of 20 in a width of 100: two lines
        Assert.Equal(40, TextMeasure.Height(new string('中', 10), 20, wrapWidth: 100));
        // Five characters fill the width of 100 exactly, and an exact fit does not wrap.
        Assert.Equal(20, TextMeasure.Height(new string('中', 5), 20, wrapWidth: 100));
    }

    /// <summary>
    /// An unknown tag stays in the text as written, while a quad goes completely and leaves no
    /// placeholder character.
    /// </summary>
    [Fact]
    public void Strip_removes_only_known_markup()
        => Assert.Equal("红字 <x> a", TextMarkup.Strip("<color=red>红字</color> <x> <quad src=a width=1/>a"));
}

[Collection(Collections.World)]
public class TextMeshTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The pivot (0, 1) puts the rect's upper left corner at its origin, so vertex positions read
    /// directly as offsets from the start of the text, with y going down into negative numbers.
    /// </summary>
    private static UiText Label(string text, float w = 1000, int size = 20)
    {
        var o = SceneObject.Create("t");
        var r = o.AddComponent<UiRect>();
        r.Size = new Vector2(w, 100);
        r.Pivot = new Vector2(0, 1);
        var t = o.AddComponent<UiText>();
        t.FontSize = size;
        t.Text = text;
        return t;
    }

    [Fact]
    public void Every_character_tags_included_owns_four_vertices_from_the_upper_left()
    {
        var t = Label("a<b>中</b>");
        var mesh = t.Mesh;
        // One letter, three characters of opening tag, one CJK character and four of closing tag
        // make nine. Tag characters keep their vertices, so a character's index in Text times four
        // is its place in the mesh.
        Assert.Equal(4 * 9, mesh.Count);
        // 'a' at 0..10, the tag characters empty at 10, '中' from 10 to 30
        Assert.Equal(new Vector3(0, 0, 0), mesh[0].Position);
        Assert.Equal(new Vector3(10, -20, 0), mesh[2].Position);
        Assert.Equal(mesh[4 * 1].Position.X, mesh[4 * 1 + 1].Position.X);
        // Four characters, the letter and the opening tag, come before this one. Its corners
        // follow in the order upper left, upper right, lower right, lower left.
        var han = 4 * 4;
        Assert.Equal(new Vector3(10, 0, 0), mesh[han].Position);
        Assert.Equal(new Vector3(10, -20, 0), mesh[han + 3].Position);
        Assert.Equal(new Vector3(30, -20, 0), mesh[han + 2].Position);
    }

    [Fact]
    public void A_picture_placeholder_takes_its_room_on_its_first_character_and_colour_tags_colour_vertices()
    {
        var t = Label("<color=#00ff00>x</color><quad src=a width=2/>y");
        var mesh = t.Mesh;
        var x = "<color=#00ff00>".Length;
        Assert.Equal(new Color32(0, 255, 0, 255), mesh[4 * x].Color);
        // The first character of the quad tag carries the whole picture: width 2 at size 20 is 40,
        // from x 10 to 50. The y after it therefore starts at 50, and its colour is white again
        // because the colour tag has closed.
        var quad = x + 1 + "</color>".Length;
        Assert.Equal(10, mesh[4 * quad].Position.X);
        Assert.Equal(50, mesh[4 * quad + 1].Position.X);
        var y = t.Text.Length - 1;
        Assert.Equal(50, mesh[4 * y].Position.X);
        Assert.Equal(Color32.White, mesh[4 * y].Color);
    }

    [Fact]
    public void Wrapped_lines_go_down_one_line_height_and_preferred_sizes_agree()
    {
        // Two characters of 20 fit in 50, so the third starts the second line at x 0 and y -20.
        // The preferred width ignores wrapping, 4 x 20 = 80, but the preferred height follows the
        // current width: 40 at 50 wide, and 20 once 100 leaves room for all four.
        var t = Label("中中中中", w: 50);
        var mesh = t.Mesh;
        Assert.Equal(0, mesh[4 * 2].Position.X);
        Assert.Equal(-20, mesh[4 * 2].Position.Y);
        Assert.Equal(80, t.PreferredWidth);
        Assert.Equal(40, t.PreferredHeight);
        t.Rect.Width = 100;
        Assert.Equal(20, t.PreferredHeight);
    }

    [Fact]
    public void Changing_the_text_rebuilds_at_the_end_of_the_frame()
    {
        var t = Label("ab");
        Assert.Equal(8, t.Mesh.Count);
        t.Text = "abc";
        _t.Frame();
        Assert.Equal(12, t.Mesh.Count);
    }

    [Fact]
    public void A_content_size_fitter_follows_the_text()
    {
        var t = Label("abcd");
        var fit = t.Owner.AddComponent<ContentSizeFitter>();
        // The fitter sizes the rect as soon as it is added, 4 x 10 wide and one line high. The
        // later text change is only checked after a frame, at 3 x 20 = 60.
        Assert.Equal(new Vector2(40, 20), t.Rect.Size);
        t.Text = "中中中";
        _t.Frame();
        Assert.Equal(new Vector2(60, 20), t.Rect.Size);
        Assert.True(fit.Fits >= 2);
    }

    [Fact]
    public void A_clone_has_its_own_mesh()
    {
        var t = Label("ab");
        // Builds the mesh before cloning, so that a clone sharing it with the source would be
        // noticed.
        _ = t.Mesh;
        var copy = SceneObject.Clone(t.Owner).GetComponent<UiText>()!;
        copy.Text = "abcd";
        Assert.Equal(16, copy.Mesh.Count);
        Assert.Equal(8, t.Mesh.Count);
        Assert.Equal("ab", t.Text);
    }

    /// <summary>
    /// Each entry is one change to make to a hidden graphic. Names containing "fill" are run on a
    /// UiImage and the others on a UiText, so a new entry must be named to match its cast.
    /// </summary>
    private static readonly Dictionary<string, Action<Graphic>> HiddenChanges = new()
    {
        ["text"] = g => ((UiText)g).Text = "中文<b>b</b>",
        ["rich text"] = g => ((UiText)g).RichText = false,
        ["wrap"] = g => ((UiText)g).Wrap = false,
        ["font size"] = g => ((UiText)g).FontSize = 30,
        ["colour"] = g => g.Color = Color.red,
        ["rect"] = g => g.Rect.Size = new Vector2(35, 100),
        ["measuring rule"] = _ => TextMeasure.Rule = new WideRule(),
        ["image fill"] = g => ((UiImage)g).Type = ImageType.Filled,
        ["fill method"] = g => ((UiImage)g).FillMethod = FillMethod.Vertical,
    };

    /// <summary>
    /// The theory passes only names, and the test looks up the action by name.
    /// </summary>
    public static TheoryData<string> HiddenChangeNames => new(HiddenChanges.Keys);

    /// <summary>
    /// Differs from the default rule in both directions: at size 20 a Latin letter grows from 10 to
    /// 20 and a line from 20 to 40, so a mesh left from the old rule cannot match.
    /// </summary>
    private sealed class WideRule : ITextRule
    {
        public float CharWidth(char c, int fontSize) => fontSize;
        public float LineHeight(int fontSize) => fontSize * 2;
    }

    [Theory]
    [MemberData(nameof(HiddenChangeNames))]
    public void A_graphic_shown_again_shows_what_changed_while_it_was_hidden(string change)
    {
        // The width of 60 makes the text wrap, so changes to wrapping or rect size really move
        // vertices.
        Graphic Make()
        {
            if (!change.Contains("fill", StringComparison.Ordinal)) return Label("ab<b>c</b> 中文字中文字", w: 60);
            var o = SceneObject.Create("i");
            o.AddComponent<UiRect>().Size = new Vector2(40, 20);
            var img = o.AddComponent<UiImage>();
            img.FillAmount = 0.5f;
            return img;
        }
        var shown = Make();
        _t.Frame();
        // Makes sure a mesh exists before hiding, since that is the one that could be shown again
        // out of date.
        _ = shown.Mesh;
        shown.Owner.SetActive(false);
        _t.Frame();
        HiddenChanges[change](shown);
        _t.Frame();
        shown.Owner.SetActive(true);
        _t.Frame();

        var fresh = Make();
        // The rule is static and already in force when this graphic is made, so it is not set a
        // second time.
        if (change != "measuring rule") HiddenChanges[change](fresh);
        _t.Frame();
        Assert.Equal(fresh.Mesh.Select(v => (v.Position, v.Color)), shown.Mesh.Select(v => (v.Position, v.Color)));
    }

    /// <summary>The engine's rule, counting how often a character is measured: each layout measures every character.</summary>
    private sealed class CountingRule : ITextRule
    {
        private readonly DefaultTextRule _rule = new();
        public int Measured;
        public float CharWidth(char c, int fontSize) { Measured++; return _rule.CharWidth(c, fontSize); }
        public float LineHeight(int fontSize) => _rule.LineHeight(fontSize);
    }

    [Fact]
    public void A_text_is_laid_out_when_it_changes_not_on_every_fit_move_or_fade()
    {
        var rule = new CountingRule();
        // Set before the label exists, so that its first layout is counted too.
        TextMeasure.Rule = rule;
        var t = Label(new string('中', 500), w: 0);
        t.Owner.AddComponent<ContentSizeFitter>();
        _t.Frame();
        // Read after the first frame, so it includes whatever the fitter needed to measure. From
        // here on, fading, moving and fitting must add nothing to the count.
        var once = rule.Measured;
        Assert.True(once > 0);

        for (var i = 0; i < 30; i++)
        {
            t.Alpha = 1f - i / 30f;
            t.Owner.LocalPosition = new Vector3(0, i, 0);
            _t.Frame();
            _ = t.Mesh;
        }
        Assert.Equal(once, rule.Measured);

        t.Text = new string('中', 499);
        _t.Frame();
        Assert.True(rule.Measured > once);
        var again = rule.Measured;
        t.FontSize = 10;
        _t.Frame();
        Assert.True(rule.Measured > again);
    }

    [Fact]
    public void A_colour_change_colours_the_laid_text_as_a_new_layout_would()
    {
        const string text = "a<color=#00ff0080>b<color=nothing>c</color></color>d";
        var faded = new Color(1, 0.5f, 0.25f, 0.5f);
        var t = Label(text);
        _ = t.Mesh;
        t.Color = faded;
        var expected = new MeshBuilder();
        // Lays the same text with Label's settings but with the final colour from the start. The
        // label was laid first and coloured later, and both must give the same vertex colours.
        TextLayout.Lay(text, 20, true, 1000, faded).AddTo(expected, t.Rect.Rect);
        Assert.Equal(expected.VertexArray().Select(v => v.Color), t.Mesh.Select(v => v.Color));
        // The tag's colour replaces the red, green and blue of the text, but the alphas multiply:
        // hex 80 is 128, and half of that is 64.
        Assert.Equal(new Color32(0, 255, 0, 64), t.Mesh[4 * text.IndexOf('b', StringComparison.Ordinal)].Color);
        Assert.Equal(Color32.From(faded), t.Mesh[4 * text.IndexOf('d', StringComparison.Ordinal)].Color);
    }
}

