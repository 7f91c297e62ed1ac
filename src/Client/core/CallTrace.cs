namespace KelFramework;

/// <summary>
/// An observer of the game state's steps, in the order they happen on the main thread: direct posts to a
/// manager, bus posts, toasts, screens opened and closed, requests sent, replies dispatched, and the named
/// operations of the models and the world map. Nobody listens in play; a diagnostic tool or a test may.
/// </summary>
public static class CallTrace
{
    static CallTrace() => World.AddStaticReset(() => Observer = null);

    /// <summary>Gets every step: its kind ("post", "bus", "toast", "open", "close", "send", "reply", "op"), its name and its values.</summary>
    public static Action<string, string, object?[]>? Observer { get; set; }

    public static void Note(string kind, string name, params object?[] values) => Observer?.Invoke(kind, name, values);

    /// <summary>A named operation of a model or manager, with its arguments.</summary>
    public static void Op(string name, params object?[] args) => Observer?.Invoke("op", name, args);
}
