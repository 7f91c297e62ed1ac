public partial class ChannelModel : ModelBase
{
    public string Sname = "";
    public string LoginUrl = "";
    public string PayUrl = "";
    /// <summary>
    /// Act_ShopPay copies this into each payment order, so an order made before the channel info
    /// arrives carries the initial value.
    /// </summary>
    public string PayCallbackUrl = "";
    public string Version = "";
    public int UpdateType;
    public string UpdateUrl = "";
    public int ClosePay;
    public int Close3rdLogin;
    public string Ex = "";

    public override void Recevie(IMsg msg)
    {
        // Both type and id must match; otherwise every field keeps its value. A match overwrites
        // all ten.
        if (msg is not S2c_ChannelInfo info || msg.MsgId != S2c_ChannelInfo.Id) return;
        Sname = info.Sname;
        LoginUrl = info.LoginUrl;
        PayUrl = info.PayUrl;
        PayCallbackUrl = info.PayCallbackUrl;
        Version = info.Version;
        UpdateType = info.UpdateType;
        UpdateUrl = info.UpdateUrl;
        ClosePay = info.ClosePay;
        Close3rdLogin = info.Close3rdLogin;
        Ex = info.Ex;
    }
}
