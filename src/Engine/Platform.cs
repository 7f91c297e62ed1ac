namespace Engine;

/// <summary>The phone platform's services. The Host uses the real ones; tests get doubles.</summary>
public sealed class Platform
{
    public required ISettingsStore Settings { get; init; }
    public required ICredentialStore Secrets { get; init; }
    /// <summary>The user's data folder.</summary>
    public required string PersistentRoot { get; init; }
    public required IBuiltInResources Resources { get; init; }
    public required IAppHost App { get; init; }
    public required IHttp Http { get; init; }
    /// <summary>The application's own folder of shipped bundles (read only in spirit).</summary>
    public string ShippedRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");
    /// <summary>The device the client runs on; decides the bundle folder.</summary>
    public RuntimePlatform Runtime { get; set; } = RuntimePlatforms.Detect();
    /// <summary>The microphone; none on the Host.</summary>
    public IMicrophone Microphone { get; set; } = new NoMicrophone();
    /// <summary>The gyroscope; flat unless set.</summary>
    public Gyroscope Gyro { get; set; } = new();
    /// <summary>The phone's native classes; none on the Host (no activity, never an answer).</summary>
    public INativeBridge Native { get; set; } = new NoNativeBridge();
    /// <summary>The aggregator's native-call library; none on the Host (every call fails, never an answer).</summary>
    public IAggregatorLibrary Aggregator { get; set; } = new NoAggregatorLibrary();
    /// <summary>The store purchase service; on the Host a recording store whose set-up fails, as a desktop has no store.</summary>
    public IStorePurchases Store { get; set; } = new RecordingStorePurchases();
    /// <summary>The analytics SDK; on the Host a recorder that sends nothing.</summary>
    public IAnalytics Analytics { get; set; } = new RecordingAnalytics();

    /// <summary>The temporary data folder that <see cref="ForTests"/> made; removed when its world quits.</summary>
    internal string? TemporaryRoot { get; init; }

    internal void RemoveTemporaryRoot()
    {
        if (TemporaryRoot == null) return;
        try { Directory.Delete(TemporaryRoot, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Doubles for tests: stores in memory, a fresh temporary data folder, recorded quits and URLs, real HTTP.</summary>
    public static Platform ForTests(string? persistentRoot = null)
    {
        var root = persistentRoot ?? Path.Combine(Path.GetTempPath(), "client-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        return new Platform
        {
            Settings = new MemorySettingsStore(),
            Secrets = new MemoryCredentialStore(),
            PersistentRoot = root,
            TemporaryRoot = persistentRoot == null ? root : null,
            Resources = new MemoryResources(),
            App = new RecordingAppHost(),
            Http = new HttpService(),
        };
    }
}

public sealed class WorldOptions
{
    public Platform? Platform { get; init; }
    /// <summary>Start of the wall clock in tests; none for the real clock.</summary>
    public DateTime? WallStart { get; init; } = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
    public int Seed { get; init; } = 12345;
    public bool CaptureLog { get; init; } = true;
    public bool ConsoleLog { get; init; }
}

/// <summary>The application itself: quitting, opening addresses, frame rate and screen.</summary>
public interface IAppHost
{
    int TargetFps { get; set; }
    bool RunInBackground { get; set; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool QuitRequested { get; }
    void Quit();
    void OpenUrl(string url);
}

public sealed class RecordingAppHost : IAppHost
{
    private readonly List<string> _opened = new();
    public int TargetFps { get; set; } = -1;
    public bool RunInBackground { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<string> OpenedUrls => _opened;
    public void Quit() => QuitRequested = true;
    public void OpenUrl(string url) => _opened.Add(url);
}

/// <summary>The Host's application: a quit ends the frame loop; an address is printed, not opened.</summary>
public sealed class ConsoleAppHost : IAppHost
{
    public int TargetFps { get; set; } = 30;
    public bool RunInBackground { get; set; }
    public int ScreenWidth => 1280;
    public int ScreenHeight => 720;
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
    public void OpenUrl(string url) => Log.Info("open url: " + url);
}

/// <summary>Text and byte resources built into the application (config.txt).</summary>
public interface IBuiltInResources
{
    /// <summary>The bytes of the resource named without its extension, or none.</summary>
    byte[]? Load(string name);

    /// <summary>Where a resource comes from, as its errors name it; none for one built in.</summary>
    string? Origin(string name) => null;
}

public sealed class MemoryResources : IBuiltInResources
{
    private readonly Dictionary<string, byte[]> _items = new(StringComparer.Ordinal);
    public void Put(string name, byte[] bytes) => _items[name] = bytes;
    public void PutText(string name, string text) => _items[name] = System.Text.Encoding.UTF8.GetBytes(text);
    public byte[]? Load(string name) => _items.TryGetValue(name, out var b) ? b : null;
}

/// <summary>Resources in a folder: "config" is found as "config.txt" (or any one extension).</summary>
public sealed class FolderResources(string folder) : IBuiltInResources
{
    public string Folder { get; } = folder;

    public byte[]? Load(string name)
    {
        if (name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)) return null;
        var exact = Path.Combine(Folder, name);
        if (File.Exists(exact)) return File.ReadAllBytes(exact);
        if (!Directory.Exists(Folder)) return null;
        var match = Directory.GetFiles(Folder, name + ".*").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault();
        return match == null ? null : File.ReadAllBytes(match);
    }
}
