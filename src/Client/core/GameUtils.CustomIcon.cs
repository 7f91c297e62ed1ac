/*
 * Writes a created skill's bare name on its icon, cutting the fixed colour tag and ending off the
 * display name and colouring it from the quality row instead. SetCustomIconName hides the root's
 * three texts, then Show turns on either the first alone or the other two, stacking the characters
 * through StringAddEnter.
 */
namespace KelFramework;

public static partial class GameUtils
{
    // A created skill's display name is "<color=#rrggbb>" + name + "(创)</color>".
    private const int CustomNamePrefix = 15;
    /// <summary>
    /// 3 characters of mark plus 8 of closing tag.
    /// </summary>
    private const int CustomNameSuffix = 11;

    /// <summary>Writes a created skill's name top to bottom on its icon: one column up to 4 characters, else two.</summary>
    public static void SetCustomIconName(string skillName, int quality, bool isCustom, SceneObject root)
    {
        var texts = new UiText[3];
        for (var i = 0; i < 3; i++)
        {
            var t = root.GetChild(i)?.GetComponent<UiText>();
            if (t == null) return;
            texts[i] = t;
        }
        // Hidden before the exits below, so a reused icon never keeps an earlier name.
        foreach (var t in texts) t.Owner.SetActive(false);
        if (!isCustom) return;
        var row = Mgrs.TableMgr.Get<QualityTemplate>(quality);
        if (row == null)
        {
            Log.Warn("no quality row for a created skill's icon, quality=" + quality.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (skillName == null || skillName.Length < CustomNamePrefix + CustomNameSuffix) return;
        var name = skillName.Substring(CustomNamePrefix, skillName.Length - CustomNamePrefix - CustomNameSuffix);
        if (name.Length == 0) return;
        if (name.Length > 4)
        {
            // Rounds up, so the first column takes the odd character: 5 splits into 3 and 2.
            var half = (name.Length + 1) / 2;
            Show(texts[1], row.Description, name[..half]);
            Show(texts[2], row.Description, name[half..]);
        }
        else Show(texts[0], row.Description, name);
    }

    private static void Show(UiText text, string colour, string part)
    {
        text.Owner.SetActive(true);
        text.Text = $"<color={colour}>{StringAddEnter(part)}</color>";
    }
}
