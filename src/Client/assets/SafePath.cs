namespace KelFramework;

/// <summary>
/// Confines names that come from outside (resource lists, manifests, voice ids) before they touch a file:
/// only the expected form is accepted, and the path must resolve under its root.
/// </summary>
public static class SafePath
{
    /// <summary>A relative path of names: not empty, not rooted, no "..", "\", ":", "." or empty part.</summary>
    public static bool IsSafeRelative(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (path.Contains("..", StringComparison.Ordinal) || path.Contains('\\') || path.Contains(':')) return false;
        if (path.StartsWith('/') || Path.IsPathRooted(path)) return false;
        // "./x" names the same file as "x" and would slip past checks on reserved names.
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == ".") return false;
        foreach (var c in path)
            if (char.IsControl(c)) return false;
        return true;
    }

    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>, or none when it is unsafe or escapes the root.</summary>
    public static string? Resolve(string root, string? relative)
    {
        if (!IsSafeRelative(relative)) return null;
        var fullRoot = Path.GetFullPath(root);
        if (!fullRoot.EndsWith(Path.DirectorySeparatorChar)) fullRoot += Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative!));
        return full.StartsWith(fullRoot, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A voice id: exactly 32 hexadecimal digits.</summary>
    public static bool IsVoiceUid(string? uid)
    {
        if (uid == null || uid.Length != 32) return false;
        foreach (var c in uid) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
