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

    /// <summary>The layout's rows: the template and the rows cloned from it, each bound once to the touch handler.</summary>
    public static List<UIParams> Fill<T>(SceneObject layout, List<T> skills, List<UIParams> rows, int touch, Action<UIParams> open, Action<UIParams, T> bind)
    {
        var shown = UIList.Fill<T>(layout, skills, (p, s, _) => bind(p, s), p =>
        {
            rows.Add(p);
            Touch(p, touch, open);
        });
        return shown;
    }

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

    public static void SetIcon(SceneObject? icon, string name)
    {
        if (icon?.GetComponent<UiImage>() is { } img) img.Sprite = ItemSprites.Icon(name);
    }

    /// <summary>
    /// The attack-type icons under a container, hidden ones included, in hierarchy order: the first
    /// <paramref name="slots"/> show the icons of the skill's main attack types, the rest hide.
    /// </summary>
    public static void AttackTypes(IReadOnlyList<UiImage> images, List<int> types, int slots)
    {
        for (var j = 0; j < slots && j < images.Count; j++)
        {
            var img = images[j];
            if (j < types.Count)
            {
                img.Owner.SetActive(true);
                img.Sprite = ItemSprites.Icon(SafeLookup.Row<AttrTemplate>(types[j])?.Icon);
            }
            else img.Owner.SetActive(false);
        }
    }
}
