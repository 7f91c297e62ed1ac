/// <summary>What the three skill lists share: the count posted while drawing, the rows, the sort and the icons.</summary>
public static class SkillRows
{
    public const string Level = "级";

    /// <summary>Tells the skill tab the list's count (kind 1 martial, 2 inner, 0 light); the bus delivers it at once.</summary>
    public static void PostCount(int count, int kind)
        => MsgCenter.Instance.PostMsg(new SimpleMsg((int)EClientMsg.getSkillCount) { IntParam = count, IntParam1 = kind });

    /// <summary>Highest quality first; skills of one quality come in no fixed order.</summary>
    public static void ByQuality<T>(List<T> skills, Func<T, int> quality) => skills.Sort((a, b) => quality(b) - quality(a));

    /// <summary>The layout's first row, the template the others are cloned from, taken into the rows with its touch; nothing without one.</summary>
    public static UIParams? Template(SceneObject? layout, List<UIParams> rows, int touch, Action<UIParams> open)
    {
        if (layout?.GetChild(0) is not { } first) return null;
        var template = first.GetComponent<UIParams>() ?? first.AddComponent<UIParams>();
        rows.Add(template);
        Touch(template, touch, open);
        return template;
    }

    /// <summary>
    /// Shows the skills in the layout's rows, each drawn from its look only when the look differs from what the row
    /// shows; every row cloned is bound once to the touch handler. A long list is built over frames;
    /// <paramref name="filled"/> sees each row as it is filled.
    /// </summary>
    public static void Fill<T, TLook>(SceneObject layout, List<T> skills, List<UIParams> rows, int touch, Action<UIParams> open, Func<T, TLook> look, Action<UIParams, TLook> draw, Action<UIParams, int>? filled = null)
        => UIList.Build(layout, skills, look, draw, p =>
        {
            rows.Add(p);
            Touch(p, touch, open);
        }, filled);

    /// <summary>The touch area of a row, at its place in the row's list, opens the row's tip.</summary>
    public static void Touch(UIParams row, int at, Action<UIParams> open)
    {
        var area = at < row.ListParam.Count ? row.ListParam[at] : row.Owner;
        UGUIEventClick.Of(area).OnPointerClickEvent += _ => open(row);
    }

    public static void SetText(UIParams row, int at, string text)
    {
        if (at < row.ListParam.Count) GameGlobal.SetText(row.ListParam[at]?.GetComponent<UiText>(), text);
    }

    public static void SetIcon(SceneObject? icon, Sprite? sprite)
    {
        if (icon?.GetComponent<UiImage>() is { } img) img.Sprite = sprite;
    }

    /// <summary>The icons of a skill's first <see cref="AttackSlots"/> main attack types, none past its count.</summary>
    public readonly record struct AttackIcons(int Count, Sprite? First, Sprite? Second);

    public const int AttackSlots = 2;

    public static AttackIcons AttackIconsOf(List<int> types)
        => new(Math.Min(types.Count, AttackSlots), types.Count > 0 ? AttackIcon(types[0]) : null, types.Count > 1 ? AttackIcon(types[1]) : null);

    private static Sprite? AttackIcon(int attr) => ItemSprites.Icon(SafeLookup.Row<AttrTemplate>(attr)?.Icon);

    /// <summary>
    /// The attack-type icons under a container, hidden ones included, in hierarchy order: the first
    /// <paramref name="slots"/> show the icons of the skill's main attack types, the rest hide.
    /// </summary>
    public static void AttackTypes(IReadOnlyList<UiImage> images, List<int> types, int slots)
        => AttackTypes(images, Math.Min(types.Count, slots), slots, j => AttackIcon(types[j]));

    /// <summary>The icons of a row's look in its first <see cref="AttackSlots"/> images.</summary>
    public static void AttackTypes(IReadOnlyList<UiImage> images, AttackIcons icons)
        => AttackTypes(images, icons.Count, AttackSlots, j => j == 0 ? icons.First : icons.Second);

    private static void AttackTypes(IReadOnlyList<UiImage> images, int count, int slots, Func<int, Sprite?> icon)
    {
        for (var j = 0; j < slots && j < images.Count; j++)
        {
            var img = images[j];
            img.Owner.SetActive(j < count);
            if (j < count) img.Sprite = icon(j);
        }
    }
}
