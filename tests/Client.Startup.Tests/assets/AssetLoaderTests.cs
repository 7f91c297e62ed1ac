/*
 * Loads bundles through the manager's queue from a shipped folder that each test fills. The usual
 * path is Ship to write the bundles, Ready to get a manager that accepts requests, LoadAsset to
 * get a loader, then Done to pump frames until that loader has finished. The world's list of
 * requested URLs tells a real fetch from an answer out of the cache. Static bundles take the same
 * path but are asked for by bundle and asset name afterwards.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Assets;

[Collection(Collections.World)]
public class AssetLoaderTests : IDisposable
{
    private readonly AssetWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Both uis bundles depend on atlas/common, which the dependency test relies on. The extra
    /// bundles of a test are added before WriteTo, so they are written together with the standard
    /// ones.
    /// </summary>
    private void Ship(Action<BundleSet>? more = null)
    {
        var set = new BundleSet()
            .Text("sounds", "dl", "music")
            .Text("atlas", "common", "atlas")
            .Text("uis", "a", "ui a", null, "atlas/common")
            .Text("uis", "b", "ui b", null, "atlas/common")
            .Add("datas", "datas", new BundleWriter().AddText("ItemTable", "[1]").AddText("MapTable", "[2]").ToBytes(), "d");
        more?.Invoke(set);
        set.WriteTo(_t.Shipped);
    }

    /// <summary>
    /// The match is on the exact case, so a request for /sounds/DL would not be counted under
    /// /sounds/dl.
    /// </summary>
    private int Requests(string tail) => _t.World.UrlRequests.Count(u => u.EndsWith(tail, StringComparison.Ordinal));

    [Fact]
    public void Asking_before_the_manifest_fails_and_queues_nothing()
    {
        var called = false;
        // The refusal is thrown out of the call itself, so neither the queue nor the callback ever
        // sees the request.
        var e = Assert.Throws<InvalidOperationException>(() => _t.Mgr.LoadAsset(EAssetGroup.sounds, "dl", _ => called = true));
        Assert.Equal("manifest not load", e.Message);
        Assert.True(_t.Mgr.IsIdle);
        Assert.False(called);
    }

    [Fact]
    public void Same_bundle_in_any_case_is_one_loader_one_request_and_callbacks_run_in_order()
    {
        Ship();
        var mgr = _t.Ready();
        var order = new List<string>();
        var a = mgr.LoadAsset(EAssetGroup.sounds, "dl", _ => order.Add("first"));
        // The name is lower-cased for the lookup, so this finds the loader that is still waiting
        // and only adds a callback to it.
        var b = mgr.LoadAsset(EAssetGroup.sounds, "DL", _ => order.Add("second"));
        Assert.Same(a, b);
        Assert.Equal("sounds/dl", a.AssetBundleName);
        _t.Done(a);
        Assert.Equal(new[] { "first", "second" }, order);
        Assert.Equal("music", ((TextAsset)a.Object!).Text);
        Assert.Equal(1, Requests("/sounds/dl"));

        var ran = false;
        Assert.Same(a, mgr.LoadAsset(EAssetGroup.sounds, "dl", _ => ran = true));
        // No frame is pumped in between: on a finished loader the callback runs inside the
        // LoadAsset call.
        Assert.True(ran);
    }

    [Fact]
    public void A_shared_dependency_is_requested_once_and_unloading_either_bundle_drops_it_for_both()
    {
        Ship();
        var mgr = _t.Ready();
        var a = mgr.LoadAsset(EAssetGroup.uis, "a", null);
        var b = mgr.LoadAsset(EAssetGroup.uis, "b", null);
        _t.Done(a);
        _t.Done(b);
        Assert.Equal(new[] { "atlas/common" }, a.Dependencies);
        // LoadedDependencies holds what this loader fetched itself. a is served first and brings
        // in atlas/common; b finds it there and records nothing, although it depends on it too.
        Assert.Equal(new[] { "atlas/common" }, a.LoadedDependencies);
        Assert.Empty(b.LoadedDependencies);
        Assert.Equal(1, Requests("/atlas/common"));

        a.UnLoadAsset(true);
        // The dependency goes although b also names it; b keeps its own cache entry and its loaded
        // object.
        Assert.False(AssetLoader.Cache.ContainsKey("atlas/common"));
        Assert.True(AssetLoader.Cache.ContainsKey("uis/b"));
        Assert.Same(b, mgr.LoadAsset(EAssetGroup.uis, "b", null));
        Assert.NotNull(b.Object);
    }

    [Fact]
    public void Loaders_are_served_one_at_a_time_with_a_frame_between()
    {
        Ship();
        var mgr = _t.Ready();
        _t.Done(mgr.LoadAsset(EAssetGroup.sounds, "dl", null));
        var again = new List<int>();
        // The bundle is cached now: each loader is done within the frame it is taken, without a request.
        var x = new AssetLoader("sounds/dl", "dl", _ => again.Add(_t.World.Clock.FrameCount), true);
        var y = new AssetLoader("sounds/dl", "dl", _ => again.Add(_t.World.Clock.FrameCount), true);
        mgr.Enqueue(x);
        mgr.Enqueue(y);
        _t.Frames(6);
        Assert.Equal(2, again.Count);
        // If x finishes in frame n, y finishes in frame n + 2, so exactly one frame passes between
        // them.
        Assert.Equal(2, again[1] - again[0]);
        Assert.Equal(1, Requests("/sounds/dl"));
        Assert.Same(x.Object, y.Object);
    }

    [Fact]
    public void Missing_bundles_and_assets_finish_with_what_there_is()
    {
        // The bundle holds an asset called "other" and none called "empty", so the bundle loads
        // while the lookup of its asset finds nothing.
        Ship(s => s.Add("uis", "empty", new BundleWriter().AddText("other", "x").ToBytes(), "e"));
        var mgr = _t.Ready();
        var calls = 0;
        var missing = _t.Done(mgr.LoadAsset(EAssetGroup.uis, "nothere", _ => calls++));
        // The callback runs for a failed load as well, so callers have to look at IsError or
        // Object before using the result.
        Assert.Equal(1, calls);
        Assert.True(missing.IsError);
        Assert.Null(missing.Object);
        Assert.Null(missing.Bundle);
        Assert.True(_t.Log.Contains(LogLevel.Error, "uis/nothere未加载成功"));

        // A missing asset is not an error of the loader: IsError stays false and the bundle stays
        // available, only Object is null.
        var noAsset = _t.Done(mgr.LoadAsset(EAssetGroup.uis, "empty", null));
        Assert.False(noAsset.IsError);
        Assert.Null(noAsset.Object);
        Assert.NotNull(noAsset.Bundle);

        // A failed bundle is not retried during the run.
        Assert.Same(missing, mgr.LoadAsset(EAssetGroup.uis, "nothere", null));
        Assert.Equal(1, Requests("/uis/nothere"));
    }

    [Fact]
    public void A_bundle_name_that_climbs_is_never_requested()
    {
        Ship();
        var mgr = _t.Ready();
        // The refused loader still finishes, as an error, so whoever waits on it is not left
        // hanging. The URL list shows that the refusal comes before a request is made.
        var l = _t.Done(mgr.LoadAsset(EAssetGroup.uis, "../../secret", null));
        Assert.True(l.IsError);
        Assert.DoesNotContain(_t.World.UrlRequests, u => u.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_load_calls_back_once_whether_it_read_failed_or_refused_the_name()
    {
        Ship();
        var mgr = _t.Ready();
        // LoadFile looks in the "files" folder below the platform folder, here None.
        Directory.CreateDirectory(Path.Combine(_t.Shipped, "None", "files"));
        File.WriteAllText(Path.Combine(_t.Shipped, "None", "files", "notes.txt"), "hello");
        var calls = new List<HttpCall>();
        mgr.LoadFile("notes.txt", calls.Add);
        mgr.LoadFile("absent.txt", calls.Add);
        mgr.LoadFile("../../secret", calls.Add);
        _t.PumpUntil(() => calls.Count == 3, maxFrames: 30);
        // The wait above ends at the third callback; these extra frames give a repeated callback
        // time to push the count past 3.
        _t.Frames(3);
        Assert.Equal(3, calls.Count);
        var read = Assert.Single(calls, c => c.Ok);
        Assert.Equal("hello", read.Text);
        // A failed or refused read hands over empty bytes, not null.
        Assert.All(calls.Where(c => c != read), c => Assert.Empty(c.Bytes));
        Assert.Equal(2, _t.Errors.Count(e => e.StartsWith("load file error:", StringComparison.Ordinal)));
        Assert.DoesNotContain(_t.World.UrlRequests, u => u.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void The_table_bundle_gives_every_text_asset_and_a_second_ask_after_unload_returns_the_done_loader()
    {
        Ship();
        var mgr = _t.Ready();
        var l = _t.Done(mgr.LoadAsset(EAssetGroup.datas, "datas", null));
        // This query runs only when the assertion below enumerates it, so that assertion has to
        // stay ahead of UnLoadAsset.
        var texts = l.Bundle!.LoadAllAssets().Select(a => a.Value).OfType<TextAsset>().Select(t => t.Name + "=" + t.Text);
        Assert.Equal(new[] { "ItemTable=[1]", "MapTable=[2]" }, texts);
        l.UnLoadAsset(true);
        var before = _t.World.UrlRequests.Count;
        var again = mgr.LoadAsset(EAssetGroup.datas, "datas", null);
        // Unloading does not make the manager forget this loader: a later ask gets the same
        // finished one and starts no new request.
        Assert.Same(l, again);
        Assert.True(again.IsDone);
        _t.Frames(3);
        Assert.Equal(before, _t.World.UrlRequests.Count);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        Ship();
        var mgr = _t.Ready();
        var ran = false;
        // The failing callback is registered first, so the second one can only run if the
        // exception is caught for each callback.
        var l = mgr.LoadAsset(EAssetGroup.sounds, "dl", _ => throw new InvalidOperationException("boom"));
        l.AddCallback(_ => ran = true);
        _t.Done(l);
        Assert.True(ran);
        Assert.True(_t.Log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Static_bundles_answer_by_lower_cased_name_and_kind()
    {
        // The sprite and the clip share one name on purpose, to show which of the two is kept.
        Ship(s => s.Add("sprites", "head_icon", new BundleWriter()
            .AddSprite("Head_1001", new Sprite { Texture = "t" })
            .AddAudio("Head_1001", AudioClip.Create("Head_1001", 10, 1, 8000))
            .ToBytes(), "hi"));
        _t.Ready();
        var loader = AssetBundleStatic.PreloadAssetBundle(EAssetGroup.sprites, "head_icon")!;
        _t.Done(loader);
        Assert.True(AssetBundleStatic.IsLoaded("head_icon"));
        Assert.Equal("Head_1001", AssetBundleStatic.GetAsset<Sprite>("head_icon", "HEAD_1001")!.Name);
        // Of two assets of one lower-cased name the first stays; asking for another kind gives none, quietly.
        Assert.Null(AssetBundleStatic.GetAsset<AudioClip>("head_icon", "head_1001"));
        Assert.DoesNotContain(_t.Errors, e => e.Contains("static asset", StringComparison.Ordinal));

        // Preloading a name a second time returns null and logs the duplicate, so the result has
        // to be checked before it is used.
        Assert.Null(AssetBundleStatic.PreloadAssetBundle(EAssetGroup.sprites, "head_icon"));
        Assert.True(_t.Log.Contains(LogLevel.Error, "静态资源重名:head_icon,sprites"));
        // A bundle that was not preloaded gives null with an error in the log, unlike the wrong
        // kind above, which gives null without one.
        Assert.Null(AssetBundleStatic.GetAsset<Sprite>("effects", "x"));
        Assert.True(_t.Log.Contains(LogLevel.Error, "static asset not found ,abname=effects,aname=x"));

        // Ship writes sounds/dl but no sounds/sounds, so this load fails and the name must not
        // count as loaded.
        _t.Done(AssetBundleStatic.PreloadAssetBundle(EAssetGroup.sounds, "sounds")!);
        Assert.False(AssetBundleStatic.IsLoaded("sounds"));
    }
}
