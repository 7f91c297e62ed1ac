using System.Text;

namespace LocalWorld;

/// <summary>One request the loopback HTTP service received.</summary>
public sealed class LoopHttpRequest
{
    public required string Method { get; init; }
    public required string Path { get; init; }
    public required IReadOnlyDictionary<string, string> Headers { get; init; }
    public required byte[] Body { get; init; }
    public required TimeSpan At { get; init; }
    /// <summary>The query of the request line, without its "?"; empty when there is none.</summary>
    public string Query { get; init; } = "";

    /// <summary>The query's fields in the order they came, unescaped.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> QueryFields => _query ??= LoopForms.ParseEncoded(Query);
    private IReadOnlyList<KeyValuePair<string, string>>? _query;

    /// <summary>The form fields of a urlencoded or multipart body by name (the last of a repeated name); empty for other bodies.</summary>
    public IReadOnlyDictionary<string, string> Form => _form ??= FormFields.GroupBy(f => f.Key, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Last().Value, StringComparer.Ordinal);
    private IReadOnlyDictionary<string, string>? _form;

    /// <summary>The form fields in the order the body holds them, repeats included.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> FormFields => _fields ??= LoopForms.Parse(this);
    private IReadOnlyList<KeyValuePair<string, string>>? _fields;

    /// <summary>The binary parts of a multipart body by field name, with their file names.</summary>
    public IReadOnlyDictionary<string, (string? FileName, byte[] Data)> Files => _files ??= LoopForms.ParseFiles(this);
    private IReadOnlyDictionary<string, (string? FileName, byte[] Data)>? _files;

    public string Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : "";

    // Counted as read: the body, its fields as text (at most two bytes a byte of it) and the head as text.
    internal long HeldBytes => 3L * Body.Length + Recent.Bytes(Method) + Recent.Bytes(Path) + Recent.Bytes(Query) + Recent.Bytes(Headers);
}

/// <summary>How the loopback HTTP service answers one request.</summary>
public sealed class LoopHttpReply
{
    public int Status { get; init; } = 200;
    public byte[] Body { get; init; } = Array.Empty<byte>();
    public string ContentType { get; init; } = "application/octet-stream";
    /// <summary>Wait this long before answering.</summary>
    public TimeSpan Delay { get; init; }
    /// <summary>Close the connection without any answer.</summary>
    public bool CloseWithoutAnswer { get; init; }
    /// <summary>Announce the whole body but close after half of it.</summary>
    public bool CloseMidBody { get; init; }
    /// <summary>Hold the answer until <see cref="LoopHttpService.ReleaseHeld"/> (at most the service's wait bound).</summary>
    public bool Hold { get; init; }
    /// <summary>Header lines besides the type, length and connection ones.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    public static LoopHttpReply Bytes(byte[] body) => new() { Body = body };
    public static LoopHttpReply Text(string text, string type = "text/plain; charset=utf-8") => new() { Body = Encoding.UTF8.GetBytes(text), ContentType = type };
    public static LoopHttpReply Redirect(int status, string location) => new()
    {
        Status = status, Headers = [new("Location", location)], Body = Encoding.UTF8.GetBytes("moved"), ContentType = "text/plain",
    };
    public static LoopHttpReply Json(string json) => Text(json, "application/json; charset=utf-8");
    public static LoopHttpReply Error(int status) => new() { Status = status, Body = Encoding.UTF8.GetBytes("error " + status), ContentType = "text/plain" };
    public static LoopHttpReply Frame(int msgId, int status = 0, byte[]? body = null, int userId = 0) => Bytes(PeerFrames.Encode(msgId, userId, status, body ?? Array.Empty<byte>()));
}
