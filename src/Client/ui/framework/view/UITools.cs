using System.Numerics;
using System.Text;

namespace KelFramework;

/// <summary>Helpers the screens share: text measuring, bounds, the veil around a highlighted rectangle, character classes, rows.</summary>
public static class UITools
{
    public static readonly StringBuilder specialSB = new("`~！@#￥%……&*（）——+｛｝|“”：《》？【】；‘’、。，~!@#$%^&*()_+|}{:<>?,./;'[]=-");
    private static readonly HashSet<int> Special = BuildSpecial();

    private static HashSet<int> BuildSpecial()
    {
        var set = new HashSet<int>();
        var s = specialSB.ToString();
        foreach (var c in s) set.Add(c);
        return set;
    }

    /// <summary>Puts the text into the widget and returns its preferred width.</summary>
    public static float GetTextWidth(UiText text, string str)
    {
        text.Text = str;
        return text.PreferredWidth;
    }

    /// <summary>The bounds of a rectangle and of the rectangles below it, in its own coordinates.</summary>
    public static Bounds GetRectTransformBounds(UiRect tran) => tran.BoundsWithChildren();

    /// <summary>
    /// Arranges four veil panels (anchored at the canvas centre, each with its pivot on the edge facing the hole)
    /// so that they cover the canvas except a hole over <paramref name="target"/>.
    /// </summary>
    public static void RectMask(UiRect canvasRect, UiRect top, UiRect right, UiRect bottom, UiRect left, UiRect target, float scale)
    {
        var b = GetRectTransformBounds(target);
        var w = b.Size.X * scale;
        var h = b.Size.Y * scale;
        var c = new Vector2(b.Center.X, b.Center.Y);
        var world = target.Position;
        foreach (var p in new[] { top, right, bottom, left }) p.Position = world;
        var t = top.AnchoredPosition;
        top.AnchoredPosition = new Vector2(t.X + c.X, t.Y + h / 2 + c.Y);
        var bo = bottom.AnchoredPosition;
        bottom.AnchoredPosition = new Vector2(bo.X + c.X, bo.Y - h / 2 + c.Y);
        var r = right.AnchoredPosition;
        right.AnchoredPosition = new Vector2(r.X + w / 2 + c.X, 0);
        var l = left.AnchoredPosition;
        left.AnchoredPosition = new Vector2(l.X - w / 2 + c.X, 0);

        var size = canvasRect.Size;
        left.Size = new Vector2(size.X / 2 + left.AnchoredPosition.X + 1, size.Y);
        right.Size = new Vector2(size.X / 2 - right.AnchoredPosition.X + 1, size.Y);
        top.Size = new Vector2(w, size.Y / 2 - top.AnchoredPosition.Y + 1);
        bottom.Size = new Vector2(w, size.Y / 2 + bottom.AnchoredPosition.Y + 1);
    }

    public static bool IsChinese(int code) => code is >= 0x4E00 and <= 0x9FFF;

    public static bool IsLetter(int code) => code is >= 'a' and <= 'z' or >= 'A' and <= 'Z';

    public static bool IsNum(int code) => code is >= '0' and <= '9';

    public static bool IsSpecialLetter(int code) => Special.Contains(code);

    /// <summary>Makes <paramref name="count"/> new clones of the template under the layout; existing children stay.</summary>
    public static void CreateChildInLayout<T>(SceneObject layout, SceneObject template, int count, Action<T>? action = null) where T : Component, new()
    {
        for (var i = 0; i < count; i++)
        {
            var clone = SceneObject.Clone(template, layout);
            var comp = clone.GetComponent<T>() ?? clone.AddComponent<T>();
            action?.Invoke(comp);
        }
    }
}
