/*
 * Checks how layout groups stack their children and size themselves to fit, both on demand through
 * RebuildNow and at the end of a frame run by _t.Frame. Group and Box build the objects, Edges
 * turns a child's placement into plain edges, and Placed collects those for a whole group so that
 * two layouts can be compared. Coordinates are the parent's own, with its pivot at the origin and
 * y growing upward, so rows going down have falling values.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class LayoutGroupTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The image lets a pointer raycast hit the box, which the cloned rows test depends on.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, float w, float h, Vector2? pivot = null)
    {
        var o = SceneObject.Create(name, parent);
        var r = o.AddComponent<UiRect>();
        r.Size = new Vector2(w, h);
        if (pivot != null) r.Pivot = pivot.Value;
        o.AddComponent<UiImage>();
        return o;
    }

    /// <summary>
    /// Callers pass 0 for the size along the stacking axis because the group works that one out.
    /// Top padding 4 and bottom padding 6 differ, so mixing them up would shift the expected edges.
    /// </summary>
    private static T Group<T>(Vector2 size, Vector2 pivot) where T : LayoutGroup, new()
    {
        var o = SceneObject.Create("layout");
        var r = o.AddComponent<UiRect>();
        r.Size = size;
        r.Pivot = pivot;
        var g = o.AddComponent<T>();
        g.Spacing = 10;
        g.Padding = new LayoutPadding(5, 5, 4, 6);
        return g;
    }

    // A child's rectangle in its parent's coordinates: left, top, right, bottom.
    private static (float, float, float, float) Edges(SceneObject o)
    {
        // The rectangle is measured from the object's pivot, so adding the position gives edges
        // that do not depend on which pivot the child has.
        var r = o.Rect().Rect;
        var p = o.LocalPosition;
        return (p.X + r.XMin, p.Y + r.YMax, p.X + r.XMax, p.Y + r.YMin);
    }

    [Theory]
    [InlineData(LayoutAlign.Start, -95f)]
    [InlineData(LayoutAlign.Center, -50f)]
    [InlineData(LayoutAlign.End, -5f)]
    public void A_vertical_group_stacks_active_children_from_the_top_in_sibling_order_and_takes_their_height(LayoutAlign align, float left)
    {
        // With the pivot at the top middle, x runs from -100 to 100 and y from 0 down. A child 100
        // wide therefore starts at -100 + 5 = -95, at -50 when centred, or at 100 - 5 - 100 = -5
        // at the end.
        var g = Group<VerticalLayoutGroup>(new Vector2(200, 0), new Vector2(0.5f, 1));
        g.ChildAlignment = align;
        var a = Box(g.Owner, "a", 100, 30);
        // Tall enough to be unmistakable if it were counted; being inactive, it adds neither
        // height nor spacing.
        var hidden = Box(g.Owner, "hidden", 100, 500);
        hidden.SetActive(false);
        var b = Box(g.Owner, "b", 100, 20, pivot: new Vector2(0, 0));
        g.RebuildNow();

        Assert.Equal(4 + 30 + 10 + 20 + 6, g.Owner.Rect().Height);
        Assert.Equal(200, g.Owner.Rect().Width);
        // The first child starts below the top padding of 4 and ends at -34; the spacing of 10
        // puts the next at -44.
        Assert.Equal((left, -4f, left + 100, -34f), Edges(a));
        Assert.Equal((left, -44f, left + 100, -64f), Edges(b));

        // Sibling order decides, not creation order: b now takes -4 to -24 and a follows from -34.
        b.SetAsFirstSibling();
        g.RebuildNow();
        Assert.Equal((left, -4f, left + 100, -24f), Edges(b));
        Assert.Equal((left, -34f, left + 100, -64f), Edges(a));
    }

    [Fact]
    public void A_horizontal_group_lines_children_up_from_the_left_and_takes_their_width()
    {
        // The pivot at the middle of the left edge makes x start at 0 and y run from 25 to -25, so
        // the top padding of 4 leaves 21.
        var g = Group<HorizontalLayoutGroup>(new Vector2(0, 50), new Vector2(0, 0.5f));
        g.ChildAlignment = LayoutAlign.Start;
        var a = Box(g.Owner, "a", 40, 20);
        var b = Box(g.Owner, "b", 60, 30);
        g.RebuildNow();
        Assert.Equal((5 + 40 + 10 + 60 + 5, 50f), (g.Owner.Rect().Width, g.Owner.Rect().Height));
        // Start is the top edge, below the top padding.
        Assert.Equal((5f, 21f, 45f, 1f), Edges(a));
        Assert.Equal((55f, 21f, 115f, -9f), Edges(b));

        // With no active child, padding or spacing there is nothing left to add up, so the width
        // falls from 120 to 0.
        g.Padding = default;
        g.Spacing = 0;
        foreach (var c in new[] { a, b }) c.SetActive(false);
        g.RebuildNow();
        Assert.Equal(0, g.Owner.Rect().Width);
    }

    [Fact]
    public void Changes_are_laid_out_at_the_end_of_the_frame_inner_groups_first()
    {
        var outer = Group<VerticalLayoutGroup>(new Vector2(300, 0), new Vector2(0.5f, 1));
        var inner = SceneObject.Create("inner", outer.Owner);
        inner.AddComponent<UiRect>().Size = new Vector2(300, 0);
        // Keeps its default spacing and padding; two rows of 25 making exactly 50 shows that both
        // are zero.
        inner.AddComponent<VerticalLayoutGroup>();
        var after = Box(outer.Owner, "after", 100, 10);
        Box(inner, "row0", 100, 25);
        Box(inner, "row1", 100, 25);
        // One frame has to settle both levels. The outer group needs the inner height first: 4 +
        // 50 + 10 puts "after" at -64, while an inner height still at 0 would put it at -14.
        _t.Frame();
        Assert.Equal(50f, inner.Rect().Height);
        Assert.Equal(4 + 50 + 10 + 10 + 6, outer.Owner.Rect().Height);
        Assert.Equal(-64f, Edges(after).Item2);

        Box(inner, "row2", 100, 25);
        // Adding a row changes no size until the frame ends; then the inner group grows by 25 and
        // "after" drops by the same amount.
        Assert.Equal(50f, inner.Rect().Height);
        _t.Frame();
        Assert.Equal(75f, inner.Rect().Height);
        Assert.Equal(-89f, Edges(after).Item2);
    }

    [Fact]
    public void Rows_cloned_onto_one_spot_cover_each_other_until_laid_out()
    {
        var g = Group<VerticalLayoutGroup>(new Vector2(300, 0), new Vector2(0.5f, 1));
        var template = Box(g.Owner, "row", 300, 40);
        var rows = new List<SceneObject> { template };
        // Clones start where the template lies, and nothing has laid the group out yet, so all
        // four rows share one centre.
        for (var i = 0; i < 3; i++) rows.Add(SceneObject.Clone(template, g.Owner));
        var pointer = UiSystem.Of(_t.World).Pointer;
        // The last clone is drawn over the others where they all lie.
        Assert.All(rows, r => Assert.Same(rows[^1], pointer.Raycast(r.Rect().ScreenCenter())));

        g.RebuildNow();
        Assert.All(rows, r => Assert.Same(r, pointer.Raycast(r.Rect().ScreenCenter())));
    }

    // Each change a group reads, made after a frame that laid it out.
    public static TheoryData<string> Changes => new()
    {
        "child resized", "child pivot", "child hidden", "child shown", "child moved", "child anchor", "order",
        "child added", "child cloned", "child destroyed", "child moved away", "child rect removed", "inner row added",
        "spacing", "padding", "alignment", "own width", "own pivot",
    };

    /// <summary>
    /// Each case makes one change after a settled frame, lets the next frame lay it out, and
    /// compares that with a full RebuildNow. No expected numbers are needed, because the full
    /// layout is the reference.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_laid_out_at_the_end_of_its_frame_as_a_full_layout_lays_it(string change)
    {
        var g = Group<VerticalLayoutGroup>(new Vector2(300, 0), new Vector2(0.5f, 1));
        var a = Box(g.Owner, "a", 100, 30);
        var b = Box(g.Owner, "b", 120, 20);
        var hidden = Box(g.Owner, "hidden", 80, 40);
        hidden.SetActive(false);
        var inner = SceneObject.Create("inner", g.Owner);
        inner.AddComponent<UiRect>().Size = new Vector2(200, 0);
        inner.AddComponent<VerticalLayoutGroup>();
        Box(inner, "row", 100, 25);
        var elsewhere = SceneObject.Create("elsewhere");
        elsewhere.AddComponent<UiRect>();
        // Settles the starting state, so that the second frame has only the change below to react
        // to.
        _t.Frame();

        // A name in Changes needs a case here: without one nothing would change, and the
        // comparison would hold trivially.
        switch (change)
        {
            case "child resized": a.Rect().Height = 55; break;
            case "child pivot": b.Rect().Pivot = new Vector2(0, 1); break;
            case "child hidden": a.SetActive(false); break;
            case "child shown": hidden.SetActive(true); break;
            case "child moved": b.LocalPosition += new Vector3(7, 9, 0); break;
            case "child anchor": b.Rect().Anchor = new Vector2(0, 0); break;
            case "order": b.SetAsFirstSibling(); break;
            case "child added": Box(g.Owner, "c", 50, 15); break;
            case "child cloned": SceneObject.Clone(a, g.Owner); break;
            case "child destroyed": SceneObject.Destroy(a); break;
            case "child moved away": a.SetParent(elsewhere); break;
            case "child rect removed": SceneObject.Destroy(b.Rect()); break;
            case "inner row added": Box(inner, "row2", 100, 35); break;
            case "spacing": g.Spacing = 3; break;
            case "padding": g.Padding = LayoutPadding.All(12); break;
            case "alignment": g.ChildAlignment = LayoutAlign.End; break;
            case "own width": g.Owner.Rect().Width = 500; break;
            case "own pivot": g.Owner.Rect().Pivot = new Vector2(0, 0); break;
        }
        _t.Frame();
        // Taken before RebuildNow, which would cover up a change the frame had missed. With
        // "spacing", for example, a missed change would leave b's top at -44 here against -37
        // after the rebuild.
        var laid = Placed(g.Owner);
        g.RebuildNow();
        Assert.Equal(Placed(g.Owner), laid);
    }

    // The group's size and every child's edges, inner rows included.
    private static List<(string, float, float, float, float)> Placed(SceneObject group)
    {
        var r = group.Rect();
        // The group's own size goes in the same tuple shape as the edges, with zeros in the two
        // spare places.
        var all = new List<(string, float, float, float, float)> { ("size", r.Width, r.Height, 0, 0) };
        foreach (var child in group.Children)
        {
            var (l, t, rt, bt) = Edges(child);
            all.Add((child.Name, l, t, rt, bt));
            // Recursion goes by the name "inner", and the prefix keeps its entries apart from the
            // outer ones.
            if (child.Name == "inner") all.AddRange(Placed(child).Select(p => ("inner " + p.Item1, p.Item2, p.Item3, p.Item4, p.Item5)));
        }
        return all;
    }
}
