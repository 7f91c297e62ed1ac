using System.Collections;
using System.Globalization;
using System.Reflection;
using KelFramework;

namespace LocalWorld;

/// <summary>
/// Dates of the sample data written relative to the server's day ("today 08:00:00", "today-1 20:00:00"): read as
/// days from a fixed anchor and moved onto the server's day each time a record is sent.
/// </summary>
public static class RelativeDates
{
    public static readonly DateTime Anchor = new(2000, 1, 1);
    private static readonly TimeSpan Window = TimeSpan.FromDays(366);

    /// <summary>Reads "today", "today+N" or "today-N", optionally followed by " HH:mm:ss".</summary>
    public static bool TryParse(string text, out DateTime date)
    {
        date = default;
        if (!text.StartsWith("today", StringComparison.Ordinal)) return false;
        var rest = text[5..];
        var space = rest.IndexOf(' ', StringComparison.Ordinal);
        var days = space < 0 ? rest : rest[..space];
        var time = space < 0 ? "00:00:00" : rest[(space + 1)..];
        var offset = 0;
        if (days.Length > 0 && !int.TryParse(days, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out offset)) return false;
        if (!TimeSpan.TryParseExact(time, @"hh\:mm\:ss", CultureInfo.InvariantCulture, out var t)) return false;
        date = Anchor.AddDays(offset) + t;
        return true;
    }

    public static bool IsRelative(DateTime d) => d > Anchor - Window && d < Anchor + Window;

    /// <summary>Whether the date, relative or not, lies on the day of <paramref name="now"/>.</summary>
    public static bool OnDay(DateTime d, DateTime now) => Moved(d, now).Date == now.Date;

    /// <summary>Moves every relative date of the record, its lists, maps and nested records onto <paramref name="today"/>.</summary>
    public static void Rebase(object record, DateTime today)
    {
        foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var v = f.GetValue(record);
            if (v is DateTime d) f.SetValue(record, Moved(d, today));
            else Walk(v, today);
        }
    }

    /// <summary>The date as it reads on <paramref name="today"/>: a relative one moved onto that day, others as they are.</summary>
    public static DateTime Moved(DateTime d, DateTime today) => IsRelative(d) ? today.Date + (d - Anchor) : d;

    private static void Walk(object? v, DateTime today)
    {
        switch (v)
        {
            case ISn nested:
                Rebase(nested, today);
                break;
            case IDictionary map:
                foreach (var key in map.Keys.Cast<object>().ToList())
                {
                    if (map[key] is DateTime d) map[key] = Moved(d, today);
                    else Walk(map[key], today);
                }
                break;
            case IList list:
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is DateTime d) list[i] = Moved(d, today);
                    else Walk(list[i], today);
                }
                break;
        }
    }
}
