namespace Engine;

/// <summary>
/// The aggregator's native-call library on the phone: every call takes the raw handle of the application's current
/// activity first. The aggregator answers on its own, to an object of the world by its name and an answer name
/// (<see cref="NativeAnswers"/>). A failure on the native side raises a <see cref="NativeCallException"/>.
/// </summary>
public interface IAggregatorLibrary
{
    /// <summary>Names the object and the answer that hear every login and logout of the aggregator.</summary>
    void SetLoginListener(long activity, string objectName, string answer);

    void Login(long activity, string customParams);

    void Logout(long activity, string customParams);

    /// <summary>Lets the aggregator ask whether to quit; its answer goes to the object and answer named.</summary>
    void Exit(long activity, string objectName, string answer);

    /// <summary>Pays <paramref name="count"/> units of <paramref name="unitPrice"/> hundredths each.</summary>
    void Pay(long activity, string objectName, int unitPrice, string unitName, int count, string callbackInfo, string callbackUrl, string answer);

    /// <summary>Tells the aggregator the role that entered the game.</summary>
    void SetRoleData(long activity, string roleId, string roleName, string roleLevel, string zoneId, string zoneName);

    /// <summary>Hands the aggregator a text under a key.</summary>
    void SetData(long activity, string key, string value);
}

/// <summary>A platform without the aggregator (the desktop Host): every call fails, and nothing ever answers.</summary>
public sealed class NoAggregatorLibrary : IAggregatorLibrary
{
    private static NativeCallException None() => new("no aggregator on this platform");

    public void SetLoginListener(long activity, string objectName, string answer) => throw None();
    public void Login(long activity, string customParams) => throw None();
    public void Logout(long activity, string customParams) => throw None();
    public void Exit(long activity, string objectName, string answer) => throw None();
    public void Pay(long activity, string objectName, int unitPrice, string unitName, int count, string callbackInfo, string callbackUrl, string answer) => throw None();
    public void SetRoleData(long activity, string roleId, string roleName, string roleLevel, string zoneId, string zoneName) => throw None();
    public void SetData(long activity, string key, string value) => throw None();
}

/// <summary>
/// The aggregator's face of the recording bridge: its calls are recorded beside the bridge's, with the target
/// <see cref="Aggregator"/> and the activity handle as first argument, and scripted by method name as theirs are.
/// A call with a handle that is not the current activity's fails, as the native library would.
/// </summary>
public sealed partial class RecordingNativeBridge : IAggregatorLibrary
{
    /// <summary>The target name of calls made on the aggregator's library.</summary>
    public const string Aggregator = "aggregator";

    public void SetLoginListener(long activity, string objectName, string answer) => Library(nameof(SetLoginListener), activity, objectName, answer);

    public void Login(long activity, string customParams) => Library(nameof(Login), activity, customParams);

    public void Logout(long activity, string customParams) => Library(nameof(Logout), activity, customParams);

    public void Exit(long activity, string objectName, string answer) => Library(nameof(Exit), activity, objectName, answer);

    public void Pay(long activity, string objectName, int unitPrice, string unitName, int count, string callbackInfo, string callbackUrl, string answer)
        => Library(nameof(Pay), activity, objectName, unitPrice, unitName, count, callbackInfo, callbackUrl, answer);

    public void SetRoleData(long activity, string roleId, string roleName, string roleLevel, string zoneId, string zoneName)
        => Library(nameof(SetRoleData), activity, roleId, roleName, roleLevel, zoneId, zoneName);

    public void SetData(long activity, string key, string value) => Library(nameof(SetData), activity, key, value);

    private void Library(string method, long activity, params object?[] args)
    {
        NativeCall call;
        Func<NativeCall, object?>? script;
        lock (_gate)
        {
            if (activity == 0 || activity != ActivityPointer) throw new NativeCallException(method + " with a handle that is not the current activity's");
            call = new NativeCall(Aggregator, method, [activity, .. args], false);
            _calls.Add(call);
            _scripts.TryGetValue(method, out script);
        }
        script?.Invoke(call);
    }
}
