/*
 * Keeps one box that both static Show methods reuse, so a new call replaces the texts of a message
 * still on screen. Show fills the texts, switches on the buttons it needs and the others off, then
 * calls OpenWindow, which shrinks the frame in PreShowWindow and grows it in ShowWindow.
 * InitElements has to run first because it sets the shared instance; until then Show only logs an
 * error. A click goes through Pressed, which closes the box and then calls back.
 */
using System.Numerics;

/// <summary>The shared message box: a title, a text and one or two buttons. A button closes the box, then runs its callback.</summary>
public sealed class UIMessageBox : UIBase
{
    public const int IdTitle = 100, IdContent = 101, IdLeft = 102, IdMid = 103, IdRight = 104;
    public const float GrowSeconds = 0.2f;

    private UiText? txt_title;
    private UiText? txt_content;
    private UIParams? btn_left;
    private UIParams? btn_mid;
    private UIParams? btn_right;
    private Action? leftCallback;
    private Action? midCallback;
    private Action? rightCallback;
    private static UIMessageBox? _self;
    private Tween? _grow;

    static UIMessageBox() => World.AddStaticReset(() => _self = null);

    internal static UIMessageBox? Instance => _self is { Alive: true } ? _self : null;

    public string Title => txt_title?.Text ?? "";
    public string Content => txt_content?.Text ?? "";
    internal UIParams? LeftButton => btn_left;
    internal UIParams? MidButton => btn_mid;
    internal UIParams? RightButton => btn_right;

    /// <summary>
    /// The growth scales this first child; the screen's own object keeps its scale.
    /// </summary>
    private SceneObject? Frame => Owner.GetChild(0);

    public override void InitElements()
    {
        txt_title = Element<UiText>(IdTitle);
        txt_content = Element<UiText>(IdContent);
        btn_left = Element<UIParams>(IdLeft);
        btn_mid = Element<UIParams>(IdMid);
        btn_right = Element<UIParams>(IdRight);
        Bind(IdLeft, () => leftCallback);
        Bind(IdMid, () => midCallback);
        Bind(IdRight, () => rightCallback);
        _self = this;
    }

    /// <summary>
    /// Takes a getter instead of the action itself: the handler is attached in InitElements, before
    /// a callback is known, and so reads the field at the moment of the click.
    /// </summary>
    private void Bind(int id, Func<Action?> callback)
    {
        var e = Element(id);
        if (e != null) e.OnClick.OnPointerClickEvent += _ => Pressed(callback());
    }

    private void Pressed(Action? callback)
    {
        // Closing comes first so that the callback may open the box again. In the other order the
        // new message would be closed at once.
        CloseWindow();
        callback?.Invoke();
    }

    public static void Show(string title, string content, Action? leftCallback, Action? rightCallback, string leftTxt, string rightTxt)
    {
        var box = Instance;
        if (box == null)
        {
            Log.Error("message box not ready: " + title);
            return;
        }
        box.SetTexts(title, content);
        box.btn_mid?.Owner.SetActive(false);
        box.SetButton(box.btn_left, leftTxt);
        box.leftCallback = leftCallback;
        box.SetButton(box.btn_right, rightTxt);
        box.rightCallback = rightCallback;
        box.OpenWindow(null);
    }

    public static void Show(string title, string content, Action? midCallback, string midTxt)
    {
        var box = Instance;
        if (box == null)
        {
            Log.Error("message box not ready: " + title);
            return;
        }
        box.SetTexts(title, content);
        box.SetButton(box.btn_mid, midTxt);
        box.midCallback = midCallback;
        box.btn_left?.Owner.SetActive(false);
        box.btn_right?.Owner.SetActive(false);
        box.OpenWindow(null);
    }

    /// <summary>
    /// A box that is switched on below an inactive parent counts as not shown.
    /// </summary>
    public static bool IsShow() => Instance is { } box && box.Owner.ActiveInHierarchy;

    private void SetTexts(string title, string content)
    {
        if (txt_title != null) txt_title.Text = title ?? "";
        if (txt_content != null) txt_content.Text = content ?? "";
    }

    private void SetButton(UIParams? button, string label)
    {
        if (button == null) return;
        // The other kind of Show may have switched this button off, so it is switched on each
        // time.
        button.Owner.SetActive(true);
        var text = button.GetComponentFromGameObject<UiText>();
        if (text != null) text.Text = label ?? "";
    }

    public override void PreShowWindow()
    {
        // Set while the box is still hidden, so it does not appear at full size before the growth
        // starts.
        if (Frame != null) Frame.LocalScale = Vector3.Zero;
    }

    public override void ShowWindow()
    {
        SetVisible(true);
        // A second Show during the growth would otherwise leave two tweens driving the same scale.
        // OutBack goes slightly past full size before it settles.
        _grow?.Kill();
        if (Frame != null) _grow = Tweens.ScaleTo(Frame, Vector3.One, GrowSeconds, Ease.OutBack);
    }

    public override void HideWindow()
    {
        _grow?.Kill();
        _grow = null;
        SetVisible(false);
    }
}
