/*
 * Covers SaveHelper, which sends secret keys to a credential store and other values to a settings
 * store. The first class uses the TestWorld's stores and inspects them directly. The second puts
 * file-backed stores in a temporary directory, quits the world and opens another on the same
 * paths, so what it reads back has come from disk. SaveHelper is static and works on the current
 * world, so the tests open one before calling it.
 */
using System.Text;
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Core;

[Collection(Collections.World)]
public class SaveHelperTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// These are the keys that must be routed to the credential store. The test looks for the value
    /// in the settings and in the log as well, since a leak there would defeat the routing.
    /// </summary>
    [Theory]
    [InlineData("pwd")]
    [InlineData("phonePassword")]
    [InlineData("wx_access_token")]
    [InlineData("wx_refresh_token")]
    [InlineData("wx_open_id")]
    [InlineData("___google_pay_content")]
    [InlineData("___ios_pay_content")]
    public void Secrets_go_to_the_credential_store_only(string key)
    {
        SaveHelper.SetString(key, "s3cret");
        Assert.Equal("s3cret", SaveHelper.GetString(key, "none"));
        Assert.Equal("s3cret", _t.Secrets.Get(key));
        Assert.False(_t.Settings.Has(key));
        Assert.DoesNotContain(_t.Settings.Saved.Values, v => v is string s && s.Contains("s3cret", StringComparison.Ordinal));
        Assert.DoesNotContain(_t.Log.Lines, l => l.Text.Contains("s3cret", StringComparison.Ordinal));
        SaveHelper.DeleteKey(key);
        // Getting the default back shows that DeleteKey also reaches the credential store.
        Assert.Equal("none", SaveHelper.GetString(key, "none"));
    }

    [Fact]
    public void Plain_values_are_saved_at_once_and_read_back_with_defaults()
    {
        Assert.Equal(7, SaveHelper.GetInt("vol", 7));
        Assert.Equal("dflt", SaveHelper.GetString("phoneNumber", "dflt"));
        SaveHelper.SetInt("vol", 3);
        SaveHelper.SetFloat("speed", 1.5f);
        SaveHelper.SetString("phoneNumber", "13800000001");
        // Three setters give three saves: each write is stored at once, without a separate call.
        Assert.Equal(3, _t.Settings.Saves);
        Assert.Equal(3, _t.Settings.Saved["vol"]);
        Assert.Equal((3, 1.5f, "13800000001"), (SaveHelper.GetInt("vol", 0), SaveHelper.GetFloat("speed", 0), SaveHelper.GetString("phoneNumber", "")));
    }

    [Fact]
    public void User_info_keeps_the_name_plain_and_the_password_secret()
    {
        // Before anything is stored both read as empty text, not null.
        Assert.Equal(("", ""), (SaveHelper.UserName, SaveHelper.Password));
        SaveHelper.SaveUserInfo("hero", "pw1");
        Assert.Equal(("hero", "pw1"), (SaveHelper.UserName, SaveHelper.Password));
        Assert.Equal("hero", _t.Settings.Saved["un"]);
        Assert.False(_t.Settings.Has("pwd"));
        SaveHelper.ClearUserInfo();
        Assert.Equal(("", ""), (SaveHelper.UserName, SaveHelper.Password));
        // ClearUserInfo writes the removal to storage straight away, whereas ClearAll below
        // changes only the values in memory.
        Assert.False(_t.Settings.Saved.ContainsKey("un"));

        SaveHelper.SaveUserInfo("hero", "pw1");
        SaveHelper.ClearAll();
        Assert.Equal(("", ""), (SaveHelper.UserName, SaveHelper.Password));
        Assert.True(_t.Settings.Saved.ContainsKey("un"));   // reaches storage at the next save
    }
}

/// <summary>The Host's stores on disk: values come back, and no secret is ever written in clear.</summary>
[Collection(Collections.World)]
public class StoresOnDiskTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test keeps runs from reading one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "client-tests-" + Guid.NewGuid().ToString("N"));
    private string SettingsPath => Path.Combine(_dir, "settings.json");
    private string SecretsPath => Path.Combine(_dir, "secrets.bin");
    private string KeyPath => Path.Combine(_dir, "keys", "secrets.key");

    public void Dispose()
    {
        // The world quits before the directory is deleted, so its stores are finished with the
        // files. Whichever world is current is closed, because tests open more than one. A failed
        // deletion is ignored and does not fail the test.
        World.Current?.Quit();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each call builds new store objects on the same three paths, which is how the tests imitate a
    /// restart.
    /// </summary>
    private World Open() => new(new WorldOptions
    {
        Platform = new Platform
        {
            Settings = new FileSettingsStore(SettingsPath),
            Secrets = new EncryptedCredentialStore(SecretsPath, KeyPath),
            PersistentRoot = _dir,
            Resources = new MemoryResources(),
            App = new RecordingAppHost(),
            Http = new HttpService(),
        },
    });

    [Fact]
    public void Values_round_trip_and_no_file_holds_a_secret_in_clear()
    {
        var w = Open();
        SaveHelper.SaveUserInfo("hero", "pw-Alpha-1");
        SaveHelper.SetString("phonePassword", "pw-Bravo-2");
        SaveHelper.SetString("wx_access_token", "tok-Charlie-3");
        SaveHelper.SetInt("vol", 3);
        SaveHelper.SetFloat("speed", 0.25f);
        w.Quit();

        // Searches all files, the key file included, for each secret as UTF-8 and as UTF-16, the
        // two forms in which .NET code would most likely write a string.
        foreach (var file in Directory.GetFiles(_dir, "*", SearchOption.AllDirectories))
        {
            var bytes = File.ReadAllBytes(file);
            foreach (var secret in new[] { "pw-Alpha-1", "pw-Bravo-2", "tok-Charlie-3" })
            {
                Assert.False(Contains(bytes, Encoding.UTF8.GetBytes(secret)), $"{secret} in clear in {file}");
                Assert.False(Contains(bytes, Encoding.Unicode.GetBytes(secret)), $"{secret} in clear in {file}");
            }
        }
        // A leftover temporary file would mean that a save had not been completed.
        Assert.False(File.Exists(SettingsPath + ".tmp"));
        // On Unix the key file must be readable and writable by its owner alone. The mode cannot
        // be queried on Windows, hence the guard.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));

        Open();
        Assert.Equal(("hero", "pw-Alpha-1"), (SaveHelper.UserName, SaveHelper.Password));
        Assert.Equal("pw-Bravo-2", SaveHelper.GetString("phonePassword", ""));
        Assert.Equal("tok-Charlie-3", SaveHelper.GetString("wx_access_token", ""));
        Assert.Equal((3, 0.25f), (SaveHelper.GetInt("vol", 0), SaveHelper.GetFloat("speed", 0)));
    }

    [Fact]
    public void Damaged_files_start_empty_and_never_crash()
    {
        var w = Open();
        SaveHelper.SaveUserInfo("hero", "pw");
        w.Quit();
        File.WriteAllText(SettingsPath, "{ not json");
        var blob = File.ReadAllBytes(SecretsPath);
        // XOR with 0xFF flips all eight bits, so the last byte is certain to differ from what was
        // written.
        blob[^1] ^= 0xFF;
        File.WriteAllBytes(SecretsPath, blob);

        var again = Open();
        // Both stores fall back to empty: the settings file is not valid JSON and the credential
        // file is damaged. Saving afterwards must work again.
        Assert.Equal(("", ""), (SaveHelper.UserName, SaveHelper.Password));
        SaveHelper.SaveUserInfo("hero2", "pw2");
        Assert.Equal("pw2", SaveHelper.Password);
    }

    // A role id of 1.3 million ideographs: six bytes each in the file, in a value or in a key.
    private static readonly string HugeRoleId = new('中', 1_300_000);

    /// <summary>
    /// At six bytes a character the id takes about 7.8 million bytes. The three cases place it in a
    /// value, an int key and a float key, so a size check that counted values alone would fail. The
    /// calls are delegates because they have to run after the test has opened its world.
    /// </summary>
    public static TheoryData<string, Action> OverTheLimit => new()
    {
        { "value", () => SaveHelper.SetString("lastroleid", HugeRoleId) },
        { "key", () => SaveHelper.SetInt("openauto" + HugeRoleId, 1) },
        { "float key", () => SaveHelper.SetFloat(HugeRoleId + "_hero_pos_1", 0.5f) },
    };

    [Theory]
    [MemberData(nameof(OverTheLimit))]
    public void A_setting_that_would_pass_the_file_limit_is_refused_and_every_setting_survives_the_next_start(string what, Action set)
    {
        var w = Open();
        SaveHelper.SetString("lastroleid", "20001");
        SaveHelper.SetInt("vol", 3);

        set();

        // The refusal is one logged error and no exception, and the earlier value of the same key
        // stays in place.
        Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("refused: the settings file would pass", StringComparison.Ordinal));
        Assert.Equal("20001", SaveHelper.GetString("lastroleid", ""));
        w.Quit();
        Assert.True(new FileInfo(SettingsPath).Length <= FileSettingsStore.MaxFileBytes, what);

        var next = Open();
        Assert.Equal(("20001", 3), (SaveHelper.GetString("lastroleid", ""), SaveHelper.GetInt("vol", 0)));
        // The restart must be quiet: a warning here would mean that the file left behind was not
        // fully accepted.
        Assert.DoesNotContain(next.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// IndexOf returns -1 when the sequence is absent, so a match at position 0 still counts.
    /// </summary>
    private static bool Contains(byte[] hay, byte[] needle) => hay.AsSpan().IndexOf(needle) >= 0;
}
