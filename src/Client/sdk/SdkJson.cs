using System.Globalization;
using System.Text;

/// <summary>
/// The JSON objects the channels hand to their native SDKs, entries in the order written. The native sides read
/// texts of their own forms, which the base library's encoder does not give: the Huawei order escapes every
/// character outside printable ASCII, the YiJie role report writes every value as a text and only escapes what
/// would break the document.
/// </summary>
public sealed class SdkJson
{
    private readonly StringBuilder _sb = new("{");
    private readonly bool _asciiOnly;

    private SdkJson(bool asciiOnly) => _asciiOnly = asciiOnly;

    /// <summary>Texts with every character outside printable ASCII as a <c>\u</c> escape.</summary>
    public static SdkJson AsciiOnly() => new(true);

    /// <summary>Texts as they stand, but for quotes, backslashes and control characters.</summary>
    public static SdkJson Plain() => new(false);

    public SdkJson Text(string name, string? value)
    {
        Name(name);
        Quoted(value ?? "");
        return this;
    }

    /// <summary>
    /// A number as the native SDK reads the Huawei order's amount: the float widened to double, up to 15 significant
    /// digits, ".0" added to a whole number (6 is 6.0). A value that is not finite has no JSON form.
    /// </summary>
    public SdkJson Number(string name, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "not a finite number");
        var text = ((double)value).ToString("G15", CultureInfo.InvariantCulture);
        if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
        Name(name);
        _sb.Append(text);
        return this;
    }

    public override string ToString() => _sb.ToString() + "}";

    private void Name(string name)
    {
        if (_sb.Length > 1) _sb.Append(',');
        Quoted(name);
        _sb.Append(':');
    }

    private void Quoted(string text)
    {
        _sb.Append('"');
        foreach (var c in text)
        {
            if (c is '"' or '\\') _sb.Append('\\').Append(c);
            else if (c < ' ' || c == '\x7f' || _asciiOnly && c > '~') _sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else _sb.Append(c);
        }
        _sb.Append('"');
    }
}
