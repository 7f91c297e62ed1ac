using System.Runtime.InteropServices;
using System.Text;
using Engine;
using LocalWorld;

namespace Host;

/// <summary>
/// Runs the client in real time at 30 frames a second until Ctrl-C (or --seconds N have passed). With no arguments
/// it starts the local world on 127.0.0.1 and plays against it; --config FILE uses the services that FILE names;
/// --play has the scripted player play the main road against the local world and ends with it.
/// </summary>
internal static class HostProgram
{
    public const int Reached = 0, StartFailed = 1, Unusable = 2;

    /// <param name="stopAtOutcome">Ends the run as soon as the start-up reached the login or failed (for tests).</param>
    /// <param name="virtualClock">Steps frames of 1/30 s without waiting for the real clock (for tests).</param>
    /// <param name="steppedFrameTime">With the virtual clock, the working time each frame reports, by its number (for tests).</param>
    public static int Run(string[] args, bool stopAtOutcome = false, bool virtualClock = false, Func<int, TimeSpan>? steppedFrameTime = null)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine("client host: " + PrintableText.Escape(e.Message));
            Console.Error.WriteLine(HostOptions.Usage);
            return Unusable;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return Reached;
        }
        if (options.ConfigFile is { } file && !File.Exists(file))
        {
            Console.Error.WriteLine("client host: config file not found: " + PrintableText.Escape(file));
            return Unusable;
        }

        // Ahead of the services and the world: the configuration request follows the first scene at once.
        _ = HttpService.Prewarm();

        string dataRoot;
        ISettingsStore settings;
        ICredentialStore secrets;
        try
        {
            dataRoot = HostPaths.DataRoot();
            settings = new FileSettingsStore(Path.Combine(dataRoot, "settings.json"));
            // The key lives in its own folder, apart from the encrypted data.
            secrets = new EncryptedCredentialStore(Path.Combine(dataRoot, "credentials.bin"), Path.Combine(dataRoot, "keys", "credentials.key"));
        }
        catch (StoreException e)
        {
            Console.Error.WriteLine("client host: " + PrintableText.Escape(e.Message));
            return Unusable;
        }

        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        using var local = options.ConfigFile == null ? LocalServices.Start(shipped) : null;
        IBuiltInResources resources;
        if (local == null)
        {
            var configFile = options.ConfigFile!;
            resources = new ConfigResources(() => File.ReadAllBytes(configFile));
            Console.WriteLine("client host: services named by " + PrintableText.Escape(configFile));
        }
        else
        {
            var text = Encoding.UTF8.GetBytes(local.ConfigText());
            resources = new ConfigResources(() => text);
            Console.WriteLine($"client host: local world on {local.Http.BaseUrl} (configuration and login), {local.Resources.BaseUrl} (resources) and 127.0.0.1:{local.Game.Port} (game server)");
        }

        var app = new ConsoleAppHost { TargetFps = 30, RunInBackground = true };
        var world = new World(new WorldOptions
        {
            Platform = new Platform
            {
                Settings = settings,
                Secrets = secrets,
                PersistentRoot = dataRoot,
                Resources = resources,
                App = app,
                Http = new HttpService(),
                ShippedRoot = shipped,
            },
            WallStart = null,
            CaptureLog = false,
            ConsoleLog = !options.Play,
        });
        // The play's steps would drown in the battle's information lines: only warnings and errors go with them.
        if (options.Play) world.Log.AddSink(LogBook.ConsoleSink, LogLevel.Warning);

        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop.Cancel(); };
        Console.CancelKeyPress += onCancel;
        try
        {
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
            if (options.Seconds > 0) stop.CancelAfter(TimeSpan.FromSeconds(options.Seconds));

            Console.WriteLine($"client host: data in {PrintableText.Escape(dataRoot)}, {app.TargetFps} frames a second");
            var observer = SceneObject.Create("HostObserver").AddComponent<HostObserver>();
            observer.Owner.KeepAcrossScenes();
            var player = options.Play ? HostPlay.Start(world, observer, stop) : null;
            if (stopAtOutcome && player == null) observer.Settled += stop.Cancel;
            FirstScene.Register(world);
            world.Scenes.Load(FirstScene.Name);
            // The player acts between frames, as input comes to a frame.
            Action<TimeSpan> frameDone = took =>
            {
                observer.FrameDone(took);
                player?.Tick();
            };
            if (virtualClock) RunSteps(world, stop.Token, frameDone, () => player?.AwaitsPeers != false, steppedFrameTime);
            else RealTimeRunner.Run(world, stop.Token, frameDone);
            var code = player != null ? HostPlay.Result(player) : observer.ReachedLogin ? Reached : StartFailed;
            if (player != null) observer.ReportOverBudget();
            Console.WriteLine("client host: quit");
            return code;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    // Frames as fast as they run; while a peer is awaited the loopback services' threads get real time between them.
    private static void RunSteps(World world, CancellationToken stop, Action<TimeSpan> frameDone, Func<bool> awaitsPeers,
                                 Func<int, TimeSpan>? frameTime)
    {
        while (!stop.IsCancellationRequested && !world.Platform.App.QuitRequested && !world.Quitted)
        {
            world.Frame();
            frameDone(frameTime?.Invoke(world.Clock.FrameCount) ?? TimeSpan.Zero);
            if (awaitsPeers()) Thread.Sleep(5);
        }
        world.Quit();
    }
}
