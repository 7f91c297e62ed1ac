/*
 * Answers the mailbox requests, with Waits deciding both whether a mail may be deleted and whether
 * it has something to take. Each handler holds _gate while it looks up mails and changes them.
 * Taking runs FitsAll before Take, which hands the attachments to Give and marks the mail, so a
 * mail is taken whole or left untouched. Once taken, it no longer waits and can be deleted.
 */
using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The mailbox: a mail deleted once no attachment waits (1702), every such mail deleted (1703), a mail read (1704),
/// one mail's attachments taken into the bag (1705: refused with status 7 when they do not fit) and every unexpired
/// mail's attachments that fit taken (1706: the ids taken, none when nothing waits or the bag is full).
/// </summary>
public sealed partial class LocalGame
{
    private void AddMailAnswers()
    {
        Server.Answer<C2s_DeleteMail>(C2s_DeleteMail.Id, DeleteMail);
        Server.Answer<C2s_OneDeleteMail>(C2s_OneDeleteMail.Id, DeleteMails);
        Server.Answer<C2s_ReadMail>(C2s_ReadMail.Id, ReadMail);
        Server.Answer<C2s_GetMail>(C2s_GetMail.Id, TakeMail);
        Server.Answer<C2s_OneGetMail>(C2s_OneGetMail.Id, TakeMails);
    }

    private static bool Waits(S_Mail mail) => !mail.IsGet && mail.Enclosure.Count > 0;

    /// <summary>
    /// A mail whose moved expiry equals the clock's time has not yet expired.
    /// </summary>
    private bool Expired(S_Mail mail) => RelativeDates.Moved(mail.ExpireTime, Clock()) < Clock();

    /// <summary>
    /// A missing role and an unknown uid both log and give null, so callers need one check for the
    /// two; a mail returned proves that the role exists.
    /// </summary>
    private S_Mail? MailOf(S2c_GameData? role, long uid)
    {
        var mail = role?.Emails.Find(m => m.Uid == uid);
        if (mail == null) Log.Info("local game: no mail " + uid.ToString(CultureInfo.InvariantCulture));
        return mail;
    }

    private StreamMsg DeleteMail(C2s_DeleteMail request)
    {
        var reply = new S2c_DeleteMail { mailId = request.mailId };
        lock (_gate)
        {
            var role = RoleOf(request);
            if (MailOf(role, request.mailId) is not { } mail || Waits(mail)) return Refused(reply, ErrorType.ERROR_COMM);
            role!.Emails.Remove(mail);
        }
        return reply;
    }

    private StreamMsg DeleteMails(C2s_OneDeleteMail request)
    {
        var reply = new S2c_OneDeleteMail();
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null) return Refused(reply, ErrorType.ERROR_COMM);
            // The ids are listed before the removal, because afterwards the mails are gone. Both
            // lines must keep the same condition, or the reply would not match what was deleted.
            reply.removeEmails = role.Emails.Where(m => !Waits(m)).Select(m => m.Uid).ToList();
            role.Emails.RemoveAll(m => !Waits(m));
        }
        return reply;
    }

    private StreamMsg ReadMail(C2s_ReadMail request)
    {
        var reply = new S2c_ReadMail { mailId = request.mailId };
        lock (_gate)
        {
            if (MailOf(RoleOf(request), request.mailId) is not { } mail) return Refused(reply, ErrorType.ERROR_COMM);
            mail.IsRead = true;
        }
        return reply;
    }

    private StreamMsg TakeMail(C2s_GetMail request)
    {
        var reply = new S2c_GetMail { mailId = request.mailId };
        lock (_gate)
        {
            var role = RoleOf(request);
            if (MailOf(role, request.mailId) is not { } mail || !Waits(mail) || Expired(mail)) return Refused(reply, ErrorType.ERROR_COMM);
            // Checked before the first Give, which does not look at the bag's limit itself.
            if (!FitsAll(role!, mail.Enclosure)) return Refused(reply, ErrorType.BAG_NOT_ENOUGH);
            Take(role!, mail, reply.addItems, reply.updateItems, reply.addequips);
        }
        return reply;
    }

    private StreamMsg TakeMails(C2s_OneGetMail request)
    {
        var reply = new S2c_OneGetMail();
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null) return Refused(reply, ErrorType.ERROR_COMM);
            // ToList runs the filter against the bag as it stood before the first mail was taken.
            // A mail skipped in the loop keeps waiting, and a later one that needs less room can
            // still be taken.
            foreach (var mail in role.Emails.Where(m => Waits(m) && !Expired(m) && FitsAll(role, m.Enclosure)).ToList())
            {
                // Checked again: an earlier mail may have taken the room.
                if (!FitsAll(role, mail.Enclosure)) continue;
                // The lists gather across mails: two mails with 5 each of an item new to the bag
                // report an added stack of 5 and then an updated one of 10.
                Take(role, mail, reply.addItems, reply.updateItems, reply.addequips);
                reply.mailIds.Add(mail.Uid);
            }
        }
        return reply;
    }

    private void Take(S2c_GameData role, S_Mail mail, List<S_BagItem> added, List<S_BagItem> updated, List<S_Equip> equips)
    {
        foreach (var (id, num) in mail.Enclosure) Give(role, id, num, added, updated, equips);
        // Setting IsGet makes Waits false, which prevents a second claim.
        mail.IsGet = true;
        mail.IsRead = true;
    }

    /// <summary>Whether the bag has a place for every attachment: a stack of the item grows, anything else takes a place.</summary>
    private bool FitsAll(S2c_GameData role, IEnumerable<KeyValuePair<int, int>> items)
    {
        // The count mirrors how Give fills the bag and must change with it. With 48 of 50 places
        // used, two pieces of equipment and an item already stacked need 2 places and fit; a
        // further new item makes 51 and does not.
        var places = 0;
        foreach (var (id, num) in items)
        {
            // Equipment never stacks, so each piece needs its own place.
            if (Tables.Get<ItemTemplate>(id)?.Type == (int)EItemType.equipment) places += num;
            else if (!role.Bags.Exists(b => b.tempId == id)) places++;
        }
        return role.Bags.Count + places <= role.BagCount;
    }
}
