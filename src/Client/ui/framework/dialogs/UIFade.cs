/// <summary>The full-screen fade: restarts one of its animations and runs a callback after a delay.</summary>
public sealed class UIFade : UIBase
{
    public enum EUIFadeType { WBW = 0, BW = 1, WBWLong = 2 }

    private static UIFade? _instance;
    private TweenAnimation[] anims = Array.Empty<TweenAnimation>();
    private Action? _callback;
    private Routine? _routine;

    static UIFade() => World.AddStaticReset(() => _instance = null);

    /// <summary>
    /// Null both before InitElements has run and once the instance is no longer Alive.
    /// </summary>
    public static UIFade? _uifade => _instance is { Alive: true } ? _instance : null;

    public IReadOnlyList<TweenAnimation> Anims => anims;

    public override void InitElements()
    {
        // The order found here decides what plays, since the enum value is used as the index:
        // WBWLong restarts the third animation.
        anims = Owner.GetComponentsInChildren<TweenAnimation>(includeInactive: true).ToArray();
        _instance = this;
    }

    public void Show(EUIFadeType type, float delayAction, Action? callback)
    {
        SetUIModel(null);
        PreShowWindow();
        ShowWindow();
        // Stopping a routine that is still waiting drops its callback, so of two calls within the
        // delay only the newer one calls back.
        StopRoutine(_routine);
        _routine = StartRoutine(Fade(type, delayAction, callback));
    }

    private System.Collections.IEnumerator Fade(EUIFadeType type, float delayAction, Action? callback)
    {
        var i = (int)type;
        if (i >= 0 && i < anims.Length) anims[i].Restart();
        else Log.Error("fade has no animation " + type);
        _callback = callback;
        // A missing animation is only logged above, so a callback still runs after its delay.
        if (callback == null) yield break;
        yield return Wait.Seconds(delayAction);
        _callback?.Invoke();
    }

    public void Hide()
    {
        PreHideWindow();
        HideWindow();
    }
}
