public partial class EmailModel : ModelBase
{
    public const int MaxMails = 100;

    /// <summary>The mailbox in arrival order.</summary>
    private List<S_Mail> _mails = new();

    public override void Recevie(IMsg msg)
    {
        if (msg is not S2c_GameData data || msg.MsgId != S2c_GameData.Id) return;
        // Kept whole, past the limit too: the frame's own bound holds the list, and every mail can still be taken.
        _mails = data.Emails;
    }

    /// <summary>
    /// A pushed mail: a repeated uid is ignored; at the limit or past it exactly one oldest mail makes room, so a
    /// mailbox that arrived with more keeps its size.
    /// </summary>
    public void AddMail(S_Mail newMail)
    {
        CallTrace.Op("EmailModel.AddMail", newMail.Uid);
        if (_mails.Exists(m => m.Uid == newMail.Uid)) return;
        if (_mails.Count >= MaxMails) _mails.RemoveAt(0);
        _mails.Add(newMail);
    }

    public void DeleteMail(long id)
    {
        CallTrace.Op("EmailModel.DeleteMail", id);
        _mails.RemoveAll(m => m.Uid == id);
    }

    public void OneDeleteMail(List<long> removelist)
    {
        CallTrace.Op("EmailModel.OneDeleteMail", string.Join(",", removelist));
        _mails.RemoveAll(m => removelist.Contains(m.Uid));
    }

    public void ReadMail(long id)
    {
        CallTrace.Op("EmailModel.ReadMail", id);
        if (GetMail(id) is { } mail) mail.IsRead = true;
    }

    public void GetMailItems(long id)
    {
        CallTrace.Op("EmailModel.GetMailItems", id);
        if (GetMail(id) is not { } mail) return;
        mail.IsRead = true;
        mail.IsGet = true;
    }

    public void OneGetMail(List<long> ids)
    {
        CallTrace.Op("EmailModel.OneGetMail", string.Join(",", ids));
        foreach (var id in ids) GetMailItems(id);
    }

    public S_Mail? GetMail(long id) => _mails.Find(m => m.Uid == id);

    /// <summary>The mails not expired, in mailbox order; expired ones stay in the mailbox.</summary>
    public List<S_Mail> GetMails(Predicate<S_Mail>? match = null)
    {
        var now = DayWatcher.Now;
        return _mails.FindAll(m => m.ExpireTime >= now && (match == null || match(m)));
    }

    private static bool CanGet(S_Mail m) => !m.IsGet && m.Enclosure.Count > 0;

    public bool HaveUnReadEmail() => _mails.Exists(m => !m.IsRead);

    public bool HaveCanGetEmail() => _mails.Exists(CanGet);

    public bool HaveUnreadOrCangetEmail() => _mails.Exists(m => !m.IsRead || CanGet(m));

    public int MailCount() => _mails.Count;
}
