using System.Text.Json;

/// <summary>
/// An answer of a channel's service or of the native side: a JSON object whose values are read as texts, its
/// objects kept as answers of their own. An answer that is not a JSON object, or holds text that is not valid
/// Unicode, is none.
/// </summary>
public sealed class JsonAnswer
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

    private readonly Dictionary<string, string> _values;
    private readonly Dictionary<string, JsonAnswer> _objects;
    private readonly HashSet<string> _strings;

    private JsonAnswer(Dictionary<string, string> values, Dictionary<string, JsonAnswer> objects, HashSet<string> strings)
    {
        _values = values;
        _objects = objects;
        _strings = strings;
    }

    public static JsonAnswer? Parse(byte[] body) => Read(() => JsonDocument.Parse(body, Options));

    public static JsonAnswer? Parse(string? text) => Read(() => JsonDocument.Parse(text ?? "", Options));

    private static JsonAnswer? Read(Func<JsonDocument> parse)
    {
        try
        {
            using var doc = parse();
            return doc.RootElement.ValueKind == JsonValueKind.Object ? From(doc.RootElement) : null;
        }
        // A lone surrogate or bytes that are not UTF-8 inside a text fail as it is read, not as it is parsed.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static JsonAnswer From(JsonElement obj)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var objects = new Dictionary<string, JsonAnswer>(StringComparer.Ordinal);
        var strings = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String) strings.Add(p.Name);
            else strings.Remove(p.Name);
            values[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                _ => "",
            };
            if (p.Value.ValueKind == JsonValueKind.Object) objects[p.Name] = From(p.Value);
            else objects.Remove(p.Name);
        }
        return new JsonAnswer(values, objects, strings);
    }

    /// <summary>Whether the answer holds the entry.</summary>
    public bool Has(string name) => _values.ContainsKey(name);

    /// <summary>Whether the entry is a JSON string.</summary>
    public bool IsString(string name) => _strings.Contains(name);

    /// <summary>The entry as text; the empty text when it is absent, null, an object or a list.</summary>
    public string Text(string name) => _values.TryGetValue(name, out var v) ? v : "";

    /// <summary>The entry when it is an object; none otherwise.</summary>
    public JsonAnswer? Object(string name) => _objects.TryGetValue(name, out var o) ? o : null;
}
