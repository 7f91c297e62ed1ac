namespace Engine;

/// <summary>A handle on a native object or class, taken from the bridge and given back with <see cref="INativeBridge.Release"/>.</summary>
public readonly record struct NativeHandle(int Id, long Pointer)
{
    public static readonly NativeHandle None = default;
    public bool IsNone => Id == 0;
}

/// <summary>A failure on the native side: no such class, object or method, a bad argument, or what the native method raised.</summary>
public sealed class NativeCallException(string message) : Exception(message);

/// <summary>
/// The bridge to the phone's native classes. Every handle it gives out must be given back. Arguments are texts,
/// boxed integers, floats and booleans, in order. The native side answers on its own: an answer names an object of the world
/// and an answer name, and carries one text (<see cref="NativeAnswers"/>).
/// </summary>
public interface INativeBridge
{
    /// <summary>A new handle on the application's current activity, taken from the engine's native player; none when there is no activity.</summary>
    NativeHandle TakeCurrentActivity();

    /// <summary>A new handle on the native class of that full name; fails when there is none.</summary>
    NativeHandle TakeClass(string className);

    /// <summary>Calls a method of a native object; its result, null when it returns nothing.</summary>
    object? Call(NativeHandle target, string method, object?[] args);

    /// <summary>Calls a static method of a native class; its result, null when it returns nothing.</summary>
    object? CallStatic(NativeHandle cls, string method, object?[] args);

    void Release(NativeHandle handle);
}

/// <summary>A component that takes the native side's answers sent to its object.</summary>
public interface INativeAnswerTarget
{
    void OnNativeAnswer(string answer, string text);
}

/// <summary>
/// Hands the native side's answers to the world's objects, on the main thread. An answer for an object that is not
/// there yet (the native side hands over at start, before the object is made) is held, in order and bounded, until
/// a component that takes answers comes live on an object of that name.
/// </summary>
public static class NativeAnswers
{
    /// <summary>The answers held at most, counted and in bytes (UTF-8, names and text); past either the oldest goes.</summary>
    public const int MaxHeld = 32, MaxHeldBytes = 2 * 1024 * 1024;

    /// <summary>
    /// Delivers an answer to the components of the active object named <paramref name="objectName"/> in the delivery
    /// step of a later frame (<paramref name="frames"/> from now, at least one), or holds it until that object comes.
    /// Safe from any thread.
    /// </summary>
    public static void Post(World world, string objectName, string answer, string text, int frames = 1)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Post(() =>
        {
            if (frames > 1) Post(world, objectName, answer, text, frames - 1);
            else Deliver(world, new HeldAnswer(objectName, answer, text));
        });
    }

    private static void Deliver(World world, HeldAnswer a)
    {
        if (TargetsOf(world, a.ObjectName) is not { } targets)
        {
            Hold(world, a);
            return;
        }
        DeliverHeld(world, a.ObjectName, targets);
        Hand(world, targets, a);
    }

    /// <summary>An answer target came live on an object: what is held for its name goes to it in the next delivery step.</summary>
    internal static void TargetLive(World world, string objectName)
    {
        if (world.HeldAnswers is { Count: > 0 }) world.Post(() => DeliverHeld(world, objectName, TargetsOf(world, objectName)));
    }

    private static void DeliverHeld(World world, string objectName, List<INativeAnswerTarget>? targets)
    {
        if (targets == null || world.HeldAnswers is not { } held) return;
        foreach (var a in held.Take(objectName)) Hand(world, targets, a);
    }

    private static List<INativeAnswerTarget>? TargetsOf(World world, string objectName)
        => world.FindObject(objectName)?.GetComponents<INativeAnswerTarget>() is { Count: > 0 } targets ? targets : null;

    // Each on its own: a failing answer does not lose the held ones after it.
    private static void Hand(World world, List<INativeAnswerTarget> targets, HeldAnswer a)
    {
        foreach (var t in targets)
        {
            try { t.OnNativeAnswer(a.Answer, a.Text); }
            catch (Exception e) { world.LogException("delivery", e); }
        }
    }

    // Names only in the lines: the text may carry a code or a token.
    private static void Hold(World world, HeldAnswer a)
    {
        if (a.Bytes > MaxHeldBytes)
        {
            Log.Warn(a.Named + ": no object takes it, and it is larger than the " + Text(MaxHeldBytes) + " bytes held for objects not there yet: dropped");
            return;
        }
        var held = world.HeldAnswers ??= new HeldAnswers();
        held.Add(a);
        Log.Info(a.Named + ": no object takes it yet, held");
        while (held.Count > MaxHeld || held.Bytes > MaxHeldBytes)
            Log.Warn(held.TakeOldest().Named + ", held for an object not there yet, dropped: the oldest past "
                     + Text(MaxHeld) + " answers or " + Text(MaxHeldBytes) + " bytes held");
    }

    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Throws unless every argument is a text, a boxed integer, a float or a boolean.</summary>
    public static void CheckArguments(string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is null or string or int or float or bool) continue;
            throw new NativeCallException($"argument {i} of {method} is a {args[i]!.GetType().Name}: the bridge takes texts, integers, floats and booleans");
        }
    }
}

internal sealed record HeldAnswer(string ObjectName, string Answer, string Text)
{
    // As the native side sent them, not as held in memory.
    public long Bytes { get; } = (long)System.Text.Encoding.UTF8.GetByteCount(ObjectName) + System.Text.Encoding.UTF8.GetByteCount(Answer) + System.Text.Encoding.UTF8.GetByteCount(Text);
    public string Named => "native answer " + PrintableText.Escape(Answer) + " for " + PrintableText.Escape(ObjectName);
}

/// <summary>The answers held for objects not there yet, oldest first.</summary>
internal sealed class HeldAnswers
{
    private readonly List<HeldAnswer> _answers = new();

    public int Count => _answers.Count;
    public long Bytes { get; private set; }

    public void Add(HeldAnswer a)
    {
        _answers.Add(a);
        Bytes += a.Bytes;
    }

    public HeldAnswer TakeOldest()
    {
        var a = _answers[0];
        _answers.RemoveAt(0);
        Bytes -= a.Bytes;
        return a;
    }

    /// <summary>Takes out those for the object, in the order they came.</summary>
    public List<HeldAnswer> Take(string objectName)
    {
        var taken = _answers.FindAll(a => a.ObjectName == objectName);
        if (taken.Count == 0) return taken;
        _answers.RemoveAll(a => a.ObjectName == objectName);
        foreach (var a in taken) Bytes -= a.Bytes;
        return taken;
    }
}

public sealed partial class World
{
    internal HeldAnswers? HeldAnswers;
}

/// <summary>A platform without native classes (the desktop Host): no activity, no class, and never an answer.</summary>
public sealed class NoNativeBridge : INativeBridge
{
    public NativeHandle TakeCurrentActivity() => NativeHandle.None;

    public NativeHandle TakeClass(string className) => throw new NativeCallException("no native classes on this platform");

    public object? Call(NativeHandle target, string method, object?[] args) => throw new NativeCallException("no native objects on this platform");

    public object? CallStatic(NativeHandle cls, string method, object?[] args) => throw new NativeCallException("no native classes on this platform");

    public void Release(NativeHandle handle) { }
}

/// <summary>One call the recording bridge saw: the class name, or <see cref="RecordingNativeBridge.Activity"/>, the method and the arguments.</summary>
public sealed record NativeCall(string Target, string Method, IReadOnlyList<object?> Args, bool IsStatic);

/// <summary>
/// A native side for tests: records every call, answers by script (a result, or a failure when the script throws),
/// counts the handles taken and released, and sends answers to objects of the world on a later frame.
/// </summary>
public sealed partial class RecordingNativeBridge : INativeBridge
{
    /// <summary>The target name of calls made on the current activity.</summary>
    public const string Activity = "activity";

    private readonly object _gate = new();
    private readonly List<NativeCall> _calls = new();
    private readonly Dictionary<string, Func<NativeCall, object?>> _scripts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _classes = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _open = new();
    private int _nextId, _taken, _released;

    /// <summary>The activity's raw pointer; 0 for a platform without one.</summary>
    public long ActivityPointer { get; set; } = 0x7f00_1000;

    /// <summary>Raised by <see cref="TakeCurrentActivity"/> when set: the engine's player itself failed.</summary>
    public Exception? ActivityFailure { get; set; }

    public IReadOnlyList<NativeCall> Calls { get { lock (_gate) return _calls.ToArray(); } }
    public int Taken { get { lock (_gate) return _taken; } }
    public int Released { get { lock (_gate) return _released; } }
    public int OpenHandles { get { lock (_gate) return _open.Count; } }

    /// <summary>Makes a native class known to <see cref="TakeClass"/>.</summary>
    public RecordingNativeBridge AddClass(string className)
    {
        lock (_gate) _classes.Add(className);
        return this;
    }

    /// <summary>Calls of <paramref name="method"/> (on any target) run <paramref name="script"/>: its value is the result, its exception the native failure.</summary>
    public RecordingNativeBridge On(string method, Func<NativeCall, object?> script)
    {
        lock (_gate) _scripts[method] = script;
        return this;
    }

    /// <summary>The native side answers the object named <paramref name="objectName"/> on a later frame.</summary>
    public void Answer(string objectName, string answer, string text, int frames = 1)
        => NativeAnswers.Post(World.Require(), objectName, answer, text, frames);

    public NativeHandle TakeCurrentActivity()
    {
        if (ActivityFailure != null) throw ActivityFailure;
        return ActivityPointer == 0 ? NativeHandle.None : Take(Activity, ActivityPointer);
    }

    public NativeHandle TakeClass(string className)
    {
        lock (_gate)
            if (!_classes.Contains(className)) throw new NativeCallException("no native class " + className);
        return Take(className, 0);
    }

    public object? Call(NativeHandle target, string method, object?[] args) => Run(target, method, args, false);

    public object? CallStatic(NativeHandle cls, string method, object?[] args) => Run(cls, method, args, true);

    public void Release(NativeHandle handle)
    {
        lock (_gate)
        {
            if (!_open.Remove(handle.Id)) throw new InvalidOperationException("native handle " + handle.Id + " is not open");
            _released++;
        }
    }

    private NativeHandle Take(string target, long pointer)
    {
        lock (_gate)
        {
            var id = ++_nextId;
            _open[id] = target;
            _taken++;
            return new NativeHandle(id, pointer);
        }
    }

    private object? Run(NativeHandle handle, string method, object?[] args, bool isStatic)
    {
        NativeAnswers.CheckArguments(method, args);
        NativeCall call;
        Func<NativeCall, object?>? script;
        lock (_gate)
        {
            if (!_open.TryGetValue(handle.Id, out var target)) throw new NativeCallException("call of " + method + " on a handle that is not open");
            call = new NativeCall(target, method, args.ToArray(), isStatic);
            _calls.Add(call);
            _scripts.TryGetValue(method, out script);
        }
        return script?.Invoke(call);
    }
}
