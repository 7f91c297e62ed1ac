/*
 * Checks the recording bridge that stands in for native code, the delivery of native answers to
 * scene objects, and the platform defaults that refuse native calls. Calls go out through handles
 * or, on the aggregator face, a raw activity pointer, and land in one Calls list. Answers come
 * back by object name: they are queued, delivered during a later world frame, and held within
 * limits while no active object has that name. Tests therefore post answers first, then run
 * frames, then read what the Listener heard.
 */
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public sealed class NativeBridgeTests : IDisposable
{
    private sealed class Listener : Component, INativeAnswerTarget
    {
        public readonly List<(string Answer, string Text, int Frame, int Thread)> Heard = new();
        /// <summary>
        /// Keeps the frame and thread of each answer, so a test can check when and where it was
        /// delivered as well as what it said.
        /// </summary>
        public void OnNativeAnswer(string answer, string text) => Heard.Add((answer, text, World.Clock.FrameCount, Environment.CurrentManagedThreadId));
    }

    private readonly World _world = new();
    private readonly RecordingNativeBridge _bridge = new();

    public void Dispose() => _world.Quit();

    [Fact]
    public void Handles_are_counted_calls_recorded_with_their_arguments_and_scripts_give_results_or_failures()
    {
        // Scripts are found by method name: Sum and Boom are chained after com.game.Pay, yet calls
        // on the activity run them below.
        _bridge.AddClass("com.game.Pay").On("Sum", c => (int)c.Args[0]! + (int)c.Args[1]!).On("Boom", _ => throw new NativeCallException("native boom"));
        var activity = _bridge.TakeCurrentActivity();
        var cls = _bridge.TakeClass("com.game.Pay");
        Assert.Equal(2, _bridge.OpenHandles);
        Assert.Equal(_bridge.ActivityPointer, activity.Pointer);

        Assert.Equal(5, _bridge.Call(activity, "Sum", [2, 3]));
        // Init has no script, so the call is recorded and gives null.
        Assert.Null(_bridge.CallStatic(cls, "Init", ["key", true, null]));
        Assert.Equal("native boom", Assert.Throws<NativeCallException>(() => _bridge.Call(activity, "Boom", [])).Message);
        Assert.Throws<NativeCallException>(() => _bridge.Call(activity, "Sum", [1.5d, 2]));
        Assert.Throws<NativeCallException>(() => _bridge.TakeClass("com.game.Missing"));

        // Boom is listed although its script threw, while the Sum call with 1.5d is missing: that
        // one is refused before it is recorded.
        Assert.Equal(
            new[] { (RecordingNativeBridge.Activity, "Sum", false), ("com.game.Pay", "Init", true), (RecordingNativeBridge.Activity, "Boom", false) },
            _bridge.Calls.Select(c => (c.Target, c.Method, c.IsStatic)));
        Assert.Equal(new object?[] { "key", true, null }, _bridge.Calls[1].Args);

        _bridge.Release(activity);
        _bridge.Release(cls);
        Assert.Throws<InvalidOperationException>(() => _bridge.Release(cls));
        Assert.Throws<NativeCallException>(() => _bridge.Call(activity, "Sum", [1, 1]));
        // Failed attempts change no count: the missing class was not taken, and the second release
        // of cls was not counted.
        Assert.Equal((2, 2, 0), (_bridge.Taken, _bridge.Released, _bridge.OpenHandles));

        // A zero pointer means there is no activity and gives an empty handle, whereas
        // ActivityFailure is thrown to the caller as it is.
        _bridge.ActivityPointer = 0;
        Assert.True(_bridge.TakeCurrentActivity().IsNone);
        _bridge.ActivityFailure = new InvalidOperationException("no player");
        Assert.Throws<InvalidOperationException>(() => _bridge.TakeCurrentActivity());
    }

    [Fact]
    public void Answers_reach_the_named_object_on_the_main_thread_in_a_later_frame()
    {
        var listener = SceneObject.Create("__Channel").AddComponent<Listener>();
        _world.Frame();
        var main = Environment.CurrentManagedThreadId;
        _bridge.Answer("__Channel", "OnLogin", "code-1");
        var other = new Thread(() => _bridge.Answer("__Channel", "OnPay", "paid", frames: 3));
        other.Start();
        // Waiting for the thread puts both answers in the queue before the start frame is read.
        // With start at 1, they are due in frames 2 and 4, so three frames are just enough.
        other.Join();
        Assert.Empty(listener.Heard);
        var start = _world.Clock.FrameCount;
        _world.Frames(3);

        Assert.Equal(new[] { ("OnLogin", "code-1", start + 1), ("OnPay", "paid", start + 3) }, listener.Heard.Select(h => (h.Answer, h.Text, h.Frame)));
        Assert.All(listener.Heard, h => Assert.Equal(main, h.Thread));
    }

    [Fact]
    public void Answers_before_their_object_are_held_and_delivered_once_in_order_when_it_comes_live()
    {
        _bridge.Answer("__Late", "OnPay", "receipt-1");
        _bridge.Answer("__Hidden", "OnPay", "receipt-2");
        _bridge.Answer("__Late", "OnPayFail", "failed-1");
        _world.Frame();
        Assert.Equal(3, _world.Log.Lines.Count(l => l.Level == LogLevel.Info && l.Text.EndsWith(": no object takes it yet, held", StringComparison.Ordinal)));

        // One that comes after the object is made, ahead of the delivery of those held for it, still goes after them.
        _bridge.Answer("__Late", "OnPay", "receipt-3");
        var late = SceneObject.Create("__Late").AddComponent<Listener>();
        var hiddenObject = SceneObject.Create("__Hidden");
        // An inactive object counts as not there yet, so receipt-2 stays held until
        // SetActive(true).
        hiddenObject.SetActive(false);
        var hidden = hiddenObject.AddComponent<Listener>();
        _world.Frames(3);
        Assert.Equal(new[] { ("OnPay", "receipt-1"), ("OnPayFail", "failed-1"), ("OnPay", "receipt-3") }, late.Heard.Select(h => (h.Answer, h.Text)));
        Assert.Empty(hidden.Heard);

        hiddenObject.SetActive(true);
        _world.Frames(3);
        Assert.Equal(new[] { ("OnPay", "receipt-2") }, hidden.Heard.Select(h => (h.Answer, h.Text)));
        // Still three: the frames run for the other object deliver nothing a second time.
        Assert.Equal(3, late.Heard.Count);
        // Answer texts such as receipts must stay out of the log, at every level.
        Assert.DoesNotContain(_world.Log.Lines, l => l.Level >= LogLevel.Warning || l.Text.Contains("receipt-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each text also carries its index and a colon. Three texts of a third take 3 * (699050 + 2) =
    /// 2097156 bytes, over 2097152, so the oldest goes and 1, 2 and 3 stay. '中' takes three bytes
    /// in UTF-8, so 699050 of them are refused by their bytes, though their character count is far
    /// below the limit.
    /// </summary>
    private const int Tiny = 8, Third = NativeAnswers.MaxHeldBytes / 3, Whole = NativeAnswers.MaxHeldBytes;

    /// <summary>The texts' lengths in characters, in the order they come, the character they are made of, and which of them the object gets once it comes.</summary>
    public static TheoryData<int[], char, int[]> Floods => new()
    {
        // Two past the count; a third past the bytes; one larger than the whole, in its UTF-8 bytes.
        { Enumerable.Repeat(Tiny, NativeAnswers.MaxHeld + 2).ToArray(), 'r', Enumerable.Range(2, NativeAnswers.MaxHeld).ToArray() },
        { [Third, Tiny, Third, Third], 'r', [1, 2, 3] },
        { [Tiny, Whole, Tiny], 'r', [0, 2] },
        { [Tiny, Whole / 3, Tiny], '中', [0, 2] },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void Answers_held_are_bounded_in_count_and_bytes_and_what_goes_is_said(int[] lengths, char filler, int[] delivered)
    {
        // The index in front tells which answers survived, since the rest of each text is only
        // filler.
        for (var i = 0; i < lengths.Length; i++) _bridge.Answer("__Late", "OnPay", i + ":" + new string(filler, lengths[i]));
        _world.Frame();

        var late = SceneObject.Create("__Late").AddComponent<Listener>();
        _world.Frames(2);

        Assert.Equal(delivered, late.Heard.Select(h => int.Parse(h.Text[..h.Text.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture)));
        var warnings = _world.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Equal(lengths.Length - delivered.Length, warnings.Count);
        Assert.All(warnings, w => Assert.StartsWith("native answer OnPay for __Late", w, StringComparison.Ordinal));
        // Looks for three fillers in a row because a single 'r' occurs in the warning's own words.
        Assert.All(warnings, w => Assert.DoesNotContain(new string(filler, 3), w, StringComparison.Ordinal));
        // An answer too large by itself is dropped alone and the small ones around it stay;
        // otherwise the oldest make room. The '中' row is known by its filler, as its length is not
        // Whole.
        Assert.Contains(warnings, w => w.EndsWith(lengths.Contains(Whole) || filler != 'r'
            ? ": no object takes it, and it is larger than the 2097152 bytes held for objects not there yet: dropped"
            : ", held for an object not there yet, dropped: the oldest past 32 answers or 2097152 bytes held", StringComparison.Ordinal));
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
        // The same object seen through its second interface, so these calls join the bridge's own
        // list and run its scripts.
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
        // Zero now equals the activity pointer, yet the call is still refused: a match is not
        // enough when there is no activity.
        _bridge.ActivityPointer = 0;
        Assert.Throws<NativeCallException>(() => library.Exit(0, "__Channel", "OnExit"));

        Assert.Equal(new[] { (RecordingNativeBridge.Aggregator, "Login"), (RecordingNativeBridge.Aggregator, "Pay") }, _bridge.Calls.Select(c => (c.Target, c.Method)));
        Assert.Equal(new object?[] { 0x7f00_1000L, "__Channel", 53, "5元宝", 1, "LOCAL-1", "https://pay.example/n", "OnPay" }, Assert.Single(paid).Args);
        // The aggregator calls pass the pointer directly, so no handle is taken and none has to be
        // released.
        Assert.Equal(0, _bridge.Taken);

        Assert.IsType<NoAggregatorLibrary>(_world.Platform.Aggregator);
        Assert.Throws<NativeCallException>(() => _world.Platform.Aggregator.Login(1, "Login"));
    }
}
