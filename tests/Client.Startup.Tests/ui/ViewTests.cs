/*
 * Checks how a view finds elements by id and name, how a row's parameter component behaves when
 * cloned, how characters are classed, and how rectangles are measured and masked. Tests that need
 * a scene build a small tree with chained helpers, take the component from it, and compare
 * objects, log lines or coordinates. xUnit creates a new class instance for each test case, so the
 * field initialiser sets up a world before the test body runs and Dispose ends it afterwards.
 */
using System.Numerics;
using Engine;
using KelFramework;
using TestKit;

namespace Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. SceneObject.Create
/// takes no world argument, so tests that build scenes must not overlap.
/// </summary>
[Collection(Collections.World)]
public class ViewTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Ids_map_to_their_first_element_in_hierarchy_order_and_misses_log_every_time()
    {
        var screen = SceneObject.Create("s").Node("screen").With<UIView>();
        // The first holder of id 100 sits under a hidden node and one level deeper than the
        // second, so neither visibility nor depth may decide the match, only hierarchy order.
        var first = screen.Node("hidden").Hidden().Node("x").Id(100);
        screen.Node("y").Id(100);
        var view = screen.GetComponent<UIView>()!;
        Assert.Same(first, view.GetElementById(100)!.Owner);
        Assert.Null(view.GetElementById(7));
        // The repeated miss is deliberate: the count of two below fails if a miss is logged only
        // once per id.
        Assert.Null(view.GetElementById(7));
        Assert.Equal(2, _t.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text == "not found by id=7"));
        // Added after the view has already answered lookups, so an index built once and never
        // refreshed would miss it.
        var later = screen.Node("late").Id(101);
        Assert.Same(later, view.GetElementById(101)!.Owner);
    }

    [Fact]
    public void Names_are_found_anywhere_in_the_view_whatever_parent_is_passed()
    {
        var screen = SceneObject.Create("screen").With<UIView>();
        var deep = screen.Node("a").Node("b").Hidden().Node("btn");
        var other = screen.Node("btn");
        var view = screen.GetComponent<UIView>()!;
        // The parent passed here is itself a "btn" and does not contain the expected match, which
        // shows that the argument does not narrow the search.
        Assert.Same(deep, view.GetElementByName(other, "btn"));
        // The view's own object counts as a match, not just its descendants.
        Assert.Same(screen, view.GetElementByName(null, "screen"));
        Assert.Equal(new[] { deep, other }, view.GetElementsByName(null, "btn"));
        Assert.Null(view.GetElementByName(null, "none"));
        Assert.True(_t.Log.Contains(LogLevel.Error, "not found by name=none"));
        Assert.Empty(view.GetElementsByName(null, "none2"));
    }

    [Fact]
    public void Params_find_their_named_parts_and_their_object_s_components()
    {
        var row = SceneObject.Create("row");
        var icon = row.Picture("icon", 10, 10);
        var name = row.Label("name", "x");
        // The first argument becomes the object parameter and the rest form the list, so `name` is
        // both the object and a list entry.
        var p = row.Params(name, icon, name).GetComponent<UIParams>()!;
        Assert.Same(icon, p.GetComponentFromList("icon"));
        Assert.NotNull(p.GetComponentFromList<UiImage>("icon"));
        // The name matches but the object has no UiText, so the typed lookup gives null instead of
        // falling back to another entry.
        Assert.Null(p.GetComponentFromList<UiText>("icon"));
        Assert.Null(p.GetComponentFromList("none"));
        Assert.Same(name.GetComponent<UiText>(), p.GetComponentFromGameObject<UiText>());
    }

    [Fact]
    public void A_cloned_row_points_at_its_own_parts_and_copies_its_values()
    {
        var layout = SceneObject.Create("layout");
        var row = layout.Node("row");
        var label = row.Label("name", "x");
        // Both references point inside the row. That is what makes the clone check meaningful: a
        // plain copy of the fields would leave them aimed at the template's label.
        row.Params(label, label).With<UIParams>(p => p.IntParam = 7);
        // Two copies are added beside the template, giving 1 + 2 = 3 children, with the last copy
        // at index 2.
        UITools.CreateChildInLayout<UIParams>(layout, row, 2, p => p.StringParam = "made");
        Assert.Equal(3, layout.ChildCount);
        var copy = layout.GetChild(2)!.GetComponent<UIParams>()!;
        Assert.Equal(7, copy.IntParam);
        Assert.Equal("made", copy.StringParam);
        Assert.Same(copy.Owner.GetChild(0), copy.GameObjectParam);
        Assert.Same(copy.Owner.GetChild(0), copy.ListParam[0]);
        // The callback ran on the copies only; the template keeps its own value.
        Assert.Equal("", row.GetComponent<UIParams>()!.StringParam);
        var calls = 0;
        // A count of zero neither calls back nor removes the copies made earlier.
        UITools.CreateChildInLayout<UIParams>(layout, row, 0, _ => calls++);
        Assert.Equal(0, calls);
        Assert.Equal(3, layout.ChildCount);
    }

    /// <summary>
    /// The Chinese range includes both ends, 0x4E00 and 0x9FFF, and the code points just outside
    /// fall in no class. Space, backslash and double quote also belong to none, so callers cannot
    /// assume that every character has a class.
    /// </summary>
    [Theory]
    [InlineData(0x4E00, true, false, false, false)]
    [InlineData(0x9FFF, true, false, false, false)]
    [InlineData(0x4DFF, false, false, false, false)]
    [InlineData(0xA000, false, false, false, false)]
    [InlineData('q', false, true, false, false)]
    [InlineData('Z', false, true, false, false)]
    [InlineData('7', false, false, true, false)]
    [InlineData('！', false, false, false, true)]
    [InlineData('…', false, false, false, true)]
    [InlineData('-', false, false, false, true)]
    [InlineData(' ', false, false, false, false)]
    [InlineData('\\', false, false, false, false)]
    [InlineData('"', false, false, false, false)]
    public void Character_classes(int code, bool chinese, bool letter, bool num, bool special)
    {
        Assert.Equal(chinese, UITools.IsChinese(code));
        Assert.Equal(letter, UITools.IsLetter(code));
        Assert.Equal(num, UITools.IsNum(code));
        Assert.Equal(special, UITools.IsSpecialLetter(code));
    }

    /// <summary>
    /// Pins the size of the set, so adding or dropping a character fails here even if the samples
    /// above still pass.
    /// </summary>
    [Fact]
    public void The_special_characters_are_sixty_two()
        => Assert.Equal(62, UITools.specialSB.Length);

    [Fact]
    public void The_veil_leaves_a_hole_of_the_target_s_size_around_its_pivot()
    {
        var canvas = SceneObject.Create("canvas");
        canvas.AddComponent<UiRect>().Size = new Vector2(720, 1280);
        // A 100 by 60 target centred on (50, -200) spans x 0 to 100 and y -230 to -170; the panel
        // positions below are these edges.
        var target = canvas.Node("btn", 100, 60, 50, -200);
        // Each panel's pivot lies on the edge facing the hole, so its anchored position is
        // directly the place where it touches the target.
        UiRect Panel(string n, float px, float py) => canvas.Node(n).Pivot(px, py).Rect();
        var top = Panel("top", 0.5f, 0);
        var right = Panel("right", 0, 0.5f);
        var bottom = Panel("bottom", 0.5f, 1);
        var left = Panel("left", 1, 0.5f);
        UITools.RectMask(canvas.Rect(), top, right, bottom, left, target.Rect(), 1);
        Assert.Equal(new Vector2(50, -170), top.AnchoredPosition);
        Assert.Equal(new Vector2(50, -230), bottom.AnchoredPosition);
        Assert.Equal(new Vector2(100, 0), right.AnchoredPosition);
        Assert.Equal(new Vector2(0, 0), left.AnchoredPosition);
        // From the canvas centre the left side is 360 away and the hole starts at x 0, so the
        // width is 360 + 1. The other panels also reach one unit past the canvas: 360 - 100 + 1 =
        // 261, 640 + 170 + 1 = 811 and 640 - 230 + 1 = 411.
        Assert.Equal(new Vector2(361, 1280), left.Size);
        Assert.Equal(new Vector2(261, 1280), right.Size);
        Assert.Equal(new Vector2(100, 811), top.Size);
        Assert.Equal(new Vector2(100, 411), bottom.Size);
        // the panels' inner edges meet the target's bounds
        Assert.Equal(60, top.AnchoredPosition.Y - bottom.AnchoredPosition.Y);
        Assert.Equal(100, right.AnchoredPosition.X - left.AnchoredPosition.X);
    }

    [Fact]
    public void Bounds_include_the_children_of_the_target()
    {
        var btn = SceneObject.Create("btn").With<UiRect>(r => r.Size = new Vector2(100, 100));
        // The badge is 20 wide and centred at x 60, so it reaches x 70 and stretches the button's
        // own right edge of 50; the other sides stay as they were.
        btn.Node("badge", 20, 20, 60, 0);
        var b = UITools.GetRectTransformBounds(btn.Rect());
        Assert.Equal(new Vector3(-50, -50, 0), b.Min);
        Assert.Equal(new Vector3(70, 50, 0), b.Max);
    }
}
