namespace Engine;

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rectangle to the preferred size of the widget on the same object, when enabled and once a frame.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; } = FitMode.PreferredSize;
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    public int Fits { get; private set; }

    protected override void OnEnable()
    {
        UiSystem.Of(World).AddFitter(this);
        Fit();
    }

    public void Fit()
    {
        var source = Owner.GetComponent<ILayoutSource>();
        if (source == null) return;
        Fits++;
        var rect = Owner.Rect();
        // Width first: the preferred height of wrapped text depends on it.
        if (HorizontalFit == FitMode.PreferredSize) rect.Width = source.PreferredWidth;
        if (VerticalFit == FitMode.PreferredSize) rect.Height = source.PreferredHeight;
    }
}
