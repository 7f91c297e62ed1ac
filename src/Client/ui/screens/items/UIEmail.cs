using System.Globalization;

/// <summary>
/// The mailbox: the unexpired mails newest first under the tabs all, unread and read, the count of every cached mail
/// against the limit, and for each row its read state, title, waiting attachments and days left. A row opens the mail
/// tip (reading an unread mail on the way); take-all and delete-all act on the whole box.
/// </summary>
public sealed class UIEmail : UIBase
{
    public const int IdTabs = 100, IdClose = 101, IdScroll = 102, IdRows = 103, IdDeleteAll = 105, IdTakeAll = 106, IdEmpty = 107, IdCount = 110;
    public const int TabAll = 0, TabUnread = 1, TabRead = 2;
    public const string Count = "{0}/100", DaysLeftText = "剩余时间：{0}天", DeleteAllAsk = "是否删除所有邮件";
    public const string BagFull = "<color=#ff0000>背包已满,请整理之后再领取</color>", NothingToTake = "<color=#00ff00>没有附件可领取</color>";

    private int currType;
    private IReadOnlyList<UIParams> emails = Array.Empty<UIParams>();
    private readonly List<UIToggle> tabs = new();
    private SceneObject? rows, empty;
    private ScrollView? scroll;
    private UiText? txt_count;
    private EmailModel? model;

    public int CurrType => currType;

    /// <summary>Every row made so far, shown or hidden, in order.</summary>
    public IReadOnlyList<UIParams> Rows => emails;

    public override void InitElements()
    {
        if (Element<UIParams>(IdTabs) is { } strip)
        {
            foreach (var tab in strip.ListParam)
            {
                if (tab?.GetComponent<UIToggle>() is not { } toggle) continue;
                tabs.Add(toggle);
                toggle.OnSelectEvent += (o, on) =>
                {
                    if (on && o.GetComponent<UIParams>() is { } p) SetEmails(p.IntParam, true);
                };
            }
        }
        rows = Element(IdRows)?.Owner;
        if (rows != null) emails = UIList.RowsOf(rows).All;
        if (rows?.GetChild(0)?.GetComponent<UIParams>() is { } template) AddRow(template);
        empty = Element(IdEmpty)?.Owner;
        scroll = Element<ScrollView>(IdScroll);
        txt_count = Element<UiText>(IdCount);
        OnClick(IdClose, Close);
        OnClick(IdTakeAll, () => GameGlobal.GameNet.OneGetMail());
        OnClick(IdDeleteAll, () => UIMessageBox.Show("提示", DeleteAllAsk, () => GameGlobal.GameNet.OneDeleteMail(), null, "确定", "取消"));
    }

    private static void AddRow(UIParams row) => ItemCells.OnClick(row, RowClick);

    public override void PreShowWindow()
    {
        SetVisible(true);
        model = Mgrs.ModelMgr.GetModel<EmailModel>();
        if (tabs.Count > 0) tabs[0].IsOn = true;
        SetEmails(TabAll, true);
    }

    /// <summary>Whether the mail belongs on the tab: unread is neither read nor taken, read is either.</summary>
    public static bool InTab(S_Mail mail, int type) => type switch
    {
        TabAll => true,
        TabUnread => !mail.IsRead && !mail.IsGet,
        _ => mail.IsRead || mail.IsGet,
    };

    /// <summary>Whole days left until the expiry; under a day counts as one.</summary>
    public static int DaysLeft(DateTime expire, DateTime now)
    {
        var days = (expire - now).TotalDays;
        return days < 1 ? 1 : (int)Math.Truncate(days);
    }

    public void SetEmails(int type, bool reposition)
    {
        if (txt_count != null) txt_count.Text = StringGlobal.Format(Count, model?.MailCount() ?? 0);
        currType = type;
        var list = model?.GetMails(m => InTab(m, type)) ?? new List<S_Mail>();
        empty?.SetActive(list.Count == 0);
        list.Reverse();
        if (rows != null)
        {
            var now = DayWatcher.Now;
            UIList.Fill(rows, list, m => new MailLook(m.IsRead, m.Title, m.Enclosure.Count > 0 && !m.IsGet, DaysLeft(m.ExpireTime, now)), DrawRow, AddRow);
        }
        rows?.GetComponent<UIGrid>()?.RepositionNow();
        if (reposition) scroll?.ScrollToTop();
    }

    /// <summary>What a row shows of its mail.</summary>
    private readonly record struct MailLook(bool IsRead, string Title, bool Waiting, int DaysLeft);

    private static void DrawRow(UIParams row, MailLook look)
    {
        row.GetComponentFromList("img_mailRead_v")?.SetActive(look.IsRead);
        row.GetComponentFromList("img_mailUnread_v")?.SetActive(!look.IsRead);
        if (row.GetComponentFromList<UiText>("txt_from_v") is { } title) title.Text = look.Title;
        row.GetComponentFromList("img_view_v")?.SetActive(look.Waiting);
        if (row.GetComponentFromList<UiText>("txt_remaing_v") is { } left)
            left.Text = StringGlobal.Format(DaysLeftText, look.DaysLeft.ToString(CultureInfo.InvariantCulture));
    }

    private static void RowClick(UIParams row)
    {
        if (row.ObjectParam is not S_Mail mail) return;
        if (!mail.IsRead) GameGlobal.GameNet.ReadMail(mail.Uid);
        SafeLookup.OpenScreen<UIMailTip>(mail);
    }

    private void Close()
    {
        CloseWindow();
        Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
    }

    public override void Receive(IMsg msg)
    {
        switch (msg)
        {
            case S2c_AddMail or S2c_DeleteMail or S2c_OneDeleteMail or S2c_ReadMail:
                break;
            case S2c_GetMail r:
                ToastAttachments(model, r.mailId);
                break;
            case S2c_OneGetMail r when r.mailIds.Count == 0:
                UIToast.CreateHUD(model?.HaveCanGetEmail() == true ? BagFull : NothingToTake);
                break;
            case S2c_OneGetMail r:
                foreach (var id in r.mailIds) ToastAttachments(model, id);
                break;
            default:
                return;
        }
        SetEmails(currType, false);
    }

    /// <summary>A toast for each attachment of the mail; a mail the model no longer holds toasts nothing.</summary>
    private static void ToastAttachments(EmailModel? model, long mailId)
    {
        if (model?.GetMail(mailId) is not { } mail)
        {
            Log.Warn("mail not found id=" + mailId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        foreach (var (id, count) in mail.Enclosure) GameGlobal.ToastItem(id, count);
    }
}
