/*
 * Covers MsgCenter, the registry and message bus for managers, with the helpers around it.
 * Managers are held by name, created on a typed request or added by hand, and receive messages at
 * once through PostMsg or one per frame through PostMsgAsync. Listener records what arrives and
 * can run a callback, which lets tests change the registry, post again or throw in mid-delivery.
 * Order of registration matters in several tests, because delivery follows it.
 */
using System.Collections;
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Core;

[Collection(Collections.World)]
public class RegistryTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Listener : ManagerBase
    {
        public string Key = "";
        public readonly List<int> Got = new();
        public Action<IMsg>? OnMsg;
        public override string MgrName => Key;
        /// <summary>
        /// The id is recorded before the callback runs, so a message whose callback throws still
        /// counts as received.
        /// </summary>
        public override void ReceiveMsg(IMsg msg) { Got.Add(msg.MsgId); OnMsg?.Invoke(msg); }
    }

    private static Listener Add(string name, bool register = true)
    {
        // Key is set before registration because MgrName returns it, and that is the name the
        // manager is looked up by.
        var l = (Listener)SceneObject.Create(name).AddComponent(new Listener { Key = name });
        if (register) MsgCenter.Instance.AddManager(l);
        return l;
    }

    [Fact]
    public void Instance_is_one_persistent_registry_found_or_created()
    {
        var center = MsgCenter.Instance;
        Assert.Equal("MsgCenter", center.Owner.Name);
        Assert.True(center.Owner.Persistent);
        Assert.Same(center, MsgCenter.Instance);
        // Inactive objects are searched too, so a hidden duplicate would be found.
        Assert.Single(SceneObject.FindObjectsOfType<MsgCenter>(includeInactive: true));
    }

    [Fact]
    public void A_second_manager_under_a_taken_name_is_ignored()
    {
        var first = Add("dup");
        // The first holder keeps the name and the newcomer gets no messages. No error is logged
        // either, so a caller has no sign that the registration was dropped.
        var second = Add("dup");
        MsgCenter.Instance.PostMsg(new SimpleMsg(101));
        Assert.Equal(new[] { 101 }, first.Got);
        Assert.Empty(second.Got);
        Assert.Same(first, MsgCenter.Instance.GetManager("dup"));
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void GetManager_creates_once_on_first_request_and_the_manager_survives_scene_loads()
    {
        var a = MsgCenter.Instance.GetManager<ConfigManager>();
        var b = MsgCenter.Instance.GetManager<ConfigManager>();
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Same(a, Mgrs.ConfigMgr);
        Assert.Equal("__ConfigManager", a!.Owner.Name);
        // The two typed requests must leave a single root object, named after the class with two
        // leading underscores.
        Assert.Single(_t.World.Roots, r => r.Name == "__ConfigManager");

        _t.World.Scenes.Register("next", _ => { });
        // Loading a scene destroys ordinary root objects, as a later test shows; the manager's
        // object has to outlast that.
        _t.World.Scenes.Load("next");
        Assert.True(a.Alive);
        Assert.Same(a, Mgrs.ConfigMgr);
        // Looking up by string creates nothing, unlike the typed request.
        Assert.Null(MsgCenter.Instance.GetManager("NotRegistered"));
    }

    private abstract class BattleBase : ManagerBase
    {
        /// <summary>
        /// A subclass inherits this name, so it registers under the base class's name and a typed
        /// request for the base finds it.
        /// </summary>
        public override string MgrName => "BattleBase";
    }

    private sealed class PveBattle : BattleBase { }

    [Fact]
    public void GetManager_of_an_abstract_class_logs_and_returns_none_but_finds_a_subclass_under_its_name()
    {
        Assert.Null(MsgCenter.Instance.GetManager<BattleBase>());
        Assert.Contains(_t.Errors, e => e.Contains("BattleBase", StringComparison.Ordinal));
        // The failed request must not leave an empty host object behind.
        Assert.DoesNotContain(_t.World.Roots, r => r.Name == "__BattleBase");

        var pve = (PveBattle)SceneObject.Create("battle").AddComponent(new PveBattle());
        MsgCenter.Instance.AddManager(pve);
        Assert.Same(pve, MsgCenter.Instance.GetManager<BattleBase>());
    }

    [Fact]
    public void A_name_held_by_another_class_is_an_error()
    {
        // A Listener now sits under the name that ConfigManager would use. The typed request finds
        // the wrong class, so it returns null and logs one error instead of replacing the holder.
        Add("ConfigManager");
        _t.Log.Clear();
        Assert.Null(MsgCenter.Instance.GetManager<ConfigManager>());
        Assert.Single(_t.Errors);
    }

    [Fact]
    public void Managers_registered_or_removed_during_a_broadcast_take_effect_from_the_next_delivery()
    {
        Listener? late = null;
        var a = Add("a");
        var b = Add("b");
        var c = Add("c");
        // While message 1 is being delivered, a removes c and adds late. Neither gets message 1: c
        // is skipped although it was registered when the broadcast began, and late has to wait for
        // message 2.
        a.OnMsg = m =>
        {
            if (m.MsgId != 1) return;
            MsgCenter.Instance.RemoveManager("c");
            late = Add("late");
        };
        MsgCenter.Instance.PostMsg(new SimpleMsg(1));
        Assert.Equal(new[] { 1 }, b.Got);
        Assert.Empty(c.Got);
        Assert.Empty(late!.Got);

        MsgCenter.Instance.PostMsg(new SimpleMsg(2));
        Assert.Equal(new[] { 2 }, late.Got);
        Assert.Empty(c.Got);
        // Removing an unknown name must not throw.
        MsgCenter.Instance.RemoveManager("never-there");
    }

    [Fact]
    public void Nested_posts_are_delivered_in_full_before_the_outer_delivery_goes_on()
    {
        var order = new List<string>();
        var a = Add("a");
        var b = Add("b");
        // Message 2 is posted from inside a's handling of message 1, so both listeners see 2
        // before b gets 1: a1, a2, b2, b1.
        a.OnMsg = m => { order.Add("a" + m.MsgId); if (m.MsgId == 1) MsgCenter.Instance.PostMsg(new SimpleMsg(2)); };
        b.OnMsg = m => order.Add("b" + m.MsgId);
        MsgCenter.Instance.PostMsg(new SimpleMsg(1));
        Assert.Equal(new[] { "a1", "a2", "b2", "b1" }, order);
    }

    [Fact]
    public void ManagerBase_PostMsg_reaches_that_manager_alone_and_the_bus_reaches_all()
    {
        var ui = Add("UIManager");
        var other = Add("other");
        ui.PostMsg(new SimpleMsg(101));
        Assert.Equal(new[] { 101 }, ui.Got);
        Assert.Empty(other.Got);
        MsgCenter.Instance.PostMsg(new SimpleMsg(105));
        Assert.Equal(new[] { 101, 105 }, ui.Got);
        Assert.Equal(new[] { 105 }, other.Got);
    }

    [Fact]
    public void Queued_messages_arrive_one_per_frame_oldest_first()
    {
        var l = Add("l");
        var center = MsgCenter.Instance;
        _t.Frame();
        // Posting happens on another thread, and Join makes sure all three messages are queued
        // before the check. None may be delivered on the posting thread.
        var poster = new Thread(() => { for (var i = 22; i <= 24; i++) center.PostMsgAsync(new SimpleMsg(i)); });
        poster.Start();
        poster.Join();
        Assert.Empty(l.Got);
        _t.Frame();
        Assert.Equal(new[] { 22 }, l.Got);
        _t.Frame();
        _t.Frame();
        Assert.Equal(new[] { 22, 23, 24 }, l.Got);
        // An extra frame with an empty queue must deliver nothing again.
        _t.Frame();
        Assert.Equal(3, l.Got.Count);
        Assert.Equal(0, center.QueuedCount);
    }

    [Fact]
    public void A_failing_handler_ends_the_delivery_and_reaches_the_poster()
    {
        var a = Add("a");
        var b = Add("b");
        a.OnMsg = _ => throw new InvalidOperationException("bad reply");
        // A direct post runs the handlers inside the caller's own call, so the exception comes
        // back to it and b, registered after a, is never reached.
        Assert.Throws<InvalidOperationException>(() => MsgCenter.Instance.PostMsg(new SimpleMsg(1)));
        Assert.Empty(b.Got);
    }

    [Fact]
    public void A_failing_queued_delivery_is_logged_not_retried_and_the_next_frame_takes_the_next_message()
    {
        var a = Add("a");
        var b = Add("b");
        a.OnMsg = m => { if (m.MsgId == 1) throw new InvalidOperationException("bad reply"); };
        _t.Frame();
        MsgCenter.Instance.PostMsgAsync(new SimpleMsg(1));
        MsgCenter.Instance.PostMsgAsync(new SimpleMsg(2));
        // The frame takes message 1, a throws, and the error goes to the log, as no poster is
        // waiting. Message 1 is lost to b.
        _t.Frame();
        Assert.Contains(_t.Errors, e => e.Contains("bad reply", StringComparison.Ordinal));
        Assert.Empty(b.Got);
        // Message 2 arrives in the first of these frames; the second would reveal a retry of
        // message 1.
        _t.Frame();
        _t.Frame();
        Assert.Equal(new[] { 1, 2 }, a.Got);
        Assert.Equal(new[] { 2 }, b.Got);
    }

    private sealed class Waiter : Component
    {
        public bool Resumed;
        /// <summary>
        /// Resumed is set only after the yielded wait lets the routine go on.
        /// </summary>
        public IEnumerator WaitFor(AsyncWait w) { yield return w; Resumed = true; }
    }

    [Fact]
    public void AsyncWait_holds_a_routine_until_finished()
    {
        var w = new AsyncWait();
        Assert.False(w.IsDone);
        Assert.Equal(0f, w.Proccess);
        Assert.True(w.KeepWaiting);
        var host = SceneObject.Create("h").AddComponent<Waiter>();
        host.StartRoutine(host.WaitFor(w));
        _t.Frames(3);
        Assert.False(host.Resumed);
        // Finishing flips the flags at once, but the routine resumes only when the next frame
        // runs.
        w.FinishWait();
        Assert.True(w.IsDone);
        Assert.False(w.KeepWaiting);
        _t.Frame();
        Assert.True(host.Resumed);
    }

    private sealed class Single : MonoSingleton<Single> { }

    [Fact]
    public void MonoSingleton_creates_one_named_after_its_class_and_DontDestory_keeps_its_object()
    {
        var s = Single.Instance;
        Assert.NotNull(s);
        Assert.Equal("Single", s!.Owner.Name);
        Assert.Same(s, Single.Instance);

        var kept = SceneObject.Create("kept");
        kept.AddComponent<DontDestory>();
        var dropped = SceneObject.Create("dropped");
        // A frame runs before the scene change, so the component has been through one update cycle
        // when its object must survive.
        _t.Frame();
        _t.World.Scenes.Register("next", _ => { });
        _t.World.Scenes.Load("next");
        Assert.True(kept.Alive);
        Assert.False(dropped.Alive);
    }

    [Fact]
    public void Quitting_clears_the_registry_and_the_cached_managers()
    {
        var first = Mgrs.ModelMgr;
        _t.World.Quit();
        // The registry and Mgrs are reached through static members, so a manager cached from the
        // world that quit would show up here as the same instance.
        using var next = new TestWorld();
        Assert.NotSame(first, Mgrs.ModelMgr);
        Assert.Same(next.World, MsgCenter.Instance.World);
    }
}
