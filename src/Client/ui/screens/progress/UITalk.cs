/*
 * Runs the dialogue as one reused column of entries. PreShowWindow reads the map item and ShowMenu
 * fills the column with an NPC's talks or with the choices of a box or gathering point. Fix stores
 * on each entry its row, the map item and the talk id, and MenuClickEvent reads them back: a talk
 * goes to SetTalk, which refills the column with its choices, and a choice goes to ChoiceAction.
 */
using System.Globalization;

/// <summary>
/// The dialogue with the map item the hero stands on: an NPC's talks, or a box's or gathering point's choices, in
/// a column of entries that only grows; a talk shows its own choices, and a choice runs its action.
/// </summary>
public sealed partial class UITalk : UIBase
{
    public const int IdName = 100, IdFriend = 101, IdIcon = 102, IdTalk = 103, IdLayout = 104, IdMenu = 105, IdClose = 106, IdGongli = 108;
    public const string PowerFormat = "功力:{0}";
    public const string ChoiceMissing = "choice not found id = ";

    private UiText? txt_name, txt_friend, txt_gongli, txt_talk;
    private UiImage? img_icon;
    private UIGrid? layout;
    private UIParams? p_menu;
    /// <summary>
    /// Holds the entries that already have the click handler. Fill uses it to avoid subscribing
    /// twice, and EntryOf to recognise an entry of this column.
    /// </summary>
    private readonly List<UIParams> menus = new();
    private RoleModel? roleModel;

    /// <summary>Every menu entry held, shown or hidden, in order.</summary>
    public IReadOnlyList<UIParams> Menus => menus;

    /// <summary>The map item the dialogue was opened on, while it is open.</summary>
    public MapItemBase? Item => ViewModel as MapItemBase;

    public override void InitElements()
    {
        txt_name = Element<UiText>(IdName);
        txt_friend = Element<UiText>(IdFriend);
        img_icon = Element<UiImage>(IdIcon);
        txt_talk = Element<UiText>(IdTalk);
        layout = Element<UIGrid>(IdLayout);
        txt_gongli = Element<UiText>(IdGongli);
        p_menu = Element<UIParams>(IdMenu);
        // The entry that is already in the layout is registered here; those created later join in
        // Fill.
        if (p_menu != null)
        {
            Relay(p_menu);
            menus.Add(p_menu);
        }
        OnClick(IdClose, CloseWindow);
    }

    /// <summary>
    /// Subscribes with +=, so it must run once per entry: a second call would make one click act
    /// twice.
    /// </summary>
    private void Relay(UIParams entry)
        => (entry.GetComponent<UGUIEventClick>() ?? entry.AddComponent<UGUIEventClick>()).OnPointerClickEvent += MenuClickEvent;

    public override void PreShowWindow()
    {
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        Owner.SetActive(true);
        if (Item is not { } item) return;
        // The sprite is replaced only if the item names an icon and the icon bundle is loaded;
        // otherwise the image keeps what it had.
        if (img_icon != null && item.BodyIcon.Length > 0 && AssetBundleStatic.IsLoaded(StringGlobal.AssetIcon))
            img_icon.Sprite = AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, item.BodyIcon);
        if (txt_name != null) txt_name.Text = item.ElementName;
        if (txt_talk != null) txt_talk.Text = item.Talk;
        ShowMenu(item);
    }

    public void ShowMenu(MapItemBase item)
    {
        // Both labels start hidden because the window is reused. Only ShowNpcHead turns them on,
        // so a box opened after an NPC shows neither.
        if (txt_friend != null) txt_friend.Enabled = false;
        if (txt_gongli != null) txt_gongli.Enabled = false;
        switch (item)
        {
            case MapItemNpcBase npc:
                ShowNpcHead(npc);
                var talks = npc.GetAllTalks();
                Fill(talks, (entry, talk) =>
                {
                    Label(entry, talk.Name);
                    // The talk id is 0 here, because the entry's own row is the talk and a click
                    // passes that on.
                    Fix(entry, talk, item.Owner, 0);
                    UIMask.AddGuide(entry.Owner.Rect(), 4, talk.ID, false);
                });
                break;
            case MapItemBox { Btemplate: { } box }:
                // No talk lies behind these choices, so they carry talk id 0 and get no guide.
                ShowChoices(box.ChoiceIds, item.Owner, 0, guide: false);
                break;
            case MapItemCollection { Ctemplate: { } point }:
                ShowChoices(point.ChoiceIds, item.Owner, 0, guide: false);
                break;
        }
        layout?.RepositionNow();
        UIMask.ShowGuide();
    }

    private void ShowNpcHead(MapItemNpcBase npc)
    {
        var friend = npc.NpcFriend;
        // Both ends of a band are included: a band from 0 to 99 covers 0 and 99. A value outside
        // the bands leaves the label hidden.
        var band = Mgrs.TableMgr.Find<FriendTemplate>(f => f.MinVal <= friend && friend <= f.MaxVal);
        if (band != null && txt_friend != null)
        {
            txt_friend.Enabled = true;
            txt_friend.Text = band.Name;
        }
        // A power of 0 or less is not shown.
        var power = npc.GetNpcPower();
        if (power > 0 && txt_gongli != null)
        {
            txt_gongli.Enabled = true;
            txt_gongli.Text = string.Format(CultureInfo.InvariantCulture, PowerFormat, power);
        }
    }

    /// <summary>Shows talk <paramref name="t"/>, or the talk named by the choice's int parameter, with its choices.</summary>
    public void SetTalk(TalkTemplate? t, ChoiceTemplate? choice, int intParam, SceneObject? mapItemObj)
    {
        // A given talk wins; otherwise the choice's IntParam is the talk's id. With neither, the
        // error below reports id 0 and the dialogue stays as it was.
        t ??= choice == null ? null : Mgrs.TableMgr.Get<TalkTemplate>(choice.IntParam);
        if (t == null)
        {
            Log.Error("talk not found id = " + (choice?.IntParam ?? 0).ToString(CultureInfo.InvariantCulture));
            return;
        }
        // The server is told of a task talk only when the map item is an NPC with a row; other
        // talks are shown without a message.
        if (t.IsTaskTalk == 1 && mapItemObj?.GetComponent<MapItemNpcBase>() is { Ntemplate: { } npc })
            GameGlobal.GameNet.MapTalk(npc.ID, t.ID);
        if (txt_talk != null) txt_talk.Text = t.Description;
        // The talk's id goes onto each choice entry, from where it reaches ChoiceAction and the
        // task look-ups.
        ShowChoices(t.Choices, mapItemObj, t.ID, guide: true);
        layout?.RepositionNow();
        UIMask.ShowGuide();
    }

    private void ShowChoices(List<int> ids, SceneObject? mapItemObj, int talkId, bool guide)
    {
        var choices = new List<ChoiceTemplate?>(ids.Count);
        foreach (var id in ids)
        {
            var row = Mgrs.TableMgr.Get<ChoiceTemplate>(id);
            if (row == null) Log.Error(ChoiceMissing + id.ToString(CultureInfo.InvariantCulture));
            // A missing row is kept as null, so entries stay in step with the ids: three ids with
            // the second unknown give three entries, the middle one blank.
            choices.Add(row);
        }
        Fill(choices, (entry, choice) =>
        {
            // An entry whose choice has no row shows nothing and does nothing.
            Label(entry, choice?.Name ?? "");
            Fix(entry, choice, mapItemObj, talkId);
            // ChoiceAction removes this guide with the same number and id.
            if (guide && choice != null) UIMask.AddGuide(entry.Owner.Rect(), 5, choice.ID, true);
        });
    }

    /// <summary>
    /// Entries are reused between talks and choices, so the three values are overwritten together;
    /// one left behind would tie a click to an earlier talk or map item.
    /// </summary>
    private static void Fix(UIParams entry, object? datum, SceneObject? mapItemObj, int talkId)
    {
        entry.ObjectParam = datum;
        entry.GameObjectParam = mapItemObj;
        entry.IntParam = talkId;
    }

    private static void Label(UIParams entry, string text)
    {
        if (entry.GetComponent<UITextFit>() is { } fit) fit.Text = text;
    }

    // The entries are the layout's rows; clones get the click handler once, when they join.
    private void Fill<T>(IReadOnlyList<T> data, Action<UIParams, T> bind)
    {
        if (layout == null) return;
        UIList.Fill(layout.Owner, data, (entry, datum, _) => bind(entry, datum));
        // Read after the fill, so rows it has just created are included; the ones already held are
        // skipped.
        foreach (var entry in UIList.Rows(layout.Owner))
        {
            if (menus.Contains(entry)) continue;
            Relay(entry);
            menus.Add(entry);
        }
    }

    public void MenuClickEvent(PointerData data)
    {
        var entry = EntryOf(data.Target);
        if (entry == null) return;
        // An entry whose row is null matches neither case, which is what makes a blank entry
        // inert.
        switch (entry.ObjectParam)
        {
            case TalkTemplate talk:
                UIMask.RemoveGuide(4, talk.ID);
                SetTalk(talk, null, 0, entry.GameObjectParam);
                break;
            case ChoiceTemplate choice:
                ChoiceAction(choice, entry.IntParam, entry.GameObjectParam);
                break;
        }
    }

    /// <summary>
    /// The click may land on a child such as the label, so the search climbs through the parents. A
    /// UIParams that is not a held entry is passed over, and null comes back once the top is
    /// reached.
    /// </summary>
    private UIParams? EntryOf(SceneObject? clicked)
    {
        for (var o = clicked; o != null; o = o.Parent)
            if (o.GetComponent<UIParams>() is { } p && menus.Contains(p)) return p;
        return null;
    }
}
