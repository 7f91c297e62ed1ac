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
    // What shows is the first _shown characters of _text; _start holds them as a string once read.
    private string _text = "";
    private int _shown;
    private string? _start;
    private int _fontSize = 14;

    public virtual string Text
    {
        get => _shown == _text.Length ? _text : _start ??= _text[.._shown];
        set
        {
            value ??= "";
            if (Shown.SequenceEqual(value)) return;
            (_text, _shown, _start) = (value, value.Length, null);
            SetDirty();
        }
    }

    /// <summary>
    /// Shows the first <paramref name="length"/> characters of <paramref name="text"/>, as setting <see cref="Text"/>
    /// to them would, without making them a string unless it is read.
    /// </summary>
    public void ShowStart(string text, int length)
    {
        text ??= "";
        length = Math.Clamp(length, 0, text.Length);
        if (Shown.SequenceEqual(text.AsSpan(0, length))) return;
        (_text, _shown, _start) = (text, length, null);
        SetDirty();
    }

    private ReadOnlySpan<char> Shown => _text.AsSpan(0, _shown);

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
    public string PlainText => RichText ? TextMarkup.Strip(Text) : Text;

    public float PreferredWidth => Laid(_text, _shown, float.PositiveInfinity).MaxLineWidth;

    public float PreferredHeight => Laid(_text, _shown, WrapWidth).Height;

    private float WrapWidth => Wrap && Rect.Width > 0 ? Rect.Width : float.PositiveInfinity;

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Reserve(_text.Length * 4);
        Laid(_text, _shown, WrapWidth).AddTo(mesh, Rect.Rect, Color);
    }

    /// <summary>Builds the mesh of <paramref name="text"/> in this widget's rectangle and style.</summary>
    protected void AddTextMesh(MeshBuilder mesh, string text)
        => Laid(text, text.Length, WrapWidth).AddTo(mesh, Rect.Rect, Color);

    // A text is laid out when it, its style, its wrap width or the measuring rule changes, not on every fit or
    // redraw: fitters ask for the sizes every frame, and a fade or a move redraws without changing the layout.
    private TextLayout? _unwrapped;
    private TextLayout? _wrapped;

    private TextLayout Laid(string text, int length, float wrapWidth)
    {
        ref var slot = ref float.IsPositiveInfinity(wrapWidth) ? ref _unwrapped : ref _wrapped;
        var rule = TextMeasure.Rule;
        // The slot's layout is this widget's own: it is laid out again in place.
        slot ??= new TextLayout();
        if (!slot.Holds(text, length, _fontSize, RichText, wrapWidth, rule)) slot.Relay(text, length, _fontSize, RichText, wrapWidth, rule);
        return slot;
    }

    protected override void CopyInto(Component copy, CloneMap map)
    {
        base.CopyInto(copy, map);
        // A copy lays out into layouts of its own.
        var t = (UiText)copy;
        t._unwrapped = null;
        t._wrapped = null;
    }
}
