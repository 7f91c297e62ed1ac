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

    /// <summary>How much of a cut text its log line shows.</summary>
    public const int LoggedLength = 200;

    /// <summary>How many cut texts are remembered as logged; one forgotten is logged again when it comes back.</summary>
    public const int RememberedCuts = 64;

    // Length and hash of the cut texts logged lately, in a ring: names and lines are sanitised again at every
    // redraw, and a peer can send endless distinct texts.
    private static readonly ulong[] Logged = new ulong[RememberedCuts];
    private static int _loggedCount;
    private static int _nextLogged;

    static PlayerText() => World.AddStaticReset(() =>
    {
        lock (Logged) _loggedCount = _nextLogged = 0;
    });

    private static readonly Regex Emoji = new(@"\G<quad src=emoji/emoji_[0-9]{2} width=2/>", RegexOptions.CultureInvariant, TextMarkup.MatchTimeout);

    /// <summary>
    /// The text to show; one past <see cref="MaxLength"/> is cut with an ellipsis and logged by its head, once while
    /// it is among the <see cref="RememberedCuts"/> latest cut.
    /// </summary>
    public static string Sanitize(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var shown = Cut(text, MaxLength);
        if (!ReferenceEquals(shown, text) && FirstCut(text))
            Log.Info("player text of " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters cut to " + MaxLength.ToString(CultureInfo.InvariantCulture) + ": " + PrintableText.Escape(Cut(text, LoggedLength)));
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

    // Whether a cut text is not among those logged lately; it is remembered from now on.
    private static bool FirstCut(string text)
    {
        var key = ((ulong)(uint)text.Length << 32) | (uint)string.GetHashCode(text.AsSpan());
        lock (Logged)
        {
            for (var i = 0; i < _loggedCount; i++)
                if (Logged[i] == key) return false;
            Logged[_nextLogged] = key;
            _nextLogged = (_nextLogged + 1) % Logged.Length;
            if (_loggedCount < Logged.Length) _loggedCount++;
            return true;
        }
    }

    private static string Neutralise(string text)
    {
        var first = text.IndexOf('<', StringComparison.Ordinal);
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 8).Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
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
