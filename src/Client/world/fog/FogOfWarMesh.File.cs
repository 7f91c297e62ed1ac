using System.Runtime.InteropServices;

/// <summary>
/// The fog file: exactly TexSize × TexSize bytes, no header, column-major: the byte at x × TexSize + y is texel
/// (x, y), so the first TexSize bytes are column 0 from the bottom row up.
/// </summary>
public sealed partial class FogOfWarMesh
{
    /// <summary>
    /// Writes the grid into folder/name through a temporary file and one rename, so a torn write keeps the old file.
    /// A name that would leave the folder is refused with an <see cref="ArgumentException"/>. False, with a warning, when
    /// there is no fog to write: it was never created.
    /// </summary>
    public bool SaveFog(string folder, string name)
    {
        CallTrace.Op("FogOfWarMesh.SaveFog", folder, name);
        if (_fogdata == null)
        {
            Log.Warn("fog not saved, it was never created: " + name);
            return false;
        }
        var path = SafePath.Resolve(folder, name) ?? throw new ArgumentException("fog file name is not a plain name under " + folder + ": " + name);
        Directory.CreateDirectory(folder);
        // byte[x, y] sits at x × TexSize + y in memory: the file's own order.
        AtomicFile.Write(path, GridBytes(_fogdata));
        return true;
    }

    /// <summary>
    /// Fills the grid from the file; false (the caller shows full fog) for no path, a missing file (silent: a first
    /// visit), or a short or unreadable one (a warning). Reads no more than the grid needs.
    /// </summary>
    internal static bool ReadFogFile(string? path, byte[,] grid)
    {
        if (string.IsNullOrEmpty(path)) return false;
        AtomicFile.Sweep(path);
        var into = GridBytes(grid);
        // A first visit has no file: known without the exception of a failed open.
        if (!Path.Exists(path)) return false;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var got = fs.ReadAtLeast(into, into.Length, throwOnEndOfStream: false);
            if (got == into.Length) return true;
            Log.Warn($"fog file too short ({got} of {into.Length} bytes), full fog: {path}");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warn($"fog file unreadable, full fog: {path}: {e.Message}");
        }
        return false;
    }

    private static Span<byte> GridBytes(byte[,] grid)
        => MemoryMarshal.CreateSpan(ref MemoryMarshal.GetArrayDataReference(grid), grid.Length);
}
