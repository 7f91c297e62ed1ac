using System.Runtime.InteropServices;
using Engine;

namespace Host;

internal static class HostPaths
{
    /// <summary>The client's own folder in the user's data folder.</summary>
    public const string FolderName = "martial-client";

    /// <summary>
    /// The data folder: CLIENT_DATA_DIR when set, else <see cref="FolderName"/> in the user's data folder. Made when
    /// missing, owner-only with the parents it makes; a place that cannot hold it (a file, a folder that cannot be
    /// made or written, no user's data folder to put it in) is a <see cref="StoreException"/>.
    /// </summary>
    public static string DataRoot(string? chosen = null)
    {
        chosen ??= Environment.GetEnvironmentVariable("CLIENT_DATA_DIR");
        if (string.IsNullOrWhiteSpace(chosen)) chosen = Path.Combine(UserDataHome(), FolderName);
        string root;
        try { root = Path.GetFullPath(chosen); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new StoreException("data folder " + chosen + " is not a usable path");
        }
        if (File.Exists(root)) throw new StoreException($"data folder {root} is a file, not a folder");
        try { MakeOwnerOnly(root); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreException($"data folder {root} cannot be made: {e.Message}", e);
        }
        try { Narrow(root); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreException($"data folder {root} cannot be made owner-only: {e.Message}", e);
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

    // Each folder it makes, the parents too (the base directories' rule), is its owner's alone; those there stay as they are.
    private static void MakeOwnerOnly(string root)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(root);
            return;
        }
        var missing = new Stack<string>();
        for (string? dir = root; dir != null && !Directory.Exists(dir); dir = Path.GetDirectoryName(dir)) missing.Push(dir);
        foreach (var dir in missing) Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private const UnixFileMode GroupAndOthers = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                                                | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    // A folder of the user's that others may enter (an earlier version made it 755) becomes the owner's alone. One
    // of another user's stays as it is, and so do the parents.
    private static void Narrow(string root)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(root);
        if ((mode & GroupAndOthers) == 0) return;
        switch (OwnedByUser(root))
        {
            case true:
                File.SetUnixFileMode(root, mode & ~GroupAndOthers);
                break;
            // Without the owner's id the change of mode tells: it is refused on another user's folder, to all but root.
            case null when Geteuid() != 0:
                try { File.SetUnixFileMode(root, mode & ~GroupAndOthers); }
                catch (UnauthorizedAccessException) { }
                break;
        }
    }

    // Null where the owner's id cannot be had.
    private static bool? OwnedByUser(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // statx's record is laid out alike on every Linux: the owner's id is the 32 bits at byte 20.
            var record = new byte[256];
            if (Statx(AtCurrentFolder, path, 0, StatxUid, record) != 0) return null;
            return BitConverter.ToUInt32(record, 20) == Geteuid();
        }
        catch (EntryPointNotFoundException) { return null; }
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxUid = 0x8;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint Geteuid();

    /// <summary>
    /// The per-user folder of applications' data: on Windows and macOS the platform's own, elsewhere $XDG_DATA_HOME,
    /// else $HOME/.local/share. A relative path in either variable counts as none.
    /// </summary>
    private static string UserDataHome()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return local.Length > 0 ? local : throw new StoreException("no data folder: the platform names no per-user application data folder; set CLIENT_DATA_DIR to name one");
        }
        if (Absolute("XDG_DATA_HOME") is { } data) return data;
        if (Absolute("HOME") is { } home) return Path.Combine(home, ".local", "share");
        throw new StoreException("no data folder: neither XDG_DATA_HOME nor HOME names an absolute path; set CLIENT_DATA_DIR to name one");
    }

    private static string? Absolute(string variable)
        => Environment.GetEnvironmentVariable(variable) is { Length: > 0 } path && Path.IsPathFullyQualified(path) ? path : null;

    /// <summary>
    /// The data folder of a --play run: CLIENT_DATA_DIR when set, else a fresh temporary folder (<paramref name="made"/>),
    /// so the scripted player never meets a player's own remembered login. A temporary folder (TMPDIR, else /tmp)
    /// that is not there is a <see cref="StoreException"/>: it is not made.
    /// </summary>
    public static string PlayRoot(out string? made)
    {
        made = null;
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("CLIENT_DATA_DIR"))) return DataRoot();
        var named = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TMPDIR")) ? "" : " (TMPDIR)";
        var temp = TempFolder(named);
        var fresh = Path.Combine(temp, PlayPrefix + Guid.NewGuid().ToString("N"));
        try { return made = DataRoot(fresh); }
        catch (StoreException e)
        {
            if (Directory.Exists(fresh)) Remove(fresh);
            throw new StoreException($"temporary folder {temp}{named} cannot be used: {e.InnerException?.Message ?? e.Message}", e);
        }
    }

    private static string TempFolder(string named)
    {
        var given = Path.GetTempPath();
        string temp;
        try { temp = Path.TrimEndingDirectorySeparator(Path.GetFullPath(given)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new StoreException($"temporary folder {given}{named} is not a usable path");
        }
        if (Directory.Exists(temp)) return temp;
        throw new StoreException(File.Exists(temp) ? $"temporary folder {temp}{named} is a file, not a folder" : $"temporary folder {temp}{named} does not exist");
    }

    /// <summary>The name of a --play run's temporary data folder, before its unique part.</summary>
    public const string PlayPrefix = "martial-client-play-";

    /// <summary>A play folder without a lock file is left alone this long: its Host may be about to take it.</summary>
    public static readonly TimeSpan UnlockedGrace = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Removes the play folders in <paramref name="temp"/> that a run killed hard left behind: those whose lock no
    /// Host holds, and those without a lock file made longer than <see cref="UnlockedGrace"/> ago. A folder another
    /// Host holds stays. Returns how many were removed; what cannot be removed is said, not thrown.
    /// </summary>
    public static int SweepPlayFolders(string temp, string? keep = null)
    {
        string[] folders;
        try { folders = Directory.GetDirectories(temp, PlayPrefix + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        var removed = 0;
        foreach (var folder in folders)
        {
            if (keep != null && Path.GetFullPath(folder) == Path.GetFullPath(keep)) continue;
            var lockFile = Path.Combine(folder, LockFile);
            FileStream? held = null;
            try
            {
                if (File.Exists(lockFile)) held = new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                else if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(folder) < UnlockedGrace) continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;   // held by a running Host, or gone meanwhile
            }
            // Removed with its lock held, so that no Host takes the folder meanwhile.
            using (held)
                if (Remove(folder)) removed++;
        }
        return removed;
    }

    /// <summary>Removes a folder this run made; what cannot be removed is said, not thrown.</summary>
    public static bool Remove(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLines.Error("client host: the play folder " + folder + " could not be removed: " + e.Message);
            return false;
        }
    }

    /// <summary>The file whose lock marks a data folder as in use.</summary>
    public const string LockFile = "host.lock";

    /// <summary>
    /// Takes the data folder for this run: the lock file opened for this process alone, released when it is closed
    /// or the process ends. A folder that another Host holds, or whose lock cannot be taken, is a <see cref="StoreException"/>.
    /// </summary>
    public static FileStream Hold(string root)
    {
        var path = Path.Combine(root, LockFile);
        if (Directory.Exists(path)) throw new StoreException($"data folder lock {path} is a folder, not a file");
        try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException e) when (e.HResult is Ewouldblock or EwouldblockBsd or SharingViolation or LockViolation)
        {
            throw new StoreException($"data folder {root} is in use by another copy of the Host", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreException($"data folder lock {path} cannot be taken: {e.Message}", e);
        }
    }

    // What a lock held elsewhere reads as: the POSIX error of a refused lock, the Windows sharing and lock violations.
    private const int Ewouldblock = 11, EwouldblockBsd = 35, SharingViolation = unchecked((int)0x80070020), LockViolation = unchecked((int)0x80070021);
}
