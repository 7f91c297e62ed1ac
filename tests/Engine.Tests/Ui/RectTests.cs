/*
 * Checks the layout arithmetic of interface rects and of the components that read it: anchors,
 * bounds, canvas scale, fill and group opacity, plus sprite lookup by path. The tests build small
 * object trees in the world held by _t, mostly through the Rect helper, then set properties and
 * read the results at once. No frame is run here, so the expected values must be right as soon as
 * a property is set. Rects are centred on their pivot by default, which is why many expected edges
 * are plus and minus half the size.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

/// <summary>
/// xUnit does not run classes of the same collection in parallel. SceneObject.Create takes no world
/// argument, so two tests running at once could get in each other's way.
/// </summary>
[Collection(Collections.World)]
public class RectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with a
    /// fresh world and Dispose ends it afterwards.
    /// </summary>
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Anchor and pivot keep their defaults, and the numbers in the tests rely on that. A null
    /// parent makes a root object.
    /// </summary>
    private static UiRect Rect(string name, SceneObject? parent, float w, float h)
    {
        var o = SceneObject.Create(name, parent);
        var r = o.AddComponent<UiRect>();
        r.Size = new Vector2(w, h);
        return r;
    }

    [Fact]
    public void Anchored_position_is_measured_from_the_anchor_point_of_the_parent()
    {
        var parent = Rect("p", null, 200, 100);
        // With the pivot at zero the parent spans 0..200 by 0..100, so its centre, the child's
        // default anchor point, lies at (100, 50). Adding (5, 5) gives (105, 55).
        parent.Pivot = Vector2.Zero;
        var child = Rect("c", parent.Owner, 10, 10);
        child.AnchoredPosition = new Vector2(5, 5);
        Assert.Equal(new Vector3(105, 55, 0), child.LocalPosition);
        // Moving the anchor keeps the anchored offset and shifts the rect instead: the corner
        // (200, 100) plus (5, 5) is (205, 105).
        child.Anchor = new Vector2(1, 1);
        Assert.Equal(new Vector2(5, 5), child.AnchoredPosition);
        Assert.Equal(new Vector3(205, 105, 0), child.LocalPosition);
    }

    [Fact]
    public void Bounds_cover_the_rect_and_its_active_children_in_its_own_coordinates()
    {
        var root = Rect("r", null, 100, 50);
        // The root's own scale must not show in the result, because the bounds are in its own
        // coordinates. The child's scale does count: 20 wide times 2 around x 100 reaches from 80
        // to 120, which sets the maximum.
        root.Owner.LocalScale = new Vector3(2, 2, 1);
        var child = Rect("c", root.Owner, 20, 20);
        child.LocalPosition = new Vector3(100, 0, 0);
        child.LocalScale = new Vector3(2, 2, 1);
        // Large enough to push every edge outwards if inactive children were counted.
        var hidden = Rect("h", root.Owner, 1000, 1000);
        hidden.Owner.SetActive(false);
        var b = root.BoundsWithChildren();
        Assert.Equal(new Vector3(-50, -25, 0), b.Min);
        Assert.Equal(new Vector3(120, 25, 0), b.Max);
    }

    [Fact]
    public void Screen_points_map_to_local_points_through_the_canvas_scale()
    {
        _t.App.ScreenWidth = 1440;
        _t.App.ScreenHeight = 2560;
        var root = SceneObject.Create("canvas");
        root.AddComponent<UiRect>();
        root.AddComponent<CanvasScaler>();
        var canvas = root.AddComponent<UiCanvas>();
        Assert.Equal(2f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(720, 1280), canvas.Rect.Size);
        // At scale 2 the offset (100, -50) is (200, -100) pixels from the screen centre (720,
        // 1280), so the rect's centre is at pixel (920, 1180). A point 10 right and 20 below it is
        // (5, -10) in local units.
        var r = Rect("w", root, 100, 100);
        r.AnchoredPosition = new Vector2(100, -50);
        Assert.True(r.ScreenToLocal(new Vector2(720 + 200 + 10, 1280 - 100 - 20), out var local));
        Assert.Equal(new Vector2(5, -10), local);
        Assert.Equal(new Vector2(920, 1180), r.ScreenCenter());
    }

    /// <summary>
    /// Match 0 takes the width ratio and match 1 the height ratio. A 1440 by 1280 screen is twice
    /// as wide as the 720 by 1280 case but equally high, so it gives 2 or 1. In the last row both
    /// ratios are 2, so the blend is 2 as well.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f, 1f)]
    [InlineData(1440, 1280, 0f, 2f)]
    [InlineData(1440, 1280, 1f, 1f)]
    [InlineData(1440, 2560, 0.5f, 2f)]
    public void The_scaler_blends_width_and_height_matches(int w, int h, float match, float scale)
    {
        var o = SceneObject.Create("c");
        var s = o.AddComponent<CanvasScaler>();
        s.MatchWidthOrHeight = match;
        Assert.Equal(scale, s.ScaleFor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void A_filled_image_shows_the_filled_part_and_clamps_the_amount()
    {
        var r = Rect("bar", null, 200, 10);
        var img = r.Owner.AddComponent<UiImage>();
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        // The bar spans x -100 to 100. A quarter of 200 is 50, so the filled part ends at -50,
        // read here from a vertex on its right edge.
        Assert.Equal(-50, img.Mesh[1].Position.X);
        img.FillAmount = 7;
        Assert.Equal(1, img.FillAmount);
        // NaN passes through ordinary comparisons, so it needs its own case: it counts as zero,
        // and a zero fill has no vertices.
        img.FillAmount = float.NaN;
        Assert.Equal(0, img.FillAmount);
        Assert.Empty(img.Mesh);
    }

    [Fact]
    public void Group_opacity_multiplies_down_the_hierarchy()
    {
        var a = Rect("a", null, 1, 1);
        a.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var b = Rect("b", a.Owner, 1, 1);
        b.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = b.Owner.AddComponent<UiImage>();
        img.Alpha = 0.8f;
        // The image's own alpha, the group on its object and the group on the parent all multiply:
        // 0.8 x 0.5 x 0.5 = 0.2.
        Assert.Equal(0.2f, img.EffectiveAlpha, 5);
    }

    [Fact]
    public void Sprite_paths_that_leave_the_library_find_nothing()
    {
        var lib = UiSystem.Of(_t.World).Sprites;
        lib.Add("emoji/emoji_01", new Sprite("emoji_01", 32, 32));
        Assert.NotNull(lib.Load("emoji/emoji_01"));
        Assert.Null(lib.Load("../emoji/emoji_01"));
        Assert.Null(lib.Load("/emoji/emoji_01"));
        Assert.Null(lib.Load(null));
    }

    [Fact]
    public void A_folder_loads_its_own_pictures_in_name_order()
    {
        var lib = UiSystem.Of(_t.World).Sprites;
        // The paths are added out of order on purpose. "emoji/deep" is a subfolder and "emojis"
        // only shares the prefix, so neither may turn up in the folder "emoji".
        foreach (var path in new[] { "emoji/emoji_10", "emoji/emoji_02", "emoji/deep/emoji_03", "emojis/emoji_04", "chat/lt_mingshi", "emoji/emoji_01" })
            lib.Add(path, new Sprite(path[(path.LastIndexOf('/') + 1)..], 8, 8));
        Assert.Equal(new[] { "emoji_01", "emoji_02", "emoji_10" }, lib.LoadAll("emoji").Select(s => s.Name));
        Assert.Equal(lib.LoadAll("emoji").Select(s => s.Name), lib.LoadAll("emoji/").Select(s => s.Name));
        Assert.Empty(lib.LoadAll("../emoji"));
        Assert.Empty(lib.LoadAll(""));
    }
}
