using System.Runtime.InteropServices;
using Engine;
using Host;

// Runs the client in real time at 30 frames a second until Ctrl-C (or --seconds N have passed).
var seconds = 0.0;
for (var i = 0; i < args.Length - 1; i++)
    if (args[i] == "--seconds" && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var s)) seconds = s;

var dataRoot = HostPaths.DataRoot();
var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
var app = new ConsoleAppHost { TargetFps = 30, RunInBackground = true };
var world = new World(new WorldOptions
{
    Platform = new Platform
    {
        Settings = new FileSettingsStore(Path.Combine(dataRoot, "settings.json")),
        // The key lives in its own folder, apart from the encrypted data.
        Secrets = new EncryptedCredentialStore(Path.Combine(dataRoot, "credentials.bin"), Path.Combine(dataRoot, "keys", "credentials.key")),
        PersistentRoot = dataRoot,
        Resources = new FolderResources(contentRoot),
        App = app,
        Http = new HttpService(),
    },
    WallStart = null,
    CaptureLog = false,
    ConsoleLog = true,
});

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
if (seconds > 0) stop.CancelAfter(TimeSpan.FromSeconds(seconds));

Log.Info($"client host: data in {dataRoot}, content in {contentRoot}, {app.TargetFps} frames a second");
FirstScene.Register(world);
world.Scenes.Load(FirstScene.Name);
RealTimeRunner.Run(world, stop.Token);
Log.Info("client host: quit");
