using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

/// <summary>The per-frame walks list only the components with their method; what runs, and in which order, is as before.</summary>
[Collection(Collections.World)]
public class FramePassTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private static readonly List<string> Calls = new();

    private class Plain : Component
    {
        public string Id = "";
    }

    private class Updating : Plain
    {
        public Action? During;
        protected override void OnUpdate()
        {
            Calls.Add("u" + Id);
            During?.Invoke();
        }
    }

    private sealed class Late : Plain
    {
        protected override void OnLateUpdate() => Calls.Add("l" + Id);
    }

    /// <summary>Its update comes from its base.</summary>
    private sealed class Both : Updating
    {
        protected override void OnLateUpdate() => Calls.Add("l" + Id);
    }

    private static T Make<T>(string id) where T : Plain, new()
    {
        var c = SceneObject.Create(id).AddComponent<T>();
        c.Id = id;
        return c;
    }

    private List<string> Frame()
    {
        Calls.Clear();
        _t.Frame();
        return Calls.ToList();
    }

    [Fact]
    public void Walks_keep_creation_order_through_deaths_and_additions_and_a_frame_run_inside_one_leaves_it_whole()
    {
        var made = new List<Plain>();
        for (var i = 0; i < 40; i++)
        {
            var id = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            made.Add((i % 4) switch { 0 => Make<Updating>(id), 1 => Make<Late>(id), 2 => Make<Both>(id), _ => Make<Plain>(id) });
        }
        _t.Frame();
        string[] Expected(IEnumerable<Plain> live) =>
            live.OfType<Updating>().Select(c => "u" + c.Id).Concat(live.Where(c => c is Late or Both).Select(c => "l" + c.Id)).ToArray();
        Assert.Equal(Expected(made), Frame());

        // Most of them die (enough for the lists to be swept), and new ones come after the living.
        foreach (var c in made.Where((_, i) => i % 5 != 0)) SceneObject.Destroy(c.Owner);
        _t.Frame();
        var live = made.Where((_, i) => i % 5 == 0).ToList();
        live.Add(Make<Both>("new"));
        _t.Frame();
        Assert.Equal(Expected(live), Frame());

        // The first one kills the next two at once and runs a frame of its own: the outer walks go on past them
        // without skipping or repeating any other.
        var first = (Updating)live[0];
        var victims = live.OfType<Updating>().Skip(1).Take(2).ToList();
        var once = false;
        first.During = () =>
        {
            if (once) return;
            once = true;
            foreach (var v in victims) SceneObject.DestroyImmediate(v.Owner);
            Make<Updating>("made");
            _t.Frame();
        };
        var calls = Frame();
        var rest = live.Where(c => c != first && !victims.Contains(c)).ToList();
        var u = rest.OfType<Updating>().Select(c => "u" + c.Id).ToList();
        var l = rest.Where(c => c is Late or Both).Select(c => "l" + c.Id).ToList();
        var firstCall = "u" + first.Id;
        // The inner frame: the first again, the rest, and what was made before it began (it starts there).
        var expected = new[] { firstCall, firstCall }.Concat(u).Append("umade").Concat(l);
        Assert.Equal(expected.Concat(u).Concat(l), calls);
        Assert.Equal(new[] { firstCall }.Concat(u).Append("umade").Concat(l), Frame());
    }

    private sealed class Contacts : Component, ITriggerEnterReceiver, ITriggerLeaveReceiver
    {
        public readonly List<string> Seen = new();
        public void OnTriggerEnter(Shape2D other) => Seen.Add($"{World.Clock.FrameCount}+{other.Owner.Name}");
        public void OnTriggerLeave(Shape2D other) => Seen.Add($"{World.Clock.FrameCount}-{other.Owner.Name}");
    }

    [Fact]
    public void A_shape_moves_with_the_nearest_live_body_above_it()
    {
        // A rig with a solid shape, and a hand below it whose trigger overlaps that shape.
        var rig = SceneObject.Create("rig");
        rig.AddComponent<MovingBody>();
        rig.AddComponent<BoxShape>();
        var rigSeen = rig.AddComponent<Contacts>().Seen;
        var hand = SceneObject.Create("hand", rig);
        hand.LocalPosition = new Vector3(0.5f, 0, 0);
        hand.AddComponent<CircleShape>().IsTrigger = true;
        var handSeen = hand.AddComponent<Contacts>().Seen;
        _t.Frame();                                    // one body: its shapes never touch

        var own = hand.AddComponent<MovingBody>();     // the hand moves by itself now
        _t.Frame();
        own.Enabled = false;                           // back to the rig's body
        _t.Frame();
        own.Enabled = true;
        _t.Frame();
        _t.World.DestroyImmediate(own);
        _t.Frame();
        // A body made on an inactive object counts from its activation, and leaves with its object.
        var late = SceneObject.Create("late");
        late.Position = new Vector3(0.5f, 0, 0);
        late.SetActive(false);
        late.AddComponent<MovingBody>();
        late.AddComponent<CircleShape>();
        late.SetActive(true);
        _t.Frame();
        SceneObject.Destroy(late);
        _t.Frames(2);
        Assert.Equal(new[] { "2+hand", "3-hand", "4+hand", "5-hand" }, rigSeen);
        Assert.Equal(new[] { "2+rig", "3-rig", "4+rig", "5-rig", "6+late", "8-late" }, handSeen);
        Assert.Equal(0, _t.World.Physics.ContactCount);
    }
}
