/*
 * Packs a content folder into bundles and reports what was written and removed. Build reads and
 * checks the whole description before it touches the output, then expands each entry's patterns,
 * adds each file as the kind its extension tells, and compares the packed bytes with those on
 * disk. It gathers the path of each file it produces, because its last step deletes everything
 * else under the output folder. Faults found by the checks, or while an asset is read as its kind,
 * surface as ContentException. Tone computes the samples of sounds described as JSON.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using KelFramework;

namespace ContentBuild;

public sealed class ContentException(string message) : Exception(message);

/// <summary>One bundle of the content description: its group, name, asset files and the bundles it needs.</summary>
public sealed record BundleEntry(string Group, string Name, IReadOnlyList<string> Assets, IReadOnlyList<string> Deps)
{
    /// <summary>
    /// Joined with a slash on every platform: this is the key that deps, the duplicate check and
    /// the manifest use, apart from the file's own path on disk.
    /// </summary>
    public string Path => Group + "/" + Name;
}

/// <summary>
/// Describes a bundle whether or not its file had to be rewritten; Assets is the number of assets
/// in it.
/// </summary>
public sealed record BuiltBundle(string Path, string Hash, long Size, int Assets);

/// <summary>
/// Written counts the manifest and the asset list as well as bundles, so it can exceed the number
/// of bundles.
/// </summary>
public sealed record BuildResult(string Root, IReadOnlyList<BuiltBundle> Bundles, int Written, int Removed);

/// <summary>
/// Turns content/ into the shipped tree: root/{folder}/AssetInfo.txt, the manifest bundle root/{folder}/{folder}
/// and one bundle per entry of content/bundles.json at root/{folder}/{group}/{name}. Files whose bytes did not
/// change are left alone, so a rebuild without changes writes nothing.
/// </summary>
public static class ContentBuilder
{
    public const string DescriptionFile = "bundles.json";

    public static BuildResult Build(string contentDir, string outDir, string? folder = null)
    {
        // Without a folder, the platform that runs the build decides. The same name serves for the
        // folder and for the manifest file in it.
        folder ??= AssetPath.FolderOf(RuntimePlatforms.Detect());
        var (version, entries) = ReadDescription(contentDir);
        var root = System.IO.Path.Combine(outDir, folder);
        Directory.CreateDirectory(root);

        // Each file the build stands for must be added here, unchanged ones too, or the clean-up
        // at the end deletes it.
        var produced = new HashSet<string>(StringComparer.Ordinal);
        var built = new List<BuiltBundle>();
        var written = 0;
        var list = new AssetInfoFile();
        list.SetVersion(version);
        foreach (var entry in entries)
        {
            var writer = new BundleWriter();
            foreach (var file in Expand(contentDir, entry)) AddAsset(writer, file);
            var bytes = writer.ToBytes();
            var target = System.IO.Path.Combine(root, entry.Group, entry.Name);
            if (WriteIfChanged(target, bytes)) written++;
            produced.Add(System.IO.Path.GetFullPath(target));
            // The first 32 hex digits, half of the SHA-256. They are taken from the packed bytes,
            // so the list and the result agree with the file on disk.
            var hash = Convert.ToHexStringLower(SHA256.HashData(bytes))[..32];
            built.Add(new BuiltBundle(entry.Path, hash, bytes.Length, writer.Count));
            list.AddAssetInfo(new AssetInfo(entry.Group, entry.Name, hash, bytes.Length));
        }

        var manifest = new AssetBundleManifest(entries.Select(s => new KeyValuePair<string, string[]>(s.Path, s.Deps.ToArray())));
        var manifestPath = System.IO.Path.Combine(root, folder);
        if (WriteIfChanged(manifestPath, new BundleWriter().AddManifest(manifest).ToBytes())) written++;
        produced.Add(System.IO.Path.GetFullPath(manifestPath));

        var listPath = System.IO.Path.Combine(root, AssetPath.AssetInfoFileName);
        // The list is saved beside its target first so that its bytes can be compared and an
        // unchanged list left alone. The temporary must be gone before the clean-up, which would
        // count it as removed.
        var tmp = listPath + ".new";
        list.Save(tmp);
        if (WriteIfChanged(listPath, File.ReadAllBytes(tmp))) written++;
        File.Delete(tmp);
        produced.Add(System.IO.Path.GetFullPath(listPath));

        var removed = 0;
        // Deletes whatever this build did not produce, at any depth, such as a bundle dropped from
        // the description; emptied folders stay. A build that throws earlier never gets here, so
        // its old files remain.
        foreach (var f in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
        {
            if (produced.Contains(System.IO.Path.GetFullPath(f))) continue;
            File.Delete(f);
            removed++;
        }
        return new BuildResult(root, built, written, removed);
    }

    private static (string Version, List<BundleEntry> Specs) ReadDescription(string contentDir)
    {
        var path = System.IO.Path.Combine(contentDir, DescriptionFile);
        if (!File.Exists(path)) throw new ContentException("no " + DescriptionFile + " in " + contentDir);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException(DescriptionFile + ": " + e.Message); }
        using (doc)
        {
            var rootEl = doc.RootElement;
            // A missing version, or one that is not a text, becomes 1.0.0; a text must still pass
            // the check below.
            var version = rootEl.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "1.0.0";
            if (AssetInfoFile.Parts(version) == null) throw new ContentException("version is not major.minor.patch: " + version);
            if (!rootEl.TryGetProperty("bundles", out var bs) || bs.ValueKind != JsonValueKind.Array) throw new ContentException(DescriptionFile + ": no bundles list");
            var entries = new List<BundleEntry>();
            // Serves twice: it refuses duplicates while the entries are read, then holds all the
            // known paths for the check of the deps.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var b in bs.EnumerateArray())
            {
                var group = Text(b, "group");
                var name = Text(b, "name");
                if (!AssetManager.IsGroupName(group)) throw new ContentException("unknown group " + group);
                if (!SafePath.IsSafeRelative(name) || name != name.ToLowerInvariant())
                    throw new ContentException($"bundle name {name} must be a lower-case relative name");
                var entry = new BundleEntry(group, name, Texts(b, "assets"), Texts(b, "deps"));
                if (!seen.Add(entry.Path)) throw new ContentException("bundle listed twice: " + entry.Path);
                entries.Add(entry);
            }
            // A second pass, so that an entry may depend on one listed after it.
            foreach (var s in entries)
                foreach (var d in s.Deps)
                    if (!seen.Contains(d)) throw new ContentException($"{s.Path} depends on unknown bundle {d}");
            return (version, entries);
        }
    }

    private static string Text(JsonElement o, string key)
        => o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException($"bundle entry without \"{key}\"");

    /// <summary>
    /// A missing key, or a value that is not an array, counts as an empty list, so an entry may
    /// leave out its deps.
    /// </summary>
    private static List<string> Texts(JsonElement o, string key)
        => o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Select(x => x.GetString() ?? throw new ContentException($"\"{key}\" holds a non-text")).ToList()
            : new List<string>();

    /// <summary>The files of a bundle: exact paths, or "dir/*" and "dir/*.ext" patterns (a missing folder matches nothing).</summary>
    private static IEnumerable<string> Expand(string contentDir, BundleEntry entry)
    {
        var files = new List<string>();
        foreach (var pattern in entry.Assets)
        {
            if (!SafePath.IsSafeRelative(pattern.Replace("*", "x", StringComparison.Ordinal)))
                throw new ContentException($"{entry.Path}: bad asset path {pattern}");
            var full = System.IO.Path.Combine(contentDir, pattern);
            if (!pattern.Contains('*'))
            {
                if (!File.Exists(full)) throw new ContentException($"{entry.Path}: missing {pattern}");
                files.Add(full);
                continue;
            }
            // A star works only in the last part of the path; the folder part is taken literally.
            var dir = System.IO.Path.GetDirectoryName(full)!;
            if (!Directory.Exists(dir)) continue;
            // Directory listings come in no promised order. Sorting keeps the asset order, and so
            // the bundle's bytes and hash, the same from one build to the next.
            files.AddRange(Directory.GetFiles(dir, System.IO.Path.GetFileName(full)).OrderBy(f => f, StringComparer.Ordinal));
        }
        return files;
    }

    private static void AddAsset(BundleWriter w, string file)
    {
        var fileName = System.IO.Path.GetFileName(file);
        // Only the suffix tests use the lower-case name; the asset's name is cut from the real
        // one, so "Hero.Sprite.JSON" is stored as "Hero".
        var lower = fileName.ToLowerInvariant();
        try
        {
            // The double suffixes are told apart here because any other .json file falls through
            // to plain text: "items.json" becomes the text "items". A .scene file gives only its
            // name; its content is not read.
            if (lower.EndsWith(".sprite.json", StringComparison.Ordinal)) AddChecked(w, AssetKind.Sprite, fileName[..^".sprite.json".Length], file);
            else if (lower.EndsWith(".template.json", StringComparison.Ordinal)) AddChecked(w, AssetKind.Template, fileName[..^".template.json".Length], file);
            else if (lower.EndsWith(".tone.json", StringComparison.Ordinal))
                w.AddAudio(fileName[..^".tone.json".Length], Tone.Make(fileName[..^".tone.json".Length], File.ReadAllBytes(file)));
            else if (lower.EndsWith(".wav", StringComparison.Ordinal)) AddChecked(w, AssetKind.Audio, System.IO.Path.GetFileNameWithoutExtension(fileName), file);
            else if (lower.EndsWith(".scene", StringComparison.Ordinal))
                w.AddScene(System.IO.Path.GetFileNameWithoutExtension(fileName));
            else if (lower.EndsWith(".bytes", StringComparison.Ordinal) || lower.EndsWith(".bin", StringComparison.Ordinal))
                w.AddBytes(System.IO.Path.GetFileNameWithoutExtension(fileName), File.ReadAllBytes(file));
            else
                w.AddText(System.IO.Path.GetFileNameWithoutExtension(fileName), File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            // Adds the file's path to a decoding fault. Failures to read the file itself are not
            // in the filter and pass through unchanged.
            throw new ContentException(file + ": " + e.Message);
        }
    }

    // Stored as written, once it reads back as its kind.
    private static void AddChecked(BundleWriter w, AssetKind kind, string name, string file)
    {
        var bytes = File.ReadAllBytes(file);
        // The decoded value is dropped: the call matters for what it throws, which stops the file
        // before it joins the bundle.
        BundleArchive.Decode(kind, name, bytes);
        w.Add(kind, name, bytes);
    }

    private static bool WriteIfChanged(string path, byte[] bytes)
    {
        // The length is compared first, so a file of another size is rewritten without being read.
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return true;
    }
}

/// <summary>A sound described as data: {"rate": 8000, "seconds": 0.4, "hz": [440, 660], "volume": 0.3}; the tones follow one another.</summary>
internal static class Tone
{
    public static AudioClip Make(string name, byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        var o = doc.RootElement;
        var rate = o.TryGetProperty("rate", out var r) ? r.GetInt32() : 8000;
        var seconds = o.TryGetProperty("seconds", out var s) ? s.GetDouble() : 0.5;
        var volume = o.TryGetProperty("volume", out var v) ? v.GetDouble() : 0.3;
        var hz = new List<double>();
        if (o.TryGetProperty("hz", out var h))
        {
            if (h.ValueKind == JsonValueKind.Array) hz.AddRange(h.EnumerateArray().Select(x => x.GetDouble()));
            else hz.Add(h.GetDouble());
        }
        // A missing or empty "hz" gives a single tone of 440.
        if (hz.Count == 0) hz.Add(440);
        // Checked before the samples are allocated, which caps them at 48000 * 60 = 2,880,000.
        if (rate is < 1000 or > 48000 || seconds is <= 0 or > 60) throw new InvalidDataException("tone rate or length out of range");
        var n = (int)(rate * seconds);
        var data = new float[n];
        // Samples per tone: 8000 * 0.4 = 3200 samples and two tones give 1600 each. The floor of 1
        // avoids a division by zero when there are more tones than samples.
        var per = Math.Max(1, n / hz.Count);
        for (var i = 0; i < n; i++)
        {
            // Samples left over by the division stay on the last tone: with 10 samples and 3
            // tones, sample 9 gives index 3, held to 2.
            var f = hz[Math.Min(hz.Count - 1, i / per)];
            // Fades the first and last hundredth of a second of the whole clip, not each tone, so
            // that it does not start or stop with a jump. At rate 8000 that is 80 samples: sample
            // 0 is silent, sample 40 at half, sample 80 at full.
            var fade = Math.Min(1.0, Math.Min(i, n - i) / (rate * 0.01));
            data[i] = (float)(volume * fade * Math.Sin(2 * Math.PI * f * i / rate));
        }
        var clip = AudioClip.Create(name, n, 1, rate);
        clip.SetData(data, 0);
        return clip;
    }
}
