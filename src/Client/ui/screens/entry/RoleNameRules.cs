/// <summary>The rules of a role's name, shared by role creation and renaming: the field's filter and the checks before sending.</summary>
public static class RoleNameRules
{
    public const float MaxWidth = 210f;
    public const string TooWide = "昵称过长", BadForm = "昵称不符合规格", Blocked = "昵称包含屏蔽词汇", Illegal = "昵称包含非法字符";

    /// <summary>The name field's filter: ideographs, ASCII letters and digits and the special characters; any other is dropped.</summary>
    public static char Filter(string text, int index, char c)
        => UITools.IsChinese(c) || c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' || UITools.IsSpecialLetter(c) ? c : '\0';

    /// <summary>Puts the filter on a name field.</summary>
    public static void Guard(InputField? field)
    {
        if (field != null) field.OnValidateInput = Filter;
    }

    /// <summary>The first rule the name breaks, as its toast text, or null when it passes; the width is measured in the field's text.</summary>
    public static string? Check(string name, UiText? measure)
    {
        if (measure != null && UITools.GetTextWidth(measure, name) >= MaxWidth) return TooWide;
        if (name.Length < 2 || name.Contains(' ') || name.Contains('\u3000')) return BadForm;
        if (FilterKeyWords.SimpleFind(name)) return Blocked;
        if (!GameUtils.IsValidInput(name)) return Illegal;
        return null;
    }
}
