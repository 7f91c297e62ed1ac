using Engine;

namespace Host;

internal static class HostPaths
{
    /// <summary>
    /// The user's data folder: CLIENT_DATA_DIR when set, else the platform's per-user application data. Made when
    /// missing; a place that cannot hold it (a file, a folder that cannot be made or written) is a <see cref="StoreException"/>.
    /// </summary>
    public static string DataRoot()
    {
        var chosen = Environment.GetEnvironmentVariable("CLIENT_DATA_DIR");
        if (string.IsNullOrWhiteSpace(chosen))
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrEmpty(local)) local = Path.GetTempPath();
            chosen = Path.Combine(local, "martial-client");
        }
        string root;
        try { root = Path.GetFullPath(chosen); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new StoreException("data folder " + chosen + " is not a usable path");
        }
        if (File.Exists(root)) throw new StoreException($"data folder {root} is a file, not a folder");
        try { Directory.CreateDirectory(root); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreException($"data folder {root} cannot be made: {e.Message}", e);
        }
        // Writing is tried at once: a read-only folder would otherwise fail at the first save, long after the start.
        var probe = Path.Combine(root, ".write-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreException($"data folder {root} cannot be written: {e.Message}", e);
        }
        return root;
    }
}
