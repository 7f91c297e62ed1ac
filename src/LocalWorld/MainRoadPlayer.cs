using System.Globalization;
using System.Numerics;
using Engine;
using KelFramework;

namespace LocalWorld;

/// <summary>A step of the main road as it came: its name, what the player saw and the world's frame it came in.</summary>
public sealed record RoadStep(string Name, string Text, int Frame);

public enum RoadOutcome { Playing, Won, Failed }

/// <summary>
/// A scripted player of the main road against the local world: a fresh account logs in, creates a role, reads the
/// opening, walks to the town chest and opens it, buys a recharge on the pay screen, walks into the town monster,
/// wins the fight by the automatic release, logs out and in again, and quits through the back key's quit box. It
/// acts only as a player can: taps on the map through the engine's input (the main camera gives a world point's
/// screen point), buttons through the UI pointer, the back key, and the box's open action as its dialogue calls it. Call <see cref="Tick"/> between frames, on a virtual clock or in real time; each step
/// must come within its bound of frames, else the play ends failed at that step.
/// </summary>
public sealed partial class MainRoadPlayer
{
    public const string Account = "newhero1", Password = "start123";
    public const int BornType = 2, Sex = 1;
    public const int TownChest = 610, TownMonster = 710;
    public const int ServerId = 1;
    private const int MaxTries = 3;

    // The opening is typed at one character in 0.2 s (a little more, frame by frame): its frames and some to spare.
    private static readonly int OpeningFrames = UIStart.OpeningText.Length * 8 + 300;

    private readonly World _world;
    private readonly PlayerHands _hands;
    private string? _unreached;
    private readonly List<Step> _steps;
    private int _index, _stepStart = -1, _actIndex, _tries;
    private bool _acted;

    public MainRoadPlayer(World world)
    {
        _world = world;
        _hands = new PlayerHands(world);
        _steps = Road();
    }

    /// <summary>Told of each step as it comes, on the main thread.</summary>
    public event Action<RoadStep>? Reported;

    /// <summary>Told once, when the road is won or a step failed.</summary>
    public event Action<MainRoadPlayer>? Ended;

    public RoadOutcome Outcome { get; private set; }

    /// <summary>The step that did not come, once failed.</summary>
    public string? FailedStep { get; private set; }

    /// <summary>Why that step did not come.</summary>
    public string Failure { get; private set; } = "";

    /// <summary>The name of the step being waited for; empty once the play has ended.</summary>
    public string Current => Outcome == RoadOutcome.Playing ? _steps[_index].Name : "";

    /// <summary>The names of the road's steps, in order.</summary>
    public IReadOnlyList<string> StepNames => _steps.Select(s => s.Name).ToList();

    /// <summary>
    /// True while the current step waits on a peer (a request, a download): a driver on a virtual clock gives the
    /// other threads time between its frames.
    /// </summary>
    public bool AwaitsPeers => Outcome == RoadOutcome.Playing
                               && (_steps[_index].Peers || Mgrs.UiMgr?.GetUI<UIWait>() is { IsWaiting: true });

    /// <summary>Acts and checks the current step; false once the play has ended.</summary>
    public bool Tick()
    {
        if (Outcome != RoadOutcome.Playing) return false;
        var step = _steps[_index];
        var frame = _world.Clock.FrameCount;
        if (_stepStart < 0) _stepStart = frame;
        if (!_acted)
        {
            if (_actIndex < step.Acts.Length && step.Acts[_actIndex]()) _actIndex++;
            _acted = _actIndex >= step.Acts.Length;
        }
        else if (step.Again?.Invoke() == true && _tries < MaxTries)
        {
            _tries++;
            _acted = false;
            _actIndex = 0;
        }
        if (_acted && step.Done())
        {
            Reported?.Invoke(new RoadStep(step.Name, step.Report(), frame));
            _index++;
            _stepStart = -1;
            _acted = false;
            _actIndex = _tries = 0;
            _unreached = null;
            if (_index < _steps.Count) return true;
            Outcome = RoadOutcome.Won;
            Ended?.Invoke(this);
            return false;
        }
        if (step.Broken?.Invoke() is { } broken)
        {
            Fail(step.Name, broken);
            return false;
        }
        if (frame - _stepStart >= step.Bound)
        {
            Fail(step.Name, "not within " + step.Bound.ToString(CultureInfo.InvariantCulture) + " frames"
                            + (_acted || _unreached == null ? "" : ": " + _unreached));
            return false;
        }
        return true;
    }

    /// <summary>After the runner ended the world: the last step, quitting, sees what quitting left.</summary>
    public void AfterQuit()
    {
        if (Outcome == RoadOutcome.Playing && _acted && _index == _steps.Count - 1) Tick();
    }

    /// <summary>Ends a play still running at its current step (the run stopped first).</summary>
    public void Stop(string why)
    {
        if (Outcome == RoadOutcome.Playing) Fail(_steps[_index].Name, why);
    }

    /// <summary>
    /// Plays on a virtual clock: a frame, then a tick, until the end; peers get real time while awaited. A quit asked
    /// for ends the world as a runner does.
    /// </summary>
    public RoadOutcome PlayFrames()
    {
        while (Tick())
        {
            if (_world.Platform.App.QuitRequested)
            {
                _world.Quit();
                continue;
            }
            _world.Frame();
            if (AwaitsPeers) Thread.Sleep(5);
        }
        return Outcome;
    }

    private void Fail(string step, string why)
    {
        Outcome = RoadOutcome.Failed;
        FailedStep = step;
        Failure = why;
        Ended?.Invoke(this);
    }

    /// <summary>
    /// One step: its acts run one a tick, in order, each again on later ticks while it answers false (a button still
    /// covered); the step has come when <see cref="Done"/> holds; <see cref="Again"/>, when it holds after the acts,
    /// starts them over (a refused name drawn again), a few times at most; <see cref="Broken"/> ends the play early
    /// with its reason.
    /// </summary>
    private sealed record Step(string Name, int Bound, Func<bool> Done, Func<string> Report)
    {
        public Func<bool>[] Acts { get; init; } = Array.Empty<Func<bool>>();
        public Func<bool> Act { init => Acts = new[] { value }; }
        public Func<bool>? Again { get; init; }
        public Func<string?>? Broken { get; init; }
        public bool Peers { get; init; }
    }

    // ---- what a player can do ----

    private bool TapWorld(Vector3 world) => _hands.TapWorld(world);

    /// <summary>Presses a screen's button; false while it cannot be reached, so the press is tried again.</summary>
    private bool Press(UIBase? screen, int eId) => Press(Element(screen, eId), Named(screen, eId));

    private bool Press(SceneObject? widget, string name)
    {
        if (!Reachable(widget, name)) return false;
        return _hands.Pointer.Click(widget!.Rect().ScreenCenter());
    }

    /// <summary>Types into a field; false while it cannot be reached.</summary>
    private bool Type(SceneObject? field, string name, string text)
    {
        if (!Reachable(field, name)) return false;
        _hands.Type(field!, text);
        return true;
    }

    /// <summary>Whether a player can reach the widget; else what stands in the way is kept for the failure.</summary>
    private bool Reachable(SceneObject? widget, string name)
    {
        _unreached = widget == null ? name + " is missing" : _hands.Why(widget) is { } why ? name + ": " + why : null;
        return _unreached == null;
    }

    private static string Named(UIBase? screen, int eId)
        => (screen?.UIName ?? "the screen") + " element " + eId.ToString(CultureInfo.InvariantCulture);

    private static SceneObject? Element(UIBase? screen, int eId)
        => screen?.View is { } v && v.Owner.GetComponentsInChildren<UIElement>(true).FirstOrDefault(e => e.eId == eId) is { } e ? e.Owner : null;

    /// <summary>A named child of a panel's parameter list.</summary>
    private static SceneObject? Part(UIBase? screen, int panel, string name)
        => Element(screen, panel)?.GetComponent<UIParams>()?.GetComponentFromList(name);

    private static T? Ui<T>() where T : UIBase => Mgrs.UiMgr?.GetUI<T>();

    private static bool Shown<T>() where T : UIBase => Ui<T>() is { } s && s.Owner.ActiveInHierarchy;

    private static string Point(Vector3 p) => string.Format(CultureInfo.InvariantCulture, "({0:0.##}, {1:0.##})", p.X, p.Y);
}
