using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public sealed class NativeBridgeTests : IDisposable
{
    private sealed class Listener : Component, INativeAnswerTarget
    {
        public readonly List<(string Answer, string Text, int Frame, int Thread)> Heard = new();
        public void OnNativeAnswer(string answer, string text) => Heard.Add((answer, text, World.Clock.FrameCount, Environment.CurrentManagedThreadId));
    }

    private readonly World _world = new();
    private readonly RecordingNativeBridge _bridge = new();

    public void Dispose() => _world.Quit();

    [Fact]
    public void Handles_are_counted_calls_recorded_with_their_arguments_and_scripts_give_results_or_failures()
    {
        _bridge.AddClass("com.game.Pay").On("Sum", c => (int)c.Args[0]! + (int)c.Args[1]!).On("Boom", _ => throw new NativeCallException("native boom"));
        var activity = _bridge.TakeCurrentActivity();
        var cls = _bridge.TakeClass("com.game.Pay");
        Assert.Equal(2, _bridge.OpenHandles);
        Assert.Equal(_bridge.ActivityPointer, activity.Pointer);

        Assert.Equal(5, _bridge.Call(activity, "Sum", [2, 3]));
        Assert.Null(_bridge.CallStatic(cls, "Init", ["key", true, null]));
        Assert.Equal("native boom", Assert.Throws<NativeCallException>(() => _bridge.Call(activity, "Boom", [])).Message);
        Assert.Throws<NativeCallException>(() => _bridge.Call(activity, "Sum", [1.5d, 2]));
        Assert.Throws<NativeCallException>(() => _bridge.TakeClass("com.game.Missing"));

        Assert.Equal(
            new[] { (RecordingNativeBridge.Activity, "Sum", false), ("com.game.Pay", "Init", true), (RecordingNativeBridge.Activity, "Boom", false) },
            _bridge.Calls.Select(c => (c.Target, c.Method, c.IsStatic)));
        Assert.Equal(new object?[] { "key", true, null }, _bridge.Calls[1].Args);

        _bridge.Release(activity);
        _bridge.Release(cls);
        Assert.Throws<InvalidOperationException>(() => _bridge.Release(cls));
        Assert.Throws<NativeCallException>(() => _bridge.Call(activity, "Sum", [1, 1]));
        Assert.Equal((2, 2, 0), (_bridge.Taken, _bridge.Released, _bridge.OpenHandles));

        _bridge.ActivityPointer = 0;
        Assert.True(_bridge.TakeCurrentActivity().IsNone);
        _bridge.ActivityFailure = new InvalidOperationException("no player");
        Assert.Throws<InvalidOperationException>(() => _bridge.TakeCurrentActivity());
    }

    [Fact]
    public void Answers_reach_the_named_object_on_the_main_thread_in_a_later_frame_and_are_dropped_when_no_object_takes_them()
    {
        var listener = SceneObject.Create("__Channel").AddComponent<Listener>();
        _world.Frame();
        var main = Environment.CurrentManagedThreadId;
        _bridge.Answer("__Channel", "OnLogin", "code-1");
        var other = new Thread(() => _bridge.Answer("__Channel", "OnPay", "paid", frames: 3));
        other.Start();
        other.Join();
        _bridge.Answer("__Nobody", "OnLogin", "code-2");
        Assert.Empty(listener.Heard);
        var start = _world.Clock.FrameCount;
        _world.Frames(3);

        Assert.Equal(new[] { ("OnLogin", "code-1", start + 1), ("OnPay", "paid", start + 3) }, listener.Heard.Select(h => (h.Answer, h.Text, h.Frame)));
        Assert.All(listener.Heard, h => Assert.Equal(main, h.Thread));
        var dropped = Assert.Single(_world.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("OnLogin for __Nobody", dropped.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("code-2", dropped.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_platform_without_native_classes_has_no_activity_and_refuses_every_call()
    {
        var none = new NoNativeBridge();
        Assert.IsType<NoNativeBridge>(_world.Platform.Native);
        Assert.True(none.TakeCurrentActivity().IsNone);
        Assert.Throws<NativeCallException>(() => none.TakeClass("com.game.Pay"));
        Assert.Throws<NativeCallException>(() => none.Call(NativeHandle.None, "Init", []));
    }

    [Fact]
    public void The_aggregator_face_records_its_calls_beside_the_bridge_s_and_refuses_a_handle_that_is_not_the_activity_s()
    {
        IAggregatorLibrary library = _bridge;
        var paid = new List<NativeCall>();
        _bridge.On("Pay", c =>
        {
            paid.Add(c);
            return null;
        });
        library.Login(_bridge.ActivityPointer, "Login");
        library.Pay(_bridge.ActivityPointer, "__Channel", 53, "5元宝", 1, "LOCAL-1", "https://pay.example/n", "OnPay");
        Assert.Throws<NativeCallException>(() => library.Logout(_bridge.ActivityPointer + 1, "Logout"));
        _bridge.ActivityPointer = 0;
        Assert.Throws<NativeCallException>(() => library.Exit(0, "__Channel", "OnExit"));

        Assert.Equal(new[] { (RecordingNativeBridge.Aggregator, "Login"), (RecordingNativeBridge.Aggregator, "Pay") }, _bridge.Calls.Select(c => (c.Target, c.Method)));
        Assert.Equal(new object?[] { 0x7f00_1000L, "__Channel", 53, "5元宝", 1, "LOCAL-1", "https://pay.example/n", "OnPay" }, Assert.Single(paid).Args);
        Assert.Equal(0, _bridge.Taken);

        Assert.IsType<NoAggregatorLibrary>(_world.Platform.Aggregator);
        Assert.Throws<NativeCallException>(() => _world.Platform.Aggregator.Login(1, "Login"));
    }
}
