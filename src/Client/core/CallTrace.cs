namespace KelFramework;

/// <summary>
/// An observer of the game state's steps, in the order they happen on the main thread: direct posts to a
/// manager, bus posts, toasts, screens opened and closed, requests sent, replies dispatched, and the named
/// operations of the models and the world map. Nobody listens in play; a diagnostic tool or a test may.
/// With nobody listening a step costs the observer's check alone: the values go into an array, boxed, only for
/// an observer (an argument's own text is still made at the call, so a call that builds one checks first).
/// </summary>
public static class CallTrace
{
    static CallTrace() => World.AddStaticReset(() => Observer = null);

    /// <summary>Gets every step: its kind ("post", "bus", "toast", "open", "close", "send", "reply", "op"), its name and its values.</summary>
    public static Action<string, string, object?[]>? Observer { get; set; }

    public static void Note(string kind, string name, params ReadOnlySpan<object?> values)
    {
        if (Observer is { } o) o(kind, name, values.ToArray());
    }

    /// <summary>A step whose values are gathered already: the observer gets this array.</summary>
    public static void Note(string kind, string name, object?[] values) => Observer?.Invoke(kind, name, values);

    public static void Note<T0>(string kind, string name, T0 v0)
    {
        if (Observer is { } o) o(kind, name, [v0]);
    }

    public static void Note<T0, T1>(string kind, string name, T0 v0, T1 v1)
    {
        if (Observer is { } o) o(kind, name, [v0, v1]);
    }

    public static void Note<T0, T1, T2>(string kind, string name, T0 v0, T1 v1, T2 v2)
    {
        if (Observer is { } o) o(kind, name, [v0, v1, v2]);
    }

    /// <summary>A named operation of a model or manager, with its arguments.</summary>
    public static void Op(string name, params ReadOnlySpan<object?> args)
    {
        if (Observer is { } o) o("op", name, args.ToArray());
    }

    public static void Op(string name, object?[] args) => Observer?.Invoke("op", name, args);

    public static void Op<T0>(string name, T0 a0)
    {
        if (Observer is { } o) o("op", name, [a0]);
    }

    public static void Op<T0, T1>(string name, T0 a0, T1 a1)
    {
        if (Observer is { } o) o("op", name, [a0, a1]);
    }

    public static void Op<T0, T1, T2>(string name, T0 a0, T1 a1, T2 a2)
    {
        if (Observer is { } o) o("op", name, [a0, a1, a2]);
    }

    public static void Op<T0, T1, T2, T3>(string name, T0 a0, T1 a1, T2 a2, T3 a3)
    {
        if (Observer is { } o) o("op", name, [a0, a1, a2, a3]);
    }
}
