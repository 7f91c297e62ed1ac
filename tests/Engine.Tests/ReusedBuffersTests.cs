/*
 * Checks that work added during a frame waits for the next one: posts, components and phase steps.
 * The components and callbacks note the frame number they run in, and each test steps the world
 * and compares the notes. The last test steps a frame from inside another, where lists shared by
 * both could be disturbed.
 */
using Engine;
using TestKit;

namespace Tests;

/// <summary>The frame loop reuses its queues and lists; what runs in which frame must not change.</summary>
[Collection(Collections.World)]
public class ReusedBuffersTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Spawner : Component
    {
        public readonly List<string> Log = new();
        public int Updates;
        protected override void OnUpdate()
        {
            Updates++;
            // Only the first update adds a child. Handing it this list lets the test read the
            // child's entries through the spawner.
            if (Updates == 1) Owner.AddComponent<Child>().Log = Log;
        }
    }

    private sealed class Child : Component
    {
        public List<string> Log = new();
        protected override void OnUpdate() => Log.Add("child " + World.Clock.FrameCount);
        protected override void OnLateUpdate() => Log.Add("late " + World.Clock.FrameCount);
    }

    [Fact]
    public void Posts_made_while_delivering_and_components_added_while_updating_wait_for_the_next_frame()
    {
        var ran = new List<int>();
        _t.World.Post(() =>
        {
            ran.Add(_t.World.Clock.FrameCount);
            // Posted while frame 1 delivers its posts, so it runs in frame 2.
            _t.World.Post(() => ran.Add(_t.World.Clock.FrameCount));
        });
        var s = SceneObject.Create("s").AddComponent<Spawner>();
        _t.Frames(3);
        Assert.Equal(new[] { 1, 2 }, ran);
        Assert.Equal(new[] { "child 2", "late 2", "child 3", "late 3" }, s.Log);
    }

    [Fact]
    public void A_step_added_while_its_phase_runs_starts_with_the_next_frame()
    {
        var calls = new List<string>();
        var added = false;
        _t.World.AddPhase(FramePhase.AfterRoutines, () =>
        {
            calls.Add("a" + _t.World.Clock.FrameCount);
            // Without this guard every frame would add one more step.
            if (added) return;
            added = true;
            _t.World.AddPhase(FramePhase.AfterRoutines, () => calls.Add("b" + _t.World.Clock.FrameCount));
        });
        _t.Frames(2);
        Assert.Equal(new[] { "a1", "a2", "b2" }, calls);
    }

    private sealed class Nester : Component
    {
        public int Late;
        public bool Nest;
        /// <summary>
        /// Cleared before the nested frame, whose own update would otherwise nest again without
        /// end.
        /// </summary>
        protected override void OnUpdate() { if (Nest) { Nest = false; World.Frame(); } }
        protected override void OnLateUpdate() => Late++;
    }

    [Fact]
    public void A_frame_stepped_from_inside_a_frame_leaves_the_outer_frame_whole()
    {
        var n = SceneObject.Create("n").AddComponent<Nester>();
        var other = SceneObject.Create("o").AddComponent<Nester>();
        _t.Frame();
        n.Nest = true;
        _t.Frame();
        // The first frame gives 1, the nested frame 2, and the rest of the outer frame 3.
        Assert.Equal((3, 3), (n.Late, other.Late));
    }
}
