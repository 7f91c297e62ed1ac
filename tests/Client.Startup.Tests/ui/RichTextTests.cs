/*
 * Covers rich text from markup to clicks: inline pictures, coloured link spans, player text made
 * harmless by PlayerText.Sanitize, and the vertical gradient. Setting Text on a LinkImageText
 * yields OutputText, CustomInfos and the picture pool, and reading Mesh builds the vertices and
 * the boxes of the spans. Character positions are converted to vertex indices at four per
 * character, so markup that is added or dropped shifts both. Most tests build a line with Chat and
 * compare these results with sums worked out by hand.
 */
using System.Numerics;
using Engine;
using KelFramework;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class RichTextTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly UiDriver _ui;

    public RichTextTests()
    {
        _ui = new UiDriver(_t);
        var sprites = UiSystem.Of(_t.World).Sprites;
        // The 00 format gives emoji_01 to emoji_03. Each is 32 by 30, the numbers behind the
        // picture sizes expected below.
        for (var i = 1; i <= 3; i++) sprites.Add($"emoji/emoji_{i:00}", new Sprite($"emoji/emoji_{i:00}", 32, 30));
    }

    public void Dispose() => _t.Dispose();

    private static LinkImageText Chat(string text, float width = 400)
    {
        var o = SceneObject.Create("line");
        o.AddComponent<UiRect>().Size = new Vector2(width, 100);
        o.Rect().Pivot = new Vector2(0, 1);
        var t = o.AddComponent<LinkImageText>();
        t.FontSize = 20;
        t.Text = text;
        return t;
    }

    /// <summary>
    /// The letter a owns vertices 0 to 3, so the placeholder starts at 4. Its corners all fall on
    /// vertex 4 and nothing of it is drawn. The picture's centre lies 16 to the right of the
    /// placeholder's left edge, half its width of 32.
    /// </summary>
    [Fact]
    public void A_picture_sits_over_its_placeholder_whose_glyph_collapses()
    {
        var t = Chat("a<quad src=emoji/emoji_01 width=2/>b");
        var mesh = t.Mesh;
        var img = Assert.Single(t.ImagesPool);
        Assert.Equal("emoji/emoji_01", img.Sprite!.Name);
        Assert.Equal(new Vector2(32, 30), img.Rect.Size);
        // vertex 7 is the lower-left corner of the placeholder's first character, at (10, -20)
        Assert.Equal(new Vector3(10 + 16, -20 + 10, 0), img.Owner.LocalPosition);
        for (var k = 5; k <= 7; k++) Assert.Equal(mesh[4].Position, mesh[k].Position);
        Assert.Equal("ab", UiDriver.PlainText(t.Owner));
    }

    /// <summary>
    /// The size attribute sets only the width: 40 instead of 32, with the sprite's height of 30
    /// kept. When the text shrinks to one picture, the second image stays in the pool, alive but
    /// disabled, and the first takes the new sprite.
    /// </summary>
    [Fact]
    public void Pictures_reuse_their_pool_and_surplus_ones_are_disabled_not_destroyed()
    {
        var t = Chat("<quad src=emoji/emoji_01 width=2/><quad src=emoji/emoji_02 size=40 width=2/>");
        Assert.Equal(2, t.ImagesPool.Count);
        Assert.Equal(new Vector2(40, 30), t.ImagesPool[1].Rect.Size);
        var second = t.ImagesPool[1];
        t.Text = "<quad src=emoji/emoji_03 width=2/>";
        Assert.Equal(2, t.ImagesPool.Count);
        Assert.True(second.Alive);
        Assert.False(second.Enabled);
        Assert.Equal("emoji/emoji_03", t.ImagesPool[0].Sprite!.Name);
    }

    /// <summary>
    /// Neither name was registered as a sprite, so both images stay without one. The width still
    /// follows size=12, but the height is 0 as there is no sprite to take it from.
    /// </summary>
    [Fact]
    public void A_missing_or_outside_picture_leaves_its_image_empty()
    {
        var t = Chat("x<quad src=../secret width=2/><quad src=emoji/none size=12 width=2/>");
        Assert.All(t.ImagesPool, i => Assert.Null(i.Sprite));
        Assert.Equal(new Vector2(12, 0), t.ImagesPool[1].Rect.Size);
        Assert.Equal("x", UiDriver.PlainText(t.Owner));
    }

    /// <summary>
    /// Of 70 pictures the last six are dropped from the output text too, not merely left without an
    /// image.
    /// </summary>
    [Fact]
    public void One_text_shows_at_most_sixty_four_pictures()
    {
        var t = Chat(string.Concat(Enumerable.Repeat("<quad src=emoji/emoji_01 width=1/>", 70)), 5000);
        Assert.Equal(LinkImageText.MaxPictures, t.ImagesPool.Count);
        Assert.Equal(64, System.Text.RegularExpressions.Regex.Matches(t.OutputText, "<quad").Count);
    }

    /// <summary>
    /// Two of the 66 tags are dropped, so a start index computed from the input would point too far
    /// along. Dividing by 4 turns the vertex index back into a character index. The huge width
    /// keeps everything on one line, hence a single box.
    /// </summary>
    [Fact]
    public void A_span_after_more_than_sixty_four_pictures_still_points_at_its_own_text()
    {
        var t = Chat(string.Concat(Enumerable.Repeat("<quad src=emoji/emoji_01 width=1/>", 66)) + "<custom type=link url=https://a.cn>ab</custom>", 100000);
        // The value is thrown away; Mesh is read for the build it causes, which the box checked
        // below depends on.
        _ = t.Mesh;
        var info = Assert.Single(t.CustomInfos);
        Assert.Equal("ab", t.OutputText.Substring(info.startIndex / 4, 2));
        Assert.Single(info.boxes);
    }

    /// <summary>
    /// The destruction is asked for between setting the text and the frame that rebuilds it, so the
    /// rebuild meets an image that is going away. The next text must get a working image in its
    /// place.
    /// </summary>
    [Fact]
    public void A_pool_image_destroyed_before_the_rebuild_is_skipped_without_an_error()
    {
        var t = Chat("a<quad src=emoji/emoji_01 width=2/>");
        _t.Frame();
        t.Text = "b<quad src=emoji/emoji_01 width=2/>";
        SceneObject.Destroy(t.ImagesPool[0].Owner);
        _t.Frame();
        Assert.DoesNotContain(_t.Log.Lines, l => l.Level == LogLevel.Error);
        t.Text = "c<quad src=emoji/emoji_02 width=2/>";
        Assert.Equal("emoji/emoji_02", Assert.Single(t.ImagesPool).Sprite!.Name);
    }

    /// <summary>
    /// The opening colour tag has 12 characters, so the first span starts at vertex 48 and, being
    /// two characters long, ends at 14 * 4 - 1 = 55. The closing tag adds 8, the dash 1 and the
    /// next opening tag 12, which puts the second span at 35 * 4 = 140. The address contains = and
    /// &amp; and must still come through whole.
    /// </summary>
    [Fact]
    public void Custom_spans_turn_blue_keep_addresses_with_queries_and_account_for_the_added_markup()
    {
        var t = Chat("<custom type=link url=https://x.cn/p?a=1&b=2 id=9>这里</custom>-<custom type=role id=7>z</custom>");
        Assert.Equal("<color=blue>这里</color>-<color=blue>z</color>", t.OutputText);
        var first = t.CustomInfos[0];
        Assert.Equal(("link", "https://x.cn/p?a=1&b=2", "9"), (first.type, first.attrs["url"], first.attrs["id"]));
        Assert.Equal(12 * 4, first.startIndex);
        Assert.Equal((12 + 2) * 4 - 1, first.endIndex);
        Assert.Equal((12 + 2 + 8 + 1 + 12) * 4, t.CustomInfos[1].startIndex);
        var blue = t.Mesh[first.startIndex].Color;
        Assert.Equal(new Color32(0, 0, 255, 255), blue);
    }

    /// <summary>
    /// The letters ab fill x 0 to 20, leaving room for four of the seven characters up to 100. The
    /// other three wrap and cover x 0 to 60 on the second line.
    /// </summary>
    [Fact]
    public void A_wrapped_span_has_a_box_per_line_and_a_click_in_either_raises_once()
    {
        var t = Chat("ab<custom type=link url=https://x.cn>中中中中中中中</custom>", width: 100);
        _ = t.Mesh;
        var info = Assert.Single(t.CustomInfos);
        Assert.Equal(2, info.boxes.Count);
        var clicks = new List<string>();
        t.onCustomClick.AddListener((type, attrs) => clicks.Add(type + " " + attrs["url"]));
        // The first two points lie in the second and first box. The third is beyond x = 60 on the
        // second line and the fourth is over ab, so neither raises anything.
        Click(t, new Vector2(10, -30));
        Click(t, new Vector2(50, -10));
        Click(t, new Vector2(90, -30));
        Click(t, new Vector2(5, -10));
        Assert.Equal(new[] { "link https://x.cn", "link https://x.cn" }, clicks);
    }

    /// <summary>
    /// LinkText opens only the https address and logs a warning for the file one, while the plain
    /// listener hears all three clicks. Filtering therefore takes nothing away from other
    /// subscribers.
    /// </summary>
    [Fact]
    public void The_link_text_opens_only_absolute_web_addresses_and_other_types_reach_other_subscribers()
    {
        var t = Chat("<custom type=link url=https://game.example/n>公告</custom><custom type=link url=file:///etc/passwd>x</custom><custom type=item id=3>物品</custom>", 1000);
        t.Owner.AddComponent<LinkText>();
        var other = new List<string>();
        t.onCustomClick.AddListener((type, _) => other.Add(type));
        _ = t.Mesh;
        foreach (var info in t.CustomInfos) Click(t, info.boxes[0].Center);
        Assert.Equal(new[] { "https://game.example/n" }, _t.App.OpenedUrls);
        Assert.Equal(new[] { "link", "link", "item" }, other);
        Assert.True(_t.Log.Contains(LogLevel.Warning, "link refused: file:///etc/passwd"));

        // A copied line (as list rows are made) has its own event: its link opens once and reaches no listener of the original.
        var copy = SceneObject.Clone(t.Owner).GetComponent<LinkImageText>()!;
        // LinkText was added before the clone, so the copy can open links itself. The list staying
        // at three entries shows that the listener did not come along.
        Assert.NotSame(t.onCustomClick, copy.onCustomClick);
        _ = copy.Mesh;
        Click(copy, copy.CustomInfos[0].boxes[0].Center);
        Assert.Equal(new[] { "https://game.example/n", "https://game.example/n" }, _t.App.OpenedUrls);
        Assert.Equal(3, other.Count);
    }

    /// <summary>
    /// Sanitize puts a zero-width space after a bracket to stop it from starting a tag. The emoji
    /// picture passes, but the one under chat/ is shown as text. The comparison strips those spaces
    /// and takes the emoji tag out of the input, since a picture adds no plain text.
    /// </summary>
    [Fact]
    public void Text_from_players_shows_its_markup_as_typed_except_emoji()
    {
        var raw = "<color=red>大</color><quad src=emoji/emoji_02 width=2/><custom type=link url=https://evil>点</custom><quad src=chat/lt_mingshi width=2/>";
        var t = Chat(PlayerText.Sanitize(raw), 5000);
        Assert.Empty(t.CustomInfos);
        Assert.Single(t.ImagesPool);
        Assert.Equal(raw.Replace("<quad src=emoji/emoji_02 width=2/>", "", StringComparison.Ordinal), UiDriver.PlainText(t.Owner).Replace("\u200B", "", StringComparison.Ordinal));
        Assert.Equal("", PlayerText.Sanitize(null));
    }

    [Fact]
    public void A_player_line_past_its_bound_is_cut_with_an_ellipsis_and_logged_cut_once_while_remembered()
    {
        // The emoji takes two chars, at MaxLength - 2 and MaxLength - 1. Leaving one place for the
        // ellipsis would cut between them, so the whole emoji goes and the result is one char
        // shorter than the bound.
        var raw = new string('长', PlayerText.MaxLength - 2) + "😀<b>" + new string('尾', 1000);
        var shown = PlayerText.Sanitize(raw);
        Assert.Equal(PlayerText.MaxLength - 1, shown.Length);
        // Never half of a surrogate pair.
        Assert.Equal(new string('长', PlayerText.MaxLength - 2) + "…", shown);
        var logged = $"player text of {raw.Length} characters cut to {PlayerText.MaxLength}: " + new string('长', PlayerText.LoggedLength - 1) + "…";
        Assert.Equal([logged], CutLines());

        // Redraws of the same text, also as another string, log nothing more; the log line holds no control character.
        PlayerText.Sanitize(raw);
        PlayerText.Sanitize(new string(raw.AsSpan()));
        Assert.Single(CutLines());
        PlayerText.Sanitize("\u001b[2J" + new string('x', PlayerText.MaxLength));
        // The escape character is logged as six visible ones. The limit counts the text before
        // escaping: 4 characters of the sequence plus LoggedLength - 5 letters make LoggedLength -
        // 1, and the ellipsis fills the last place.
        Assert.EndsWith(": \\u001B[2J" + new string('x', PlayerText.LoggedLength - 5) + "…", CutLines()[^1], StringComparison.Ordinal);

        // What is remembered is bounded: once as many other texts were cut, the first is logged again.
        for (var i = 0; i < PlayerText.RememberedCuts; i++) PlayerText.Sanitize(i + raw);
        // Two lines were there before the loop, and each prefixed text is new and adds one. That
        // pushes raw out of the memory, so sanitising it again logs a third extra line.
        Assert.Equal(2 + PlayerText.RememberedCuts, CutLines().Length);
        PlayerText.Sanitize(raw);
        Assert.Equal(logged, CutLines()[^1]);
        Assert.Equal(3 + PlayerText.RememberedCuts, CutLines().Length);
    }

    /// <summary>
    /// The first call also absorbs one-time costs such as JIT compilation and static set-up, so the
    /// measured second call counts only what Sanitize itself allocates.
    /// </summary>
    [Fact]
    public void A_short_player_text_without_markup_is_shown_as_it_is_and_allocates_nothing()
    {
        const string name = "李逍遥";
        Assert.Same(name, PlayerText.Sanitize(name));
        var before = GC.GetAllocatedBytesForCurrentThread();
        PlayerText.Sanitize(name);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("短<\u200Bb>", PlayerText.Sanitize("短<b>"));
    }

    /// <summary>
    /// Keeps log order, so the last element is the newest cut.
    /// </summary>
    private string[] CutLines() => _t.Log.Lines.Where(l => l.Level == LogLevel.Info && l.Text.StartsWith("player text of ", StringComparison.Ordinal)).Select(l => l.Text).ToArray();

    /// <summary>
    /// Two lines of 20 put the top edge at y = 0 and the bottom at -40. At -20, halfway between red
    /// and blue, each channel is 127.5 and is cut to 127. With the gradient attached the mesh has
    /// six vertices per character, and the line break counts as one.
    /// </summary>
    [Fact]
    public void The_gradient_colours_the_whole_graphic_from_bottom_to_top()
    {
        var t = Chat("ab\ncd");
        var g = t.Owner.AddComponent<TextGradient>();
        g.topColor = new Color32(255, 0, 0, 255);
        g.bottomColor = new Color32(0, 0, 255, 255);
        // The colours are set after the text, so a rebuild is requested before the mesh is read.
        t.SetDirty();
        var mesh = t.Mesh;
        Assert.Equal(6 * 5, mesh.Count);
        Assert.All(mesh.Where(v => v.Position.Y == 0), v => Assert.Equal(g.topColor, v.Color));
        Assert.All(mesh.Where(v => v.Position.Y == -40), v => Assert.Equal(g.bottomColor, v.Color));
        Assert.Contains(mesh, v => v.Color == new Color32(127, 0, 127, 255));
    }

    /// <summary>
    /// Takes a point in the text's own coordinates and carries it through world to screen space, so
    /// a test can aim at a single box instead of the widget's centre.
    /// </summary>
    private void Click(LinkImageText t, Vector2 local)
    {
        var screen = UiScreen.ToScreen(_t.World, t.Owner.ToWorld(new Vector3(local, 0)));
        UiSystem.Of(_t.World).Pointer.Click(t.Owner, screen);
    }
}
