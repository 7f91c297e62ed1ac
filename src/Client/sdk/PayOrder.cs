using System.Globalization;

/// <summary>A recharge order as the channels read it from the order the recharge-order handler builds.</summary>
public sealed record PayOrder(int GoodsId, string OrderId, float Price, string PayUrl)
{
    /// <summary>How long a channel's order post may take.</summary>
    public static readonly TimeSpan PostTimeout = TimeSpan.FromSeconds((int)UIWait.ETimeOutType.Short);

    /// <summary>Far above any payment service's answer; a longer one fails the post.</summary>
    public const long MaxAnswerBytes = 64 * 1024;

    public static PayOrder From(SimpleData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new PayOrder(ToInt(data[Act_ShopPay.GoodsId]), ToText(data[Act_ShopPay.OrderId]), ToFloat(data[Act_ShopPay.Price]), ToText(data[Act_ShopPay.PayUrl]));
    }

    /// <summary>The address the channel's payment service notifies, as the order holds it.</summary>
    public static string CallbackUrlOf(SimpleData data) => ToText(data?[Act_ShopPay.PayCallbackUrl]);

    /// <summary>The price as the payment service reads it; none when it is not a finite number.</summary>
    public string? PriceText => PriceTextOf(Price);

    public string GoodsIdText => GoodsId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A price as text: up to seven significant digits, a point as the decimal separator, no trailing zeros and no
    /// exponent (6 is "6", 6.5 is "6.5"); none for a value that is not finite or past what any price can be.
    /// </summary>
    public static string? PriceTextOf(float price)
        => float.IsFinite(price) && Math.Abs(price) < 1e15f ? ((decimal)price).ToString("0.############################", CultureInfo.InvariantCulture) : null;

    /// <summary>Far above any order number the game server makes; a longer one is refused.</summary>
    public const int MaxOrderIdLength = 128;

    /// <summary>Whether the order's number is within bounds, with a warning when it is not.</summary>
    public bool HasSaneOrderId()
    {
        if (OrderId.Length <= MaxOrderIdLength) return true;
        Log.Warn("pay order not paid: its order number of " + OrderId.Length.ToString(CultureInfo.InvariantCulture) + " characters is past "
                 + MaxOrderIdLength.ToString(CultureInfo.InvariantCulture));
        return false;
    }

    /// <summary>Whether the order's number is within bounds and its address a web address, with a warning when not.</summary>
    public bool HasPostableAddress()
    {
        if (!HasSaneOrderId()) return false;
        // The address comes from the game server: only a web address is posted to.
        if (SafeLink.IsAllowed(PayUrl)) return true;
        Log.Warn("pay order not posted: its address is not an absolute http or https address");
        return false;
    }

    /// <summary>Whether the order can be paid: a web address and a finite price, with a warning when not.</summary>
    public bool IsPayable()
    {
        if (!HasPostableAddress()) return false;
        if (PriceText != null) return true;
        Log.Warn("pay order not paid: its price is not a finite number");
        return false;
    }

    private static string ToText(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    private static int ToInt(object? value) => value switch
    {
        int i => i,
        _ => int.TryParse(ToText(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0,
    };

    private static float ToFloat(object? value) => value switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        _ => float.TryParse(ToText(value), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : float.NaN,
    };
}
