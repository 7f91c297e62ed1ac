using System.Reflection;
using System.Text.RegularExpressions;

/// <summary>
/// The secrets and service addresses the build puts into the application beside config.txt, in the built-in
/// resource build.txt (section "build"). Values are never logged: a missing value, or one not of its form, is
/// reported by its key and reads as the empty text.
/// </summary>
public static partial class BuildSettings
{
    public const string ResourceName = "build";
    public const string Section = "build";

    public const string WeChatAppIdKey = "wxAppId";
    public const string WeChatAppSecretKey = "wxAppSecret";
    public const string WeChatApiHostKey = "wxApiHost";
    public const string PaySignKeyKey = "paySignKey";
    public const string AnalyticsAppKeyKey = "analyticsAppKey";
    public const string HWIntouchAppIdKey = "hwAppId";
    public const string HWIntouchAppKeyKey = "hwAppKey";

    private static Dictionary<string, string>? _values;

    /// <summary>The salt after a phone password in its digest; the login service uses the same. Set by the build
    /// (the MSBuild property PhonePasswordSalt).</summary>
    public static string PhonePasswordSalt { get; } = ReadMetadata("PhonePasswordSalt");

    /// <summary>The digest a phone password travels as: MD5 of the password followed by the salt.</summary>
    public static string PhonePasswordHash(string password) => kel_framework.MD5Common.GetMd5Hash(password + PhonePasswordSalt);

    static BuildSettings() => World.AddStaticReset(() => _values = null);

    /// <summary>The WeChat application id: 18 printable ASCII characters.</summary>
    public static string WeChatAppId => Get(WeChatAppIdKey);

    /// <summary>The WeChat application secret: 32 lower-case hexadecimal characters, sent only in the code exchange.</summary>
    public static string WeChatAppSecret => Get(WeChatAppSecretKey);

    /// <summary>WeChat's open API host with its scheme: https, or http on the loopback only; no path.</summary>
    public static string WeChatApiHost => Get(WeChatApiHostKey);

    /// <summary>The payment signing key of the store channels: 32 upper-case hexadecimal characters.</summary>
    public static string PaySignKey => Get(PaySignKeyKey);

    /// <summary>The analytics application key: 32 upper-case hexadecimal characters.</summary>
    public static string AnalyticsAppKey => Get(AnalyticsAppKeyKey);

    /// <summary>The Huawei channel's application id: 10 decimal digits, handed to its native initialisation only.</summary>
    public static string HWIntouchAppId => Get(HWIntouchAppIdKey);

    /// <summary>The Huawei channel's application key: 32 lower-case hexadecimal characters, handed to its native initialisation only.</summary>
    public static string HWIntouchAppKey => Get(HWIntouchAppKeyKey);

    [GeneratedRegex("^[0-9]{10}$")] private static partial Regex TenDigits();
    [GeneratedRegex("^[!-~]{18}$")] private static partial Regex AppIdForm();
    [GeneratedRegex("^[0-9a-f]{32}$")] private static partial Regex LowerHex32();
    [GeneratedRegex("^[0-9A-F]{32}$")] private static partial Regex UpperHex32();

    private static bool IsOfForm(string key, string value) => key switch
    {
        WeChatAppIdKey => AppIdForm().IsMatch(value),
        WeChatAppSecretKey or HWIntouchAppKeyKey => LowerHex32().IsMatch(value),
        HWIntouchAppIdKey => TenDigits().IsMatch(value),
        WeChatApiHostKey => IsApiHost(value),
        PaySignKeyKey or AnalyticsAppKeyKey => UpperHex32().IsMatch(value),
        _ => false,
    };

    // Tokens and the secret travel in its queries: never over plain http to another machine.
    private static bool IsApiHost(string value)
        => Uri.TryCreate(value, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)
           && uri.Host.Length > 0 && uri.AbsolutePath == "/" && uri.Query.Length == 0 && uri.Fragment.Length == 0
           && uri.UserInfo.Length == 0 && !value.EndsWith('/');

    private static string Get(string key)
    {
        var values = _values ??= Load();
        return values.TryGetValue(key, out var v) ? v : "";
    }

    private static Dictionary<string, string> Load()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var bytes = World.Require().Platform.Resources.Load(ResourceName);
        var file = new Configuration();
        try
        {
            if (bytes == null || !file.LoadConfig(bytes))
            {
                Log.Error("build settings missing: no " + ResourceName + ".txt is built in");
                return values;
            }
        }
        catch (InvalidDataException e)
        {
            Log.Error("build settings unreadable: " + e.Message);
            return values;
        }
        foreach (var key in new[] { WeChatAppIdKey, WeChatAppSecretKey, WeChatApiHostKey, PaySignKeyKey, AnalyticsAppKeyKey, HWIntouchAppIdKey, HWIntouchAppKeyKey })
        {
            var value = file.HasKey(Section, key) ? file.GetVal(Section, key) : "";
            if (IsOfForm(key, value)) values[key] = value;
            else Log.Error("build setting " + key + (value.Length == 0 ? " missing" : " is not of its form") + ", read as empty");
        }
        return values;
    }

    private static string ReadMetadata(string key)
    {
        foreach (var a in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key) return a.Value ?? "";
        Log.Error("build setting missing: " + key);
        return "";
    }
}
