/*
 * Assigning Text measures the string in the target and resizes this component's own rectangle
 * around it, repeating that on each update while updateFit is set.
 */
using System.Numerics;

namespace KelFramework;

/// <summary>Sizes its own rectangle to the width of its target's text plus some room.</summary>
public sealed class UITextFit : Component
{
    public UiText? target;
    public bool updateFit;
    public float widthSpace;
    public float heightSpace;
    public string TextString = "";
    public string? myFont;
    private UiRect? rectTransform;

    protected override void OnCreate() => rectTransform = Owner.Rect();

    public string Text
    {
        get => TextString;
        set
        {
            TextString = value ?? "";
            // Without a target the string is only stored.
            if (target == null) return;
            Fit(UITools.GetTextWidth(target, TextString));
            var p = target.Owner.LocalPosition;
            target.Owner.LocalPosition = p + Vector3.UnitZ;
            target.Owner.LocalPosition = p;
            target.Text = TextString;
        }
    }

    public void Fit(float w)
    {
        rectTransform ??= Owner.Rect();
        // The height comes from one font size, not from the measured text, so it does not grow
        // with line breaks.
        rectTransform.Size = new Vector2(w + widthSpace, (target?.FontSize ?? 0) + heightSpace);
    }

    protected override void OnUpdate()
    {
        if (target != null && updateFit) Text = TextString;
    }
}
