/// <summary>
/// The horn banner: each horn line shows for six seconds, the next waiting its turn. Its hide step does nothing, so
/// hiding every screen leaves it up; it runs on unscaled time.
/// </summary>
public sealed class UILoudChat : UIBase
{
    public const int IdPanel = 100, IdText = 101;
    public const float ShowSeconds = 6f;

    private static UILoudChat? _self;

    static UILoudChat() => World.AddStaticReset(() => _self = null);

    public SceneObject? chatPanel;
    public UiText? chat;
    public bool isShow, beginShow;
    public float timer;
    public readonly Queue<string> queue = new();

    /// <summary>The latest texts asked for, in order.</summary>
    public RecentList<string> Shown { get; } = new();

    public override void InitElements()
    {
        _self = this;
        chatPanel = Element(IdPanel)?.Owner;
        chat = Element<UiText>(IdText);
        chatPanel?.SetActive(false);
    }

    public override void HideWindow() { }

    public static void ShowLoudChat(string text)
    {
        CallTrace.Op("UILoudChat.ShowLoudChat", text);
        var self = _self is { Alive: true } ? _self : SafeLookup.Screen<UILoudChat>();
        if (self == null) return;
        self.Shown.Add(text);
        self.Show(text);
    }

    private void Show(string text)
    {
        Owner.SetActive(true);
        chatPanel?.SetActive(true);
        if (isShow)
        {
            queue.Enqueue(text);
            return;
        }
        if (chat != null) chat.Text = text;
        beginShow = true;
        isShow = true;
    }

    protected override void OnUpdate()
    {
        if (!beginShow) return;
        timer += World.Clock.RealDelta;
        if (timer < ShowSeconds) return;
        timer = 0;
        beginShow = false;
        isShow = false;
        if (queue.Count == 0) chatPanel?.SetActive(false);
        else Show(queue.Dequeue());
    }
}
