using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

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
}

/// <summary>Protected storage for secrets: never the plain store, never the log.</summary>
public interface ICredentialStore
{
    /// <summary>The secret under the key, or the empty text.</summary>
    string Get(string key);
    void Set(string key, string value);
    void Delete(string key);
    void DeleteAll();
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
    public void SetInt(string key, int value) => Values[key] = value;
    public void SetFloat(string key, float value) => Values[key] = value;
    public void SetString(string key, string value) => Values[key] = value;
    public void Delete(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();

    public virtual void Save()
    {
        Saves++;
        _saved = new Dictionary<string, object>(Values, StringComparer.Ordinal);
    }
}

/// <summary>Settings in a JSON file in the user's data folder, written to a temporary file and then renamed.</summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    private readonly string _path;

    public FileSettingsStore(string path)
    {
        _path = path;
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) continue;
                var type = p.Value.TryGetProperty("t", out var t) ? t.GetString() : null;
                if (!p.Value.TryGetProperty("v", out var v)) continue;
                switch (type)
                {
                    case "i" when v.TryGetInt32(out var i): Values[p.Name] = i; break;
                    case "f" when v.TryGetSingle(out var f): Values[p.Name] = f; break;
                    case "s" when v.ValueKind == JsonValueKind.String: Values[p.Name] = v.GetString()!; break;
                }
            }
        }
        catch (JsonException e)
        {
            Log.Warn($"settings file unreadable, starting empty: {e.Message}");
        }
    }

    public override void Save()
    {
        base.Save();
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in Values)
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
        AtomicFile.Write(_path, ms.ToArray());
    }
}

public static class AtomicFile
{
    /// <summary>Writes the whole file through a temporary file and a rename, so a crash leaves the old one.</summary>
    /// <param name="ownerOnly">Creates the file readable and writable by its owner only (where the platform has modes).</param>
    public static void Write(string path, ReadOnlySpan<byte> data, bool ownerOnly = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        if (File.Exists(tmp)) File.Delete(tmp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(tmp, options))
        {
            fs.Write(data);
            fs.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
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
/// Secrets encrypted at rest with AES-GCM. The key lives in its own file, apart from the data,
/// readable by the owner only.
/// </summary>
public sealed class EncryptedCredentialStore : ICredentialStore
{
    private readonly string _dataPath;
    private readonly byte[] _key;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public EncryptedCredentialStore(string dataPath, string keyPath)
    {
        _dataPath = dataPath;
        _key = LoadOrCreateKey(keyPath);
        Load();
    }

    private static byte[] LoadOrCreateKey(string keyPath)
    {
        if (File.Exists(keyPath))
        {
            var k = File.ReadAllBytes(keyPath);
            if (k.Length == 32) return k;
            Log.Warn("credential key damaged, secrets start empty");
        }
        var key = RandomNumberGenerator.GetBytes(32);
        // Created owner-only, so the key is never readable by others, not even for a moment.
        AtomicFile.Write(keyPath, key, ownerOnly: true);
        return key;
    }

    private void Load()
    {
        if (!File.Exists(_dataPath)) return;
        try
        {
            var blob = File.ReadAllBytes(_dataPath);
            if (blob.Length < 28) return;
            var nonce = blob.AsSpan(0, 12);
            var tag = blob.AsSpan(12, 16);
            var cipher = blob.AsSpan(28);
            var plain = new byte[cipher.Length];
            using var aes = new AesGcm(_key, 16);
            aes.Decrypt(nonce, cipher, tag, plain);
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(plain);
            if (map != null) foreach (var (k, v) in map) _values[k] = v;
        }
        catch (Exception e) when (e is CryptographicException or JsonException)
        {
            Log.Warn("credential store unreadable, secrets start empty");
        }
    }

    private void Persist()
    {
        var plain = JsonSerializer.SerializeToUtf8Bytes(_values);
        var blob = new byte[28 + plain.Length];
        RandomNumberGenerator.Fill(blob.AsSpan(0, 12));
        using var aes = new AesGcm(_key, 16);
        aes.Encrypt(blob.AsSpan(0, 12), plain, blob.AsSpan(28), blob.AsSpan(12, 16));
        CryptographicOperations.ZeroMemory(plain);
        AtomicFile.Write(_dataPath, blob, ownerOnly: true);
    }

    public string Get(string key) => _values.TryGetValue(key, out var v) ? v : "";
    public void Set(string key, string value) { _values[key] = value; Persist(); }
    public void Delete(string key) { if (_values.Remove(key)) Persist(); }
    public void DeleteAll() { _values.Clear(); Persist(); }
}
