using System.Globalization;

/// <summary>
/// The base of every character kind: its row, its template object's name, title, markers and trigger area, its
/// sparring encounter, and the everyday talks that pass the friendliness and school rules.
/// </summary>
public class MapItemNpcBase : MapItemBase
{
    public const string TitleName = "txt_title";
    public const int MarkerCount = 3;

    public NpcTemplate? Ntemplate;
    protected UIParams? _uiParam;
    protected NpcModel? _npcModel;
    protected NpcAttr? _npcAttr;

    public override EMapItemType MapItemType => EMapItemType.npc;
    public override string ElementName => Ntemplate?.Name ?? "none";
    public override string BodyIcon => Ntemplate?.Body ?? "none";
    public override string Talk => Ntemplate?.Description ?? "none";

    public virtual bool IsDead => false;

    public UiText? NameText => _uiParam?.ObjectParam as UiText;
    public UiText? TitleText => _uiParam?.GetComponentFromList<UiText>(TitleName);

    /// <summary>Marker 0: a task to hand in; 1: a held task unfinished; 2: a task to accept.</summary>
    public SceneObject? Marker(int i) => _uiParam != null && i >= 0 && i < MarkerCount && i < _uiParam.ListParam.Count ? _uiParam.ListParam[i] : null;

    public virtual void InitNpc(NpcModel npcModel, int uid, int tempId, float x, float y)
    {
        if (!InitCommon(npcModel, uid, tempId, x, y)) return;
        BuildSparring(tempId);
    }

    /// <summary>Steps 1 to 6 of the set-up; false when the row is missing and the item is inert.</summary>
    protected bool InitCommon(NpcModel npcModel, int uid, int tempId, float x, float y)
    {
        _npcModel = npcModel;
        UID = uid;
        Ntemplate = Mgrs.TableMgr.Get<NpcTemplate>(tempId);
        _uiParam = GetComponent<UIParams>();
        if (Ntemplate == null)
        {
            RowMissing("NpcTemplate", tempId);
            return false;
        }
        Place(x, y);
        if (TitleText != null) TitleText.Text = string.IsNullOrEmpty(Ntemplate.Title) ? "" : string.Format(CultureInfo.InvariantCulture, "<{0}>", Ntemplate.Title);
        var sprite = GetComponent<SpriteView>();
        if (sprite != null) sprite.Sprite = Icon(BodyIcon);
        SetName();
        HideMarkers();
        return true;
    }

    protected void SetName()
    {
        if (NameText != null) NameText.Text = ElementName;
    }

    protected void BuildSparring(int tempId)
    {
        var copyId = NpcModel.GetQieCuoCopyId(tempId);
        if (copyId != 0) _npcAttr = new NpcAttr(copyId);
    }

    protected void HideMarkers()
    {
        for (var i = 0; i < MarkerCount; i++) Marker(i)?.SetActive(false);
    }

    public int NpcFriend => Ntemplate != null && _npcModel != null && _npcModel.Npcs.TryGetValue(Ntemplate.ID, out var npc) ? npc.friend : 0;

    public int GetNpcPower() => _npcAttr?.GetPower() ?? 0;

    public virtual List<TalkTemplate> GetAllTalks() => LifeTalks();

    public virtual bool HaveTask() => false;

    public virtual bool HaveRaid() => false;

    /// <summary>The row's everyday talks that the friendliness and the role's school allow, in order.</summary>
    protected List<TalkTemplate> LifeTalks()
    {
        var result = new List<TalkTemplate>();
        if (Ntemplate == null) return result;
        var friend = _npcModel?.GetNpcFriend(Ntemplate.ID) ?? 0;
        var school = Model<RoleModel>()?.SchoolId ?? 0;
        foreach (var talk in Rows(Ntemplate.LifeTalks))
            if (friend >= talk.Friend && SchoolAllows(talk.NeedSchoolId, school, Ntemplate.SchoolId)) result.Add(talk);
        return result;
    }

    /// <summary>Whether a talk's school rule lets a role of <paramref name="roleSchool"/> (0: none) see it.</summary>
    public static bool SchoolAllows(int needSchoolId, int roleSchool, int npcSchool) => needSchoolId switch
    {
        -1 => roleSchool != 0,
        -2 => true,
        -3 => roleSchool != 0 && roleSchool != npcSchool,
        _ => roleSchool == needSchoolId,
    };

    /// <summary>The talk rows of the ids, skipping ids without a row.</summary>
    protected static IEnumerable<TalkTemplate> Rows(IEnumerable<int>? ids)
    {
        if (ids == null) yield break;
        foreach (var id in ids)
            if (Mgrs.TableMgr.Get<TalkTemplate>(id) is { } row) yield return row;
    }

    protected bool Own(int npcId) => Ntemplate != null && npcId == Ntemplate.ID;

    protected override void OnHeroEnter() => ShowTrigger();

    protected override void OnHeroLeave() => HideTrigger();

    /// <summary>
    /// Names a fresh copy of the template object "npc", attaches the kind the row's character type asks for and
    /// sets it up.
    /// </summary>
    public static MapItemNpcBase CreateNpc(SceneObject obj, NpcModel model, int uid, int tempId, float x, float y)
    {
        obj.Name = ItemName("npc_", uid, tempId);
        MapItemNpcBase item = Mgrs.TableMgr.Get<NpcTemplate>(tempId)?.NpcType switch
        {
            2 => obj.AddComponent<MapItemStatue>(),
            3 => obj.AddComponent<MapItemFirstStudent>(),
            4 => obj.AddComponent<MapItemNpcBoss>(),
            _ => obj.AddComponent<MapItemNpc>(),
        };
        item.InitNpc(model, uid, tempId, x, y);
        return item;
    }

    /// <summary>Opens the item chooser with the bag's gift items for this character, then toasts the friendliness gained.</summary>
    protected void OnGift(S2c_MapGifts gift)
    {
        if (!Own(gift.npcid)) return;
        var bag = Model<BagModel>();
        var items = bag?.GetItems(i => i.ItemTemplate?.Type == UIChooseItem.GiftItemType) ?? new List<ItemEntity>();
        var chooser = Mgrs.UiMgr.GetUI<UIChooseItem>();
        if (chooser != null)
        {
            chooser.ViewData[UIChooseItem.NpcIdKey] = Ntemplate!.ID;
            chooser.ViewData[UIChooseItem.TypeKey] = UIChooseItem.EChooseType.GiveGift;
            chooser.OpenWindow(items);
        }
        else Log.Warn("item chooser not found");
        UIToast.CreateHUD(Format(MapItemNpc.GiftText, Ntemplate!.Name, gift.addfriend));
    }
}
