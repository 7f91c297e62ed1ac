namespace Engine;

public enum InputKind
{
    Standard,
    /// <summary>Shows one mask character for each character of the text.</summary>
    Password,
}

/// <summary>
/// A one-line text field. A press focuses it; characters typed while it is focused (<see cref="UiSystem.Type"/>)
/// go one at a time through <see cref="OnValidateInput"/> and the character limit, each accepted one raising
/// <see cref="ValueChanged"/>. A line break or losing the selection ends the edit (<see cref="EditEnded"/>).
/// Setting <see cref="Text"/> from code passes no filter. The text component shows the text (masked for a password)
/// and the placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerDownReceiver, IDeselectReceiver
{
    private string _text = "";

    public UiText? TextComponent { get; set; }
    public UiText? Placeholder { get; set; }
    public InputKind Kind { get; set; }
    public char MaskChar { get; set; } = '*';

    /// <summary>The most UTF-16 units typing can bring the text to; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Runs on each typed character with the text so far and the index it would go to: the character to add, or
    /// '\0' to refuse it.
    /// </summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public event Action<string>? ValueChanged;
    public event Action<string>? EditEnded;

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text)
            {
                Show();
                return;
            }
            _text = value;
            Show();
            ValueChanged?.Invoke(_text);
        }
    }

    /// <summary>What the text component shows: the text, or its mask for a password.</summary>
    public string Shown => Kind == InputKind.Password ? new string(MaskChar, _text.Length) : _text;

    public void Clear() => Text = "";

    /// <summary>Takes one typed character: a line break ends the edit, a backspace removes the last one. False when refused.</summary>
    public bool Type(char c)
    {
        if (!IsFocused || !IsInteractable()) return false;
        if (c is '\n' or '\r')
        {
            EndEdit();
            return true;
        }
        if (c == '\b')
        {
            if (_text.Length == 0) return false;
            Text = _text[..^1];
            return true;
        }
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return false;
        if (OnValidateInput != null) c = OnValidateInput(_text, _text.Length, c);
        if (c == '\0') return false;
        Text = _text + c;
        return true;
    }

    /// <summary>Ends the edit of a focused field.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        EditEnded?.Invoke(_text);
    }

    public override void OnSelect(UiEventData data) => Focus();

    public void OnPointerDown(PointerData data) => Focus();

    public void OnDeselect(UiEventData data) => EndEdit();

    private void Focus()
    {
        if (IsInteractable()) IsFocused = true;
    }

    protected override void OnEnable() => Show();

    protected override void OnDisable() => EndEdit();

    private void Show()
    {
        if (TextComponent != null && TextComponent.Alive) TextComponent.Text = Shown;
        if (Placeholder != null && Placeholder.Alive) Placeholder.Owner.SetActive(_text.Length == 0);
    }

    protected override void CopyInto(Component copy, CloneMap map)
    {
        base.CopyInto(copy, map);
        ((InputField)copy).IsFocused = false;
    }
}
