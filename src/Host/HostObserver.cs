using System.Globalization;
using Engine;
using KelFramework;

namespace Host;

/// <summary>Prints what a player would see: the start-up's steps, the loading bar, message boxes and screens opened.</summary>
internal sealed partial class HostObserver : Component
{
    private string _step = "", _before = "";
    private float _shownProgress = -1;
    private string _box = "";
    private readonly HashSet<string> _open = new(StringComparer.Ordinal);
    private readonly List<UIBase> _screens = new();
    private int _stepFrame;
    private int _heard;     // how many of the start-up's steps have been taken in
    private readonly List<(string Step, int Frames)> _waits = new();
    private bool _reachedLogin, _reported;
    private TimeSpan _longest;
    private int _longestFrame;

    /// <summary>True once the start-up reached the login.</summary>
    public bool ReachedLogin => _reachedLogin;

    /// <summary>A frame longer than this leaves no room in a 60-frames-a-second budget.</summary>
    public const double BudgetMs = 1000.0 / 60;
    // The first ones are named; a run of any length keeps only their count past that.
    private const int OverBudgetNamed = 40;
    private readonly List<(int Frame, TimeSpan Took)> _overBudget = new();
    private int _overBudgetCount;

    /// <summary>The start-up's latest step; empty before its first.</summary>
    public string Step => _step;

    /// <summary>The step before the latest: once <see cref="Failed"/>, the one that was running when it failed.</summary>
    public string StepBefore => _before;

    /// <summary>True once the start-up ended short of the login, at a step whose box only quits.</summary>
    public bool Failed => EndSteps.Contains(_step);

    /// <summary>The message box shown, as "title: text"; empty when none is.</summary>
    public string Box => _box;

    /// <summary>The start-up component once seen.</summary>
    public GameStart? Start => _start;

    /// <summary>Hears the details printed only at the debug level (screens closed).</summary>
    public Action<string>? Debug { get; set; }

    /// <summary>Raised once, when the start-up reached the login or ended short of it.</summary>
    public event Action? Settled;
    private bool _settled;
    private GameStart? _start;
    // The steps that end the start-up short of the login, with a box whose only button quits.
    private static readonly HashSet<string> EndSteps = new(StringComparer.Ordinal)
    {
        "failed", "asset update failed", "refused by the configuration service", "channel information refused",
    };

    /// <summary>Hears each frame's working time; the longest one up to the login's is reported with the start-up.</summary>
    public void FrameDone(TimeSpan took)
    {
        var frame = World.Clock.FrameCount;
        if (took.TotalMilliseconds > BudgetMs && _overBudgetCount++ < OverBudgetNamed) _overBudget.Add((frame, took));
        if (_reported) return;
        if (took > _longest)
        {
            _longest = took;
            _longestFrame = frame;
        }
        // The frame that reaches the login is timed only now that it has ended.
        if (_reachedLogin) ReportStartUp();
    }

    // At the end of the frame: the start-up hands over to the login from its late step, after this object's own.
    protected override void OnCreate() => World.AddPhase(FramePhase.EndOfFrame, Observe);

    private void Observe()
    {
        if (!Alive) return;
        var start = MsgCenter.Instance.GetManager(nameof(GameStart)) as GameStart;
        if (start != null && start != _start)
        {
            // Steps are heard as they are set: one that ends within its frame (preloading) gets its header too. Those
            // set before this first look (the first is set as the scene loads) are caught up with, in order.
            _start = start;
            _heard = 0;
            start.StepSet += _ => CatchUp();
            CatchUp();
        }
        // Reported once the frame that reached the login has been timed.
        if (start is { ReachedLogin: true }) _reachedLogin = true;
        ObserveScreens();
        if ((_reported || Failed) && !_settled)
        {
            _settled = true;
            Settled?.Invoke();
        }
    }

    private void CatchUp()
    {
        if (!Alive || _start == null) return;
        var steps = _start.Steps;
        for (; _heard < steps.Count; _heard++)
        {
            var (step, frame) = steps[_heard];
            if (step == _step) continue;
            if (_step.Length > 0) _waits.Add((_step, frame - _stepFrame));
            _before = _step;
            _step = step;
            _stepFrame = frame;
            Print("== " + _step);
        }
    }

    private void ObserveScreens()
    {
        var ui = MsgCenter.Instance.GetManager(nameof(UIManager)) as UIManager;
        if (ui == null) return;

        var loading = ui.GetUI<UILoading>();
        if (loading != null && loading.Owner.ActiveInHierarchy && Math.Abs(loading.Progress - _shownProgress) >= 0.1f - 1e-4f)
        {
            _shownProgress = loading.Progress;
            var text = loading.Text.Length > 0 ? " " + loading.Text : "";
            Print($"   loading {(loading.Progress * 100).ToString("0", CultureInfo.InvariantCulture)}%{text}");
        }

        var box = ui.GetUI<UIMessageBox>();
        var boxText = box != null && UIMessageBox.IsShow() ? $"{box.Title}: {box.Content}" : "";
        if (boxText != _box)
        {
            _box = boxText;
            if (boxText.Length > 0) Print("   [box] " + boxText.Replace("\n", " ", StringComparison.Ordinal));
        }

        ui.CopyScreens(_screens);
        foreach (var screen in _screens)
        {
            var name = screen.UIName;
            var open = screen.Owner.ActiveInHierarchy && screen is not UIToast and not UITopTip and not UIWait and not UIFade;
            if (open && _open.Add(name)) Print("   screen opened: " + name);
            else if (!open && _open.Remove(name)) Debug?.Invoke("screen closed: " + name);
        }
    }
}

internal sealed partial class HostObserver
{
    // Box texts come from the server and file names from downloads: printed with their controls escaped.
    private static void Print(string line) => ConsoleLines.Out(PrintableText.Escape(line));

    private void ReportStartUp()
    {
        _reported = true;
        var process = System.Diagnostics.Process.GetCurrentProcess();
        var since = DateTime.Now - process.StartTime;
        ConsoleLines.Out($"   reached the login {since.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s after the process started, "
                          + $"frame {World.Clock.FrameCount}, peak memory {(process.PeakWorkingSet64 / (1024.0 * 1024)).ToString("0", CultureInfo.InvariantCulture)} MB");
        ConsoleLines.Out($"   longest start-up frame {_longest.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)} ms (frame {_longestFrame})");
        if (StartupFloor.OfThisRun() is { } floor)
            ConsoleLines.Out($"   {World.Clock.FrameCount} frames to the login against the {floor} its order allows at the least "
                              + $"({((double)World.Clock.FrameCount / floor).ToString("0.00", CultureInfo.InvariantCulture)} of it)");
        foreach (var (step, frames) in _waits) ConsoleLines.Out($"   {frames,5} {(frames == 1 ? "frame: " : "frames:")} {step}");
    }

    /// <summary>Prints how many frames ran past the budget, and which (the first ones).</summary>
    public void ReportOverBudget()
    {
        var line = new System.Text.StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"frames over {BudgetMs:0.0} ms: {_overBudgetCount} of {World.Clock.FrameCount}");
        for (var i = 0; i < _overBudget.Count; i++)
        {
            var (frame, took) = _overBudget[i];
            line.Append(i == 0 ? ": " : ", ").Append(CultureInfo.InvariantCulture, $"frame {frame} {took.TotalMilliseconds:0.0} ms");
        }
        if (_overBudgetCount > _overBudget.Count) line.Append(", ...");
        ConsoleLines.Out(line.ToString());
    }

    /// <summary>
    /// Prints what the run allocated, in all and on this (the main) thread, its peak working set, and its garbage
    /// collections by the oldest generation each collected, with where they came.
    /// </summary>
    public static void ReportMemory(IdleCollections collections)
    {
        static string Mb(long bytes) => (bytes / (1024.0 * 1024)).ToString("0.0", CultureInfo.InvariantCulture);
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        ConsoleLines.Out($"allocated {Mb(GC.GetTotalAllocatedBytes(precise: true))} MB in all, {Mb(GC.GetAllocatedBytesForCurrentThread())} MB on the main thread; "
                          + $"peak working set {(process.PeakWorkingSet64 / (1024.0 * 1024)).ToString("0", CultureInfo.InvariantCulture)} MB");
        // A collection of a generation counts for the younger ones too.
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        ConsoleLines.Out($"collections: {gen0 - gen1} of generation 0, {gen1 - gen2} of generation 1, {gen2} of generation 2; "
                          + $"{collections.BetweenFrames} between frames, {collections.WithinFrames} within a frame's work, "
                          + $"paused {GC.GetTotalPauseDuration().TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)} ms in all");
    }
}

/// <summary>A built-in configuration given as text or as a file, with the build settings when there are any.</summary>
internal sealed class ConfigResources(Func<byte[]?> config, Func<byte[]?>? build = null) : IBuiltInResources
{
    private string? _file;

    /// <summary>The configuration read from <paramref name="file"/> at each load; its errors name the file.</summary>
    public static ConfigResources FromFile(string file) => new(() =>
    {
        try { return File.ReadAllBytes(file); }
        catch (UnauthorizedAccessException e) { throw new IOException(e.Message, e); }
    })
    { _file = file };

    public string? Origin(string name) => name == "config" ? _file : null;

    public byte[]? Load(string name) => name switch
    {
        "config" => config(),
        BuildSettings.ResourceName => build?.Invoke(),
        _ => null,
    };
}
