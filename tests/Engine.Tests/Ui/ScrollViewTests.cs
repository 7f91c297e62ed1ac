/*
 * Checks how a ScrollView turns scroll positions, size changes and drags into a place for its
 * content. Build makes a 100 by 100 view with a content rect inside, and TopLeft reads where the
 * content's corner ended up in view coordinates. Vertical position 1 is the top and 0 the bottom,
 * while horizontal 0 is the left edge and 1 the right.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class ScrollViewTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private static (ScrollView View, UiRect Content) Build(Vector2 content, Vector2 pivot)
    {
        var view = SceneObject.Create("view");
        view.AddComponent<UiRect>().Size = new Vector2(100, 100);
        var c = SceneObject.Create("content", view).AddComponent<UiRect>();
        c.Size = content;
        c.Pivot = pivot;
        var sv = view.AddComponent<ScrollView>();
        sv.Content = c;
        sv.Horizontal = true;
        return (sv, c);
    }

    /// <summary>
    /// Adding the rect's edges to the local position takes the pivot out of the result. With pivot
    /// (0, 1) both edges are 0 and the position is already the corner.
    /// </summary>
    private static Vector2 TopLeft(UiRect c) => new(c.Owner.LocalPosition.X + c.Rect.XMin, c.Owner.LocalPosition.Y + c.Rect.YMax);

    /// <summary>
    /// The view spans -50 to 50, and content of 300 leaves 200 to scroll. At horizontal 0.5 the
    /// left edge is at -50 - 100 = -150, and at vertical 0.5 the top is at 50 + 100 = 150.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, -50f, 50f)]     // the top and the left edge show
    [InlineData(0f, 1f, -250f, 250f)]   // the bottom and the right edge show
    [InlineData(0.5f, 0.5f, -150f, 150f)]
    [InlineData(7f, -3f, -50f, 50f)]    // clamped
    public void Positions_place_the_content_whatever_its_pivot(float v, float h, float left, float top)
    {
        foreach (var pivot in new[] { new Vector2(0.5f, 0.5f), new Vector2(0, 1) })
        {
            var (sv, c) = Build(new Vector2(300, 300), pivot);
            sv.VerticalPosition = v;
            sv.HorizontalPosition = h;
            Assert.Equal(new Vector2(left, top), TopLeft(c));
            Assert.InRange(sv.VerticalPosition, 0, 1);
        }
    }

    [Fact]
    public void Content_smaller_than_the_view_stays_at_the_top_and_a_grown_one_follows_on_apply()
    {
        var (sv, c) = Build(new Vector2(100, 40), new Vector2(0.5f, 1));
        sv.ScrollToBottom();
        Assert.Equal(50f, TopLeft(c).Y);
        // The earlier request for the bottom still holds after the content grows: with 400 in a
        // view of 100 the bottom edge sits at -50, so the top is at 350.
        c.Size = new Vector2(100, 400);
        sv.Apply();
        Assert.Equal(350f, TopLeft(c).Y);
        sv.ScrollToTop();
        Assert.Equal(50f, TopLeft(c).Y);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_finger_and_stops_at_its_ends()
    {
        var (sv, c) = Build(new Vector2(300, 300), new Vector2(0.5f, 0.5f));
        c.Owner.AddComponent<UiImage>();
        var pointer = UiSystem.Of(_t.World).Pointer;
        var at = new Vector2(640, 360);
        pointer.Press(at);
        pointer.Move(at + new Vector2(-50, 100));   // up and left: towards the bottom and the right edge
        pointer.Release();
        // The content starts at its top left. Moving up 100 of the 200 to scroll takes vertical
        // from 1 to 0.5, and moving left 50 takes horizontal from 0 to 0.25.
        Assert.Equal(0.5f, sv.VerticalPosition, 3);
        Assert.Equal(0.25f, sv.HorizontalPosition, 3);
        Assert.Equal(new Vector2(-100f, 150f), TopLeft(c));

        pointer.Press(at);
        // Far more than the 100 left to scroll, so the position must stop at exactly 1.
        pointer.Move(at + new Vector2(0, -900));
        pointer.Release();
        Assert.Equal(1f, sv.VerticalPosition);
    }
}
