using System.Globalization;

/// <summary>
/// What a toast or a top tip shows of a text: at most <see cref="MaxChars"/> characters (markup not counted, never
/// cut inside a tag or a surrogate pair), with an ellipsis when cut. The whole text goes to the log, escaped.
/// </summary>
public static class ShownText
{
    public const int MaxChars = 80;

    /// <summary>Also bounds a text made mostly of markup.</summary>
    public const int MaxLength = 1024;

    public const string Ellipsis = "…";

    /// <summary>The shown text; a cut one is logged whole, named by <paramref name="what"/>.</summary>
    public static string Bound(string text, string what)
    {
        var shown = Cut(text, MaxChars, MaxLength);
        if (!ReferenceEquals(shown, text))
            Log.Info(what + " cut to " + MaxChars.ToString(CultureInfo.InvariantCulture) + " characters, whole text (" + text.Length.ToString(CultureInfo.InvariantCulture) + "): " + PrintableText.Escape(text));
        return shown;
    }

    /// <summary><paramref name="text"/> itself when it fits, otherwise its head and an ellipsis.</summary>
    public static string Cut(string text, int maxChars, int maxLength)
    {
        var chars = 0;
        var i = 0;
        while (i < text.Length)
        {
            var tag = TextMarkup.TagLengthAt(text, i);
            var step = tag > 0 ? tag : char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            if ((tag == 0 && chars == maxChars) || i + step > maxLength) return text[..i] + Ellipsis;
            if (tag == 0) chars++;
            i += step;
        }
        return text;
    }
}
