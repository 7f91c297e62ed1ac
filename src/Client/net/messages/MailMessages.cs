/*
 * Carries mail actions such as adding, reading, deleting and collecting as StreamMsg subclasses
 * numbered from e_mail_id. WriteMsgId puts the class's Id into the inherited _msgId, Sn writes the
 * fields, and Usn reads them back in the same order. Actions on a single mail are keyed by a long
 * mailId. C2s_OneDeleteMail and C2s_OneGetMail declare no fields, and their S2c_ partners return
 * lists of ids instead.
 */
namespace MsgDefine;

public enum e_mail_id
{
    start = 1700,
    addmail = 1701,
    removemail = 1702,
    oneRemove = 1703,
    readmail = 1704,
    getmail = 1705,
    onegetmails = 1706,
}

public sealed class S2c_AddMail : StreamMsg
{
    public const int Id = (int)e_mail_id.addmail;

    public S_Mail newMail = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(newMail);

    /// <summary>
    /// S_Mail is passed by ref, so Read is able to replace the instance made by the initializer.
    /// Take newMail from the message after decoding, not from a reference saved before it.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn.Read(ref newMail);
}

public sealed class C2s_DeleteMail : StreamMsg
{
    public const int Id = (int)e_mail_id.removemail;

    public long mailId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mailId);

    public override void Usn(MsgUsn usn) => usn.Read(ref mailId);
}

public sealed class S2c_DeleteMail : StreamMsg
{
    public const int Id = (int)e_mail_id.removemail;

    public long mailId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mailId);

    public override void Usn(MsgUsn usn) => usn.Read(ref mailId);
}

/// <summary>
/// Names no mails, so the sender cannot limit the action to some of them; the ids come back in
/// S2c_OneDeleteMail.removeEmails.
/// </summary>
public sealed class C2s_OneDeleteMail : StreamMsg
{
    public const int Id = (int)e_mail_id.oneRemove;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_OneDeleteMail : StreamMsg
{
    public const int Id = (int)e_mail_id.oneRemove;

    public List<long> removeEmails = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(removeEmails);

    public override void Usn(MsgUsn usn) => usn.Read(removeEmails);
}

public sealed class C2s_ReadMail : StreamMsg
{
    public const int Id = (int)e_mail_id.readmail;

    public long mailId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mailId);

    public override void Usn(MsgUsn usn) => usn.Read(ref mailId);
}

/// <summary>
/// Has the same single long as C2s_ReadMail under the same id, 1704. The returned mailId lets a
/// receiver find the mail without remembering which request it sent.
/// </summary>
public sealed class S2c_ReadMail : StreamMsg
{
    public const int Id = (int)e_mail_id.readmail;

    public long mailId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mailId);

    public override void Usn(MsgUsn usn) => usn.Read(ref mailId);
}

public sealed class C2s_GetMail : StreamMsg
{
    public const int Id = (int)e_mail_id.getmail;

    public long mailId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mailId);

    public override void Usn(MsgUsn usn) => usn.Read(ref mailId);
}

public sealed class S2c_GetMail : StreamMsg
{
    public const int Id = (int)e_mail_id.getmail;

    public long mailId;
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addequips = new();

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// Updated items go before added ones, the order S2c_OneGetMail also uses. Both lists hold
    /// S_BagItem, so the compiler would not notice a swap.
    /// </summary>
    public override void Sn(MsgSn sn) => sn.Write(mailId).Write(updateItems).Write(addItems).Write(addequips);

    public override void Usn(MsgUsn usn) => usn.Read(ref mailId).Read(updateItems).Read(addItems).Read(addequips);
}

public sealed class C2s_OneGetMail : StreamMsg
{
    public const int Id = (int)e_mail_id.onegetmails;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class S2c_OneGetMail : StreamMsg
{
    public const int Id = (int)e_mail_id.onegetmails;

    /// <summary>
    /// Lists the mails covered by one result. The item and equip lists beside it are shared by
    /// these mails, and this class does not record which mail an entry came from.
    /// </summary>
    public List<long> mailIds = new();
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addequips = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mailIds).Write(updateItems).Write(addItems).Write(addequips);

    public override void Usn(MsgUsn usn) => usn.Read(mailIds).Read(updateItems).Read(addItems).Read(addequips);
}
