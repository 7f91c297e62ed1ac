/*
 * Plays queued announcements one after another on a scrolling bar. ShowLamp finds the live screen
 * and hands it the text; Start either lays the text out and sets its running time, or queues it
 * while another is playing. OnUpdate moves the text and, when the time is up, hides the bar and
 * starts the next in the queue.
 */
using System.Numerics;

/// <summary>
/// The announcement lamp: each announcement scrolls right to left across the bar for its count of crossings, the
/// next waiting its turn. Its hide step does nothing, so hiding every screen leaves it up; it runs on unscaled time.
/// </summary>
public sealed class UILamp : UIBase
{
    public const int IdBar = 100, IdText = 101;

    public sealed record Lamp(string content, int count);

    private static UILamp? _self;

    static UILamp() => World.AddStaticReset(() => _self = null);

    public float Speed = 20f;
    public UiImage? sp_lamp;
    public UiText? lab_content;
    public bool isPlay;
    public float moveTime, dt;
    public readonly Queue<Lamp> queue = new();

    /// <summary>The latest announcements asked for, in order.</summary>
    public RecentList<(string Text, int Count)> Shown { get; } = new();

    public override void InitElements()
    {
        _self = this;
        sp_lamp = Element<UiImage>(IdBar);
        lab_content = Element<UiText>(IdText);
        SetParts(false);
    }

    public override void HideWindow() { }

    public static void ShowLamp(string lamp, int count)
    {
        CallTrace.Op("UILamp.ShowLamp", lamp, count);
        // Falls back to a screen lookup when no live instance has been recorded by InitElements.
        var self = _self is { Alive: true } ? _self : SafeLookup.Screen<UILamp>();
        if (self == null) return;
        self.Shown.Add((lamp, count));
        self.Start(new Lamp(lamp, count));
    }

    private void SetParts(bool on)
    {
        sp_lamp?.Owner.SetActive(on);
        lab_content?.Owner.SetActive(on);
    }

    private void Start(Lamp lamp)
    {
        Owner.SetActive(true);
        if (isPlay)
        {
            queue.Enqueue(lamp);
            return;
        }
        SetParts(true);
        var w = sp_lamp?.Owner.Rect().Size.X ?? 0;
        var t = 0f;
        if (lab_content != null)
        {
            lab_content.Text = lamp.content;
            t = UITools.GetTextWidth(lab_content, lamp.content);
            var o = lab_content.Owner;
            o.LocalPosition = new Vector3(w * 0.5f, o.LocalPosition.Y, 0);
        }
        // Time to travel the bar's width plus the text's, times the count: 400 and 100 at speed 20
        // give 25 seconds for a count of 1. A count of 0 ends on the next update.
        moveTime = (w + t) / Speed * lamp.count;
        dt = 0;
        isPlay = true;
    }

    protected override void OnUpdate()
    {
        if (!isPlay) return;
        var delta = World.Clock.RealDelta;
        dt += delta;
        if (dt >= moveTime)
        {
            // Cleared before Start is called, which would otherwise put the dequeued announcement
            // back in the queue.
            isPlay = false;
            SetParts(false);
            if (queue.Count > 0) Start(queue.Dequeue());
            return;
        }
        if (lab_content != null)
        {
            var r = lab_content.Owner.Rect();
            r.AnchoredPosition = new Vector2(r.AnchoredPosition.X - Speed * delta, r.AnchoredPosition.Y);
        }
    }
}
