using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using LocalWorld;

namespace Host;

/// <summary>
/// Runs the client in real time at 30 frames a second until Ctrl-C (or --seconds N have passed). With no arguments
/// it starts the local world on 127.0.0.1 and plays against it; --config FILE uses the services that FILE names;
/// --play has the scripted player play the main road against the local world and ends with it. A start-up that
/// fails ends the run.
/// </summary>
internal static class HostProgram
{
    public const int Reached = 0, StartFailed = 1, Unusable = 2, HungUp = 129, Interrupted = 130, Terminated = 143;

    /// <param name="stopAtOutcome">Ends the run as soon as the start-up reached the login (for tests).</param>
    /// <param name="virtualClock">Steps frames of 1/30 s without waiting for the real clock (for tests).</param>
    /// <param name="steppedFrameTime">With the virtual clock, the working time each frame reports, by its number (for tests).</param>
    public static int Run(string[] args, bool stopAtOutcome = false, bool virtualClock = false, Func<int, TimeSpan>? steppedFrameTime = null)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (UsageException e)
        {
            ConsoleLines.Error("client host: " + PrintableText.Escape(e.Message) + " (see --help)");
            return Unusable;
        }
        if (options.Help)
        {
            ConsoleLines.Out(HostOptions.Usage);
            return Reached;
        }
        if (options.Version)
        {
            ConsoleLines.Out(HostOptions.ClientVersion);
            return Reached;
        }
        if (options.ConfigFile is { } file && !File.Exists(file))
        {
            ConsoleLines.Error("client host: " + PrintableText.Escape(Directory.Exists(file)
                ? $"config file {file} is a folder, not a file"
                : "config file not found: " + file));
            return Unusable;
        }

        // Ahead of the services and the world: the configuration request follows the first scene at once.
        _ = HttpService.Prewarm();

        // The stores log before the world exists: their lines keep to the chosen level too.
        var withoutWorld = Log.WithoutWorld;
        Log.WithoutWorld = line => LogSink(line, options.LogLevel);
        try { return Hold(options, stopAtOutcome, virtualClock, steppedFrameTime); }
        finally { Log.WithoutWorld = withoutWorld; }
    }

    private static int Hold(HostOptions options, bool stopAtOutcome, bool virtualClock, Func<int, TimeSpan>? steppedFrameTime)
    {
        string dataRoot;
        string? made = null;
        FileStream held;
        try
        {
            dataRoot = options.Play ? HostPaths.PlayRoot(out made) : HostPaths.DataRoot();
            // Before any store opens its files: a second Host on the folder stops here.
            held = HostPaths.Hold(dataRoot);
        }
        catch (StoreException e)
        {
            ConsoleLines.Error("client host: " + PrintableText.Escape(e.Message));
            if (made != null) HostPaths.Remove(made);
            return Unusable;
        }
        // What runs killed hard left behind; this run's own folder is held already.
        if (made != null && Path.GetDirectoryName(made) is { } temp) HostPaths.SweepPlayFolders(temp, keep: made);
        try
        {
            using (held) return RunIn(dataRoot, options, stopAtOutcome, virtualClock, steppedFrameTime);
        }
        finally
        {
            if (made != null) HostPaths.Remove(made);
        }
    }

    private static int RunIn(string dataRoot, HostOptions options, bool stopAtOutcome, bool virtualClock,
                             Func<int, TimeSpan>? steppedFrameTime)
    {
        // Saves reach their files off the frame (a login saves both stores); the last ones are waited for at the end.
        using var writes = new BackgroundFileWrites();
        FileSettingsStore settings;
        EncryptedCredentialStore secrets;
        try
        {
            settings = new FileSettingsStore(Path.Combine(dataRoot, "settings.json"), writes);
            // The key lives in its own folder, apart from the encrypted data.
            secrets = new EncryptedCredentialStore(Path.Combine(dataRoot, "credentials.bin"), Path.Combine(dataRoot, "keys", "credentials.key"), writes);
        }
        catch (StoreException e)
        {
            ConsoleLines.Error("client host: " + PrintableText.Escape(e.Message));
            return Unusable;
        }

        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        using var local = options.ConfigFile == null ? LocalServices.Start(shipped) : null;
        IBuiltInResources resources;
        if (local == null)
        {
            var configFile = options.ConfigFile!;
            resources = ConfigResources.FromFile(configFile);
            ConsoleLines.Out("client host: services named by " + PrintableText.Escape(configFile));
        }
        else
        {
            var text = Encoding.UTF8.GetBytes(local.ConfigText());
            var build = Encoding.UTF8.GetBytes(local.BuildText());
            resources = new ConfigResources(() => text, () => build);
            ConsoleLines.Out($"client host: local world on {local.Http.BaseUrl} (configuration and login), {local.Resources.BaseUrl} (resources) and 127.0.0.1:{local.Game.Port} (game server)");
        }

        var app = new ConsoleAppHost { TargetFps = 30, RunInBackground = true };
        var http = new HostHttp(new HttpService());
        var world = new World(new WorldOptions
        {
            Platform = new Platform
            {
                Settings = settings,
                Secrets = secrets,
                PersistentRoot = dataRoot,
                Resources = resources,
                App = app,
                Http = http,
                ShippedRoot = shipped,
            },
            WallStart = null,
            CaptureLog = false,
            ConsoleLog = false,
        });
        var level = options.LogLevel;
        // Lines under the chosen level are never formatted.
        var least = level switch { HostLogLevel.Error => LogLevel.Error, HostLogLevel.Warning => LogLevel.Warning, _ => LogLevel.Info };
        // The observer prints each step as it is set: the client's own line for it would show it twice.
        world.Log.AddSink(line =>
        {
            if (line.Level != LogLevel.Info || !line.Text.StartsWith(GameStart.StepLine, StringComparison.Ordinal)) LogSink(line, level);
        }, least);
        Action<string>? debug = level == HostLogLevel.Debug ? line => ConsoleLines.Out("[DEBUG] " + PrintableText.Escape(line)) : null;
        debug?.Invoke($"data folder {dataRoot} held through {HostPaths.LockFile}");

        using var stop = new HostStop();
        using var interrupt = StopOn(PosixSignal.SIGINT, stop, StopReason.Interrupted);
        using var term = StopOn(PosixSignal.SIGTERM, stop, StopReason.Terminated);
        using var hangUp = StopOn(PosixSignal.SIGHUP, stop, StopReason.HungUp);
        if (options.Seconds > 0) stop.After(options.Seconds);

        ConsoleLines.Out($"client host: data in {PrintableText.Escape(dataRoot)}, {app.TargetFps} frames a second");
        var observer = SceneObject.Create("HostObserver").AddComponent<HostObserver>();
        observer.Owner.KeepAcrossScenes();
        observer.Debug = debug;
        var play = options.Play ? HostPlay.Start(world, observer, stop) : null;
        var player = play?.Player;
        var feed = options.Play ? new HostPlayFeed() : null;
        observer.Settled += http.StopWatching;
        if (player == null) observer.Settled += () => Settled(observer, options, stop, stopAtOutcome);
        FirstScene.Register(world);
        world.Scenes.Load(FirstScene.Name);
        // The player acts between frames, as input comes to a frame.
        Action<TimeSpan> frameDone = took =>
        {
            observer.FrameDone(took);
            http.TellWaits(observer.Step);
            // What the screens show is printed before the step it completes.
            feed?.Observe();
            player?.Tick();
        };
        var collections = new IdleCollections();
        if (virtualClock) RunSteps(world, stop.Token, frameDone, collections, () => player?.AwaitsPeers != false, steppedFrameTime);
        else RealTimeRunner.Run(world, stop.Token, frameDone, collections);
        writes.Flush();
        // A save that failed is tried once more: the disk may have come back since.
        settings.Flush();
        secrets.Flush();
        // The runner ended the world: the player sees what quitting left.
        if (world.Quitted) player?.AfterQuit();
        debug?.Invoke("the run " + stop.Said);

        var (code, why) = play != null ? play.Result(stop) : StartUpResult(observer, stop, app.QuitRequested);
        if (player != null)
        {
            observer.ReportOverBudget();
            HostObserver.ReportMemory(collections);
        }
        return Quit(code, why, settings.SaveFailure, secrets.SaveFailure);
    }

    private static PosixSignalRegistration StopOn(PosixSignal signal, HostStop stop, StopReason why)
        => PosixSignalRegistration.Create(signal, c =>
        {
            c.Cancel = true;
            stop.Request(why);
        });

    private static void LogSink(LogLine line, HostLogLevel level)
    {
        var rank = line.Level switch { LogLevel.Error => HostLogLevel.Error, LogLevel.Warning => HostLogLevel.Warning, _ => HostLogLevel.Info };
        if (rank >= level) LogBook.ConsoleSink(line);
    }

    private static void Settled(HostObserver observer, HostOptions options, HostStop stop, bool stopAtOutcome)
    {
        if (observer.ReachedLogin)
        {
            var until = options.Seconds > 0 ? " or --seconds " + Seconds(options.Seconds) + " ends the run" : "";
            ConsoleLines.Out($"client host: at the login; the Host takes no input and runs until Ctrl-C{until}");
        }
        // Nobody can press the failure box in the Host: the run ends with it.
        if (!observer.ReachedLogin || stopAtOutcome) stop.Request(StopReason.Ended);
    }

    /// <summary>The exit code of a start-up run, with why one ended short of the login.</summary>
    private static (int Code, string? Why) StartUpResult(HostObserver observer, HostStop stop, bool quitRequested)
    {
        if (observer.ReachedLogin) return (Reached, null);
        // An end step is an outcome, not a step that ran: the one before it is named, and the outcome unless plain "failed".
        var step = observer.Failed ? observer.StepBefore : observer.Step;
        var at = step.Length > 0 ? $"at step \"{step}\"" : "before the first step";
        string why;
        if (observer.Failed)
        {
            // The start-up's own reason, as its error line has it (the box says only that a request failed); a box
            // that is the server's refusal says why itself.
            var said = observer.Start is { FailReason.Length: > 0 } start ? start.FailReason : observer.Box.Replace("\n", " ", StringComparison.Ordinal);
            why = $"the start-up failed {at}" + (observer.Step != "failed" ? $" ({observer.Step})" : "") + (said.Length > 0 ? ": " + said : "");
        }
        else
        {
            var by = stop.How ?? (quitRequested ? "the client quit" : "stopped");
            why = $"{by} before the login, {at}";
        }
        return (StartFailed, why);
    }

    /// <summary>
    /// The last lines: why the run ended short, when it did; then that it quit, or quit with a save that did not
    /// reach its file (then exit 1, not 0). A run that ended short has no plain quit line: its own line is the last.
    /// </summary>
    private static int Quit(int code, string? why, params string?[] saveFailures)
    {
        if (why != null) ConsoleLines.Error("client host: " + PrintableText.Escape(why));
        var failed = saveFailures.Where(f => f != null).ToList();
        if (failed.Count > 0)
        {
            ConsoleLines.Error("client host: quit with unsaved data: " + PrintableText.Escape(string.Join("; ", failed)));
            return code == Reached ? StartFailed : code;
        }
        if (why == null) ConsoleLines.Out("client host: quit");
        return code;
    }

    private static string Seconds(double s) => s.ToString(CultureInfo.InvariantCulture);

    // Frames as fast as they run; while a peer is awaited the loopback services' threads get real time between them.
    private static void RunSteps(World world, CancellationToken stop, Action<TimeSpan> frameDone, IdleCollections collections,
                                 Func<bool> awaitsPeers, Func<int, TimeSpan>? frameTime)
    {
        var frameLength = TimeSpan.FromSeconds(1.0 / 30);
        while (!stop.IsCancellationRequested && !world.Platform.App.QuitRequested && !world.Quitted)
        {
            collections.FrameStarting();
            world.Frame();
            collections.FrameEnded();
            var took = frameTime?.Invoke(world.Clock.FrameCount) ?? TimeSpan.Zero;
            frameDone(took);
            collections.Idle(frameLength - took, frameLength);
            if (awaitsPeers()) Thread.Sleep(5);
        }
        world.Quit();
    }
}
