using Engine;

namespace TestKit;

/// <summary>
/// What tests read of the shared dialogs: the toasts asked for, the message box while it shows, the waiting veil.
/// Tests use only these members, so the probe can be pointed at the real screens without touching them.
/// </summary>
public sealed class DialogProbe
{
    public sealed record Box(string Title, string Content, IReadOnlyList<string> Buttons);

    /// <summary>A probe on the current world.</summary>
    public DialogProbe() { }

    public DialogProbe(TestWorld t) => _ = t;

    /// <summary>The toasts asked for, oldest first, with their colours.</summary>
    public IReadOnlyList<(string Text, Color Color)> Toasts => UIToast.Toasts.Select(t => (t.Text, t.Color)).ToList();

    /// <summary>The message box while it shows: title, text and its button labels; none when closed.</summary>
    public Box? LastBox => UIMessageBox.Open is { } b ? new Box(b.Title, b.Content, b.Buttons.Select(x => x.Label).ToList()) : null;

    /// <summary>Clicks the shown box's button with that label.</summary>
    public void Press(string label)
    {
        if (UIMessageBox.Open == null) throw new InvalidOperationException("the message box is closed");
        if (!UIMessageBox.Press(label)) throw new InvalidOperationException($"no button \"{label}\" in the box");
    }

    /// <summary>The waiting veil is up.</summary>
    public bool WaitShown => UIWait.IsShown;
}
