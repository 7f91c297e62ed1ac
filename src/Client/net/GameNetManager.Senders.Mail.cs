/*
 * Sends the mail requests behind the waiting indicator: deleting, reading and getting name one
 * mail by id, while the two "One" requests carry no id.
 */
using MsgDefine;

public sealed partial class GameNetManager
{
    public void DeleteMail(long id) => SendNetMsg(new C2s_DeleteMail { mailId = id }, true);

    public void OneDeleteMail() => SendNetMsg(new C2s_OneDeleteMail(), true);

    public void ReadMail(long id) => SendNetMsg(new C2s_ReadMail { mailId = id }, true);

    public void GetMail(long id) => SendNetMsg(new C2s_GetMail { mailId = id }, true);

    public void OneGetMail() => SendNetMsg(new C2s_OneGetMail(), true);
}
