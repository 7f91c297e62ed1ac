/*
 * Tests trigger contacts, line, point and ray queries, and layer names. The contact tests build
 * shapes with At and Hero, change one thing, step a frame and compare the logs that Contacts
 * components kept. The query tests step no frames and ask the world's Physics directly. Distances
 * are chosen so that each expected number can be worked out from the positions and sizes given
 * here.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class PhysicsTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Logs each call as the frame number, + for enter or - for leave, and the other object's name,
    /// so "2+hero" means that the hero entered in frame 2. One list thus shows both the order and
    /// the timing.
    /// </summary>
    private sealed class Contacts : Component, ITriggerEnterReceiver, ITriggerLeaveReceiver
    {
        public readonly List<string> Seen = new();
        public void OnTriggerEnter(Shape2D other) => Seen.Add($"{World.Clock.FrameCount}+{other.Owner.Name}");
        public void OnTriggerLeave(Shape2D other) => Seen.Add($"{World.Clock.FrameCount}-{other.Owner.Name}");
    }

    /// <summary>
    /// The shape keeps its default size, so a test that needs another one sets it afterwards.
    /// Shapes are triggers unless the caller says otherwise.
    /// </summary>
    private static T At<T>(string name, float x, float y, bool trigger = true, int layer = 0) where T : Shape2D, new()
    {
        var o = SceneObject.Create(name);
        o.Position = new Vector3(x, y, 0);
        o.Layer = layer;
        var s = o.AddComponent<T>();
        s.IsTrigger = trigger;
        return s;
    }

    /// <summary>
    /// The hero is solid and counts as moving through its MovingBody, so it makes contact with
    /// triggers but not with solid walls.
    /// </summary>
    private static (SceneObject Hero, Contacts Seen) Hero(float x, float y)
    {
        var hero = At<CircleShape>("hero", x, y, trigger: false);
        hero.Radius = 0.4f;
        hero.Owner.AddComponent<MovingBody>();
        return (hero.Owner, hero.Owner.AddComponent<Contacts>());
    }

    [Fact]
    public void A_moving_shape_enters_and_leaves_a_trigger_both_sides_told_on_the_next_frame()
    {
        var chest = At<BoxShape>("chest", 3, 0);
        chest.Size = new Vector2(0.64f, 0.64f);
        var chestSeen = chest.Owner.AddComponent<Contacts>();
        var (hero, heroSeen) = Hero(0, 0);
        _t.Frame();
        hero.Position = new Vector3(2.6f, 0, 0);   // 0.4 + 0.32 reaches past 0.4
        _t.Frame();
        // The centres are now 3 - 2.28 = 0.72 apart, which is just the radius 0.4 plus the half
        // width 0.32.
        hero.Position = new Vector3(2.28f, 0, 0);  // touching the edge is no overlap
        _t.Frame();
        Assert.Equal(new[] { "2+hero", "3-hero" }, chestSeen.Seen);
        Assert.Equal(new[] { "2+chest", "3-chest" }, heroSeen.Seen);
    }

    /// <summary>
    /// A contact needs an overlap, a trigger on one side at least, a moving body on one side at
    /// least, and two different bodies. Each pair here lacks one of these.
    /// </summary>
    [Fact]
    public void Pairs_without_a_moving_side_or_without_a_trigger_make_no_contact()
    {
        var a = At<BoxShape>("a", 0, 0).Owner.AddComponent<Contacts>();
        At<BoxShape>("b", 0.5f, 0);                       // two still triggers
        var wall = At<BoxShape>("wall", 5, 0, trigger: false).Owner.AddComponent<Contacts>();
        var (hero, seen) = Hero(5, 0.2f);               // a moving solid in a solid wall
        var child = At<CircleShape>("hand", 5, 1);        // a trigger of the hero's own body, clear of the wall
        child.Owner.SetParent(hero);
        _t.Frames(2);
        Assert.Empty(a.Seen);
        Assert.Empty(wall.Seen);
        Assert.Empty(seen.Seen);
        // The count also covers shapes that have no Contacts to log them, such as b and the hand.
        Assert.Equal(0, _t.World.Physics.ContactCount);
    }

    /// <summary>
    /// One change is made before each step, so the frame number in a log entry tells which change
    /// caused it.
    /// </summary>
    [Fact]
    public void Switching_a_side_off_while_overlapping_leaves_and_switching_it_back_enters()
    {
        var box = At<BoxShape>("box", 0, 0);
        var boxSeen = box.Owner.AddComponent<Contacts>();
        var (hero, heroSeen) = Hero(0.2f, 0);
        var marker = hero.GetComponent<MovingBody>()!;
        _t.Frame();
        ((ITriggerArea)box).Enabled = false;   // the box's object stays active: its own receivers hear the leave
        _t.Frame();
        // Switched off through ITriggerArea and on again through the shape, it is the same switch:
        // the leave comes in frame 2 and the enter in frame 3.
        box.Enabled = true;
        _t.Frame();
        box.Owner.SetActive(false);              // an inactive object hears nothing
        _t.Frame();
        box.Owner.SetActive(true);
        _t.Frame();
        marker.Enabled = false;                  // no moving side any more
        _t.Frame();
        marker.Enabled = true;
        _t.Frame();
        // The object goes only at the end of frame 8, so that frame logs nothing and the hero
        // hears the leave in frame 9.
        SceneObject.Destroy(box.Owner);
        _t.Frames(2);
        Assert.Equal(new[] { "1+box", "2-box", "3+box", "4-box", "5+box", "6-box", "7+box", "9-box" }, heroSeen.Seen);
        // The box lacks "4-hero" because it was inactive then, and "9-hero" because it was
        // destroyed. It still gets a new enter in frame 5.
        Assert.Equal(new[] { "1+hero", "2-hero", "3+hero", "5+hero", "6-hero", "7+hero" }, boxSeen.Seen);
        Assert.Equal(0, _t.World.Physics.ContactCount);
    }

    [Fact]
    public void A_trigger_made_under_a_body_standing_still_is_entered_and_the_one_it_replaces_left_once_destroyed()
    {
        var (_, heroSeen) = Hero(0, 0);
        var old = At<BoxShape>("old", 0.2f, 0);
        // The second frame adds no entry, since an overlap that goes on is reported once.
        _t.Frames(2);
        // A map built again: the old item goes at the frame's end, and its like is made where the hero stands still.
        SceneObject.Destroy(old.Owner);
        var fresh = At<BoxShape>("new", 0.2f, 0).Owner.AddComponent<Contacts>();
        _t.Frames(2);
        // Both boxes overlap the hero in frame 3, as the old one goes at that frame's end. The new
        // one is therefore entered before the old one is left.
        Assert.Equal(new[] { "1+old", "3+new", "4-old" }, heroSeen.Seen);
        Assert.Equal(new[] { "3+hero" }, fresh.Seen);
        Assert.Equal(1, _t.World.Physics.ContactCount);
    }

    /// <summary>
    /// The feet have no MovingBody of their own; the one on the rig above makes them move. The
    /// contact still names the object that holds the shape, feet and not rig.
    /// </summary>
    [Fact]
    public void A_marked_parent_moves_the_shapes_below_it()
    {
        var body = SceneObject.Create("rig");
        body.AddComponent<MovingBody>();
        var feet = At<BoxShape>("feet", 0, 0, trigger: false);
        feet.Owner.SetParent(body);
        var portal = At<CircleShape>("portal", 0.5f, 0).Owner.AddComponent<Contacts>();
        _t.Frame();
        Assert.Equal(new[] { "1+feet" }, portal.Seen);
    }

    /// <summary>
    /// With cells of 0.5, column 6 covers x 3 to 3.5 and rows 0 to 9 cover y 0 to 5. The single
    /// cell at (0, 0) serves the line that starts inside a cell.
    /// </summary>
    private static TileCellShape Wall(int layer)
    {
        var tiles = At<TileCellShape>("wall", 0, 0, trigger: false, layer: layer);
        tiles.CellSize = new Vector2(0.5f, 0.5f);
        for (var y = 0; y < 10; y++) tiles.SetCell(6, y, true);   // x 3 to 3.5
        tiles.SetCell(0, 0, true);
        return tiles;
    }

    [Fact]
    public void A_line_meets_the_nearest_shape_of_its_mask_triggers_included_with_point_normal_and_distance()
    {
        Layers.Define(9, "notwalk");
        var notwalk = LayerMask.Of("notwalk");
        var wall = Wall(9);
        var trigger = At<CircleShape>("ring", 2, 1, layer: 9);
        At<BoxShape>("elsewhere", 1, 1, layer: 0);
        var physics = _t.World.Physics;

        // The ring is centred on x 2 and its edge is at 1.5, so the line from 0.75 meets it after
        // 0.75, before the wall at 3. The normal points back towards the start.
        var hit = physics.LineTest(new Vector2(0.75f, 1), new Vector2(5, 1), notwalk)!.Value;
        Assert.Same(trigger, hit.Shape);
        Assert.Equal(new Vector2(1.5f, 1), hit.Point);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
        Assert.Equal(0.75f, hit.Distance, 4);

        trigger.Enabled = false;
        // y 1 runs along the seam of two cells: it meets them.
        hit = physics.LineTest(new Vector2(0.75f, 1), new Vector2(5, 1), notwalk)!.Value;
        Assert.Same(wall, hit.Shape);
        Assert.Equal(new Vector2(3, 1), hit.Point);
        Assert.Equal(2.25f, hit.Distance, 4);

        // Starting inside a cell: that cell is not met, the next one is.
        hit = physics.LineTest(new Vector2(0.25f, 0.25f), new Vector2(5, 0.25f), notwalk)!.Value;
        Assert.Equal(new Vector2(3, 0.25f), hit.Point);
        // This line starts inside column 6 and has no further cell ahead of it.
        Assert.Null(physics.LineTest(new Vector2(3.25f, 1.2f), new Vector2(5, 1.2f), notwalk));
        // The box named elsewhere is on this layer and on this line, but the line starts inside
        // it, so it is not met.
        Assert.Null(physics.LineTest(new Vector2(0.75f, 1), new Vector2(5, 1), LayerMask.Of("Default")));
        // The line ends at 2.9, short of the wall at 3.
        Assert.Null(physics.LineTest(new Vector2(0.75f, 1), new Vector2(2.9f, 1), notwalk));
        Assert.Null(physics.LineTest(new Vector2(3.5f, 1), new Vector2(5, 1), notwalk));       // leaving from the edge
        Assert.Null(physics.LineTest(new Vector2(0.75f, 5.1f), new Vector2(5, 5.1f), notwalk));   // above the wall
    }

    [Fact]
    public void A_point_test_picks_the_shape_nearest_the_viewer_and_a_ray_the_nearest_volume_within_reach()
    {
        var back = At<BoxShape>("back", 0, 0, trigger: false);
        var front = At<CircleShape>("front", 0.2f, 0, trigger: false);
        // At puts shapes at z 0, so the position is set again. The lower z is the one nearer the
        // viewer.
        front.Owner.Position = new Vector3(0.2f, 0, -1);
        var physics = _t.World.Physics;
        Assert.Same(front, physics.PointTest(new Vector2(0.1f, 0), LayerMask.Everything));
        // This point lies near the box's corner, outside the circle.
        Assert.Same(back, physics.PointTest(new Vector2(-0.45f, 0.45f), LayerMask.Everything));
        Assert.Null(physics.PointTest(new Vector2(2, 2), LayerMask.Everything));
        front.Owner.SetActive(false);
        Assert.Same(back, physics.PointTest(new Vector2(0.1f, 0), LayerMask.Everything));

        // Makes a cube 2 wide, so the face towards the ray is at z - 1.
        SceneObject Volume(string name, float z)
        {
            var o = SceneObject.Create(name);
            o.Position = new Vector3(0, 0, z);
            o.AddComponent<BoxVolume>().Size = new Vector3(2, 2, 2);
            return o;
        }
        var near = Volume("near", 5);
        Volume("far", 20);
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        var hit = physics.RayTest(ray, 100, LayerMask.Everything)!.Value;
        Assert.Same(near, hit.Object);
        // From z -10 to the near face at 4 is 14, which is why a reach of 13 below finds nothing.
        Assert.Equal(14f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4), hit.Point);
        Assert.Null(physics.RayTest(ray, 13, LayerMask.Everything));
        // The ray starts in the middle of near, and a volume that holds the start is not met, so
        // the next one answers.
        Assert.Equal("far", physics.RayTest(new Ray(new Vector3(0, 0, 5), Vector3.UnitZ), 100, LayerMask.Everything)!.Value.Object.Name);
        // The layer is changed after the volume was added, and the query goes by the new one.
        near.Layer = 3;
        Assert.Equal("far", physics.RayTest(ray, 100, ~(1 << 3))!.Value.Object.Name);
    }

    [Fact]
    public void Layer_names_are_fixed_once()
    {
        Layers.Define(9, "notwalk");
        Assert.Equal(9, Layers.Index("notwalk"));
        Assert.Equal("notwalk", Layers.Name(9));
        Assert.Equal(-1, Layers.Index("nowhere"));
        // An unknown name adds no bit: 512 for index 9 and 1 for Default at index 0 make 513.
        Assert.Equal(1 << 9 | 1, LayerMask.Of("notwalk", "Default", "nowhere").Bits);
        // Neither a name that has an index nor an index that has a name can be given another
        // partner. Index 32 is out of range, as a mask of 32 bits ends at 31.
        Assert.Throws<InvalidOperationException>(() => Layers.Define(10, "notwalk"));
        Assert.Throws<InvalidOperationException>(() => Layers.Define(9, "Player"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "x"));
    }
}
