/// <summary>Cycles a text through one, two and three trailing dots, 0.4 s each.</summary>
public sealed class UIWaitAnim : Component
{
    public const float Step = 0.4f;

    public string str = "";
    /// <summary>
    /// Null until SetText builds the three frames, and OnUpdate does nothing before that.
    /// </summary>
    private string[]? strs;
    private float timer;
    private UiText? txt_wait;
    private byte index;

    public void SetText(string s)
    {
        str = s;
        strs = new[] { s + ".", s + "..", s + "..." };
        index = 0;
        txt_wait ??= GetComponent<UiText>();
        // Shows the first frame at once instead of waiting a full step.
        if (txt_wait != null) txt_wait.Text = strs[0];
        timer = 0;
    }

    protected override void OnUpdate()
    {
        if (strs == null) return;
        timer += World.Clock.Delta;
        if (timer < Step) return;
        // The index runs 0, 1, 2 and back to 0.
        index = (byte)((index + 1) % strs.Length);
        if (txt_wait != null) txt_wait.Text = strs[index];
        // Time beyond the step is dropped, so a slow frame never skips a dot count.
        timer = 0;
    }

    protected override void CopyInto(Component copy, CloneMap map)
    {
        base.CopyInto(copy, map);
        var a = (UIWaitAnim)copy;
        // The copy keeps the frames but in its own array.
        if (strs != null) a.strs = (string[])strs.Clone();
    }
}
