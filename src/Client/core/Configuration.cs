/*
 * Parses sectioned key=value text and serves the values of two such files. Configuration does the
 * parsing and the lookups; ConfigManager and StringManager each hold one, replace it with a fresh
 * object on every load, and pass lookups to it. ConfigManager reads a built-in resource at once,
 * while StringManager can load an asset through a callback and signals the end through a shared
 * AsyncWait. Lookups never return null: they answer with a marker text when something is missing,
 * so callers that must tell the difference ask HasKey, HasConfig or HasString first.
 */
using System.Text;

namespace KelFramework;

/// <summary>Reads the shared format of config.txt and string.txt: [section] headers, key=value lines, "--" comments, no spaces.</summary>
public class Configuration
{
    public sealed class ConfigSection
    {
        public readonly Dictionary<string, string> m_section = new(StringComparer.Ordinal);
    }

    private readonly Dictionary<string, ConfigSection> m_config = new(StringComparer.Ordinal);
    private StringReader? m_streamReader;
    /// <summary>
    /// The section that key lines are added to. It is null until a first header has been read,
    /// which is how Read notices a key that belongs to no section.
    /// </summary>
    private ConfigSection? m_tempSection;

    /// <summary>
    /// Returns false only for null or empty input; malformed text throws InvalidDataException, and
    /// the sections read up to that point stay. Sections also accumulate over calls and a repeated
    /// name throws, so use a new Configuration to load a file again.
    /// </summary>
    public bool LoadConfig(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return false;
        var text = new UTF8Encoding(false).GetString(bytes);
        // GetString keeps a byte order mark. Left in place, it would stop the first line from
        // starting with "[", so the header would be skipped and the first key would throw.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        m_streamReader = new StringReader(text);
        try { return Read(); }
        finally { m_streamReader.Dispose(); m_streamReader = null; }
    }

    public bool LoadConfig(string fileName)
    {
        byte[] bytes;
        // Only failures to read the file become false; a malformed file still throws from the call
        // below.
        try { bytes = File.ReadAllBytes(fileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Info(e.Message + " confg name:" + fileName);
            return false;
        }
        return LoadConfig(bytes);
    }

    private bool Read()
    {
        string? raw;
        var number = 0;
        while ((raw = m_streamReader!.ReadLine()) != null)
        {
            number++;
            var line = raw;
            // The marker counts anywhere in the line, so a value cannot contain it: a=b--c is read
            // as b.
            var comment = line.IndexOf("--", StringComparison.Ordinal);
            if (comment >= 0) line = line[..comment];
            // Spaces and tabs are removed inside the line too, so "name = a b" gives the key name
            // and the value ab.
            line = line.Trim(' ', '\r', '\n').Replace(" ", "", StringComparison.Ordinal).Replace("\t", "", StringComparison.Ordinal);
            if (line.StartsWith('[') && line.Contains(']'))
            {
                var name = line.Trim('[', ']');
                if (m_config.ContainsKey(name)) throw new InvalidDataException("repeated config section: " + name);
                m_tempSection = new ConfigSection();
                m_config.Add(name, m_tempSection);
                continue;
            }
            var eq = line.IndexOf('=');
            if (eq < 0)
            {
                // The line may hold a key's value (appKey): only its number is logged.
                if (line.Length > 0) Log.Warn($"config line {number} without '=' skipped");
                continue;
            }
            // Only the number: the line may hold a key's value (appKey).
            if (m_tempSection == null) throw new InvalidDataException($"config key before any section at line {number}");
            // Split at the first "=" only: a value may itself hold "=" (an address with a query).
            var key = line[..eq];
            var value = line[(eq + 1)..];
            // The first occurrence of a key within a section wins; later ones are ignored without
            // a message.
            m_tempSection.m_section.TryAdd(key, value);
        }
        return true;
    }

    /// <summary>
    /// A missing section or key is logged as an error and answered with "config none", which looks
    /// like any other value. Check HasKey first where absence is normal.
    /// </summary>
    public string GetVal(string section, string key)
    {
        if (!m_config.TryGetValue(section, out var sec))
        {
            Log.Error("not found config section,section = " + section);
            return "config none";
        }
        m_tempSection = sec;
        if (!sec.m_section.TryGetValue(key, out var val))
        {
            Log.Error("not found config key,key = " + key);
            return "config none";
        }
        return val;
    }

    public bool HasKey(string section, string key) => m_config.TryGetValue(section, out var s) && s.m_section.ContainsKey(key);
}

/// <summary>Owns config.txt, built into the application.</summary>
public sealed class ConfigManager : ManagerBase
{
    public const string configName = "config.txt";
    public const string defaultSection = "config";

    private Configuration? _config;

    /// <summary>What the configuration's errors name: config.txt, or the file it was read from instead.</summary>
    public static string Source => World.Require().Platform.Resources.Origin(Path.GetFileNameWithoutExtension(configName)) ?? configName;

    /// <summary>Why the last load read nothing or stopped part way; none when it read the whole file.</summary>
    public string? LoadError { get; private set; }

    /// <summary>
    /// The new object is put in place before reading, so after a failure part way the lookups
    /// answer from what was read until then, and LoadError tells why it stopped.
    /// </summary>
    public void Load()
    {
        var config = new Configuration();
        _config = config;
        LoadError = null;
        try
        {
            // The exception thrown for a missing resource is an IOException, so the last catch
            // below turns it into LoadError and it does not leave Load.
            var bytes = World.Platform.Resources.Load(Path.GetFileNameWithoutExtension(configName))
                        ?? throw new FileNotFoundException("built-in resource not found: " + configName);
            if (config.LoadConfig(bytes)) Log.Info("load config success!");
            else
            {
                LoadError = "it is empty";
                Log.Error("load config failed: " + Source + " is empty");
            }
        }
        catch (InvalidDataException e)
        {
            LoadError = e.Message;
            Log.Error("load config failed: " + Source + ": " + e.Message);
        }
        catch (IOException e)
        {
            LoadError = e.Message;
            Log.Error("load config failed: " + e.Message);
        }
    }

    public string GetConfig(string key) => GetConfig(defaultSection, key);

    /// <summary>
    /// "string none" means that Load has not run yet; "config none" from GetVal means that the
    /// section or key is absent.
    /// </summary>
    public string GetConfig(string section, string key) => _config == null ? "string none" : _config.GetVal(section, key);

    public bool HasConfig(string key) => _config != null && _config.HasKey(defaultSection, key);
}

/// <summary>Owns string.txt from the configuration bundle.</summary>
public sealed class StringManager : ManagerBase
{
    public const string configName = "string.txt";
    public const string defaultSection = "string";

    private Configuration? _config;
    private AsyncWait? _wait;

    /// <summary>
    /// The load starts once; later calls get the same wait, finished or not. The wait also finishes
    /// after a failure, so its end does not prove that the strings are there.
    /// </summary>
    public AsyncWait LoadAsync()
    {
        if (_wait != null) return _wait;
        _wait = new AsyncWait();
        try
        {
            Mgrs.AssetMgr.LoadAsset(EAssetGroup.configs, "string", OnLoaded);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Error("load string failed: " + e.Message);
            _wait.FinishWait();
        }
        return _wait;
    }

    private void OnLoaded(AssetLoader loader)
    {
        try
        {
            var config = new Configuration();
            // Set before the asset is checked, so after a failed load lookups give "config none"
            // and no longer "string none".
            _config = config;
            if (loader.Object is not TextAsset text) throw new InvalidDataException("string asset missing");
            config.LoadConfig(text.Bytes);
            Log.Info("load string success!");
        }
        catch (InvalidDataException e)
        {
            Log.Error("load string failed: " + e.Message);
        }
        finally
        {
            // Runs on success and failure alike: the asset is released and the waiting callers go
            // on. LoadAsync creates _wait before it requests the asset, so it exists even if the
            // callback comes at once.
            loader.UnLoadAsset(true);
            _wait!.FinishWait();
        }
    }

    /// <summary>Reads string.txt from bytes already at hand.</summary>
    public void LoadBytes(byte[] bytes)
    {
        // Replaces whatever was loaded before and leaves _wait untouched, so a later first
        // LoadAsync still loads the bundle's version over this one.
        var config = new Configuration();
        _config = config;
        try { config.LoadConfig(bytes); }
        catch (InvalidDataException e) { Log.Error("load string failed: " + e.Message); }
    }

    public bool HasString(string key) => _config != null && _config.HasKey(defaultSection, key);

    public string GetString(string section, string key) => _config == null ? "string none" : _config.GetVal(section, key);

    public string GetString(string key) => GetString(defaultSection, key);
}
