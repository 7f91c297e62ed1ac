using System.Reflection;

/// <summary>Values the build sets into the client (never kept in source, never logged).</summary>
public static class BuildSettings
{
    /// <summary>The salt after a phone password in its digest; the login service uses the same.</summary>
    public static string PhonePasswordSalt { get; } = Read("PhonePasswordSalt");

    /// <summary>The digest a phone password travels as: MD5 of the password followed by the salt.</summary>
    public static string PhonePasswordHash(string password) => kel_framework.MD5Common.GetMd5Hash(password + PhonePasswordSalt);

    private static string Read(string key)
    {
        foreach (var a in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key) return a.Value ?? "";
        Log.Error("build setting missing: " + key);
        return "";
    }
}
