/*
 * Covers the edges of a frame: work delivered during it, loads and requests that fail, and clones
 * whose fields hold collections. The load and request tests share one pattern, namely that the
 * operation must reach its done state even when the work behind it fails, since callers wait on
 * that state. Starter notes the frame in which it was started, and Bag supplies one collection of
 * each kind.
 */
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class FrameEdgeTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Starter : Component
    {
        /// <summary>
        /// −1 means not started yet, as frame counts are never negative.
        /// </summary>
        public int StartFrame = -1;
        protected override void OnStart() => StartFrame = World.Clock.FrameCount;
    }

    [Fact]
    public void A_component_made_during_a_frames_deliveries_starts_the_next_frame()
    {
        Starter? posted = null, loaded = null;
        _t.World.Post(() =>
        {
            var o = SceneObject.Create("posted");
            o.KeepAcrossScenes();   // the load in the same delivery step must not take it
            posted = o.AddComponent<Starter>();
        });
        _t.World.Scenes.Register("s", _ => loaded = SceneObject.Create("loaded").AddComponent<Starter>());
        // With one frame asked for, the scene is built in the same frame that runs the post above.
        var op = _t.World.Scenes.LoadAsync("s", frames: 1);
        _t.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(-1, posted!.StartFrame);
        Assert.Equal(-1, loaded!.StartFrame);
        _t.Frame();
        // Both components were made during frame 1, so their start falls in frame 2, whether they
        // came from a post or a scene builder.
        Assert.Equal(2, posted.StartFrame);
        Assert.Equal(2, loaded.StartFrame);
    }

    [Fact]
    public void A_failing_scene_builder_is_logged_and_its_load_still_finishes()
    {
        _t.World.Scenes.Register("bad", _ => throw new InvalidOperationException("no such prefab"));
        var op = _t.World.Scenes.LoadAsync("bad", frames: 1);
        _t.Frames(2);
        Assert.True(op.IsDone);
        Assert.Contains(_t.Errors, e => e.Contains("no such prefab"));
    }

    [Fact]
    public void A_request_the_client_refuses_still_completes_with_an_error()
    {
        // A relative address without a base address cannot be sent. The failure has to arrive
        // through the call's Ok and Error, not as an exception from Get.
        var call = new HttpService().Get("relative/address", TimeSpan.FromSeconds(2));
        _t.PumpUntil(() => call.IsDone, what: "the call's completion");
        Assert.False(call.Ok);
        Assert.NotEmpty(call.Error);
    }

    private sealed class Bag : Component
    {
        public List<int> Counts = new();
        public int[] Slots = new int[2];
        /// <summary>
        /// The key is stored as "Label" and looked up as "label" below, which works in the copy
        /// only if the comparer is carried over.
        /// </summary>
        public Dictionary<string, SceneObject> Parts = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<string> Seen = new();
        public List<Action> Handlers = new();
    }

    [Fact]
    public void A_clone_gets_collections_of_its_own()
    {
        var template = SceneObject.Create("row");
        var label = SceneObject.Create("label", template);
        var bag = template.AddComponent<Bag>();
        bag.Counts.Add(1); bag.Slots[0] = 7; bag.Parts["Label"] = label; bag.Seen.Add("a"); bag.Handlers.Add(() => { });

        var copy = SceneObject.Clone(template).GetComponent<Bag>()!;
        // Changing the copy after cloning shows whether a collection is shared: a shared list
        // would put the 2 into the template's Counts as well.
        copy.Counts.Add(2); copy.Slots[1] = 9; copy.Seen.Add("b");

        Assert.Equal(new[] { 1 }, bag.Counts);
        Assert.Equal(new[] { 1, 2 }, copy.Counts);
        Assert.Equal(new[] { 7, 0 }, bag.Slots);
        Assert.Equal(new[] { 7, 9 }, copy.Slots);
        Assert.Equal(new[] { "a" }, bag.Seen);
        Assert.Same(copy.Owner.Find("label"), copy.Parts["label"]);   // remapped, comparer kept
        Assert.Same(label, bag.Parts["label"]);
        // Handlers are not carried over, because they were registered for the template; the list
        // itself exists and is empty.
        Assert.Empty(copy.Handlers);
    }
}
