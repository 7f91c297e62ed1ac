using System.Runtime.InteropServices;
using Engine;
using Host;
using LocalWorld;

// Runs the client in real time at 30 frames a second until Ctrl-C (or --seconds N have passed).
// With no arguments it starts the local world on 127.0.0.1 and plays against it; --config FILE uses the
// services that FILE names instead.
var seconds = 0.0;
string? configFile = null;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--seconds" && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var s)) seconds = s;
    if (args[i] == "--config") configFile = Path.GetFullPath(args[i + 1]);
}

var dataRoot = HostPaths.DataRoot();
var app = new ConsoleAppHost { TargetFps = 30, RunInBackground = true };
var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
LocalServices? local = null;
IBuiltInResources resources;
if (configFile != null)
{
    if (!File.Exists(configFile))
    {
        Console.Error.WriteLine("config file not found: " + configFile);
        return 2;
    }
    resources = new ConfigResources(() => File.ReadAllBytes(configFile));
    Console.WriteLine("client host: services named by " + configFile);
}
else
{
    local = LocalServices.Start(shipped);
    var text = System.Text.Encoding.UTF8.GetBytes(local.ConfigText());
    resources = new ConfigResources(() => text);
    Console.WriteLine($"client host: local world on {local.Http.BaseUrl} (configuration and login), {local.Resources.BaseUrl} (resources) and 127.0.0.1:{local.Game.Port} (game server)");
}

var world = new World(new WorldOptions
{
    Platform = new Platform
    {
        Settings = new FileSettingsStore(Path.Combine(dataRoot, "settings.json")),
        // The key lives in its own folder, apart from the encrypted data.
        Secrets = new EncryptedCredentialStore(Path.Combine(dataRoot, "credentials.bin"), Path.Combine(dataRoot, "keys", "credentials.key")),
        PersistentRoot = dataRoot,
        Resources = resources,
        App = app,
        Http = new HttpService(),
        ShippedRoot = shipped,
    },
    WallStart = null,
    CaptureLog = false,
    ConsoleLog = true,
});

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
if (seconds > 0) stop.CancelAfter(TimeSpan.FromSeconds(seconds));

Console.WriteLine($"client host: data in {dataRoot}, {app.TargetFps} frames a second");
SceneObject.Create("HostObserver").AddComponent<HostObserver>().Owner.KeepAcrossScenes();
FirstScene.Register(world);
world.Scenes.Load(FirstScene.Name);
RealTimeRunner.Run(world, stop.Token);
local?.Dispose();
Console.WriteLine("client host: quit");
return 0;
