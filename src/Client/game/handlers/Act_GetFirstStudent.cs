/// <summary>3001: a school's first student, passed on whole on the bus (the map's first-student figure takes it).</summary>
public sealed class Act_GetFirstStudent : INetAction
{
    public int MsgId => S2c_School_FirstStudent.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_School_FirstStudent();
        r.Unpack(msg);
        MsgCenter.Instance.PostMsg(r);
        return true;
    }
}
