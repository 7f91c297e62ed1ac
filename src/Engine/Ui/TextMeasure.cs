namespace Engine;

/// <summary>How wide a character is and how high a line is, for a font size.</summary>
public interface ITextRule
{
    float CharWidth(char c, int fontSize);
    float LineHeight(int fontSize);
}

/// <summary>
/// The measuring rule of the engine: markup is removed (a picture placeholder counts as its width attribute times
/// the font size); CJK and full-width characters are one font size wide, zero-width characters nothing, every
/// other character half a font size; a line is one font size high. Replaceable as a whole.
/// </summary>
public sealed class DefaultTextRule : ITextRule
{
    public float CharWidth(char c, int fontSize)
    {
        if (c is '\n' or '\r' || IsZeroWidth(c) || char.IsLowSurrogate(c)) return 0;
        return IsWide(c) || char.IsHighSurrogate(c) ? fontSize : fontSize * 0.5f;
    }

    public float LineHeight(int fontSize) => fontSize;

    public static bool IsZeroWidth(char c) => c is '\u200B' or '\u200C' or '\u200D' or '\u2060' or '\uFEFF';

    /// <summary>CJK scripts, their punctuation and the full-width forms.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F'
          or >= '\u2E80' and <= '\u303E'
          or >= '\u3041' and <= '\u33FF'
          or >= '\u3400' and <= '\u4DBF'
          or >= '\u4E00' and <= '\u9FFF'
          or >= '\uA000' and <= '\uA4CF'
          or >= '\uAC00' and <= '\uD7A3'
          or >= '\uF900' and <= '\uFAFF'
          or >= '\uFE30' and <= '\uFE4F'
          or >= '\uFF00' and <= '\uFF60'
          or >= '\uFFE0' and <= '\uFFE6'
          or '\u2014' or '\u2026' or '\u201C' or '\u201D' or '\u2018' or '\u2019';
}

/// <summary>The measuring rule in force.</summary>
public static class TextMeasure
{
    private static ITextRule _rule = new DefaultTextRule();

    static TextMeasure() => World.AddStaticReset(() => _rule = new DefaultTextRule());

    public static ITextRule Rule
    {
        get => _rule;
        set => _rule = value ?? new DefaultTextRule();
    }

    /// <summary>The width of the widest line, without wrapping.</summary>
    public static float Width(string? text, int fontSize, bool rich = true)
        => TextLayout.Lay(text ?? "", fontSize, rich, float.PositiveInfinity).MaxLineWidth;

    /// <summary>The height of the lines, wrapping at <paramref name="wrapWidth"/>.</summary>
    public static float Height(string? text, int fontSize, bool rich = true, float wrapWidth = float.PositiveInfinity)
        => TextLayout.Lay(text ?? "", fontSize, rich, wrapWidth).Height;
}
