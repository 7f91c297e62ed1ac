using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Text made safe for a terminal: control characters (escape sequences, bells, carriage returns, the C1 range)
/// are written as \uXXXX, so a server's or a file's text can neither drive the terminal nor forge a line.
/// </summary>
public static class PrintableText
{
    /// <param name="keepLineBreaks">Keeps line feeds, each followed by an indent so no later line reads as a line of its own.</param>
    public static string Escape(string text, bool keepLineBreaks = false)
    {
        var i = 0;
        while (i < text.Length && !char.IsControl(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsControl(c)) sb.Append(c);
            else if (c == '\n' && keepLineBreaks) sb.Append("\n    ");
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\t') sb.Append("\\t");
            else if (c == '\r') sb.Append("\\r");
            else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
