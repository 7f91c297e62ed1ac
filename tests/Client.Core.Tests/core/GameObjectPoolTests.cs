/*
 * Checks the pool that makes copies of a template ahead of time and hands them out again and
 * again. Init makes inactive copies under the pool's owner, Get activates one, and Set takes it
 * back under the owner and switches it off. When no copy is free, Get makes the pool grow, a large
 * growth being spread over frames. Template and NewPool build the objects for the tests, and each
 * test has its own TestWorld, in which the numbering of copies begins at 10.
 */
using System.Numerics;
using DidozevIzavev;
using Engine;
using TestKit;

namespace Tests.Core;

[Collection(Collections.World)]
public class GameObjectPoolTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Counts the engine's calls on each copy, which shows whether a copy waiting in the pool is
    /// really left alone.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Creates, Updates;
        protected override void OnCreate() => Creates++;
        protected override void OnUpdate() => Updates++;
    }

    private static SceneObject Template(string name = "otherPlayer")
    {
        var holder = SceneObject.Create("templates");
        // Switched off before the template and its components are put beneath it, so that they are
        // not active in the scene while serving as a pattern.
        holder.SetActive(false);
        var t = SceneObject.Create(name, holder);
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(2, 2, 2);
        t.AddComponent<Counter>();
        t.AddComponent<PoolDestroy>().Interal = 0.5f;
        return t;
    }

    private static GameObjectPool NewPool(SceneObject template, int n, string owner = "PlayersManager")
    {
        var pool = SceneObject.Create(owner).AddComponent<GameObjectPool>();
        pool.Init(template, n);
        return pool;
    }

    [Fact]
    public void Copies_are_inactive_numbered_children_that_get_no_frame_calls_until_handed_out()
    {
        var pool = NewPool(Template(), 3);
        Assert.Equal("otherPlayer", pool.PoolName);
        var copies = pool.Owner.Children;
        Assert.Equal(new[] { "otherPlayer#10", "otherPlayer#11", "otherPlayer#12" }, copies.Select(c => c.Name));
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.All(copies, c => Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (c.LocalPosition, c.LocalScale)));
        _t.Frames(3);
        Assert.All(copies, c => Assert.Equal((0, 0), (c.GetComponent<Counter>()!.Creates, c.GetComponent<Counter>()!.Updates)));

        // The first Get takes the copy made first. Creates goes to 1 during this call, while the
        // first update comes with the next frame.
        var got = pool.Get(new Vector3(5, 0, 5), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1))!;
        Assert.Same(copies[0], got);
        Assert.True(got.ActiveInHierarchy);
        Assert.Equal(new Vector3(5, 0, 5), got.Position);
        Assert.Equal(1, got.GetComponent<Counter>()!.Creates);
        _t.Frame();
        Assert.Equal(1, got.GetComponent<Counter>()!.Updates);   // starts and runs the frame after activation
        Assert.Equal("otherPlayer", GameObjectPool.GetPoolNameByObj(got));
    }

    [Fact]
    public void Twenty_copies_serve_twenty_gets_and_the_twenty_first_grows_the_pool_by_ten()
    {
        var pool = NewPool(Template(), 20);
        var got = Enumerable.Range(0, 20).Select(_ => pool.Get()).ToList();
        Assert.Equal(20, pool.Count);
        Assert.Equal(20, got.Distinct().Count());
        var next = pool.Get()!;
        Assert.Equal(30, pool.Count);
        // The first twenty copies have the numbers 10 to 29, so the first of the ten new ones is
        // 30. It is handed out at once, which leaves 9 free.
        Assert.Equal("otherPlayer#30", next.Name);
        Assert.Equal(9, pool.FreeCount);
    }

    [Fact]
    public void Copies_given_back_go_out_first_made_first_and_a_large_growth_goes_on_in_the_next_frame()
    {
        var pool = NewPool(Template(), 200);
        var got = Enumerable.Range(0, 200).Select(_ => pool.Get()!).ToList();
        // Given back in the order 9, 2, 5 but handed out as 2, 5, 9: the order of making decides,
        // not that of returning.
        foreach (var i in new[] { 9, 2, 5 }) pool.Set(got[i]);
        Assert.Equal(new[] { got[2], got[5], got[9] }, new[] { pool.Get(), pool.Get(), pool.Get() });

        // Dry at 200 copies: a growth of 100, of which this frame makes its share.
        Assert.NotNull(pool.Get());
        Assert.Equal((200 + GameObjectPool.GrowAtOnce, 100 - GameObjectPool.GrowAtOnce), (pool.Count, pool.GrowthLeft));
        // Starts at 1 because the Get above has already taken one of the new copies; afterwards
        // this frame's share is used up.
        for (var i = 1; i < GameObjectPool.GrowAtOnce; i++) Assert.NotNull(pool.Get());
        Assert.False(pool.CanGive);
        // While a growth is unfinished, an empty pool answers null and starts no further growth,
        // so callers must be ready for null and can ask CanGive first.
        Assert.Null(pool.Get());
        Assert.Equal(200 + GameObjectPool.GrowAtOnce, pool.Count);

        _t.Frame();
        // The frame makes the rest, 300 in all. Of these, the first 200 and this share of
        // GrowAtOnce are handed out, and the others are free.
        Assert.Equal((300, 0, 300 - 200 - GameObjectPool.GrowAtOnce), (pool.Count, pool.GrowthLeft, pool.FreeCount));
        Assert.Equal("otherPlayer#" + (10 + 200 + GameObjectPool.GrowAtOnce), pool.Get()!.Name);
    }

    [Fact]
    public void Numbers_continue_across_pools_and_a_second_give_back_counts_once()
    {
        var first = NewPool(Template("a"), 2, "p1");
        var second = NewPool(Template("b"), 1, "p2");
        // One counter serves all pools: the first pool took 10 and 11, so the only copy here gets
        // 12.
        Assert.Equal("b#12", second.Owner.Children[0].Name);

        var obj = first.Get()!;
        // Moved out of the pool as a user of the copy might do; Set has to bring it back under the
        // owner.
        obj.SetParent(null);
        first.Set(obj);
        first.Set(obj);
        // A copy entered twice would give 3 here and could later be handed to two users at once.
        Assert.Equal(2, first.FreeCount);
        Assert.Same(first.Owner, obj.Parent);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void Giving_back_a_stranger_logs_and_changes_nothing()
    {
        var pool = NewPool(Template(), 1);
        // Has the very name of the pool's own copy, so the pool must recognise its copies by the
        // object and not by the name.
        var stranger = SceneObject.Create("otherPlayer#10");
        pool.Set(stranger);
        Assert.Contains(_t.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "otherPlayer:otherPlayer#10not in pool");
        Assert.Equal(1, pool.FreeCount);
        Assert.True(stranger.ActiveSelf);

        Assert.Equal("loose", GameObjectPool.GetPoolNameByObj(SceneObject.Create("loose")));
        Assert.Equal("", GameObjectPool.GetPoolNameByObj(null));
        Assert.Equal(2, _t.Errors.Count());
    }

    [Fact]
    public void An_empty_or_cleared_pool_hands_out_nothing_and_HidePool_frees_every_copy()
    {
        var empty = SceneObject.Create("e").AddComponent<GameObjectPool>();
        Assert.Null(empty.Get());

        var pool = NewPool(Template(), 2);
        var a = pool.Get()!;
        // Takes the second copy too, so HidePool has to bring back two that are out.
        pool.Get();
        pool.HidePool();
        Assert.Equal(2, pool.FreeCount);
        Assert.False(a.ActiveSelf);

        pool.ClearPool();
        Assert.Null(pool.Get());
        // The copies are checked after a frame, by which time their destruction has taken effect.
        _t.Frame();
        Assert.False(a.Alive);
    }

    [Fact]
    public void Destroying_the_pool_destroys_copies_handed_out_elsewhere()
    {
        var pool = NewPool(Template(), 2);
        var out1 = pool.Get()!;
        // No longer a child of the owner, so it does not go down with the hierarchy; the pool
        // itself has to remember it and destroy it.
        out1.SetParent(null);
        SceneObject.Destroy(pool.Owner);
        _t.Frame();
        Assert.False(out1.Alive);
    }

    [Fact]
    public void A_handed_out_copy_restarts_its_timer()
    {
        // With a single copy, the later Get must return the same object, so this reference to its
        // timer stays the right one.
        var pool = NewPool(Template(), 1);
        var timer = pool.Get()!.GetComponent<PoolDestroy>()!;
        Assert.True(timer.IsRun);
        Assert.Equal(0f, timer.CT);
        // Long enough for the template's interval of 0.5 to run out, which stops the timer.
        _t.Frames(20);
        Assert.False(timer.IsRun);
        pool.Set(timer.Owner);
        pool.Get();
        Assert.True(timer.IsRun);
        Assert.Equal(0f, timer.CT);
    }
}
