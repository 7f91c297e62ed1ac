/*
 * Applies the server's mail messages to the client's mail state. Each handler gives the id it
 * answers in MsgId, unpacks the packet into a new reply object, changes EmailModel and then hands
 * the same reply to ToUi. The model goes first so that a screen redrawing on the reply reads the
 * changed mail. The two handlers that take attachments also update the bag before ToUi. The
 * handlers hold no state between messages.
 */
using static HandlerSteps;

/// <summary>1701: a new mail.</summary>
public sealed class Act_MailAdd : INetAction
{
    public int MsgId => S2c_AddMail.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_AddMail();
        r.Unpack(msg);
        Model<EmailModel>().AddMail(r.newMail);
        ToUi(r);
        return true;
    }
}

/// <summary>1702: one mail deleted; the toast follows the screens' redraw.</summary>
public sealed class Act_MailDelete : INetAction
{
    public const string Toast = "邮件删除成功";

    public int MsgId => S2c_DeleteMail.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_DeleteMail();
        r.Unpack(msg);
        Model<EmailModel>().DeleteMail(r.mailId);
        ToUi(r);
        UIToast.CreateHUD(Toast, Color.green);
        return true;
    }
}

/// <summary>1703: several mails deleted.</summary>
public sealed class Act_MailOneDelete : INetAction
{
    public int MsgId => S2c_OneDeleteMail.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_OneDeleteMail();
        r.Unpack(msg);
        // The mails to drop come from the reply's removeEmails, not from a selection kept on the
        // client.
        Model<EmailModel>().OneDeleteMail(r.removeEmails);
        ToUi(r);
        return true;
    }
}

/// <summary>1704: a mail read.</summary>
public sealed class Act_MailRead : INetAction
{
    public int MsgId => S2c_ReadMail.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_ReadMail();
        r.Unpack(msg);
        Model<EmailModel>().ReadMail(r.mailId);
        ToUi(r);
        return true;
    }
}

/// <summary>1705: one mail's attachments taken.</summary>
public sealed class Act_MailGet : INetAction
{
    public int MsgId => S2c_GetMail.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_GetMail();
        r.Unpack(msg);
        Model<EmailModel>().GetMailItems(r.mailId);
        // The bag changes before ToUi, so a screen that hears the reply finds the items already
        // there.
        BagTriple(r.addItems, r.addequips, r.updateItems);
        ToUi(r);
        return true;
    }
}

/// <summary>1706: every mail's attachments taken.</summary>
public sealed class Act_MailOneGet : INetAction
{
    public int MsgId => S2c_OneGetMail.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_OneGetMail();
        r.Unpack(msg);
        Model<EmailModel>().OneGetMail(r.mailIds);
        // One call covers the whole reply: the gains are not split by mail, though mailIds names
        // several.
        BagTriple(r.addItems, r.addequips, r.updateItems);
        ToUi(r);
        return true;
    }
}
