using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// The markup of rich text: &lt;b&gt;, &lt;i&gt;, &lt;color=…&gt;, &lt;size=…&gt;, &lt;material=…&gt; with their closing
/// tags, and the picture placeholder &lt;quad …/&gt;. Anything else is plain text.
/// </summary>
public static class TextMarkup
{
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(200);

    private static readonly Regex TagAt = new(
        @"\G(?:</?[bi]>|<color=[^<>\n]{1,32}>|</color>|<size=\d{1,4}>|</size>|<material=\d{1,4}>|</material>|<quad(?:[ \t][^<>\n]{0,256})?/>)",
        RegexOptions.CultureInvariant, MatchTimeout);

    private static readonly Regex QuadWidth = new(@"\bwidth=([0-9]{1,4}(?:\.[0-9]{1,4})?)", RegexOptions.CultureInvariant, MatchTimeout);

    /// <summary>The length of the tag starting at <paramref name="index"/>, or 0 when none starts there.</summary>
    public static int TagLengthAt(string text, int index)
    {
        if (index >= text.Length || text[index] != '<') return 0;
        try
        {
            var m = TagAt.Match(text, index);
            return m.Success ? m.Length : 0;
        }
        catch (RegexMatchTimeoutException)
        {
            return 0;
        }
    }

    public static bool IsQuad(string text, int index, int length) => length > 5 && string.CompareOrdinal(text, index, "<quad", 0, 5) == 0;

    /// <summary>The width of a picture placeholder as a multiple of the font size (1 when it names none).</summary>
    public static float QuadWidthFactor(string tag)
    {
        try
        {
            var m = QuadWidth.Match(tag);
            return m.Success && float.TryParse(m.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var w) ? w : 1f;
        }
        catch (RegexMatchTimeoutException)
        {
            return 1f;
        }
    }

    /// <summary>The text without its markup; a picture placeholder leaves nothing.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length;)
        {
            var n = TagLengthAt(text, i);
            if (n > 0) { i += n; continue; }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>A colour of a &lt;color=…&gt; tag: "#rrggbb", "#rrggbbaa" or a common name.</summary>
    public static bool TryParseColor(string value, out Color c)
    {
        if (Color.TryParseHtml(value, out c)) return true;
        c = value switch
        {
            "red" => new Color(1, 0, 0),
            "green" => new Color(0, 0.5f, 0),
            "lime" => new Color(0, 1, 0),
            "blue" => new Color(0, 0, 1),
            "white" => new Color(1, 1, 1),
            "black" => new Color(0, 0, 0),
            "yellow" => new Color(1, 1, 0),
            "cyan" or "aqua" => new Color(0, 1, 1),
            "magenta" or "fuchsia" => new Color(1, 0, 1),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "orange" => new Color(1, 0.65f, 0),
            "purple" => new Color(0.5f, 0, 0.5f),
            _ => Color.clear,
        };
        return c != Color.clear;
    }
}
