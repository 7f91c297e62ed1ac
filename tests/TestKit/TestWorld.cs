using Engine;
using KelFramework;
using LocalWorld;

namespace TestKit;

/// <summary>
/// A fresh world for one test: virtual clock, stores in memory (or the real file stores in its data folder), a
/// temporary data folder, captured log. Tests that build a world belong to the non-parallel "World" collection.
/// </summary>
public class TestWorld : IDisposable
{
    public World World { get; }
    public MemoryResources Resources { get; }
    public RecordingAppHost App { get; }
    public MemorySettingsStore Settings { get; }
    public ICredentialStore Secrets { get; }
    public string DataFolder { get; }

    /// <summary>With the stores on disk: the writer of their files, as the Host has it; none with the stores in memory.</summary>
    public BackgroundFileWrites? Writes { get; }

    /// <summary>With the stores on disk: how long each write of their files takes, as on a disk slower than the frame.</summary>
    public TimeSpan WriteDelay
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _writeDelay));
        set => Interlocked.Exchange(ref _writeDelay, value.Ticks);
    }

    private long _writeDelay;

    /// <summary>The folders of the settings file and of the encrypted secrets, when the stores are on disk.</summary>
    public string SettingsFolder => Path.Combine(DataFolder, "settings");
    public string SecretsFolder => Path.Combine(DataFolder, "secrets");

    private string SettingsFile => Path.Combine(SettingsFolder, "settings.json");
    private string SecretsFile => Path.Combine(SecretsFolder, "credentials.bin");
    private string KeyFile => Path.Combine(DataFolder, "keys", "credentials.key");

    /// <param name="storesOnDisk">The settings and secrets in the real file stores, written off the frame as on the Host.</param>
    public TestWorld(IHttp? http = null, DateTime? wallStart = null, bool storesOnDisk = false)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "client-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Resources = new MemoryResources();
        App = new RecordingAppHost();
        if (storesOnDisk)
        {
            Writes = new BackgroundFileWrites((path, data, ownerOnly) =>
            {
                if (WriteDelay > TimeSpan.Zero) Thread.Sleep(WriteDelay);
                AtomicFile.Write(path, data, ownerOnly);
            });
            Settings = new FileSettingsStore(SettingsFile, Writes);
            Secrets = new EncryptedCredentialStore(SecretsFile, KeyFile, Writes);
        }
        else
        {
            Settings = new MemorySettingsStore();
            Secrets = new MemoryCredentialStore();
        }
        World = new World(new WorldOptions
        {
            Platform = new Platform
            {
                Settings = Settings,
                Secrets = Secrets,
                PersistentRoot = DataFolder,
                Resources = Resources,
                App = App,
                Http = http ?? new HttpService(),
            },
            WallStart = wallStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local),
        });
    }

    public LogBook Log => World.Log;

    /// <summary>
    /// Every write of the stores' folder fails until the result is disposed, as on a full disk: the folder is moved
    /// aside and a file takes its place. What was written before stays.
    /// </summary>
    public IDisposable RefuseWrites(string folder)
    {
        Writes?.Flush();
        Directory.CreateDirectory(folder);
        var away = folder + ".away";
        Directory.Move(folder, away);
        File.WriteAllText(folder, "");
        return new Undo(() =>
        {
            Writes?.Flush();
            File.Delete(folder);
            Directory.Move(away, folder);
        });
    }

    /// <summary>What the next start reads of the stores on disk, once the writes asked for are made.</summary>
    public (FileSettingsStore Settings, EncryptedCredentialStore Secrets) StoredOnDisk()
    {
        Writes!.Flush();
        return OnDiskNow();
    }

    /// <summary>What a start would read of the stores on disk now, with the writes under way not yet made.</summary>
    public (FileSettingsStore Settings, EncryptedCredentialStore Secrets) OnDiskNow()
        => (new FileSettingsStore(SettingsFile), new EncryptedCredentialStore(SecretsFile, KeyFile));

    private sealed class Undo(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }

    public void Frame(float seconds = 1f / 30) => World.Frame(seconds);
    public void Frames(int n) => World.Frames(n);

    /// <summary>The most real time a frame leaves the peers while one is at work and no bytes are in transit.</summary>
    public static readonly TimeSpan PeerWait = TimeSpan.FromMilliseconds(5);

    /// <summary>The most real time a frame waits for bytes or an HTTP answer in transit to arrive.</summary>
    public static readonly TimeSpan TransitWait = TimeSpan.FromSeconds(2);

    private readonly PeerWork.Settler _peers = new(PeerWait, TransitWait);

    /// <summary>
    /// Steps frames until the condition holds. After a frame the peers get real time only while one is at work (a
    /// worker's task, a connect), up to <see cref="PeerWait"/> and no longer than their work; while a request or an
    /// answer is in transit the next frame waits for it, up to <see cref="TransitWait"/>, so that the servers' clock
    /// does not run ahead of it. Otherwise the frames run back to back, so game time goes as fast as they can. Fails
    /// past <paramref name="maxFrames"/> as <see cref="FrameBound"/> tells. Frames of <paramref name="seconds"/>; returns
    /// their count.
    /// </summary>
    public int PumpUntil(Func<bool> done, int maxFrames = 300, string what = "condition", float seconds = 1f / 30)
    {
        var bound = new FrameBound(World, maxFrames, what);
        while (!done())
        {
            bound.Step();
            World.Frame(seconds);
            if (!done()) SettlePeers();
        }
        return bound.Frames;
    }

    /// <summary>Gives the peers real time after a frame, as <see cref="PumpUntil"/> does.</summary>
    protected void SettlePeers() => _peers.Settle(World);

    /// <summary>
    /// Steps frames back to back, giving no real time to other threads, until the condition holds: for what the
    /// world does alone (a table load, a fight played out in the client). Fails after the bound.
    /// </summary>
    public void StepUntil(Func<bool> done, int maxFrames, string what = "condition")
    {
        if (!World.RunUntil(done, maxFrames)) throw new TimeoutException($"{what} not reached in {maxFrames} frames");
    }

    /// <summary>
    /// Waits until the server has read all the client wrote on that connection so far: writes two heartbeats behind it
    /// (one more than the heartbeat thread may have on its way) and waits, stepping no frame, until the server holds
    /// both. A request the client had not sent by now is not on its way.
    /// </summary>
    public static void UntilHeard(NetClient client, LoopConnection peer)
    {
        var beats = peer.HeartbeatsHeard;
        client.Send(PeerFrames.Heartbeat);
        client.Send(PeerFrames.Heartbeat);
        Waits.Until(() => peer.HeartbeatsHeard >= beats + 2, "the server reading all the client sent");
    }

    /// <summary>
    /// Waits until the server has read all the client wrote on that connection, the client has read all the server
    /// wrote by then, and every packet of it is handled: whatever the server answered so far has been taken.
    /// </summary>
    public void UntilHandled(NetClient client, LoopConnection peer)
    {
        UntilHeard(client, peer);
        var written = peer.WrittenBytes;
        Waits.Until(() => client.Traffic.Received >= written, "the client reading all the server wrote");
        PumpUntil(() => Mgrs.NetMgr.QueuedCount == 0, what: "the packets handled");
    }

    public IEnumerable<string> Errors => World.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public virtual void Dispose()
    {
        World.Quit();
        Writes?.Dispose();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Collection name for tests that build a world; they run one at a time.</summary>
public static class Collections
{
    public const string World = "World";
}
