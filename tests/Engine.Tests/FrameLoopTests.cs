/*
 * Checks the engine's frame loop: component hooks, routines, cloning, scene loads and posts from
 * other threads. Each test builds objects in a fresh TestWorld, steps it frame by frame and
 * compares what was logged or created. Recorder writes down its hooks in call order, and Steps is
 * a routine that logs each step before it waits. The small component classes between the tests
 * exist to give cloning and activation particular fields and hooks to deal with.
 */
using System.Collections;
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class FrameLoopTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public string Tag2 = "";
        protected override void OnCreate() => Calls.Add("create");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void OnStart() => Calls.Add("start");
        protected override void OnUpdate() => Calls.Add("update");
        protected override void OnLateUpdate() => Calls.Add("late");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_start_waits_for_the_next_frame()
    {
        var r = SceneObject.Create("a").AddComponent<Recorder>();
        // Creation and enabling run inside AddComponent, before any frame; start, update and the
        // late update wait for the frame.
        Assert.Equal(new[] { "create", "enable" }, r.Calls);
        _t.Frame();
        Assert.Equal(new[] { "create", "enable", "start", "update", "late" }, r.Calls);
        r.Owner.SetActive(false);
        _t.Frame();
        // Disabling runs at once in SetActive, and the frame after it adds no update behind it.
        Assert.Equal("disable", r.Calls[^1]);
        SceneObject.Destroy(r.Owner);
        // Destroy only marks the object, which stays alive until the frame runs. Code that needs
        // it gone at once uses DestroyImmediate.
        Assert.True(r.Alive);
        _t.Frame();
        Assert.False(r.Alive);
        Assert.Equal("destroy", r.Calls[^1]);
    }

    [Fact]
    public void Inactive_object_gets_creation_hooks_on_first_activation()
    {
        var parent = SceneObject.Create("p");
        parent.SetActive(false);
        // The child is active itself but its parent is not, so no hook runs, not even the creation
        // hook.
        var r = SceneObject.Create("c", parent).AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        _t.Frame();
        Assert.Empty(r.Calls);
        parent.SetActive(true);
        // Activating the parent runs the held-back hooks immediately, without a frame in between.
        Assert.Equal(new[] { "create", "enable" }, r.Calls);
        Assert.True(r.Owner.ActiveInHierarchy);
    }

    private sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        SceneObject.Create("t").AddComponent<Thrower>();
        // Created after the thrower, so an exception that broke off the update pass would cost
        // this component its updates.
        var r = SceneObject.Create("r").AddComponent<Recorder>();
        _t.Frames(2);
        Assert.Equal(2, r.Calls.Count(c => c == "update"));
        Assert.Contains(_t.Errors, e => e.Contains("boom"));
    }

    private sealed class Host : Component { }

    /// <summary>
    /// Logs "s0", "s1" and so on just before each wait, and "end" once the last wait is over. A
    /// missing "s1" therefore means that the first wait still holds.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        for (var i = 0; i < waits.Length; i++)
        {
            log.Add("s" + i);
            yield return waits[i];
        }
        log.Add("end");
    }

    [Fact]
    public void Routines_wait_for_frames_scaled_and_real_seconds()
    {
        var host = SceneObject.Create("h").AddComponent<Host>();
        var log = new List<string>();
        // The null waits for one frame, after which the one-second wait begins, still ahead of the
        // change of scale.
        var r = host.StartRoutine(Steps(log, null, Wait.Seconds(1f)));
        Assert.Equal(new[] { "s0" }, log); // runs to the first yield at once
        _t.Frame();
        Assert.Equal(new[] { "s0", "s1" }, log);
        _t.World.Clock.Scale = 2f;
        // A frame lasts 1/30 s. At scale 2 fourteen of them make 28/30 of a scaled second, just
        // short of the wait.
        _t.Frames(14);
        Assert.False(r.Done);
        _t.Frame(); // 15 frames at double speed: one scaled second
        Assert.True(r.Done);

        var log2 = new List<string>();
        // The scale is still 2, yet this wait needs all 30 frames, because it counts real time.
        var real = host.StartRoutine(Steps(log2, Wait.RealSeconds(1f)));
        _t.Frames(29);
        Assert.False(real.Done);
        _t.Frame();
        Assert.True(real.Done);
    }

    [Fact]
    public void Routines_stop_with_their_owner_and_stop_all_spares_later_ones()
    {
        var host = SceneObject.Create("h").AddComponent<Host>();
        var log = new List<string>();
        var a = host.StartRoutine(Steps(log, null, null));
        // Only routines already running are stopped; b begins afterwards and runs to its end in
        // two frames.
        host.StopAllRoutines();
        var b = host.StartRoutine(Steps(new List<string>(), null, null));
        _t.Frames(2);
        Assert.True(a.Stopped);
        Assert.True(b.Done);

        var c = host.StartRoutine(Steps(new List<string>(), null, null, null));
        // Deactivating the owner stops its routine at once, with no frame needed.
        host.Owner.SetActive(false);
        Assert.True(c.Stopped);
        // Starting on an inactive owner throws nothing: it returns a routine already marked
        // stopped and logs an error.
        var refused = host.StartRoutine(Steps(new List<string>(), null, null));
        Assert.True(refused.Stopped);
        Assert.NotEmpty(_t.Errors);
    }

    [Fact]
    public void A_routine_stopped_in_its_own_step_finishes_the_step_and_never_resumes()
    {
        var host = SceneObject.Create("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("a");
            yield return null;
            // The running step cannot be cut short, so "b" is still logged; the stop takes effect
            // at the next yield and "c" is never reached.
            host.StopAllRoutines();
            log.Add("b");
            yield return null;
            log.Add("c");
        }
        host.StartRoutine(Body());
        _t.Frames(3);
        Assert.Equal(new[] { "a", "b" }, log);
    }

    [Fact]
    public void Nested_routines_and_custom_waits()
    {
        var host = SceneObject.Create("h").AddComponent<Host>();
        var log = new List<string>();
        var gate = false;
        IEnumerator Inner() { log.Add("inner"); yield return Wait.Until(() => gate); log.Add("inner-end"); }
        // Shows the two ways to wait for another routine: yielding the enumerator runs it as part
        // of this one, and yielding the result of StartRoutine waits for a separate one.
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after-inline");
            yield return host.StartRoutine(Inner());
            log.Add("after-routine");
        }
        var r = host.StartRoutine(Outer());
        _t.Frames(3);
        // With the gate closed the outer routine is held inside its first inner one, so
        // "after-inline" has not been logged.
        Assert.Equal(new[] { "inner" }, log);
        gate = true;
        // Once the gate is open both inner runs pass it, the second finding its condition already
        // true, and the outer one ends within these frames.
        _t.Frames(3);
        Assert.True(r.Done);
        Assert.Equal("after-routine", log[^1]);
    }

    private sealed class Holder : Component
    {
        public SceneObject? Inside;
        public SceneObject? Outside;
        public List<SceneObject> Rows = new();
        public Action? Handler;
    }

    [Fact]
    public void Clone_copies_data_and_remaps_references_inside_the_copy()
    {
        var outside = SceneObject.Create("outside");
        var template = SceneObject.Create("row");
        var child = SceneObject.Create("label", template);
        var h = template.AddComponent<Holder>();
        // One reference points inside the cloned tree and one outside it. The first must lead to
        // the copy's own child, the second must stay as it is, and the handler must not come
        // along.
        h.Inside = child; h.Outside = outside; h.Rows.Add(child); h.Handler = () => { };
        var copy = SceneObject.Clone(template);
        var hc = copy.GetComponent<Holder>()!;
        Assert.Same(copy.Find("label"), hc.Inside);
        Assert.Same(outside, hc.Outside);
        Assert.Same(copy.Find("label"), hc.Rows[0]);
        Assert.NotSame(h.Rows, hc.Rows);
        Assert.Null(hc.Handler);
    }

    private interface IPart { }

    private class Based : Component
    {
        /// <summary>
        /// A private field of a base class does not show up when reflection asks the derived type
        /// for its fields, so cloning has to walk up the base types to find it.
        /// </summary>
        private int _hidden = 7;
        public int Hidden { get => _hidden; set => _hidden = value; }
    }

    private sealed class Part : Component, IPart
    {
        /// <summary>
        /// Tells two parts on the same object apart.
        /// </summary>
        public int N;
    }

    /// <summary>
    /// Holds one field of each kind that cloning has to treat: readonly, tuple, object, interface,
    /// component, array, dictionary, set and event. The references are typed loosely on purpose, so
    /// the remapping must go by the value and not by the field's declared type.
    /// </summary>
    private sealed class Wide : Based
    {
        public readonly List<Component> Fixed = new();
        public (Vector3 At, string Label) Pair;
        public object? Any;
        public IPart? Iface;
        public Part? Deep;
        public Component[] Parts = Array.Empty<Component>();
        /// <summary>
        /// Keys are compared by identity, so a key left pointing into the template would not be
        /// found under the copy's object.
        /// </summary>
        public Dictionary<object, int> Keyed = new(ReferenceEqualityComparer.Instance);
        public HashSet<SceneObject> Set = new();
        public event Action? Changed;
        public bool HasHandler => Changed != null;
    }

    [Fact]
    public void Clone_copies_every_kind_of_field_and_finds_each_copy_at_its_place()
    {
        var outside = SceneObject.Create("outside").AddComponent<Part>();
        var template = SceneObject.Create("row");
        var a = SceneObject.Create("a", template);
        var b = SceneObject.Create("b", template);
        // Destroyed before cloning, to show that the copy gets only the children still there.
        var gone = SceneObject.Create("gone", template);
        var deep = SceneObject.Create("deep", b);
        // Two components of one type on one object: the copy must match them by position, since
        // type and owner alone do not decide.
        var first = deep.AddComponent<Part>();
        var second = deep.AddComponent<Part>();
        second.N = 2;
        var w = template.AddComponent<Wide>();
        // Differs from the initial 7, so a field that was missed would show.
        w.Hidden = 42;
        w.Fixed.Add(second);
        w.Pair = (new Vector3(1, 2, 3), "pair");
        w.Any = a;
        w.Iface = second;
        w.Deep = first;
        // Mixes an outside part with two inner ones, in an order unlike that on the object, so
        // both remapping and array order are tested.
        w.Parts = new Component[] { outside, second, first };
        w.Keyed[b] = 1;
        w.Keyed[outside] = 2;
        w.Set.Add(deep);
        w.Changed += () => { };
        SceneObject.DestroyImmediate(gone);

        var copy = SceneObject.Clone(template);
        var c = copy.GetComponent<Wide>()!;
        var copyDeep = copy.Find("b/deep")!;
        var copyParts = copyDeep.GetComponents<Part>();
        Assert.Equal(new[] { "a", "b" }, copy.Children.Select(o => o.Name));
        Assert.Equal(42, c.Hidden);
        Assert.Equal((new Vector3(1, 2, 3), "pair"), c.Pair);
        Assert.Same(copy.Find("a"), c.Any);
        Assert.Same(copyParts[1], c.Iface);
        Assert.Same(copyParts[0], c.Deep);
        Assert.Equal(2, copyParts[1].N);
        Assert.NotSame(w.Fixed, c.Fixed);
        Assert.Same(copyParts[1], Assert.Single(c.Fixed));
        Assert.Equal(new Component[] { outside, copyParts[1], copyParts[0] }, c.Parts);
        Assert.NotSame(w.Parts, c.Parts);
        // Both keys and values are compared: the inner key b becomes the copy's b, while the
        // outside key stays the same object.
        Assert.Equal(new Dictionary<object, int> { [copy.Find("b")!] = 1, [outside] = 2 }, c.Keyed);
        Assert.Same(copyDeep, Assert.Single(c.Set));
        Assert.False(c.HasHandler);
        Assert.True(w.HasHandler);
        // Remapping must write to the copy only and leave the template's own references alone.
        Assert.Same(first, w.Deep);
    }

    // Adds a part and a child to its object when it is first enabled, and one more child when it is destroyed.
    private sealed class Grower : Component
    {
        public int Enables;
        protected override void OnEnable()
        {
            // Counts each enable but adds things only on the first, so enabling it again would not
            // add them twice.
            if (Enables++ > 0) return;
            Owner.AddComponent<Part>();
            SceneObject.Create("grown", Owner).AddComponent<Recorder>();
        }

        protected override void OnDestroy() => SceneObject.Create("late", Owner).AddComponent<Recorder>();
    }

    [Fact]
    public void A_copy_keeps_the_transform_layer_and_tag_and_what_its_hooks_add_is_added_once()
    {
        var template = SceneObject.Create("row");
        // An inactive template keeps Grower's hook from running before the clone; otherwise the
        // copy would inherit the grown parts and then add its own.
        template.SetActive(false);
        template.LocalScale = new Vector3(2, 3, 4);
        template.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1);
        template.Layer = 9;
        template.Tag = "marked";
        var plain = SceneObject.Create("plain", template);
        template.AddComponent<Grower>();
        template.AddComponent<Recorder>();

        var copy = SceneObject.Clone(template);
        Assert.Equal((new Vector3(2, 3, 4), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1), 9, "marked"),
            (copy.LocalScale, copy.LocalRotation, copy.Layer, copy.Tag));
        var copyPlain = copy.Find("plain")!;
        // A plain child keeps the defaults, so nothing set on the root spills over to it.
        Assert.Equal((Vector3.One, Quaternion.Identity, 0, "", 0), (copyPlain.LocalScale, copyPlain.LocalRotation, copyPlain.Layer, copyPlain.Tag, copyPlain.ChildCount));
        Assert.Empty(copyPlain.Components);

        copy.SetActive(true);
        // Part is appended while the components are being enabled. The walk over them must bear a
        // growing list, and Recorder behind Grower must still get its hooks, once.
        Assert.Equal(new[] { "Grower", "Recorder", "Part" }, copy.Components.Select(c => c.GetType().Name));
        Assert.Equal(new[] { "create", "enable" }, copy.GetComponent<Recorder>()!.Calls);
        Assert.Equal(new[] { "create", "enable" }, copy.Find("grown")!.GetComponent<Recorder>()!.Calls);
        Assert.Equal(new[] { "plain", "grown" }, copy.Children.Select(c => c.Name));

        // A destroy takes every child, the one its own hook adds on the way included.
        var children = copy.Children.ToList();
        SceneObject.DestroyImmediate(copy);
        Assert.All(children, c => Assert.False(c.Alive));
        Assert.Equal(0, copy.ChildCount);
        Assert.Empty(copy.Components);
        // The search includes inactive objects, so a "late" child merely switched off would be
        // found too.
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<Recorder>(true), r => r.Owner.Name == "late");
    }

    private sealed class Kept : Component { }

    [Fact]
    public void Scene_load_destroys_what_is_not_kept()
    {
        _t.World.Scenes.Register("empty", _ => { });
        _t.World.Scenes.Register("town", _ => SceneObject.Create("town-root"));
        var kept = SceneObject.Create("kept");
        kept.AddComponent<Kept>();
        kept.KeepAcrossScenes();
        var gone = SceneObject.Create("gone");
        // Load works at once: the old scene's objects are dead and the new root exists when it
        // returns, unlike LoadAsync below.
        _t.World.Scenes.Load("town");
        Assert.False(gone.Alive);
        Assert.True(kept.Alive);
        Assert.NotNull(SceneObject.FindByName("town-root"));
        var op = _t.World.Scenes.LoadAsync("empty");
        Assert.False(op.IsDone);
        _t.Frames(2);
        Assert.True(op.IsDone);
        Assert.Null(SceneObject.FindByName("town-root"));
        Assert.NotNull(SceneObject.FindObjectOfType<Kept>());

        // A load stopped before its scene is built finishes without building it; stopping it again, or once done, does nothing.
        var stopped = _t.World.Scenes.LoadAsync("town");
        Assert.True(_t.World.Scenes.IsLoading);
        _t.World.Scenes.Cancel(stopped);
        _t.World.Scenes.Cancel(stopped);
        // op is already done, so cancelling it must not mark it as cancelled afterwards.
        _t.World.Scenes.Cancel(op);
        Assert.True(stopped.IsDone && stopped.Cancelled && !op.Cancelled);
        Assert.False(_t.World.Scenes.IsLoading);
        // Gives the cancelled load time to build its scene by mistake; the current scene must
        // still be "empty".
        _t.Frames(3);
        Assert.Equal("empty", _t.World.Scenes.Current);
        Assert.Null(SceneObject.FindByName("town-root"));
    }

    [Fact]
    public void Posts_from_other_threads_run_on_the_next_frame()
    {
        var ran = 0;
        var t = new Thread(() => _t.World.Post(() => ran++));
        t.Start();
        // Joining makes sure the post is queued before the count is read, so the 0 shows that it
        // waits for a frame and not that the thread was slow.
        t.Join();
        Assert.Equal(0, ran);
        _t.Frame();
        Assert.Equal(1, ran);
    }
}
