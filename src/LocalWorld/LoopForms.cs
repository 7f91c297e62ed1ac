/*
 * Turns the body of a LoopHttpRequest into named fields and files, choosing the reader by the
 * content-type header. LoopHttpRequest calls it on first use of its form, file and query
 * properties and keeps the results. Urlencoded text, from a body or a query, is split on "&" and
 * "=". Multipart bodies go through one splitter that cuts the raw bytes at the boundary, and text
 * fields and files are then picked from the same list of parts. Other content types give empty
 * results rather than an error.
 */
using System.Text;

namespace LocalWorld;

/// <summary>Reads the form fields of a urlencoded or multipart request body.</summary>
internal static class LoopForms
{
    public static IReadOnlyList<KeyValuePair<string, string>> Parse(LoopHttpRequest r)
    {
        var result = new List<KeyValuePair<string, string>>();
        var type = r.Header("content-type");
        if (type.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return ParseEncoded(Encoding.ASCII.GetString(r.Body));
        if (type.StartsWith("multipart/form-data", StringComparison.OrdinalIgnoreCase))
        {
            // A part with no file name counts as a field even when its type is binary, so such a
            // part is returned here and by ParseFiles too.
            foreach (var part in Parts(r))
                if (part.FileName == null) result.Add(new(part.Name, Encoding.UTF8.GetString(part.Data)));
        }
        return result;
    }

    /// <summary>The fields of a urlencoded text (a form body or a query), in order.</summary>
    public static List<KeyValuePair<string, string>> ParseEncoded(string text)
    {
        var result = new List<KeyValuePair<string, string>>();
        foreach (var pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first "=" splits, and a pair without one is a key with an empty value:
            // "a=1&&b&c=x=y" gives a="1", b="" and c="x=y".
            var eq = pair.IndexOf('=');
            var key = Unescape(eq < 0 ? pair : pair[..eq]);
            var val = eq < 0 ? "" : Unescape(pair[(eq + 1)..]);
            result.Add(new(key, val));
        }
        return result;
    }

    /// <summary>
    /// Takes parts that have a file name, even an empty one, or a declared type other than
    /// text/plain. Names are case-sensitive, and the last part of a repeated name wins.
    /// </summary>
    public static IReadOnlyDictionary<string, (string? FileName, byte[] Data)> ParseFiles(LoopHttpRequest r)
    {
        var result = new Dictionary<string, (string?, byte[])>(StringComparer.Ordinal);
        if (r.Header("content-type").StartsWith("multipart/form-data", StringComparison.OrdinalIgnoreCase))
            foreach (var part in Parts(r))
                if (part.FileName != null || part.IsBinary) result[part.Name] = (part.FileName, part.Data);
        return result;
    }

    /// <summary>
    /// The plus signs must go first, so that an escaped plus survives: "a+b%2B" becomes "a b+".
    /// </summary>
    private static string Unescape(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    private sealed record Part(string Name, string? FileName, bool IsBinary, byte[] Data);

    private static List<Part> Parts(LoopHttpRequest r)
    {
        var parts = new List<Part>();
        var boundary = Boundary(r.Header("content-type"));
        if (boundary == null) return parts;
        var body = r.Body;
        var delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        var at = IndexOf(body, delimiter, 0);
        while (at >= 0)
        {
            var start = at + delimiter.Length;
            // Two dashes right after the delimiter mark the end of the body.
            if (start + 2 <= body.Length && body[start] == '-' && body[start + 1] == '-') break;
            start += 2; // CRLF after the delimiter
            var next = IndexOf(body, delimiter, start);
            // A part must be closed by another delimiter; a cut-off last part is dropped, while
            // those before it are kept.
            if (next < 0) break;
            var headEnd = IndexOf(body, "\r\n\r\n"u8.ToArray(), start);
            if (headEnd < 0 || headEnd > next) break;
            var head = Encoding.UTF8.GetString(body, start, headEnd - start);
            var dataStart = headEnd + 4;
            var dataEnd = next - 2; // CRLF before the next delimiter
            // The lower bound of zero covers a delimiter that directly follows the blank line,
            // where dataEnd lies two bytes before dataStart.
            var data = body.AsSpan(dataStart, Math.Max(0, dataEnd - dataStart)).ToArray();
            string name = "", fileName = "";
            bool hasFile = false, binary = false;
            foreach (var line in head.Split("\r\n"))
            {
                if (line.StartsWith("Content-Disposition", StringComparison.OrdinalIgnoreCase))
                {
                    name = Param(line, "name") ?? "";
                    var f = Param(line, "filename");
                    if (f != null) { hasFile = true; fileName = f; }
                }
                else if (line.StartsWith("Content-Type", StringComparison.OrdinalIgnoreCase) &&
                         !line.Contains("text/plain", StringComparison.OrdinalIgnoreCase))
                {
                    binary = true;
                }
            }
            parts.Add(new Part(name, hasFile ? fileName : null, binary, data));
            // The delimiter that ended this part also opens the next.
            at = next;
        }
        return parts;
    }

    private static string? Boundary(string contentType)
    {
        foreach (var piece in contentType.Split(';'))
        {
            var p = piece.Trim();
            if (p.StartsWith("boundary=", StringComparison.OrdinalIgnoreCase)) return p[9..].Trim('"');
        }
        return null;
    }

    private static string? Param(string line, string name)
    {
        foreach (var piece in line.Split(';'))
        {
            var p = piece.Trim();
            // The piece must begin with the name, so asking for "name" does not match "filename=".
            if (!p.StartsWith(name + "=", StringComparison.OrdinalIgnoreCase)) continue;
            return p[(name.Length + 1)..].Trim('"');
        }
        return null;
    }

    private static int IndexOf(byte[] hay, byte[] needle, int from)
    {
        // Parts can step past the end when the body stops right after a delimiter; this reports
        // "not found" where AsSpan would throw.
        if (from < 0 || from > hay.Length) return -1;
        var i = hay.AsSpan(from).IndexOf(needle);
        return i < 0 ? -1 : from + i;
    }
}
