using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// A login's saves as the main thread pays for them: the account name and the login type in the settings store, the
/// password in the credential store, each written through a temporary file flushed to the disk. Written within the
/// calls (`InCall`) or handed to the Host's writer thread (`Background`), whose writes go on behind the calls.
/// </summary>
public class StoreSaveBench
{
    private string _root = "";
    private BackgroundFileWrites _writes = null!;
    private (FileSettingsStore Settings, EncryptedCredentialStore Secrets) _inCall, _background;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "store-save-bench", Guid.NewGuid().ToString("N"));
        _writes = new BackgroundFileWrites();
        _inCall = Stores("in-call", null);
        _background = Stores("background", _writes);
    }

    private (FileSettingsStore, EncryptedCredentialStore) Stores(string folder, BackgroundFileWrites? writes)
    {
        var dir = Path.Combine(_root, folder);
        Directory.CreateDirectory(dir);
        return (new FileSettingsStore(Path.Combine(dir, "settings.json"), writes),
                new EncryptedCredentialStore(Path.Combine(dir, "credentials.bin"), Path.Combine(dir, "keys", "credentials.key"), writes));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _writes.Dispose();
        Directory.Delete(_root, true);
    }

    [Benchmark(Baseline = true)]
    public void InCall() => Login(_inCall);

    [Benchmark]
    public void Background() => Login(_background);

    private void Login((FileSettingsStore Settings, EncryptedCredentialStore Secrets) s)
    {
        s.Settings.SetString("un", "newhero1");
        s.Secrets.Set("pwd", "start123");
        s.Settings.Save();
        s.Settings.SetInt("loginType", _n++ & 1);
        s.Settings.Save();
    }
}
