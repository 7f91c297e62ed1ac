/*
 * Turns the bytes of a zip archive into an in-memory AssetBundle, and builds such archives from
 * assets. Read checks each entry's folder and declared size, inflates it through ReadEntry and
 * hands the bytes to Decode, which picks the parser for the kind. BundleWriter works the other
 * way: its Add methods collect named byte arrays, using the internal Write methods for JSON kinds,
 * and ToBytes zips them in the order added. The Read and Write methods for sprites, templates and
 * manifests are pairs, so a change to a record's fields has to be made in both. The entry size cap
 * is the one piece of mutable static state.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The bundle container: a zip archive whose entries are "kind/name". Kinds are the folders of
/// <see cref="BundleArchive.KindFolder"/>; their contents are plain data (text, bytes, WAVE audio, JSON records).
/// </summary>
public static class BundleArchive
{
    public const int MaxEntries = 10_000;
    public const long MaxTotalBytes = 256L * 1024 * 1024;
    public const long DefaultMaxEntryBytes = 64L * 1024 * 1024;
    private const int MaxJsonDepth = 64;
    private const int FirstChunk = 64 * 1024;

    private static long _maxEntryBytes = DefaultMaxEntryBytes;

    /// <summary>
    /// An explicit static constructor runs before the first use of any static member, so the reset
    /// is registered before anyone can change the cap.
    /// </summary>
    static BundleArchive() => World.AddStaticReset(() => MaxEntryBytes = DefaultMaxEntryBytes);

    /// <summary>The most bytes one entry may inflate to; a larger one refuses the whole bundle.</summary>
    public static long MaxEntryBytes
    {
        // Interlocked keeps the 64-bit read whole even in a 32-bit process, where a plain read
        // could mix halves of two writes.
        get => Interlocked.Read(ref _maxEntryBytes);
        // Clamped because an entry ends up in one byte array: a negative value becomes 0, which
        // admits just empty entries, and a huge one becomes the longest array length.
        set => Interlocked.Exchange(ref _maxEntryBytes, Math.Clamp(value, 0, Array.MaxLength));
    }

    public static string KindFolder(AssetKind kind) => kind switch
    {
        AssetKind.Text => "text",
        AssetKind.Bytes => "bytes",
        AssetKind.Audio => "audio",
        AssetKind.Sprite => "sprite",
        AssetKind.Template => "template",
        AssetKind.Scene => "scene",
        AssetKind.Manifest => "manifest",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// The inverse of KindFolder; a new kind needs a line in both, and a case in Decode. Matching
    /// is case-sensitive, so "Text/a" gives null and Read refuses the bundle.
    /// </summary>
    private static AssetKind? KindOf(string folder) => folder switch
    {
        "text" => AssetKind.Text,
        "bytes" => AssetKind.Bytes,
        "audio" => AssetKind.Audio,
        "sprite" => AssetKind.Sprite,
        "template" => AssetKind.Template,
        "scene" => AssetKind.Scene,
        "manifest" => AssetKind.Manifest,
        _ => null,
    };

    /// <summary>
    /// Reads a bundle; an <see cref="InvalidDataException"/> for anything damaged, unknown or too large. An entry may
    /// inflate to <paramref name="maxEntryBytes"/>, by default <see cref="MaxEntryBytes"/>.
    /// </summary>
    public static AssetBundle Read(string bundleName, byte[] bytes, long? maxEntryBytes = null)
    {
        var entryCap = maxEntryBytes ?? MaxEntryBytes;
        var assets = new List<KeyValuePair<string, object>>();
        string? scene = null;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            // Folder entries count towards this limit too, although the loop skips them.
            if (zip.Entries.Count > MaxEntries) throw new InvalidDataException($"bundle {bundleName}: too many entries");
            long total = 0;
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                // The first slash splits kind from name, so later slashes stay in the name:
                // "text/ui/main" is a text asset called "ui/main". An entry with no slash or a
                // leading one gets no kind and is refused below.
                var slash = e.FullName.IndexOf('/');
                var kind = slash > 0 ? KindOf(e.FullName[..slash]) : null;
                var name = slash > 0 ? e.FullName[(slash + 1)..] : "";
                if (kind == null || name.Length == 0) throw new InvalidDataException($"bundle {bundleName}: unknown entry {e.FullName}");
                // The caller's own cap is not clamped as MaxEntryBytes is, hence the separate test
                // against the array limit; ReadEntry's cast to int relies on it.
                if (e.Length < 0 || e.Length > entryCap || e.Length > Array.MaxLength)
                    throw new InvalidDataException($"bundle {bundleName}: entry {e.FullName} is larger than {entryCap} bytes");
                // Summing declared lengths is enough, because ReadEntry refuses an entry whose
                // real length differs. The check comes before inflating, so the entry that crosses
                // the limit is not unpacked.
                total += e.Length;
                if (total > MaxTotalBytes) throw new InvalidDataException($"bundle {bundleName}: too large");
                var data = ReadEntry(e, bundleName);
                var asset = Decode(kind.Value, name, data);
                // The first scene entry names the bundle; later ones are still added as assets.
                if (kind == AssetKind.Scene) scene ??= name;
                // The kind is dropped from the key, so a text and a sprite may share a name;
                // LoadAsset then tells them apart by the type asked for.
                assets.Add(new KeyValuePair<string, object>(name, asset));
            }
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("bundle ", StringComparison.Ordinal))
        {
            // Adds the bundle's name to errors raised further down, such as "manifest: no
            // bundles". Messages that already begin with "bundle " skip this handler and pass
            // unchanged, so that prefix must stay on the errors thrown above and in ReadEntry.
            throw new InvalidDataException($"bundle {bundleName}: {e.Message}", e);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or NotSupportedException or IOException or OverflowException or InvalidOperationException or FormatException)
        {
            // Gives callers one exception type for bad content, whether the zip reader, the JSON
            // parser or a decoder objected. Types not listed here, such as OutOfMemoryException,
            // pass through.
            throw new InvalidDataException($"bundle {bundleName}: {e.Message}", e);
        }
        return new AssetBundle(bundleName, assets) { SceneName = scene };
    }

    // The declared length is only a claim: the buffer grows as inflated bytes arrive, so a lying header costs
    // what the entry really holds, never what it announces.
    private static byte[] ReadEntry(ZipArchiveEntry e, string bundleName)
    {
        using var s = e.Open();
        var declared = (int)e.Length;
        var data = new byte[Math.Min(declared, FirstChunk)];
        var read = 0;
        while (read < declared)
        {
            // Doubles up to the declared size: 200,000 bytes go through buffers of 65,536, 131,072
            // and 200,000. The long factor keeps the doubling from overflowing int. As the buffer
            // is never larger than declared, it is exactly full when the loop ends and needs no
            // trimming.
            if (read == data.Length) Array.Resize(ref data, (int)Math.Min(declared, data.Length * 2L));
            var n = s.Read(data, read, data.Length - read);
            // The buffer has room at this point, so zero bytes can only mean the end of the
            // stream.
            if (n == 0) throw new InvalidDataException($"bundle {bundleName}: entry {e.FullName} is short");
            read += n;
        }
        // One more read must hit the end. This also covers an entry declared as empty, for which
        // the loop does not run.
        if (s.ReadByte() != -1) throw new InvalidDataException($"bundle {bundleName}: entry {e.FullName} is longer than declared");
        return data;
    }

    /// <summary>Reads one asset of a kind from its stored bytes; an error when they are not that kind's data.</summary>
    public static object Decode(AssetKind kind, string name, byte[] data) => kind switch
    {
        AssetKind.Text => new TextAsset(name, data),
        AssetKind.Bytes => new BinaryAsset(name, data),
        AssetKind.Audio => WavCodec.Decode(name, data),
        AssetKind.Sprite => ReadSprite(name, Parse(data).RootElement),
        AssetKind.Template => ReadTemplate(Parse(data).RootElement, name),
        AssetKind.Scene => new SceneAsset(name),
        AssetKind.Manifest => ReadManifest(Parse(data).RootElement),
        _ => throw new InvalidDataException("unknown asset kind"),
    };

    /// <summary>
    /// The depth limit also bounds the recursion in ReadTemplate. Each nested template takes two
    /// levels, its object and the "children" array around it, so trees go about 32 objects deep.
    /// </summary>
    private static JsonDocument Parse(byte[] data) => JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = MaxJsonDepth });

    // ---- records as JSON ----

    private static float Num(JsonElement o, string key, float def)
        => o.ValueKind == JsonValueKind.Object && o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : def;

    /// <summary>
    /// A missing key or a value of another type gives the default, as in Num, so a record may leave
    /// fields out.
    /// </summary>
    private static string Str(JsonElement o, string key, string def)
        => o.ValueKind == JsonValueKind.Object && o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : def;

    /// <summary>
    /// The result has exactly count numbers, whatever the array holds. Unlike Num and Str it does
    /// not check that o is an object, and TryGetProperty throws if it is not, so callers check
    /// first.
    /// </summary>
    private static float[] Nums(JsonElement o, string key, int count, float def)
    {
        var r = Enumerable.Repeat(def, count).ToArray();
        if (o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var x in v.EnumerateArray())
            {
                if (i >= count) break;
                if (x.ValueKind == JsonValueKind.Number) r[i] = x.GetSingle();
                // Counts elements that are not numbers too, so the rest keep their places: ["x",
                // 5] with default 0.5 gives 0.5 and 5.
                i++;
            }
        }
        return r;
    }

    private static Sprite ReadSprite(string name, JsonElement o)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"sprite {name}: not an object");
        var pivot = Nums(o, "pivot", 2, 0.5f);
        return new Sprite
        {
            Name = name,
            Texture = Str(o, "texture", name),
            X = Num(o, "x", 0),
            Y = Num(o, "y", 0),
            Width = Num(o, "width", 0),
            Height = Num(o, "height", 0),
            Pivot = new Vector2(pivot[0], pivot[1]),
            PixelsPerUnit = Num(o, "pixelsPerUnit", 100),
        };
    }

    /// <summary>
    /// Calls itself for each child. The root falls back to its entry name, while a child without a
    /// name gets an empty one.
    /// </summary>
    private static ObjectTemplate ReadTemplate(JsonElement o, string fallbackName)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"template {fallbackName}: not an object");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Values that are not strings are kept as their raw JSON text, so 3 becomes "3" and true
        // becomes "true". When a key is repeated, the last one wins.
        if (o.TryGetProperty("values", out var vs) && vs.ValueKind == JsonValueKind.Object)
            foreach (var p in vs.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        var children = new List<ObjectTemplate>();
        if (o.TryGetProperty("children", out var cs) && cs.ValueKind == JsonValueKind.Array)
            foreach (var c in cs.EnumerateArray()) children.Add(ReadTemplate(c, ""));
        var pos = Nums(o, "position", 3, 0);
        var scale = Nums(o, "scale", 3, 1);
        // Only a literal false makes the object inactive; a missing or odd value leaves it active.
        // The layer is read as a float and cut to a whole number, so 2.9 gives 2.
        return new ObjectTemplate
        {
            Name = Str(o, "name", fallbackName),
            Active = !(o.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.False),
            Tag = Str(o, "tag", ""),
            Layer = (int)Num(o, "layer", 0),
            Position = new Vector3(pos[0], pos[1], pos[2]),
            Scale = new Vector3(scale[0], scale[1], scale[2]),
            Values = values,
            Children = children,
        };
    }

    /// <summary>
    /// Stricter than the sprite and template readers: a wrong shape throws instead of falling back
    /// to a default, so a damaged dependency list is not taken for an empty one.
    /// </summary>
    private static AssetBundleManifest ReadManifest(JsonElement o)
    {
        var list = new List<KeyValuePair<string, string[]>>();
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("bundles", out var b) || b.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("manifest: no bundles");
        foreach (var p in b.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"manifest: {p.Name} has no list");
            var deps = p.Value.EnumerateArray().Select(d => d.ValueKind == JsonValueKind.String ? d.GetString()! : throw new InvalidDataException($"manifest: {p.Name} has a bad entry")).ToArray();
            list.Add(new KeyValuePair<string, string[]>(p.Name, deps));
        }
        return new AssetBundleManifest(list);
    }

    /// <summary>
    /// The sprite's name is not written, since ReadSprite takes it from the entry name.
    /// </summary>
    internal static byte[] WriteSprite(Sprite s)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("texture", s.Texture);
            w.WriteNumber("x", s.X);
            w.WriteNumber("y", s.Y);
            w.WriteNumber("width", s.Width);
            w.WriteNumber("height", s.Height);
            w.WriteStartArray("pivot"); w.WriteNumberValue(s.Pivot.X); w.WriteNumberValue(s.Pivot.Y); w.WriteEndArray();
            w.WriteNumber("pixelsPerUnit", s.PixelsPerUnit);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    internal static byte[] WriteTemplate(ObjectTemplate t)
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream, so it has to end before
        // ToArray.
        using (var w = new Utf8JsonWriter(ms)) WriteTemplate(w, t);
        return ms.ToArray();
    }

    private static void WriteTemplate(Utf8JsonWriter w, ObjectTemplate t)
    {
        w.WriteStartObject();
        w.WriteString("name", t.Name);
        // Active, tag and layer are left out when they equal what ReadTemplate assumes for a
        // missing key; changing a default there changes what stored templates mean.
        if (!t.Active) w.WriteBoolean("active", false);
        if (t.Tag.Length > 0) w.WriteString("tag", t.Tag);
        if (t.Layer != 0) w.WriteNumber("layer", t.Layer);
        w.WriteStartArray("position"); w.WriteNumberValue(t.Position.X); w.WriteNumberValue(t.Position.Y); w.WriteNumberValue(t.Position.Z); w.WriteEndArray();
        w.WriteStartArray("scale"); w.WriteNumberValue(t.Scale.X); w.WriteNumberValue(t.Scale.Y); w.WriteNumberValue(t.Scale.Z); w.WriteEndArray();
        w.WriteStartObject("values");
        foreach (var (k, v) in t.Values) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteStartArray("children");
        foreach (var c in t.Children) WriteTemplate(w, c);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    internal static byte[] WriteManifest(AssetBundleManifest m)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("bundles");
            // Entries come in the manifest's own order, which keeps the output stable.
            foreach (var (name, deps) in m.Entries)
            {
                w.WriteStartArray(name);
                foreach (var d in deps) w.WriteStringValue(d);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}

/// <summary>Builds a bundle archive. The same assets in the same order give the same bytes.</summary>
public sealed class BundleWriter
{
    /// <summary>
    /// A new zip entry otherwise takes the current time, and the bytes would differ from run to
    /// run.
    /// </summary>
    private static readonly DateTimeOffset Stamp = new(2001, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly List<(string Entry, byte[] Data)> _entries = new();
    /// <summary>
    /// Ignores case because LoadAsset does: of "text/A" and "text/a" one could not be reached. The
    /// kind is part of the key, so "text/a" and "sprite/a" can stand together.
    /// </summary>
    private readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase);

    public int Count => _entries.Count;

    public BundleWriter Add(AssetKind kind, string name, byte[] data)
    {
        // Read would refuse an empty name and skip one ending in a slash as a folder. The ".."
        // test looks at whole segments, so "a/../b" is refused and "a..b" is allowed.
        if (name.Length == 0 || name.Contains('\\') || name.StartsWith('/') || name.EndsWith('/') || name.Split('/').Contains(".."))
            throw new ArgumentException($"bad asset name: {name}", nameof(name));
        var entry = BundleArchive.KindFolder(kind) + "/" + name;
        if (!_names.Add(entry)) throw new ArgumentException($"asset {entry} added twice", nameof(name));
        // Holds the caller's array without copying it, so changes made before ToBytes end up in
        // the archive.
        _entries.Add((entry, data));
        return this;
    }

    public BundleWriter AddText(string name, string text) => Add(AssetKind.Text, name, Encoding.UTF8.GetBytes(text));
    public BundleWriter AddText(string name, byte[] bytes) => Add(AssetKind.Text, name, bytes);
    public BundleWriter AddBytes(string name, byte[] bytes) => Add(AssetKind.Bytes, name, bytes);
    public BundleWriter AddAudio(string name, AudioClip clip) => Add(AssetKind.Audio, name, WavCodec.Encode(clip));
    public BundleWriter AddSprite(string name, Sprite sprite) => Add(AssetKind.Sprite, name, BundleArchive.WriteSprite(sprite));
    public BundleWriter AddTemplate(string name, ObjectTemplate template) => Add(AssetKind.Template, name, BundleArchive.WriteTemplate(template));
    /// <summary>
    /// The name is the whole content; Decode ignores a scene's bytes.
    /// </summary>
    public BundleWriter AddScene(string name) => Add(AssetKind.Scene, name, Array.Empty<byte>());
    /// <summary>
    /// The name is fixed, so a second manifest in one writer throws as a duplicate.
    /// </summary>
    public BundleWriter AddManifest(AssetBundleManifest manifest) => Add(AssetKind.Manifest, AssetBundleManifest.AssetName, BundleArchive.WriteManifest(manifest));

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        // Disposing the archive writes the zip's central directory, without which the bytes could
        // not be opened, so this block must close before ToArray.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (entry, data) in _entries)
            {
                var e = zip.CreateEntry(entry, CompressionLevel.Optimal);
                // Must be set before Open, as a zip being created does not allow the time to
                // change once the entry is opened.
                e.LastWriteTime = Stamp;
                // Closed at the end of each pass, because create mode allows one open entry at a
                // time.
                using var s = e.Open();
                s.Write(data);
            }
        }
        return ms.ToArray();
    }
}
