/// <summary>Shrinks its text's font, from its first size down to 3, until the text fits its rectangle's height.</summary>
public sealed class UITextSizeFit : Component
{
    private UiText? _text;
    private int _initFontSize;
    public string Text = "";
    public bool IsTest;

    public const int SmallestSize = 3;

    public void SetText(string text)
    {
        if (_text == null)
        {
            _text = GetComponent<UiText>();
            if (_text == null) return;
            // Read only once, before any shrinking, so a shorter text set later can return to the
            // full size.
            _initFontSize = _text.FontSize;
        }
        for (var size = _initFontSize; size >= SmallestSize; size--)
        {
            _text.FontSize = size;
            TextLines.SetText(_text, text);
            // Measured after both size and text are set, because the height depends on both. The
            // first size that fits is the largest.
            if (_text.PreferredHeight <= _text.Rect.Height) return;
        }
        _text.FontSize = SmallestSize;
    }

    protected override void OnUpdate()
    {
        // IsTest works as a one-shot trigger that applies the Text field.
        if (!IsTest) return;
        SetText(Text);
        IsTest = false;
    }
}
