/// <summary>1207: the day changed; the raw packet goes on the bus for the screens and the map to refresh.</summary>
public sealed class Act_DayChange : INetAction
{
    public int MsgId => (int)e_player_id.daychange;

    public bool TakeAction(MsgPacket msg)
    {
        MsgCenter.Instance.PostMsg(msg);
        return true;
    }
}
