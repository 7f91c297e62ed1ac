namespace KelFramework;

/// <summary>Shows texts from tables and the server, which write their line breaks as a backslash and an n.</summary>
public static class TextLines
{
    public static string Expand(string? str) => (str ?? "").Replace("\\n", "\n", StringComparison.Ordinal);

    public static void SetText(UiText? text, string? str)
    {
        if (text != null) text.Text = Expand(str);
    }
}
