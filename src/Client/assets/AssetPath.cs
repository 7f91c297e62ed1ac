namespace KelFramework;

/// <summary>Where lists and bundles live: the shipped root, the persistent root and the resource address.</summary>
public static class AssetPath
{
    public const string AssetInfoFileName = "AssetInfo.txt";

    private static World? _for;
    private static string _dataPath = "";
    private static string _persistent = "";
    private static string _folder = "";

    static AssetPath() => World.AddStaticReset(() => _for = null);

    // Computed once per run (a test's world is a run).
    private static void Ensure()
    {
        var w = World.Require();
        if (_for == w) return;
        _for = w;
        _folder = FolderOf(w.Platform.Runtime);
        _dataPath = UrlRequest.FileScheme + Slashes(Path.GetFullPath(w.Platform.ShippedRoot)) + "/";
        _persistent = Slashes(Path.GetFullPath(w.Platform.PersistentRoot)) + "/" + _folder + "/";
    }

    private static string Slashes(string p) => p.Replace('\\', '/').TrimEnd('/');

    /// <summary>The shipped root as a URL, ending with "/".</summary>
    public static string DataPath { get { Ensure(); return _dataPath; } }

    /// <summary>The persistent root: the data folder's platform folder, ending with "/".</summary>
    public static string persistentDataPathFolder { get { Ensure(); return _persistent; } }

    public static string GetPlatformFolder() { Ensure(); return _folder; }

    public static string FolderOf(RuntimePlatform p) => p switch
    {
        RuntimePlatform.Android => "Android",
        RuntimePlatform.IPhonePlayer => "IOS",
        RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor => "Windows",
        RuntimePlatform.OSXPlayer or RuntimePlatform.OSXDashboardPlayer => "OSX",
        RuntimePlatform.WebGLPlayer => "WebPlayer",
        _ => "None",
    };

    public static string ShippedListUrl => DataPath + GetPlatformFolder() + "/" + AssetInfoFileName;
    public static string StoredListPath => persistentDataPathFolder + AssetInfoFileName;

    /// <summary>Joins an address and a relative path with one "/".</summary>
    public static string JoinUrl(string baseUrl, string relative) => baseUrl.EndsWith('/') ? baseUrl + relative : baseUrl + "/" + relative;

    /// <summary>The URL from which the bundle at the relative path is loaded: the stored copy when it is current, else the shipped one.</summary>
    public static string GetLoadPath(string path)
    {
        var stored = persistentDataPathFolder + path;
        var shipped = DataPath + GetPlatformFolder() + "/" + path;
        var sfile = AssetManager.SFile;
        var pfile = AssetManager.PFile;
        if (sfile != null)
            return pfile != null && pfile >= sfile && File.Exists(stored) ? UrlRequest.FileScheme + stored : shipped;
        return pfile != null ? UrlRequest.FileScheme + stored : shipped;
    }

    /// <summary>Appends every file under the folder, this folder first, leaving out ".meta" files.</summary>
    public static void GetAllFiles(string root, List<string> files)
    {
        foreach (var f in Directory.GetFiles(root).OrderBy(f => f, StringComparer.Ordinal))
            if (!string.Equals(Path.GetExtension(f), ".meta", StringComparison.OrdinalIgnoreCase)) files.Add(f);
        foreach (var d in Directory.GetDirectories(root).OrderBy(d => d, StringComparer.Ordinal)) GetAllFiles(d, files);
    }
}
