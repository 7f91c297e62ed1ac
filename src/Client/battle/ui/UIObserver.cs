/*
 * Shows another player's card and offers the hostile actions that the map, the kill list and the
 * waiting time permit. PreShowWindow calls SetUI, which takes the player from the view model,
 * fills the texts and decides which buttons appear. When a school-war fight must wait, SetUI sets
 * isCount and OnUpdate then counts down until Ready restores the button. Clicks pass through one
 * check in Click before they reach the network calls, the item chooser or the close.
 */
using System.Globalization;

/// <summary>
/// The card of another player touched on the map: portrait, name, school and level, and the vendetta kill, the
/// plot and the school-war fight as the map and the day allow them.
/// </summary>
public sealed class UIObserver : UIBase
{
    public const int IdIcon = 100, IdName = 101, IdParty = 102, IdLevel = 103, IdKill = 104, IdPlot = 105, IdBattle = 106;
    public const int IdCount = 107, IdClose = 108, IdBtnIcon = 109, IdPanel = 110, IdBtnText = 111, IdRemaining = 112;
    public const int IdAlready = 114, IdCant = 115;
    public const int SchoolWarRelationship = 2;
    public const int PlotItemType = 28;
    /// <summary>
    /// The countdown text is rewritten on every 15th frame only, while the end of the wait is
    /// checked each frame.
    /// </summary>
    public const int CountFrames = 15;
    public const string CountText = "今日杀戮次数：{0}/{1}";
    public const string WaitText = "{0:f0}秒后可再次战斗";

    public UiImage? imgIcon;
    public UiText? txtName;
    public UiText? txtParty;
    public UiText? txtLevel;
    public SceneObject? btnKill;
    public SceneObject? btnPlot;
    public SceneObject? btnBattle;
    public SceneObject? btnClose;
    public SceneObject? btnIcon;
    public UiText? txtCount;
    public SceneObject? txtBtn;
    public UiText? txtRemaining;
    public SceneObject? panel;
    public SceneObject? cant;
    public SceneObject? already;
    public HateModel? hateModel;
    public BagModel? bagModel;
    public OtherCtrl? otherInfo;
    /// <summary>
    /// True only while the battle button is waiting; it switches the work in OnUpdate on and off.
    /// </summary>
    public bool isCount;

    public override void InitElements()
    {
        imgIcon = Element<UiImage>(IdIcon);
        txtName = Element<UiText>(IdName);
        txtParty = Element<UiText>(IdParty);
        txtLevel = Element<UiText>(IdLevel);
        btnKill = Click(IdKill, Kill);
        btnPlot = Click(IdPlot, Plot);
        btnBattle = Click(IdBattle, Battle);
        btnClose = Click(IdClose, Close);
        btnIcon = Click(IdBtnIcon, () => panel?.SetActive(true));
        txtCount = Element<UiText>(IdCount);
        txtBtn = Element(IdBtnText)?.Owner;
        txtRemaining = Element<UiText>(IdRemaining);
        panel = Element(IdPanel)?.Owner;
        cant = Element(IdCant)?.Owner;
        already = Element(IdAlready)?.Owner;
    }

    /// <summary>
    /// Returns the element's object so that the caller can show or hide it, or null when the
    /// element is absent. Whether it may be pressed is decided at the click, not at binding, so
    /// later changes of state count.
    /// </summary>
    private SceneObject? Click(int id, Action action)
    {
        var e = Element(id);
        if (e == null) return null;
        var o = e.Owner;
        e.OnClick.OnPointerClickEvent += _ =>
        {
            if (CanPress(o)) action();
        };
        return o;
    }

    /// <summary>
    /// An object without a PushButton counts as pressable as long as it is active in the hierarchy;
    /// only a PushButton that is not interactable refuses.
    /// </summary>
    private static bool CanPress(SceneObject? o) => o != null && o.ActiveInHierarchy && o.GetComponent<PushButton>() is not { Interactable: false };

    private static void SetEnabled(SceneObject? o, bool on)
    {
        if (o?.GetComponent<PushButton>() is { } b) b.Interactable = on;
    }

    public override void PreShowWindow()
    {
        // The icon button opens this panel, so it is closed here to keep it from staying open for
        // the next player.
        panel?.SetActive(false);
        SetUI();
    }

    public void SetUI()
    {
        // A view model of another type keeps the player shown before; with none at all the method
        // stops after fetching the models.
        if (ViewModel is OtherCtrl other) otherInfo = other;
        hateModel ??= Mgrs.ModelMgr.GetModel<HateModel>();
        bagModel ??= Mgrs.ModelMgr.GetModel<BagModel>();
        if (otherInfo == null) return;
        var o = otherInfo;

        // The portrait is chosen by birth type and sex together. With no matching row both images
        // are cleared, while the school and level texts below keep their former content when their
        // rows are missing.
        var look = Mgrs.TableMgr.Find(RoleTemplate.ByBornSex, (o.BornType, o.Sex));
        var body = look == null ? null : AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, look.Body);
        if (imgIcon != null) imgIcon.Sprite = body;
        if (btnIcon?.GetChild(0)?.GetComponent<UiImage>() is { } small) small.Sprite = body;

        if (txtName != null) txtName.Text = PlayerText.Sanitize(o.Nick_name ?? "");
        var school = Mgrs.TableMgr.Get<SchoolTemplate>(o.SchoolId);
        if (school != null && txtParty != null) txtParty.Text = school.Name;
        var state = Mgrs.TableMgr.Get<PowerStateTemplate>(o.Level);
        if (state != null && txtLevel != null) txtLevel.Text = state.Name;

        if ((MapManager.Template?.CanKill ?? 0) != 0)
        {
            // On a map that allows killing, a player already in the kill list gets the "already"
            // mark in place of both the kill and plot buttons. Elsewhere all three are hidden and
            // "cant" is shown.
            bool killed = hateModel?.GetKillPlayers().Contains(otherInfo.Role_Id) == true;
            btnKill?.SetActive(!killed);
            btnPlot?.SetActive(!killed);
            already?.SetActive(killed);
            cant?.SetActive(false);
        }
        else
        {
            btnKill?.SetActive(false);
            btnPlot?.SetActive(false);
            already?.SetActive(false);
            cant?.SetActive(true);
        }

        // Kills made come first and the daily limit second, so 2 of 5 reads 今日杀戮次数：2/5. Missing
        // data shows as 0.
        if (txtCount != null)
            txtCount.Text = string.Format(CultureInfo.InvariantCulture, CountText, hateModel?.GetKillCount() ?? 0, RoleModel.GameTemp?.DayKillPlayerCount ?? 0);

        if (otherInfo.Relationship == SchoolWarRelationship)
        {
            btnBattle?.SetActive(true);
            // Without a hate model the time is the earliest possible date, so the fight is ready
            // at once.
            var next = hateModel?.NextSchoolBattleTime ?? DateTime.MinValue;
            var now = DayWatcher.Now;
            if (now >= next) Ready();
            else
            {
                SetEnabled(btnBattle, false);
                isCount = true;
                txtBtn?.SetActive(false);
                txtRemaining?.Owner.SetActive(true);
                Remaining(next - now);
            }
        }
        else
        {
            btnBattle?.SetActive(false);
            // Stops a countdown begun for an earlier player; otherwise OnUpdate would go on
            // changing the button's state.
            isCount = false;
        }
    }

    private void Remaining(TimeSpan left)
    {
        // The f0 format rounds to whole seconds, so 12.4 seconds left reads 12秒后可再次战斗.
        if (txtRemaining != null) txtRemaining.Text = string.Format(CultureInfo.InvariantCulture, WaitText, left.TotalSeconds);
    }

    private void Ready()
    {
        SetEnabled(btnBattle, true);
        txtBtn?.SetActive(true);
        txtRemaining?.Owner.SetActive(false);
        isCount = false;
    }

    protected override void OnUpdate()
    {
        if (!isCount) return;
        // The time is read from the model again each frame, so a changed waiting time is followed
        // without reopening the card.
        var next = hateModel?.NextSchoolBattleTime ?? DateTime.MinValue;
        var now = DayWatcher.Now;
        if (World.Clock.FrameCount % CountFrames == 0) Remaining(next - now);
        // Comes after the text update: a value just below zero may be written, but Ready hides
        // that text in the same frame.
        if (now > next) Ready();
    }

    private void Kill()
    {
        if (otherInfo != null) GameGlobal.GameNet.BattleHatePlayer(otherInfo.Role_Id, 0, false, 0);
    }

    private void Plot()
    {
        if (otherInfo == null) return;
        var choose = Mgrs.UiMgr.GetUI<UIChooseItem>();
        if (choose == null) return;
        choose.ViewData[UIChooseItem.TypeKey] = UIChooseItem.EChooseType.Plot;
        choose.ViewData[UIChooseItem.RoleIdKey] = otherInfo.Role_Id;
        choose.ViewData[UIChooseItem.HateTypeKey] = 0;
        // Only bag items of the plot type are offered; without a bag model the chooser opens with
        // an empty list.
        choose.OpenWindow(bagModel?.GetItems(i => i.ItemTemplate?.Type == PlotItemType) ?? new List<ItemEntity>());
    }

    private void Battle()
    {
        if (otherInfo != null) GameGlobal.GameNet.BattlePartyWithOther(otherInfo.Role_Id);
        CloseWindow();
    }

    private void Close()
    {
        panel?.SetActive(false);
        CloseWindow();
    }
}
