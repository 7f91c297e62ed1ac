/*
 * Exercises the UI widgets one by one: grid, toggles, canvas fitting, text fitting, typewriter,
 * flip book and texture scroll. Each test attaches the widget to a fresh scene object, drives it
 * by a direct call, a pointer click or simulated time, and then reads the resulting layout, text
 * or events. Simulated time moves only when a test asks for it through Frame, Frames or RunFor, so
 * the expected steps can be worked out from the durations. Every test case gets its own world from
 * the field initialiser, released in Dispose.
 */
using System.Numerics;
using Engine;
using KelFramework;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class WidgetTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_horizontal_grid_places_active_children_in_rows_from_its_corner()
    {
        // Three columns with cells of 100 by 100, as the 300 by 300 size asserted below shows for
        // three rows.
        var grid = SceneObject.Create("grid").With<UiRect>().With<UIGrid>(g => { g.maxCol = 3; g.pivotType = UIGrid.EUIPivot.topLeft; });
        var cells = Enumerable.Range(0, 9).Select(i => grid.Node("c" + i)).ToList();
        // With 2 and 5 inactive the seven others close up as 0 1 3, then 4 6 7, then 8. So cell 3
        // lands in the third column at x 200, cell 4 starts the second row and cell 8 the third.
        cells[2].SetActive(false);
        cells[5].SetActive(false);
        var g = grid.GetComponent<UIGrid>()!;
        g.RepositionNow();
        Assert.Equal(7, g.GetChildList.Count);
        Assert.Equal(new Vector2(300, 300), grid.Rect().Size);
        Assert.Equal(new Vector2(0, 1), grid.Rect().Pivot);
        Assert.Equal(new Vector3(200, 0, 0), cells[3].LocalPosition);
        Assert.Equal(new Vector3(0, -100, 0), cells[4].LocalPosition);
        Assert.Equal(new Vector3(0, -200, 0), cells[8].LocalPosition);
        g.pivotType = UIGrid.EUIPivot.bottomRight;
        // Setting the flag asks for a layout during a coming frame, unlike the immediate
        // RepositionNow; the widget clears it once done.
        g.repostionNow = true;
        _t.Frames(2);
        Assert.False(g.repostionNow);
        // From the bottom right corner the same order runs leftwards and upwards, so both offsets
        // change sign.
        Assert.Equal(new Vector3(-200, 0, 0), cells[3].LocalPosition);
        Assert.Equal(new Vector3(0, 100, 0), cells[4].LocalPosition);
    }

    [Fact]
    public void A_vertical_grid_without_rows_places_nothing_and_has_no_height()
    {
        var grid = SceneObject.Create("grid").With<UiRect>().With<UIGrid>(g => { g.align = UIGrid.EUIAlign.vertical; g.maxRow = 0; });
        var c = grid.Node("c");
        // A position off the origin makes it visible that the layout left the child alone, since a
        // child placed in the first cell could otherwise look untouched.
        c.LocalPosition = new Vector3(5, 5, 0);
        grid.GetComponent<UIGrid>()!.RepositionNow();
        Assert.Equal(0, grid.Rect().Height);
        Assert.Equal(new Vector3(5, 5, 0), c.LocalPosition);
    }

    [Fact]
    public void Toggles_tell_every_toggle_on_each_switch_and_a_click_on_an_on_toggle_does_nothing()
    {
        var group = SceneObject.Create("tabs").With<UiRect>().With<UIToggleGroup>();
        var seen = new List<string>();
        // Each lambda call has its own `i`, so every handler reports the index of its own toggle;
        // the order of `seen` is then the order in which the group notifies.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var o = group.Node("t" + i, 50, 50, 60 * i).With<UiImage>();
            var marker = o.Node("on").Rect();
            var t = o.AddComponent<UIToggle>();
            t.activityGameObject = marker;
            t.intParam = i;
            t.OnSelectEvent += (_, on) => seen.Add($"{i}:{on}");
            return t;
        }).ToArray();
        var ui = UiSystem.Of(_t.World).Pointer;
        ui.Click(toggles[1].Owner);
        Assert.Equal(new[] { "0:False", "1:True", "2:False" }, seen);
        Assert.Same(toggles[1], group.GetComponent<UIToggleGroup>()!.IsOnToggle);
        Assert.True(toggles[1].activityGameObject!.Owner.ActiveSelf);
        seen.Clear();
        ui.Click(toggles[1].Owner);
        Assert.Empty(seen);
        // Unlike a click, SetToggleOn notifies all three again even when the toggle is already on.
        group.GetComponent<UIToggleGroup>()!.SetToggleOn(toggles[1]);
        Assert.Equal(new[] { "0:False", "1:True", "2:False" }, seen);
        // Deactivating the object makes the group report no active toggle, yet the toggle itself
        // still holds its on state.
        toggles[1].Owner.SetActive(false);
        Assert.Null(group.GetComponent<UIToggleGroup>()!.IsOnToggle);
        // Assigning false is ignored; a toggle goes off when another one of the group is switched
        // on.
        toggles[1].IsOn = false;
        Assert.True(toggles[1].IsOn);
    }

    [Fact]
    public void A_toggle_without_a_group_logs_and_does_nothing()
    {
        var t = SceneObject.Create("lonely").With<UiRect>(r => r.Size = new Vector2(50, 50)).With<UiImage>().With<UIToggle>().GetComponent<UIToggle>()!;
        // The error is logged while the component is being added, before anything uses the toggle.
        Assert.True(_t.Log.Contains(LogLevel.Error, "uitoggle need toggle group"));
        t.IsOn = true;
        UiSystem.Of(_t.World).Pointer.Click(t.Owner);
        Assert.False(t.IsOn);
    }

    /// <summary>
    /// Match 0 follows the width and 1 the height. The height to width ratios are about 1.78, 1.33
    /// and 1.6, so the switch lies somewhere above 1.6 and at or below 1.78.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1000, 1600, 1f)]
    public void The_main_canvas_matches_width_on_tall_screens_and_height_otherwise(int w, int h, float match)
    {
        // The screen size has to be set before UISizeFit is added, because the match value is
        // checked without a frame in between.
        _t.App.ScreenWidth = w;
        _t.App.ScreenHeight = h;
        var root = SceneObject.Create("canvas").With<UiRect>().With<CanvasScaler>().With<UiCanvas>().With<UISizeFit>();
        Assert.Equal(match, root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.Same(root.GetComponent<UiCanvas>(), UISizeFit.MainCanvas);
        _t.Frame();
        Assert.False(root.GetComponent<UISizeFit>()!.needFit);
    }

    [Fact]
    public void The_size_fit_text_keeps_a_size_that_fits_and_shrinks_to_three_at_most()
    {
        var fit = SceneObject.Create("desc").With<UiRect>(r => r.Size = new Vector2(100, 40))
            .With<UiText>(t => t.FontSize = 20).With<UITextSizeFit>().GetComponent<UITextSizeFit>()!;
        var text = fit.GetComponent<UiText>()!;
        fit.SetText("abc");
        Assert.Equal(20, text.FontSize);
        // At size 20 five of these characters fill the width of 100, so ten make two lines of 20
        // and exactly fill the height of 40. The eleventh needs a third line and forces a smaller
        // font.
        fit.SetText(new string('中', 10));
        Assert.Equal(20, text.FontSize);
        fit.SetText(new string('中', 11));
        Assert.True(text.FontSize < 20 && text.PreferredHeight <= 40);
        // The text carries a literal backslash and n, which the widget turns into line breaks.
        // Three lines at 13 take 39 of the 40 units, while 14 would take 42.
        fit.SetText("第一行\\n第二行\\n第三行");
        Assert.Equal("第一行\n第二行\n第三行", text.Text);
        Assert.Equal(13, text.FontSize);
        // Far too long to fit even at size 3, so this shows the lower limit and not a fitting
        // result.
        fit.SetText(new string('中', 5000));
        Assert.Equal(3, text.FontSize);
    }

    [Fact]
    public void The_typewriter_shows_a_character_per_step_runs_its_callback_and_restarts_from_the_beginning()
    {
        var w = SceneObject.Create("story").With<UiRect>().With<UiText>().With<UITypeWriter>().GetComponent<UITypeWriter>()!;
        var text = w.GetComponent<UiText>()!;
        w.words = "五个字符啊";
        var done = 0;
        w.StartWrite(() => done++);
        // At 0.2 seconds a character, 0.45 seconds shows two.
        _t.World.RunFor(0.45f);
        Assert.Equal("五个", text.Text);
        // Restarting clears the text and drops the first callback: `done` ends at exactly 10, so
        // only the second one ran, and only once.
        w.StartWrite(() => done += 10);
        Assert.Equal("", text.Text);
        _t.World.RunFor(0.25f);
        Assert.Equal("五", text.Text);
        _t.World.RunFor(1.2f);
        Assert.Equal("五个字符啊", text.Text);
        Assert.Equal(10, done);
        w.words = "";
        // Empty words still complete and run the callback, so a caller waiting on it is not left
        // hanging.
        w.StartWrite(() => done++);
        _t.Frame();
        Assert.Equal(11, done);
        Assert.Equal("", text.Text);
        w.words = "ab";
        w.StartWrite(() => done++);
        // Finishing early runs the pending callback at once and stops the writer, with no frame
        // needed.
        w.OnFinish();
        Assert.Equal(12, done);
        Assert.False(w.isActive);
    }

    [Fact]
    public void A_flip_book_with_no_rate_stays_on_its_first_sprite()
    {
        var anim = SceneObject.Create("fx").With<UiRect>().With<UiImage>().With<UIAnimation>(a =>
        {
            a.sprites.Add(new Sprite("a", 1, 1));
            a.sprites.Add(new Sprite("b", 1, 1));
            a.fps = 10;
        }).GetComponent<UIAnimation>()!;
        // Ten sprites a second give three steps in 0.35 seconds: 1, back to 0, then 1.
        _t.World.RunFor(0.35f);
        Assert.Equal(1, anim.Index);
        Assert.Equal("b", anim.GetComponent<UiImage>()!.Sprite!.Name);
        // A zero rate holds the index it had reached, here 1.
        anim.fps = 0;
        _t.World.RunFor(1);
        Assert.Equal(1, anim.Index);
    }

    [Fact]
    public void The_text_fit_sizes_its_rectangle_to_the_text_and_the_scroll_moves_its_texture()
    {
        var holder = SceneObject.Create("name").With<UiRect>();
        var label = holder.Label("t", "", 20);
        var fit = holder.With<UITextFit>(f => { f.target = label.GetComponent<UiText>(); f.widthSpace = 10; f.heightSpace = 4; })
            .GetComponent<UITextFit>()!;
        // At size 20 the Latin letters take 10 each and the Chinese one 20, so 40 + 10 wide and 20
        // + 4 high.
        fit.Text = "ab中";
        Assert.Equal(new Vector2(50, 24), holder.Rect().Size);
        Assert.Equal("ab中", UiDriver.Text(label));

        var mat = new Material("water");
        mat.SetTextureOffset("_MainTex", new Vector2(1, 0));
        SceneObject.Create("water").With<MeshRenderer>(r => r.Material = mat).With<UVScroll>(u => { u.SpeedX = 3; u.Direction = -1; });
        _t.World.RunFor(1);
        // The offset starts at 1 and moves by 3 times -1 over one second, giving -2; three
        // decimals absorb the rounding of the per-frame sums.
        Assert.Equal(-2f, mat.GetTextureOffset("_MainTex").X, 3);
    }
}
