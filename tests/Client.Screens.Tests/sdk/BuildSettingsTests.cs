/*
 * Feeds build settings text into the test world's resources and reads it back through the
 * BuildSettings properties. Good holds one accepted value for each key, and the failing cases swap
 * a single one of them, so an effect on the other settings would show. The resource must be put in
 * before the first property is read. The last theory checks the price text of PayOrder and uses no
 * settings.
 */
using Engine;
using LocalWorld;
using TestKit;

namespace Tests.Sdk;

/// <summary>The build's secrets as the channels read them.</summary>
[Collection(Collections.World)]
public sealed class BuildSettingsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Writes the section head and one key=value line for each pair, in the order given.
    /// </summary>
    private static string Text(params (string Key, string Value)[] values)
        => "[build]\n" + string.Concat(values.Select(v => v.Key + "=" + v.Value + "\n"));

    /// <summary>
    /// The order matters: the first test compares these values by position with the properties it
    /// lists.
    /// </summary>
    private static readonly (string, string)[] Good =
    [
        (BuildSettings.WeChatAppIdKey, LoopWeChat.AppId),
        (BuildSettings.WeChatAppSecretKey, LoopWeChat.AppSecret),
        (BuildSettings.WeChatApiHostKey, "https://api.weixin.example"),
        (BuildSettings.PaySignKeyKey, LocalServices.PaySignKey),
        (BuildSettings.AnalyticsAppKeyKey, LocalServices.AnalyticsAppKey),
        (BuildSettings.HWIntouchAppIdKey, LocalServices.HWIntouchAppId),
        (BuildSettings.HWIntouchAppKeyKey, LocalServices.HWIntouchAppKey),
    ];

    [Fact]
    public void Values_of_their_form_are_read_as_they_stand()
    {
        _t.Resources.PutText(BuildSettings.ResourceName, Text(Good));
        Assert.Equal(Good.Select(g => g.Item2),
            new[] { BuildSettings.WeChatAppId, BuildSettings.WeChatAppSecret, BuildSettings.WeChatApiHost, BuildSettings.PaySignKey, BuildSettings.AnalyticsAppKey,
                BuildSettings.HWIntouchAppId, BuildSettings.HWIntouchAppKey });
        Assert.Empty(_t.Errors);
    }

    /// <summary>
    /// Each row breaks the form of one key. The three host rows fail for plain http, for a path
    /// after the host and for a missing scheme.
    /// </summary>
    public static TheoryData<string, string> Bad => new()
    {
        { BuildSettings.WeChatAppIdKey, "wx1a2b3c4d5e6f7a8" },
        { BuildSettings.WeChatAppSecretKey, "0F990EDB3DFB4DA61846ACE75EA20F85" },
        { BuildSettings.WeChatApiHostKey, "http://api.weixin.example" },
        { BuildSettings.WeChatApiHostKey, "https://api.weixin.example/sns" },
        { BuildSettings.WeChatApiHostKey, "api.weixin.example" },
        { BuildSettings.PaySignKeyKey, "5a6b7c8d9e0f1a2b3c4d5e6f7a8b9c0d" },
        { BuildSettings.AnalyticsAppKeyKey, "" },
        { BuildSettings.HWIntouchAppIdKey, "103820451" },
        { BuildSettings.HWIntouchAppKeyKey, "7C59AA49AF02A92EF7E59C653FCFDB05" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_value_not_of_its_form_reads_as_empty_with_an_error_naming_the_key_only(string key, string value)
    {
        // Replaces the value of the key under test and keeps the other six good.
        _t.Resources.PutText(BuildSettings.ResourceName, Text(Good.Select(g => g.Item1 == key ? (key, value) : g).ToArray()));
        // Reads each property once and files it under its key, so the bad one and the good ones
        // can be checked apart.
        var read = new Dictionary<string, string>
        {
            [BuildSettings.WeChatAppIdKey] = BuildSettings.WeChatAppId,
            [BuildSettings.WeChatAppSecretKey] = BuildSettings.WeChatAppSecret,
            [BuildSettings.WeChatApiHostKey] = BuildSettings.WeChatApiHost,
            [BuildSettings.PaySignKeyKey] = BuildSettings.PaySignKey,
            [BuildSettings.AnalyticsAppKeyKey] = BuildSettings.AnalyticsAppKey,
            [BuildSettings.HWIntouchAppIdKey] = BuildSettings.HWIntouchAppId,
            [BuildSettings.HWIntouchAppKeyKey] = BuildSettings.HWIntouchAppKey,
        };
        Assert.Equal("", read[key]);
        Assert.All(Good.Where(g => g.Item1 != key), g => Assert.Equal(g.Item2, read[g.Item1]));
        // All seven settings were read, yet only the bad one may log an error.
        var error = Assert.Single(_t.Errors);
        Assert.StartsWith("build setting " + key + " ", error, StringComparison.Ordinal);
        // The empty value is left out because every string contains the empty string, so the check
        // would fail on the first log line.
        if (value.Length > 0) Assert.DoesNotContain(_t.Log.Lines, l => l.Text.Contains(value, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_built_in_file_every_setting_reads_as_empty()
    {
        // No resource was put in, so the read finds no file: it gives the empty text and logs one
        // error.
        Assert.Equal("", BuildSettings.PaySignKey);
        Assert.Equal(new[] { "build settings missing: no build.txt is built in" }, _t.Errors);
    }

    /// <summary>
    /// 6.48f is really about 6.48000002, so the text must be cut to the digits a float can hold.
    /// Ten million must come out in full, without an exponent, and a price that is not a finite
    /// number has no text at all.
    /// </summary>
    [Theory]
    [InlineData(6f, "6")]
    [InlineData(6.5f, "6.5")]
    [InlineData(6.48f, "6.48")]
    [InlineData(0.01f, "0.01")]
    [InlineData(0.99f, "0.99")]
    [InlineData(648f, "648")]
    [InlineData(10000000f, "10000000")]
    [InlineData(float.NaN, null)]
    [InlineData(float.PositiveInfinity, null)]
    public void A_price_is_posted_with_up_to_seven_digits_a_point_and_no_trailing_zeros(float price, string? text)
        => Assert.Equal(text, PayOrder.PriceTextOf(price));
}
