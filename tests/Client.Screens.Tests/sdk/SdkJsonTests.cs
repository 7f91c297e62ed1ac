/*
 * Pins down, character by character, the JSON that the Huawei and YiJie channels build for their
 * native SDKs, and the whole-number price YiJie works out. The expected strings are typed by hand,
 * so entry order, escaping style and number format all count. The two channels escape differently
 * and write amounts differently, which is why each has tests of its own.
 */
using MsgDefine;
using TestKit;

namespace Tests.Sdk;

/// <summary>The texts the aggregator channels hand to their native SDKs, against texts written out by hand.</summary>
[Collection(Collections.World)]
public sealed class SdkJsonTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_Huawei_order_keeps_its_entry_order_escapes_all_but_printable_ASCII_and_writes_a_whole_amount_with_a_point()
    {
        var row = new ShopTemplate { ID = 12, Name = "精力丹礼包", Description = "内含精力丹\n一枚" };
        var order = new PayOrder(12, "LOCAL-\"7\"\\", 6f, "https://pay.example/order");

        // The order's own address is absent from the expected text; only the notify address goes
        // out, with its slashes and ampersand unescaped.
        var json = SdkAndroidHWIntouch.OrderJson(order, row, "https://pay.example/notify?ch=hw&ok=1");

        Assert.Equal(
            "{\"tradeNo\":\"LOCAL-\\\"7\\\"\\\\\",\"productId\":\"12\",\"subject\":\"\\u7cbe\\u529b\\u4e39\\u793c\\u5305\",\"amount\":6.0,"
            + "\"desc\":\"\\u5185\\u542b\\u7cbe\\u529b\\u4e39\\u000a\\u4e00\\u679a\",\"notifyURL\":\"https://pay.example/notify?ch=hw&ok=1\"}",
            json);
    }

    /// <summary>
    /// A whole amount gains ".0", while 1e20f already has a point in its exponent form and gets
    /// nothing added.
    /// </summary>
    [Theory]
    [InlineData(6f, "6.0")]
    [InlineData(648f, "648.0")]
    [InlineData(6.5f, "6.5")]
    // The float widened to double, as the native SDK reads it.
    [InlineData(0.53f, "0.529999971389771")]
    [InlineData(6.48f, "6.48000001907349")]
    [InlineData(1e20f, "1.00000002004088E+20")]
    public void The_Huawei_amount_is_the_widened_float_with_up_to_fifteen_digits(float price, string text)
        => Assert.Equal("{\"amount\":" + text + "}", SdkJson.AsciiOnly().Number("amount", price).ToString());

    [Fact]
    public void The_role_report_writes_every_value_as_text_and_escapes_only_quotes_backslashes_and_control_characters()
    {
        // The role id is static, so it is set on the class and not in the initializer below.
        RoleModel.RoleId = "20001";
        var role = new RoleModel { NickName = "阿\"青\\", Lv = 3, Stone = 120, CreateTime = new DateTime(2026, 1, 1, 8, 0, 0) };
        var server = new dto_region { Id = 7, RegionName = "1区\t本地服" };

        var json = SdkAndroidYiJie.RoleReport(role, server, vip: true, now: new DateTime(2026, 1, 2, 8, 0, 0));

        // Times go out as Unix seconds in text: 08:00 becomes midnight UTC, so these clock values
        // count as eight hours ahead of UTC, and the second is 86400 later.
        Assert.Equal(
            "{\"roleId\":\"20001\",\"roleName\":\"阿\\\"青\\\\\",\"roleLevel\":\"3\",\"zoneId\":\"7\",\"zoneName\":\"1区\\u0009本地服\",\"balance\":\"120\","
            + "\"vip\":\"1\",\"partyName\":\"无帮派\",\"roleCTime\":\"1767225600\",\"roleLevelMTime\":\"1767312000\"}",
            json);
        // Still one document whatever the name holds.
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        Assert.Equal("阿\"青\\", doc.RootElement.GetProperty("roleName").GetString());
    }

    /// <summary>
    /// Null stands for a price with no usable result: NaN, infinity, or 3e7f, whose 3,000,000,000
    /// hundredths exceed the int limit of 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData(6f, 600)]
    [InlineData(648f, 64800)]
    // Times 100 in single precision and truncated these would go out one short.
    [InlineData(0.53f, 53)]
    [InlineData(2.1f, 210)]
    [InlineData(6.48f, 648)]
    [InlineData(0.99f, 99)]
    [InlineData(0.01f, 1)]
    [InlineData(float.NaN, null)]
    [InlineData(float.PositiveInfinity, null)]
    [InlineData(3e7f, null)]
    public void The_YiJie_price_goes_in_hundredths_rounded_to_the_nearest(float price, int? hundredths)
        => Assert.Equal(hundredths, SdkAndroidYiJie.Hundredths(price));
}
