/*
 * Element handles are fetched once in InitElements; each opening takes the mail from ViewModel and
 * SetMail redraws the whole window from it. The take and delete clicks only send requests: the
 * window changes when Receive gets the reply, either redrawn from the EmailModel's copy of the
 * mail or closed. Attachment cells are reused from mail to mail, and each carries its ItemTemplate
 * in ObjectParam, which is all the click handler has to go by.
 */
using System.Globalization;

/// <summary>
/// One mail over the mailbox: its date and text, its attachments (each previewed in the item tip), the take button
/// or the taken marker, and delete, refused while attachments wait.
/// </summary>
public sealed class UIMailTip : UIBase
{
    public const int IdClose = 100, IdTitle = 101, IdContent = 102, IdScroll = 103, IdItems = 104, IdDelete = 105, IdGet = 106, IdIsGet = 107;
    public const string ContentText = "<color=#0B7BFD>{0}\n</color><color=#00ff00>{1}</color>", DateFormat = "yyyy年MM月dd日HH点mm分ss秒";
    public const string TakeFirst = "请先领取附件后才能删除";

    /// <summary>Mails are sent for seven days: the expiry less those is the sending date.</summary>
    public const int MailDays = 7;

    private S_Mail? currMail;
    /// <summary>
    /// Cell k shows attachment k. The list only grows, so it may hold more cells than the current
    /// mail needs.
    /// </summary>
    private readonly List<UIParams> items = new();
    private SceneObject? layout, btn_get, btn_isget;
    private UiText? txt_title, txt_content;
    private ScrollView? scroll;
    private EmailModel? model;

    public S_Mail? CurrMail => currMail;

    public IReadOnlyList<UIParams> Items => items;

    public override void InitElements()
    {
        txt_title = Element<UiText>(IdTitle);
        txt_content = Element<UiText>(IdContent);
        scroll = Element<ScrollView>(IdScroll);
        layout = Element(IdItems)?.Owner;
        // The layout's first child serves twice: as the first cell here and as the template
        // SetMail clones when more are needed.
        if (layout?.GetChild(0)?.GetComponent<UIParams>() is { } template) AddCell(template);
        btn_get = Element(IdGet)?.Owner;
        btn_isget = Element(IdIsGet)?.Owner;
        OnClick(IdClose, CloseWindow);
        OnClick(IdGet, Take);
        OnClick(IdDelete, Delete);
    }

    /// <summary>
    /// Called for the first cell and passed as the callback for clones, so a new cell gets its
    /// click handler and its place in items together.
    /// </summary>
    private void AddCell(UIParams cell)
    {
        items.Add(cell);
        ItemCells.OnClick(cell, CellClick);
    }

    public override void PreShowWindow()
    {
        model = Mgrs.ModelMgr.GetModel<EmailModel>();
        if (ViewModel is S_Mail mail) SetMail(mail);
        scroll?.ScrollToTop();
    }

    /// <summary>The content line: the sending date on the 24-hour clock, then the text.</summary>
    public static string Content(S_Mail mail)
        => StringGlobal.Format(ContentText, GameUtils.AddDays(mail.ExpireTime, -MailDays).ToString(DateFormat, CultureInfo.InvariantCulture), mail.Content);

    public void SetMail(S_Mail mail)
    {
        currMail = mail;
        if (txt_title != null) txt_title.Text = mail.Title;
        GameGlobal.SetText(txt_content, Content(mail));
        // Both are hidden first, so a mail without attachments shows neither and a redraw after
        // taking swaps the button for the marker.
        btn_get?.SetActive(false);
        btn_isget?.SetActive(false);
        if (mail.Enclosure.Count > 0) (mail.IsGet ? btn_isget : btn_get)?.SetActive(true);
        // Enclosure pairs an item id with an amount; the list gives the pairs positions to match
        // against the cells.
        var pairs = mail.Enclosure.ToList();
        // Only the shortfall is cloned: with 3 attachments and 1 cell, 2 are made. Fewer
        // attachments than cells make none.
        if (layout != null && layout.GetChild(0) is { } template && pairs.Count > items.Count)
            UITools.CreateChildInLayout<UIParams>(layout, template, pairs.Count - items.Count, AddCell);
        for (var k = 0; k < items.Count; k++)
        {
            var cell = items[k];
            // Null covers two cases, a cell past the last attachment and an item id without a
            // table row. Both hide the cell and clear its ObjectParam.
            var row = k < pairs.Count ? SafeLookup.Row<ItemTemplate>(pairs[k].Key) : null;
            cell.Owner.SetActive(row != null);
            cell.ObjectParam = row;
            if (row == null) continue;
            if (cell.GetComponentFromList<UiImage>("img_icon") is { } icon) icon.Sprite = ItemSprites.Icon(row.Icon);
            if (cell.GetComponentFromList<UiImage>("img_quality") is { } quality) quality.Sprite = GameGlobal.GetQualitySprite(row.Quality);
            // An amount of 5 shows "5" and a single item shows nothing. The empty text must be
            // written, as a reused cell may still hold an earlier amount.
            if (cell.GetComponentFromList<UiText>("txt_count") is { } count)
                count.Text = pairs[k].Value > 1 ? pairs[k].Value.ToString(CultureInfo.InvariantCulture) : "";
        }
        layout?.GetComponent<UIGrid>()?.RepositionNow();
    }

    private void Take()
    {
        // Nothing is marked as taken here; the button stays until S2c_GetMail triggers the redraw.
        if (currMail is { IsGet: false } mail) GameGlobal.GameNet.GetMail(mail.Uid);
    }

    private void Delete()
    {
        if (currMail is not { } mail) return;
        // IsGet alone is not enough: a mail that never had attachments can be deleted while it is
        // still false.
        if (mail.IsGet || mail.Enclosure.Count == 0) GameGlobal.GameNet.DeleteMail(mail.Uid);
        else UIToast.CreateHUD(TakeFirst, Color.red);
    }

    private static void CellClick(UIParams cell)
    {
        if (cell.ObjectParam is ItemTemplate row) UIItemTip.Show(ItemEntity.CreateItem(row.ID), UIItemTip.EItemTipsType.Shop);
    }

    public override void Receive(IMsg msg)
    {
        switch (msg)
        {
            // The reply carries only an id here, so the mail is read back from the model. This
            // case must precede the plain S2c_GetMail one, which catches ids the model does not
            // know.
            case S2c_GetMail r when model?.GetMail(r.mailId) is { } mail:
                SetMail(mail);
                break;
            case S2c_GetMail r:
                Log.Warn("mail not found id=" + r.mailId.ToString(CultureInfo.InvariantCulture));
                break;
            case S2c_DeleteMail:
                CloseWindow();
                break;
        }
    }
}
