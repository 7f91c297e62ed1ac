using System.Globalization;
using System.Text;

namespace KelFramework;

/// <summary>One entry of a resource list: a bundle's group, name, content tag and size.</summary>
public sealed class AssetInfo
{
    // Lines are cut at "\n", so it can occur in neither part of a key.
    internal const char KeySeparator = '\n';

    public string? group;
    public string? assetName;
    public string? hash;
    public long size;

    public AssetInfo() { }

    public AssetInfo(string? group, string? assetName, string? hash, long size)
    {
        this.group = group;
        this.assetName = assetName;
        this.hash = hash;
        this.size = size;
    }

    /// <summary>Reads an entry line "group,name,hash,size"; a <see cref="FormatException"/> when it is not one.</summary>
    public AssetInfo(string line)
    {
        var f = line.Split(',');
        if (f.Length != 4) throw new FormatException("AssetInfo string error:" + line);
        group = f[0];
        assetName = f[1];
        hash = f[2];
        size = long.Parse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    internal static string MakeKey(string? group, string? name) => (group ?? "") + KeySeparator + (name ?? "");

    public string GetKey() => MakeKey(group, assetName);

    public string GetPath() => string.IsNullOrEmpty(group) ? assetName ?? "" : group + "/" + assetName;

    public override string ToString()
        => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3}\n", group, assetName, hash, size);
}

/// <summary>A resource list "AssetInfo.txt": a version line and one entry per bundle, in the order first read.</summary>
public sealed class AssetInfoFile
{
    public const string VersionPrefix = "version,";

    private readonly Dictionary<string, AssetInfo> _assetinfo = new(StringComparer.Ordinal);
    private readonly List<AssetInfo> _order = new();

    public string Version { get; private set; } = "version,1.0.0";

    /// <summary>Whether the last <see cref="Open"/> had a version line.</summary>
    public bool HadVersionLine { get; private set; }

    public int Count => _order.Count;

    /// <summary>Replaces the entries with those of the text. True when every line was read; bad lines are logged.</summary>
    public bool Open(string? text)
    {
        HadVersionLine = false;
        _assetinfo.Clear();
        _order.Clear();
        var clean = true;
        try
        {
            text = GetUTF8String(text) ?? throw new ArgumentNullException(nameof(text), "resource list text is absent");
            foreach (var piece in text.Split('\n'))
            {
                if (piece.Length == 0) continue;
                if (piece.StartsWith(VersionPrefix, StringComparison.Ordinal))
                {
                    Version = piece;
                    HadVersionLine = true;
                    continue;
                }
                if (piece.Split(',').Length != 4)
                {
                    Log.Error("AssetInfo string error:" + piece);
                    clean = false;
                    continue;
                }
                var info = new AssetInfo(piece);
                var key = info.GetKey();
                if (_assetinfo.TryAdd(key, info)) _order.Add(info);
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            Log.Error(e.Message);
            clean = false;
        }
        return clean;
    }

    /// <summary>Writes the list whole, UTF-8 with a byte-order mark, through a temporary file.</summary>
    public void Save(string path)
    {
        var sb = new StringBuilder(Version).Append('\n');
        foreach (var info in _order) sb.Append(info);
        AtomicFile.Write(path, new UTF8Encoding(true).GetPreamble().Concat(Encoding.UTF8.GetBytes(sb.ToString())).ToArray());
    }

    /// <summary>The entry of the bundle <paramref name="key"/> in <paramref name="group"/>, or none.</summary>
    public AssetInfo? GetAssetInfo(string? group, string? key) => _assetinfo.TryGetValue(AssetInfo.MakeKey(group, key), out var i) ? i : null;

    public List<AssetInfo> GetList() => new(_order);

    /// <summary>Adds the entry, or replaces the one with the same key in its place.</summary>
    public void AddAssetInfo(AssetInfo info)
    {
        var key = info.GetKey();
        if (_assetinfo.TryGetValue(key, out var old)) _order[_order.IndexOf(old)] = info;
        else _order.Add(info);
        _assetinfo[key] = info;
    }

    public void SetVersion(string version) => Version = version.Contains("version", StringComparison.Ordinal) ? version : VersionPrefix + version;

    /// <summary>Opens the file at the path; a missing or unreadable file leaves the list as it was.</summary>
    public void OpenPath(string path)
    {
        try { Open(File.ReadAllText(path, Encoding.UTF8)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
    }

    /// <summary>The text without a leading byte-order mark (kept when nothing follows it).</summary>
    public static string? GetUTF8String(string? text)
    {
        if (text == null) return null;
        var bytes = Encoding.UTF8.GetBytes(text);
        return bytes.Length > 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF
            ? Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3)
            : Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The three parts major.minor.patch, or none when the version is not three numbers (a part that is no number is logged).</summary>
    public static int[]? Parts(string version)
    {
        var parts = version.Replace(VersionPrefix, "", StringComparison.Ordinal).Trim().Split('.');
        if (parts.Length != 3) return null;
        var r = new int[3];
        for (var i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out r[i]))
            {
                Log.Error("version part is not a number: " + version.Trim());
                return null;
            }
        }
        return r;
    }

    // Major part first, then minor, then patch.
    private static int Compare(int[] a, int[] b)
    {
        for (var i = 0; i < 3; i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return 0;
    }

    public static bool operator >=(AssetInfoFile a, AssetInfoFile b)
    {
        var pa = Parts(a.Version);
        if (pa == null) return false;
        var pb = Parts(b.Version);
        return pb == null || Compare(pa, pb) >= 0;
    }

    public static bool operator <=(AssetInfoFile a, AssetInfoFile b)
    {
        var pa = Parts(a.Version);
        if (pa == null) return true;
        var pb = Parts(b.Version);
        return pb != null && Compare(pa, pb) <= 0;
    }
}
