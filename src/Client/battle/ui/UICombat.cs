/// <summary>
/// The fight screen: the background, the two panels, the hero's ten skill slots with the action-point bar, the
/// battle log and the controls (cast, previous, automatic, cancel, speed, run away).
/// </summary>
public sealed partial class UICombat : UIBase
{
    /// <summary>
    /// The hero's elements and the opponent's differ by 10 (100 and 110, 109 and 119), which Panel
    /// relies on; the two icons, 121 and 122, break that pattern and are passed separately.
    /// </summary>
    public const int IdLeftName = 100, IdRightName = 110, IdSlots = 120, IdLeftIcon = 121, IdRightIcon = 122;
    public const int IdActionBar = 123, IdLog = 124, IdCast = 125, IdPrevious = 126, IdAuto = 127, IdCancelAuto = 128;
    public const int IdLogLayout = 130, IdRun = 131, IdBackground = 133, IdActionText = 135, IdSpeedUp = 137, IdCancelSpeedUp = 138;
    public const int MaxLines = 30;
    public const string OpenAutoKey = "openauto";
    public const string SpeedKey = "BattleSpeed";
    public const string OverBudget = "行动点不足，请重新选择武功";
    public const string NothingChosen = "请选择武功";
    public const string NoPrevious = "没有设置上次武功";
    public const string SpeedNeedsVip = "开通名士可开启战斗加速功能";

    private static UICombat? _instance;

    static UICombat() => World.AddStaticReset(() => _instance = null);

    /// <summary>
    /// Gives null once the stored screen is no longer Alive, even though the field still points at
    /// it, so callers need only a null check.
    /// </summary>
    public static UICombat? Instance => _instance is { Alive: true } ? _instance : null;

    public PlayerUI? leftPlayer;
    public PlayerUI? rightPlayer;
    public SceneObject? leftBuff;
    public SceneObject? rightBuff;
    public List<UIParams> skillUIs = new();
    public List<UIParams> selectedSkills = new();
    public List<Skill?> skills = new();
    public List<UIParams> lastSkills = new();
    public UiImage? sld_action;
    public int actionPoint;
    public int maxAP;
    public ScrollView? textPanel;
    public bool isAuto;
    public SceneObject? cancelAuto;
    /// <summary>
    /// Kept oldest first and in the same order as the children of the log layout. Hidden entries
    /// are spare lines waiting for reuse, not removed ones.
    /// </summary>
    public List<UiText> textList = new();
    public SceneObject? root;
    public SceneObject? item;
    public UiImage? battleBG;
    public UiText? actionText;
    public SceneObject? btnCast;
    public SceneObject? btn_speedUp;
    public SceneObject? btn_cancelSpeedUp;
    public ShopModel? shopModel;
    public Skill?[] haveSkill = Array.Empty<Skill?>();
    public SceneObject? btnPre;

    // The hero's choice is open from its turn until the skills are handed over; the controls act only meanwhile.
    private bool _choosing;

    /// <summary>The hero's turn began (after the screen opened the choice or released automatically).</summary>
    public event Action<UICombat>? SkillStarted;

    public bool IsChoosing => _choosing;

    public object? Background => battleBG?.Sprite;

    /// <summary>The log lines shown, oldest first.</summary>
    public IReadOnlyList<string> BattleLines => textList.Where(t => t.Owner.ActiveSelf).Select(t => t.Text).ToList();

    /// <summary>
    /// Missing elements leave their fields null, which the rest of the class tolerates with null
    /// checks. The slot and line lists are only appended to here and the slot clicks are subscribed
    /// here, so a second run on the same screen would double both.
    /// </summary>
    public override void InitElements()
    {
        _instance = this;
        leftPlayer = Panel(0);
        rightPlayer = Panel(10);
        leftBuff = Element(109)?.Owner;
        rightBuff = Element(119)?.Owner;
        var slots = Element(IdSlots)?.Owner;
        if (slots != null)
            foreach (var slot in slots.Children)
            {
                // Components are added only where the slot lacks them. Each handler captures its
                // own p, so a click passes exactly that slot to SkillChoose.
                var p = slot.GetComponent<UIParams>() ?? slot.AddComponent<UIParams>();
                skillUIs.Add(p);
                (slot.GetComponent<UGUIEventClick>() ?? slot.AddComponent<UGUIEventClick>()).OnPointerClickEvent += _ => SkillChoose(p);
            }
        sld_action = Element<UiImage>(IdActionBar);
        textPanel = Element<ScrollView>(IdLog);
        root = Element(IdLogLayout)?.Owner;
        // The layout's first child is both the pattern that SetBattleText clones and the first
        // usable log line, hence its place in textList.
        item = root?.GetChild(0);
        if (item?.GetComponent<UiText>() is { } first) textList.Add(first);
        battleBG = Element<UiImage>(IdBackground);
        actionText = Element<UiText>(IdActionText);
        btnCast = OnClick(IdCast, CastSkill);
        btnPre = OnClick(IdPrevious, PreviousSkill);
        OnClick(IdAuto, OnAutoButton);
        cancelAuto = OnClick(IdCancelAuto, CancelAuto);
        OnClick(IdRun, Run);
        btn_speedUp = OnClick(IdSpeedUp, SpeedUp);
        btn_cancelSpeedUp = OnClick(IdCancelSpeedUp, CancelSpeedUp);
    }

    /// <summary>
    /// The PlayerUI sits on the parent of the name element: offset 0 looks up 100, offset 10 looks
    /// up 110. Bind receives the lookup function, the offset, and the icon's id because that id
    /// cannot be computed from the offset.
    /// </summary>
    private PlayerUI? Panel(int offset)
    {
        var ui = Element(IdLeftName + offset)?.Owner.Parent?.GetComponent<PlayerUI>();
        ui?.Bind(id => Element(id)?.Owner, offset, offset == 0 ? IdLeftIcon : IdRightIcon);
        return ui;
    }

    private static RoleModel? Role => Mgrs.ModelMgr.GetModel<RoleModel>();

    /// <summary>
    /// The automatic setting is stored per role by appending the role id, whereas SpeedKey is used
    /// bare and so is shared by the roles.
    /// </summary>
    private static string AutoKey => OpenAutoKey + RoleModel.RoleId;

    /// <summary>
    /// Clears what the previous fight left behind before the screen is shown again, then restores
    /// the two saved preferences, speed and automatic casting.
    /// </summary>
    public override void PreShowWindow()
    {
        shopModel = Mgrs.ModelMgr.GetModel<ShopModel>();
        // Normal speed is set first, so double speed applies only when 2 is saved and the player
        // is VIP now. Without VIP the saved 2 is left alone and takes effect again once VIP
        // returns.
        Swap(speeded: false);
        World.Clock.Scale = 1f;
        if (SaveHelper.GetInt(SpeedKey, 1) == 2 && shopModel?.IsVip() == true)
        {
            Swap(speeded: true);
            World.Clock.Scale = 2f;
        }
        // The action-point limit comes from the table row for the hero's level. Without a role,
        // level 0 is looked up, and a missing row gives a limit of 0.
        maxAP = Mgrs.TableMgr.Get<PowerStateTemplate>(Role?.Lv ?? 0)?.ActionPoint ?? 0;
        leftPlayer?.ClearBuff();
        rightPlayer?.ClearBuff();
        isAuto = false;
        _choosing = false;
        skills.Clear();
        lastSkills.Clear();
        selectedSkills.Clear();
        SetActionBar(0);
        ShowTextPanel();
        cancelAuto?.SetActive(false);
        // Lines are hidden rather than destroyed, so the next fight fills them again from the
        // front of the list.
        foreach (var line in textList) line.Owner.SetActive(false);
        textPanel?.ScrollToTop();
        // An unsaved preference reads as 0, meaning manual play. The cancel button follows isAuto,
        // so it has to be set after this line.
        if (SaveHelper.GetInt(AutoKey, 0) == 1) isAuto = true;
        cancelAuto?.SetActive(isAuto);
    }

    public override void HideWindow()
    {
        base.HideWindow();
        lastSkills.Clear();
        skills.Clear();
        selectedSkills.Clear();
        _choosing = false;
    }

    /// <summary>
    /// Null, or an object that is not a Sprite, clears the background instead of keeping the former
    /// one.
    /// </summary>
    public void SetCombatBG(object? sprite)
    {
        if (battleBG != null) battleBG.Sprite = sprite as Sprite;
    }

    public void ShowTextPanel() => textPanel?.Owner.Parent?.SetActive(true);

    public void HideTextPanel() => textPanel?.Owner.Parent?.SetActive(false);

    /// <summary>Adds a line to the log; past 30 lines the oldest is reused at the end.</summary>
    public void SetBattleText(string text)
    {
        if (root == null || item == null) return;
        // Spare lines are used before new ones are made. As all are hidden on opening and then
        // shown from the front, the first hidden line directly follows the shown ones: after a
        // fight with 12 lines, the next fight's first 12 messages reuse them and the 13th clones
        // the template.
        var free = textList.FirstOrDefault(t => !t.Owner.ActiveSelf);
        if (free != null)
        {
            free.Owner.SetActive(true);
            free.Text = text;
        }
        else if (textList.Count < MaxLines)
        {
            UITools.CreateChildInLayout<UiText>(root, item, 1, t =>
            {
                t.Owner.SetActive(true);
                t.Text = text;
                textList.Add(t);
            });
        }
        else
        {
            // With 30 lines showing, the oldest moves to the end of both the list and the layout's
            // children. Moving it in only one would make BattleLines disagree with the order on
            // screen.
            var oldest = textList[0];
            textList.RemoveAt(0);
            textList.Add(oldest);
            oldest.Owner.SetAsLastSibling();
            oldest.Text = text;
        }
        // The rows are laid out before scrolling, so that the bottom scrolled to includes the new
        // line.
        root.GetComponent<UIGrid>()?.RepositionNow();
        textPanel?.Apply();
        textPanel?.ScrollToBottom();
    }

    /// <summary>The run-away control: the battle is left and the defeat screen shows its escape form.</summary>
    public void Run()
    {
        (MsgCenter.Instance.GetManager(BattleManagerBase.RegistryName) as BattleManagerBase)?.RunAway();
        // The choice closes even when no battle manager or defeat screen is found, so the controls
        // stop acting after a run-away.
        _choosing = false;
        var failure = Mgrs.UiMgr.GetUI<UIFailure>();
        if (failure == null) return;
        // Stored as an int, which UIFailure accepts as well as the enum. The null view model is
        // enough because the escape form does not read it.
        failure.ViewData["type"] = (int)UIFailure.EUIFailureType.escape;
        failure.OpenWindow(null);
    }

    /// <summary>
    /// The VIP check comes before any change, so a refusal leaves the clock, the saved value and
    /// the buttons as they were. A missing shop model counts as no VIP.
    /// </summary>
    public void SpeedUp()
    {
        if (shopModel?.IsVip() != true)
        {
            UIToast.CreateHUD(SpeedNeedsVip, Color.red);
            return;
        }
        World.Clock.Scale = 2f;
        SaveHelper.SetInt(SpeedKey, 2);
        Swap(speeded: true);
    }

    public void CancelSpeedUp()
    {
        World.Clock.Scale = 1f;
        SaveHelper.SetInt(SpeedKey, 1);
        Swap(speeded: false);
    }

    /// <summary>
    /// Shows one button of the pair and hides the other, so the visible one offers the opposite of
    /// the current speed.
    /// </summary>
    private void Swap(bool speeded)
    {
        btn_speedUp?.SetActive(!speeded);
        btn_cancelSpeedUp?.SetActive(speeded);
    }
}
