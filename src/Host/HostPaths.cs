namespace Host;

internal static class HostPaths
{
    /// <summary>The user's data folder: CLIENT_DATA_DIR when set, else the platform's per-user application data.</summary>
    public static string DataRoot()
    {
        var chosen = Environment.GetEnvironmentVariable("CLIENT_DATA_DIR");
        if (string.IsNullOrWhiteSpace(chosen))
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrEmpty(local)) local = Path.GetTempPath();
            chosen = Path.Combine(local, "martial-client");
        }
        var root = Path.GetFullPath(chosen);
        Directory.CreateDirectory(root);
        return root;
    }
}
