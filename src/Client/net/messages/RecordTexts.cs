using System.Globalization;

namespace MsgDefine;

public sealed partial class S_Mail
{
    /// <summary>The expiry line above the mail's text, on the 24-hour clock.</summary>
    public string ExpireText =>
        ExpireTime.ToString("yyyy年MM月dd日HH点mm分ss秒", CultureInfo.InvariantCulture);
}

public sealed partial class S2C_Shop_Pay
{
    /// <summary>The price as the channel's pay call takes it: invariant digits, whatever the device's culture.</summary>
    public string PriceText => payMoney.ToString(CultureInfo.InvariantCulture);
}
