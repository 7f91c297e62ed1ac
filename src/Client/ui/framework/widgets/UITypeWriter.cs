/// <summary>Reveals its words one character at a time, <see cref="charsPerSecond"/> seconds per character.</summary>
public sealed class UITypeWriter : Component
{
    // Despite its name: seconds per character.
    public float charsPerSecond = 0.2f;
    public string words = "";
    public bool isActive;
    private float timer;
    private UiText? myText;
    private int currentPos;
    private Action? callBack;
    public bool isEnableStart;

    public int CurrentPos => currentPos;

    public void StartWrite(Action? cb)
    {
        myText ??= GetComponent<UiText>();
        timer = 0;
        currentPos = 0;
        isActive = true;
        if (myText != null) myText.Text = "";
        callBack = cb;
    }

    protected override void OnUpdate()
    {
        if (!isActive) return;
        var text = words ?? "";
        if (text.Length == 0)
        {
            Finish();
            return;
        }
        timer += World.Clock.Delta;
        if (timer < charsPerSecond) return;
        timer = 0;
        currentPos = Math.Min(currentPos + 1, text.Length);
        myText?.ShowStart(text, currentPos);
        if (currentPos >= text.Length) Finish();
    }

    /// <summary>Stops at once and runs the callback, without showing the rest.</summary>
    public void OnFinish() => Finish();

    private void Finish()
    {
        isActive = false;
        timer = 0;
        currentPos = 0;
        callBack?.Invoke();
    }

    protected override void OnEnable()
    {
        if (isEnableStart) StartWrite(null);
    }

    protected override void OnDisable()
    {
        isActive = false;
        callBack = null;
    }
}
