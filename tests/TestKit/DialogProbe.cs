using Engine;

namespace TestKit;

/// <summary>
/// What tests read of the shared dialogs: toasts, message boxes and the waiting indicator. Tests go through this
/// probe only, so it can be pointed at the real screens without touching them.
/// </summary>
public static class DialogProbe
{
    public sealed record Box(string Title, string Content, IReadOnlyList<string> Buttons)
    {
        /// <summary>"title / content / [buttons]", for comparing boxes in one assertion.</summary>
        public override string ToString() => $"{Title} / {Content} / [{string.Join(", ", Buttons)}]";
    }

    /// <summary>The text form of a box, as <see cref="Box.ToString"/> gives it.</summary>
    public static string Describe(string title, string content, params string[] buttons) => new Box(title, content, buttons).ToString();

    public static IReadOnlyList<(string Text, Color Color)> Toasts => UIToast.Toasts.Select(t => (t.Text, t.Color)).ToList();

    public static IReadOnlyList<string> RedToasts => UIToast.Toasts.Where(t => t.Color == Color.red).Select(t => t.Text).ToList();

    public static IReadOnlyList<Box> Boxes => UIMessageBox.Shown.Select(ToBox).ToList();

    /// <summary>The box last shown, whether or not it is still open.</summary>
    public static Box? LastBox => UIMessageBox.Shown.Count == 0 ? null : ToBox(UIMessageBox.Shown[^1]);

    /// <summary>The box on screen now.</summary>
    public static Box? OpenBox => UIMessageBox.Open is { } b ? ToBox(b) : null;

    /// <summary>Presses a button of the open box by its label; false when no open box has it.</summary>
    public static bool Press(string label) => UIMessageBox.Press(label);

    /// <summary>The waiting indicator is up.</summary>
    public static bool WaitShown => UIWait.IsShown;

    /// <summary>Every show (true) and hide (false) of the waiting indicator, with its time-out in seconds and text.</summary>
    public static IReadOnlyList<(bool Visible, int TimeOut, string Text)> WaitCalls =>
        UIWait.Calls.Select(c => (c.IsVisible, (int)c.Type, c.Text)).ToList();

    private static Box ToBox(BoxCall b) => new(b.Title, b.Content, b.Buttons.Select(x => x.Label).ToList());
}
