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
        var op = _t.World.Scenes.LoadAsync("s", frames: 1);
        _t.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(-1, posted!.StartFrame);
        Assert.Equal(-1, loaded!.StartFrame);
        _t.Frame();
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
        var call = new HttpService().Get("relative/address", TimeSpan.FromSeconds(2));
        _t.PumpUntil(() => call.IsDone, what: "the call's completion");
        Assert.False(call.Ok);
        Assert.NotEmpty(call.Error);
    }
}
