using System.Globalization;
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

    /// <summary>The text to show; one past <see cref="MaxLength"/> is cut with an ellipsis and logged whole.</summary>
    public static string Sanitize(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var shown = Cut(text, MaxLength);
        if (!ReferenceEquals(shown, text))
            Log.Info("player text cut to " + MaxLength.ToString(CultureInfo.InvariantCulture) + " characters, whole text (" + text.Length.ToString(CultureInfo.InvariantCulture) + "): " + PrintableText.Escape(text));
        return Neutralise(shown);
    }

    /// <summary>
    /// A text from the phone's native side or a channel's service to show: cut to <paramref name="maxLength"/> with an
    /// ellipsis and its markup shown as written. Never logged: such a text may carry an order or a token.
    /// </summary>
    public static string FromNative(string? text, int maxLength = ShownText.MaxChars) => string.IsNullOrEmpty(text) ? "" : Neutralise(Cut(text, maxLength));

    /// <summary><paramref name="text"/> itself when it fits, else its head, never cutting a surrogate pair, and an ellipsis.</summary>
    private static string Cut(string text, int maxLength)
    {
        if (text.Length <= maxLength) return text;
        var end = maxLength - 1;
        if (end > 0 && char.IsHighSurrogate(text[end - 1])) end--;
        return text[..end] + ShownText.Ellipsis;
    }

    private static string Neutralise(string text)
    {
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
