using System.Text;
using System.Text.RegularExpressions;

namespace KelFramework;

/// <summary>
/// The one sanitiser for text written by other players: every markup tag is broken with a zero-width space so it
/// shows as typed, except the emoji picture form "&lt;quad src=emoji/emoji_NN width=2/&gt;".
/// </summary>
public static class PlayerText
{
    public const int MaxLength = 2048;

    private static readonly Regex Emoji = new(@"\G<quad src=emoji/emoji_[0-9]{2} width=2/>", RegexOptions.CultureInvariant, TextMarkup.MatchTimeout);

    public static string Sanitize(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length > MaxLength) text = text[..MaxLength];
        var sb = new StringBuilder(text.Length + 8);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '<')
            {
                sb.Append(c);
                continue;
            }
            var m = Emoji.Match(text, i);
            if (m.Success)
            {
                sb.Append(m.Value);
                i += m.Length - 1;
                continue;
            }
            sb.Append('<').Append('\u200B');
        }
        return sb.ToString();
    }
}
