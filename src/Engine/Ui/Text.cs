namespace Engine;

/// <summary>What a layout asks of a widget: its preferred size.</summary>
public interface ILayoutSource
{
    float PreferredWidth { get; }
    float PreferredHeight { get; }
}

/// <summary>
/// A text widget. With rich text on, markup is understood (see <see cref="TextMarkup"/>); sizes follow
/// <see cref="TextMeasure"/>. Its mesh has four vertices per character of the text, tags included, laid out from
/// the upper-left corner of its rectangle.
/// </summary>
public class UiText : Graphic, ILayoutSource
{
    private string _text = "";
    private int _fontSize = 14;

    public virtual string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            SetDirty();
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize == value) return;
            _fontSize = value;
            SetDirty();
        }
    }

    public string Font { get; set; } = "default";
    public bool RichText
    {
        get => _rich;
        set
        {
            if (_rich == value) return;
            _rich = value;
            SetDirty();
        }
    }

    /// <summary>Wraps lines at the rectangle's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set
        {
            if (_wrap == value) return;
            _wrap = value;
            SetDirty();
        }
    }

    private bool _rich = true, _wrap = true;

    // Its own subclasses build from more than it marks.
    private protected override bool MeshFollowsMarks => GetType() == typeof(UiText);

    /// <summary>The text as shown: without its markup when rich text is on.</summary>
    public string PlainText => RichText ? TextMarkup.Strip(_text) : _text;

    public float PreferredWidth => Laid(_text, float.PositiveInfinity).MaxLineWidth;

    public float PreferredHeight => Laid(_text, WrapWidth).Height;

    private float WrapWidth => Wrap && Rect.Width > 0 ? Rect.Width : float.PositiveInfinity;

    protected override void OnPopulateMesh(MeshBuilder mesh) => AddTextMesh(mesh, _text);

    /// <summary>Builds the mesh of <paramref name="text"/> in this widget's rectangle and style.</summary>
    protected void AddTextMesh(MeshBuilder mesh, string text)
        => Laid(text, WrapWidth).AddTo(mesh, Rect.Rect, Color);

    // A text is laid out when it, its style, its wrap width or the measuring rule changes, not on every fit or
    // redraw: fitters ask for the sizes every frame, and a fade or a move redraws without changing the layout.
    private LaidText _unwrapped;
    private LaidText _wrapped;

    private TextLayout Laid(string text, float wrapWidth)
    {
        ref var slot = ref float.IsPositiveInfinity(wrapWidth) ? ref _unwrapped : ref _wrapped;
        var rule = TextMeasure.Rule;
        if (slot.Layout == null || !string.Equals(slot.Text, text, StringComparison.Ordinal) || slot.FontSize != _fontSize
            || slot.Rich != RichText || slot.WrapWidth != wrapWidth || !ReferenceEquals(slot.Rule, rule))
            slot = new LaidText(TextLayout.Lay(text, _fontSize, RichText, wrapWidth), text, _fontSize, RichText, wrapWidth, rule);
        return slot.Layout!;
    }

    private readonly record struct LaidText(TextLayout? Layout, string? Text, int FontSize, bool Rich, float WrapWidth, ITextRule? Rule);
}
