using System.Globalization;
using System.Numerics;
using Engine;
using KelFramework;

namespace TestKit;

/// <summary>
/// The game state's steps as one ordered list of texts, read from the client's trace: "op RoleModel.ChangeGold(500, 20)",
/// "post UIManager 101 [500, 0]", "bus 1205 S2c_GameData", "toast white 获得…", "open UICreate 0", "close UILogin",
/// "send C2s_GameData", "reply 1204", "sdk SetRoleData(Create)". Main thread only, like the steps.
/// </summary>
public sealed class TraceLog : IDisposable
{
    private readonly List<string> _steps = new();

    public TraceLog() => CallTrace.Observer = Record;

    public IReadOnlyList<string> Steps => _steps;

    /// <summary>The steps from <paramref name="from"/> on.</summary>
    public IReadOnlyList<string> Since(int from) => _steps.Skip(from).ToList();

    /// <summary>The steps that start with one of the given kinds ("op", "post", "bus", "toast", "open", "close", "send", "reply", "sdk").</summary>
    public IReadOnlyList<string> Of(params string[] kinds) => _steps.Where(s => kinds.Any(k => s.StartsWith(k + " ", StringComparison.Ordinal))).ToList();

    public int IndexOf(string step) => _steps.IndexOf(step);

    public void Clear() => _steps.Clear();

    public void Dispose()
    {
        if (CallTrace.Observer == Record) CallTrace.Observer = null;
    }

    private void Record(string kind, string name, object?[] values)
    {
        // The toast overlay opens itself to show a toast: the toast is the step.
        if (kind is "open" or "close" && name == nameof(UIToast)) return;
        _steps.Add(kind switch
        {
            "op" => $"op {name}({string.Join(", ", values.Select(Text))})",
            "sdk" => $"sdk {name}({string.Join(", ", values.Select(Text))})",
            "post" => $"post {name} {Msg(values[0])}",
            "bus" => $"bus {Msg(values[0])}",
            "toast" => $"toast {ColorName((Color)values[0]!)} {name}",
            "open" => $"open {name} {Model(values[0])}{Values(values[1] as SimpleData)}",
            "reply" => $"reply {name}" + (values[0] is MsgPacket { status: not 0 } p ? $" status {p.status}" : ""),
            _ => $"{kind} {name}",
        });
    }

    public static string Msg(object? msg) => msg switch
    {
        SimpleMsg m => $"{m.MsgId} [{Text(m.IntParam)}, {Text(m.IntParam1)}]",
        MsgPacket p => $"{p.msgId} packet",
        IMsg m => $"{m.MsgId} {m.GetType().Name}",
        _ => "?",
    };

    private static string Model(object? model) => model switch
    {
        null => "-",
        int or string or bool => Text(model),
        _ => model.GetType().Name,
    };

    private static string Values(SimpleData? data)
    {
        if (data == null || data.Count == 0) return "";
        return " {" + string.Join(", ", data.Keys.Order(StringComparer.Ordinal).Select(k => k + "=" + Text(data[k]))) + "}";
    }

    public static string ColorName(Color c)
    {
        if (c == Color.white) return "white";
        if (c == Color.red) return "red";
        if (c == Color.green) return "green";
        return string.Create(CultureInfo.InvariantCulture, $"({c.r}, {c.g}, {c.b}, {c.a})");
    }

    public static string Text(object? v) => v switch
    {
        null => "null",
        string s => s,
        Vector2 p => string.Create(CultureInfo.InvariantCulture, $"({p.X}, {p.Y})"),
        DateTime d => d.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}

/// <summary>A channel that puts its calls on the trace and hands them on to the channel it wraps, if any.</summary>
public sealed class TraceSdk(ISdk? inner = null) : ISdk
{
    public ISdk? Inner { get; } = inner;

    public void Init() { CallTrace.Note("sdk", nameof(Init)); Inner?.Init(); }
    public void ShowLogin() { CallTrace.Note("sdk", nameof(ShowLogin)); Inner?.ShowLogin(); }
    public void Login() { CallTrace.Note("sdk", nameof(Login)); Inner?.Login(); }
    public void Logout() { CallTrace.Note("sdk", nameof(Logout)); Inner?.Logout(); }

    public void SetRoleData(object data)
    {
        CallTrace.Note("sdk", nameof(SetRoleData), data);
        Inner?.SetRoleData(data);
    }

    /// <summary>The order of the last pay call.</summary>
    public SimpleData? LastPay { get; private set; }

    /// <summary>Notes the order's entries, sorted by key, as "key=value" texts.</summary>
    public void Pay(SimpleData data)
    {
        LastPay = data;
        CallTrace.Note("sdk", nameof(Pay), data.Keys.Order(StringComparer.Ordinal).Select(k => (object?)(k + "=" + TraceLog.Text(data[k]))).ToArray());
        Inner?.Pay(data);
    }

    /// <summary>Wraps the active channel of the world.</summary>
    public static TraceSdk Install()
    {
        var sdk = new TraceSdk(Mgrs.SdkMgr.Sdk);
        Mgrs.SdkMgr.SetSdk(sdk);
        return sdk;
    }
}
