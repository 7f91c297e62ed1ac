/// <summary>
/// The bridge to the phone's native classes. A failure inside a call (no activity, no such class or method, what the
/// native method raised) is written to the information log by its message and goes no further (only
/// <see cref="TryCallStaticApi"/> tells whether its call ran); every native handle
/// a call took is given back, also on failure. Arguments are never logged: they carry keys and tokens.
/// </summary>
public static class AndroidCall
{
    private static INativeBridge Bridge => World.Require().Platform.Native;

    /// <summary>The raw handle of the application's current activity; 0 when there is none. A failure reaches the caller.</summary>
    public static long GetCurActivity()
    {
        var bridge = Bridge;
        var activity = bridge.TakeCurrentActivity();
        if (activity.IsNone) return 0;
        try { return activity.Pointer; }
        finally { bridge.Release(activity); }
    }

    /// <summary>Calls the method <paramref name="apiName"/> of the current activity with texts, boxed integers and booleans.</summary>
    public static void CallCurrAcitivtyApi(string apiName, params object[] param)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "android call start,name={0}", apiName));
        OnActivity<object>(apiName, param, out _);
    }

    /// <summary>Calls the static method <paramref name="apiName"/> of the native class <paramref name="className"/>.</summary>
    public static void CallStaticApi(string className, string apiName, params object[] param) => TryCallStaticApi(className, apiName, param);

    /// <summary>As <see cref="CallStaticApi"/>; whether the call ran, false when it failed on the way.</summary>
    public static bool TryCallStaticApi(string className, string apiName, params object[] param)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "android call start,classname= {0},apiname={1}", className, apiName));
        return OnClass<object>(className, apiName, param, out _);
    }

    /// <summary>As <see cref="CallCurrAcitivtyApi"/>, without the start line; the result, or T's empty value.</summary>
    public static T? CallCurrAcitivtyApiReturn<T>(string apiName, params object[] param)
    {
        OnActivity<T>(apiName, param, out var value);
        return value;
    }

    /// <summary>As <see cref="CallStaticApi"/>, without the start line; the result, or T's empty value.</summary>
    public static T? CallStaticApiReturn<T>(string className, string apiName, params object[] param)
    {
        OnClass<T>(className, apiName, param, out var value);
        return value;
    }

    private static bool OnActivity<T>(string apiName, object[] param, out T? value) => Run(apiName, b =>
    {
        var activity = b.TakeCurrentActivity();
        return activity.IsNone ? throw new NativeCallException("no current activity") : activity;
    }, (b, h) => b.Call(h, apiName, param), out value);

    private static bool OnClass<T>(string className, string apiName, object[] param, out T? value)
        => Run(apiName, b => b.TakeClass(className), (b, h) => b.CallStatic(h, apiName, param), out value);

    // Whether the call ran; its result as T, or T's empty value.
    private static bool Run<T>(string apiName, Func<INativeBridge, NativeHandle> take, Func<INativeBridge, NativeHandle, object?> call, out T? value)
    {
        value = default;
        try
        {
            var bridge = Bridge;
            var handle = take(bridge);
            try
            {
                var result = call(bridge, handle);
                if (result is T v) value = v;
                else if (result != null) Log.Info(apiName + " returned a " + result.GetType().Name + ", not a " + typeof(T).Name);
                return true;
            }
            finally { bridge.Release(handle); }
        }
        catch (Exception e)
        {
            Log.Info(e.Message);
            return false;
        }
    }
}
