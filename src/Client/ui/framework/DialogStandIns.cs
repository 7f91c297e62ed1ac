// Stand-ins for the shared dialogs, recording the calls the network layer makes until the UI framework's
// screens take their place. Main thread only.

/// <summary>One call of the waiting indicator.</summary>
public readonly record struct WaitCall(bool IsVisible, UIWait.ETimeOutType Type, string Text);

public sealed class UIWait
{
    public enum ETimeOutType
    {
        Short = 15,
        Long = 30,
        Infinity = 999999,
    }

    private static readonly List<WaitCall> _calls = new();

    static UIWait() => World.AddStaticReset(() => { _calls.Clear(); IsShown = false; });

    public static IReadOnlyList<WaitCall> Calls => _calls;

    public static bool IsShown { get; private set; }

    public static void ShowWait(bool isVisible, ETimeOutType type, string str)
    {
        _calls.Add(new WaitCall(isVisible, type, str));
        IsShown = isVisible;
    }
}

/// <summary>One toast asked for.</summary>
public readonly record struct ToastCall(string Text, Color Color);

public sealed class UIToast
{
    private static readonly List<ToastCall> _toasts = new();

    static UIToast() => World.AddStaticReset(_toasts.Clear);

    public static IReadOnlyList<ToastCall> Toasts => _toasts;

    public static void CreateHUD(string text) => CreateHUD(text, Color.white);

    public static void CreateHUD(string text, Color color) => _toasts.Add(new ToastCall(text, color));
}

/// <summary>One message box shown: its buttons in order (left, right) or the middle one alone.</summary>
public sealed record BoxCall(string Title, string Content, IReadOnlyList<(string Label, Action? Callback)> Buttons);

public sealed class UIMessageBox
{
    private static readonly List<BoxCall> _shown = new();

    static UIMessageBox() => World.AddStaticReset(() => { _shown.Clear(); Open = null; });

    public static IReadOnlyList<BoxCall> Shown => _shown;

    /// <summary>The box on screen, or none once a button closed it.</summary>
    public static BoxCall? Open { get; private set; }

    public static void Show(string title, string content, Action? leftCallback, Action? rightCallback, string leftTxt, string rightTxt)
        => Add(new BoxCall(title, content, new[] { (leftTxt, leftCallback), (rightTxt, rightCallback) }));

    public static void Show(string title, string content, Action? midCallback, string midTxt)
        => Add(new BoxCall(title, content, new[] { (midTxt, midCallback) }));

    private static void Add(BoxCall box)
    {
        _shown.Add(box);
        Open = box;
    }

    /// <summary>Presses the open box's button of that label: its callback runs, then the box closes.</summary>
    public static bool Press(string label)
    {
        var box = Open;
        if (box == null) return false;
        foreach (var (l, cb) in box.Buttons)
        {
            if (l != label) continue;
            cb?.Invoke();
            // A callback that showed a new box has it closed by the close that follows, as on the real screen.
            Open = null;
            return true;
        }
        return false;
    }
}
