using System.Globalization;

/// <summary>
/// What the rivalry screens share in their rows: named texts and head icons, the ranked entries of other players
/// (their names sanitised) and the school names that may have no table row.
/// </summary>
public static class RankRows
{
    public static void SetText(UIParams? row, string name, string text)
    {
        if (row?.GetComponentFromList<UiText>(name) is { } t) t.Text = text;
    }

    public static void SetActive(UIParams? row, string name, bool shown) => row?.GetComponentFromList(name)?.SetActive(shown);

    public static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rank, name, head icon and a value of an entry in a row's "txt_rank", "txt_name", "img_icon" and "txt_power".</summary>
    public static void Fill(UIParams? row, Dto_Rank entry, string value) => Fill(row, entry.rank, entry.nickname, ItemSprites.Icon(entry.headIcon), value);

    /// <summary>A rank, a player's name, a head icon and a value in a row's "txt_rank", "txt_name", "img_icon" and "txt_power".</summary>
    public static void Fill(UIParams? row, int rank, string? nickname, Sprite? head, string value)
    {
        SetText(row, "txt_rank", Num(rank));
        SetText(row, "txt_name", PlayerText.Sanitize(nickname));
        if (row?.GetComponentFromList<UiImage>("img_icon") is { } icon) icon.Sprite = head;
        SetText(row, "txt_power", value);
    }

    /// <summary>A school's name, or the empty text (logged) when the school has no table row.</summary>
    public static string SchoolName(int schoolId) => SafeLookup.Row<SchoolTemplate>(schoolId)?.Name ?? "";

    /// <summary>The realm name of a level, or the empty text (logged) when it has no table row.</summary>
    public static string RealmName(int lv) => SafeLookup.Row<PowerStateTemplate>(lv)?.Name ?? "";

    /// <summary>Sorts the entries by rank, ascending, in place.</summary>
    public static void SortByRank(List<Dto_Rank> ranks) => ranks.Sort((a, b) => a.rank.CompareTo(b.rank));

    /// <summary>
    /// Makes <paramref name="row"/> run <paramref name="click"/> with itself when its named button is tapped (for no
    /// name, the row's <see cref="UIParams.GameObjectParam"/>): for the template once, and for each row cloned from it.
    /// </summary>
    public static void BindClick(UIParams row, string? button, Action<UIParams> click)
    {
        var target = button == null ? row.GameObjectParam : row.GetComponentFromList(button) ?? row.Owner.Find(button);
        if (target == null)
        {
            Log.Warn("row " + row.Owner.Name + " has no " + (button ?? "button"));
            return;
        }
        var e = target.GetComponent<UIElement>() ?? target.AddComponent<UIElement>();
        e.OnClick.OnPointerClickEvent += _ => click(row);
    }
}
