/// <summary>
/// The rules of a role's name, at creation and at renaming: the field's per-character filter and the checks made
/// before the name is sent.
/// </summary>
public static class NameRules
{
    /// <summary>The font size of a name field's text: at this size six ideographs fit the width limit and seven do not.</summary>
    public const int FontSize = 30;

    /// <summary>A name as wide as this in the field's font, or wider, is too long.</summary>
    public const float MaxWidth = 210;

    public const int MinLength = 2;

    public const string TooLong = "昵称过长", BadForm = "昵称不符合规格", Blocked = "昵称包含屏蔽词汇", Illegal = "昵称包含非法字符";

    /// <summary>
    /// The text of the first rule the name breaks, or null when it passes: its width at <see cref="FontSize"/>, then
    /// its form (at least two characters, no ASCII or ideographic space), blocked words, and the allowed characters.
    /// </summary>
    public static string? Check(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (TextMeasure.Width(name, FontSize, rich: false) >= MaxWidth) return TooLong;
        if (name.Length < MinLength || name.Contains(' ', StringComparison.Ordinal) || name.Contains('\u3000', StringComparison.Ordinal)) return BadForm;
        if (FilterKeyWords.SimpleFind(name)) return Blocked;
        return GameUtils.IsValidInput(name) ? null : Illegal;
    }

    /// <summary>The name field's filter: ideographs of U+4E00 to U+9FFF, ASCII letters and digits and the special signs pass; anything else is dropped.</summary>
    public static char Filter(string text, int index, char c)
        => UITools.IsChinese(c) || UITools.IsLetter(c) || UITools.IsNum(c) || UITools.IsSpecialLetter(c) ? c : '\0';
}
