using System.Text.Json;

/// <summary>A reply of WeChat's OAuth interface: a JSON object whose values are read as texts.</summary>
public sealed class WeChatReply
{
    private readonly Dictionary<string, string> _values;

    private WeChatReply(Dictionary<string, string> values) => _values = values;

    /// <summary>The reply, or none when the body is not a JSON object.</summary>
    public static WeChatReply? Parse(byte[] body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                    _ => "",
                };
            }
            return new WeChatReply(values);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Whether the reply holds the entry: an error reply holds "errcode".</summary>
    public bool Has(string name) => _values.ContainsKey(name);

    /// <summary>The entry as text; the empty text when it is absent, null, an object or a list.</summary>
    public string Text(string name) => _values.TryGetValue(name, out var v) ? v : "";

    public bool IsError => Has("errcode");
}
