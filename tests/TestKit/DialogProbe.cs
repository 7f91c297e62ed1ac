using System.Numerics;
using Engine;
using KelFramework;

namespace TestKit;

/// <summary>
/// Reads the real shared dialogs: the toasts asked for, the message box as shown, the waiting veil. Made on a world
/// without a UI, it builds the first scene's UI root first.
/// </summary>
public sealed class DialogProbe
{
    public sealed record Box(string Title, string Content, IReadOnlyList<string> Buttons);

    private static readonly int GrowFrames = (int)Math.Ceiling(UIMessageBox.GrowSeconds * 30) + 2;

    private readonly UiDriver _driver;

    /// <summary>A probe on the current world.</summary>
    public DialogProbe() : this(new UiDriver(World.Require())) { }

    public DialogProbe(TestWorld t) : this(new UiDriver(t)) { }

    public DialogProbe(UiDriver driver) => _driver = driver;

    /// <summary>The toasts asked for, oldest first (the order they show), with their colours.</summary>
    public IReadOnlyList<(string Text, Color Color)> Toasts
        => UIToast.Instance?.Recent.Select(t => (t.text, t.color)).ToList() ?? new List<(string, Color)>();

    /// <summary>The message box while it shows: title, text and the labels of its visible buttons; none when closed.</summary>
    public Box? LastBox
    {
        get
        {
            var box = UIMessageBox.Instance;
            if (box == null || !UIMessageBox.IsShow()) return null;
            var labels = Buttons(box).Select(b => b.Label).ToList();
            return new Box(box.Title, box.Content, labels);
        }
    }

    /// <summary>
    /// Clicks the visible box button with that label as a player would: once the box has grown in (stepping the
    /// frames of its grow), and only when the player can reach the button.
    /// </summary>
    public void Press(string label)
    {
        var box = UIMessageBox.Instance ?? throw new InvalidOperationException("no message box");
        if (!UIMessageBox.IsShow()) throw new InvalidOperationException("the message box is closed");
        var frame = box.Owner.GetChild(0);
        for (var i = 0; frame != null && frame.LocalScale != Vector3.One && i < GrowFrames; i++) _driver.Frames(1);
        var button = LocalWorld.PlayerHands.BoxButton(label) ?? throw new InvalidOperationException($"no button \"{label}\" in the box");
        _driver.Click(button);
    }

    /// <summary>The waiting veil is up.</summary>
    public bool WaitShown => UIWait.Instance is { } w && w.IsWaiting && w.Veil is { ActiveInHierarchy: true };

    /// <summary>The waiting indicator's time-out in seconds and its text while it is up; none when it is down.</summary>
    public (int TimeOut, string Text)? Wait
        => WaitShown ? ((int)UIWait.Instance!.TimeOut, UIWait.Instance.Anim?.str ?? "") : null;

    public UiDriver Driver => _driver;

    private static IEnumerable<(SceneObject Obj, string Label)> Buttons(UIMessageBox box)
    {
        foreach (var p in new[] { box.LeftButton, box.MidButton, box.RightButton })
        {
            if (p == null || !p.Owner.ActiveInHierarchy) continue;
            yield return (p.Owner, p.GetComponentFromGameObject<UiText>()?.Text ?? "");
        }
    }
}
