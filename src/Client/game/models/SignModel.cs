public partial class SignModel : ModelBase
{
    /// <summary>Every sign-in row with a smaller id counts as taken.</summary>
    public int SignId { get; set; }
    public DateTime SignTime { get; set; }

    public override void Recevie(IMsg msg)
    {
        if (msg is not S2c_GameData data || msg.MsgId != S2c_GameData.Id) return;
        SignId = data.SignId;
        SignTime = data.SignTime;
    }

    public bool IsSigned(int signId) => signId < SignId;

    public bool CanSign() => !GameUtils.IsSameDay(SignTime, DayWatcher.Now);
}
