namespace KelFramework;

/// <summary>Voice clip files: one payload per voice id, "{uid}.voice" in the data folder's "Voices" folder.</summary>
public static class VoiceFile
{
    public const string Extension = ".voice";
    public const int MaxFileBytes = 1024 * 1024;

    public static string Folder => Path.Combine(World.Require().Platform.PersistentRoot, "Voices");

    /// <summary>A fresh voice id.</summary>
    public static string NewUid() => Guid.NewGuid().ToString("N");

    /// <summary>The file of the voice id, or none (logged) when the id is not 32 hexadecimal digits.</summary>
    public static string? PathOf(string? uid)
    {
        if (SafePath.IsVoiceUid(uid)) return Path.Combine(Folder, uid + Extension);
        Log.Error("bad voice id: " + (uid == null ? "none" : uid.Length > 64 ? uid[..64] + "…" : uid));
        return null;
    }

    public static bool Exists(string? uid) => SafePath.IsVoiceUid(uid) && File.Exists(Path.Combine(Folder, uid + Extension));

    /// <summary>Writes the payload whole; false when the id is bad or the file cannot be written.</summary>
    public static bool Save(string? uid, byte[] payload)
    {
        var path = PathOf(uid);
        if (path == null) return false;
        try
        {
            AtomicFile.Write(path, payload);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("voice file not written: " + e.Message);
            return false;
        }
    }

    /// <summary>The payload of the voice id, or none when the id is bad or there is no readable file.</summary>
    public static byte[]? Load(string? uid)
    {
        var path = PathOf(uid);
        if (path == null || !File.Exists(path)) return null;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                Log.Error("voice file too large: " + uid);
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("voice file not read: " + e.Message);
            return null;
        }
    }
}
