using System.Runtime.InteropServices;

namespace Host;

/// <summary>
/// The standard outputs as the process was given them. One it was started without (<c>&gt;&amp;-</c>) is never
/// written: the runtime may have taken its number for a pipe of its own, or a file opened later would. A write past
/// the file size limit (<c>ulimit -f</c>) fails as on a full disk, where the signal for it would end the process.
/// </summary>
internal static class HostOutputs
{
    private const int GetDescriptorFlags = 1, CloseOnExec = 1, FileSizeExceeded = 25;

    private static PosixSignalRegistration? s_fileSize;

    /// <summary>First in the program, before any line is written.</summary>
    public static void Take()
    {
        if (OperatingSystem.IsWindows()) return;
        if (!Given(1)) Console.SetOut(TextWriter.Null);
        if (!Given(2)) Console.SetError(TextWriter.Null);
        s_fileSize = PosixSignalRegistration.Create((PosixSignal)FileSizeExceeded, c => c.Cancel = true);
    }

    // What came through exec is open and not close-on-exec; whatever the runtime opened since is close-on-exec.
    private static bool Given(int fd)
    {
        var flags = Fcntl(fd, GetDescriptorFlags);
        if (flags == -1)
        {
            // Taken by the null device, so that no file opened later gets the number and what is written to it.
            using var none = File.OpenHandle("/dev/null", FileMode.Open, FileAccess.Write);
            Dup2((int)none.DangerousGetHandle(), fd);
            return false;
        }
        return (flags & CloseOnExec) == 0;
    }

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int Fcntl(int fd, int command);

    [DllImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static extern int Dup2(int from, int to);
}
