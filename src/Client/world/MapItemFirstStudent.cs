/// <summary>A school's first student: the name comes from the server, asked for at each creation.</summary>
public sealed class MapItemFirstStudent : MapItemNpcBase
{
    private string _npcName = "";

    public override string ElementName => _npcName;

    public override void InitNpc(NpcModel npcModel, int uid, int tempId, float x, float y)
    {
        if (!InitCommon(npcModel, uid, tempId, x, y)) return;
        BuildSparring(tempId);
        _npcName = Ntemplate!.Name;
        SetName();
        GameGlobal.GameNet.GetFirstStudent(Ntemplate.SchoolId);
    }

    public override void RecvMsg(IMsg msg)
    {
        if (msg is not S2c_School_FirstStudent first || first.schoolid != Ntemplate?.SchoolId) return;
        // Another player's name: shown as plain text.
        _npcName = string.IsNullOrEmpty(first.nickName) ? Ntemplate.Name : PlayerText.Sanitize(first.nickName);
        SetName();
    }
}
