using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>The persistent key-value settings store: typed values, written whole on save.</summary>
public interface ISettingsStore
{
    bool Has(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void Delete(string key);
    void DeleteAll();
    void Save();

    /// <summary>
    /// Waits until what was saved has reached storage, and tells whether it did: false when the latest save did not
    /// reach it. A store that writes within its saves has nothing to wait for.
    /// </summary>
    bool Flush() => true;
}

/// <summary>Protected storage for secrets: never the plain store, never the log.</summary>
public interface ICredentialStore
{
    /// <summary>The secret under the key, or the empty text.</summary>
    string Get(string key);
    void Set(string key, string value);
    void Delete(string key);
    void DeleteAll();

    /// <summary>
    /// Waits until what was set has reached storage, and tells whether it did: false when the latest change did not
    /// reach it. A store that writes within its changes has nothing to wait for.
    /// </summary>
    bool Flush() => true;
}

/// <summary>Settings held in memory; keeps what the last save saw so tests can read it.</summary>
public class MemorySettingsStore : ISettingsStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    private Dictionary<string, object> _saved = new(StringComparer.Ordinal);

    public int Saves { get; private set; }
    public IReadOnlyDictionary<string, object> Saved => _saved;

    public bool Has(string key) => Values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value)
    {
        if (Accepts(key, value)) Values[key] = value;
    }

    /// <summary>Refuses a value that is not finite (no file could hold it); the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warn($"setting {key} refused: {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a finite number");
            return;
        }
        if (Accepts(key, value)) Values[key] = value;
    }

    public void SetString(string key, string value)
    {
        if (Accepts(key, value)) Values[key] = value;
    }

    /// <summary>Whether the store can keep <paramref name="value"/> under <paramref name="key"/>; a refused one leaves the old value.</summary>
    protected virtual bool Accepts(string key, object value) => true;
    public void Delete(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();

    public virtual bool Flush() => true;

    public virtual void Save()
    {
        Saves++;
        _saved = new Dictionary<string, object>(Values, StringComparer.Ordinal);
    }
}

/// <summary>
/// Settings in a JSON file in the user's data folder, written to a temporary file and then renamed. A damaged file
/// is kept aside and the store starts empty; a save that fails is logged and the values stay in memory.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    private readonly string _path;
    // Set when a damaged file could not be moved aside: saving would overwrite it.
    private readonly string? _blocked;
    private readonly StoreFileSaves _file;

    /// <param name="writes">Where saves are written, off the caller's thread; none writes each within its save.</param>
    public FileSettingsStore(string path, BackgroundFileWrites? writes = null)
    {
        _path = path;
        _file = new StoreFileSaves(path, "settings", ownerOnly: false, writes);
        StoreFiles.RequireFilePlace(path, "settings file");
        AtomicFile.Sweep(path);
        if (!File.Exists(path)) return;
        string? damage;
        try { damage = Read(StoreFiles.ReadBounded(path, MaxFileBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { damage = "unreadable: " + e.Message; }
        if (damage == null) return;
        Values.Clear();
        var aside = StoreFiles.KeepAside(path);
        if (aside != null) Log.Warn($"settings file {path} {damage}; starting empty, the file is kept as {aside}");
        else
        {
            _blocked = $"the damaged {path} could not be kept aside";
            Log.Warn($"settings file {path} {damage}; starting empty, and it could not be kept aside, so settings are not saved");
        }
    }

    /// <summary>Far above any real settings file; a larger one is damaged.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// A value that would take the file past <see cref="MaxFileBytes"/> is refused, so the file the next start
    /// reads is always within it and no setting is lost for one value.
    /// </summary>
    protected override bool Accepts(string key, object value)
    {
        // Every character takes a byte at least: a key and value that long cannot fit, whatever their encoding.
        long size = key.Length + (value is string s ? s.Length : 0) > MaxFileBytes ? long.MaxValue : EncodedSize(With(key, value));
        if (size <= MaxFileBytes) return true;
        var shown = key.Length <= 64 ? key : key[..64] + "…";
        Log.Error($"setting {PrintableText.Escape(shown)} refused: the settings file would pass {MaxFileBytes} bytes; the stored value is kept");
        return false;
    }

    private IEnumerable<KeyValuePair<string, object>> With(string key, object value)
    {
        foreach (var e in Values) yield return e.Key == key ? new(key, value) : e;
        if (!Values.ContainsKey(key)) yield return new(key, value);
    }

    // The reason the file is damaged, or none when every entry was read.
    private string? Read(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { return "is not JSON (" + e.Message + ")"; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "is not a JSON object";
            var index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!TryEntry(p.Value, out var value)) return $"has a bad entry at position {index}";
                Values[p.Name] = value;
                index++;
            }
        }
        return null;
    }

    private static bool TryEntry(JsonElement e, out object value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("v", out var v)) return false;
        switch (t.GetString())
        {
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i): value = i; return true;
            case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f): value = f; return true;
            case "s" when v.ValueKind == JsonValueKind.String: value = v.GetString()!; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Why the latest save did not reach the file; none while the file holds what was saved last. With background
    /// writes, what became of the latest save whose end is known (<see cref="BackgroundFileWrites.Flush"/> waits for it).
    /// </summary>
    public string? SaveFailure => _file.Failure;

    /// <summary>Waits for the saves asked for; a latest save that did not reach the file is tried again first.</summary>
    public override bool Flush() => _file.Flush(WriteFile);

    public override void Save()
    {
        base.Save();
        WriteFile();
    }

    private void WriteFile()
    {
        if (_blocked != null)
        {
            _file.Refuse("settings not saved: " + _blocked);
            return;
        }
        byte[] bytes;
        try { bytes = Encode(); }
        catch (IOException e)
        {
            _file.Refuse($"settings not saved to {_path}: {e.Message}");
            return;
        }
        _file.Write(bytes);
    }

    private byte[] Encode()
    {
        using var ms = new MemoryStream();
        Write(ms, Values);
        // Only values read from a file that the store writes back larger can pass the limit here: the old file stays.
        if (ms.Length > MaxFileBytes) throw new IOException($"{ms.Length} bytes would pass the {MaxFileBytes}-byte limit");
        return ms.ToArray();
    }

    private static long EncodedSize(IEnumerable<KeyValuePair<string, object>> values)
    {
        using var counter = new CountingStream();
        Write(counter, values);
        return counter.Length;
    }

    private static void Write(Stream stream, IEnumerable<KeyValuePair<string, object>> values)
    {
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values)
            {
                w.WriteStartObject(k);
                switch (v)
                {
                    case int i: w.WriteString("t", "i"); w.WriteNumber("v", i); break;
                    case float f: w.WriteString("t", "f"); w.WriteNumber("v", f); break;
                    case string s: w.WriteString("t", "s"); w.WriteString("v", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
    }

    /// <summary>Counts what is written to it and keeps nothing.</summary>
    private sealed class CountingStream : Stream
    {
        private long _length;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _length;
        public override long Position { get => _length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => _length += count;
        public override void Write(ReadOnlySpan<byte> buffer) => _length += buffer.Length;
    }
}

public static class AtomicFile
{
    /// <summary>
    /// Writes the whole file through a temporary file and a rename, so a crash leaves the old one. The temporary
    /// file is named for this write alone: two writers of one file never write into each other's.
    /// </summary>
    /// <param name="ownerOnly">Creates the file readable and writable by its owner only (where the platform has modes).</param>
    public static void Write(string path, ReadOnlySpan<byte> data, bool ownerOnly = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var (tmp, fs) = CreateTemporary(path, options);
        try
        {
            using (fs)
            {
                fs.Write(data);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // Leaves no half-written temporary file behind; the old file is untouched.
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>A temporary file younger than this may be another writer's, still at work: it is left.</summary>
    public static readonly TimeSpan SweepAge = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> left when the process was killed during
    /// one: only names of this class's own pattern beside it, none younger than <see cref="SweepAge"/>. Returns how
    /// many went; a file that cannot be removed is left for the next time.
    /// </summary>
    public static int Sweep(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        if (!Directory.Exists(dir)) return 0;
        var removed = 0;
        try
        {
            foreach (var tmp in Directory.EnumerateFiles(dir, name + ".*.tmp"))
            {
                if (!IsTemporaryOf(name, Path.GetFileName(tmp)) || DateTime.UtcNow - File.GetLastWriteTimeUtc(tmp) < SweepAge) continue;
                try
                {
                    File.Delete(tmp);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (removed > 0) Log.Info($"removed {removed} temporary file(s) of unfinished writes of {full}");
        return removed;
    }

    // The target's name, a dot, 16 lower-case hexadecimal digits, ".tmp".
    private static bool IsTemporaryOf(string name, string candidate)
    {
        if (candidate.Length != name.Length + 1 + TempDigits + 4 || !candidate.StartsWith(name + ".", StringComparison.Ordinal)
            || !candidate.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        foreach (var c in candidate.AsSpan(name.Length + 1, TempDigits))
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    private const int TempDigits = 16;

    /// <summary>A new file beside the target under a random name ("settings.json.1f0c….tmp"); a name taken is drawn again.</summary>
    private static (string Path, FileStream Stream) CreateTemporary(string path, FileStreamOptions options)
    {
        for (var attempt = 1; ; attempt++)
        {
            var tmp = path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(TempDigits / 2)) + ".tmp";
            try { return (tmp, new FileStream(tmp, options)); }
            catch (IOException) when (attempt < 3 && File.Exists(tmp)) { }
        }
    }
}

/// <summary>A store's place cannot hold it: a folder where its file belongs, or a file where its folder belongs.</summary>
public sealed class StoreException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>What the file stores share: refusing a folder in a file's place, bounded reads, keeping damaged files.</summary>
public static class StoreFiles
{
    public static void RequireFilePlace(string path, string what)
    {
        if (Directory.Exists(path)) throw new StoreException($"{what} {path} is a folder, not a file");
    }

    /// <summary>
    /// The whole file, refused as damaged (an <see cref="IOException"/>) when it is no file to read, or longer than
    /// the bound. Whatever is in the file's place, the open does not wait.
    /// </summary>
    public static byte[] ReadBounded(string path, long maxBytes)
    {
        using var fs = OpenForReading(path);
        // A pipe or a device in the file's place has no length to bound.
        if (!fs.CanSeek) throw new IOException("not a regular file");
        if (fs.Length > maxBytes) throw new IOException($"longer than {maxBytes} bytes");
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    // A plain open of a pipe (or of a link to one) waits until something writes to it: opened without waiting,
    // a pipe is told by its lack of a length before any read.
    private static FileStream OpenForReading(string path)
    {
        var flags = NonBlockingReadFlags();
        if (flags != 0 && OpenWithoutWaiting(path, flags) is { } handle) return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    // None where the C library's open cannot be found.
    private static SafeFileHandle? OpenWithoutWaiting(string path, int flags)
    {
        int fd;
        try
        {
            do fd = Open(path, flags);
            while (fd == -1 && Marshal.GetLastPInvokeError() == Eintr);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (fd != -1) return new SafeFileHandle(fd, ownsHandle: true);
        var errno = Marshal.GetLastPInvokeError();
        var why = Marshal.GetPInvokeErrorMessage(errno);
        throw errno switch
        {
            Eperm or Eacces => new UnauthorizedAccessException(why),
            Enoent or Enotdir => new FileNotFoundException(why, path),
            _ => new IOException(why),
        };
    }

    private const int Eperm = 1, Enoent = 2, Eintr = 4, Eacces = 13, Enotdir = 20;

    // Read-only, not waiting, never taking a terminal, closed on exec; none where the values are not known.
    private static int NonBlockingReadFlags()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsAndroid()) return 0x800 | 0x100 | 0x80000;
        if (OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() || OperatingSystem.IsTvOS()) return 0x4 | 0x20000 | 0x1000000;
        return 0;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>
    /// Renames a damaged file beside itself (".damaged", then ".damaged-2", ...), never over another file.
    /// The new path, or none when it could not be moved.
    /// </summary>
    public static string? KeepAside(string path)
    {
        for (var n = 1; n <= 100; n++)
        {
            var aside = n == 1 ? path + ".damaged" : path + ".damaged-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}

public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    public string Get(string key) => _values.TryGetValue(key, out var v) ? v : "";
    public void Set(string key, string value) => _values[key] = value;
    public void Delete(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public IReadOnlyCollection<string> Keys => _values.Keys;
}

/// <summary>
/// Secrets encrypted at rest with AES-GCM. The key lives in its own file, apart from the data, readable by the owner
/// only. A damaged key or data file is kept aside, never overwritten, and the store starts empty.
/// </summary>
public sealed class EncryptedCredentialStore : ICredentialStore
{
    private const int KeyBytes = 32;
    private const int HeadBytes = 28; // nonce 12, tag 16
    /// <summary>Far above any real set of secrets; a larger data file is damaged.</summary>
    public const int MaxDataBytes = 1024 * 1024;

    private readonly string _dataPath;
    private readonly byte[] _key;
    private readonly StoreFileSaves _file;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    // Set when a damaged file could not be moved aside: writing would overwrite it.
    private string? _blocked;

    /// <param name="writes">Where the data file is written, off the caller's thread; none writes it within each change.</param>
    public EncryptedCredentialStore(string dataPath, string keyPath, BackgroundFileWrites? writes = null)
    {
        _dataPath = dataPath;
        _file = new StoreFileSaves(dataPath, "secrets", ownerOnly: true, writes);
        StoreFiles.RequireFilePlace(dataPath, "credential file");
        StoreFiles.RequireFilePlace(keyPath, "credential key");
        AtomicFile.Sweep(dataPath);
        AtomicFile.Sweep(keyPath);
        _key = LoadKey(keyPath) ?? CreateKey(keyPath);
        Load();
    }

    private byte[]? LoadKey(string keyPath)
    {
        if (!File.Exists(keyPath)) return null;
        byte[] key;
        try { key = StoreFiles.ReadBounded(keyPath, KeyBytes); }
        catch (IOException) { key = Array.Empty<byte>(); }
        catch (UnauthorizedAccessException e) { throw new StoreException($"credential key {keyPath} cannot be read: {e.Message}", e); }
        if (key.Length == KeyBytes)
        {
            MakeOwnerOnly(keyPath);
            return key;
        }
        // The data was sealed with the lost key: both are kept for whoever can mend the key.
        var keyAside = StoreFiles.KeepAside(keyPath);
        var dataAside = File.Exists(_dataPath) ? StoreFiles.KeepAside(_dataPath) : "";
        if (keyAside == null || dataAside == null)
        {
            _blocked = $"the damaged credential key {keyPath} could not be kept aside";
            Log.Error($"credential key {keyPath} damaged and could not be kept aside; secrets start empty and are not saved");
            return RandomNumberGenerator.GetBytes(KeyBytes);
        }
        Log.Error($"credential key {keyPath} damaged; kept as {keyAside}{(dataAside.Length > 0 ? ", its data as " + dataAside : "")}; secrets start empty");
        return null;
    }

    private static byte[] CreateKey(string keyPath)
    {
        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        // Created owner-only, so the key is never readable by others, not even for a moment.
        try { AtomicFile.Write(keyPath, key, ownerOnly: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreException($"credential key cannot be created at {keyPath}: {e.Message}", e);
        }
        return key;
    }

    private static void MakeOwnerOnly(string keyPath)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            var mode = File.GetUnixFileMode(keyPath);
            if ((mode & ~(ownerOnly | UnixFileMode.UserExecute)) == 0) return;
            File.SetUnixFileMode(keyPath, ownerOnly);
            Log.Warn($"credential key {keyPath} was readable by others; made owner-only");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"credential key {keyPath} is readable by others and could not be made owner-only: {e.Message}");
        }
    }

    private void Load()
    {
        if (_blocked != null || !File.Exists(_dataPath)) return;
        byte[] blob;
        try { blob = StoreFiles.ReadBounded(_dataPath, MaxDataBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Damaged("unreadable: " + e.Message); return; }
        if (blob.Length < HeadBytes) { Damaged($"shorter than its {HeadBytes}-byte head"); return; }
        var plain = new byte[blob.Length - HeadBytes];
        try
        {
            using var aes = new AesGcm(_key, 16);
            aes.Decrypt(blob.AsSpan(0, 12), blob.AsSpan(HeadBytes), blob.AsSpan(12, 16), plain);
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(plain);
            if (map == null) { Damaged("holds no map of secrets"); return; }
            foreach (var (k, v) in map) _values[k] = v;
        }
        catch (CryptographicException) { Damaged("cannot be decrypted with its key"); }
        catch (JsonException) { Damaged("holds no map of secrets"); }
        finally { CryptographicOperations.ZeroMemory(plain); }
    }

    private void Damaged(string why)
    {
        _values.Clear();
        var aside = StoreFiles.KeepAside(_dataPath);
        if (aside != null)
        {
            Log.Error($"credential file {_dataPath} {why}; kept as {aside}, secrets start empty");
            return;
        }
        _blocked = $"the damaged credential file {_dataPath} could not be kept aside";
        Log.Error($"credential file {_dataPath} {why}, and could not be kept aside; secrets start empty and are not saved");
    }

    /// <summary>
    /// Why the latest write of the secrets did not reach the file; none while the file holds them. With background
    /// writes, what became of the latest change whose end is known (<see cref="BackgroundFileWrites.Flush"/> waits for it).
    /// </summary>
    public string? SaveFailure => _file.Failure;

    /// <summary>Waits for the writes asked for; a latest change that did not reach the file is written again first.</summary>
    public bool Flush() => _file.Flush(() => Persist());

    // False when the secrets would pass the file's bound: the next start could not read them.
    private bool Persist()
    {
        if (_blocked != null)
        {
            _file.Refuse("secrets not saved: " + _blocked);
            return true;
        }
        var plain = JsonSerializer.SerializeToUtf8Bytes(_values);
        if (HeadBytes + plain.Length > MaxDataBytes)
        {
            CryptographicOperations.ZeroMemory(plain);
            return false;
        }
        var blob = new byte[HeadBytes + plain.Length];
        RandomNumberGenerator.Fill(blob.AsSpan(0, 12));
        using (var aes = new AesGcm(_key, 16)) aes.Encrypt(blob.AsSpan(0, 12), plain, blob.AsSpan(HeadBytes), blob.AsSpan(12, 16));
        CryptographicOperations.ZeroMemory(plain);
        _file.Write(blob);
        return true;
    }

    public string Get(string key) => _values.TryGetValue(key, out var v) ? v : "";
    /// <summary>Keeps a secret; one that would take the file past its bound is refused with an error line, the old value kept.</summary>
    public void Set(string key, string value)
    {
        var had = _values.TryGetValue(key, out var old);
        _values[key] = value;
        if (Persist()) return;
        if (had) _values[key] = old!;
        else _values.Remove(key);
        Log.Error($"secret {PrintableText.Escape(key.Length <= 64 ? key : key[..64] + "…")} refused: the credential file would pass {MaxDataBytes} bytes; the stored value is kept");
    }
    public void Delete(string key) { if (_values.Remove(key)) _ = Persist(); }
    public void DeleteAll() { _values.Clear(); _ = Persist(); }
}
