/// <summary>
/// Role choice: opened with the role list <see cref="S2c_EnterGame"/>. Six slots, the role played last chosen,
/// another picked by its toggle, a new one started from the first empty slot; entering sends the enter-game-data
/// request with the chosen role.
/// </summary>
public sealed class UISelect : UIBase
{
    public const int IdGroup = 100, IdEnter = 101, IdFirstSlot = 102, SlotCount = 6;

    public List<UIParams> selections = new();
    public List<SceneObject?> edges = new();
    public List<dto_role> roles = new();
    public dto_role? curSelect;

    private SwitchGroup? _group;

    public S2c_EnterGame? Roles => ViewModel as S2c_EnterGame;

    public override void InitElements()
    {
        _group = Element<SwitchGroup>(IdGroup);
        OnClick(IdEnter, EnterChosen);
        for (var i = 0; i < SlotCount; i++)
        {
            var slot = Element<UIParams>(IdFirstSlot + i);
            if (slot == null) continue;
            selections.Add(slot);
            edges.Add(slot.GetComponentFromList("img_edge"));
            var toggle = slot.GetComponentFromList<Switch>("tog_select");
            if (toggle != null)
            {
                var tog = toggle;
                // The group tells every toggle at each switch: only the one switched on picks.
                toggle.Changed += on =>
                {
                    if (on) Pick(tog.GetComponent<UIParams>());
                };
            }
            if (slot.GetComponentFromList("btn_add") is { } add)
                (add.GetComponent<UIElement>() ?? add.AddComponent<UIElement>()).OnClick.OnPointerClickEvent += _ => CreateRole();
        }
    }

    public override void PreShowWindow()
    {
        // Back from role creation there is no model: the slots and the choice stay as they were.
        if (ViewModel is not S2c_EnterGame reply) return;
        // A new list never keeps a role of an earlier one.
        curSelect = null;
        _group?.SwitchAllOff();
        Highlight(-1);
        roles = reply.roles;
        for (var i = 0; i < selections.Count; i++) Fill(i, i < roles.Count ? roles[i] : null, reply.lastRoleId);
    }

    private void Fill(int i, dto_role? role, string lastRoleId)
    {
        var slot = selections[i];
        var filled = role != null;
        slot.ObjectParam = role;
        Show(slot, "img_head", filled);
        Show(slot, "img_hide", !filled);
        Show(slot, "btn_add", !filled);
        Show(slot, "img_bg", filled);
        Show(slot, "tog_select", filled);
        Show(slot, "txt_power", filled);
        var name = slot.GetComponentFromList<UiText>("txt_name");
        if (name != null) name.Text = role == null ? "" : PlayerText.Sanitize(role.nickName);
        var toggle = slot.GetComponentFromList("tog_select");
        if (toggle?.GetComponent<UIParams>() is { } tp)
        {
            tp.IntParam = i;
            tp.ObjectParam = role;
        }
        if (role == null)
        {
            // Only the first empty slot starts a new role.
            if (slot.GetComponentFromList("btn_add")?.GetComponent<Selectable>() is { } add) add.Interactable = i == roles.Count;
            return;
        }
        if (slot.GetComponentFromList<UiImage>("img_head") is { } head) head.Sprite = Portrait(role.headIcon);
        if (slot.GetComponentFromList<UiText>("txt_power") is { } power) power.Text = RealmName(role.powerState);
        if (role.roleId == lastRoleId && toggle?.GetComponent<Switch>() is { } on) on.IsOn = true;
    }

    private static void Show(UIParams slot, string name, bool shown) => slot.GetComponentFromList(name)?.SetActive(shown);

    /// <summary>The portrait of a head icon in "head_icon"; none (an empty image) when it is missing.</summary>
    internal static Sprite? Portrait(string icon)
    {
        if (icon.Length == 0 || !AssetBundleStatic.IsLoaded(StringGlobal.AssetIcon)) return null;
        var sprite = AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, icon);
        if (sprite == null) Log.Warn("role choice: no portrait " + PrintableText.Escape(icon));
        return sprite;
    }

    /// <summary>The realm name of a power state; empty, with a log line, when it has no row.</summary>
    private static string RealmName(int powerState) => SafeLookup.Row<PowerStateTemplate>(powerState)?.Name ?? "";

    private void Pick(UIParams? toggle)
    {
        if (toggle?.ObjectParam is not dto_role role) return;
        curSelect = role;
        Highlight(toggle.IntParam);
    }

    /// <summary>Of the six highlights only slot k's shows; none for -1.</summary>
    private void Highlight(int k)
    {
        for (var i = 0; i < edges.Count; i++) edges[i]?.SetActive(i == k);
    }

    private void EnterChosen()
    {
        if (curSelect != null) Enter(curSelect.roleId);
    }

    /// <summary>Enters the game with an existing role (the enter button's work on the chosen role).</summary>
    public void Enter(string roleId)
    {
        GameGlobal.isCreate = false;
        GameGlobal.GameNet.EnterMainScene(roleId);
    }

    private void CreateRole()
    {
        CloseWindow();
        Mgrs.UiMgr.GetUI<UICreate>()?.OpenWindow(1);
    }
}
