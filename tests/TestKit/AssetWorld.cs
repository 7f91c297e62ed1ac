using System.Text;
using Engine;
using KelFramework;
using LocalWorld;
using TestKit;

namespace Tests.Assets;

/// <summary>Takes every bus message.</summary>
public sealed class BusRecorder : ManagerBase
{
    public readonly List<IMsg> Msgs = new();
    public override void ReceiveMsg(IMsg msg) => Msgs.Add(msg);
    public IEnumerable<SimpleMsg> Of(EAssetMsgID id) => Msgs.Where(m => m.MsgId == (int)id).Cast<SimpleMsg>();
}

/// <summary>A set of bundles with their list and manifest, written to a shipped root or served remotely.</summary>
public sealed class BundleSet
{
    public const string Folder = "None";
    public string Version = "1.0.0";
    private readonly List<(string Group, string Name, byte[] Bytes, string Hash, string[] Deps)> _bundles = new();

    public static byte[] TextBundle(string assetName, string text) => new BundleWriter().AddText(assetName, text).ToBytes();

    /// <summary>A bundle holding one text asset named like the bundle; its hash is the text unless given.</summary>
    public BundleSet Text(string group, string name, string text, string? hash = null, params string[] deps)
        => Add(group, name, TextBundle(name, text), hash ?? "h-" + text, deps);

    public BundleSet Add(string group, string name, byte[] bytes, string hash, params string[] deps)
    {
        _bundles.Add((group, name, bytes, hash, deps));
        return this;
    }

    public string ListText()
    {
        var sb = new StringBuilder("version," + Version + "\n");
        foreach (var b in _bundles) sb.Append($"{b.Group},{b.Name},{b.Hash},{b.Bytes.Length}\n");
        return sb.ToString();
    }

    public byte[] Manifest() => new BundleWriter()
        .AddManifest(new AssetBundleManifest(_bundles.Select(b => new KeyValuePair<string, string[]>(b.Group + "/" + b.Name, b.Deps))))
        .ToBytes();

    public IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        foreach (var b in _bundles) yield return (b.Group + "/" + b.Name, b.Bytes);
        yield return (Folder, Manifest());
        yield return (AssetPath.AssetInfoFileName, Encoding.UTF8.GetBytes(ListText()));
    }

    public void WriteTo(string root)
    {
        foreach (var (p, bytes) in Files())
        {
            var full = Path.Combine(root, Folder, p);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
    }

    public void Serve(ResourceServer server)
    {
        foreach (var (p, bytes) in Files()) server.Put(Folder + "/" + p, bytes);
    }
}

/// <summary>A test world with its own shipped root, the platform folder "None" and a recorder on the bus.</summary>
public sealed class AssetWorld : TestWorld
{
    public string Shipped { get; }
    public BusRecorder Bus { get; }

    public AssetWorld()
    {
        Shipped = Path.Combine(Path.GetTempPath(), "client-tests-" + Guid.NewGuid().ToString("N") + "-shipped");
        Directory.CreateDirectory(Shipped);
        World.Platform.ShippedRoot = Shipped;
        World.Platform.Runtime = RuntimePlatform.LinuxPlayer;
        Bus = MsgCenter.Instance.GetManager<BusRecorder>()!;
    }

    /// <summary>The persistent root of bundles (the data folder's platform folder).</summary>
    public string Stored => Path.Combine(DataFolder, BundleSet.Folder);

    public AssetManager Mgr => Mgrs.AssetMgr;

    /// <summary>Starts the manager without a resource address and steps until the manifest is in.</summary>
    public AssetManager Ready()
    {
        var wait = Mgr.LoadAsync("");
        PumpUntil(() => wait.IsDone, maxFrames: 60, what: "the manifest");
        return Mgr;
    }

    /// <summary>Steps until the loader is done (file loads need a frame or two each).</summary>
    public AssetLoader Done(AssetLoader l)
    {
        PumpUntil(() => l.IsDone, maxFrames: 60, what: "loader " + l.AssetBundleName);
        return l;
    }

    /// <summary>Every file under the data folder with its bytes.</summary>
    public SortedDictionary<string, string> Snapshot()
    {
        var d = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(DataFolder, "*", SearchOption.AllDirectories))
            d[Path.GetRelativePath(DataFolder, f)] = Convert.ToBase64String(File.ReadAllBytes(f));
        return d;
    }

    /// <summary>The next start of the same device: a new world with this one's data folder and shipped root; this one ends.</summary>
    public AssetWorld NextStart()
    {
        var next = new AssetWorld();
        CopyTree(DataFolder, next.DataFolder);
        CopyTree(Shipped, next.Shipped);
        Dispose();
        return next;
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, true);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(Shipped, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
